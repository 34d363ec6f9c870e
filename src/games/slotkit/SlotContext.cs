namespace SlotKit;

/// <summary>
/// A slot game's state kept for the whole process: the chosen room, its bet limits and the win still to
/// be counted. Each game's context derives from it closed over the game, so each keeps its own. Main
/// thread only.
/// </summary>
public abstract class SlotContext<TGame> where TGame : ISlotGame
{
    /// <summary>The chosen room: 0 "初级场", 1 "中级场", 2 "高级场", 3 "土豪场".</summary>
    public static int Level = 0;

    /// <summary>The number of pay lines offered.</summary>
    public static int Max_Line = 9;

    /// <summary>The highest bet per line in coins; the room's entry of <see cref="ALL_MAX_SCORE"/> once a room is chosen.</summary>
    public static int Max_Score = 50;

    /// <summary>The bet step and lowest bet per line in coins; the room's entry of <see cref="ALL_MIN_SCORE"/> once a room is chosen.</summary>
    public static int Min_Score = 5;

    /// <summary>Bet step per room.</summary>
    public static readonly int[] ALL_MIN_SCORE = { 100, 500, 1000, 5000 };

    /// <summary>Highest bet per line per room: ten steps.</summary>
    public static readonly int[] ALL_MAX_SCORE = { 1000, 5000, 10000, 50000 };

    /// <summary>The win of the last spin still to be counted into the balance.</summary>
    public static int NowScore = 0;

    /// <summary>Whether <paramref name="level"/> is one of the rooms.</summary>
    internal static bool IsRoom(int level) => level >= 0 && level < ALL_MIN_SCORE.Length;

    /// <summary>Takes room <paramref name="level"/> with its limits: the room, then its step, then its highest bet.</summary>
    internal static void TakeRoom(int level)
    {
        Level = level;
        Min_Score = ALL_MIN_SCORE[level];
        Max_Score = ALL_MAX_SCORE[level];
    }
}
