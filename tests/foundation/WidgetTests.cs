/*
 * Drives UI widgets and transform helpers in a simulated world and checks the state they reach.
 * Helpers such as Carousel, Pages, OneLine and Circle build a small scene on a canvas, and the
 * test then calls the widget or steps the world by hand. Time passes only through World.Step and
 * World.Run, so frame counts and positions can be worked out exactly. Sprites are told apart by
 * name. Where a test changes the static PlatformCheck.Running, it restores it afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine.UI;

namespace Tests.Foundation;

public class WidgetTests : UITest
{
    /// <summary>
    /// The pixel array needs four bytes for each pixel to match the RGBA size; the tests look at
    /// the name and not at the picture.
    /// </summary>
    private static Sprite MakeSprite(string name, int w = 8, int h = 8) =>
        new(Texture2D.FromRgba(w, h, new byte[w * h * 4]), new Rect(0, 0, w, h)) { Name = name };

    private static Sprite[] Sprites(int n) => Enumerable.Range(0, n).Select(i => MakeSprite("s" + i)).ToArray();

    [Fact]
    public void AnimatePlay_shows_the_next_frame_on_every_sixth_fixed_step_of_two_hundredths()
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "flip", new Vector2(50, 50));
        var first = MakeSprite("before");
        image.Sprite = first;
        var frames = Sprites(3);
        var play = image.Object.AddComponent<AnimatePlay>();
        play.AniSpr = frames;

        var shown = new List<string>();
        for (var step = 0; step < 24; step++)
        {
            World.Step(0.02f);
            // The name is read after the step, so entry 5 belongs to the sixth step, the first on
            // which the sprite changes.
            shown.Add(image.Sprite!.Name);
        }
        // The test never sets SprImage, so the component must have found the Image on its own
        // object.
        Assert.Same(image, play.SprImage);
        // five steps keep the sprite it had, then frames 1, 2, 0, 1 each for six steps
        string[] expected = [.. Enumerable.Repeat("before", 5), .. Enumerable.Repeat("s1", 6), .. Enumerable.Repeat("s2", 6),
            .. Enumerable.Repeat("s0", 6), "s1"];
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// Builds a carousel whose images stand 70 units apart, at x = -70, 0, 70 and 140 for four
    /// images. The first three fill the visible slots and the fourth waits to the right. One frame
    /// is run so the view has set itself up before a test reads it.
    /// </summary>
    private GridView Carousel(int images, int sprites)
    {
        var canvas = MakeCanvas();
        var view = Child(canvas.Transform, "carousel", new Vector2(300, 100)).Object.AddComponent<GridView>();
        view.AllSprites = Sprites(sprites);
        view.AllImages = Enumerable.Range(0, images)
            .Select(i => WithComponent<Image>(view.Transform, "image" + i, new Vector2(60, 60), new Vector2(-70 + 70 * i, 0)))
            .ToArray();
        World.Step(Frame);
        return view;
    }

    [Fact]
    public void GridView_starts_with_the_centre_large_and_slides_one_slot_per_Next()
    {
        var view = Carousel(4, 6);
        var images = view.AllImages;
        // CurrentSelect is the index of the sprite in the centre, while NowImagwsID holds image
        // indices for the left, centre and right slots. The two only coincide at the start.
        Assert.Equal(1, view.CurrentSelect);
        Assert.Equal([0, 1, 2], view.NowImagwsID);
        Assert.Equal([0.7f, 1f, 0.7f, 0f], images.Select(i => i.Transform.LocalScale.X));
        Assert.Equal(["s0", "s1", "s2", "s3"], images.Select(i => i.Sprite!.Name));

        // The window of image indices moves from 0, 1, 2 to 1, 2, 3 as soon as Next is called; the
        // images themselves get there over time.
        view.Next();
        Assert.True(view.IsMove);
        Assert.Equal(2, view.CurrentSelect);
        Assert.Equal([1, 2, 3], view.NowImagwsID);
        Assert.Equal("s2", images[2].Sprite!.Name); // the new centre
        Assert.Equal("s3", images[3].Sprite!.Name); // the entering image
        Assert.Same(images[0], view.HideImage);

        // a second call while the slide runs does nothing
        World.Run(0.25);
        view.Next();
        Assert.Equal(2, view.CurrentSelect);
        Assert.Equal([1, 2, 3], view.NowImagwsID);

        // Together with the 0.25 seconds before, 0.6 seconds have passed since the first Next,
        // enough for the slide to end and IsMove to clear.
        World.Run(0.35);
        Assert.False(view.IsMove);
        Assert.False(images[0].Object.ActiveSelf);
        AssertNear(new Vector3(0, 0, 0), images[0].Transform.LocalScale);
        AssertNear(new Vector3(0.7f, 0.7f, 0.7f), images[1].Transform.LocalScale);
        AssertNear(new Vector3(1, 1, 1), images[2].Transform.LocalScale);
        AssertNear(new Vector3(0.7f, 0.7f, 0.7f), images[3].Transform.LocalScale);
        // The leaving image went one slot further left, from -70 to -140, while shrinking to
        // nothing.
        AssertNear(new Vector3(-140, 0, 0), images[0].Transform.LocalPosition);
        AssertNear(new Vector3(0, 0, 0), images[2].Transform.LocalPosition);
        AssertNear(new Vector3(70, 0, 0), images[3].Transform.LocalPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), images[1].Color);
        Assert.Equal(Color.white, images[2].Color);
        Assert.Equal(0f, images[0].Color.a);
    }

    /// <summary>
    /// Six sprites pass over four images, so the two indices wrap at different points. The entering
    /// sprite is one past the selected one: with 5 selected it is s0, and with 0 selected it is s1.
    /// </summary>
    [Fact]
    public void GridView_wraps_the_sprites_and_the_ring_of_images()
    {
        var view = Carousel(4, 6);
        var selects = new List<int>();
        var entering = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            view.Next();
            selects.Add(view.CurrentSelect);
            // Slot 2 is the right one, where the new image comes in.
            entering.Add(view.AllImages[view.NowImagwsID[2]].Sprite!.Name);
            // Each slide has to finish before the next call, because Next is ignored while one is
            // running.
            World.Run(0.6);
        }
        Assert.Equal([2, 3, 4, 5, 0], selects);
        // the sprite after the last is the first
        Assert.Equal(["s3", "s4", "s5", "s0", "s1"], entering);
        Assert.Equal([1, 2, 3], view.NowImagwsID); // five slides round a ring of four
        // The fourth slide hid image 3 and the fifth brings it back in, so it must have been
        // switched on again.
        Assert.True(view.AllImages[view.NowImagwsID[2]].Object.ActiveSelf);
    }

    /// <summary>A 100 by 100 view over <paramref name="pages"/> pages of 100 laid out along the axis (grid: two to a row).</summary>
    private MyScrollRect Pages(string layout, int pages)
    {
        var canvas = MakeCanvas();
        var view = WithComponent<Image>(canvas.Transform, "view", new Vector2(100, 100));
        var content = Child(view.Transform, "content", new Vector2(100, 100));
        var scroll = view.Object.AddComponent<MyScrollRect>();
        scroll.Content = content;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        // A layout name without a case, such as "none", leaves the content with no layout group
        // and no size beyond the view.
        switch (layout)
        {
            case "horizontal":
                content.Object.AddComponent<HorizontalLayoutGroup>();
                content.SizeDelta = new Vector2(100 * pages, 100);
                break;
            case "vertical":
                content.Object.AddComponent<VerticalLayoutGroup>();
                content.SizeDelta = new Vector2(100, 100 * pages);
                break;
            case "grid columns":
            case "grid rows":
            case "grid flexible":
                var grid = content.Object.AddComponent<GridLayoutGroup>();
                grid.ConstraintMode = layout switch
                {
                    "grid columns" => GridLayoutGroup.Constraint.FixedColumnCount,
                    "grid rows" => GridLayoutGroup.Constraint.FixedRowCount,
                    _ => GridLayoutGroup.Constraint.Flexible,
                };
                grid.ConstraintCount = 2;
                // A content of 300 in a view of 100 leaves 200 units of travel, two page steps.
                // That fits six pages in two columns (three rows) as well as in two rows (three
                // columns).
                content.SizeDelta = new Vector2(300, 300);
                break;
        }
        for (var i = 0; i < pages; i++) Child(content, "page" + i, new Vector2(100, 100));
        // The pages are in place before this first step, so the step already runs with the full
        // set.
        World.Step(Frame);
        return scroll;
    }

    /// <summary>
    /// The step is 1 / (pages - 1), lerp is what the released position has beyond a whole step, and
    /// the target is the nearer step. With 5 pages the step is 0.25: released at 0.30 the rest of
    /// 0.05 is under half a step and the target is 0.25, while 0.40 leaves 0.15 and goes on to 0.5.
    /// </summary>
    [Theory]
    [InlineData("horizontal", 5, 0.30f, 0.25f, 0.05f, 0.25f)]
    [InlineData("horizontal", 5, 0.40f, 0.25f, 0.15f, 0.5f)]
    [InlineData("vertical", 3, 0.30f, 0.5f, 0.30f, 0.5f)]
    [InlineData("vertical", 3, 0.20f, 0.5f, 0.20f, 0f)]
    [InlineData("grid columns", 6, 0.30f, 0.5f, 0.30f, 0.5f)] // 6 / 2 - 1 = 2 vertical steps
    [InlineData("grid rows", 6, 0.80f, 0.5f, 0.30f, 1f)]      // 2 horizontal steps
    public void MyScrollRect_settles_on_the_nearest_page_after_a_drag(string layout, int pages, float released, float step, float lerp, float target)
    {
        var scroll = Pages(layout, pages);
        // A grid with a fixed number of columns grows downwards, so it settles along the vertical
        // axis.
        var vertical = layout is "vertical" or "grid columns";
        if (layout == "horizontal") Assert.Equal((MyScrollRect.LayoutType.Horizontal, false), (scroll.m_layoutType, scroll.Vertical));
        if (layout == "vertical") Assert.Equal((MyScrollRect.LayoutType.Vertical, false), (scroll.m_layoutType, scroll.Horizontal));
        if (layout.StartsWith("grid")) Assert.Equal(MyScrollRect.LayoutType.Grid, scroll.m_layoutType);
        float Position() => vertical ? scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition;
        if (vertical) scroll.VerticalNormalizedPosition = released;
        else scroll.HorizontalNormalizedPosition = released;

        // The position was set directly, so the end of the drag is reported by hand to start the
        // settling.
        scroll.OnEndDrag(EventSystem.Current.Pointer);
        var (s, l, t, flag) = vertical
            ? (scroll.verStepValue, scroll.verLerpValue, scroll.verTargetValue, scroll.isNeedVertical)
            : (scroll.horStepValue, scroll.horLerpValue, scroll.horTargetValue, scroll.isNeedHorizontal);
        Assert.True(flag);
        Assert.Equal(step, s, 4);
        Assert.Equal(lerp, l, 3);
        Assert.Equal(target, t, 3);

        // one normalised unit a second, 0.02 a fixed step, then the last bit at once
        var steps = (int)MathF.Ceiling(MathF.Abs(released - target) / 0.02f) + 1;
        // From 0.30 to 0.25 the distance is 2.5 steps of 0.02, rounded up to 3, and the added one
        // leaves room for the final snap: 4 steps.
        for (var i = 0; i < steps; i++) World.Step(0.02f);
        Assert.Equal(target, Position(), 3);
        // The flag drops once the target is reached, so the widget stops moving the content.
        Assert.False(vertical ? scroll.isNeedVertical : scroll.isNeedHorizontal);
    }

    /// <summary>
    /// In each row no step size can be worked out: a single page gives 1 - 1 = 0 steps, a flexible
    /// grid has no fixed count to divide by, and "none" has no layout group at all.
    /// </summary>
    [Theory]
    [InlineData("horizontal", 1)]
    [InlineData("grid flexible", 6)]
    [InlineData("grid columns", 3)] // fewer than two rows of pages: nowhere to settle
    [InlineData("none", 4)]
    public void MyScrollRect_does_not_settle_without_pages_to_settle_on(string layout, int pages)
    {
        var scroll = Pages(layout, pages);
        scroll.HorizontalNormalizedPosition = 0.3f;
        scroll.OnEndDrag(EventSystem.Current.Pointer);
        Assert.False(scroll.isNeedHorizontal);
        Assert.False(scroll.isNeedVertical);
    }

    [Fact]
    public void InputFieldChanged_hides_the_placeholder_while_the_field_is_selected()
    {
        var canvas = MakeCanvas();
        var field = Child(canvas.Transform, "field", new Vector2(200, 40));
        var placeholder = Child(field, "Placeholder", new Vector2(200, 40)).Object;
        field.Object.AddComponent<InputFieldChanged>();
        World.Step(Frame);
        // The test adds no EventTrigger itself, so its presence shows that the component attached
        // one to hear of selection.
        Assert.NotNull(field.Object.GetComponent<EventTrigger>());

        EventSystem.Current.SetSelectedGameObject(field.Object);
        Assert.False(placeholder.ActiveSelf);
        // Selecting null deselects the field, which brings the placeholder back.
        EventSystem.Current.SetSelectedGameObject(null);
        Assert.True(placeholder.ActiveSelf);
    }

    /// <summary>
    /// The three flags stand for Android, Windows and iOS in that order, and only the flag of the
    /// running platform decides. "Other" has no flag of its own, and its row keeps the object with
    /// nothing ticked.
    /// </summary>
    [Theory]
    [InlineData("Windows", false, true, false, true)]
    [InlineData("Windows", true, false, true, false)]
    [InlineData("Android", true, false, false, true)]
    [InlineData("Android", false, true, true, false)]
    [InlineData("IOS", false, false, true, true)]
    [InlineData("IOS", true, true, false, false)]
    [InlineData("Other", false, false, false, true)]
    public void PlatformCheck_keeps_its_object_only_on_the_ticked_platforms(string running, bool android, bool windows, bool ios, bool kept)
    {
        // Running is static and would leak into later tests, so the old value is kept and restored
        // even when an assertion fails.
        var before = PlatformCheck.Running;
        try
        {
            PlatformCheck.Running = Enum.Parse<PlatformCheck.Kind>(running);
            var go = new SceneObject("button");
            var check = go.AddComponent<PlatformCheck>();
            (check.IsAndroid, check.IsWindows, check.IsIOS) = (android, windows, ios);
            // The flags are set after AddComponent but before this step, so the check sees them
            // when it runs.
            World.Step(Frame);
            Assert.Equal(kept, go.ActiveSelf);
        }
        finally
        {
            PlatformCheck.Running = before;
        }
    }

    /// <summary>A text of one 14-pixel line of 70 units: ten characters of 7 units fit.</summary>
    private static Text OneLine(float height = 14)
    {
        var canvas = MakeCanvas();
        var text = WithComponent<Text>(canvas.Transform, "label", new Vector2(70, height));
        // A known starting text lets a test see that a failed call left it alone.
        text.Value = "old";
        return text;
    }

    /// <summary>
    /// Ten characters fill the 70 units exactly and stay whole. Of twenty, nine letters remain,
    /// because the ellipsis takes the tenth place.
    /// </summary>
    [Theory]
    [InlineData("abcdefghij", "abcdefghij")]
    [InlineData("abcdefghijklmnopqrst", "abcdefghi…")]
    [InlineData("", "")]
    public void SetTextWithEllipsis_cuts_what_does_not_fit_with_an_ellipsis(string value, string expected)
    {
        var text = OneLine();
        text.SetTextWithEllipsis(value);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void SetTextWithEllipsis_fails_and_keeps_the_text_when_not_one_character_fits()
    {
        // A height of 5 is less than the 14-pixel line, so even the first character has no room.
        var text = OneLine(height: 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => text.SetTextWithEllipsis("abc"));
        Assert.Equal("old", text.Value);
    }

    [Fact]
    public void FindChild_searches_depth_first_and_finds_a_grandchild_of_a_later_child()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        new SceneObject("a1", a);
        var b = new SceneObject("b", root);
        var target = new SceneObject("target", b);
        // This "x" lies three levels down under a, the other only two levels down under b. A
        // breadth-first search would return the one under b, so the pair tells the two orders
        // apart.
        var deep = new SceneObject("x", new SceneObject("a2", a));
        new SceneObject("x", b);

        Assert.Same(target.Transform, TransformHelper.FindChild(root.Transform, "target"));
        Assert.Same(b.Transform, TransformHelper.FindChild(root.Transform, "b"));
        // the first child's subtree is searched before the later children
        Assert.Same(deep.Transform, TransformHelper.FindChild(root.Transform, "x"));
        Assert.Null(TransformHelper.FindChild(root.Transform, "missing"));
    }

    [Fact]
    public void LookAtTarget_turns_part_of_the_way_toward_the_direction()
    {
        var go = new SceneObject("cannon");
        // A zero vector has no direction to turn to, so the rotation must stay as it was.
        TransformHelper.LookAtTarget(Vector3.Zero, go.Transform, 1);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);

        TransformHelper.LookAtTarget(new Vector3(1, 0, 0), go.Transform, 1);
        AssertNear(Vector3.UnitX, go.Transform.Forward);
        AssertNear(Vector3.UnitY, go.Transform.Up);

        // The turn starts from the current rotation, so it is reset to look along +Z. Half the way
        // from there to +X is 45 degrees, which Atan2 measures in the XZ plane.
        go.Transform.Rotation = Quaternion.Identity;
        TransformHelper.LookAtTarget(new Vector3(1, 0, 0), go.Transform, 0.5f);
        var f = go.Transform.Forward;
        Assert.Equal(45f, MathF.Atan2(f.X, f.Z) * 180 / MathF.PI, 2);

        // Straight up is the awkward case for a look rotation, as the direction runs parallel to
        // the usual up axis; the forward vector must still get there.
        TransformHelper.LookAtTarget(new Vector3(0, 5, 0), go.Transform, 1);
        AssertNear(Vector3.UnitY, go.Transform.Forward);
    }

    private static CircleImage Circle(float share)
    {
        var canvas = MakeCanvas();
        var circle = WithComponent<CircleImage>(canvas.Transform, "avatar", new Vector2(100, 100));
        circle.Color = Color.red;
        // The sprite covers only the right half of the texture, so its U coordinates run from 0.5
        // to 1. Mapping the circle to the whole texture by mistake would show in the Uv checks.
        circle.Sprite = new Sprite(Texture2D.FromRgba(200, 100, new byte[200 * 100 * 4]), new Rect(100, 0, 100, 100));
        circle.showPercent = share;
        circle.SetVerticesDirty();
        return circle;
    }

    [Fact]
    public void CircleImage_colours_the_shown_share_of_its_rim_and_brightens_its_centre()
    {
        var circle = Circle(0.5f);
        var mesh = circle.GetMesh();
        // One centre and 151 rim points make 152 vertices: 150 segments need one more point than
        // their number to close the circle. Each segment is a triangle with the centre, hence 150
        // * 3 indices.
        Assert.Equal(152, mesh.CurrentVertCount);
        Assert.Equal(150 * 3, mesh.CurrentIndexCount);
        Assert.Equal([1, 0, 2], mesh.Indices.Take(3));
        var centre = mesh.Vertices[0];
        Assert.Equal(new Vector3(0, 0, 0), centre.Position);
        // The centre goes from grey 60 at share 0 to 255 at share 1; at one half it is 60 + 195 *
        // 0.5 = 157.5, stored as 157.
        Assert.Equal(new Color32(157, 157, 157, 255), (Color32)centre.Color);
        // the texture centre of the sprite's right half of the picture
        AssertNear(new Vector2(0.75f, 0.5f), centre.Uv);
        var rim = mesh.Vertices.Skip(1).ToArray();
        // Half of 150 segments is 75, and they have 76 end points in the full colour. Point 75
        // lies half a turn from point 0, at x = -50.
        Assert.All(rim.Take(76), v => Assert.Equal(Color.red, v.Color));
        Assert.All(rim.Skip(76), v => Assert.Equal(new Color32(60, 60, 60, 255), (Color32)v.Color));
        AssertNear(new Vector3(50, 0, 0), rim[0].Position);
        AssertNear(new Vector3(-50, 0, 0), rim[75].Position);
        AssertNear(new Vector2(1f, 0.5f), rim[0].Uv);
        // The list has as many entries as the rim has points, without one for the centre.
        Assert.Equal(151, circle._vertexList.Count);

        Assert.Equal(new Color32(60, 60, 60, 255), (Color32)Circle(0).GetMesh().Vertices[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)Circle(1).GetMesh().Vertices[0].Color);
    }

    [Fact]
    public void CircleImage_draws_its_fan_with_blended_colours_and_takes_clicks_only_inside_the_disc()
    {
        var circle = Circle(0.5f);
        var triangles = Draw();
        Assert.Equal(150, triangles.Count);
        Assert.All(triangles, t => Assert.True(t.HasCornerColors));

        // IsValid takes points relative to the centre. With a radius of 50, (30, -30) lies about
        // 42 away and counts, while (45, 45) at about 64 and (-48, -40) at about 62 miss the disc
        // although they are inside the rectangle.
        Assert.True(circle.IsValid(new Vector2(0, 0)));
        Assert.True(circle.IsValid(new Vector2(30, -30)));
        Assert.False(circle.IsValid(new Vector2(45, 45)));
        Assert.False(circle.IsValid(new Vector2(-48, -40)));

        // the canvas centres the circle at (640, 360): a corner of its rectangle lets the pointer through
        Assert.Same(circle.Object, EventSystem.Current.Raycast(new Vector2(640, 360)).Object);
        // This point is 46 units off the centre on both axes, about 65 away: inside the rectangle
        // but outside the disc.
        Assert.Null(EventSystem.Current.Raycast(new Vector2(686, 406)).Object);
    }
}
