using System.Numerics;
using Engine.Rendering;

namespace Tests.Engine.Rendering;

public class CoarserMeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere, 3)]
    [InlineData(PrimitiveType.Cylinder, 2)]
    [InlineData(PrimitiveType.Cylinder, 2, 0.9f)]
    public void A_generated_shape_has_coarser_meshes_of_the_same_shape_each_with_fewer_triangles_and_a_larger_outline_error(PrimitiveType type, int count, float topHole = 0)
    {
        var shape = Mesh.Get(type, topHole)!;
        var coarser = Mesh.CoarserOf(shape);
        Assert.Equal(count, coarser.Count);
        Assert.Same(coarser, Mesh.CoarserOf(shape)); // made once
        var previous = shape;
        foreach (var m in coarser)
        {
            Assert.Equal(shape.Name, m.Name);
            Assert.True(m.Triangles.Length < previous.Triangles.Length, $"{m} after {previous}");
            Assert.True(m.OutlineError > previous.OutlineError, $"{m.OutlineError} after {previous.OutlineError}");
            Assert.Equal(shape.Bounds, m.Bounds);
            Assert.Equal(shape.TopHole, m.TopHole);
            previous = m;
        }
        // the error is how far a chord between two vertices round the rim falls inside the circle
        Assert.InRange(shape.OutlineError, 0.004f, 0.01f);
        if (type == PrimitiveType.Sphere)
        {
            foreach (var m in coarser) Assert.All(m.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        }
    }

    [Fact]
    public void Boxes_and_meshes_made_in_code_have_no_coarser_meshes()
    {
        Assert.Empty(Mesh.CoarserOf(Mesh.Get(PrimitiveType.Cube)!));
        var made = new Mesh("Sphere", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
        Assert.Empty(Mesh.CoarserOf(made));
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.5f)]
    public void A_cylinder_open_at_the_top_is_the_whole_one_but_for_the_middle_of_its_top(float hole)
    {
        var open = Mesh.Get(PrimitiveType.Cylinder, hole)!;
        var whole = Mesh.Get(PrimitiveType.Cylinder)!;
        Assert.Same(open, Mesh.Get(PrimitiveType.Cylinder, hole));
        Assert.Same(whole, Mesh.WholeOf(open));
        Assert.Same(whole, Mesh.WholeOf(whole));
        var levels = new[] { (open, whole) }.Concat(Mesh.CoarserOf(open).Zip(Mesh.CoarserOf(whole))).ToArray();
        Assert.Equal(3, levels.Length);
        foreach (var (o, w) in levels)
        {
            Assert.Same(w, Mesh.WholeOf(o));
            var sides = (w.Triangles.Length / 3) / 4; // two a side, one a side on each face
            var (openTop, openOthers) = Faces(o);
            var (wholeTop, wholeOthers) = Faces(w);
            // the side and the bottom are the whole cylinder's triangles, vertex for vertex
            Assert.Equal(wholeOthers, openOthers);
            // the top covers the ring between the rim and the hole's edge: the rim's polygon less the hole's
            static float Polygon(int n, float r) => n / 2f * r * r * MathF.Sin(MathF.Tau / n);
            Assert.Equal(Polygon(sides, 0.5f), wholeTop.Sum(Area), 4);
            Assert.Equal(Polygon(sides, 0.5f) - Polygon(sides, 0.5f * hole), openTop.Sum(Area), 4);
            Assert.All(openTop.SelectMany(t => t), v => Assert.True(new Vector2(v.X, v.Z).Length() >= 0.5f * hole - 1e-5f, $"{v} inside the hole"));
            // and its rim's edges are the whole top's
            Assert.Equal(RimEdges(wholeTop), RimEdges(openTop));
        }
        Assert.Same(whole, Mesh.Get(PrimitiveType.Cylinder, float.NaN));
        Assert.Same(Mesh.Get(PrimitiveType.Sphere), Mesh.Get(PrimitiveType.Sphere, hole)); // only a cylinder opens
    }

    private static float Area(Vector3[] t) => Vector3.Cross(t[1] - t[0], t[2] - t[0]).Length() / 2;

    /// <summary>The triangles of the top face (every vertex up with an upward normal), and the others as sorted text.</summary>
    private static (List<Vector3[]> Top, List<string> Others) Faces(Mesh m)
    {
        var top = new List<Vector3[]>();
        var rest = new List<string>();
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var corners = new[] { m.Triangles[t], m.Triangles[t + 1], m.Triangles[t + 2] };
            if (corners.All(i => m.Vertices[i].Y == 0.5f && m.Normals[i] == Vector3.UnitY)) top.Add([.. corners.Select(i => m.Vertices[i])]);
            else rest.Add(string.Join(" ", corners.Select(i => m.Vertices[i].ToString("R", System.Globalization.CultureInfo.InvariantCulture))));
        }
        rest.Sort(StringComparer.Ordinal);
        return (top, rest);
    }

    /// <summary>The top's edges along the rim (both ends on the rim), each as its two ends in the order the triangle winds.</summary>
    private static List<string> RimEdges(List<Vector3[]> top)
    {
        var edges = new List<string>();
        foreach (var t in top)
        {
            for (var k = 0; k < 3; k++)
            {
                Vector3 a = t[k], b = t[(k + 1) % 3];
                if (MathF.Abs(new Vector2(a.X, a.Z).Length() - 0.5f) < 1e-5f && MathF.Abs(new Vector2(b.X, b.Z).Length() - 0.5f) < 1e-5f)
                    edges.Add(a.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + " " + b.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        edges.Sort(StringComparer.Ordinal);
        return edges;
    }
}
