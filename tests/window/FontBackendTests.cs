/*
 * Measures and rasterises glyphs through RaylibFontBackend with the font files it finds on the
 * machine, without opening a window. Each test builds its own backends, so no glyph cache carries
 * over between them. Sizes are checked as ranges where the installed font decides the exact
 * number, and as equalities where the backend's own rules do.
 */
using Engine.Window;
using Font = Engine.UI.Font;

namespace Tests.Window;

/// <summary>The font backend measures with real font files; rasterising needs no window.</summary>
[Collection(global::Tests.Engine.EngineCollection.Name)]
public class FontBackendTests
{
    [Fact]
    public void The_default_font_is_a_cjk_font_and_measures_chinese_full_width_and_latin_narrower()
    {
        using var fonts = new RaylibFontBackend();
        Assert.Contains(fonts.FontPaths, p => p.Contains("CJK", StringComparison.OrdinalIgnoreCase) ||
                                              p.Contains("Droid", StringComparison.OrdinalIgnoreCase) ||
                                              p.Contains("wqy", StringComparison.OrdinalIgnoreCase));
        // One size for the three glyphs keeps them comparable: at 32 the Chinese character must
        // advance about a full em (28 to 36), the Latin letter at most 24.
        var han = fonts.GetGlyph(Font.Default, '欢', 32);
        var a = fonts.GetGlyph(Font.Default, 'a', 32);
        var space = fonts.GetGlyph(Font.Default, ' ', 32);
        Assert.InRange(han.Advance, 28, 36);
        Assert.True(han.Width > 16 && han.Height > 16, $"glyph {han}");
        Assert.InRange(a.Advance, 10, 24);
        Assert.True(a.BearingY > 0 && a.BearingY < han.BearingY + 4, $"a {a}, han {han}");
        Assert.True(space.Advance > 0);
        Assert.Equal(0, space.Width);
        var m = fonts.GetMetrics(Font.Default, 32);
        Assert.InRange(m.Ascent + m.Descent, 32f, 48f); // a line box is a little more than an em
        Assert.True(m.LineHeight >= m.Ascent + m.Descent);
        Assert.InRange(han.BearingY, 20f, m.Ascent);
    }

    [Fact]
    public void Glyphs_are_rasterised_once_per_size_and_large_sizes_scale_a_capped_raster()
    {
        using var fonts = new RaylibFontBackend();
        var first = fonts.Find(Font.Default, '大', 40);
        var again = fonts.Find(Font.Default, '大', 40);
        Assert.Equal(first, again);
        Assert.True(first.Page >= 0);
        // Twice the cap cannot get a raster of its own, so its advance has to be exactly double
        // the capped one.
        var huge = fonts.GetGlyph(Font.Default, '大', RaylibFontBackend.MaxRasterSize * 2);
        var capped = fonts.GetGlyph(Font.Default, '大', RaylibFontBackend.MaxRasterSize);
        Assert.Equal(capped.Advance * 2, huge.Advance, 3);
    }

    [Fact]
    public void A_named_font_file_goes_first_and_a_missing_one_falls_back_with_a_warning()
    {
        // Taking a path the backend itself found gives a file that exists, whichever fonts are
        // installed.
        var chosen = new RaylibFontBackend().FontPaths[0];
        using var named = new RaylibFontBackend(chosen);
        Assert.Equal(chosen, named.FontPaths[0]);
        using var missing = new RaylibFontBackend("/nonexistent/font.ttf");
        Assert.NotEmpty(missing.FontPaths);
        // The fresh GUID makes the only search folder one that does not exist, so no fallback is
        // left and the constructor must throw.
        Assert.Throws<FileNotFoundException>(() => new RaylibFontBackend(null, [Path.GetTempPath() + "no-fonts-here-" + Guid.NewGuid()]));
    }
}
