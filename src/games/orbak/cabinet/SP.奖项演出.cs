using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// The shows of special codes 0 to 6: 黄金万两, 幸运JP, 动物同中, 颜色同中, 大满贯, 幸运大满贯 and 幸运彩金. Each
/// tests the board's bets, plays its panels, effects, music, texts and flashes with fixed waits, has the
/// settlement add the special's points to the seats' texts, and hides what it showed. A show whose test
/// fails clears the board and restarts the background music.
/// </summary>
public sealed partial class SP
{
    /// <summary>黄金万两's energy must stay below this; 幸运JP's multipliers at most this; 幸运彩金's amount at most this.</summary>
    public const int 黄金万两上限 = 320001, 幸运JP倍数上限 = 9, 幸运彩金上限 = 10000;

    private static readonly int[] 全部格子 = [.. Enumerable.Range(0, 格子数)];

    // ---- the common steps of the shows ------------------------------------------------------------

    /// <summary>No show: the board's wins and bets cleared, the background music again.</summary>
    private static void 无演出()
    {
        押分版控制.Instance?.清空得分押分();
        音乐管理.Instance?.开始背景音乐();
    }

    /// <summary>The bets of every seat on every grid; true when any is 1 or more.</summary>
    private static bool 读下注(out int[,] bets)
    {
        bets = new int[座位数, 格子数];
        return 开奖.Instance.获取下注表(bets, null);
    }

    private static int[] 读倍率()
    {
        var odds = new int[格子数];
        开奖.Instance.获取倍率表(odds);
        return odds;
    }

    private static void 音乐(bool on, int[] block) => 音乐管理.Instance?.特殊奖项音乐TF(on, block, 0);

    private static void 播报(int[] block, int grid = 0) => 音乐管理.Instance?.播报声音(true, block, grid);

    private static void 闪(int[] grids, int[] seats) => 押分版控制.Instance?.单人StartFlash(grids, seats);

    private static void 停闪(int[] grids, int[] seats) => 押分版控制.Instance?.单人StopFlash(grids, seats);

    private void 横幅(string text, bool on) => 激活文字(text, on, false);

    private static void 录单闪(bool on)
    {
        if (on) 录单.Instance?.StartFlash();
        else 录单.Instance?.StopFlash();
    }

    /// <summary>
    /// The winners' celebration of the 同中 shows (14 s): the record list and the winners' grids flash, and the
    /// banner <paramref name="text"/> stands for the last 8 s.
    /// </summary>
    private IEnumerator 同中庆祝(int[] grids, int[] players, string text)
    {
        录单闪(true);
        闪(grids, players);
        yield return Wait.Seconds(6);
        横幅(text, true);
        yield return Wait.Seconds(8);
        停闪(grids, players);
        横幅("", false);
    }

    /// <summary>A show's closing banner (8 s): <paramref name="text"/> stands while the winners' grids flash.</summary>
    private IEnumerator 横幅闪(string text, int[] grids, int[] seats)
    {
        横幅(text, true);
        闪(grids, seats);
        yield return Wait.Seconds(8);
        停闪(grids, seats);
        横幅("", false);
    }

    /// <summary>The end of a show that flashed the record list: it stops, the background music comes back and the board is cleared.</summary>
    private static void 收尾()
    {
        录单闪(false);
        音乐管理.Instance?.开始背景音乐();
        押分版控制.Instance?.清空得分押分();
    }

    private static bool 是座位(int seat) => seat is >= 0 and < 座位数;

    private static bool 押了(int[,] bets, int seat, int grid) => 是座位(seat) && grid is >= 0 and < 格子数 && bets[seat, grid] > 0;

    private static bool 押了任意(int[,] bets, int seat) => 是座位(seat) && 全部格子.Any(g => bets[seat, g] > 0);

