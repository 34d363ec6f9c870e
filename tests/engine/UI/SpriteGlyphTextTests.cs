/*
 * Checks that sprite tags in a text are laid out and drawn as pictures, and that shadow and
 * outline add offset copies of the glyphs. MakeText builds a text on a new canvas; the tests then
 * read either text.Layout, for boxes in canvas units, or Draw(), for the commands that reach the
 * screen. The Digits sheet is shared by the tests and only read. Widths follow from its pictures:
 * a digit is half as wide as it is high, so 10 units at font size 20.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>Texts that draw "&lt;sprite=N&gt;" tags as pictures of their sprite sheet, and the shadow and outline effects.</summary>
public class SpriteGlyphTextTests : UITest
{
    /// <summary>Ten digit pictures, each 10 by 20 pixels (aspect 0.5), and one wide picture 40 by 20 at index 10.</summary>
    private static readonly TextSpriteSheet Digits = new("digits",
        Enumerable.Range(0, 10).Select(d => (Sprite?)new Sprite(Texture2D.FromRgba(10, 20, new byte[10 * 20 * 4])) { Name = "d" + d })
            .Append(new Sprite(Texture2D.FromRgba(40, 20, new byte[40 * 20 * 4])) { Name = "wide" }));

    private static Text MakeText(string value, TextSpriteSheet? sheet, int fontSize = 20)
    {
        var canvas = MakeCanvas();
        var text = WithComponent<Text>(canvas.Transform, "Counter", new Vector2(400, 100));
        text.FontSize = fontSize;
        text.SpriteSheet = sheet;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// A width is the height times the picture's aspect: 30 × 10 / 20 = 15 for a digit and 20 × 40
    /// / 20 = 40 for the wide one. The sheet ends at index 10, so 11 has no picture.
    /// </summary>
    public static TheoryData<string, float, int[], float[]> LayoutCases => new()
    {
        // text, font size x scale, the sprite numbers laid out, their widths
        { "<sprite=1><sprite=2><sprite=0>", 20, [1, 2, 0], [10, 10, 10] },
        { "<sprite index=7>", 20, [7], [10] },
        { "<SPRITE=\"3\">", 30, [3], [15] },
        { "<sprite=10>", 20, [10], [40] },
        // a number the sheet has no picture for takes no room
        { "<sprite=4><sprite=11><sprite=5>", 20, [4, 11, 5], [10, 0, 10] },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Sprite_tags_become_boxes_of_the_font_size_high_and_as_wide_as_their_pictures(string value, float height, int[] sprites, float[] widths)
    {
        var text = MakeText(value, Digits, (int)height);
        var chars = text.Layout.Characters;
        Assert.Equal(sprites, chars.Select(c => c.Sprite));
        // A number without a picture still yields a quad character, so the indexes stay in step
        // with the tags; it just has no width.
        Assert.All(chars, c => Assert.True(c.IsQuad));
        Assert.Equal(widths, chars.Select(c => c.Rect.width));
        Assert.All(chars.Where(c => c.Rect.width > 0), c => Assert.Equal(height, c.Rect.height));
        // side by side on one line
        for (var i = 1; i < chars.Count; i++) Assert.Equal(chars[i - 1].PenX + chars[i - 1].Advance, chars[i].PenX, 3);
        // The missing picture adds nothing to the sum either: 10 + 0 + 10 = 20.
        Assert.Equal(widths.Sum(), text.PreferredWidth, 3);
    }

    [Fact]
    public void The_scale_of_the_sheet_sizes_the_pictures_and_they_stand_on_the_descent_line_among_letters()
    {
        // The same pictures at a scale of 1.5: at font size 20 they become 20 × 1.5 = 30 high and
        // 15 wide.
        var sheet = new TextSpriteSheet("big", Digits.Sprites, 1.5f);
        var text = MakeText("x<sprite=8>y", sheet);
        var chars = text.Layout.Characters;
        // A picture takes one place among the characters, with 0 as its code point.
        Assert.Equal(new[] { (int)'x', 0, (int)'y' }, chars.Select(c => c.Codepoint));
        var picture = chars[1];
        Assert.Equal(30f, picture.Rect.height);
        Assert.Equal(15f, picture.Rect.width);
        // the headless font: descent 0.2 of the size below the baseline
        Assert.Equal(picture.Baseline - 4, picture.Rect.yMin, 3);
        Assert.Equal(chars[0].PenX + chars[0].Advance, picture.PenX, 3);
        // The letter after the picture starts where the picture's 15 units end, so the scale
        // enlarges the advance too.
        Assert.Equal(picture.PenX + 15, chars[2].PenX, 3);
    }

    /// <summary>
    /// Each case takes away one of the two conditions for pictures: the first has a sheet but no
    /// rich text, the second rich text but no sheet.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_a_sheet_or_without_rich_text_the_tag_stays_as_written(bool withSheet, bool richText)
    {
        var text = MakeText("<sprite=1>", withSheet ? Digits : null);
        text.SupportRichText = richText;
        Assert.Equal("<sprite=1>".Length, text.Layout.Characters.Count);
        Assert.All(text.Layout.Characters, c => Assert.False(c.IsQuad));
        // The tag holds no spaces, so each of its ten characters draws a glyph.
        Assert.Equal("<sprite=1>".Length, Draw().Count(c => c.Kind == DrawKind.Glyph));
    }

    [Fact]
    public void A_number_does_not_break_between_its_digits()
    {
        var text = MakeText(SpriteTextLike(123456), Digits);
        text.RectTransform.SizeDelta = new Vector2(35, 100);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // 60 units of digits in a 35 wide text: an overlong word breaks where it must, not at every digit
        Assert.Equal(2, text.Layout.Lines.Count);
        // Three digits take 30 of the 35 units and a fourth would need 40, so the six digits split
        // into 3 and 3.
        Assert.Equal(3, text.Layout.Lines[0].CharacterCount);
    }

    [Fact]
    public void Pictures_are_drawn_as_quads_of_their_sprites_in_place_of_glyphs_faded_with_the_text()
    {
        var text = MakeText("<sprite=2><sprite=9>", Digits);
        text.Color = new Color(1, 0, 0, 0.5f);
        var commands = Draw();
        Assert.Equal(2, commands.Count);
        Assert.All(commands, c => Assert.Equal(DrawKind.Quad, c.Kind));
        // Each digit has a texture of its own, so the textures show which pictures were drawn and
        // in which order.
        Assert.Equal([Digits.Get(2)!.Texture, Digits.Get(9)!.Texture], commands.Select(c => c.Texture));
        // the picture keeps its own colours; the text's alpha fades it
        Assert.All(commands, c => Assert.Equal(new Color(1, 1, 1, 0.5f), c.Color));
        var sheetUv = Digits.Get(2)!.OuterUv;
        Assert.Equal(sheetUv, commands[0].Uv);
        // 10 wide, 20 high, next to each other on screen
        Assert.Equal(10f, commands[0].C2.X - commands[0].C0.X, 3);
        Assert.Equal(20f, commands[0].C2.Y - commands[0].C0.Y, 3);
        // C3.X is the first quad's right edge, and the second quad begins there.
        Assert.Equal(commands[0].C3.X, commands[1].C0.X, 3);
        // a new value draws the new pictures
        text.Value = "<sprite=5>";
        Assert.Equal([Digits.Get(5)!.Texture], Draw().Select(c => c.Texture));
        // An empty value has to clear the earlier pictures and leave no command behind.
        text.Value = "";
        Assert.Empty(Draw());
    }

    [Fact]
    public void A_shadow_and_an_outline_draw_offset_copies_of_the_glyphs_beneath_the_text_in_their_colour()
    {
        var text = MakeText("ab", null);
        text.Color = Color.white;
        var shadow = text.Object.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.8f);
        shadow.EffectDistance = new Vector2(2, -3);
        // Two shadow glyphs come first and the two text glyphs after them; what is drawn later
        // covers what came before.
        var glyphs = Draw();
        Assert.Equal(4, glyphs.Count);
        Assert.Equal([new Color(0, 0, 0, 0.8f), new Color(0, 0, 0, 0.8f), Color.white, Color.white], glyphs.Select(g => g.Color));
        // Glyphs 0 and 2 are both the letter a, once as shadow and once as text, so they differ by
        // the effect distance alone.
        Assert.Equal(glyphs[2].C0 + new Vector2(2, -3), glyphs[0].C0);

        // A disabled effect draws nothing, which leaves the plain two glyphs and keeps the shadow
        // out of the outline's count.
        shadow.Enabled = false;
        Assert.Equal(2, Draw().Count);
        var outline = text.Object.AddComponent<Outline>();
        outline.EffectDistance = new Vector2(1, 1);
        var drawn = Draw();
        // The outline draws the two glyphs once for each of its four diagonal corners, and the
        // text itself follows: 8 + 2 = 10.
        Assert.Equal(4 * 2 + 2, drawn.Count);
        // The second command from the end is the text's own a. The copies of a stand at the even
        // places 0, 2, 4 and 6, one for each corner.
        var plain = drawn[^2].C0;
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, 1), new Vector2(-1, -1) },
            drawn.Where((_, i) => i % 2 == 0).Take(4).Select(c => c.C0 - plain));
    }

    /// <summary>
    /// Writes each digit as its own tag, so 12 becomes "&lt;sprite=1&gt;&lt;sprite=2&gt;". The
    /// number must not be negative, as a minus sign would end up in a tag too.
    /// </summary>
    private static string SpriteTextLike(int n) => string.Concat(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Select(c => "<sprite=" + c + ">"));
}
