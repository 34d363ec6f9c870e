using Assets.Code.Default;
using Engine;
using Game.Default;
using Tests.Engine;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Tiles;

/// <summary>What the switched-off prefetcher would fetch, over a data folder and a switch file made for the test.</summary>
public sealed class BundlePrefetcherTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly TempFolder _resources = new();
    private readonly string _savedRoot = Resources.Root;
    private readonly string _savedData = Paths.DataFolder;

    public BundlePrefetcherTests()
    {
        Paths.DataFolder = _data.Path;
        // Pasik, Dorvo and the two reel games are off; the chat room has an update name but no switch key
        File.WriteAllText(System.IO.Path.Combine(_resources.Path, "GameSwitches.json"),
            """{"poker": true, "fenla": true, "orbak": true, "pasik": false}""");
        Resources.Root = _resources.Path;
        GameSwitches.Reset();
    }

    public override void Dispose()
    {
        GameSwitches.Reset();
        Resources.Root = _savedRoot;
        Paths.DataFolder = _savedData;
        _resources.Dispose();
        _data.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_list_holds_every_part_of_each_switched_on_game_its_cached_file_when_present()
    {
        GlobalPlayerPrefsUtils.Instance.SetGameDownPackageNum(1, 1);
        GlobalPlayerPrefsUtils.Instance.SetGameDownPackageNum(11, -4); // not a count: the default holds
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 1), [1]);

        string[] expected =
        [
            HallCtx.GetGameDownloadUrl(1, 0),
            HallCtx.GetGameDownloadUrl(10, 0), "file://" + HallCtx.GetGameSavePath(10, 1), HallCtx.GetGameDownloadUrl(10, 2),
            HallCtx.GetGameDownloadUrl(11, 0), HallCtx.GetGameDownloadUrl(11, 1),
        ];
        Assert.Equal(expected, BundlePrefetcher.CollectUrls());
    }

    [Fact]
    public void Prefetching_is_off_and_starting_it_touches_nothing()
    {
        Assert.True(BundlePrefetcher.PrefetchDisabled);
        Assert.Equal(13, BundlePrefetcher.SwitchKeys.Count);
        var roots = World.Roots.Count;
        BundlePrefetcher.StartPrefetch();
        World.Step(Frame);
        Assert.Equal(roots, World.Roots.Count);
    }
}
