using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// Runs the animal-wheel scene as a client of the game server. On its first frame it lays the cabinet out
/// for one screen, registers every message handler and opens the connection; then it runs the enter chain
/// that seats the player, hands the server's round clock to the countdown and the bet panels, gates the own
/// bet panel, answers the bet, cancel and repeat replies, recovers from lost connections, shows room toasts
/// and leaves for the lobby on request or when the server removes the player. Its other halves: the draw and
/// settlement queues with their watchdogs, the seat data, the layout, the zoom of the own panel and the
/// render fixes. The server owns the round (0 BETTING, 1 LOCKED, 2 DRAWING, 3 SHOWING); the client only
/// shows the latest state and the time left. Main thread only.
/// </summary>
public sealed partial class Orbak_Game_Main : Component
{
    public const float RevealStuckSec = 60f;
    public const float SyncFallbackSec = 5f;
    public const int 左槽 = 0, 右槽 = 1;

    /// <summary>The user-interface layer of the objects the controller builds.</summary>
    public const int UiLayer = 5;

    /// <summary>A failed open is retried after this many seconds.</summary>
    public const float OpenRetrySec = 3f;

    /// <summary>The reconnect flow waits this long after a loss, and gives one attempt this long to connect.</summary>
    public const float ReconnectDelaySec = 2f, ReconnectAttemptSec = 8f;

    /// <summary>A step of the enter chain whose reply has not come after this many seconds is given up.</summary>
    public const float EnterReplyLimitSec = 15f;

    public const string AlreadyInGameText = "已经在当前游戏";
    public const string BetFailedText = "下注未成功，请稍后再试";
    public const string ExitRefusedText = "退出桌子失败\n玩家已下注\n请游戏结束后退出";
    public const string IdleWarnText = "您已连续多局未操作，本局仍不操作将被请出房间";
    public const string IdleKickText = "连续10局未操作，已被请出房间";
    public const string EnterTimeoutText = "网络错误,请重试";
    public const string OpenFailedText = "无法连接游戏服务器，正在重试…";
    public const string ConnectionLostText = "网络连接已断开，正在重连…";
    public const string ReconnectedText = "重连成功";
    public const string EnterFailedText = "进入游戏失败，请返回大厅重试";

    /// <summary>A notice of a connection trouble stands until the player is seated again.</summary>
    public const float UntilSeated = float.PositiveInfinity;
    public const string DiagFlag = "-orbakdiag";

    /// <summary>The live controller.</summary>
    public static Orbak_Game_Main? Instance { get; private set; }

    /// <summary>The level the next scene visit joins; the lobby scripts may set it.</summary>
    public static int PendingLevel;

    /// <summary>The diagnostic log is on.</summary>
    public static bool DiagOn;

    public int Level;
    public int DeskID;
    public int MyOrder;
    public int SeatCount;
    public long RoundNo;
    public int RoundState;

    private long _syncRemainMs;
    private float _syncLocalMark;
    private float _lastSyncApplyAt = -1;
    private bool _syncReceived;
    private Orbak_BetPanel?[]? _panels;
    private bool _entered;
    private bool _exitRequested;
    private bool _myBetPending;
    private bool _reconnecting;
    private long _pendingSelfCoin = -1;
    private bool _enterFlowRunning;
    private bool _deferredRound0;
    private int _lastLoggedState = -1;
    private long _lastLoggedRound = -1;
    private readonly bool[] _seatHasBet = new bool[8];
    private float _settleUntil = -1, _lastSettleApply = -1;
    private float _heartTimer;
    private bool _betGateOpen;
    private bool _repeatAfterCancel;
    private Text? _toastText;
    private CanvasGroup? _toastCg;
    private RectTransform? _toastBg;
    private float _toastUntil;

    // the connection failed or was lost since the player was last seated: the player has been told and the
    // countdown stands in its waiting face until the player is seated again
    private bool _connectionTrouble;

