using Engine;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// Screenshots of a field drawn at scale 1 in a window: each picture is taken with the window's own frames
/// standing still, so that it shows the scene as the hand-driven clock left it; points are field units, x to
/// the right and y upwards from the lower left corner.
/// </summary>
public sealed class FieldShots(WindowHost host, string folder)
{
    public SKBitmap Shot(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        Time.TimeScale = 0;
        try
        {
            host.RequestScreenshot(path);
            host.RunFrame();
            host.RunFrame();
        }
        finally
        {
            Time.TimeScale = 1;
        }
        return SKBitmap.Decode(path);
    }

    public static (int R, int G, int B) At(SKBitmap b, float x, float y) => new CanvasShot(b).At(x - b.Width / 2f, y - b.Height / 2f);
}
