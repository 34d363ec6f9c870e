using Engine;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// The window decodes an encoded picture once: at its first draw, or ahead of it on a worker when a show asks
/// for it, and not again when the same picture is later drawn tiled beside its place in the atlas.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextureDecodeTests
{
    private const int Size = 300;

    public TextureDecodeTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    /// <summary>A 4 x 4 PNG: red top left, green top right, blue bottom left, white bottom right.</summary>
    private static Texture2D Quarters()
    {
        using var bitmap = new SKBitmap(4, 4);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            bitmap.SetPixel(x, y, (x < 2, y < 2) switch
            {
                (true, true) => new SKColor(255, 0, 0),
                (false, true) => new SKColor(0, 255, 0),
                (true, false) => new SKColor(0, 0, 255),
                _ => new SKColor(255, 255, 255),
            });
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return Texture2D.FromEncoded(data.ToArray(), "quarters");
    }

    /// <summary>The four quarters of a picture drawn over a square of <paramref name="side"/> at (x, y), y up.</summary>
    private static void ShowsQuarters(SKBitmap shot, int x, int y, int side)
    {
        (int, int, int) At(int px, int py)
        {
            var c = shot.GetPixel(px, Size - 1 - py);
            return (c.Red, c.Green, c.Blue);
        }
        int near = side / 4, far = side * 3 / 4;
        Assert.Equal((255, 0, 0), At(x + near, y + far));
        Assert.Equal((0, 255, 0), At(x + far, y + far));
        Assert.Equal((0, 0, 255), At(x + near, y + near));
        Assert.Equal((255, 255, 255), At(x + far, y + near));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_drawn_from_the_atlas_and_then_tiled_is_decoded_once_also_when_decoded_ahead(bool ahead)
    {
        World.Reset();
        Screen.SetSize(Size, Size);
        var path = Path.Combine(Path.GetTempPath(), $"decode-{Guid.NewGuid():N}.png");
        var host = new WindowHost(new WindowOptions { Width = Size, Height = Size, Audio = false, Background = Color.black });
        try
        {
            host.Open();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            var picture = Quarters();
            if (ahead)
            {
                picture.Prepare();
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (host.Textures!.Decodes == 0)
                {
                    Assert.True(DateTime.UtcNow < deadline, "the picture was not decoded ahead");
                    Thread.Sleep(2);
                }
                // asking again while it waits for its first draw starts nothing
                picture.Prepare();
            }
            UIDrawingTests.At(canvas, "once", 20, 20, 100, 100).Object.AddComponent<RawImage>().Texture = picture;
            host.RunFrame();
            Assert.Equal(1, host.Textures!.Decodes);

            // the same picture tiled: two by two over a square of its own
            var tiled = UIDrawingTests.At(canvas, "tiled", 150, 20, 100, 100).Object.AddComponent<RawImage>();
            tiled.Texture = picture;
            tiled.UvRect = new Rect(0, 0, 2, 2);
            host.RequestScreenshot(path);
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(1, host.Textures.Decodes);
            using var shot = SKBitmap.Decode(path);
            ShowsQuarters(shot, 20, 20, 100);
            ShowsQuarters(shot, 150, 20, 50);
            ShowsQuarters(shot, 200, 70, 50);
        }
        finally
        {
            host.Dispose();
            File.Delete(path);
        }
    }
}
