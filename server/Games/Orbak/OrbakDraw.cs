namespace Hall.Server.Games.Orbak;

/// <summary>
/// The draw of one round: the winning grid and the draw record, made when the round's DRAWING began, and how long
/// its DRAWING and SHOWING last together (the clients' draw show of it fits in).
/// </summary>
internal sealed record OrbakDraw(long RoundNo, int Grid, int[] Res, DateTimeOffset Began)
{
    public TimeSpan ShowLength { get; init; }

    /// <summary>The special-prize block: record entries 5 to 24, entry 0 the code (-1 none).</summary>
    public int[] Block => Res[OrbakRules.BlockStart..(OrbakRules.BlockStart + OrbakRules.BlockLength)];

    public int Special => Res[OrbakRules.BlockStart];
}
