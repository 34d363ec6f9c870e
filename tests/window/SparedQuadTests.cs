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
    /// off), after <paramref name="frames"/> frames each; sparing is on again after.
    /// </summary>
    internal static (byte[] Spared, byte[] Plain) BothWays(WindowHost host, int frames = 2)
    {
        var path = Path.Combine(Path.GetTempPath(), $"spared-{Guid.NewGuid():N}.png");
        byte[] Shoot(bool spare)
        {
            UIRenderer.Spare = spare;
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
            File.Delete(path);
        }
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
            Assert.Equal(without.Length, withSparing.Length);
            // a turned quad cut to its content has corners that round a little differently, so its filtering may land
            // one step of one channel apart in a pixel here and there; anything more is a changed picture
            var apart = 0;
            for (var i = 0; i < without.Length; i += 4)
            {
                var most = 0;
                for (var c = 0; c < 4; c++) most = Math.Max(most, Math.Abs(without[i + c] - withSparing[i + c]));
                if (most > 0) apart++;
                Assert.True(most <= 1, $"pixel ({i / 4 % 320}, {i / 4 / 320} from the top) is {string.Join(",", withSparing[i..(i + 4)])} spared and {string.Join(",", without[i..(i + 4)])} plain");
            }
            Assert.True(apart <= 20, $"{apart} pixels one step apart");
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
}
