using System.Runtime.InteropServices;
using Engine.UI;
using SkiaSharp;

namespace Game.Start;

/// <summary>Placeholder art of the start scene: the two logos and the two backgrounds, drawn once.</summary>
internal static class StartArt
{
    private static Sprite? s_logo;
    private static Sprite? s_logo1;
    private static Sprite? s_background;

    /// <summary>The hall's logo: a gold coin with a star on a dark round plate, white and grey only so that the fade tints it.</summary>
    public static Sprite Logo => s_logo ??= Draw("logo", 420, 420, canvas =>
    {
        using var plate = new SKPaint { Color = new SKColor(70, 70, 70), IsAntialias = true };
        canvas.DrawCircle(210, 210, 200, plate);
        using var ring = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18 };
        canvas.DrawCircle(210, 210, 170, ring);
        using var star = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawPath(Star(210, 210, 120, 50), star);
    });

    /// <summary>The maker's logo: three bars and a wide frame.</summary>
    public static Sprite Logo1 => s_logo1 ??= Draw("logo1", 560, 300, canvas =>
    {
        using var frame = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14 };
        canvas.DrawRoundRect(new SKRect(10, 10, 550, 290), 40, 40, frame);
        using var bar = new SKPaint { Color = new SKColor(200, 200, 200), IsAntialias = true };
        for (var i = 0; i < 3; i++) canvas.DrawRoundRect(new SKRect(110 + i * 125, 70 + i * 25, 200 + i * 125, 230), 16, 16, bar);
    });

    /// <summary>A soft vertical gradient behind the logos.</summary>
    public static Sprite Background => s_background ??= Draw("start-bg", 64, 256, canvas =>
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256),
            [new SKColor(255, 255, 255), new SKColor(150, 150, 150)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(0, 0, 64, 256, paint);
    });

    private static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -Math.PI / 2 + i * Math.PI / 5;
            var p = new SKPoint(cx + (float)(r * Math.Cos(a)), cy + (float)(r * Math.Sin(a)));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>A sprite of the given size, painted by <paramref name="paint"/> on a transparent canvas; its texture holds the pixels as they are (no encoding).</summary>
    internal static Sprite Draw(string name, int width, int height, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        // the textures take straight (not premultiplied) RGBA, rows from the top
        var rgba = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = bitmap.PeekPixels();
            if (!pixmap.ReadPixels(info, pinned.AddrOfPinnedObject(), info.RowBytes))
                throw new InvalidOperationException("the picture " + name + " could not be read back");
        }
        finally
        {
            pinned.Free();
        }
        var texture = Texture2D.FromRgba(width, height, rgba);
        texture.Name = name;
        return new Sprite(texture) { Name = name };
    }
}
