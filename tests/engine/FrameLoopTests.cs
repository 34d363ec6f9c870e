/*
 * Steps the world by hand with chosen frame lengths and checks which handlers run, how often, and
 * what the clock shows them. Small components and a frame system record their calls, and the tests
 * compare those records with the expected counts or order. The timing tests rest on a fixed step
 * of 0.02 seconds, which is 50 steps for each second of scaled time.
 */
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

    /// <summary>
    /// Overrides nothing itself, so its updates are counted only if handlers inherited from Base
    /// are found too.
    /// </summary>
    private sealed class Derived : Base;

    [Fact]
    public void Each_component_gets_the_handlers_its_type_overrides_through_base_classes()
    {
        var o = new SceneObject("o");
        var fixedOnly = o.AddComponent<FixedOnly>();
        var lateOnly = o.AddComponent<LateOnly>();
        var derived = o.AddComponent<Derived>();
        // Sixty frames of 1/60 second make one second: 60 calls for Update and LateUpdate, but 50
        // fixed steps.
        World.Step(Frame, 60);
        Assert.Equal(50, fixedOnly.Count);
        Assert.Equal(60, lateOnly.Count);
        Assert.Equal(60, derived.Count);
    }

    private sealed class ClockReader : Component
    {
        public List<(float Delta, float Unscaled)> Updates = [];
        public List<float> FixedDeltas = [];
        protected internal override void Update() => Updates.Add((Time.DeltaTime, Time.UnscaledDeltaTime));
        /// <summary>
        /// Inside a fixed step, Time.DeltaTime reads as the step length, not the frame length.
        /// </summary>
        protected internal override void FixedUpdate() => FixedDeltas.Add(Time.DeltaTime);
    }

    /// <summary>
    /// The scale changes how many fixed steps run, not their length: at 0.5, one real second gives
    /// 0.5 / 0.02 = 25 steps of 0.02. At 0 none run, yet Update is still called 60 times.
    /// </summary>
    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(2f, 100)]
    [InlineData(0f, 0)]
    public void The_time_scale_scales_delta_time_elapsed_time_and_fixed_steps_but_not_real_time(float scale, int fixedSteps)
    {
        var reader = new SceneObject("clock").AddComponent<ClockReader>();
        Time.TimeScale = scale;
        World.Step(Frame, 60);

        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(60, reader.Updates.Count);
        Assert.All(reader.Updates, u => Assert.Equal((Frame * scale, Frame), u));
        Assert.Equal(1.0, Time.UnscaledElapsed, 5);
        Assert.Equal(scale, Time.Elapsed, 5);
        Assert.Equal(fixedSteps, reader.FixedDeltas.Count);
        Assert.All(reader.FixedDeltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void A_long_frame_runs_the_fixed_steps_it_owes_up_to_a_limit_and_drops_the_rest()
    {
        var reader = new SceneObject("clock").AddComponent<ClockReader>();
        World.Step(0.1f);
        Assert.Equal(5, reader.FixedDeltas.Count);
        // Ten seconds owe 500 steps, but only 50 run in one frame.
        World.Step(10f);
        Assert.Equal(5 + 50, reader.FixedDeltas.Count);
        // Exactly one more step shows that the other 450 were dropped, not carried over.
        World.Step(0.02f);
        Assert.Equal(5 + 50 + 1, reader.FixedDeltas.Count);
        // A negative scale is stored as 0, so time cannot run backwards.
        Time.TimeScale = -1;
        Assert.Equal(0, Time.TimeScale);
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
        // Added while a1 runs, so it waits for the next frame. There it follows a2, which has the
        // same order but was added earlier.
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
