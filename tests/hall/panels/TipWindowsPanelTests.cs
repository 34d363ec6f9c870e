/*
 * Covers the confirm box: which buttons it shows, its font size, its pop-in and how it closes.
 * Show passes two actions that write "cancel" or "exit" to _ran, so a test can tell which one ran
 * and how often. Tests that click by position first let the box grow, because it starts at scale
 * zero.
 */
using System.Numerics;
using Engine;

namespace Tests.Hall.Panels;

public class TipWindowsPanelTests : PanelTest
{
    private readonly List<string> _ran = [];

    private TipWindowsPanel Show(int btnType, bool bgOnClick = false, int fontSize = -1, Vector3? scale = null) =>
        TipWindowsPanel.ShowTipWindowsPanel(btnType, bgOnClick, "是否退出游戏？", () => _ran.Add("cancel"), () => _ran.Add("exit"),
            scale ?? Vector3.One, fontSize)!;

    /// <summary>
    /// Type 1 keeps only cancel and type 0 only exit, each moved to x = 0; the hidden button stays
    /// at its own -140 or 140. Other values, such as 2 and 7, show both buttons where the resource
    /// has them.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, 0f, 140f)]
    [InlineData(0, false, true, -140f, 0f)]
    [InlineData(2, true, true, -140f, 140f)]
    [InlineData(7, true, true, -140f, 140f)]
    public void The_button_type_keeps_one_centred_button_or_both_where_the_resource_has_them(int btnType, bool cancel, bool exit,
        float cancelX, float exitX)
    {
        var panel = Show(btnType);
        Assert.Equal("是否退出游戏？", panel.txtContent!.Value);
        Assert.Equal((cancel, exit), (panel.BtnCanel!.Object.ActiveSelf, panel.BtnExit!.Object.ActiveSelf));
        Assert.Equal(new Vector2(cancelX, -110), Anchored(panel.BtnCanel.Object));
        Assert.Equal(new Vector2(exitX, -110), Anchored(panel.BtnExit.Object));
    }

    [Theory]
    [InlineData(-1, 30)]
    [InlineData(40, 40)]
    public void A_font_size_of_minus_one_keeps_the_resources_size(int fontSize, int expected)
    {
        Assert.Equal(expected, Show(2, fontSize: fontSize).txtContent!.FontSize);
    }

    [Fact]
    public void The_box_pops_from_nothing_to_one_point_two_times_its_scale_and_back()
    {
        var scale = new Vector3(0.8f, 0.8f, 1);
        var panel = Show(2, scale: scale);
        // Only the inner box is scaled, and it starts at zero, unlike the recharge panel, which
        // pops from its current scale.
        Assert.Equal(Vector3.Zero, panel.item!.LocalScale);
        var seen = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            World.Step(0.01f);
            seen.Add(panel.item.LocalScale.X);
        }
        // Index i holds the scale after (i + 1) * 0.01 s, so 8 to 11 means 0.09 to 0.12 s. The
        // peak is 0.8 * 1.2 = 0.96, and the remaining steps leave time to settle at 0.8.
        var peak = seen.IndexOf(seen.Max());
        Assert.Equal(0.96f, seen[peak], 0.005f);
        Assert.InRange(peak, 8, 11); // about 0.1 s in
        AssertNear(scale, panel.item.LocalScale);
        Assert.Same(Canvas.Object, panel.Object.Parent);
    }

    [Theory]
    [InlineData(-140f, "cancel")]
    [InlineData(140f, "exit")]
    public void A_button_runs_its_action_and_closes_the_panel(float x, string action)
    {
        var panel = Show(2);
        World.Run(0.3);
        // The button positions are relative to the box's centre, so the centre has to be added to
        // get a screen point.
        ClickAt(PanelTemplates.BoxAboveMarquee + new Vector2(x, -110));
        Assert.Equal([action], _ran);
        Assert.True(panel.Object.IsDestroyed);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "cancel" })]
    public void A_touch_on_the_background_counts_as_cancel_only_when_asked(bool bgOnClick, string[] ran)
    {
        var panel = Show(2, bgOnClick);
        World.Run(0.3);
        // This point lies outside the box. With bgOnClick set it cancels and closes the panel, so
        // the second click must not add another entry to _ran; without it neither click has an
        // effect.
        ClickAt(new Vector2(-560, 300));
        ClickAt(PanelTemplates.BoxAboveMarquee + new Vector2(0, 60)); // the box itself is no background
        Assert.Equal(ran, _ran);
        Assert.Equal(bgOnClick, panel.Object.IsDestroyed);
    }

    [Fact]
    public void Missing_actions_are_skipped()
    {
        // The background counts as cancel here, but the cancel action is null: the call must not
        // throw, and the panel still has to close.
        var panel = TipWindowsPanel.ShowTipWindowsPanel(0, true, "ok", null, null, Vector3.One, -1)!;
        panel.OnClick_BtnBg();
        World.Step(Frame);
        Assert.True(panel.Object.IsDestroyed);
    }
}
