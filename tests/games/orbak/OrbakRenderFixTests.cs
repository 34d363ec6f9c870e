using Engine;
using Game_Orbak.Client;

namespace Tests.Games.Orbak;

/// <summary>The effects the phone screen does not show, switched off on entry and again once a second.</summary>
public class OrbakRenderFixTests : OrbakSceneTest
{
    /// <summary>An object of the world that the scene load leaves in place (made before the scene comes up).</summary>
    private static SceneObject Kept(SceneObject o)
    {
        var root = o;
        while (root.Parent is { } p) root = p;
        root.MarkKeepAcrossScenes();
        return o;
    }

    [Fact]
    public void Glow_objects_are_off_and_stay_off_and_the_wheels_sprites_only_inside_the_wheel()
    {
        var ring = Kept(new SceneObject("\"空心圆02\""));
        var planetOutside = Kept(new SceneObject("星球", new SceneObject("Sky")));
        var wheel = Kept(new SceneObject("ZhuanPan_Rig"));
        var planetInside = new SceneObject("星球", new SceneObject("Disc", wheel));
        var stars = new SceneObject("lizi", wheel);
        Load();
        Assert.False(ring.ActiveSelf);
        Assert.True(planetOutside.ActiveSelf);
        Assert.False(planetInside.ActiveSelf);
        Assert.False(stars.ActiveSelf);

        ring.SetActive(true);
        Step(1.05f);
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void A_centre_animal_effect_under_a_switched_off_parent_is_left_alone_until_the_parent_comes_on()
    {
        var parent = Kept(new SceneObject("Monkey"));
        var trail = new SceneObject("trails (2)", parent);
        parent.SetActive(false);
        var ringCon = Kept(new SceneObject("ring_con"));
        Load();
        Assert.False(ringCon.ActiveSelf);
        Assert.True(trail.ActiveSelf);
        Step(1.05f);
        Assert.True(trail.ActiveSelf);
        parent.SetActive(true);
        Step(1.05f);
        Assert.False(trail.ActiveSelf);
    }

    [Fact]
    public void With_the_diagnostic_switch_the_record_and_top_display_dumps_are_written_the_top_one_once_a_process()
    {
        Seat();
        Orbak_Game_Main.DiagOn = true;
        try
        {
            Step(3.1f);
            Assert.InRange(LogLines("[Orbakdiag] [rec] road0=8 录单实例=True grp激活=True 画布rect=1920x1080").Count, 3, 4);
            var hud = LogLines("[Orbakdiag] [hud] 子树:");
            Assert.True(hud.Count <= 1);
            if (hud.Count == 1) Assert.Contains("|倒计时字体3=", hud[0], StringComparison.Ordinal);
        }
        finally
        {
            Orbak_Game_Main.DiagOn = false;
        }
    }
}
