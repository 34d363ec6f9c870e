using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Something drawn in a canvas: it fills a mesh in its rectangle's local space, has a colour, and can
/// be the target of pointer raycasts. The renderer colour (tint) is what transitions and fades change;
/// the drawn colour is the mesh colour times the tint times the canvas groups' alpha.
/// </summary>
public abstract class Graphic : Component
{
    internal override bool DrawsOrPlaces => true;

    private Color _color = Color.white;
    [NonCloned] private Color _rendererColor = Color.white;
    [NonCloned] private readonly UIMesh _mesh = new();
    [NonCloned] private bool _verticesDirty = true;
    [NonCloned] private Rect _meshRect;
    [NonCloned] internal Color FadeFrom;
    [NonCloned] internal Color FadeTo;
    [NonCloned] internal float FadeDuration;
    [NonCloned] internal float FadeElapsed;
    [NonCloned] internal bool FadeUnscaled;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Object?.MarkDrawChanged();
            OnColorChanged();
        }
    }

    /// <summary>A change of <see cref="Color"/>; the mesh carries the colour, so it is rebuilt.</summary>
    protected virtual void OnColorChanged() => SetVerticesDirty();

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get;
        set => SetDrawn(ref field, value);
    } = true;

    /// <summary>The tint applied on top of <see cref="Color"/> (transitions, fades, toggle marks).</summary>
    public Color RendererColor
    {
        get => _rendererColor;
        set => SetDrawn(ref _rendererColor, value);
    }

    public RectTransform RectTransform => RectTransform.Of(Object);

    /// <summary>The nearest enabled canvas above or on this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = Object; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is { Enabled: true }) return c;
            }
            return null;
        }
    }

    /// <summary>The texture drawn; none draws solid colour.</summary>
    public virtual Texture2D? MainTexture => null;

    internal override bool WantsFrameCalls => GetType().Assembly != typeof(Graphic).Assembly;

    protected internal override void Awake() => RectTransform.Of(Object);

    protected internal override void OnEnable()
    {
        SetAllDirty();
    }

    protected internal override void OnDisable() => SetLayoutDirty();

    /// <summary>The mesh is rebuilt before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        Object?.MarkDrawChanged();
    }

    /// <summary>The layouts are rebuilt before the next draw or raycast.</summary>
    public virtual void SetLayoutDirty()
    {
        if (Object is null) UIRegistry.Current.MarkLayoutDirty();
        else UIRegistry.Current.MarkLayoutDirty(Object);
    }

    public void SetAllDirty()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <summary>Fills <paramref name="mesh"/> (already cleared) in local space; the default is one quad over the rectangle.</summary>
    protected virtual void OnPopulateMesh(UIMesh mesh) => mesh.AddRect(RectTransform.Rect, new Vector4(0, 0, 1, 1), _color);

    /// <summary>Extra hit test after the rectangle test: false lets the pointer through at that point.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once when 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target.a = _rendererColor.a;
        StartFade(target, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = _rendererColor;
        target.a = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    private void StartFade(Color target, float duration, bool unscaled)
    {
        var fading = UIRegistry.Current.Fading;
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            RendererColor = target;
            fading.Remove(this);
            return;
        }
        FadeFrom = _rendererColor;
        FadeTo = target;
        FadeDuration = duration;
        FadeElapsed = 0;
        FadeUnscaled = unscaled;
        if (!fading.Contains(this)) fading.Add(this);
    }

    /// <summary>Advances a running fade; false when it is over.</summary>
    internal bool StepFade(float scaledDelta, float unscaledDelta)
    {
        if (IsDestroyed) return false;
        FadeElapsed += FadeUnscaled ? unscaledDelta : scaledDelta;
        var t = Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
        RendererColor = Color.Lerp(FadeFrom, FadeTo, t);
        return t < 1f;
    }

    /// <summary>The current mesh, rebuilt when it is dirty or the rectangle changed.</summary>
    public UIMesh GetMesh() => GetMesh(RectTransform.Rect);

    /// <summary>The mesh for <paramref name="rect"/>, the rectangle the caller knows to be current.</summary>
    private UIMesh GetMesh(Rect rect)
    {
        if (_verticesDirty || rect != _meshRect)
        {
            _verticesDirty = false;
            _meshRect = rect;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Whether the screen point hits this graphic drawn with <paramref name="world"/>, just after a tree walk placed it.</summary>
    internal bool Hits(Vector2 screenPoint, in Matrix4x4 world)
    {
        var rect = RectTransform.PlacedRect;
        // the rectangle's screen bounds hold every point that can hit it: a cheap test before the inversion
        var bounds = RectTransformUtility.ScreenBounds(rect, world);
        const float Slack = 0.01f;
        if (screenPoint.X < bounds.xMin - Slack || screenPoint.X > bounds.xMax + Slack ||
            screenPoint.Y < bounds.yMin - Slack || screenPoint.Y > bounds.yMax + Slack) return false;
        if (!RectTransformUtility.ScreenToLocal(world, screenPoint, out var local)) return false;
        if (!rect.Contains(local)) return false;
        return IsRaycastLocationValid(screenPoint);
    }

    /// <summary>Appends the draw commands of this graphic.</summary>
    internal virtual void Emit(List<DrawCommand> into, in Matrix4x4 world, float alpha, Rect clip)
    {
        // the tree walk placed the rectangle on its way down
        var mesh = GetMesh(RectTransform.PlacedRect);
        if (mesh.CurrentIndexCount == 0) return;
        var tint = _rendererColor;
        tint.a *= alpha;
        if (tint.a <= 0) return;
        var state = new EmitState(into, world, tint, MainTexture, clip, mesh.Vertices);
        mesh.ForEachQuad(ref state, static (ref EmitState s, int a, int b, int c, int d) => s.Add(a, b, c, d));
    }

    private readonly struct EmitState(List<DrawCommand> into, Matrix4x4 world, Color tint, Texture2D? texture, Rect clip, IReadOnlyList<UIVertex> vertices)
    {
        public void Add(int a, int b, int c, int d)
        {
            var va = vertices[a];
            var vb = vertices[b];
            var vc = vertices[c];
            var vd = vertices[d];
            var cmd = new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = texture,
                C0 = ToScreen(va.Position),
                C1 = ToScreen(vb.Position),
                C2 = ToScreen(vc.Position),
                C3 = ToScreen(vd.Position),
                Uv0 = va.Uv,
                Uv1 = vb.Uv,
                Uv2 = vc.Uv,
                Uv3 = vd.Uv,
                Color = va.Color * tint,
                Clip = clip,
            };
            if (va.Color != vb.Color || va.Color != vc.Color || va.Color != vd.Color)
            {
                // a mesh with colours per vertex (a gradient, a fan from a centre) blends them across the quad
                cmd.HasCornerColors = true;
                cmd.Color0 = cmd.Color;
                cmd.Color1 = vb.Color * tint;
                cmd.Color2 = vc.Color * tint;
                cmd.Color3 = vd.Color * tint;
            }
            var min = Vector2.Min(Vector2.Min(va.Uv, vb.Uv), Vector2.Min(vc.Uv, vd.Uv));
            var max = Vector2.Max(Vector2.Max(va.Uv, vb.Uv), Vector2.Max(vc.Uv, vd.Uv));
            cmd.Uv = new Vector4(min.X, min.Y, max.X, max.Y);
            into.Add(cmd);
        }

        private Vector2 ToScreen(Vector3 p)
        {
            var w = Vector3.Transform(p, world);
            return new Vector2(w.X, w.Y);
        }
    }
}
