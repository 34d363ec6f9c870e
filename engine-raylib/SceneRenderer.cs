using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.UI;
using Mesh = Engine.Rendering.Mesh;
using RenderTexture = Engine.Rendering.RenderTexture;
using RL = Raylib_cs;

namespace Engine.Window;

/// <summary>
/// Draws the cameras: each camera's meshes lit by one light from above, then the canvases it draws.
/// Matrices come from the engine's own camera maths (row vectors, +z ahead), handed to the GL side
/// transposed. Meshes are uploaded once; render textures get a GL target of their size on first use.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(fragNormal), lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * light), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The same lighting for a run of one mesh drawn as instances: each instance brings the matrices and the colour the
    /// single draw sets as uniforms (the model-view-projection, the normal matrix's first three columns, the colour).
    /// </summary>
    private const string InstancedVertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceMvp;
        layout(location = 12) in vec4 instanceNormal0;
        layout(location = 13) in vec4 instanceNormal1;
        layout(location = 14) in vec4 instanceNormal2;
        layout(location = 15) in vec4 instanceColour;
        out vec3 fragNormal;
        flat out vec4 fragColour;
        void main()
        {
            mat4 matNormal = mat4(instanceNormal0, instanceNormal1, instanceNormal2, vec4(0.0, 0.0, 0.0, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColour = instanceColour;
            gl_Position = instanceMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string InstancedFragmentShader = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragColour;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(fragNormal), lightDirection), 0.0);
            finalColor = vec4(fragColour.rgb * (0.45 + 0.6 * light), fragColour.a);
        }
        """;

    /// <summary>Floats an instance takes: the model-view-projection (16), three columns of the normal matrix (12), the colour (4).</summary>
    private const int InstanceFloats = 32;

    /// <summary>The first attribute location of the instance's data; eight locations from here.</summary>
    private const uint InstanceLocation = 8;

    private const int GlFloat = 0x1406;

    /// <summary>Towards the light: above, a little to the right and in front of a camera looking along +z.</summary>
    internal static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));

    private const uint DepthBufferBit = 0x00000100;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private static int _sessions;
    private readonly int _session = Interlocked.Increment(ref _sessions);
    private readonly UIRenderer _ui;
    private readonly Backdrop _backdrop;
    private readonly Func<RaylibFontBackend?> _fonts;
    private readonly Dictionary<Mesh, RL.Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, (Vector3 Centre, float Radius)> _bounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<TargetHandle> _targets = [];
    private readonly FrameRecord _single = new(); // a camera rendered on its own, outside the frame
    private RL.Material _material;
    private RL.Shader _instanced;
    private uint _instanceBuffer;
    private int _instanceCapacity; // instances the GL buffer holds
    private readonly MeshBatch _batch = new();
    private bool _disposed;

    private sealed class TargetHandle(int session, RL.RenderTexture2D target)
    {
        public int Session { get; } = session;
        public RL.RenderTexture2D Target { get; } = target;
        public bool Released;
    }

    public SceneRenderer(UIRenderer ui, Func<RaylibFontBackend?> fonts)
    {
        _ui = ui;
        _backdrop = new Backdrop(ui);
        _fonts = fonts;
        var shader = RL.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = RL.Raylib.LoadMaterialDefault();
        if (RL.Raylib.IsShaderValid(shader) && shader.Id != RL.Rlgl.GetShaderIdDefault())
        {
            _material.Shader = shader;
            var light = LightDirection;
            RL.Raylib.SetShaderValue(shader, RL.Raylib.GetShaderLocation(shader, "lightDirection"), light, RL.ShaderUniformDataType.Vec3);
        }
        else
        {
            Log.Error("3D: the lighting shader could not be made; meshes are drawn unlit");
        }
        var instanced = RL.Raylib.LoadShaderFromMemory(InstancedVertexShader, InstancedFragmentShader);
        if (RL.Raylib.IsShaderValid(instanced) && instanced.Id != RL.Rlgl.GetShaderIdDefault() && _material.Shader.Id == shader.Id)
        {
            _instanced = instanced;
            RL.Raylib.SetShaderValue(instanced, RL.Raylib.GetShaderLocation(instanced, "lightDirection"), LightDirection, RL.ShaderUniformDataType.Vec3);
        }
        else
        {
            if (RL.Raylib.IsShaderValid(instanced) && instanced.Id != RL.Rlgl.GetShaderIdDefault()) RL.Raylib.UnloadShader(instanced);
            Log.Warning("3D: the instancing shader could not be made; each mesh is drawn on its own");
        }
    }

    /// <summary>Meshes drawn in the last camera pass, for tests.</summary>
    public int LastMeshCount { get; private set; }

    /// <summary>Triangles of the meshes the last frame drew (those outside the cameras' views left out).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>
    /// Collects what one frame draws into <paramref name="into"/>: the cameras with a target texture first, then
    /// the screen cameras in order, then the overlay canvases. Nothing is drawn yet.
    /// </summary>
    public static void Collect(FrameRecord into)
    {
        into.Clear();
        into.ScreenW = Screen.Width;
        into.ScreenH = Screen.Height;
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.TargetTexture is not null) CollectPass(camera, into);
        }
        foreach (var camera in Camera.ScreenCameras()) CollectPass(camera, into);
        UIRenderList.CollectOverlays(into.Overlays);
        FrameRecord.NoteVersions(into.Overlays, into.OverlayVersions);
    }

    /// <summary>Draws a collected frame: each pass into its target or onto the screen, then the overlays.</summary>
    public void Draw(FrameRecord frame)
    {
        if (_disposed) return;
        LastTriangles = 0;
        LastDrawCalls = 0;
        foreach (var pass in frame.Passes)
        {
            if (pass.Target is { } texture)
            {
                RL.Raylib.BeginTextureMode(TargetOf(texture));
                try
                {
                    DrawPass(pass);
                }
                finally
                {
                    RL.Raylib.EndTextureMode();
                }
            }
            else
            {
                DrawPass(pass);
            }
        }
        _backdrop.Draw(frame, _fonts());
    }

    /// <summary>The overlays' kept back layers.</summary>
    internal Backdrop Backdrop => _backdrop;

    public void Render(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (_disposed) return;
        LastDrawCalls = 0;
        _single.Clear();
        CollectPass(camera, _single);
        var pass = _single.Passes[0];
        if (pass.Target is null)
        {
            DrawPass(pass);
            return;
        }
        RL.Raylib.BeginTextureMode(TargetOf(pass.Target));
        try
        {
            DrawPass(pass);
        }
        finally
        {
            RL.Raylib.EndTextureMode();
        }
    }

    public byte[] ReadPixels(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_disposed || texture.BackendHandle is not TargetHandle { Released: false } h || h.Session != _session)
        {
            return new byte[texture.Width * texture.Height * 4];
        }
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromTexture(h.Target.Texture);
        try
        {
            RL.Raylib.ImageFormat(&image, RL.PixelFormat.UncompressedR8G8B8A8);
            RL.Raylib.ImageFlipVertical(&image); // GL rows start at the bottom
            return new ReadOnlySpan<byte>(image.Data, texture.Width * texture.Height * 4).ToArray();
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
        }
    }

    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.BackendHandle is TargetHandle h && h.Session == _session && !h.Released)
        {
            h.Released = true;
            _targets.Remove(h);
            if (!_disposed) RL.Raylib.UnloadRenderTexture(h.Target);
        }
        texture.BackendHandle = null;
    }

    private RL.RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (texture.BackendHandle is TargetHandle { Released: false } h && h.Session == _session) return h.Target;
        var made = new TargetHandle(_session, RL.Raylib.LoadRenderTexture(texture.Width, texture.Height));
        _targets.Add(made);
        texture.BackendHandle = made;
        return made.Target;
    }

    /// <summary>What the camera draws: where, how it clears, its meshes and its canvases' commands.</summary>
    private static void CollectPass(Camera camera, FrameRecord into)
    {
        var pass = into.AddPass();
        pass.Camera = camera;
        pass.Target = camera.TargetTexture;
        (pass.TargetW, pass.TargetH) = camera.TargetSize;
        var r = camera.PixelRect;
        pass.X = (int)MathF.Round(r.x);
        pass.Y = (int)MathF.Round(r.y);
        pass.W = (int)MathF.Round(r.width);
        pass.H = (int)MathF.Round(r.height);
        pass.ClearFlags = camera.ClearFlags;
        pass.Background = camera.BackgroundColor;
        if (pass.W <= 0 || pass.H <= 0) return;
        SceneRenderList.Collect(camera, pass.Meshes);
        if (pass.Meshes.Count > 0)
        {
            pass.Projection = camera.ProjectionMatrix;
            pass.View = camera.WorldToCameraMatrix;
            foreach (var draw in pass.Meshes) pass.MeshColors.Add(draw.Material?.Color ?? Color.white);
        }
        UIRenderList.CollectFor(camera, pass.Commands);
        FrameRecord.NoteVersions(pass.Commands, pass.Versions);
    }

    /// <summary>The pass's clear, meshes and canvases onto the picture bound now (the screen or its target).</summary>
    private void DrawPass(FrameRecord.Pass pass)
    {
        int x = pass.X, y = pass.Y, w = pass.W, h = pass.H, width = pass.TargetW, height = pass.TargetH;
        if (w <= 0 || h <= 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (!pass.Hidden && !pass.NoDepthClear) Clear(pass.ClearFlags, pass.Background, x, y, w, h);

        LastMeshCount = pass.Meshes.Count;
        if (pass.Meshes.Count > 0 && !pass.Hidden)
        {
            var projection = RL.Rlgl.GetMatrixProjection();
            var modelView = RL.Rlgl.GetMatrixModelview();
            RL.Rlgl.Viewport(x, y, w, h);
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
            RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableBackfaceCulling();
            var maps = _material.Maps;
            var viewProjection = pass.View * pass.Projection;
            var frustum = Frustum(viewProjection);
            // screen pixels a unit of the camera's depth spans, across and up
            var perUnit = MathF.Max(MathF.Abs(pass.Projection.M11) * w, MathF.Abs(pass.Projection.M22) * h) / 2;
            var batched = Batched && _instanced.Id != 0;
            if (batched) _batch.Begin(pass.Meshes.Count, Matrix4x4.Transpose(pass.View), Matrix4x4.Transpose(pass.Projection), viewProjection, w, h);
            for (var i = 0; i < pass.Meshes.Count; i++)
            {
                var colour = pass.MeshColors[i];
                if (colour.a <= 0) continue;
                var mesh = SpareCovered ? pass.Meshes[i].Mesh : Mesh.WholeOf(pass.Meshes[i].Mesh);
                if (Outside(frustum, mesh, pass.Meshes[i].World, out var at, out var radius)) continue;
                if (UIRenderer.Spare) mesh = Fitting(mesh, at, radius, viewProjection, perUnit);
                LastTriangles += mesh.Triangles.Length / 3;
                if (batched)
                {
                    var (centre, r) = BoundsOf(mesh);
                    _batch.Add(mesh, Upload(mesh), pass.Meshes[i].World, UIRenderer.ToRaylib(colour), centre, r);
                    continue;
                }
                maps[(int)RL.MaterialMapIndex.Albedo].Color = UIRenderer.ToRaylib(colour);
                LastDrawCalls++;
                RL.Raylib.DrawMesh(Upload(mesh), _material, Matrix4x4.Transpose(pass.Meshes[i].World));
            }
            if (batched) DrawBatch();
            RL.Rlgl.DisableDepthTest();
            RL.Rlgl.SetMatrixProjection(projection);
            RL.Rlgl.SetMatrixModelView(modelView);
            RL.Rlgl.Viewport(0, 0, width, height);
        }

        if (pass.Commands.Count > 0) _ui.Draw(pass.Commands, pass.Skip, _fonts(), width, height);
    }

    /// <summary>
    /// Off: each mesh is drawn on its own (<see cref="RL.Raylib.DrawMesh"/>), as before runs of one mesh were drawn as
    /// instances of one draw; for comparing the two, which look the same.
    /// </summary>
    internal static bool Batched { get; set; } = true;

    /// <summary>Draws in the last frame's passes, one per run of a mesh, for tests.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>
    /// The collected pass drawn run by run: the instances laid out in the order drawn into the one GL buffer, then one
    /// instanced draw a run, its instance attributes pointed at the run's part of the buffer.
    /// </summary>
    private void DrawBatch()
    {
        var b = _batch;
        var count = b.Order(out var data);
        if (count == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (count > _instanceCapacity)
        {
            if (_instanceBuffer != 0) RL.Rlgl.UnloadVertexBuffer(_instanceBuffer);
            _instanceCapacity = Math.Max(count, Math.Max(64, _instanceCapacity * 2));
            _instanceBuffer = RL.Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceFloats * sizeof(float), true);
        }
        fixed (float* p = data) RL.Rlgl.UpdateVertexBuffer(_instanceBuffer, p, count * InstanceFloats * sizeof(float), 0);
        RL.Rlgl.EnableShader(_instanced.Id);
        const int stride = InstanceFloats * sizeof(float);
        var first = 0;
        foreach (var (mesh, instances) in b.Runs)
        {
            RL.Rlgl.EnableVertexArray(mesh.VaoId);
            RL.Rlgl.EnableVertexBuffer(_instanceBuffer);
            for (uint k = 0; k < 8; k++)
            {
                RL.Rlgl.EnableVertexAttribute(InstanceLocation + k);
                RL.Rlgl.SetVertexAttribute(InstanceLocation + k, 4, GlFloat, false, stride, first * stride + (int)k * 4 * sizeof(float));
                RL.Rlgl.SetVertexAttributeDivisor(InstanceLocation + k, 1);
            }
            RL.Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, instances);
            for (uint k = 0; k < 8; k++) RL.Rlgl.DisableVertexAttribute(InstanceLocation + k);
            first += instances;
            LastDrawCalls++;
        }
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableShader();
    }

    /// <summary>
    /// Off: every cylinder is drawn with its top face whole (<see cref="Mesh.WholeOf"/>), as before the covered middles
    /// of wide discs were left open; for comparing the two, which look the same.
    /// </summary>
    internal static bool SpareCovered { get; set; } = true;

    private static void Clear(CameraClearFlags flags, Color background, int x, int y, int w, int h)
    {
        if (flags == CameraClearFlags.Nothing) return;
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            GlClear(DepthBufferBit);
        }
        else
        {
            var c = UIRenderer.ToRaylib(background);
            RL.Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            RL.Rlgl.ClearScreenBuffers();
        }
        RL.Rlgl.DisableScissorTest();
    }

    /// <summary>The six planes (x, y, z, w: inside where x·p + w ≥ 0) of what a view and projection see, for row vectors.</summary>
    private static FrustumPlanes Frustum(Matrix4x4 m)
    {
        var planes = new FrustumPlanes();
        Vector4 c0 = new(m.M11, m.M21, m.M31, m.M41), c1 = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 c2 = new(m.M13, m.M23, m.M33, m.M43), c3 = new(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (var i = 0; i < 6; i++)
        {
            var n = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            planes[i] = n > 0 ? planes[i] / n : Vector4.Zero;
        }
        return planes;
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct FrustumPlanes
    {
        private Vector4 _plane;
    }

    /// <summary>Most a coarser mesh's outline may stray from the shape's on the screen, in pixels.</summary>
    private const float OutlinePixels = 0.25f;

    /// <summary>
    /// The coarsest mesh of a generated shape whose outline, at the size the shape has on the screen (its bounding
    /// sphere at <paramref name="at"/> with <paramref name="radius"/>), strays from the true shape by less than
    /// <see cref="OutlinePixels"/>: the software rasteriser's time goes with the triangles, and a small shape drawn
    /// with fewer looks the same. Other meshes, and shapes near or behind the camera, are drawn as they are.
    /// </summary>
    private static Mesh Fitting(Mesh mesh, Vector3 at, float radius, Matrix4x4 viewProjection, float perUnit)
    {
        var coarser = Mesh.CoarserOf(mesh);
        if (coarser.Count == 0) return mesh;
        var depth = at.X * viewProjection.M14 + at.Y * viewProjection.M24 + at.Z * viewProjection.M34 + viewProjection.M44;
        if (!(depth > 1e-3f)) return mesh;
        var pixels = radius * perUnit / depth;
        var best = mesh;
        for (var i = 0; i < coarser.Count; i++)
        {
            if (coarser[i].OutlineError * pixels <= OutlinePixels) best = coarser[i]; // indexed: no enumerator to allocate
        }
        return best;
    }

    /// <summary>True when the mesh's bounding sphere, placed by <paramref name="world"/>, lies wholly outside a plane: nothing of it would show.</summary>
    private bool Outside(in FrustumPlanes planes, Mesh mesh, Matrix4x4 world, out Vector3 at, out float r)
    {
        var (centre, radius) = BoundsOf(mesh);
        at = Vector3.Transform(centre, world);
        r = MeshBatch.Reach(radius, world);
        if (!float.IsFinite(r) || !float.IsFinite(at.X + at.Y + at.Z)) return false;
        for (var i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * at.X + p.Y * at.Y + p.Z * at.Z + p.W < -r) return true;
        }
        return false;
    }

    private (Vector3 Centre, float Radius) BoundsOf(Mesh mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b)) return b;
        var v = mesh.Vertices;
        if (v.Length == 0) return _bounds[mesh] = (Vector3.Zero, 0);
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) / 2;
        var radius = 0f;
        foreach (var p in v) radius = MathF.Max(radius, Vector3.Distance(p, centre));
        return _bounds[mesh] = (centre, radius);
    }

    private RL.Mesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var uploaded)) return uploaded;
        if (mesh.Vertices.Length > ushort.MaxValue) throw new InvalidOperationException($"{mesh.Name} has more vertices than a mesh can index ({mesh.Vertices.Length})");
        var m = new RL.Mesh(mesh.Vertices.Length, mesh.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        var indices = m.IndicesAs<ushort>();
        for (var i = 0; i < mesh.Triangles.Length; i++) indices[i] = (ushort)mesh.Triangles[i];
        RL.Raylib.UploadMesh(ref m, false);
        _meshes[mesh] = m;
        return m;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _backdrop.Dispose();
        if (!RL.Raylib.IsWindowReady()) return;
        foreach (var m in _meshes.Values) RL.Raylib.UnloadMesh(m);
        _meshes.Clear();
        foreach (var t in _targets)
        {
            t.Released = true;
            RL.Raylib.UnloadRenderTexture(t.Target);
        }
        _targets.Clear();
        if (_instanceBuffer != 0) RL.Rlgl.UnloadVertexBuffer(_instanceBuffer);
        if (_instanced.Id != 0) RL.Raylib.UnloadShader(_instanced);
        RL.Raylib.UnloadMaterial(_material);
    }
}
