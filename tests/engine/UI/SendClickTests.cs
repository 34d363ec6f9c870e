/*
 * Checks that SendClick finds an object by name or path and runs a whole press, release and click
 * on it. The real pointer plays no part, and the call finishes its work before it returns, so the
 * tests look at the counters straight away with no frame stepped. The return value tells whether
 * there was an object to take the click.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Engine.UI;

/// <summary>Clicks sent through the event system to an object named in the scene, wherever the pointer is.</summary>
public class SendClickTests : UITest
{
    /// <summary>
    /// Logs presses and releases in the order they arrive. The button's click listener writes to
    /// the same list, so a single comparison checks the order of the three events.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = [];
        public void OnPointerDown(PointerEventData eventData) => Events.Add("down " + eventData.Position);
        public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    }

    [Fact]
    public void A_click_by_name_presses_releases_and_clicks_the_button_at_its_centre()
    {
        var canvas = MakeCanvas();
        var panel = Child(canvas.Transform, "Panel", new Vector2(400, 300));
        var button = WithComponent<Button>(panel, "Btn_Bet", new Vector2(100, 50), new Vector2(100, 0));
        button.Object.AddComponent<Image>();
        var recorder = button.Object.AddComponent<Recorder>();
        var clicks = 0;
        button.OnClick.AddListener(() => { clicks++; recorder.Events.Add("click"); });
        // Parks the pointer in a corner away from the button, so a position taken from it would
        // show up in the recorded press.
        Input.FeedPointer(new Vector2(3, 3), false);

        Assert.True(EventSystem.Current.SendClick("Btn_Bet"));
        Assert.Equal(1, clicks);
        // the screen is 1280 x 720, the canvas centred: the button's centre is 100 right of the middle
        Assert.Equal(["down <740, 360>", "up", "click"], recorder.Events);

        // A path from the canvas down picks out the same button as the bare name, and a second
        // click counts again.
        Assert.True(EventSystem.Current.SendClick("Canvas/Panel/Btn_Bet"));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_child_without_a_handler_clicks_the_button_above_it()
    {
        var canvas = MakeCanvas();
        var button = WithComponent<Button>(canvas.Transform, "Btn", new Vector2(100, 50));
        Child(button.Transform, "Label", new Vector2(80, 30));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Label handles no click itself, so the event climbs to the nearest parent that does, and
        // the call still reports success.
        Assert.True(EventSystem.Current.SendClick("Label"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Nothing_is_sent_to_a_missing_inactive_or_unclickable_object_nor_through_a_disabled_button()
    {
        var canvas = MakeCanvas();
        var button = WithComponent<Button>(canvas.Transform, "Btn", new Vector2(100, 50));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Child(canvas.Transform, "Plain", new Vector2(10, 10));

        Assert.False(EventSystem.Current.SendClick("Nobody"));
        // Plain exists and is active, but neither it nor its parent handles clicks.
        Assert.False(EventSystem.Current.SendClick("Plain"));
        // The cast selects the overload that takes an object, as a bare null would not say which
        // one is meant.
        Assert.False(EventSystem.Current.SendClick((SceneObject?)null));
        button.Interactable = false;
        // Only the click count is checked for a disabled button; what the call returns in this
        // case is left open.
        EventSystem.Current.SendClick("Btn");
        Assert.Equal(0, clicks);
        button.Interactable = true;
        // The button is made interactable again first, so being inactive is the one reason left
        // for the refusal.
        button.Object.SetActive(false);
        Assert.False(EventSystem.Current.SendClick("Btn"));
        Assert.Equal(0, clicks);
    }
}
