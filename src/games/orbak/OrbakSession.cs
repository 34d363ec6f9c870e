using System.Collections;
using System.Globalization;
using Engine;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// The player's visit at the game server: the connection's open results and losses, the enter chain that
/// seats the player (<c>EnterGame</c>, <c>UserJoinRoom</c>, <c>UserJoinDesk</c>) with its reply limit, the
/// reconnect flow, the notices of connection trouble, and leaving for the lobby on request or when the
/// server removes the player. Its routines run on the controller that owns it. The seating is told through
/// <see cref="Seated"/>.
/// </summary>
public sealed class OrbakSession
{
    /// <summary>A failed open is retried after this many seconds.</summary>
    public const float OpenRetrySec = 3f;

    /// <summary>The reconnect flow waits this long after a loss, and gives one attempt this long to connect.</summary>
    public const float ReconnectDelaySec = 2f, ReconnectAttemptSec = 8f;

    /// <summary>A step of the enter chain whose reply has not come after this many seconds is given up.</summary>
    public const float EnterReplyLimitSec = 15f;

    public const string AlreadyInGameText = "已经在当前游戏";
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

    private readonly Component _owner;
    private readonly OrbakSeating _seats;
    private readonly OrbakBets _bets;
    private readonly OrbakRoomToast _toast;
    private int _level;
    private bool _exitRequested;
    private bool _reconnecting;
    private long _pendingSelfCoin = -1;
    private bool _enterFlowRunning;

    // the connection failed or was lost since the player was last seated: the player has been told and the
    // countdown stands in its waiting face until the player is seated again
    private bool _connectionTrouble;

    // the enter chain's reply limit: the command whose reply is awaited and since when (real time)
    private int _enterAwaitCmd;
    private float _enterAwaitSince;
    private Action<bool>? _openListener;
    private Action? _closeListener;

    public OrbakSession(Component owner, OrbakSeating seats, OrbakBets bets, OrbakRoomToast toast)
    {
        _owner = owner;
        _seats = seats;
        _bets = bets;
        _toast = toast;
    }

    /// <summary>The desk's reply seated the player (the panels show the seats already).</summary>
    public event Action? Seated;

    /// <summary>The room level the enter chain joins.</summary>
    public int Level => _level;

    /// <summary>The connection failed or was lost and the player is not seated again yet.</summary>
    public bool ConnectionTrouble => _connectionTrouble;

    /// <summary>A step of the enter chain waits for its reply.</summary>
    public bool AwaitingEnterReply => _enterAwaitCmd != 0;

    /// <summary>The visit joins this level.</summary>
    public void UseLevel(int level) => _level = level;

    /// <summary>Listens to the connection's open results and losses.</summary>
    public void Attach()
    {
        _openListener = OnOpenResult;
        _closeListener = OnConnectionLost;
        Orbak_NetManager.OnOpen += _openListener;
        Orbak_NetManager.OnClose += _closeListener;
    }

    /// <summary>Stops listening to the connection.</summary>
    public void Detach()
    {
        if (_openListener is not null) Orbak_NetManager.OnOpen -= _openListener;
        if (_closeListener is not null) Orbak_NetManager.OnClose -= _closeListener;
    }

    // ---- connection, enter chain, reconnect --------------------------------------------------

    /// <summary>The result of a connect attempt: the enter chain on success, another attempt 3 s after a failure.</summary>
    private void OnOpenResult(bool ok)
    {
        if (ok)
        {
            _owner.StartRoutine(EnterChain());
            return;
        }
        Log.Warning("[Orbak] 连接失败，3秒后重试");
        if (!_reconnecting) TellConnectionTrouble(OpenFailedText);
        _owner.StartRoutine(RetryOpen());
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
        _enterAwaitSince = OrbakClock.Now;
    }

    private void EnterReplied(int cmd)
    {
        if (_enterAwaitCmd == cmd) _enterAwaitCmd = 0;
    }

    /// <summary>A step of the enter chain without a reply for 15 s ends the chain with a notice; the player stays unseated.</summary>
    public void EnterReplyLimit()
    {
        if (_enterAwaitCmd == 0 || OrbakClock.Now - _enterAwaitSince < EnterReplyLimitSec) return;
        var cmd = _enterAwaitCmd;
        _enterAwaitCmd = 0;
        Log.Warning("[Orbak] 进房应答超时 cmd=" + cmd);
        _toast.Show(EnterTimeoutText, 2.2f);
    }

