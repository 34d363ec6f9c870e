namespace Engine;

/// <summary>
/// The parameters of an animation state machine as the game code reads and sets them: named flags and
/// a playback speed. Clips and their states belong to the art; the engine keeps only what code sees.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Playback speed: 0 freezes, 1 is normal speed.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The flag's value; a flag never set reads false.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;
}
