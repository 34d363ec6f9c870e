/*
 * Draws table and screen pictures from arithmetic on a few small arguments such as level, look,
 * seat or frame. Most methods pass a size and a drawing callback to Png and return encoded bytes,
 * while the methods that take a PackAssets register the callback under a picture path and return a
 * Sprite. Where a size depends on level or look, the same size function sets the canvas and is
 * read again inside the callback, so the two cannot drift apart. Several arguments index colour
 * arrays directly, so a value outside the array throws. Within a callback, later shapes cover
 * earlier ones, so the order of the calls matters.
 */
using Content.Packs;
using Engine.UI;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fish;

/// <summary>
/// The fish tables' placeholder pictures other than the fish: backgrounds, cannons, flashes, bullets,
/// nets, water, coins, rings, and the pictures of the screens (room cards, buttons, panels, the energy
/// card, coin piles). Bullets face -x like the fish (the table turns them by their flight angle);
/// cannons and flashes point +y (turned by the aim plus 90 degrees).
/// </summary>
public static class FishArt
{
    /// <summary>
    /// Shared by the cannon's trim, the bullet's dots, the coins and ring 0, so a change here
    /// recolours them together.
    /// </summary>
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Deep = new(0x04, 0x1C, 0x36);
    public static readonly SKColor Sea = new(0x0B, 0x4F, 0x7A);

    /// <summary>The shooters' colours by seat.</summary>
    public static readonly SKColor[] SeatColours =
        [new(0x29, 0xB6, 0xF6), new(0x66, 0xBB, 0x6A), new(0xFF, 0xA7, 0x26), new(0xEC, 0x40, 0x7A)];

    /// <summary>The cannon's width and height by level (levels 3 and 4 are the energy cannon).</summary>
    public static (int W, int H) CannonSize(int level) => (72 + level * 8, 112 + level * 7);

    /// <summary>Bullet picture size by look 1 to 5.</summary>
    public static (int W, int H) BulletSize(int look) => (30 + look * 5, 16 + look * 3);

    /// <summary>
    /// Net picture size by look 1 to 5, as the net shapes of the looks are wide: round nets (two side by side
    /// for look 2), a triangle (look 3) and a square (look 4); none is drawn stretched out of its shape.
    /// </summary>
    public static (int W, int H) NetSize(int look) => look switch
    {
        2 => (300, 160),
        3 or 4 => (300, 300),
        _ => (160, 160),
    };

    /// <summary>
    /// Coin derives its oval from this side, but the mark on its face spans y 14 to 26 in plain
    /// pixels, which is centred only while the side is 40.
    /// </summary>
    public const int CoinSize = 40;
    /// <summary>
    /// The ring's radius is 130 / 2 - 8 = 57; its 8 wide stroke and the sparks of radius 4 both
    /// reach 61, which leaves 4 pixels to the edge.
    /// </summary>
    public const int RingSize = 130;
    public const int IconSize = 64;

