using Engine;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>Screenshots of a window whose world runs on the hand-driven clock.</summary>
internal static class StillShot
{
    /// <summary>
    /// Writes the window's picture to <paramref name="path"/> and reads it back. The window's own frames
    /// stand still meanwhile (scaled time does not move), so the picture shows the world as the clock left it.
    /// </summary>
    public static SKBitmap Take(WindowHost host, string path)
    {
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
}
