using Content.Packs;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Selvat;

/// <summary>The slot game's placeholder pictures, each drawn into the pack part that uses it.</summary>
public static class SelvatArt
{
    /// <summary>Symbols 0 to 6 are plain, 7 the wild, 8 the scatter.</summary>
    public const int SymbolCount = 9;

    /// <summary>One symbol pitch of the reel strips, in reel-cell units.</summary>
    public const int Pitch = 140;

    /// <summary>The banners of full-screen wins: "Full_0", "Full_1", ...</summary>
    public const int FullCount = 3;

    private static readonly (Shape Shape, SKColor Colour)[] Symbols =
    [
        (Shape.Circle, new SKColor(0xE5, 0x39, 0x35)),
        (Shape.Square, new SKColor(0xFB, 0x8C, 0x00)),
        (Shape.Triangle, new SKColor(0xFD, 0xD8, 0x35)),
        (Shape.Diamond, new SKColor(0x43, 0xA0, 0x47)),
        (Shape.Hexagon, new SKColor(0x1E, 0x88, 0xE5)),
        (Shape.Cross, new SKColor(0x8E, 0x24, 0xAA)),
        (Shape.Heart, new SKColor(0x00, 0xAC, 0xC1)),
        (Shape.Star, new SKColor(0xFF, 0xC8, 0x3D)),
        (Shape.Ring, new SKColor(0xF0, 0x62, 0x92)),
    ];

    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Night = new(0x14, 0x1A, 0x33);

    /// <summary>The colour of pay line <paramref name="line"/>.</summary>
    public static SKColor LineColour(int line) => line switch
    {
        0 => new SKColor(0xFF, 0x52, 0x52),
        1 => new SKColor(0xFF, 0xAB, 0x40),
        2 => new SKColor(0xFF, 0xFF, 0x00),
        3 => new SKColor(0x69, 0xF0, 0xAE),
        4 => new SKColor(0x40, 0xC4, 0xFF),
        5 => new SKColor(0xB3, 0x88, 0xFF),
        6 => new SKColor(0xFF, 0x40, 0x81),
        7 => new SKColor(0xEE, 0xFF, 0x41),
        _ => new SKColor(0x18, 0xFF, 0xFF),
    };

    /// <summary>Symbol <paramref name="i"/> on its tile.</summary>
    public static void DrawSymbol(SKCanvas c, int i, SKRect box)
    {
        Panel(c, box, new SKColor(0x22, 0x28, 0x48), Darker(Symbols[i].Colour, 0.8f), box.Width / 10, Math.Max(2, box.Width / 35));
        var inset = box.Width * 0.17f;
        DrawShape(c, Symbols[i].Shape, SKRect.Inflate(box, -inset, -inset), Symbols[i].Colour);
    }

    /// <summary>What the players call each symbol by its picture, as the help names them.</summary>
    public static readonly string[] SymbolNames = ["圆", "方块", "三角", "菱形", "六边形", "十字", "爱心", "星星", "圆环"];

    public static Sprite Symbol(PackAssets a, string folder, int i) =>
        a.Picture($"{folder}/{i}.png", Pitch, Pitch, c => DrawSymbol(c, i, new SKRect(0, 0, Pitch, Pitch)));

    /// <summary>A reel strip: all symbols stacked from the top, every second one, starting at <paramref name="offset"/>.</summary>
    public static Sprite Strip(PackAssets a, string name, int offset) =>
        a.Picture($"1/image/game/reel/{name}.png", Pitch, Pitch * SymbolCount, c =>
        {
            for (var k = 0; k < SymbolCount; k++) DrawSymbol(c, (k * 2 + offset) % SymbolCount, new SKRect(0, k * Pitch, Pitch, (k + 1) * Pitch));
        });

    /// <summary>A flat rounded panel picture.</summary>
    public static Sprite PanelPicture(PackAssets a, string relative, int w, int h, SKColor face, SKColor border, float radius = 18) =>
        a.Picture(relative, w, h, c => Panel(c, new SKRect(0, 0, w, h), face, border, radius, 5));

