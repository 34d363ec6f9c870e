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
    public TimeSpan Showing { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Test switch: every round that may carry a special prize carries this code (0 to 13); none leaves the
    /// special prizes to chance.
    /// </summary>
    public int? ForcedSpecial { get; set; }

    /// <summary>Test switch that makes the server misbehave on purpose, so that the end-to-end checks can be seen to fail.</summary>
    public OrbakFault Fault { get; set; }

    /// <summary>The four phase lengths in round order: BETTING, LOCKED, DRAWING, SHOWING.</summary>
    public IReadOnlyList<TimeSpan> Phases => [Betting, Locked, Drawing, Showing];

    /// <exception cref="ArgumentException">A phase is not above zero or the forced code is not 0 to 13.</exception>
    public void Validate()
    {
        if (Phases.Any(p => p <= TimeSpan.Zero))
        {
            throw new ArgumentException("every phase of the animal-wheel round must be longer than zero");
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
