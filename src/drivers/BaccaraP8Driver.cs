using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Drivers;

namespace Game_Baccara.Client;

/// <summary>
/// The baccarat room's end-to-end driver, on with "-bjlverify": signs in with the drivers' account, clicks the
/// lobby card "bjl", plays <see cref="Rounds"/> rounds each with one chip on the three bet areas, and from the
/// change of the coins in the hall's user record over each round works out two payout ratios
/// (<see cref="BaccaraReport"/>), logs the report and quits with its verdict. It knows the room only by names:
/// a scene whose name holds "Baccara", the areas "Btn_Dragon", "Btn_He" and "Btn_Tiger", the chips "Btn_Coin_N".
/// Times are seconds of game time, except the overall limit, which is real time.
/// </summary>
public sealed class BaccaraP8Driver : P8Driver
{
    public const string Switch = "-bjlverify";
    public const string ObjectName = "__BaccaraP8Driver";
    public const string LogTag = "[BJL验证]";
    public const string CardName = "bjl";
    public const string RoomWord = "Baccara";

    public const int Rounds = 30;
    public const float BetWaitTimeout = 120;
    public const float RoundSeconds = 55;
    public const float SettleWaitMax = 95;
    public const float EnterTimeout = 120;
    public const float EnterSettle = 4;

    /// <summary>
    /// The sign-in, the lobby and the card click, which have no limit of their own, get this long together within
    /// the overall limit.
    /// </summary>
    public const double SignInAllowance = 300;

    /// <summary>The longest run the steps' own limits allow, with <see cref="SignInAllowance"/> before it.</summary>
    public const double OverallLimit = SignInAllowance + EnterTimeout + Rounds * (BetWaitTimeout + RoundSeconds);

    public const string Dragon = "Btn_Dragon", He = "Btn_He", Tiger = "Btn_Tiger";

    /// <summary>The chip buttons in the order of preference.</summary>
    public static readonly string[] ChipNames =
        ["Btn_Coin_100", "Btn_Coin_500", "Btn_Coin_1000", "Btn_Coin_50", "Btn_Coin_10", "Btn_Coin_5", "Btn_Coin_1"];

    /// <summary>The chips tried, in order, for the click before the chosen one.</summary>
    public static readonly string[] PreClickNames =
        ["Btn_Coin_5", "Btn_Coin_10", "Btn_Coin_50", "Btn_Coin_500", "Btn_Coin_1", "Btn_Coin_1000"];

    private static BaccaraP8Driver? _inst;

    private double _t0;
    private int _round;
    private long _goldAtBetStart;
    private readonly List<long> _deltas = [];
    private readonly List<long> _stakes = [];
    private Button? _bd, _bh, _bt;
    private Button? _chipUsed;
    private bool _finished;

    public BaccaraP8Driver() : base("login_wait")
    {
        On("login_wait", StepLogin);
        On("lobby_wait", StepLobby);
        On("card_click", StepCard);
        On("enter_wait", StepEnter);
        On("bet_wait", StepBetWait);
        On("round_wait", StepRoundWait);
    }

    /// <summary>The one driver of this process, once booted.</summary>
    public static BaccaraP8Driver? Instance => _inst is { IsDestroyed: false } d ? d : null;

    /// <summary>The account signed in with.</summary>
    public static string Account => DriverAccount.DefaultUser;

    /// <summary>The stakes of the rounds begun and the coin changes of the rounds finished (tests read them).</summary>
    public IReadOnlyList<long> Stakes => _stakes;
    public IReadOnlyList<long> Deltas => _deltas;

    /// <summary>The chip used in the last round.</summary>
    public Button? ChipUsed => _chipUsed;

    protected override string Tag => LogTag;

    protected override double OverallLimitSeconds => OverallLimit;

    /// <summary>Start-up hook: with the switch on the command line, makes the driver (once per process).</summary>
    public static void Boot(ICommandLine commandLine)
    {
        var on = commandLine.Arguments.Contains(Switch, StringComparer.Ordinal);
        if (on) Log.Enabled = true; // its report is its log, which a release build has switched off
        Log.Info(LogTag + " Boot on=" + on);
        if (!on || Instance is not null) return;
        _inst = Create<BaccaraP8Driver>(ObjectName);
    }

    internal static void ResetForTests() => _inst = null;

    private static double Now => Time.Elapsed;

    /// <summary>The coins in hand of the signed-in user, 0 when nobody is signed in.</summary>
    public static long Gold() => Context.USER_DATA?.Gold ?? 0;

    private void StepLogin()
    {
        if (FindLogin() is not { } login) return;
        Log.Info(LogTag + " 登录页就绪，填入 " + Account);
        SubmitLogin(login, Account, DriverAccount.Password);
        Step = "lobby_wait";
    }

    private void StepLobby()
    {
        if (!InLobby) return;
        Log.Info(LogTag + " 进入大厅，钱包=" + Text(Gold()) + "（原始值）");
        Step = "card_click";
    }

    private void StepCard()
    {
        if (FindActive(CardName) is not { } card) return;
        if (ButtonOf(card) is not { } button)
        {
            Log.Error(LogTag + " bjl 卡片上没有 Button");
            Finish();
            return;
        }
        Log.Info(LogTag + " 点击 bjl 卡片进房");
        button.OnClick.Invoke();
        _t0 = Now;
        Step = "enter_wait";
    }

