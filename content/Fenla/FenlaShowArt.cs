/*
 * Draws the jackpot show's pictures in code and adds them, with two sounds, to the game pack;
 * FenlaGamePack hands AddTo to the pack build. AddTo turns each frame number into a time from just
 * above 0 up to 1, and the drawing methods paint a whole frame from values derived from it. The
 * random generators start anew from fixed seeds for every frame, so a star or coin keeps its place
 * in the draw order and only the time moves it. The still pictures use pixel coordinates tied to
 * the sizes given in AddTo, so the two must change together.
 */
using System.Globalization;
using Content.Packs;
using Content.Sound;
using Engine;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fenla;

/// <summary>
/// The pictures and sounds of the crocodile jackpot show, in the game pack under "1/image/show/" and
/// "1/sound/show/": the two full-screen sequences (a wealth god rising in a burst of rays, then a shower
/// of coins), the bonus frame with its two reel bands, the toad at its hub, the beam, and the glyph strip
/// of the reels (digits 0 to 9, the comma and a dot at their pixel columns).
/// </summary>
public static class FenlaShowArt
{
    /// <summary>Size of the full-screen sequence pictures (stretched over the screen).</summary>
    public const int SequenceWidth = 480;
    public const int SequenceHeight = 270;

    /// <summary>
    /// Must stay beyond the right column of the last glyph, 1351; Glyphs takes its vertical
    /// positions from the height.
    /// </summary>
    public const int GlyphWidth = 1386;
    public const int GlyphHeight = 110;

    /// <summary>Left and right pixel columns of the glyphs: 0 to 9, the comma, the dot.</summary>
    public static readonly (int Left, int Right)[] GlyphColumns =
    [
        (2, 97), (109, 190), (199, 295), (298, 393), (397, 493), (497, 591), (597, 691), (694, 790), (795, 888), (893, 988),
        (1223, 1251), (1322, 1351),
    ];

    /// <summary>The sequences by stem and frame count.</summary>
    public static readonly (string Stem, int Frames)[] Sequences =
        [("eff_innerbonus_04_", 20), ("eff_innerbonus_05_", 20), ("netjackpot_05_", 25), ("netjackpot_06_", 25)];

    private static readonly SKColor Gold = new(255, 206, 64);
    private static readonly SKColor DeepGold = new(196, 128, 20);

    public static void AddTo(PackAssets a)
    {
        void Texture(string name, int w, int h, Action<SKCanvas> draw) =>
            a.Pack.Add(a.PathOf($"1/image/show/{name}.png"), AssetKind.Texture, Png(w, h, draw));

        // The frame counts here and in the next loop repeat those in Sequences, so a change to one
        // needs the same change in the other.
        for (var n = 1; n <= 20; n++)
        {
            // Runs from 0.05 to 1. Declared inside the loop, it is a separate variable for each
            // frame's drawing closure.
            var t = n / 20f;
            Texture(Name("eff_innerbonus_04_", n), SequenceWidth, SequenceHeight, c => WealthGod(c, rise: t, spin: t * 0.3f));
            // Carries on where the first sequence stops: that ends at spin 0.3 and this starts at
            // 0.35. It ends at 1.3, one whole unit on, where rays and sparkles look as they did at
            // 0.3, so the sequence can repeat without a jump.
            Texture(Name("eff_innerbonus_05_", n), SequenceWidth, SequenceHeight, c => WealthGod(c, rise: 1, spin: 0.3f + t));
        }
        for (var n = 1; n <= 25; n++)
        {
            var t = n / 25f;
            Texture(Name("netjackpot_05_", n), SequenceWidth, SequenceHeight, c => CoinBurst(c, t));
            Texture(Name("netjackpot_06_", n), SequenceWidth, SequenceHeight, c => CoinRain(c, t));
        }
        Texture("eff_innerbonus_01", 1279, 600, BonusFrame);
        Texture("eff_innerbonus_1", 135, 143, Toad);
        Texture("eff_innerbonus_03", 800, 160, Beam);
        Texture("netjackpot_02", GlyphWidth, GlyphHeight, Glyphs);
        a.Sound("1/sound/show/eyu_roll_tick.wav", Tones.Beep(1760, 0.03f, 0.35f));
        a.Sound("1/sound/show/eyu_caishen.wav", Tones.Arpeggio(392, [0, 4, 7, 12, 16, 19, 24], 0.14f));
    }

