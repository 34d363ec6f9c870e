namespace Engine.UI;

/// <summary>Measures glyphs for text layout; the window backend supplies the real one.</summary>
public interface IFontBackend
{
    GlyphMetrics GetGlyph(Font font, int codepoint, int pixelSize);

    FontMetrics GetMetrics(Font font, int pixelSize);
}
