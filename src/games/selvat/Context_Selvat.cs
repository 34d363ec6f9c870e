namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's state kept for the whole process: the chosen room, its bet limits and the win still to
/// be counted. Main thread only.
/// </summary>
public static class Context_Selvat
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
}
