/*
 * Draws the poker game's pictures with Skia as PNG bytes and synthesises its sounds as WAV bytes,
 * which PokerPacks then stores in its packs. A picture method opens a transparent surface with
 * Surface, paints on it through Fill, Stroke, Label, Suit and Star, and ends in Png, which encodes
 * what has been drawn up to that moment. Surface, Fill and Stroke hand a native object to their
 * caller, who must dispose it. Tone shares none of this and writes header and samples straight to
 * memory. Nothing is remembered between calls, so the order of calls does not matter.
 */
using SkiaSharp;

namespace Content.Poker;

/// <summary>
/// The poker packs' placeholder pictures and sounds, drawn and generated from fixed inputs so that
/// every build gives the same bytes: card faces, backs, suit marks, the selection screen's
/// background and level pictures, and short tones for every clip.
/// </summary>
internal static class PokerArt
{
    public const int CardWidth = 150;
    public const int CardHeight = 210;

    private static readonly string[] Ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    /// <summary>
    /// Indexed by the suit numbers that Suit draws: 0 spade, 1 heart, 2 club, 3 diamond. Card and
    /// SuitMark use one index for both shape and colour, so the two orders must change together.
    /// </summary>
    private static readonly SKColor[] SuitColours = [new(20, 20, 30), new(200, 20, 30), new(20, 90, 40), new(210, 80, 10)];

    /// <summary>Card picture <paramref name="id"/>: 1 to 52 faces (suit × 13 + rank), 53 and 54 jokers, 55 the back, 56 the idle back.</summary>
    public static byte[] Card(int id)
    {
        using var surface = Surface(CardWidth, CardHeight);
        var c = surface.Canvas;
        // The inset of 2 leaves room for the 3 wide edge, which reaches 1.5 beyond this outline
        // and would otherwise be cut at the picture's rim.
        var box = new SKRoundRect(new SKRect(2, 2, CardWidth - 2, CardHeight - 2), 12, 12);
        if (id >= 55)
        {
            using var back = Fill(id == 55 ? new SKColor(30, 60, 150) : new SKColor(90, 30, 110));
            c.DrawRoundRect(box, back);
            using var line = Stroke(new SKColor(230, 200, 80), 4);
            c.DrawRoundRect(new SKRoundRect(new SKRect(14, 14, CardWidth - 14, CardHeight - 14), 8, 8), line);
            // Gives 5 columns (x 30 to 126) and 7 rows (y 30 to 174) of rings; they are outlines,
            // not discs, because they reuse the stroke paint of the inner frame.
            for (var y = 30; y < CardHeight - 20; y += 24)
            for (var x = 30; x < CardWidth - 20; x += 24)
                c.DrawCircle(x, y, id == 55 ? 5 : 8, line);
            return Png(surface);
        }
        using (var face = Fill(new SKColor(250, 248, 240))) c.DrawRoundRect(box, face);
        using (var edge = Stroke(new SKColor(60, 60, 60), 3)) c.DrawRoundRect(box, edge);
        if (id is 53 or 54)
        {
            using var joker = Fill(id == 53 ? new SKColor(200, 20, 30) : new SKColor(20, 20, 30));
            Star(c, CardWidth / 2f, CardHeight / 2f, 48, joker);
            Label(c, "JOKER", 22, 14, 34, joker.Color, SKTextAlign.Left);
            return Png(surface);
        }
        // Ids count from 1, hence the subtraction: 27 gives suit 26 / 13 = 2 and rank 26 % 13 = 0,
        // the ace of clubs. Id 0 would give rank -1 and throw at the Ranks lookup.
        var suit = (id - 1) / 13;
        var rank = (id - 1) % 13;
        var colour = SuitColours[suit];
        Label(c, Ranks[rank], 40, 14, 46, colour, SKTextAlign.Left);
        using var mark = Fill(colour);
        Suit(c, suit, 30, 66, 16, mark);
        Suit(c, suit, CardWidth / 2f, CardHeight / 2f + 16, 40, mark);
        return Png(surface);
    }

    /// <summary>Suit overlay <paramref name="n"/> (0 to 51): the mark of suit n mod 4 on a tinted disc.</summary>
    public static byte[] SuitMark(int n)
    {
        using var surface = Surface(64, 64);
        var c = surface.Canvas;
        // For n from 0 to 51 red runs from 120 to 222, green from 200 down to 47 and blue from 90
        // to 141, so the byte casts lose nothing; from n = 67 green would fall below zero and
        // wrap.
        using (var disc = Fill(new SKColor((byte)(120 + n * 2), (byte)(200 - n * 3), (byte)(90 + n), 200))) c.DrawCircle(32, 32, 30, disc);
        // Marks change suit at each step, whereas Card stays in one suit for thirteen ids: mark 1
        // is a heart, card 2 is still a spade.
        using var mark = Fill(SuitColours[n % 4]);
        Suit(c, n % 4, 32, 34, 20, mark);
        return Png(surface);
    }

