/*
 * Exercises the loading overlay, the network toast and the download question on a hand-stepped
 * clock, so that seconds of waiting pass without real time. Each test instantiates a template
 * under the canvas that the base class builds, moves time or the pointer, then reads the
 * component's state. The answers and closings are counted through event handlers, which have to be
 * attached before the step that raises them. The last theory checks the wiring of the templates
 * for five skins as well as the two that have no skin.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;

namespace Tests.Hall.Panels;

public class LoadingAndNetPanelTests : PanelTest
{
    private LoadingPanel Overlay()
    {
        var made = Resources.Instantiate(PanelTemplates.LoadingPanelPath, Canvas.Object)!;
        return made.GetComponent<LoadingPanel>()!;
    }

    /// <summary>
    /// At one turn a second, 0.25 s is a quarter turn, and clockwise is negative about Z, hence
    /// -90. The two runs then bracket the time-out: 0.25 + 14.7 = 14.95 s leaves the overlay alive,
    /// and another 0.5 s makes 15.45 s, past the limit of 15.
    /// </summary>
    [Fact]
    public void The_spinner_turns_clockwise_once_a_second_and_the_overlay_closes_itself_after_fifteen_seconds()
    {
        var overlay = Overlay();
        var hidden = 0;
        overlay.OnHide += _ => hidden++;
        World.Step(0.25f);
        Assert.Equal(-90f, NormalizedZ(overlay.Img!), 0.5f);
        World.Run(14.7);
        Assert.False(overlay.IsDestroyed);
        World.Run(0.5);
        Assert.True(overlay.Object.IsDestroyed);
        Assert.Equal(1, hidden);
    }

    /// <summary>
    /// Euler angles may come back as 0 to 360, so a clockwise quarter turn can read as 270; 270 -
    /// 360 gives the -90 that the test compares with. An angle of exactly 180 is left as it is.
    /// </summary>
    private static float NormalizedZ(Image img)
    {
        var z = img.Transform.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void With_the_time_out_cleared_the_overlay_stays_and_setting_it_late_closes_it_at_once()
    {
        var overlay = Overlay();
        overlay.IsTimeOut = false;
        overlay.IsHide = false;
        World.Run(20);
        Assert.False(overlay.IsDestroyed);
        // The countdown goes on below zero while the time-out is off, which is why turning it on
        // again closes the overlay within a single frame rather than after a fresh wait.
        Assert.True(overlay.TimeOut < 0);
        overlay.IsTimeOut = true;
        World.Step(Frame);
        Assert.True(overlay.Object.IsDestroyed);
    }

    [Fact]
    public void An_overlay_marked_to_keep_only_hides_after_fifteen_seconds_and_is_rearmed()
    {
        var overlay = Overlay();
        overlay.IsLTS = true;
        World.Run(15.1);
        Assert.False(overlay.Object.IsDestroyed);
        Assert.False(overlay.Object.ActiveSelf);
        // Being rearmed means that the full 15 seconds are back, so the next showing of the same
        // object gets a whole countdown.
        Assert.Equal(15f, overlay.TimeOut);
        Assert.False(overlay.IsDestroy);
    }

    [Fact]
    public void An_overlay_set_to_hide_on_release_closes_on_the_next_release()
    {
        var overlay = Overlay();
        overlay.IsHide = true;
        World.Step(Frame);
        Click(10, 10);
        Assert.True(overlay.Object.IsDestroyed);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "无可用网络")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "正在使用4G")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "正在使用Wifi")]
    [InlineData((NetworkReachability)9, "")]
    public void The_network_toast_sits_under_the_top_edge_at_half_size_and_names_the_reachability(NetworkReachability reach, string text)
    {
        ((FakeReachability)Platform.Reachability).Current = reach;
        var net = Resources.Instantiate(PanelTemplates.NetMessagePath, Canvas.Object)!.GetComponent<NetMessage>()!;
        net.SetMessage();
        Assert.Equal(new Vector2(0, 326), Anchored(net.Object));
        Assert.Equal(new Vector3(0.5f), net.Transform.LocalScale);
        Assert.Equal(text, net.message!.Value);
        Assert.Same(net.GetComponent<Image>(), net.back);

        // The scale is put back to one first, so that the overload with a text is seen to leave it
        // alone; had that call applied the half size too, the comparison below would fail.
        net.Transform.LocalScale = Vector3.One;
        net.SetMessage("重新连接中");
        Assert.Equal(("重新连接中", Vector3.One), (net.message.Value, net.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_download_question_reports_its_answer_once_without_raising_hide(bool ok)
    {
        // The skin has to be chosen before the path is read, because the path property follows the
        // current skin.
        UseUIConfig.SetConfig(2);
        var panel = Resources.Instantiate(UseUIConfig.IsDownPanelPath, Canvas.Object)!.GetComponent<IsDownPanel>()!;
        var heard = new List<string>();
        panel.OnOK += o => heard.Add("ok " + o.Name);
        panel.OnCancel += o => heard.Add("cancel " + o.Name);
        panel.OnHide += _ => heard.Add("hide");
        World.Step(Frame);
        // OK is 140 units right of the box's centre and Cancel 140 left, both 110 below it.
        ClickAt(PanelTemplates.BoxAboveMarquee + new Vector2(ok ? 140 : -140, -110));
        // The click has already answered, so calling the handler directly is a second answer. The
        // list must still hold one entry, which also shows that closing this way adds no "hide".
        if (ok) panel.Btn_Click_OK(); else panel.Btn_Click_Cancel();
        Assert.Equal([(ok ? "ok " : "cancel ") + "IsDownPanel"], heard);
        Assert.True(panel.Object.IsDestroyed);
    }

    public static TheoryData<string, Type> Templates()
    {
        var data = new TheoryData<string, Type>
        {
            { PanelTemplates.LoadingPanelPath, typeof(LoadingPanel) },
            { PanelTemplates.NetMessagePath, typeof(NetMessage) },
        };
        // Five skins with three panels each, plus the two fixed rows above, make 17 cases. Each of
        // the path arrays must have at least five entries, or building the data throws.
        for (var i = 0; i < 5; i++)
        {
            data.Add(UseUIConfig.MessagePanelPaths[i], typeof(MessagePanel));
            data.Add(UseUIConfig.TipWindowsPanelPaths[i], typeof(TipWindowsPanel));
            data.Add(UseUIConfig.IsDownPanelPaths[i], typeof(IsDownPanel));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_pop_up_path_gives_its_panel_with_its_parts_wired(string path, Type type)
    {
        var made = Resources.Instantiate(path, Canvas.Object)!;
        var component = made.Components.Single(c => c.GetType() == type);
        // Reflection collects the public fields that hold a component and are still null. The
        // assertion works on their names, so a failure tells which part was not wired.
        var unset = type.GetFields().Where(f => typeof(Component).IsAssignableFrom(f.FieldType) && f.GetValue(component) is null)
            .Select(f => f.Name);
        Assert.Empty(unset);
        // The object must carry the last segment of its path, so "a/b/MessagePanel" has to give
        // "MessagePanel" with no suffix added by instantiation.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], made.Name);
    }
}
