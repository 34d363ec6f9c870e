using System.Numerics;

namespace Engine.UI;

/// <summary>One graphic under the pointer: its object, its canvas and where the pointer hit it.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Index)
{
    public bool IsValid => Object is not null;
}
