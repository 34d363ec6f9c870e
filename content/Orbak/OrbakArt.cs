using Content.Art;
using Content.Packs;
using Engine.UI;
using SkiaSharp;

namespace Content.Orbak;

/// <summary>
/// The animal-wheel cabinet's placeholder pictures: digit sheets for the counters, the bet panel art, the
/// cell faces, the record-sheet icons (twelve grids, fourteen special prizes and their details) and the top
/// display's boxes. Animals are told apart by shape (lion star, panda circle, monkey triangle, rabbit heart),
/// colours by fill.
/// </summary>
internal static class OrbakArt
{
    public static readonly SKColor[] GridColours = [new(0xD8, 0x2A, 0x2A), new(0x2A, 0xA8, 0x48), new(0xE8, 0xBE, 0x2A)];
    public static readonly Painter.Shape[] AnimalShapes = [Painter.Shape.Star, Painter.Shape.Circle, Painter.Shape.Triangle, Painter.Shape.Heart];

    private static readonly Painter.Shape[] SpecialShapes =
    [
        Painter.Shape.Diamond, Painter.Shape.Star, Painter.Shape.Square, Painter.Shape.Ring, Painter.Shape.Hexagon, Painter.Shape.Star,
        Painter.Shape.Diamond, Painter.Shape.Bars, Painter.Shape.Circle, Painter.Shape.Cross, Painter.Shape.Heart, Painter.Shape.Hexagon,
        Painter.Shape.Square, Painter.Shape.Triangle,
    ];

    /// <summary>
    /// Ten digit pictures, 30 by 50 (height 1 font size, aspect 0.6): seven-segment digits, except the zero, an
    /// oval, since six segments round an empty middle read as an empty box ("1" and four boxes for 10000).
    /// </summary>
    public static List<Sprite?> DigitSheet(PackAssets a, string name, SKColor colour) =>
        Enumerable.Range(0, 10).Select(d => (Sprite?)a.Picture($"0/digits/{name}_{d}.png", 30, 50, c =>
        {
            Digit(c, d, new SKRect(3, 3, 27, 47), colour.WithAlpha(90));
            Digit(c, d, new SKRect(4, 4, 26, 46), colour);
        })).ToList();

    private static void Digit(SKCanvas c, int d, SKRect box, SKColor colour)
    {
        if (d != 0)
        {
            Painter.Digits(c, d.ToString(System.Globalization.CultureInfo.InvariantCulture), box, colour);
            return;
        }
        // the seven-segment digits' width and stroke in this box
        var width = Math.Min(box.Width * 0.8f, box.Height * 0.55f);
        var thick = Math.Max(2, width * 0.18f);
        using var pen = Painter.Stroke(colour, thick);
        var left = box.Left + ((box.Width - width) / 2);
        c.DrawOval(new SKRect(left + (thick / 2), box.Top + (thick / 2), left + width - (thick / 2), box.Bottom - (thick / 2)), pen);
    }

    /// <summary>A bet panel's background: a dark rounded board with a coloured rim.</summary>
    public static Sprite Board(PackAssets a, string name, SKColor rim) =>
        a.Picture($"0/panel/{name}.png", 338, 151, c =>
        {
            Painter.Panel(c, new SKRect(0, 0, 338, 151), new SKColor(0x1C, 0x10, 0x2C, 0xF2), rim, 12, 4);
            using var line = Painter.Stroke(rim.WithAlpha(90), 1.5f);
            c.DrawLine(12, 124, 326, 124, line);
        });

    /// <summary>A bet cell's face in its colour.</summary>
    public static Sprite Cell(PackAssets a, int colour) =>
        a.Picture($"0/panel/cell_{colour}.png", 96, 56, c =>
        {
            var face = GridColours[colour];
            Painter.Panel(c, new SKRect(0, 0, 96, 56), Painter.Darker(face, 0.45f), face, 10, 3);
        });

