/*
 * Runs the real lobby scripts against local servers, brings up one screen per theory row and
 * passes the result to the layout check. InitializeAsync starts the servers and then the fixture;
 * the test signs in, runs the row's opening function and registers the panels it returns. Those
 * functions share the fixture's world, so each must step enough frames for its panel to be built
 * before looking it up.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Default;
using Game.UserCenter;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Engine.UI;
using Tests.Foundation;

namespace Tests.Hall.UserCenter;

/// <summary>
/// The lobby driven by its scripts against the local web API and push server, with the stored notice
/// running in the marquee, and each of its panels open in turn, through the layout check.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class LobbyLayoutTests : IAsyncLifetime
{
    private LocalServers _servers = null!;
    private readonly DesktopHttpService _http = new();
    private readonly TempFolder _data = new();
    /// <summary>
    /// Read at construction, before InitializeAsync replaces the path, so DisposeAsync can put the
    /// earlier value back.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private LobbyFixture _lobby = null!;

    public async Task InitializeAsync()
    {
        // The servers must be listening before a test signs in, because EnterSignedIn takes its
        // token from their accounts and waits for their stored notice.
        _servers = await HallServers.StartAsync(ServicePorts.Api, ServicePorts.Push);
        _lobby = new LobbyFixture(_http);
        Paths.DataFolder = _data.Path;
    }

    public async Task DisposeAsync()
    {
        // The lobby goes first: it resets the sockets and puts the platform fakes back while the
        // HTTP service and the servers still exist.
        _lobby.Dispose();
        Paths.DataFolder = _savedData;
        ServerOverrides.Reset();
        _http.Dispose();
        _data.Dispose();
        await _servers.DisposeAsync();
    }

    /// <summary>Opens what is to be checked in the lobby; gives the panels now open, in the order they opened.</summary>
    public delegate SceneObject?[] Opening(LobbyFixture lobby, LayoutCheck check);

    /// <summary>
    /// Single makes the lookup a check too: it throws when no live, visible component of the type
    /// exists, or more than one.
    /// </summary>
    private static T Live<T>(LobbyFixture lobby) where T : Component =>
        lobby.World.FindObjectsOfType<T>().Single(c => !c.IsDestroyed && c.Object.ActiveInHierarchy);

    /// <summary>
    /// Looks among the row's GameItemBase components, so a card without one is not found even if
    /// its name matches.
    /// </summary>
    private static SceneObject Tile(LobbyFixture lobby, string name) =>
        lobby.World.Find("Canvas/UserCenter/Panel/" + UserCenterTemplate.GameListName)!.GetComponentsInChildren<GameItemBase>()
            .Single(t => t.Object.Name == name).Object;

    /// <summary>
    /// Steps are frames of a thirtieth of a second, so the ten after a click give a panel a third
    /// of a second to open. An empty array means the lobby alone is checked.
    /// </summary>
    public static TheoryData<string, Opening> Screens() => new()
    {
        { "the lobby", (_, _) => [] },
        { "设置", (l, _) => { l.Click(l.Named<Button>("BtnSetting")); return [l.Named<SceneObject>("SettingPanel")]; } },
        { "保险箱", (l, _) => { l.Click(l.Named<Button>("BtnBank")); l.Step(10); return [Live<UserBankPanel>(l).Object]; } },
        { "充值", (l, _) => { l.Click(l.Named<Button>("BtnRecharge")); l.Step(10); return [Live<RechargePanel>(l).Object]; } },
        {
            "a full card row, scrolled", (l, _) =>
            {
                var content = l.World.Find("Canvas/UserCenter/Panel/" + UserCenterTemplate.GameListName + "/" + UserCenterTemplate.CardContentPath)!;
                var template = content.Find(Assets.Code.Poker.PokerGame.TileName)!;
                // A row that starts with eight cards gains card8, card9 and card10, making eleven.
                for (var i = content.ChildCount; i < 11; i++) SceneObject.Instantiate(template, content).Name = "card" + i;
                // The new cards need a frame of layout before the position of the sixth is read
                // below.
                l.Step(1);
                var rt = RectTransform.Of(content);
                // Puts that card 260 units from the view's left edge: a card at x 900 gives a
                // content x of -640.
                rt.AnchoredPosition = new System.Numerics.Vector2(260 - content.GetChild(5).Transform.LocalPosition.X, rt.AnchoredPosition.Y);
                l.Step(1);
                return [];
            }
        },
        {
            "a toast over the bank", (l, _) =>
            {
                l.Click(l.Named<Button>("BtnBank"));
                l.Step(10);
                var bank = Live<UserBankPanel>(l);
                MessagePanel.ShowMessage("用户取钱成功！", Color.white, System.Numerics.Vector3.One);
                l.Step(2);
                // The bank comes before the toast because the toast opened over it.
                return [bank.Object, Live<MessagePanel>(l).Object];
            }
        },
        {
            "a deposit that reached no server", (l, _) =>
            {
                l.Click(l.Named<Button>("BtnBank"));
                l.Step(10);
                var bank = Live<UserBankPanel>(l);
                // No deposit is sent; the bank's own failure text is shown directly, which checks
                // the longest path of that wording on screen.
                MessagePanel.ShowMessage(UserBankPanel.FailureText(isDeposit: true), new Color(1, 0, 0, 1), System.Numerics.Vector3.One);
                l.Step(2);
                return [bank.Object, Live<MessagePanel>(l).Object];
            }
        },
        {
            "a recharge without a browser", (l, _) =>
            {
                ((global::Engine.Platform.Fakes.FakeBrowser)Platform.Browser).Available = false;
                l.Click(l.Named<Button>("BtnRecharge"));
                l.Step(10);
                var recharge = Live<RechargePanel>(l);
                // With the browser unavailable, pressing the second item must bring up a message,
                // or Live throws.
                l.Click(recharge.btnItems[1]);
                l.Step(2);
                return [recharge.Object, Live<MessagePanel>(l).Object];
            }
        },
        {
            "a confirmation", (l, _) =>
            {
                var tip = TipWindowsPanel.ShowTipWindowsPanel(2, false, "是否退出游戏？", null, null, System.Numerics.Vector3.One, -1)!;
                l.Step(15);
                return [tip.Object];
            }
        },
        {
            "the loading overlay", (l, _) =>
            {
                // The overlay is instantiated straight from its template with its text set by
                // hand, so no game is being entered behind it.
                var loading = Resources.Instantiate(PanelTemplates.LoadingPanelPath, l.World.Find("Canvas"))!;
                loading.GetComponent<LoadingPanel>()!.Txt!.Value = "正在进入游戏...";
                l.Step(2);
                return [loading];
            }
        },
        {
            "the slot game's download dialog", (l, _) =>
            {
                // No packs were put in the fresh data folder, so the click leads to the download
                // dialog.
                l.Click(Tile(l, Assets.Scritp.Game_Selvat.SelvatGame.TileName).GetComponent<Button>()!);
                l.Step(3);
                return [Live<IsDownPanel>(l).Object];
            }
        },
        {
            "the poker machine's download dialog", (l, _) =>
            {
                l.Click(Tile(l, Assets.Code.Poker.PokerGame.TileName).GetComponent<Button>()!);
                l.Step(3);
                return [Live<IsDownPanel>(l).Object];
            }
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_panel_of_the_lobby_passes_the_layout_check(string what, Opening open)
    {
        _lobby.EnterSignedIn(_servers);
        _lobby.Step(30);

        var check = new LayoutCheck();
        foreach (var panel in open(_lobby, check)) check.Opened(panel);
        _lobby.Step(1);

        // The picture is kept before the assertion, so a failing layout still leaves one to look
        // at.
        ScreenPicture.Keep("lobby " + what, check);
        check.AssertClean(what);
    }
}
