/*
 * Runs the tile's Loading routine from empty, cached, damaged or preloaded pack parts and checks
 * the requests, cache files, notices, progress and scene jump that follow. The constructor
 * replaces process-wide state (world, data folder, HTTP, Lua, loaded bundles) before it builds the
 * tile, and Dispose clears it for the next test. A test sets the HTTP answers through Serve or
 * _http.Get, then starts the work with Enter or GameDownloadService.Begin. StepUntil then moves
 * the hand-driven clock until the outcome shows in Jumps, Toasts or the service's state.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Lua;
using Game_Orbak.Client;
using Tests.Engine;
using Tests.Foundation;
using Tests.Hall.Tiles;

namespace Tests.Games.Orbak;

/// <summary>
/// The animal-wheel tile with an empty data folder, pack downloads the test answers, the hall's pop-ups
/// under "Canvas" and a Lua runtime whose JmpGame records the jumps. The tile opens no game connection.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class GameItem_OrbakTests : IDisposable
{
    private const float Frame = 1f / 60;
    /// <summary>
    /// What the Lua stub records for exactly one jump: its three arguments joined by '|'. The stub
    /// appends, so a second jump would make the string longer and fail the equality checks.
    /// </summary>
    private const string Jump = "Assets/Scene/Scene_Orbak.scene|Scene_Orbak|1";
    private readonly TempFolder _data = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body points
    /// Paths.DataFolder at the temporary folder.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly PackHttp _http = new();
    private readonly GameItem_Orbak _tile;
    private readonly Image _fill;
    private readonly Text _percent;

    public GameItem_OrbakTests()
    {
        World.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        ServerOverrides.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        // Bundles and sizes are static, so parts loaded by an earlier test would otherwise let the
        // tile skip the download or cache read under test.
        GameItem_Orbak.ForgetBundles();
        GameDownloadService.ForgetSizes();
        RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.DoString("jumps = '' function JmpGame(s, f, flag) jumps = jumps .. s .. '|' .. f .. '|' .. tostring(flag) end", "test");
        var holder = RectTransform.Create("orbak", World.Current.Find("Canvas")!.Transform).Object;
        // The holder stays inactive until the tile has its image and text, so whatever runs on
        // activation finds both fields set.
        holder.SetActive(false);
        _fill = RectTransform.Create("Progress", holder.Transform).Object.AddComponent<Image>();
        _percent = RectTransform.Create("Percent", holder.Transform).Object.AddComponent<Text>();
        _fill.Object.SetActive(false);
        _percent.Object.SetActive(false);
        _tile = holder.AddComponent<GameItem_Orbak>();
        _tile.prgImg = _fill;
        _tile.prgTxt = _percent;
        holder.SetActive(true);
    }

    public void Dispose()
    {
        // Iterates over a copy, because destroying a root changes the list being walked.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        GameItem_Orbak.ForgetBundles();
        GameDownloadService.ForgetSizes();
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Paths.DataFolder = _savedData;
        _data.Dispose();
    }

    private static string Jumps => LuaProgram.luaEnv!.Get("jumps") as string ?? "";

    private static string Address(int part) => Context.GetGameDownloadUrl(11, part);

    private static string Cache(int part) => Context.GetGameSavePath(11, part);

    /// <summary>
    /// Includes panels on inactive objects but drops those destroyed or marked for it. A panel
    /// without text still counts, as an empty string.
    /// </summary>
    private static string[] Toasts() => World.Current.Roots.SelectMany(r => r.GetComponentsInChildren<MessagePanel>(true))
        .Where(p => p is { IsDestroyed: false, IsDestroy: false }).Select(p => p.Txt?.Value ?? "").ToArray();

    private static int Overlays() => World.Current.Roots.SelectMany(r => r.GetComponentsInChildren<LoadingPanel>(true)).Count(p => p is { IsDestroyed: false, IsDestroy: false });

    /// <summary>
    /// The routine runs up to its first wait inside this call, so a test can see the overlay before
    /// any frame is stepped.
    /// </summary>
    private void Enter() => _tile.StartRoutine(_tile.Loading());

    /// <summary>
    /// The limit is engine time: 20 seconds is about 1200 frames, each with a real pause of at
    /// least 1 ms for background work. The condition is checked again after the loop, so one met on
    /// the last frame still passes.
    /// </summary>
    private void StepUntil(Func<bool> condition, float maxSeconds = 20)
    {
        for (var t = 0f; t < maxSeconds && !condition(); t += Frame)
        {
            _http.Settle();
            World.Current.Step(Frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "not reached within " + maxSeconds + " s of engine time");
    }

    /// <summary>
    /// Turns the requested address into part 0 or 1, or -1 for any other address. A null body makes
    /// the handler return null instead of a reply.
    /// </summary>
    private void Serve(Func<int, byte[]?> body) => _http.Get = request =>
    {
        var part = request.Url == Address(0) ? 0 : request.Url == Address(1) ? 1 : -1;
        return body(part) is { } bytes ? PackHttp.Whole(bytes) : null;
    };

    [Fact]
    public void With_both_parts_loaded_the_overlay_comes_up_and_one_frame_later_the_jump_runs_without_touching_a_file()
    {
        GameItem_Orbak._bundles[0] = OrbakTestPacks.Part(0);
        GameItem_Orbak._bundles[1] = OrbakTestPacks.Part(1);
        Enter();
        Assert.Equal(1, Overlays());
        Assert.Equal("", Jumps);
        World.Current.Step(Frame);
        Assert.Equal(Jump, Jumps);
        Assert.Empty(_http.Requests);
        Assert.False(File.Exists(Cache(0)));
        Assert.Equal(1, Overlays());
        Assert.Equal((2, true, true, false), (_tile.DefaultPackCount, _tile.IsPackLoaded(0), _tile.IsPackLoaded(1), _tile.IsPackLoaded(2)));
    }

    /// <summary>
    /// Part 0 is requested before part 1. At the end the fill and the percentage are hidden, yet
    /// the text keeps its last value, "100%".
    /// </summary>
    [Fact]
    public void Missing_parts_are_downloaded_cached_and_loaded_with_the_tiles_own_progress_then_the_jump_runs()
    {
        Serve(part => part >= 0 ? OrbakTestPacks.PartBytes(part) : null);
        Enter();
        StepUntil(() => Jumps != "");
        Assert.Equal(Jump, Jumps);
        Assert.Equal([Address(0), Address(1)], _http.Gets.Select(g => g.Url));
        Assert.Equal(OrbakTestPacks.PartBytes(0), File.ReadAllBytes(Cache(0)));
        Assert.Equal(OrbakTestPacks.PartBytes(1), File.ReadAllBytes(Cache(1)));
        Assert.NotNull(GameItem_Orbak.Bundle(0));
        Assert.False(_fill.Object.ActiveSelf);
        Assert.False(_percent.Object.ActiveSelf);
        Assert.Equal("100%", _percent.Value);
    }

    [Fact]
    public void Cached_parts_load_from_their_files()
    {
        File.WriteAllBytes(Cache(0), OrbakTestPacks.PartBytes(0));
        File.WriteAllBytes(Cache(1), OrbakTestPacks.PartBytes(1));
        Enter();
        StepUntil(() => Jumps != "");
        Assert.Empty(_http.Gets);
    }

    /// <summary>
    /// The first entry fails without a request, since a file was there to load. Deleting that file
    /// is what lets the second entry download part 0.
    /// </summary>
    [Fact]
    public void A_damaged_cache_file_is_deleted_the_entry_fails_with_its_notice_and_the_next_entry_downloads_the_part()
    {
        File.WriteAllBytes(Cache(0), new byte[5000]);
        Serve(part => part >= 0 ? OrbakTestPacks.PartBytes(part) : null);
        Enter();
        StepUntil(() => Toasts().Length > 0);
        Assert.Equal([GameItem_Orbak.LoadFailedText + "\n" + GameItem_Orbak.DamagedCacheText], Toasts());
        Assert.False(File.Exists(Cache(0)));
        Assert.Equal(0, Overlays());
        Assert.Empty(_http.Gets);

        Enter();
        StepUntil(() => Jumps != "");
        Assert.Equal(Address(0), _http.Gets[0].Url);
    }

    /// <summary>
    /// Two pauses separate the three requests, so they start near 0, 2 and 4 seconds; the upper
    /// bound of 2.2 leaves about 12 frames of slack. Only the notice's start and end are compared,
    /// not the reason between them.
    /// </summary>
    [Fact]
    public void A_reply_of_1024_bytes_fails_and_is_tried_again_2_seconds_later_three_times_in_all_and_part_1_is_not_tried()
    {
        Serve(part => part == 0 ? new byte[1024] : OrbakTestPacks.PartBytes(1));
        Enter();
        StepUntil(() => Toasts().Length > 0, 30);
        var gets = _http.Requests.Where(r => r.Request.Method == "GET").ToArray();
        Assert.Equal(3, gets.Length);
        Assert.All(gets, g => Assert.Equal(Address(0), g.Request.Url));
        Assert.InRange(gets[1].At - gets[0].At, 2, 2.2);
        Assert.InRange(gets[2].At - gets[1].At, 2, 2.2);
        var toast = Assert.Single(Toasts());
        Assert.StartsWith(GameItem_Orbak.LoadFailedText + "\n", toast, StringComparison.Ordinal);
        Assert.EndsWith(" | " + Address(0), toast, StringComparison.Ordinal);
        Assert.Equal("", Jumps);
        Assert.False(File.Exists(Cache(0)));
    }

    /// <summary>
    /// Unlike the 1024-byte reply, 4096 bytes pass as a download, so the failure comes from parsing
    /// them.
    /// </summary>
    [Fact]
    public void Downloaded_bytes_that_are_no_pack_end_with_the_parse_failure_and_the_file_is_removed()
    {
        Serve(part => part == 0 ? new byte[4096] : null);
        Enter();
        StepUntil(() => Toasts().Length > 0, 30);
        Assert.Equal([GameItem_Orbak.LoadFailedText + "\n" + GameItem_Orbak.ParseFailedText + Address(0)], Toasts());
        Assert.False(File.Exists(Cache(0)));
    }

    [Fact]
    public void While_the_download_service_downloads_the_game_the_tile_reports_to_it_and_leaves_its_own_progress_alone()
    {
        var whole = OrbakTestPacks.PartBytes(0);
        // Holds the download at the halfway point: half the bytes are there, the reply declares
        // the full length, and the stream stays open until End.
        var body = new FeedStream();
        body.Push(whole[..(whole.Length / 2)]);
        _http.Get = request => request.Url == Address(0)
            ? new PackHttp.Reply(200, body, whole.Length)
            : PackHttp.Whole(OrbakTestPacks.PartBytes(1));
        Assert.True(GameDownloadService.Begin(_tile, 2));
        StepUntil(() => GameDownloadService.Get(11)?.PartProgress > 0.4f);
        Assert.InRange(GameDownloadService.Get(11)!.PartProgress, 0.49f, 0.51f);
        // the tile's fill and percentage show the service's overall progress (half of the first of two parts), not the part's own
        World.Current.Step(Frame);
        // (0.5 + 0) / 2 parts = 0.25; the part's own progress would have shown about 50%.
        Assert.Equal("25%", _percent.Value);
        Assert.Equal(0.25f, _fill.FillAmount, 0.01f);
        body.Push(whole[(whole.Length / 2)..]);
        body.End();
        StepUntil(() => GameDownloadService.Get(11) is null or { IsRunning: false });
        Assert.True(File.Exists(Cache(1)));
    }
}
