using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The mesh a graphic fills in local space: vertices and triangles. Drawing turns each pair of
/// triangles that forms a quad into one quad command and every other triangle into a quad whose last
/// two corners coincide.
/// </summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        var n = _vertices.Count;
        if ((uint)a >= n || (uint)b >= n || (uint)c >= n) throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past {n} vertices");
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
    public void AddQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
    {
        var i = _vertices.Count;
        _vertices.Add(v0);
        _vertices.Add(v1);
        _vertices.Add(v2);
        _vertices.Add(v3);
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
        _indices.Add(i + 2);
        _indices.Add(i + 3);
        _indices.Add(i);
    }

    /// <summary>An axis-aligned quad over <paramref name="rect"/> with the texture rectangle (uMin, vMin, uMax, vMax).</summary>
    public void AddRect(Rect rect, Vector4 uv, Color color) =>
        AddQuad(
            new UIVertex(new Vector3(rect.xMin, rect.yMin, 0), color, new Vector2(uv.X, uv.Y)),
            new UIVertex(new Vector3(rect.xMin, rect.yMax, 0), color, new Vector2(uv.X, uv.W)),
            new UIVertex(new Vector3(rect.xMax, rect.yMax, 0), color, new Vector2(uv.Z, uv.W)),
            new UIVertex(new Vector3(rect.xMax, rect.yMin, 0), color, new Vector2(uv.Z, uv.Y)));

    /// <summary>Calls <paramref name="quad"/> with the four corner indices of each drawn quad.</summary>
    internal void ForEachQuad<TState>(ref TState state, QuadVisitor<TState> quad)
    {
        var ix = _indices;
        var t = 0;
        while (t + 3 <= ix.Count)
        {
            int a = ix[t], b = ix[t + 1], c = ix[t + 2];
            if (t + 6 <= ix.Count)
            {
                int d = ix[t + 3], e = ix[t + 4], f = ix[t + 5];
                // (a,b,c)(c,d,a) and (a,b,c)(a,c,d) are both the quad a,b,c,d
                if (d == c && f == a) { quad(ref state, a, b, c, e); t += 6; continue; }
                if (d == a && e == c) { quad(ref state, a, b, c, f); t += 6; continue; }
            }
            quad(ref state, a, b, c, c);
            t += 3;
        }
    }

    internal delegate void QuadVisitor<TState>(ref TState state, int a, int b, int c, int d);
}
