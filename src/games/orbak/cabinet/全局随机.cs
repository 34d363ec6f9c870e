namespace Game_Orbak.Client;

/// <summary>
/// The cabinet's one random source. The server decides every outcome, so it only picks visual variants.
/// Every draw holds the lock, so callers on any thread never share the generator's state unguarded.
/// </summary>
public static class 全局随机
{
    private static readonly object Gate = new();

    /// <summary>The generator itself (unseeded).</summary>
    public static Random Instance { get; private set; } = new();

    /// <summary>Puts another generator in place (tests script the draws with it); none brings back an unseeded one.</summary>
    internal static void Use(Random? generator)
    {
        lock (Gate) Instance = generator ?? new Random();
    }

    /// <summary>Uniform in 0 to <paramref name="maxValue"/> - 1; 0 when it is 0.</summary>
    public static int Next(int maxValue)
    {
        lock (Gate) return Instance.Next(maxValue);
    }

    /// <summary>Uniform in <paramref name="minValue"/> to <paramref name="maxValue"/> - 1.</summary>
    public static int Next(int minValue, int maxValue)
    {
        lock (Gate) return Instance.Next(minValue, maxValue);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public static double NextDouble()
    {
        lock (Gate) return Instance.NextDouble();
    }
}