    // the enter chain's reply limit: the command whose reply is awaited and since when (real time)
    private int _enterAwaitCmd;
    private float _enterAwaitSince;
    private Action<bool>? _openListener;
    private Action? _closeListener;
    private bool _started;

    public bool Entered => _entered;

    /// <summary>The connection failed or was lost and the player is not seated again yet.</summary>
    public bool ConnectionTrouble => _connectionTrouble;

    /// <summary>A step of the enter chain waits for its reply.</summary>
    public bool AwaitingEnterReply => _enterAwaitCmd != 0;

    /// <summary>Milliseconds left in the current state: the last sync's value less the real time since, never below 0.</summary>
    public long RemainMs
    {
        get
        {
            var ms = (long)((_syncRemainMs / 1000f - (Now - _syncLocalMark)) * 1000f);
            return ms < 0 ? 0 : ms;
        }
    }

    /// <summary>The own seat has a bet the server accepted and has not settled.</summary>
    public bool BetPending => _myBetPending;

    /// <summary>The own bet panel is open for betting.</summary>
    public bool BetGateOpen => _betGateOpen;

    /// <summary>The seat bet panels by cabinet seat (1 the own slot, 0 the partner slot).</summary>
    public IReadOnlyList<Orbak_BetPanel?> Panels => _panels ?? [];

    /// <summary>The room toast's text while it shows; none otherwise.</summary>
    public string? ToastShowing => _toastCg is { IsDestroyed: false, Alpha: > 0 } && _toastText is not null ? _toastText.Value : null;

    /// <summary>The room toast's background (its height grows with the text's lines).</summary>
    public RectTransform? ToastBackground => _toastBg;

    /// <summary>Real seconds since the start: they go on while the application is paused.</summary>
    private static float Now => (float)Engine.Time.RealtimeSinceStartup;

    /// <summary>The frame clock.</summary>
    private static float FrameClock => (float)Engine.Time.Elapsed;

    /// <summary>Writes a diagnostic line when the diagnostic switch is on.</summary>
    public static void Diag(string text)
    {
        if (DiagOn) Log.Info("[Orbakdiag] " + text);
    }

    protected override void Awake()
    {
        Instance = this;
        Level = PendingLevel;
        // a desktop build has no page address; the command line alone switches the diagnostic log on
        const string page = "";
        DiagOn = page.Contains("orbakdiag=1", StringComparison.OrdinalIgnoreCase) || Platform.CommandLine?.HasFlag(DiagFlag) == true;
        Log.Info("[Orbak] 场景控制器已唤醒 level=" + Level);
        Diag("[boot] level=" + Level + " url=" + page);
    }

    protected override void Start()
    {
        _started = true;
        Orbak_BetPanel.ResetGate();
        SetupSceneVisibility();
        InitPanels();
        ClearOldLayout();
        _settleUntil = FrameClock + 5f;
        _lastSettleApply = -1;
        CreateExitButton();
        _openListener = OnOpenResult;
        _closeListener = OnConnectionLost;
        Orbak_NetManager.OnOpen += _openListener;
        Orbak_NetManager.OnClose += _closeListener;
        RegisterListeners();
        Orbak_NetManager.Open();
    }

