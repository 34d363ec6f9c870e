using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame of the engine loop: with 10,000 active components doing empty updates, and with
/// 1,000 running routines that wait a frame at a time. Goal: under 1 ms each, nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private World _world = null!;

    private sealed class Empty : Component
    {
        protected internal override void Update() { }
    }

    private sealed class Host : Component;

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [GlobalSetup(Target = nameof(TenThousandComponents))]
    public void SetUpComponents()
    {
        _world = World.Reset();
        for (var i = 0; i < 100; i++)
        {
            var parent = new SceneObject("group" + i);
            for (var k = 0; k < 100; k++) new SceneObject("item" + k, parent).AddComponent<Empty>();
        }
        _world.Step(1f / 60, 3); // past the starts
    }

    [GlobalSetup(Target = nameof(ThousandRoutines))]
    public void SetUpRoutines()
    {
        _world = World.Reset();
        for (var i = 0; i < 10; i++)
        {
            var host = new SceneObject("host" + i).AddComponent<Host>();
            for (var k = 0; k < 100; k++) host.StartRoutine(Forever());
        }
        _world.Step(1f / 60, 3);
    }

    [Benchmark]
    public void TenThousandComponents() => _world.Step(1f / 60);

    [Benchmark]
    public void ThousandRoutines() => _world.Step(1f / 60);
}

/// <summary>
/// One frame of the hall's lobby after a sign-in (<see cref="Scenes.LobbyScene"/>): its scripts, the card row, the
/// notice scrolling in the marquee, the push connection open, and the engine's share of drawing it. Goal: nothing
/// allocated in this steady state.
/// </summary>
[MemoryDiagnoser]
[BeforeColumn]
public class LobbyFrameBench
{
    private readonly Scenes.LobbyScene _scene = new();

    [GlobalSetup]
    public void Setup() => _scene.Open();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "lobby frame")]
    [Before("43.41 us, 1.62 KB")]
    public void Frame() => _scene.Frame();
}
