using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>Graphics, texts and scroll views derived outside the engine: their own meshes, hit tests, layout strings and frame calls.</summary>
public class ExtensionTests : UITest
{
    /// <summary>A disc drawn as a fan of triangles that takes the pointer only inside its rim.</summary>
    private sealed class Disc : Image
    {
        public int Segments { get; set; } = 24;

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            var r = RectTransform.Rect;
            var centre = r.center;
            var radius = r.width / 2;
            mesh.AddVert(new Vector3(centre, 0), Color.white, new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= Segments; i++)
            {
                var a = i * 2 * MathF.PI / Segments;
                mesh.AddVert(new Vector3(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0), i < Segments / 2 ? Color : Color.gray, Vector2.Zero);
            }
            for (var i = 1; i <= Segments; i++) mesh.AddTriangle(i, 0, i + 1);
        }

        public override bool IsRaycastLocationValid(Vector2 screenPoint)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, out var p)) return false;
            var rim = GetMesh().Vertices.Skip(1).Select(v => new Vector2(v.Position.X, v.Position.Y)).ToList();
            var crossings = 0;
            for (var i = 0; i < rim.Count; i++)
            {
                var a = rim[i];
                var b = rim[(i + 1) % rim.Count];
                if ((a.Y > p.Y) == (b.Y > p.Y)) continue;
                var x = a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                if (x > p.X) crossings++;
            }
            return crossings % 2 == 1;
        }
    }

    [Fact]
    public void A_derived_image_draws_its_own_fan_and_lets_the_pointer_through_outside_its_rim()
    {
        var canvas = MakeCanvas();
        WithComponent<Image>(canvas.Transform, "back", new Vector2(300, 300));
        var disc = WithComponent<Disc>(canvas.Transform, "disc", new Vector2(100, 100));
        disc.Color = Color.red;

        var fan = Draw().Skip(1).ToList();
        Assert.Equal(24, fan.Count);
        // each triangle is a quad whose last two corners coincide, coloured by its first rim vertex
        Assert.All(fan, q => Assert.Equal(q.C2, q.C3));
        Assert.Equal(new Vector2(640, 360), fan[0].C1);
        Assert.Equal(Color.red, fan[0].Color);
        Assert.Equal(Color.gray, fan[^1].Color);

        Assert.Equal("disc", EventSystem.Current.Raycast(new Vector2(640, 360)).Object?.Name);
        Assert.Equal("disc", EventSystem.Current.Raycast(new Vector2(685, 360)).Object?.Name);
        // inside the rectangle, outside the disc: the image behind takes it
        Assert.Equal("back", EventSystem.Current.Raycast(new Vector2(688, 408)).Object?.Name);

        disc.Segments = 4;
        disc.SetVerticesDirty();
        Assert.Equal(5, Draw().Count);
    }

    /// <summary>
    /// A text that shows "[#name]" as a 24-unit picture box (times <see cref="PictureScale"/>) and
    /// "[-id#name]" as a clickable link showing its name.
    /// </summary>
    private sealed class TaggedText : Text, IPointerClickHandler
    {
        private static readonly Regex Tag = new(@"\[(-?\d*)#(.+?)\]", RegexOptions.Singleline);
        private string _output = "";
        private readonly List<(string Name, int Start, int End)> _links = [];

        public float PictureScale { get; set; } = 1f;
        public List<string> Clicked { get; } = [];

        protected override string TextForLayout => _output;

        public override void SetVerticesDirty()
        {
            _links.Clear();
            var sb = new System.Text.StringBuilder();
            var at = 0;
            foreach (Match m in Tag.Matches(Value))
            {
                sb.Append(Value, at, m.Index - at);
                var name = m.Groups[2].Value;
                if (m.Groups[1].Value.StartsWith('-') && m.Groups[1].Value.Length > 1)
                {
                    var start = sb.Length;
                    sb.Append(name);
                    _links.Add((name, start, sb.Length));
                }
                else
                {
                    sb.Append("<quad size=").Append((24 * PictureScale).ToString(CultureInfo.InvariantCulture)).Append(" width=1 />");
                }
                at = m.Index + m.Length;
            }
            sb.Append(Value, at, Value.Length - at);
            _output = sb.ToString();
            base.SetVerticesDirty();
        }

        /// <summary>One box per line of the link's characters, in local space.</summary>
        public List<Rect> Boxes(int link)
        {
            var (_, start, end) = _links[link];
            return Layout.Characters.Where(c => c.Index >= start && c.Index < end).GroupBy(c => c.Line)
                .Select(g =>
                {
                    var line = Layout.Lines[g.Key];
                    return Rect.MinMaxRect(g.First().PenX, line.Top - line.Height, g.Last().PenX + g.Last().Advance, line.Top);
                }).ToList();
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, out var p)) return;
            for (var i = 0; i < _links.Count; i++)
            {
                if (Boxes(i).Any(b => b.Contains(p)))
                {
                    Clicked.Add(_links[i].Name);
                    return;
                }
            }
        }
    }

    [Fact]
    public void A_derived_text_lays_out_its_rewritten_string_with_picture_boxes_and_links_over_two_lines()
    {
        var canvas = MakeCanvas();
        var text = WithComponent<TaggedText>(canvas.Transform, "Chat", new Vector2(100, 200));
        text.FontSize = 20;
        text.Value = "ab[#smile]cd go[-7#abcdefghijkl]";

        // "ab", the 24-unit box, "cd " on the first line; "go" and the link break over the next two
        var chars = text.Layout.Characters;
        Assert.True(chars[2].IsQuad);
        Assert.Equal(2, chars[2].Index);
        Assert.Equal(new Rect(-30, chars[2].Rect.y, 24, 24), chars[2].Rect);
        Assert.Equal(3, text.Layout.TotalLineCount);
        Assert.Equal(4 * 10 + 24 + 10 + 2 * 10 + 12 * 10f, text.PreferredWidth);
        Assert.Equal([Rect.MinMaxRect(-30, 60, 50, 80), Rect.MinMaxRect(-50, 40, -10, 60)], text.Boxes(0));

        // a click on either part of the link reports it once; beside it nothing
        Click(660, 430);
        Click(600, 410);
        Click(600, 430);
        Assert.Equal(["abcdefghijkl", "abcdefghijkl"], text.Clicked);

        // a new picture scale lays the string out again once the text is marked dirty
        text.PictureScale = 1.2f;
        text.SetVerticesDirty();
        Assert.Equal(28.8f, text.Layout.Characters[2].Rect.width, 3);
        Assert.Equal(4 * 10 + 28.8f + 10 + 2 * 10 + 12 * 10f, text.PreferredWidth, 3);
    }

    /// <summary>A horizontal scroll view that settles on whole pages after a drag, on the fixed step.</summary>
    private sealed class PagedScroll : ScrollRect
    {
        public float? Target { get; private set; }
        public int FixedSteps { get; private set; }

        public override void OnEndDrag(PointerEventData eventData)
        {
            base.OnEndDrag(eventData);
            var step = 1f / (Content!.Object.Children.Count - 1);
            var p = HorizontalNormalizedPosition;
            var rest = p % step;
            Target = rest >= step / 2 ? p + (step - rest) : p - rest;
        }

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            if (Target is not { } target) return;
            var move = Time.DeltaTime;
            var p = HorizontalNormalizedPosition;
            p += target > p ? move : -move;
            if (MathF.Abs(p - target) <= move)
            {
                p = target;
                Target = null;
            }
            HorizontalNormalizedPosition = p;
        }
    }

    [Fact]
    public void A_derived_scroll_view_over_fitted_content_snaps_to_pages_on_the_fixed_step()
    {
        var canvas = MakeCanvas();
        var view = WithComponent<Image>(canvas.Transform, "View", new Vector2(200, 100));
        view.Object.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        var row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) WithComponent<Image>(content, $"Page{i}", new Vector2(200, 100));
        var scroll = view.Object.AddComponent<PagedScroll>();
        scroll.Content = content;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        World.Step(Frame);
        Assert.Equal(1000f, content.Rect.width);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);

        // dragged 240 to the left; the drag starts 20 in, so the content moved 220 of its 800 hidden units
        Drag(700, -240);
        Assert.Equal(0.25f, scroll.Target!.Value, 4);
        World.Run(0.2);
        Assert.Null(scroll.Target);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(-200f, content.AnchoredPosition.X, 2);

        // from page 1 a further 140 (120 moved) reaches 0.4: past half a page, on to page 2
        Drag(700, -140);
        Assert.Equal(0.5f, scroll.Target!.Value, 4);
        World.Run(0.3);
        Assert.Equal(-400f, content.AnchoredPosition.X, 2);
        Assert.True(scroll.FixedSteps > 20);

        // a page added at run time widens the content, and the far end follows
        WithComponent<Image>(content, "Page5", new Vector2(200, 100));
        World.Step(Frame);
        Assert.Equal(1200f, content.Rect.width);
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-1000f, content.AnchoredPosition.X, 2);
    }

    private void Drag(float fromX, float dx)
    {
        Pointer(fromX, 360, false);
        Pointer(fromX, 360, true);
        var steps = (int)MathF.Abs(dx / 20);
        for (var i = 1; i <= steps; i++) Pointer(fromX + dx * i / steps, 360, true);
        Pointer(fromX + dx, 360, false);
    }
}
