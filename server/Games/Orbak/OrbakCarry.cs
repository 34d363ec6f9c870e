namespace Hall.Server.Games.Orbak;

/// <summary>A special prize whose effect reaches into the next round, with its parameters.</summary>
internal sealed record OrbakCarry(int Code, int Multiplier, int AnimalA, int AnimalB)
{
    public static OrbakCarry? Of(int[] block) =>
        OrbakRules.IsCarried(block[0]) ? new OrbakCarry(block[0], block[1], block[2], block[3]) : null;

    public bool HasAnimal(int animal) => animal == AnimalA || animal == AnimalB;
}
