/*
 * Puts overlapping boxes on canvases and asks the current EventSystem what lies under a screen
 * point, expecting the graphic drawn last there to be hit. Box places a graphic and Top turns a
 * raycast into a name, so hits can be compared by name. Two tests also read the draw commands,
 * since hit order and draw order, and hit clip and draw clip, have to agree.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class RaycastTests : UITest
{
    /// <summary>
    /// Positions are offsets from the parent's centre: at scale 1 a default box at (0, 0) covers
    /// screen x 590 to 690 and y 310 to 410.
    /// </summary>
    private static Image Box(Transform parent, string name, float x, float y, float size = 100) =>
        WithComponent<Image>(parent, name, new Vector2(size, size), new Vector2(x, y));

    /// <summary>
    /// Gives null when nothing is hit, so a miss can be asserted in the same way as a hit.
    /// </summary>
    private static string? Top(float x, float y) => EventSystem.Current.Raycast(new Vector2(x, y)).Object?.Name;

    [Fact]
    public void The_topmost_drawn_graphic_wins_across_canvases_nested_sorting_and_hierarchy()
    {
        // screen centre (640, 360) is canvas-local (0, 0)
        var low = MakeCanvas("Low", sortingOrder: 0);
        var high = MakeCanvas("High", sortingOrder: 5);
        var lowA = Box(low.Transform, "lowA", 0, 0);
        Box(low.Transform, "lowB", 0, 0); // later sibling: drawn over lowA
        Box(high.Transform, "high", 200, 0);
        var nestedHost = Box(low.Transform, "nestedHost", -200, 0);
        var nested = nestedHost.Object.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        // 10 beats High's 5, so this box hides underNested although its parent canvas Low sorts
        // lowest.
        nested.SortingOrder = 10;
        nestedHost.Object.AddComponent<GraphicRaycaster>();
        Box(high.Transform, "underNested", -200, 0);

        Assert.Equal("lowB", Top(640, 360));
        Assert.Equal("high", Top(840, 360));
        Assert.Equal("nestedHost", Top(440, 360));
        var all = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(new Vector2(640, 360), all);
        Assert.Equal(["lowB", "lowA"], all.Select(r => r.Object!.Name));

        // the draw order agrees with the raycast order
        var quads = Draw().Where(c => c.Kind == DrawKind.Quad).Select(c => c.C0).ToList();
        // Lower-left corners in draw order: lowA, lowB, high, underNested, then nestedHost, last
        // because of its order of 10.
        Assert.Equal(
            new[] { new Vector2(590, 310), new Vector2(590, 310), new Vector2(790, 310), new Vector2(390, 310), new Vector2(390, 310) },
            quads);

        // re-ordering the canvases flips the result
        high.SortingOrder = 20;
        Assert.Equal("underNested", Top(440, 360));
        _ = lowA;
    }

    [Fact]
    public void Blocked_graphics_let_the_pointer_through()
    {
        var canvas = MakeCanvas();
        Box(canvas.Transform, "back", 0, 0, 300);
        var front = Box(canvas.Transform, "front", 0, 0);
        Assert.Equal("front", Top(640, 360));

        // Each way of blocking is undone before the next, so each result has one cause.
        front.RaycastTarget = false;
        Assert.Equal("back", Top(640, 360));
        front.RaycastTarget = true;

        var group = front.Object.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("back", Top(640, 360));
        group.BlocksRaycasts = true;

        front.Object.SetActive(false);
        Assert.Equal("back", Top(640, 360));
        front.Object.SetActive(true);

        front.Enabled = false;
        Assert.Equal("back", Top(640, 360));
        front.Enabled = true;

        // a group above that ignores its parents blocks again by its own flag
        var wrapper = Child(canvas.Transform, "wrapper", new Vector2(300, 300));
        var outer = wrapper.Object.AddComponent<CanvasGroup>();
        outer.BlocksRaycasts = false;
        // A later sibling than front, so inner would win here if outer did not let the pointer
        // through.
        var inner = Box(wrapper, "inner", 0, 0, 50);
        Assert.Equal("front", Top(640, 360));
        var innerGroup = inner.Object.AddComponent<CanvasGroup>();
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal("inner", Top(640, 360));

        // without a raycaster a canvas takes no pointer at all
        canvas.Object.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Null(Top(640, 360));
    }

    [Fact]
    public void A_mask_clips_raycasts_to_its_rectangle()
    {
        var canvas = MakeCanvas();
        var view = Child(canvas.Transform, "view", new Vector2(100, 100));
        view.Object.AddComponent<RectMask2D>();
        Box(view, "wide", 0, 0, 400);
        Assert.Equal("wide", Top(640, 360));
        // x = 760 is inside wide (440 to 840) but outside view (590 to 690).
        Assert.Null(Top(640 + 120, 360));
        var commands = Draw();
        Assert.Equal([DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip], commands.Select(c => c.Kind));
        Assert.Equal(new Rect(590, 310, 100, 100), commands[0].Clip);
        Assert.Equal(new Rect(590, 310, 100, 100), commands[1].Clip);
        // Popping the last clip restores the whole screen.
        Assert.Equal(new Rect(0, 0, 1280, 720), commands[2].Clip);
    }
}
