using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// Finding the cabinet scene's objects by name, and measuring and moving them in the local units of a seat
/// canvas (origin at its centre, x right, y up); with the texts the diagnostic lines write those values in.
/// </summary>
public static class OrbakCanvas
{
    /// <summary>The node itself when it has the name, else the first match depth-first among its children (inactive ones included).</summary>
    public static SceneObject? FindChild(SceneObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            if (FindChild(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first object of the scene with the name, roots in order, depth-first, inactive ones included.</summary>
    public static SceneObject? FindInScene(string name)
    {
        foreach (var root in World.Current.Roots.ToArray())
        {
            if (!root.IsDestroyed && FindChild(root, name) is { } found) return found;
        }
        return null;
    }

    public static Rect CanvasRect(SceneObject canvas) => canvas.Transform is RectTransform rt ? rt.Rect : default;

    /// <summary>Half the canvas's width and height; 960 and 600 when the rectangle has none.</summary>
    public static (float HalfW, float HalfH) HalfSize(SceneObject canvas)
    {
        var size = CanvasRect(canvas).size;
        return (size.X > 1 ? size.X / 2 : 960, size.Y > 1 ? size.Y / 2 : 600);
    }

    /// <summary>A point of the world in the canvas's local units.</summary>
    public static Vector2 ToCanvas(SceneObject canvas, Vector3 world)
    {
        var local = canvas.Transform.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    public static Vector2[] CanvasCorners(RectTransform rt, SceneObject canvas)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        return corners.Select(c => ToCanvas(canvas, c)).ToArray();
    }

    /// <summary>The size of a node in canvas units: between its bottom-left and top-right corners; (0, 0) without a rectangle.</summary>
    public static Vector2 量画布尺寸(SceneObject node, SceneObject canvas)
    {
        if (node.Transform is not RectTransform rt || canvas.Transform is not RectTransform) return Vector2.Zero;
        var corners = CanvasCorners(rt, canvas);
        return new Vector2(MathF.Abs(corners[2].X - corners[0].X), MathF.Abs(corners[2].Y - corners[0].Y));
    }

    /// <summary>Scales a node so that it measures <paramref name="w"/> by <paramref name="h"/> canvas units.</summary>
    public static void 设画布尺寸(SceneObject node, SceneObject canvas, float w, float h)
    {
        var measured = 量画布尺寸(node, canvas);
        if (w <= 0 || h <= 0 || measured.X < 1 || measured.Y < 1) return;
        var scale = node.Transform.LocalScale;
        node.Transform.LocalScale = new Vector3(scale.X * w / measured.X, scale.Y * h / measured.Y, scale.Z);
    }

    /// <summary>Sets a node's scale from its rectangle so that it measures <paramref name="w"/> by <paramref name="h"/> canvas units (for nodes too small to measure).</summary>
    public static void 钉画布尺寸(SceneObject node, SceneObject canvas, float w, float h)
    {
        if (node.Parent is not { } parent || node.Transform is not RectTransform rt) return;
        var rect = rt.Rect;
        var ps = parent.Transform.LossyScale;
        if (rect.width < 0.01f || rect.height < 0.01f || MathF.Abs(ps.X) < 0.0001f || MathF.Abs(ps.Y) < 0.0001f) return;
        var cs = canvas.Transform.LossyScale;
        var cx = MathF.Abs(cs.X) > 0.0001f ? MathF.Abs(cs.X) : 1f;
        var cy = MathF.Abs(cs.Y) > 0.0001f ? MathF.Abs(cs.Y) : cx;
        node.Transform.LocalScale = new Vector3(w * cx / (MathF.Abs(ps.X) * rect.width), h * cy / (MathF.Abs(ps.Y) * rect.height), 1);
    }

    /// <summary>Moves a node so that its rectangle's centre stands at (<paramref name="x"/>, <paramref name="y"/>) canvas units.</summary>
    public static void 移到画布点(SceneObject node, SceneObject canvas, float x, float y)
    {
        if (node.Transform is not RectTransform rt) return;
        if (MathF.Abs(rt.AnchoredPosition.X) > 100000 || MathF.Abs(rt.AnchoredPosition.Y) > 100000) rt.AnchoredPosition = Vector2.Zero;
        var rect = rt.Rect;
        var centre = ToCanvas(canvas, rt.TransformPoint(new Vector3(rect.center, 0)));
        float px = 1, py = 1;
        for (var a = node.Parent; a is not null && !ReferenceEquals(a, canvas); a = a.Parent)
        {
            px *= a.Transform.LocalScale.X;
            py *= a.Transform.LocalScale.Y;
        }
        if (MathF.Abs(px) <= 0.0001f) px = 1;
        if (MathF.Abs(py) <= 0.0001f) py = 1;
        rt.AnchoredPosition += new Vector2((x - centre.X) / px, (y - centre.Y) / py);
    }

    /// <summary>Fits a record icon (and its children, three levels deep) into a square of <paramref name="size"/> centred at (x, y).</summary>
    public static void 归一徽记(SceneObject? node, SceneObject canvas, float x, float y, float size, int depth)
    {
        if (depth > 3 || node is null) return;
        DisableAnimator(node);
        var measured = 量画布尺寸(node, canvas);
        if (measured.X < 0.5f || measured.Y < 0.5f) 钉画布尺寸(node, canvas, size, size);
        else if (measured.X > 1.1f * size || measured.Y > 1.1f * size) 设画布尺寸(node, canvas, size, size);
        移到画布点(node, canvas, x, y);
        foreach (var child in node.Children.ToArray()) 归一徽记(child, canvas, x, y, size, depth + 1);
    }

    /// <summary>Every node with the name, at any depth under <paramref name="node"/>, moved out of view.</summary>
    public static void 隐藏同名子树(SceneObject node, string name)
    {
        if (node.Name == name)
        {
            移出视野(node);
            return;
        }
        foreach (var child in node.Children.ToArray()) 隐藏同名子树(child, name);
    }

    /// <summary>A node's animations stopped, the node moved far to the right and switched off.</summary>
    public static void 移出视野(SceneObject node)
    {
        foreach (var animator in node.GetComponentsInChildren<Animator>(true)) animator.Enabled = false;
        if (node.Transform is RectTransform rt && rt.AnchoredPosition.X < 90000) rt.AnchoredPosition += new Vector2(100000, 0);
        if (node.ActiveSelf) node.SetActive(false);
    }

    public static void DisableAnimator(SceneObject node)
    {
        if (node.GetComponent<Animator>() is { Enabled: true } animator) animator.Enabled = false;
    }

    /// <summary>A canvas value in a diagnostic line, without decimals.</summary>
    internal static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A canvas value in a diagnostic line, with one decimal.</summary>
    internal static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A flag in a log line.</summary>
    internal static string Bool(bool value) => value ? "True" : "False";
}
