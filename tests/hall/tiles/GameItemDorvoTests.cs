/*
 * Runs the Dorvo tile's Loading routine from the connection to the jump into the game, against a
 * local peer that plays the game server and a web double that serves packs. Work crosses threads:
 * the network threads deliver connections and messages, while the routine moves on only when a
 * test steps the world. Log lines and peer events are therefore gathered in concurrent queues, and
 * the helpers wait for the network with or without running frames. Connection, pack slots, Lua
 * state and user data are static, so the constructor and Dispose both reset them.
 */
using System.Collections.Concurrent;
using Assets.Code.Dorvo;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using Tests.Foundation;
using Tests.Games.Dorvo;
using Tests.Hall.Panels;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>
/// The Dorvo tile's enter sequence against a stand-in game server, and its one-try pack loading. What every tile
/// does with a refused, dropped or unanswered enter, its pack addresses and which parts count as loaded are in
/// <see cref="TileEnterTests"/>.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class GameItemDorvoTests : PanelTest
{
    private const int GameId = 7;

    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly Action<LogLevel, string> _sink;
    private readonly ConcurrentQueue<string> _logged = new();
    private readonly PackHttp _http = new();
    private readonly PacketPeer _peer = new();
    private readonly ConcurrentQueue<PeerConnection> _connections = new();
    private readonly ConcurrentQueue<PeerMessage> _unrouted = new();

    public GameItemDorvoTests()
    {
        Paths.DataFolder = _data.Path;
        ServerOverrides.Reset();
        // Stopping before clearing keeps a connection left by another test from adding entries
        // after the clear.
        NetManager.Stop();
        NetManager.Clear();
        DorvoTestStatics.ResetStore();
        Platform.Http = _http;
        HallCtx.USER_DATA = new UserData { Token = "tok-7", NickName = "Nick", Head = "12", ID = 7 };
        LuaProgram.ResetForTests();
        // Replaces the Lua jump function with one that only records its arguments, so entering the
        // game shows up as text such as "scene|file|flag;" and two jumps would show as two
        // entries.
        LuaProgram.luaEnv!.DoString("jumps = ''\nfunction JmpGame(scene, file, flag) jumps = jumps .. scene .. '|' .. file .. '|' .. tostring(flag) .. ';' end", "test");
        _sink = (_, line) => _logged.Enqueue(line);
        Log.Subscribe(_sink);
        // The handlers are attached before the peer starts, so no early connection or message can
        // be missed.
        _peer.Connected += c => _connections.Enqueue(c);
        _peer.Unrouted += m => _unrouted.Enqueue(m);
        _peer.Start();
        // The port is read once the peer has started and then handed to the tile's server lookup,
        // so the tile connects to this peer.
        ServerOverrides.SetPort("dorvo", _peer.Port);
    }

    public override void Dispose()
    {
        Log.Unsubscribe(_sink);
        // The client side is stopped before the peer is disposed, so that taking the peer away is
        // not handled as a lost connection.
        NetManager.Stop();
        NetManager.Clear();
        _peer.Dispose();
        ServerOverrides.Reset();
        DorvoTestStatics.ResetStore();
        HallCtx.USER_DATA = null;
        LuaProgram.ResetForTests();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    /// <summary>
    /// The text inside the pack equals its name, so a test can load it from a slot and see which
    /// part ended up there.
    /// </summary>
    private static byte[] PackBytes(string name) =>
        new PackWriter().AddText("assets/uiassets/game_dorvo/" + name + ".txt", name).ToArray();

    /// <summary>A part on disk, marked as downloaded so that the tile keeps it.</summary>
    private static void Cache(int part)
    {
        File.WriteAllBytes(HallCtx.GetGameSavePath(GameId, part), PackBytes("part" + part));
        Settings.SetInt(GameDownloadService.PartMarker(GameId, part), 1);
    }

    private List<string> Toasts() =>
        World.FindObjectsOfType<MessagePanel>().Where(p => !p.IsDestroy).Select(p => p.Txt?.Value ?? "").ToList();

    private int Overlays() => World.FindObjectsOfType<LoadingPanel>().Count(p => !p.IsDestroy && p.Object.ActiveSelf);

    /// <summary>
    /// Polls without stepping the world, so game time stands still while the network works. Tests
    /// of exact delays need this to know in which frame the tile sees a result. After 20 seconds of
    /// real time it fails.
    /// </summary>
    private static void WaitForNetwork(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "the network threads did not get there");
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames, letting the network threads run between them, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        for (var t = 0f; t < maxSeconds && DateTime.UtcNow < until; t += Frame)
        {
            if (condition()) return;
            World.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "not reached");
    }

    /// <summary>
    /// The game id is not set here, because this tile brings its own, 7. Picture, button and badge
    /// are left out, as the tests start Loading directly and do not click.
    /// </summary>
    private GameItem_Dorvo MakeTile()
    {
        var root = RectTransform.Create("TileDorvo", Canvas.Transform);
        root.Object.SetActive(false);
        var tile = root.Object.AddComponent<GameItem_Dorvo>();
        tile.prgImg = RectTransform.Create("Progress", root).Object.AddComponent<Image>();
        tile.prgTxt = RectTransform.Create("Percent", root).Object.AddComponent<Text>();
        root.Object.SetActive(true);
        return tile;
    }

    private void AnswerEnter(JObject data) => _peer.On(UserCmd.EnterGame, m => m.Reply(data));

    [Fact]
    public void An_entry_with_status_1_alone_loads_select_and_scene_packs_and_jumps_into_the_game()
    {
        // Both parts must be cached before the tile is made, or its start-up check would find them
        // missing.
        Cache(0);
        Cache(2);
        string? token = null;
        _peer.On(UserCmd.EnterGame, m =>
        {
            token = (string?)m.Data["Token"];
            m.Reply(new JObject { ["Status"] = 1 });
        });
        var tile = MakeTile();
        Assert.Equal(7, tile.GameID);
        var routine = tile.StartRoutine(tile.Loading());
        // The overlay is up as soon as the routine starts, before any frame has run.
        Assert.Equal(1, Overlays());

        StepUntil(() => !routine.IsRunning);

        Assert.Equal("tok-7", token);
        Assert.Equal("part0", MyResources.LoadAsset<string>("assets/uiassets/game_dorvo/part0.txt", 0));
        // Part 1 is not among the parts the entry loads, so its slot stays empty.
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.Equal("part2", MyResources.LoadAsset<string>("assets/uiassets/game_dorvo/part2.txt", 2));
        Assert.Equal("Game_Dorvo|Game_Dorvo|1;", Jumps);
        Assert.True(NetManager.IsConnected()); // the connection carries over into the game
        Assert.Equal(1, Overlays()); // it goes with the lobby
        Assert.Empty(_http.Gets);
        // One success line per loaded part: 0 and 2.
        Assert.Equal(2, _logged.Count(l => l == "资源加载成功"));
    }

    [Fact]
    public void A_refused_connection_is_shown_a_tenth_of_a_second_after_the_connect_result()
    {
        // With the peer gone nothing listens on its port any more, so the connection attempt is
        // refused.
        _peer.Dispose();
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.Loading());
        // The open command leaves the map when the connection attempt has its result, so the delay
        // starts in the very next frame.
        WaitForNetwork(() => !NetManager.CmdMap.ContainsKey(NetManager.CMD_OPEN));
        World.Step(Frame); // the result is seen
        // 0.05 s is short of the tenth of a second; the next 0.06 s brings the total to 0.11 s and
        // passes it.
        World.Step(0.05f);
        Assert.Empty(Toasts());
        Assert.True(routine.IsRunning);
        World.Step(0.06f);
        World.Step(Frame);
        Assert.Equal(["连接游戏服务器失败"], Toasts());
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_server_that_does_not_answer_keeps_the_overlay_up_until_the_connection_closes()
    {
        // The empty handler counts the enter request as routed but sends no reply. Anything else
        // the tile sent would land in the unrouted queue, which must stay empty.
        _peer.On(UserCmd.EnterGame, _ => { });
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.Loading());
        WaitForNetwork(() => _connections.Count == 1);
        StepUntil(() => NetManager.IsConnected() && !NetManager.CmdMap.ContainsKey(NetManager.CMD_OPEN));
        // Fourteen seconds of silence must neither end the routine nor show a toast; only the
        // close that follows does.
        World.Step(1f, 14);
        Assert.True(routine.IsRunning);
        Assert.Equal(1, Overlays());
        Assert.Empty(Toasts());
        Assert.True(NetManager.IsConnected());

        _connections.Single().Close();
        StepUntil(() => !routine.IsRunning);
        Assert.Equal(["游戏服务器断开"], Toasts());
        Assert.Empty(_unrouted); // nothing was sent but the one enter request
        Assert.Equal("", Jumps);
    }

    [Fact]
    public void A_part_that_fails_to_load_is_tried_once_logged_and_the_lobby_stays()
    {
        AnswerEnter(new JObject { ["Status"] = 1 });
        Cache(0); // part 2 is not cached and the web answers 404
        var tile = MakeTile();
        // The values before loading are kept and compared at the end, because this tile must not
        // touch its bar or percentage.
        var fill = tile.prgImg!.FillAmount;
        var percent = tile.prgTxt!.Value;
        var routine = tile.StartRoutine(tile.Loading());
        StepUntil(() => !routine.IsRunning, 60);

        var address = HallCtx.GetGameDownloadUrl(GameId, 2);
        // One GET and no HEAD show that a failed part is neither retried nor sized first.
        Assert.Single(_http.Gets);
        Assert.DoesNotContain(_http.Requests, r => r.Request.Method == "HEAD");
        Assert.Contains("HTTP 404---" + address, _logged);
        Assert.NotNull(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[2]);
        Assert.Equal(["资源加载失败，请检查网络后重试"], Toasts());
        Assert.Equal("", Jumps);
        Assert.True(NetManager.IsConnected());
        Assert.Equal(fill, tile.prgImg.FillAmount); // no progress on the tile
        Assert.Equal(percent, tile.prgTxt.Value);
    }

    [Theory]
    [InlineData(false, false, new[] { 0, 2 })]
    [InlineData(true, false, new[] { 2 })]
    [InlineData(true, true, new int[0])]
    public void Parts_already_in_their_slots_are_not_requested_again(bool select, bool scene, int[] requested)
    {
        _http.Get = r => PackHttp.Whole(PackBytes(r.Url));
        // Indexed by part number like the slots, so the test can check that the very same pack
        // object is still there afterwards and was not loaded anew.
        var preloaded = new Pack?[3];
        if (select) MyResources.BUNDLE[0] = preloaded[0] = Pack.LoadFromMemory(PackBytes("kept0"));
        if (scene) MyResources.BUNDLE[2] = preloaded[2] = Pack.LoadFromMemory(PackBytes("kept2"));
        AnswerEnter(new JObject { ["Status"] = 1 });
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.Loading());
        for (var i = 0; i < 2000 && routine.IsRunning; i++)
        {
            _http.Settle();
            World.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.False(routine.IsRunning);

        // The order counts too: with both slots empty, part 0 is requested before part 2.
        Assert.Equal(requested.Select(p => HallCtx.GetGameDownloadUrl(GameId, p)), _http.Gets.Select(g => g.Url));
        if (select) Assert.Same(preloaded[0], MyResources.BUNDLE[0]);
        if (scene) Assert.Same(preloaded[2], MyResources.BUNDLE[2]);
        Assert.Equal("Game_Dorvo|Game_Dorvo|1;", Jumps);
    }
}
