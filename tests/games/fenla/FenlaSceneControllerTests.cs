/*
 * Runs Fenla_Game_Main against a scripted server and a hand-stepped engine clock, and checks the
 * outcome through screens, toasts, overlays, recorded scene jumps and the packs left loaded. Tests
 * script replies on _server, then build the room-list state with Connect and MakeController or the
 * table state with AtTable, since a lost connection ends differently in each. WaitForNetwork lets
 * real time pass while engine time stands still; StepUntil advances frames with short real pauses.
 * A drop is therefore awaited on the socket first and then shown to the controller by stepping.
 * Packs and the connection are static, so set-up and Dispose have to leave them clean.
 */
using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Fenla;

/// <summary>The Fenla scene controller: its screens, the connection watch and reconnect, the back key and the bank requests.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class FenlaSceneControllerTests : FenlaSceneTest
{
    private readonly FenlaPeer _server;

    /// <summary>
    /// The base constructor has already reset the statics and the pack store, so the select pack
    /// and its two screens must be put in here, after that reset and before a test makes a
    /// controller.
    /// </summary>
    public FenlaSceneControllerTests()
    {
        _server = new FenlaPeer();
        FenlaScreens.PrepareSelect();
    }

    public override void Dispose()
    {
        // The client side is stopped before the server goes, and the base class then clears the
        // remaining network and pack state.
        Input.Reset();
        NetManager.Stop();
        _server.Dispose();
        base.Dispose();
    }

    private void Connect()
    {
        // Counting from the present number rather than from zero keeps the wait right when the
        // server has already accepted earlier connections.
        var before = _server.Connections.Count;
        NetManager.Open();
        // the server's side of the connection is noted when its accept has run
        WaitForNetwork(() => NetManager.IsConnected() && _server.Connections.Count > before);
    }

    /// <summary>
    /// Expects PrepareSelect to have run. The one frame lets the component start, so callers can
    /// read its screens at once.
    /// </summary>
    private Fenla_Game_Main MakeController()
    {
        var main = Canvas.Object.AddComponent<Fenla_Game_Main>();
        World.Step(Frame);
        return main;
    }

    /// <summary>The controller at the table: the room selection gone and a stand-in for the table.</summary>
    private Fenla_Game_Main AtTable()
    {
        // The connection must stand before the controller is made, or the room list would start
        // out with a lost one. SelectToGame then drops the room selection, and the bare GameLayout
        // rect gives the controller a table without loading the game pack.
        Connect();
        var main = MakeController();
        main.SelectToGame();
        main.GameLayoutR = RectTransform.Create("GameLayout", main.Transform);
        World.Step(Frame);
        return main;
    }

    /// <summary>
    /// The cast holds only while the fakes are installed on Platform.
    /// </summary>
    private static FakeReachability Reachability => (FakeReachability)Platform.Reachability;

    [Fact]
    public void At_start_the_room_selection_shows_the_loading_bar_waits_hidden_and_the_mask_panel_is_first()
    {
        Connect();
        var main = MakeController();

        Assert.True(main.SelectRoomLayoutR!.Object.ActiveSelf);
        Assert.Same(main.Transform, main.SelectRoomLayoutR.Parent);
        Assert.False(main.LoadLayoutR!.Object.ActiveSelf);
        Assert.NotNull(main.fenla_loadLayout);
        Assert.Equal(0, main.maskPanel!.SiblingIndex);
        Assert.Equal(new Vector2(1280, 720), Fenla_Game_Main.ScreenSize);
        Assert.Equal(10, main.GameID);
        Assert.Same(main.Object, main.fenla_NewLoad!.Object);
        Assert.True(main.NoGameLayout);
        Assert.False(main.againGame);
    }

    /// <summary>
    /// An unset setting gives Bgm1, 3 gives Bgm3, and 9, which has no tune, falls back to Bgm1. The
    /// music pack is absent here, so the choice is read from the log line naming the missing pack.
    /// </summary>
    [Theory]
    [InlineData(null, "Bgm1")]
    [InlineData(3, "Bgm3")]
    [InlineData(9, "Bgm1")]
    public void The_hall_music_is_the_tune_the_settings_name(int? musicId, string tune)
    {
        if (musicId is { } id) Settings.SetInt("musicId", id);
        try
        {
            Fenla_Game_Main.PlayHallMusic(1f, nameof(Fenla_Game_Main));
            Assert.Contains("[Fenla_Game_Main] no hall music AB/" + tune, Logged);
        }
        finally
        {
            // Settings outlive the test object, so the key is removed even when the assertion
            // fails.
            Settings.DeleteKey("musicId");
        }
    }

    [Fact]
    public void A_lost_connection_in_the_room_list_leaves_for_the_user_centre_at_once()
    {
        Connect();
        // Slot 1 is filled so that the later null check proves the game pack is unloaded too, not
        // just the select pack in slot 0.
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes());
        var main = MakeController();
        WaitForNetwork(() => _server.Connections.Count == 1);
        _server.Last.Close();
        WaitForNetwork(() => !NetManager.IsConnected());
        // A single frame has to be enough: in the room list there are no reconnect tries before
        // the jump.
        World.Step(Frame);

        Assert.Equal(UserCentre, Jumps);
        Assert.True(main.isReconnection);
        Assert.Null(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.False(ResourcesManagerHasGroup());
        Assert.Contains("网络断开", Logged);
    }

    private static bool ResourcesManagerHasGroup() => Assets.Code.Default.ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME);

    [Fact]
    public void A_lost_connection_at_the_table_reconnects_and_enters_again_behind_the_overlay()
    {
        // The second entry, 3000, differs from the reset value of 1000 in MinBet[1], so finding it
        // later proves that the reply to the repeated enter was applied.
        _server.Peer.On(UserCmd.EnterGame, m => m.Reply(JObject.Parse("""{"Status": 1, "LevelMinBullet": [10000, 3000, 6000, 10000]}""")));
        var main = AtTable();
        WaitForNetwork(() => _server.Connections.Count == 1);
        // Set before the close, so the first frame that sees the loss already finds no network and
        // cannot start a connection.
        Reachability.Current = NetworkReachability.NotReachable;
        _server.Last.Close();
        WaitForNetwork(() => !NetManager.IsConnected());
        World.Step(Frame);
        Assert.True(main.isReconnection);
        Assert.Equal("正在重新连接", main.loadingPanel!.Txt!.Value);
        Assert.Equal("无可用网络", World.FindObjectOfType<NetMessage>()!.message!.Value);
        World.Step(1f, 5); // no network: it waits
        Assert.Single(_server.Connections);

        // Written before the network returns, so that going back to the room list finds the select
        // pack as a finished download and can refill slot 0.
        FenlaScreens.CacheSelectPack();
        Reachability.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        StepUntil(() => !main.isReconnection);
        Assert.True(main.linkAgain);
        Assert.Equal(3000, Fenla_LevelInfo.MinBet[1]);
        Assert.True(NetManager.IsConnected());
        Assert.Equal(2, _server.Connections.Count);
        Assert.Null(World.FindObjectOfType<NetMessage>());
        Assert.Equal("", Jumps);
        // no table to take the game up again yet: the overlay is gone and the room list is back
        Assert.Equal(0, Overlays());
        Assert.Null(main.GameLayoutR);
        Assert.True(main.SelectRoomLayoutR is { Object.ActiveSelf: true });
        Assert.NotNull(MyResources.BUNDLE[0]);
        // Thirty more seconds of engine time show that no leftover try starts the reconnect or the
        // overlay again.
        World.Step(1f, 30);
        Assert.Equal(0, Overlays());
        Assert.False(main.isReconnection);
    }

    [Fact]
    public void A_refused_enter_fails_the_try_the_next_comes_3_s_later_and_after_ten_the_game_is_left()
    {
        var enters = 0;
        _server.Peer.On(UserCmd.EnterGame, m =>
        {
            // The handler runs on a network thread while the test thread polls the count, hence
            // the interlocked add here and the volatile reads below.
            Interlocked.Increment(ref enters);
            m.Reply(new JObject { ["Status"] = 2 });
        });
        var main = AtTable();
        _server.Last.Close();
        WaitForNetwork(() => !NetManager.IsConnected());
        StepUntil(() => Volatile.Read(ref enters) == 1);
        StepUntil(() => NetManager.CmdMap.Count == 0); // the refused try is over

        // the next try opens no connection before its 3 s pause has passed
        var connections = _server.Connections.Count;
        // Five steps of 0.5 s make 2.5 s, just short of the 3 s pause.
        World.Step(0.5f, 5);
        // Real time for the network threads, so that a connection opened too early would show up
        // in the count.
        Thread.Sleep(50);
        Assert.Equal(connections, _server.Connections.Count);
        StepUntil(() => Volatile.Read(ref enters) == 2);

        // Ten tries have nine pauses of 3 s between them, 27 s before any network time, so the
        // default limit of 30 s would be too tight.
        StepUntil(() => Jumps != "", 120);
        Assert.Equal(10, Volatile.Read(ref enters));
        Assert.False(main.linkAgain);
        Assert.Equal(UserCentre, Jumps);
        Assert.Null(MyResources.BUNDLE[0]);
        // The jump is recorded before the reconnect routine has finished, so its end is awaited
        // before the overlay is checked.
        StepUntil(() => !main.isReconnection);
        Assert.False(main.loadingPanel!.Object.ActiveSelf);
    }

    [Fact]
    public void Pausing_at_the_table_closes_the_connection_and_the_next_frame_starts_the_reconnect()
    {
        var main = AtTable();
        // No frame is stepped before the check: the pause itself has to close the connection.
        World.SetPaused(true);
        Assert.False(NetManager.IsConnected());
        World.SetPaused(false);
        World.Step(Frame);
        Assert.True(main.isReconnection);
        Assert.Equal("正在重新连接", main.loadingPanel!.Txt!.Value);
    }

    /// <summary>
    /// The counterpart of the table case: here the same pause must neither close the connection nor
    /// start a reconnect.
    /// </summary>
    [Fact]
    public void Pausing_in_the_room_list_keeps_the_connection()
    {
        Connect();
        var main = MakeController();
        World.SetPaused(true);
        World.SetPaused(false);
        World.Step(Frame);
        Assert.True(NetManager.IsConnected());
        Assert.False(main.isReconnection);
    }

    [Fact]
    public void The_back_key_on_the_room_list_shows_one_confirmation_and_its_confirm_exits()
    {
        Connect();
        var main = MakeController();
        // The release gets a frame of its own, so the second round counts as a new key press and
        // really tests that alreadyShowExitPanel holds back a second panel.
        for (var i = 0; i < 2; i++)
        {
            Input.FeedKey(Key.Escape, true);
            World.Step(Frame);
            Input.FeedKey(Key.Escape, false);
            World.Step(Frame);
        }
        var panels = World.FindObjectsOfType<TipWindowsPanel>();
        Assert.Single(panels);
        Assert.Equal("是否回到游戏大厅？", panels[0].txtContent!.Value);
        Assert.True(main.alreadyShowExitPanel);

        panels[0].OnClick_BtnExit();
        Assert.False(main.alreadyShowExitPanel);
        // The flag clears with the click, but the jump comes later; 1.5 s of engine time covers
        // the delay.
        World.Step(0.5f, 3);
        Assert.Equal(UserCentre, Jumps);
    }

    [Fact]
    public void A_bank_request_at_the_table_whose_connection_drops_ends_at_once_and_the_reconnect_leaves_no_routine_running()
    {
        _server.Peer.On(UserCmd.EnterGame, m => m.Reply(new JObject { ["Status"] = 1 }));
        // The server drops the connection instead of answering, so the request is cut off while it
        // waits.
        _server.Peer.On(UserCmd.UserStorageCoins, m => m.From.Close());
        var main = AtTable();
        FenlaScreens.CacheSelectPack();
        // Taken before the bank routine starts, so the final comparison covers both that routine
        // and the ones the reconnect starts.
        var before = World.RunningRoutineCount;
        var bank = main.StartRoutine(main.WaitBank(true, 5000, null));

        // The limit of 1 s lies far below the request's own 15 s timeout, so only noticing the
        // drop can end it in time.
        StepUntil(() => !bank.IsRunning, 1f);
        Assert.Empty(Toasts()); // the lost connection is the reconnect's to tell

        // isReconnection is also false before the drop is noticed, so linkAgain is needed to tell
        // a finished reconnect from one not yet begun.
        StepUntil(() => main.linkAgain && !main.isReconnection);
        Assert.Equal(0, Overlays());
        Assert.True(main.SelectRoomLayoutR is { Object.ActiveSelf: true });
        // the room list's own record refresh runs out too
        StepUntil(() => World.RunningRoutineCount == before, 10f);
        Assert.Equal("", Jumps);
    }

    [Fact]
    public void A_bank_request_the_server_never_answers_ends_after_15_s_with_a_network_error()
    {
        // The empty handler takes the request and sends nothing, which leaves the connection up
        // and the timeout as the way out.
        _server.Peer.On(UserCmd.UserWithdrawalsCoins, _ => { });
        Connect();
        var main = MakeController();
        var bank = main.StartRoutine(main.WaitBank(false, 5000, null));
        // 29 steps of 0.5 s reach 14.5 s, still inside the 15 s; the three steps after them reach
        // 16 s.
        World.Step(0.5f, 29);
        Assert.True(bank.IsRunning);
        World.Step(0.5f, 3);

        Assert.False(bank.IsRunning);
        Assert.Equal(["网络错误,请重试"], Toasts());
        Assert.False(main.loadingPanel!.Object.ActiveSelf);
    }

    /// <summary>
    /// Status 1 gives a white toast and runs the callback once; status 0 gives a red toast with the
    /// server's message and leaves the callback alone.
    /// </summary>
    [Theory]
    [InlineData(true, 1, UserCmd.UserStorageCoins)]
    [InlineData(false, 1, UserCmd.UserWithdrawalsCoins)]
    [InlineData(true, 0, UserCmd.UserStorageCoins)]
    public void A_bank_request_shows_the_reply_and_refreshes_only_on_success(bool deposit, int status, int cmd)
    {
        long asked = 0;
        string? token = null;
        _server.Peer.On(cmd, m =>
        {
            asked = (long)m.Data["CoinCount"]!;
            token = (string?)m.Data["Token"];
            m.Reply(new JObject { ["Status"] = status, ["Message"] = "msg" + status });
        });
        Connect();
        var main = MakeController();
        var called = 0;
        main.BankAction(deposit, 5000, () => called++);
        Assert.Equal(deposit ? "正在存币中" : "正在取币中", main.loadingPanel!.Txt!.Value);
        // The toast follows the reply, so once it is up the handler has stored asked and token and
        // they can be compared.
        StepUntil(() => Toasts().Count == 1);
        StepUntil(() => !main.loadingPanel.Object.ActiveSelf);

        Assert.Equal(5000, asked);
        Assert.Equal("tok-1", token);
        var toast = World.FindObjectsOfType<MessagePanel>().Single();
        Assert.Equal("msg" + status, toast.Txt!.Value);
        Assert.Equal(status == 1 ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1), toast.Txt.Color);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), toast.item!.LocalScale);
        Assert.Equal(status == 1 ? 1 : 0, called);
    }

    [Fact]
    public void The_return_after_a_refused_desk_hides_the_loading_bar_and_unloads_the_game_pack()
    {
        Connect();
        var main = MakeController();
        // The state of a half-finished entry is set by hand: game pack loaded, store marked ready,
        // loading bar and overlay showing, error flag raised. GameBackSelect must undo all of it
        // yet keep the select pack in slot 0.
        MyResources.BUNDLE[1] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes());
        MyResources.isInit = true;
        main.LoadLayoutR!.Object.SetActive(true);
        main.ShowLoadingPanel("x");
        main.EorrerBackSelect = true;

        main.GameBackSelect();

        Assert.False(main.LoadLayoutR.Object.ActiveSelf);
        Assert.False(main.EorrerBackSelect);
        Assert.True(main.NoGameLayout);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.False(MyResources.isInit);
        Assert.False(main.loadingPanel!.Object.ActiveSelf);
        Assert.NotNull(MyResources.BUNDLE[0]);
    }

    [Fact]
    public void Destroying_the_controller_unloads_every_pack_and_closes_the_connection()
    {
        Connect();
        var main = MakeController();
        // A pack in slot 2 makes the check reach beyond the select and game slots.
        MyResources.BUNDLE[2] = Pack.LoadFromMemory(FenlaScreens.GamePackBytes());
        SceneObject.Destroy(main);
        World.Step(Frame);
        Assert.All(MyResources.BUNDLE, Assert.Null);
        Assert.False(NetManager.IsConnected());
        Assert.False(ResourcesManagerHasGroup());
    }

    [Theory]
    [InlineData("refused", "连接游戏服务器失败")]
    [InlineData("closed", "游戏服务器断开")]
    [InlineData("status 2", "维护中")]
    public void Entering_the_scene_without_a_connection_shows_why_it_could_not_enter(string how, string toast)
    {
        switch (how)
        {
            case "refused":
                // A second peer is made and closed at once, so the attempt is refused although
                // _server is still up.
                var gone = new FenlaPeer();
                gone.Dispose();
                break;
            case "closed":
                _server.Peer.On(UserCmd.EnterGame, m => m.From.Close());
                break;
            default:
                _server.Peer.On(UserCmd.EnterGame, m => m.Reply(new JObject { ["Status"] = 2, ["Message"] = "维护中" }));
                break;
        }
        var holder = new SceneObject("Holder");
        // The inactive holder keeps the component's own start from running beside the test, so
        // World runs the TestSocket routine instead.
        holder.SetActive(false);
        var main = holder.AddComponent<Fenla_Game_Main>();
        var routine = World.StartRoutine(main.TestSocket());
        StepUntil(() => !routine.IsRunning);
        Assert.Equal([toast], Toasts());
    }

    [Fact]
    public void Entering_the_scene_without_a_connection_connects_and_enters()
    {
        // The 7000 differs from the reset value of 5000 in MaxBet[1], so it can only have come
        // from this reply.
        _server.Peer.On(UserCmd.EnterGame, m => m.Reply(JObject.Parse("""{"Status": 1, "LevelMaxBullet": [100000, 7000, 10000, 100000]}""")));
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var main = holder.AddComponent<Fenla_Game_Main>();
        var routine = World.StartRoutine(main.TestSocket());
        StepUntil(() => !routine.IsRunning);
        Assert.Equal(7000, Fenla_LevelInfo.MaxBet[1]);
        Assert.Contains("连接服务器成功", Logged);
    }
}
