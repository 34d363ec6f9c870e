namespace Engine.UI;

/// <summary>
/// One glyph at one pixel size: the pen advance, the ink box size, and the ink box's offset from the
/// pen position (BearingX to the right, BearingY up from the baseline to the box's top).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, float Width, float Height, float BearingX, float BearingY);