    private void StepEnter()
    {
        var scene = SceneName;
        var inRoom = scene.Contains(RoomWord, StringComparison.OrdinalIgnoreCase);
        if (inRoom && Now - _t0 >= EnterSettle)
        {
            Log.Info(LogTag + " 已进入 " + scene + "，钱包=" + Text(Gold()));
            _t0 = Now;
            _goldAtBetStart = Gold();
            Step = "bet_wait";
        }
        else if (!inRoom && Now - _t0 > EnterTimeout)
        {
            Log.Error(LogTag + " 120s 未进入百家乐场景，当前=" + scene);
            DumpButtons();
            Finish();
        }
    }

    private void StepBetWait()
    {
        _bd = Live(_bd) ?? FindBtn(Dragon);
        _bh = Live(_bh) ?? FindBtn(He);
        _bt = Live(_bt) ?? FindBtn(Tiger);
        if (_bd is null || _bh is null || _bt is null)
        {
            if (Now - _t0 > BetWaitTimeout)
            {
                Log.Error(LogTag + " 找不到下注按钮（龙/和/虎），放弃");
                DumpButtons();
                Finish();
            }
            return;
        }
        if (!(_bd.Interactable && _bh.Interactable && _bt.Interactable))
        {
            if (Now - _t0 > BetWaitTimeout)
            {
                Log.Error(LogTag + " 等下注阶段超时（按钮始终不可点）");
                Finish();
            }
            return;
        }
        if (_round > 0 && _deltas.Count < _round)
        {
            var change = Gold() - _goldAtBetStart;
            _deltas.Add(change);
            Log.Info(string.Format(CultureInfo.InvariantCulture, LogTag + " 第{0}局 本金{1} → 净变化 {2}", _round, LastStake(), change));
        }
        _round++;
        _goldAtBetStart = Gold();
        _stakes.Add(0);
        PlaceBets();
        _t0 = Now;
        Step = "round_wait";
    }

    private void StepRoundWait()
    {
        var waited = Now - _t0;
        if (waited < RoundSeconds) return;
        if (waited > SettleWaitMax) Log.Warning(LogTag + " 第" + _round + "局等结算超时");
        if (_round >= Rounds)
        {
            Finish();
            return;
        }
        _t0 = Now;
        Step = "bet_wait";
    }

    /// <summary>One chip on each of the three areas, clicked as handlers; the round's stake is what left the coins.</summary>
    private void PlaceBets()
    {
        var before = Gold();
        if (PickChip() is not { } chip)
        {
            Log.Error(LogTag + " 没有任何可点的注码按钮");
            return;
        }
        Button? pre = null;
        foreach (var name in PreClickNames)
        {
            if (FindBtn(name) is { Interactable: true } candidate && candidate != chip)
            {
                pre = candidate;
                break;
            }
        }
        pre?.OnClick.Invoke();
        chip.OnClick.Invoke();
        _chipUsed = chip;
        Log.Info(LogTag + " 注码按钮 = " + chip.Object.Name + "（前置点击 " + (pre?.Object.Name ?? "无") + "）");
        _bd!.OnClick.Invoke();
        _bh!.OnClick.Invoke();
        _bt!.OnClick.Invoke();
        var spent = before - Gold();
        if (spent < 1)
        {
            Log.Warning(LogTag + " 点击后钱包未减，可能注没被接受（限红/余额/阶段）");
            return;
        }
        _stakes[^1] = spent;
        Log.Info(LogTag + " 注已落地，三路本金合计 = " + Text(spent));
    }

    /// <summary>The first chip of <see cref="ChipNames"/> that exists and can be clicked.</summary>
    private static Button? PickChip()
    {
        foreach (var name in ChipNames)
        {
            if (FindBtn(name) is { Interactable: true } chip) return chip;
        }
        return null;
    }

    // a button of a room that has gone (a scene loaded again) is searched for again
    private static Button? Live(Button? button) => button is { IsDestroyed: false } ? button : null;

    private long LastStake() => _stakes.Count > 0 ? _stakes[^1] : 0;

    /// <summary>The button on the first object of that name in the scene, none when there is none.</summary>
    private static Button? FindBtn(string name) => FindDeep(name)?.GetComponent<Button>();

    private static void DumpButtons() => Log.Info(LogTag + " 场景内可点对象：" + ButtonPaths());

    /// <summary>Reports the rounds so far and gives the verdict (once); <paramref name="failure"/> forces a failure.</summary>
    private void Finish(string? failure = null)
    {
        if (_finished) return;
        _finished = true;
        Step = "done";
        if (_round > 0 && _deltas.Count < _round) _deltas.Add(Gold() - _goldAtBetStart);
        var (text, passed) = BaccaraReport.Build(_stakes, _deltas, failure);
        if (passed) Log.Info(text);
        else Log.Error(text);
        End(passed);
    }

    protected override void TimedOut(string step)
    {
        Log.Error(LogTag + " 总超时 step=" + step);
        Finish("总超时 step=" + step);
    }

    protected override void StepThrew(string step, Exception error)
    {
        Log.Error(LogTag + " 异常@" + step + " : " + error);
        Finish("异常@" + step + "，验证中止");
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
