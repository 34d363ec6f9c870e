namespace Hall.Server.Games.Orbak;

/// <summary>
/// The rules of the animal-wheel game, apart from its server: the twelve grids and their odds, the draw, the
/// special prizes with their blocks, and what each seat is paid.
///
/// Grids: grid g = animal × 3 + colour, animal 0 lion, 1 panda, 2 monkey, 3 rabbit, colour 0 red, 1 green,
/// 2 yellow. Odds lion 35, panda 17, monkey 10, rabbit 6 on every colour. The draw picks a grid with a weight
/// proportional to 1 / odds (every grid returns about 94 % of what is staked on it).
///
/// The draw record: 50 entries, -1 where empty; entry 0 the winning grid, entries 5 to 24 the special-prize
/// block: block entry 0 (record entry 5) the code or -1 for none, block entries 1 onward its parameters.
/// Parameters and what each seat wins (win = points paid back, bet[g] × odds[g] for a plain hit):
/// <list type="table">
/// <item>-1 none: the hit on the winning grid.</item>
/// <item>0 黄金万两 (entry 2 = energy): each seat that bet gets its stakes back plus its share of the energy,
/// floor(its total × energy / the desk's total); no hit is paid (the wheel does not turn).</item>
/// <item>1 幸运JP (entries 1, 3 = lucky seats, 2, 4 = their multipliers): the hit, multiplied for a lucky seat.</item>
/// <item>2 动物同中: every grid of the winning animal pays. 3 颜色同中: every grid of the winning colour pays.
/// 4 大满贯: every grid pays.</item>
/// <item>5 幸运大满贯 (entry 1 = lucky seat): the hit; the lucky seat's other eleven grids pay too.</item>
/// <item>6 幸运彩金 (entry 1 = lucky seat, 2 = amount): the hit; the lucky seat, when it bet, gets the amount.</item>
/// <item>7 开火车 (entry 2 = stops, entries 3 onward = their grids, the first the winning grid): every stop pays.</item>
/// <item>11 通通有奖 (entry 1 = multiplier): the hit plus, for a seat that bet, multiplier × its total.</item>
/// <item>13 半壁江山 (entry 1 = multiplier): the winning grid pays the multiplier in place of its odds.</item>
/// <item>8 开心30s, 9 大吉大利 (entry 1 = multiplier, 2 and 3 = two animals), 10 恭喜发财, 12 一本万利: the hit;
/// their effect is carried into the next round: 8 gives the seats whose total bet this round exceeds 200
/// cabinet coins (2010 points) back their stakes on the losing grids of the next round; 9 makes the next draw
/// one of the two animals with their odds multiplied; 10 makes the next draw a lion; 12 makes every odds of the
/// next round 100 and limits each seat to 6 grids and 2000 points. A round that finishes a carried special
/// carries no special of its own.</item>
/// </list>
/// </summary>
internal static class OrbakRules
{
    public const int GridCount = 12;
    public const int SeatCount = 8;
    public const int ResLength = 50;
    public const int BlockStart = 5;
    public const int BlockLength = 20;
    public const int NoSpecial = -1;
    public const int LastSpecial = 13;

    public const int GoldShare = 0, LuckyJp = 1, SameAnimal = 2, SameColour = 3, GrandSlam = 4, LuckyGrandSlam = 5,
        LuckyJackpot = 6, Train = 7, Happy30 = 8, LuckyPair = 9, Fortune = 10, AllWin = 11, HundredFold = 12, HalfRealm = 13;

    /// <summary>A grid that no light of the wheel carries.</summary>
    public const int NoGrid = GridCount;

    /// <summary>The chip steps a seat can choose.</summary>
    public static readonly long[] ChipSteps = [10, 20, 50, 100, 200, 500];

    /// <summary>Odds by grid.</summary>
    public static readonly int[] BaseOdds = [35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6];

    /// <summary>Draw weights by grid: 3570 / odds (3570 = 35 × 17 × 6 is a multiple of every odds).</summary>
    private static readonly int[] Weights = [.. BaseOdds.Select(o => 3570 / o)];

    /// <summary>The cabinet's points per coin: a seat takes part in 开心30s when its total bet / 10 exceeds 200.</summary>
    private const long CabinetPointsPerCoin = 10, HappyThreshold = 200;

    public const int HundredFoldOdds = 100, HundredFoldGrids = 6;
    public const long HundredFoldTotal = 2000;

    /// <summary>Specials whose effect reaches into the next round.</summary>
    public static bool IsCarried(int code) => code is Happy30 or LuckyPair or Fortune or HundredFold;

    /// <summary>Specials the wheel does not turn for when a seat of the desk has bet.</summary>
    public static bool IsNoSpin(int code) => code is GoldShare or SameAnimal or SameColour or GrandSlam or Train;

    public static bool QualifiesForHappy30(long totalBet) => totalBet / CabinetPointsPerCoin > HappyThreshold;

    /// <summary>The odds of a round under the special carried from the round before (none for plain odds).</summary>
    public static int[] OddsOf(OrbakCarry? carry) => carry switch
    {
        { Code: LuckyPair } pair => [.. BaseOdds.Select((o, g) => pair.HasAnimal(g / 3) ? o * pair.Multiplier : o)],
        { Code: HundredFold } => [.. BaseOdds.Select(_ => HundredFoldOdds)],
        _ => [.. BaseOdds],
    };

