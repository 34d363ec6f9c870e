/*
 * Checks the plain data under the UI: texture sizes read from encoded bytes, sprite texture
 * coordinates, glyph advances of the headless font, and rectangle and colour arithmetic. The two
 * image builders write header bytes and no pixel data, so a size has to come from the header
 * alone.
 */
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class AssetTests
{
    /// <summary>
    /// Width starts at byte 16 and height at byte 20, four bytes each, highest first. The test's
    /// height of 70000 is 00 01 11 70 in hex, so reading two bytes would not be enough.
    /// </summary>
    private static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        byte[] sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        sig.CopyTo(b, 0);
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    /// <summary>
    /// Height comes before width here, in two bytes each, so a size above 65535 would wrap.
    /// </summary>
    private static byte[] Jpeg(int w, int h) =>
    [
        0xFF, 0xD8,
        0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, // an APP0 segment to skip
        0xFF, 0xC2, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03,
        0xFF, 0xD9,
    ];

    [Fact]
    public void Encoded_textures_read_their_size_from_the_header_and_other_data_is_refused()
    {
        var png = Texture2D.FromEncoded(Png(300, 70000), "a");
        Assert.Equal((300, 70000), (png.Width, png.Height));
        Assert.Equal("a", png.Name);
        var jpg = Texture2D.FromEncoded(Jpeg(640, 480));
        Assert.Equal((640, 480), (jpg.Width, jpg.Height));
        Assert.Throws<FormatException>(() => Texture2D.FromEncoded([1, 2, 3, 4]));
        Assert.Throws<ArgumentException>(() => Texture2D.FromRgba(2, 2, new byte[15]));
    }

    [Fact]
    public void Sprite_uv_is_its_rect_over_the_texture_size()
    {
        var tex = Texture2D.FromRgba(200, 100, new byte[200 * 100 * 4]);
        // The corners are 50/200 and 25/100, then 150/200 and 75/100.
        var s = new Sprite(tex, new Rect(50, 25, 100, 50));
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0.25f, 0.75f, 0.75f), s.OuterUv);
    }

    [Theory]
    [InlineData('a', 24, 12f)]
    [InlineData(' ', 24, 12f)]
    [InlineData('中', 24, 24f)]
    [InlineData('\n', 24, 0f)]
    public void The_headless_font_has_fixed_advances(char c, int size, float advance) =>
        Assert.Equal(advance, new HeadlessFontBackend().GetGlyph(Font.Default, c, size).Advance);

    [Fact]
    public void Rect_edges_move_independently_and_intersections_clip()
    {
        // Setting xMin leaves the right edge at 110, so the width shrinks from 100 to 80.
        var r = new Rect(10, 20, 100, 50) { xMin = 30 };
        Assert.Equal((30f, 80f, 110f), (r.x, r.width, r.xMax));
        Assert.True(r.Contains(new System.Numerics.Vector2(110, 70)));
        Assert.Equal(Rect.MinMaxRect(30, 20, 50, 40), Rect.Intersect(r, Rect.MinMaxRect(0, 0, 50, 40)));
        Assert.Equal(0f, Rect.Intersect(r, new Rect(500, 500, 1, 1)).width);
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)new Color(1, 0.5f, 0, 1));
    }
}
