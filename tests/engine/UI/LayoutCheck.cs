using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>
/// Looks over what the screen draws right now for the layout faults a player sees at once:
/// <list type="bullet">
/// <item>a text that a graphic drawn after it covers (glyph boxes against the later graphic's drawn boxes);</item>
/// <item>a text in nearly the colour of the one-colour box it stands on;</item>
/// <item>two controls whose areas overlap, so that one takes the other's touches;</item>
/// <item>a control whose middle a touch does not reach, because something drawn over it takes the touch;</item>
/// <item>an opened panel whose box something outside it draws over, or that does not take the touches on it.</item>
/// </list>
/// Screens are checked as they stand: build them, open what is to be checked, name the open panels with
/// <see cref="Opened"/> in the order they opened (each is expected above everything before it), and
/// <see cref="Run"/>. A panel's own parts, a label on its own button, a child drawn over its parent (a lit
/// copy of a text), a full-screen backdrop control under a box, parts clipped away by a mask, graphics
/// fainter than <see cref="Faint"/> and texts that an open panel hides below it (a graphic of the panel
/// covers the whole text) are never findings; an open panel that cuts through a text below it is. What
/// moves itself on top of the screen (the notice marquee) may cross an open panel's full-screen shade, not
/// its box; a panel without any graphic that takes touches (a toast, which any release closes) is not
/// asked to take them. An overlap a screen means is named with <see cref="Allow"/>: by object paths (a
/// path, or its end after a "/"), and it covers the objects' children too.
/// </summary>
public sealed class LayoutCheck
{
    /// <summary>Graphics drawn at less than this alpha cover nothing.</summary>
    public const float Faint = 0.1f;

    /// <summary>A control that covers this share of the screen is a backdrop (a touch outside the box closes it).</summary>
    private const float BackdropShare = 0.9f;

    /// <summary>Overlaps thinner than this, in screen pixels, are touching edges, not overlaps.</summary>
    private const float Slack = 1f;

    private readonly List<SceneObject> _opened = [];
    private readonly List<(string A, string B)> _allowed = [];

    /// <summary>Names a panel the screen has open; panels named later are expected above it.</summary>
    public LayoutCheck Opened(SceneObject? panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _opened.Add(panel);
        return this;
    }

    /// <summary>
    /// Marks an intended overlap: <paramref name="under"/> may be covered by (or share its area with)
    /// <paramref name="over"/>. Both are object paths or their ends; children count with them.
    /// </summary>
    public LayoutCheck Allow(string under, string over)
    {
        _allowed.Add((under, over));
        return this;
    }

    /// <summary>The findings, one line each; empty when the screen is sound.</summary>
    public IReadOnlyList<string> Run()
    {
        var commands = new List<DrawCommand>();
        var sources = new List<DrawnGraphic>();
        UIRenderList.CollectWithSources(commands, sources);
        var items = new List<Item>();
        foreach (var s in sources)
        {
            var boxes = new List<Rect>();
            var alpha = 0f;
            Color? solid = null;
            var cells = s.Graphic is Text text ? GlyphCells(text) : null;
            for (var i = s.First; i < s.First + s.Count; i++)
            {
                var c = commands[i];
                if (c.Kind is not (DrawKind.Quad or DrawKind.Glyph)) continue;
                var a = c.HasCornerColors ? MathF.Max(MathF.Max(c.Color0.a, c.Color1.a), MathF.Max(c.Color2.a, c.Color3.a)) : c.Color.a;
                if (a <= 0) continue;
                var drawn = Bounds(c.C0, c.C1, c.C2, c.C3);
                if (cells is not null && i - s.First < cells.Count) drawn = Union(drawn, cells[i - s.First]);
                var box = Rect.Intersect(drawn, c.Clip);
                if (box.width <= 0 || box.height <= 0) continue;
                boxes.Add(box);
                alpha = MathF.Max(alpha, a);
                // the colour of a text's glyphs (the face, drawn last over its outline and shadow copies), of an
                // untextured one-colour quad
                if (c.Kind == DrawKind.Glyph && s.Graphic is Text) solid = c.Color;
                else if (boxes.Count == 1 && c is { Texture: null, HasCornerColors: false }) solid = c.Color;
            }
            if (boxes.Count > 0) items.Add(new Item(s.Graphic, items.Count, boxes, alpha, LayerOf(s.Graphic.Object), solid));
        }

        var findings = new List<string>();
        CoveredTexts(items, findings);
        FaintTexts(items, findings);
        var controls = Controls(items);
        OverlappingControls(controls, findings);
        UnreachableControls(controls, findings);
        PanelsOnTop(items, findings);
        return findings.Distinct().ToList();
    }

    /// <summary>Runs the check and fails with every finding.</summary>
    public void AssertClean(string screen)
    {
        var findings = Run();
        Assert.True(findings.Count == 0, $"{screen}:\n  " + string.Join("\n  ", findings));
    }

