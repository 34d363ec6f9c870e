/*
 * Runs the Fenla room list in a scene, connected to a FenlaPeer that answers as the game server.
 * The peer is made before NetManager.Open because its constructor sets the port for the client. A
 * test sets the replies with Peer.On, builds the list with MakeList, runs EnterNormalGame or
 * presses a button, and then checks Main's panels, Context_Fenla and the pack slots. Replies
 * travel over a real connection, so tests wait for them with StepUntil or WaitForNetwork, while
 * delays are stepped by hand.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Fenla;

/// <summary>The Fenla room list with its cards, the room entry against a stand-in game server, the exit, and the loading bar.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class FenlaRoomSelectionTests : FenlaSceneTest
{
    private readonly FenlaPeer _server;
    /// <summary>
    /// Both the peer's callbacks and the test use this list, so each access takes the lock on it.
    /// </summary>
    private readonly List<string> _sent = new();

    public FenlaRoomSelectionTests()
    {
        _server = new FenlaPeer();
        _server.Peer.Unrouted += m => { lock (_sent) _sent.Add(m.Cmd.ToString(System.Globalization.CultureInfo.InvariantCulture)); };
        FenlaScreens.PrepareSelect();
        NetManager.Open();
        // Requests made without a connection are dropped silently, so a test that began earlier
        // could wait for a reply that never comes.
        WaitForNetwork(NetManager.IsConnected);
    }

    public override void Dispose()
    {
        // The client stops first, so it is no longer using the connection when the server goes.
        NetManager.Stop();
        _server.Dispose();
        base.Dispose();
    }

    private Fenla_Game_Main Main { get; set; } = null!;

    /// <summary>
    /// Sets Main, which is null until this has run. The two frames let Main build its panels before
    /// SelectRoomLayoutR is read.
    /// </summary>
    private Fenla_SelectRoomLayout MakeList()
    {
        Main = Canvas.Object.AddComponent<Fenla_Game_Main>();
        World.Step(Frame);
        World.Step(Frame);
        return Main.SelectRoomLayoutR!.Object.GetComponent<Fenla_SelectRoomLayout>()!;
    }

    /// <summary>
    /// Gives null if either the child or its Text is missing, so a test can also assert that a card
    /// has no such label.
    /// </summary>
    private static Text? Label(Fenla_SelectRoomLayout list, int card, string name) =>
        list.Object.Find("SelectRoom/Level" + card + "/" + name)?.GetComponent<Text>();

    private void OnJoinRoom(int status, string message = "") =>
        _server.Peer.On(UserCmd.UserJoinRoom, m => m.Reply(new JObject { ["Status"] = status, ["Message"] = message }));

    private void OnJoinDesk(JObject reply) => _server.Peer.On(UserCmd.UserJoinDesk, m => m.Reply(reply));

    [Fact]
    public void The_cards_show_rate_and_bet_range_and_follow_the_room_tables()
    {
        var list = MakeList();
        Assert.Equal("免费", Label(list, 0, "RateText")!.Value);
        Assert.Null(Label(list, 0, "BetRange"));
        Assert.Equal("1币=10000分", Label(list, 2, "RateText")!.Value);
        Assert.Equal("炮倍 6000-10000 分", Label(list, 2, "BetRange")!.Value);
        var rate = Label(list, 1, "RateText")!;
        Assert.Equal(30, rate.FontSize);
        Assert.Equal(new Color(0.36f, 0.16f, 0.04f, 1), rate.Color);
        // A label that took touches would keep them from the card's button under it.
        Assert.False(rate.RaycastTarget);
        var bet = (RectTransform)Label(list, 1, "BetRange")!.Transform;
        Assert.Equal(new Vector2(0.05f, -0.1f), bet.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 0f), bet.AnchorMax);

        // The array is indexed by room, so card 1 gets 2000 as its lower bound. The upper bound of
        // 5000 is not in the reply and stays, and the card picks up the new table on the next
        // step.
        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{"LevelMinBullet": [10000, 2000, 6000, 10000]}"""));
        World.Step(0.05f);
        Assert.Equal("炮倍 2000-5000 分", Label(list, 1, "BetRange")!.Value);
    }

    [Fact]
    public void The_list_shows_nickname_gold_and_a_built_in_avatar_for_a_short_head_value()
    {
        Context.USER_DATA!.Gold = 123456;
        var list = MakeList();
        World.Step(0.05f);
        Assert.Equal("Nick", list.UserNick!.Value);
        // 123456 / 10000 = 12.3456, shown with two decimals as 12.35.
        Assert.Equal("12.35", list.UserGold!.Value);
        Assert.Equal(Context.GetUserHead("12")!.Name, list.UserHead!.Sprite!.Name);
        Assert.Same(Main, list.gameMainFenla);
    }

    [Fact]
    public void Each_time_the_list_shows_the_user_record_is_asked_for_a_second_later()
    {
        var http = (global::Engine.Platform.Fakes.FakeHttpService)global::Engine.Platform.Platform.Http;
        // Counts the requests recorded by the fake HTTP service, so nothing leaves the machine.
        int Asks() => http.Requests.Count(r => r.Url.Contains("GetUserData", StringComparison.Ordinal));
        var list = MakeList();
        World.Step(0.5f);
        Assert.Equal(0, Asks());
        // The clock is now at 1.1 s. The steps go from clearly before to clearly after the second,
        // so rounding cannot decide the result.
        World.Step(0.6f);
        Assert.Equal(1, Asks());

        list.Object.SetActive(false);
        // Showing the list again starts a new delay: nothing further is asked at 0.9 s, and the
        // second request is out at 1.1 s.
        list.Object.SetActive(true);
        World.Step(0.9f);
        Assert.Equal(1, Asks());
        World.Step(0.2f);
        Assert.Equal(2, Asks());
    }

    [Fact]
    public void A_room_entry_joins_loads_the_game_pack_behind_the_bar_joins_a_desk_and_hands_over()
    {
        // With the pack in the cache the entry needs no download; the test of a failing load
        // leaves this call out.
        FenlaScreens.CacheGamePack(20);
        OnJoinRoom(1);
        int? level = null;
        // Set after OnJoinRoom for the same command, and also keeps the level the client asked
        // for, to show that the argument of EnterNormalGame reaches the server.
        _server.Peer.On(UserCmd.UserJoinRoom, m =>
        {
            level = (int)m.Data["Level"]!;
            m.Reply(new JObject { ["Status"] = 1 });
        });
        OnJoinDesk(new JObject { ["Status"] = 1, ["DeskID"] = 4, ["OrderID"] = 2, ["SceneID"] = 1 });
        var list = MakeList();
        var bar = Main.fenla_loadLayout!;
        var routine = list.StartRoutine(list.EnterNormalGame(2));
        StepUntil(() => Main.LoadLayoutR is { Object.ActiveSelf: true });
        // The level must already be set while the bar is showing, before the desk is joined.
        Assert.Equal(2, Context_Fenla.Level);
        StepUntil(() => !routine.IsRunning);

        Assert.Equal(2, level);
        Assert.Equal(4, Context_Fenla.DeskID);
        Assert.Equal(2, Context_Fenla.OrderID);
        Assert.Equal(1, Context_Fenla.SceneID);
        Assert.True(MyResources.isInit);
        Assert.Equal(1f, bar.slider!.Value);
        Assert.NotNull(MyResources.BUNDLE[1]);
        // The list's own pack is released once the table takes over, while the game pack stays
        // loaded for it.
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.Null(Main.SelectRoomLayoutR);
        Assert.Null(Main.LoadLayoutR);
        // Main lets go of its references at once, but the list object counts as destroyed only
        // after another frame.
        World.Step(Frame);
        Assert.True(list.IsDestroyed);
        Assert.True(Main.againGame);
        Assert.False(Main.NoGameLayout);
        // the table and its button bar from the catalogue's templates, the table right above the mask panel
        Assert.True(Main.GameLayoutR!.Object.ActiveSelf);
        Assert.True(Main.ButtonR!.Object.ActiveSelf);
        Assert.Same(Main.Transform, Main.GameLayoutR.Parent);
        Assert.Equal(0, Main.maskPanel!.SiblingIndex);
        Assert.Equal(1, Main.GameLayoutR.Object.SiblingIndex);
    }

    [Fact]
    public void A_refused_room_opens_the_bank_panel_and_shows_the_reason_and_the_list_stays()
    {
        OnJoinRoom(0, "金币不足");
        var list = MakeList();
        var routine = list.StartRoutine(list.EnterNormalGame(3));
        StepUntil(() => !routine.IsRunning);

        var toast = World.FindObjectsOfType<MessagePanel>().Single();
        Assert.Equal("金币不足", toast.Txt!.Value);
        Assert.Equal(new Color(0, 0, 0, 1), toast.Txt.Color);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), toast.item!.LocalScale);
        // The refusal ends the entry before any pack is loaded: the bank panel opens, the bar is
        // hidden and slot 1 stays empty.
        Assert.NotNull(Main.userBankPanel);
        Assert.False(Main.LoadLayoutR!.Object.ActiveSelf);
        Assert.Null(MyResources.BUNDLE[1]);
    }

    [Fact]
    public void A_refused_desk_dismantles_the_entry_and_a_second_try_continues_on_the_same_bar()
    {
        FenlaScreens.CacheGamePack();
        OnJoinRoom(1);
        OnJoinDesk(new JObject { ["Status"] = 0, ["Message"] = "桌子已满" });
        var list = MakeList();
        var routine = list.StartRoutine(list.EnterNormalGame(1));
        StepUntil(() => !routine.IsRunning);

        Assert.Equal(["桌子已满"], Toasts());
        Assert.False(Main.LoadLayoutR!.Object.ActiveSelf);
        // By the time the desk refuses, the game pack is already loaded, so the entry has to undo
        // that: the slot is emptied, the installed flag cleared and no table or button bar left.
        // NoGameLayout stays true, which keeps the cards usable.
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.False(MyResources.isInit);
        Assert.NotNull(Main.SelectRoomLayoutR);
        Assert.True(Main.NoGameLayout);
        Assert.Null(Main.GameLayoutR);
        Assert.Null(Main.ButtonR);

        // From here the desk accepts, and the same list object is used again, which works only if
        // the failed entry left nothing half done.
        OnJoinDesk(new JObject { ["Status"] = 1, ["DeskID"] = 1, ["OrderID"] = 0, ["SceneID"] = 0 });
        var again = list.StartRoutine(list.EnterNormalGame(1));
        StepUntil(() => !again.IsRunning);
        Assert.True(MyResources.isInit);
        Assert.Null(Main.SelectRoomLayoutR);
    }

    [Fact]
    public void A_game_pack_that_does_not_load_hides_the_bar_and_leaves_the_list_usable()
    {
        OnJoinRoom(1); // the pack is neither cached nor on the web
        var list = MakeList();
        var routine = list.StartRoutine(list.EnterNormalGame(1));
        StepUntil(() => !routine.IsRunning);
        // The failed load must end the routine and hide the bar, or the bar would go on covering a
        // list that is still there.
        Assert.False(Main.LoadLayoutR!.Object.ActiveSelf);
        Assert.Equal(["资源加载失败，请检查网络后重试"], Toasts());
        Assert.Contains(Logged, l => l.StartsWith("AssetBundle download error: ", StringComparison.Ordinal));
        Assert.NotNull(Main.SelectRoomLayoutR);
    }

    [Fact]
    public void Touching_a_card_while_a_table_exists_does_nothing()
    {
        var list = MakeList();
        // The two flags are set by hand to look like a running table, without entering one.
        Main.againGame = true;
        Main.NoGameLayout = false;
        list.btn1!.OnClick.Invoke();
        World.Step(Frame);
        // A handler for the join command is the sign that an entry has begun, since a wait
        // registers it before sending. For the second touch no step is needed, because the routine
        // gets that far within the click.
        Assert.False(NetManager.CmdMap.ContainsKey(UserCmd.UserJoinRoom));

        Main.NoGameLayout = true;
        list.btn1.OnClick.Invoke();
        Assert.True(NetManager.CmdMap.ContainsKey(UserCmd.UserJoinRoom));
    }

    [Fact]
    public void The_exit_leaves_the_game_and_returns_to_the_user_centre_a_second_later_without_a_reply()
    {
        // Records the request but sends no reply, so the jump can come only from the delay.
        _server.Peer.On(UserCmd.LeaveGame, _ => { lock (_sent) _sent.Add("leave"); });
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes());
        var list = MakeList();
        list.exitBtn!.OnClick.Invoke();
        Assert.False(list.UserHead!.Object.ActiveSelf);
        Assert.False(list.UserNick!.Object.ActiveSelf);
        Assert.False(list.UserGold!.Object.ActiveSelf);
        // The request crosses a real connection, so it is awaited before the one-second delay is
        // stepped: no jump at 0.5 s, the jump at 1.1 s.
        WaitForNetwork(() => { lock (_sent) return _sent.Contains("leave"); });
        World.Step(0.5f);
        Assert.Equal("", Jumps);
        World.Step(0.6f);
        Assert.Equal(UserCentre, Jumps);
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
    }

    [Theory]
    [InlineData(1, 0.0375f)]
    [InlineData(2, 0.075f)]
    public void An_asset_fill_report_moves_the_bar_by_three_quarters_per_registration(int registrations, float bar)
    {
        var layout = MakeList();
        var load = Main.fenla_loadLayout!;
        // Each registration is called once per report, so a report of 0.05 moves the bar by 0.05 *
        // 0.75 = 0.0375, and with two registrations by 0.075.
        for (var i = 0; i < registrations; i++) MyResources.NeedAdd += load.SetFillAmountValueByOther;
        try
        {
            MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes(589)); // 600 assets
            MyResources.allAsset = MyResources.BUNDLE[1]!.GetAllAssetNames().ToArray();
            // the 30th load reports 30 / 600 = 0.05
            for (var i = 0; i < 30; i++) MyResources.LoadAsset<string>(FenlaScreens.Root + "1/data/1.txt", 1);
            Assert.Equal(bar, load.slider!.Value, 4);
            Assert.NotNull(layout);
        }
        finally
        {
            // NeedAdd is static, so the handlers must come off even when an assert fails, or they
            // would act on a destroyed bar in later tests.
            for (var i = 0; i < registrations; i++) MyResources.NeedAdd -= load.SetFillAmountValueByOther;
        }
    }

    [Fact]
    public void A_full_bar_stays_at_one_and_lets_one_registration_go()
    {
        MakeList();
        var load = Main.fenla_loadLayout!;
        MyResources.NeedAdd += load.SetFillAmountValueByOther;
        MyResources.NeedAdd += load.SetFillAmountValueByOther;
        load.setValue = 0.9f;
        // Called directly, not through the event: 0.9 + 0.5 * 0.75 = 1.275, which is held at 1.
        // Reaching the end also removes one of the two registrations, and the removal below takes
        // the other, so no listener is left.
        load.SetFillAmountValueByOther(0.5f);
        Assert.Equal(1f, load.setValue);
        Assert.Equal(1f, load.slider!.Value);
        MyResources.NeedAdd -= load.SetFillAmountValueByOther;
        Assert.False(MyResources.HasListener);
    }
}
