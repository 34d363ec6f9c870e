namespace Engine.Tweening;

/// <summary>
/// The world's animation system: advances every top-level animation once a frame, by the scaled
/// or unscaled frame time, and drops killed ones.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];
    // the animations of this frame's pass: ones added while it runs wait for the next frame
    private readonly List<Tween> _pass = [];

    internal TweenManager(World world) => _world = world;

    /// <summary>The manager of the current world (made and registered on first use).</summary>
    public static TweenManager Current
    {
        get
        {
            var world = World.Current;
            if (world.GetService<TweenManager>() is { } made) return made;
            var m = new TweenManager(world);
            world.SetService(m);
            world.AddSystem(m);
            return m;
        }
    }

    public int Order => 100;

    /// <summary>Live animations that run on their own (not those inside sequences).</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive() && t.Parent is null);

    internal IEnumerable<Tween> Live => _tweens.Where(t => t.IsActive());

    internal void Add(Tween tween)
    {
        tween.Manager = this;
        _tweens.Add(tween);
    }

    public void Update()
    {
        if (_tweens.Count == 0) return;
        var clock = _world.Clock;
        var removed = false;
        _pass.Clear();
        _pass.AddRange(_tweens);
        foreach (var t in _pass)
        {
            if (!t.IsActive() || t.Parent is not null)
            {
                removed = true;
                continue;
            }
            if (!t.IsPlaying()) continue;
            var dt = t.IsUnscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            t.GotoElapsed(t.Elapsed + dt);
            if (!t.IsActive()) removed = true;
        }
        _pass.Clear();
        if (removed) _tweens.RemoveAll(static t => !t.IsActive() || t.Parent is not null);
    }

    /// <summary>Kills the live top-level animations whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    internal int Kill(object targetOrId, bool complete)
    {
        var n = 0;
        // killing may run handlers that add or kill animations: only those live now are looked at, by index
        var count = _tweens.Count;
        for (var i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive() || t.Parent is not null) continue;
            if (!Equals(t.Target, targetOrId) && !Equals(t.Id, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public void Quit() => KillAll(false);

    internal int KillAll(bool complete)
    {
        var n = 0;
        _pass.Clear();
        _pass.AddRange(_tweens);
        foreach (var t in _pass)
        {
            if (!t.IsActive() || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        _tweens.RemoveAll(static t => !t.IsActive());
        return n;
    }
}
