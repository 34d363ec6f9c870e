namespace Hall.Server.Games.Baccara;

/// <summary>
/// Settings of the baccarat round server: its phase lengths, read when it starts, and its test switch, read at
/// every settlement.
/// </summary>
public sealed class BaccaraOptions
{
    public TimeSpan Betting { get; set; } = TimeSpan.FromSeconds(25);
    public TimeSpan Drawing { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan Settling { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>Test switch that makes the server pay wrong on purpose, so that the end-to-end check can be seen to fail.</summary>
    public BaccaraFault Fault { get; set; }

    /// <summary>The three phase lengths in round order: BETTING, DRAWING, SETTLING.</summary>
    public IReadOnlyList<TimeSpan> Phases => [Betting, Drawing, Settling];

    /// <exception cref="ArgumentException">A phase is not above zero.</exception>
    public void Validate()
    {
        if (Phases.Any(p => p <= TimeSpan.Zero))
        {
            throw new ArgumentException("every phase of the baccarat round must be longer than zero");
        }
    }
}

/// <summary>What the baccarat server gets wrong on purpose.</summary>
public enum BaccaraFault
{
    None,

    /// <summary>A tie pays its stake 8 times in place of 9.</summary>
    ShortTie,
}
