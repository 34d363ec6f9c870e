using Newtonsoft.Json;

namespace Assets.Code.Selvat;

/// <summary>
/// One bonus-round game ("MarioData" of the bonus reply), read by the JSON object mapping: a missing key (or
/// a null one) keeps the value set here.
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public class MarioData
{
    /// <summary>Ring cells per symbol kind (kinds 0 to 8), 24 cells in all.</summary>
    public static readonly int[][] MarioItems =
    {
        new[] { 1, 7, 12, 18 },
        new[] { 6, 17, 23 },
        new[] { 2, 11, 19 },
        new[] { 5, 13, 22 },
        new[] { 10, 16 },
        new[] { 4, 14 },
        new[] { 8, 20 },
        new[] { 0 },
        new[] { 3, 9, 15, 21 },
    };

    public static readonly int[] LineScore = { 20, 500 };

    public static readonly int[] MarioItemsScore = { 2, 5, 10, 20, 50, 70, 100, 200 };

    /// <summary>The symbols of the four inner reels.</summary>
    public int[] Item = new int[4];

    /// <summary>The ring cell (0..23) on which the running light stops.</summary>
    public int StopItem = -1;

    /// <summary>True when this game ends the bonus round.</summary>
    public bool IsOver;

    /// <summary>Not read by the client.</summary>
    public LineData? Line;

    /// <summary>The win of this bonus game in coins.</summary>
    public int Score;
}
