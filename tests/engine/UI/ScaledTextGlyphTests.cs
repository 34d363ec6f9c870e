using System.Numerics;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>A text drawn smaller or larger than it is laid out gets glyphs of its size on screen, each where its own metrics put it.</summary>
public class ScaledTextGlyphTests : UITest
{
    /// <summary>Real fonts do not scale their ink boxes in proportion: 20 px and 10 px glyphs differ in shape.</summary>
    private sealed class UnevenBackend : IFontBackend
    {
        public GlyphMetrics GetGlyph(Font font, int codepoint, int pixelSize) => pixelSize switch
        {
            20 => new GlyphMetrics(12, 10, 14, 1, 14),
            10 => new GlyphMetrics(6, 6, 8, 0, 7),
            _ => new GlyphMetrics(pixelSize * 0.6f, pixelSize * 0.5f, pixelSize * 0.7f, 0, pixelSize * 0.7f),
        };

        public FontMetrics GetMetrics(Font font, int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize);
    }

    [Theory]
    [InlineData(2560, 1440, 10, 6, 8, 0, 7)] // half size on screen: the 10 px glyphs' own boxes
    [InlineData(1280, 720, 20, 10, 14, 1, 14)] // as laid out: the layout's boxes
    public void Glyph_boxes_come_from_the_size_drawn_at_the_pen_and_baseline(int refW, int refH, int pixelSize, float w, float h, float bearingX, float bearingY)
    {
        var old = FontBackend.Current;
        try
        {
            FontBackend.Current = new UnevenBackend();
            var canvas = MakeCanvas();
            var scaler = canvas.Object.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(refW, refH);
            var text = WithComponent<Text>(canvas.Transform, "Text", new Vector2(300, 60));
            text.Value = "ab";
            text.FontSize = 20;

            var glyphs = Draw().Where(c => c.Kind == DrawKind.Glyph).ToList();
            Assert.Equal(2, glyphs.Count);
            var world = text.Transform.LocalToWorld;
            for (var i = 0; i < 2; i++)
            {
                var ch = text.Layout.CharacterList[i];
                var pen = Vector2.Transform(new Vector2(ch.PenX, ch.Baseline), world);
                var g = glyphs[i];
                Assert.Equal(pixelSize, g.PixelSize);
                Assert.Equal(pen.X + bearingX, g.C0.X, 3);
                Assert.Equal(pen.Y + bearingY - h, g.C0.Y, 3);
                Assert.Equal(w, g.C2.X - g.C0.X, 3);
                Assert.Equal(h, g.C2.Y - g.C0.Y, 3);
            }
        }
        finally
        {
            FontBackend.Current = old;
        }
    }
}
