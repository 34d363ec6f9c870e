using Game.Start;
using SkiaSharp;

namespace Tests.Hall.Login;

/// <summary>The start and login scenes' drawn art goes to the textures as straight RGBA pixels, rows from the top.</summary>
public sealed class StartArtTests
{
    [Fact]
    public void A_drawn_picture_keeps_its_colours_under_partial_cover_and_its_rows_in_order()
    {
        var sprite = StartArt.Draw("probe", 3, 2, canvas =>
        {
            // the top row half-covering white, the bottom row opaque red
            using var white = new SKPaint { Color = new SKColor(255, 255, 255, 128) };
            canvas.DrawRect(0, 0, 3, 1, white);
            using var red = new SKPaint { Color = new SKColor(255, 0, 0) };
            canvas.DrawRect(0, 1, 3, 1, red);
        });

        var texture = sprite.Texture!;
        Assert.Equal(("probe", "probe", 3, 2), (sprite.Name, texture.Name, texture.Width, texture.Height));
        var rgba = texture.Rgba!;
        Assert.Equal([255, 255, 255, 128], rgba[..4]);
        Assert.Equal([255, 0, 0, 255], rgba[(3 * 4)..(3 * 4 + 4)]);
    }
}
