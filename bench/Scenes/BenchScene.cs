namespace Bench.Scenes;

/// <summary>
/// A scene of the hall or a game built headless for the frame benchmarks: <see cref="Open"/> builds it and
/// runs it into its steady state, <see cref="Frame"/> runs one frame as the window would (the world step and
/// the engine's share of the drawing).
/// </summary>
public abstract class BenchScene : IDisposable
{
    protected readonly HeadlessFrame Drawn = new();

    /// <summary>The frame time the scene is stepped with.</summary>
    public virtual float DeltaTime => 1f / 60;

    public abstract void Open();

    public virtual void Frame() => Drawn.Run(DeltaTime);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
