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

    /// <summary>
    /// Fails when the record is no result the reel table can show: not one symbol a cell, more winning lines than
    /// the table has, a line that is none of its nine, or a line's cells that are no cells of the reels.
    /// </summary>
    /// <exception cref="FormatException">the record is no result the table can show</exception>
    public void Check()
    {
        if (Item is not { Length: CellCount })
            throw new FormatException("the spin result has " + (Item?.Length ?? 0) + " symbols, not " + CellCount);
        var lines = WinningLines;
        if (lines.Count > SlotLineData.LineCount)
            throw new FormatException("the spin result has " + lines.Count + " winning lines, more than " + SlotLineData.LineCount);
        foreach (var line in lines)
        {
            if (line is null) continue;
            if (line.ID is < 0 or >= SlotLineData.LineCount)
                throw new FormatException("the spin result's line " + line.ID + " is no pay line");
            var cells = line.Item ?? [];
            if (cells.Length > CellCount || Array.Exists(cells, c => c is < 0 or >= CellCount))
                throw new FormatException("the spin result's line " + line.ID + " names cells that are no reel cells");
        }
    }
}

/// <summary>A game's spin record with its own line records.</summary>
public abstract class SlotGameData<TLine> : SlotGameData where TLine : SlotLineData
{
    /// <summary>The winning pay lines in the order they are presented.</summary>
    public List<TLine> Line = new(9);

    public override IReadOnlyList<SlotLineData?> WinningLines => Line;
}
