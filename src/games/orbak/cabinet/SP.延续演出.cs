using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The shows of special codes 7 to 13: 开火车 (the wheel turns once per train stop), the four specials carried
/// into the next round (开心30s, 大吉大利, 恭喜发财, 一本万利: each announces its prize, hands its effect to the
/// player keys and the countdown, and sets the flag the next round's dispatcher call finishes), 通通有奖 and
/// 半壁江山.
/// </summary>
public sealed partial class SP
{
    /// <summary>A seat takes part in 开心30s, 大吉大利 and 恭喜发财 when its total bet over the points per coin exceeds this.</summary>
    public const int 大额门槛 = 200;

    /// <summary>The most train stops a show takes: the stop grids are block entries 3 to 19.</summary>
    public const int 火车最多站 = 块长 - 3;

    /// <summary>开火车's stop count must be at most this.</summary>
    public const int 火车站数上限 = 10000;

    /// <summary>Each seat's total bet over the points per coin (integer division; 0 for 0 points per coin).</summary>
    private static long[] 每座币数(int[,] bets)
    {
        var perCoin = 数据库读写.Instance.读取参数()[0];
        var coins = new long[座位数];
        for (var s = 0; s < 座位数; s++)
        {
            long sum = 0;
            for (var g = 0; g < 格子数; g++) sum += bets[s, g];
            coins[s] = perCoin == 0 ? 0 : sum / perCoin;
        }
        return coins;
    }

    /// <summary>The seats whose total bet over the points per coin exceeds 200.</summary>
    public static bool[] 大额座位(int[,] bets) => [.. 每座币数(bets).Select(c => c > 大额门槛)];

    /// <summary>The seats that take part by the big-bettor rule; false without a bet or without such a seat.</summary>
    private static bool 有大额座位(out bool[] taking)
    {
        var anyBet = 读下注(out var bets);
        taking = 大额座位(bets);
        return anyBet && taking.Any(t => t);
    }

    /// <summary>
    /// The opening of a show (6 s): its music and announcer line (naming <paramref name="grid"/> where the code
    /// needs it), <paramref name="effect"/> on, and its intro panel shown for the 6 s.
    /// </summary>
    private static IEnumerator 开场(int[] SpecialPrize, SceneObject? effect, SceneObject? intro, int grid = 0)
    {
        音乐(true, SpecialPrize);
        播报(SpecialPrize, grid);
        显示(effect, true);
        显示(intro, true);
        yield return Wait.Seconds(6);
        显示(intro, false);
    }

    /// <summary>"恭喜", then "P{seat + 1}   " for each marked seat, with a line break after every <paramref name="perLine"/> names (none: no breaks).</summary>
    private static StringBuilder 名单(bool[] seats, int perLine)
    {
        var text = new StringBuilder("恭喜");
        var named = 0;
        for (var s = 0; s < seats.Length; s++)
        {
            if (!seats[s]) continue;
            text.Append(F("P{0}   ", s + 1));
            if (perLine > 0 && ++named % perLine == 0) text.Append('\n');
        }
        return text;
    }

    // ---- code 7 -----------------------------------------------------------------------------------

    /// <summary>The train: the wheel turns to each stop in turn and each stop pays (14 s plus the stops).</summary>
    public IEnumerator 开火车(int[] SpecialPrize, int grid)
    {
        if (!读下注(out var bets) || SpecialPrize[2] > 火车站数上限)
        {
            无演出();
            yield break;
        }
        var stops = Math.Clamp(SpecialPrize[2], 0, 火车最多站);
        读倍率();
        数据库读写.Instance.写入游戏记录(grid, bets, new int[格子数], SpecialPrize);
        录单闪(true);
        yield return 开场(SpecialPrize, null, 子(7, 0, 0), grid);
        var train = 特效子(9);
        显示(train, true);
        var carriages = 子(train, 0, 0, 0);
        for (var c = 0; c < 图标行数; c++) 显示(子(carriages, c), false);
        for (var c = 0; c < stops; c++) 显示(子(carriages, c), true);
        var icons = new List<SceneObject?>();
        for (var i = 0; i < stops; i++)
        {
            var stop = SpecialPrize[3 + i];
            if (转盘.Instance is { IsDestroyed: false } wheel) yield return wheel.Run(wheel.旋转到奖品(stop, SpecialPrize[1], 子(7)));
            显示(子(carriages, stops - 1 - i), false);
            var icon = i < 图标行数 ? 子(15, i, stop) : null;
            显示(icon, true);
            icons.Add(icon);
        }
        横幅("", true);
        yield return Wait.Seconds(8);
        横幅("", false);
        foreach (var icon in icons) 显示(icon, false);
        显示(train, false);
        音乐(false, SpecialPrize);
        收尾();
    }

