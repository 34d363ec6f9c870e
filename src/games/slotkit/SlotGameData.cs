using Newtonsoft.Json;

namespace SlotKit;

/// <summary>
/// The result of one spin ("GameData" of the spin reply) as the reel table reads it, whatever the game's
/// own record: the symbols, the winning lines, the win, the full-screen kind and the last number, whose
/// meaning is the game's.
/// </summary>
[JsonObject(ItemNullValueHandling = NullValueHandling.Ignore)]
public abstract class SlotGameData
{
    /// <summary>Number of reel cells: three rows of five.</summary>
    public const int CellCount = 15;

    /// <summary>The symbol of each reel cell; cell = row × 5 + column, rows top to bottom, columns left to right.</summary>
    public int[] Item = new int[CellCount];

    /// <summary>The winning pay lines in the order they are presented.</summary>
    [JsonIgnore]
    public abstract IReadOnlyList<SlotLineData?> WinningLines { get; }

    /// <summary>The win of the spin in coins: the one amount counted into the balance.</summary>
    public int Score;

    /// <summary>The kind of full-screen win (banner "Full_" + kind); -1 = none.</summary>
    public int Full = -1;

    /// <summary>The game's own number of the spin (bonus games won, or the jackpot pool after the spin).</summary>
    public int Mario;
}

/// <summary>A game's spin record with its own line records.</summary>
public abstract class SlotGameData<TLine> : SlotGameData where TLine : SlotLineData
{
    /// <summary>The winning pay lines in the order they are presented.</summary>
    public List<TLine> Line = new(9);

    public override IReadOnlyList<SlotLineData?> WinningLines => Line;
}
