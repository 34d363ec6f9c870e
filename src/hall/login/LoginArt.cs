using Engine.UI;
using Game.Start;
using SkiaSharp;

namespace Game.Login;

/// <summary>Placeholder art of the login screen: its background video and the still shown until the video's first picture.</summary>
internal static class LoginArt
{
    /// <summary>The background video among the built-in resources.</summary>
    public const string VideoPath = "AB/Vasto2/login_bg.mp4";

    private static Texture2D? s_background;

    /// <summary>A night-blue gradient with soft gold lights.</summary>
    public static Texture2D Background => s_background ??= StartArt.Draw("login-bg", 640, 360, canvas =>
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 360),
            [new SKColor(28, 34, 78), new SKColor(92, 40, 86)], SKShaderTileMode.Clamp);
        using var sky = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, 640, 360, sky);
        var random = new Random(7);
        for (var i = 0; i < 24; i++)
        {
            var x = (float)random.NextDouble() * 640;
            var y = (float)random.NextDouble() * 360;
            var r = 6 + (float)random.NextDouble() * 28;
            using var glow = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
                [new SKColor(255, 200, 90, 150), new SKColor(255, 200, 90, 0)], SKShaderTileMode.Clamp);
            using var light = new SKPaint { Shader = glow, IsAntialias = true };
            canvas.DrawCircle(x, y, r, light);
        }
    }).Texture;
}