    /// <summary>
    /// The number counts from 1 and picks entry n - 1 of the tops, bottoms and sand arrays, so 1 to
    /// 3 are valid and anything else throws. A fourth background needs an entry in all three
    /// arrays.
    /// </summary>
    public static byte[] Background(int n) => Png(1366, 768, c =>
    {
        SKColor[] tops = [new(0x0D, 0x5C, 0x8C), new(0x10, 0x4E, 0x6E), new(0x1B, 0x3A, 0x70)];
        SKColor[] bottoms = [new(0x02, 0x21, 0x3D), new(0x06, 0x2B, 0x2E), new(0x0E, 0x11, 0x38)];
        Gradient(c, new SKRect(0, 0, 1366, 768), tops[n - 1], bottoms[n - 1]);
        // light rays, sand, rocks and weed, placed by the background's number so that each looks its own
        using var ray = Fill(new SKColor(0xFF, 0xFF, 0xFF, 14));
        for (var i = 0; i < 5; i++)
        {
            using var path = new SKPath();
            // Each ray is 90 wide at the top and 120 at the bottom, leaning left. For n = 1 the
            // rays start at x 160, 440, 720, 1000 and 1280, and each further background moves them
            // 40 to the right.
            var x = 120 + i * 280 + n * 40;
            path.MoveTo(x, 0);
            path.LineTo(x + 90, 0);
            path.LineTo(x - 60, 768);
            path.LineTo(x - 180, 768);
            path.Close();
            c.DrawPath(path, ray);
        }
        SKColor[] sand = [new(0xC8, 0xB0, 0x7A), new(0x8D, 0xA0, 0x6C), new(0x9E, 0x8C, 0xB8)];
        using var ground = Fill(sand[n - 1].WithAlpha(90));
        using var dune = new SKPath();
        dune.MoveTo(0, 768);
        // The sand's edge swings between y 682 and 718, and n shifts its phase. The path starts
        // and ends in the bottom corners, so that closing it fills the area below the edge.
        for (var x = 0; x <= 1366; x += 60) dune.LineTo(x, 700 + 18 * MathF.Sin((x + n * 200) / 140f));
        dune.LineTo(1366, 768);
        dune.Close();
        c.DrawPath(dune, ground);
        using var weed = Stroke(new SKColor(0x2E, 0x7D, 0x32, 120), 10);
        for (var i = 0; i < 9; i++)
        {
            var x = 60 + i * 150 + n * 23;
            using var stalk = new SKPath();
            stalk.MoveTo(x, 768);
            // The remainder of i by 3 gives three stalk heights in turn, with tips at y 580, 550
            // and 520.
            stalk.CubicTo(x - 30, 690, x + 30, 640, x - 10, 580 - (i % 3) * 30);
            c.DrawPath(stalk, weed);
        }
        using var bubble = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 40), 2);
        // Multiplying by large steps and taking the remainder scatters the bubbles without a
        // random source. For n = 1, bubble 7 lands at x (1477 + 97) % 1366 = 208 and y (959 + 53)
        // % 700 = 312, with radius 4 + 2 = 6.
        for (var i = 0; i < 24; i++) c.DrawCircle((i * 211 + n * 97) % 1366, (i * 137 + n * 53) % 700, 4 + i % 5, bubble);
    });

    /// <summary>
    /// Levels run from 0 to 4, one per entry of faces, while the digit painted on the base is level
    /// + 1. The size grows from 72 by 112 at level 0 to 104 by 140 at level 4.
    /// </summary>
    public static byte[] Cannon(int level) => Png(CannonSize(level).W, CannonSize(level).H, c =>
    {
        var (w, h) = CannonSize(level);
        SKColor[] faces = [new(0x78, 0x90, 0x9C), new(0x42, 0xA5, 0xF5), new(0xFF, 0xB3, 0x00), new(0xE5, 0x39, 0x35), new(0xD5, 0x00, 0xF9)];
        var face = faces[level];
        // the base ring
        Panel(c, new SKRect(4, h * 0.55f, w - 4, h - 4), Darker(face, 0.7f), Gold, w / 5f, 4);
        // the barrel points up
        var barrel = new SKRect(w * 0.3f, 4, w * 0.7f, h * 0.7f);
        // Painted after the base ring, because the two overlap between 55 and 70 percent of the
        // height and the barrel has to lie on top.
        Panel(c, barrel, face, Darker(face, 0.5f), w * 0.12f, 4);
        using var band = Fill(Gold);
        // One band more than the level, each 5 high and 12 apart. At level 4 the last band spans y
        // 64 to 69, still well above the barrel's end at 98.
        for (var i = 0; i <= level; i++) c.DrawRect(new SKRect(barrel.Left, barrel.Top + 12 + i * 12, barrel.Right, barrel.Top + 17 + i * 12), band);
        using var muzzle = Fill(Lighter(face, 0.5f));
        c.DrawRect(new SKRect(w * 0.26f, 2, w * 0.74f, 12), muzzle);
        Digits(c, (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new SKRect(w * 0.38f, h * 0.7f, w * 0.62f, h * 0.92f), SKColors.White);
    });

    /// <summary>
    /// The burst grows and fades with the frame. At frame 2 the star's tips are 14 + 8 + 10 = 32
    /// from the centre and touch the picture's edge; a later frame would be cut there, and from
    /// frame 8 the glow's opacity would go below zero and wrap in the byte cast.
    /// </summary>
    public static byte[] Flash(int frame) => Png(64, 64, c =>
    {
        var r = 14 + frame * 4;
        using var glow = Fill(new SKColor(0xFF, 0xF1, 0x76, (byte)(230 - frame * 30)));
        using var core = Fill(new SKColor(0xFF, 0xFF, 0xFF, (byte)(240 - frame * 30)));
        using var star = new SKPath();
        for (var i = 0; i < 12; i++)
        {
            // Twelve corners 30 degrees apart alternate between a far and a near radius, which
            // makes a star of six points; each frame turns it by 9 degrees.
            var rr = i % 2 == 0 ? r + 10 : r * 0.5f;
            var a = (-90 + i * 30 + frame * 9) * MathF.PI / 180;
            var p = new SKPoint(32 + rr * MathF.Cos(a), 32 + rr * MathF.Sin(a));
            if (i == 0) star.MoveTo(p); else star.LineTo(p);
        }
        star.Close();
        c.DrawPath(star, glow);
        c.DrawCircle(32, 32, r * 0.45f, core);
    });

    /// <summary>
    /// The seat picks the colour from SeatColours, so it must be 0 to 3, except for look 5, which
    /// is red for all seats and doesn't read it. Frame 0 is the dim variant, and any other frame
    /// gives the same bright one.
    /// </summary>
    public static byte[] Bullet(int look, int seat, int frame) => Png(BulletSize(look).W, BulletSize(look).H, c =>
    {
        var (w, h) = BulletSize(look);
        var colour = look == 5 ? new SKColor(0xFF, 0x17, 0x44) : SeatColours[seat];
        using var trail = Fill(colour.WithAlpha((byte)(frame == 0 ? 110 : 170)));
        using var path = new SKPath();
        // The trail's wide end starts at 35 percent of the width, under the head that is drawn
        // later and reaches 60 percent, so no gap shows between them.
        path.MoveTo(w * 0.35f, 2);
        path.LineTo(w - 1, h / 2f);
        path.LineTo(w * 0.35f, h - 2);
        path.Close();
        c.DrawPath(path, trail);
        using var head = Fill(Lighter(colour, frame == 0 ? 0.3f : 0.6f));
        c.DrawOval(new SKRect(1, 1, w * 0.6f, h - 1), head);
        using var edge = Stroke(SKColors.White, 2);
        c.DrawOval(new SKRect(1, 1, w * 0.6f, h - 1), edge);
        using var dots = Fill(Gold);
        // The number of dots tells the look. With five dots the last sits at 0.12 + 4 * 0.09 = 48
        // percent of the width, still on the head.
        for (var i = 0; i < look; i++) c.DrawCircle(w * 0.12f + i * w * 0.09f, h / 2f, 2, dots);
    });

    public static byte[] Net(int look, int frame) => Png(NetSize(look).W, NetSize(look).H, c =>
    {
        var (w, h) = NetSize(look);
        // The net opens from 55 percent of the picture at frame 0 to its full size at frame 3; a
        // higher frame would reach outside the picture.
        var s = 0.55f + frame * 0.15f;
        // Centres the scaled box. For look 1 at frame 0 this gives 36 to 124 of 160 on both axes,
        // before the inset below.
        var box = new SKRect(w * (1 - s) / 2, h * (1 - s) / 2, w * (1 + s) / 2, h * (1 + s) / 2);
        // the rim stays inside the picture, so that the widest frame is not cut flat at its edges
        box.Inflate(-3, -3);
        var colour = look == 5 ? new SKColor(0xFF, 0x4F, 0x81) : new SKColor(0xFF, 0xEE, 0x58);
        using var fill = Fill(colour.WithAlpha((byte)(70 - frame * 10)));
        using var mesh = Stroke(colour.WithAlpha((byte)(230 - frame * 25)), 3);
        using var outline = new SKPath();
        if (look == 3)
        {
            outline.MoveTo(box.MidX, box.Top);
            outline.LineTo(box.Right, box.Bottom);
            outline.LineTo(box.Left, box.Bottom);
            outline.Close();
        }
        else if (look == 4)
        {
            outline.AddRoundRect(box, w * 0.1f, h * 0.1f);
        }
        else if (look == 2)
        {
            // a wide net is two round nets side by side, never one stretched out of round
            var r = box.Height / 2;
            // At frame 3 the box is 294 by 154, so r is 77 and the circles overlap by 14 pixels in
            // the middle.
            using var left = new SKPath();
            left.AddCircle(box.Left + r, box.MidY, r);
            using var right = new SKPath();
            right.AddCircle(box.Right - r, box.MidY, r);
            // Merging the circles leaves one outer contour; adding both as they are would let the
            // rim draw their inner arcs across the middle.
            using var both = left.Op(right, SKPathOp.Union);
            outline.AddPath(both);
        }
        else
        {
            outline.AddOval(box);
        }
        c.DrawPath(outline, fill);
        c.Save();
        // The mesh is drawn as straight lines over the whole box, and the clip cuts them to the
        // net's shape.
        c.ClipPath(outline, antialias: true);
        // Seven lines each way divide the box into eighths, so the cells of the wide look 2 are
        // wider than they are high.
        for (var i = 1; i < 8; i++)
        {
            c.DrawLine(box.Left + box.Width * i / 8, box.Top, box.Left + box.Width * i / 8, box.Bottom, mesh);
            c.DrawLine(box.Left, box.Top + box.Height * i / 8, box.Right, box.Top + box.Height * i / 8, mesh);
        }
        // The clip must be gone before the rim is stroked, or the outer half of the rim would be
        // cut away.
        c.Restore();
        using var rim = Stroke(colour, 5);
        c.DrawPath(outline, rim);
    });

    public static byte[] Water(int frame) => Png(192, 108, c =>
    {
        using var light = Stroke(new SKColor(0xB3, 0xE5, 0xFC, 70), 3);
        for (var i = 0; i < 6; i++)
        {
            using var wave = new SKPath();
            var y = 10 + i * 18;
            wave.MoveTo(0, y);
            // Each frame moves the phase by 12 / 20 = 0.6 radians and each row by 2 radians, so
            // the rows ripple out of step with each other.
            for (var x = 0; x <= 192; x += 16) wave.LineTo(x, y + 6 * MathF.Sin((x + frame * 12 + i * 40) / 20f));
            c.DrawPath(wave, light);
        }
    });

    /// <summary>
    /// Counts from 1. Number 1 is the full face, 4 and 5 are the narrowest at about 42 percent, and
    /// 8 would repeat 1, since the absolute cosine has a period of seven steps.
    /// </summary>
    public static byte[] Coin(int n) => Png(CoinSize, CoinSize, c =>
    {
        // seven frames of one turn: the coin's width follows the cosine of its turn
        var squeeze = 0.25f + 0.75f * MathF.Abs(MathF.Cos((n - 1) * MathF.PI / 7));
        // The quarter added as a floor in the squeeze keeps an edge-on coin visible as a thin
        // oval.
        var w = CoinSize * squeeze;
        var box = new SKRect((CoinSize - w) / 2, 2, (CoinSize + w) / 2, CoinSize - 2);
        using var face = Fill(Gold);
        using var rim = Stroke(new SKColor(0xB2, 0x7B, 0x00), 3);
        c.DrawOval(box, face);
        c.DrawOval(box, rim);
        // The mark is left out while the coin is nearly edge-on, which is the case for numbers 4
        // and 5.
        if (squeeze > 0.5f)
        {
            using var mark = Stroke(new SKColor(0xB2, 0x7B, 0x00), 2);
            c.DrawRect(new SKRect(CoinSize / 2f - w * 0.15f, 14, CoinSize / 2f + w * 0.15f, 26), mark);
        }
    });

    /// <summary>
    /// Number 0 is gold and any other is orange. The sparks sit 45 degrees apart and turn by 22 per
    /// number, so those of ring 1 fall about halfway between those of ring 0.
    /// </summary>
    public static byte[] Ring(int n) => Png(RingSize, RingSize, c =>
    {
        using var ring = Stroke(n == 0 ? Gold : new SKColor(0xFF, 0x6E, 0x40), 8);
        c.DrawCircle(RingSize / 2f, RingSize / 2f, RingSize / 2f - 8, ring);
        using var sparks = Fill(SKColors.White);
        for (var i = 0; i < 8; i++)
        {
            var a = (i * 45 + n * 22) * MathF.PI / 180;
            c.DrawCircle(RingSize / 2f + (RingSize / 2f - 8) * MathF.Cos(a), RingSize / 2f + (RingSize / 2f - 8) * MathF.Sin(a), 4, sparks);
        }
    });

    // ---- the screens' pictures ----------------------------------------------------------------------

    public static Sprite Button(PackAssets a, string name, int w, int h, SKColor face, Shape? shape = null, string? digits = null) =>
        a.Picture($"1/image/ui/{name}.png", w, h, c =>
        {
            Panel(c, new SKRect(0, 0, w, h), face, Lighter(face, 0.5f), Math.Min(w, h) / 4f, 4);
            // The box is measured from the height alone, 0.56 of it each way, so the shape keeps
            // its proportions on a wide button.
            if (shape is { } s) DrawShape(c, s, new SKRect(w / 2f - h * 0.28f, h * 0.22f, w / 2f + h * 0.28f, h * 0.78f), SKColors.White);
            // Shape and digits are independent options; if both are given, the digits are painted
            // over the shape in the same place.
            if (digits is not null) Digits(c, digits, new SKRect(w * 0.25f, h * 0.25f, w * 0.75f, h * 0.75f), SKColors.White);
        });

    /// <summary>
    /// Takes the complete picture path, unlike Button and Glyph, which take a bare name and build
    /// the path under "1/image/ui".
    /// </summary>
    public static Sprite PanelPicture(PackAssets a, string relative, int w, int h, SKColor face, SKColor border) =>
        a.Picture(relative, w, h, c => Panel(c, new SKRect(0, 0, w, h), face, border, 18, 5));

    /// <summary>A plus, minus or arrow glyph on a round button.</summary>
    public static Sprite Glyph(PackAssets a, string name, int size, SKColor face, char glyph) =>
        a.Picture($"1/image/ui/{name}.png", size, size, c =>
        {
            using var disc = Fill(face);
            using var rim = Stroke(Lighter(face, 0.5f), 4);
            // The radius stops 3 short of the edge because the rim's stroke of 4 adds 2 outside
            // it.
            c.DrawCircle(size / 2f, size / 2f, size / 2f - 3, disc);
            c.DrawCircle(size / 2f, size / 2f, size / 2f - 3, rim);
            using var pen = Stroke(SKColors.White, size / 9f);
            var m = size / 2f;
            var r = size * 0.24f;
            // The strokes are laid out from the centre m with arms of length r, so on a size of
            // 100 they span 26 to 74. A character without a case raises no error and leaves the
            // disc bare.
            switch (glyph)
            {
                case '+':
                    c.DrawLine(m - r, m, m + r, m, pen);
                    c.DrawLine(m, m - r, m, m + r, pen);
                    break;
                case '-':
                    c.DrawLine(m - r, m, m + r, m, pen);
                    break;
                case 'v':
                    c.DrawLine(m - r, m - r * 0.5f, m, m + r * 0.5f, pen);
                    c.DrawLine(m, m + r * 0.5f, m + r, m - r * 0.5f, pen);
                    break;
                case '^':
                    c.DrawLine(m - r, m + r * 0.5f, m, m - r * 0.5f, pen);
                    c.DrawLine(m, m - r * 0.5f, m + r, m + r * 0.5f, pen);
                    break;
                case 'x':
                    c.DrawLine(m - r, m - r, m + r, m + r, pen);
                    c.DrawLine(m - r, m + r, m + r, m - r, pen);
                    break;
                case '<':
                    c.DrawLine(m + r * 0.4f, m - r, m - r * 0.5f, m, pen);
                    c.DrawLine(m - r * 0.5f, m, m + r * 0.4f, m + r, pen);
                    break;
            }
        });

    public static byte[] EnergyCard() => Png(110, 70, c =>
    {
        Panel(c, new SKRect(0, 0, 110, 70), new SKColor(0x6A, 0x1B, 0x9A), new SKColor(0xFF, 0x40, 0x81), 14, 5);
        using var bolt = Fill(new SKColor(0xFF, 0xEB, 0x3B));
        using var path = new SKPath();
        // The bolt's corners are plain pixels for the 110 by 70 card and don't follow a change of
        // its size.
        path.MoveTo(60, 8);
        path.LineTo(40, 38);
        path.LineTo(55, 38);
        path.LineTo(48, 62);
        path.LineTo(72, 28);
        path.LineTo(57, 28);
        path.Close();
        c.DrawPath(path, bolt);
    });

    /// <summary>A coin of a pile landing: flat, half turned, round.</summary>
    public static byte[] PileCoin(int frame) => Png(44, 20, c =>
    {
        // The oval is 8, 12 and 16 high at frames 0, 1 and 2, centred on y 10. At frame 3 it would
        // fill the 20 high picture and its rim would be cut.
        var h = 8 + frame * 4;
        var box = new SKRect(2, 10 - h / 2f, 42, 10 + h / 2f);
        using var face = Fill(Gold);
        using var rim = Stroke(new SKColor(0xB2, 0x7B, 0x00), 2);
        c.DrawOval(box, face);
        c.DrawOval(box, rim);
    });

    public static byte[] Plate(SKColor face) => Png(120, 40, c => Panel(c, new SKRect(0, 0, 120, 40), face, SKColors.White, 12, 3));

    public static byte[] Spray() => Png(300, 700, c =>
    {
        using var foam = Fill(new SKColor(0xE1, 0xF5, 0xFE, 150));
        // The remainder keeps the centres between x 60 and 239 while they step down by 48; circle
        // 5, for example, is at 60 + 185 % 180 = 65. The foam is partly clear and drawn circle by
        // circle, so overlaps come out denser.
        for (var i = 0; i < 14; i++) c.DrawCircle(60 + (i * 37) % 180, 30 + i * 48, 24 + i % 4 * 8, foam);
    });

    public static byte[] Disc(SKColor colour, int size) => Png(size, size, c =>
    {
        using var fill = Fill(colour.WithAlpha(90));
        using var rim = Stroke(colour, 8);
        c.DrawCircle(size / 2f, size / 2f, size / 2f - 6, fill);
        c.DrawCircle(size / 2f, size / 2f, size / 2f - 6, rim);
        using var spokes = Stroke(Lighter(colour, 0.4f), 5);
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            // The spokes end 10 short of the edge, just where the rim's 8 wide stroke on radius
            // size / 2 - 6 begins.
            c.DrawLine(size / 2f, size / 2f, size / 2f + (size / 2f - 10) * MathF.Cos(a), size / 2f + (size / 2f - 10) * MathF.Sin(a), spokes);
        }
    });

    /// <summary>The seats' sight colours: red, green, blue and amber rings, the seat's own on its locked fish.</summary>
    public static readonly SKColor[] SightColours =
        [new(0xFF, 0x17, 0x44), new(0x00, 0xE6, 0x76), new(0x29, 0x79, 0xFF), new(0xFF, 0xC4, 0x00)];

    /// <summary>
    /// The seat indexes SightColours, so it must be 0 to 3.
    /// </summary>
    public static byte[] Sight(int seat = 0) => Png(120, 120, c =>
    {
        using var pen = Stroke(SightColours[seat], 5);
        c.DrawCircle(60, 60, 30, pen);
        c.DrawCircle(60, 60, 48, pen);
        // The four hairs cross both rings but stop 24 from the centre, which leaves the middle of
        // the target open.
        c.DrawLine(60, 4, 60, 36, pen);
        c.DrawLine(60, 84, 60, 116, pen);
        c.DrawLine(4, 60, 36, 60, pen);
        c.DrawLine(84, 60, 116, 60, pen);
    });
}
