using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Platform;
using Engine.Window;
using Game_Orbak.Client;

namespace Bench.Games.Orbak;

/// <summary>
/// One drawn window frame of the animal-wheel cabinet scene of the built packs while the wheel spins open: the
/// disc with its 24 lights, the counter-turning middle with its 24 figures, the spinning light ring, the camera
/// rig, and the four seat canvases and the shows' canvas over them. The goal is well inside 16.7 ms. Needs a
/// display (DISPLAY, or run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class OrbakWheelFrameBenchmark
{
    private WindowHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Platform.UseFakes();
        _host = new WindowHost(new WindowOptions { Width = 1366, Height = 768, Audio = false, Title = "bench" });
        _host.Open();
        var packs = global::Content.Orbak.OrbakPacks.Build();
        GameItem_Orbak._bundles[GameItem_Orbak.PART_CONTENT] = Pack.LoadFromMemory(packs[0].ToBytes(), "11_0.p");
        GameItem_Orbak._bundles[GameItem_Orbak.PART_SCENE] = Pack.LoadFromMemory(packs[1].ToBytes(), "11_1.p");
        if (!OrbakScene.Populate()) throw new InvalidOperationException("the cabinet scene could not be made");
        for (var i = 0; i < 3; i++) _host.RunFrame();
        // the reels hold the frame rate at 60, which would measure the frame cap: they go, and the frames run uncapped
        if (滚轮.Instance is { } reels) SceneObject.DestroyImmediate(reels.Object);
        Time.TargetFrameRate = -1;
        var wheel = 转盘.Instance!;
        wheel.StartRoutine(wheel.开关(false));
        wheel.设置灯光颜色(4);
        // a spin long enough to turn through every measured frame
        wheel.StartRoutine(wheel.旋转到目标(5, (int)转盘.动物类型.熊猫, 0, 100000f));
        for (var i = 0; i < 5; i++) _host.RunFrame();
    }

    [Benchmark(Description = "frame: wheel cabinet of the packs, spinning")]
    public void Frame() => _host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        GameItem_Orbak.ForgetBundles();
    }
}
