using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// What the renderer leaves out to spare the software rasteriser: the transparent margins of pictures (a quad cut
/// to the part of its texture with alpha) and the blending of opaque quads. The picture must stay the same.
/// </summary>
[Collection(WindowCollection.Name)]
public class SparedQuadTests
{
    public SparedQuadTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    /// <summary>8 x 4 pixels, transparent but for the ones given (x, y from the top-left).</summary>
    private static byte[] Picture(params (int X, int Y)[] shown)
    {
        var rgba = new byte[8 * 4 * 4];
        foreach (var (x, y) in shown) rgba[((y * 8) + x) * 4 + 3] = 9;
        return rgba;
    }

    public static TheoryData<string, (int, int)[], Vector4> Bounds => new()
    {
        // one pixel, grown by one each side; v counts from the bottom
        { "one pixel", [(3, 1)], new Vector4(2 / 8f, 1 - 3 / 4f, 5 / 8f, 1 - 0 / 4f) },
        { "two corners: the whole picture", [(0, 0), (7, 3)], new Vector4(0, 0, 1, 1) },
        { "the left column", [(0, 1), (0, 2)], new Vector4(0, 0, 2 / 8f, 1) },
        { "nothing shows: an empty box", [], new Vector4(1, 1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_content_of_a_picture_is_the_box_round_its_pixels_with_alpha_grown_by_one(string what, (int, int)[] shown, Vector4 expected)
    {
        Assert.True(expected == TextureCache.ContentBounds(Picture(shown), 8, 4), what);
    }

    private static DrawCommand Quad(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, Vector4 uv) => new()
    {
        Kind = DrawKind.Quad,
        C0 = c0, C1 = c1, C2 = c2, C3 = c3,
        Uv0 = new Vector2(uv.X, uv.Y), Uv1 = new Vector2(uv.X, uv.W), Uv2 = new Vector2(uv.Z, uv.W), Uv3 = new Vector2(uv.Z, uv.Y),
    };

    [Fact]
    public void A_quad_is_cut_to_its_content_upright_mirrored_turned_and_left_whole_when_its_texture_does_not_map_evenly()
    {
        var content = new Vector4(0.25f, 0.5f, 0.75f, 1f); // the middle half across, the top half up
        // upright: 100 x 40 at (10, 20)
        var q = Quad(new(10, 20), new(10, 60), new(110, 60), new(110, 20), new Vector4(0, 0, 1, 1));
        Assert.True(UIRenderer.Trim(ref q, content));
        Assert.Equal((new Vector2(35, 40), new Vector2(35, 60), new Vector2(85, 60), new Vector2(85, 40)), (q.C0, q.C1, q.C2, q.C3));
        Assert.Equal((new Vector2(0.25f, 0.5f), new Vector2(0.75f, 1f)), (q.Uv0, q.Uv2));

        // mirrored across: u runs from 1 at the left to 0 at the right
        q = Quad(new(0, 0), new(0, 40), new(100, 40), new(100, 0), new Vector4(1, 0, 0, 1));
        Assert.True(UIRenderer.Trim(ref q, new Vector4(0, 0, 0.25f, 1)));
        Assert.Equal((new Vector2(75, 0), new Vector2(100, 40)), (q.C0, q.C2));
        Assert.Equal((new Vector2(0.25f, 0), new Vector2(0, 1)), (q.Uv0, q.Uv2));

        // turned a quarter: the quad's "across" runs up the screen
        q = Quad(new(100, 0), new(60, 0), new(60, 100), new(100, 100), new Vector4(0, 0, 1, 1));
        Assert.True(UIRenderer.Trim(ref q, content));
        Assert.Equal((new Vector2(80, 25), new Vector2(60, 25), new Vector2(60, 75), new Vector2(80, 75)), (q.C0, q.C1, q.C2, q.C3));

        // a texture rectangle of part of the picture keeps what lies inside the content
        q = Quad(new(0, 0), new(0, 10), new(10, 10), new(10, 0), new Vector4(0.5f, 0.5f, 1, 1));
        Assert.True(UIRenderer.Trim(ref q, content));
        Assert.Equal((new Vector2(0, 0), new Vector2(5, 10)), (q.C0, q.C2));

        // a picture wholly outside the content draws nothing
        q = Quad(new(0, 0), new(0, 10), new(10, 10), new(10, 0), new Vector4(0, 0, 0.2f, 0.4f));
        Assert.False(UIRenderer.Trim(ref q, content));

        // not a parallelogram (a cut fill): untouched
        var skewed = Quad(new(0, 0), new(0, 10), new(20, 30), new(10, 0), new Vector4(0, 0, 1, 1));
        q = skewed;
        Assert.True(UIRenderer.Trim(ref q, content));
        Assert.Equal(skewed.C2, q.C2);
        // texture coordinates that are not a rectangle on the corners: untouched
        var fan = skewed with { C2 = new Vector2(10, 10), Uv2 = new Vector2(0.5f, 0.5f) };
        q = fan;
        Assert.True(UIRenderer.Trim(ref q, content));
        Assert.Equal((fan.C0, fan.C2), (q.C0, q.C2));
    }

    /// <summary>
    /// The next frame's pixels drawn with the rasteriser spared and then drawn plainly (<see cref="UIRenderer.Spare"/>
    /// off, or with <paramref name="outline"/> <see cref="UIRenderer.Outline"/> off), after <paramref name="frames"/>
    /// frames each; both are on again after.
    /// </summary>
    internal static (byte[] Spared, byte[] Plain) BothWays(WindowHost host, int frames = 2, bool outline = false)
    {
        var path = Path.Combine(Path.GetTempPath(), $"spared-{Guid.NewGuid():N}.png");
        byte[] Shoot(bool spare)
        {
            // with outline, "plain" is spared but cut to the content box alone
            if (outline) UIRenderer.Outline = spare;
            else UIRenderer.Spare = spare;
            host.RequestScreenshot(path);
            for (var i = 0; i < frames; i++) host.RunFrame();
            using var bmp = SKBitmap.Decode(path);
            return bmp.Bytes;
        }
        try
        {
            return (Shoot(true), Shoot(false));
        }
        finally
        {
            UIRenderer.Spare = true;
            UIRenderer.Outline = true;
            File.Delete(path);
        }
    }

    /// <summary>
    /// Two pictures of the same quads drawn two ways alike: a turned quad cut to its content has corners that round a
    /// little differently, so its filtering may land one step of one channel apart in a pixel here and there; anything
    /// more is a changed picture.
    /// </summary>
    private static void Alike(byte[] one, byte[] other, int width, string oneWay, string otherWay)
    {
        Assert.Equal(other.Length, one.Length);
        var apart = 0;
        for (var i = 0; i < other.Length; i += 4)
        {
            var most = 0;
            for (var c = 0; c < 4; c++) most = Math.Max(most, Math.Abs(other[i + c] - one[i + c]));
            if (most > 0) apart++;
            Assert.True(most <= 1, $"pixel ({i / 4 % width}, {i / 4 / width} from the top) is {string.Join(",", one[i..(i + 4)])} {oneWay} and {string.Join(",", other[i..(i + 4)])} {otherWay}");
        }
        Assert.True(apart <= 20, $"{apart} pixels one step apart {oneWay} and {otherWay}");
    }

    /// <summary>A soft disc with a wide transparent margin, as sprites of the packs have.</summary>
    internal static Texture2D Disc(int size, byte r, byte g, byte b)
    {
        var rgba = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre)));
                var a = Math.Clamp((size * 0.3f - d) * 60, 0, 255);
                var i = ((y * size) + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, (byte)a);
            }
        }
        return Texture2D.FromRgba(size, size, rgba);
    }

    internal static Texture2D Checks(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var on = ((i % size) + (i / size)) % 2 == 0;
            (rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]) = on ? ((byte)200, (byte)180, (byte)40, (byte)255) : ((byte)20, (byte)60, (byte)120, (byte)255);
        }
        return Texture2D.FromRgba(size, size, rgba);
    }

    [Fact]
    public void Cut_margins_and_unblended_opaque_quads_leave_every_pixel_as_it_was()
    {
        World.Reset();
        Screen.SetSize(320, 240);
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Background = Color.black });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            // an opaque picture under everything, filtered (stretched), then a half-clear veil over part of it
            UIDrawingTests.At(canvas, "ground", 0, 0, 320, 240).Object.AddComponent<RawImage>().Texture = Checks(16);
            UIDrawingTests.At(canvas, "veil", 40, 30, 200, 120).Object.AddComponent<Image>().Color = new Color(0.1f, 0.8f, 0.3f, 0.45f);
            // discs with wide clear margins: stretched, turned, mirrored, half off the screen, a part of one only
            var disc = Disc(40, 240, 60, 50);
            var big = UIDrawingTests.At(canvas, "big", 30, 40, 130, 110).Object.AddComponent<RawImage>();
            big.Texture = disc;
            var turned = UIDrawingTests.At(canvas, "turned", 170, 60, 90, 90);
            turned.LocalEulerAngles = new Vector3(0, 0, 33);
            turned.Object.AddComponent<RawImage>().Texture = disc;
            var mirrored = UIDrawingTests.At(canvas, "mirrored", 300, 140, 70, 50);
            mirrored.LocalScale = new Vector3(-1, 1, 1);
            mirrored.Object.AddComponent<RawImage>().Texture = Disc(24, 250, 250, 250);
            UIDrawingTests.At(canvas, "off", 280, 200, 80, 80).Object.AddComponent<RawImage>().Texture = disc;
            var part = UIDrawingTests.At(canvas, "part", 10, 160, 60, 60).Object.AddComponent<RawImage>();
            part.Texture = disc;
            part.UvRect = new Rect(0.4f, 0.1f, 0.6f, 0.5f);
            // an opaque picture drawn half clear is blended still; an opaque one at full alpha over the discs is not
            var faded = UIDrawingTests.At(canvas, "faded", 100, 100, 80, 60).Object.AddComponent<RawImage>();
            faded.Texture = Checks(4);
            faded.Color = new Color(1, 1, 1, 0.5f);
            UIDrawingTests.At(canvas, "patch", 120, 20, 50, 40).Object.AddComponent<RawImage>().Texture = Checks(4);
            UIDrawingTests.At(canvas, "dot", 150, 30, 30, 30).Object.AddComponent<RawImage>().Texture = disc;

            var (withSparing, without) = BothWays(host);
            Alike(withSparing, without, 320, "spared", "plain");
            // the discs are there at all: their red shows at the big one's centre
            var centre = ((239 - 95) * 320 + 95) * 4;
            var red = centre + (SKImageInfo.PlatformColorType == SKColorType.Rgba8888 ? 0 : 2);
            Assert.True(withSparing[red] > 200 && withSparing[centre + 1] < 120, $"the big disc's centre is {string.Join(",", withSparing[centre..(centre + 4)])}");
        }
        finally
        {
            UIRenderer.Spare = true;
            host.Dispose();
        }
    }

    [Fact]
    public void Still_back_layers_are_kept_in_a_texture_redrawn_when_one_changes_and_the_picture_stays_the_same()
    {
        World.Reset();
        Screen.SetSize(320, 240);
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Background = Color.black, Rest = false });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            // an opaque background, half-clear layers and a clipped label over it, then one thing that moves
            UIDrawingTests.At(canvas, "ground", 0, 0, 320, 240).Object.AddComponent<RawImage>().Texture = Checks(16);
            var veil = UIDrawingTests.At(canvas, "veil", 20, 20, 280, 200).Object.AddComponent<Image>();
            veil.Color = new Color(0.1f, 0.2f, 0.6f, 0.5f);
            var mask = UIDrawingTests.At(canvas, "mask", 30, 150, 120, 40);
            mask.Object.AddComponent<RectMask2D>();
            UIDrawingTests.At(mask, "inside", -20, -10, 200, 60).Object.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.2f, 0.6f);
            UIDrawingTests.At(canvas, "disc", 160, 40, 120, 120).Object.AddComponent<RawImage>().Texture = Disc(40, 240, 60, 50);
            var mover = UIDrawingTests.At(canvas, "mover", 0, 100, 30, 30);
            mover.Object.AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);

            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    mover.AnchoredPosition += new Vector2(3, 0);
                    host.RunFrame();
                }
            }
            // the first frame has no frame before it; the next starts the run, which must then stay the same
            Frames(Backdrop.SteadyFrames + 2 + 3);
            var (redrawn, reused) = host.BackdropCounts;
            Assert.Equal(1, redrawn);
            Assert.True(reused >= 3, $"reused {reused} times");
            var (kept, drawn) = BothWays(host, 1);
            Assert.True(kept.AsSpan().SequenceEqual(drawn), "the kept layers drew another picture");

            // kept again after the plain frames; then a back layer changes: drawn whole until it is still, then kept
            // anew, in its new colour
            Frames(Backdrop.SteadyFrames + 3);
            Assert.Equal(2, host.BackdropCounts.Redrawn);
            veil.Color = new Color(0.6f, 0.1f, 0.1f, 0.5f);
            Frames(Backdrop.SteadyFrames + 3);
            Assert.Equal(3, host.BackdropCounts.Redrawn);
            (kept, drawn) = BothWays(host, 1);
            Assert.True(kept.AsSpan().SequenceEqual(drawn), "the layers kept again drew another picture");

            // without a background over the whole screen nothing is kept (what is under the layers may change)
            ((RectTransform)canvas.Find("ground")!.Transform).SizeDelta = new Vector2(300, 240);
            Frames(Backdrop.SteadyFrames + 4);
            Assert.Equal(3, host.BackdropCounts.Redrawn);
        }
        finally
        {
            UIRenderer.Spare = true;
            host.Dispose();
        }
    }

    /// <summary>Small pictures for the outlines (RGBA, rows from the top), each alpha 200 where it shows.</summary>
    private static (int W, int H, byte[] Rgba) Shape(string name)
    {
        var (w, h) = name switch
        {
            "waves" => (96, 54),
            "wide waves" => (300, 60),
            "disc" or "ring" => (40, 40),
            "far corners" => (40, 30),
            "every edge" => (32, 24),
            _ => (16, 16),
        };
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                float cx = x - ((w - 1) / 2f), cy = y - ((h - 1) / 2f), r = MathF.Sqrt((cx * cx) + (cy * cy));
                var shows = name switch
                {
                    // thin lines across the whole width, as the water has
                    "waves" or "wide waves" => Enumerable.Range(0, 3).Any(i => MathF.Abs(y - (h * (i + 0.5f) / 3) - (h / 12f * MathF.Sin(x / 9f + i))) < 1),
                    "disc" => r < 14,
                    "ring" => r is > 12 and < 15,
                    "far corners" => (x, y) is (0, 0) or (39, 29),
                    "every edge" => x == 10 || y == 7,
                    "one texel" => (x, y) == (5, 9),
                    "full" => true,
                    _ => false,
                };
                var i4 = ((y * w) + x) * 4;
                (rgba[i4], rgba[i4 + 1], rgba[i4 + 2], rgba[i4 + 3]) = shows ? ((byte)250, (byte)(40 + (x * 5 % 200)), (byte)(60 + (y * 7 % 190)), (byte)200) : ((byte)250, (byte)250, (byte)250, (byte)0);
            }
        }
        return (w, h, rgba);
    }

    public static TheoryData<string, bool, bool, bool, float> Outlines => new()
    {
        // picture, repeated beyond its edges (a texture of its own), a polygon smaller than the box, rectangle lists,
        // the most of the box the finest form covers
        { "disc", false, true, true, 0.87f },
        { "ring", false, true, true, 0.87f },
        { "waves", false, false, true, 0.6f },
        { "waves", true, false, true, 0.6f },
        { "far corners", false, true, true, 0.02f },
        // repeated, each corner is next to the other three: every corner of the box holds content
        { "far corners", true, false, true, 0.06f },
        { "every edge", false, true, true, 0.3f },
        { "every edge", true, true, true, 0.3f },
        { "one texel", false, false, false, 1f },
        { "full", false, false, false, 1f },
        { "empty", false, false, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void An_outline_holds_every_texel_with_alpha_grown_by_one_in_a_convex_polygon_and_in_disjoint_rectangles(string name, bool wraps, bool polygon, bool lists, float most)
    {
        var (w, h, rgba) = Shape(name);
        var outline = PictureOutline.Of(rgba, w, h, wraps);
        if (!polygon && !lists)
        {
            // no alpha, alpha everywhere, or a box no form betters: the box alone
            Assert.Null(outline);
            return;
        }
        Assert.True(outline is not null, name);
        var box = TextureCache.ContentBounds(rgba, w, h, wraps);
        Assert.Equal((polygon, lists), (outline.Polygon.Length > 0, outline.RectLists.Length > 0));
        Assert.True(Math.Min(outline.PolygonShare, outline.RectLists.Length > 0 ? outline.RectLists[0].Share : 1) <= most, $"{name}: polygon {outline.PolygonShare}, lists {string.Join(" ", outline.RectLists.Select(l => $"{l.Rects.Length}:{l.Share}"))}");
        Vector2 Uv(float x, float y) => new(x / w, 1 - (y / h));
        // every texel with alpha, grown by one each way (within the picture, and repeated at the opposite edges): its
        // corners inside the convex polygon and the content box, its texels inside a rectangle of every list
        var p = outline.Polygon;
        Assert.True(p.Length <= 8, $"{p.Length} corners");
        for (var i = 0; i < p.Length; i++)
            Assert.True(Turn(p[i], p[(i + 1) % p.Length], p[(i + 2) % p.Length]) < 0, $"{name}: the polygon is not convex (clockwise in u, v) at corner {i + 1}");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (rgba[(((y * w) + x) * 4) + 3] == 0) continue;
                foreach (var (gx, gy) in wraps ? [(x, y), (x + w, y), (x - w, y), (x, y + h), (x, y - h), (x + w, y + h), (x - w, y - h), (x + w, y - h), (x - w, y + h)] : (ValueTuple<int, int>[])[(x, y)])
                    Holds(gx, gy);
            }
        }
        var fewer = int.MaxValue;
        foreach (var (rects, share) in outline.RectLists)
        {
            Assert.True(rects.Length <= PictureOutline.MaxRects && rects.Length < fewer, $"{name}: lists of {rects.Length} after {fewer}");
            fewer = rects.Length;
            for (var i = 0; i < rects.Length; i++)
            {
                for (var j = i + 1; j < rects.Length; j++)
                {
                    Vector4 a = rects[i], b = rects[j];
                    Assert.False(a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W, $"{name}: rectangles {a} and {b} overlap (drawn twice, blended twice)");
                }
            }
        }

        void Holds(int x, int y)
        {
            int x0 = Math.Max(0, x - 1), y0 = Math.Max(0, y - 1), x1 = Math.Min(w, x + 2), y1 = Math.Min(h, y + 2);
            if (x0 >= x1 || y0 >= y1) return;
            foreach (var corner in (Vector2[])[Uv(x0, y0), Uv(x1, y0), Uv(x1, y1), Uv(x0, y1)])
            {
                Assert.True(corner.X >= box.X && corner.X <= box.Z && corner.Y >= box.Y && corner.Y <= box.W, $"{name}: texel ({x}, {y}) grown by one leaves the content box at {corner}");
                for (var i = 0; i < p.Length; i++)
                    Assert.True(Turn(p[i], p[(i + 1) % p.Length], corner) <= 1e-6f, $"{name}: texel ({x}, {y}) grown by one leaves the polygon at {corner}");
            }
            foreach (var (rects, _) in outline.RectLists)
            {
                for (var ty = y0; ty < y1; ty++)
                {
                    for (var tx = x0; tx < x1; tx++)
                    {
                        var centre = Uv(tx + 0.5f, ty + 0.5f);
                        Assert.True(rects.Any(r => centre.X > r.X && centre.X < r.Z && centre.Y > r.Y && centre.Y < r.W), $"{name}: texel ({tx}, {ty}) next to ({x}, {y}) is in no rectangle of {rects.Length}");
                    }
                }
            }
        }
        // clockwise turn from a to b to c (u right, v up): negative
        static float Turn(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
    }

    private static Vector2 Turned(Vector2 p, float degrees, Vector2 about)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
        var d = p - about;
        return about + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    public static TheoryData<string, Vector2[], Vector4, string> Cuts
    {
        get
        {
            // the far corners (40 x 30) drawn ten times as large at (100, 50); corners bottom-left, top-left, top-right, bottom-right
            Vector2[] upright = [new(100, 50), new(100, 350), new(500, 350), new(500, 50)];
            var centre = new Vector2(300, 200);
            Vector2[] Turn(float degrees) => upright.Select(c => Turned(c, degrees, centre)).ToArray();
            var whole = new Vector4(0, 0, 1, 1);
            return new()
            {
                { "upright", upright, whole, "Rects" },
                { "mirrored across", upright, new Vector4(1, 0, 0, 1), "Rects" },
                { "mirrored up and down", upright, new Vector4(0, 1, 1, 0), "Rects" },
                { "turned upside down", [upright[2], upright[3], upright[0], upright[1]], whole, "Rects" },
                { "a quarter turn", [new(400, 0), new(100, 0), new(100, 400), new(400, 400)], whole, "Rects" },
                // not square on the screen: rectangles' seams could open or overlap a pixel; the polygon has none
                { "turned 33 degrees", Turn(33), whole, "Polygon" },
                { "turned a quarter, as sine and cosine give it", Turn(90), whole, "Polygon" },
                { "leaning by a thousandth of a pixel", [upright[0], upright[1] + new Vector2(0.001f, 0), upright[2] + new Vector2(0.001f, 0), upright[3]], whole, "Polygon" },
                // drawn small, one more quad costs more than the fill it saves
                { "upright and small", [new(0, 0), new(0, 15), new(20, 15), new(20, 0)], whole, "Box" },
                { "turned and small", [new(0, 0), new(-9, 12), new(11, 27), new(20, 15)], whole, "Box" },
                { "upright, showing only the empty middle", upright, new Vector4(0.3f, 0.3f, 0.6f, 0.6f), "Nothing" },
                { "turned, showing only the middle", Turn(33), new Vector4(0.3f, 0.3f, 0.6f, 0.6f), "Polygon" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Rectangles_are_drawn_only_for_quads_square_on_the_screen_and_either_form_only_where_it_saves_fill(string what, Vector2[] corners, Vector4 uv, string expected)
    {
        var (w, h, rgba) = Shape("far corners");
        var outline = PictureOutline.Of(rgba, w, h)!;
        var q = Quad(corners[0], corners[1], corners[2], corners[3], uv);
        var xy = new Vector2[PictureOutline.MaxRects * 4];
        var uvs = new Vector2[xy.Length];
        var cut = UIRenderer.Outlined(q, TextureCache.ContentBounds(rgba, w, h), outline, xy, uvs, out var pieces);
        Assert.True(expected == cut.ToString(), $"{what}: {cut}");
        float xMin = corners.Min(c => c.X), xMax = corners.Max(c => c.X), yMin = corners.Min(c => c.Y), yMax = corners.Max(c => c.Y);
        for (var i = 0; i < pieces * 4; i += 4)
        {
            var piece = xy.AsSpan(i, 4).ToArray();
            Assert.All(piece, c => Assert.True(c.X >= xMin - 1e-3f && c.X <= xMax + 1e-3f && c.Y >= yMin - 1e-3f && c.Y <= yMax + 1e-3f, $"{what}: {c} is off the quad"));
            // each rectangle's corners share their coordinates exactly, two by two
            if (cut == UIRenderer.OutlineCut.Rects) Assert.True(piece.Select(c => c.X).Distinct().Count() == 2 && piece.Select(c => c.Y).Distinct().Count() == 2, $"{what}: piece {string.Join(" ", piece)} is not square");
        }
    }

    [Fact]
    public void Pictures_cut_to_their_outlines_leave_every_pixel_as_the_whole_quads_drew_it()
    {
        World.Reset();
        Screen.SetSize(320, 240);
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Background = Color.black, Rest = false });
        var quadPixels = UIRenderer.QuadPixels;
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            Texture2D Picture(string name)
            {
                var (w, h, rgba) = Shape(name);
                return Texture2D.FromRgba(w, h, rgba);
            }
            RawImage Put(string name, float x, float y, float w, float h, float turn = 0, float across = 1, float up = 1)
            {
                // turned and mirrored about its centre
                var at = UIDrawingTests.At(canvas, name + " " + x, x + (w / 2), y + (h / 2), w, h);
                at.Pivot = new Vector2(0.5f, 0.5f);
                at.LocalEulerAngles = new Vector3(0, 0, turn);
                at.LocalScale = new Vector3(across, up, 1);
                var image = at.Object.AddComponent<RawImage>();
                image.Texture = Picture(name);
                return image;
            }
            // short of the whole screen, so that no back layers are kept in a texture (which would hide how they are drawn)
            UIDrawingTests.At(canvas, "ground", 0, 0, 320, 236).Object.AddComponent<RawImage>().Texture = Checks(16);
            // the water's kind: a texture of its own (wider than the atlas takes), over the whole width, translucent
            Put("wide waves", 0, 150, 320, 90).Color = new Color(1, 1, 1, 0.7f);
            // from the atlas: mirrored, turned upside down, a quarter turn (as sine and cosine give it), turned
            Put("waves", 10, 10, 150, 80, across: -1);
            Put("waves", 170, 10, 140, 80, turn: 180);
            Put("far corners", 20, 100, 100, 70, turn: 90);
            Put("ring", 130, 90, 90, 90, turn: 33);
            Put("ring", 240, 100, 70, 50, turn: -20, up: -1).UvRect = new Rect(0.1f, 0.2f, 0.7f, 0.6f);
            // scaled down, tinted, alpha at every edge, and a picture with nothing to show over everything
            Put("disc", 290, 20, 16, 16);
            Put("every edge", 200, 150, 100, 60).Color = new Color(0.4f, 0.9f, 1f, 1f);
            Put("empty", 0, 0, 320, 240);

            // every cut tried (one more quad costing nothing), then as the renderer chooses
            foreach (var pixels in (float[])[0, quadPixels])
            {
                UIRenderer.QuadPixels = pixels;
                var (fine, plain) = BothWays(host);
                var (_, boxed) = BothWays(host, outline: true);
                Alike(fine, plain, 320, $"cut to outlines (one more quad worth {pixels} pixels)", "whole");
                Alike(fine, boxed, 320, $"cut to outlines (one more quad worth {pixels} pixels)", "cut to their boxes");
            }
            // and fewer pixels were filled for it
            double Fill(bool outline)
            {
                UIRenderer.Outline = outline;
                host.RunFrame();
                var before = UIRenderer.Filled;
                host.RunFrame();
                return UIRenderer.Filled - before;
            }
            UIRenderer.QuadPixels = 0;
            var (cut, box) = (Fill(true), Fill(false));
            Assert.True(cut < box - 20_000, $"filled {cut:0} pixels cut to outlines, {box:0} cut to boxes");
        }
        finally
        {
            UIRenderer.QuadPixels = quadPixels;
            UIRenderer.Outline = true;
            host.Dispose();
        }
    }
}
