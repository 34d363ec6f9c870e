/*
 * Checks that textures write PNG data which SkiaSharp, a reader separate from the engine, decodes
 * to the same colours, and that pixels can be replaced only where the texture allows it. The
 * encoding test goes from raw RGBA bytes through EncodeToPng to Decode and compares through
 * Decoded.Rgb. The other test follows one small texture through SetPixels and its version count,
 * then moves on to textures built from encoded data.
 */
using Engine.UI;
using SkiaSharp;

namespace Tests.Engine.Rendering;

/// <summary>Textures as the readers of pictures see them: pixels replaced in place, written as PNG.</summary>
public class Texture2DTests
{
    public sealed record Decoded(int Width, int Height, SKBitmap Bitmap)
    {
        public (int R, int G, int B) Rgb(int x, int rowFromTop)
        {
            var c = Bitmap.GetPixel(x, rowFromTop);
            return (c.Red, c.Green, c.Blue);
        }
    }

    /// <summary>A PNG decoded by a library of its own, so the encoder is checked against a real reader.</summary>
    public static Decoded Decode(byte[] png)
    {
        var bmp = SKBitmap.Decode(png) ?? throw new InvalidOperationException("not a picture");
        return new Decoded(bmp.Width, bmp.Height, bmp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Raw_pixels_encode_as_a_png_that_another_reader_reads_back_pixel_for_pixel(bool withAlpha)
    {
        const int w = 37, h = 5; // an odd width: rows are not a whole number of words
        var rgba = new byte[w * h * 4];
        // 31 and 251 share no factor, so the bytes repeat only after 251; a row is 148 bytes, so a
        // shifted or swapped row shows up.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 31 % 251);
        // Full alpha keeps the colours equal in both cases, since no premultiplying can change
        // them.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = Texture2D.FromRgba(w, h, rgba);
        var png = texture.EncodeToPng(withAlpha);
        Assert.Equal((w, h), Texture2D.ReadSize(png));
        var back = Decode(png);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                Assert.Equal((rgba[i], rgba[i + 1], rgba[i + 2]), back.Rgb(x, y));
            }
        }
        Assert.Equal(withAlpha ? SKAlphaType.Unpremul : SKAlphaType.Opaque, SKCodec.Create(new MemoryStream(png)).Info.AlphaType);
    }

    [Fact]
    public void Pixels_replaced_in_place_count_a_version_and_other_sizes_or_encoded_pictures_are_refused()
    {
        var texture = Texture2D.FromRgba(2, 1, new byte[8]);
        Assert.Equal(0, texture.Version);
        texture.SetPixels([1, 2, 3, 4, 5, 6, 7, 8]);
        Assert.Equal(1, texture.Version);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, texture.Rgba);
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new byte[4]));
        var png = texture.EncodeToPng();
        var encoded = Texture2D.FromEncoded(png);
        // Eight bytes is the right length for 2 x 1, so the refusal comes from the encoded origin
        // and not from the size.
        Assert.Throws<InvalidOperationException>(() => encoded.SetPixels(new byte[8]));
        Assert.Equal(png, encoded.EncodeToPng());
        using var bitmap = new SKBitmap(2, 2);
        using var jpeg = SKImage.FromBitmap(bitmap).Encode(SKEncodedImageFormat.Jpeg, 90);
        Assert.Throws<InvalidOperationException>(() => Texture2D.FromEncoded(jpeg.ToArray()).EncodeToPng());
    }
}
