using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's settlement: turns a draw into each seat's win of the round (得分) and total (总分) on the bet
/// board. The server settles every round, so the drawn light's settlement copies the server's win and balance
/// from <see cref="OrbakFeed"/> whenever the feed holds a server settlement, and only without one computes
/// bet × odds. Each special prize that pays extra adds its amount here, unless the server settled (its win
/// already holds the special's part). Only the board's win and total texts
/// change: nothing is sent and nothing is kept between rounds. A scene singleton kept across scenes; the
/// scene controller destroys it with the game scene.
/// </summary>
public sealed class 结算 : CabinetSingleton<结算>
{
    private const int 座位数 = 押分版控制.座位数, 格子数 = 押分版控制.格子数;

    /// <summary>The bet board's odds, bet and function texts, taken one frame after the start.</summary>
    [NonSerialized] public Text?[,]? 倍率, 押分, 功能性按钮;

    protected override void Start() => StartRoutine(取表());

    private IEnumerator 取表()
    {
        yield return null;
        取按钮();
    }

    private void 取按钮()
    {
        if (倍率 is not null && 押分 is not null && 功能性按钮 is not null) return;
        if (押分版控制.Instance is not { IsDestroyed: false } board) return;
        倍率 = board.获取按钮(0);
        押分 = board.获取按钮(1);
        功能性按钮 = board.获取按钮(2);
    }

    /// <summary>
    /// Settles the drawn light <paramref name="res"/>[0]: with a server settlement each seat's win (and balance,
    /// where the settlement covers the seat) come from the feed; without one, each seat gains its bet on the
    /// drawn grid times its odds (100 when res[5] is −12).
    /// </summary>
    public void 结算分数(int[] res)
    {
        取按钮();
        var odds = Odds();
        var bets = Bets(out var sum);
        for (var i = 0; i < 座位数; i++)
        {
            if (OrbakFeed.HasSettle && i < OrbakFeed.SettleWin.Length)
            {
                Write(功能性按钮, i, 1, (int)OrbakFeed.SettleWin[i]);
                if (OrbakFeed.SettleHasSeat[i]) Write(功能性按钮, i, 2, (int)OrbakFeed.SettleCoin[i]);
                continue;
            }
            ArgumentNullException.ThrowIfNull(res);
            var g = res[0];
            if (g is < 0 or >= 格子数) continue;
            var times = res.Length > 5 && res[5] == -12 ? 100 : odds[g];
            Add(i, bets[i, g] * times);
        }
        if (sum != 0) 押分版控制.Instance?.记录总票信息(false);
    }

    /// <summary>黄金万两: every seat gains its amount plus the sum of its twelve bets.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 黄金万两结算(int[] amounts, int[]? SpecialPrize)
    {
        if (服务端结算()) return;
        ArgumentNullException.ThrowIfNull(amounts);
        取按钮();
        var bets = Bets(out _);
        for (var i = 0; i < 座位数 && i < amounts.Length; i++) Add(i, amounts[i] + RowSum(bets, i));
    }

    /// <summary>幸运JP: seat <paramref name="who"/>'s win becomes <paramref name="B"/> times itself, its total rising by the difference.</summary>
    public void 幸运JP结算(int who, int B)
    {
        if (服务端结算()) return;
        取按钮();
        if (who is < 0 or >= 座位数) return;
        var win = Number(功能性按钮, who, 1);
        Write(功能性按钮, who, 1, B * win);
        Write(功能性按钮, who, 2, Number(功能性按钮, who, 2) + (B - 1) * win);
    }

    /// <summary>动物同中: each listed seat gains its bets on the three colours of the animal times their odds.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 动物同中结算(int[,] Bet, int[] O, IEnumerable<int> seats, int animal, int res, int[]? SpecialPrize)
    {
        if (服务端结算()) return;
        取按钮();
        foreach (var s in seats) Add(s, 押中(Bet, O, s, Enumerable.Range(animal * 3, 3)));
    }

    /// <summary>颜色同中: each listed seat gains its bets on the four animals of the colour times their odds.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 颜色同中结算(int[,] Bet, int[] O, IEnumerable<int> seats, int colour, int res, int[]? SpecialPrize)
    {
        if (服务端结算()) return;
        取按钮();
        foreach (var s in seats) Add(s, 押中(Bet, O, s, Enumerable.Range(0, 4).Select(a => colour + 3 * a)));
    }

    /// <summary>大满贯: each marked seat gains all its bets times their odds.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 大满贯结算(int[,] Bet, int[] O, bool[] t, int res, int[]? SpecialPrize)
    {
        if (服务端结算()) return;
        取按钮();
        for (var i = 0; i < 座位数 && i < t.Length; i++)
        {
            if (t[i]) Add(i, 押中(Bet, O, i, Enumerable.Range(0, 格子数)));
        }
    }

