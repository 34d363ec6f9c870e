namespace Hall.Server.Games.Fish;

/// <summary>What a fish kill decides when a test forces it.</summary>
internal enum FishOutcome
{
    /// <summary>The seeded random source decides, by the house edge.</summary>
    Roll,

    /// <summary>Every hit fish dies.</summary>
    Kill,

    /// <summary>No hit fish dies.</summary>
    Spare,
}

/// <summary>
/// The timings of a fish server's desks and the switches tests use. Defaults are those of play; tests
/// shorten the phases or force outcomes. Times are in seconds of the server's clock.
/// </summary>
internal sealed record FishServerOptions
{
    /// <summary>How often a desk's clock looks for fish to send, steer and take off.</summary>
    public double TickInterval { get; init; } = 0.1;

    /// <summary>Seconds between two batches of new fish (30005).</summary>
    public double BatchInterval { get; init; } = 1.5;

    /// <summary>No new batch while this many fish swim on a desk.</summary>
    public int MaxFish { get; init; } = 40;

    /// <summary>Fish a desk starts with, already under way, when its first player sits down.</summary>
    public int InitialFish { get; init; } = 12;

    /// <summary>Seconds between two steering changes (30007); zero steers none.</summary>
    public double SteerInterval { get; init; } = 4;

    /// <summary>How many fish one steering change turns.</summary>
    public int SteerCount { get; init; } = 2;

    /// <summary>Seconds between two background changes (30013); zero changes none.</summary>
    public double SceneInterval { get; init; } = 240;

    /// <summary>The speed every fish takes at a background change, so the old fish clear the field.</summary>
    public int SceneFishSpeed { get; init; } = 300;

    /// <summary>Seconds after a background change without new fish (the tables' change takes 10 s).</summary>
    public double SceneQuiet { get; init; } = 10;

    /// <summary>Multiplies every fish speed: above 1 the routes take less time.</summary>
    public double SpeedScale { get; init; } = 1;

    /// <summary>The longest a fish stays on the field, whatever its course.</summary>
    public double MaxSwimTime { get; init; } = 120;

    /// <summary>The tide groups of the route file the tables read; none: no tides.</summary>
    public FishTides? Tides { get; init; }

    /// <summary>Seconds between the end of one tide (30017) and the start of the next; zero starts none.</summary>
    public double TideInterval { get; init; } = 180;

    /// <summary>Test switch: every tide is of this group; unset, the groups come in turn.</summary>
    public int? ForceTideGroup { get; init; }

    /// <summary>The fish kinds sent; none: every kind of the game.</summary>
    public IReadOnlySet<int>? Kinds { get; init; }

    /// <summary>Test switch: every new fish is of this kind (when it is in the kind set).</summary>
    public int? ForceKind { get; init; }

    /// <summary>Test switch: true gives a ring to every new fish of a kind that may carry one, false to none; unset, chance decides.</summary>
    public bool? Rings { get; init; }

    /// <summary>
    /// Test switch: a fish of this kind swims whenever none does (it leads the next batch) and a hit on it
    /// always kills, so that its show (a screen bomb, a cut scene, a special kill) can be seen in play.
    /// </summary>
    public int? ShowKind { get; init; }

    /// <summary>The virtual score, in coins, a seat of a game's free room sits down with.</summary>
    public long FreeScore { get; init; } = 10_000_000;

    /// <summary>Test switch: what a hit decides.</summary>
    public FishOutcome Outcome { get; init; } = FishOutcome.Roll;
}
