using Bench.Scenes;
using BenchmarkDotNet.Attributes;

namespace Bench.Games.Selvat;

/// <summary>
/// One frame of the reel slot game's table of the built packs on auto play (<see cref="SlotAutoPlayScene"/>), held
/// in the middle of a spin: the fifteen reels scrolling, the banner turning, the table's texts kept up, and the
/// engine's share of drawing it. Goal: nothing allocated in this steady state. The whole auto play, spin after spin
/// against the local server, is the frame probe's: `dotnet run -c Release --project bench -- frames slot`.
/// </summary>
[MemoryDiagnoser]
[BeforeColumn]
public class SlotAutoPlayFrameBench
{
    private readonly SlotAutoPlayScene _scene = new();

    [GlobalSetup]
    public void Setup()
    {
        _scene.Open();
        _scene.HoldSpinning();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Description = "auto play frame, reels spinning")]
    [Before("90.36 us, 857 B")]
    public void Frame() => _scene.Frame();
}
