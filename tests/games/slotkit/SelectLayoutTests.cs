/*
 * Drives the room selection screen of a slot game from a click to its results. The constructor
 * builds the screen, header and logo by hand under Main; a test then sets up the server's answer,
 * calls InitComponent, presses a room or the exit, and steps the clock until the effect appears.
 * Handlers on Peer record each request in Received before replying. The room context, the store
 * and the Lua environment are static, so Dispose restores or clears them.
 */
using Assets.Code.Default;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The slot game's room selection with its header against a stand-in game server, on the hand-driven clock.</summary>
public abstract class SelectLayoutTests<TGame> : SlotScreenTest<TGame> where TGame : ISlotGame
{
    private static string Root => TGame.AssetFolder.ToLowerInvariant();

    private readonly SlotSelectLayout<TGame> _screen;
    private readonly SceneObject _header;
    private readonly Button _exit;
    private readonly Animator _logo;
    private readonly FakeHttpService _http = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor bodies, so this holds the static room values
    /// from before the test, and Dispose puts them back.
    /// </summary>
    private readonly (int, int, int) _savedRoom = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score);

    protected SelectLayoutTests()
    {
        // The fake must be in place before InitComponent, which may ask for the head picture.
        Platform.Http = _http;
        User.NickName = "玩家甲";
        User.Head = "3";
        var root = new SceneObject("SelectLevelLayout", Main.Object);
        _header = new SceneObject("UserData", root);
        Add<SlotUserData<TGame>>(_header);
        new SceneObject("UserHead", _header).AddComponent<Image>();
        TextUnder(_header, "UserNick");
        TextUnder(_header, "UserGold");
        TextUnder(_header, "UserGold (1)");
        TextUnder(_header, "UserDiamond");
        _exit = new SceneObject("ExitButton", root).AddComponent<Button>();
        _screen = Add<SlotSelectLayout<TGame>>(root);
        var logo = new SceneObject("StartLogo", Main.Object);
        _logo = logo.AddComponent<Animator>();
        // Speed 0 and inactive are the starting state, so a logo that is active at speed 1 can
        // only have been started by the entry.
        _logo.Speed = 0;
        logo.SetActive(false);
        Main.StartLogo = _logo;
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(s, f, flag) jumps[#jumps + 1] = tostring(s) .. '|' .. tostring(f) end", "test");
        Store.AllDispose();
    }

    public override void Dispose()
    {
        Store.AllDispose();
        Store.allAsset = null;
        LuaProgram.ResetForTests();
        (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = _savedRoom;
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Joins the recorded jumps with commas, so an unexpected second jump shows up in the
    /// comparison.
    /// </summary>
    private static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    private Text Header(string name) => _header.Find(name)!.GetComponent<Text>()!;

    /// <summary>
    /// Searches inactive objects too, so an overlay that was only hidden and not destroyed still
    /// counts.
    /// </summary>
    private LoadingPanel[] Overlays() =>
        Canvas.GetComponentsInChildren<LoadingPanel>(true).Where(p => !p.IsDestroyed).ToArray();

    /// <summary>
    /// Also skips toasts already marked with IsDestroy, which are still in the tree but on their
    /// way out.
    /// </summary>
    private MessagePanel[] Toasts() =>
        Canvas.GetComponentsInChildren<MessagePanel>(true).Where(p => !p.IsDestroyed && !p.IsDestroy).ToArray();

    /// <summary>The server seats the player with the given status, after the test's check of the room context.</summary>
    private void EnterSiteAnswers(int status, Action? whenAsked = null) =>
        Peer.On(SlotUserCmd.EnterSite, m =>
        {
            // Runs before the request is recorded and answered, so it sees the room context as it
            // was when the request arrived.
            whenAsked?.Invoke();
            Received.Add(m);
            m.Reply(new JObject { ["Status"] = status, ["Message"] = "x" });
        });

    /// <summary>
    /// Fills slot 1 with what an entry needs: one symbol, the layouts and a sound. Paths are lower
    /// case while the templates keep their cased names.
    /// </summary>
    private static void GamePack()
    {
        // in ascending order of the paths, as the game's packs list their assets
        var writer = new PackWriter();
        // Must come before the layouts: symbol 0 is taken only when it is at position 0 of the
        // prefabs folder.
        writer.AddTemplate(Root + "1/prefabs/itemanim0" + Template.FileExtension, Template.Build("ItemAnim0", _ => { }));
        foreach (var name in Store.GameLayoutPrefabsName)
            writer.AddTemplate(Root + "1/prefabs/layouts/" + name.ToLowerInvariant() + Template.FileExtension, Template.Build(name, b =>
            {
                // These two get their real component because the entry test reads them back
                // through Main; the other layouts are empty objects.
                if (name == "GameLayout") Add<SlotGameLayout<TGame>>(b.Object);
                if (name == "HistoryEffectLayout") Add<SlotHistoryEffectLayout<TGame>>(b.Object);
            }));
        writer.AddAudio(Root + "1/music/m_hall.wav", Clip("m_hall").Bytes);

        Store.BUNDLE[1] = Pack.LoadFromMemory(writer.ToArray(), "0_1.p");
    }

    [Fact]
    public void The_header_shows_the_nickname_the_built_in_head_and_keeps_the_balance_in_step_each_fixed_step()
    {
        User.Gold = 50_000;
        _screen.InitComponent();

        Assert.Same(Main, _screen.main);
        Assert.Equal("玩家甲", Header("UserNick").Value);
        Assert.Equal(Context.GetUserHead("3")!.Texture, _header.Find("UserHead")!.GetComponent<Image>()!.Sprite!.Texture);
        Assert.False(Header("UserGold").Object.ActiveSelf);
        Assert.False(Header("UserDiamond").Object.ActiveSelf);

        // One step is enough for the header to pick up the balance. The second text shows gold
        // divided by 10,000 with two decimals: 50,000 gives 5.00, and 1,234,567 gives 123.4567,
        // shown as 123.46. UserGold is kept up to date although it is hidden.
        World.Current.Step(0.05f);
        Assert.Equal("50000", Header("UserGold").Value);
        Assert.Equal("5.00", Header("UserGold (1)").Value);
        User.Gold = 1_234_567;
        World.Current.Step(0.05f);
        Assert.Equal("123.46", Header("UserGold (1)").Value);
        // Head "3" is a built-in picture, so nothing may be fetched.
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_head_text_of_four_characters_or_more_is_loaded_as_a_picture_address()
    {
        User.Head = "http://pictures.example/head/7.png";
        _screen.InitComponent();
        StepUntil(() => _http.Requests.Count > 0, "the head picture was not asked for");

        Assert.Equal(User.Head, _http.Requests[0].Url);
    }

    [Theory]
    [InlineData(0, 100, 1000)]
    [InlineData(1, 500, 5000)]
    [InlineData(2, 1000, 10000)]
    [InlineData(3, 5000, 50000)]
    public void A_room_takes_its_limits_before_the_seat_request_goes_out(int level, int min, int max)
    {
        (int, int, int)? asked = null;
        // The handler copies the context on arrival. Limits set only after sending could be
        // missing from this copy, which a check after the click would not notice.
        EnterSiteAnswers(0, () => asked = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score));
        _screen.InitComponent();

        _screen.OnClick_Level(level);
        var request = NextRequest();

        Assert.Equal((level, min, max), asked);
        Assert.Equal(SlotUserCmd.EnterSite, request.Cmd);
        Assert.Equal(Token, (string?)request.Data["Token"]);
        Assert.Equal(level, (int?)request.Data["Level"]);
    }

    [Fact]
    public void A_refused_seat_leaves_the_screen_as_it_is_and_shows_nothing()
    {
        EnterSiteAnswers(0);
        _screen.InitComponent();

        _screen.OnClick_Level(1);
        NextRequest();
        // Leaves time for an overlay, toast or logo to appear before their absence is checked.
        Step(0.5f);

        Assert.Empty(Overlays());
        Assert.Empty(Toasts());
        Assert.False(_logo.Object.ActiveSelf);
        // The room is set before the server answers and is not taken back on a refusal.
        Assert.Equal(1, Ctx.Level);
    }

    [Fact]
    public void A_room_pressed_while_an_entry_has_its_reel_table_changes_the_room_but_sends_nothing()
    {
        EnterSiteAnswers(1);
        _screen.InitComponent();
        // These two flags have the values a completed entry leaves behind: a game is running and
        // its reel table exists.
        Main.againGame = true;
        Main.notGameLayout = false;

        _screen.OnClick_Level(3);
        // Gives a wrongly sent request time to arrive, since an empty Received straight after the
        // click would prove little.
        Step(0.2f);

        Assert.Equal((3, 5000, 50000), (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score));
        Assert.Empty(Received);

        // after the way back no reel table exists, and a room is entered again
        Main.notGameLayout = true;
        _screen.OnClick_Level(0);
        Assert.Equal(0, (int?)NextRequest().Data["Level"]);
    }

    [Fact]
    public void An_unknown_room_is_ignored()
    {
        _screen.InitComponent();
        // Rooms run from 0 to 3. Starting from 1 makes both a change to 4 and a fall back to 0
        // visible.
        Ctx.Level = 1;

        _screen.OnClick_Level(4);
        Step(0.2f);

        Assert.Equal(1, Ctx.Level);
        Assert.Empty(Received);
    }

    [Fact]
    public void A_seated_player_gets_the_game_packs_screens_and_sounds_under_the_overlay_then_the_logo_over_the_screen()
    {
        // The pack must be in slot 1 before the click, because the entry loads from there once the
        // seat is granted.
        GamePack();
        EnterSiteAnswers(1);
        _screen.InitComponent();
        // Added after the logo, this object is the last child of Main, so finding the logo last
        // afterwards proves that the entry moved it to the front.
        new SceneObject("Other", Main.Object);

        _screen.OnClick_Level(2);
        StepUntil(() => Overlays().Length > 0, "no overlay");
        var overlay = Assert.Single(Overlays());
        Assert.Equal(SlotSelectLayout<TGame>.LoadingText, overlay.Txt!.Value);
        // The overlay must not end by its own timeout, as loading takes as many frames as the pack
        // needs.
        Assert.False(overlay.IsTimeOut);
        StepUntil(() => _logo.Object.ActiveSelf, "the logo did not start");

        Assert.Empty(Overlays());
        Assert.Equal(1, _logo.Speed);
        Assert.Same(_logo.Object, Main.Object.Children[^1]);
        Assert.True(Store.isInit);
        foreach (var name in Store.GameLayoutPrefabsName) Assert.True(Store.ContainsKey(name), name);
        Assert.True(Store.ContainsKey("M_Hall"));
        Assert.True(_screen.Object.ActiveSelf);
        // the table screens were built hidden under the scene controller, the log pages knowing the table
        Assert.NotNull(Main.gameLayout);
        Assert.Same(Main.Object, Main.gameLayout!.Object.Parent);
        Assert.False(Main.gameLayout.Object.ActiveSelf);
        Assert.Same(Main.gameLayout, Main.historyEffectLayout!.gameLayout);
        Assert.False(Main.historyEffectLayout.Object.ActiveSelf);
        Assert.True(Main.againGame);
        Assert.False(Main.notGameLayout);
        // the reel table has its animated symbols and has found its parts
        Assert.Equal("ItemAnim0", Assert.Single(Main.gameLayout.AnimItems)!.Name);
        Assert.Same(Main, Main.gameLayout.main);
    }

    [Fact]
    public void Without_the_game_pack_the_entry_ends_with_the_overlay_gone_and_a_toast()
    {
        // The server seats the player but slot 1 is empty, so the failure comes from loading and
        // not from a refusal.
        EnterSiteAnswers(1);
        _screen.InitComponent();

        _screen.OnClick_Level(0);
        StepUntil(() => Toasts().Length > 0, "no toast");
        World.Current.Step(Frame); // a quick reply can end the entry within the click's own frame: let that frame end

        Assert.Equal(SlotSelectLayout<TGame>.PackMissingText, Assert.Single(Toasts()).Txt!.Value);
        var left = Overlays().Where(o => o.Txt?.Value == SlotSelectLayout<TGame>.LoadingText).ToArray();
        // On failure the message lists the path, destroy mark and frame of each overlay left,
        // which shows whether it was forgotten or merely not removed yet.
        Assert.True(left.Length == 0, string.Join(";", left.Select(o => o.Object.Path + " destroy=" + o.IsDestroy + " frame=" + World.Current.Clock.FrameCount)));
        Assert.False(_logo.Object.ActiveSelf);
    }

    [Fact]
    public void The_exit_button_leaves_the_server_frees_the_packs_hides_the_header_at_once_and_goes_back_to_the_hall()
    {
        Peer.On(SlotUserCmd.LeaveGame, m =>
        {
            Received.Add(m);
            m.Reply(new JObject { ["Status"] = 1 });
        });
        // The jump takes its scene and file name from these static settings, in that order.
        UseUIConfig.usercenterSceneName = "UserCenter_Vasto2";
        UseUIConfig.usercenterfileName = "UserCenter_Vasto2";
        GamePack();
        // Registers an entry so that the game's group exists; without it the later check that the
        // group is gone would pass even if nothing was freed.
        Store.Add("SelectLevelLayout", Template.Build("SelectLevelLayout", _ => { }));
        _screen.InitComponent();

        _exit.OnClick.Invoke();

        // No step is made between the click and these checks, so hiding, jumping and freeing must
        // all happen within the click and must not wait for the server.
        Assert.False(_header.ActiveSelf);
        Assert.Equal("UserCenter_Vasto2|UserCenter_Vasto2", Jumps());
        Assert.Null(Store.BUNDLE[1]);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(TGame.Group));
        var leave = NextRequest();
        Assert.Equal(SlotUserCmd.LeaveGame, leave.Cmd);
        Assert.Equal(Token, (string?)leave.Data["Token"]);
        // the leave reply stops the game connection
        Assert.True(SpinWait.SpinUntil(() => Net.Client is not { Connected: true }, Patience));
    }
}

/// <summary>
/// Shares its collection with the other classes that touch the same static state, such as
/// Platform.Http and LuaProgram, so that they run one after another.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatSelectLayoutTests : SelectLayoutTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselSelectLayoutTests : SelectLayoutTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
