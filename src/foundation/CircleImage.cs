using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A disc drawn as a fan of triangles, its rim coloured for a share (<see cref="showPercent"/>) and
/// gray for the rest, with a click area that is the disc rather than the rectangle.
/// </summary>
public class CircleImage : Image
{
    /// <summary>Steps of the rim.</summary>
    public int segements = 150;

    /// <summary>The coloured share of the rim, 0 to 1.</summary>
    public float showPercent = 1f;

    public Color32 GRAY_COLOR = new(60, 60, 60, 255);

    /// <summary>The rim points of the last mesh, in local space.</summary>
    public List<Vector3> _vertexList = [];

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        mesh.Clear();
        _vertexList = [];
        var rect = RectTransform.Rect;
        var pivot = RectTransform.Pivot;
        float w = rect.width, h = rect.height;
        var centre = new Vector2((0.5f - pivot.X) * w, (0.5f - pivot.Y) * h);
        // the width alone sets the radius
        var radius = w / 2;
        var uv = Sprite?.OuterUv ?? Vector4.Zero;
        var uvCentre = new Vector2((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2);
        var uvScale = new Vector2((uv.Z - uv.X) / w, (uv.W - uv.Y) / h);

        mesh.AddVert(new Vector3(centre, 0), CentreColor(), uvCentre);
        var coloured = (int)(showPercent * segements) + 1;
        var gray = (Color)GRAY_COLOR;
        for (var i = 0; i <= segements; i++)
        {
            var a = i * 2 * MathF.PI / segements;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var p = new Vector3(centre + radius * dir, 0);
            mesh.AddVert(p, i < coloured ? Color : gray, uvCentre + radius * dir * uvScale);
            _vertexList.Add(p);
        }
        for (var i = 1; i <= segements; i++) mesh.AddTriangle(i, 0, i + 1);
    }

    /// <summary>The centre brightens from the gray to white with the share.</summary>
    private Color CentreColor()
    {
        var g = GRAY_COLOR;
        static byte Channel(byte gray, float share) => (byte)(gray + share * (255 - gray));
        return new Color32(Channel(g.r, showPercent), Channel(g.g, showPercent), Channel(g.b, showPercent), 255);
    }

    /// <summary>The pointer hits only inside the rim of the last mesh.</summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var local)) return false;
        return IsValid(local);
    }

    /// <summary>Whether a point in local space lies inside the rim: an odd number of rim edges cross the ray to its right.</summary>
    public bool IsValid(Vector2 localPoint)
    {
        GetMesh();
        var crossings = 0;
        var n = _vertexList.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _vertexList[i];
            var b = _vertexList[(i + 1) % n];
            var aboveA = a.Y > localPoint.Y;
            var aboveB = b.Y > localPoint.Y;
            var belowA = a.Y < localPoint.Y;
            var belowB = b.Y < localPoint.Y;
            if (!((aboveA && belowB) || (belowA && aboveB))) continue;
            var x = a.X + (localPoint.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x > localPoint.X) crossings++;
        }
        return crossings % 2 == 1;
    }
}
