/*
 * Drives the pack download service through whole downloads with scripted HTTP replies and a clock
 * that moves only when a test steps it. A test sets the reply for GET or HEAD, starts a game with
 * Begin, moves time with Advance and then checks the task, the files, the saved markers and the
 * requests sent. Pack files go to a temporary data folder, and the finish event is collected in a
 * list. Learnt sizes and event listeners are process-wide, so both are cleared around each test.
 * The last tests use size probes and single requests without a download task.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>The pack download service against a scripted web site, on the hand-driven clock.</summary>
public sealed class GameDownloadServiceTests : EngineTest
{
    /// <summary>
    /// Differs from the fallback address in path and query as well as host, so a test can tell
    /// which of the two the service chose.
    /// </summary>
    private const string Listed = "http://packs.test/10_scene.p";

    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was set
    /// before the constructor redirects it.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly PackHttp _http = new();
    private readonly LogCapture _log = new();
    private readonly List<object[]> _finishes = [];
    /// <summary>
    /// Kept in a field because RemoveListener has to get the same delegate that was added; a lambda
    /// written again would be a different one.
    /// </summary>
    private readonly Callback _onFinish;

    /// <summary>
    /// The data folder and the HTTP fake must be in place before a test first calls Begin, which
    /// looks for parts on disk and may send a request at once.
    /// </summary>
    public GameDownloadServiceTests()
    {
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        GameDownloadService.ForgetSizes();
        _onFinish = args => _finishes.Add(args);
        Messager.AddListener(GameDownloadService.FinishEvent, _onFinish);
    }

    /// <summary>
    /// The listener and the learnt sizes would otherwise reach the next test. The data path is put
    /// back before its temporary folder is deleted.
    /// </summary>
    public override void Dispose()
    {
        Messager.RemoveListener(GameDownloadService.FinishEvent, _onFinish);
        GameDownloadService.ForgetSizes();
        _log.Dispose();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static GlobalPlayerPrefsUtils Prefs => GlobalPlayerPrefsUtils.Instance;

    /// <summary>
    /// Makes a repeatable pattern that wraps at 256: with seed 7 it starts 7, 20, 33, and byte 20
    /// is 267 - 256 = 11. Another seed gives other content at the same length.
    /// </summary>
    private static byte[] Body(int length, int seed = 7) => Enumerable.Range(0, length).Select(i => (byte)(i * 13 + seed)).ToArray();

    /// <summary>
    /// The default of 3000 bytes is above the 1024 that a file must exceed to count as a part.
    /// </summary>
    private static void OnDisk(int game, int part, int length = 3000) => File.WriteAllBytes(HallCtx.GetGameSavePath(game, part), Body(length));

    private static string Md5(byte[] body) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body));

    /// <summary>The path and query of a pack-folder address (the host may be pointed elsewhere by loopback tests meanwhile).</summary>
    private static string Folder(int game, int part) => "/gamebundles_android/" + game + "_" + part + ".p?v=7.7";

    /// <summary>
    /// Drops the host, so addresses can be compared with Folder.
    /// </summary>
    private static string PathOf(string url) => new Uri(url).PathAndQuery;

    /// <summary>
    /// Reads a marker as a number, 1 meaning done. Where a test must prove that a marker was not
    /// written, it asks HasKey instead.
    /// </summary>
    private static int Marker(string key) => Settings.GetInt(key);

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> passed, letting the downloads take in what they were given after each.</summary>
    private void Advance(double seconds, float frame = 0.25f)
    {
        // Takes in what the test pushed before the call, so the first frame already sees it.
        _http.Settle();
        // The small allowance keeps rounding in the summed clock from adding a frame: 1 s is four
        // steps of 0.25 s, not five. A time that is no multiple of the frame is overshot by part
        // of one.
        var end = World.Clock.UnscaledElapsed + seconds - 1e-9;
        while (World.Clock.UnscaledElapsed < end)
        {
            World.Step(frame);
            _http.Settle();
        }
    }

    /// <summary>
    /// For downloads that must be accepted: a refusal fails here and not later on a missing task.
    /// </summary>
    private static GameDownloadService.DownTask Begin(int game, int parts)
    {
        Assert.True(GameDownloadService.Begin(TestTile.Asleep(game), parts));
        return GameDownloadService.Get(game)!;
    }

    [Fact]
    public void A_game_whose_parts_are_all_on_disk_completes_on_Begin_without_a_request()
    {
        for (var part = 0; part < 3; part++) OnDisk(10, part);
        // Taken before Begin, so the check below shows that completing the game saves the settings
        // exactly once.
        var saves = ((MemorySettingsStore)Platform.Settings).SaveCount;

        var task = Begin(10, 3);

        // No time was advanced, so the task was completed inside Begin itself.
        Assert.Equal((10, 3, 3, true, false), (task.GameID, task.TotalParts, task.DoneParts, task.Done, task.Failed));
        Assert.Equal(1, Marker("Game_Is_Down_10"));
        Assert.Equal(saves + 1, ((MemorySettingsStore)Platform.Settings).SaveCount);
        Assert.Equal(["AssetBundleDownloadFinish"], Assert.Single(_finishes));
        Assert.Empty(_http.Requests);
        Assert.False(GameDownloadService.IsDownloading(10));
    }

    [Fact]
    public void The_service_is_made_on_first_need_only_and_survives_scene_loads()
    {
        // These four calls must cope without a service and must not create one, which the search
        // by name then confirms. Inst is what creates it.
        Assert.Null(GameDownloadService.Get(10));
        Assert.False(GameDownloadService.IsDownloading(10));
        GameDownloadService.ReportPartProgress(10, 0.5f);
        GameDownloadService.Clear(10);
        Assert.Null(World.Find(GameDownloadService.ObjectName));

        var service = GameDownloadService.Inst;
        Assert.Same(service, GameDownloadService.Inst);
        Assert.Equal(GameDownloadService.ObjectName, service.Object.Name);
        Assert.True(service.Object.KeepAcrossScenes);
    }

    [Fact]
    public void Begin_refuses_without_parts_or_tile_and_while_the_game_downloads_and_starts_anew_after_a_failure()
    {
        Assert.False(GameDownloadService.Begin(null, 3));
        Assert.False(GameDownloadService.Begin(TestTile.Asleep(10), 0));
        Assert.False(GameDownloadService.Begin(TestTile.Asleep(10), -1));
        Assert.Null(GameDownloadService.Get(10));

        // Each attempt gets a 500. Three attempts with 2 s pauses end after about 4 s, so the 5 s
        // below are enough for the task to fail.
        _http.Get = _ => new PackHttp.Reply(500, new FeedStream(), 0);
        var first = Begin(10, 3);
        Assert.True(GameDownloadService.IsDownloading(10));
        // Asks for two parts on purpose: the running task must keep its total of three.
        Assert.False(GameDownloadService.Begin(TestTile.Asleep(10), 2));
        Assert.Same(first, GameDownloadService.Get(10));
        Assert.Equal(3, first.TotalParts);

        Advance(5);
        Assert.True(first.Failed);
        Assert.False(GameDownloadService.IsDownloading(10));
        Assert.Same(first, GameDownloadService.Get(10)); // a failed task stays until it is cleared or replaced

        _http.Get = _ => PackHttp.Whole(Body(2000));
        var second = Begin(10, 2);
        Assert.NotSame(first, second);
        Advance(1);
        Assert.True(second.Done);
        GameDownloadService.Clear(10);
        Assert.Null(GameDownloadService.Get(10));
    }

    [Fact]
    public void Missing_parts_are_fetched_in_order_from_the_listed_address_else_from_the_web_sites_pack_folder()
    {
        // Part 0 is already there, so just parts 1 and 2 are requested. Part 2 has a listed
        // address, part 1 falls back to the pack folder.
        OnDisk(10, 0);
        Prefs.SetGameDownUrl(10, 2, Listed);
        var bodies = new Dictionary<string, byte[]>();
        _http.Get = request =>
        {
            // Length and seed depend on the number of requests so far: 1500 bytes with seed 0,
            // then 1600 with seed 1. Files saved under the wrong part would not match.
            var body = Body(1500 + bodies.Count * 100, bodies.Count);
            bodies[request.Url] = body;
            return PackHttp.Whole(body);
        };

        var task = Begin(10, 3);
        Advance(1);

        var gets = _http.Gets.Select(r => r.Url).ToArray();
        Assert.Equal(2, gets.Length);
        var fallback = new Uri(gets[0]);
        Assert.Equal(("/gamebundles_android/10_1.p", "?v=7.7"), (fallback.AbsolutePath, fallback.Query));
        Assert.Equal(Listed, gets[1]);
        Assert.Equal(bodies[gets[0]], File.ReadAllBytes(HallCtx.GetGameSavePath(10, 1)));
        Assert.Equal(bodies[Listed], File.ReadAllBytes(HallCtx.GetGameSavePath(10, 2)));
        Assert.Equal((3, true, false, 0f), (task.DoneParts, task.Done, task.Failed, task.PartProgress));
        // Part 0 was found on disk and not downloaded, so it has no marker of its own. The game's
        // marker is set all the same.
        Assert.Equal((0, 1, 1, 1), (Marker("Game_Is_Down_10_0"), Marker("Game_Is_Down_10_1"), Marker("Game_Is_Down_10_2"), Marker("Game_Is_Down_10")));
        Assert.Single(_finishes);
    }

    [Theory]
    [InlineData("2.00KB", true)] // 2048 bytes: the 2000 served fit
    [InlineData("1.50KB", false)] // 1542 bytes at most
    [InlineData("", true)] // no listed size: only the general limit
    public void A_part_may_be_no_longer_than_the_pack_list_says(string listed, bool counts)
    {
        Prefs.SetGameDownSize(10, 0, listed);
        _http.Get = _ => PackHttp.Whole(Body(2000));

        var task = Begin(10, 1);
        // Leaves room for the two 2 s pauses of a part that is refused three times.
        Advance(10);

        // The limit travels with the request as its largest allowed body, worked out from the
        // listed text.
        Assert.Equal(PackSizeLimit.FromListed(listed), _http.Gets[0].MaxBodyBytes);
        Assert.Equal((counts, !counts), (task.Done, task.Failed));
        Assert.Equal(counts, File.Exists(HallCtx.GetGameSavePath(10, 0)));
        Assert.Equal(counts ? 1 : 3, _http.Gets.Count);
    }

    [Fact]
    public void A_download_that_pauses_10_s_between_pieces_is_not_aborted()
    {
        var body = Body(5000);
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, body.Length);
        var task = Begin(7, 1);

        Advance(1);
        feed.Push(body[..2000]);
        Advance(10);
        // 2000 of the 5000 announced bytes have arrived, which is 0.4.
        Assert.Equal(0.4f, task.PartProgress);
        // The silence now totals 14.75 s, one frame short of the 15 s limit.
        Advance(4.75);
        feed.Push(body[2000..]);
        feed.End();
        Advance(1);

        Assert.Single(_http.Gets);
        Assert.True(task.Done);
        Assert.Empty(_log.StartingWith("[下载] 停滞"));
        Assert.Equal(body, File.ReadAllBytes(HallCtx.GetGameSavePath(7, 0)));
    }

    [Fact]
    public void A_download_that_delivers_nothing_for_more_than_15_s_is_aborted_and_tried_again_2_s_later()
    {
        var stalled = new FeedStream();
        var attempts = 0;
        // The first reply announces 4000 bytes and never delivers one; the second attempt gets a
        // whole body.
        _http.Get = _ => ++attempts == 1 ? new PackHttp.Reply(200, stalled, 4000) : PackHttp.Whole(Body(4000));
        var begun = World.Clock.UnscaledElapsed;
        var task = Begin(7, 1);

        Advance(15);
        Assert.Empty(_log.StartingWith("[下载] 停滞")); // 15 s without a byte: not more than 15 s yet
        Assert.False(stalled.IsDisposed);
        // One more frame makes 15.25 s of silence, the first moment that is over the limit.
        Advance(0.25);
        var stall = Assert.Single(_log.StartingWith("[下载] 停滞"));
        Assert.StartsWith("[下载] 停滞15秒放弃本次: http", stall, StringComparison.Ordinal);
        Assert.EndsWith(Folder(7, 0), stall, StringComparison.Ordinal);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("[下载] 停滞", StringComparison.Ordinal));
        Advance(3);

        var gets = _http.Requests.Where(r => r.Request.Method == "GET").ToArray();
        Assert.Equal(2, gets.Length);
        // The abort at 15.25 s plus the 2 s pause gives 17.25 s; the upper bound allows two more
        // frames.
        Assert.InRange(gets[1].At - begun, 17.25, 17.75);
        Assert.True(stalled.IsDisposed);
        Assert.True(task.Done);
        Assert.Equal(1, Marker("Game_Is_Down_7"));
    }

    [Theory]
    [InlineData(1000, false)]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public void A_part_counts_only_when_its_file_is_longer_than_1024_bytes(int length, bool counts)
    {
        _http.Get = _ => PackHttp.Whole(Body(length));
        var begun = World.Clock.UnscaledElapsed;
        var task = Begin(11, 2);
        var failedAt = double.NaN;
        // Steps one frame at a time and stops at the failure, so failedAt is exact to a frame. A
        // download that succeeds runs through all 40 steps, 10 s.
        for (var i = 0; i < 40 && double.IsNaN(failedAt); i++)
        {
            Advance(0.25);
            if (task.Failed) failedAt = World.Clock.UnscaledElapsed - begun;
        }

        if (counts)
        {
            Assert.True(task.Done);
            Assert.Equal(2, _http.Gets.Count);
            Assert.True(HallCtx.IsHasGamePath(11, 1));
            return;
        }
        Assert.True(task.Failed);
        Assert.False(task.Done);
        Assert.InRange(failedAt, 4, 4.75); // two pauses of 2 s between three attempts
        Assert.Equal(3, _http.Gets.Count);
        // All three attempts were for part 0: once a part has failed for good, the next one is not
        // requested.
        Assert.All(_http.Gets, r => Assert.Equal(Folder(11, 0), PathOf(r.Url)));
        Assert.False(HallCtx.IsHasGamePath(11, 0));
        Assert.False(Settings.HasKey("Game_Is_Down_11_0"));
        Assert.False(Settings.HasKey("Game_Is_Down_11"));
        Assert.Empty(_finishes);
        Assert.Equal(0, task.DoneParts);
    }

    [Theory]
    [InlineData("same", true)]
    [InlineData("SAME", true)]
    [InlineData("", true)]
    [InlineData("0123456789abcdef0123456789abcdef", false)]
    public void A_part_whose_MD5_the_pack_list_gave_must_match_it(string stored, bool counts)
    {
        // The same body is served in each case, so only the stored MD5 decides. Letter case does
        // not matter, an empty value means no check, and a different digest has the part fetched
        // three times and then given up.
        var body = Body(3000);
        var md5 = stored switch
        {
            "same" => Md5(body),
            "SAME" => Md5(body).ToUpperInvariant(),
            _ => stored,
        };
        Prefs.SetGameDownMd5(2, 0, md5);
        _http.Get = _ => PackHttp.Whole(body);

        var task = Begin(2, 1);
        Advance(6);

        Assert.Equal(counts, task.Done);
        Assert.Equal(!counts, task.Failed);
        Assert.Equal(counts ? 1 : 3, _http.Gets.Count);
        // A part that fails the check must not be left at its final path, or a later Begin would
        // count it as done.
        Assert.Equal(counts, HallCtx.IsHasGamePath(2, 0));
        Assert.Equal(counts ? 1 : 0, Marker("Game_Is_Down_2_0"));
    }

    [Fact]
    public void Parts_done_before_a_failure_keep_their_files_and_markers_and_the_next_download_resumes_after_them()
    {
        var broken = true;
        // Only part 1 fails. At 2048 bytes the other bodies are long enough to count.
        _http.Get = request => broken && PathOf(request.Url) == Folder(0, 1)
            ? new PackHttp.Reply(404, new FeedStream(), 0)
            : PackHttp.Whole(Body(2048));

        var first = Begin(0, 3);
        Advance(6);
        Assert.Equal((true, 1), (first.Failed, first.DoneParts));
        Assert.True(HallCtx.IsHasGamePath(0, 0));
        Assert.False(HallCtx.IsHasGamePath(0, 1));
        Assert.Equal(1, Marker("Game_Is_Down_0_0"));
        Assert.False(Settings.HasKey("Game_Is_Down_0"));
        Assert.Empty(_finishes);

        broken = false;
        var before = _http.Gets.Count;
        var second = Begin(0, 3);
        Advance(1);
        Assert.True(second.Done);
        // Requests from before the second Begin are skipped. Part 0 is not among the rest, as its
        // file from the first download is used.
        Assert.Equal([Folder(0, 1), Folder(0, 2)], _http.Gets.Skip(before).Select(r => PathOf(r.Url)));
        Assert.Equal(1, Marker("Game_Is_Down_0"));
    }

    [Fact]
    public void The_part_progress_follows_the_request_and_reports_reach_only_a_running_task()
    {
        var body = Body(4000);
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, body.Length);
        // One of two parts is on disk, so the overall progress starts at one half.
        OnDisk(12, 0);
        var task = Begin(12, 2);
        Assert.Equal(1, task.DoneParts);

        feed.Push(body[..1000]);
        Advance(0.25);
        Assert.Equal(0.25f, task.PartProgress);
        // One finished part plus a quarter of the next, over two parts: 1.25 / 2 = 0.625.
        Assert.Equal((0.25f + 1) / 2, task.Overall);

        GameDownloadService.ReportPartProgress(12, 0.7f);
        Assert.Equal(0.7f, task.PartProgress);
        GameDownloadService.ReportPartProgress(12, 1.5f);
        Assert.Equal(1f, task.Overall); // the part progress counts at most 1
        GameDownloadService.ReportPartProgress(12, -2f);
        // A negative report counts as 0, leaving the one finished part: 1 / 2 = 0.5.
        Assert.Equal(0.5f, task.Overall);

        feed.Push(body[1000..]);
        feed.End();
        Advance(0.5);
        Assert.True(task.Done);
        // The task is done, so this report is ignored: the part progress stays 0 and the overall
        // progress 1.
        GameDownloadService.ReportPartProgress(12, 0.3f);
        Assert.Equal(0f, task.PartProgress);
        Assert.Equal(1f, task.Overall);
    }

    [Theory]
    [InlineData(null, 2000L, 0.25f)] // the request knows no length: the probed size serves
    [InlineData(null, null, 0f)] // and without a probed size the request's own 0 stands
    [InlineData(1000L, 2000L, 0.5f)] // the request's own progress comes first
    public void The_progress_of_a_part_loader_uses_the_probed_size_while_the_request_knows_no_length(long? announced, long? probed, float expected)
    {
        const string address = "http://packs.test/7_game.p";
        // Without a probed size no HEAD request is sent, and the service has nothing learnt for
        // this address.
        if (probed is { } size)
        {
            _http.Head = _ => new HttpResponse
            {
                StatusCode = 200,
                Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = size.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            };
            World.StartRoutine(GameDownloadService.ProbePartSize(address));
            World.Step(Frame);
        }
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, announced);
        using var request = PackRequest.DownloadToFile(address, Path.Combine(_data.Path, "part.p"));
        feed.Push(Body(500));
        _http.Settle();

        Assert.Equal(500, request.DownloadedBytes);
        // With 500 bytes received, a probed size of 2000 gives 0.25 and an announced length of
        // 1000 gives 0.5.
        Assert.Equal(expected, GameDownloadService.PartProgressOf(address, request));
        // No size is known for an empty address, so the request's own progress is returned.
        Assert.Equal(request.DownloadProgress, GameDownloadService.PartProgressOf("", request));
    }

    [Fact]
    public void A_failed_size_probe_learns_nothing_so_the_next_probe_asks_again_and_a_learnt_size_is_not_asked_again()
    {
        const string address = "http://packs.test/1_select.p";
        _http.Head = _ => HttpResponse.Failure(HttpResponse.TimeoutError);
        World.StartRoutine(GameDownloadService.ProbePartSize(address));
        World.Step(Frame);
        _http.Head = _ => new HttpResponse
        {
            StatusCode = 200,
            Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = "4096" },
        };
        // The timeout before left no size behind, so this probe sends the second and last request.
        World.StartRoutine(GameDownloadService.ProbePartSize(address));
        World.Step(Frame);
        World.StartRoutine(GameDownloadService.ProbePartSize(address));
        World.StartRoutine(GameDownloadService.ProbePartSize(""));
        World.Step(Frame);

        // One request timed out and one was answered. The probe of the known address and the one
        // of an empty address sent none.
        Assert.Equal(2, _http.Requests.Count);
        Assert.All(_http.Requests, r => Assert.Equal(("HEAD", address), (r.Request.Method, r.Request.Url)));
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, null);
        using var request = PackRequest.DownloadToFile(address, Path.Combine(_data.Path, "part.p"));
        feed.Push(Body(1024));
        _http.Settle();
        // 1024 of the learnt 4096 bytes is 0.25; without a learnt size it would be 0.
        Assert.Equal(0.25f, GameDownloadService.PartProgressOf(address, request));
    }

    [Theory]
    [InlineData(true, 0.25f)] // the cached file's own length is learnt
    [InlineData(false, 0f)] // a missing file teaches nothing
    public void The_size_probe_of_a_cached_pack_reads_the_file_and_sends_no_request(bool cached, float expected)
    {
        if (cached) OnDisk(1, 2, 2000);
        var address = "file://" + HallCtx.GetGameSavePath(1, 2);
        World.StartRoutine(GameDownloadService.ProbePartSize(address));
        World.Step(Frame);

        Assert.Empty(_http.Requests);
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, null);
        // The request goes to another address than the probe. The size is looked up by the address
        // given to PartProgressOf, not by the request's own.
        using var request = PackRequest.DownloadToFile("http://packs.test/1_2.p", Path.Combine(_data.Path, "part.p"));
        feed.Push(Body(500));
        _http.Settle();
        // With the file there, 500 / 2000 = 0.25. Without it the request's own 0 stands, as no
        // length was announced.
        Assert.Equal(expected, GameDownloadService.PartProgressOf(address, request));
    }
}
