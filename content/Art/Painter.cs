using SkiaSharp;

namespace Content.Art;

/// <summary>
/// Placeholder art drawn with SkiaSharp: filled shapes, panels, seven-segment digits (no fonts, so the
/// pictures do not depend on the machine) and PNG encoding.
/// </summary>
public static class Painter
{
    /// <summary>The shapes the symbol pictures are told apart by.</summary>
    public enum Shape
    {
        Circle,
        Square,
        Triangle,
        Diamond,
        Star,
        Hexagon,
        Cross,
        Ring,
        Heart,
        Bars,
    }

    /// <summary>A picture of the given size drawn by <paramref name="draw"/> on a transparent canvas, as PNG bytes.</summary>
    public static byte[] Png(int width, int height, Action<SKCanvas> draw) =>
        Render(width, height, SKAlphaType.Premul, SKColors.Transparent, draw, (surface, _) =>
        {
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        });

    /// <summary>A picture drawn by <paramref name="draw"/> on an opaque black canvas, as RGBA bytes with rows from the top (a video frame).</summary>
    public static byte[] Rgba(int width, int height, Action<SKCanvas> draw) =>
        Render(width, height, SKAlphaType.Unpremul, SKColors.Black, draw, (surface, info) =>
        {
            var pixels = new byte[width * height * 4];
            unsafe
            {
                fixed (byte* p = pixels)
                {
                    if (!surface.ReadPixels(info, (IntPtr)p, width * 4, 0, 0)) throw new InvalidOperationException("the frame could not be read back");
                }
            }
            return pixels;
        });