    // ---- the carried specials 8, 9, 10 and 12 -----------------------------------------------------

    /// <summary>开心30s for the next round, for the seats that bet more than 200 coins (13 s).</summary>
    public IEnumerator 开心30s(int[] SpecialPrize)
    {
        var anyBet = 读下注(out var bets);
        押分版控制.Instance?.清空得分押分();
        if (!anyBet)
        {
            音乐管理.Instance?.开始背景音乐();
            yield break;
        }
        var taking = 大额座位(bets);
        if (!taking.Any(t => t))
        {
            无演出();
            yield break;
        }
        音乐(true, SpecialPrize);
        播报(SpecialPrize);
        显示(特效子(16), true);
        yield return Wait.Seconds(5);
        显示(子(8), true);
        横幅(开心30s文字(taking), true);
        yield return Wait.Seconds(8);
        横幅("", false);
        玩家互动.Instance?.开始开心30s(taking);
        开心30sb = true;
    }

    public static string 开心30s文字(bool[] seats) => 名单(seats, 0).Append("\n中开心30s！\n").ToString();

    /// <summary>The next draw is one of two animals, their odds multiplied, for the seats that bet more than 200 coins (16 s).</summary>
    public IEnumerator 大吉大利(int[] SpecialPrize)
    {
        if (!有大额座位(out var taking))
        {
            无演出();
            yield break;
        }
        yield return 开场(SpecialPrize, 特效子(6), 子(9, 0, 0, 0));
        显示(特效子(6), false);
        var multiplier = SpecialPrize[1];
        int first = SpecialPrize[2], second = SpecialPrize[3];
        大吉大利倍数 = multiplier;
        大吉大利动物 = [first, second];
        横幅(大吉大利文字(taking, multiplier), true);
        var icons = new List<SceneObject?>();
        for (var k = 0; k < 3; k++)
        {
            icons.Add(子(15, k, first * 3 + k));
            icons.Add(子(15, 3 + k, second * 3 + k));
        }
        foreach (var icon in icons) 显示(icon, true);
        yield return Wait.Seconds(10);
        foreach (var icon in icons) 显示(icon, false);
        横幅("", false);
        大吉大利TF = true;
        玩家互动.Instance?.开始特殊限压(taking, 0);
        foreach (var row in new[] { 子(9, 1), 子(9, 2) })
        {
            显示(row, true);
            显示(子(row, first), true);
            显示(子(row, second), true);
        }
        设高度(子(子(9, 1), first), 0);
        设高度(子(子(9, 1), second), -60);
        倒计时.Instance?.SetBool(true, [multiplier, first, second], false);
        押分版控制.Instance?.清空得分押分();
    }

    public static string 大吉大利文字(bool[] seats, int multiplier) =>
        名单(seats, 7).Append(F("中大吉大利！\n必开其中之一，倍数翻{0}倍", multiplier)).ToString();

    /// <summary>The next draw is a lion, for the seats that bet more than 200 coins (16 s).</summary>
    public IEnumerator 恭喜发财(int[] SpecialPrize)
    {
        if (!有大额座位(out var taking))
        {
            无演出();
            yield break;
        }
        yield return 开场(SpecialPrize, 特效子(12), 子(10, 0, 0, 0));
        横幅(名单(taking, 7).Append("必开狮子，玩家猜颜色").ToString(), true);
        玩家互动.Instance?.开始特殊限压(taking, 1);
        yield return Wait.Seconds(10);
        横幅("", false);
        显示(特效子(12), false);
        恭喜发财TF = true;
        显示(子(10, 1), true);
        显示(子(10, 2), true);
        押分版控制.Instance?.清空得分押分();
    }

