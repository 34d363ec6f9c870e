/*
 * Tests what a scene load tears down, what it keeps and when it finishes. Scenes are registered as
 * builder callbacks, and a requested load is carried out by World.Step, not by the call that asks
 * for it. Recorder components write their lifecycle calls into the shared _log, which shows the
 * order of destroying, building and starting. AllowSceneActivation holds a load back so that the
 * tests can look at the world while it waits.
 */
using System.Collections;
using Engine;

namespace Tests.Engine;

public class SceneTests : EngineTest
{
    private readonly List<string> _log = [];

    private sealed class Recorder : Component
    {
        public List<string> Into = null!;
        protected internal override void Awake() => Into.Add(Name + ".awake");
        protected internal override void OnEnable() => Into.Add(Name + ".enable");
        protected internal override void Start() => Into.Add(Name + ".start");
        protected internal override void Update() => Into.Add(Name + ".update");
        protected internal override void OnDisable() => Into.Add(Name + ".disable");
        protected internal override void OnDestroy() => Into.Add(Name + ".destroy");
    }

    private SceneObject Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Into is set before the component is attached, because Awake and OnEnable write to it
        // before the scene load is even reported.
        var r = new Recorder { Into = _log };
        o.AddComponent(r);
        return o;
    }

    [Fact]
    public void A_scene_load_destroys_the_old_scene_keeps_persistent_objects_and_starts_the_new_one()
    {
        SceneManager.Register("Old", _ => Make("child", Make("old")));
        SceneManager.Register("New", _ => Make("new"));
        SceneManager.SceneLoaded += s => _log.Add("loaded " + s.Name);
        SceneManager.LoadScene("Old");
        World.Step(Frame);
        // The keeper starts as a child of holder. Marking it must free it from that parent, or it
        // would be destroyed together with holder.
        var keeper = Make("keeper", Make("holder"));
        keeper.MarkKeepAcrossScenes();
        World.Step(Frame);
        _log.Clear();

        var op = SceneManager.LoadSceneAsync("New");
        Assert.False(op.IsDone);
        World.Step(Frame);

        Assert.True(op.IsDone);
        Assert.Equal("New", SceneManager.ActiveScene.Name);
        // Children go before their parents, and the whole old scene goes before the new one is
        // built. SceneLoaded falls between enable and start. The new object also gets its first
        // update in the loading frame, after the keeper.
        Assert.Equal(
            ["child.disable", "child.destroy", "old.disable", "old.destroy", "holder.disable", "holder.destroy",
             "new.awake", "new.enable", "loaded New", "new.start", "keeper.update", "new.update"],
            _log);
        Assert.Equal(["keeper", "new"], World.Roots.Select(r => r.Name));
        Assert.False(keeper.IsDestroyed);
    }

    private static IEnumerator Ticking(string name, List<string> into)
    {
        try
        {
            while (true)
            {
                into.Add($"{name}@{Time.FrameCount}");
                yield return null;
            }
        }
        finally
        {
            // Reached only when the routine is ended from outside, as the loop has no exit; this
            // entry therefore proves the engine disposed of it.
            into.Add(name + " finally");
        }
    }

    [Fact]
    public void A_scene_load_ends_the_old_scene_and_its_routines_and_keeps_a_persistent_tree_running()
    {
        SceneManager.Register("A", _ => Make("a"));
        SceneManager.Register("B", _ => Make("b"));
        SceneManager.LoadScene("A");
        World.Step(Frame);
        var keeper = new SceneObject("keeper");
        var keptChild = Make("kept-child", keeper);
        // Only the root is marked; the test then shows that its child and the child's routine
        // survive with it.
        keeper.MarkKeepAcrossScenes();
        var ticks = new List<string>();
        World.Find("a")!.GetComponent<Recorder>()!.StartRoutine(Ticking("old", ticks));
        keptChild.GetComponent<Recorder>()!.StartRoutine(Ticking("kept", ticks));

        var op = SceneManager.LoadSceneAsync("B");
        op.AllowSceneActivation = false;
        World.Step(Frame, 2);
        // An object made while the load is held back still belongs to the old scene and must go
        // with it.
        var madeWhileWaiting = Make("made-while-waiting");
        _log.Clear();
        ticks.Clear();
        op.AllowSceneActivation = true;
        World.Step(Frame);

        Assert.Equal(4, Time.FrameCount);
        // Frame 1 built scene A, two frames passed waiting, and the load happens in frame 4. The
        // old routine ends without another tick, and before the kept one resumes.
        Assert.Equal(["old finally", "kept@4"], ticks);
        Assert.True(madeWhileWaiting.IsDestroyed);
        Assert.Equal(["keeper", "b"], World.Roots.Select(r => r.Name));
        Assert.Same(keptChild, World.Find("keeper/kept-child"));
        // The kept child must not be disabled, destroyed, woken or started again by the load.
        Assert.DoesNotContain(_log, l => l.StartsWith("kept-child.", StringComparison.Ordinal) && l != "kept-child.update");
        Assert.Contains("kept-child.update", _log);
        Assert.Equal(["made-while-waiting.disable", "made-while-waiting.destroy"], _log.Where(l => l.StartsWith("made", StringComparison.Ordinal)));
        World.Step(Frame);
        Assert.Equal(["old finally", "kept@4", "kept@5"], ticks);
    }

    [Fact]
    public void An_async_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        var built = 0;
        SceneManager.Register("Gate", _ => { built++; Make("gated"); });
        var oldObject = Make("old");
        var op = SceneManager.LoadSceneAsync("Gate");
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        var resumedAt = -1;
        // Started on World and not on a component of the old scene, whose routines end with the
        // load and would never report back.
        World.StartRoutine(WaitFor(op, () => resumedAt = Time.FrameCount));

        Assert.Equal(0f, op.Progress);
        World.Step(Frame, 30);
        // However many frames pass, a held load stays at 0.9, with nothing built and the old scene
        // untouched.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, built);
        Assert.False(oldObject.IsDestroyed);
        Assert.Equal(-1, resumedAt);

        op.AllowSceneActivation = true;
        World.Step(Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, built);
        Assert.Equal(1, completed);
        Assert.True(oldObject.IsDestroyed);
        // A routine waiting on the load resumes in the very frame that completes it.
        Assert.Equal(Time.FrameCount, resumedAt);

        var late = 0;
        op.Completed += _ => late++;
        // A handler added after completion is called at once, so late subscribers need no IsDone
        // check.
        Assert.Equal(1, late);
    }

    private static IEnumerator WaitFor(AsyncOperation op, Action then)
    {
        yield return op;
        then();
    }

    [Fact]
    public void Loads_run_in_the_order_asked_and_an_unknown_scene_is_refused()
    {
        SceneManager.Register("First", _ => Make("first"));
        SceneManager.Register("Second", _ => Make("second"));
        var first = SceneManager.LoadSceneAsync("First");
        first.AllowSceneActivation = false;
        var second = SceneManager.LoadSceneAsync("Second");
        World.Step(Frame, 3);
        // The held first load blocks the queue, so the second has not begun.
        Assert.Equal(0f, second.Progress);
        first.AllowSceneActivation = true;
        World.Step(Frame);
        // Once released, both loads finish in one step. First is built and then replaced, which
        // leaves only the second scene's root.
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal(["second"], World.Roots.Select(r => r.Name));

        // The name is checked when the load is asked for, not in a later step, and the message
        // names the scene.
        var error = Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
    }
}
