using Assets.Code.Fenla;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla.Table;

/// <summary>The hit test at the table: nets, hit reports of own bullets only, locked bullets, a stopped table.</summary>
public sealed class FenlaTableHitTests : FenlaTableHost
{
    private void AtTable()
    {
        EnterRoom(1);
        Seats(500_000);
    }

    /// <summary>A shot of another seat, flying from (x, y) at angle <paramref name="angle"/>, in flight at once (the queue pumped, no frame run).</summary>
    private void OtherShot(int seat, float x, float y, float angle, int speed = 600, int lockCode = -1)
    {
        Send(UserCmd.BroadcastBulletCreate, new JObject
        {
            ["C"] = 900, ["O"] = seat, ["SC"] = 1000, ["IsEnergy"] = false, ["X"] = x, ["Y"] = y, ["S"] = speed, ["A"] = angle,
            ["LockFishCode"] = lockCode, ["RealScore"] = 80_000, ["I"] = 0,
        });
        Table.MyEventQueue.Update(Table);
    }

    private int Nets => Table.NetParent!.Object.Children.Count(c => c.ActiveSelf && c.GetComponent<Fenla_Net>() is not null);

    [Fact]
    public void A_locked_bullet_flies_through_other_fish_and_hits_its_own_fish_which_gone_makes_it_ordinary()
    {
        AtTable();
        // two fish on the bullet's way up from seat 3: the near one is not its target
        AddFish(FishRecord(11, 601, 953.8f, 250), FishRecord(12, 602, 953.8f, 500));
        OtherShot(3, 953.8f, 100, 270, speed: 400, lockCode: 602);
        RunUntil(() => Nets == 1, "the locked bullet hit nothing", 2);
        var net = Table.NetParent!.Object.Children.First(c => c.ActiveSelf).GetComponent<Fenla_Net>()!;
        Assert.InRange(net.Y, 499, 501); // the net opens on its fish, not on the fish it passed

        // a bullet locked on a fish that leaves the field turns into an ordinary one
        OtherShot(2, 1143.8f, 723.9f, 90, speed: 300, lockCode: 602);
        Apply(UserCmd.BroadcastFishDelete, new JArray(new JObject { ["C"] = 602 }));
        Assert.Equal(-1, Table.AllBullet.Single().LockFishCode);
    }

    [Theory]
    [InlineData(99f, true)]
    [InlineData(100f, false)]
    public void A_locked_bullet_touches_its_fish_only_nearer_than_100_units(float distance, bool hits)
    {
        AtTable();
        AddFish(FishRecord(12, 700, 600, 400));
        OtherShot(2, 600 + distance, 400, 0, speed: 0, lockCode: 700);
        Table.Conston();
        Assert.Equal(hits ? 0 : 1, Table.AllBullet.Count);
    }

    [Fact]
    public void A_stopped_table_hits_nothing_but_a_stale_lock_still_turns_ordinary()
    {
        AtTable();
        AddFish(FishRecord(12, 800, 600, 400));
        OtherShot(2, 600, 400, 0, speed: 0);
        OtherShot(1, 300, 400, 0, speed: 0, lockCode: 999);
        Table.EndGame = true;
        Table.Conston();
        Assert.Equal(2, Table.AllBullet.Count);
        Assert.All(Table.AllBullet, b => Assert.Equal(-1, b.LockFishCode));
        Table.EndGame = false;
        Table.Conston();
        Assert.Single(Table.AllBullet);
    }

    [Fact]
    public void The_hit_test_runs_every_six_hundredths_of_a_second()
    {
        AtTable();
        AddFish(FishRecord(12, 810, 600, 400));
        var start = Now;
        OtherShot(2, 600, 400, 0, speed: 0);
        // the test that finds it comes within one interval of its arrival
        RunUntil(() => Table.AllBullet.Count == 0, "no hit test ran", 1);
        Assert.InRange(Now - start, 0, 0.06 + Frame * 1.5);
    }
}
