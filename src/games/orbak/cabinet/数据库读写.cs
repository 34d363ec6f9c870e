using System.Diagnostics.CodeAnalysis;
namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's parameter and record store, kept in memory: fixed parameters, the jackpot and the record
/// sheet rows read from <see cref="OrbakFeed"/> at each call, and record writes that keep nothing. It
/// touches no file.
/// </summary>
public sealed class 数据库读写
{
    /// <summary>The one store, made when the type is first used.</summary>
    public static 数据库读写 Instance { get; } = new();

    /// <summary>The cabinet's jackpot file, as the draw chains name it.</summary>
    public const string JackpotFile = @"D:\Databese12\后台参数\JK.txt";

    private 数据库读写() { }

    /// <summary>
    /// The cabinet parameters, a new array on every call: entry 0 the points per coin (10); the others are
    /// not used by the game.
    /// </summary>
    public int[] 读取参数() => [10, 1, 1, 2000, 100000, 1, 0, 0];

    /// <summary>
    /// Reads a 64-bit value file: the jackpot file (any path containing "JK") gives one entry holding the
    /// current jackpot; any other path gives no array.
    /// </summary>
    public long[]? long安全读取文件斜杠(string path) =>
        path is not null && path.Contains("JK", StringComparison.Ordinal) ? [OrbakFeed.Jackpot] : null;

    /// <summary>
    /// A copy of the newest min(<paramref name="N"/>, 10) rows of the record sheet, 15 entries each; no rows
    /// for a count of 0 or less.
    /// </summary>
    public int[,] 获取保单记录(int N)
    {
        var road = OrbakFeed.Road;
        var columns = road.GetLength(1);
        var rows = Math.Clamp(N, 0, road.GetLength(0));
        var copy = new int[rows, columns];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                copy[r, c] = road[r, c];
        return copy;
    }

    /// <summary>Accepts a round's record; the server keeps the records, so nothing is stored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 写入游戏记录(int[] record) { }

    /// <summary>Accepts the train round's record (winning grid, the seats' bets, wins and the special block); nothing is stored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 写入游戏记录(int grid, int[,] bets, int[] wins, int[] block) { }

    /// <summary>Accepts the seats' ticket table; nothing is stored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 记录信息(int[,] table) { }

    /// <summary>Accepts the board's texts; nothing is stored.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void 读取信息(params string[] texts) { }
}
