/*
 * Setup builds one scene in the current world and keeps its root, one image and the score text in
 * fields, which the benchmarks then reuse. The frame benchmarks step the world, make at most one
 * change and collect the draw commands, in that order, so a change lands after the step and before
 * the collection. The baseline doesn't step: it calls layout, walk, raycast and collection itself.
 * The text benchmark uses no scene object, only the string, settings and layout held in fields.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Headless UI frame costs: a canvas of 2,000 images (in 20 grids) and 200 texts laid out, raycast and collected
/// for drawing, beside a small second canvas (a score line); and the layout of a 10,000-character text. The
/// baseline is the frame as it was before canvases kept their draw lists: the layouts rebuilt, the raycast and the
/// draw list walked from scratch. The goal is a frame of the big canvas under 0.5 ms while nothing on it changed
/// (the layouts and the draw list kept), also when the small canvas changes.
/// </summary>
[MemoryDiagnoser]
[BeforeColumn]
public class UiBench
{
    private Text _score = null!;
    private Image _cell = null!;
    /// <summary>
    /// Counts calls of the benchmarks that change something. Only its low bits are read, so
    /// wrapping past the int range does no harm.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Reused from frame to frame, so that the memory figures don't include a new list per call.
    /// </summary>
    private readonly List<DrawCommand> _commands = [];
    private RectTransform _root = null!;
    private string _longText = "";
    private TextGenerationSettings _settings;
    private readonly TextLayout _layout = new();

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        Log.RemoveConsole();
        Screen.SetSize(1920, 1080);
        _root = RectTransform.Create("Canvas");
        _root.Object.AddComponent<Canvas>();
        _root.Object.AddComponent<GraphicRaycaster>();
        var scaler = _root.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // 1920 / 1280 and 1080 / 720 are both 1.5, so width and height ask for the same scale.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var texture = Texture2D.FromRgba(64, 64, new byte[64 * 64 * 4]);
        var sprite = new Sprite(texture);
        for (var p = 0; p < 20; p++)
        {
            var panel = RectTransform.Create($"Panel{p}", _root);
            panel.SizeDelta = new Vector2(300, 300);
            // Five panels to a row: p = 7 is column 2, row 1, so x = -500 + 2 * 250 = 0 and y =
            // -250 + 170 = -80.
            panel.AnchoredPosition = new Vector2(-500 + p % 5 * 250, -250 + p / 5 * 170);
            var grid = panel.Object.AddComponent<GridLayoutGroup>();
            // Ten cells of 28 with nine gaps of 2 take 298 of the panel's 300, so 100 cells fit as
            // ten by ten.
            grid.CellSize = new Vector2(28, 28);
            grid.Spacing = new Vector2(2, 2);
            for (var i = 0; i < 100; i++)
            {
                var cell = RectTransform.Create($"Cell{i}", panel);
                var image = cell.Object.AddComponent<Image>();
                image.Sprite = sprite;
                // Every fourth cell, 25 a panel and 500 in all, is half filled, so the draw list
                // holds both kinds of image.
                if (i % 4 == 0)
                {
                    image.Type = Image.ImageType.Filled;
                    image.Method = Image.FillMethod.Horizontal;
                    image.FillAmount = 0.5f;
                }
            }
            for (var t = 0; t < 10; t++)
            {
                var label = RectTransform.Create($"Label{t}", panel);
                label.SizeDelta = new Vector2(280, 24);
                // The labels are children of the same panel as the cells; without this flag the
                // grid would arrange them as further cells.
                label.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
                var text = label.Object.AddComponent<Text>();
                text.FontSize = 18;
                text.Value = $"玩家{p * 10 + t} 得分 {p * 1000 + t * 37}";
            }
        }
        // Created without a parent, so the score lies outside _root and a change to it touches no
        // object of the big canvas.
        var hud = RectTransform.Create("Hud");
        hud.Object.AddComponent<Canvas>().SortingOrder = 1;
        var line = RectTransform.Create("Score", hud);
        line.SizeDelta = new Vector2(300, 30);
        line.AnchoredPosition = new Vector2(0, 500);
        _score = line.Object.AddComponent<Text>();
        _score.FontSize = 20;
        _score.Value = "0";
        // Looked up once here, which keeps the search through the children out of the measured
        // frames.
        _cell = _root.Object.GetComponentsInChildren<Image>()[7];
        // Steps and collects before measuring, so the first layout and the first draw list aren't
        // counted as part of a frame.
        for (var i = 0; i < 3; i++)
        {
            World.Current.Step(1f / 60);
            UIRenderList.Collect(_commands);
        }
        var sb = new StringBuilder();
        while (sb.Length < 10_000) sb.Append("The hall opens at nine. 大厅九点开门，欢迎光临！ ");
        // The loop stops at or just past 10,000 characters; the cut makes the length exact, even
        // in mid-sentence.
        _longText = sb.ToString(0, 10_000);
        _settings = new TextGenerationSettings(Font.Default, 20, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, true, false, 10, 40, new Vector2(800, 100_000), new Vector2(0.5f, 0.5f), Color.white);
    }

    [Benchmark(Baseline = true, Description = "layout + raycast + collect, all from scratch (the frame before)")]
    [Before("1,417.6 us, 707 B")]
    public int LayoutRaycastCollect()
    {
        // Layout comes first because the walk and the raycast depend on where the rectangles end
        // up.
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root);
        UIWalker.Shared.Walk(draw: false, hits: true, UIWalker.CanvasFilter.OnScreen, fresh: true);
        var hit = EventSystem.Current.Raycast(new Vector2(700, 500));
        UIRenderList.CollectAnew(_commands);
        // The hit is added to the count so that the raycast's result is used too.
        return _commands.Count + (hit.IsValid ? 1 : 0);
    }

    /// <summary>
    /// Made in advance so that formatting numbers isn't measured. The 64 texts all differ, and the
    /// index masked with 63 runs from 63 back to 0, so each frame sets a new value.
    /// </summary>
    private static readonly string[] Scores = Enumerable.Range(0, 64).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Benchmark(Description = "frame: step (raycast, layout) + collect, nothing changed")]
    public int Unchanged()
    {
        World.Current.Step(1f / 60);
        return Collect();
    }

    [Benchmark(Description = "frame: the score on the other canvas changes")]
    public int OtherCanvasChanges()
    {
        World.Current.Step(1f / 60);
        // as a component's update would, between the frame's raycast and its drawing
        _score.Value = Scores[++_frame & 63];
        return Collect();
    }

    [Benchmark(Description = "frame: one image of the big canvas recoloured")]
    public int OneImageChanges()
    {
        World.Current.Step(1f / 60);
        // Odd counts tint and even counts restore white, so consecutive calls never assign the
        // same colour.
        _cell.Color = (++_frame & 1) == 0 ? Color.white : new Color(1, 0.5f, 0.5f, 1);
        return Collect();
    }

    [Benchmark(Description = "frame: one cell of a grid hidden or shown")]
    public int OneGridCellChanges()
    {
        World.Current.Step(1f / 60);
        // The first call hides the cell, the second shows it again, so each call is a real change
        // of state.
        _cell.Object.SetActive((++_frame & 1) == 0);
        return Collect();
    }

    /// <summary>
    /// Returns the count so that the benchmarks have a result to hand back, which keeps the work
    /// from being optimised away.
    /// </summary>
    private int Collect()
    {
        UIRenderList.Collect(_commands);
        return _commands.Count;
    }

    [Benchmark(Description = "text layout of 10000 characters")]
    public int TextLayout10k() => TextGenerator.Generate(_longText, _settings, _layout).Characters.Count;
}
