using System.Numerics;

namespace Engine.Rendering;

/// <summary>The simple shapes the engine generates itself.</summary>
public enum PrimitiveType
{
    None = 0,
    /// <summary>A cube of side 1 centred on the origin.</summary>
    Cube = 1,
    /// <summary>An upright cylinder of diameter 1 and height 1 centred on the origin; flattened by scale it is a disc.</summary>
    Cylinder = 2,
    /// <summary>A sphere of diameter 1 centred on the origin.</summary>
    Sphere = 3,
}

/// <summary>
/// Triangles with a normal per vertex, in object space (x right, y up, z forward). Front faces wind
/// clockwise as seen from outside: for a triangle (a, b, c), (b − a) × (c − a) points into the shape.
/// Generated shapes are shared: <see cref="Get(PrimitiveType)"/> gives the same mesh for the same shape.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<(PrimitiveType Type, float TopHole), Mesh> Primitives = [];
    private const int Sides = 32, Segments = 24;

    /// <summary>The fewest sides round of any generated cylinder (the coarsest of <see cref="CoarserOf"/>).</summary>
    public const int FewestSides = 12;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if (normals.Length != vertices.Length) throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (triangles.Length % 3 != 0) throw new ArgumentException("the triangle list is not a whole number of triangles", nameof(triangles));
        foreach (var i in triangles)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"triangle index {i} is outside the {vertices.Length} vertices", nameof(triangles));
        }
        Name = name ?? "";
        Vertices = vertices;
        Normals = normals;
        Triangles = triangles;
        Bounds = BoundsOf(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>The box around every vertex: its minimum and maximum corners.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; }

    /// <summary>Where the window backend keeps the uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The shared mesh of a generated shape; none for <see cref="PrimitiveType.None"/>.</summary>
    public static Mesh? Get(PrimitiveType type) => Get(type, 0);

    /// <summary>
    /// The shared mesh of a generated shape; a cylinder with a <paramref name="topHole"/> above 0 has the middle of
    /// its top face left open round its axis, out to that fraction of its radius (see <see cref="TopHole"/>); other
    /// shapes have no hole.
    /// </summary>
    public static Mesh? Get(PrimitiveType type, float topHole)
    {
        if (type == PrimitiveType.None) return null;
        var hole = HoleOf(type, topHole);
        lock (Primitives)
        {
            if (Primitives.TryGetValue((type, hole), out var made)) return made;
            made = type switch
            {
                PrimitiveType.Cube => Cube(),
                PrimitiveType.Cylinder => Cylinder(Sides, hole),
                PrimitiveType.Sphere => Sphere(Segments),
                _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such shape"),
            };
            made._shape = (type, hole);
            if (hole > 0) made._whole = Get(type, 0);
            Primitives[(type, hole)] = made;
            return made;
        }
    }

    /// <summary>The hole a shape gets: only a cylinder's, within 0 to 0.99 of its radius (0 for anything not a number).</summary>
    private static float HoleOf(PrimitiveType type, float topHole) =>
        type == PrimitiveType.Cylinder && topHole > 0 ? MathF.Min(topHole, 0.99f) : 0;

    /// <summary>How far, as a fraction of its radius, a generated shape's outline may stray from the true shape.</summary>
    public float OutlineError { get; private init; }

    /// <summary>
    /// The fraction of its radius a cylinder's top face is open round its axis: none (0) but where another shape
    /// always covers the middle of the face, from every side it can be seen from (the face lies inside that shape
    /// there), so that the rasteriser does not fill what never shows. The side and the bottom face are whole, and
    /// the outline and the rim's edges are the whole cylinder's, so it is drawn the same, but for an odd pixel on a
    /// line where another shape stands on the face: the face's other triangles round its depth otherwise in the last
    /// bit, and where both lie at one step of the depth buffer the other may show.
    /// </summary>
    public float TopHole { get; private init; }

    /// <summary>
    /// The largest <see cref="TopHole"/> that a cylinder of radius <paramref name="radius"/> may have where the
    /// middle of its top face lies inside an upright cylinder of radius <paramref name="cover"/> on the same axis
    /// (both measured in the same units): the coverer's outline, drawn with as few sides as any renderer picks
    /// (<see cref="FewestSides"/>), keeps the circle at cos(180° / sides) of its radius.
    /// </summary>
    public static float HoleUnder(float cover, float radius) =>
        radius > 0 && cover > 0 ? MathF.Min(cover * MathF.Cos(MathF.PI / FewestSides) / radius, 0.99f) : 0;

    /// <summary>The generated shape this mesh is and its hole; none for meshes made in code.</summary>
    private (PrimitiveType Type, float TopHole) _shape;

    /// <summary>The same generated shape with its top face whole: the cylinder itself for a cylinder with a hole (or its coarser mesh), else the mesh.</summary>
    public static Mesh WholeOf(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        return mesh.TopHole > 0 ? mesh._whole ?? mesh : mesh;
    }

    private Mesh? _whole;

    private static readonly Dictionary<(PrimitiveType Type, float TopHole), Mesh[]> Coarse = [];

    /// <summary>
    /// Coarser meshes of the same generated shape (with the same hole), finest first, each with its
    /// <see cref="OutlineError"/>, for a renderer to draw in its place where the shape is so small on the screen that
    /// the difference is under a pixel. Empty for any other mesh.
    /// </summary>
    public static IReadOnlyList<Mesh> CoarserOf(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var shape = mesh._shape;
        if (shape.Type is not (PrimitiveType.Sphere or PrimitiveType.Cylinder)) return [];
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(shape, out var shared) || !ReferenceEquals(shared, mesh)) return [];
            if (Coarse.TryGetValue(shape, out var made)) return made;
            if (shape.Type == PrimitiveType.Sphere)
            {
                made = [Sphere(16), Sphere(12), Sphere(8)];
            }
            else
            {
                made = [Cylinder(16, shape.TopHole), Cylinder(FewestSides, shape.TopHole)];
                if (shape.TopHole > 0)
                {
                    var whole = CoarserOf(Get(PrimitiveType.Cylinder)!);
                    for (var i = 0; i < made.Length; i++) made[i]._whole = whole[i];
                }
            }
            Coarse[shape] = made;
            return made;
        }
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices, {Triangles.Length / 3} triangles)";

    private static (Vector3, Vector3) BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>Collects faces; <see cref="Quad"/> takes the corners in order round the face, either way.</summary>
    private sealed class Builder
    {
        public readonly List<Vector3> V = [];
        public readonly List<Vector3> N = [];
        public readonly List<int> T = [];

        public int Add(Vector3 position, Vector3 normal)
        {
            V.Add(position);
            N.Add(Vector3.Normalize(normal));
            return V.Count - 1;
        }

        public void Triangle(int a, int b, int c) => T.AddRange([a, b, c]);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            int i = Add(a, normal), j = Add(b, normal), k = Add(c, normal), l = Add(d, normal);
            Wind(this, i, j, k);
            Wind(this, i, k, l);
        }

        public Mesh Build(string name, float outlineError = 0, float topHole = 0) => new(name, [.. V], [.. N], [.. T]) { OutlineError = outlineError, TopHole = topHole };
    }

    private static Mesh Cube()
    {
        var b = new Builder();
        const float h = 0.5f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // two axes across the face
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.Build("Cube");
    }

    /// <summary>A cylinder of <paramref name="sides"/> round, its top face open out to <paramref name="hole"/> of its radius (none at 0).</summary>
    private static Mesh Cylinder(int sides, float hole)
    {
        var b = new Builder();
        const float r = 0.5f, h = 0.5f;
        Vector3 Rim(int i, float y)
        {
            var a = MathF.Tau * i / sides;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        for (var i = 0; i < sides; i++)
        {
            var n0 = Rim(i, 0) / r;
            var n1 = Rim(i + 1, 0) / r;
            int a = b.Add(Rim(i, -h), n0), c = b.Add(Rim(i + 1, -h), n1), d = b.Add(Rim(i + 1, h), n1), e = b.Add(Rim(i, h), n0);
            Wind(b, a, c, d);
            Wind(b, a, d, e);
        }
        foreach (var y in new[] { h, -h })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            if (y > 0 && hole > 0)
            {
                // a ring of quads between the rim and the hole's edge: the rim's edges are the whole face's
                var outer = b.V.Count;
                for (var i = 0; i <= sides; i++) b.Add(Rim(i, y), n);
                var inner = b.V.Count;
                for (var i = 0; i <= sides; i++)
                {
                    var p = Rim(i, y);
                    b.Add(new Vector3(p.X * hole, y, p.Z * hole), n);
                }
                for (var i = 0; i < sides; i++)
                {
                    Wind(b, outer + i, outer + i + 1, inner + i + 1);
                    Wind(b, outer + i, inner + i + 1, inner + i);
                }
                continue;
            }
            var centre = b.Add(new Vector3(0, y, 0), n);
            var first = b.V.Count;
            for (var i = 0; i <= sides; i++) b.Add(Rim(i, y), n);
            for (var i = 0; i < sides; i++) Wind(b, centre, first + i, first + i + 1);
        }
        // the rim's chords fall short of the circle by 1 - cos(half a side's angle)
        var name = hole > 0 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Cylinder open {hole:0.###}") : "Cylinder";
        return b.Build(name, 1 - MathF.Cos(MathF.PI / sides), hole);
    }

    /// <summary>
    /// A sphere of <paramref name="segments"/> round and half as many rings up: a step up a meridian is then the same
    /// angle as a step round the equator, so the outline's chords fall as short of the circle both ways and its
    /// <see cref="OutlineError"/> is what the segments give. More rings would only add triangles (the software
    /// rasteriser's time goes with them) for an outline no nearer than the segments allow.
    /// </summary>
    private static Mesh Sphere(int segments) => Sphere(segments, segments / 2);

    /// <summary>A sphere of <paramref name="segments"/> round and <paramref name="rings"/> up.</summary>
    internal static Mesh Sphere(int segments, int rings)
    {
        var b = new Builder();
        const float r = 0.5f;
        for (var ring = 0; ring <= rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                b.Add(n * r, n);
            }
        }
        var row = segments + 1;
        for (var ring = 0; ring < rings; ring++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = ring * row + s, c = a + 1, d = a + row + 1, e = a + row;
                if (ring > 0) Wind(b, a, c, d);
                if (ring < rings - 1) Wind(b, a, d, e);
            }
        }
        // the outline falls short of the circle between two segments round, and between two rings up
        return b.Build("Sphere", MathF.Max(1 - MathF.Cos(MathF.PI / segments), 1 - MathF.Cos(MathF.PI / (2 * rings))));
    }

    /// <summary>Adds the triangle in the order that makes its cross product point against its vertices' normals.</summary>
    private static void Wind(Builder b, int i, int j, int k)
    {
        var cross = Vector3.Cross(b.V[j] - b.V[i], b.V[k] - b.V[i]);
        var normal = b.N[i] + b.N[j] + b.N[k];
        if (Vector3.Dot(cross, normal) > 0) b.Triangle(i, k, j);
        else b.Triangle(i, j, k);
    }
}
