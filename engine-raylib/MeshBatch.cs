using System.Numerics;
using Mesh = Engine.Rendering.Mesh;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// A pass's meshes gathered into runs of one mesh, each run drawn as instances of one draw. A draw joins the last run
/// of its mesh when it may move ahead of every draw collected after that run: when its box on the screen meets none
/// of theirs, so no pixel can show another order. Otherwise it starts a run of its own, and the order stands.
/// Each instance carries what a draw of its own would set as uniforms, worked out with the same float operations in
/// the same order as the single draw's (the model-view, then the model-view-projection; the normal matrix the
/// transposed inverse of the model), so the picture is the one drawn mesh by mesh.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>Pixels added round a draw's box on the screen before boxes are compared.</summary>
    private const float BoxMargin = 2;

    private Matrix4x4 _view, _projection, _viewProjection;
    private float _width, _height;
    private int _count;
    private Mesh[] _keys = [];
    private RL.Mesh[] _meshes = [];
    private Box[] _boxes = [];
    private int[] _run = [];
    private float[] _collected = [];
    private float[] _ordered = [];
    private readonly List<(Mesh Key, RL.Mesh Mesh, int Head, int Tail, int Count)> _runs = [];
    private int[] _next = [];
    private readonly List<(RL.Mesh Mesh, int Instances)> _out = [];

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Box Everything = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

        public bool Meets(in Box o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;
    }

    /// <summary>The runs in the order drawn, after <see cref="Order"/>: the mesh and how many instances follow in the data.</summary>
    public List<(RL.Mesh Mesh, int Instances)> Runs => _out;

    /// <summary>
    /// Starts a pass: <paramref name="view"/> and <paramref name="projection"/> as the GL side holds them (transposed),
    /// <paramref name="viewProjection"/> the engine's (row vectors), the viewport's size in pixels.
    /// </summary>
    public void Begin(int capacity, Matrix4x4 view, Matrix4x4 projection, Matrix4x4 viewProjection, int width, int height)
    {
        _count = 0;
        _runs.Clear();
        _out.Clear();
        (_view, _projection, _viewProjection, _width, _height) = (view, projection, viewProjection, width, height);
        if (_keys.Length < capacity)
        {
            var n = Math.Max(capacity, _keys.Length * 2);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _meshes, n);
            Array.Resize(ref _boxes, n);
            Array.Resize(ref _run, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _collected, n * 32);
            Array.Resize(ref _ordered, n * 32);
        }
    }

    /// <summary>
    /// One draw, in the pass's order: the mesh (<paramref name="key"/>, uploaded as <paramref name="mesh"/>) placed by
    /// <paramref name="world"/>, its colour, and the bounding sphere of the mesh's own vertices.
    /// </summary>
    public void Add(Mesh key, RL.Mesh mesh, Matrix4x4 world, RL.Color colour, Vector3 centre, float radius)
    {
        var k = _count++;
        _keys[k] = key;
        _meshes[k] = mesh;
        var at = _collected.AsSpan(k * 32, 32);
        Instance(Matrix4x4.Transpose(world), _view, _projection, colour, at);
        var box = _boxes[k] = ScreenBox(Vector3.Transform(centre, world), Reach(radius, world));
        _next[k] = -1;

        // join the last run of this mesh if no draw collected after it shares a pixel with this one
        for (var r = _runs.Count - 1; r >= 0; r--)
        {
            var run = _runs[r];
            if (ReferenceEquals(run.Key, key))
            {
                _next[run.Tail] = k;
                _runs[r] = run with { Tail = k, Count = run.Count + 1 };
                return;
            }
            var met = false;
            for (var m = run.Head; m >= 0 && !met; m = _next[m]) met = _boxes[m].Meets(box);
            if (met) break;
        }
        _runs.Add((key, mesh, k, k, 1));
    }

    /// <summary>Lays the instances out run by run; returns how many, with their floats in <paramref name="data"/>.</summary>
    public int Order(out float[] data)
    {
        var at = 0;
        foreach (var run in _runs)
        {
            for (var m = run.Head; m >= 0; m = _next[m])
            {
                _collected.AsSpan(m * 32, 32).CopyTo(_ordered.AsSpan(at * 32, 32));
                at++;
            }
            _out.Add((run.Mesh, run.Count));
        }
        data = _ordered;
        return at;
    }

    /// <summary>For tests: the runs in drawing order, each as the indexes of its draws in the order they were added.</summary>
    internal IEnumerable<int[]> RunMembers()
    {
        foreach (var run in _runs)
        {
            var members = new List<int>();
            for (var m = run.Head; m >= 0; m = _next[m]) members.Add(m);
            yield return [.. members];
        }
    }

    /// <summary>The radius of a mesh's bounding sphere once <paramref name="world"/> places it: scaled by its largest axis, a little to spare.</summary>
    internal static float Reach(float radius, Matrix4x4 world) =>
        radius * MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()))) * 1.001f + 1e-4f;

    /// <summary>
    /// The pixels a sphere can cover (the box of the projected corners of a cube round it, and a margin); all the
    /// screen when part of the cube is at or behind the eye, or the figures are not finite.
    /// </summary>
    private Box ScreenBox(Vector3 at, float r)
    {
        if (!float.IsFinite(r) || !float.IsFinite(at.X + at.Y + at.Z)) return Box.Everything;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector4(at.X + ((c & 1) == 0 ? -r : r), at.Y + ((c & 2) == 0 ? -r : r), at.Z + ((c & 4) == 0 ? -r : r), 1);
            var clip = Vector4.Transform(corner, _viewProjection);
            if (!(clip.W > 1e-5f)) return Box.Everything;
            float x = (clip.X / clip.W + 1) * 0.5f * _width, y = (clip.Y / clip.W + 1) * 0.5f * _height;
            x0 = MathF.Min(x0, x);
            y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x);
            y1 = MathF.Max(y1, y);
        }
        if (!float.IsFinite(x0 + y0 + x1 + y1)) return Box.Everything;
        return new Box(x0 - BoxMargin, y0 - BoxMargin, x1 + BoxMargin, y1 + BoxMargin);
    }

    /// <summary>
    /// An instance's floats: the model-view-projection as the GL side takes a matrix (column by column), the normal
    /// matrix's first three columns, the colour; <paramref name="model"/>, <paramref name="view"/> and
    /// <paramref name="projection"/> as the GL side holds them. The products and the inverse are the single draw's.
    /// </summary>
    internal static void Instance(Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, RL.Color colour, Span<float> into)
    {
        Span<float> m = stackalloc float[16], v = stackalloc float[16], p = stackalloc float[16];
        Span<float> mv = stackalloc float[16], mvp = stackalloc float[16], inverse = stackalloc float[16];
        Span<float> identity = stackalloc float[16], placed = stackalloc float[16];
        Elements(model, m);
        Elements(view, v);
        Elements(projection, p);
        identity.Clear();
        identity[0] = identity[5] = identity[10] = identity[15] = 1;
        Multiply(m, identity, placed); // the model times the (empty) transform stack
        Multiply(placed, v, mv);
        Multiply(mv, p, mvp);
        Invert(placed, inverse);
        mvp.CopyTo(into);
        // the normal matrix is the inverse transposed: its column c is the inverse's row c
        for (var c = 0; c < 3; c++)
        {
            for (var r = 0; r < 4; r++) into[16 + c * 4 + r] = inverse[r * 4 + c];
        }
        into[28] = colour.R / 255.0f;
        into[29] = colour.G / 255.0f;
        into[30] = colour.B / 255.0f;
        into[31] = colour.A / 255.0f;
    }

    /// <summary>
    /// A matrix's sixteen elements in the GL side's numbering: element 4c + r is row r of column c, as the matrix is
    /// handed over (its memory holds the rows of <paramref name="a"/>, which are the GL matrix's columns).
    /// </summary>
    private static void Elements(Matrix4x4 a, Span<float> e)
    {
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++) e[4 * i + j] = a[j, i];
        }
    }

    /// <summary>The product as the GL side's maths library forms it: element 4i + j sums left[4i + k] right[4k + j] for k from 0 to 3, in that order.</summary>
    private static void Multiply(ReadOnlySpan<float> l, ReadOnlySpan<float> r, Span<float> o)
    {
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 4; j++) o[4 * i + j] = l[4 * i] * r[j] + l[4 * i + 1] * r[4 + j] + l[4 * i + 2] * r[8 + j] + l[4 * i + 3] * r[12 + j];
        }
    }

    /// <summary>The inverse by cofactors, term for term as the GL side's maths library works it.</summary>
    private static void Invert(ReadOnlySpan<float> a, Span<float> o)
    {
        float a00 = a[0], a01 = a[1], a02 = a[2], a03 = a[3];
        float a10 = a[4], a11 = a[5], a12 = a[6], a13 = a[7];
        float a20 = a[8], a21 = a[9], a22 = a[10], a23 = a[11];
        float a30 = a[12], a31 = a[13], a32 = a[14], a33 = a[15];
        float b00 = a00 * a11 - a01 * a10, b01 = a00 * a12 - a02 * a10, b02 = a00 * a13 - a03 * a10;
        float b03 = a01 * a12 - a02 * a11, b04 = a01 * a13 - a03 * a11, b05 = a02 * a13 - a03 * a12;
        float b06 = a20 * a31 - a21 * a30, b07 = a20 * a32 - a22 * a30, b08 = a20 * a33 - a23 * a30;
        float b09 = a21 * a32 - a22 * a31, b10 = a21 * a33 - a23 * a31, b11 = a22 * a33 - a23 * a32;
        var invDet = 1.0f / (b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06);
        o[0] = (a11 * b11 - a12 * b10 + a13 * b09) * invDet;
        o[1] = (-a01 * b11 + a02 * b10 - a03 * b09) * invDet;
        o[2] = (a31 * b05 - a32 * b04 + a33 * b03) * invDet;
        o[3] = (-a21 * b05 + a22 * b04 - a23 * b03) * invDet;
        o[4] = (-a10 * b11 + a12 * b08 - a13 * b07) * invDet;
        o[5] = (a00 * b11 - a02 * b08 + a03 * b07) * invDet;
        o[6] = (-a30 * b05 + a32 * b02 - a33 * b01) * invDet;
        o[7] = (a20 * b05 - a22 * b02 + a23 * b01) * invDet;
        o[8] = (a10 * b10 - a11 * b08 + a13 * b06) * invDet;
        o[9] = (-a00 * b10 + a01 * b08 - a03 * b06) * invDet;
        o[10] = (a30 * b04 - a31 * b02 + a33 * b00) * invDet;
        o[11] = (-a20 * b04 + a21 * b02 - a23 * b00) * invDet;
        o[12] = (-a10 * b09 + a11 * b07 - a12 * b06) * invDet;
        o[13] = (a00 * b09 - a01 * b07 + a02 * b06) * invDet;
        o[14] = (-a30 * b03 + a31 * b01 - a32 * b00) * invDet;
        o[15] = (a20 * b03 - a21 * b01 + a22 * b00) * invDet;
    }
}
