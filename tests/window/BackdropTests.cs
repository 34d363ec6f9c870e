using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Tests.Window;

/// <summary>
/// When the overlays' back layers are kept in a texture: under a background scaled to the screen that falls a
/// fraction of a pixel short of its edges, and again at once when a kept layer turns to its next picture every few
/// frames. The picture stays the same as drawing every layer.
/// </summary>
[Collection(WindowCollection.Name)]
public class BackdropTests
{
    public BackdropTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    private static (WindowHost Host, RawImage Ground, RawImage Layer) Open()
    {
        World.Reset();
        Screen.SetSize(320, 240);
        var host = new WindowHost(new WindowOptions { Width = 320, Height = 240, Audio = false, Background = Color.black, Rest = false });
        host.Open();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        var ground = UIDrawingTests.At(canvas, "ground", 0, 0, 320, 240).Object.AddComponent<RawImage>();
        ground.Texture = SparedQuadTests.Checks(16);
        var layer = UIDrawingTests.At(canvas, "layer", 0, 0, 320, 240).Object.AddComponent<RawImage>();
        layer.Texture = SparedQuadTests.Disc(40, 240, 60, 50);
        layer.Color = new Color(1, 1, 1, 0.7f);
        return (host, ground, layer);
    }

    public static TheoryData<string, float, float, bool> Edges => new()
    {
        { "the whole screen", 0, 240, true },
        // a 768-high picture scaled to 1080 rows: a quarter pixel short at the top and the bottom
        { "a quarter pixel short of both edges", 0.26f, 239.48f, true },
        { "short of the bottom row's centre", 0.6f, 239.4f, false },
        { "short of the top row's centre", 0, 239.45f, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void A_background_over_every_pixel_centre_is_kept_under_the_layers_and_draws_the_same_picture(string what, float bottom, float height, bool kept)
    {
        var (host, ground, _) = Open();
        try
        {
            var rt = (RectTransform)ground.Transform;
            rt.AnchoredPosition = new Vector2(0, bottom);
            rt.SizeDelta = new Vector2(320, height);
            for (var i = 0; i < Backdrop.SteadyFrames + 4; i++) host.RunFrame();
            Assert.True(kept == host.BackdropCounts.Redrawn > 0, $"{what}: kept {host.BackdropCounts}");
            var (spared, plain) = SparedQuadTests.BothWays(host, 1);
            Assert.True(spared.AsSpan().SequenceEqual(plain), $"{what}: the kept layers drew another picture");
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void A_kept_layer_that_turns_to_its_next_picture_every_few_frames_is_kept_again_at_once_and_one_that_turns_every_frame_is_not()
    {
        var (host, _, layer) = Open();
        try
        {
            Texture2D[] pictures = [SparedQuadTests.Disc(40, 240, 60, 50), SparedQuadTests.Disc(40, 60, 240, 50), SparedQuadTests.Disc(32, 60, 50, 240)];
            var frame = 0;
            void Frames(int n, int every)
            {
                for (var i = 0; i < n; i++, frame++)
                {
                    if (frame % every == 0) layer.Texture = pictures[frame / every % pictures.Length];
                    host.RunFrame();
                }
            }
            // first kept as any still run; then at each turn of the picture kept again in the frame it turns
            Frames(12, 6);
            var (redrawn, reused) = host.BackdropCounts;
            Assert.True(redrawn >= 1 && reused >= Backdrop.QuickLife - 1, $"kept {host.BackdropCounts}");
            Frames(6 * 4, 6);
            Assert.Equal(redrawn + 4, host.BackdropCounts.Redrawn);
            Assert.Equal(reused + (4 * 5), host.BackdropCounts.Reused);

            // turning every frame: drawn whole, not kept frame after frame
            (redrawn, _) = host.BackdropCounts;
            Frames(30, 1);
            Assert.True(host.BackdropCounts.Redrawn - redrawn <= 1, $"kept {host.BackdropCounts.Redrawn - redrawn} times while the picture turned every frame");

            // the frame of a turn, drawn from the texture kept in it, against the layers drawn whole
            frame = 0;
            Frames(12, 6);
            (redrawn, _) = host.BackdropCounts;
            layer.Texture = pictures[2];
            var (spared, plain) = SparedQuadTests.BothWays(host, 1);
            Assert.Equal(redrawn + 1, host.BackdropCounts.Redrawn);
            Assert.True(spared.AsSpan().SequenceEqual(plain), "the layer kept in the frame it turned drew another picture");
        }
        finally
        {
            host.Dispose();
        }
    }
}
