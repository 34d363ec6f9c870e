using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>The interface pieces the scene controller and the seat bet panels build in code.</summary>
internal static class OrbakUi
{
    /// <summary>The user-interface layer of the objects built in code.</summary>
    public const int UiLayer = 5;

    /// <summary>The game's Chinese font ("Fonts/QuorvexZhFont"), else the built-in font.</summary>
    public static Font ZhFont() => Resources.Load<Font>("Fonts/QuorvexZhFont") ?? BuiltInFont();

    /// <summary>The interface's built-in default font.</summary>
    public static Font BuiltInFont() => Font.Default;

    /// <summary>An overlay canvas on the user-interface layer, scaled from 1920 by 1080 (expand, match 0.5).</summary>
    public static RectTransform OverlayCanvas(string name, int sortingOrder, bool takesTouches)
    {
        var root = RectTransform.Create(name);
        root.Object.Layer = UiLayer;
        var canvas = root.Object.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = root.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        scaler.MatchWidthOrHeight = 0.5f;
        if (takesTouches) root.Object.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>A text that overflows its rectangle both ways and takes no touches.</summary>
    public static Text Label(SceneObject on, Font font, int size, Color colour, TextAnchor alignment)
    {
        var text = on.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A shadow of <paramref name="colour"/> 1.5 units right and down.</summary>
    public static void Shadow(SceneObject on, Color colour)
    {
        var shadow = on.AddComponent<Shadow>();
        shadow.EffectColor = colour;
        shadow.EffectDistance = new Vector2(1.5f, -1.5f);
    }

    /// <summary>An image of <paramref name="colour"/> that clicks without any tint: an invisible hit area or overlay.</summary>
    public static Button ClickArea(SceneObject on, Color colour, bool takesTouches, Action onClick)
    {
        var image = on.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = takesTouches;
        var button = on.AddComponent<Button>();
        button.TransitionMode = Selectable.Transition.None;
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A child rectangle on the user-interface layer stretched over its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Object.Layer = UiLayer;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }
}
