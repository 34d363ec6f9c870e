using System.Numerics;
using Engine.UI;
using QRCoder;

namespace Game.Default;

/// <summary>
/// QR-code pictures for the scripts: a code as a texture or sprite, optionally with an icon over its
/// centre, a code merged into a background picture, and image files read and written.
/// </summary>
public static class QRHelper
{
    /// <summary>The symbol version every code is made in.</summary>
    public const int Version = 4;

    /// <summary>Light pixels around the code's dark modules on every side.</summary>
    public const int Padding = 10;

    /// <summary>
    /// The code of <paramref name="content"/> (UTF-8, version 4, no quiet zone) drawn into a matrix of
    /// the requested size, cropped to its dark modules and padded with 10 light pixels on each side:
    /// black on white, the matrix turned a quarter turn counter-clockwise. Content that a version-4
    /// code cannot hold fails to the caller.
    /// </summary>
    public static Texture2D Encode(string content, int width, int height)
    {
        var matrix = BitMatrix(content, width, height);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < matrix.GetLength(1); y++)
        for (var x = 0; x < matrix.GetLength(0); x++)
        {
            if (!matrix[x, y]) continue;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        if (maxX < 0) throw new InvalidOperationException("the code has no dark module");
        // padded matrix p: (cropped width + 20) by (cropped height + 20); texture column c reads y, row r reads x
        var pw = maxX - minX + 1 + 2 * Padding;
        var ph = maxY - minY + 1 + 2 * Padding;
        int w = ph, h = pw;
        var rgba = new byte[w * h * 4];
        for (var r = 0; r < h; r++)
        for (var c = 0; c < w; c++)
        {
            int mx = r - Padding + minX, my = c - Padding + minY;
            var dark = mx >= minX && mx <= maxX && my >= minY && my <= maxY && matrix[mx, my];
            var o = TexturePixels.Offset(w, h, c, r);
            var v = dark ? (byte)0 : (byte)255;
            rgba[o] = v;
            rgba[o + 1] = v;
            rgba[o + 2] = v;
            rgba[o + 3] = 255;
        }
        return Texture2D.FromRgba(w, h, rgba);
    }

    /// <summary><see cref="Encode"/> with the icon pasted unscaled over the centre.</summary>
    public static Texture2D GenerateQRCodeWithIcon(string content, int width, int height, Texture2D centerIcon)
    {
        var code = Encode(content, width, height);
        var size = code.Width;
        var pixels = code.Rgba!;
        var icon = TexturePixels.ReadRgba(centerIcon);
        int iw = centerIcon.Width, ih = centerIcon.Height;
        for (var y = 0; y < code.Height; y++)
        for (var x = 0; x < size; x++)
        {
            if (Math.Abs(x - size / 2) > iw / 2 || Math.Abs(y - size / 2) > ih / 2) continue;
            // an icon of even size reaches one past its edge here: the edge pixel is repeated
            var ix = Math.Clamp(x - size / 2 + iw / 2, 0, iw - 1);
            var iy = Math.Clamp(y - size / 2 + ih / 2, 0, ih - 1);
            Array.Copy(icon, TexturePixels.Offset(iw, ih, ix, iy), pixels, TexturePixels.Offset(size, code.Height, x, y), 4);
        }
        return Texture2D.FromRgba(size, code.Height, pixels);
    }

    public static Sprite GetQRCode(string content, int width, int height) => WholeSprite(Encode(content, width, height));

    public static Sprite GetQRCodeWithIcon(string content, int width, int height, Texture2D centerIcon) =>
        WholeSprite(GenerateQRCodeWithIcon(content, width, height, centerIcon));

    /// <summary>
    /// The background with the code written over it, the code's bottom-left corner at the centred
    /// position moved by the offsets. Pixels of the code that fall outside the background are left out.
    /// </summary>
    public static Texture2D MergeImage(Texture2D bgImage, Texture2D qrCode, int offsetX, int offsetY)
    {
        int bw = bgImage.Width, bh = bgImage.Height, cw = qrCode.Width, ch = qrCode.Height;
        var pixels = TexturePixels.ReadRgba(bgImage);
        var code = TexturePixels.ReadRgba(qrCode);
        var left = (bw - cw) / 2 + offsetX;
        var bottom = (bh - ch) / 2 + offsetY;
        for (var y = 0; y < ch; y++)
        for (var x = 0; x < cw; x++)
        {
            int tx = left + x, ty = bottom + y;
            if (tx < 0 || ty < 0 || tx >= bw || ty >= bh) continue;
            Array.Copy(code, TexturePixels.Offset(cw, ch, x, y), pixels, TexturePixels.Offset(bw, bh, tx, ty), 4);
        }
        return Texture2D.FromRgba(bw, bh, pixels);
    }

    public static byte[] ReadImageData(string imagePath) => File.ReadAllBytes(imagePath);

    /// <summary>Writes the texture as PNG, replacing whatever the file held.</summary>
    public static void WriteImageData(string imagePath, Texture2D image) => File.WriteAllBytes(imagePath, TexturePixels.EncodePng(image));

    private static Sprite WholeSprite(Texture2D texture) => new(texture) { Pivot = Vector2.Zero };

    /// <summary>
    /// The code drawn into a width by height matrix ([x, y], y from the top): each module a square of the
    /// largest whole size that fits, the code centred.
    /// </summary>
    internal static bool[,] BitMatrix(string content, int width, int height)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(content, QRCodeGenerator.ECCLevel.L, forceUtf8: true, utf8BOM: false,
            eciMode: QRCodeGenerator.EciMode.Utf8, requestedVersion: Version);
        // the module matrix carries a quiet zone of four modules on every side
        const int quiet = 4;
        var modules = data.ModuleMatrix;
        var n = modules.Count - 2 * quiet;
        int outW = Math.Max(width, n), outH = Math.Max(height, n);
        var multiple = Math.Min(outW / n, outH / n);
        var left = (outW - n * multiple) / 2;
        var top = (outH - n * multiple) / 2;
        var matrix = new bool[outW, outH];
        for (var my = 0; my < n; my++)
        for (var mx = 0; mx < n; mx++)
        {
            if (!modules[my + quiet][mx + quiet]) continue;
            for (var dy = 0; dy < multiple; dy++)
            for (var dx = 0; dx < multiple; dx++)
                matrix[left + mx * multiple + dx, top + my * multiple + dy] = true;
        }
        return matrix;
    }
}
