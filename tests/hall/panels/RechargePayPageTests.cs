/*
 * Checks both ends of the recharge address: the panel builds it, the fake browser records it, and
 * a real HTTP client fetches it from a local web server. Each test starts its own server, resets
 * the world and creates the canvas the panel is shown on; DisposeAsync clears the shared user
 * record and the server overrides before stopping the server.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Hall.Server.Hosting;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Panels;

/// <summary>The address the recharge panel opens, fetched from the local web site on a free port.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class RechargePayPageTests : IAsyncLifetime
{
    private LocalServers _servers = null!;
    private readonly HttpClient _client = new();

    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(ServicePorts.Web);
        World.Reset();
        Platform.UseFakes();
        PanelTemplates.RegisterAgain();
        RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
    }

    public async Task DisposeAsync()
    {
        HallCtx.USER_DATA = null;
        ServerOverrides.Reset();
        _client.Dispose();
        await _servers.DisposeAsync();
    }

    /// <summary>
    /// The name has to survive one round of escaping and decoding: text that already looks
    /// percent-encoded comes back literally, and its plus sign does not turn into a space. Only
    /// HTML's special characters differ in the page source, as "&amp;" becomes "&amp;amp;".
    /// </summary>
    [Theory]
    [InlineData("test01", "test01")]
    [InlineData("a&b=c", "a&amp;b=c")]
    [InlineData("%E7%8E%A9 +1", "%E7%8E%A9 +1")]
    [InlineData("<b>玩家</b>", "&lt;b&gt;玩家&lt;/b&gt;")]
    public async Task The_pay_page_shows_the_amount_and_the_account_name_as_it_is(string name, string shown)
    {
        HallCtx.USER_DATA = new UserData { Name = name };
        var panel = RechargePanel.ShowRechargePanel(Vector3.One, Vector3.One, null)!;
        panel.Object.Find(RechargePanel.AmountsPath + "/100")!.GetComponent<Button>()!.OnClick.Invoke();
        var url = Assert.Single(((FakeBrowser)Platform.Browser).Opened);

        var html = await _client.GetStringAsync(url);
        Assert.Contains($"<p class=\"name\">账号: {shown}</p>", html);
        // The page divides the coins by 10000 to get money, so 1000000 coins read as 100.00.
        Assert.Contains("1000000 金币 (100.00 元)", html);
    }
}
