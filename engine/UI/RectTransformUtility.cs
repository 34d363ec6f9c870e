using System.Numerics;

namespace Engine.UI;

/// <summary>Conversions between screen points and rect transforms. Screen points are pixels, origin bottom-left.</summary>
public static class RectTransformUtility
{
    /// <summary>The screen point on the rectangle's plane, in the rectangle's local space; false when the plane is edge-on.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenToLocal(rect.LocalToWorld, screenPoint, out localPoint);
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return ScreenToWorld(rect.LocalToWorld, screenPoint, out worldPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    /// <summary>In overlay canvases world space is screen space: the point's x and y.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    internal static bool ScreenToWorld(in Matrix4x4 world, Vector2 screen, out Vector3 hit)
    {
        var origin = world.Translation;
        var xAxis = new Vector3(world.M11, world.M12, world.M13);
        var yAxis = new Vector3(world.M21, world.M22, world.M23);
        var normal = Vector3.Cross(xAxis, yAxis);
        var start = new Vector3(screen, 0);
        if (MathF.Abs(normal.Z) < 1e-6f)
        {
            hit = default;
            return false;
        }
        var t = Vector3.Dot(origin - start, normal) / normal.Z;
        hit = start + new Vector3(0, 0, t);
        return true;
    }

    internal static bool ScreenToLocal(in Matrix4x4 world, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!ScreenToWorld(world, screen, out var hit)) return false;
        if (!Matrix4x4.Invert(world, out var inverse)) return false;
        var p = Vector3.Transform(hit, inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>The screen-aligned bounds of a local rectangle drawn with <paramref name="world"/>.</summary>
    internal static Rect ScreenBounds(Rect local, in Matrix4x4 world)
    {
        var a = Vector2.Transform(new Vector2(local.xMin, local.yMin), world);
        var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), world);
        var c = Vector2.Transform(new Vector2(local.xMax, local.yMax), world);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }
}
