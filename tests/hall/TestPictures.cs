using SkiaSharp;

namespace Tests.Hall;

/// <summary>Pictures made for the tests: a plain one of a size and format, and one that claims far more pixels than it carries.</summary>
internal static class TestPictures
{
    internal static byte[] Picture(int w, int h, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(new SKColor(30, 160, 90));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>
    /// A JPEG that claims <paramref name="width"/> by <paramref name="height"/> pixels but carries the data
    /// of an 8 by 8 picture: small to send, huge to decode.
    /// </summary>
    internal static byte[] HugeJpeg(int width, int height)
    {
        var jpeg = Picture(8, 8, SKEncodedImageFormat.Jpeg);
        // the frame header: FF C0, its length (2 bytes), the precision (1), then the height and the width
        var frame = jpeg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        Assert.True(frame > 0, "no baseline frame header");
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 5), checked((ushort)height));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(frame + 7), checked((ushort)width));
        return jpeg;
    }
}
