using Engine;
using Engine.Platform;

namespace Tests.Engine;

/// <summary>
/// Tests that use the engine's world: each gets a fresh world, and they never run in parallel with
/// one another (the world is process-wide, like the app's). The platform services are fresh
/// recording fakes.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        World = World.Reset();
        Platform.UseFakes();
    }

    protected World World { get; }

    /// <summary>One frame at 60 frames a second.</summary>
    protected const float Frame = 1f / 60;

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
