using Assets.Code.Fenla;
using Engine;
using Engine.Platform;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.Fenla;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>
/// The Fenla tile's enter sequence against a stand-in game server, and its pack loading with stall watch and retries.
/// What every tile does with a refused, dropped or unanswered enter, its pack addresses and which parts count as
/// loaded are in <see cref="TileEnterTests"/>.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class GameItemFenlaTests : FenlaSceneTest
{
    private readonly PackHttp _http = new();
    private FenlaPeer? _server;

    public GameItemFenlaTests()
    {
        Platform.Http = _http;
    }

    public override void Dispose()
    {
        // The network stops before the server goes, so the client does not react to a connection
        // lost during clean-up. The server is disposed only if a test created it.
        NetManager.Stop();
        _server?.Dispose();
        GlobalData.groupSpeed.Clear();
        GlobalData.energyTime = 0;
        base.Dispose();
    }

    /// <summary>
    /// Created on first use, so tests that only load packs start no server.
    /// </summary>
    private FenlaPeer Server => _server ??= new FenlaPeer();

    private static byte[] PackBytes(string name) =>
        new PackWriter().AddText("assets/uiassets/game_fenla/" + name + ".txt", name).ToArray();

    /// <summary>
    /// Writes both file and marker, and must be called before MakeTile so that the tile's start-up
    /// check finds a complete part.
    /// </summary>
    private static void Cache(int part)
    {
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, part), PackBytes("part" + part));
        Settings.SetInt(GameDownloadService.PartMarker(10, part), 1);
    }

    private GameItem_Fenla MakeTile()
    {
        var root = RectTransform.Create("TileFenla", Canvas.Transform);
        root.Object.SetActive(false);
        var bar = RectTransform.Create("Progress", root).Object.AddComponent<Image>();
        var percent = RectTransform.Create("Percent", root).Object.AddComponent<Text>();
        var tile = root.Object.AddComponent<GameItem_Fenla>();
        tile.prgImg = bar;
        tile.prgTxt = percent;
        root.Object.SetActive(true);
        return tile;
    }

    private void AnswerEnter(JObject data) => Server.Peer.On(UserCmd.EnterGame, m => m.Reply(data));

    [Fact]
    public void A_successful_entry_keeps_the_reply_loads_select_and_scene_packs_and_jumps_into_the_game()
    {
        Cache(0);
        Cache(2);
        string? token = null;
        Server.Peer.On(UserCmd.EnterGame, m =>
        {
            token = (string?)m.Data["Token"];
            // The speeds mix text and numbers on purpose: "30", "45" and 60 must all end up as
            // whole numbers. The shooting times come in milliseconds and are kept in seconds, so
            // 200 becomes 0.2.
            m.Reply(JObject.Parse("""
                {"Status": 1, "GroupSpeed": ["30", "45", 60], "EnergyTime": 12.5,
                 "LevelMinBullet": [10000, 2000, 6000, 10000], "FastShootMs": 200, "SlowShootMs": 400}
                """));
        });
        var tile = MakeTile();
        Assert.Equal(10, tile.GameID);
        var routine = tile.StartRoutine(tile.Loading());
        Assert.Equal(1, Overlays());

        StepUntil(() => !routine.IsRunning);

        Assert.Equal("tok-1", token);
        Assert.Equal([30, 45, 60], GlobalData.groupSpeed);
        Assert.Equal(12.5f, GlobalData.energyTime);
        Assert.Equal(2000, Fenla_LevelInfo.MinBet[1]);
        Assert.Equal(0.2f, Context_Fenla.FastShootTime);
        Assert.NotNull(MyResources.BUNDLE[0]);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.Equal("part2", MyResources.LoadAsset<string>("assets/uiassets/game_fenla/part2.txt", 2));
        Assert.Equal("Game_Fenla|Game_Fenla|1;", Jumps);
        Assert.True(NetManager.IsConnected()); // the connection carries over into the game
        Assert.Equal(1, Overlays()); // it goes with the lobby
        // An empty map shows that the entry leaves no command waiting for an answer when the game
        // takes over the connection.
        Assert.Empty(NetManager.CmdMap);
    }

    [Fact]
    public void A_second_touch_after_a_refused_entry_opens_a_new_connection()
    {
        AnswerEnter(new JObject { ["Status"] = 2, ["Message"] = "no" });
        var tile = MakeTile();
        var first = tile.StartRoutine(tile.Loading());
        StepUntil(() => !first.IsRunning);
        var second = tile.StartRoutine(tile.Loading());
        StepUntil(() => !second.IsRunning);
        // Two connections with one closed mean the second touch replaced the first connection. The
        // second refusal leaves its own connection open, as the last check shows.
        WaitForNetwork(() => Server.Connections.Count == 2 && Server.Disconnections.Count == 1);
        Assert.True(NetManager.IsConnected());
    }

    [Fact]
    public void A_pack_part_failing_to_load_ends_the_entry_with_the_last_error()
    {
        AnswerEnter(new JObject { ["Status"] = 1 });
        Cache(0);
        _http.Get = _ => null; // part 2 is not cached and the web answers 404
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.Loading());
        // The limit is 60 seconds of game time because a failing part is tried three times, with
        // pauses in between.
        StepUntil(() => !routine.IsRunning, 60);

        Assert.True(tile.loadAssetFailed);
        var address = HallCtx.GetGameDownloadUrl(10, 2);
        Assert.Equal("HTTP 404 | " + address, tile.lastAssetError);
        // The toast carries the last error on a second line, so the address that failed is visible
        // to the player.
        Assert.Equal(["资源加载失败，请检查网络后重试\nHTTP 404 | " + address], Toasts());
        Assert.Equal(3, _http.Gets.Count);
        Assert.True(NetManager.IsConnected());
        Assert.Equal("", Jumps);
    }

    [Fact]
    public void A_part_already_in_its_slot_is_not_requested_again()
    {
        var pack = Pack.LoadFromMemory(PackBytes("x"));
        MyResources.BUNDLE[1] = pack;
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.LoadAssetsBundle(1));
        // A filled slot ends the routine inside StartRoutine, before any frame and without a
        // request.
        Assert.False(routine.IsRunning);
        Assert.Same(pack, MyResources.BUNDLE[1]);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_stalled_download_is_given_up_after_15_s_and_retried_after_2_s_three_times_in_all()
    {
        var bodies = new List<FeedStream>();
        _http.Get = _ =>
        {
            var feed = new FeedStream();
            // 100 of the 1000 announced bytes arrive and then nothing more, so the bar stands at
            // 10% and the stall clock starts.
            feed.Push(new byte[100]);
            bodies.Add(feed);
            return new PackHttp.Reply(200, feed, 1000);
        };
        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.LoadAssetsBundle(1));
        _http.Settle();
        World.Step(Frame);
        Assert.Equal(0.1f, tile.prgImg!.FillAmount, 3);
        Assert.Equal("10%", tile.prgTxt!.Value);

        World.Step(0.5f, 29); // 14.5 s without new bytes
        Assert.Single(_http.Gets);
        // 14.5 s plus this second makes 15.5 s, past the limit of 15, so the attempt is dropped
        // and the first retry is logged.
        World.Step(1f);
        Assert.Contains("资源下载停滞15秒，放弃本次尝试：" + HallCtx.GetGameDownloadUrl(10, 1), Logged);
        Assert.Contains(Logged, l => l.StartsWith("资源加载重试第1次：", StringComparison.Ordinal));
        // These two steps make 1.5 s of the pause, so there is still one request; the next second
        // brings it to 2.5 s and the second attempt begins.
        World.Step(1f);
        World.Step(0.5f);
        Assert.Single(_http.Gets);
        World.Step(1f); // the 2 s pause is over
        StepUntil(() => _http.Gets.Count == 2);

        // Two stalls of 15 s and one pause of 2 s remain, 32 s in all, and 80 rounds of half a
        // second allow 40.
        for (var i = 0; i < 80 && routine.IsRunning; i++)
        {
            _http.Settle();
            World.Step(0.5f);
        }
        Assert.False(routine.IsRunning);
        Assert.Equal(3, _http.Gets.Count);
        Assert.True(tile.loadAssetFailed);
        Assert.Equal("aborted | " + HallCtx.GetGameDownloadUrl(10, 1), tile.lastAssetError);
        Assert.Null(MyResources.BUNDLE[1]);
    }

    [Fact]
    public void While_the_download_service_runs_for_the_game_the_progress_goes_only_to_the_service()
    {
        var body = PackBytes("game");
        var feed = new FeedStream();
        var held = new FeedStream(); // the service's own download of part 0 stays running
        // The address decides the stream: part 0 belongs to the service and never ends, while
        // other requests get the feed that this test controls.
        _http.Get = r => r.Url.Contains("10_0.p", StringComparison.Ordinal)
            ? new PackHttp.Reply(200, held, 5000)
            : new PackHttp.Reply(200, feed, body.Length);
        var service = new SceneObject("Holder").AddComponent<TestTile>();
        service.GameID = 10;
        _http.Head = _ => HttpResponse.FromText(404, "");
        // The service gets one part only, part 0, so the tile's own load of part 1 is a separate
        // request while the game counts as downloading.
        Assert.True(GameDownloadService.Begin(service, 1));
        var task = GameDownloadService.Get(10)!;

        var tile = MakeTile();
        var routine = tile.StartRoutine(tile.LoadAssetsBundle(1));
        feed.Push(body[..(body.Length / 2)]);
        _http.Settle();
        World.Step(Frame);
        // Halving a length in whole numbers can drop a byte, so the expected share is worked out
        // from the bytes pushed and not set to 0.5.
        var half = (float)(body.Length / 2) / body.Length;
        Assert.Equal(half, task.PartProgress, 3);
        // The share was recorded on the service's task, while the tile's own bar did not move.
        Assert.Equal(0f, tile.prgImg!.FillAmount);
        feed.Push(body[(body.Length / 2)..]);
        feed.End();
        StepUntil(() => !routine.IsRunning);
        Assert.NotNull(MyResources.BUNDLE[1]);
        Assert.Contains("资源加载成功", Logged);
    }
}
