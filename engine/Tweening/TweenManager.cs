namespace Engine.Tweening;

/// <summary>
/// The world's animation system: advances every top-level animation once a frame, by the scaled
/// or unscaled frame time, and drops killed ones.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly World _world;
    private readonly List<Tween> _tweens = [];

    internal TweenManager(World world) => _world = world;

    /// <summary>The manager of the current world (made and registered on first use).</summary>
    public static TweenManager Current
    {
        get
        {
            var world = World.Current;
            return world.Service(() =>
            {
                var m = new TweenManager(world);
                world.AddSystem(m);
                return m;
            });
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
        foreach (var t in _tweens.ToArray())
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
        if (removed) _tweens.RemoveAll(static t => !t.IsActive() || t.Parent is not null);
    }

    public void Quit() => KillAll(false);

    internal int KillAll(bool complete)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive() || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        _tweens.RemoveAll(static t => !t.IsActive());
        return n;
    }
}
