namespace Engine;

/// <summary>
/// The least of an animation controller that game code reads and drives: a playback speed, named
/// bool, integer and trigger parameters, and the component's enabled flag (a disabled controller
/// plays nothing). There are no clips; what a parameter or speed would show is the art's business.
/// A copy gets its own parameters.
/// </summary>
public sealed class Animator : Component
{
    [NonSerialized]
    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    [NonSerialized]
    private Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    [NonSerialized]
    private HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed: 0 freezes, 1 is normal speed.</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    /// <summary>The bool parameter; false when it was never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    public void SetInteger(string name, int value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _ints[name] = value;
    }

    /// <summary>The integer parameter; 0 when it was never set.</summary>
    public int GetInteger(string name) => _ints.TryGetValue(name, out var value) ? value : 0;

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Whether the trigger is set and not yet reset.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    protected internal override void OnCloned(Component source, CloneContext context)
    {
        var from = (Animator)source;
        _bools = new Dictionary<string, bool>(from._bools, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(from._ints, StringComparer.Ordinal);
        _triggers = new HashSet<string>(from._triggers, StringComparer.Ordinal);
    }
}
