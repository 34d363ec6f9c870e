using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh: position in the graphic's local space, colour and texture coordinate.</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 Uv);