    private sealed record Item(Graphic Graphic, int Order, List<Rect> Boxes, float Alpha, int Layer, Color? Solid)
    {
        public SceneObject Object => Graphic.Object;

        public Rect Union
        {
            get
            {
                var u = Boxes[0];
                foreach (var b in Boxes) u = Union(u, b);
                return u;
            }
        }
    }

    private sealed record Control(Selectable Selectable, Rect Area, int Layer)
    {
        public SceneObject Object => Selectable.Object;
    }

    private void CoveredTexts(List<Item> items, List<string> findings)
    {
        foreach (var t in items)
        {
            if (t.Graphic is not Text text) continue;
            // an open panel may hide a text below it (its shade or box over the whole text), not cut through it
            var union = t.Union;
            var hidden = items.Any(h => h.Layer > t.Layer && h.Alpha >= Faint && h.Boxes.Any(b => Contains(b, union)));
            foreach (var g in items)
            {
                if (g.Order <= t.Order || g.Alpha < Faint || g.Layer < t.Layer || (g.Layer > t.Layer && hidden)) continue;
                if (Below(g.Object, t.Object) || IsAllowed(t.Object, g.Object)) continue;
                if (!Overlap(t.Boxes, g.Boxes)) continue;
                findings.Add(g.Layer == t.Layer
                    ? $"text \"{Shorten(text.Value)}\" ({t.Object.Path}) is covered by {g.Object.Path}"
                    : $"text \"{Shorten(text.Value)}\" ({t.Object.Path}) is cut by the open panel's {g.Object.Path}");
            }
        }
    }

    /// <summary>
    /// A text in nearly the colour of the one-colour box it stands on (the last graphic other than a text
    /// drawn before it under its middle) cannot be read. Pictures are not judged: their colours are their own.
    /// </summary>
    private void FaintTexts(List<Item> items, List<string> findings)
    {
        foreach (var t in items)
        {
            if (t.Graphic is not Text text || t.Solid is not { } ink) continue;
            var middle = t.Union.center;
            var back = items.LastOrDefault(b => b.Order < t.Order && b.Graphic is not Text && b.Boxes.Any(x => x.Contains(middle)));
            if (back?.Solid is not { } paper || paper.a < 0.9f || IsAllowed(t.Object, back.Object)) continue;
            var ratio = Contrast(ink, paper);
            if (ratio < MinContrast)
                findings.Add($"text \"{Shorten(text.Value)}\" ({t.Object.Path}) is hard to read on {back.Object.Path} (contrast {ratio:0.0})");
        }
    }

    /// <summary>The least contrast between a text and the box under it (a large text's needs, as a ratio of lightness).</summary>
    public const float MinContrast = 2.5f;

