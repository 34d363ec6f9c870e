namespace Hall.Server.Games.Orbak;

/// <summary>
/// Settings of the animal-wheel server: its phase lengths, read when it starts, and its test switches, read at
/// every draw.
/// </summary>
public sealed class OrbakOptions
{
    public TimeSpan Betting { get; set; } = TimeSpan.FromSeconds(30);
    public TimeSpan Locked { get; set; } = TimeSpan.FromSeconds(3);
    public TimeSpan Drawing { get; set; } = TimeSpan.FromSeconds(23);
    /// <summary>
    /// The least SHOWING lasts: a round whose draw show on the clients runs longer than DRAWING and this has its
    /// SHOWING lengthened to the show's end.
    /// </summary>
    public TimeSpan Showing { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A seated player who bets in none of this many rounds in a row is sent from the desk; it is warned a round before.</summary>
    public int IdleRounds { get; set; } = 10;

    /// <summary>
    /// Test switch: every round that may carry a special prize carries this code (0 to 13); none leaves the
    /// special prizes to chance.
    /// </summary>
    public int? ForcedSpecial { get; set; }

    /// <summary>Test switch that makes the server misbehave on purpose, so that the end-to-end checks can be seen to fail.</summary>
    public OrbakFault Fault { get; set; }

    /// <summary>The four phase lengths in round order: BETTING, LOCKED, DRAWING, SHOWING.</summary>
    public IReadOnlyList<TimeSpan> Phases => [Betting, Locked, Drawing, Showing];

    /// <exception cref="ArgumentException">A phase is not above zero, the idle rounds are below 1 or the forced code is not 0 to 13.</exception>
    public void Validate()
    {
        if (Phases.Any(p => p <= TimeSpan.Zero))
        {
            throw new ArgumentException("every phase of the animal-wheel round must be longer than zero");
        }
        if (IdleRounds < 1)
        {
            throw new ArgumentException("the idle rounds before a player is sent from the desk must be 1 or more");
        }
        if (ForcedSpecial is < 0 or > OrbakRules.LastSpecial)
        {
            throw new ArgumentException($"the forced special-prize code must be 0 to {OrbakRules.LastSpecial}");
        }
    }
}

/// <summary>What the animal-wheel server gets wrong on purpose.</summary>
public enum OrbakFault
{
    None,

    /// <summary>Every draw names grid 12, which no light of the wheel carries; nothing wins.</summary>
    NoLight,
}
