using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Bench;

/// <summary>
/// One drawn window frame (world step, UI layout and collection, drawing) with 2,000 images and 200
/// texts on screen; the goal is 60 frames a second, so under 16.7 ms. Needs a display (DISPLAY, or
/// run under xvfb-run); without one the benchmark fails rather than report a figure for nothing.
/// </summary>
[MemoryDiagnoser]
public class WindowFrameBenchmark
{
    private WindowHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _host = new WindowHost(new WindowOptions { Width = 1366, Height = 768, Audio = false, Title = "bench" });
        _host.Open(); // throws WindowUnavailableException without a display
        Time.TargetFrameRate = -1; // as fast as it can: the benchmark measures the frame, not the cap
        Build(images: 2000, texts: 200);
        for (var i = 0; i < 5; i++) _host.RunFrame(); // glyphs rasterised, textures uploaded
    }

    [Benchmark(Description = "frame: 2000 images + 200 texts")]
    public void Frame() => _host!.RunFrame();

    private readonly List<DrawCommand> _commands = [];

    /// <summary>The engine side of the same frame (step, layout, render list), without drawing.</summary>
    [Benchmark(Description = "step + render list only")]
    public int StepAndCollect()
    {
        World.Current.Step(1f / 60);
        UIRenderList.Collect(_commands);
        return _commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    private static void Build(int images, int texts)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        var rgba = new byte[32 * 32 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(i * 7);
            rgba[i + 1] = (byte)(i * 3);
            rgba[i + 2] = 200;
            rgba[i + 3] = 255;
        }
        var sprites = Enumerable.Range(0, 4).Select(k =>
        {
            var t = Texture2D.FromRgba(32, 32, (byte[])rgba.Clone());
            return new Sprite(t);
        }).ToArray();
        for (var i = 0; i < images; i++)
        {
            var rt = RectTransform.Create("img" + i, canvas);
            rt.SizeDelta = new Vector2(24, 24);
            rt.AnchoredPosition = new Vector2(-660 + i % 50 * 26.5f, -370 + i / 50 * 18.5f);
            var image = rt.Object.AddComponent<Image>();
            image.Sprite = sprites[i % sprites.Length];
            image.Color = new Color(i % 7 / 7f, i % 5 / 5f, i % 3 / 3f, 1f);
            image.RaycastTarget = false;
        }
        for (var i = 0; i < texts; i++)
        {
            var rt = RectTransform.Create("txt" + i, canvas);
            rt.SizeDelta = new Vector2(130, 24);
            rt.AnchoredPosition = new Vector2(-620 + i % 10 * 135, -360 + i / 10 * 37);
            var text = rt.Object.AddComponent<Text>();
            text.Value = "玩家" + i + " 金币 " + i * 100;
            text.FontSize = 16;
            text.Color = Color.white;
            text.RaycastTarget = false;
        }
    }
}