    private void RegisterListeners()
    {
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_RoundSync, OnRoundSync);
        Orbak_NetManager.Listen(Orbak_UserCmd.GetRoundState, OnRoundSync);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_DrawResult, OnDrawResult);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_Settle, OnSettle);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatBet, OnSeatBets);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatChip, OnSeatChip);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_IdleWarn, OnIdleWarn);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_IdleKick, OnIdleKick);
        Orbak_NetManager.Listen(Orbak_UserCmd.GetRoadRecords, OnRoadRecords);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatData, OnSeatData);
        Orbak_NetManager.Listen(Orbak_UserCmd.UserLeaveDesk, OnDeskLeave);
        Orbak_NetManager.Listen(Orbak_UserCmd.UserLeaveRoom, _ => { });
        Orbak_NetManager.Listen(Orbak_UserCmd.LeaveGame, _ => { });
        Orbak_NetManager.Listen(Orbak_UserCmd.Bet, OnBetReply);
        Orbak_NetManager.Listen(Orbak_UserCmd.BetCancel, OnBetCancelReply);
        Orbak_NetManager.Listen(Orbak_UserCmd.BetRepeat, OnBetRepeatReply);
    }

    private static readonly int[] ListenedCommands =
    [
        Orbak_UserCmd.BC_RoundSync, Orbak_UserCmd.GetRoundState, Orbak_UserCmd.BC_DrawResult, Orbak_UserCmd.BC_Settle,
        Orbak_UserCmd.BC_SeatBet, Orbak_UserCmd.BC_SeatChip, Orbak_UserCmd.BC_IdleWarn, Orbak_UserCmd.BC_IdleKick,
        Orbak_UserCmd.GetRoadRecords, Orbak_UserCmd.BC_SeatData, Orbak_UserCmd.UserLeaveDesk, Orbak_UserCmd.UserLeaveRoom,
        Orbak_UserCmd.LeaveGame, Orbak_UserCmd.Bet, Orbak_UserCmd.BetCancel, Orbak_UserCmd.BetRepeat,
    ];

    protected override void Update()
    {
        if (!_started) return;
        Orbak_NetManager.PumpMainThread();
        if (IsDestroyed) return;
        EnsureCoreAndReplay();
        ChainWatchdog();
        ApplyDueSettlement();
        if (FrameClock < _settleUntil && MyOrder >= 0 && (_lastSettleApply < 0 || FrameClock - _lastSettleApply >= 0.25f))
        {
            _lastSettleApply = FrameClock;
            ApplySeatPanelLayout();
        }
        _heartTimer += Engine.Time.DeltaTime;
        if (_heartTimer >= 1f)
        {
            _heartTimer = 0;
            OneSecondStep();
            HealCountdown();
        }
        EnterReplyLimit();
        UpdateBetGate();
        CheckZoomOutsideClick();
        EnsureBetActionButtons();
        UpdateBetActionLayout();
    }

    // ---- connection, enter chain, reconnect --------------------------------------------------

    /// <summary>The result of a connect attempt: the enter chain on success, another attempt 3 s after a failure.</summary>
    private void OnOpenResult(bool ok)
    {
        if (ok)
        {
            StartRoutine(EnterChain());
            return;
        }
        Log.Warning("[Orbak] 连接失败，3秒后重试");
        if (!_reconnecting) TellConnectionTrouble(OpenFailedText);
        StartRoutine(RetryOpen());
    }

    private static IEnumerator RetryOpen()
    {
        yield return Wait.RealSeconds(OpenRetrySec);
        Orbak_NetManager.Open();
    }

    /// <summary>Waits for a login token (every 0.5 s), then sends <c>EnterGame</c>; the replies carry the chain on.</summary>
    private IEnumerator EnterChain()
    {
        if (_enterFlowRunning) yield break;
        _enterFlowRunning = true;
        while (Context.USER_DATA is null && Orbak_NetManager.TokenOverride is null) yield return Wait.RealSeconds(0.5f);
        Log.Info("[Orbak] Token 就绪，开始进房流程");
        Orbak_NetManager.Add(Orbak_UserCmd.EnterGame, OnEnterGameReply);
        Orbak_NetManager.Add(Orbak_UserCmd.UserJoinRoom, OnJoinRoomReply);
        Orbak_NetManager.Add(Orbak_UserCmd.UserJoinDesk, OnJoinDeskReply);
        AwaitEnterReply(Orbak_UserCmd.EnterGame);
        Orbak_NetManager.EnterGame();
        _enterFlowRunning = false;
    }

    private void AwaitEnterReply(int cmd)
    {
        _enterAwaitCmd = cmd;
        _enterAwaitSince = Now;
    }

    private void EnterReplied(int cmd)
    {
        if (_enterAwaitCmd == cmd) _enterAwaitCmd = 0;
    }

    /// <summary>A step of the enter chain without a reply for 15 s ends the chain with a notice; the player stays unseated.</summary>
    private void EnterReplyLimit()
    {
        if (_enterAwaitCmd == 0 || Now - _enterAwaitSince < EnterReplyLimitSec) return;
        var cmd = _enterAwaitCmd;
        _enterAwaitCmd = 0;
        Log.Warning("[Orbak] 进房应答超时 cmd=" + cmd);
        ShowRoomToast(EnterTimeoutText, 2.2f);
    }

    private bool OnEnterGameReply(JObject d)
    {
        EnterReplied(Orbak_UserCmd.EnterGame);
        var message = OrbakRead.Text(d, "Message");
        if (OrbakRead.Int(d, "Status") == 1 || message.Contains(AlreadyInGameText, StringComparison.Ordinal))
        {
            if (OrbakRead.Int(d, "Status") != 1) Log.Info("[Orbak] 已在游戏中（旧会话），直接进入进房链");
            AwaitEnterReply(Orbak_UserCmd.UserJoinRoom);
            Orbak_NetManager.JoinRoom(Level);
        }
        else
        {
            Log.Warning("[Orbak] EnterGame失败:" + message);
            if (LostLogin.IsTokenRefusal(message)) LostLogin.Report(message);
            else TellEnterFailed(message);
        }
        return true;
    }

    /// <summary>A refused step of the enter chain: the player is told the server's words, else that entering failed.</summary>
    private void TellEnterFailed(string message) => ShowRoomToast(message.Length > 0 ? message : EnterFailedText, 5f);

    /// <summary>
    /// The connection failed or was lost: the notice stands until the player is seated again, and the countdown,
    /// which no server moves meanwhile, shows its waiting face instead of a number that stands still.
    /// </summary>
    private void TellConnectionTrouble(string text)
    {
        _connectionTrouble = true;
        ShowRoomToast(text, UntilSeated);
        ShowWaitingCountdown();
    }

    private static void ShowWaitingCountdown()
    {
        if (倒计时.Instance is { IsCounting: true } countdown && !倒计时.DrawChainRunning) countdown.ServerSync(1, 0);
    }

    private bool OnJoinRoomReply(JObject d)
    {
        EnterReplied(Orbak_UserCmd.UserJoinRoom);
        if (OrbakRead.Int(d, "Status") != 1)
        {
            Log.Warning("[Orbak] JoinRoom失败:" + OrbakRead.Text(d, "Message"));
            TellEnterFailed(OrbakRead.Text(d, "Message"));
            return true;
        }
        if (OrbakRead.Has(d, "CoinRate")) OrbakFeed.CoinRate = OrbakRead.Long(d, "CoinRate");
        if (OrbakRead.Has(d, "Coin")) _pendingSelfCoin = OrbakRead.Long(d, "Coin");
        if (OrbakRead.Ints(d, "GridOdds", OrbakSeats.GridCount) is { } odds) 押分版控制.ApplyServerOdds(odds);
        AwaitEnterReply(Orbak_UserCmd.UserJoinDesk);
        Orbak_NetManager.JoinDesk();
        return true;
    }

    private bool OnJoinDeskReply(JObject d)
    {
        EnterReplied(Orbak_UserCmd.UserJoinDesk);
        if (OrbakRead.Int(d, "Status") != 1)
        {
            Log.Warning("[Orbak] JoinDesk失败:" + OrbakRead.Text(d, "Message"));
            TellEnterFailed(OrbakRead.Text(d, "Message"));
            return true;
        }
        DeskID = OrbakRead.Int(d, "DeskID");
        MyOrder = OrbakRead.Int(d, "OrderID");
        SeatCount = OrbakRead.Has(d, "SeatCount") ? OrbakRead.Int(d, "SeatCount") : 8;
        _entered = true;
        _exitRequested = false;
        if (_connectionTrouble)
        {
            _connectionTrouble = false;
            ShowRoomToast(ReconnectedText, 2f);
        }
        _settleUntil = FrameClock + 3f;
        _lastSettleApply = -1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Orbak] 入座 桌{0} 座{1} 座位数{2} 伙伴座{3}", DeskID, MyOrder, SeatCount, PartnerSeat));
        if (_panels is not null)
        {
            for (var i = 0; i < _panels.Length; i++) _panels[i]?.SetInteractive(i == 右槽);
            if (_pendingSelfCoin >= 0) _panels[右槽]?.SetCoin(_pendingSelfCoin);
        }
        ApplySeatPanelLayout();
        Orbak_NetManager.GetRoundState();
        Orbak_NetManager.GetRoadRecords();
        return true;
    }

    /// <summary>The connection was lost: unseated, and the reconnect flow starts unless it runs already.</summary>
    private void OnConnectionLost()
    {
        _entered = false;
        _enterAwaitCmd = 0;
        TellConnectionTrouble(ConnectionLostText);
        if (_reconnecting) return;
        _reconnecting = true;
        StartRoutine(Reconnect());
    }

    private IEnumerator Reconnect()
    {
        Log.Info("[Orbak] 断线，开始重连…");
        yield return Wait.RealSeconds(ReconnectDelaySec);
        while (true)
        {
            int result = 0;
            void Noted(bool ok) => result = ok ? 1 : 2;
            Orbak_NetManager.OnOpen += Noted;
            try
            {
                Orbak_NetManager.Open();
                var started = Now;
                yield return Wait.Until(() => result != 0 || Now - started >= ReconnectAttemptSec);
            }
            finally
            {
                Orbak_NetManager.OnOpen -= Noted;
            }
            if (result == 1)
            {
                _reconnecting = false;
                Log.Info("[Orbak] 重连成功，恢复进房流程");
                OnOpenResult(true);
                yield break;
            }
            yield return Wait.RealSeconds(OpenRetrySec);
        }
    }

    // ---- round sync and bet gate -----------------------------------------------------------

    /// <summary>A round sync (broadcast, or the reply to <c>GetRoundState</c>).</summary>
    private void OnRoundSync(JObject d)
    {
        RoundNo = OrbakRead.Long(d, "roundNo");
        RoundState = OrbakRead.Int(d, "state");
        if (OrbakRead.Has(d, "seatCount")) SeatCount = OrbakRead.Int(d, "seatCount");
        if (OrbakRead.Has(d, "jackpot")) ShowJackpot(OrbakRead.Long(d, "jackpot"));
        if (OrbakRead.Ints(d, "odds12", OrbakSeats.GridCount) is { } odds) 押分版控制.ApplyServerOdds(odds);
        var remain = OrbakRead.Long(d, "remainMs");
        if (RoundState != _lastLoggedState || RoundNo != _lastLoggedRound)
        {
            Log.Info("[Orbak] 状态序列 round=" + RoundNo + " state=" + RoundState + " remain=" + remain + "ms");
            _lastLoggedState = RoundState;
            _lastLoggedRound = RoundNo;
        }
        _syncRemainMs = remain;
        _syncLocalMark = Now;
        _syncReceived = true;
        OrbakFeed.State = RoundState;
        var busy = (倒计时.DrawChainRunning && !倒计时.结果态保持中) || 转盘.Instance is { 开奖前: false };
        Orbak_BetPanel.SetPhaseAll(RoundState, RemainMs);
        if (RoundState == 0 && busy)
        {
            if (!_deferredRound0)
            {
                _deferredRound0 = true;
                Log.Info("[Orbak] 演出链未播完，新局倒计时挂起（state=0 已到，等链尾）");
            }
            return;
        }
        if (_deferredRound0 && ShowIdle)
        {
            _deferredRound0 = false;
            Log.Info("[Orbak] 演出链已播完，补起新局倒计时 remain=" + RemainMs + "ms");
        }
        if (倒计时.Instance is { } countdown)
        {
            countdown.ServerSync(RoundState, RemainMs / 1000f);
            _lastSyncApplyAt = Now;
        }
        if (d["catchUpDraw"] is JObject catchUp) OnDrawResult(catchUp);
    }

    /// <summary>The jackpot of a sync or draw result: into the feed and on the jackpot display.</summary>
    private static void ShowJackpot(long jackpot)
    {
        OrbakFeed.Jackpot = jackpot;
        彩金类.Instance?.彩金显示(unchecked((int)jackpot));
    }

    /// <summary>The own panel is open while seated in BETTING and no draw show runs; only a change acts.</summary>
    private void UpdateBetGate()
    {
        if (_panels is null || _panels[右槽] is not { IsDestroyed: false } own) return;
        var open = _entered && MyOrder >= 0 && RoundState == 0 && !倒计时.DrawChainRunning && !倒计时.结果态保持中;
        if (open == _betGateOpen) return;
        _betGateOpen = open;
        if (open)
        {
            if (!_myPanelZoomed && _zoomCatcher is { IsDestroyed: false, ActiveSelf: false }) _zoomCatcher.SetActive(true);
            own.SetInteractive(true);
            Diag("[betgate] 押分版 " + "开放（可押分/可放大）");
        }
        else
        {
            _repeatAfterCancel = false;
            if (_myPanelZoomed) SetMyPanelZoom(false);
            _zoomCatcher?.SetActive(false);
            own.SetInteractive(false);
            Diag("[betgate] 押分版 " + "关闭（禁押或开奖：已复原并禁用全部按钮）");
        }
    }

    // ---- bet actions and replies -------------------------------------------------------------

    /// <summary>The repeat-bet button: cancels this round's bets first; the cancel reply sends the repeat.</summary>
    public void OnBetRepeatClick()
    {
        if (!CanUseBetActions() || _repeatAfterCancel) return;
        _repeatAfterCancel = true;
        Orbak_NetManager.BetCancel();
        Diag("[betaction] 续压(先撤后压) step1=cancel");
    }

    /// <summary>The cancel-bet button.</summary>
    public void OnBetCancelClick()
    {
        if (!CanUseBetActions()) return;
        _repeatAfterCancel = false;
        Orbak_NetManager.BetCancel();
        Diag("[betaction] 取消押注");
    }

    /// <summary>Whether the bet actions are usable: the own panel zoomed, the gate open, betting allowed, the panel there.</summary>
    public bool CanUseBetActions() =>
        _myPanelZoomed && _betGateOpen && Orbak_BetPanel.CanBetNow && _panels is { Length: > 1 } && _panels[右槽] is { IsDestroyed: false };

    /// <summary>The bet replies the server sent while this controller lived.</summary>
    public int BetReplyCount { get; private set; }

    /// <summary>The last bet reply's status (1 accepted) and message; 0 and empty before the first.</summary>
    public int LastBetStatus { get; private set; }

    public string LastBetMessage { get; private set; } = "";

    private void OnBetReply(JObject d)
    {
        Log.Info("[Orbak] Bet应答 Status=" + OrbakRead.Text(d, "Status") + " Msg=" + OrbakRead.Text(d, "Message") + " coin=" + OrbakRead.Text(d, "coin"));
        BetReplyCount++;
        LastBetStatus = OrbakRead.Int(d, "Status");
        LastBetMessage = OrbakRead.Text(d, "Message");
        if (OrbakRead.Int(d, "Status") == 1) _myBetPending = true;
        ApplyServerCoin(d);
        NotifyBetFail(d);
    }

    private void OnBetCancelReply(JObject d)
    {
        Log.Info("[Orbak] BetCancel应答 Status=" + OrbakRead.Text(d, "Status") + " refund=" + OrbakRead.Text(d, "refund") + " coin=" + OrbakRead.Text(d, "coin"));
        var repeat = _repeatAfterCancel;
        _repeatAfterCancel = false;
        if (OrbakRead.Int(d, "Status") == 1)
        {
            _myBetPending = false;
            PanelForSeat(MyOrder)?.ClearDeskBets();
            if (repeat)
            {
                ApplyServerCoin(d);
                Orbak_NetManager.BetRepeat();
                return;
            }
            ShowRoomToast("已取消押注，退回 " + OrbakRead.Long(d, "refund").ToString(CultureInfo.InvariantCulture) + " 分", 1.8f);
            ApplyServerCoin(d);
        }
        else if (repeat)
        {
            Orbak_NetManager.BetRepeat();
            return;
        }
        NotifyBetFail(d);
    }

    private void OnBetRepeatReply(JObject d)
    {
        var total = OrbakRead.Long(d, "betTotal");
        Log.Info("[Orbak] BetRepeat应答 Status=" + OrbakRead.Text(d, "Status") + " betTotal=" + OrbakRead.Text(d, "betTotal") + " coin=" + OrbakRead.Text(d, "coin"));
        if (OrbakRead.Int(d, "Status") == 1)
        {
            _myBetPending = total > 0;
            var text = OrbakRead.Has(d, "Message") ? OrbakRead.Text(d, "Message") : "续压成功";
            if (total > 0) text += "（共 " + total.ToString(CultureInfo.InvariantCulture) + " 分）";
            ShowRoomToast(text, 2.2f);
        }
        ApplyServerCoin(d);
        NotifyBetFail(d);
    }

    /// <summary>A refused bet request: the server's message, else the general text, for 1.8 s.</summary>
    private void NotifyBetFail(JObject d)
    {
        if (!OrbakRead.Has(d, "Status") || OrbakRead.Int(d, "Status", int.MinValue) == 1) return;
        var message = OrbakRead.Text(d, "Message");
        var text = message.Length > 0 ? message : BetFailedText;
        ShowRoomToast(text, 1.8f);
        Diag("[betfail] Status=" + OrbakRead.Text(d, "Status") + " 提示=" + text);
    }

    // ---- leaving --------------------------------------------------------------------------------

    /// <summary>The back-to-lobby button: refused with a toast while a bet is pending, else the player leaves.</summary>
    public void ExitToLobby()
    {
        if (_myBetPending)
        {
            ShowRoomToast(ExitRefusedText, 2.2f);
            音乐管理.Instance?.切换音效();
            return;
        }
        LeaveNow();
    }

    /// <summary>Leaves at once: the leave requests (replies are not awaited) and the jump to the lobby.</summary>
    private void LeaveNow()
    {
        音乐管理.Instance?.切换音效();
        _exitRequested = true;
        if (_entered)
        {
            Orbak_NetManager.LeaveDesk();
            Orbak_NetManager.LeaveRoom();
        }
        Orbak_NetManager.LeaveGame();
        // the rounds moved the account's coins on the server: the lobby shows the record read afresh, not the one
        // of the sign-in (an ownerless routine, so the scene change does not end it)
        World.Current.StartRoutine(UserData.GetUserData());
        try
        {
            SceneJumps.Run(SceneJumps.BackToLobby);
        }
        catch (Exception e)
        {
            Log.Error("[Orbak] 回大厅失败: " + e.Message);
        }
    }

    /// <summary>A desk-leave answer, asked for or not.</summary>
    private void OnDeskLeave(JObject d)
    {
        var hasStatus = OrbakRead.Has(d, "Status");
        if (_exitRequested)
        {
            if (!hasStatus || OrbakRead.Int(d, "Status", int.MinValue) == 1) return;
            var message = OrbakRead.Text(d, "Message");
            _exitRequested = false;
            _myBetPending = true;
            Log.Info("[Orbak] 退房被拒: " + message);
            ShowRoomToast(OrbakRead.Has(d, "Message") ? message : ExitRefusedText, 2.2f);
            return;
        }
        Log.Info("[Orbak] 非本机发起的退房应答（被服务端踢出/房间重建）→ 自动回大厅 Status=" + OrbakRead.Text(d, "Status"));
        LeaveNow();
    }

    private void OnIdleWarn(JObject d)
    {
        var msg = OrbakRead.Text(d, "msg");
        ShowRoomToast(msg.Length > 0 ? msg : IdleWarnText, 5f);
    }

    private void OnIdleKick(JObject d)
    {
        _exitRequested = true;
        var msg = OrbakRead.Text(d, "msg");
        ShowRoomToast(msg.Length > 0 ? msg : IdleKickText, 1.4f);
        Invoke(LeaveNow, 1.5f);
    }

    // ---- room toast ----------------------------------------------------------------------------

    /// <summary>Shows a room toast over the scene for <paramref name="seconds"/>; a new one replaces the one showing.</summary>
    public void ShowRoomToast(string text, float seconds)
    {
        text ??= "";
        if (_toastText is not { IsDestroyed: false }) BuildToast();
        _toastText!.Value = text;
        var lines = text.Count(c => c == '\n');
        _toastBg!.SizeDelta = new Vector2(900, 76 + 46 * lines);
        _toastUntil = FrameClock + seconds;
        _toastCg!.Alpha = 1;
        Log.Info("[Orbak] 房间提示:" + text);
    }

    private void BuildToast()
    {
        var canvasRt = OrbakUi.OverlayCanvas("Orbak_ToastCanvas", 99, takesTouches: false);
        var bg = RectTransform.Create("ToastBg", canvasRt);
        bg.Object.Layer = UiLayer;
        bg.AnchorMin = bg.AnchorMax = new Vector2(0.5f, 1);
        bg.Pivot = new Vector2(0.5f, 1);
        bg.AnchoredPosition = new Vector2(0, -140);
        bg.SizeDelta = new Vector2(900, 76);
        var image = bg.Object.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.82f);
        image.RaycastTarget = false;
        _toastCg = bg.Object.AddComponent<CanvasGroup>();
        _toastCg.Alpha = 0;
        _toastCg.BlocksRaycasts = false;
        var label = RectTransform.Create("ToastText", bg);
        label.Object.Layer = UiLayer;
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.OffsetMin = new Vector2(16, 4);
        label.OffsetMax = new Vector2(-16, -4);
        _toastText = OrbakUi.Label(label.Object, ZhFont(), 34, new Color(1, 0.87f, 0.35f, 1), TextAnchor.MiddleCenter);
        _toastBg = bg;
    }

    private void ToastExpiry()
    {
        if (_toastCg is { IsDestroyed: false, Alpha: > 0 } group && FrameClock > _toastUntil) group.Alpha = 0;
    }

    /// <summary>The game's Chinese font ("Fonts/QuorvexZhFont"), else the built-in font.</summary>
    internal static Font ZhFont() => Resources.Load<Font>("Fonts/QuorvexZhFont") ?? BuiltInFont();

    /// <summary>The interface's built-in default font.</summary>
    internal static Font BuiltInFont() => Font.Default;

    // ---- end ------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        if (_openListener is not null) Orbak_NetManager.OnOpen -= _openListener;
        if (_closeListener is not null) Orbak_NetManager.OnClose -= _closeListener;
        foreach (var cmd in ListenedCommands) Orbak_NetManager.Unlisten(cmd);
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        foreach (var singleton in CabinetSingletons())
        {
            if (singleton is not { IsDestroyed: false } c) continue;
            c.Object.SetActive(false);
            SceneObject.Destroy(c.Object);
        }
        if (Instance == this) Instance = null;
    }

    /// <summary>The cabinet's scene singletons that the game scene takes with it when it ends.</summary>
    private static IEnumerable<Component?> CabinetSingletons() =>
    [
        转盘.Instance, 倒计时.Instance, 押分版控制.Instance, 玩家互动.Instance, 结算.Instance,
        音乐管理.Instance, 录单.Instance, 滚轮.Instance, 运镜.Instance, SP.Instance, 映射变换.Instance,
    ];
}
