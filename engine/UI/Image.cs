/*
 * Turns a sprite or plain colour into mesh quads and triangles, and reports the sprite's size to
 * the layout system. Property setters store a value and mark the graphic dirty; OnPopulateMesh
 * later reads the fields and picks one of three paths. A bordered sliced sprite becomes up to nine
 * quads, a filled image becomes a cut quad or a radial fan, and the rest is a single quad. Radial
 * fills run from RadialSetup, which gives centre and angles, to RadialFan, which finds its end
 * points with RayToEdge. Rectangles are in the local space of the rect transform, with y pointing
 * up.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Shows a sprite (or solid colour without one): stretched over the rectangle, nine-sliced by the
/// sprite's border, or filled to a fraction horizontally, vertically or radially.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum ImageType
    {
        Simple = 0,
        Sliced = 1,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal { Left = 0, Right = 1 }

    public enum OriginVertical { Bottom = 0, Top = 1 }

    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private Sprite? _sprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetAllDirty(); }
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { _preserveAspect = value; SetVerticesDirty(); }
    }

    /// <summary>Sliced images draw their centre part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { _fillCenter = value; SetVerticesDirty(); }
    }

    public FillMethod Method
    {
        get => _fillMethod;
        // The origin goes back to 0 because its number changes meaning with the method: 1 is Right
        // for Horizontal, Top for Vertical and TopLeft for Radial90. Set the method first and the
        // origin after it, or the origin is lost.
        set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); }
    }

    /// <summary>The edge or corner the fill starts from, as the origin enumeration of <see cref="Method"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { _fillOrigin = value; SetVerticesDirty(); }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so setting 1.5 on a full image counts as no
            // change and rebuilds nothing.
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _fillAmount) return;
            _fillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { _fillClockwise = value; SetVerticesDirty(); }
    }

    public override Texture2D? MainTexture => _sprite?.Texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Without a canvas the reference is 100. A sprite of 200 pixels per unit then gives 2,
            // so 64 sprite pixels cover 32 canvas units.
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return _sprite is null ? 1f : _sprite.PixelsPerUnit / reference;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (anchors collapse to their minimum).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        var ppu = PixelsPerUnit;
        // With both anchors at one point the size delta is the whole size, not an amount added to
        // the span between the anchors.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.width / ppu, _sprite.Rect.height / ppu);
        SetAllDirty();
    }

    // ---- layout ------------------------------------------------------------------------------

    public virtual float MinWidth => 0;
    /// <summary>The sprite's size; for a sliced image the size of its borders.</summary>
    public virtual float PreferredWidth => _sprite is null ? 0 : (_type == ImageType.Sliced ? _sprite.Border.X + _sprite.Border.Z : _sprite.Rect.width) / PixelsPerUnit;
    /// <summary>
    /// A value below 0 leaves the flexible size to the other layout elements of the object.
    /// </summary>
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => _sprite is null ? 0 : (_type == ImageType.Sliced ? _sprite.Border.Y + _sprite.Border.W : _sprite.Rect.height) / PixelsPerUnit;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
    /// <summary>
    /// Nothing is prepared here, since the preferred sizes are worked out from the sprite each time
    /// they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    // ---- mesh --------------------------------------------------------------------------------

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        var rect = RectTransform.Rect;
        var uv = _sprite?.OuterUv ?? new Vector4(0, 0, 1, 1);
        switch (_type)
        {
            // A sliced image with no sprite or no border falls through to the single quad, where
            // PreserveAspect applies. The nine-slice path takes the full rectangle and ignores it.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero:
                Sliced(mesh, rect);
                break;
            case ImageType.Filled:
                Filled(mesh, DrawRect(rect), uv);
                break;
            default:
                mesh.AddRect(DrawRect(rect), uv, Color);
                break;
        }
    }

    /// <summary>The rectangle drawn: the whole rectangle, or the largest of the sprite's aspect about the pivot.</summary>
    private Rect DrawRect(Rect rect)
    {
        // These checks keep both ratios below free of a division by zero.
        if (!_preserveAspect || _sprite is null || _sprite.Rect.width <= 0 || _sprite.Rect.height <= 0 || rect.height <= 0) return rect;
        var pivot = RectTransform.Pivot;
        var spriteRatio = _sprite.Rect.width / _sprite.Rect.height;
        var rectRatio = rect.width / rect.height;
        if (spriteRatio > rectRatio)
        {
            // The height that is cut off is shared out by the pivot. A 100 x 50 sprite in a 200 x
            // 200 rectangle gets height 100; with pivot Y 0.5 the bottom edge rises by 50, with
            // pivot Y 0 it stays.
            var old = rect.height;
            rect.height = rect.width / spriteRatio;
            rect.y += (old - rect.height) * pivot.Y;
        }
        else
        {
            var old = rect.width;
            rect.width = rect.height * spriteRatio;
            rect.x += (old - rect.width) * pivot.X;
        }
        return rect;
    }

    private void Sliced(UIMesh mesh, Rect rect)
    {
        var s = _sprite!;
        var ppu = PixelsPerUnit;
        float tw = Math.Max(1, s.Texture.Width), th = Math.Max(1, s.Texture.Height);
        var b = s.Border; // left, bottom, right, top in pixels
        var outer = s.OuterUv;
        // Texture coordinates of the borders' inner edges, taken from unscaled sprite pixels. With
        // the sprite starting at x 0, a left border of 16 in a texture 128 wide gives 0.125.
        var inner = new Vector4((s.Rect.xMin + b.X) / tw, (s.Rect.yMin + b.Y) / th, (s.Rect.xMax - b.Z) / tw, (s.Rect.yMax - b.W) / th);
        // From here the border is in canvas units, and shrinking it leaves the texture coordinates
        // alone, so a narrow image squeezes its corners instead of cropping them.
        var border = b / ppu;
        // borders wider than the rectangle shrink in proportion
        if (border.X + border.Z > rect.width && border.X + border.Z > 0)
        {
            // Borders of 30 and 10 in a width of 20 give 0.5, so they become 15 and 5 and meet
            // with no middle column.
            var f = rect.width / (border.X + border.Z);
            border.X *= f;
            border.Z *= f;
        }
        if (border.Y + border.W > rect.height && border.Y + border.W > 0)
        {
            var f = rect.height / (border.Y + border.W);
            border.Y *= f;
            border.W *= f;
        }
        // Four cut positions per axis, with matching texture coordinates in us and vs. Cell (ix,
        // iy) lies between entries ix and ix + 1, iy and iy + 1, which makes (1, 1) the centre.
        float[] xs = [rect.xMin, rect.xMin + border.X, rect.xMax - border.Z, rect.xMax];
        float[] ys = [rect.yMin, rect.yMin + border.Y, rect.yMax - border.W, rect.yMax];
        float[] us = [outer.X, inner.X, inner.Z, outer.Z];
        float[] vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var ix = 0; ix < 3; ix++)
        {
            for (var iy = 0; iy < 3; iy++)
            {
                if (!_fillCenter && ix == 1 && iy == 1) continue;
                // A side without a border, or a middle closed by shrinking, has no extent and adds
                // no quad.
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                mesh.AddRect(Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), Color);
            }
        }
    }

    private void Filled(UIMesh mesh, Rect rect, Vector4 uv)
    {
        if (_fillAmount <= 0) return;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.width * _fillAmount;
                // The texture span is cut by the same fraction as the width, so the sprite is
                // uncovered and not squashed. At 0.25 from the right, a width of 200 draws its
                // last 50 units with the last quarter of the texture span.
                var du = (uv.Z - uv.X) * _fillAmount;
                if (_fillOrigin == (int)OriginHorizontal.Right)
                    mesh.AddRect(Rect.MinMaxRect(rect.xMax - w, rect.yMin, rect.xMax, rect.yMax), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), Color);
                else
                    mesh.AddRect(Rect.MinMaxRect(rect.xMin, rect.yMin, rect.xMin + w, rect.yMax), new Vector4(uv.X, uv.Y, uv.X + du, uv.W), Color);
                return;
            }
            case FillMethod.Vertical:
            {
                var h = rect.height * _fillAmount;
                var dv = (uv.W - uv.Y) * _fillAmount;
                if (_fillOrigin == (int)OriginVertical.Top)
                    mesh.AddRect(Rect.MinMaxRect(rect.xMin, rect.yMax - h, rect.xMax, rect.yMax), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), Color);
                else
                    mesh.AddRect(Rect.MinMaxRect(rect.xMin, rect.yMin, rect.xMax, rect.yMin + h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), Color);
                return;
            }
        }
        // A full radial fill covers the whole rectangle, so one quad does the work of the fan.
        if (_fillAmount >= 1)
        {
            mesh.AddRect(rect, uv, Color);
            return;
        }
        var (centre, start, sweep) = RadialSetup(rect);
        sweep *= _fillAmount;
        // Angles grow counter-clockwise, so a clockwise fill is a negative sweep. Radial360 from
        // the bottom at 0.25 starts at -90 and sweeps -90, ending at -180, the left side.
        if (_fillClockwise) sweep = -sweep;
        RadialFan(mesh, rect, uv, centre, start, sweep);
    }

    /// <summary>The fan centre, the start direction in degrees (counter-clockwise from +x) and the full sweep.</summary>
    private (Vector2 Centre, float Start, float Sweep) RadialSetup(Rect r)
    {
        // The mask keeps the index within the four-entry tables below, whatever origin was set; 4
        // becomes 0.
        var o = _fillOrigin & 3;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                Vector2[] corners = [new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin)];
                // The direction from each corner into the rectangle, in Origin90 order. The
                // quarter turn begins 45 degrees to one side of it: from the bottom left,
                // clockwise runs from 90 to 0 and counter-clockwise from 0 to 90.
                float[] diagonal = [45, -45, -135, 135];
                var start = _fillClockwise ? diagonal[o] + 45 : diagonal[o] - 45;
                return (corners[o], start, 90);
            }
            case FillMethod.Radial180:
            {
                Vector2[] edges = [new(r.center.X, r.yMin), new(r.xMin, r.center.Y), new(r.center.X, r.yMax), new(r.xMax, r.center.Y)];
                // The direction from each edge's middle into the rectangle, in Origin180 order.
                // The half turn starts 90 degrees off it, so from the bottom a clockwise fill runs
                // from 180 to 0.
                float[] inward = [90, 0, -90, 180];
                var start = _fillClockwise ? inward[o] + 90 : inward[o] - 90;
                return (edges[o], start, 180);
            }
            default:
            {
                // In Origin360 order, where 1 is Right and 3 is Left, the reverse of Origin180. A
                // full turn needs no offset for its direction.
                float[] directions = [-90, 0, 90, 180];
                return (r.center, directions[o], 360);
            }
        }
    }

    /// <summary>Triangles from the centre to the rectangle's outline between two directions.</summary>
    private void RadialFan(UIMesh mesh, Rect rect, Vector4 uv, Vector2 centre, float startDeg, float sweepDeg)
    {
        const float Deg = MathF.PI / 180f;
        // Each outline point carries t, the degrees swept from the start to reach it, so sorting
        // by t puts the points in drawing order for either direction.
        var outline = new List<(float t, Vector2 p)> { (0, RayToEdge(rect, centre, startDeg * Deg)) };
        Vector2[] corners = [new(rect.xMin, rect.yMin), new(rect.xMin, rect.yMax), new(rect.xMax, rect.yMax), new(rect.xMax, rect.yMin)];
        var total = MathF.Abs(sweepDeg);
        foreach (var c in corners)
        {
            var d = c - centre;
            // In a Radial90 fill the centre is itself a corner and has no direction from itself.
            if (d.LengthSquared() < 1e-8f) continue;
            var angle = MathF.Atan2(d.Y, d.X) / Deg;
            // Degrees from the start in the sweep's direction. The remainder can be negative, so
            // 360 is added: a corner at 45 with a counter-clockwise start at 90 gives -45, then
            // 315.
            var rel = (sweepDeg >= 0 ? angle - startDeg : startDeg - angle) % 360f;
            if (rel < 0) rel += 360f;
            // Corners at either end of the sweep are dropped, as the end rays already supply those
            // points. In a square filled clockwise from the bottom left, 0.75 sweeps 67.5 degrees
            // and keeps the top right corner at 45, giving two triangles.
            if (rel > 1e-3f && rel < total - 1e-3f) outline.Add((rel, c));
        }
        outline.Sort((a, b) => a.t.CompareTo(b.t));
        // Added after the sort, because each corner kept lies short of the total.
        outline.Add((total, RayToEdge(rect, centre, (startDeg + sweepDeg) * Deg)));
        // Indices are relative to the vertices already in the mesh. The centre is at first and
        // outline point i at first + 1 + i.
        var first = mesh.CurrentVertCount;
        mesh.AddVert(Vertex(centre));
        foreach (var (_, p) in outline) mesh.AddVert(Vertex(p));
        for (var i = 1; i < outline.Count; i++)
        {
            // keep the corners in counter-clockwise order
            if (sweepDeg >= 0) mesh.AddTriangle(first, first + i, first + i + 1);
            else mesh.AddTriangle(first, first + i + 1, first + i);
        }

        UIVertex Vertex(Vector2 p)
        {
            // Texture coordinates follow the position in the whole rectangle, so the fan shows the
            // sprite in place; a side of zero length gives 0.
            var u = rect.width > 0 ? (p.X - rect.xMin) / rect.width : 0;
            var v = rect.height > 0 ? (p.Y - rect.yMin) / rect.height : 0;
            return new UIVertex(new Vector3(p, 0), Color, new Vector2(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * v));
        }
    }

    /// <summary>Where a ray from a point inside or on the rectangle leaves it.</summary>
    private static Vector2 RayToEdge(Rect r, Vector2 from, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // The cosine of 90 degrees is not exactly 0 in floats. From a point on the left edge, a
        // tiny negative x would hit that edge at distance 0 and the ray would end where it began.
        if (MathF.Abs(dir.X) < 1e-6f) dir.X = 0;
        if (MathF.Abs(dir.Y) < 1e-6f) dir.Y = 0;
        var t = float.PositiveInfinity;
        // The nearest edge ahead wins. From the centre of a 100 x 50 rectangle at 45 degrees, the
        // side is about 70.7 away and the top 35.4, so the ray ends on the top, 25 right of the
        // centre.
        if (dir.X > 0) t = MathF.Min(t, (r.xMax - from.X) / dir.X);
        else if (dir.X < 0) t = MathF.Min(t, (r.xMin - from.X) / dir.X);
        if (dir.Y > 0) t = MathF.Min(t, (r.yMax - from.Y) / dir.Y);
        else if (dir.Y < 0) t = MathF.Min(t, (r.yMin - from.Y) / dir.Y);
        if (float.IsInfinity(t) || t < 0) t = 0;
        return from + dir * t;
    }
}
