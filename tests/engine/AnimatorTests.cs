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
        Assert.Equal(0, original.GetInteger("Color"));

        var copy = SceneObject.Instantiate(original.Object).GetComponent<Animator>()!;
        Assert.Equal(4, copy.GetInteger("color"));
        Assert.True(copy.GetBool("on"));
        Assert.True(copy.IsTriggerSet("flash"));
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
        Assert.False(animator.IsActiveAndEnabled);
        Assert.False(SceneObject.Instantiate(animator.Object).GetComponent<Animator>()!.Enabled);
    }
}
