namespace Engine.UI;

/// <summary>A graphic and the range of draw commands it emitted in one walk.</summary>
internal readonly record struct DrawnGraphic(Graphic Graphic, int First, int Count);