    private bool OnEnterGameReply(JObject d)
    {
        EnterReplied(Orbak_UserCmd.EnterGame);
        var message = OrbakRead.Text(d, "Message");
        if (OrbakRead.Int(d, "Status") == 1 || message.Contains(AlreadyInGameText, StringComparison.Ordinal))
        {
            if (OrbakRead.Int(d, "Status") != 1) Log.Info("[Orbak] 已在游戏中（旧会话），直接进入进房链");
            AwaitEnterReply(Orbak_UserCmd.UserJoinRoom);
            Orbak_NetManager.JoinRoom(_level);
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
    private void TellEnterFailed(string message) => _toast.Show(message.Length > 0 ? message : EnterFailedText, 5f);

    /// <summary>
    /// The connection failed or was lost: the notice stands until the player is seated again, and the countdown,
    /// which no server moves meanwhile, shows its waiting face instead of a number that stands still.
    /// </summary>
    private void TellConnectionTrouble(string text)
    {
        _connectionTrouble = true;
        _toast.Show(text, UntilSeated);
        ShowWaitingCountdown();
    }

    /// <summary>Without a connection no server moves the countdown: a draw show that ended meanwhile re-armed it, so it waits again.</summary>
    public void KeepCountdownWaiting()
    {
        if (_connectionTrouble && !_seats.Entered) ShowWaitingCountdown();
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
        _seats.Seat(OrbakRead.Int(d, "DeskID"), OrbakRead.Int(d, "OrderID"), OrbakRead.Has(d, "SeatCount") ? OrbakRead.Int(d, "SeatCount") : 8);
        _exitRequested = false;
        if (_connectionTrouble)
        {
            _connectionTrouble = false;
            _toast.Show(ReconnectedText, 2f);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Orbak] 入座 桌{0} 座{1} 座位数{2} 伙伴座{3}", _seats.DeskID, _seats.MyOrder, _seats.SeatCount, _seats.PartnerSeat));
        _seats.ShowSeated(_pendingSelfCoin);
        Seated?.Invoke();
        Orbak_NetManager.GetRoundState();
        Orbak_NetManager.GetRoadRecords();
        return true;
    }

    /// <summary>The connection was lost: unseated, and the reconnect flow starts unless it runs already.</summary>
    private void OnConnectionLost()
    {
        _seats.Unseat();
        _enterAwaitCmd = 0;
        TellConnectionTrouble(ConnectionLostText);
        if (_reconnecting) return;
        _reconnecting = true;
        _owner.StartRoutine(Reconnect());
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
                var started = OrbakClock.Now;
                yield return Wait.Until(() => result != 0 || OrbakClock.Now - started >= ReconnectAttemptSec);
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

    // ---- leaving --------------------------------------------------------------------------------

    /// <summary>The back-to-lobby button: refused with a toast while a bet is pending, else the player leaves.</summary>
    public void ExitToLobby()
    {
        if (_bets.BetPending)
        {
            _toast.Show(ExitRefusedText, 2.2f);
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
        if (_seats.Entered)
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
    public void OnDeskLeave(JObject d)
    {
        var hasStatus = OrbakRead.Has(d, "Status");
        if (_exitRequested)
        {
            if (!hasStatus || OrbakRead.Int(d, "Status", int.MinValue) == 1) return;
            var message = OrbakRead.Text(d, "Message");
            _exitRequested = false;
            _bets.ExitRefused();
            Log.Info("[Orbak] 退房被拒: " + message);
            _toast.Show(OrbakRead.Has(d, "Message") ? message : ExitRefusedText, 2.2f);
            return;
        }
        Log.Info("[Orbak] 非本机发起的退房应答（被服务端踢出/房间重建）→ 自动回大厅 Status=" + OrbakRead.Text(d, "Status"));
        LeaveNow();
    }

    public void OnIdleWarn(JObject d)
    {
        var msg = OrbakRead.Text(d, "msg");
        _toast.Show(msg.Length > 0 ? msg : IdleWarnText, 5f);
    }

    public void OnIdleKick(JObject d)
    {
        _exitRequested = true;
        var msg = OrbakRead.Text(d, "msg");
        _toast.Show(msg.Length > 0 ? msg : IdleKickText, 1.4f);
        _owner.Invoke(LeaveNow, 1.5f);
    }
}
