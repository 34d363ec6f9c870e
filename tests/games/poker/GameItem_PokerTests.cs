/*
 * Runs the poker tile's Loading routine from the tap to either a jump into the game scene or a
 * toast. A test scripts the answer to command 10000, supplies the packs from cached files or
 * through Http.Get, and calls Enter; StepUntil or StepBy then moves engine time until the outcome
 * shows. The routine enters the game first, then loads part 2, the scene, then part 0, the
 * selection, and jumps if both are there. The connection, the bundles and the level figures are
 * static, so the tests read them directly.
 */
using System.Net;
using System.Net.Sockets;
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Hall.Tiles;
using HallCtx = Game.Default.Context;

namespace Tests.Games.Poker;

/// <summary>The poker tile against a stand-in poker server and answered pack downloads: entering the game, its toasts, pack loading.</summary>
public sealed class GameItem_PokerTests : PokerHallTestHost
{
    /// <summary>
    /// The accepted entry reply shared by the tests. Both arrays start with a 0 at index 0, and the
    /// tile must copy them with that entry in place.
    /// </summary>
    private static readonly JObject Entered = new()
    {
        ["Status"] = 1,
        ["LevelMaxBet"] = new JArray(0, 500, 2000, 10000),
        ["LevelScoreRate"] = new JArray(0, 1000, 1000, 3000),
        ["HoldRemain"] = 2,
    };

    private readonly GameItem_Poker _tile;
    private readonly Image _fill;
    private readonly Text _percent;

    public GameItem_PokerTests()
    {
        // Download sizes and level limits are static and outlive a test. Without clearing them, a
        // check for loaded limits could pass on values left by an earlier test.
        GameDownloadService.ForgetSizes();
        Array.Clear(PokerLevelInfo.LevelMaxBet);
        var holder = RectTransform.Create("PokerTile", Canvas.Transform).Object;
        // The holder stays inactive while the tile is put together and is switched on last, so the
        // tile first becomes active with both progress widgets set.
        holder.SetActive(false);
        _fill = RectTransform.Create("Progress", holder.Transform).Object.AddComponent<Image>();
        _percent = RectTransform.Create("Percent", holder.Transform).Object.AddComponent<Text>();
        _tile = holder.AddComponent<GameItem_Poker>();
        _tile.prgImg = _fill;
        _tile.prgTxt = _percent;
        holder.SetActive(true);
    }

    /// <summary>
    /// Address of one part of game 1: part 0 is the selection pack and part 2 the scene pack.
    /// </summary>
    private static string Address(int part) => HallCtx.GetGameDownloadUrl(1, part);

    private void Enter() => _tile.StartRoutine(_tile.Loading());

