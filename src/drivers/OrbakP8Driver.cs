using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Drivers;

namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel game's end-to-end driver, on with "-orbakverify" and its options "-orbakvisits",
/// "-orbakshot" and "-orbakuser" (each followed by its value). It signs in with the drivers' account, waits for
/// the lobby, scrolls to and clicks the card "orbak" and enters the game for each planned visit, timed to land
/// in a chosen phase of the server's round clock. In the game it bets through the own seat panel and checks the
/// catch-up after a mid-round join, the countdown after a join while betting, the wheel back at 181 degrees,
/// the wheel standing still while betting and turning at the draw, and the settlement; it takes screenshots of
/// every stage, counts the errors the whole app logs and ends with its verdict line. It reads the game only
/// through the scene controller's public state, the countdown and wheel singletons, the feed and object names.
/// Times are seconds of real time since start-up, except the waits inside its routines (game time).
/// </summary>
public sealed class OrbakP8Driver : P8Driver
{
    public const string Switch = "-orbakverify";
    public const string VisitsSwitch = "-orbakvisits";
    public const string ShotSwitch = "-orbakshot";
    public const string UserSwitch = "-orbakuser";
    public const string LogTag = "[P8链路]";
    public const string ObjectName = "__OrbakP8Driver";
    public const string CardName = "orbak";
    public const string OwnCanvasName = "Canvas1-2";

    /// <summary>The own seat's panel (the right slot of the kept canvas); the partner's is "YaFenBan_L".</summary>
    public const string OwnPanelName = "YaFenBan_R";
    public const string ChipAreaName = "ChipClickArea";
    public const string LionGroupName = "ShiZi_Text_R";
    public const string BetButtonName = "Button_Red_R";

    /// <summary>The wheel's angle at rest, degrees.</summary>
    public const float RestAngle = 181f;

    /// <summary>The wheel angle read when there is no wheel.</summary>
    public const float NoWheel = -9999f;

    /// <summary>The whole run's limit; in "done" the process is killed after <see cref="DoneKillSeconds"/>.</summary>
    public const double OverallLimit = 1700, DoneKillSeconds = 1730;

    /// <summary>A run with its verdict that has not ended this long after it is killed.</summary>
    public const double KillAfterVerdict = 5;

    /// <summary>Below this many milliseconds left of betting a join bets nothing.</summary>
    public const long LateJoinMs = 8001;

    /// <summary>The chip switch is shown only while more than this many milliseconds of betting are left.</summary>
    public const long ChipDemoMs = 12000;

    /// <summary>A bet the server has not answered this long after the click fails the run.</summary>
    public const double BetReplyLimit = 10;

    /// <summary>Errors of the app that are no anomaly of the run.</summary>
    public static readonly string[] IgnoredErrors = ["缺少Token", "EnterGame失败", "没有找到对应的指令"];

    /// <summary>The special prizes that play without turning the main wheel.</summary>
    public static readonly int[] NoSpinSpecials = [0, 2, 3, 4, 7];

    /// <summary>The assumed length in seconds of BETTING, LOCKED, DRAWING and SHOWING.</summary>
    public static readonly int[] PhaseDur = [30, 3, 23, 10];

    public static readonly string[] PhaseName = ["BETTING", "LOCKED", "DRAWING", "SHOWING"];

    /// <summary>One planned entry into the game.</summary>
    /// <param name="TargetPhase">the round phase to land in (0 BETTING to 3 SHOWING), -1 for entering at once</param>
    /// <param name="RemainMin">the wanted least time left in that phase at entry, seconds</param>
    /// <param name="RemainMax">the wanted most time left in that phase at entry, seconds</param>
    public sealed record Visit(string Name, int TargetPhase, float RemainMin, float RemainMax, int PlayRounds, bool NoReplayCheck);

    /// <summary>The four planned visits, in order.</summary>
    public static readonly IReadOnlyList<Visit> AllVisits =
    [
        new("v1连续三局", -1, 0, 0, 3, false),
        new("v2DRAWING中途", 2, 3, 12, 1, true),
        new("v3BETTING早期", 0, 25, 999, 1, false),
        new("v4BETTING后期", 0, 4, 9, 1, false),
    ];

    /// <summary>The visits to run: all four unless "-orbakvisits" named others.</summary>
    public static IReadOnlyList<Visit> Visits { get; private set; } = AllVisits;

    /// <summary>The screenshot size; 0 stands for the screen's.</summary>
    public static int ShotWidth { get; private set; }
    public static int ShotHeight { get; private set; }

    /// <summary>The account signed in with.</summary>
    public static string User { get; private set; } = DriverAccount.DefaultUser;

    /// <summary>The folder the screenshots' bare names are written to; empty for the working directory.</summary>
    public static string ShotFolder { get; set; } = "";

