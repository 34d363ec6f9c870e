using System.Numerics;

namespace Engine.UI;

/// <summary>Everything text layout depends on besides the text itself; the sprite sheet gives the pictures of "&lt;sprite=N&gt;" tags.</summary>
public record struct TextGenerationSettings(
    Font Font,
    int FontSize,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    bool RichText,
    bool ResizeTextForBestFit,
    int ResizeTextMinSize,
    int ResizeTextMaxSize,
    Vector2 Extents,
    Vector2 Pivot,
    Color Color,
    TextSpriteSheet? SpriteSheet = null);
