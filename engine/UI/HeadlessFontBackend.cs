namespace Engine.UI;

/// <summary>
/// Fixed metrics for headless runs and tests: a character below U+2E80 advances half the pixel size,
/// a CJK or other wide character the full size; ascent 0.8, descent 0.2 and line height 1.0 of the
/// size. Control characters have no width.
/// </summary>
public sealed class HeadlessFontBackend : IFontBackend
{
    public GlyphMetrics GetGlyph(Font font, int codepoint, int pixelSize)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) return default;
        var size = (float)pixelSize;
        var advance = codepoint >= 0x2E80 ? size : size * 0.5f;
        if (codepoint == ' ' || codepoint == 0x3000) return new GlyphMetrics(advance, 0, 0, 0, 0);
        return new GlyphMetrics(advance, advance, size * 0.8f, 0, size * 0.8f);
    }

    public FontMetrics GetMetrics(Font font, int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize);
}
