using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Hall.Server.Games.Fish;
using Newtonsoft.Json.Linq;
using Tests.Games.Fenla.Broadcasts;

namespace Tests.Games.Fenla.Table;

/// <summary>
/// Fish tides at the table: the route file read through its copy in the data folder, a tide announced by
/// 30017 (the table cleared first) and a running tide reported by 30001 (placed as far as it has run), the
/// fish numbered from the first code, the failures of a build, and fish that something still holds.
/// </summary>
public sealed class FenlaTideTests : FenlaTableHost
{
    private static readonly int[] Speeds = [60, 80, 100, 120, 150, 200];

    private Fenla_FishTides Tides => (Fenla_FishTides)Table.Table.Tides!;

    /// <summary>At the table with the fixture's routes read (through the copy) and the game's group speeds.</summary>
    private void AtTable(string? folder = null)
    {
        EnterRoom(1);
        Seats(500_000);
        Tides.PackagedFolder = folder ?? Path.GetDirectoryName(FenlaTideRouteTests.Fixture);
        Tides.GroupSpeeds = Speeds;
        Table.StartRoutine(Tides.ReadFishTide());
        Run(0.1);
    }

    private static JObject Tide(int group, int first) => new() { ["GroupIndex"] = group, ["FirstCode"] = first };

    private static JObject Running(int group, int first, float time, params int[] gone) => new()
    {
        ["IsFishRoute"] = true, ["FishRouteTime"] = time, ["GroupIndex"] = group, ["FirstCode"] = first,
        ["DieFishs"] = new JArray(gone), ["Fishs"] = new JArray(FishRecord(3, 999, 100, 100)),
    };

    [Fact]
    public void The_route_file_is_read_through_a_fresh_copy_in_the_data_folder()
    {
        var copy = Path.Combine(Paths.DataFolder, Fenla_FishTides.RouteFileName);
        File.WriteAllText(copy, "R\nT1L0[0]{(0,0)}\n"); // an old copy goes first
        AtTable();

        Assert.Equal(File.ReadAllBytes(FenlaTideRouteTests.Fixture), File.ReadAllBytes(copy));
        Assert.Equal(7, Tides.fishRoutes.Count);
        Assert.True(Logs("[ReadFishTide] line 19:"));
    }

    [Fact]
    public void Without_the_packaged_file_the_table_has_no_routes_and_a_tide_only_clears_the_table()
    {
        using var empty = new Tests.Engine.TempFolder();
        AtTable(empty.Path);
        Assert.True(Logs("读取 StreamingAssets 文件失败: "));
        Assert.Empty(Tides.fishRoutes);

        AddFish(FishRecord(3, 5, 300, 300));
        Apply(UserCmd.BroadcastFishTide, Tide(0, 100));
        Assert.Empty(Table.AllFish);
        Assert.True(Logs("[InitFishTide] 创建鱼阵失败: "));
    }

    [Fact]
    public void A_tide_clears_the_table_and_numbers_its_fish_route_by_route_from_the_first_code()
    {
        AtTable();
        AddFish(FishRecord(3, 5, 300, 300), FishRecord(22, 6, 500, 300));
        var composite = Table.AllFish[1];
        Apply(UserCmd.BroadcastFishTide, Tide(0, 100));

        Assert.True(composite.Object.IsDestroyed || !composite.Object.ActiveInHierarchy);
        Assert.Equal([100, 101, 102, 103, 104, 105], Table.AllFish.Select(f => f.Code));
        Assert.Equal(Table.AllFish, Tides.fishTide);
        Assert.Equal([5, 5, 5, 5, 5, 3], Table.AllFish.Select(f => f.ID));
        // group 0 starts 1500 to the right of the origin (668, 384) and swims toward smaller x at speed index 2
        Assert.Equal(new Vector2(668 + 1500 - 120, 384 + 35), new Vector2(Table.AllFish[1].X, Table.AllFish[1].Y));
        Assert.All(Table.AllFish.Take(5), f => Assert.Equal(100, f.Speed));
        Assert.All(Table.AllFish, f => Assert.True(f.IsFishTide && f.isRun && f.Props == 0));
        Assert.True(Logs("鱼潮----{\"GroupIndex\":0,\"FirstCode\":100}"));
        var x = Table.AllFish[0].X;
        Run(1);
        Assert.InRange(Table.AllFish[0].X, x - 101, x - 99);
    }

    [Fact]
    public void A_running_tide_leaves_out_the_fish_gone_and_stands_as_far_as_it_has_run_plus_the_pause()
    {
        AtTable();
        AddFish(FishRecord(3, 5, 300, 300));
        Apply(UserCmd.BroadcastFishData, Running(0, 100, 4, 101));
        // the fish list is not read, and nothing is built before the half second's pause
        Assert.Equal([5], Table.AllFish.Select(f => f.Code));
        Run(0.55);

        // the first route's second fish (101) is gone; the next route still starts at 105
        Assert.Equal([5, 100, 102, 103, 104, 105], Table.AllFish.Select(f => f.Code));
        var first = Table.AllFish[1];
        Assert.InRange(first.X, 668 + 1500 - 100 * 4.5f - 100 * 0.06f, 668 + 1500 - 100 * 4.5f);
    }