    /// <summary>Each seat once, in seat order, that has a bet on any of <paramref name="grids"/>.</summary>
    private static int[] 押了其中(int[,] bets, IEnumerable<int> grids)
    {
        var list = grids.ToArray();
        return [.. Enumerable.Range(0, 座位数).Where(s => list.Any(g => bets[s, g] > 0))];
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // ---- code 0 -----------------------------------------------------------------------------------

    /// <summary>The energy of entry 2 shared out over the seats in proportion to their bets (13 s).</summary>
    public IEnumerator 黄金万两(int[] SpecialPrize)
    {
        if (!读下注(out var bets) || SpecialPrize[2] >= 黄金万两上限)
        {
            无演出();
            yield break;
        }
        显示(特效子(5), true);
        显示(子(0), true);
        音乐(true, SpecialPrize);
        播报(SpecialPrize);
        var (text, shares) = 黄金万两分配(bets, SpecialPrize[2]);
        yield return Wait.Seconds(5);
        横幅(text, true);
        结算.Instance?.黄金万两结算(shares, SpecialPrize);
        录单闪(true);
        显示(特效子(5), false);
        yield return Wait.Seconds(8);
        横幅("", false);
        显示(子(0), false);
        录单闪(false);
        音乐(false, SpecialPrize);
        押分版控制.Instance?.清空得分押分();
        彩金类.Instance?.彩金开始();
        音乐管理.Instance?.开始背景音乐();
    }

    /// <summary>
    /// 黄金万两's banner text and each seat's share: the floor of its total bet × the energy / all seats'
    /// total, in single precision; seats without a bet get 0 and are not listed.
    /// </summary>
    public static (string Text, int[] Shares) 黄金万两分配(int[,] bets, int energy)
    {
        var totals = new float[座位数];
        var sum = 0f;
        for (var s = 0; s < 座位数; s++)
        {
            for (var g = 0; g < 格子数; g++)
            {
                if (bets[s, g] > 0) totals[s] += bets[s, g];
            }
            sum += totals[s];
        }
        var shares = new int[座位数];
        var text = new StringBuilder(F("所有玩家按押分比例得：{0}点能量！", energy));
        var listed = 0;
        for (var s = 0; s < 座位数; s++)
        {
            if (totals[s] <= 0) continue;
            shares[s] = (int)MathF.Floor(totals[s] * energy / sum);
            text.Append(F("{0}P:{1}", s + 1, shares[s]).PadRight(12));
            if (++listed % 3 == 0) text.Append('\n');
        }
        return (text.ToString(), shares);
    }

    // ---- code 1 -----------------------------------------------------------------------------------

    /// <summary>One or two lucky seats whose win is multiplied (22 s for one, 31 s for two).</summary>
    public IEnumerator 幸运JP(int[] SpecialPrize, int grid)
    {
        if (!读下注(out var bets) || !幸运JP座位(SpecialPrize) || !(押了(bets, SpecialPrize[1], grid) || 押了(bets, SpecialPrize[3], grid)))
        {
            无演出();
            yield break;
        }
        显示(特效子(11), true);
        录单闪(true);
        var text = F("恭喜P{0}中幸运JP！所得赢分翻：{1}倍！\n恭喜P{2}中幸运JP！所得赢分翻：{3}倍！\n",
            SpecialPrize[1] + 1, SpecialPrize[2], SpecialPrize[3] + 1, SpecialPrize[4]);
        音乐(true, SpecialPrize);
        var panel = 子(1, 0, 0);
        显示(panel, true);
        yield return 显示JP(SpecialPrize[2], SpecialPrize[1] + 1);
        显示(panel, false);
        结算.Instance?.幸运JP结算(SpecialPrize[1], SpecialPrize[2]);
        播报(SpecialPrize);
        if (SpecialPrize[3] != SpecialPrize[1])
        {
            显示(panel, true);
            yield return 显示JP(SpecialPrize[4], SpecialPrize[3] + 1);
            显示(panel, false);
            结算.Instance?.幸运JP结算(SpecialPrize[3], SpecialPrize[4]);
            SpecialPrize[1] = SpecialPrize[3];
            SpecialPrize[2] = SpecialPrize[4];
            播报(SpecialPrize);
        }
        int[] lucky = [SpecialPrize[1]];
        闪([-1], lucky);
        yield return Wait.Seconds(5);
        横幅(text, true);
        yield return Wait.Seconds(8);
        横幅("", false);
        显示(特效子(11), false);
        Array.Fill(JPR, true);
        音乐(false, SpecialPrize);
        停闪([-1], lucky);
    }

    /// <summary>
    /// 幸运JP's test of its block: both multipliers at most 9 and a lucky seat 0..7 (a missing one takes the
    /// other's seat and multiplier). The block is put right in place; false means no show.
    /// </summary>
    public static bool 幸运JP座位(int[] b)
    {
        if (b[2] > 幸运JP倍数上限 || b[4] > 幸运JP倍数上限) return false;
        if (!是座位(b[1]) && 是座位(b[3]))
        {
            b[1] = b[3];
            b[2] = b[4];
        }
        if (!是座位(b[3]))
        {
            if (!是座位(b[1])) return false;
            b[3] = b[1];
            b[4] = b[2];
        }
        return true;
    }

    /// <summary>A reveal of the three 幸运JP cells (9 s): "X", then the multiplier digit, "X", and the seat number, each cell stopping.</summary>
    public IEnumerator 显示JP(int 倍数, int player)
    {
        JPR[0] = true;
        JPR[1] = false;
        JPR[2] = true;
        写(子(XYJP, 5), "X");
        yield return Wait.Seconds(3);
        写(子(XYJP, 6), (((倍数 % 10) + 10) % 10).ToString(CultureInfo.InvariantCulture));
        JPR[2] = false;
        yield return Wait.Seconds(2);
        写(子(XYJP, 5), "X");
        JPR[1] = false;
        yield return Wait.Seconds(2);
        写(子(XYJP, 4), player.ToString(CultureInfo.InvariantCulture));
        JPR[0] = false;
        yield return Wait.Seconds(2);
    }

    // ---- codes 2, 3 and 4 -------------------------------------------------------------------------

    /// <summary>Every grid of the winning animal pays for the seats that bet on it (17 s).</summary>
    public IEnumerator 动物同中(int[] SpecialPrize, int grid)
    {
        var anyBet = 读下注(out var bets);
        var animal = grid / 3;
        int[] grids = [animal * 3, animal * 3 + 1, animal * 3 + 2];
        var players = anyBet ? 押了其中(bets, grids.Where(g => g is >= 0 and < 格子数)) : [];
        if (players.Length == 0)
        {
            无演出();
            yield break;
        }
        var odds = 读倍率();
        播报(SpecialPrize, grid);
        yield return Wait.Seconds(3);
        音乐(true, SpecialPrize);
        var panel = 子(2, 0, 0);
        var picture = 子(panel, 1, animal);
        显示(picture, true);
        显示(panel, true);
        结算.Instance?.动物同中结算(bets, odds, players, animal, grid, SpecialPrize);
        yield return 同中庆祝(grids, players, "恭喜中动物同中！\n");
        显示(panel, false);
        显示(picture, false);
        音乐(false, SpecialPrize);
        收尾();
    }

    /// <summary>The colour wheel flickers for 18 s, settles on the winning colour, and every grid of it pays (about 35 s).</summary>
    public IEnumerator 颜色同中(int[] SpecialPrize, int grid)
    {
        var anyBet = 读下注(out var bets);
        var colour = ((grid % 3) + 3) % 3;
        int[] grids = [colour, colour + 3, colour + 6, colour + 9];
        var players = anyBet ? 押了其中(bets, grids) : [];
        if (players.Length == 0)
        {
            无演出();
            yield break;
        }
        var odds = 读倍率();
        音乐(true, SpecialPrize);
        var wheel = 大圆轮 is { IsDestroyed: false } w ? w : null;
        显示(wheel?.Object, true);
        var start = Now;
        while (Now - start < 颜色闪烁秒)
        {
            wheel?.SetInteger(转盘.颜色参数, 全局随机.Next(3));
            yield return Wait.Seconds(0.5);
        }
        wheel?.SetInteger(转盘.颜色参数, colour);
        播报(SpecialPrize, grid);
        yield return Wait.Seconds(3);
        显示(wheel?.Object, false);
        var panel = 子(3, colour, 0, 0);
        显示(panel, true);
        转盘.Instance?.设置灯光颜色(colour + 1);
        结算.Instance?.颜色同中结算(bets, odds, players, colour, grid, SpecialPrize);
        yield return 同中庆祝(grids, players, "恭喜中颜色同中！\n");
        显示(panel, false);
        音乐(false, SpecialPrize);
        转盘.Instance?.设置灯光颜色(0);
        收尾();
    }

    /// <summary>How long 颜色同中's colour wheel flickers, seconds.</summary>
    public const float 颜色闪烁秒 = 18f;

    /// <summary>Every grid pays for every seat that bet (23 s).</summary>
    public IEnumerator 大满贯(int[] SpecialPrize, int grid)
    {
        if (!读下注(out var bets))
        {
            无演出();
            yield break;
        }
        var odds = 读倍率();
        var taking = new bool[座位数];
        var seats = new List<int>();
        for (var s = 0; s < 座位数; s++)
        {
            taking[s] = 押了任意(bets, s);
            if (taking[s]) seats.Add(s);
        }
        int[] people = [.. seats];
        音乐(true, SpecialPrize);
        播报(SpecialPrize, grid);
        var panel = 子(4, 0, 0);
        显示(panel, true);
        显示(特效子(17), true);
        yield return Wait.Seconds(15);
        结算.Instance?.大满贯结算(bets, odds, taking, grid, SpecialPrize);
        录单闪(true);
        yield return 横幅闪("恭喜所有玩家中大满贯！\n", 全部格子, people);
        显示(panel, false);
        显示(特效子(17), false);
        音乐(false, SpecialPrize);
        收尾();
    }

    // ---- codes 5 and 6 ----------------------------------------------------------------------------

    /// <summary>The reels stop on the lucky seat, whose every grid pays (26 s).</summary>
    public IEnumerator 幸运大满贯(int[] SpecialPrize, int grid)
    {
        var seat = SpecialPrize[1];
        if (!读下注(out var bets) || !押了任意(bets, seat))
        {
            无演出();
            yield break;
        }
        var odds = 读倍率();
        yield return 转动滚轮(SpecialPrize);
        yield return Wait.Seconds(5);
        显示(滚轮组件, false);
        显示(特效子(14), true);
        var panel = 子(5, 0, 0);
        显示(panel, true);
        录单闪(true);
        音乐(true, SpecialPrize);
        播报(SpecialPrize, grid);
        var text = F("恭喜P{0}中大满贯！\n", seat + 1);
        yield return Wait.Seconds(5);
        结算.Instance?.幸运大满贯结算(bets, odds, seat, grid);
        yield return 横幅闪(text, 全部格子, [seat]);
        显示(panel, false);
        显示(特效子(14), false);
        音乐(false, SpecialPrize);
    }

    /// <summary>The reels stop on the lucky seat, which gains the amount of entry 2 (32 s).</summary>
    public IEnumerator 幸运彩金(int[] SpecialPrize)
    {
        var seat = SpecialPrize[1];
        var amount = SpecialPrize[2];
        if (!读下注(out var bets) || amount > 幸运彩金上限 || !押了任意(bets, seat))
        {
            无演出();
            yield break;
        }
        var text = F("恭喜P{0}中幸运彩金！P{1}得：{2}点能量！\n", seat + 1, seat + 1, amount);
        yield return 转动滚轮(SpecialPrize);
        yield return Wait.Seconds(5);
        显示(滚轮组件, false);
        录单闪(true);
        显示(特效子(10), true);
        音乐(true, SpecialPrize);
        播报(SpecialPrize);
        var panel = 子(6, 0, 0);
        显示(panel, true);
        yield return 显示彩金(amount);
        结算.Instance?.幸运彩金结算([0, seat, amount]);
        int[] lucky = [seat];
        闪([-1], lucky);
        yield return Wait.Seconds(5);
        横幅(text, true);
        yield return Wait.Seconds(8);
        横幅("", false);
        显示(panel, false);
        彩金类.Instance?.彩金开始();
        显示(特效子(10), false);
        音乐(false, SpecialPrize);
        停闪([-1], lucky);
    }

    /// <summary>The reels shown and stopped on the block's seat and symbol (8 s).</summary>
    private IEnumerator 转动滚轮(int[] SpecialPrize)
    {
        显示(滚轮组件, true);
        if (滚轮.Instance is { IsDestroyed: false } reels) yield return reels.Run(reels.停止滚轮(SpecialPrize));
    }

    /// <summary>The six 幸运彩金 digits roll, then stop one a second from the right, the last with the hundred-thousands (6 s).</summary>
    public IEnumerator 显示彩金(int 金额)
    {
        Array.Fill(R, true);
        yield return Wait.Seconds(1);
        for (var k = 5; k >= 1; k--)
        {
            写(彩金位(k), DigitStr[Math.Abs(金额 / Pow10(5 - k) % 10)]);
            R[k] = false;
            yield return Wait.Seconds(1);
        }
        写(彩金位(0), (金额 / 100000).ToString(CultureInfo.InvariantCulture));
        R[0] = false;
    }
}