    /// <summary>The contrast ratio of two colours: (lighter + 0.05) / (darker + 0.05) of their relative luminance.</summary>
    public static float Contrast(Color a, Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
        var (x, y) = (Luminance(a), Luminance(b));
        return (MathF.Max(x, y) + 0.05f) / (MathF.Min(x, y) + 0.05f);
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - Slack && inner.xMax <= outer.xMax + Slack && inner.yMin >= outer.yMin - Slack && inner.yMax <= outer.yMax + Slack;

    /// <summary>Every drawn control with the area it shows (its target graphic's, else its own graphic's).</summary>
    private List<Control> Controls(List<Item> items)
    {
        var byGraphic = items.GroupBy(i => i.Graphic).ToDictionary(g => g.Key, g => g.First());
        var controls = new List<Control>();
        foreach (var s in World.Current.FindObjectsOfType<Selectable>())
        {
            if (!s.IsActiveAndEnabled) continue;
            var graphic = s.TargetGraphic ?? s.Object.GetComponent<Graphic>();
            if (graphic is null || !byGraphic.TryGetValue(graphic, out var item)) continue;
            controls.Add(new Control(s, item.Union, LayerOf(s.Object)));
        }
        return controls;
    }

    private void OverlappingControls(List<Control> controls, List<string> findings)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (a.Layer != b.Layer) continue;
                if (Below(a.Object, b.Object) || Below(b.Object, a.Object)) continue;
                if (IsBackdrop(a) || IsBackdrop(b)) continue;
                if (IsAllowed(a.Object, b.Object) || IsAllowed(b.Object, a.Object)) continue;
                if (!Overlap([a.Area], [b.Area])) continue;
                findings.Add($"controls overlap: {a.Object.Path} and {b.Object.Path}");
            }
        }
    }

    /// <summary>A touch on the middle of each control of the top layer must reach that control.</summary>
    private void UnreachableControls(List<Control> controls, List<string> findings)
    {
        var top = _opened.Count - 1;
        var hits = new List<RaycastResult>();
        foreach (var c in controls)
        {
            if (c.Layer != top || IsBackdrop(c)) continue;
            var middle = c.Area.center;
            EventSystem.Current.RaycastAll(middle, hits);
            var taker = hits.Count > 0 ? hits[0].Object : null;
            var handler = taker is null ? null : NearestControl(taker);
            if (handler == c.Object) continue;
            if (taker is not null && IsAllowed(c.Object, taker)) continue;
            findings.Add($"a touch on the middle of {c.Object.Path} goes to {(taker is null ? "nothing" : taker.Path)}");
        }
    }

    private void PanelsOnTop(List<Item> items, List<string> findings)
    {
        var hits = new List<RaycastResult>();
        for (var k = 0; k < _opened.Count; k++)
        {
            var panel = _opened[k];
            var own = items.Where(i => Under(i.Object, panel)).ToList();
            if (own.Count == 0)
            {
                findings.Add($"panel {panel.Path} is open but draws nothing");
                continue;
            }
            var first = own[0].Order;
            // the panel's own parts, without a full-screen shade: what moves itself on top of the screen
            // (the notice marquee) may cross a shade, not the panel's box
            var content = own.Where(p => !IsFullScreen(p.Union)).ToList();
            var over = items.Where(g => g.Order > first && g.Layer < k && g.Alpha >= Faint && !IsAllowed(panel, g.Object) &&
                                        content.Any(p => p.Order < g.Order && Overlap(p.Boxes, g.Boxes)))
                .Select(g => g.Object.Path).ToList();
            if (over.Count > 0)
            {
                var named = string.Join(", ", over.Take(3)) + (over.Count > 3 ? $" and {over.Count - 3} more" : "");
                findings.Add($"panel {panel.Path} is not on top: {named} draw{(over.Count == 1 ? "s" : "")} over it");
            }
            // a panel that takes touches at all (a toast does not) takes those on its first graphic, its
            // shade or box: they land in it or in a panel opened later
            if (!own.Any(p => p.Graphic.RaycastTarget)) continue;
            var middle = own[0].Union.center;
            EventSystem.Current.RaycastAll(middle, hits);
            var taker = hits.Count > 0 ? hits[0].Object : null;
            if (taker is not null && LayerOf(taker) >= k) continue;
            if (taker is not null && IsAllowed(panel, taker)) continue;
            findings.Add($"panel {panel.Path} does not take the touches on it: they go to {(taker is null ? "nothing" : taker.Path)}");
        }
    }

    private static SceneObject? NearestControl(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return p;
        return null;
    }

    /// <summary>The index of the last opened panel holding the object; -1 for the screen below every panel.</summary>
    private int LayerOf(SceneObject o)
    {
        for (var k = _opened.Count - 1; k >= 0; k--)
            if (Under(o, _opened[k])) return k;
        return -1;
    }

    private static bool Under(SceneObject o, SceneObject root) => o == root || Below(o, root);

    /// <summary>Whether <paramref name="o"/> is a child of <paramref name="root"/> at any depth.</summary>
    private static bool Below(SceneObject o, SceneObject root)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private bool IsAllowed(SceneObject under, SceneObject over) =>
        _allowed.Any(a => Matches(under, a.A) && Matches(over, a.B));

    /// <summary>Whether the object, or an object above it, is the one <paramref name="pattern"/> names (its path, or its path's end after a "/").</summary>
    public static bool Matches(SceneObject o, string pattern)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            var path = p.Path;
            if (path == pattern || path.EndsWith("/" + pattern, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// The screen box of each drawn character's em square (from 0.12 of the size below the baseline to 0.88
    /// above it), in drawing order: what a glyph of any font may fill, so the check does not hang on one
    /// font's ink boxes.
    /// </summary>
    private static List<Rect> GlyphCells(Text text)
    {
        var layout = text.Layout;
        var size = (float)layout.FontSizeUsed;
        var world = text.Transform.LocalToWorld;
        var cells = new List<Rect>();
        foreach (var ch in layout.Characters)
        {
            if (!ch.IsDrawn) continue;
            var r = ch.Rect;
            var local = Rect.MinMaxRect(r.xMin, MathF.Min(r.yMin, ch.Baseline - 0.12f * size), r.xMax, MathF.Max(r.yMax, ch.Baseline + 0.88f * size));
            Vector2 P(float x, float y) => Vector2.Transform(new Vector2(x, y), world);
            cells.Add(Bounds(P(local.xMin, local.yMin), P(local.xMin, local.yMax), P(local.xMax, local.yMax), P(local.xMax, local.yMin)));
        }
        return cells;
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    private static bool Overlap(List<Rect> a, List<Rect> b)
    {
        foreach (var x in a)
        {
            foreach (var y in b)
            {
                var o = Rect.Intersect(x, y);
                if (o.width > Slack && o.height > Slack) return true;
            }
        }
        return false;
    }

    private static bool IsBackdrop(Control c) => IsFullScreen(c.Area);

    private static bool IsFullScreen(Rect r) =>
        r.width * r.height >= BackdropShare * global::Engine.Screen.Width * global::Engine.Screen.Height;

    private static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    private static string Shorten(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 24 ? s : s[..24] + "…";
    }
}
