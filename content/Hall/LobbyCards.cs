using Content.Fish;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Hall;

/// <summary>
/// The pictures of the lobby's game cards (built-in resources under "newHallIcon/Games"): every card in one frame,
/// a rounded gold border inside the picture over a face in the game's colour, and the game's own emblem on the
/// face, kept clear of the top right corner where the download badge goes. A game that is still to be
/// downloaded shows the same card in grey ("_off"), the downloaded one in colour ("_on"). Drawn without fonts, so
/// the same sources give the same bytes on every machine.
/// </summary>
public static class LobbyCards
{
    public const int Width = 200;
    public const int Height = 260;

    /// <summary>The frame: its outer edge stands this far inside the picture, its corners have this radius.</summary>
    public const float Inset = 3;
    public const float Corner = 22;
    public const float Border = 6;

    /// <summary>The hall's gold, the border of a card in colour.</summary>
    public static readonly SKColor Gold = new(0xFF, 0xD1, 0x4D);

    /// <summary>The folder of the pictures among the built-in resources.</summary>
    public const string Folder = "newHallIcon/Games";

    /// <summary>One card: the file names' stem, the face's colour and the emblem on it.</summary>
    public sealed record Card(string Name, SKColor Face, Action<SKCanvas> Emblem);

    /// <summary>Every game's card; the baccarat room, always at hand, has its card in colour only.</summary>
    public static readonly IReadOnlyList<Card> Cards =
    [
        new("selvat", new(0x6A, 0x1B, 0x9A), c => Reels(c, "7-:", 118)),
        new("cjselvat", new(0xB7, 0x1C, 0x1C), Jackpot),
        new("poker", new(0x1B, 0x5E, 0x20), Poker),
        new("fenla", new(0x15, 0x65, 0xC0), Fenla),
        new("dorvo", new(0x00, 0x69, 0x5C), Dorvo),
        new("pasik", new(0x00, 0x83, 0x8F), Pasik),
        new("orbak", new(0x4A, 0x14, 0x8C), Wheel),
        new("baccara", new(0x1A, 0x6B, 0x42), Chips),
    ];

    /// <summary>The cards that also have a grey picture for a game still to be downloaded.</summary>
    public static bool HasGrey(Card card) => card.Name != "baccara";

    /// <summary>Every picture by its file name ("fenla_on.png", ...).</summary>
    public static IEnumerable<(string File, byte[] Png)> Pictures()
    {
        foreach (var card in Cards)
        {
            yield return (card.Name + "_on.png", Png(Width, Height, c => Draw(c, card)));
            if (HasGrey(card)) yield return (card.Name + "_off.png", Png(Width, Height, c => Grey(c, card)));
        }
    }

