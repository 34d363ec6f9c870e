/*
 * Drives the recharge panel against a fake browser that records every address it is asked to open.
 * A test shows the panel, presses an amount button or calls its handler, then compares the
 * recorded addresses, the toasts or the panel's scale. The constructor puts a user record in the
 * static HallCtx.USER_DATA and Dispose clears it before the base class cleans up, so a test
 * needing another name replaces the record before the tap.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Panels;

public class RechargePanelTests : PanelTest
{
    public RechargePanelTests() => HallCtx.USER_DATA = new UserData { Name = "test01" };

    public override void Dispose()
    {
        HallCtx.USER_DATA = null;
        base.Dispose();
    }

    private static List<string> Opened => ((FakeBrowser)Platform.Browser).Opened;

    private static string Site => ClientConfig.QuorvexWebSite_URL;

    private RechargePanel Show(Vector3? scale = null)
    {
        var panel = RechargePanel.ShowRechargePanel(scale ?? Vector3.One, Vector3.One, null)!;
        Assert.NotNull(panel);
        // A quarter of a second outlasts the 0.2 s pop-in, so the panel has its final scale before
        // anything is pressed.
        World.Step(0.25f);
        return panel;
    }

    private static Button Amount(RechargePanel panel, string name) =>
        panel.Object.Find(RechargePanel.AmountsPath + "/" + name)!.GetComponent<Button>()!;

    [Fact]
    public void A_tap_on_an_amount_button_opens_the_pay_page_with_the_coins_and_the_account_name()
    {
        var panel = Show();
        Assert.Equal(LobbyPanelTemplates.RechargeAmounts.Length, panel.btnItems.Count);
        // This press goes through a screen position, while the next one invokes the button's event
        // directly.
        ClickAt(new Vector2(0, 110 + 50)); // the button of 50 money units, in the box above the marquee's strip
        Amount(panel, "100").OnClick.Invoke();
        // The coin count is the button's name times 10000, so 50 gives 500000 and 100 gives
        // 1000000.
        Assert.Equal([Site + "/pay.html?coin=500000&name=test01", Site + "/pay.html?coin=1000000&name=test01"], Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_browser_a_tap_on_an_amount_tells_the_player_in_a_toast(bool browser)
    {
        ((FakeBrowser)Platform.Browser).Available = browser;
        var panel = Show();

        Amount(panel, "50").OnClick.Invoke();
        World.Step(Frame);

        var toasts = Canvas.Object.GetComponentsInChildren<MessagePanel>().Where(t => !t.IsDestroyed).ToList();
        if (browser)
        {
            Assert.Empty(toasts);
            return;
        }
        var toast = Assert.Single(toasts);
        Assert.Equal((RechargePanel.NoBrowserText, new Color(1, 0, 0, 1)), (toast.Txt!.Value, toast.Txt.Color));
        Assert.True(panel.Object.ActiveSelf);
    }

    [Theory]
    [InlineData("100", "test01", "coin=1000000&name=test01")]
    [InlineData("0", "test01", "coin=0&name=test01")]
    [InlineData("32767", "test01", "coin=327670000&name=test01")]
    [InlineData("-5", "test01", "coin=-50000&name=test01")]
    [InlineData("10", "玩家 a&b=1#x", "coin=100000&name=%E7%8E%A9%E5%AE%B6%20a%26b%3D1%23x")]
    [InlineData("10", null, "coin=100000&name=")]
    public void The_address_carries_the_buttons_amount_in_coins_and_the_escaped_name(string button, string? name, string query)
    {
        HallCtx.USER_DATA = new UserData { Name = name };
        var panel = Show();
        // The handler reads the amount from the object's name alone, so a bare object can carry
        // amounts the panel has no button for. 32767, the largest 16-bit value, gives 327670000,
        // and -5 passes through as -50000.
        panel.OnChongzhiBtnClick(new SceneObject(button));
        Assert.Equal([Site + "/pay.html?" + query], Opened);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("32768")]
    [InlineData("")]
    [InlineData("1.5")]
    public void A_button_whose_name_is_not_a_16_bit_whole_number_opens_nothing_and_the_panel_stays_usable(string button)
    {
        // The value 32768 is one above the 16-bit limit. The handler has to log one error and
        // return without throwing, since an exception would end the test here.
        var panel = Show();
        using var log = new LogCapture();
        panel.OnChongzhiBtnClick(new SceneObject(button));
        Assert.Empty(Opened);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Amount(panel, "10").OnClick.Invoke();
        Assert.Single(Opened);
    }

    [Fact]
    public void The_panel_pops_in_from_its_current_scale_quits_by_deactivating_and_shows_again()
    {
        var panel = RechargePanel.ShowRechargePanel(new Vector3(0.5f, 0.5f, 1), Vector3.One, null)!;
        Assert.Same(Canvas.Object, panel.Object.Parent);
        Assert.Equal(Canvas.Object.ChildCount - 1, panel.Object.SiblingIndex);
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale); // not shrunk to 0 first
        // The pop swells to 1.2 times the target in 0.1 s, here 0.5 * 1.2 = 0.6 and 1 * 1.2 = 1.2
        // for z, and is back at the target after another 0.1 s.
        World.Step(0.1f);
        AssertNear(new Vector3(0.6f, 0.6f, 1.2f), panel.Transform.LocalScale);
        World.Step(0.1f);
        World.Step(Frame);
        AssertNear(new Vector3(0.5f, 0.5f, 1), panel.Transform.LocalScale);

        panel.Object.Find(RechargePanel.QuitPath)!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(panel.Object.IsDestroyed);

        // Quitting only deactivates the panel, so the same instance can be shown again with
        // another scale.
        panel.ShowPanel(Vector3.One, Vector3.One, (_, _, _, _) => { }, null);
        Assert.True(panel.Object.ActiveSelf);
        World.Step(0.25f);
        AssertNear(Vector3.One, panel.Transform.LocalScale);
        panel.FreshenPanel();
        Amount(panel, "50").OnClick.Invoke();
        // A single address after a second show and a refresh proves that the button's handler was
        // not attached again.
        Assert.Single(Opened);
    }
}
