namespace Engine.UI;

/// <summary>
/// Line metrics of a font at one pixel size: Ascent above the baseline, Descent below it (a positive
/// distance), LineHeight from one baseline to the next.
/// </summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);
