using Newtonsoft.Json;

namespace Assets.Code.Selvat;

/// <summary>
/// The result of one spin ("GameData" of the spin reply), read by the JSON object mapping: a missing key (or
/// a null one) keeps the value set here.
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public class GameData
{
    /// <summary>Number of reel cells: three rows of five.</summary>
    public const int CellCount = 15;

    /// <summary>The symbol of each reel cell; cell = row × 5 + column, rows top to bottom, columns left to right.</summary>
    public int[] Item = new int[CellCount];

    /// <summary>The winning pay lines in the order they are presented.</summary>
    public List<LineData> Line = new(9);

    /// <summary>The win of the spin in coins: the one amount counted into the balance.</summary>
    public int Score;

    /// <summary>The kind of full-screen win (banner "Full_" + kind); -1 = none.</summary>
    public int Full = -1;

    /// <summary>Bonus-round games won by this spin; 0 or less = none.</summary>
    public int Mario;
}
