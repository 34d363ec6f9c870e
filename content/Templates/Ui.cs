using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Templates;

/// <summary>Small helpers for the interface objects of pack templates (positions in reference units, centre origin).</summary>
public static class Ui
{
    /// <summary>A rectangle of the given size centred on its parent's centre, moved by (x, y).</summary>
    public static RectTransform Rect(TemplateBuilder b, float width, float height, float x = 0, float y = 0)
    {
        b.Add<RectTransform>(out var rt);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(TemplateBuilder b)
    {
        b.Add<RectTransform>(out var rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    public static Image Image(TemplateBuilder b, Sprite? sprite, Color? colour = null, bool catchesTouches = false)
    {
        b.Add<Image>(out var image);
        image.Sprite = sprite;
        image.Color = colour ?? Color.white;
        image.RaycastTarget = catchesTouches;
        return image;
    }

    /// <summary>A picture object: a rectangle with an image.</summary>
    public static Image Picture(TemplateBuilder b, Sprite? sprite, float width, float height, float x = 0, float y = 0, Color? colour = null)
    {
        Rect(b, width, height, x, y);
        return Image(b, sprite, colour);
    }

    public static Text Label(TemplateBuilder b, string value, int size, Color colour, float width, float height, float x = 0, float y = 0,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Rect(b, width, height, x, y);
        b.Add<Text>(out var text);
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a face picture that takes the touches.</summary>
    public static Button Button(TemplateBuilder b, Sprite? face, float width, float height, float x = 0, float y = 0)
    {
        Rect(b, width, height, x, y);
        var image = Image(b, face, catchesTouches: true);
        b.Add<Button>(out var button);
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A button whose click calls a method of a component of the same template.</summary>
    public static Button Button(TemplateBuilder b, Sprite? face, float width, float height, float x, float y, Component target, string method)
    {
        var button = Button(b, face, width, height, x, y);
        button.OnClick.AddPersistentCall(target, method);
        return button;
    }

    public static Color Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);
}
