/*
 * Checks an animator on two levels: its named parameters and enabled flag, and the motions those
 * parameters drive on scene objects. Parameters can be read back right after they are set, while
 * motions act only when the test steps the world, so the motion tests set a value, step, then look
 * at the objects. The motion tests share one builder that makes a root with seven child objects
 * and one motion for each. Both classes also clone the animator and check that the clone works
 * apart from its source.
 */
using Engine;

namespace Tests.Engine;

public class AnimatorTests : EngineTest
{
    [Fact]
    public void Parameters_read_back_with_defaults_for_unset_ones_and_a_copy_gets_its_own()
    {
        var original = new SceneObject("lights").AddComponent<Animator>();
        Assert.Equal(0, original.GetInteger("color"));
        Assert.False(original.GetBool("on"));
        original.SetInteger("color", 4);
        original.SetBool("on", true);
        original.SetTrigger("flash");
        Assert.Equal(4, original.GetInteger("color"));
        // Parameter names are case-sensitive: "Color" was never set, so it reads as 0 although
        // "color" holds 4.
        Assert.Equal(0, original.GetInteger("Color"));

        var copy = SceneObject.Instantiate(original.Object).GetComponent<Animator>()!;
        Assert.Equal(4, copy.GetInteger("color"));
        Assert.True(copy.GetBool("on"));
        Assert.True(copy.IsTriggerSet("flash"));
        // Writing to the copy and reading the original back shows that the two do not share one
        // parameter store.
        copy.SetInteger("color", 1);
        Assert.Equal(4, original.GetInteger("color"));
        Assert.Throws<ArgumentNullException>(() => original.SetInteger(null!, 1));
    }

    [Fact]
    public void The_enabled_flag_switches_the_controller_and_survives_a_copy()
    {
        var animator = new SceneObject("panel").AddComponent<Animator>();
        Assert.True(animator.Enabled);
        animator.Enabled = false;
        // The object itself is still active here; the flag alone is enough to make the combined
        // state false.
        Assert.False(animator.IsActiveAndEnabled);
        Assert.False(SceneObject.Instantiate(animator.Object).GetComponent<Animator>()!.Enabled);
    }
}

/// <summary>What an animator plays on the scene's objects, frame by frame on the hand-driven clock.</summary>
public class AnimatorMotionTests : EngineTest
{
    /// <summary>
    /// The order of Motions matters to the tests: 0 to 4 show the scenes, 5 flashes the glow and 6
    /// spins the wheel. Each target is a direct child of the root, which lets the copy test check
    /// targets by their parent.
    /// </summary>
    private static (Animator Animator, SceneObject[] Scenes, SceneObject Glow, SceneObject Wheel) Cabinet()
    {
        var root = new SceneObject("灯光颜色");
        var animator = root.AddComponent<Animator>();
        // a colour scene per value of "color", a flashing glow that plays whatever the colour, a turning wheel for colour 4
        var scenes = Enumerable.Range(0, 5).Select(i => new SceneObject("scene" + i, root)).ToArray();
        var glow = new SceneObject("glow", root);
        var wheel = new SceneObject("wheel", root);
        for (var i = 0; i < 5; i++) animator.Motions.Add(new AnimatorMotion { Parameter = "color", Value = i, Kind = MotionKind.Show, Target = scenes[i] });
        // With a period of 0.5 s the glow is on for the first 0.25 s and off for the next 0.25 s,
        // so 0.3 s falls in the dark half and 0.6 s is 0.1 s into the second period.
        animator.Motions.Add(new AnimatorMotion { Kind = MotionKind.Flash, Target = glow, Period = 0.5f });
        animator.Motions.Add(new AnimatorMotion { Parameter = "color", Value = 4, Kind = MotionKind.Spin, Target = wheel, DegreesPerSecond = 360 });
        return (animator, scenes, glow, wheel);
    }

    /// <summary>
    /// One digit per scene in index order, so "00001" means that scene4 alone is active.
    /// </summary>
    private static string Shown(SceneObject[] scenes) => string.Concat(scenes.Select(s => s.ActiveSelf ? "1" : "0"));

    [Fact]
    public void An_integer_parameter_picks_the_scene_shown_a_flash_runs_half_on_half_off_and_a_spin_turns_with_the_frames()
    {
        var (animator, scenes, glow, wheel) = Cabinet();
        World.Step(0.1f);
        Assert.Equal("10000", Shown(scenes)); // "color" 0 before it is set
        Assert.True(glow.ActiveSelf);
        animator.SetInteger("color", 4);
        World.Step(0.1f); // 0.1 s into the flash: on
        Assert.Equal("00001", Shown(scenes));
        Assert.True(glow.ActiveSelf);
        World.Step(0.1f, 2); // 0.3 s: off
        Assert.False(glow.ActiveSelf);
        World.Step(0.1f, 3); // 0.6 s: on again
        Assert.True(glow.ActiveSelf);
        // the wheel turned 360 degrees a second in the six frames of 0.1 s since "color" became 4
        Assert.Equal(216f, wheel.Transform.LocalEulerAngles.Y, 1);
        // Speed scales the animator's own time: 0.1 s at half speed turns the wheel 360 * 0.05 =
        // 18 degrees, from 216 to 234.
        animator.Speed = 0.5f;
        World.Step(0.1f);
        Assert.Equal(234f, wheel.Transform.LocalEulerAngles.Y, 1);

        animator.Enabled = false; // the wheel is closed: every light stops
        // Disabling hides the shown and flashing targets at once, before any step. The wheel only
        // stops turning and keeps its angle.
        Assert.Equal("00000", Shown(scenes));
        Assert.False(glow.ActiveSelf);
        World.Step(0.1f);
        Assert.Equal(234f, wheel.Transform.LocalEulerAngles.Y, 1);
        // A parameter set while the animator is disabled is kept, and picks the scene on the first
        // step after it is enabled again.
        animator.SetInteger("color", 2);
        animator.Enabled = true;
        World.Step(0.1f);
        Assert.Equal("00100", Shown(scenes));
        Assert.True(glow.ActiveSelf); // a new flash starts on
    }

    [Fact]
    public void Copies_and_templates_keep_the_motions_aimed_at_their_own_objects()
    {
        var (animator, _, _, _) = Cabinet();
        var copy = SceneObject.Instantiate(animator.Object).GetComponent<Animator>()!;
        var instance = Template.Capture(animator.Object).Instantiate().GetComponent<Animator>()!;
        foreach (var other in new[] { copy, instance })
        {
            Assert.Equal(7, other.Motions.Count);
            // A target still aimed at the source's objects would have the source root as its
            // parent and fail here.
            Assert.All(other.Motions, m => Assert.Same(other.Object, m.Target!.Parent));
            Assert.Equal(["scene0", "scene1", "scene2", "scene3", "scene4", "glow", "wheel"], other.Motions.Select(m => m.Target!.Name));
            Assert.Equal((MotionKind.Spin, "color", 4, 360f), (other.Motions[6].Kind, other.Motions[6].Parameter, other.Motions[6].Value, other.Motions[6].DegreesPerSecond));
            // Only the two clones get 3. The original's "color" stays unset and reads as 0, so its
            // scene3 must stay hidden.
            other.SetInteger("color", 3);
        }
        World.Step(0.1f);
        Assert.False(animator.Object.Find("scene3")!.ActiveSelf); // the original plays its own parameter
        Assert.True(copy.Object.Find("scene3")!.ActiveSelf);
        Assert.True(instance.Object.Find("scene3")!.ActiveSelf);
    }
}
