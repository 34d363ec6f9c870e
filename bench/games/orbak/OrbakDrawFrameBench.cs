using Bench.Scenes;
using BenchmarkDotNet.Attributes;

namespace Bench.Games.Orbak;

/// <summary>
/// One frame of the animal wheel's cabinet of the built packs headless (<see cref="OrbakDrawScene"/>): draw after
/// draw, each the wheel's whole draw chain (spin, hop, close-up, back, the lights shuffled), with the engine's share
/// of drawing the cameras and canvases. Goal: nothing allocated per frame in this steady state.
/// </summary>
[MemoryDiagnoser]
[BeforeColumn]
public class OrbakDrawFrameBench
{
    private readonly OrbakDrawScene _scene = new();

    [GlobalSetup]
    public void Setup() => _scene.Open();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "frame of the draw, draw after draw")]
    [Before("201.5 us, 1.61 KB")]
    public void Frame() => _scene.Frame();
}
