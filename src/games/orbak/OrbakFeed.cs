using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// What the game server last told the client, kept for the whole process: the cabinet core reads it as the
/// machine's own draw source, parameter files and records. Leaving and re-entering the game keeps every value
/// until new messages replace it.
/// </summary>
public static class OrbakFeed
{
    /// <summary>Entries of a draw record.</summary>
    public const int ResLength = 50;

    /// <summary>Rows of the record sheet, row 0 the newest result.</summary>
    public const int RoadRows = 10;

    /// <summary>Columns of a record-sheet row: the winning grid, then entries 5 to 18 of its draw record.</summary>
    public const int RoadColumns = 15;

    /// <summary>The first draw-record entry copied into a record-sheet row (column 1).</summary>
    private const int RoadResFirst = 5;

    /// <summary>
    /// The current draw record: entry 0 the winning grid, entry 5 the special-prize code (-1 none), entry 6
    /// its parameter, entries 5 to 24 the special-prize block.
    /// </summary>
    public static int[] CurrentRes = NewRes();

    /// <summary>The cabinet's own odds by grid, used by the special-prize shows.</summary>
    public static int[] Odds = { 35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6 };

    public static long Jackpot = 8888;

    /// <summary>The room's coin rate: hall coins per 10000 room points.</summary>
    public static long CoinRate = 10;

    public static int LastGrid = -1;

    public static int State;

    /// <summary>A server settlement is held: set by each settlement, cleared when a draw of another round begins.</summary>
    public static bool HasSettle;

    /// <summary>The last settlement's win by panel slot (1 the own seat, 0 the partner seat).</summary>
    public static long[] SettleWin = new long[8];

    /// <summary>The last settlement's balances by panel slot; only slots the settlement covered are overwritten.</summary>
    public static long[] SettleCoin = new long[8];

    /// <summary>Which panel slots the last settlement covered.</summary>
    public static bool[] SettleHasSeat = new bool[8];

    public static long SettleRoundNo = -1;

    /// <summary>The record sheet of the last ten results, row 0 the newest; -1 where empty.</summary>
    public static int[,] Road = NewRoad();

    /// <summary>
    /// A draw of round <paramref name="roundNo"/> (none when the draw did not say) begins: a settlement the feed
    /// holds from another round, such as one of an earlier visit, is dropped, so that the draw is settled with
    /// its own round's settlement when one arrives and otherwise with none.
    /// </summary>
    public static void DrawBegins(long? roundNo)
    {
        if (HasSettle && roundNo is { } round && round == SettleRoundNo) return;
        HasSettle = false;
        Array.Clear(SettleWin);
        Array.Clear(SettleCoin);
        Array.Clear(SettleHasSeat);
    }

    /// <summary>A new draw record, every entry -1.</summary>
    public static int[] NewRes()
    {
        var res = new int[ResLength];
        Array.Fill(res, -1);
        return res;
    }

    /// <summary>A new record sheet, every cell -1.</summary>
    public static int[,] NewRoad()
    {
        var road = new int[RoadRows, RoadColumns];
        Fill(road);
        return road;
    }

    /// <summary>Empties every cell of the record sheet.</summary>
    public static void ClearRoad() => Fill(Road);

    /// <summary>
    /// Puts a result at the top of the record sheet, moving the others down and dropping the oldest; its row
    /// holds the grid and entries 5 to 18 of the draw record (-1 for each entry the record lacks). A negative
    /// grid changes nothing.
    /// </summary>
    public static void PushRoad(int grid, int[]? res)
    {
        if (grid < 0) return;
        var road = Road;
        for (var row = RoadRows - 1; row > 0; row--)
            for (var col = 0; col < RoadColumns; col++)
                road[row, col] = road[row - 1, col];
        road[0, 0] = grid;
        for (var col = 1; col < RoadColumns; col++)
        {
            var entry = RoadResFirst + col - 1;
            road[0, col] = res is not null && entry < res.Length ? res[entry] : -1;
        }
    }

    /// <summary>
    /// Replaces the record sheet with the records reply: the last ten of <c>roads</c>, the last one in row 0,
    /// each row holding only its <c>grid</c> (-1 when absent). Returns false, changing nothing, when the reply
    /// has no <c>roads</c> list; a grid that is no 32-bit number fails, changing nothing.
    /// </summary>
    public static bool LoadRoads(JObject reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (reply["roads"] is not JArray roads) return false;
        // every row read before the sheet changes: a bad one leaves the sheet as it was
        var grids = new int[Math.Min(RoadRows, roads.Count)];
        for (var row = 0; row < grids.Length; row++)
            grids[row] = roads[roads.Count - 1 - row] is JObject record ? OrbakRead.Int(record, "grid", -1) : -1;
        ClearRoad();
        for (var row = 0; row < grids.Length; row++)
            Road[row, 0] = grids[row];
        return true;
    }

    private static void Fill(int[,] road)
    {
        for (var row = 0; row < road.GetLength(0); row++)
            for (var col = 0; col < road.GetLength(1); col++)
                road[row, col] = -1;
    }
}
