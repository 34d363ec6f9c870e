using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a camera does to its picture before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears to the background colour (there is no sky: the background stands for it).</summary>
    Skybox = 1,
    /// <summary>Clears to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor = 2,
    /// <summary>Keeps the picture, clears only depth: draws over the cameras before it.</summary>
    Depth = 3,
    /// <summary>Clears nothing.</summary>
    Nothing = 4,
}

/// <summary>Extra buffers a camera is asked to keep for effects; kept as a setting, nothing reads them here.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}

/// <summary>
/// Looks along its object's forward axis (+z; x right, y up) with a perspective of
/// <see cref="FieldOfView"/> degrees from bottom to top, and draws the mesh renderers on the layers of
/// its <see cref="CullingMask"/>, then the canvases drawn by it (<see cref="UI.RenderMode.ScreenSpaceCamera"/>).
/// Cameras that draw to the screen draw in order of <see cref="Depth"/> (then in the order they were
/// enabled), each into its <see cref="Rect"/> of the screen; a camera with a <see cref="TargetTexture"/>
/// draws into that instead. Screen points have their origin at the bottom-left with y up, in pixels.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical angle of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1e-2f, 179f);
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? value : 1000f;
    }

    /// <summary>Draw order among the cameras: lower first, so a higher one draws over it.</summary>
    public float Depth;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Bit n set: objects on layer n are drawn. All bits by default.</summary>
    public int CullingMask = -1;

    /// <summary>The part of the screen or target drawn into, from 0 to 1 (x, y from the bottom-left, width, height).</summary>
    public Rect Rect = new(0, 0, 1, 1);

    public DepthTextureMode DepthTextureMode;

    /// <summary>Draws into this texture instead of the screen.</summary>
    [NonSerialized]
    public RenderTexture? TargetTexture;

    /// <summary>The first enabled camera of an active object tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Registry.Enabled)
            {
                if (c.Object.Tag == MainCameraTag && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>
    /// The enabled cameras of active objects, in the order they were enabled. The array is shared and stays the same
    /// while the answer does, so asking every frame allocates nothing; it must not be changed.
    /// </summary>
    public static Camera[] AllCameras
    {
        get
        {
            var registry = Registry;
            var scratch = registry.Scratch;
            scratch.Clear();
            foreach (var c in registry.Enabled)
            {
                if (c.IsActiveAndEnabled) scratch.Add(c);
            }
            return Same(ref registry.All, scratch);
        }
    }

    public static int AllCamerasCount
    {
        get
        {
            var n = 0;
            foreach (var c in Registry.Enabled)
            {
                if (c.IsActiveAndEnabled) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// The cameras that draw to the screen this frame, in drawing order (depth, then enable order). The array is
    /// shared and stays the same while the answer does, so asking every frame allocates nothing; it must not be changed.
    /// </summary>
    public static Camera[] ScreenCameras()
    {
        var registry = Registry;
        var scratch = registry.Scratch;
        scratch.Clear();
        foreach (var c in registry.Enabled)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture is not null) continue;
            // a stable insertion: equal depths keep the order they were enabled in
            var at = scratch.Count;
            while (at > 0 && scratch[at - 1].Depth > c.Depth) at--;
            scratch.Insert(at, c);
        }
        return Same(ref registry.Screen, scratch);
    }

    /// <summary>The kept answer when it holds the same cameras in the same order, else a new one kept in its place.</summary>
    private static Camera[] Same(ref Camera[] kept, List<Camera> now)
    {
        if (kept.Length == now.Count)
        {
            var same = true;
            for (var i = 0; i < kept.Length && same; i++) same = ReferenceEquals(kept[i], now[i]);
            if (same) return kept;
        }
        kept = now.Count == 0 ? [] : now.ToArray();
        return kept;
    }

    /// <summary>Pixels of the whole picture this camera draws into: its target, else the screen.</summary>
    public (int Width, int Height) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    /// <summary>The camera's part of its target in pixels (origin bottom-left), clipped to the target.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            var x0 = Math.Clamp(Rect.xMin, 0f, 1f) * w;
            var y0 = Math.Clamp(Rect.yMin, 0f, 1f) * h;
            var x1 = Math.Clamp(Rect.xMax, 0f, 1f) * w;
            var y1 = Math.Clamp(Rect.yMax, 0f, 1f) * h;
            return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.width);

    public int PixelHeight => (int)MathF.Round(PixelRect.height);

    /// <summary>Width over height of the camera's picture (1 for an empty one).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.width > 0 && r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to camera space: the inverse of the object's position and rotation (its scale plays no part).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var placement = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(placement, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space for the camera's own aspect; see <see cref="Perspective"/>.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>
    /// A perspective for points in camera space (x right, y up, z ahead), for row vectors: clip x and y
    /// over w give −1 to 1 across the picture, clip z over w gives −1 at the near plane and 1 at the far
    /// one, and w is the distance ahead.
    /// </summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        if (!(far > near)) far = near + 1e-3f;
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>
    /// Where a world point shows: x and y in pixels of the target (origin bottom-left), z its distance
    /// ahead of the camera in world units (negative: behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    /// <summary>Where a world point shows in the camera's rectangle, 0 to 1 from the bottom-left; z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1e-6f;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, view.Z);
    }

    /// <summary>The world point at a screen pixel and a distance ahead of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var vx = r.width > 0 ? (screen.X - r.x) / r.width : 0.5f;
        var vy = r.height > 0 ? (screen.Y - r.y) / r.height : 0.5f;
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var view = new Vector3((vx * 2 - 1) * Aspect / f * screen.Z, (vy * 2 - 1) / f * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>Draws the camera's picture now, into its target or the screen (the window draws screen cameras each frame itself).</summary>
    public void Render() => RenderBackend.Current.Render(this);

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);

    internal override bool WantsFrameCalls => false;

    private static CameraRegistry Registry => World.Current.Service(static () => new CameraRegistry());

    private sealed class CameraRegistry
    {
        public readonly List<Camera> Enabled = [];
        public readonly List<Camera> Scratch = [];
        public Camera[] All = [];
        public Camera[] Screen = [];

        public void Add(Camera c)
        {
            if (!Enabled.Contains(c)) Enabled.Add(c);
        }

        public void Remove(Camera c) => Enabled.Remove(c);
    }
}