    /// <summary>Steps in frames of <paramref name="frame"/> seconds until the condition holds.</summary>
    private void StepBy(float frame, Func<bool> condition, float maxSeconds)
    {
        // Engine time is counted in frames, so a coarse frame gets through long waits in few
        // steps. The one-millisecond sleep gives the network threads real time to deliver between
        // frames.
        for (var t = 0f; t < maxSeconds && !condition(); t += frame)
        {
            Http.Settle();
            World.Step(frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "not reached within " + maxSeconds + " s of engine time");
    }

    [Fact]
    public void A_ready_game_enters_loads_scene_and_selection_from_the_cached_files_and_jumps()
    {
        Answer(10000, Entered);
        Cached(0, PokerPacks.Select());
        Cached(2, PokerPacks.Scene());

        Enter();
        // The overlay is up before the first frame is stepped, so the player cannot tap the tile
        // twice while it connects.
        Assert.Equal(1, Overlays());
        StepUntil(() => Jumps() != "");

        Assert.Equal("Game_Poker|Game_Poker|1", Jumps());
        Assert.Equal("tok-poker", (string?)Assert.Single(Received(), m => m.Cmd == 10000).Data["Token"]);
        Assert.Equal([0, 500, 2000, 10000], PokerLevelInfo.LevelMaxBet);
        Assert.Equal(2, PokerLevelInfo.HoldRemain);
        Assert.NotNull(Poker_MyResources.BUNDLE[0]);
        Assert.NotNull(Poker_MyResources.BUNDLE[2]);
        Assert.Null(Poker_MyResources.BUNDLE[1]); // the room screen loads it
        // Covers a loaded part, two that are not loaded, and the index -1, which must answer false
        // instead of throwing.
        Assert.True(_tile.IsPackLoaded(2) && !_tile.IsPackLoaded(1) && !_tile.IsPackLoaded(3) && !_tile.IsPackLoaded(-1));
        Assert.Empty(Http.Gets); // both parts came from their files
        Assert.False(_tile.loadAssetFailed);
        Assert.Equal(1, Overlays()); // up until the scene changes
        Assert.NotNull(Poker_NetManager.Client);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void No_server_hides_the_overlay_and_shows_the_connect_failure()
    {
        // Port 0 lets the system pick a free port. Once the listener stops, nothing listens there,
        // so the connection attempt is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        ServerOverrides.SetPort("poker", closedPort);

        Enter();
        StepUntil(() => Toasts().Length > 0, 9f);

        Assert.Equal(["连接游戏服务器失败，请重试"], Toasts());
        Assert.Equal(0, Overlays());
        Assert.Null(Poker_NetManager.Client);
        Assert.Equal("", Jumps());
    }

    /// <summary>
    /// A refusal shows the server's own message. The silent case registers no answer, so the
    /// entry's time limit has to end it, and the closed case drops the connection on receiving the
    /// entry.
    /// </summary>
    [Theory]
    [InlineData("refused", "维护中")]
    [InlineData("silent", "进入游戏超时，请重试")]
    [InlineData("closed", "游戏服务器断开")]
    public void A_failed_game_entry_hides_the_overlay_and_shows_its_toast(string server, string toast)
    {
        switch (server)
        {
            case "refused":
                Answer(10000, new JObject { ["Status"] = 0, ["Message"] = "维护中" });
                break;
            case "closed":
                Peer.On(10000, m => m.From.Close());
                break;
        }

        Enter();
        // The limit of 17 seconds leaves room for the silent case, which is the slowest of the
        // three.
        StepUntil(() => Toasts().Length > 0, 17f);

        Assert.Equal([toast], Toasts());
        Assert.Equal(0, Overlays());
        Assert.Equal("", Jumps());
        // a refused entry keeps the connection; a timed-out one is stopped
        Assert.Equal(server == "refused", Poker_NetManager.Client is not null);
        if (server == "refused")
        {
            // A toast is added as the last child of the canvas, so the panel is looked up there.
            var panel = Canvas.GetChild(Canvas.ChildCount - 1).GetComponent<MessagePanel>();
            Assert.NotNull(panel);
            Assert.True(panel.IsHide);
        }
    }

    /// <summary>
    /// The attempts must go scene, scene, scene, selection: a part that has used up its three tries
    /// does not stop the next part from loading. The jump is still withheld, and the error shown is
    /// the scene's.
    /// </summary>
    [Fact]
    public void A_scene_part_failing_three_times_2_s_apart_still_tries_the_selection_part_and_shows_the_last_error()
    {
        Answer(10000, Entered);
        Http.Get = r => r.Url == Address(0) ? PackHttp.Whole(PokerPacks.Select()) : null; // the scene part: 404

        Enter();
        // Frames of 0.05 seconds keep the measured gaps close to the real two-second pause, so
        // they fit between 1.95 and 2.2.
        StepBy(0.05f, () => Toasts().Length > 0, 20f);

        var gets = Http.Requests.Where(r => r.Request.Method == "GET").ToArray();
        Assert.Equal([Address(2), Address(2), Address(2), Address(0)], gets.Select(g => g.Request.Url));
        Assert.InRange(gets[1].At - gets[0].At, 1.95, 2.2);
        Assert.InRange(gets[2].At - gets[1].At, 1.95, 2.2);
        Assert.NotNull(Poker_MyResources.BUNDLE[0]);
        Assert.Null(Poker_MyResources.BUNDLE[2]);
        Assert.True(_tile.loadAssetFailed);
        Assert.Equal(["资源加载失败，请检查网络后重试\n" + _tile.lastAssetError], Toasts());
        // The stored error is the reason, then " | ", then the address. The log check below splits
        // at that mark to get the reason back.
        Assert.EndsWith(" | " + Address(2), _tile.lastAssetError);
        Assert.True(LoggedLine(LogLevel.Info, "资源加载重试第1次：" + Address(2)));
        Assert.True(LoggedLine(LogLevel.Info, "资源加载重试第2次：" + Address(2)));
        Assert.True(LoggedStart(LogLevel.Error, _tile.lastAssetError!.Split(" | ")[0] + "---" + Address(2) + " (attempt 3/3)"));
        Assert.Equal(0, Overlays());
        Assert.Equal("", Jumps());
    }

    [Fact]
    public void A_download_without_new_bytes_for_15_s_is_abandoned_but_one_that_keeps_delivering_is_not()
    {
        Answer(10000, Entered);
        var scene = PokerPacks.Scene();
        var feeds = new List<FeedStream>();
        Http.Get = r =>
        {
            if (r.Url == Address(0)) return PackHttp.Whole(PokerPacks.Select());
            // Each scene request gets a stream of its own, so the number of feeds is the number of
            // download attempts. The reply announces the full length, but bytes arrive just when
            // the test pushes them.
            var feed = new FeedStream();
            lock (feeds) feeds.Add(feed);
            return new PackHttp.Reply(200, feed, scene.Length);
        };

        Enter();
        StepBy(0.1f, () => feeds.Count == 1, 10f);
        // Ten bytes and then silence: the stall clock runs from the last byte. The second feed
        // appears after the 15-second limit and the retry pause, within the 20 seconds allowed.
        feeds[0].Push(scene[..10]); // then nothing more
        StepBy(0.1f, () => feeds.Count == 2, 20f);
        Assert.True(LoggedLine(LogLevel.Error, "资源下载停滞15秒，放弃本次尝试：" + Address(2)));

        // the second attempt gets a byte every 10 s: slow, never stalled
        for (var i = 0; i < 6; i++)
        {
            // One byte, then 20 steps of half a second: six rounds take 60 seconds, four times the
            // limit, but no gap is longer than 10. The bytes sent are 0 to 5, so the rest is
            // pushed from index 6.
            feeds[1].Push(scene[i..(i + 1)]);
            for (var s = 0; s < 20; s++)
            {
                Http.Settle();
                World.Step(0.5f);
            }
        }
        Assert.Equal(2, feeds.Count);
        feeds[1].Push(scene[6..]);
        feeds[1].End();
        StepBy(0.1f, () => Jumps() != "", 10f);

        Assert.Equal(2, feeds.Count);
        Assert.NotNull(Poker_MyResources.BUNDLE[2]);
        Assert.Equal("100%", _percent.Value);
        Assert.Equal(1f, _fill.FillAmount);
    }

    /// <summary>
    /// Two downloads run side by side here: the tile loads the scene for the entry while the
    /// service fetches its three parts. The tile's bar must follow one of them, or it would jump
    /// between two figures.
    /// </summary>
    [Fact]
    public void While_the_download_service_runs_the_game_the_part_progress_goes_to_the_service_and_the_tile_shows_only_the_service_figure()
    {
        Answer(10000, Entered);
        var scene = PokerPacks.Scene();
        var sceneFeed = new FeedStream();
        var serviceFeed = new FeedStream(); // the service's own part download, never finished
        Http.Get = r => r.Url == Address(2) ? new PackHttp.Reply(200, sceneFeed, scene.Length) : new PackHttp.Reply(200, serviceFeed, 100000);
        Assert.True(GameDownloadService.Begin(_tile, 3));

        Enter();
        StepBy(0.1f, () => Http.Gets.Any(g => g.Url == Address(2)), 10f);
        sceneFeed.Push(scene[..(scene.Length / 2)]);
        StepBy(0.1f, () => GameDownloadService.Get(1)!.PartProgress > 0, 5f);

        // The same integer division as in the push above, so a pack of odd length gives the same
        // fraction.
        var part = (float)(scene.Length / 2) / scene.Length;
        Assert.Equal(part, GameDownloadService.Get(1)!.PartProgress, 3);
        // One more frame lets the tile draw the service's new figure. With half of one part in
        // three, the bar stands near 0.167 and the text reads 17%.
        World.Step(0.1f);
        // the tile shows the service's overall figure (one part of three under way), not the part's own
        Assert.Equal(part / 3, _fill.FillAmount, 3);
        Assert.Equal(Math.Round(part / 3 * 100, MidpointRounding.ToEven) + "%", _percent.Value);
    }

    [Fact]
    public void The_test_update_addresses_name_the_three_poker_packs()
    {
        _tile.GetDownUrl();
        var baseAddress = Game.Default.WebClient.ASSETSS_Selvat;
        // The order is the part number: selection 0, game 1, scene 2.
        Assert.Equal([baseAddress + "poker_select.p", baseAddress + "poker_game.p", baseAddress + "poker_scene.p"], _tile.DownUrl);
        Assert.Equal(3, _tile.DefaultPackCount);
    }
}
