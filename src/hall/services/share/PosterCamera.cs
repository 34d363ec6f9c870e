/*
 * Renders a branch of the UI tree in software with SkiaSharp, without the engine's own renderer.
 * Render brings the layout up to date, takes the area's world corners as the frame and walks the
 * tree from the area's object. Draw maps each rectangle to picture pixels through Place and hands
 * images and texts to DrawTexture and DrawText. The finished pixels are copied out before the
 * bitmap is disposed, so the texture does not depend on it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SkiaSharp;

namespace Game.Default;

/// <summary>
/// The camera of the share poster: it draws the poster area and the pictures and texts under it into
/// a picture of a given pixel size (24-bit colour), the area filling the whole picture.
/// </summary>
public class PosterCamera : Component
{
    /// <summary>The part of the layout the camera sees.</summary>
    public RectTransform? Area;

    /// <summary>What the picture shows where nothing is drawn.</summary>
    public Color BackgroundColor = new(1, 1, 1, 1);

    /// <summary>Renders once into a new texture of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Texture2D Render(int width, int height)
    {
        // ShareImage passes half the area's size cut to a whole number, so an area less than 2
        // units wide or high ends here.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a poster of {width}x{height} pixels");
        var area = Area ?? RectTransform.Of(Object);
        // Pending layout changes must be applied before corners are read, or the picture would
        // show old positions.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        area.GetWorldCorners(corners);
        // World Y grows upwards, so Bottom of this frame holds the upper edge; Place relies on
        // that.
        var frame = new SKRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(ToSk(BackgroundColor));
            Draw(canvas, area.Object, frame, width, height);
        }
        var rgba = TexturePixels.Copy(bitmap);
        // Forces every alpha byte to opaque, whatever the background or blending left there.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return Texture2D.FromRgba(width, height, rgba);
    }

    private static void Draw(SKCanvas canvas, SceneObject node, SKRect frame, int width, int height)
    {
        // An inactive node hides its whole subtree, while a disabled graphic below skips only
        // itself.
        if (!node.ActiveInHierarchy) return;
        if (node.Transform is RectTransform rect)
        {
            var place = Place(rect, frame, width, height);
            foreach (var graphic in node.GetComponents<Graphic>())
            {
                if (!graphic.IsActiveAndEnabled) continue;
                switch (graphic)
                {
                    case Image { Sprite: { } sprite } image:
                        DrawTexture(canvas, sprite.Texture, sprite.Rect, place, image.Color);
                        break;
                    case RawImage { Texture: { } texture } raw:
                        DrawTexture(canvas, texture, new Rect(0, 0, texture.Width, texture.Height), place, raw.Color);
                        break;
                    case Text text when !string.IsNullOrEmpty(text.Value):
                        DrawText(canvas, text, place, height / Math.Max(1f, frame.Height));
                        break;
                }
            }
        }
        // Children come after their parent and in order, so later ones paint over earlier ones.
        foreach (var child in node.Children) Draw(canvas, child, frame, width, height);
    }

    /// <summary>The rect's place in picture pixels (origin top-left).</summary>
    private static SKRect Place(RectTransform rect, SKRect frame, int width, int height)
    {
        var c = new Vector3[4];
        rect.GetWorldCorners(c);
        float sx = width / Math.Max(1e-6f, frame.Width), sy = height / Math.Max(1e-6f, frame.Height);
        // Flips Y: with a 200x100 frame at the origin and a 100x50 picture, a rect from (20,10) to
        // (60,30) gives left 10, top 35, right 30, bottom 45.
        return new SKRect((c[0].X - frame.Left) * sx, (frame.Bottom - c[2].Y) * sy, (c[2].X - frame.Left) * sx,
            (frame.Bottom - c[0].Y) * sy);
    }

    private static void DrawTexture(SKCanvas canvas, Texture2D texture, Rect source, SKRect place, Color tint)
    {
        using var bitmap = TexturePixels.ToBitmap(texture.Width, texture.Height, TexturePixels.ReadRgba(texture));
        // sprite rectangles count from the bottom edge
        var from = new SKRect(source.xMin, texture.Height - source.yMax, source.xMax, texture.Height - source.yMin);
        using var paint = new SKPaint();
        // Modulate multiplies each channel by the tint, so white would change nothing and needs no
        // filter.
        if (tint != new Color(1, 1, 1, 1))
            paint.ColorFilter = SKColorFilter.CreateBlendMode(ToSk(tint), SKBlendMode.Modulate);
        using var image = SKImage.FromBitmap(bitmap);
        canvas.DrawImage(image, from, place, new SKSamplingOptions(SKFilterMode.Nearest), paint);
    }

    private static void DrawText(SKCanvas canvas, Text text, SKRect place, float scale)
    {
        using var font = new SKFont(SKTypeface.Default, Math.Max(1, text.FontSize * scale));
        using var paint = new SKPaint { Color = ToSk(text.Color), IsAntialias = true };
        // Skia takes y as the baseline, so a third of the font size is added to centre the glyphs
        // roughly: size 30 puts it 10 pixels below the middle.
        var y = place.MidY + font.Size / 3;
        canvas.DrawText(text.Value, place.MidX, y, SKTextAlign.Center, font, paint);
    }

    private static SKColor ToSk(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Clamping keeps components outside 0 to 1 from wrapping in the cast; 1.2 gives 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
