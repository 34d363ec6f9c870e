namespace Engine.UI;

/// <summary>The tints of a selectable's states, their multiplier and the fade time in seconds.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock DefaultColorBlock => new(
        Color.white,
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 1),
        new Color(0.9607843f, 0.9607843f, 0.9607843f, 1),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5019608f),
        1f,
        0.1f);
}