    /// <summary>
    /// Frame numbers are padded to three digits, so frame 7 of "netjackpot_05_" is
    /// "netjackpot_05_007".
    /// </summary>
    public static string Name(string stem, int n) => stem + n.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>A burst of <paramref name="count"/> rays from a centre, each <paramref name="width"/> radians wide, turned on by <paramref name="turn"/> of a round.</summary>
    internal static void Rays(SKCanvas c, float cx, float cy, float radius, int count, float width, float turn, byte alpha)
    {
        using var ray = Fill(new SKColor(255, 214, 90, alpha));
        for (var i = 0; i < count; i++)
        {
            // The cast comes before the division; in whole numbers i / count would be 0 for each
            // ray and they would all lie on one another.
            var a0 = ((float)i / count + turn) * MathF.Tau;
            var a1 = a0 + width;
            using var path = new SKPath();
            path.MoveTo(cx, cy);
            path.LineTo(cx + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0));
            path.LineTo(cx + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1));
            path.Close();
            c.DrawPath(path, ray);
        }
    }

    /// <summary>The wealth god rising from below into a turning burst of rays.</summary>
    private static void WealthGod(SKCanvas c, float rise, float spin)
    {
        const float w = SequenceWidth, h = SequenceHeight;
        using (var veil = Fill(new SKColor(60, 0, 0, (byte)(90 * rise)))) c.DrawRect(0, 0, w, h, veil);
        // The rays stand 1/16 of a round apart and spin is divided by 4, so one unit of spin moves
        // them on by exactly four rays and the burst looks unchanged. The radius of 320 reaches
        // past the corners, about 275 from the middle.
        Rays(c, w / 2, h / 2, 320, 16, MathF.Tau / 40, spin * 4 / 16, (byte)(40 + 80 * rise));
        // Goes from 360 at rise 0 to the middle, 135, at rise 1. In the first frame (rise 0.05) it
        // is 348.75 and the scale 0.62, so the hat's top, 100 units up, lies at about 287, still
        // below the picture.
        var cy = h + 90 - (h / 2 + 90) * rise;
        var s = 0.6f + 0.4f * rise;
        c.Save();
        // Moving before scaling lets the figure grow about its own origin; the coordinates below
        // are relative to that point.
        c.Translate(w / 2, cy);
        c.Scale(s);
        using var robe = Fill(new SKColor(200, 24, 32));
        using var trim = Stroke(Gold, 5);
        using var face = Fill(new SKColor(255, 220, 180));
        using var hat = Fill(new SKColor(30, 20, 20));
        using var gold = Fill(Gold);
        using var body = new SKPath();
        body.MoveTo(-40, -20);
        body.LineTo(40, -20);
        body.LineTo(80, 110);
        body.LineTo(-80, 110);
        body.Close();
        c.DrawPath(body, robe);
        c.DrawPath(body, trim);
        c.DrawCircle(0, -50, 34, face);
        c.DrawRect(-30, -100, 60, 22, hat);
        c.DrawOval(-46, -86, 16, 7, hat);
        c.DrawOval(46, -86, 16, 7, hat);
        using var smile = Stroke(new SKColor(120, 40, 30), 3);
        c.DrawArc(new SKRect(-14, -52, 14, -34), 20, 140, false, smile);
        // the ingot held before the chest
        using var ingot = new SKPath();
        ingot.MoveTo(-34, 30);
        ingot.QuadTo(0, 60, 34, 30);
        ingot.LineTo(24, 56);
        ingot.LineTo(-24, 56);
        ingot.Close();
        c.DrawPath(ingot, gold);
        c.DrawOval(0, 30, 14, 9, gold);
        // Drops the figure's shift and scale, so that the sparkles spread over the whole picture.
        c.Restore();
        Sparkles(c, 11, rise + spin, 14);
    }

    /// <summary>
    /// Draws four-pointed stars that stay in place and twinkle. Each takes three random numbers in
    /// the order x, y, phase offset; adding or reordering a draw moves the stars. A whole unit of
    /// phase is one full twinkle.
    /// </summary>
    private static void Sparkles(SKCanvas c, int seed, float phase, int count)
    {
        var random = new Random(seed);
        using var star = Fill(new SKColor(255, 250, 210, 220));
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * SequenceWidth;
            var y = (float)random.NextDouble() * SequenceHeight;
            // The sine is brought into 0 to 1, so r swings between 2 and 6 and a star never
            // shrinks to nothing.
            var r = 2 + 4 * (0.5f + 0.5f * MathF.Sin(MathF.Tau * (phase + (float)random.NextDouble())));
            using var path = new SKPath();
            path.MoveTo(x, y - r * 2);
            path.LineTo(x + r / 2, y);
            path.LineTo(x, y + r * 2);
            path.LineTo(x - r / 2, y);
            path.Close();
            c.DrawPath(path, star);
            c.DrawRect(x - r * 2, y - r / 4, r * 4, r / 2, star);
        }
    }

    private static void Coin(SKCanvas c, float x, float y, float r, float turn)
    {
        // The cosine of the turn, in radians, narrows the coin as if it spun about its upright
        // axis. The floor of 0.2 keeps an edge-on coin visible: with r 10 it is still 4 pixels
        // wide.
        var squash = Math.Max(0.2f, MathF.Abs(MathF.Cos(turn)));
        using var rim = Fill(DeepGold);
        using var face = Fill(Gold);
        using var hole = Fill(DeepGold);
        c.DrawOval(x, y, r * squash, r, rim);
        c.DrawOval(x, y, r * squash * 0.8f, r * 0.8f, face);
        c.DrawRect(x - r * squash * 0.25f, y - r * 0.25f, r * squash * 0.5f, r * 0.5f, hole);
    }

    /// <summary>Coins bursting out of the middle.</summary>
    private static void CoinBurst(SKCanvas c, float t)
    {
        var random = new Random(5);
        // The added 20 keeps the radius above zero at any t from 0 up; it grows from 28 in the
        // first frame to 220 in the last.
        using (var glow = SKShader.CreateRadialGradient(new SKPoint(SequenceWidth / 2f, SequenceHeight / 2f), 200 * t + 20,
                   [new SKColor(255, 230, 120, 150), new SKColor(255, 230, 120, 0)], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = glow })
            c.DrawRect(0, 0, SequenceWidth, SequenceHeight, paint);
        for (var i = 0; i < 30; i++)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var speed = 120 + (float)random.NextDouble() * 200;
            var x = SequenceWidth / 2f + MathF.Cos(angle) * speed * t;
            // Straight flight plus a fall that grows with the square of time, 60 pixels at t 1,
            // which bends the paths downward.
            var y = SequenceHeight / 2f + MathF.Sin(angle) * speed * t + 60 * t * t;
            // Adding i, in radians, puts each coin at a different point of its spin.
            Coin(c, x, y, 9 + 5 * (float)random.NextDouble(), t * 12 + i);
        }
        Sparkles(c, 23, t, 10);
    }

    /// <summary>Coins raining down the whole screen.</summary>
    private static void CoinRain(SKCanvas c, float t)
    {
        var random = new Random(9);
        for (var i = 0; i < 36; i++)
        {
            var x = (float)random.NextDouble() * SequenceWidth;
            var y0 = (float)random.NextDouble() * SequenceHeight;
            // Wraps at 310 and shifts up by 20, so y stays from -20 to below 290. Coins have a
            // radius under 13, so the jump from bottom to top happens out of sight. With y0 200
            // and t 0.5: 362 wraps to 52, giving 32.
            var y = (y0 + t * SequenceHeight * 1.2f) % (SequenceHeight + 40) - 20;
            Coin(c, x, y, 8 + 5 * (float)random.NextDouble(), t * 10 + i);
        }
        Sparkles(c, 31, t, 12);
    }

    /// <summary>The frame: a dark red panel with a gold border, two reel bands and the hub ring in the middle.</summary>
    private static void BonusFrame(SKCanvas c)
    {
        Panel(c, new SKRect(8, 8, 1271, 592), new SKColor(92, 14, 28, 250), Gold, 48, 10);
        using (var inner = Stroke(DeepGold, 4)) c.DrawRoundRect(new SKRoundRect(new SKRect(30, 30, 1249, 570), 36), inner);
        // the bands sit on the rows' lines: 151.5 above and below the middle
        foreach (var y in new[] { 300 - 151.5f, 300 + 151.5f })
        {
            var band = new SKRect(62, y - 62, 1217, y + 62);
            Panel(c, band, new SKColor(24, 6, 12), Gold, 18, 4);
            using var cell = Stroke(new SKColor(120, 70, 20), 2);
            for (var slot = 1; slot < 8; slot++)
            {
                // Slot centres lie 145.79 apart, the first 509 left of the middle; 72.9 is half
                // that pitch, which puts the line between two slots. Seven lines, from about 203
                // to 1078, part the band into eight cells.
                var x = 639.5f + (-509 + slot * 145.79f - 72.9f);
                c.DrawLine(x, band.Top + 8, x, band.Bottom - 8, cell);
            }
        }
        // With its stroke the ring spans 217 to 383, just clear of the bands, which end at 210.5
        // and begin again at 389.5.
        using var hub = Stroke(Gold, 6);
        c.DrawCircle(639.5f, 300, 80, hub);
    }

    private static void Toad(SKCanvas c)
    {
        using var body = Fill(new SKColor(214, 160, 40));
        using var belly = Fill(new SKColor(250, 210, 90));
        using var eye = Fill(SKColors.White);
        using var pupil = Fill(SKColors.Black);
        using var coin = Fill(DeepGold);
        c.DrawOval(67.5f, 82, 60, 52, body);
        c.DrawOval(67.5f, 95, 38, 32, belly);
        c.DrawCircle(42, 36, 16, body);
        c.DrawCircle(93, 36, 16, body);
        c.DrawCircle(42, 34, 10, eye);
        c.DrawCircle(93, 34, 10, eye);
        c.DrawCircle(44, 34, 5, pupil);
        c.DrawCircle(91, 34, 5, pupil);
        c.DrawCircle(67.5f, 70, 13, coin);
        // Painted in the belly's colour over the coin, so the coin looks pierced.
        using var square = Fill(belly.Color);
        c.DrawRect(63, 65.5f, 9, 9, square);
    }

    /// <summary>The beam from its left end (the hub) to the right, widening and fading.</summary>
    private static void Beam(SKCanvas c)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(800, 0),
            [new SKColor(255, 240, 160, 240), new SKColor(255, 190, 40, 150), new SKColor(255, 160, 20, 0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        using var path = new SKPath();
        // The beam is symmetric about y 80, 16 pixels high at the hub and 140 at the far end,
        // where the gradient has faded to nothing.
        path.MoveTo(0, 72);
        path.LineTo(800, 10);
        path.LineTo(800, 150);
        path.LineTo(0, 88);
        path.Close();
        c.DrawPath(path, paint);
        using var core = Stroke(new SKColor(255, 255, 230, 230), 5);
        c.DrawLine(0, 80, 700, 80, core);
    }

    /// <summary>The reel glyphs at their pixel columns: seven-segment digits, the comma and the dot.</summary>
    private static void Glyphs(SKCanvas c)
    {
        for (var d = 0; d < 10; d++)
        {
            var (left, right) = GlyphColumns[d];
            // The inset keeps neighbours apart, since some columns are only 3 pixels from the
            // next. Digit 0 gets 8 to 91 of its 2 to 97, and its shadow ends at 93.
            var box = new SKRect(left + 6, 8, right - 6, GlyphHeight - 8);
            // The shadow goes first, two pixels right and down, so the gold digit covers all but
            // its edge.
            Digits(c, d.ToString(CultureInfo.InvariantCulture), new SKRect(box.Left + 2, box.Top + 2, box.Right + 2, box.Bottom + 2), DeepGold);
            Digits(c, d.ToString(CultureInfo.InvariantCulture), box, Gold);
        }
        using var gold = Fill(Gold);
        var (cl, cr) = GlyphColumns[10];
        c.DrawCircle((cl + cr) / 2f, GlyphHeight * 0.45f, (cr - cl) * 0.4f, gold);
        using (var tail = new SKPath())
        {
            // The tail starts inside the comma's round head, so the two join, and its points stay
            // within the glyph's columns.
            tail.MoveTo(cr - 4, GlyphHeight * 0.45f);
            tail.QuadTo(cr - 2, GlyphHeight * 0.8f, cl + 2, GlyphHeight * 0.95f);
            tail.LineTo(cl + 8, GlyphHeight * 0.7f);
            tail.Close();
            c.DrawPath(tail, gold);
        }
        var (dl, dr) = GlyphColumns[11];
        c.DrawCircle((dl + dr) / 2f, GlyphHeight * 0.8f, (dr - dl) * 0.35f, gold);
    }
}