    public static Sprite Backdrop(PackAssets a, string relative, SKColor top, SKColor bottom) =>
        a.Picture(relative, 192, 108, c => Gradient(c, new SKRect(0, 0, 192, 108), top, bottom));

    /// <summary>A round button face with an icon shape; without one, a plain face for a label.</summary>
    public static Sprite RoundButton(PackAssets a, string relative, int size, SKColor face, Shape? icon, SKColor iconColour) =>
        a.Picture(relative, size, size, c =>
        {
            using var fill = Fill(face);
            using var edge = Stroke(Lighter(face), size / 18f);
            c.DrawCircle(size / 2f, size / 2f, size / 2f - size / 20f, fill);
            c.DrawCircle(size / 2f, size / 2f, size / 2f - size / 20f, edge);
            var inset = size * 0.3f;
            if (icon is { } shape) DrawShape(c, shape, new SKRect(inset, inset, size - inset, size - inset), iconColour);
        });

    /// <summary>A wide button face with digits or signs (no fonts).</summary>
    public static Sprite SignButton(PackAssets a, string relative, int w, int h, SKColor face, string sign) =>
        a.Picture(relative, w, h, c =>
        {
            Panel(c, new SKRect(0, 0, w, h), face, Lighter(face), h / 4f, 4);
            if (sign.Length > 0) Digits(c, sign, new SKRect(w * 0.2f, h * 0.2f, w * 0.8f, h * 0.8f), SKColors.White);
        });

    /// <summary>An arrow button face pointing left or right.</summary>
    public static Sprite Arrow(PackAssets a, string relative, int size, SKColor face, bool right) =>
        a.Picture(relative, size, size, c =>
        {
            Panel(c, new SKRect(0, 0, size, size), face, Lighter(face), size / 5f, 4);
            using var path = new SKPath();
            float l = size * 0.32f, r = size * 0.68f, t = size * 0.25f, b = size * 0.75f;
            if (right) { path.MoveTo(l, t); path.LineTo(r, size / 2f); path.LineTo(l, b); }
            else { path.MoveTo(r, t); path.LineTo(l, size / 2f); path.LineTo(r, b); }
            path.Close();
            using var fill = Fill(SKColors.White);
            c.DrawPath(path, fill);
        });

    /// <summary>A die face picture.</summary>
    public static Sprite DieFace(PackAssets a, string relative, int size, int pips) =>
        a.Picture(relative, size, size, c => Die(c, new SKRect(2, 2, size - 2, size - 2), pips, SKColors.White, new SKColor(0x21, 0x21, 0x21)));

    /// <summary>
    /// The plate of a thrown pair: the pair's sum in large figures on a felt, in the colour of its size
    /// (small blue, equals purple, big red); the two dice show their faces beside it.
    /// </summary>
    public static Sprite DicePair(PackAssets a, string relative, int first, int second) =>
        a.Picture(relative, 240, 130, c =>
        {
            var sum = first + second;
            var size = sum < 7 ? new SKColor(0x15, 0x65, 0xC0) : sum == 7 ? new SKColor(0x6A, 0x1B, 0x9A) : new SKColor(0xC6, 0x28, 0x28);
            Panel(c, new SKRect(0, 0, 240, 130), size, new SKColor(0xFF, 0xD5, 0x4F), 20, 4);
            Digits(c, sum.ToString(System.Globalization.CultureInfo.InvariantCulture), new SKRect(70, 15, 170, 115), SKColors.White);
        });

    /// <summary>A figure of the dice game: a head and a body in the figure's colour.</summary>
    public static Sprite Figure(PackAssets a, string relative, SKColor colour) =>
        a.Picture(relative, 200, 300, c =>
        {
            using var body = Fill(colour);
            using var skin = Fill(new SKColor(0xFF, 0xCC, 0x99));
            c.DrawRoundRect(new SKRect(30, 130, 170, 300), 40, 40, body);
            c.DrawCircle(100, 75, 60, skin);
            using var eye = Fill(new SKColor(0x21, 0x21, 0x21));
            c.DrawCircle(78, 70, 8, eye);
            c.DrawCircle(122, 70, 8, eye);
        });
}
