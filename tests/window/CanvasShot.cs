using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// A screenshot of a 1280 x 720 canvas drawn at scale 1, read in the canvas's own coordinates: x to the right and y
/// upwards from the middle of the picture.
/// </summary>
internal sealed class CanvasShot(SKBitmap bitmap)
{
    public (int R, int G, int B) At(float x, float y)
    {
        var c = bitmap.GetPixel((int)(bitmap.Width / 2 + x), (int)(bitmap.Height / 2 - y));
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>Each channel of <paramref name="actual"/> within 16 of <paramref name="expected"/>.</summary>
    public static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        var (r, g, b) = expected;
        Assert.True(Math.Abs(r - actual.R) <= 16 && Math.Abs(g - actual.G) <= 16 && Math.Abs(b - actual.B) <= 16,
            $"expected about {expected}, got {actual}");
    }

    /// <summary>The pixels that pass <paramref name="test"/> in a box given in picture pixels (rows from the top).</summary>
    public int Count(int x0, int y0, int w, int h, Func<SKColor, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                if (test(bitmap.GetPixel(x, y))) n++;
        return n;
    }
}
