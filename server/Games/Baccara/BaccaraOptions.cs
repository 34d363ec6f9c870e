namespace Hall.Server.Games.Baccara;

/// <summary>
/// Settings of the baccarat round server: its phase lengths and how it deals, read when it starts, and its test
/// switch, read at every settlement.
/// </summary>
public sealed class BaccaraOptions
{
    public TimeSpan Betting { get; set; } = TimeSpan.FromSeconds(25);
    public TimeSpan Drawing { get; set; } = TimeSpan.FromSeconds(10);
    public TimeSpan Settling { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>
    /// How the rounds' winners are dealt: from the seeded random source, or by the schedule that brings every
    /// outcome in any five rounds, which the baccarat end-to-end driver's check of the payouts needs.
    /// </summary>
    public BaccaraDeal Deal { get; set; } = BaccaraDeal.Random;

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

/// <summary>How the baccarat server deals the rounds' winners (see <see cref="BaccaraSchedule"/>).</summary>
public enum BaccaraDeal
{
    /// <summary>Each round drawn on its own from the seeded random source, with the odds of a real shoe: no round can be predicted.</summary>
    Random,

    /// <summary>Blocks of three rounds, each a shuffle of the three outcomes: any five rounds in a row bring each.</summary>
    Blocks,
}

/// <summary>What the baccarat server gets wrong on purpose.</summary>
public enum BaccaraFault
{
    None,

    /// <summary>A tie pays its stake 8 times in place of 9.</summary>
    ShortTie,
}
