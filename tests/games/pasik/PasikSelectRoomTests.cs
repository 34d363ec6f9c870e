/*
 * Drives the room selection panel alone, on a canvas built by hand. The constructor fills the
 * static state the panel reads (HTTP service, panel templates, user record, pack store, Lua
 * environment, room ids) and Dispose clears most of it, so one test's globals do not leak into the
 * next. Layout() then wakes the panel, and the tests move time with World.Step and read the panel,
 * the packs or the counter. Leaving the game is observed through a Lua function JmpGame, which
 * counts its calls and changes no scene.
 */
using Assets.Code.Pasik;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using static Tests.Games.Pasik.PasikPacks;

namespace Tests.Games.Pasik;

/// <summary>
/// The Pasik room selection on its own against a Pasik peer: the exit, the avatar and the coins text (the
/// room entries run against the whole scene in <see cref="PasikTableTests"/>).
/// </summary>
public sealed class PasikSelectRoomTests : PasikNetTest
{
    private const float Frame = 1f / 60;

    private readonly SceneObject _canvas;
    private readonly FakeHttpService _http = new();

    public PasikSelectRoomTests()
    {
        Platform.Http = _http;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        _canvas = RectTransform.Create("Canvas").Object;
        _canvas.AddComponent<Canvas>();
        Context.USER_DATA = new UserData { Token = "tok", NickName = "Nick", Head = "12", Gold = 123456 };
        PasikPacks.ResetStore();
        LuaProgram.ResetForTests();
        // Defined after the reset so that the function lives in the Lua environment the panel will
        // call into; the counter starts at 0 for each test.
        LuaProgram.luaEnv!.DoString("jumps = 0 function JmpGame(a, b) jumps = jumps + 1 end", "test");
        Context_Pasik.DeskID = Context_Pasik.OrderID = Context_Pasik.SceneID = Context_Pasik.Level = -1;
    }

    public override void Dispose()
    {
        PasikPacks.ResetStore();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        LuaProgram.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The counter arrives boxed as a long, and unboxing needs exactly that type: a direct cast to
    /// int would throw.
    /// </summary>
    private static long Jumps() => (long)LuaProgram.luaEnv!.DoString("return jumps", "test")[0];

    /// <summary>
    /// The root stays inactive while its children and fields are put in place, so the component
    /// wakes with all of them present. The help button is not assigned to a field: it is only
    /// created under the expected name, and the panel finds it there. The step at the end lets one
    /// frame pass, which counts towards the delays measured later.
    /// </summary>
    private Pasik_SelectRoomLayout Layout()
    {
        var root = RectTransform.Create("SelectRoomLayout", _canvas.Transform).Object;
        root.SetActive(false);
        var layout = root.AddComponent<Pasik_SelectRoomLayout>();
        layout.UserHead = RectTransform.Create("UserHead", root.Transform).Object.AddComponent<Image>();
        layout.UserNick = RectTransform.Create("UserNick", root.Transform).Object.AddComponent<Text>();
        layout.UserGold = RectTransform.Create("UserGold", root.Transform).Object.AddComponent<Text>();
        RectTransform.Create(Pasik_SelectRoomLayout.HelpIconName, root.Transform).Object.AddComponent<Button>();
        root.SetActive(true);
        World.Step(Frame);
        return layout;
    }

    private static JObject Status(int status, string message = "") => new() { ["Status"] = status, ["Message"] = message };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_tells_the_server_and_jumps_a_second_later_then_unloads_the_packs(bool serverAnswers)
    {
        var stoppedAtJump = false;
        // Without this answer the request stays open, which covers the case where the jump must
        // not depend on the server.
        if (serverAnswers) Peer.Answer(UserCmd.LeaveGame, _ => Status(1));
        Connect();
        // All three slots are filled so that the end of the test can tell the released packs (0
        // and 1) from the kept one (2).
        MyResources.BUNDLE[0] = TemplatePack("select", Root + "0/prefabs/selectroomlayout.tpl");
        MyResources.BUNDLE[1] = TemplatePack("game", Root + "1/prefabs/bullet.tpl");
        MyResources.BUNDLE[2] = TemplatePack("scene", Root + "2/scene.tpl");
        MyResources.InitSelect();
        var layout = Layout();

        layout.Btn_Exit_OnClick();

        Assert.Equal("tok", (string?)NextReceived(UserCmd.LeaveGame).Data["Token"]);
        Assert.False(layout.UserHead!.Object.ActiveSelf);
        Assert.False(layout.UserNick!.Object.ActiveSelf);
        Assert.False(layout.UserGold!.Object.ActiveSelf);
        // The reply arrives on the network's own time, so the test waits for its effect before it
        // moves the simulated clock.
        if (serverAnswers) Eventually(() => !NetManager.IsConnected(), "the reply did not stop the connection");
        // The two steps lie either side of the one-second delay: 0.9 s is too early for the jump,
        // and 0.9 + 0.15 = 1.05 s is past it.
        World.Step(0.9f);
        Assert.Equal(0, Jumps());
        // Read just before the jump: the connection is already down if the server replied, and
        // still up if it did not.
        stoppedAtJump = !NetManager.IsConnected();
        World.Step(0.15f);

        Assert.Equal(1, Jumps());
        Assert.Equal(serverAnswers, stoppedAtJump);
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.NotNull(MyResources.BUNDLE[2]);
        Assert.False(Assets.Code.Default.ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME));
    }

    [Fact]
    public void The_selection_shows_the_nickname_a_built_in_avatar_the_help_button_and_follows_the_coins_at_each_fixed_step()
    {
        var layout = Layout();

        Assert.Equal("Nick", layout.UserNick!.Value);
        Assert.Same(Context.GetUserHead("12")!.Texture, layout.UserHead!.Sprite!.Texture);
        Assert.NotNull(layout.HelpIcon);
        // A step of 0.02 s lets a fixed step run, which is where the coins text is written. 123456
        // coins are divided by 10000 and rounded to two places, so 12.3456 shows as 12.35.
        World.Step(0.02f);
        Assert.Equal("12.35", layout.UserGold!.Value);
        Context.USER_DATA!.Gold = 5_000_000;
        World.Step(0.02f);
        Assert.Equal("500.00", layout.UserGold.Value);
    }

    [Fact]
    public void An_avatar_address_goes_to_the_image_loader_and_the_record_is_refreshed_a_second_after_showing()
    {
        Context.USER_DATA!.Head = "http://127.0.0.1:1/head.png";
        var layout = Layout();
        Eventually(() => _http.Requests.Any(r => r.Url == "http://127.0.0.1:1/head.png"), "the avatar was not asked for");

        // Showing the panel may already have sent such a request, so the test compares with this
        // count and not with zero.
        var before = _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal));
        // Layout() has already used one frame: 0.017 + 0.9 is about 0.92 s, still before the
        // refresh, and the next 0.2 s brings it to about 1.12 s.
        World.Step(0.9f);
        Assert.Equal(before, _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal)));
        World.Step(0.2f);
        Eventually(() => _http.Requests.Count(r => r.Url.Contains("Auth.ashx", StringComparison.Ordinal)) > before, "no record refresh");
    }
}