    /// <summary>
    /// The round's odds are set on the client's board by the carried special's own show (大吉大利 multiplies the
    /// two animals' odds, 一本万利 makes every odds 100), applied to the odds the board holds from the round before.
    /// </summary>
    public static bool BoardSetsOdds(OrbakCarry? carry) => carry is { Code: LuckyPair or HundredFold };

    /// <summary>The grids the draw of a round may pick under the carried special.</summary>
    public static int[] AllowedGrids(OrbakCarry? carry) => carry switch
    {
        { Code: LuckyPair } pair => [.. Enumerable.Range(0, GridCount).Where(g => pair.HasAnimal(g / 3))],
        { Code: Fortune } => [0, 1, 2],
        _ => [.. Enumerable.Range(0, GridCount)],
    };

    /// <summary>A grid of <paramref name="allowed"/>, weighted by 1 / odds.</summary>
    public static int DrawGrid(Random random, IReadOnlyList<int> allowed)
    {
        var pick = random.Next(allowed.Sum(g => Weights[g]));
        foreach (var grid in allowed)
        {
            pick -= Weights[grid];
            if (pick < 0)
            {
                return grid;
            }
        }
        return allowed[^1];
    }

    /// <summary>The special-prize block of a code for a round won by <paramref name="grid"/>; -1 where unused.</summary>
    public static int[] Block(Random random, int code, int grid)
    {
        var block = Enumerable.Repeat(-1, BlockLength).ToArray();
        block[0] = code;
        switch (code)
        {
            case GoldShare:
                block[2] = 100 * random.Next(10, 101);
                break;
            case LuckyJp:
                block[1] = random.Next(SeatCount);
                block[2] = random.Next(2, 10);
                block[3] = random.Next(SeatCount);
                block[4] = random.Next(2, 10);
                break;
            case LuckyGrandSlam:
                block[1] = random.Next(SeatCount);
                break;
            case LuckyJackpot:
                block[1] = random.Next(SeatCount);
                block[2] = 100 * random.Next(1, 101);
                break;
            case Train:
                var stops = new List<int> { grid };
                var count = random.Next(3, 7);
                while (stops.Count < count)
                {
                    var next = random.Next(GridCount);
                    if (!stops.Contains(next))
                    {
                        stops.Add(next);
                    }
                }
                block[1] = 0;
                block[2] = stops.Count;
                for (var i = 0; i < stops.Count; i++)
                {
                    block[3 + i] = stops[i];
                }
                break;
            case LuckyPair:
                block[1] = random.Next(2, 6);
                block[2] = random.Next(4);
                block[3] = (block[2] + random.Next(1, 4)) % 4;
                break;
            case AllWin:
                block[1] = random.Next(1, 4);
                break;
            case HalfRealm:
                block[1] = random.Next(10, 100);
                break;
        }
        return block;
    }

    /// <summary>The draw record of a winning grid and a special-prize block (none for no special).</summary>
    public static int[] Res(int grid, int[]? block)
    {
        var res = Enumerable.Repeat(-1, ResLength).ToArray();
        res[0] = grid;
        if (block is not null)
        {
            Array.Copy(block, 0, res, BlockStart, BlockLength);
        }
        return res;
    }

    /// <summary>
    /// What a seat wins in a round: <paramref name="bets"/> by grid, <paramref name="odds"/> the round's odds,
    /// <paramref name="deskTotal"/> what every seat of the desk staked together.
    /// </summary>
    public static long Win(int grid, int[] block, int[] odds, long[] bets, int seat, long deskTotal)
    {
        long Hit(int g) => g is >= 0 and < GridCount ? bets[g] * odds[g] : 0;
        long Sum(Func<int, bool> which) => Enumerable.Range(0, GridCount).Where(which).Sum(Hit);
        var total = bets.Sum();
        return block[0] switch
        {
            GoldShare => total > 0 && deskTotal > 0 ? total + (total * block[2] / deskTotal) : 0,
            LuckyJp => Hit(grid) * (seat == block[1] ? block[2] : seat == block[3] ? block[4] : 1),
            SameAnimal => grid < GridCount ? Sum(g => g / 3 == grid / 3) : 0,
            SameColour => grid < GridCount ? Sum(g => g % 3 == grid % 3) : 0,
            GrandSlam => Sum(_ => true),
            LuckyGrandSlam => seat == block[1] ? Sum(_ => true) : Hit(grid),
            LuckyJackpot => Hit(grid) + (seat == block[1] && total > 0 ? block[2] : 0),
            Train => Enumerable.Range(3, Math.Max(block[2], 0)).Sum(i => Hit(block[i])),
            AllWin => Hit(grid) + (total > 0 ? block[1] * total : 0),
            HalfRealm => grid is >= 0 and < GridCount ? bets[grid] * block[1] : 0,
            _ => Hit(grid),
        };
    }

    /// <summary>The stakes a seat lost in a round won by <paramref name="grid"/>: what 开心30s gives back.</summary>
    public static long LosingStakes(long[] bets, int grid) =>
        Enumerable.Range(0, GridCount).Where(g => g != grid).Sum(g => bets[g]);
}