    /// <summary>Every odds of the next round 100, six grids and 2000 points a seat (16 s).</summary>
    public IEnumerator 一本万利(int[] SpecialPrize)
    {
        var anyBet = 读下注(out var bets);
        if (!anyBet || !每座币数(bets).Any(c => c > 0))
        {
            无演出();
            yield break;
        }
        var perCoin = 数据库读写.Instance.读取参数()[0];
        音乐管理.Instance?.特殊奖项音乐TF2(true, [13], 0);
        yield return 开场(SpecialPrize, 特效子(15), 子(12, 0, 0, 0));
        横幅(一本万利文字(perCoin), true);
        玩家互动.Instance?.开始特殊限压([.. Enumerable.Repeat(true, 座位数)], 2);
        yield return Wait.Seconds(10);
        横幅("", false);
        一本万利TF = true;
        显示(特效子(15), false);
        显示(子(12, 1), true);
        倒计时.Instance?.SetBool(false, null, true);
        押分版控制.Instance?.清空得分押分();
        音乐(false, SpecialPrize);
    }

    public static string 一本万利文字(int perCoin) => F("限压6门，限压{0},中奖获得100倍！", perCoin * 大额门槛);

    // ---- codes 11 and 13 --------------------------------------------------------------------------

    /// <summary>Every seat that bet gains its total times entry 1; the board shows the multiplier (14 s).</summary>
    public IEnumerator 通通有奖(int[] SpecialPrize)
    {
        if (!读下注(out var bets))
        {
            无演出();
            yield break;
        }
        var odds = 读倍率();
        var taking = new bool[座位数];
        for (var s = 0; s < 座位数; s++) taking[s] = 押了任意(bets, s);
        int[] people = [.. Enumerable.Range(0, 座位数).Where(s => taking[s])];
        yield return 开场(SpecialPrize, 特效子(13), 子(11, 0, 0));
        var multiplier = SpecialPrize[1];
        押分版控制.Instance?.s更新倍率(multiplier);
        结算.Instance?.通通有奖结算(bets, odds, taking, multiplier);
        yield return 横幅闪(F("恭喜所有玩家所有动物多中{0}倍！", multiplier), 全部格子, people);
        显示(特效子(13), false);
        音乐(false, SpecialPrize);
    }

    /// <summary>The winning grid pays the multiplier of entry 1 in place of its odds (14 s).</summary>
    public IEnumerator 半壁江山(int[] SpecialPrize, int[] res)
    {
        if (!读下注(out _))
        {
            无演出();
            yield break;
        }
        var multiplier = SpecialPrize[1];
        音乐(true, SpecialPrize);
        播报(SpecialPrize);
        显示(特效子(0), true);
        var panel = 子(13);
        显示(panel, true);
        yield return 半壁江山倍数(multiplier);
        押分版控制.Instance?.半壁倍率(multiplier);
        结算.Instance?.结算分数(res);
        yield return Wait.Seconds(4);
        显示(panel, false);
        横幅(F("恭喜中半壁江山，押中得{0}倍！", multiplier), true);
        yield return Wait.Seconds(4);
        横幅("", false);
        显示(特效子(0), false);
    }

    /// <summary>The three 半壁江山 digits roll, then stop 2 s apart, units first (6 s).</summary>
    public IEnumerator 半壁江山倍数(int 倍数)
    {
        Array.Fill(BB, true);
        yield return Wait.Seconds(2);
        写(子(BBJS, 3), Digit(倍数 % 10));
        BB[2] = false;
        yield return Wait.Seconds(2);
        写(子(BBJS, 2), Digit(倍数 / 10 % 10));
        BB[1] = false;
        yield return Wait.Seconds(2);
        写(子(BBJS, 1), (倍数 / 100).ToString(CultureInfo.InvariantCulture));
        BB[0] = false;
    }

    private static string Digit(int d) => DigitStr[Math.Abs(d) % 10];
}
