/*
 * Runs the pack-list fetch against the local web API, so that the lists come from files the server
 * reads and not from made-up replies. StartServersAsync writes the packs before the server starts;
 * the test then prepares cached parts, runs the fetch through PackListHost in real time and
 * compares the stored values with the files.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Engine;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Login;

/// <summary>The pack-list fetch against the local servers' web API, on free ports, with a pack folder made for the test.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class PackListLoopbackTests : HallLoopbackTest
{
    private readonly TempFolder _packs = new();

    protected override Task<LocalServers> StartServersAsync()
    {
        // The sizes are chosen for the size texts checked below: 3000 / 1024 gives 2.93KB, 2 *
        // 1024 * 1024 gives 2.00MB, and 3 bytes round to 0.00KB.
        File.WriteAllBytes(Path.Combine(_packs.Path, "10_0.p"), new byte[3000]);
        File.WriteAllBytes(Path.Combine(_packs.Path, "10_1.p"), new byte[2 * 1024 * 1024]);
        File.WriteAllBytes(Path.Combine(_packs.Path, "10_2.p"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_packs.Path, "11_0.p"), [4]);
        return HallServers.StartAsync(o => o.PackFolder = _packs.Path, ServicePorts.Api);
    }

    public override async Task DisposeAsync()
    {
        // The servers stop first, as they serve from the folder deleted next.
        await base.DisposeAsync();
        _packs.Dispose();
    }

    /// <summary>
    /// Lower-case hex, the form the server's lists carry; the fetch compares MD5 texts exactly, so
    /// upper case would count as a change.
    /// </summary>
    private static string Md5(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    [Fact]
    public void The_server_lists_are_stored_per_part_and_a_cached_pack_with_another_MD5_is_removed()
    {
        var prefs = GlobalPlayerPrefsUtils.Instance;
        // a cached part 1 of an older list, and a cached part 2 that matches the server's
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 1), [9]);
        prefs.SetGameDownMd5(10, 1, "0123");
        File.WriteAllBytes(HallCtx.GetGameSavePath(10, 2), [1, 2, 3]);
        prefs.SetGameDownMd5(10, 2, Md5(Path.Combine(_packs.Path, "10_2.p")));
        prefs.SetGameDownPackageNum(7, 3); // the server has no Dorvo packs: the old count stays

        using var log = new LogCapture();
        var routine = PackListHost.StartFetch();
        var watch = Stopwatch.StartNew();
        while (routine.IsRunning)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the fetch did not end");
            // World time moves 1 ms per step and the sleep takes at least about as long, so the
            // fetch's 15-second limit doesn't run out ahead of real time.
            _world.Step(0.001f);
            Thread.Sleep(1);
        }

        Assert.Equal(3, prefs.GetGameDownPackageNum(10));
        Assert.Equal(1, prefs.GetGameDownPackageNum(11));
        Assert.Equal(3, prefs.GetGameDownPackageNum(7));
        // The server's addresses name a part by word, so file 10_0.p is listed as 10_select.p.
        string[] words = ["select", "game", "scene"];
        for (var part = 0; part < 3; part++)
        {
            var url = new Uri(prefs.GetGameDownUrl(10, part));
            Assert.Equal("/gamebundles_android/10_" + words[part] + ".p", url.AbsolutePath);
            Assert.Equal(Md5(Path.Combine(_packs.Path, "10_" + part + ".p")), prefs.GetGameDownMd5(10, part));
        }
        Assert.Equal(("2.93KB", "2.00MB", "0.00KB"), (prefs.GetGameDownSize(10, 0), prefs.GetGameDownSize(10, 1), prefs.GetGameDownSize(10, 2)));
        Assert.False(HallCtx.IsHasGamePath(10, 1));
        Assert.True(HallCtx.IsHasGamePath(10, 2));
        Assert.Equal(["[资源变更] i:10, id:1, 清除旧资源"], log.StartingWith("[资源变更]"));
        // A game without packs is answered as a failure, not as an empty list, which is why its
        // count of 3 survives.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("[服务端返回失败] Index: 7, URL: ", StringComparison.Ordinal));
        Assert.Equal(["[GetUpdateData 完成]"], log.StartingWith("[GetUpdateData"));
    }
}
