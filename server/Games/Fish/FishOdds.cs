namespace Hall.Server.Games.Fish;

/// <summary>
/// How the fish servers decide a kill. The house keeps <see cref="HouseEdge"/> of every bet in the long
/// run, whatever the fish: a bullet whose report names n live fish gives each of them the chance
/// (1 − edge) / (n × M) to die, where M is the multiple the kill of that fish pays in all (for a ring,
/// bomb or screen-bomb fish the sum over every fish it takes with it), and a kill pays M times the bet.
/// A fish that an earlier kill of the same report took with it is not decided again. The chance is
/// capped at 1, which only a kill paying less than the bet could reach. Draws come from
/// the desk's random source, seeded at start, so a run with the same seed and the same requests plays
/// the same.
/// </summary>
internal static class FishOdds
{
    /// <summary>The share of every bet the house keeps in the long run: 5 %.</summary>
    public const double HouseEdge = 0.05;

    /// <summary>The chance that a fish whose kill pays <paramref name="multiple"/> dies, one of <paramref name="fishUnderNet"/>.</summary>
    public static double KillChance(int multiple, int fishUnderNet) =>
        multiple <= 0 || fishUnderNet <= 0 ? 0 : Math.Min(1, (1 - HouseEdge) / ((double)fishUnderNet * multiple));

    /// <summary>Decides one kill of the given chance.</summary>
    public static bool Decide(Random random, FishOutcome outcome, double chance) => outcome switch
    {
        FishOutcome.Kill => true,
        FishOutcome.Spare => false,
        _ => random.NextDouble() < chance,
    };
}
