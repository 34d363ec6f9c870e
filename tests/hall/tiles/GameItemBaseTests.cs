/*
 * Tests the lobby tile base class by building tiles in a headless scene and checking their status,
 * pictures, dialog and toasts. The constructor points the static data folder and web access at
 * test doubles; helpers then put parts on disk, build a tile, click it or start a download that
 * never ends. A tile does its start-up check when its object is switched on, so files, markers and
 * stored values a test wants checked must exist before MakeTile runs. Held web answers come in on
 * other threads, so those tests step frames until the result shows. Dispose puts the changed
 * statics back.
 */
using System.Globalization;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.Platform;
using Engine.UI;
using Tests.Engine;
using Tests.Hall.Panels;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>The lobby tile base: state from files and markers, the download dialog, progress and clicks, headless.</summary>
public sealed class GameItemBaseTests : PanelTest
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder that was set
    /// before the test swaps it.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly PackHttp _http = new();
    private readonly SceneObject _dialogParent;
    private readonly Sprite _enable = new(Texture2D.FromRgba(1, 1, [0, 255, 0, 255])) { Name = "enable" };
    private readonly Sprite _disable = new(Texture2D.FromRgba(1, 1, [90, 90, 90, 255])) { Name = "disable" };

    public GameItemBaseTests()
    {
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        // A tile puts its dialog under this Panel, not under itself, so the dialog tests need both
        // objects to exist before the first click.
        var game = RectTransform.Create("Game(Clone)", Canvas.Transform);
        _dialogParent = RectTransform.Create("Panel", game).Object;
    }

    public override void Dispose()
    {
        // The flag is static and some tests switch it on; left set, it would change how later
        // tests' tiles count their parts and find their sizes.
        Config.IS_TEST_UPDATE = false;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static GlobalPlayerPrefsUtils Prefs => GlobalPlayerPrefsUtils.Instance;

    /// <summary>
    /// Writes a part file and, if asked, the marker that says its download was completed. A file
    /// without the marker stands for a download that was cut off, which the tile's check deletes
    /// unless the service is downloading that game.
    /// </summary>
    private static void OnDisk(int game, int part, bool marked)
    {
        File.WriteAllBytes(HallCtx.GetGameSavePath(game, part), new byte[2000]);
        if (marked) Settings.SetInt("Game_Is_Down_" + game + "_" + part, 1);
    }

    /// <summary>A tile as the lobby design has it: picture and button, badge, progress bar and percentage.</summary>
    private TestTile MakeTile(int gameId, int defaultParts = 3)
    {
        var root = RectTransform.Create("Tile" + gameId, Canvas.Transform);
        root.SizeDelta = new Vector2(200, 200);
        // The object stays off while it is put together, because switching it on runs the tile's
        // start-up, which reads the game id, default part count and pictures. Setting those fields
        // afterwards would be too late for the first check.
        root.Object.SetActive(false);
        root.Object.AddComponent<Image>();
        root.Object.AddComponent<Button>();
        var badge = RectTransform.Create("Download", root).Object;
        badge.SetActive(false);
        var bar = RectTransform.Create("Progress", root).Object.AddComponent<Image>();
        bar.Object.SetActive(false);
        var percent = RectTransform.Create("Percent", root).Object.AddComponent<Text>();
        percent.Object.SetActive(false);
        var tile = root.Object.AddComponent<TestTile>();
        tile.GameID = gameId;
        tile.PackCount = defaultParts;
        tile.ImageEnable = _enable;
        tile.ImageDisenable = _disable;
        tile.ImageDowmLoad = badge;
        tile.prgImg = bar;
        tile.prgTxt = percent;
        // Start-up runs inside this call, so callers can check the part count and status at once,
        // without stepping a frame.
        root.Object.SetActive(true);
        return tile;
    }

    /// <summary>Runs frames until the condition holds (answers held back by the test arrive on other threads).</summary>
    private void StepUntil(Func<bool> done) => WorkerWait.StepUntil(World, done, "the held answers");

    private static void Click(GameItemBase tile) => tile.Object.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Dialogs with either destroy flag set are left out, so one that is being closed does not
    /// count as open.
    /// </summary>
    private IsDownPanel[] Dialogs() => _dialogParent.GetComponentsInChildren<IsDownPanel>().Where(d => !d.IsDestroyed && !d.IsDestroy).ToArray();

    private MessagePanel[] Toasts() => Canvas.Object.GetComponentsInChildren<MessagePanel>().Where(t => !t.IsDestroyed).ToArray();

    /// <summary>
    /// Builds the whole dialog text from the tile's own format with two decimals and a point, so
    /// 1.3 becomes "1.30MB" inside the question. Using the invariant culture keeps the expectation
    /// the same on any machine.
    /// </summary>
    private static string Megabytes(double value) =>
        string.Format(CultureInfo.InvariantCulture, GameItemBase.AskText, value.ToString("0.00", CultureInfo.InvariantCulture) + "MB");

    /// <summary>
    /// A HEAD answer that announces a size and carries no body. The header names compare without
    /// regard to case, as HTTP header names do.
    /// </summary>
    private static HttpResponse Length(long length) => new()
    {
        StatusCode = 200,
        Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = length.ToString(CultureInfo.InvariantCulture) },
    };

    /// <summary>A download of the game that stays running: the site never sends a byte.</summary>
    private GameDownloadService.DownTask Downloading(GameItemBase tile)
    {
        // The reply announces 100,000 bytes but its stream is never fed or ended, so the task
        // stays in the service and a test can set its fields by hand.
        _http.Get = _ => new PackHttp.Reply(200, new FeedStream(), 100_000);
        Assert.True(GameDownloadService.Begin(tile, tile.Count));
        return GameDownloadService.Get(tile.GameID)!;
    }

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(0, 2, 2)] // the animal-wheel tile's default
    [InlineData(-1, 3, 3)]
    [InlineData(5, 3, 5)]
    public void The_part_count_is_the_stored_pack_list_count_else_the_tiles_default(int stored, int defaultParts, int expected)
    {
        // A stored 0 stands for nothing stored here. The -1 row does get stored and still yields
        // the default of 3, so only a positive count replaces the tile's own.
        if (stored != 0) Prefs.SetGameDownPackageNum(11, stored);
        var tile = MakeTile(11, defaultParts);

        Assert.Equal(expected, tile.Count);
        Assert.Same(tile.Object.GetComponent<Image>(), tile.Img);
        Assert.Same(_enable, tile.prgImg!.Sprite);
        // An empty call list shows that the tile's addresses are not asked for outside test update
        // mode.
        Assert.Empty(tile.Calls);
    }

    [Fact]
    public void In_test_update_mode_the_part_count_is_the_number_of_addresses_the_tile_gives()
    {
        // The flag must be set before the object is switched on, as the start-up decides then
        // where the part count comes from. Two addresses give a count of 2, whatever the stored
        // pack list says.
        Config.IS_TEST_UPDATE = true;
        var root = new SceneObject("Tile");
        root.SetActive(false);
        var tile = root.AddComponent<TestTile>();
        tile.GameID = 10;
        tile.Addresses = ["a", "b"];
        root.SetActive(true);

        Assert.Equal(["GetDownUrl"], tile.Calls);
        Assert.Equal(2, tile.Count);
    }

    /// <summary>
    /// Each row gives the state before the tile starts and the state its check must leave. In the
    /// first row part 2 has a file but no marker, so the file goes and the game marker drops from 1
    /// to 0. In the second, part 1 has a marker but no file, so that marker goes and the game drops
    /// to 0 as well. A game marker of 2 survives when the parts are complete.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int[], int> Checks => new()
    {
        // case, parts on disk, parts marked, game marker, parts left on disk, status
        { "an unmarked part is an unfinished download", [0, 1, 2], [0, 1], 1, [0, 1], 0 },
        { "a missing part undoes the game marker", [0, 2], [0, 1, 2], 1, [0, 2], 0 },
        { "every part on disk and marked", [0, 1, 2], [0, 1, 2], 1, [0, 1, 2], 1 },
        { "shown disabled", [0, 1, 2], [0, 1, 2], 2, [0, 1, 2], 2 },
        { "nothing downloaded", [], [], 0, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_reconciles_files_and_markers_and_shows_the_game_marker(string @case, int[] onDisk, int[] marked, int gameMarker,
        int[] left, int status)
    {
        foreach (var part in onDisk) OnDisk(10, part, marked.Contains(part));
        // Adds markers for parts that have no file, which OnDisk cannot do; in the missing-part
        // row this is part 1.
        foreach (var part in marked.Except(onDisk)) Settings.SetInt("Game_Is_Down_10_" + part, 1);
        if (gameMarker != 0) Settings.SetInt("Game_Is_Down_10", gameMarker);

        var tile = MakeTile(10);

        // The case name is passed as the failure message, so a failing row can be told from the
        // others.
        Assert.True(status == tile.GameStatus, @case);
        // Files and part markers must end up as the same set: a part is either there with both or
        // gone with both.
        Assert.Equal(left, Enumerable.Range(0, 3).Where(p => HallCtx.IsHasGamePath(10, p)));
        Assert.Equal(left, Enumerable.Range(0, 3).Where(p => Settings.HasKey("Game_Is_Down_10_" + p)));
        Assert.Equal(status, Settings.GetInt("Game_Is_Down_10"));
        Assert.Same(status == 1 ? _enable : _disable, tile.Img!.Sprite);
        // Only status 0 shows the download badge. Status 2 uses the same grey picture but has no
        // badge, since its parts are present.
        Assert.Equal(status == 0, tile.ImageDowmLoad!.ActiveSelf);
        if (status == 1) Assert.False(tile.prgImg!.Object.ActiveSelf || tile.prgTxt!.Object.ActiveSelf);
    }

    [Fact]
    public void An_unmarked_part_is_kept_while_the_service_downloads_the_game()
    {
        var tile = MakeTile(10);
        Downloading(tile);
        OnDisk(10, 0, marked: false);

        // Without a running download this check would delete the unmarked part 0, as the
        // reconciling test shows. A part being written has no marker yet, so deleting it would
        // break the download.
        tile.CheckAssetBundles();

        Assert.True(HallCtx.IsHasGamePath(10, 0));
    }

    [Theory]
    [InlineData(3, 1, 0.5f, 0.5f, "50%")]
    [InlineData(1, 0, 0.125f, 0.125f, "12%")] // an exact half goes to the even neighbour
    [InlineData(1, 0, 0.375f, 0.375f, "38%")]
    [InlineData(3, 1, 1.7f, 2f / 3, "67%")] // a part progress above 1 counts as 1
    [InlineData(3, 1, -0.4f, 1f / 3, "33%")]
    public void A_running_download_shows_its_overall_progress_on_the_tile(int parts, int done, float partProgress, float fill, string text)
    {
        var tile = MakeTile(12, parts);
        var task = Downloading(tile);
        // Overall progress is the finished parts plus the clamped share of the current one,
        // divided by the part count. For 3 parts with 1 done and 0.5 of the next, (1 + 0.5) / 3 =
        // 0.5. A share of 1.7 counts as 1 and gives 2/3, and -0.4 counts as 0 and gives 1/3.
        task.DoneParts = done;
        task.PartProgress = partProgress;

        World.Step(Frame);

        Assert.False(tile.ImageDowmLoad!.ActiveSelf);
        Assert.True(tile.prgImg!.Object.ActiveSelf);
        Assert.Equal(fill, tile.prgImg.FillAmount, 5);
        Assert.True(tile.prgTxt!.Object.ActiveSelf);
        Assert.Equal(text, tile.prgTxt.Value);
    }

    [Fact]
    public void A_finished_download_is_taken_from_the_service_and_the_tile_shows_the_game_ready()
    {
        var tile = MakeTile(10);
        _http.Get = _ => PackHttp.Whole(new byte[3000]);
        Assert.True(GameDownloadService.Begin(tile, tile.Count));
        // Each round settles the web double and then runs a frame, in which the service and the
        // tile can move on. The loop ends when the tile has taken the finished task out of the
        // service; the limit of 20 keeps a hang from blocking the run.
        for (var i = 0; i < 20 && GameDownloadService.Get(10) is not null; i++)
        {
            _http.Settle();
            World.Step(Frame);
        }

        Assert.Null(GameDownloadService.Get(10));
        Assert.Equal(1, tile.GameStatus);
        Assert.Same(_enable, tile.Img!.Sprite);
        Assert.False(tile.prgImg!.Object.ActiveSelf);
        Assert.Empty(Toasts());
    }

    [Fact]
    public void A_failed_download_is_taken_from_the_service_and_the_tile_shows_the_error_toast()
    {
        var tile = MakeTile(10);
        var task = Downloading(tile);
        // The failure is set directly on the task, so the test covers the tile's reaction in its
        // next frame and not how a download comes to fail.
        task.Failed = true;

        World.Step(Frame);

        Assert.Null(GameDownloadService.Get(10));
        Assert.Equal(0, tile.GameStatus);
        Assert.True(tile.ImageDowmLoad!.ActiveSelf);
        var toast = Assert.Single(Toasts());
        Assert.Equal(("下载失败,请重试", new Color(1, 0, 0, 1)), (toast.Txt!.Value, toast.Txt.Color));
    }

    [Fact]
    public void A_click_while_the_game_downloads_shows_the_toast_only()
    {
        var tile = MakeTile(10);
        Downloading(tile);

        Click(tile);

        Assert.Equal("游戏下载中，请稍候…", Assert.Single(Toasts()).Txt!.Value);
        Assert.Empty(Dialogs());
        // The call list would hold "Loading" if the click had also tried to enter the game.
        Assert.Empty(tile.Calls);
    }

    [Fact]
    public void A_click_on_a_ready_game_starts_its_loading()
    {
        // All three parts need file and marker, and the game its own marker, or the start-up check
        // would set the status to 0 and the click would open the dialog. Game id 0 is a valid id
        // here.
        for (var part = 0; part < 3; part++) OnDisk(0, part, marked: true);
        Settings.SetInt("Game_Is_Down_0", 1);
        var tile = MakeTile(0);

        Click(tile);

        Assert.Equal(["Loading"], tile.Calls);
        Assert.Empty(Dialogs());
    }

    [Fact]
    public void A_click_on_a_missing_game_asks_in_the_dialog_with_the_size_the_pack_folder_announces()
    {
        OnDisk(10, 0, marked: true);
        Prefs.SetGameDownUrl(10, 1, "http://packs.test/10_game.p"); // the size is asked of the pack folder all the same
        // Part 0 is on disk, so only parts 1 and 2 are sized: 1048576 + 314573 = 1363149 bytes,
        // which divided by 1048576 is 1.30 MB.
        _http.Head = request => new Uri(request.Url).PathAndQuery == "/gamebundles_android/10_1.p?v=7.7" ? Length(1048576) : Length(314573);
        var tile = MakeTile(10);
        var hold = new TaskCompletionSource();
        // Holding the HEAD answers back keeps the dialog in its "calculating" state long enough to
        // be checked.
        _http.HeadHold = hold.Task;

        Click(tile);
        var dialog = Assert.Single(Dialogs());
        Assert.Same(tile.isDownPanel, dialog);
        Assert.Same(_dialogParent, dialog.Object.Parent);
        Assert.Equal("游戏没有下载，是否马上下载？(大小计算中...)", dialog.Txt!.Value);
        World.Step(Frame);
        hold.SetResult();
        StepUntil(() => dialog.Txt.Value == Megabytes(1.30));
        Assert.Equal(["/gamebundles_android/10_1.p?v=7.7", "/gamebundles_android/10_2.p?v=7.7"],
            _http.Requests.Select(r => new Uri(r.Request.Url).PathAndQuery));
        Assert.All(_http.Requests, r => Assert.Equal("HEAD", r.Request.Method));
    }

    [Fact]
    public void A_second_click_reuses_the_open_dialog_and_asks_for_the_size_again()
    {
        _http.Head = _ => Length(2 * 1048576);
        var tile = MakeTile(10);

        Click(tile);
        World.Step(Frame);
        var dialog = Assert.Single(Dialogs());
        // Three missing parts of 2 MB each make 6 MB. Each click asks for all three again, which
        // is why six requests are expected at the end.
        Assert.Equal(Megabytes(6), dialog.Txt!.Value);
        var hold = new TaskCompletionSource();
        _http.HeadHold = hold.Task;
        Click(tile);
        Assert.Same(dialog, Assert.Single(Dialogs()));
        Assert.Equal("游戏没有下载，是否马上下载？(大小计算中...)", dialog.Txt.Value);
        hold.SetResult();
        StepUntil(() => dialog.Txt.Value == Megabytes(6));

        Assert.Equal(6, _http.Requests.Count);
    }

    [Theory]
    [InlineData("12.5MB", "512KB", 13.0)]
    [InlineData("2MB", "", 2.0)] // a missing size adds nothing
    [InlineData("big", "1024KB", 1.0)]
    [InlineData("", "", 0.0)]
    public void Without_announced_sizes_the_dialog_shows_the_stored_pack_list_sizes(string first, string second, double megabytes)
    {
        // Part 0 is present and so left out of the sum. For the first row, 12.5 MB plus 512 / 1024
        // MB gives 13.0; text that is not a size, such as "big", counts as 0.
        OnDisk(7, 0, marked: true);
        Prefs.SetGameDownSize(7, 0, "99MB"); // on disk: not counted
        Prefs.SetGameDownSize(7, 1, first);
        Prefs.SetGameDownSize(7, 2, second);
        _http.Head = _ => HttpResponse.Failure("network: refused");
        var tile = MakeTile(7);

        Click(tile);
        World.Step(Frame);

        Assert.Equal(Megabytes(megabytes), tile.isDownPanel!.Txt!.Value);
        Assert.Equal((float)megabytes, tile.ComputeAllLength(), 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_machine_that_writes_a_decimal_comma_the_sizes_are_read_and_written_with_a_point(bool announced)
    {
        var saved = CultureInfo.CurrentCulture;
        // German number rules take the point for a group separator, so "12.5" read with them
        // becomes 125, and 13 would be written "13,00". The announced case adds 1572864 bytes
        // twice, 1.5 MB each, to reach 3.00.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            OnDisk(7, 0, marked: true);
            Prefs.SetGameDownSize(7, 1, "12.5MB");
            Prefs.SetGameDownSize(7, 2, "512KB");
            _http.Head = _ => announced ? Length(1572864) : HttpResponse.Failure("network: refused");
            var tile = MakeTile(7);

            Click(tile);
            World.Step(Frame);

            Assert.Equal("游戏没有下载，是否马上下载？(" + (announced ? "3.00" : "13.00") + "MB)", tile.isDownPanel!.Txt!.Value);
        }
        finally
        {
            // The culture outlives the test method, so it is restored even when an assertion
            // throws.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void In_test_update_mode_the_dialog_shows_the_stored_sizes_at_once()
    {
        Prefs.SetGameDownSize(7, 0, "12.5MB");
        Prefs.SetGameDownSize(7, 1, "512KB");
        var tile = MakeTile(7);
        tile.Count = 2;
        // Set after the tile has started, so the start-up does not count addresses; the count of 2
        // is given by hand instead. The text is then complete without a frame or a web request.
        Config.IS_TEST_UPDATE = true;

        tile.ShowDialog();

        Assert.Equal(Megabytes(13), Assert.Single(Dialogs()).Txt!.Value);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_dialog_closed_before_its_size_arrived_is_left_alone()
    {
        var hold = new TaskCompletionSource();
        _http.HeadHold = hold.Task;
        _http.Head = _ => Length(1048576);
        var tile = MakeTile(10);
        Click(tile);
        var dialog = tile.isDownPanel!;
        dialog.Btn_Click_Cancel();
        World.Step(Frame);
        Assert.True(dialog.IsDestroyed);
        hold.SetResult();
        StepUntil(() => _http.Requests.Count == 3);
        // The test expects nothing to happen, so late answers get five frames, with pauses for the
        // other threads, in which they could still touch the closed dialog.
        for (var i = 0; i < 5; i++)
        {
            Thread.Sleep(5);
            World.Step(Frame);
        }

        Assert.Equal("游戏没有下载，是否马上下载？(大小计算中...)", dialog.Txt!.Value);
        Assert.Null(GameDownloadService.Get(10));
        // With the hold gone, a new click must build a fresh dialog, since the old one is
        // destroyed and cannot be reused.
        _http.HeadHold = null;
        Click(tile);
        Assert.NotSame(dialog, tile.isDownPanel);
        Assert.Single(Dialogs());
    }

    [Fact]
    public void The_dialogs_confirm_hands_the_parts_to_the_service_and_its_cancel_clears_the_link_parameters()
    {
        var data = GlobalData.Instance;
        data.GameType = "fish";
        data.GameRoomId = "7";
        data.ActiveUrl = "hall://x";
        Prefs.SetGameDownPackageNum(10, 2);
        var tile = MakeTile(10);

        Click(tile);
        tile.isDownPanel!.Btn_Click_Cancel();
        // Cancel clears the game type and room id, so a link's target does not carry over to a
        // later entry, but the active address stays.
        Assert.Equal(("", "", "hall://x"), (data.GameType, data.GameRoomId, data.ActiveUrl));
        Assert.Null(GameDownloadService.Get(10));
        World.Step(Frame);

        _http.Get = _ => new PackHttp.Reply(200, new FeedStream(), 100_000);
        Click(tile);
        tile.isDownPanel!.Btn_Click_OK();
        var task = GameDownloadService.Get(10);
        Assert.NotNull(task);
        // The stored package count of 2 overrides the tile's default of 3 and reaches the service
        // as the number of parts.
        Assert.Equal((10, 2), (task.GameID, task.TotalParts));
        Assert.True(GameDownloadService.IsDownloading(10));
    }
}
