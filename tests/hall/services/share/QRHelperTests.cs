using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using QRCoder.Exceptions;
using Tests.Engine;

namespace Tests.Hall.Services.Share;

public sealed class QRHelperTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("hi")]
    [InlineData("http://127.0.0.1/reg?code=8812")]
    [InlineData("推广码 8812")]
    public void A_code_is_cropped_to_its_modules_padded_by_ten_pixels_and_reads_back(string content)
    {
        var code = QRHelper.Encode(content, 256, 256);

        // version 4 has 33 modules; 256 pixels give each 7, so the code is 231 pixels plus the padding
        Assert.Equal(251, code.Width);
        Assert.Equal(251, code.Height);
        Assert.Equal(content, QrImages.Read(code));
        int first = code.Width, last = -1, bottom = code.Height, top = -1;
        for (var y = 0; y < code.Height; y++)
        for (var x = 0; x < code.Width; x++)
        {
            if (!QrImages.IsDark(code, x, y)) continue;
            first = Math.Min(first, x);
            last = Math.Max(last, x);
            bottom = Math.Min(bottom, y);
            top = Math.Max(top, y);
        }
        Assert.Equal((10, 10, 240, 240), (first, bottom, last, top));
        Assert.Equal((255, 255, 255, 255), QrImages.Pixel(code, 0, 0));
        Assert.Equal((0, 0, 0, 255), QrImages.Pixel(code, 10, 240));
    }

    [Fact]
    public void The_picture_is_the_matrix_turned_a_quarter_counter_clockwise()
    {
        var matrix = QRHelper.BitMatrix("turn", 256, 256);
        var code = QRHelper.Encode("turn", 256, 256);
        const int offset = 12 - 10; // the matrix centres 231 pixels in 256: its code starts at 12

        for (var r = 0; r < code.Height; r += 3)
        for (var c = 0; c < code.Width; c += 3)
        {
            var expected = r + offset is >= 0 and < 256 && c + offset is >= 0 and < 256 && matrix[r + offset, c + offset];
            Assert.Equal(expected, QrImages.IsDark(code, c, r));
        }
    }

    [Fact]
    public void Content_beyond_a_version_four_code_fails_to_the_caller()
    {
        Assert.Throws<DataTooLongException>(() => QRHelper.Encode(new string('x', 200), 256, 256));
    }

    [Theory]
    [InlineData(5, 3)]
    [InlineData(4, 4)]
    [InlineData(1, 1)]
    public void An_icon_is_pasted_unscaled_over_the_centre(int iw, int ih)
    {
        var red = new byte[iw * ih * 4];
        for (var i = 0; i < red.Length; i += 4) (red[i], red[i + 3]) = (255, 255);
        var icon = Texture2D.FromRgba(iw, ih, red);
        var plain = QRHelper.Encode("icon", 256, 256);

        var code = QRHelper.GenerateQRCodeWithIcon("icon", 256, 256, icon);

        var mid = code.Width / 2;
        Assert.Equal((plain.Width, plain.Height), (code.Width, code.Height));
        Assert.Equal((255, 0, 0, 255), QrImages.Pixel(code, mid, mid));
        Assert.Equal((255, 0, 0, 255), QrImages.Pixel(code, mid - iw / 2, mid - ih / 2));
        Assert.Equal((255, 0, 0, 255), QrImages.Pixel(code, mid + iw / 2, mid + ih / 2));
        Assert.Equal(QrImages.Pixel(plain, mid + iw / 2 + 1, mid), QrImages.Pixel(code, mid + iw / 2 + 1, mid));
        Assert.Equal(QrImages.Pixel(plain, mid, mid - ih / 2 - 1), QrImages.Pixel(code, mid, mid - ih / 2 - 1));
        Assert.Equal("icon", QrImages.Read(code));
    }

    [Fact]
    public void Sprites_cover_the_whole_code_with_the_pivot_at_the_bottom_left()
    {
        var icon = Texture2D.FromRgba(1, 1, [0, 0, 255, 255]);
        foreach (var sprite in new[] { QRHelper.GetQRCode("s", 256, 256), QRHelper.GetQRCodeWithIcon("s", 256, 256, icon) })
        {
            Assert.Equal(new Rect(0, 0, sprite.Texture.Width, sprite.Texture.Height), sprite.Rect);
            Assert.Equal(Vector2.Zero, sprite.Pivot);
        }
    }

    [Theory]
    [InlineData(0, 0, 45, 35)]
    [InlineData(5, -3, 50, 32)]
    [InlineData(60, 0, 105, 35)]
    [InlineData(-60, -50, -15, -15)]
    public void A_code_is_merged_at_the_centre_moved_by_the_offsets(int dx, int dy, int left, int bottom)
    {
        var bg = Solid(100, 80, 0, 0, 255);
        var code = Solid(10, 10, 0, 255, 0);

        var merged = QRHelper.MergeImage(bg, code, dx, dy);

        Assert.Equal((100, 80), (merged.Width, merged.Height));
        for (var y = 0; y < 80; y += 1)
        for (var x = 0; x < 100; x += 1)
        {
            var inCode = x >= left && x < left + 10 && y >= bottom && y < bottom + 10;
            Assert.Equal(inCode ? (0, 255, 0, 255) : (0, 0, 255, 255), QrImages.Pixel(merged, x, y));
        }
    }

    [Fact]
    public void Written_pictures_replace_the_file_and_read_back()
    {
        var path = _folder.File("code.png");
        File.WriteAllBytes(path, new byte[200_000]);
        var code = QRHelper.Encode("file", 256, 256);

        QRHelper.WriteImageData(path, code);

        var bytes = QRHelper.ReadImageData(path);
        Assert.Equal(TexturePixels.EncodePng(code), bytes);
        var back = Texture2D.FromEncoded(bytes);
        Assert.Equal((251, 251), (back.Width, back.Height));
        Assert.Equal("file", QrImages.Read(back));
    }

    private static Texture2D Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        return Texture2D.FromRgba(w, h, px);
    }
}
