using Content.Art;
using SkiaSharp;

namespace Content.Video;

/// <summary>
/// The hall's built-in videos, generated: the login screen's background, a night-blue gradient with
/// soft gold lights that rise and glow, looping after 4 s. Kept as a file of the built-in resources
/// ("AB/Vasto2/login_bg.mp4"); <c>Content --login-video FILE</c> writes it again.
/// </summary>
public static class HallVideos
{
    public const string LoginVideoPath = "AB/Vasto2/login_bg.mp4";
    public const int LoginWidth = 640;
    public const int LoginHeight = 360;
    public const int LoginFrameRate = 15;
    public const int LoginFrames = 60;

    /// <summary>Frame <paramref name="index"/> of the login background, RGBA.</summary>
    public static byte[] LoginFrame(int index)
    {
        var t = (float)index / LoginFrames; // 0 to 1 over one loop
        return Painter.Rgba(LoginWidth, LoginHeight, canvas =>
        {
            Painter.Gradient(canvas, new SKRect(0, 0, LoginWidth, LoginHeight), new SKColor(28, 34, 78), new SKColor(92, 40, 86));
            var random = new Random(7);
            for (var i = 0; i < 24; i++)
            {
                var x = (float)random.NextDouble() * LoginWidth;
                var y0 = (float)random.NextDouble() * LoginHeight;
                var r = 6 + (float)random.NextDouble() * 28;
                var phase = (float)random.NextDouble();
                // each light rises one screen height a loop and glows brighter and dimmer once
                var y = (y0 - t * (LoginHeight + 60) + 2 * (LoginHeight + 60)) % (LoginHeight + 60) - 30;
                var alpha = (byte)(90 + 90 * (0.5f + 0.5f * MathF.Sin(MathF.Tau * (t + phase))));
                using var glow = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
                    [new SKColor(255, 200, 90, alpha), new SKColor(255, 200, 90, 0)], SKShaderTileMode.Clamp);
                using var light = new SKPaint { Shader = glow, IsAntialias = true };
                canvas.DrawCircle(x, y, r, light);
            }
        });
    }

    /// <summary>Writes the login background video to <paramref name="path"/>.</summary>
    public static void WriteLoginVideo(string path) =>
        Mp4Writer.Write(path, LoginWidth, LoginHeight, LoginFrameRate, Enumerable.Range(0, LoginFrames).Select(LoginFrame));
}
