using System.Runtime.CompilerServices;
using Engine.UI;
using Game.Default;
using ZXing;
using ZXing.Common;

namespace Tests.Hall.Services.Share;

/// <summary>Reads pictures back: pixels of a texture by bottom-left coordinates, and the QR code a picture shows.</summary>
internal static class QrImages
{
    private static readonly ConditionalWeakTable<Texture2D, byte[]> Read_ = new();

    public static (byte R, byte G, byte B, byte A) Pixel(Texture2D texture, int x, int yFromBottom)
    {
        var rgba = Read_.GetValue(texture, TexturePixels.ReadRgba);
        var o = TexturePixels.Offset(texture.Width, texture.Height, x, yFromBottom);
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    public static bool IsDark(Texture2D texture, int x, int yFromBottom) => Pixel(texture, x, yFromBottom).R < 128;

    /// <summary>The text of the QR code in the picture (a white margin is added, as a printed poster has), or none.</summary>
    public static string? Read(Texture2D texture)
    {
        const int margin = 40;
        var rgba = TexturePixels.ReadRgba(texture);
        int w = texture.Width + 2 * margin, h = texture.Height + 2 * margin;
        var framed = Enumerable.Repeat((byte)255, w * h * 4).ToArray();
        for (var y = 0; y < texture.Height; y++)
            Array.Copy(rgba, y * texture.Width * 4, framed, ((y + margin) * w + margin) * 4, texture.Width * 4);
        var source = new RGBLuminanceSource(framed, w, h, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric
        {
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true, CharacterSet = "UTF-8" },
        };
        return reader.Decode(source)?.Text;
    }
}