    /// <summary>A flat panel with a border and a title, for backgrounds and level pictures.</summary>
    public static byte[] Panel(int width, int height, SKColor top, SKColor bottom, string title, int titleSize)
    {
        using var surface = Surface(width, height);
        var c = surface.Canvas;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
        using (var fill = new SKPaint { Shader = shader, IsAntialias = true })
            c.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, width, height), 18, 18), fill);
        // A stroke is centred on its outline, so 6 wide at an inset of 4 covers 1 to 7 units from
        // the rim and stays inside the picture.
        using (var edge = Stroke(new SKColor(240, 200, 80), 6))
            c.DrawRoundRect(new SKRoundRect(new SKRect(4, 4, width - 4, height - 4), 16, 16), edge);
        if (title.Length > 0) Label(c, title, titleSize, width / 2f, height * 0.3f, new SKColor(255, 236, 160), SKTextAlign.Center);
        return Png(surface);
    }

    /// <summary>A short tone as a 16-bit mono sound file: <paramref name="seed"/> picks its pitch.</summary>
    public static byte[] Tone(int seed, float seconds)
    {
        const int rate = 22050;
        var frames = (int)(rate * seconds);
        // Twelve pitches from 330 to 935 Hz in steps of 55: seed 3 gives 495, and seed 12 wraps
        // round to 330 again.
        var hz = 330.0 + seed % 12 * 55.0;
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            // The u8 literals go out as raw bytes; a string argument would be written with a
            // length prefix and spoil the header.
            w.Write("RIFF"u8);
            // Counts the bytes after this field: 36 of remaining header plus two per sample. Half
            // a second is 11025 frames, so 22086 here, 22050 in the data chunk and 22094 for the
            // whole file.
            w.Write(36 + frames * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            // The short casts matter, since BinaryWriter picks the field's width from the
            // argument's type and an int here would shift the rest of the header by two bytes.
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (var i = 0; i < frames; i++)
            {
                // Falls in a straight line from 1 towards 0, so the tone dies away instead of
                // stopping with a click. The peak of 9000 is well inside the range of a short.
                var fade = 1.0 - (double)i / frames;
                w.Write((short)Math.Round(Math.Sin(2 * Math.PI * hz * i / rate) * fade * 9000));
            }
        }
        // The writer's disposal has flushed and closed the stream by now; MemoryStream still
        // allows ToArray after that.
        return stream.ToArray();
    }

    private static SKSurface Surface(int width, int height)
    {
        // The pixel format is named outright instead of taken from the platform's default, which
        // can differ between systems.
        var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    private static byte[] Png(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the encoded bytes into a managed array, so the result outlives the native data
        // disposed on return.
        return data.ToArray();
    }

    private static SKPaint Fill(SKColor colour) => new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(SKColor colour, float width) =>
        new() { Color = colour, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// The y given is the text's baseline, not its top: the rank drawn at y 46 with size 40 stands
    /// above that line.
    /// </summary>
    private static void Label(SKCanvas c, string text, float size, float x, float y, SKColor colour, SKTextAlign align)
    {
        using var font = new SKFont(SKTypeface.Default, size);
        using var paint = Fill(colour);
        c.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>A suit drawn from shapes (spade, heart, club, diamond), centred on (x, y), about 2r wide.</summary>
    private static void Suit(SKCanvas c, int suit, float x, float y, float r, SKPaint paint)
    {
        using var path = new SKPath();
        switch (suit)
        {
            case 0:
                path.MoveTo(x, y - r);
                path.CubicTo(x + r * 1.4f, y - r * 0.1f, x + r * 0.9f, y + r * 0.9f, x, y + r * 0.3f);
                path.CubicTo(x - r * 0.9f, y + r * 0.9f, x - r * 1.4f, y - r * 0.1f, x, y - r);
                // The stem runs clockwise like the leaf above it, so under the path's default
                // winding rule their overlap stays filled.
                path.MoveTo(x, y);
                path.LineTo(x + r * 0.35f, y + r);
                path.LineTo(x - r * 0.35f, y + r);
                path.Close();
                break;
            case 1:
                path.MoveTo(x, y + r);
                path.CubicTo(x - r * 1.6f, y - r * 0.2f, x - r * 0.6f, y - r * 1.3f, x, y - r * 0.4f);
                path.CubicTo(x + r * 0.6f, y - r * 1.3f, x + r * 1.6f, y - r * 0.2f, x, y + r);
                break;
            case 2:
                path.AddCircle(x, y - r * 0.5f, r * 0.45f);
                path.AddCircle(x - r * 0.5f, y + r * 0.15f, r * 0.45f);
                path.AddCircle(x + r * 0.5f, y + r * 0.15f, r * 0.45f);
                path.MoveTo(x, y);
                path.LineTo(x + r * 0.3f, y + r);
                path.LineTo(x - r * 0.3f, y + r);
                path.Close();
                break;
            // Takes suit 3 and also any number outside 0 to 2, so an unexpected suit draws a
            // diamond instead of throwing.
            default:
                path.MoveTo(x, y - r);
                path.LineTo(x + r * 0.75f, y);
                path.LineTo(x, y + r);
                path.LineTo(x - r * 0.75f, y);
                path.Close();
                break;
        }
        c.DrawPath(path, paint);
    }

    private static void Star(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, alternate between the tips at r and the notches at
            // 0.45 r. The sine is subtracted because y grows downwards, so the first tip points
            // up: for the joker it lies at (75, 105 - 48) = (75, 57).
            var a = Math.PI / 2 + i * Math.PI / 5;
            var d = i % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(x + (float)(Math.Cos(a) * d), y - (float)(Math.Sin(a) * d));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        c.DrawPath(path, paint);
    }
}