    /// <summary>幸运大满贯: seat <paramref name="who"/> gains its bets on the eleven other grids times their odds.</summary>
    public void 幸运大满贯结算(int[,] Bet, int[] O, int who, int res)
    {
        if (服务端结算()) return;
        取按钮();
        if (who is < 0 or >= 座位数) return;
        Add(who, 押中(Bet, O, who, Enumerable.Range(0, 格子数).Where(g => g != res)));
    }

    /// <summary>What seat <paramref name="seat"/> wins on <paramref name="grids"/>: its bet on each times the grid's odds.</summary>
    private static int 押中(int[,] Bet, int[] O, int seat, IEnumerable<int> grids)
    {
        var amount = 0;
        foreach (var g in grids) amount += Bet[seat, g] * O[g];
        return amount;
    }

    /// <summary>幸运彩金: seat <c>SP[1]</c> gains <c>SP[2]</c>.</summary>
    public void 幸运彩金结算(int[] SP)
    {
        if (服务端结算()) return;
        ArgumentNullException.ThrowIfNull(SP);
        取按钮();
        if (SP.Length < 3 || SP[1] is < 0 or >= 座位数) return;
        Add(SP[1], SP[2]);
    }

    /// <summary>One train stop: every seat gains its bet on grid <paramref name="res"/> times seat 0's odds there.</summary>
    public void 送灯结算分数(int res)
    {
        if (服务端结算()) return;
        取按钮();
        if (res is < 0 or >= 格子数) return;
        var odds = Odds();
        var bets = Bets(out _);
        for (var i = 0; i < 座位数; i++) Add(i, odds[res] * bets[i, res]);
        押分版控制.Instance?.记录总票信息(false);
    }

    /// <summary>开心30s: when anyone bet, every seat gets back its stakes on the eleven grids other than <paramref name="res"/>.</summary>
    public void 开心30s结算(int res)
    {
        if (服务端结算()) return;
        取按钮();
        var table = new int[座位数, 格子数];
        if (!开奖.Instance.获取下注表(table, null)) return;
        for (var i = 0; i < 座位数; i++)
        {
            var amount = 0;
            for (var g = 0; g < 格子数; g++)
            {
                if (g != res) amount += table[i, g];
            }
            Add(i, amount);
        }
    }

    /// <summary>通通有奖: each marked seat gains <paramref name="B"/> times the sum of its twelve bets.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 通通有奖结算(int[,] Bet, int[] O, bool[] t, int B)
    {
        if (服务端结算()) return;
        取按钮();
        for (var i = 0; i < 座位数 && i < t.Length; i++)
        {
            if (t[i]) Add(i, B * RowSum(Bet, i));
        }
    }

    /// <summary>
    /// With the server's settlement in the feed, shows it (every seat's win, and the balance where it covers
    /// the seat) and is true: the server's win already holds what a special prize pays, so a special's own
    /// settlement adds nothing on top. False without one.
    /// </summary>
    private bool 服务端结算()
    {
        if (!OrbakFeed.HasSettle) return false;
        取按钮();
        for (var i = 0; i < 座位数 && i < OrbakFeed.SettleWin.Length; i++)
        {
            Write(功能性按钮, i, 1, (int)OrbakFeed.SettleWin[i]);
            if (OrbakFeed.SettleHasSeat[i]) Write(功能性按钮, i, 2, (int)OrbakFeed.SettleCoin[i]);
        }
        return true;
    }

    /// <summary>The odds of seat 0 (every seat shows the same).</summary>
    private int[] Odds()
    {
        var odds = new int[格子数];
        for (var g = 0; g < 格子数; g++) odds[g] = Number(倍率, 0, g);
        return odds;
    }

    private int[,] Bets(out int sum)
    {
        var bets = new int[座位数, 格子数];
        sum = 0;
        for (var i = 0; i < 座位数; i++)
            for (var g = 0; g < 格子数; g++)
            {
                bets[i, g] = Number(押分, i, g);
                sum += bets[i, g];
            }
        return bets;
    }

    private static int RowSum(int[,] table, int row)
    {
        var sum = 0;
        for (var g = 0; g < table.GetLength(1); g++) sum += table[row, g];
        return sum;
    }

    /// <summary>Win and total of a seat both rise by <paramref name="amount"/>.</summary>
    private void Add(int seat, int amount)
    {
        Write(功能性按钮, seat, 1, Number(功能性按钮, seat, 1) + amount);
        Write(功能性按钮, seat, 2, Number(功能性按钮, seat, 2) + amount);
    }

    private static int Number(Text?[,]? grid, int i, int j) =>
        grid is not null && grid[i, j] is { IsDestroyed: false } text ? 倒计时.SpriteTextToNumber(text.Value) : 0;

    private static void Write(Text?[,]? grid, int i, int j, int number)
    {
        if (grid is not null && grid[i, j] is { IsDestroyed: false } text) text.Value = 倒计时.NumberToSpriteText(number);
    }
}
