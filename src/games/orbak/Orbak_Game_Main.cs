/*
 * Runs one visit to the wheel scene, from wiring the parts to tearing down the connection. The
 * constructor joins the parts by events, Awake picks the level, and Start prepares the screen
 * before it opens the connection. Server messages wait in the static queue of Orbak_NetManager
 * until Update pumps them; a listener then changes one part, whose events may drive others, and
 * the frame's remaining steps work on that new state. OnDestroy undoes the static registrations,
 * which would otherwise outlive the scene. The members after it forward to the parts and keep no
 * state of their own.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// Runs the animal-wheel scene as a client of the game server. It holds the scene's parts, each owning its
/// state, and wires them together: the visit at the server (<see cref="OrbakSession"/>: connection, enter
/// chain, reconnect, leaving), the seats (<see cref="OrbakSeating"/>), the round clock
/// (<see cref="OrbakRoundClock"/>), the own bets (<see cref="OrbakBets"/>), the draw and settlement queues
/// (<see cref="OrbakDrawQueue"/>), the single-screen layout (<see cref="OrbakCabinetLayout"/>), the own
/// panel's zoom (<see cref="OrbakOwnPanelZoom"/>), the render fixes (<see cref="OrbakRenderFixes"/>) and the
/// room toast (<see cref="OrbakRoomToast"/>). On its first frame it lays the cabinet out, registers every
/// message handler and opens the connection; each frame it runs the parts' steps in a fixed order. The server
/// owns the round (0 BETTING, 1 LOCKED, 2 DRAWING, 3 SHOWING); the client only shows the latest state and the
/// time left. Main thread only.
/// </summary>
public sealed class Orbak_Game_Main : Component
{
    /// <summary>
    /// These aliases must be compile-time constants, so the members they name have to stay const as
    /// well. The compiler copies a const into the code that uses it, so an assembly built against
    /// an old value keeps it until it is rebuilt.
    /// </summary>
    public const float RevealStuckSec = OrbakDrawQueue.RevealStuckSec;
    public const float SyncFallbackSec = OrbakRoundClock.SyncFallbackSec;
    /// <summary>
    /// The partner sits in the left slot and the own seat in the right one. Slots are screen
    /// positions; SlotOfSeat turns a server seat into one.
    /// </summary>
    public const int 左槽 = OrbakSeats.PartnerSlot, 右槽 = OrbakSeats.OwnSlot;

    /// <summary>The user-interface layer of the objects the controller builds.</summary>
    public const int UiLayer = OrbakUi.UiLayer;

    public const float OpenRetrySec = OrbakSession.OpenRetrySec;
    public const float ReconnectDelaySec = OrbakSession.ReconnectDelaySec, ReconnectAttemptSec = OrbakSession.ReconnectAttemptSec;
    public const float EnterReplyLimitSec = OrbakSession.EnterReplyLimitSec;
    public const string AlreadyInGameText = OrbakSession.AlreadyInGameText;
    public const string BetFailedText = OrbakBets.BetFailedText;
    public const string ExitRefusedText = OrbakSession.ExitRefusedText;
    public const string IdleWarnText = OrbakSession.IdleWarnText;
    public const string IdleKickText = OrbakSession.IdleKickText;
    public const string EnterTimeoutText = OrbakSession.EnterTimeoutText;
    public const string OpenFailedText = OrbakSession.OpenFailedText;
    public const string ConnectionLostText = OrbakSession.ConnectionLostText;
    public const string ReconnectedText = OrbakSession.ReconnectedText;
    public const string EnterFailedText = OrbakSession.EnterFailedText;
    public const float UntilSeated = OrbakSession.UntilSeated;
    public const float SettleTimeoutSec = OrbakDrawQueue.SettleTimeoutSec;
    public const int MaxQueuedSettles = OrbakDrawQueue.MaxQueuedSettles;
    public const float ZoomFactor = OrbakOwnPanelZoom.ZoomFactor;
    public const float 大板缩放 = OrbakCabinetLayout.大板缩放, 边距 = OrbakCabinetLayout.边距, 徽章宽 = OrbakCabinetLayout.徽章宽, 徽章高 = OrbakCabinetLayout.徽章高;
    public const float 板宽 = OrbakCabinetLayout.板宽, 板高 = OrbakCabinetLayout.板高, 板侧距 = OrbakCabinetLayout.板侧距, 板下距 = OrbakCabinetLayout.板下距;
    public const float 默认板高 = OrbakCabinetLayout.默认板高;
    /// <summary>
    /// Holds a reference to an array, not a constant: readonly protects the field but not the
    /// elements, so callers must treat the names as read-only.
    /// </summary>
    public static readonly string[] CanvasNames = OrbakCabinetLayout.CanvasNames;

    public const string DiagFlag = "-orbakdiag";

    /// <summary>The live controller.</summary>
    public static Orbak_Game_Main? Instance { get; private set; }

    /// <summary>The level the next scene visit joins; the lobby scripts may set it.</summary>
    public static int PendingLevel;

    /// <summary>The diagnostic log is on.</summary>
    public static bool DiagOn;

    private readonly OrbakRoomToast _toast = new();
    private readonly OrbakSeating _seats = new();
    /// <summary>
    /// The parts without an initializer need other parts as arguments. A C# field initializer
    /// cannot read another instance field, so the constructor builds them.
    /// </summary>
    private readonly OrbakRoundClock _round;
    private readonly OrbakBets _bets;
    private readonly OrbakDrawQueue _draws;
    private readonly OrbakCabinetLayout _layout;
    private readonly OrbakOwnPanelZoom _zoom;
    private readonly OrbakRenderFixes _render = new();
    private readonly OrbakSession _session;
    /// <summary>
    /// Seconds gathered since the last once-a-second step.
    /// </summary>
    private float _heartTimer;
    /// <summary>
    /// Set at the top of Start; until then Update returns at once and pumps no messages.
    /// </summary>
    private bool _started;

    /// <summary>
    /// The order of construction follows the dependencies: the seats and the toast exist already,
    /// the clock and the bets come before the layout and the zoom that take them. Moving a line
    /// above one it depends on would hand over null.
    /// </summary>
    public Orbak_Game_Main()
    {
        _round = new OrbakRoundClock(_seats);
        _bets = new OrbakBets(_seats, _toast);
        _draws = new OrbakDrawQueue(_seats);
        _layout = new OrbakCabinetLayout(_seats, _round);
        _zoom = new OrbakOwnPanelZoom(_layout, _seats, _bets);
        // The session receives this controller while its constructor is still running and before
        // the events below are joined, so its own constructor must not count on a finished
        // controller.
        _session = new OrbakSession(this, _seats, _bets, _toast);

        // Publishers and subscribers are all parts of this one controller and live as long as it
        // does, so these handlers are not removed in OnDestroy.
        _seats.LayoutWanted += _layout.ApplySeatPanelLayout;
        _seats.SeatShown += _layout.FillBadge;
        _seats.SeatVacated += _layout.VacateBadge;
        // A draw the clock catches up on enters by the same method as the BC_DrawResult broadcast,
        // so OnDrawResult has two sources and a change to it affects both.
        _round.CatchUpDraw += _draws.OnDrawResult;
        _draws.SettleArrived += _bets.Settled;
        // When the draw queue forces a reset, the clock has to forget what it has applied too; the
        // two parts hold separate state and only this event keeps them in step.
        _draws.ForcedReset += _round.ForgetApplied;
        _bets.GateChanged += _zoom.GateChanged;
        _layout.LaidOut += _zoom.AfterLayoutPass;
        _layout.ExitPressed += _session.ExitToLobby;
        // Two layout calls answer one event: a refresh period is requested and the seat panels are
        // also laid out immediately, without waiting for the next RefreshStep in Update.
        _session.Seated += () =>
        {
            _layout.RefreshFor(3f);
            _layout.ApplySeatPanelLayout();
        };
    }

    /// <summary>Writes a diagnostic line when the diagnostic switch is on.</summary>
    public static void Diag(string text)
    {
        // The switch is tested only here, after the caller has already built the text. Costly
        // lines should therefore test DiagOn first, as OneSecondStep does.
        if (DiagOn) Log.Info("[Orbakdiag] " + text);
    }

    // ---- the engine's steps -----------------------------------------------------------------------

    protected override void Awake()
    {
        Instance = this;
        // PendingLevel is read once per visit, here; setting it later affects only the next
        // controller. The call must precede the log lines below, because Level reads the session's
        // value.
        _session.UseLevel(PendingLevel);
        // a desktop build has no page address; the command line alone switches the diagnostic log on
        const string page = "";
        // Assigned anew on each Awake, so a value set by hand before the scene loads is
        // overwritten. With no command line the conditional call yields null, and comparing with
        // true turns that into false.
        DiagOn = page.Contains("orbakdiag=1", StringComparison.OrdinalIgnoreCase) || Platform.CommandLine?.HasFlag(DiagFlag) == true;
        Log.Info("[Orbak] 场景控制器已唤醒 level=" + Level);
        Diag("[boot] level=" + Level + " url=" + page);
    }

    /// <summary>
    /// The order matters: the gate and the panels are prepared first, then the session and the
    /// listeners are attached, and the connection is opened last. Open returns at once, and its
    /// result and any message reach the game only through a later Update.
    /// </summary>
    protected override void Start()
    {
        _started = true;
        Orbak_BetPanel.ResetGate();
        SetupSceneVisibility();
        InitPanels();
        ClearOldLayout();
        _layout.RefreshFor(5f);
        CreateExitButton();
        _session.Attach();
        RegisterListeners();
        Orbak_NetManager.Open();
    }

    /// <summary>
    /// A command has one standing listener, and a second Listen replaces the first. It runs before
    /// the command's one-shot handler, and if it throws, that handler is not called for this
    /// message. A command added here belongs in ListenedCommands too.
    /// </summary>
    private void RegisterListeners()
    {
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_RoundSync, _round.OnRoundSync);
        // The reply to a state request goes through the same method as the periodic broadcast, so
        // both payloads must be readable by OnRoundSync.
        Orbak_NetManager.Listen(Orbak_UserCmd.GetRoundState, _round.OnRoundSync);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_DrawResult, _draws.OnDrawResult);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_Settle, _draws.OnSettle);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatBet, _seats.OnSeatBets);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatChip, _seats.OnSeatChip);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_IdleWarn, _session.OnIdleWarn);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_IdleKick, _session.OnIdleKick);
        Orbak_NetManager.Listen(Orbak_UserCmd.GetRoadRecords, OrbakSeating.OnRoadRecords);
        Orbak_NetManager.Listen(Orbak_UserCmd.BC_SeatData, _seats.OnSeatData);
        Orbak_NetManager.Listen(Orbak_UserCmd.UserLeaveDesk, _session.OnDeskLeave);
        // An empty listener still counts as handling the message; without it, a reply that no
        // one-shot handler awaits would be logged as an unhandled command. The same holds for
        // LeaveGame.
        Orbak_NetManager.Listen(Orbak_UserCmd.UserLeaveRoom, _ => { });
        Orbak_NetManager.Listen(Orbak_UserCmd.LeaveGame, _ => { });
        Orbak_NetManager.Listen(Orbak_UserCmd.Bet, _bets.OnBetReply);
        Orbak_NetManager.Listen(Orbak_UserCmd.BetCancel, _bets.OnBetCancelReply);
        Orbak_NetManager.Listen(Orbak_UserCmd.BetRepeat, _bets.OnBetRepeatReply);
    }

    /// <summary>
    /// The same 16 commands that RegisterListeners registers; OnDestroy walks this list to remove
    /// them.
    /// </summary>
    private static readonly int[] ListenedCommands =
    [
        Orbak_UserCmd.BC_RoundSync, Orbak_UserCmd.GetRoundState, Orbak_UserCmd.BC_DrawResult, Orbak_UserCmd.BC_Settle,
        Orbak_UserCmd.BC_SeatBet, Orbak_UserCmd.BC_SeatChip, Orbak_UserCmd.BC_IdleWarn, Orbak_UserCmd.BC_IdleKick,
        Orbak_UserCmd.GetRoadRecords, Orbak_UserCmd.BC_SeatData, Orbak_UserCmd.UserLeaveDesk, Orbak_UserCmd.UserLeaveRoom,
        Orbak_UserCmd.LeaveGame, Orbak_UserCmd.Bet, Orbak_UserCmd.BetCancel, Orbak_UserCmd.BetRepeat,
    ];

    /// <summary>
    /// Messages come first so that the rest of the frame sees the newest state. The bet gate
    /// follows the clock's steps, and the zoom's steps follow the gate, whose changes they depend
    /// on through GateChanged.
    /// </summary>
    protected override void Update()
    {
        if (!_started) return;
        Orbak_NetManager.PumpMainThread();
        // A handler run by the pump may have ended the scene, for example through an exit. The
        // parts must not be stepped after that.
        if (IsDestroyed) return;
        _draws.EnsureCoreAndReplay();
        // The watchdog's answer guards both lines below: on a frame where it returns false,
        // neither the clock's fallback nor the expiry of the toast runs.
        if (_draws.ChainWatchdog(_round.RoundNo))
        {
            _round.PhaseFallback();
            _toast.Expire();
        }
        _draws.ApplyDueSettlement();
        _layout.RefreshStep();
        _heartTimer += Engine.Time.DeltaTime;
        // The timer restarts at zero and drops the excess. With frames of 0.4 s it reaches 1.2,
        // fires once and loses 0.2, so the steps run at least one second apart, and a single 3 s
        // frame fires them once, not three times.
        if (_heartTimer >= 1f)
        {
            _heartTimer = 0;
            OneSecondStep();
            _session.KeepCountdownWaiting();
            _round.HealCountdown();
        }
        _session.EnterReplyLimit();
        // Reads the round state after the pump and the fallback, so a phase change received this
        // frame moves the gate in the same frame.
        _bets.UpdateBetGate(_round.RoundState);
        _zoom.CheckZoomOutsideClick();
        _zoom.EnsureBetActionButtons();
        _zoom.UpdateBetActionLayout();
    }

    /// <summary>Once a second: the hidings again, the layout while seated, and with the diagnostic switch the status lines.</summary>
    private void OneSecondStep()
    {
        _render.HideGlowEffects();
        _render.HideCenterAnimalFx();
        // A negative MyOrder means no seat is held; seat 0 is a valid seat.
        if (MyOrder >= 0) _layout.EverySecond();
        if (!DiagOn) return;
        if (音乐管理.Instance is { } sound)
            Diag("[snd] 在播音源=" + sound.源列表.Count(s => s is { IsDestroyed: false, IsPlaying: true }) + "/9");
        var countdown = 倒计时.Instance;
        // The invariant culture keeps the decimal point on every system: 12340 ms is written as
        // 12.3. A dash stands for a wheel or countdown that does not exist. These values are taken
        // before this second's HealCountdown, so they show the state it is about to work on.
        Diag("[1s] state=" + RoundState + " round=" + RoundNo + " remain=" + (RemainMs / 1000f).ToString("0.0", CultureInfo.InvariantCulture) +
             " 链=" + OrbakCanvas.Bool(倒计时.DrawChainRunning) + " 开奖前=" + (转盘.Instance is { } w ? OrbakCanvas.Bool(w.开奖前) : "-") +
             " 计时=" + (countdown is null ? "-" : OrbakCanvas.Bool(countdown.IsCounting)) +
             " 显示=" + (countdown is null ? "-" : countdown.CurrentTime.ToString("0.0", CultureInfo.InvariantCulture)) +
             " 补放=" + CatchUpCount + " 触发=" + DrawTriggerCount);
        OrbakRenderFixes.DiagDumpRecord(_layout.KeptCanvas, MyOrder);
    }

    /// <summary>
    /// The session lets go first, then the listeners go, then the connection stops without raising
    /// a close event. ClearHandlers comes after Stop so that messages queued up to then are
    /// discarded instead of running against a dead scene.
    /// </summary>
    protected override void OnDestroy()
    {
        _session.Detach();
        foreach (var cmd in ListenedCommands) Orbak_NetManager.Unlisten(cmd);
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        foreach (var singleton in CabinetSingletons())
        {
            // Skips singletons that were never created or are already gone.
            if (singleton is not { IsDestroyed: false } c) continue;
            // Switched off before the destroy call, so the object is inactive whenever the
            // destruction takes effect. The whole scene object goes, not only the component.
            c.Object.SetActive(false);
            SceneObject.Destroy(c.Object);
        }
        // A newer controller may have set Instance in its own Awake already; clearing it
        // unconditionally would erase that one.
        if (Instance == this) Instance = null;
    }

    /// <summary>The cabinet's scene singletons that the game scene takes with it when it ends.</summary>
    private static IEnumerable<Component?> CabinetSingletons() =>
    [
        转盘.Instance, 倒计时.Instance, 押分版控制.Instance, 玩家互动.Instance, 结算.Instance,
        音乐管理.Instance, 录单.Instance, 滚轮.Instance, 运镜.Instance, SP.Instance, 映射变换.Instance,
    ];

    // ---- what the driver, the cabinet and the tests read and call, kept where they reach it -------------

    // the visit
    public int Level => _session.Level;
    public bool ConnectionTrouble => _session.ConnectionTrouble;
    public bool AwaitingEnterReply => _session.AwaitingEnterReply;
    /// <summary>
    /// The exit button's event leads to this same session method, so a call from code and a press
    /// take one path.
    /// </summary>
    public void ExitToLobby() => _session.ExitToLobby();
    /// <summary>
    /// A toast shown from outside is expired by Update like the others.
    /// </summary>
    public void ShowRoomToast(string text, float seconds) => _toast.Show(text, seconds);
    public string? ToastShowing => _toast.Showing;
    public RectTransform? ToastBackground => _toast.Background;

    // the seats
    public int DeskID => _seats.DeskID;
    public int MyOrder => _seats.MyOrder;
    public int SeatCount => _seats.SeatCount;
    public bool Entered => _seats.Entered;
    public int PartnerSeat => _seats.PartnerSeat;
    public int SlotOfSeat(int seat) => _seats.SlotOfSeat(seat);
    public Orbak_BetPanel? PanelForSeat(int seat) => _seats.PanelForSeat(seat);
    public IReadOnlyList<Orbak_BetPanel?> Panels => _seats.Panels;
    public IReadOnlyList<bool> SeatHasBet => _seats.SeatHasBet;
    public void ApplyServerCoin(JObject reply) => _seats.ApplyServerCoin(reply);
    public void DebugSetSeatHasBet(int seat, bool hasBet) => _seats.DebugSetSeatHasBet(seat, hasBet);

    // the round
    public long RoundNo => _round.RoundNo;
    /// <summary>
    /// The value Update passes to the bet gate each frame.
    /// </summary>
    public int RoundState => _round.RoundState;
    public long RemainMs => _round.RemainMs;

    // the own bets
    public bool BetPending => _bets.BetPending;
    public bool BetGateOpen => _bets.BetGateOpen;
    public int BetReplyCount => _bets.BetReplyCount;
    public int LastBetStatus => _bets.LastBetStatus;
    public string LastBetMessage => _bets.LastBetMessage;

    // the draw and settlement queues
    public int LastDrawGrid => _draws.LastDrawGrid;
    public long LastDrawRoundNo => _draws.LastDrawRoundNo;
    public long LastSettleWin => _draws.LastSettleWin;
    public long LastSettleRoundNo => _draws.LastSettleRoundNo;
    public int DrawTriggerCount => _draws.DrawTriggerCount;
    public int CatchUpCount => _draws.CatchUpCount;
    public int SettleApplyCount => _draws.SettleApplyCount;
    public bool DrawPending => _draws.DrawPending;
    public IReadOnlyList<PendingSettle> QueuedSettles => _draws.QueuedSettles;
    /// <summary>
    /// Enters the draw queue directly, not through the BC_DrawResult listener.
    /// </summary>
    public void DebugSimulateDraw(int grid, int awardIdx) => _draws.DebugSimulateDraw(grid, awardIdx);

    // the layout
    public void SetupSceneVisibility()
    {
        // Unlike the plain forwards around it, this drives two parts: the layout sets visibility,
        // then the render fixes make their entry pass.
        _layout.SetupSceneVisibility();
        _render.OnEntry();
    }

    public void InitPanels() => _layout.InitPanels();
    public void ClearOldLayout() => _layout.ClearOldLayout();
    public void CreateExitButton() => _layout.CreateExitButton();
    /// <summary>
    /// Also runs on the seats' LayoutWanted event and when the session reports a seat, so it has to
    /// bear repeated calls.
    /// </summary>
    public void ApplySeatPanelLayout() => _layout.ApplySeatPanelLayout();
    public string ComputeLayoutSig(SceneObject canvas) => _layout.ComputeLayoutSig(canvas);
    public void PlacePanel(Orbak_BetPanel? panel, SceneObject? canvas, float n, int slot) => _layout.PlacePanel(panel, canvas, n, slot);
    public void ApplyRecordLayout(SceneObject canvas) => _layout.ApplyRecordLayout(canvas);
    public void RestoreTimeHud(SceneObject canvas) => _layout.RestoreTimeHud(canvas);
    public SeatBadge? EnsureBadge(int slot) => _layout.EnsureBadge(slot);
    public void LayoutBadges() => _layout.LayoutBadges();
    public SeatBadge? Badge(int slot) => _layout.Badge(slot);
    public IReadOnlyList<SceneObject?> Canvases => _layout.Canvases;
    public IReadOnlyList<Rect> PanelRects => _layout.PanelRects;
    public IReadOnlyList<bool> PanelRectValid => _layout.PanelRectValid;
    public float RecordBandWidth => _layout.RecordBandWidth;
    public RectTransform? ExitButton => _layout.ExitButton;
    public Vector2 LastCanvasSize => _layout.LastCanvasSize;
    /// <summary>
    /// The static helpers from here on work only on the objects passed in or on the scene, so they
    /// can be called without a live controller.
    /// </summary>
    public static SceneObject? FindChild(SceneObject root, string name) => OrbakCanvas.FindChild(root, name);
    public static SceneObject? FindInScene(string name) => OrbakCanvas.FindInScene(name);
    public static Vector2 量画布尺寸(SceneObject node, SceneObject canvas) => OrbakCanvas.量画布尺寸(node, canvas);
    public static void 设画布尺寸(SceneObject node, SceneObject canvas, float w, float h) => OrbakCanvas.设画布尺寸(node, canvas, w, h);
    public static void 钉画布尺寸(SceneObject node, SceneObject canvas, float w, float h) => OrbakCanvas.钉画布尺寸(node, canvas, w, h);
    public static void 移到画布点(SceneObject node, SceneObject canvas, float x, float y) => OrbakCanvas.移到画布点(node, canvas, x, y);
    public static void 归一徽记(SceneObject? node, SceneObject canvas, float x, float y, float size, int depth) => OrbakCanvas.归一徽记(node, canvas, x, y, size, depth);

    // the own panel's zoom and the bet actions
    public bool MyPanelZoomed => _zoom.MyPanelZoomed;
    public SceneObject? ZoomCatcher => _zoom.ZoomCatcher;
    public SceneObject? ZoomBlocker => _zoom.ZoomBlocker;
    public RectTransform? BetActions => _zoom.BetActions;
    public Button? RepeatButton => _zoom.RepeatButton;
    public Button? CancelButton => _zoom.CancelButton;
    public void EnsureZoomOverlays() => _zoom.EnsureZoomOverlays();
    public void SetMyPanelZoom(bool on) => _zoom.SetMyPanelZoom(on);
    public void OnZoomCatcherClick() => _zoom.OnZoomCatcherClick();
    public void OnZoomBlockerClick() => _zoom.OnZoomBlockerClick();
    public bool CanUseBetActions() => _zoom.CanUseBetActions();
    public void OnBetRepeatClick() => _zoom.OnBetRepeatClick();
    public void OnBetCancelClick() => _zoom.OnBetCancelClick();
    public bool IsPointerOnBetActions(float x, float y) => _zoom.IsPointerOnBetActions(x, y);
    public void DispatchBetAction(float x, float y) => _zoom.DispatchBetAction(x, y);
    /// <summary>
    /// Static because the test needs only the button and the point; null is accepted for a button
    /// not built yet.
    /// </summary>
    public static bool Hit(Button? button, float x, float y) => OrbakOwnPanelZoom.Hit(button, x, y);
    public bool IsUnderMyPanel(SceneObject? t) => _zoom.IsUnderMyPanel(t);
    public bool IsUnderBetActions(SceneObject? t) => _zoom.IsUnderBetActions(t);
    public bool IsKeepInteractive(SceneObject? t) => _zoom.IsKeepInteractive(t);
}
