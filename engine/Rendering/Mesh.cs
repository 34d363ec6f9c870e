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
/// Generated shapes are shared: <see cref="Get"/> gives the same mesh for the same shape.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = [];
    private const int Sides = 32, Segments = 24;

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
    public static Mesh? Get(PrimitiveType type)
    {
        if (type == PrimitiveType.None) return null;
        lock (Primitives)
        {
            if (Primitives.TryGetValue(type, out var made)) return made;
            made = type switch
            {
                PrimitiveType.Cube => Cube(),
                PrimitiveType.Cylinder => Cylinder(Sides),
                PrimitiveType.Sphere => Sphere(Segments),
                _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such shape"),
            };
            Primitives[type] = made;
            return made;
        }
    }

    /// <summary>How far, as a fraction of its radius, a generated shape's outline may stray from the true shape.</summary>
    public float OutlineError { get; private init; }

    private static readonly Dictionary<PrimitiveType, Mesh[]> Coarse = [];

    /// <summary>
    /// Coarser meshes of the same generated shape, finest first, each with its <see cref="OutlineError"/>, for a
    /// renderer to draw in its place where the shape is so small on the screen that the difference is under a pixel.
    /// Empty for any other mesh.
    /// </summary>
    public static IReadOnlyList<Mesh> CoarserOf(Mesh mesh)
    {
        var type = PrimitiveType.None;
        lock (Primitives)
        {
            foreach (var (t, m) in Primitives)
            {
                if (ReferenceEquals(m, mesh)) type = t;
            }
            if (type is not (PrimitiveType.Sphere or PrimitiveType.Cylinder)) return [];
            if (Coarse.TryGetValue(type, out var made)) return made;
            made = type == PrimitiveType.Sphere ? [Sphere(16), Sphere(12), Sphere(8)] : [Cylinder(16), Cylinder(12)];
            Coarse[type] = made;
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

        public Mesh Build(string name, float outlineError = 0) => new(name, [.. V], [.. N], [.. T]) { OutlineError = outlineError };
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

    private static Mesh Cylinder(int sides)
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
            var centre = b.Add(new Vector3(0, y, 0), n);
            var first = b.V.Count;
            for (var i = 0; i <= sides; i++) b.Add(Rim(i, y), n);
            for (var i = 0; i < sides; i++) Wind(b, centre, first + i, first + i + 1);
        }
        // the rim's chords fall short of the circle by 1 - cos(half a side's angle)
        return b.Build("Cylinder", 1 - MathF.Cos(MathF.PI / sides));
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