    [Fact]
    public void The_centre_group_forms_clusters_round_the_middle_that_head_for_it()
    {
        AtTable();
        Apply(UserCmd.BroadcastFishTide, Tide(4, 10));
        var fish = Table.AllFish;
        Assert.Equal([10, 11, 12], fish.Select(f => f.Code));
        Assert.Equal(new Vector2(668 - 700 + 40, 384 - 555 + 40), new Vector2(fish[1].X, fish[1].Y));
        Assert.Equal(new Vector2(668 - 668, 384 + 555), new Vector2(fish[2].X, fish[2].Y));
        var before = fish.Select(f => Vector2.Distance(new Vector2(f.X, f.Y), new Vector2(683, 384))).ToArray();
        Run(1);
        Assert.All(fish.Select((f, i) => (f, i)), p => Assert.True(Vector2.Distance(new Vector2(p.f.X, p.f.Y), new Vector2(683, 384)) < before[p.i]));
    }

    /// <summary>
    /// Group 4 of the shipped route file at every seat, the top seats on the turned table: each fish stands
    /// where the server's copy of it stands and, a second later, is where the server's copy has swum, closer
    /// to the middle by its speed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_centre_group_converges_on_the_middle_at_every_seat_as_the_server_s_copies_do(int seat)
    {
        Seat = seat;
        var shipped = Path.Combine(AppContext.BaseDirectory, "resources", Fenla_FishTides.RouteFileName);
        AtTable(Path.GetDirectoryName(shipped));
        Tides.GroupSpeeds = FenlaMode.GroupSpeeds;
        Assert.Equal(seat is 1 or 2, Table.Object.Transform.LocalRotation != Quaternion.Identity);
        var mode = new FenlaMode();
        var server = mode.BuildTide(FishTides.Read(shipped), 4, 10, new FishField(mode, new FishServerOptions(), new Random(1)), 0);

        Apply(UserCmd.BroadcastFishTide, Tide(4, 10));
        var fish = Table.AllFish.ToList();
        Assert.Equal(server.Select(f => f.Code), fish.Select(f => f.Code));
        Assert.Equal(40, fish.Count);
        var centre = new Vector2(683, 384);
        var before = fish.Select(f => Vector2.Distance(new Vector2(f.X, f.Y), centre)).ToArray();
        Run(1);
        var ran = 1 + ApplyFrame; // the frame that built the tide moved it too
        for (var i = 0; i < fish.Count; i++)
        {
            var copy = server[i].At(ran);
            var at = new Vector2(fish[i].X, fish[i].Y);
            Assert.True(Vector2.Distance(new Vector2(copy.X, copy.Y), at) < 4, $"fish {fish[i].Code} at {at}, the server's at ({copy.X}, {copy.Y})");
            Assert.InRange(before[i] - Vector2.Distance(at, centre), fish[i].Speed - 8, fish[i].Speed + 8);
        }
    }

    [Theory]
    [InlineData(1, 0)] // a group of no routes
    [InlineData(5, 1)] // a speed index past the list, after one good route
    [InlineData(9, 0)] // a group the file lacks
    public void A_tide_builds_what_it_can_and_a_failure_ends_the_build_with_a_log_line(int group, int built)
    {
        AtTable();
        Apply(UserCmd.BroadcastFishTide, Tide(group, 1));

        Assert.Equal(built, Table.AllFish.Count);
        Assert.Equal(group != 1, Logs("[InitFishTide] 创建鱼阵失败: "));
    }

    [Fact]
    public void A_tide_hands_on_no_fish_that_is_still_dying_and_new_fish_leave_a_dying_tide_fish_alone()
    {
        AtTable();
        AddFish(FishRecord(10, 5, 300, 300), FishRecord(3, 6, 500, 300));
        var dying = Table.AllFish[0];
        Apply(UserCmd.BroadcastFishHit, Batch(510_000, 1000, Kill(0, 5, 10_000)));
        Assert.False(dying.isRun);

        Apply(UserCmd.BroadcastFishTide, Tide(0, 100));
        Assert.DoesNotContain(dying, Table.AllFish);
        Assert.True(dying.Object.ActiveSelf);
        Assert.Same(Table.DeadFishParent, dying.Transform.Parent);

        // a tide fish killed, then new fish: the dying tide fish finishes its death
        var tideFish = Table.AllFish[0];
        Apply(UserCmd.BroadcastFishHit, Batch(520_000, 1000, Kill(0, 100, 10_000)));
        AddFish(FishRecord(4, 7, 400, 400));
        Assert.Equal([7], Table.AllFish.Select(f => f.Code));
        Assert.True(tideFish.Object.ActiveSelf);
        Assert.Same(Table.DeadFishParent, tideFish.Transform.Parent);
        Assert.NotSame(tideFish, Table.AllFish[0]);
        Assert.NotSame(dying, Table.AllFish[0]);
        Assert.Empty(Tides.fishTide);
    }

    [Fact]
    public void Two_tides_in_a_row_keep_the_first_tide_s_fish_listed_until_new_fish_come()
    {
        AtTable();
        Apply(UserCmd.BroadcastFishTide, Tide(3, 50));
        Apply(UserCmd.BroadcastFishTide, Tide(4, 60));
        Assert.Equal(4, Tides.fishTide.Count);
        Assert.Equal([60, 61, 62], Table.AllFish.Select(f => f.Code));
        AddFish(FishRecord(4, 7, 400, 400));
        Assert.Empty(Tides.fishTide);
        Assert.Equal([7], Table.AllFish.Select(f => f.Code));
    }
}
