/*
 * Downloads game packs over real HTTP from a local web site whose pack folder is filled with
 * made-up files. The base class's servers start on that folder, then a test begins a download or
 * clicks a tile and steps the world until the network has answered. The results are read from the
 * saved files, the marks in Settings and the download task. Network time is real while the game's
 * waits follow the frame clock, so StepUntil has to drive both.
 */
using System.Diagnostics;
using Engine;
using Engine.UI;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Tiles;

/// <summary>Pack downloads from the local web site's pack folder, on free ports, with packs made for the test.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class PackFolderLoopbackTests : HallLoopbackTest
{
    private readonly TempFolder _packs = new();

    /// <summary>
    /// The seed shifts the pattern (seed 1 gives 1, 8, 15, ...), so the parts differ in content as
    /// well as length and a mixed-up part fails the byte comparison. Values wrap at 256.
    /// </summary>
    private static byte[] Body(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 7 + seed)).ToArray();

    private string ServerFile(int game, int part) => Path.Combine(_packs.Path, game + "_" + part + ".p");

    /// <summary>
    /// The files are written before the servers start, so the folder is complete from the first
    /// request on. The lengths matter: the dialog test adds up two of them, and the 1000 bytes of
    /// 7_1.p make that part fail.
    /// </summary>
    protected override Task<LocalServers> StartServersAsync()
    {
        File.WriteAllBytes(ServerFile(10, 0), Body(3000, 1));
        File.WriteAllBytes(ServerFile(10, 1), Body(2 * 1024 * 1024 + 17, 2));
        File.WriteAllBytes(ServerFile(10, 2), Body(40_000, 3));
        File.WriteAllBytes(ServerFile(7, 0), Body(5000, 4));
        File.WriteAllBytes(ServerFile(7, 1), Body(1000, 5)); // an answer too small to be a pack
        return HallServers.StartAsync(o => o.PackFolder = _packs.Path, ServicePorts.Api, ServicePorts.Web);
    }

    /// <summary>
    /// The folder goes last, after the base class has ended, because the servers work from it.
    /// </summary>
    public override async Task DisposeAsync()
    {
        UseUIConfig.Clear();
        await base.DisposeAsync();
        _packs.Dispose();
    }

    /// <summary>Runs short frames until the condition holds (the network runs in real time).</summary>
    private void StepUntil(Func<bool> done, string what)
    {
        // The limit of 30 s is real time, taken from the stopwatch. Each pass moves the world by
        // 0.02 s but sleeps for 1 ms, so waits on the frame clock can pass faster than real ones.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), what);
            _world.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_listed_parts_are_fetched_checked_against_their_MD5_and_marked_and_the_game_then_counts_as_downloaded()
    {
        var login = new SceneObject("Login").AddComponent<LoginScene>();
        // The lists have to arrive first: the part count, the addresses and the MD5 values read
        // below come from them.
        var fetch = login.StartRoutine(login.GetUpdateData());
        StepUntil(() => !fetch.IsRunning, "the pack lists did not arrive");
        var prefs = GlobalPlayerPrefsUtils.Instance;
        Assert.Equal(3, prefs.GetGameDownPackageNum(10));
        // Part 2 is listed under the name 10_scene.p although the folder holds it as 10_2.p. The
        // byte comparison further down shows that this address leads to the right file.
        Assert.EndsWith("/gamebundles_android/10_scene.p?v=7.7", prefs.GetGameDownUrl(10, 2), StringComparison.Ordinal);
        Assert.NotEqual("", prefs.GetGameDownMd5(10, 2));

        var finishes = 0;
        Callback onFinish = _ => finishes++;
        // Counts the finish events, which must come to one for the whole game and not one for each
        // of its three parts. The listener is removed in the finally block so that it does not
        // outlive a failed test.
        Messager.AddListener(GameDownloadService.FinishEvent, onFinish);
        try
        {
            Assert.True(GameDownloadService.Begin(TestTile.Asleep(10), prefs.GetGameDownPackageNum(10)));
            var task = GameDownloadService.Get(10)!;
            StepUntil(() => !GameDownloadService.IsDownloading(10), "the download did not end");

            Assert.Equal((true, 3), (task.Done, task.DoneParts));
            for (var part = 0; part < 3; part++)
            {
                Assert.Equal(File.ReadAllBytes(ServerFile(10, part)), File.ReadAllBytes(HallCtx.GetGameSavePath(10, part)));
                Assert.Equal(1, Settings.GetInt("Game_Is_Down_10_" + part));
            }
            // Besides the marks of the single parts there is one for the whole game, without a
            // part number.
            Assert.Equal(1, Settings.GetInt("Game_Is_Down_10"));
            Assert.Equal(1, finishes);
        }
        finally
        {
            Messager.RemoveListener(GameDownloadService.FinishEvent, onFinish);
        }
    }

    [Fact]
    public void A_part_the_site_serves_with_1000_bytes_fails_after_three_attempts_and_the_part_before_it_stays()
    {
        using var log = new LogCapture();
        // No lists are fetched here, so the part count of 2 is given directly.
        Assert.True(GameDownloadService.Begin(TestTile.Asleep(7), 2));
        var task = GameDownloadService.Get(7)!;
        var begun = _world.Clock.UnscaledElapsed;
        StepUntil(() => !GameDownloadService.IsDownloading(7), "the download did not end");

        Assert.True(task.Failed);
        Assert.Equal(1, task.DoneParts);
        // The attempts are spaced out on the unscaled frame clock: with three of them, the waits
        // must add up to at least 4 s.
        Assert.True(_world.Clock.UnscaledElapsed - begun >= 4);
        Assert.Equal(File.ReadAllBytes(ServerFile(7, 0)), File.ReadAllBytes(HallCtx.GetGameSavePath(7, 0)));
        Assert.Equal(1, Settings.GetInt("Game_Is_Down_7_0"));
        // The failed part leaves neither a file nor a mark, and the game as a whole is not marked.
        // Part 0 keeps both its file and its mark.
        Assert.False(HallCtx.IsHasGamePath(7, 1));
        Assert.False(Settings.HasKey("Game_Is_Down_7_1"));
        Assert.False(Settings.HasKey("Game_Is_Down_7"));
        Assert.DoesNotContain(log.StartingWith("[下载]"), l => l.Contains(HallCtx.GetGameDownloadUrl(7, 1), StringComparison.Ordinal)); // nothing stalled
    }

    [Fact]
    public void The_download_dialog_shows_the_size_the_pack_folder_announces_for_the_missing_parts()
    {
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        var game = RectTransform.Create("Game(Clone)", canvas);
        RectTransform.Create("Panel", game);
        // Part 0 counts as present because it has a file and a mark, so its size must not be in
        // the dialog's sum.
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 0), new byte[2000]);
        Settings.SetInt("Game_Is_Down_10_0", 1);
        var tile = new SceneObject("Tile").AddComponent<TestTile>();
        tile.GameID = 10;
        tile.Count = 3;

        tile.OnClick();
        // Parts 1 and 2 are missing: 2,097,169 + 40,000 = 2,137,169 bytes, divided by 1,048,576
        // gives 2.04MB. The current culture is used for the number too, so the test also holds
        // where the decimal sign is a comma.
        var expected = string.Format(System.Globalization.CultureInfo.CurrentCulture, GameItemBase.AskText,
            ((2 * 1024 * 1024 + 17 + 40_000) / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.CurrentCulture) + "MB");
        StepUntil(() => tile.isDownPanel!.Txt!.Value == expected, "the size did not arrive");
    }
}
