using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>What the window draws for the UI render list: placement with y up, texture orientation, tiling, clipping, encoded pictures.</summary>
[Collection(WindowCollection.Name)]
public class UIDrawingTests
{
    public UIDrawingTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    internal static RectTransform At(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    private static Texture2D Encoded(SKEncodedImageFormat format, SKColor colour)
    {
        using var bitmap = new SKBitmap(16, 16);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return Texture2D.FromEncoded(data.ToArray(), format.ToString());
    }

    [Fact]
    public void Quads_land_where_screen_space_puts_them_with_textures_upright_tiled_and_clipped()
    {
        World.Reset();
        Screen.SetSize(400, 300);
        var shot = Path.Combine(Path.GetTempPath(), $"ui-{Guid.NewGuid():N}.png");
        var host = new WindowHost(new WindowOptions { Width = 400, Height = 300, Audio = false, Background = Color.black });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            // rows from the top: red green / blue white
            var quad = Texture2D.FromRgba(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);

            At(canvas, "solid", 10, 10, 50, 50).Object.AddComponent<Image>().Color = Color.red;
            At(canvas, "sprite", 100, 100, 100, 100).Object.AddComponent<Image>().Sprite = new Sprite(quad);
            var tiled = At(canvas, "tiled", 220, 100, 160, 80).Object.AddComponent<RawImage>();
            tiled.Texture = quad;
            tiled.UvRect = new Rect(0, 0, 2, 1);
            var mask = At(canvas, "mask", 10, 220, 100, 50);
            mask.Object.AddComponent<RectMask2D>();
            var inside = At(mask, "inside", -10, -20, 200, 90).Object.AddComponent<Image>();
            inside.Color = Color.green;

            // encoded pictures are decoded by the window when first drawn
            var png = Encoded(SKEncodedImageFormat.Png, new SKColor(250, 160, 20));
            At(canvas, "png", 230, 220, 60, 60).Object.AddComponent<RawImage>().Texture = png;
            // the same picture drawn tiled as well: a texture of its own, copied from the atlas
            var pngTiled = At(canvas, "png-tiled", 70, 10, 20, 40).Object.AddComponent<RawImage>();
            pngTiled.Texture = png;
            pngTiled.UvRect = new Rect(0, 0, 2, 2);
            At(canvas, "jpeg", 310, 220, 60, 60).Object.AddComponent<RawImage>().Texture = Encoded(SKEncodedImageFormat.Jpeg, new SKColor(30, 60, 200));

            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();
            using var bmp = SKBitmap.Decode(shot);
            // the quads are filtered, so a sample near a texel's centre may take a little of its neighbour
            static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
            {
                var far = Math.Max(Math.Abs(expected.R - actual.R), Math.Max(Math.Abs(expected.G - actual.G), Math.Abs(expected.B - actual.B)));
                Assert.True(far <= 12, $"expected {expected}, got {actual}");
            }
            (int, int, int) At2(int x, int screenY)
            {
                var c = bmp.GetPixel(x, 300 - 1 - screenY);
                return (c.Red, c.Green, c.Blue);
            }

            Near((255, 0, 0), At2(35, 35)); // bottom-left of the screen
            Near((0, 0, 0), At2(35, 280)); // not flipped to the top (and above the mask)
            Near((255, 0, 0), At2(125, 175)); // top-left texel at the top-left
            Near((0, 255, 0), At2(175, 175));
            Near((0, 0, 255), At2(125, 125));
            Near((255, 255, 255), At2(175, 125));
            Near((255, 0, 0), At2(240, 160)); // the texture repeats across the raw image
            Near((255, 0, 0), At2(320, 160));
            Near((0, 255, 0), At2(60, 245)); // inside the mask
            // the child reaches past the mask on every side and is cut off on each
            Near((0, 0, 0), At2(150, 245));
            Near((0, 0, 0), At2(5, 245));
            Near((0, 0, 0), At2(60, 285));
            Near((0, 0, 0), At2(60, 210));
            Near((250, 160, 20), At2(260, 250));
            Near((250, 160, 20), At2(80, 30));
            Near((30, 60, 200), At2(340, 250));
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }
    [Fact]
    public void A_fan_with_colours_per_vertex_blends_from_its_centre_to_its_rim()
    {
        World.Reset();
        Screen.SetSize(200, 200);
        var shot = Path.Combine(Path.GetTempPath(), $"ui-{Guid.NewGuid():N}.png");
        var host = new WindowHost(new WindowOptions { Width = 200, Height = 200, Audio = false, Background = Color.black });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            // a red rim all round and a white centre
            var circle = At(canvas, "circle", 50, 50, 100, 100).Object.AddComponent<CircleImage>();
            circle.Color = Color.red;

            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();
            using var bmp = SKBitmap.Decode(shot);
            SKColor Pixel(int x, int y) => bmp.GetPixel(x, 200 - 1 - y);

            var centre = Pixel(100, 100);
            Assert.True(centre.Green > 230 && centre.Blue > 230, $"centre {centre}");
            var half = Pixel(125, 100);
            Assert.True(half.Red > 240 && half.Green is > 90 and < 165, $"half way {half}");
            var rim = Pixel(147, 100);
            Assert.True(rim.Red > 240 && rim.Green < 30, $"rim {rim}");
            Assert.Equal(SKColors.Black, Pixel(55, 55)); // a corner of the rectangle, outside the disc
        }
        finally
        {
            host.Dispose();
            File.Delete(shot);
        }
    }
}
