namespace Engine.UI;

/// <summary>
/// One laid-out character: its index in the source string, its code point (0 for an inline quad),
/// its ink rectangle in the text's local space, its line, its pen position and advance, its baseline
/// and its colour (rich-text colour, else the text's); <see cref="HasRichColor"/> tells that a colour
/// tag gave it, so it is drawn in that colour whatever colour the text has. A quad made by a
/// "&lt;sprite=N&gt;" tag carries N in <see cref="Sprite"/> (-1 for any other character).
/// </summary>
public readonly record struct TextCharacter(
    int Index,
    int Codepoint,
    Rect Rect,
    int Line,
    float PenX,
    float Advance,
    float Baseline,
    Color Color,
    bool IsQuad,
    bool HasRichColor = false,
    int Sprite = -1)
{
    /// <summary>Whitespace and quads have nothing for the font to draw.</summary>
    public bool IsDrawn => !IsQuad && Rect.width > 0 && Rect.height > 0;
}
