/*
 * Checks where layout groups, grids and size fitters put their children, with positions worked out
 * by hand. The tests build a small tree under a canvas, set up the layout component, step a frame
 * so that the layout runs, and then compare rects; one case forces the rebuild without a frame.
 * Later steps change a child, a text or the sibling order and expect the next frame to follow. Y
 * grows upwards and parents are centred on their pivot, so a 500 wide row starts at x -250.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class LayoutGroupTests : UITest
{
    /// <summary>
    /// LocalPosition is where the pivot lies in the parent, and Rect is measured from that pivot.
    /// Their sum gives the corner in the parent's space whatever the pivot is.
    /// </summary>
    private static Vector2 BottomLeft(RectTransform rt) => new(rt.LocalPosition.X + rt.Rect.xMin, rt.LocalPosition.Y + rt.Rect.yMin);

    [Fact]
    public void A_horizontal_group_places_fixed_size_children_with_padding_spacing_and_alignment()
    {
        var canvas = MakeCanvas();
        var row = Child(canvas.Transform, "Row", new Vector2(500, 100));
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        // The order is left, right, top, bottom: 500 - 10 - 20 leaves 470 across and 100 - 5 - 15
        // leaves 80 up. The lower edge of that area is at -50 + 15, which the expected y values
        // start from.
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 8;
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Child(row, "a", new Vector2(100, 40));
        var b = Child(row, "b", new Vector2(60, 20));
        var hidden = Child(row, "hidden", new Vector2(1000, 10));
        // Both extra children are 1000 wide, so counting either the inactive or the ignored one
        // would upset the sums below.
        hidden.Object.SetActive(false);
        var ignored = Child(row, "ignored", new Vector2(1000, 10));
        ignored.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        World.Step(Frame);
        // content 168 wide centred in the 470 inside the padding: starts at 10 + (470 - 168) / 2 = 161 from the left (-250)
        Assert.Equal(new Vector2(-250 + 161, -50 + 15 + (80 - 40) / 2f), BottomLeft(a));
        // b starts 108 after a: a's width of 100 plus the spacing of 8. Each child is centred in
        // the height of 80 by its own height.
        Assert.Equal(new Vector2(-250 + 161 + 108, -50 + 15 + (80 - 20) / 2f), BottomLeft(b));
        Assert.Equal(168 + 30f, group.PreferredWidth);
        Assert.Equal(40 + 20f, group.PreferredHeight);

        // a new child is laid out in the next frame
        Child(row, "c", new Vector2(32, 32));
        World.Step(Frame);
        // The new child adds 32 + 8 to the content, making it 208 wide. Centring moves the start
        // left by half of the added 40, from 161 to 141.
        Assert.Equal(161f - 20, BottomLeft(a).X + 250);
    }

    [Fact]
    public void A_vertical_group_controlling_sizes_shares_the_extra_space_by_flexible_size()
    {
        var canvas = MakeCanvas();
        var column = Child(canvas.Transform, "Column", new Vector2(200, 400));
        var group = column.Object.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // With forced expansion off, the flexible size alone decides who grows. After the 50 of
        // top, the minimum of 30 and the spacing of 10, the remaining 310 all go to rest. Both
        // children start at zero size, so what is measured comes from the group.
        group.ChildForceExpandHeight = false;
        var top = Child(column, "top", Vector2.Zero);
        var topElement = top.Object.AddComponent<LayoutElement>();
        topElement.PreferredHeight = 50;
        var rest = Child(column, "rest", Vector2.Zero);
        var restElement = rest.Object.AddComponent<LayoutElement>();
        restElement.MinHeight = 30;
        restElement.FlexibleHeight = 1;
        World.Step(Frame);
        Assert.Equal(new Vector2(200, 50), top.Rect.size);
        Assert.Equal(200f, top.LocalPosition.Y + top.Rect.yMax);
        // the rest takes what is left: 400 - 50 - 10
        Assert.Equal(340f, rest.Rect.height);
        Assert.Equal(-200f, rest.LocalPosition.Y + rest.Rect.yMin);
    }

    /// <summary>
    /// One step is 60 both ways: 50 + 10 across and 40 + 20 down, from the grid's top left at
    /// (-150, 100). Index 1 moves right on the horizontal axis but down on the vertical one, and
    /// index 4 is row 1, column 1. From the lower right, index 0 takes the last cell of the 3 by 3
    /// block, at -150 + 120 and 100 - 120; the block itself stays at the grid's upper left.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 1, -90f, 100f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 1, -150f, 40f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, -90f, 40f)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 0, -30f, -20f)]
    public void A_grid_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        var canvas = MakeCanvas();
        var grid = Child(canvas.Transform, "Grid", new Vector2(300, 200));
        var group = grid.Object.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(50, 40);
        group.Spacing = new Vector2(10, 20);
        group.StartCorner = corner;
        group.StartAxis = axis;
        group.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        group.ConstraintCount = 3;
        // Seven cells in three columns need three rows, the last one only partly filled, hence the
        // preferred height of 160. Their own size of 5 by 5 gives way to the cell size.
        var cells = Enumerable.Range(0, 7).Select(i => Child(grid, $"c{i}", new Vector2(5, 5))).ToList();
        World.Step(Frame);
        Assert.Equal(new Vector2(50, 40), cells[index].Rect.size);
        // top-left corner of the cell
        Assert.Equal(new Vector2(x, y), new Vector2(cells[index].LocalPosition.X + cells[index].Rect.xMin, cells[index].LocalPosition.Y + cells[index].Rect.yMax));
        Assert.Equal(3 * 40 + 2 * 20f, group.PreferredHeight);
    }

    [Fact]
    public void A_size_fitter_follows_the_preferred_size_of_a_text_and_of_a_group()
    {
        var canvas = MakeCanvas();
        var text = WithComponent<Text>(canvas.Transform, "Label", new Vector2(10, 10));
        text.FontSize = 20;
        // At size 20 a Latin letter is 10 wide here and the Chinese character 20, so the width is
        // 4 * 10 + 20 = 60.
        text.Value = "abcd中";
        var fitter = text.Object.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        World.Step(Frame);
        Assert.Equal(new Vector2(60, 20), text.RectTransform.Rect.size);
        text.Value = "ab";
        World.Step(Frame);
        Assert.Equal(new Vector2(20, 20), text.RectTransform.Rect.size);

        var list = Child(canvas.Transform, "List", new Vector2(100, 10));
        // With the pivot on the top edge, the list grows downwards when the fitter changes its
        // height.
        list.Pivot = new Vector2(0.5f, 1);
        var group = list.Object.AddComponent<VerticalLayoutGroup>();
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        group.Spacing = 5;
        list.Object.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 4; i++) Child(list, $"row{i}", new Vector2(100, 30));
        // The rebuild works at once, without a frame. The rows keep their 30 because the group
        // does not control heights, so the list goes from 10 to 135.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        Assert.Equal(4 * 30 + 3 * 5f, list.Rect.height);
    }

    [Fact]
    public void A_move_among_the_siblings_or_into_the_group_lays_it_out_again_and_changes_what_is_on_top()
    {
        var canvas = MakeCanvas();
        var row = Child(canvas.Transform, "Row", new Vector2(300, 100));
        // Three children of 100 fill the row exactly, so the centres -100, 0 and 100 show the
        // order of the children and nothing else.
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var a = Child(row, "a", new Vector2(100, 40));
        var b = Child(row, "b", new Vector2(100, 40));
        var c = Child(row, "c", new Vector2(100, 40));
        var elsewhere = Child(canvas.Transform, "Elsewhere", new Vector2(300, 100));
        var d = Child(elsewhere, "d", new Vector2(100, 40));
        World.Step(Frame);
        Assert.Equal([-100f, 0f, 100f], new[] { a, b, c }.Select(t => t.LocalPosition.X));

        c.Object.SetAsFirstSibling();
        World.Step(Frame);
        Assert.Equal([-100f, 0f, 100f], new[] { c, a, b }.Select(t => t.LocalPosition.X));

        b.Object.SetActive(false);
        // The newcomer joins as the last sibling, and the inactive b gives up its place, so d
        // lands in the third slot.
        d.SetParent(row, false);
        World.Step(Frame);
        Assert.Equal([-100f, 0f, 100f], new[] { c, a, d }.Select(t => t.LocalPosition.X));

        // the last sibling draws last and takes the pointer where two pop-ups overlap
        var first = WithComponent<Image>(canvas.Transform, "first", new Vector2(200, 200));
        first.Color = Color.red;
        WithComponent<Image>(canvas.Transform, "second", new Vector2(200, 200));
        Assert.Equal(Color.white, Draw()[^1].Color);
        Assert.Equal("second", EventSystem.Current.Raycast(new Vector2(640, 360)).Object?.Name);
        first.Object.SetAsLastSibling();
        // No frame is stepped after the reorder, so the raycast has to follow the sibling order as
        // it stands now.
        Assert.Equal("first", EventSystem.Current.Raycast(new Vector2(640, 360)).Object?.Name);
        Assert.Equal(Color.red, Draw()[^1].Color);
    }
}
