using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Headless UI frame costs: a canvas of 2,000 images (in grids) and 200 texts laid out, raycast and
/// collected for drawing (goal: under 2 ms together), and the layout of a 10,000-character text.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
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
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var texture = Texture2D.FromRgba(64, 64, new byte[64 * 64 * 4]);
        var sprite = new Sprite(texture);
        for (var p = 0; p < 20; p++)
        {
            var panel = RectTransform.Create($"Panel{p}", _root);
            panel.SizeDelta = new Vector2(300, 300);
            panel.AnchoredPosition = new Vector2(-500 + p % 5 * 250, -250 + p / 5 * 170);
            var grid = panel.Object.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(28, 28);
            grid.Spacing = new Vector2(2, 2);
            for (var i = 0; i < 100; i++)
            {
                var cell = RectTransform.Create($"Cell{i}", panel);
                var image = cell.Object.AddComponent<Image>();
                image.Sprite = sprite;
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
                label.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
                var text = label.Object.AddComponent<Text>();
                text.FontSize = 18;
                text.Value = $"玩家{p * 10 + t} 得分 {p * 1000 + t * 37}";
            }
        }
        World.Current.Step(1f / 60);
        var sb = new StringBuilder();
        while (sb.Length < 10_000) sb.Append("The hall opens at nine. 大厅九点开门，欢迎光临！ ");
        _longText = sb.ToString(0, 10_000);
        _settings = new TextGenerationSettings(Font.Default, 20, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, true, false, 10, 40, new Vector2(800, 100_000), new Vector2(0.5f, 0.5f), Color.white);
    }

    [Benchmark(Description = "layout + raycast + collect, 2000 images and 200 texts")]
    public int LayoutRaycastCollect()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(_root);
        var hit = EventSystem.Current.Raycast(new Vector2(700, 500));
        UIRenderList.Collect(_commands);
        return _commands.Count + (hit.IsValid ? 1 : 0);
    }

    [Benchmark(Description = "text layout of 10000 characters")]
    public int TextLayout10k() => TextGenerator.Generate(_longText, _settings, _layout).Characters.Count;
}
