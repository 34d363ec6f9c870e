/*
 * Feeds pointer and wheel input into a canvas frame by frame and checks which objects receive
 * which events, and in what order. A recorder component logs the events as short strings, and
 * button tests count clicks and read the tint instead. The centre of the canvas is at (640, 360)
 * in pointer coordinates, so an image placed 400 to the right is hit at x 1040. Objects react when
 * a frame is stepped, so the number and order of input calls are part of what is tested.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

public class PointerEventTests : UITest
{
    /// <summary>
    /// The strings carry the one value that matters for the event, such as the click count or the x
    /// delta, so a single list comparison checks both order and data.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDropHandler
    {
        public readonly List<string> Events = [];
        public PointerEventData? Last;

        private void Add(string e, PointerEventData d)
        {
            Events.Add(e);
            Last = d;
        }

        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        public void OnPointerClick(PointerEventData d) => Add($"click{d.ClickCount}", d);
        public void OnPointerEnter(PointerEventData d) => Add("enter", d);
        public void OnPointerExit(PointerEventData d) => Add("exit", d);
        public void OnBeginDrag(PointerEventData d) => Add($"begin@{d.Position.X}", d);
        public void OnDrag(PointerEventData d) => Add($"drag{d.Delta.X}", d);
        public void OnEndDrag(PointerEventData d) => Add("end", d);
        public void OnScroll(PointerEventData d) => Add($"scroll{d.ScrollDelta.Y}", d);
        public void OnDrop(PointerEventData d) => Add("drop", d);
    }

    [Fact]
    public void A_press_and_release_on_one_object_clicks_and_events_bubble_to_the_handling_parent()
    {
        var canvas = MakeCanvas();
        var panel = Child(canvas.Transform, "panel", new Vector2(400, 400));
        var rec = panel.Object.AddComponent<Recorder>();
        // the child graphic has no handlers: its parent gets the events
        WithComponent<Image>(panel, "icon", new Vector2(100, 100));
        // The pointer first rests in a corner, away from the icon, so that the move to the centre
        // is seen as an enter.
        Pointer(0, 0, false);
        Pointer(640, 360, false);
        Click(640, 360);
        Assert.Equal(["enter", "down", "up", "click1"], rec.Events);
        Assert.Equal(new Vector2(640, 360), rec.Last!.PressPosition);

        // a quick second click counts as a double click
        Click(640, 360);
        Assert.Equal("click2", rec.Events[^1]);

        // pressed here, released elsewhere: no click
        rec.Events.Clear();
        Pointer(640, 360, true);
        Pointer(1200, 700, false);
        // The pressed object still gets its up although the pointer is far outside it by then; the
        // exit follows, and no click is sent.
        Assert.Equal(["down", "up", "exit"], rec.Events);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_a_release_elsewhere_drops_instead_of_clicking()
    {
        var canvas = MakeCanvas();
        var source = WithComponent<Image>(canvas.Transform, "source", new Vector2(200, 200)).Object.AddComponent<Recorder>();
        var target = WithComponent<Image>(canvas.Transform, "target", new Vector2(200, 200), new Vector2(400, 0)).Object.AddComponent<Recorder>();
        Pointer(640, 360, false);
        // This drops the enter from the move above, so the lists below begin with the press.
        source.Events.Clear();
        Pointer(640, 360, true);
        Pointer(645, 360, true); // 5 px: below the threshold of 10
        Assert.Equal(["down"], source.Events);
        // The pointer is now 15 px from the press at 640, which passes the threshold. The first
        // drag reports 10, the way from 645 to 655 since the last frame, not the distance from the
        // press.
        Pointer(655, 360, true);
        // the pressed object is the dragged one, so it keeps the press until the release
        Assert.Equal(["down", "begin@655", "drag10"], source.Events);
        Pointer(1040, 360, true);
        Pointer(1040, 360, false);
        // While the button is held, the source keeps getting drags (1040 - 655 = 385) even after
        // the pointer has left it. On release it gets up and end but no click, and the object
        // under the pointer gets the drop.
        Assert.Equal(["down", "begin@655", "drag10", "exit", "drag385", "up", "end"], source.Events);
        Assert.Equal(["enter", "drop"], target.Events);
    }

    [Fact]
    public void The_wheel_scrolls_the_object_under_the_pointer()
    {
        var canvas = MakeCanvas();
        var rec = WithComponent<Image>(canvas.Transform, "list", new Vector2(200, 200)).Object.AddComponent<Recorder>();
        // The input is fed directly so that the position and the wheel arrive in the same frame.
        // Two frames follow but only one scroll is recorded, so the wheel amount must not carry
        // over to the next frame.
        Input.FeedPointer(new Vector2(640, 360), false);
        Input.FeedScroll(-2);
        World.Step(Frame);
        World.Step(Frame);
        Assert.Equal(["enter", "scroll-2"], rec.Events);
    }

    [Fact]
    public void Buttons_click_only_while_interactable_and_tint_their_graphic_by_state()
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "button", new Vector2(200, 80));
        var button = image.Object.AddComponent<Button>();
        // A fade duration of 0 makes each tint show in the frame of the state change, so exact
        // colours can be compared.
        var colors = ColorBlock.DefaultColorBlock with { FadeDuration = 0, HighlightedColor = Color.yellow, PressedColor = Color.red, SelectedColor = Color.green };
        button.Colors = colors;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Pointer(640, 360, false);
        Assert.Equal(Color.yellow, image.RendererColor);
        Pointer(640, 360, true);
        Assert.Equal(Color.red, image.RendererColor);
        Pointer(640, 360, false);
        Assert.Equal(1, clicks);
        // The pointer is still over the button, so selected has to win over highlighted here.
        Assert.Equal(Color.green, image.RendererColor); // selected by the press
        Assert.Same(button.Object, EventSystem.Current.CurrentSelectedObject);

        // a canvas group above switches interaction off
        var group = canvas.Object.AddComponent<CanvasGroup>();
        // The group sits on the canvas, above the button, and disables it without touching the
        // button's own flag. The two switches are then tested in turn, since either one is enough
        // to stop clicks.
        group.Interactable = false;
        World.Step(Frame);
        Assert.Equal(colors.DisabledColor, image.RendererColor);
        Click(640, 360);
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.Interactable = false;
        Click(640, 360);
        Assert.Equal(1, clicks);

        // a listener that throws does not stop the others
        button.Interactable = true;
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(() => clicks += 10);
        Click(640, 360);
        // One click adds 1 from the first listener and 10 from the third, on top of the earlier 1.
        // The second listener throws in between, so 12 shows that the third was still called.
        Assert.Equal(12, clicks);

        // a clone gets no runtime listeners of its original
        var copy = SceneObject.Instantiate(button.Object, canvas.Object).GetComponent<Button>()!;
        Assert.Equal(0, copy.OnClick.ListenerCount);
        // The original keeps its three listeners: copying must not move them or clear them.
        Assert.Equal(3, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_colour_fade_runs_on_the_frame_clock()
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "i", new Vector2(10, 10));
        // The fade is linear in frame time: after 0.25 of 0.5 seconds alpha is 0.5, and after the
        // other half it is 0, where the image is no longer drawn at all.
        image.CrossFadeAlpha(0, 0.5f, true);
        World.Step(0.25f);
        Assert.Equal(0.5f, image.RendererColor.a, 3);
        World.Step(0.25f);
        Assert.Equal(0f, image.RendererColor.a, 3);
        Assert.Empty(Draw());
    }

    /// <summary>A pop-up that closes at the next release of the button, as a toast does.</summary>
    private sealed class CloseOnRelease : Component
    {
        public int ReleasesSeen;

        protected internal override void Update()
        {
            if (!Input.GetMouseButtonUp(0)) return;
            // The count goes up before the object is destroyed and can still be read from the
            // component afterwards, which the test below does.
            ReleasesSeen++;
            SceneObject.Destroy(Object);
        }
    }

    [Fact]
    public void A_pop_up_opened_by_a_click_stays_through_that_release_and_closes_at_the_next_one()
    {
        var canvas = MakeCanvas();
        var image = WithComponent<Image>(canvas.Transform, "button", new Vector2(200, 80));
        var button = image.Object.AddComponent<Button>();
        var opened = new List<CloseOnRelease>();
        // The listener runs during the release that makes the click, so the toast is created in a
        // frame where the button has just gone up. It must not see that release, or it would close
        // as soon as it opened.
        button.OnClick.AddListener(() => opened.Add(Child(canvas.Transform, "toast", new Vector2(300, 60)).Object.AddComponent<CloseOnRelease>()));

        Click(640, 360);
        var toast = Assert.Single(opened);
        Assert.Equal(0, toast.ReleasesSeen);
        // Three idle frames show that the release does not reach the toast late either.
        World.Step(Frame, 3);
        Assert.False(toast.IsDestroyed);

        // a release anywhere closes it, at the end of that frame; a click on the button opens the next
        Click(100, 100);
        // The point (100, 100) is outside the button, which spans x 540 to 740, so this click
        // closes the toast without opening another.
        Assert.Equal(1, toast.ReleasesSeen);
        Assert.True(toast.IsDestroyed);
        Click(640, 360);
        Assert.Equal(2, opened.Count);
        // The second toast must outlive its own opening click just as the first did.
        Assert.False(opened[1].IsDestroyed);
    }
}
