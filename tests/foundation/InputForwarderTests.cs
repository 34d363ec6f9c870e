/*
 * Tests the components that pass pointer and drag events on to callbacks. The relay tests drive
 * the event system through Pointer and Click, so hit testing takes part; the tests of
 * UIEventListener, ADRollAndDrag and DragScript call the handlers directly with data from Data().
 * Callbacks append to _calls, and the test compares the whole list, which checks order as well as
 * presence. Objects that are started or destroyed need a World.Step before the result can be read.
 */
using System.Numerics;
using Brag_Sieve_Drag;
using Engine;
using Engine.UI;
using NLua;
using Tests.Engine.UI;

namespace Tests.Foundation;

public class InputForwarderTests : UITest
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// Pointer id 3 is a marker: the ADRollAndDrag test expects to find it again in its callbacks.
    /// </summary>
    private static PointerEventData Data(float x, float y) => new(EventSystem.Current) { Position = new Vector2(x, y), PointerId = 3 };

    /// <summary>The hall's NewButton and the chat scenes' one (Game.Default) relay alike; a copy keeps none of the listeners.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewButton_relays_the_pointer_events_of_its_object_with_their_data(bool chatRelay)
    {
        // The button covers 200 × 200 around the screen centre (640, 360), so (10, 10) lies
        // outside it and moving between the two points gives one enter and one exit.
        var canvas = MakeCanvas();
        var target = WithComponent<Image>(canvas.Transform, "button", new Vector2(200, 200)).Object;
        PointerRelay button = chatRelay ? target.AddComponent<Game.Default.NewButton>() : target.AddComponent<NewButton>();
        PointerEventData? seen = null;
        void On(PointerRelay.PointerEvent e, string name) => e.AddListener(d => { _calls.Add(name); seen = d; });
        On(button.onEnter, "enter");
        On(button.onDown, "down");
        On(button.onUp, "up");
        On(button.onClick, "click");
        On(button.onExit, "exit");

        Pointer(10, 10, false);
        Pointer(640, 360, false);
        Click(640, 360);
        Pointer(10, 10, false);
        Assert.Equal(["enter", "down", "up", "click", "exit"], _calls);
        // The listener gets the event system's own pointer object, not a copy, so a listener that
        // keeps it will see later changes.
        Assert.Same(EventSystem.Current.Pointer, seen);

        // The component is looked up by its runtime type because the theory runs with two
        // different relay classes.
        var copy = (PointerRelay)SceneObject.Instantiate(button.Object).GetComponent(button.GetType())!;
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.IsType<PointerRelay.PointerEvent>(copy.onClick);
    }

    [Fact]
    public void NewDrag_relays_begin_drag_and_end_and_a_drop_on_another_object()
    {
        var canvas = MakeCanvas();
        var source = WithComponent<Image>(canvas.Transform, "source", new Vector2(200, 200)).Object.AddComponent<NewDrag>();
        // The target's centre is 400 to the right of the source, at screen x 1040, so the two
        // objects do not overlap.
        var target = WithComponent<Image>(canvas.Transform, "target", new Vector2(200, 200), new Vector2(400, 0)).Object.AddComponent<NewDrag>();
        source.onBeginDrag.AddListener(d => _calls.Add($"begin@{d.Position.X}"));
        source.onDrag.AddListener(d => _calls.Add($"drag@{d.Position.X}"));
        source.onEndDrag.AddListener(_ => _calls.Add("end"));
        source.onDrop.AddListener(_ => _calls.Add("source drop"));
        target.onDrop.AddListener(_ => _calls.Add("target drop"));
        target.onBeginDrag.AddListener(_ => _calls.Add("target begin"));

        Pointer(640, 360, false);
        // Pressing without moving starts no drag. The first move, to 700, raises begin and then
        // drag at the same position.
        Pointer(640, 360, true);
        Pointer(700, 360, true);
        Pointer(1040, 360, true);
        Pointer(1040, 360, false);
        // On release the drop goes to the object under the pointer and comes before the source's
        // end event. The target never sees a begin, and the source gets no drop.
        Assert.Equal(["begin@700", "drag@700", "drag@1040", "target drop", "end"], _calls);
    }

    /// <summary>
    /// A clone must have its own event object: with a shared one, a click on the copy would run the
    /// original's listener.
    /// </summary>
    [Fact]
    public void A_cloned_forwarder_keeps_no_listener_of_the_original()
    {
        var go = new SceneObject("button");
        var button = go.AddComponent<NewButton>();
        button.onClick.AddListener(_ => _calls.Add("original"));
        var copy = SceneObject.Instantiate(go).GetComponent<NewButton>()!;
        Assert.NotSame(button.onClick, copy.onClick);
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.IsType<NewButton.PointerEvent>(copy.onClick);
    }

    /// <summary>
    /// onClick takes precedence, and onIntClick runs only when onClick is null, so setting both
    /// does not call both. With neither set a click does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, "click button")]
    [InlineData(false, true, "int button 7")]
    [InlineData(true, false, "click button")]
    [InlineData(false, false, "")]
    public void A_click_calls_onClick_when_set_else_onIntClick_with_the_index(bool click, bool intClick, string expected)
    {
        var go = new SceneObject("button");
        var listener = UIEventListener.Get(go, 7);
        if (click) listener.onClick = o => _calls.Add("click " + o.Name);
        if (intClick) listener.onIntClick = (o, i) => _calls.Add($"int {o.Name} {i}");
        listener.OnPointerClick(Data(0, 0));
        Assert.Equal(expected, string.Join("|", _calls));
    }

    /// <summary>
    /// Get adds a listener component only when the object has none. A second call returns the same
    /// one and overwrites its index, so the latest caller's index is the one reported.
    /// </summary>
    [Fact]
    public void UIEventListener_Get_reuses_the_listener_and_the_other_events_pass_the_object()
    {
        var go = new SceneObject("row");
        var listener = UIEventListener.Get(go);
        Assert.Same(listener, UIEventListener.Get(go, 4));
        Assert.Single(go.GetComponents<UIEventListener>());
        Assert.Equal(4, listener.index);

        listener.OnPointerUp(Data(0, 0));
        listener.OnPointerDown(Data(0, 0));
        listener.OnSelect(new BaseEventData(EventSystem.Current));
        Assert.Empty(_calls); // nothing set, nothing called

        listener.onUp = o => _calls.Add("up " + o.Name);
        listener.onDown = o => _calls.Add("down " + o.Name);
        listener.onEnter = o => _calls.Add("enter " + o.Name);
        listener.onExit = o => _calls.Add("exit " + o.Name);
        listener.onSelect = o => _calls.Add("select " + o.Name);
        listener.onUpdateSelect = o => _calls.Add("update " + o.Name);
        listener.OnPointerUp(Data(0, 0));
        listener.OnPointerDown(Data(0, 0));
        listener.OnPointerEnter(Data(0, 0));
        listener.OnPointerExit(Data(0, 0));
        listener.OnSelect(new BaseEventData(EventSystem.Current));
        listener.OnUpdateSelected(new BaseEventData(EventSystem.Current));
        Assert.Equal(["up row", "down row", "enter row", "exit row", "select row", "update row"], _calls);
    }

    [Fact]
    public void ADRollAndDrag_places_then_relays_each_drag_and_calls_nothing_without_the_drag_action()
    {
        using var lua = new Lua();
        lua.DoString("strip = {}");
        // The empty table serves for identity only: the callbacks check that they receive this
        // very instance.
        var table = (LuaTable)lua["strip"];
        var roll = new SceneObject("strip").AddComponent<ADRollAndDrag>();
        roll.LuaTable = table;
        roll.mSetPos = (t, p) => _calls.Add($"pos {p.X},{p.Y} {ReferenceEquals(t, table)}");

        // With mSetPos alone set, none of the three drag events may call anything, not even the
        // positioning.
        roll.OnBeginDrag(Data(5, 6));
        roll.OnDrag(Data(5, 6));
        roll.OnEndDrag(Data(5, 6));
        Assert.Empty(_calls);

        roll.mOnBeginDragAction = (t, id) => _calls.Add($"begin {id}");
        roll.mOnDragingAction = (t, id) => _calls.Add($"drag {id}");
        roll.mOnEndDragAction = (t, id) => _calls.Add($"end {id} {ReferenceEquals(t, table)}");
        roll.OnBeginDrag(Data(5, 6));
        roll.OnDrag(Data(7, 8));
        roll.OnEndDrag(Data(9, 10));
        // Each event places the strip first and then runs its action, so an action already sees
        // the new position.
        Assert.Equal(["pos 5,6 True", "begin 3", "pos 7,8 True", "drag 3", "pos 9,10 True", "end 3 True"], _calls);
    }

    [Fact]
    public void ADRollAndDrag_initialises_at_start_ticks_each_frame_and_forgets_everything_on_release_and_destruction()
    {
        var go = new SceneObject("strip");
        // The object is inactive while the callbacks are assigned, so they are in place when the
        // component starts.
        go.SetActive(false);
        var roll = go.AddComponent<ADRollAndDrag>();
        roll.mInit = _ => _calls.Add("init");
        roll.mAuto2Roll = _ => _calls.Add("tick");
        go.SetActive(true);
        World.Step(Frame, 2);
        // The first step runs the start and also a tick; the second adds just a tick.
        Assert.Equal(["init", "tick", "tick"], _calls);

        roll.Release();
        World.Step(Frame);
        // The count stays at 3 after a further step, so the released component no longer ticks.
        Assert.Equal(3, _calls.Count);
        Assert.Null(roll.mInit);

        var other = new SceneObject("other").AddComponent<ADRollAndDrag>();
        other.mOnDragingAction = (_, _) => { };
        other.mSetPos = (_, _) => { };
        // Destruction has to clear the callbacks as Release does; the step lets it take effect
        // before they are read.
        SceneObject.Destroy(other.Object);
        World.Step(Frame);
        Assert.Null(other.mOnDragingAction);
        Assert.Null(other.mSetPos);
    }

    /// <summary>An object at world height 200 on a canvas whose world units are screen pixels.</summary>
    private DragScript Die(bool allowed = true)
    {
        var canvas = MakeCanvas();
        var die = WithComponent<DragScript>(canvas.Transform, "die", new Vector2(50, 50));
        die.Transform.Position = new Vector3(300, 200, 0);
        // The action records whether the object is active at that moment, which shows that the
        // object is hidden before the action runs.
        die.Init(() => allowed, () => _calls.Add($"done active={die.Object.ActiveSelf}"));
        return die;
    }

    /// <summary>
    /// The distance is the pointer's height minus the start height of 200. At 299 it is 99 and the
    /// object follows; at 300 it is 100, so the limit itself triggers. A pointer below the start
    /// leaves the object where it is.
    /// </summary>
    [Theory]
    [InlineData(150f, 200f, "")]    // downward: stays at the start
    [InlineData(299f, 299f, "")]    // 99 up: follows
    [InlineData(300f, 200f, "done active=False")] // 100 up: hides, acts, goes back
    [InlineData(450f, 200f, "done active=False")]
    public void DragScript_follows_the_pointer_upward_and_triggers_at_one_hundred_units(float pointerY, float expectedY, string expected)
    {
        var die = Die();
        die.OnBeginDrag(Data(999, pointerY));
        die.OnDrag(Data(999, pointerY));
        // The pointer's x of 999 is ignored: movement is vertical only, and x stays at 300.
        AssertNear(new Vector3(300, expectedY, 0), die.Transform.Position);
        Assert.Equal(expected, string.Join("|", _calls));
        // After a trigger the object is back at its start but stays hidden.
        Assert.Equal(expected == "", die.Object.ActiveSelf);
    }

    [Fact]
    public void DragScript_stays_when_dragging_is_not_allowed_and_a_drop_puts_it_back()
    {
        var blocked = Die(allowed: false);
        // A height of 290 is 90 up, below the trigger, so the object would have followed had the
        // callback allowed it.
        blocked.OnDrag(Data(0, 290));
        AssertNear(new Vector3(300, 200, 0), blocked.Transform.Position);

        var die = Die();
        // A drag of 50 up moves the object without triggering, and the drop then returns it to the
        // start height.
        die.OnDrag(Data(0, 250));
        die.OnDrop(Data(0, 250));
        AssertNear(new Vector3(300, 200, 0), die.Transform.Position);
    }

    /// <summary>
    /// The drag callback is asked first on every drag, so Init must run before any event arrives.
    /// Dispose clears that callback and leaves DoSth set; a drag of 200 up then throws before the
    /// object moves.
    /// </summary>
    [Fact]
    public void DragScript_fails_without_its_drag_callback_and_keeps_the_action_after_dispose()
    {
        var fresh = new SceneObject("die").AddComponent<DragScript>();
        Assert.Throws<NullReferenceException>(() => fresh.OnBeginDrag(Data(0, 0)));

        var die = Die();
        die.Dispose();
        Assert.Null(die.OnDragAction);
        Assert.NotNull(die.DoSth);
        Assert.Throws<NullReferenceException>(() => die.OnDrag(Data(0, 400)));
        AssertNear(new Vector3(300, 200, 0), die.Transform.Position);
    }
}
