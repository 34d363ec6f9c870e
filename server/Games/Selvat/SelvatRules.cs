namespace Hall.Server.Games.Selvat;

/// <summary>
/// The rules of the reel slot game. All amounts are coins.
///
/// Rooms 0 to 3 take a bet per line of one to ten steps of 100, 500, 1000 or 5000 coins on 1 to 9 lines;
/// a spin costs bet × lines.
///
/// Reels: each of the 15 cells (row × 5 + column) shows a symbol drawn on its own with the weights of
/// <see cref="SymbolWeights"/>: 0 to 6 are the plain symbols, 7 the wild, 8 the scatter.
///
/// Lines: the first <c>lines</c> of the nine <see cref="PayLines"/> are played. A line pays when its
/// cells from the left show three, four or five of one plain symbol, the wild standing in for any
/// plain symbol; three or more wilds from the left pay as wilds. The line pays the best of these,
/// <see cref="LinePays"/> × the bet per line.
///
/// Full screen: all 15 cells plain symbols 0 to 2 or wilds (kind 0) pay 20 × the total bet; all 3 to 6
/// or wilds (kind 1) 50 ×; all one symbol (kind 2, wilds counted with it) 100 ×, on top of the lines.
///
/// Bonus: three scatters anywhere grant one bonus game, four two, five or more three. A bonus game
/// is a run of turns that goes on until the light stops on one of the four exit cells of the ring
/// of 24, which ends the game with nothing. Any other stop cell has the kind of its symbol; when one
/// of the four inner reels (symbols 0 to 7, drawn evenly) shows that kind, the turn pays the kind's
/// multiple; three alike of the four inner reels pay 20 more, four alike 500 more. One multiple is a
/// tenth of the triggering spin's total bet.
///
/// Double-up: two dice; small is 2 to 6, equals 7, big 8 to 12. A right big or small doubles the
/// stake, a right equals pays six times the stake; a wrong guess loses it.
///
/// The long-run return is about 91% on the reels (71% lines, 20% bonus) and 83% (big, small) or 100%
/// (equals) on the dice.
///
/// Jackpot twin (port name "selvathandsel"): the same rooms, reels, lines, full screens and dice, but a
/// scatter grants nothing: there are no bonus games. One jackpot pool serves every player of the server
/// (<see cref="JackpotOptions"/>): it starts at 1,000,000 coins, takes 10% of every stake (up to
/// 1,000,000,000 coins), and a full-screen spin wins the whole pool, this spin's share included, on top of
/// its lines and its full-screen multiple; the pool then starts again at 1,000,000. The room-entry reply
/// carries the pool ("MosaicGold"), the spin's result the pool after the spin (in place of the bonus
/// games, "Mario"), and every change is pushed (10010, "MosaicGold") to every seated player; the player
/// whose full-screen spin won the pool reads it from the spin's result. The twin's log records carry no
/// bonus games.
/// </summary>
public static class SelvatRules
{
    public const int Rows = 3;
    public const int Columns = 5;
    public const int CellCount = Rows * Columns;
    public const int Wild = 7;
    public const int Scatter = 8;
    public const int SymbolCount = 9;

    /// <summary>Bet step (also the lowest bet per line) and highest bet per line of each room.</summary>
    public static readonly int[] RoomStep = [100, 500, 1000, 5000];
    public static readonly int[] RoomMaxBet = [1000, 5000, 10000, 50000];

    public const int MaxLines = 9;

    public static readonly int[] SymbolWeights = [20, 18, 15, 12, 10, 8, 6, 7, 4];

    /// <summary>The row of each column, per pay line; the line id is the index.</summary>
    public static readonly int[][] PayLines =
    [
        [1, 1, 1, 1, 1],
        [0, 0, 0, 0, 0],
        [2, 2, 2, 2, 2],
        [0, 1, 2, 1, 0],
        [2, 1, 0, 1, 2],
        [0, 0, 1, 2, 2],
        [2, 2, 1, 0, 0],
        [1, 0, 0, 0, 1],
        [1, 2, 2, 2, 1],
    ];