    private static T Render<T>(int width, int height, SKAlphaType alpha, SKColor background, Action<SKCanvas> draw, Func<SKSurface, SKImageInfo, T> read)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, alpha);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(background);
        draw(canvas);
        canvas.Flush();
        return read(surface, info);
    }

    public static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor colour, float width) =>
        new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>A rounded panel with a border.</summary>
    public static void Panel(SKCanvas c, SKRect box, SKColor face, SKColor border, float radius = 16, float borderWidth = 4)
    {
        using var fill = Fill(face);
        using var edge = Stroke(border, borderWidth);
        var inner = SKRect.Inflate(box, -borderWidth / 2, -borderWidth / 2);
        c.DrawRoundRect(inner, radius, radius, fill);
        c.DrawRoundRect(inner, radius, radius, edge);
    }

    /// <summary>A vertical gradient over the whole box.</summary>
    public static void Gradient(SKCanvas c, SKRect box, SKColor top, SKColor bottom)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(box.MidX, box.Top), new SKPoint(box.MidX, box.Bottom), [top, bottom], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        c.DrawRect(box, paint);
    }

    /// <summary>A filled shape inside the box with a darker outline.</summary>
    public static void DrawShape(SKCanvas c, Shape shape, SKRect box, SKColor colour)
    {
        using var fill = Fill(colour);
        using var edge = Stroke(Darker(colour), Math.Max(2, box.Width / 24));
        using var path = ShapePath(shape, box);
        c.DrawPath(path, fill);
        c.DrawPath(path, edge);
    }

    public static SKPath ShapePath(Shape shape, SKRect box)
    {
        var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        float cx = box.MidX, cy = box.MidY, r = Math.Min(box.Width, box.Height) / 2;
        switch (shape)
        {
            case Shape.Circle:
                path.AddCircle(cx, cy, r);
                break;
            case Shape.Square:
                path.AddRoundRect(SKRect.Inflate(box, -r * 0.1f, -r * 0.1f), r * 0.15f, r * 0.15f);
                break;
            case Shape.Triangle:
                Polygon(path, cx, cy, r, 3, -90);
                break;
            case Shape.Diamond:
                Polygon(path, cx, cy, r, 4, -90);
                break;
            case Shape.Hexagon:
                Polygon(path, cx, cy, r, 6, 0);
                break;
            case Shape.Star:
                for (var i = 0; i < 10; i++)
                {
                    var radius = i % 2 == 0 ? r : r * 0.45f;
                    var a = (-90 + i * 36) * MathF.PI / 180;
                    var p = new SKPoint(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
                    if (i == 0) path.MoveTo(p); else path.LineTo(p);
                }
                path.Close();
                break;
            case Shape.Cross:
                var w = r * 0.36f;
                path.AddRect(new SKRect(cx - w, cy - r, cx + w, cy + r));
                path.AddRect(new SKRect(cx - r, cy - w, cx - w, cy + w));
                path.AddRect(new SKRect(cx + w, cy - w, cx + r, cy + w));
                break;
            case Shape.Ring:
                path.AddCircle(cx, cy, r);
                path.AddCircle(cx, cy, r * 0.55f);
                break;
            case Shape.Heart:
                path.MoveTo(cx, cy + r * 0.9f);
                path.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.6f, cy - r * 1.1f, cx, cy - r * 0.4f);
                path.CubicTo(cx + r * 0.6f, cy - r * 1.1f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
                path.Close();
                break;
            case Shape.Bars:
                var h = r * 0.4f;
                for (var i = -1; i <= 1; i++)
                {
                    path.AddRoundRect(new SKRect(cx - r, cy + i * h * 1.5f - h / 2, cx + r, cy + i * h * 1.5f + h / 2), h / 3, h / 3);
                }
                break;
        }
        return path;
    }

    private static void Polygon(SKPath path, float cx, float cy, float r, int corners, float startDegrees)
    {
        for (var i = 0; i < corners; i++)
        {
            var a = (startDegrees + i * 360f / corners) * MathF.PI / 180;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
    }

    // Seven segments a..g of a digit: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly int[] Segments =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    /// <summary>Digits (and '-', '+', 'x', '.') in seven-segment style, spread evenly over the box.</summary>
    public static void Digits(SKCanvas c, string text, SKRect box, SKColor colour)
    {
        if (text.Length == 0) return;
        var cell = box.Width / text.Length;
        var height = box.Height;
        var width = Math.Min(cell * 0.8f, height * 0.55f);
        var thick = Math.Max(2, width * 0.18f);
        using var pen = Stroke(colour, thick);
        for (var i = 0; i < text.Length; i++)
        {
            var left = box.Left + i * cell + (cell - width) / 2;
            var r = new SKRect(left + thick / 2, box.Top + thick / 2, left + width - thick / 2, box.Bottom - thick / 2);
            var ch = text[i];
            if (ch is >= '0' and <= '9') Segment(c, Segments[ch - '0'], r, pen);
            else if (ch == '-') Segment(c, 0b1000000, r, pen);
            else if (ch == '+')
            {
                c.DrawLine(r.Left, r.MidY, r.Right, r.MidY, pen);
                c.DrawLine(r.MidX, r.MidY - r.Width / 2, r.MidX, r.MidY + r.Width / 2, pen);
            }
            else if (ch == 'x')
            {
                var s = r.Width / 2;
                c.DrawLine(r.MidX - s, r.MidY - s + height / 6, r.MidX + s, r.MidY + s + height / 6, pen);
                c.DrawLine(r.MidX - s, r.MidY + s + height / 6, r.MidX + s, r.MidY - s + height / 6, pen);
            }
            else if (ch == '.')
            {
                using var dot = Fill(colour);
                c.DrawCircle(r.MidX, r.Bottom, thick * 0.7f, dot);
            }
        }
    }

    private static void Segment(SKCanvas c, int bits, SKRect r, SKPaint pen)
    {
        float l = r.Left, t = r.Top, rt = r.Right, b = r.Bottom, m = r.MidY;
        if ((bits & 1) != 0) c.DrawLine(l, t, rt, t, pen);
        if ((bits & 2) != 0) c.DrawLine(rt, t, rt, m, pen);
        if ((bits & 4) != 0) c.DrawLine(rt, m, rt, b, pen);
        if ((bits & 8) != 0) c.DrawLine(l, b, rt, b, pen);
        if ((bits & 16) != 0) c.DrawLine(l, m, l, b, pen);
        if ((bits & 32) != 0) c.DrawLine(l, t, l, m, pen);
        if ((bits & 64) != 0) c.DrawLine(l, m, rt, m, pen);
    }

    /// <summary>A die face with <paramref name="pips"/> (1 to 6) pips.</summary>
    public static void Die(SKCanvas c, SKRect box, int pips, SKColor face, SKColor pip)
    {
        Panel(c, box, face, Darker(face), box.Width / 6, Math.Max(2, box.Width / 30));
        using var dot = Fill(pips == 1 ? new SKColor(0xD0, 0x20, 0x20) : pip);
        var r = box.Width / 10;
        (float X, float Y)[] at = pips switch
        {
            1 => [(0.5f, 0.5f)],
            2 => [(0.27f, 0.27f), (0.73f, 0.73f)],
            3 => [(0.27f, 0.27f), (0.5f, 0.5f), (0.73f, 0.73f)],
            4 => [(0.27f, 0.27f), (0.73f, 0.27f), (0.27f, 0.73f), (0.73f, 0.73f)],
            5 => [(0.27f, 0.27f), (0.73f, 0.27f), (0.5f, 0.5f), (0.27f, 0.73f), (0.73f, 0.73f)],
            _ => [(0.27f, 0.25f), (0.73f, 0.25f), (0.27f, 0.5f), (0.73f, 0.5f), (0.27f, 0.75f), (0.73f, 0.75f)],
        };
        foreach (var (x, y) in at) c.DrawCircle(box.Left + x * box.Width, box.Top + y * box.Height, r, dot);
    }

    public static SKColor Darker(SKColor c, float by = 0.55f) =>
        new((byte)(c.Red * by), (byte)(c.Green * by), (byte)(c.Blue * by), c.Alpha);

    public static SKColor Lighter(SKColor c, float by = 0.5f) =>
        new((byte)(c.Red + (255 - c.Red) * by), (byte)(c.Green + (255 - c.Green) * by), (byte)(c.Blue + (255 - c.Blue) * by), c.Alpha);
}