    /// <summary>An odds cell's face.</summary>
    public static Sprite OddsCell(PackAssets a) =>
        a.Picture("0/panel/odds.png", 48, 48, c => Painter.Panel(c, new SKRect(0, 0, 48, 48), new SKColor(0x10, 0x10, 0x18, 0xE8), new SKColor(0x90, 0x80, 0x60), 8, 2));

    /// <summary>A box for a number of the bottom row.</summary>
    public static Sprite NumberBox(PackAssets a) =>
        a.Picture("0/panel/number.png", 80, 40, c => Painter.Panel(c, new SKRect(0, 0, 80, 40), new SKColor(0, 0, 0, 0xC8), new SKColor(0x70, 0x60, 0x40), 8, 2));

    /// <summary>The head of an animal column: the animal's shape in gold.</summary>
    public static Sprite AnimalHead(PackAssets a, int animal) =>
        a.Picture($"0/panel/animal_{animal}.png", 40, 40, c => Painter.DrawShape(c, AnimalShapes[animal], new SKRect(4, 4, 36, 36), new SKColor(0xF0, 0xC8, 0x50)));

    /// <summary>The record icon of grid g: the animal's shape on the colour's disc.</summary>
    public static Sprite GridIcon(PackAssets a, int g) =>
        a.Picture($"0/record/grid_{g}.png", 64, 64, c =>
        {
            var colour = GridColours[g % 3];
            using var disc = Painter.Fill(colour);
            c.DrawCircle(32, 32, 30, disc);
            Painter.DrawShape(c, AnimalShapes[g / 3], new SKRect(14, 14, 50, 50), SKColors.White);
        });

    /// <summary>The record icon of special prize <paramref name="code"/>: a purple badge with its shape and number.</summary>
    public static Sprite SpecialIcon(PackAssets a, int code) =>
        a.Picture($"0/record/special_{code}.png", 64, 64, c =>
        {
            Painter.Panel(c, new SKRect(1, 1, 63, 63), new SKColor(0x6A, 0x22, 0x9A), new SKColor(0xF0, 0xC8, 0x50), 14, 3);
            Painter.DrawShape(c, SpecialShapes[code], new SKRect(8, 6, 40, 38), new SKColor(0xF0, 0xC8, 0x50));
            Painter.Digits(c, code.ToString(System.Globalization.CultureInfo.InvariantCulture), new SKRect(34, 34, 60, 60), SKColors.White);
        });

    /// <summary>A small detail badge of a special icon: an animal, a colour, a train length or a multiplier.</summary>
    public static Sprite AnimalBadge(PackAssets a, int animal) =>
        a.Picture($"0/record/animal_{animal}.png", 32, 32, c => Painter.DrawShape(c, AnimalShapes[animal], new SKRect(2, 2, 30, 30), SKColors.White));

    public static Sprite ColourBadge(PackAssets a, int colour) =>
        a.Picture($"0/record/colour_{colour}.png", 32, 32, c =>
        {
            using var disc = Painter.Fill(GridColours[colour]);
            c.DrawCircle(16, 16, 14, disc);
        });

    public static Sprite NumberBadge(PackAssets a, string kind, string text) =>
        a.Picture($"0/record/{kind}_{text}.png", 40, 32, c =>
        {
            using var back = Painter.Fill(new SKColor(0, 0, 0, 0xB0));
            c.DrawRoundRect(new SKRect(0, 0, 40, 32), 8, 8, back);
            Painter.Digits(c, text, new SKRect(4, 4, 36, 28), SKColors.White);
        });

    /// <summary>A plain rounded box (jackpot, countdown, fault box).</summary>
    public static Sprite Box(PackAssets a, string name, int width, int height, SKColor face, SKColor rim) =>
        a.Picture($"0/hud/{name}.png", width, height, c => Painter.Panel(c, new SKRect(0, 0, width, height), face, rim, Math.Min(width, height) / 4f, 4));
}
