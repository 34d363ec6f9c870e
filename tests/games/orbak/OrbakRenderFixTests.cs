using Engine;
using Engine.Rendering;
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

    private static MeshRenderer Shape(SceneObject o, string material)
    {
        o.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material("盘面", Color.white), new Material(material, Color.white)];
        return r;
    }

    [Fact]
    public void Every_camera_inactive_ones_too_gets_the_depth_flag_and_the_count_is_logged()
    {
        var off = Kept(new SceneObject("Spare camera"));
        off.AddComponent<Camera>().DepthTextureMode = DepthTextureMode.DepthNormals;
        off.SetActive(false);
        var flagged = Kept(new SceneObject("Depth camera")).AddComponent<Camera>();
        flagged.DepthTextureMode = DepthTextureMode.Depth;
        Load();
        // the cabinet's rig of four and its interface camera, and the two made here, one of which had the flag
        var cameras = World.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Camera>(includeInactive: true)).ToList();
        Assert.Equal(7, cameras.Count);
        Assert.All(cameras, c => Assert.True(c.DepthTextureMode.HasFlag(DepthTextureMode.Depth)));
        Assert.True(off.GetComponent<Camera>()!.DepthTextureMode.HasFlag(DepthTextureMode.DepthNormals));
        Assert.Single(LogLines("[Orbak] 相机深度纹理开启 6/7（软粒子特效修复）"));
    }

    [Fact]
    public void Renderers_with_a_glow_material_are_disabled_and_kept_disabled_whatever_object_they_are_on()
    {
        var trail = Shape(Kept(new SceneObject("Comet")), "转盘拖尾02");
        var instance = Shape(Kept(new SceneObject("Wind")), "风 (Instance)");
        var plain = Shape(Kept(new SceneObject("Plain")), "转盘特效");
        Load();
        Assert.False(trail.Enabled);
        Assert.False(instance.Enabled);
        Assert.True(plain.Enabled);
        Assert.True(trail.Object.ActiveSelf);
        trail.Enabled = true;
        Step(1.05f);
        Assert.False(trail.Enabled);
        // the cabinet's own shapes carry none of those materials
        Assert.All(转盘.Instance!.灯!.Children, l => Assert.True(l.GetComponent<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_centre_animal_effect_has_every_renderer_in_and_below_it_disabled_when_it_is_switched_off()
    {
        var skin = Kept(new SceneObject("effect_xm_skin"));
        var own = Shape(skin, "毛");
        var hidden = new SceneObject("Part", skin);
        hidden.SetActive(false);
        var below = Shape(hidden, "毛");
        Load();
        Assert.False(skin.ActiveSelf);
        Assert.False(own.Enabled);
        Assert.False(below.Enabled);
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
