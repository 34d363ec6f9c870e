/*
 * Checks rectangle placement against numbers worked out by hand: size and position follow from
 * anchors, pivot, size delta and anchored position together with the parent's rectangle, and the
 * canvas scale then turns them into screen pixels. Several tests change the screen size, a scaler
 * setting or the parent and read the result straight away, so a value left over from the old state
 * fails. Corner arrays run lower-left, upper-left, upper-right, lower-right. World x and y equal
 * screen pixels here, which is why world corners and screen points share numbers.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class RectTransformTests : UITest
{
    [Fact]
    public void Nested_rects_under_a_scaled_canvas_have_the_hand_computed_world_corners()
    {
        Screen.SetSize(1920, 1080);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), canvas.RectTransform.SizeDelta);

        // stretched with 10/20 in from the lower-left and 30/40 in from the upper-right
        var panel = RectTransform.Create("Panel", canvas.Transform);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        // The canvas runs from -640 to 640 and -360 to 360, so the insets leave x -630 to 610 and
        // y -340 to 320: 1240 by 660. Rect is measured from the centred pivot, and that pivot sits
        // at (-10, -10), the middle of the uneven insets.
        Assert.Equal(new Rect(-620, -330, 1240, 660), panel.Rect);
        Assert.Equal(new Vector2(-10, -10), panel.AnchoredPosition);
        var c = Corners(panel);
        // Canvas x -630 becomes 960 - 630 * 1.5 = 15, and y -340 becomes 540 - 340 * 1.5 = 30.
        AssertNear(new Vector3(15, 30, 0), c[0]);
        AssertNear(new Vector3(15, 1020, 0), c[1]);
        AssertNear(new Vector3(1875, 1020, 0), c[2]);
        AssertNear(new Vector3(1875, 30, 0), c[3]);

        // pinned to the panel's upper-right corner by its own upper-right pivot, scaled twice
        var badge = RectTransform.Create("Badge", panel);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-5, -5);
        badge.LocalScale = new Vector3(2, 2, 1);
        c = Corners(badge);
        // The pivot lies 5 units, or 7.5 pixels, in from the panel's corner (1875, 1020). The
        // badge's own scale does not touch that offset but does enlarge its size: 100 * 2 * 1.5 =
        // 300 wide and 50 * 2 * 1.5 = 150 high.
        AssertNear(new Vector3(1567.5f, 862.5f, 0), c[0]);
        AssertNear(new Vector3(1867.5f, 1012.5f, 0), c[2]);

        // a resize of the screen moves the stretched panel and the pinned badge with it
        Screen.SetSize(1280, 720);
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        c = Corners(badge);
        // At scale 1 the panel's corner is (1250, 680), so the badge's pivot is at (1245, 675) and
        // its size is 200 by 100.
        AssertNear(new Vector3(1245 - 200, 675 - 100, 0), c[0]);
        Assert.Equal(new Vector2(1240, 660), panel.Rect.size);
    }

    [Fact]
    public void Local_position_size_helpers_and_pivot_changes_follow_the_anchor_rules()
    {
        var canvas = MakeCanvas();
        var parent = Child(canvas.Transform, "Parent", new Vector2(400, 200));
        var rt = Child(parent, "Rt", new Vector2(50, 20), new Vector2(10, 5));
        // Equal only because the anchors and the parent's pivot are both centred; the edge anchors
        // set later in this test end that equality.
        Assert.Equal(new Vector3(10, 5, 0), rt.LocalPosition);

        // setting the local position moves the anchored position
        rt.LocalPosition = new Vector3(-30, 40, 7);
        // The z of 7 has no anchored counterpart; it stays in the local position, as the check
        // after the pivot change shows.
        Assert.Equal(new Vector2(-30, 40), rt.AnchoredPosition);

        // a pivot change keeps the anchored position, so the rectangle moves around it
        rt.Pivot = new Vector2(0, 1);
        Assert.Equal(new Rect(0, -20, 50, 20), rt.Rect);
        Assert.Equal(new Vector3(-30, 40, 7), rt.LocalPosition);

        // horizontally stretched: the size is measured against the parent's width
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        // The anchors now span all 400 units of the parent, so a width of 300 is stored as a size
        // delta of 300 - 400 = -100.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        Assert.Equal(-100f, rt.SizeDelta.X);
        Assert.Equal(300f, rt.Rect.width);

        // Both x anchors snap to the parent's right edge. The rectangle spans -80 to -20 from
        // there, and as the pivot is at its left side the anchored x is -80; y is left at 40.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 20, 60);
        Assert.Equal((1f, 1f), (rt.AnchorMin.X, rt.AnchorMax.X));
        Assert.Equal(new Vector2(-80, 40), rt.AnchoredPosition);
        var c = new Vector3[4];
        rt.GetLocalCorners(c);
        Assert.Equal(new Vector3(0, -20, 0), c[0]);
        // the right edge is 20 in from the parent's right edge (local x 200)
        Assert.Equal(180f, rt.LocalPosition.X + rt.Rect.xMax, 3);

        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        // The parent's top is at 100. The pivot is at the rectangle's top, so yMax is 0 and the
        // local y alone is 90.
        Assert.Equal(100f - 10f, rt.LocalPosition.Y + rt.Rect.yMax, 3);
    }

    [Fact]
    public void A_resized_parent_re_places_stretched_children_and_reparenting_uses_the_new_parent()
    {
        var canvas = MakeCanvas();
        var a = Child(canvas.Transform, "A", new Vector2(200, 100));
        var b = Child(canvas.Transform, "B", new Vector2(600, 300));
        var fill = RectTransform.Create("Fill", a);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        Assert.Equal(new Vector2(200, 100), fill.Rect.size);
        a.SizeDelta = new Vector2(250, 120);
        Assert.Equal(new Vector2(250, 120), fill.Rect.size);
        // With false the anchored values are kept instead of the world position, so the fill takes
        // on B's size and stays centred in it.
        fill.SetParent(b, false);
        Assert.Equal(new Vector2(600, 300), fill.Rect.size);
        Assert.Equal(new Vector3(0, 0, 0), fill.LocalPosition);
    }

    [Fact]
    public void A_move_inside_a_panel_just_moved_to_a_new_parent_stands()
    {
        var canvas = MakeCanvas();
        var a = Child(canvas.Transform, "A", new Vector2(200, 100));
        var b = Child(canvas.Transform, "B", new Vector2(600, 300));
        var panel = RectTransform.Create("Panel", a);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var strip = RectTransform.Create("Strip", panel);
        strip.AnchorMin = strip.AnchorMax = new Vector2(0, 0.5f);
        strip.SizeDelta = new Vector2(40, 20);
        Assert.Equal(new Vector3(-100, 0, 0), strip.LocalPosition);

        panel.SetParent(b, false);
        // Nothing is read between the new parent and this move, so the move must both survive the
        // panel's re-placement and be converted with the new width: 5 + 600 / 2 = 305, where the
        // old width of 200 would give 105.
        strip.LocalPosition = new Vector3(5, 7, 0);

        Assert.Equal(new Vector3(5, 7, 0), strip.LocalPosition);
        Assert.Equal(new Vector2(305, 7), strip.AnchoredPosition);
    }

    [Fact]
    public void Screen_points_convert_into_rotated_and_scaled_rectangles()
    {
        var canvas = MakeCanvas();
        var rt = Child(canvas.Transform, "R", new Vector2(100, 40));
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        rt.LocalScale = new Vector3(2, 2, 1);
        // canvas centre is the screen centre (640, 360); the rectangle stands upright, 80 wide and 200 high
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(640, 460), out var local));
        // The point is 100 pixels above the centre. After the quarter turn local x points up, and
        // the scale of 2 halves the distance, giving (50, 0), the middle of the local right edge.
        AssertNear(new Vector2(50, 0), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(670, 450)));
        // 60 to the right is past the upright half width of 40, yet inside the unturned half width
        // of 100, so ignoring the rotation would fail here.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(700, 360)));
        Assert.Equal(new Vector2(3, 4), RectTransformUtility.WorldToScreenPoint(new Vector3(3, 4, 5)));
    }

    /// <summary>
    /// The factor rests on the width ratio w / 1280 and the height ratio h / 720. Weight 0 takes
    /// the width's, 1 the height's, and 0.5 their geometric mean: ratios 2 and 1 give sqrt(2) =
    /// 1.41421. Expand takes the smaller ratio, Shrink the larger, and ConstantPixelSize ignores
    /// both and uses ScaleFactor.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1920, 1080, 1.5f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1280, 1440, 2f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 2560, 720, 1.41421f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.Expand, 0f, 2560, 720, 1f)]
    [InlineData(CanvasScaler.ScaleMode.ScaleWithScreenSize, CanvasScaler.ScreenMatchMode.Shrink, 0f, 2560, 720, 2f)]
    [InlineData(CanvasScaler.ScaleMode.ConstantPixelSize, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2560, 720, 2f)]
    public void Scaler_modes_give_the_scale_factor_and_the_canvas_size(CanvasScaler.ScaleMode mode, CanvasScaler.ScreenMatchMode match, float weight, int w, int h, float expected)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = mode;
        scaler.MatchMode = match;
        scaler.MatchWidthOrHeight = weight;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // Set for every row, though only the ConstantPixelSize row may show it; the first row's
        // 1.5 would become 2 if it leaked.
        scaler.ScaleFactor = 2;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The expected factor is cut to five decimals in the 0.5 row, hence the wider tolerance on
        // the size.
        AssertNear(new Vector2(w / expected, h / expected), canvas.RectTransform.Rect.size, 0.05f);
        AssertNear(new Vector3(w / 2f, h / 2f, 0), canvas.Transform.Position);
    }
}

public class RectTransformPlacementTests : UITest
{
    [Fact]
    public void A_scaler_setting_or_screen_change_gives_a_new_factor_and_canvas_size_at_once()
    {
        Screen.SetSize(2560, 720);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var stretched = Child(canvas.Transform, "Full", Vector2.Zero);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        // The screen gives ratios 2 and 1; the default match setting follows the width.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        scaler.MatchWidthOrHeight = 1;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(2560, 720), stretched.Rect.size);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        scaler.ReferenceResolution = new Vector2(640, 720);
        // Shrink takes the larger of 2560 / 640 = 4 and 720 / 720 = 1.
        Assert.Equal(4f, canvas.ScaleFactor, 4);
        Screen.SetSize(1280, 1440);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(640, 720), stretched.Rect.size);
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 0.5f;
        Assert.Equal(new Vector2(2560, 2880), stretched.Rect.size);
    }

    [Fact]
    public void A_world_position_kept_through_a_new_parent_becomes_its_anchored_position()
    {
        var canvas = MakeCanvas();
        var a = Child(canvas.Transform, "A", new Vector2(200, 100), new Vector2(-300, 0));
        var b = Child(canvas.Transform, "B", new Vector2(400, 300), new Vector2(200, 100));
        var item = Child(a, "Item", new Vector2(10, 10), new Vector2(5, 5));
        item.SetParent(b, true);
        // Item sits at canvas point (-300 + 5, 0 + 5) = (-295, 5). Seen from B at (200, 100) that
        // is (-495, -95).
        AssertNear(new Vector3(640 - 295, 365, 0), item.Position);
        AssertNear(new Vector2(-495, -95), item.AnchoredPosition);

        // a local position set while the parent's size changed under it uses the new size
        var inactive = Child(canvas.Transform, "Inactive", new Vector2(100, 100));
        inactive.Object.SetActive(false);
        var pinned = Child(inactive, "Pinned", new Vector2(10, 10));
        pinned.AnchorMin = pinned.AnchorMax = Vector2.One;
        inactive.SizeDelta = new Vector2(300, 300);
        pinned.LocalPosition = new Vector3(150, 150, 0);
        // The upper-right anchor moved from 50 to 150 when the inactive parent grew, so 150 lies
        // right on it; the old size would give an anchored 100.
        Assert.Equal(Vector2.Zero, pinned.AnchoredPosition);
        inactive.Object.SetActive(true);
        Assert.Equal(new Vector3(150, 150, 0), pinned.LocalPosition);
    }
}

public class RectTransformAnchorTableTests : UITest
{
    /// <summary>
    /// A 1920×1080 screen with a 1280×720 reference (scale 1.5); the parent is stretched over the middle
    /// half of the canvas width and its full height, 10/20 in from its anchors, with its pivot at its
    /// lower-left corner: 620×680, lower-left corner at screen (495, 30). A parent-local point (x, y)
    /// lies at screen (495 + 1.5x, 30 + 1.5y).
    /// </summary>
    private static RectTransform ScaledParent()
    {
        Screen.SetSize(1920, 1080);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var parent = RectTransform.Create("Parent", canvas.Transform);
        // The anchors span canvas x -320 to 320, and 10 in from each side leaves 620; the height
        // is 720 - 2 * 20 = 680.
        parent.AnchorMin = new Vector2(0.25f, 0);
        parent.AnchorMax = new Vector2(0.75f, 1);
        parent.Pivot = Vector2.Zero;
        parent.OffsetMin = new Vector2(10, 20);
        parent.OffsetMax = new Vector2(-10, -20);
        return parent;
    }

    /// <summary>
    /// The anchored position is measured from the point the pivot picks between the anchors. In the
    /// seventh row the x anchors lie at 62 and 372 of 620, so the width is 310 - 10 = 300; pivot x
    /// 0 puts the left edge at 62, and 495 + 1.5 * 62 = 588.
    /// </summary>
    [Theory]
    // anchors min, anchors max, pivot, size delta, anchored position -> screen lower-left and upper-right
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 885f, 502.5f, 1035f, 577.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 20f, 30f, 525f, 75f, 675f, 150f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, -20f, -30f, 1245f, 930f, 1395f, 1005f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.2f, 0.8f, 100f, 50f, 10f, -10f, 945f, 465f, 1095f, 540f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40f, -60f, 5f, 5f, 532.5f, 82.5f, 1402.5f, 1012.5f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 40f, 0f, 0f, 495f, 990f, 1425f, 1050f)]
    [InlineData(0.1f, 0.5f, 0.6f, 0.5f, 0f, 0.5f, -10f, 30f, 0f, 0f, 588f, 517.5f, 1038f, 562.5f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f, -20f, -20f, 0f, 0f, 525f, 30f, 1425f, 1020f)]
    public void Anchors_pivots_and_offsets_give_the_hand_computed_corners_under_a_scaled_canvas(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float left, float bottom, float right, float top)
    {
        var parent = ScaledParent();
        Assert.Equal(new Rect(0, 0, 620, 680), parent.Rect);
        // Checked first, so a wrong parent is not mistaken for a wrong row.
        AssertNear(new Vector3(495, 30, 0), Corners(parent)[0]);

        var rt = RectTransform.Create("Child", parent);
        rt.AnchorMin = new Vector2(minX, minY);
        rt.AnchorMax = new Vector2(maxX, maxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.SizeDelta = new Vector2(sizeX, sizeY);
        rt.AnchoredPosition = new Vector2(posX, posY);

        var c = Corners(rt);
        AssertNear(new Vector3(left, bottom, 0), c[0]);
        AssertNear(new Vector3(left, top, 0), c[1]);
        AssertNear(new Vector3(right, top, 0), c[2]);
        AssertNear(new Vector3(right, bottom, 0), c[3]);
        // the local rectangle is the world one undone by the canvas scale, around the pivot
        var size = new Vector2(right - left, top - bottom) / 1.5f;
        AssertNear(size, rt.Rect.size);
        AssertNear(-rt.Pivot * size, rt.Rect.position);

        // a screen point converts back into the child's, the parent's and the canvas's own space
        var centre = new Vector2((left + right) / 2, (bottom + top) / 2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, centre, out var local));
        AssertNear(rt.Rect.center, local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, centre));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(right + 1, top + 1)));
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, centre, out var inParent));
        AssertNear(new Vector2((centre.X - 495) / 1.5f, (centre.Y - 30) / 1.5f), inParent);
        var canvas = parent.ParentRect!;
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas, centre, out var inCanvas));
        // The canvas has its origin at the screen centre, (960, 540), unlike the parent, whose
        // origin is its lower-left corner.
        AssertNear((centre - new Vector2(960, 540)) / 1.5f, inCanvas);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, centre, out var world));
        AssertNear(new Vector3(centre, 0), world);
    }
}

public class RectTransformCloneTests : UITest
{
    [Fact]
    public void A_resource_tree_instantiated_under_a_canvas_keeps_its_anchors_offsets_and_scale()
    {
        var canvas = MakeCanvas();
        // made outside any canvas, as a loaded resource is
        var prefab = RectTransform.Create("Panel");
        prefab.AnchorMin = Vector2.Zero;
        prefab.AnchorMax = Vector2.One;
        prefab.SizeDelta = new Vector2(-40, -20);
        prefab.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var badge = RectTransform.Create("Badge", prefab);
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.SizeDelta = new Vector2(100, 50);
        badge.AnchoredPosition = new Vector2(-5, -5);
        // The tree is copied while inactive and the copy switched on afterwards, so the values
        // have to hold through both steps.
        prefab.Object.SetActive(false);

        var copy = RectTransform.Of(SceneObject.Instantiate(prefab.Object, canvas.Object));
        copy.Object.SetActive(true);
        // 1280 - 40 by 720 - 20; the local scale of 0.5 does not enter Rect.
        Assert.Equal(new Vector2(1240, 700), copy.Rect.size);
        Assert.Equal(new Vector2(-40, -20), copy.SizeDelta);
        Assert.Equal(Vector2.Zero, copy.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), copy.LocalScale);
        var copiedBadge = RectTransform.Of(copy.Object.Find("Badge")!);
        Assert.Equal(new Vector2(-5, -5), copiedBadge.AnchoredPosition);
        // the badge's upper-right corner is 5 in from the panel's: 620 - 5 and 350 - 5, halved about the centre
        AssertNear(new Vector3(640 + 307.5f, 360 + 172.5f, 0), Corners(copiedBadge)[2]);

        // a copy of a placed child next to it keeps its anchored position in the same parent
        var again = RectTransform.Of(SceneObject.Instantiate(copiedBadge.Object, copy.Object));
        Assert.Equal(new Vector2(-5, -5), again.AnchoredPosition);
        Assert.Equal(copiedBadge.LocalPosition, again.LocalPosition);
    }
}
