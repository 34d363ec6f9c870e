using Engine;

namespace Tests.Engine;

public class FrameLoopTests : EngineTest
{
    private sealed class FixedOnly : Component
    {
        public int Count;
        protected internal override void FixedUpdate() => Count++;
    }

    private sealed class LateOnly : Component
    {
        public int Count;
        protected internal override void LateUpdate() => Count++;
    }

    private class Base : Component
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    private sealed class Derived : Base;

    [Fact]
    public void Each_component_gets_the_handlers_its_type_overrides_through_base_classes()
    {
        var o = new SceneObject("o");
        var fixedOnly = o.AddComponent<FixedOnly>();
        var lateOnly = o.AddComponent<LateOnly>();
        var derived = o.AddComponent<Derived>();
        World.Step(Frame, 60);
        Assert.Equal(50, fixedOnly.Count);
        Assert.Equal(60, lateOnly.Count);
        Assert.Equal(60, derived.Count);
    }

    private sealed class Probe(string name, int order, List<string> log, Action? onUpdate = null) : IFrameSystem
    {
        public int Order => order;
        public void Update()
        {
            log.Add(name);
            onUpdate?.Invoke();
        }
    }

    [Fact]
    public void Systems_run_by_order_then_in_the_order_added_and_may_be_added_during_a_frame()
    {
        var log = new List<string>();
        var late = new Probe("added-later", 0, log);
        World.AddSystem(new Probe("b", 5, log));
        World.AddSystem(new Probe("a1", 0, log, () => World.AddSystem(late)));
        World.AddSystem(new Probe("a2", 0, log));
        World.AddSystem(new Probe("first", -1, log));
        World.Step(Frame);
        Assert.Equal(["first", "a1", "a2", "b"], log);
        log.Clear();
        World.Step(Frame);
        Assert.Equal(["first", "a1", "a2", "added-later", "b"], log);
    }
}
