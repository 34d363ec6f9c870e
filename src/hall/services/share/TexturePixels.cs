using System.Runtime.InteropServices;
using Engine.UI;
using SkiaSharp;

namespace Game.Default;

/// <summary>
/// Pixels of textures for the sharing code: read as RGBA (4 bytes a pixel, rows from the top), made from
/// such pixels, and encoded as PNG or JPEG.
/// </summary>
internal static class TexturePixels
{
    /// <summary>The engine's default JPEG quality.</summary>
    public const int DefaultJpegQuality = 75;

    /// <summary>A copy of the texture's pixels; encoded textures are decoded.</summary>
    public static byte[] ReadRgba(Texture2D texture)
    {
        if (texture.Rgba is { } rgba) return (byte[])rgba.Clone();
        using var decoded = SKBitmap.Decode(texture.EncodedBytes ?? throw new InvalidDataException("the texture holds no pixels"))
                            ?? throw new InvalidDataException("the texture's picture cannot be decoded");
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888)) throw new InvalidDataException("the texture's picture cannot be read");
        return Copy(bitmap);
    }

    public static byte[] Copy(SKBitmap bitmap)
    {
        var bytes = new byte[bitmap.Width * bitmap.Height * 4];
        var row = bitmap.Width * 4;
        var from = bitmap.GetPixels();
        for (var y = 0; y < bitmap.Height; y++) Marshal.Copy(from + y * bitmap.RowBytes, bytes, y * row, row);
        return bytes;
    }

    public static SKBitmap ToBitmap(int width, int height, byte[] rgba)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var row = width * 4;
        var to = bitmap.GetPixels();
        for (var y = 0; y < height; y++) Marshal.Copy(rgba, y * row, to + y * bitmap.RowBytes, row);
        return bitmap;
    }

    public static byte[] EncodePng(Texture2D texture) => Encode(texture, SKEncodedImageFormat.Png, 100);

    public static byte[] EncodeJpeg(Texture2D texture, int quality = DefaultJpegQuality) =>
        Encode(texture, SKEncodedImageFormat.Jpeg, quality);

    private static byte[] Encode(Texture2D texture, SKEncodedImageFormat format, int quality)
    {
        using var bitmap = ToBitmap(texture.Width, texture.Height, ReadRgba(texture));
        using var image = SKImage.FromBitmap(bitmap) ?? throw new InvalidDataException("the texture cannot be encoded");
        using var data = image.Encode(format, quality) ?? throw new InvalidDataException("the texture cannot be encoded as " + format);
        return data.ToArray();
    }

    /// <summary>The byte offset of pixel (x, y), y counted from the bottom edge as textures store rows.</summary>
    public static int Offset(int width, int height, int x, int yFromBottom) => ((height - 1 - yFromBottom) * width + x) * 4;
}