    /// <summary>Writes every picture into <paramref name="folder"/> (the resources' "newHallIcon/Games").</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (file, png) in Pictures())
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, png);
            written.Add(path);
        }
        return written;
    }

    /// <summary>The frame's outer edge.</summary>
    public static SKRoundRect Outline() => new(new SKRect(Inset, Inset, Width - Inset, Height - Inset), Corner);

    /// <summary>The card in colour: the face clipped to the frame, the emblem on it, then the border over its edge.</summary>
    public static void Draw(SKCanvas c, Card card)
    {
        using var outline = Outline();
        c.Save();
        c.ClipRoundRect(outline, SKClipOperation.Intersect, antialias: true);
        Gradient(c, outline.Rect, Lighter(card.Face, 0.12f), Darker(card.Face, 0.5f));
        card.Emblem(c);
        c.Restore();
        using var edge = Stroke(Gold, Border);
        using var ring = new SKRoundRect(SKRect.Inflate(outline.Rect, -Border / 2, -Border / 2), Corner - Border / 2);
        c.DrawRoundRect(ring, edge);
    }

    /// <summary>The card in grey: the coloured card seen through a grey filter, a little darker.</summary>
    public static void Grey(SKCanvas c, Card card)
    {
        using var colour = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(colour))
        {
            canvas.Clear(SKColors.Transparent);
            Draw(canvas, card);
        }
        const float r = 0.2126f * 0.8f, g = 0.7152f * 0.8f, b = 0.0722f * 0.8f;
        using var filter = SKColorFilter.CreateColorMatrix(
        [
            r, g, b, 0, 0,
            r, g, b, 0, 0,
            r, g, b, 0, 0,
            0, 0, 0, 1, 0,
        ]);
        using var paint = new SKPaint { ColorFilter = filter };
        c.DrawBitmap(colour, 0, 0, paint);
    }

    // ---- the emblems, on the 200 by 260 face; the badge takes the top right corner (x over 140, y under 60) ----

    private static readonly SKColor Cream = new(0xFF, 0xF8, 0xE1);
    private static readonly SKColor Red = new(0xD3, 0x2F, 0x2F);

    /// <summary>Three reel windows showing <paramref name="symbols"/> ('7' a seven, '-' a bar, ':' two cherries) at height <paramref name="y"/>, a coin over them and a pay line under them.</summary>
    private static void Reels(SKCanvas c, string symbols, float y)
    {
        using var coin = Fill(Gold);
        c.DrawCircle(100, y - 62, 15, coin);
        for (var i = 0; i < 3; i++)
        {
            var window = new SKRect(30 + i * 50, y - 38, 70 + i * 50, y + 38);
            Panel(c, window, Cream, Darker(Cream, 0.7f), 8, 3);
            var cell = SKRect.Inflate(window, -5, -12);
            switch (symbols[i])
            {
                case '7':
                    Digits(c, "7", cell, Red);
                    break;
                case '-':
                    using (var bar = Fill(Red)) c.DrawRoundRect(new SKRect(cell.Left, cell.MidY - 6, cell.Right, cell.MidY + 6), 3, 3, bar);
                    break;
                default:
                    using (var cherry = Fill(Red))
                    {
                        c.DrawCircle(cell.MidX - 6, cell.MidY + 6, 7, cherry);
                        c.DrawCircle(cell.MidX + 7, cell.MidY + 6, 7, cherry);
                    }
                    break;
            }
        }
        using var line = Fill(Gold);
        c.DrawRoundRect(new SKRect(45, y + 58, 155, y + 74), 8, 8, line);
    }

    /// <summary>The jackpot twin: the pool's gold plate over three sevens and a stack of coins.</summary>
    private static void Jackpot(SKCanvas c)
    {
        Panel(c, new SKRect(28, 28, 138, 62), Gold, Darker(Gold, 0.7f), 10, 3);
        Digits(c, "888", new SKRect(42, 34, 124, 56), Darker(Red, 0.8f));
        for (var i = 0; i < 3; i++)
        {
            var window = new SKRect(30 + i * 50, 84, 70 + i * 50, 160);
            Panel(c, window, Cream, Darker(Cream, 0.7f), 8, 3);
            Digits(c, "7", SKRect.Inflate(window, -5, -12), Red);
        }
        using var coin = Fill(Gold);
        using var rim = Stroke(Darker(Gold, 0.65f), 2);
        for (var i = 0; i < 4; i++)
        {
            var disc = new SKRect(60, 212 - i * 11, 140, 230 - i * 11);
            c.DrawOval(disc, coin);
            c.DrawOval(disc, rim);
        }
    }

    /// <summary>The poker machine: two cards, a black diamond behind a red heart, and a chip.</summary>
    private static void Poker(SKCanvas c)
    {
        Playing(c, new SKRect(34, 60, 104, 160), -8, Shape.Diamond, new SKColor(0x21, 0x21, 0x21));
        Playing(c, new SKRect(86, 72, 156, 172), 8, Shape.Heart, Red);
        Chip(c, 100, 206, 22, Red);
    }

    private static void Playing(SKCanvas c, SKRect card, float turn, Shape suit, SKColor ink)
    {
        c.Save();
        c.RotateDegrees(turn, card.MidX, card.MidY);
        Panel(c, card, SKColors.White, new SKColor(0xBD, 0xBD, 0xBD), 8, 3);
        DrawShape(c, suit, SKRect.Inflate(card, -18, -30), ink);
        c.Restore();
    }

    private static void Chip(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var face = Fill(colour);
        using var ring = Stroke(SKColors.White, r / 4);
        using var edge = Stroke(Darker(colour, 0.6f), 2);
        c.DrawCircle(x, y, r, face);
        c.DrawCircle(x, y, r * 0.62f, ring);
        c.DrawCircle(x, y, r, edge);
    }

    /// <summary>The game's fish of kind <paramref name="kind"/>, as the tables draw it, across the face at height <paramref name="y"/>.</summary>
    private static void Fish(SKCanvas c, int kind, float y, float width = 150)
    {
        var k = FishFigures.Kinds[kind];
        var scale = width / k.Width;
        c.Save();
        c.Translate(100 - width / 2, y - k.Height * scale / 2);
        c.Scale(scale);
        FishFigures.Draw(c, k, 0, 1);
        c.Restore();
    }

    private static void Bubbles(SKCanvas c, params (float X, float Y, float R)[] bubbles)
    {
        using var rim = Stroke(new SKColor(0xE0, 0xF7, 0xFA, 200), 3);
        foreach (var (x, y, r) in bubbles) c.DrawCircle(x, y, r, rim);
    }

    /// <summary>Fenla: its golden fish swimming under bubbles, over the sea floor.</summary>
    private static void Fenla(SKCanvas c)
    {
        Fish(c, 16, 122, 168);
        Bubbles(c, (44, 62, 9), (62, 40, 6), (150, 170, 7), (136, 190, 4));
        using var sand = Fill(new SKColor(0xF6, 0xD3, 0x65, 150));
        c.DrawOval(new SKRect(20, 206, 180, 246), sand);
    }

    /// <summary>Dorvo: its fish over a gold ingot.</summary>
    private static void Dorvo(SKCanvas c)
    {
        Fish(c, 10, 108);
        using var gold = Fill(Gold);
        using var edge = Stroke(Darker(Gold, 0.6f), 3);
        using var ingot = new SKPath();
        ingot.MoveTo(52, 178);
        ingot.LineTo(148, 178);
        ingot.LineTo(132, 214);
        ingot.LineTo(68, 214);
        ingot.Close();
        c.DrawPath(ingot, gold);
        c.DrawPath(ingot, edge);
        var top = new SKRect(70, 164, 130, 190);
        c.DrawOval(top, gold);
        c.DrawOval(top, edge);
        Bubbles(c, (40, 60, 8), (58, 40, 5));
    }

    /// <summary>Pasik: its fish in a round net, bubbles rising.</summary>
    private static void Pasik(SKCanvas c)
    {
        using var net = Stroke(new SKColor(0xE0, 0xF7, 0xFA, 170), 2);
        c.DrawCircle(100, 140, 70, net);
        for (var i = -2; i <= 2; i++)
        {
            var d = i * 28f;
            var half = MathF.Sqrt(70 * 70 - d * d);
            c.DrawLine(100 + d, 140 - half, 100 + d, 140 + half, net);
            c.DrawLine(100 - half, 140 + d, 100 + half, 140 + d, net);
        }
        Fish(c, 3, 140, 130);
        Bubbles(c, (40, 70, 10), (56, 46, 6), (160, 222, 7));
    }

    /// <summary>The animal wheel: a ring of coloured lights round the gold hub.</summary>
    private static void Wheel(SKCanvas c)
    {
        SKColor[] lights = [new(0xE5, 0x39, 0x35), new(0xFD, 0xD8, 0x35), new(0x43, 0xA0, 0x47)];
        const float cx = 100, cy = 132;
        using var rim = Fill(new SKColor(0x2A, 0x0A, 0x52));
        c.DrawCircle(cx, cy, 74, rim);
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.PI * 2 / 24;
            using var light = Fill(lights[i % 3]);
            c.DrawCircle(cx + MathF.Cos(a) * 62, cy + MathF.Sin(a) * 62, 7, light);
        }
        using var hub = Fill(Gold);
        c.DrawCircle(cx, cy, 34, hub);
        using var middle = Fill(Darker(Gold, 0.5f));
        c.DrawCircle(cx, cy, 13, middle);
    }

    /// <summary>The baccarat room: a row of chips at the foot of the face, under the room's sign that the card writes.</summary>
    private static void Chips(SKCanvas c)
    {
        Chip(c, 60, 212, 18, Red);
        Chip(c, 100, 212, 18, new SKColor(0x19, 0x76, 0xD2));
        Chip(c, 140, 212, 18, new SKColor(0x21, 0x21, 0x21));
    }
}
