using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class TextTests : UITest
{
    private static Text MakeText(string value, Vector2 size, int fontSize = 20)
    {
        var canvas = MakeCanvas();
        var text = WithComponent<Text>(canvas.Transform, "Text", size);
        text.FontSize = fontSize;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Rebuilds each line's string from its range in the layout's character list, so it shows what
    /// was laid out and not the source text. A quad has no readable code point and appears as a
    /// box; going through UTF-32 also handles characters that need two chars.
    /// </summary>
    private static string[] Lines(Text text)
    {
        var layout = text.Layout;
        return layout.Lines.Select(l => string.Concat(Enumerable.Range(l.FirstCharacter, l.CharacterCount)
            .Select(i => layout.Characters[i]).Select(c => c.IsQuad ? "□" : char.ConvertFromUtf32(c.Codepoint)))).ToArray();
    }

    /// <summary>
    /// A width of 100 holds ten narrow or five wide characters. "hi 中文字" takes 30 + 60 = 90 and a
    /// fourth wide one would need 110. A space stays at the end of its line, a newline is dropped,
    /// and an overlong word first moves to a new line and is then cut after ten letters.
    /// </summary>
    [Theory]
    [InlineData("hello world", new[] { "hello ", "world" })]
    [InlineData("abcdefghijkl", new[] { "abcdefghij", "kl" })]
    [InlineData("中文字符测试一下", new[] { "中文字符测", "试一下" })]
    [InlineData("hi 中文字符测试", new[] { "hi 中文字", "符测试" })]
    [InlineData("ab\ncd", new[] { "ab", "cd" })]
    [InlineData("a very longwordthatbreaks x", new[] { "a very ", "longwordth", "atbreaks x" })]
    public void Lines_break_at_spaces_around_cjk_and_inside_overlong_words(string value, string[] lines)
    {
        var text = MakeText(value, new Vector2(100, 500));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(lines, Lines(text));
    }

    [Fact]
    public void Preferred_sizes_measure_the_unwrapped_width_and_the_wrapped_height()
    {
        var text = MakeText("hello world", new Vector2(100, 10));
        // The width ignores the box: 11 × 10 = 110, although only 100 is there. The height does
        // wrap at 100 and gives two lines of 20, whatever the box's own height of 10.
        Assert.Equal(110f, text.PreferredWidth);
        Assert.Equal(40f, text.PreferredHeight);
        text.LineSpacing = 1.5f;
        Assert.Equal(60f, text.PreferredHeight);
        text.Value = "中文 ab";
        Assert.Equal(20 + 20 + 10 + 10 + 10f, text.PreferredWidth);
    }

    [Fact]
    public void Truncated_lines_are_not_shown_and_the_visible_count_stops_before_them()
    {
        var text = MakeText("aaaa bbbb cccc dddd", new Vector2(100, 25));
        Assert.Equal(2, text.Layout.TotalLineCount);
        Assert.Single(text.Layout.Lines);
        // The first line is "aaaa bbbb " with its trailing space, ten characters in all. The
        // second would end at 40, past the height of 25, so it counts in TotalLineCount but not in
        // Lines.
        Assert.Equal(10, text.CharacterCountVisible);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(19, text.CharacterCountVisible);
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        // A height of 10 does not even hold the first line, so the layout keeps no characters at
        // all.
        text.RectTransform.SizeDelta = new Vector2(100, 10);
        Assert.Equal(0, text.CharacterCountVisible);
        Assert.Empty(text.Layout.Characters);
        // with no wrapping the one line runs past the width and is all visible
        text.RectTransform.SizeDelta = new Vector2(100, 25);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(19, text.CharacterCountVisible);
        // Rectangles are measured from the text's centre, so the left edge is at -50 and 19 × 10 =
        // 190 units of text end at 140.
        Assert.Equal(190f, text.Layout.Characters[^1].Rect.xMax + 50);
    }

    /// <summary>
    /// The block is 20 by 20. Centred, its top is at 10 and its baseline at 10 - 16 = -6; at the
    /// lower right its top is at -50 + 20 = -30 and its baseline at -46.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 34f)]
    [InlineData(TextAnchor.MiddleCenter, -10f, -6f)]
    [InlineData(TextAnchor.LowerRight, 80f, -46f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        var text = MakeText("ab", new Vector2(200, 100));
        text.Alignment = anchor;
        // 20 px: glyphs 10 wide and 16 high standing on the baseline 16 below the line's top
        Assert.Equal(new Rect(x, y, 10, 16), text.Layout.Characters[0].Rect);
        Assert.Equal(x + 10, text.Layout.Characters[1].Rect.x);
    }

    [Fact]
    public void Rich_text_strips_style_tags_reads_colours_and_lays_out_quads_at_the_tag()
    {
        var text = MakeText("<color=#FF0000>r</color>g<b>b</b><size=30>s</size>", new Vector2(300, 50));
        var chars = text.Layout.Characters;
        // Index points into the source string with the tags counted: the opening colour tag is 15
        // long, so r is at 15, and the 8 characters of the closing tag put g at 24.
        Assert.Equal([15, 24, 28, 42], chars.Select(c => c.Index));
        Assert.Equal(Color.red, chars[0].Color);
        Assert.Equal(Color.white, chars[1].Color);
        // Four characters of 10 each: the size tag is removed but does not enlarge the s, which
        // would be 15 wide at size 30.
        Assert.Equal(40f, text.PreferredWidth);

        text.Value = "ab<quad size=28.8 width=1 />c";
        chars = text.Layout.Characters;
        // The quad stands at the start of its tag, index 2, and the tag is 26 long, so c follows
        // at 28.
        Assert.Equal([0, 1, 2, 28], chars.Select(c => c.Index));
        Assert.True(chars[2].IsQuad);
        Assert.Equal(28.8f, chars[2].Rect.width, 3);
        Assert.Equal(28.8f, chars[2].Rect.height, 3);
        Assert.Equal(chars[2].PenX + 28.8f, chars[3].PenX, 3);

        text.SupportRichText = false;
        Assert.Equal("ab<quad size=28.8 width=1 />c".Length, text.Layout.Characters.Count);
    }

    [Fact]
    public void A_colour_tag_draws_its_characters_in_its_colour_in_a_text_of_any_colour_and_the_texts_alpha_fades_them()
    {
        var text = MakeText("<color=#FF0000>r</color>g<color=white>w</color>", new Vector2(300, 50));
        // Black would swallow any colour multiplied with it, so seeing red and white proves that a
        // tag's colour replaces the text's colour.
        text.Color = Color.black;
        Assert.Equal([Color.red, Color.black, Color.white], Draw().Select(c => c.Color));
        text.Color = new Color(0, 0, 1, 0.5f);
        Assert.Equal([new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 0.5f), new Color(1, 1, 1, 0.5f)], Draw().Select(c => c.Color));
        // The fade takes no time and multiplies the colours on top, tagged ones too: blue × yellow
        // gives black and white × yellow gives yellow, while the alpha stays 0.5.
        text.CrossFadeColor(new Color(1, 1, 0, 1), 0, true, true);
        Assert.Equal([new Color(1, 0, 0, 0.5f), new Color(0, 0, 0, 0.5f), new Color(1, 1, 0, 0.5f)], Draw().Select(c => c.Color));
    }

    /// <summary>A quad written with the numbers' default text form of the culture the app runs in reads back alike.</summary>
    [Theory]
    [InlineData("de-DE", "28,8", "1,5")]
    [InlineData("de-DE", "28.8", "1.5")]
    [InlineData("en-US", "28.8", "1.5")]
    [InlineData("fr-FR", "28,8", "1,5")]
    [InlineData("", "28.8", "1.5")]
    [InlineData("", "\"28.8\"", "1.5")]
    public void Quad_sizes_read_back_in_the_culture_they_were_written_in(string culture, string size, string width)
    {
        var before = CultureInfo.CurrentCulture;
        // The culture is set before the text is laid out, as the tag's numbers are read then. The
        // sizes are already strings, so the culture does not alter the markup itself.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var text = MakeText($"ab<quad size={size} width={width} />c", new Vector2(300, 50));
            var quad = text.Layout.Characters[2];
            Assert.True(quad.IsQuad);
            // The width in the tag is a factor on the size: 28.8 × 1.5 = 43.2.
            Assert.Equal(28.8f * 1.5f, quad.Rect.width, 3);
            Assert.Equal(28.8f, quad.Rect.height, 3);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    // 20 px font in a 100 × 25 box: one line of ten half-width or five wide characters
    [InlineData("abcdefghijklmnopqrst", 10)]
    [InlineData("abcdefghij", 10)]
    [InlineData("short", 5)]
    [InlineData("中文字符测试一下中文", 5)]
    [InlineData("ab cd efghijkl", 6)]
    [InlineData("", 0)]
    public void A_string_laid_out_off_screen_tells_how_many_characters_the_box_shows_and_the_cut_fits(string value, int shown)
    {
        var text = MakeText("kept", new Vector2(100, 25));
        // The settings carry the text's font size, wrapping and overflow modes, so the trial
        // layout follows the same rules while the text keeps its value.
        var settings = text.GetGenerationSettings(text.RectTransform.Rect.size);
        var layout = TextGenerator.Generate(value, settings);
        Assert.Equal(shown, layout.CharacterCountVisible);
        Assert.Equal("kept", text.Value);
        // Also covers the empty string, where 0 shown characters would make the cut below start
        // from -1.
        if (shown >= value.Length) return;

        // the first shown - 1 characters and an ellipsis take no more room than what was shown
        text.Value = value[..(shown - 1)] + "\u2026";
        Assert.Equal(text.Value.Length, text.CharacterCountVisible);
        Assert.Equal(1, text.Layout.TotalLineCount);
        Assert.Equal(0x2026, text.Layout.Characters[^1].Codepoint);
    }

    [Fact]
    public void A_box_lower_than_one_line_shows_no_character()
    {
        var text = MakeText("abc", new Vector2(100, 10));
        Assert.Equal(0, TextGenerator.Generate("abc", text.GetGenerationSettings(text.RectTransform.Rect.size)).CharacterCountVisible);
        // The settings are fetched anew for the second call because they hold the overflow mode
        // that was just changed.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, TextGenerator.Generate("abc", text.GetGenerationSettings(text.RectTransform.Rect.size)).CharacterCountVisible);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = MakeText("abcdefghij", new Vector2(100, 20), fontSize: 14);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 40;
        // Ten letters at size 20 are exactly 100 wide and 20 high, so an exact fit counts as
        // fitting, and the FontSize of 14 plays no part.
        Assert.Equal(20, text.Layout.FontSizeUsed);
        text.RectTransform.SizeDelta = new Vector2(300, 200);
        // Width alone would allow size 60 here, so the maximum of 40 decides.
        Assert.Equal(40, text.Layout.FontSizeUsed);
    }

    [Fact]
    public void Each_visible_character_is_one_glyph_at_the_screen_pixel_size()
    {
        Screen.SetSize(1920, 1080);
        var text = MakeText("a b中", new Vector2(200, 50));
        var scaler = text.Canvas!.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Both sides of the screen are 1.5 times the reference, so font size 20 has to be drawn
        // with 30 pixel glyphs.
        scaler.ReferenceResolution = new Vector2(1280, 720);
        text.Color = new Color(0, 1, 0, 0.5f);
        var glyphs = Draw().Where(c => c.Kind == DrawKind.Glyph).ToList();
        // The space takes up room in the layout but draws no glyph: four characters, three
        // commands.
        Assert.Equal(['a', 'b', '中'], glyphs.Select(g => (char)g.Codepoint));
        Assert.All(glyphs, g => Assert.Equal(30, g.PixelSize));
        Assert.All(glyphs, g => Assert.Same(Font.Default, g.Font));
        Assert.Equal(new Color(0, 1, 0, 0.5f), glyphs[0].Color);
        // the canvas is 1.5 times larger: 'b' starts 20 canvas units (30 px) into the rectangle
        Assert.Equal(960 - 150 + 30f, glyphs[1].C0.X, 3);
        // The wide character fills the full font size, 20 units or 30 pixels.
        Assert.Equal(30f, glyphs[2].C2.X - glyphs[2].C0.X, 3);
    }

    [Fact]
    public void A_new_font_backend_lays_texts_out_again()
    {
        var text = MakeText("abc", new Vector2(300, 50));
        Assert.Equal(30f, text.PreferredWidth);
        var old = FontBackend.Current;
        try
        {
            // The text itself is not touched, so a layout kept from before must notice the new
            // backend. Three glyphs of 20 now make 60.
            FontBackend.Current = new WideBackend();
            Assert.Equal(60f, text.PreferredWidth);
        }
        finally
        {
            FontBackend.Current = old;
        }
    }

    /// <summary>
    /// Makes each glyph a full square of the pixel size, twice as wide as the headless font's Latin
    /// letters, so that a stale layout cannot pass for a new one.
    /// </summary>
    private sealed class WideBackend : IFontBackend
    {
        public GlyphMetrics GetGlyph(Font font, int codepoint, int pixelSize) => new(pixelSize, pixelSize, pixelSize, 0, pixelSize);
        public FontMetrics GetMetrics(Font font, int pixelSize) => new(pixelSize, 0, pixelSize);
    }
}
