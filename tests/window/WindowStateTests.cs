using Engine;
using Engine.Window;
using Tests.Engine;

namespace Tests.Window;

/// <summary>What the window's minimise and focus changes do to the app (no window manager runs under Xvfb, so they are fed by hand).</summary>
public class WindowStateTests : EngineTest
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = [];
        protected internal override void OnApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationFocus(bool focused) => Events.Add(focused ? "focus" : "blur");
    }

    [Fact]
    public void Minimise_and_restore_pause_and_resume_and_focus_changes_reach_components_once_per_change()
    {
        var world = World;
        var recorder = new SceneObject("app").AddComponent<Recorder>();
        world.Step(0.02f);
        var host = new WindowHost();

        (bool Minimised, bool Focused)[] states =
        [
            (false, true),  // as opened: nothing
            (false, false), // another window took the focus
            (true, false),  // minimised
            (true, false),  // still minimised: nothing new
            (false, false), // restored
            (false, true),  // focus back
        ];
        foreach (var (minimised, focused) in states) host.ApplyWindowState(world, minimised, focused);

        Assert.Equal(["blur", "pause", "resume", "focus"], recorder.Events);
        Assert.False(world.IsPaused);
        Assert.True(world.HasFocus);
    }
}