    /// <summary>Multiples of the bet per line for three, four and five alike, per symbol 0 to 7.</summary>
    public static readonly int[][] LinePays =
    [
        [4, 10, 25],
        [5, 12, 30],
        [6, 15, 40],
        [8, 25, 60],
        [12, 40, 100],
        [20, 60, 200],
        [30, 100, 400],
        [50, 250, 1000],
    ];

    /// <summary>Multiples of the total bet of the full-screen kinds 0, 1 and 2.</summary>
    public static readonly int[] FullPays = [20, 50, 100];

    /// <summary>Bonus games for 3, 4 and 5 or more scatters.</summary>
    public static readonly int[] BonusGames = [1, 2, 3];

    /// <summary>The kind of each of the 24 ring cells; <see cref="Exit"/> marks the exit cells.</summary>
    public static readonly int[] RingKinds = BuildRing();

    public const int Exit = 8;
    public const int RingCells = 24;
    public const int InnerReels = 4;
    public const int InnerSymbols = 8;

    /// <summary>Multiples of a matched ring kind 0 to 7.</summary>
    public static readonly int[] RingPays = [2, 5, 10, 20, 50, 70, 100, 200];

    /// <summary>Multiples of three and of four alike on the inner reels.</summary>
    public static readonly int[] InnerPays = [20, 500];

    /// <summary>A bonus multiple is the triggering total bet divided by this.</summary>
    public const int BonusUnitDivisor = 10;

    public const int SmallGuess = -1;
    public const int EqualGuess = 0;
    public const int BigGuess = 1;

    private static int[] BuildRing()
    {
        // the ring's cells per kind, as the bonus screen's art places them
        int[][] cellsByKind =
        [
            [1, 7, 12, 18], [6, 17, 23], [2, 11, 19], [5, 13, 22], [10, 16], [4, 14], [8, 20], [0], [3, 9, 15, 21],
        ];
        var ring = new int[RingCells];
        for (var kind = 0; kind < cellsByKind.Length; kind++)
        {
            foreach (var cell in cellsByKind[kind])
            {
                ring[cell] = kind;
            }
        }
        return ring;
    }

    public static bool IsRoom(int level) => level >= 0 && level < RoomStep.Length;

    public static bool IsBet(int level, int bet) =>
        IsRoom(level) && bet >= RoomStep[level] && bet <= RoomMaxBet[level] && bet % RoomStep[level] == 0;

    public static bool IsLines(int lines) => lines is >= 1 and <= MaxLines;

    /// <summary>Draws the 15 cells of a spin.</summary>
    public static int[] DrawGrid(Random random)
    {
        var total = SymbolWeights.Sum();
        var grid = new int[CellCount];
        for (var cell = 0; cell < CellCount; cell++)
        {
            var pick = random.Next(total);
            var symbol = 0;
            while (pick >= SymbolWeights[symbol])
            {
                pick -= SymbolWeights[symbol];
                symbol++;
            }
            grid[cell] = symbol;
        }
        return grid;
    }

    /// <summary>A grid of plain symbols 0 to 2 only: a full screen of kind 0 (or 2 when they are all one symbol).</summary>
    public static int[] DrawFullGrid(Random random)
    {
        var grid = new int[CellCount];
        for (var cell = 0; cell < CellCount; cell++)
        {
            grid[cell] = random.Next(3);
        }
        return grid;
    }

    /// <summary>The cell of a pay line in a column.</summary>
    public static int CellOf(int line, int column) => PayLines[line][column] * Columns + column;

    /// <summary>
    /// What a grid pays with the bet per line on the first <paramref name="lines"/> pay lines; without
    /// <paramref name="bonus"/> (the jackpot twin) scatters grant no bonus games.
    /// </summary>
    public static SpinResult Evaluate(int[] grid, int bet, int lines, bool bonus = true)
    {
        if (grid.Length != CellCount)
        {
            throw new ArgumentException("a grid has 15 cells", nameof(grid));
        }
        var wins = new List<LineWin>();
        long score = 0;
        for (var line = 0; line < lines; line++)
        {
            if (EvaluateLine(grid, line) is { } win)
            {
                wins.Add(win);
                score += (long)win.Multiple * bet;
            }
        }
        var full = FullKind(grid);
        if (full >= 0)
        {
            score += (long)FullPays[full] * bet * lines;
        }
        var scatters = grid.Count(s => s == Scatter);
        var games = !bonus || scatters < 3 ? 0 : BonusGames[Math.Min(scatters, 5) - 3];
        return new SpinResult(grid, wins, checked((int)score), full, games);
    }

