/*
 * Holds the table of fish kinds and turns its entries into pictures and hit polygons. Frame and
 * Icon set up a canvas and leave the painting to Draw, which switches on the kind's figure;
 * BodyFile runs through Kinds and writes what Outline returns as XML. Draw and Outline don't share
 * their numbers: each repeats the figure's proportions, so a change to a drawn body needs the same
 * change in its outline. Draw measures from the picture's top left corner with y down, Outline
 * from its centre with y up.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using static Content.Art.Painter;

namespace Content.Fish;

/// <summary>
/// The fish kinds the fish games share as placeholder art: each kind's size, colours and figure, its swim and death
/// frames (facing -x, head to the left, at their native size on the 1366 by 768 field), and its convex
/// hit outline for the polygon body file, in the picture's own frame (origin at its centre, y up).
/// </summary>
public static class FishFigures
{
    /// <summary>How a kind is drawn.</summary>
    public enum Figure
    {
        /// <summary>
        /// Has no case of its own in Draw or Outline; both handle it in their default branch.
        /// </summary>
        Fish,
        Round,
        Ray,
        Turtle,
        /// <summary>
        /// Shares the default branches with Fish, where it gets a body that starts further back and
        /// a separate pointed nose.
        /// </summary>
        Long,
        Bomb,
        Octopus,
        Crocodile,
        /// <summary>
        /// Outline gives this figure its own circle, but Draw has no case for it and would paint it
        /// as a plain fish.
        /// </summary>
        Composite,
    }

    /// <summary>One fish kind: picture size, colours, figure, stripes or spots.</summary>
    public sealed record Kind(int Id, int Width, int Height, SKColor Body, SKColor Accent, Figure Figure, int Stripes = 0, bool Spots = false);

    /// <summary>Swim and death frame counts of the kinds with frames (the composite kinds 22 to 24 have none).</summary>
    public static readonly IReadOnlyDictionary<int, (int Swim, int Death)> FrameCounts = new Dictionary<int, (int, int)>
    {
        // Keyed by the kind's id. The Frame overload without counts looks its kind up here, so it
        // throws for 22 to 24; the overload that takes counts doesn't use this table.
        [0] = (4, 2), [1] = (5, 3), [2] = (7, 3), [3] = (7, 3), [4] = (5, 3), [5] = (18, 3), [6] = (5, 4), [7] = (6, 4),
        [8] = (7, 7), [9] = (9, 4), [10] = (6, 4), [11] = (7, 4), [12] = (4, 3), [13] = (12, 6), [14] = (10, 6), [15] = (10, 4),
        [16] = (8, 9), [17] = (8, 11), [18] = (8, 9), [19] = (8, 17), [20] = (7, 10), [21] = (5, 29), [25] = (32, 8), [26] = (41, 31),
    };

    /// <summary>
    /// Each entry stands at the position equal to its id, and BodyFile writes the bodies in this
    /// order. Stripes show only on figures drawn by Draw's default branch, and spots only there and
    /// on Round and Octopus, so setting them on another figure has no effect.
    /// </summary>
    public static readonly IReadOnlyList<Kind> Kinds =
    [
        new(0, 56, 30, new(0xFF, 0xD5, 0x4F), new(0xF5, 0x7F, 0x17), Figure.Fish),
        new(1, 62, 32, new(0x9C, 0xCC, 0x65), new(0x33, 0x69, 0x1E), Figure.Fish, Stripes: 1),
        new(2, 68, 34, new(0xFF, 0x98, 0x00), new(0xFF, 0xF3, 0xE0), Figure.Fish, Stripes: 2),
        new(3, 76, 38, new(0x42, 0xA5, 0xF5), new(0x0D, 0x47, 0xA1), Figure.Fish, Stripes: 3),
        new(4, 82, 40, new(0xF4, 0x8F, 0xB1), new(0xAD, 0x14, 0x57), Figure.Fish, Spots: true),
        new(5, 90, 46, new(0xFF, 0x6F, 0x00), new(0xFF, 0xFF, 0xFF), Figure.Fish, Stripes: 3),
        new(6, 96, 48, new(0x26, 0xA6, 0x9A), new(0xE0, 0xF2, 0xF1), Figure.Fish, Spots: true),
        new(7, 104, 52, new(0x7E, 0x57, 0xC2), new(0xD1, 0xC4, 0xE9), Figure.Fish, Stripes: 2),
        new(8, 96, 84, new(0xFF, 0xEE, 0x58), new(0x8D, 0x6E, 0x63), Figure.Round, Spots: true),
        new(9, 100, 110, new(0xB0, 0xBE, 0xC5), new(0x26, 0x32, 0x38), Figure.Fish, Stripes: 4),
        new(10, 130, 70, new(0xE5, 0x39, 0x35), new(0xFF, 0xEB, 0xEE), Figure.Fish, Stripes: 5),
        new(11, 130, 100, new(0x66, 0xBB, 0x6A), new(0x8D, 0x6E, 0x63), Figure.Turtle),
        new(12, 136, 66, new(0x28, 0x35, 0x93), new(0xFF, 0xF1, 0x76), Figure.Fish, Spots: true),
        new(13, 190, 60, new(0x1E, 0x88, 0xE5), new(0xBB, 0xDE, 0xFB), Figure.Long),
        new(14, 170, 130, new(0x54, 0x6E, 0x7A), new(0xCF, 0xD8, 0xDC), Figure.Ray),
        new(15, 220, 84, new(0x78, 0x90, 0x9C), new(0xEC, 0xEF, 0xF1), Figure.Long, Stripes: 1),
        new(16, 240, 92, new(0xFF, 0xC1, 0x07), new(0xFF, 0xF8, 0xE1), Figure.Long, Stripes: 1),
        new(17, 280, 120, new(0x1E, 0x40, 0x9F), new(0xBB, 0xDE, 0xFB), Figure.Fish, Spots: true),
        new(18, 280, 116, new(0x21, 0x21, 0x21), new(0xFA, 0xFA, 0xFA), Figure.Fish, Stripes: 1),
        new(19, 120, 120, new(0x42, 0x42, 0x42), new(0xFF, 0x57, 0x22), Figure.Bomb),
        new(20, 220, 110, new(0xAB, 0x47, 0xBC), new(0x00, 0xE5, 0xFF), Figure.Fish, Stripes: 6),
        new(21, 140, 140, new(0xC6, 0x28, 0x28), new(0xFF, 0xEB, 0x3B), Figure.Bomb),
        new(22, 400, 400, new(0xFF, 0xC1, 0x07), new(0x66, 0xBB, 0x6A), Figure.Composite),
        new(23, 400, 400, new(0x78, 0x90, 0x9C), new(0x28, 0x35, 0x93), Figure.Composite),
        new(24, 440, 440, new(0x42, 0x42, 0x42), new(0xE5, 0x39, 0x35), Figure.Composite),
        new(25, 320, 220, new(0x8E, 0x24, 0xAA), new(0xF8, 0xBB, 0xD0), Figure.Octopus),
        new(26, 400, 150, new(0x2E, 0x7D, 0x32), new(0xC5, 0xE1, 0xA5), Figure.Crocodile),
    ];

    /// <summary>The part kinds of the composite kinds: part A, and the kind of the B parts.</summary>
    public static readonly IReadOnlyDictionary<int, (int A, int B, int BParts)> Composites = new Dictionary<int, (int, int, int)>
    {
        // Kind 22, for example, is one part of kind 16 and three of kind 11. In Kinds, the body
        // and accent colours of a composite repeat the body colours of its A and B kinds, so
        // recolouring a part kind means changing them there too.
        [22] = (16, 11, 3),
        [23] = (15, 12, 3),
        [24] = (19, 10, 4),
    };

    /// <summary>Frame <paramref name="frame"/> of a kind's swim (state 0) or death (state 1) as PNG bytes.</summary>
    public static byte[] Frame(Kind kind, int state, int frame) => Frame(kind, state, frame, FrameCounts[kind.Id]);

    /// <summary>Frame <paramref name="frame"/> of a kind drawn over <paramref name="counts"/> swim and death frames.</summary>
    public static byte[] Frame(Kind kind, int state, int frame, (int Swim, int Death) counts)
    {
        var (swim, death) = counts;
        return Png(kind.Width, kind.Height, c =>
        {
            // Any state other than 0 is drawn as the death.
            if (state == 0)
            {
                // One full sine over the swim frames makes the loop seamless, since frame number
                // swim would equal frame 0. With four frames the tail stands at 0, 1, 0 and -1.
                Draw(c, kind, MathF.Sin(2 * MathF.PI * frame / swim), 1f);
                return;
            }
            // the death: the fish turns over, pales and a white flash spreads from it
            var t = death <= 1 ? 1f : frame / (float)(death - 1);
            // Moving the centre to the origin and back again makes the turn and the shrinking
            // happen about the middle of the picture instead of its corner.
            c.Save();
            c.Translate(kind.Width / 2f, kind.Height / 2f);
            // Comes to 195 degrees times t on even frames and 105 times t on odd ones, so the fish
            // wobbles as it rolls. With three death frames t is 0, 0.5 and 1, and the angles are
            // 0, 52.5 and 195.
            c.RotateDegrees(t * 180 * (frame % 2 == 0 ? 1 : -1) * 0.25f + t * 150);
            c.Scale(1 - 0.25f * t);
            c.Translate(-kind.Width / 2f, -kind.Height / 2f);
            // The tail is still, and the opacity falls from full to 40 percent by the last frame.
            Draw(c, kind, 0, 1 - 0.6f * t);
            c.Restore();
            // Drawn after the restore, so the ring is neither turned nor shrunk with the fish. Its
            // opacity goes from 240 down to 20, which stays within a byte as long as t is between
            // 0 and 1.
            using var flash = Stroke(new SKColor(0xFF, 0xFF, 0xFF, (byte)(220 * (1 - t) + 20)), 4);
            c.DrawCircle(kind.Width / 2f, kind.Height / 2f, Math.Min(kind.Width, kind.Height) * (0.2f + 0.28f * t), flash);
        });
    }

    /// <summary>A kind's icon for the lock-on picture, in a square of <paramref name="size"/>.</summary>
    public static void Icon(SKCanvas c, Kind kind, int size)
    {
        Panel(c, new SKRect(0, 0, size, size), new SKColor(0x0B, 0x2A, 0x4A, 230), kind.Body, size / 6f, 3);
        // Fits the longer side into the square with 5 pixels free at each end, so the size must be
        // above 10. For kind 13, 190 by 60, in a square of 100 the scale is 90 / 190, and the
        // picture becomes 90 by about 28, placed at 5, 36.
        var scale = (size - 10f) / Math.Max(kind.Width, kind.Height);
        c.Save();
        c.Translate((size - kind.Width * scale) / 2, (size - kind.Height * scale) / 2);
        c.Scale(scale);
        Draw(c, kind, 0, 1);
        c.Restore();
    }

    /// <summary>Draws the kind into its own picture box; <paramref name="tail"/> from -1 to 1 is the tail's swing.</summary>
    public static void Draw(SKCanvas c, Kind k, float tail, float alpha)
    {
        // Sizes below are mostly fractions of w and h, so a kind can be resized in the table
        // alone. The opacity goes into each colour separately, so when a fish fades, the parts
        // beneath show through those above.
        float w = k.Width, h = k.Height;
        var body = WithAlpha(k.Body, alpha);
        var accent = WithAlpha(k.Accent, alpha);
        var edge = WithAlpha(Darker(k.Body, 0.45f), alpha);
        using var fill = Fill(body);
        // The edge is 2 wide for pictures up to 44 high and grows with taller ones, to nearly 7
        // for kind 26.
        using var line = Stroke(edge, Math.Max(2, h / 22));
        using var trim = Fill(accent);
        switch (k.Figure)
        {
            case Figure.Round:
            {
                var r = Math.Min(w, h) * 0.42f;
                using var spikes = Stroke(edge, 3);
                // Sixteen spikes, 22.5 degrees apart, reach 7 pixels beyond the body. They come
                // first so that the disc covers their inner ends.
                for (var i = 0; i < 16; i++)
                {
                    var a = i * MathF.PI / 8;
                    c.DrawLine(w / 2 + r * MathF.Cos(a), h / 2 + r * MathF.Sin(a), w / 2 + (r + 7) * MathF.Cos(a), h / 2 + (r + 7) * MathF.Sin(a), spikes);
                }
                c.DrawCircle(w / 2, h / 2, r, fill);
                c.DrawCircle(w / 2, h / 2, r, line);
                // The tail's base lies 2 pixels inside the disc, so no gap opens between them when
                // it swings.
                Tail(c, w / 2 + r - 2, h / 2, w - 2, h * 0.22f, tail, trim, line);
                Spots(c, k, new SKRect(w / 2 - r * 0.7f, h / 2 - r * 0.7f, w / 2 + r * 0.7f, h / 2 + r * 0.7f), accent);
                Eye(c, w / 2 - r * 0.55f, h / 2 - r * 0.2f, r * 0.18f, alpha);
                break;
            }
            case Figure.Bomb:
            {
                var r = Math.Min(w, h) * 0.4f;
                // The ball sits 4 below the middle to leave room for the fuse; Outline moves its
                // circle by the same amount.
                c.DrawCircle(w / 2, h / 2 + 4, r, fill);
                c.DrawCircle(w / 2, h / 2 + 4, r, line);
                using var glint = Fill(WithAlpha(Lighter(k.Body, 0.6f), alpha));
                c.DrawCircle(w / 2 - r * 0.4f, h / 2 - r * 0.3f, r * 0.2f, glint);
                using var fuse = Stroke(accent, 5);
                // The fuse's lower end is fixed to the top of the ball, and its upper end bobs 3
                // pixels with the tail value. The spark uses the same point and grows from 5 to 7
                // at either extreme.
                c.DrawLine(w / 2, h / 2 + 4 - r, w / 2 + r * 0.45f, 6 + tail * 3, fuse);
                using var spark = Fill(WithAlpha(new SKColor(0xFF, 0xEB, 0x3B), alpha));
                c.DrawCircle(w / 2 + r * 0.45f, 6 + tail * 3, 5 + 2 * MathF.Abs(tail), spark);
                Eye(c, w / 2 - r * 0.45f, h / 2, r * 0.16f, alpha);
                using var band = Stroke(accent, 4);
                // Angles run clockwise from the right, so 20 to 160 degrees is an arc along the
                // ball's underside.
                c.DrawArc(new SKRect(w / 2 - r * 0.8f, h / 2 + 4 - r * 0.8f, w / 2 + r * 0.8f, h / 2 + 4 + r * 0.8f), 20, 140, false, band);
                break;
            }
            case Figure.Ray:
            {
                using var path = new SKPath();
                path.MoveTo(2, h / 2);
                // The two wing tips move in mirror image: both come in towards the middle as the
                // tail value rises to 1 and spread as it falls to -1.
                path.LineTo(w * 0.55f, 4 + tail * 6);
                path.LineTo(w * 0.75f, h / 2);
                path.LineTo(w * 0.55f, h - 4 - tail * 6);
                path.Close();
                c.DrawPath(path, fill);
                c.DrawPath(path, line);
                using var whip = Stroke(edge, 4);
                c.DrawLine(w * 0.75f, h / 2, w - 2, h / 2 + tail * h * 0.15f, whip);
                Eye(c, w * 0.2f, h * 0.42f, h / 18, alpha);
                Eye(c, w * 0.2f, h * 0.58f, h / 18, alpha);
                break;
            }
            case Figure.Turtle:
            {
                using var flipper = Fill(WithAlpha(Lighter(k.Body, 0.3f), alpha));
                // Only the front pair of flippers paddles, mirrored about the middle; the rear
                // pair stands still. All four are painted before the shell, which covers their
                // inner ends.
                c.DrawOval(new SKRect(w * 0.2f, 2 + tail * 4, w * 0.42f, h * 0.3f), flipper);
                c.DrawOval(new SKRect(w * 0.2f, h * 0.7f, w * 0.42f, h - 2 - tail * 4), flipper);
                c.DrawOval(new SKRect(w * 0.62f, h * 0.12f, w * 0.8f, h * 0.32f), flipper);
                c.DrawOval(new SKRect(w * 0.62f, h * 0.68f, w * 0.8f, h * 0.88f), flipper);
                c.DrawCircle(w * 0.12f, h / 2, h * 0.14f, flipper);
                var shell = new SKRect(w * 0.18f, h * 0.18f, w * 0.88f, h * 0.82f);
                // The colours swap roles here: the shell takes the accent, while the body colour
                // is used for the plates and, lightened, for flippers and head.
                c.DrawOval(shell, trim);
                using var plates = Stroke(body, 4);
                c.DrawOval(SKRect.Inflate(shell, -w * 0.1f, -h * 0.1f), plates);
                c.DrawLine(shell.MidX, shell.Top, shell.MidX, shell.Bottom, plates);
                c.DrawOval(shell, line);
                Eye(c, w * 0.09f, h * 0.46f, h / 20, alpha);
                break;
            }
            case Figure.Octopus:
            {
                for (var i = 0; i < 6; i++)
                {
                    var y = h * (0.2f + i * 0.12f);
                    using var arm = Stroke(body, h / 14);
                    using var curl = new SKPath();
                    // The arms' roots are drawn in to 40 percent of the spread of their tips. At a
                    // height of 220, arm 0 ends near y 44 but starts at 110 - 66 * 0.4 = 83.6,
                    // behind the head that is painted after the arms.
                    curl.MoveTo(w * 0.45f, h / 2 + (y - h / 2) * 0.4f);
                    // Neighbouring arms bend in opposite directions, while their tips all move the
                    // same way.
                    curl.QuadTo(w * 0.75f, y + tail * 14 * (i % 2 == 0 ? 1 : -1), w - 8, y + tail * 8);
                    c.DrawPath(curl, arm);
                }
                var head = new SKRect(6, h * 0.12f, w * 0.55f, h * 0.88f);
                c.DrawOval(head, fill);
                c.DrawOval(head, line);
                Spots(c, k, SKRect.Inflate(head, -w * 0.08f, -h * 0.15f), accent);
                Eye(c, w * 0.14f, h * 0.42f, h / 14, alpha);
                Eye(c, w * 0.14f, h * 0.6f, h / 14, alpha);
                break;
            }
            case Figure.Crocodile:
            {
                using var legs = Fill(WithAlpha(Darker(k.Body, 0.8f), alpha));
                foreach (var x in new[] { 0.35f, 0.62f })
                {
                    // The outer ends of the upper and lower legs move in mirror image; the inner
                    // ends stay fixed beneath the body, which is painted over them.
                    c.DrawRect(new SKRect(w * x, h * 0.1f + tail * 5, w * x + w * 0.06f, h * 0.35f), legs);
                    c.DrawRect(new SKRect(w * x, h * 0.65f, w * x + w * 0.06f, h * 0.9f - tail * 5), legs);
                }
                using var path = new SKPath();
                path.MoveTo(2, h * 0.45f);
                path.LineTo(w * 0.22f, h * 0.3f);
                path.LineTo(w * 0.75f, h * 0.28f);
                // Only this corner moves: the tail's tip swings by up to a fifth of the height
                // while the rest of the body is rigid.
                path.LineTo(w - 2, h / 2 + tail * h * 0.2f);
                path.LineTo(w * 0.75f, h * 0.72f);
                path.LineTo(w * 0.22f, h * 0.7f);
                path.LineTo(2, h * 0.55f);
                path.Close();
                c.DrawPath(path, fill);
                c.DrawPath(path, line);
                using var scutes = Fill(accent);
                for (var i = 0; i < 8; i++) c.DrawCircle(w * (0.28f + i * 0.06f), h / 2, h * 0.05f, scutes);
                using var teeth = Stroke(WithAlpha(SKColors.White, alpha), 2);
                // Six short slanted strokes along the middle of the snout, from 3 to 19.5 percent
                // of the width, suggest a closed jaw.
                for (var i = 0; i < 6; i++) c.DrawLine(w * (0.03f + i * 0.03f), h / 2 - 3, w * (0.045f + i * 0.03f), h / 2 + 3, teeth);
                Eye(c, w * 0.2f, h * 0.36f, h / 16, alpha);
                break;
            }
            default:
            {
                var longBody = k.Figure == Figure.Long;
                var bodyEnd = w * (longBody ? 0.8f : 0.74f);
                var bodyStart = longBody ? w * 0.12f : 3f;
                // A picture taller than wide, such as kind 9, gets a thinner margin above and
                // below. This value and the body's end are repeated in Outline and have to match
                // there.
                var top = h * (k.Height > k.Width ? 0.1f : 0.16f);
                var rect = new SKRect(bodyStart, top, bodyEnd, h - top);
                using var fin = Fill(WithAlpha(Darker(k.Body, 0.8f), alpha));
                using var dorsal = new SKPath();
                dorsal.MoveTo(rect.MidX - rect.Width * 0.2f, rect.Top + 3);
                dorsal.LineTo(rect.MidX + rect.Width * 0.05f, 1);
                dorsal.LineTo(rect.MidX + rect.Width * 0.25f, rect.Top + 3);
                dorsal.Close();
                c.DrawPath(dorsal, fin);
                // Painted before the body and starting 4 pixels inside it, so that the oval hides
                // the join.
                Tail(c, bodyEnd - 4, h / 2, w - 2, h * (longBody ? 0.36f : 0.3f), tail, trim, line);
                c.DrawOval(rect, fill);
                if (longBody)
                {
                    using var nose = new SKPath();
                    // The nose reaches 12 pixels into the oval and is painted over it, which turns
                    // the round front into a point.
                    nose.MoveTo(2, h / 2);
                    nose.LineTo(rect.Left + 12, h / 2 - h * 0.12f);
                    nose.LineTo(rect.Left + 12, h / 2 + h * 0.12f);
                    nose.Close();
                    c.DrawPath(nose, fill);
                    c.DrawPath(nose, line);
                }
                using (new SKAutoCanvasRestore(c))
                {
                    using var clip = new SKPath();
                    clip.AddOval(rect);
                    // Belly and stripes are plain rectangles; the clip gives them the curve of the
                    // body. It ends with this block, so that the edge, gill and eye after it are
                    // drawn whole.
                    c.ClipPath(clip, antialias: true);
                    using var belly = Fill(WithAlpha(Lighter(k.Body, 0.45f), alpha));
                    c.DrawRect(new SKRect(rect.Left, rect.MidY + rect.Height * 0.15f, rect.Right, rect.Bottom), belly);
                    using var band = Fill(accent);
                    for (var i = 0; i < k.Stripes; i++)
                    {
                        // Splits the body into equal gaps: three stripes stand at 1/4, 1/2 and 3/4
                        // of its length, each 9 percent of it wide. With zero stripes the loop
                        // doesn't run.
                        var x = rect.Left + rect.Width * (i + 1) / (k.Stripes + 1);
                        c.DrawRect(new SKRect(x - rect.Width * 0.045f, rect.Top, x + rect.Width * 0.045f, rect.Bottom), band);
                    }
                    Spots(c, k, rect, accent);
                }
                // The edge comes after the stripes and belly so that it covers their cut ends.
                c.DrawOval(rect, line);
                using var gill = Stroke(edge, 2);
                // The arc from -60 to 60 degrees is the right side of its oval, so the gill bulges
                // towards the tail.
                c.DrawArc(new SKRect(rect.Left + rect.Width * 0.12f, rect.Top + rect.Height * 0.2f, rect.Left + rect.Width * 0.3f, rect.Bottom - rect.Height * 0.2f), -60, 120, false, gill);
                // The lower limit keeps the eye readable on small kinds: kind 0 has a body 20.4
                // high, which alone would give a radius of 2.04.
                Eye(c, rect.Left + rect.Width * 0.12f, rect.MidY - rect.Height * 0.12f, Math.Max(2.5f, rect.Height * 0.1f), alpha);
                break;
            }
        }
    }

    private static void Tail(SKCanvas c, float baseX, float y, float tipX, float spread, float swing, SKPaint fill, SKPaint line)
    {
        using var path = new SKPath();
        // The base stays fixed to the body while both tips and the notch shift together, by at
        // most half the spread for a swing of -1 to 1.
        var off = swing * spread * 0.5f;
        path.MoveTo(baseX, y);
        path.LineTo(tipX, y - spread + off);
        // The notch lies 30 percent of the way back from the tips to the base, which gives the
        // tail its fork.
        path.LineTo(tipX - (tipX - baseX) * 0.3f, y + off);
        path.LineTo(tipX, y + spread + off);
        path.Close();
        c.DrawPath(path, fill);
        c.DrawPath(path, line);
    }

    private static void Spots(SKCanvas c, Kind k, SKRect area, SKColor colour)
    {
        if (!k.Spots) return;
        using var dot = Fill(colour);
        var r = Math.Max(2, area.Height / 9);
        for (var i = 0; i < 5; i++)
        {
            // Five dots run from 25 to 77 percent of the area's width in steps of 13, alternately
            // above and below its middle.
            var x = area.Left + area.Width * (0.25f + 0.13f * i);
            var y = area.MidY + (i % 2 == 0 ? -1 : 1) * area.Height * 0.18f;
            c.DrawCircle(x, y, r, dot);
        }
    }

    private static void Eye(SKCanvas c, float x, float y, float r, float alpha)
    {
        using var white = Fill(WithAlpha(SKColors.White, alpha));
        using var pupil = Fill(WithAlpha(new SKColor(0x10, 0x10, 0x10), alpha));
        c.DrawCircle(x, y, r, white);
        // The pupil is set a quarter of the radius to the left, the way the fish faces. Its far
        // side reaches 0.25 + 0.55 = 0.8 of the radius, so it stays within the white.
        c.DrawCircle(x - r * 0.25f, y, r * 0.55f, pupil);
    }

    /// <summary>
    /// Scales the opacity the colour already has instead of replacing it. The clamp comes before
    /// the cast, since a value outside 0 to 255 wouldn't fit the byte.
    /// </summary>
    private static SKColor WithAlpha(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(c.Alpha * alpha, 0, 255));

    // ---- hit outlines --------------------------------------------------------------------------------

    /// <summary>
    /// The convex hit outline of a kind: corners counter-clockwise in the picture's frame (origin at its
    /// centre, y up), around the body without its tail's tip.
    /// </summary>
    public static int[] Outline(Kind k)
    {
        float w = k.Width, h = k.Height;
        switch (k.Figure)
        {
            case Figure.Round:
            case Figure.Bomb:
            case Figure.Composite:
                // The bomb's centre is -4 because Draw puts the ball 4 pixels lower and y points
                // up here. A composite's circle has a radius of 34 percent of its side, 136 for a
                // picture of 400.
                return Ellipse(0, k.Figure == Figure.Bomb ? -4 : 0, Math.Min(w, h) * (k.Figure == Figure.Composite ? 0.34f : 0.4f),
                    Math.Min(w, h) * (k.Figure == Figure.Composite ? 0.34f : 0.4f), 10);
            case Figure.Ray:
                // The corners of Draw's ray with a still tail, less half the width: 0.55 becomes
                // 0.05 and 0.75 becomes 0.25. The wing tips are taken 2 pixels further in, and the
                // whip is left out.
                return Round([(-w / 2 + 2, 0), (w * 0.05f, -h / 2 + 6), (w * 0.25f, 0), (w * 0.05f, h / 2 - 6)]);
            case Figure.Turtle:
                // Centred on the shell but a little larger than it, so the ellipse spans 13 to 93
                // percent of the picture's width.
                return Ellipse(w * 0.03f, 0, w * 0.4f, h * 0.34f, 10);
            case Figure.Octopus:
                // Spans 2 to 74 percent of the picture's width, which takes in the head and the
                // inner part of the arms but not their tips.
                return Ellipse(-w * 0.12f, 0, w * 0.36f, h * 0.38f, 12);
            case Figure.Crocodile:
                // Runs from the snout along the lower side to the tail and back along the upper
                // side. The tail corner at 0.42 is 92 percent across the picture, short of the
                // drawn tip.
                return Round([(-w / 2 + 2, -h * 0.05f), (-w * 0.28f, -h * 0.2f), (w * 0.25f, -h * 0.22f), (w * 0.42f, 0), (w * 0.25f, h * 0.22f),
                    (-w * 0.28f, h * 0.2f), (-w / 2 + 2, h * 0.05f)]);
            default:
            {
                var longBody = k.Figure == Figure.Long;
                // A long kind starts at 2, the tip of its nose, rather than at its oval, so the
                // nose counts as a hit too.
                var start = longBody ? 2 : 3f;
                var end = w * (longBody ? 0.8f : 0.74f);
                var top = h * (k.Height > k.Width ? 0.1f : 0.16f);
                // The middle of the body, moved from the picture's left edge to its centre. For
                // kind 0 this is (3 + 41.44) / 2 - 28 = -5.78; it is negative because the tail
                // behind the body isn't counted.
                var cx = (start + end) / 2 - w / 2;
                return Ellipse(cx, 0, (end - start) / 2, (h - 2 * top) / 2, 10);
            }
        }
    }

    private static int[] Ellipse(float cx, float cy, float rx, float ry, int corners)
    {
        var v = new (float, float)[corners];
        for (var i = 0; i < corners; i++)
        {
            // Starts at the right end and goes round with growing angle, which is
            // counter-clockwise because y points up.
            var a = 2 * Math.PI * i / corners;
            v[i] = (cx + rx * (float)Math.Cos(a), cy + ry * (float)Math.Sin(a));
        }
        return Round(v);
    }

    private static int[] Round((float X, float Y)[] corners)
    {
        // Flattens the corners to x, y, x, y in the order given, so the caller is responsible for
        // the counter-clockwise order. MathF.Round takes exact halves to the even neighbour.
        var list = new int[corners.Length * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            list[2 * i] = (int)MathF.Round(corners[i].X);
            list[2 * i + 1] = (int)MathF.Round(corners[i].Y);
        }
        return list;
    }

    /// <summary>The polygon body file: one body per kind 0 to 26, named by the kind.</summary>
    public static string BodyFile()
    {
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<bodydef>\n  <bodies>\n");
        foreach (var kind in Kinds)
        {
            var outline = Outline(kind);
            xml.Append("    <body name=\"").Append(kind.Id.ToString(CultureInfo.InvariantCulture)).Append("\">\n");
            xml.Append("      <fixtures><fixture><polygons><polygon>");
            // The invariant culture keeps the minus sign the same on any machine. For kind 0 the
            // list begins 13,0,10,6: the right end at -5.78 + 19.22 = 13.44, then the corner at 36
            // degrees.
            xml.Append(string.Join(",", outline.Select(v => v.ToString(CultureInfo.InvariantCulture))));
            xml.Append("</polygon></polygons></fixture></fixtures>\n    </body>\n");
        }
        xml.Append("  </bodies>\n</bodydef>\n");
        return xml.ToString();
    }
}