    private static OrbakP8Driver? _inst;

    private readonly AnomalyCounter _anomalies = new("[P8链路-异常收集]", IgnoredErrors);
    private Orbak_Game_Main? _main;
    private double _failMark = -1, _doneMark = -1;
    private int _syncState;
    private double _syncRemainSec, _syncMark;
    private int _visitIdx;
    private double _clickMark;
    private double _enterCostSec = 12;
    private double _scheduleClickAt = -1;
    private bool _firstScreenShot;
    private int _roundsPlayed;
    private long _watchRound = -1;
    private bool _betDone;
    private int _joinState0 = -1;
    private bool _boardResetChecked;
    private long _joinRound = -1;
    private bool _replayChecked;
    private bool _staticShotDone;
    private int _lastSp = -1;
    private bool _otherSeatLayoutProved, _chipDemoDone, _lockedShotDone;
    private int _settleCountAtDraw;
    private int _betRepliesAtClick;
    private double _betClickAt;
    private bool _killed;

    public OrbakP8Driver() : base("login_wait")
    {
        On("login_wait", StepLoginWait);
        On("lobby_wait", StepLobbyWait);
        On("card_click", StepCardClick);
        On("enter_wait", StepEnterWait);
        On("round_wait", StepRoundWait);
        On("bet", StepBet);
        On("bet_reply", StepBetReply);
        On("wait_draw", StepWaitDraw);
        On("drawing_shots", () => { }); // the draw-shot routine moves on
        On("wait_settle", StepWaitSettle);
        On("exit_lobby", StepExitLobby);
        On("wait_lobby_back", () => { }); // decided after the frame's updates
        On("schedule_wait", StepScheduleWait);
    }

    /// <summary>The one driver of this process, once booted.</summary>
    public static OrbakP8Driver? Instance => _inst is { IsDestroyed: false } d ? d : null;

    /// <summary>The errors the app logged since the driver's first frame.</summary>
    public int AnomalyCount => _anomalies.Count;

    /// <summary>The index of the visit under way (the number of visits finished).</summary>
    public int VisitIndex => _visitIdx;

    /// <summary>The seconds from the card click to the seat, as measured on the last visit.</summary>
    public double EnterCostSec => _enterCostSec;

    protected override string Tag => LogTag;

    protected override double OverallLimitSeconds => OverallLimit;

    private static double Now => Time.RealtimeSinceStartup;

    private static bool InGame => SceneName == OrbakScene.SceneName;

    /// <summary>Start-up hook: with the switch, switches the log on, reads the options and makes the driver (once).</summary>
    public static void Boot(ICommandLine commandLine)
    {
        var args = commandLine.Arguments;
        var on = args.Contains(Switch, StringComparer.Ordinal);
        Log.Info(LogTag + " Boot verify=" + (on ? "True" : "False"));
        if (!on) return;
        Log.Enabled = true;
        ApplyVisitFilter(args);
        ApplyShotSize(args);
        ApplyUserArg(args);
        if (Instance is null) _inst = Create<OrbakP8Driver>(ObjectName);
    }

    /// <summary>"-orbakvisits 4,1": the visits by number (1 to 4, repeats and order kept); a list with no valid part changes nothing.</summary>
    public static void ApplyVisitFilter(IReadOnlyList<string> args)
    {
        if (ValueOf(args, VisitsSwitch) is not { } value) return;
        var chosen = new List<Visit>();
        foreach (var part in value.Split(','))
        {
            if (int.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 4)
                chosen.Add(AllVisits[n - 1]);
        }
        if (chosen.Count == 0) return;
        Visits = chosen;
        Log.Info(LogTag + " 入场计划筛选: " + chosen.Count + " 次（" + value + "）");
    }

