/*
 * Turns a string into positioned characters and lines for one rectangle. Generate settles the font
 * size, by trial layouts when best fit is on, and Run then does a complete layout at that size:
 * Parse turns the source into items, BreakLines groups them into ranges, and Run places the
 * visible ranges. Lines refer to items by position, so the item list must not change between
 * breaking and placing. Run empties the shared per-thread buffers itself but appends to the layout
 * it is given, so that layout must arrive cleared.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Lays out text with the current font backend: greedy line breaking at spaces and around CJK
/// characters (a word longer than the width breaks between characters), hard breaks at '\n', lines
/// of <c>LineHeight × LineSpacing</c>, truncation of lines that do not fit the height, alignment in
/// the rectangle, and optional best fit. Rich text reads &lt;color&gt;, strips &lt;b&gt;, &lt;i&gt;,
/// &lt;size&gt; and &lt;material&gt;, and makes &lt;quad size=S width=W /&gt; an empty S×W by S box
/// at the tag's first character. With a sprite sheet in the settings, &lt;sprite=N&gt; (also written
/// &lt;sprite index=N&gt;) becomes a box for picture N of the sheet: the font size times the sheet's
/// scale high, as wide as the picture's aspect gives, standing on the descent line; a number the sheet
/// has no picture for takes no room. Without a sheet the tag stays as it is written.
/// </summary>
public static class TextGenerator
{
    /// <summary>
    /// One unit of layout: a glyph, a box or a hard break. Markup that only changes state leaves no
    /// item, so positions in the item list differ from positions in the source.
    /// </summary>
    private struct Item
    {
        public int Index;
        public int Codepoint;
        public float Advance;
        public GlyphMetrics Glyph;
        public Color Color;
        public bool RichColor;
        public bool IsQuad;
        public float QuadHeight;
        /// <summary>
        /// Meaningful only when IsQuad is set: ordinary characters leave it at 0, which is also a
        /// valid picture number, so Run writes -1 for them.
        /// </summary>
        public int Sprite;
        public bool NewLine;
    }

    // layout runs on the main thread only; these buffers are reused between calls
    [ThreadStatic] private static List<Item>? _items;
    /// <summary>
    /// Start and Count select a range of _items. A hard break belongs to no range, and Width leaves
    /// out trailing spaces.
    /// </summary>
    [ThreadStatic] private static List<(int Start, int Count, float Width)>? _lines;
    /// <summary>
    /// Keyed by code point alone, so it holds for one font and size only and is emptied at every
    /// Run.
    /// </summary>
    [ThreadStatic] private static Dictionary<int, GlyphMetrics>? _glyphs;
    /// <summary>
    /// The colours to return to, one for each open colour tag; an empty stack means the text's own
    /// colour applies.
    /// </summary>
    [ThreadStatic] private static List<Color>? _colorStack;

    public static TextLayout Generate(string? text, TextGenerationSettings settings, TextLayout? into = null)
    {
        // A layout passed in is wiped and returned itself, so results read from it earlier do not
        // survive the call.
        var layout = into ?? new TextLayout();
        layout.Clear();
        text ??= "";
        var size = Math.Max(1, settings.FontSize);
        if (settings.ResizeTextForBestFit) size = BestFitSize(text, settings);
        Run(text, settings, size, layout);
        return layout;
    }

    /// <summary>
    /// Bisects for the largest size whose whole text fits, which relies on larger sizes not fitting
    /// once a smaller one fails. With sizes 10 to 40 it tries 25 first, then 33 if that fits or 17
    /// if not. When nothing fits, the minimum size is returned.
    /// </summary>
    private static int BestFitSize(string text, TextGenerationSettings s)
    {
        int lo = Math.Max(1, s.ResizeTextMinSize), hi = Math.Max(lo, s.ResizeTextMaxSize);
        var probe = new TextLayout();
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            Run(text, s, mid, probe);
            // Height counts the lines that truncation would hide too, so a size does not pass
            // merely because its overflow is cut off.
            var fits = probe.Height <= s.Extents.Y + 0.001f && probe.Width <= s.Extents.X + 0.001f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
            // Run only appends characters and lines, so without this they would pile up from trial
            // to trial.
            probe.Clear();
        }
        return best;
    }

    private static void Run(string text, TextGenerationSettings s, int size, TextLayout layout)
    {
        var backend = FontBackend.Current;
        var font = s.Font ?? Font.Default;
        var metrics = backend.GetMetrics(font, size);
        var items = _items ??= [];
        var lines = _lines ??= [];
        var glyphs = _glyphs ??= [];
        items.Clear();
        lines.Clear();
        glyphs.Clear();
        Parse(text, s, size, font, backend, items, glyphs);

        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = s.Extents.X;
        BreakLines(items, wrap, maxWidth, lines);

        var lineHeight = metrics.LineHeight * s.LineSpacing;
        var total = lines.Count;
        var visible = total;
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Only whole lines count: a height of 100 with lines of 30 shows 3. The small
            // tolerance keeps a line that misses by rounding alone, and a line height of zero or
            // less skips the division and shows everything.
            visible = lineHeight > 0 ? Math.Min(total, (int)MathF.Floor((s.Extents.Y + 0.001f) / lineHeight)) : total;
            visible = Math.Max(0, visible);
        }
        layout.TotalLineCount = total;
        layout.FontSizeUsed = size;
        layout.Height = total * lineHeight;
        var widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        layout.Width = widest;
        // lines[visible] is the first hidden line, and it exists whenever visible is below total.
        layout.CharacterCountVisible = visible >= total ? text.Length : FirstSourceIndex(items, lines[visible], text.Length);

        var w = s.Extents.X;
        var h = s.Extents.Y;
        // The pivot is the origin of local space: with a width of 200 and a pivot of 0.5, x runs
        // from -100 to 100. Y grows upward, so lines step down from top.
        var left = -s.Pivot.X * w;
        var bottom = -s.Pivot.Y * h;
        var shownHeight = visible * lineHeight;
        var anchor = (int)s.Alignment;
        // Reads the alignment as three rows of three columns: value 5 gives row 1 and column 2,
        // vertically centred and right-aligned.
        var row = anchor / 3;
        var column = anchor % 3;
        var top = row switch
        {
            0 => bottom + h,
            1 => bottom + h / 2 + shownHeight / 2,
            _ => bottom + shownHeight,
        };
        for (var li = 0; li < visible; li++)
        {
            var (start, count, width) = lines[li];
            var lineTop = top - li * lineHeight;
            var baseline = lineTop - metrics.Ascent;
            var x = column switch
            {
                0 => left,
                1 => left + (w - width) / 2,
                _ => left + w - width,
            };
            var first = layout.CharacterList.Count;
            var sourceStart = count > 0 ? items[start].Index : FirstSourceIndex(items, lines[li], text.Length);
            for (var i = start; i < start + count; i++)
            {
                var it = items[i];
                if (it.NewLine) continue;
                Rect ink;
                // A box stands on the descent line and keeps its own height; it does not make its
                // line taller, so a tall one reaches into the line above.
                if (it.IsQuad) ink = new Rect(x, baseline - metrics.Descent, it.Advance, it.QuadHeight);
                else ink = new Rect(x + it.Glyph.BearingX, baseline + it.Glyph.BearingY - it.Glyph.Height, it.Glyph.Width, it.Glyph.Height);
                layout.CharacterList.Add(new TextCharacter(it.Index, it.IsQuad ? 0 : it.Codepoint, ink, li, x, it.Advance, baseline, it.Color, it.IsQuad, it.RichColor,
                    it.IsQuad ? it.Sprite : -1));
                x += it.Advance;
            }
            layout.LineList.Add(new TextLine(first, layout.CharacterList.Count - first, sourceStart, lineTop, lineHeight, width));
        }
    }

    /// <summary>
    /// The fallback serves a line after a final break: in "a\n" the second line starts at item 2,
    /// past the end, and so reports the text length.
    /// </summary>
    private static int FirstSourceIndex(List<Item> items, (int Start, int Count, float Width) line, int fallback)
    {
        // an empty line starts at the break that ends it
        return line.Start < items.Count ? items[line.Start].Index : fallback;
    }

    /// <summary>
    /// A tag that is recognised is swallowed; any other '&lt;' falls through and is laid out as an
    /// ordinary character. Each item takes the colour in force where it stands.
    /// </summary>
    private static void Parse(string text, TextGenerationSettings s, int size, Font font, IFontBackend backend, List<Item> items, Dictionary<int, GlyphMetrics> glyphs)
    {
        var colors = _colorStack ??= [];
        colors.Clear();
        var color = s.Color;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (s.RichText && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // Tried before the other tags and only with a sheet; without one the tag reaches
                // TryTag, which refuses it, so it shows as written.
                if (close > i && s.SpriteSheet is { } sheet && TrySpriteTag(text.AsSpan(i + 1, close - i - 1), out var number))
                {
                    var (width, height) = SpriteBox(sheet, number, size);
                    items.Add(new Item { Index = i, Codepoint = 0, Advance = width, QuadHeight = height, IsQuad = true, Sprite = number, Color = color, RichColor = colors.Count > 0 });
                    // Stops on the '>', and the loop's own step moves past it.
                    i = close;
                    continue;
                }
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref color, colors, out var quad))
                {
                    if (quad is { } q) items.Add(new Item { Index = i, Codepoint = 0, Advance = q.Width, QuadHeight = q.Height, IsQuad = true, Sprite = -1, Color = color, RichColor = colors.Count > 0 });
                    i = close;
                    continue;
                }
            }
            if (ch == '\n')
            {
                items.Add(new Item { Index = i, Codepoint = '\n', NewLine = true });
                continue;
            }
            // Dropped so that "\r\n" makes a single break; a lone '\r' makes none.
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
            }
            if (!glyphs.TryGetValue(cp, out var g))
            {
                g = backend.GetGlyph(font, cp, size);
                glyphs[cp] = g;
            }
            items.Add(new Item { Index = i, Codepoint = cp, Advance = g.Advance, Glyph = g, Color = color, RichColor = colors.Count > 0 });
            // Skips the low surrogate, which the code point already includes. Index stays on the
            // high one.
            if (cp > 0xFFFF) i++;
        }
    }

    /// <summary>"sprite=N" or "sprite index=N" with a whole number N of 0 or more.</summary>
    private static bool TrySpriteTag(ReadOnlySpan<char> tag, out int number)
    {
        number = -1;
        var t = tag.Trim();
        if (!t.StartsWith("sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = t[6..].TrimStart();
        if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase)) rest = rest[5..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        // Quotes are optional. NumberStyles.None refuses signs and inner spaces, so "sprite=-1" is
        // not a sprite tag and stays visible.
        var value = rest[1..].Trim().Trim('"');
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>The box of picture <paramref name="number"/>: (0, 0) when the sheet has none.</summary>
    private static (float Width, float Height) SpriteBox(TextSpriteSheet sheet, int number, int size)
    {
        // The item is still added with its number, but with no width or height.
        if (sheet.Get(number) is not { } sprite) return (0, 0);
        var height = size * (sheet.Scale > 0 ? sheet.Scale : 1f);
        // At font size 20 and scale 1.5, a 64x32 picture becomes 30 high and 60 wide.
        var aspect = sprite.Rect.height > 0 ? sprite.Rect.width / sprite.Rect.height : 1f;
        return (height * aspect, height);
    }

    /// <summary>
    /// True means the tag is consumed, even when it has no effect; false leaves it in the text.
    /// Only a colour tag changes color and stack, and only a quad sets quad.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref Color color, List<Color> stack, out (float Width, float Height)? quad)
    {
        quad = null;
        var t = tag.Trim();
        if (t.StartsWith("quad", StringComparison.OrdinalIgnoreCase) && t.EndsWith("/"))
        {
            var sizeValue = Attribute(t, "size") ?? 0;
            var widthValue = Attribute(t, "width") ?? 1;
            // Width is a factor of the size: size=20 width=1.5 gives a box 30 wide and 20 high. A
            // missing size gives an empty box.
            quad = (sizeValue * widthValue, sizeValue);
            return true;
        }
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase) || t.Equals("/b", StringComparison.OrdinalIgnoreCase) ||
            t.Equals("i", StringComparison.OrdinalIgnoreCase) || t.Equals("/i", StringComparison.OrdinalIgnoreCase) ||
            t.Equals("/size", StringComparison.OrdinalIgnoreCase) || t.Equals("/material", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || t.StartsWith("material=", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with no opener is swallowed and leaves the colour alone.
            if (stack.Count == 0) return true;
            color = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryParseColor(t[6..].Trim().Trim('"'), out var c))
        {
            stack.Add(color);
            // Alpha multiplies with the enclosing colour's, so a half-transparent text stays so
            // inside an opaque tag, and 0.5 within 0.5 gives 0.25.
            color = new Color(c.r, c.g, c.b, c.a * color.a);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A number attribute of a tag. Tags are often written with the number's default text form, so the
    /// current culture's form is read as well as the invariant one ("28,8" and "28.8" alike).
    /// </summary>
    private static float? Attribute(ReadOnlySpan<char> tag, string name)
    {
        var text = tag.ToString();
        var at = text.IndexOf(name + "=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return null;
        var start = at + name.Length + 1;
        var end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end]) && text[end] != '/') end++;
        var token = text.AsSpan(start, end - start).Trim('"');
        if (float.TryParse(token, NumberStyles.Float, CultureInfo.CurrentCulture, out var v)) return v;
        if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out v)) return v;
        // otherwise the number it begins with
        var digits = 0;
        while (digits < token.Length && (char.IsAsciiDigit(token[digits]) || token[digits] is '.' or '-' or '+' or 'e' or 'E')) digits++;
        // "20px" reads as 20; with no leading number the result is null and the caller's default
        // applies.
        return float.TryParse(token[..digits], NumberStyles.Float, CultureInfo.InvariantCulture, out v) ? v : null;
    }

    /// <summary>#rgb, #rgba, #rrggbb, #rrggbbaa or a basic colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                // Doubles each digit, so "#f80" becomes "#ff8800" and goes through the long form
                // below.
                for (var i = 0; i < hex.Length; i++) wide[2 * i] = wide[2 * i + 1] = hex[i];
                return TryParseColor(("#" + new string(wide)).AsSpan(), out color);
            }
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Without alpha digits the colour is opaque: 336699 becomes 336699FF.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.white,
            "black" => Color.black,
            "red" => Color.red,
            "green" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "cyan" => Color.cyan,
            "magenta" => Color.magenta,
            "grey" or "gray" => Color.gray,
            _ => null,
        };
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    /// <summary>
    /// A plain threshold, so emoji and other high code points also allow a break on either side.
    /// </summary>
    private static bool IsWide(int cp) => cp >= 0x2E80;

    /// <summary>
    /// A no-break space is not listed, so it neither allows a break nor gets trimmed.
    /// </summary>
    private static bool IsSpace(int cp) => cp is ' ' or '\t';

    /// <summary>
    /// Greedy: fills a line until the next item would overflow, then cuts after the latest break
    /// point, or right before the item if there is none. With items 10 wide and a width of 50, "ab
    /// cdef" overflows at 'e'; the line "ab " is closed with width 20, and "cd" carries over.
    /// </summary>
    private static void BreakLines(List<Item> items, bool wrap, float maxWidth, List<(int Start, int Count, float Width)> lines)
    {
        const float Slack = 0.001f;
        var start = 0;
        var width = 0f;
        var lastBreak = -1; // break after items[lastBreak]
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.NewLine)
            {
                lines.Add((start, i - start, Trimmed(items, start, i)));
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            // a run of sprite pictures (the digits of a number) holds together like the letters of a word
            var wide = IsWide(it.Codepoint) || (it.IsQuad && it.Sprite < 0);
            if (wide && i > start) lastBreak = i - 1;
            // Spaces never start a wrap; they hang past the edge. Requiring i > start gives each
            // wrapped line at least one item, even when that item is wider than the line.
            if (wrap && i > start && !IsSpace(it.Codepoint) && width + it.Advance > maxWidth + Slack)
            {
                if (lastBreak >= start)
                {
                    lines.Add((start, lastBreak + 1 - start, Trimmed(items, start, lastBreak + 1)));
                    start = lastBreak + 1;
                }
                else
                {
                    lines.Add((start, i - start, Trimmed(items, start, i)));
                    start = i;
                }
                lastBreak = -1;
                width = 0;
                for (var k = start; k < i; k++) width += items[k].Advance;
                // what was carried over may itself be wider than the line
                while (i > start && width + it.Advance > maxWidth + Slack)
                {
                    var end = start;
                    var w = 0f;
                    // Takes at least one item, so the outer loop advances even when a single item
                    // exceeds the width.
                    while (end < i && (end == start || w + items[end].Advance <= maxWidth + Slack)) { w += items[end].Advance; end++; }
                    lines.Add((start, end - start, Trimmed(items, start, end)));
                    start = end;
                    width = 0;
                    for (var k = start; k < i; k++) width += items[k].Advance;
                }
            }
            width += it.Advance;
            if (IsSpace(it.Codepoint) || wide) lastBreak = i;
        }
        if (start < items.Count || lines.Count == 0 || items[^1].NewLine)
        {
            lines.Add((start, items.Count - start, Trimmed(items, start, items.Count)));
        }
        // a text that is empty makes no line at all
        if (items.Count == 0) lines.Clear();
    }

    /// <summary>
    /// Width of the items from start up to but not including end. Leading spaces count, and a line
    /// of spaces alone measures 0, so alignment ignores what hangs at the end.
    /// </summary>
    private static float Trimmed(List<Item> items, int start, int end)
    {
        while (end > start && IsSpace(items[end - 1].Codepoint)) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += items[i].Advance;
        return w;
    }
}
