using System.Numerics;

namespace Engine;

/// <summary>
/// The least of an animation controller that game code reads and drives: a playback speed, named
/// bool, integer and trigger parameters, and the component's enabled flag (a disabled controller
/// plays nothing). There are no clips: what the scene shows for a parameter is a list of
/// <see cref="Motions"/>, each showing, flashing or turning an object of the scene while the controller
/// is enabled and its integer parameter has the motion's value. A copy gets its own parameters.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>What the controller plays, in order; set with the scene.</summary>
    public List<AnimatorMotion> Motions = [];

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

    protected internal override void Update()
    {
        if (Motions.Count == 0) return;
        var dt = Time.DeltaTime * Speed;
        foreach (var m in Motions) m.Play(this, dt);
    }

    protected internal override void OnDisable()
    {
        foreach (var m in Motions) m.Stop();
    }

    protected internal override void OnCloned(Component source, CloneContext context)
    {
        var from = (Animator)source;
        _bools = new Dictionary<string, bool>(from._bools, StringComparer.Ordinal);
        _ints = new Dictionary<string, int>(from._ints, StringComparer.Ordinal);
        _triggers = new HashSet<string>(from._triggers, StringComparer.Ordinal);
    }
}

/// <summary>How an <see cref="AnimatorMotion"/> moves its target while it plays.</summary>
public enum MotionKind
{
    /// <summary>The target is shown while the motion plays and hidden otherwise.</summary>
    Show = 0,

    /// <summary>The target is shown and hidden in turn, <see cref="AnimatorMotion.Period"/> seconds a cycle, starting shown; hidden when not playing.</summary>
    Flash = 1,

    /// <summary>The target turns about its own vertical axis at <see cref="AnimatorMotion.DegreesPerSecond"/> while the motion plays.</summary>
    Spin = 2,
}

/// <summary>
/// One motion of an animator: it plays while the animator is enabled and, when <see cref="Parameter"/>
/// is not empty, while that integer parameter equals <see cref="Value"/>. The animator's speed scales it.
/// </summary>
public sealed class AnimatorMotion : ICloneFixup
{
    /// <summary>The integer parameter that selects the motion; empty: it always plays.</summary>
    public string Parameter = "";

    public int Value;

    public MotionKind Kind;

    /// <summary>
    /// The object moved; none: the animator's own object (for a spin; an animator that hid its own object
    /// would stop playing, so shown and flashing targets are other objects, below it or elsewhere).
    /// </summary>
    public SceneObject? Target;

    /// <summary>Seconds of one shown-and-hidden cycle of a flash (shown the first half).</summary>
    public float Period = 0.5f;

    public float DegreesPerSecond = 90f;

    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;

    internal void Play(Animator owner, float dt)
    {
        var target = Target ?? owner.Object;
        if (target is not { IsDestroyed: false }) return;
        var selected = Parameter.Length == 0 || owner.GetInteger(Parameter) == Value;
        if (!selected)
        {
            if (_playing) Stop();
            if (Kind is MotionKind.Show or MotionKind.Flash && target.ActiveSelf) target.SetActive(false);
            return;
        }
        if (!_playing)
        {
            _playing = true;
            _time = 0;
        }
        else
        {
            _time += dt;
        }
        switch (Kind)
        {
            case MotionKind.Show:
                if (!target.ActiveSelf) target.SetActive(true);
                break;
            case MotionKind.Flash:
                var period = Period > 1e-3f ? Period : 1e-3f;
                var on = _time % period < period / 2;
                if (target.ActiveSelf != on) target.SetActive(on);
                break;
            case MotionKind.Spin:
                target.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * dt * MathF.PI / 180f);
                break;
        }
        _lastTarget = target;
    }

    [NonSerialized] private SceneObject? _lastTarget;

    /// <summary>The animator was switched off: shown and flashing targets are hidden, a spin stands where it is.</summary>
    internal void Stop()
    {
        _playing = false;
        _time = 0;
        if (Kind is MotionKind.Show or MotionKind.Flash && _lastTarget is { IsDestroyed: false, ActiveSelf: true } t) t.SetActive(false);
    }

    object ICloneFixup.CloneFor(CloneContext context) => new AnimatorMotion
    {
        Parameter = Parameter,
        Value = Value,
        Kind = Kind,
        Target = Target is null ? null : context.Map(Target),
        Period = Period,
        DegreesPerSecond = DegreesPerSecond,
    };
}