    /// <summary>"-orbakshot 1280x720" (either case of x): both numbers above 0, else nothing changes.</summary>
    public static void ApplyShotSize(IReadOnlyList<string> args)
    {
        if (ValueOf(args, ShotSwitch) is not { } value) return;
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            || w <= 0 || h <= 0) return;
        ShotWidth = w;
        ShotHeight = h;
        Log.Info(LogTag + " 截图分辨率覆盖 " + w + "x" + h);
    }

    /// <summary>"-orbakuser NAME": a non-empty name replaces the drivers' account.</summary>
    public static void ApplyUserArg(IReadOnlyList<string> args)
    {
        if (ValueOf(args, UserSwitch) is not { Length: > 0 } value) return;
        User = value;
        Log.Info(LogTag + " 测试账号覆盖=" + value);
    }

    /// <summary>The argument after the switch, none when the switch is absent or last.</summary>
    private static string? ValueOf(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == name) return args[i + 1];
        }
        return null;
    }

    internal static void ResetForTests()
    {
        Visits = AllVisits;
        ShotWidth = ShotHeight = 0;
        User = DriverAccount.DefaultUser;
        ShotFolder = "";
        _inst?._anomalies.Detach(); // a world reset destroys nothing: the log would go on feeding the counter
        _inst = null;
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void FirstFrame()
    {
        _anomalies.Attach();
        Log.Info(LogTag + " 启动，场景=" + SceneName + " Screen=" + Screen.Width + "x" + Screen.Height);
    }

    protected override void OnDestroy()
    {
        _anomalies.Detach();
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (!Ended && _main is { IsDestroyed: false } main && InGame)
        {
            _syncState = main.RoundState;
            _syncRemainSec = main.RemainMs / 1000.0;
            _syncMark = Now;
            if (!_lockedShotDone && _visitIdx == 0 && _roundsPlayed == 0 && main.RoundState == 1)
            {
                _lockedShotDone = true;
                Shot("panel_locked_r1.png");
            }
        }
        base.Update();
    }

    // The return to the lobby and the kill timers, after every frame's updates.
    protected override void LateUpdate()
    {
        if (!Ended && Step == "wait_lobby_back" && InLobbyScene())
        {
            try
            {
                if (_visitIdx < Visits.Count) Step = "schedule_wait";
                else FinalVerdict();
            }
            catch (Exception e)
            {
                Fail("异常@wait_lobby_back : " + e.Message);
            }
        }
        if (_killed) return;
        // a verdict the frame gave for a failure handler that threw has its kill timer too
        if (Ended && _failMark < 0 && _doneMark < 0) _failMark = Now;
        var overdue = Step == "done" && RunSeconds > DoneKillSeconds
                      || _failMark >= 0 && Now - _failMark > KillAfterVerdict
                      || _doneMark >= 0 && Now - _doneMark > KillAfterVerdict;
        if (!overdue) return;
        _killed = true;
        KillProcess(DriverVerdict.ExitCode ?? DriverVerdict.FailedCode);
    }

    private static bool InLobbyScene() => SceneName == LobbySceneName;

    protected override void TimedOut(string step) => Fail("总超时 step=" + step);

    protected override void StepThrew(string step, Exception error) => Fail("异常@" + step + " : " + error.Message);

    /// <summary>The failure verdict: its line, the failure shot, the step "failed" and the quit.</summary>
    public void Fail(string why)
    {
        if (Ended) return;
        Log.Error(LogTag + " 失败:" + why);
        Shot("e2e_fail.png");
        Step = "failed";
        _failMark = Now;
        End(false);
    }

    private void FinalVerdict()
    {
        Shot("e2e_7_lobby_back.png");
        Step = "done";
        _doneMark = Now;
        _anomalies.Detach(); // the closing line is the count, not one more of it
        EndCounted(LogTag + " 全部入场验证完成，已回大厅。", _anomalies);
    }

    // ---- the steps ------------------------------------------------------------------------------

    private void StepLoginWait()
    {
        if (FindLogin() is not { } login) return;
        Log.Info(LogTag + " 登录页就绪，填入 " + User);
        SubmitLogin(login, User, DriverAccount.Password);
        Shot("e2e_1_login.png");
        Step = "lobby_wait";
    }

    private void StepLobbyWait()
    {
        if (!InLobby) return;
        // that a token is held, never any part of it
        Log.Info(LogTag + " 已进入大厅，token=…");
        Step = "card_click";
    }

    private void StepCardClick()
    {
        if (FindActive(CardName) is not { } card) return;
        var visit = Visits[_visitIdx];
        Log.Info(LogTag + " 找到 orbak 卡片，准备第" + (_visitIdx + 1) + "次入场(" + visit.Name + ")");
        if (_visitIdx == 0)
        {
            if (ScrollToCard(card) is { } x) Log.Info(LogTag + " 列表已滚动到 orbak 卡 contentX=" + F(x, "0.##"));
            Shot("e2e_2_lobby.png");
        }
        if (ButtonOf(card) is not { } button)
        {
            Fail("卡片上没有 Button");
            return;
        }
        _clickMark = Now;
        _firstScreenShot = false;
        button.OnClick.Invoke();
        Step = "enter_wait";
    }

    private void StepEnterWait()
    {
        if (!InGame) return;
        if (_main is not { IsDestroyed: false })
        {
            _main = World.Current.FindObjectOfType<Orbak_Game_Main>();
            if (_main is null) return;
            if (!_firstScreenShot)
            {
                _firstScreenShot = true;
                Shot("e2e_firstscreen_v" + (_visitIdx + 1) + ".png");
            }
            return;
        }
        // seated is not yet timed: the seat's round clock comes with the round sync that follows the seating,
        // and until it has come the controller's round fields stand at their start (round 0, BETTING, 0 ms left)
        if (!_main.Entered || !RoundKnown(_main)) return;
        Entry(_main);
        Step = "round_wait";
    }

    /// <summary>The controller has had a round sync: its round numbers count from 1, a controller without one reads round 0.</summary>
    public static bool RoundKnown(Orbak_Game_Main main) => main.RoundNo > 0;

    private void Entry(Orbak_Game_Main main)
    {
        var visit = Visits[_visitIdx];
        _enterCostSec = Now - _clickMark;
        _roundsPlayed = 0;
        _betDone = false;
        _replayChecked = false;
        _joinRound = main.RoundNo;
        var state = main.RoundState;
        Log.Info(LogTag + " 入场(" + visit.Name + ") 时机 state=" + state + "(" + NameOf(state) + ") remain=" + F(main.RemainMs / 1000.0, "0.0")
                 + "s 桌" + main.DeskID + " 座" + main.MyOrder + " 点卡→入座=" + F(_enterCostSec, "0.0") + "s");
        if (visit.NoReplayCheck && state != 2)
            Log.Warning(LogTag + " 排程偏差：期望 DRAWING 中途入场，实际 state=" + state + "（本 visit 降级为普通一局）");
        _joinState0 = state;
        _boardResetChecked = false;
        Shot("e2e_seated_v" + (_visitIdx + 1) + ".png");
    }

    private void StepRoundWait()
    {
        var main = Main();
        if (!_replayChecked) EntryTest(main);
        if (Ended) return;
        if (!_boardResetChecked && _joinState0 != 0 && main.RoundState == 0 && 倒计时.Instance is not null
            && !倒计时.DrawChainRunning && !倒计时.结果态保持中)
        {
            _boardResetChecked = true;
            var x = WheelAngle();
            if (!BoardAtRest(x))
            {
                Fail("中途进房后第一局盘面未复位（轮盘角度=" + F(x, "0.00") + "，应为 181.00）");
                return;
            }
            Log.Info(LogTag + " 中途进房后第一局盘面已复位（轮盘角度=" + F(x, "0.00") + "）");
        }
        if (main.RoundState != 0) return;
        _betDone = false;
        _watchRound = main.RoundNo;
        if (!_staticShotDone)
        {
            _staticShotDone = true;
            Run(StaticProof("r" + (_roundsPlayed + 1)), "StaticProof");
        }
        Step = "bet";
    }

    /// <summary>The test of the entry: a catch-up after a mid-round join, a running countdown after a join while betting.</summary>
    private void EntryTest(Orbak_Game_Main main)
    {
        var moved = main.RoundNo != _joinRound;
        if (_joinState0 != 0)
        {
            var phase = NameOf(_joinState0);
            if (main.CatchUpCount >= 1)
            {
                _replayChecked = true;
                Log.Info(LogTag + " " + phase + " 中途入场：本局补放已触发（正确），catchup=" + main.CatchUpCount);
            }
            else if (_joinState0 == 1 && main.LastDrawRoundNo >= _joinRound)
            {
                // joined before the draw: the round's draw comes as every draw does, there is nothing to catch up
                _replayChecked = true;
                Log.Info(LogTag + " LOCKED 中途入场：本局开奖照常到达（无需补放）round=" + main.LastDrawRoundNo);
            }
            else if (main.RoundState == 0 || moved)
            {
                _replayChecked = true;
                Fail(phase + " 中途入场未补放本局（CatchUpCount=0，进房会出现无演出空档）");
            }
            return;
        }
        if (倒计时.Instance is { isCounting: true } countdown)
        {
            _replayChecked = true;
            Log.Info(LogTag + " BETTING 入场：读秒已起（正确）读秒=" + F(countdown.currentTime, "0.0"));
        }
        else if (main.RoundState != 0 || moved)
        {
            _replayChecked = true;
            Fail("BETTING 入场未起读秒（进房将无倒计时）");
        }
    }

    private void StepBet()
    {
        var main = Main();
        if (!_otherSeatLayoutProved && main.RoundState == 0)
        {
            _otherSeatLayoutProved = true;
            try
            {
                for (var seat = 0; seat <= 3; seat++)
                {
                    if (seat != main.MyOrder) main.DebugSetSeatHasBet(seat, true);
                }
                Log.Info(LogTag + " 已伪装其他座位有注（验证 4 人房小版布局）");
                Shot("panel_layout_others.png");
            }
            catch (Exception e)
            {
                Log.Warning(LogTag + " 小版布局验证失败 " + e.Message);
            }
        }
        if (!_betDone)
        {
            if (main.RoundState != 0 || FindDeep(OwnCanvasName) is not { } canvas) return;
            // the own seat's panel: the partner's, found first in the canvas, takes no touches
            var own = FindDeep(canvas, OwnPanelName, trimNames: true) ?? canvas;
            var firstRound = _visitIdx == 0 && _roundsPlayed == 0;
            if (!_chipDemoDone && firstRound && main.RemainMs > ChipDemoMs)
            {
                _chipDemoDone = true;
                Shot("panel_chip_before.png");
                if (FindDeep(own, ChipAreaName, trimNames: true) is { } area)
                {
                    var before = ShownChip(main);
                    EventSystem.Current.SendClick(area);
                    Log.Info(LogTag + " 已点击面额切换按钮");
                    var after = ShownChip(main);
                    if (after == before) Log.Warning(LogTag + " 面额切换未生效（面额仍为 " + before + "）");
                    else Log.Info(LogTag + " 本机押分版面额 " + before + "→" + after);
                }
                else
                {
                    Log.Warning(LogTag + " 未找到面额切换点击层 ChipClickArea");
                }
                Shot("panel_chip_after.png");
            }
            if (LateForBet(main.RemainMs))
            {
                Log.Info(LogTag + " 后期入场本局不押注（remain=" + F(main.RemainMs / 1000.0, "0.0") + "s），直接等开奖");
            }
            else if (_visitIdx == 0 && _roundsPlayed == 1)
            {
                Log.Info(LogTag + " 本局按计划不押注（验证零押注局开奖）round=" + _watchRound);
            }
            else
            {
                // the own panel takes bets once the last round's show has ended: waited for while enough betting is left
                if (!main.BetGateOpen)
                {
                    if (LateForBet(main.RemainMs)) Fail("押注期押分版未开放（上一局演出未播完）round=" + _watchRound + " remain=" + F(main.RemainMs / 1000.0, "0.0") + "s");
                    return;
                }
                var button = (FindDeep(own, LionGroupName, trimNames: true) is { } lion ? FindDeep(lion, BetButtonName, trimNames: true) : null)
                             ?? FindDeep(own, BetButtonName, trimNames: true);
                if (button is null)
                {
                    Fail("押注按钮未找到 Button_Red_R");
                    return;
                }
                _betRepliesAtClick = main.BetReplyCount;
                _betClickAt = Now;
                EventSystem.Current.SendClick(button);
                Log.Info(LogTag + " EventSystem 点击 Button_Red_R round=" + _watchRound);
                Shot(firstRound ? "panel_bet_color.png" : "e2e_bet_v" + (_visitIdx + 1) + ".png");
                _betDone = true;
                Step = "bet_reply";
                return;
            }
            _betDone = true;
        }
        Step = "wait_draw";
    }

    /// <summary>The chip step the own panel shows, read from its chip text; -1 without one.</summary>
    private static int ShownChip(Orbak_Game_Main main) =>
        main.Panels.Count > 1 && main.Panels[1] is { IsDestroyed: false, ChipText: { } text } ? 倒计时.SpriteTextToNumber(text.Value) : -1;

    /// <summary>The driver has clicked a bet and the game has had no reply to it yet.</summary>
    public bool AwaitingBetReply => Step == "bet_reply" && _main is { IsDestroyed: false } main && main.BetReplyCount <= _betRepliesAtClick;

    /// <summary>The game's own reply to the bet: accepted goes on to the draw, refused or unanswered fails the run.</summary>
    private void StepBetReply()
    {
        var main = Main();
        if (main.BetReplyCount <= _betRepliesAtClick)
        {
            if (Now - _betClickAt > BetReplyLimit) Fail("押注无应答（" + F(BetReplyLimit, "0") + "s）round=" + _watchRound);
            return;
        }
        if (main.LastBetStatus != 1)
        {
            Fail("押注未被服务器接受（Status=" + main.LastBetStatus + " " + main.LastBetMessage + "）round=" + _watchRound);
            return;
        }
        Log.Info(LogTag + " 押注已被服务器接受 round=" + _watchRound);
        Step = "wait_draw";
    }

    private void StepWaitDraw()
    {
        var main = Main();
        if (_watchRound <= 0 || main.LastDrawRoundNo < _watchRound) return;
        Log.Info(LogTag + " 真开奖 grid=" + main.LastDrawGrid + " round=" + main.LastDrawRoundNo);
        _settleCountAtDraw = main.SettleApplyCount;
        Step = "drawing_shots";
        Run(DrawShots(), "DrawShots");
    }

    private void StepWaitSettle()
    {
        var main = Main();
        if (_watchRound <= 0 || main.LastSettleRoundNo < _watchRound || main.SettleApplyCount <= _settleCountAtDraw) return;
        Log.Info(LogTag + " 真结算 win=" + main.LastSettleWin + " round=" + main.LastSettleRoundNo + "（停格后写入）");
        Shot("e2e_settle_v" + (_visitIdx + 1) + "_r" + (_roundsPlayed + 1) + ".png");
        _roundsPlayed++;
        _staticShotDone = false;
        if (_roundsPlayed < Visits[_visitIdx].PlayRounds)
        {
            Log.Info(LogTag + " 继续本入场第 " + (_roundsPlayed + 1) + " 局");
            Step = "round_wait";
        }
        else
        {
            Step = "exit_lobby";
        }
    }

    private void StepExitLobby()
    {
        Main().ExitToLobby();
        _main = null;
        _visitIdx++;
        Log.Info(LogTag + " 已调用 ExitToLobby（第" + _visitIdx + "次入场结束）");
        Step = "wait_lobby_back";
    }

    private void StepScheduleWait()
    {
        if (_scheduleClickAt < 0)
        {
            var visit = Visits[_visitIdx];
            _scheduleClickAt = ComputeClickTime(visit);
            Log.Info(LogTag + " 排程：目标=" + visit.Name + "，" + F(_scheduleClickAt - Now, "0.0") + "s 后点卡");
            return;
        }
        if (Now < _scheduleClickAt) return;
        _scheduleClickAt = -1;
        Step = "card_click";
    }

    /// <summary>The scene controller the visit entered; a visit whose controller has gone is a failure of the step.</summary>
    private Orbak_Game_Main Main() =>
        _main is { IsDestroyed: false } main ? main : throw new InvalidOperationException("the animal-wheel scene controller has gone");

    // ---- the round clock ------------------------------------------------------------------------

    /// <summary>
    /// The phase <paramref name="u"/> seconds from now and the seconds left in it, predicted from the last round
    /// clock seen in the game and the assumed phase lengths.
    /// </summary>
    public (int State, double Remain) PhaseAt(double u)
    {
        var a = _syncRemainSec - (Now - _syncMark) - u;
        var i = _syncState is >= 0 and <= 3 ? _syncState : 0;
        while (a <= 0)
        {
            i = (i + 1) % 4;
            a += PhaseDur[i];
        }
        return (i, a);
    }

    /// <summary>
    /// When to click the card so that the entry lands in the visit's phase with the wanted time left: a visit to
    /// enter at once in a second; else the first time in the next three rounds whose prediction fits, clicked
    /// early by the entry time measured last, not sooner than two seconds from now; else in two seconds.
    /// </summary>
    public double ComputeClickTime(Visit v)
    {
        var now = Now;
        if (v.TargetPhase < 0) return now + 1;
        var aim = Math.Min((v.RemainMin + v.RemainMax) / 2.0, PhaseDur[v.TargetPhase] - 0.5);
        for (var k = 0; k < 3; k++)
        {
            for (var e = 58.0 * k; e < 58.0 * (k + 1) + 1; e += 0.5)
            {
                var (state, remain) = PhaseAt(e);
                if (state != v.TargetPhase || remain < v.RemainMin || remain > v.RemainMax || Math.Abs(remain - aim) > 1) continue;
                var at = now + e - _enterCostSec;
                if (at > now + 2) return at;
            }
        }
        Log.Warning(LogTag + " 排程找不到理想窗口，降级为立即入场");
        return now + 2;
    }

    /// <summary>Sets the round-clock snapshot as the game would (tests).</summary>
    internal void SetClockForTests(int state, double remainSec, double enterCostSec)
    {
        _syncState = state;
        _syncRemainSec = remainSec;
        _syncMark = Now;
        _enterCostSec = enterCostSec;
    }

    // ---- the wheel ------------------------------------------------------------------------------

    /// <summary>The wheel's angle about the vertical axis, degrees; <see cref="NoWheel"/> without a wheel.</summary>
    public static float WheelAngle() =>
        转盘.Instance is { IsDestroyed: false, 转盘变换: { IsDestroyed: false } disc } ? disc.Transform.LocalEulerAngles.Y : NoWheel;

    /// <summary>The wheel stands before a draw (also when there is no wheel).</summary>
    public static bool ChainIdle() => 转盘.Instance is not { IsDestroyed: false } wheel || wheel.开奖前;

    /// <summary>The shortest signed turn from <paramref name="a"/> to <paramref name="b"/>, degrees in (-180, 180].</summary>
    public static float AngleDiff(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d < 0) d += 360f;
        return d > 180f ? d - 360f : d;
    }

    /// <summary>How a check came out: passed, let through with a warning, failed.</summary>
    public enum Verdict
    {
        Pass,
        Warn,
        Fail,
    }

    /// <summary>The wheel stands at rest after a mid-round join: within half a degree of 181, or there is no wheel to read.</summary>
    public static bool BoardAtRest(float angle) => angle <= -9000 || MathF.Abs(AngleDiff(angle, RestAngle)) <= 0.5f;

    /// <summary>Too little of the betting phase is left to bet in this round.</summary>
    public static bool LateForBet(long remainMs) => remainMs < LateJoinMs;

    /// <summary>
    /// The wheel read twice a second apart while betting: still when there is a wheel and it moved less than
    /// 0.01 degrees; a wheel that moved, or none, only warns while an early show of the last round still runs.
    /// </summary>
    public static Verdict StillVerdict(float a0, float a1, int lastSp, bool chainRunning)
    {
        if (a0 > NoWheel && MathF.Abs(AngleDiff(a0, a1)) < 0.01f) return Verdict.Pass;
        return NoSpinSpecials.Contains(lastSp) && chainRunning ? Verdict.Warn : Verdict.Fail;
    }

    /// <summary>The draw seen turning: three different angles; fewer pass with a note for a special prize that does not turn the wheel.</summary>
    public static Verdict TurnVerdict(int angles, int sp) =>
        angles >= 3 ? Verdict.Pass : NoSpinSpecials.Contains(sp) ? Verdict.Warn : Verdict.Fail;

    /// <summary>The wheel must stand still for a second while betting, unless an early show of the last round still runs.</summary>
    private IEnumerator StaticProof(string tag)
    {
        var a0 = WheelAngle();
        Shot("panel_static_betting_" + tag + ".png");
        yield return Wait.Seconds(1);
        if (Ended) yield break;
        var a1 = WheelAngle();
        var verdict = StillVerdict(a0, a1, _lastSp, 倒计时.DrawChainRunning);
        Log.Info(LogTag + " 押注期转盘角度[" + tag + "] " + F(a0, "0.00") + "→" + F(a1, "0.00") + " 静止=" + Bool(verdict == Verdict.Pass)
                 + " 上一局SP=" + _lastSp + " 演出链在跑=" + Bool(倒计时.DrawChainRunning));
        if (verdict == Verdict.Pass) yield break;
        if (verdict == Verdict.Warn)
            Log.Warning(LogTag + " 提前批链跨局仍在演出（SP=" + _lastSp + "），本项仅告警不失败");
        else
            Fail("押注期转盘不应转动（" + tag + " " + F(a0, "0.00") + "→" + F(a1, "0.00") + "）");
    }

    /// <summary>Three different wheel angles within 15 s of the draw, each shot; a special prize that does not turn the wheel is let through.</summary>
    private IEnumerator DrawShots()
    {
        var tag = "v" + (_visitIdx + 1) + "_r" + (_roundsPlayed + 1);
        var res = OrbakFeed.CurrentRes;
        var sp = res.Length >= 6 ? res[5] : -1;
        _lastSp = sp;
        var angles = new List<float>();
        var started = Now;
        while (angles.Count < 3 && Now - started <= 15)
        {
            var a = WheelAngle();
            if (a > NoWheel && (angles.Count == 0 || MathF.Abs(AngleDiff(angles[^1], a)) > 0.5f))
            {
                Shot("e2e_draw_" + tag + "_" + angles.Count + ".png");
                angles.Add(a);
            }
            if (angles.Count >= 3) break;
            yield return Wait.Seconds(0.5);
            if (Ended) yield break;
        }
        var verdict = TurnVerdict(angles.Count, sp);
        if (verdict != Verdict.Pass)
        {
            if (verdict == Verdict.Fail)
            {
                Fail("转盘未转动（" + tag + " 15s 内仅采到 " + angles.Count + " 个不同角度）");
                yield break;
            }
            Log.Info(LogTag + " " + tag + " 提前批奖项 SP=" + sp + "（不转主轮，跳过转动断言，采到 " + angles.Count + " 帧）");
            Shot("e2e_nospin_" + tag + ".png");
            Step = "wait_settle";
            yield break;
        }
        Log.Info(LogTag + " " + tag + " 转盘逐帧角度 " + string.Join("/", angles.Select(a => F(a, "0.00"))) + "（逐张不同，转盘真实转动）");
        Step = "wait_settle";
        Run(CenterShowShots(tag), "CenterShowShots");
    }

    /// <summary>
    /// For the record: the wheel's stop frame, the centre show and the reset after it. It stops when the visit's
    /// wheel goes, so that it takes no pictures of the lobby or of a later visit under this round's names.
    /// </summary>
    private IEnumerator CenterShowShots(string tag)
    {
        var wheel = 转盘.Instance;
        if (wheel is not { IsDestroyed: false } || !InGame) yield break;
        bool WheelHere() => !wheel.IsDestroyed && ReferenceEquals(转盘.Instance, wheel);
        for (var waited = 0.0; waited < 25 && ChainIdle(); waited += 0.5)
        {
            yield return Wait.Seconds(0.5);
            if (Ended || !WheelHere()) yield break;
        }
        Shot("panel_stop_frame_" + tag + ".png");
        Log.Info(LogTag + " 停格图 " + tag + " 角度=" + F(WheelAngle(), "0.00"));
        yield return Wait.Seconds(4);
        if (Ended || !WheelHere()) yield break;
        LogFxProbe(tag);
        Shot("panel_center_show_" + tag + ".png");
        for (var waited = 0.0; waited < 40 && !ChainIdle(); waited += 0.5)
        {
            yield return Wait.Seconds(0.5);
            if (Ended || !WheelHere()) yield break;
        }
        Shot("panel_reset_" + tag + ".png");
        Log.Info(LogTag + " 复位图 " + tag + " 开奖前=" + Bool(ChainIdle()) + " 角度=" + F(WheelAngle(), "0.00"));
    }

    /// <summary>
    /// Logs what plays under the wheel's figure root: every slot of every group is counted, and a slot with at
    /// least two children is probed on its second child for the animator that plays it (this engine's timeline
    /// player): with one, whether it has motions to play and whether it plays.
    /// </summary>
    public static void LogFxProbe(string tag)
    {
        try
        {
            if (转盘.Instance is not { IsDestroyed: false } wheel || wheel.动物特效.Length == 0 || wheel.动物特效[0] is not { IsDestroyed: false } root)
            {
                Log.Warning(LogTag + "[fx] 找不到 动物特效 引用");
                return;
            }
            int slots = 0, players = 0, playing = 0, empty = 0, logged = 0;
            foreach (var group in root.Children)
            {
                foreach (var slot in group.Children)
                {
                    slots++;
                    if (slot.Children.Count < 2) continue;
                    var node = slot.Children[1];
                    if (node.GetComponent<Animator>() is not { } player) continue;
                    players++;
                    var asset = player.Motions.Count == 0 ? null : string.Join("+", player.Motions.Select(m => m.Kind.ToString()));
                    var isPlaying = player.IsActiveAndEnabled && player.Speed != 0 && asset is not null;
                    if (asset is null) empty++;
                    else if (isPlaying) playing++;
                    if (logged++ >= 2) continue;
                    Log.Info(LogTag + "[fx] " + tag + " 槽=" + Unquote(group.Name) + "/" + Unquote(slot.Name) + " 特效节点=" + Unquote(node.Name)
                             + " 资产=" + (asset is null ? "空" : Unquote(asset)) + " 状态=" + (isPlaying ? "Playing" : "Paused")
                             + " 时间=" + F(isPlaying ? Time.Elapsed : 0, "0.00"));
                }
            }
            Log.Info(LogTag + "[fx] " + tag + " 槽位=" + slots + " 带播放器=" + players + " 播放中=" + playing + " 无资产=" + empty
                     + "（带播放器数应等于槽位数）");
        }
        catch (Exception e)
        {
            Log.Warning(LogTag + "[fx] 探针异常 " + e.Message);
        }
    }

    private static string Unquote(string name) => name.Replace("\"", "", StringComparison.Ordinal);

    /// <summary>Runs a routine of the driver; one that throws fails the run rather than leaving its step waiting.</summary>
    private void Run(IEnumerator body, string name) => StartRoutine(Guarded(body, name));

    private IEnumerator Guarded(IEnumerator body, string name)
    {
        while (true)
        {
            object? current;
            try
            {
                if (Ended || !body.MoveNext()) yield break;
                current = body.Current;
            }
            catch (Exception e)
            {
                Fail("异常@" + name + " : " + e.Message);
                yield break;
            }
            yield return current;
        }
    }

    // ---- screenshots ----------------------------------------------------------------------------

    /// <summary>
    /// A screenshot as a PNG under its bare name in <see cref="ShotFolder"/>: the scene's main camera (else its
    /// first) renders every layer, the screen-overlay interface drawn by it, into an off-screen picture of the
    /// shot size. A screen without any camera is drawn by a stand-in camera that clears to black. A shot that
    /// cannot be written is logged as an error and the run goes on.
    /// </summary>
    public void Shot(string file)
    {
        try
        {
            var (width, height) = ShotSize();
            var png = DriverShot.Render(width, height);
            var path = string.IsNullOrEmpty(ShotFolder) ? file : Path.Combine(ShotFolder, file);
            File.WriteAllBytes(path, png);
            Log.Info(LogTag + " 截图 " + file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Error(LogTag + " 截图失败 " + file + ": " + e.Message);
        }
    }

    private static (int Width, int Height) ShotSize()
    {
        if (ShotWidth > 0 && ShotHeight > 0) return (ShotWidth, ShotHeight);
        if (Screen.Width > 0 && Screen.Height > 0) return (Screen.Width, Screen.Height);
        return (1920, 1080);
    }

    // ---- text -----------------------------------------------------------------------------------

    private static string NameOf(int state) => state is >= 0 and <= 3 ? PhaseName[state] : "?";

    private static string Bool(bool value) => value ? "True" : "False";

    private static string F(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
