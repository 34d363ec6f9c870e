/*
 * Drives a scroll view with simulated pointer and wheel input and checks where its content ends
 * up. MakeList builds a view 200 high over content 600 high, which leaves 400 units to scroll, and
 * DragBy feeds a press, a stepped move and a release. The tests read the content's
 * AnchoredPosition, whose Y is 0 at the top and grows as the list scrolls down, and the normalized
 * position, which runs the other way from 1 at the top to 0 at the bottom. The last test builds
 * its own scaled canvas with content as large as its view.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class ScrollRectTests : UITest
{
    /// <summary>
    /// The row sits 200 above the content's centre, so 100 below its top: that is the view's
    /// centre, (640, 360) on screen, until something scrolls.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content, Button button) MakeList(ScrollRect.MovementType movement)
    {
        var canvas = MakeCanvas();
        var view = WithComponent<Image>(canvas.Transform, "Scroll View", new Vector2(200, 200));
        view.Object.AddComponent<RectMask2D>();
        var content = RectTransform.Create("Content", view.Transform);
        // Anchored along the view's top edge with the pivot on the content's own top, so a
        // SizeDelta.X of 0 means the view's full width and AnchoredPosition.Y reads directly as
        // the distance scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 600);
        var buttonImage = WithComponent<Image>(content, "Row", new Vector2(200, 50), new Vector2(0, 200));
        var button = buttonImage.Object.AddComponent<Button>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        return (scroll, content, button);
    }

    /// <summary>
    /// Hovers, presses, moves in equal steps and releases at the end point, with a positive dy
    /// going up. DragBy(360, 100, 5) holds the pointer at 380, 400, 420, 440 and 460; with 0 frames
    /// nothing would move while the button is down.
    /// </summary>
    private void DragBy(float fromY, float dy, int frames)
    {
        Pointer(640, fromY, false);
        Pointer(640, fromY, true);
        for (var i = 1; i <= frames; i++) Pointer(640, fromY + dy * i / frames, true);
        Pointer(640, fromY + dy, false);
    }

    [Fact]
    public void Dragging_moves_the_content_cancels_the_button_click_and_clamps_at_the_ends()
    {
        var (scroll, content, button) = MakeList(ScrollRect.MovementType.Clamped);
        // Without inertia the content stays where the pointer leaves it, so the positions below
        // can be exact.
        scroll.Inertia = false;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        World.Step(Frame);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // press on the row (it sits at the view's centre) and drag up by 100 in steps of 20: the drag
        // starts past the threshold, at the first step, and follows the pointer from there
        DragBy(360, 100, 5);
        Assert.Equal(0, clicks);
        // The first of the five steps only starts the drag, which leaves 4 × 20 = 80 units, and 1
        // - 80 / 400 = 0.8.
        Assert.Equal(80f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0.8f, scroll.VerticalNormalizedPosition, 4);
        Assert.NotEmpty(values);

        // A pull of 1000 is far more than the 320 units left, so the clamped view stops at 400,
        // its lower end.
        DragBy(300, 1000, 5);
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);

        // scrolled away the row is clipped off; back at the top a plain click on it still clicks
        Click(640, 360);
        Assert.Equal(0, clicks);
        scroll.VerticalNormalizedPosition = 1;
        Click(640, 360);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_elastic_view_stretches_past_its_end_and_springs_back()
    {
        var (scroll, content, _) = MakeList(ScrollRect.MovementType.Elastic);
        // With inertia off the spring alone moves the content after the release.
        scroll.Inertia = false;
        World.Step(Frame);
        Pointer(640, 360, false);
        Pointer(640, 360, true);
        Pointer(640, 300, true);
        Pointer(640, 260, true);
        // pulled down by 100 past the top: the rubber band gives less than that
        var stretched = content.AnchoredPosition.Y;
        // A negative Y means the content hangs below the view's top. The range asks for a clear
        // stretch that still stays short of the pointer's 100.
        Assert.InRange(stretched, -99f, -10f);
        Pointer(640, 260, false);
        World.Run(1.0);
        // One decimal is enough here, as the spring may still be a trace away from rest.
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void After_a_fast_drag_the_content_glides_on_and_slows_down()
    {
        var (scroll, content, _) = MakeList(ScrollRect.MovementType.Elastic);
        World.Step(Frame);
        DragBy(300, 120, 6);
        var released = content.AnchoredPosition.Y;
        // A positive Y velocity carries the content on in the direction of the upward drag.
        Assert.True(scroll.Velocity.Y > 100, $"velocity {scroll.Velocity}");
        World.Step(Frame);
        var next = content.AnchoredPosition.Y;
        Assert.True(next > released);
        World.Run(0.5);
        var later = content.AnchoredPosition.Y;
        Assert.True(later > next);
        World.Run(6);
        // The glide has to end at exactly zero and not just fade, with the content between its
        // ends 0 and 400; the extra half unit leaves room at the elastic end.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(content.AnchoredPosition.Y, 0f, 400.5f);
    }

    [Fact]
    public void The_wheel_moves_the_content_by_the_sensitivity()
    {
        var (scroll, content, _) = MakeList(ScrollRect.MovementType.Clamped);
        scroll.ScrollSensitivity = 20;
        World.Step(Frame);
        // Rests the pointer over the view without pressing, so the wheel turns with this view
        // under it.
        Input.FeedPointer(new Vector2(640, 360), false);
        Input.FeedScroll(-2); // towards the user: show what is further down
        World.Step(Frame);
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);
        // Five notches of 20 upwards from 40 would give -60; the clamped view stops at 0.
        Input.FeedScroll(5);
        World.Step(Frame);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    /// <summary>Screen sizes and view places whose corners come back from world space with rounding errors.</summary>
    [Theory]
    [InlineData(1366, 768, 0f, 0f)]
    [InlineData(1366, 768, 13.37f, -7.1f)]
    [InlineData(1920, 1080, 333.3f, 111.1f)]
    [InlineData(1000, 777, 0.3f, 0.7f)]
    public void A_content_that_fills_its_view_reads_as_an_end_and_not_as_a_ratio_of_rounding_errors(int w, int h, float x, float y)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        // A match of 1 scales by the height alone, such as 768 / 720 = 1.0667, so the corners fall
        // on fractions of a pixel.
        scaler.MatchWidthOrHeight = 1;
        var view = WithComponent<Image>(canvas.Transform, "View", new Vector2(546.3f, 77.7f), new Vector2(x, y));
        var content = RectTransform.Create("Content", view.Transform);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.SizeDelta = Vector2.Zero;
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Content = content;
        World.Step(Frame);
        // Compared without tolerance on purpose: view and content are equally large, and dividing
        // by a leftover rounding error could give any ratio.
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        // nothing to scroll: a set position leaves the content where it is
        scroll.NormalizedPosition = new Vector2(0.5f, 1);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        // one unit wider than the view it scrolls by that unit
        content.SizeDelta = new Vector2(1, 0);
        scroll.HorizontalNormalizedPosition = 1;
        // The extra unit hangs over by half on each side of the centred content, so showing its
        // right end shifts it left by 0.5.
        Assert.Equal(-0.5f, content.AnchoredPosition.X, 2);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 2);
    }
}