    private static LineWin? EvaluateLine(int[] grid, int line)
    {
        var best = 0;
        var bestLength = 0;
        for (var symbol = 0; symbol <= Wild; symbol++)
        {
            var length = 0;
            while (length < Columns && (grid[CellOf(line, length)] == symbol
                || (symbol != Wild && grid[CellOf(line, length)] == Wild)))
            {
                length++;
            }
            if (length >= 3 && LinePays[symbol][length - 3] > best)
            {
                best = LinePays[symbol][length - 3];
                bestLength = length;
            }
        }
        if (best == 0)
        {
            return null;
        }
        var cells = Enumerable.Range(0, bestLength).Select(column => CellOf(line, column)).ToArray();
        return new LineWin(line, cells, best);
    }

    /// <summary>The full-screen kind of a grid, or -1.</summary>
    public static int FullKind(int[] grid)
    {
        var plain = grid.Where(s => s != Wild).Distinct().ToList();
        if (plain.Any(s => s == Scatter))
        {
            return -1;
        }
        if (plain.Count <= 1)
        {
            return 2;
        }
        if (plain.All(s => s <= 2))
        {
            return 0;
        }
        return plain.All(s => s is >= 3 and <= 6) ? 1 : -1;
    }

    /// <summary>One turn of a bonus game for a triggering spin of <paramref name="totalBet"/> coins.</summary>
    public static BonusTurn PlayBonusTurn(Random random, long totalBet)
    {
        var inner = new int[InnerReels];
        for (var i = 0; i < inner.Length; i++)
        {
            inner[i] = random.Next(InnerSymbols);
        }
        return EvaluateBonusTurn(inner, random.Next(RingCells), totalBet);
    }

    public static BonusTurn EvaluateBonusTurn(int[] inner, int stopCell, long totalBet)
    {
        var kind = RingKinds[stopCell];
        if (kind == Exit)
        {
            return new BonusTurn(inner, stopCell, true, 0, null);
        }
        var multiple = inner.Contains(kind) ? RingPays[kind] : 0;
        LineWin? alike = null;
        var most = inner.GroupBy(s => s).MaxBy(g => g.Count())!;
        if (most.Count() >= 3)
        {
            var cells = Enumerable.Range(0, inner.Length).Where(i => inner[i] == most.Key).ToArray();
            var pay = InnerPays[most.Count() - 3];
            alike = new LineWin(0, cells, pay);
            multiple += pay;
        }
        return new BonusTurn(inner, stopCell, false, checked((int)(multiple * totalBet / BonusUnitDivisor)), alike);
    }

    /// <summary>Whether a guess is right for a dice sum.</summary>
    public static bool IsRight(int size, int sum) => size switch
    {
        SmallGuess => sum <= 6,
        BigGuess => sum >= 8,
        _ => sum == 7,
    };

    /// <summary>What a right guess pays back in all, the stake included.</summary>
    public static int PayBackMultiple(int size) => size == EqualGuess ? 6 : 2;
}

/// <summary>A winning pay line: its id, the cells of its win and its multiple.</summary>
public sealed record LineWin(int Id, int[] Cells, int Multiple);

/// <summary>What a spin shows and pays.</summary>
public sealed record SpinResult(int[] Grid, IReadOnlyList<LineWin> Lines, int Score, int Full, int BonusGames);

/// <summary>One turn of a bonus game: inner reels, stop cell, whether it ended the game, and its win.</summary>
public sealed record BonusTurn(int[] Inner, int StopCell, bool IsOver, int Score, LineWin? Alike);
