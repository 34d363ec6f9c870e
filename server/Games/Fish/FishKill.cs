namespace Hall.Server.Games.Fish;

/// <summary>One fish a kill takes and what it pays, with the marks the game's tables read.</summary>
internal sealed class KillEntry(FishSwimmer fish, int multiple)
{
    public FishSwimmer Fish { get; } = fish;

    /// <summary>The win in bets.</summary>
    public int Multiple { get; } = multiple;

    /// <summary>Played as the game's special kill ("IRA").</summary>
    public bool Special { get; init; }

    /// <summary>The kind whose death a look-changing fish shows ("ChangeTargetId"); -1 for none.</summary>
    public int LookOf { get; init; } = -1;

    /// <summary>The kill gives the killer the energy card ("E").</summary>
    public bool Energy { get; init; }

    /// <summary>A prize box goes with the kill ("ICH"), showing the win ("M").</summary>
    public bool Box { get; init; }

    /// <summary>The coins this entry wins with a bet, capped to what a 32-bit win field holds.</summary>
    public int Win(int bet) => (int)Math.Min(int.MaxValue, (long)Multiple * bet);
}

/// <summary>
/// What the kill of one hit fish would take: the broadcast that announces it (30008 fish hit, 30014 ring
/// kill, 30016 screen bomb) and its entries, the hit fish first. Its total multiple sets the odds.
/// </summary>
internal sealed class FishKill(int broadcast, List<KillEntry> entries)
{
    public int Broadcast { get; } = broadcast;

    public List<KillEntry> Entries { get; } = entries;

    public int TotalMultiple => (int)Math.Min(int.MaxValue, Entries.Sum(e => (long)e.Multiple));
}

/// <summary>What a game's kill planning may look at: the field, the desk's random source and the shooter.</summary>
internal sealed record KillContext(FishField Field, Random Random, double Now, FishSeat Seat);
