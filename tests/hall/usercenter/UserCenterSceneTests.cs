/*
 * Signs a player in to a lobby fixture, enters the lobby scene and checks what its labels, tiles
 * and panels show after clicks, record changes and server replies. Each test gets its own servers,
 * HTTP service and fixture, and usually goes SignIn, EnterLobby, an action, some steps of the
 * world, then reads objects by name or by component type. SignIn supplies the record in
 * HallCtx.USER_DATA that the figures are drawn from, and nothing moves in the lobby until the
 * fixture steps it. Money is held in whole ten-thousandths and shown with two decimals, so 10,000
 * reads as 1.00.
 */
using Engine;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Game.Socket;
using Game.UserCenter;
using Hall.Server.Hosting;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.UserCenter;

/// <summary>
/// The lobby scene driven by its built-in scripts, headless, with the local web API and push server on
/// free ports: what it shows of the signed-in player, its panels, and how it follows the record.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class UserCenterSceneTests : IAsyncLifetime
{
    private const string User = "test01";
    private const string Password = "123456";

    private LocalServers _servers = null!;
    private readonly DesktopHttpService _http = new();
    private LobbyFixture _lobby = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test and awaits this first, so balances
    /// changed by one test do not reach the next.
    /// </summary>
    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(ServicePorts.Api, ServicePorts.Push);
        _lobby = new LobbyFixture(_http);
    }

    public async Task DisposeAsync()
    {
        // The lobby goes first, while the HTTP service and the servers it talks to still exist;
        // the servers stop last.
        _lobby.Dispose();
        ServerOverrides.Reset();
        _http.Dispose();
        await _servers.DisposeAsync();
    }

    /// <summary>
    /// Logs in at the running server's own account store, so the token is one that this server has
    /// issued.
    /// </summary>
    private string Token() => _servers.Accounts.Login(User, Password)!.Token;

    /// <summary>
    /// Inactive objects are included, so a hidden panel still counts; destroyed ones are filtered
    /// out. Tests that expect a single panel rely on both.
    /// </summary>
    private T[] Live<T>() where T : Component =>
        _lobby.World.FindObjectsOfType<T>(includeInactive: true).Where(c => !c.IsDestroyed).ToArray();

    [Fact]
    public void The_largest_balances_are_shown_whole_on_one_line_inside_their_boxes()
    {
        _lobby.SignIn(Token(), User, "玩家一号", gold: long.MaxValue, bank: long.MaxValue - 1, head: "3");
        _lobby.EnterLobby();

        // 9223372036854775807 ten-thousandths are 922337203685477.5807, which rounds to .58; the
        // bank's balance, one less, ends in .5806 and rounds to the same text.
        foreach (var (name, text) in new[] { ("Gold", "922337203685477.58"), ("BankCoin", "922337203685477.58") })
        {
            var figure = _lobby.Named<Text>(name);
            Assert.Equal(text, figure.Value);
            var layout = figure.Layout;
            // One laid-out character for each character of the text: nothing was cut off to make
            // it fit.
            Assert.Equal(text.Length, layout.Characters.Count);
            Assert.Equal(1, layout.TotalLineCount);
            Assert.True(layout.Width <= figure.RectTransform.Rect.width, $"{name} is {layout.Width} wide in a box of {figure.RectTransform.Rect.width}");
            // An everyday balance is drawn at size 30, so an upper bound of 29 proves that the
            // text was shrunk, and 12 is the smallest size accepted.
            Assert.InRange(layout.FontSizeUsed, 12, 29);
        }
    }

    [Fact]
    public void The_lobby_shows_the_player_and_the_stored_notice_scrolls_in_the_marquee()
    {
        _lobby.SignIn(Token(), User, "玩家一号", gold: 1_234_567, bank: 5_000_000, head: "3");
        _lobby.EnterLobby();

        Assert.Equal(UserCenterScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.Equal("玩家一号", _lobby.Shown("NickName"));
        // 1,234,567 / 10,000 = 123.4567, rounded to two decimals.
        Assert.Equal("123.46", _lobby.Shown("Gold"));
        Assert.Equal(30, _lobby.Named<Text>("Gold").Layout.FontSizeUsed); // an everyday balance keeps the full size
        Assert.Equal("500.00", _lobby.Shown("BankCoin"));
        var head = _lobby.Named<Image>("Head").Sprite;
        Assert.NotNull(head);
        // Compares the textures rather than the sprites, so two sprite objects over the same
        // picture would also pass.
        Assert.Equal(HallCtx.GetUserHead("3")!.Texture, head.Texture);
        var tiles = _lobby.Named<SceneObject>(UserCenterTemplate.GameListName);
        Assert.Equal("Canvas/UserCenter/Panel/GameList", tiles.Path);
        var cards = tiles.Find(UserCenterTemplate.CardContentPath)!;
        // Compares whole sequences: a missing, additional or reordered tile fails here.
        Assert.Equal([Assets.Scritp.Game_Selvat.SelvatGame.TileName, Assets.Code.Poker.PokerGame.TileName, Assets.Code.Pasik.PasikGame.TileName, Assets.Code.Dorvo.DorvoGame.TileName, Assets.Code.Fenla.FenlaGame.TileName,
            Game_Orbak.Client.OrbakGame.TileName, Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName, Game.Baccara.BaccaraGame.TileName],
            cards.Children.Select(c => c.Name));
        Assert.Equal(10, cards.Find(Assets.Code.Fenla.FenlaGame.TileName)?.GetComponent<GameItem_Fenla>()?.GameID);
        Assert.Equal(7, cards.Find(Assets.Code.Dorvo.DorvoGame.TileName)?.GetComponent<GameItem_Dorvo>()?.GameID);
        Assert.NotNull(cards.Find(Assets.Scritp.Game_Selvat.SelvatGame.TileName)?.GetComponent<Assets.Scritp.Game_Selvat.GameItem_Selvat>());
        Assert.NotNull(cards.Find(Assets.Code.Poker.PokerGame.TileName)?.GetComponent<Assets.Code.Poker.GameItem_Poker>());
        Assert.Equal(11, cards.Find(Game_Orbak.Client.OrbakGame.TileName)?.GetComponent<Game_Orbak.Client.GameItem_Orbak>()?.GameID);
        Assert.Equal(12, cards.Find(Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName)?.GetComponent<Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel>()?.GameID);

        // the lobby made the push start call: the socket enters, and the stored notice comes in after 1.5 s
        var notice = _servers.Options.Notices[0];
        // The notice comes over a real socket, so the world is stepped until it shows instead of
        // for a fixed number of frames. Both the panel and the text must be active in the
        // hierarchy.
        _lobby.StepUntil(() => Live<NoticePanelController>().Any(c => c.Object.ActiveInHierarchy &&
            c.noticeText.Any(t => t.Object.ActiveInHierarchy && t.Value == notice)));
        Assert.True(SocketManager.IsConnected());
        var marquee = Live<NoticePanelController>().Single();
        Assert.Equal("Canvas", marquee.Object.Parent!.Name);
    }

    [Fact]
    public void The_slot_games_tile_stands_in_the_game_row_and_offers_the_download_in_the_lobbys_dialog_holder()
    {
        using var data = new Tests.Engine.TempFolder();
        var saved = Paths.DataFolder;
        // The data folder is static, so an empty one keeps packs already on the machine from
        // changing the tile's state, and the finally block must put the old one back even when an
        // assertion fails.
        Paths.DataFolder = data.Path;
        try
        {
            _lobby.SignIn(Token(), User, User, gold: 1_000_000, bank: 0);
            _lobby.EnterLobby();

            var tile = _lobby.World.Find("Canvas/UserCenter/Panel/GameList/" + UserCenterTemplate.CardContentPath + "/" + Assets.Scritp.Game_Selvat.SelvatGame.TileName)!
                .GetComponent<Assets.Scritp.Game_Selvat.GameItem_Selvat>()!;
            Assert.Equal(0, tile.GameID);
            Assert.Equal(0, tile.GameStatus);
            Assert.Equal(3, tile.Count);
            Assert.NotNull(tile.ImageEnable);
            Assert.NotNull(tile.ImageDisenable);
            // With no packs the tile has status 0, the disabled picture and a visible download
            // mark, while the progress bar and its text stay hidden.
            Assert.Same(tile.ImageDisenable, tile.Img!.Sprite);
            Assert.True(tile.ImageDowmLoad!.ActiveSelf);
            Assert.False(tile.prgImg!.Object.ActiveSelf);
            Assert.False(tile.prgTxt!.Object.ActiveSelf);

            _lobby.Click(tile);
            _lobby.Step(3);

            // A click on a game without its packs brings up exactly one download dialog. The path
            // checked next shows that it hangs inside the lobby's own panel, not directly under
            // the canvas.
            var dialog = Assert.Single(Live<IsDownPanel>());
            Assert.Equal("Canvas/Game(Clone)/Panel", dialog.Object.Parent!.Path);
            Assert.True(dialog.Object.ActiveInHierarchy);
        }
        finally
        {
            Paths.DataFolder = saved;
        }
    }

    [Fact]
    public void The_bank_opens_over_the_lobby_with_the_player_s_coins_and_opens_again_after_closing()
    {
        _lobby.SignIn(Token(), User, User, gold: 1_000_000, bank: 5_000_000);
        _lobby.EnterLobby();

        _lobby.Click(_lobby.Named<Button>("BtnBank"));
        _lobby.Step(10);
        var bank = Assert.Single(Live<UserBankPanel>());
        Assert.True(bank.Object.ActiveInHierarchy);
        Assert.True(bank.initMain);
        Assert.Equal("Canvas", bank.Object.Parent!.Name);
        // What can be saved is the money in hand, 1,000,000 / 10,000 = 100.00; what can be taken
        // is the bank's balance, 500.00.
        Assert.Equal(("100.00", "500.00"), (bank.CanSaveCoinCount!.Value, bank.CanTakeCoinCount!.Value));

        _lobby.Click(bank.BtnCancel!);
        // Cancel only hides the panel. The second click must show the same instance again, so that
        // repeated openings do not pile up panels.
        Assert.False(bank.Object.ActiveSelf);
        _lobby.Click(_lobby.Named<Button>("BtnBank"));
        _lobby.Step(10);
        Assert.Same(bank, Assert.Single(Live<UserBankPanel>()));
        Assert.True(bank.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_deposit_made_in_the_bank_shows_in_the_lobby_s_figures()
    {
        // These balances equal the ones the server holds for this account, so the figures shown
        // before and after the deposit belong together.
        _lobby.SignIn(Token(), User, User, gold: 1_000_000, bank: 5_000_000);
        _lobby.EnterLobby();
        _lobby.Click(_lobby.Named<Button>("BtnBank"));
        _lobby.Step(10);
        var bank = Assert.Single(Live<UserBankPanel>());

        _lobby.Click(bank.toggles[3]!); // everything in hand
        _lobby.Click(bank.BtnSave!);
        // The deposit needs an answer from the server, so the lobby is stepped until 500.00 +
        // 100.00 appears. The hand and the bank panel are then read without another step: they
        // must have changed by the same frame.
        _lobby.StepUntil(() => _lobby.Shown("BankCoin") == "600.00");
        Assert.Equal("0.00", _lobby.Shown("Gold"));
        Assert.Equal(("0.00", "600.00"), (bank.CanSaveCoinCount!.Value, bank.CanTakeCoinCount!.Value));
    }

    [Fact]
    public void The_recharge_panel_opens_from_the_lobby()
    {
        _lobby.SignIn(Token(), User, User, gold: 0, bank: 0);
        _lobby.EnterLobby();

        _lobby.Click(_lobby.Named<Button>("BtnRecharge"));
        _lobby.Step(10);
        var recharge = Assert.Single(Live<RechargePanel>());
        Assert.True(recharge.Object.ActiveInHierarchy);
        // At least one amount must be on offer; how many is left open.
        Assert.NotEmpty(recharge.btnItems);
    }

    [Fact]
    public void The_figures_follow_a_record_refresh_and_the_games_write_through()
    {
        // a stale record: the server holds 1000000 in hand and 5000000 in the bank
        _lobby.SignIn(Token(), User, "旧名字", gold: 1, bank: 2);
        _lobby.EnterLobby();
        // 1 and 2 ten-thousandths both round to 0.00, so the stale figures cannot be mistaken for
        // the refreshed ones.
        Assert.Equal(("旧名字", "0.00", "0.00"), (_lobby.Shown("NickName"), _lobby.Shown("Gold"), _lobby.Shown("BankCoin")));

        var before = HallCtx.USER_DATA;
        // The routine runs on the lobby's script component and advances as the world is stepped,
        // hence the loop until it has ended.
        var refresh = _lobby.Root!.GetComponent<LuaMonobehaviour>()!.StartRoutine(UserData.GetUserData());
        _lobby.StepUntil(() => !refresh.IsRunning);
        // A refresh puts a new record object in place of the old one, so code that keeps a
        // reference to the earlier record would go on showing stale figures.
        Assert.NotSame(before, HallCtx.USER_DATA);
        _lobby.Step();
        Assert.Equal((User, "100.00", "500.00"), (_lobby.Shown("NickName"), _lobby.Shown("Gold"), _lobby.Shown("BankCoin")));

        // The field is written directly and nobody is notified. One step is enough for the label
        // to follow, 50,000 / 10,000 = 5.00.
        HallCtx.USER_DATA!.Gold = 50_000;
        _lobby.Step();
        Assert.Equal("5.00", _lobby.Shown("Gold"));
    }

    [Fact]
    public void Without_a_record_the_lobby_shows_empty_figures_until_one_is_stored()
    {
        // No SignIn comes before this, so the scene has to build and draw itself without a player
        // record.
        _lobby.EnterLobby();
        Assert.Equal(("", "0.00", "0.00"), (_lobby.Shown("NickName"), _lobby.Shown("Gold"), _lobby.Shown("BankCoin")));

        _lobby.SignIn(Token(), User, "玩家", gold: 10_000, bank: 20_000);
        _lobby.Step();
        Assert.Equal(("玩家", "1.00", "2.00"), (_lobby.Shown("NickName"), _lobby.Shown("Gold"), _lobby.Shown("BankCoin")));
        Assert.NotNull(_lobby.Named<Image>("Head").Sprite);
    }

    [Fact]
    public void The_sound_settings_show_the_stored_volumes_and_store_and_apply_changes()
    {
        // Stored before the lobby is entered, so the slider has a value to start from that differs
        // from the 0.5 set later.
        Settings.SetFloat(AudioManager.MusicValueKey, 0.25f);
        _lobby.SignIn(Token(), User, User, gold: 0, bank: 0);
        _lobby.EnterLobby();
        var setting = _lobby.Named<SceneObject>("SettingPanel");
        Assert.False(setting.ActiveInHierarchy);

        _lobby.Click(_lobby.Named<Button>("BtnSetting"));
        Assert.True(setting.ActiveInHierarchy);
        var music = _lobby.Named<Slider>("MusicSlider");
        var sound = _lobby.Named<Toggle>("SoundToggle");
        Assert.Equal((0.25f, true), (music.Value, sound.IsOn));

        music.Value = 0.5f;
        _lobby.Click(sound);
        var player = AudioManager.Instance!;
        // The fallback of -1 tells a stored 0 (sound off) from a key that was never written.
        Assert.Equal((0.5f, 0), (Settings.GetFloat(AudioManager.MusicValueKey), Settings.GetInt(AudioManager.SoundValueKey, -1)));
        // The running player takes both values without a step: the slider sets its Volume, the
        // toggle its btnVolume.
        Assert.Equal((0.5f, 0f), (player.Volume, player.btnVolume));
        Assert.False(sound.IsOn);

        _lobby.Click(_lobby.Named<Button>("BtnCloseSetting"));
        Assert.False(setting.ActiveInHierarchy);
    }

    [Fact]
    public void The_avatar_upload_s_notices_show_as_toasts()
    {
        _lobby.SignIn(Token(), User, User, gold: 0, bank: 0);
        _lobby.EnterLobby();

        LuaProgram.SendNotification("SingleNotice", "更换成功", null);
        LuaProgram.SendNotification("Notice", "上传失败", null);
        // Read without stepping the world, so both toasts must exist as soon as the notifications
        // return. SingleNotice is drawn in black and Notice in red.
        var toasts = Live<MessagePanel>().Select(p => (p.Txt!.Value, p.Txt.Color)).ToArray();
        Assert.Equal([("更换成功", Color.black), ("上传失败", new Color(1, 0, 0, 1))], toasts);
    }

    [Fact]
    public void A_game_and_back_enters_the_lobby_anew()
    {
        var gameBuilt = 0;
        // A stand-alone builder that only counts its calls lets the jump reach a game scene
        // without building a game.
        SceneManager.Register("Game_Fenla", _ => gameBuilt++);
        _lobby.SignIn(Token(), User, User, gold: 10_000, bank: 0);
        _lobby.EnterLobby();

        SceneJumps.Run(SceneJumps.IntoGame("Fenla"));
        _lobby.StepUntil(() => SceneManager.ActiveScene.Name == "Game_Fenla");
        Assert.Equal(1, gameBuilt);
        // Leaving the lobby must clear its start code and its root; otherwise the old lobby would
        // still be listening when the next one is entered.
        Assert.Null(LuaProgram.luaStartCode);
        Assert.Null(_lobby.Root);

        // Changed while no lobby exists, so the 2.00 below can only come from the new lobby
        // reading the record on entry.
        HallCtx.USER_DATA!.Gold = 20_000;
        _lobby.EnterLobby();
        Assert.Equal("2.00", _lobby.Shown("Gold"));
        // one lobby listens: a toast asked for once shows once
        LuaProgram.SendNotification("Notice", "x", null);
        Assert.Single(Live<MessagePanel>());
    }
}
