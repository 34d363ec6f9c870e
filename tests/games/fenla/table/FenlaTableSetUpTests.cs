/*
 * Checks what a room entry leaves ready at the table and how fish from a broadcast then move. The
 * first test reads the layout, the static fish shapes, the pool registry and the handler map
 * straight after the entry. The second fills the seats, adds two fish and lets a second pass to
 * compare their positions. FishTableCoreTestAccess reads the pool names from the InitPool
 * singleton, so a room must have been entered before it is called.
 */
using Assets.Code.Fenla;

namespace Tests.Games.Fenla.Table;

/// <summary>A room entry builds the table from the packs; its set-up, pools, handlers and main loop.</summary>
public sealed class FenlaTableSetUpTests : FenlaTableHost
{
    [Fact]
    public void A_room_entry_builds_the_table_from_the_game_pack_with_its_pools_shapes_cannons_and_handlers()
    {
        EnterRoom(1);
        var table = Table;

        Assert.Equal(1, Context_Fenla.Level);
        // The comparison is ordered, so a pool that is missing, added or listed in another place
        // fails.
        Assert.Equal(new[] { "fishPool", "netPool", "bulletPool", "scorePool", "flowerPool", "circlePool", "coinPool", "JinBiPool" },
            FishTableCoreTestAccess.PoolNames());
        // 64 covers four seats with sixteen bullets in flight each.
        Assert.Equal(64, SingletonInit<InitPool>.Instance!.poolDic["bulletPool"].refabPool.limitAmountNum);
        // Keys are sorted first, so only the set of kinds 0 to 26 counts, not the order they were
        // loaded in.
        Assert.Equal(Enumerable.Range(0, 27), Fenla_GameLayout.FishPolygons.Keys.Order());
        Assert.All(Enumerable.Range(0, 4), seat => Assert.Equal(seat, table.Battery[seat]!.OrderID));
        Assert.Same(Main, table.gameMain);
        // The layout must hold the very component on Main's button object, not a second bar.
        Assert.Same(Main.ButtonR!.Object.GetComponent<Fenla_Button>(), table.fenla_button);
        Assert.Equal(6, table.MuserBG!.Length);
        Assert.Equal(3, table.OtherSprite!.Length);
        Assert.Equal("gamebg_1", table.Img_Bg!.Sprite!.Name);
        foreach (var pre in new[] { table.BulletPre, table.CirclePre, table.CoinPre, table.FishPre, table.FlowerPre, table.NetPre, table.ScorePre })
            Assert.NotNull(pre);
        Assert.NotNull(table.FishPre!.GetComponent<Fenla_FishController>());
        Assert.NotNull(table.BulletPre!.GetComponent<Fenla_Bullet>());
        Assert.NotNull(table.NetPre!.GetComponent<Fenla_Net>());

        // every broadcast the table handles has its handler
        foreach (var cmd in FenlaBroadcast.Handled) Assert.True(NetManager.CmdMap.ContainsKey(cmd), "no handler for " + cmd);
        Assert.Equal(270, table.ShootAngle); // seat 0 points up the field
        Assert.False(table.EndGame);
        Assert.True(table.Table.HitTestRunning);

        // the bar starts collapsed, the help page hidden
        var bar = table.fenla_button!;
        Assert.False(bar.backGound!.ActiveSelf);
        Assert.True(bar.downGo!.ActiveSelf);
        Assert.False(bar.explainPanel!.ActiveSelf);
    }

    [Fact]
    public void Fish_of_a_broadcast_swim_from_the_pool_with_the_shape_of_their_kind()
    {
        EnterRoom(1);
        Seats(500_000);
        // The fish differ in kind, heading and speed, so values swapped between them would show.
        AddFish(FishRecord(3, 101, 600, 400, angle: 0, speed: 100), FishRecord(12, 102, 300, 300, angle: 180, speed: 50));

        var fish = Table.AllFish;
        Assert.Equal(new[] { 101, 102 }, fish.Select(f => f.Code));
        // Same compares references: the fish must use the vertex list of its kind's entry, not an
        // equal one.
        Assert.Same(Fenla_GameLayout.FishPolygons[3].getVertices(), fish[0].Polygon!.getVertices());
        Assert.Equal("fish_3_0_0", fish[0].Img_Fish!.Sprite!.Name);
        // After one second the first fish is near 600 - 100 = 500 and the second near 300 + 50 =
        // 350; the margin of 5 allows for frame steps.
        Run(1);
        // heading 0 swims toward -x, 180 toward +x
        Assert.InRange(fish[0].X, 495, 505);
        Assert.InRange(fish[1].X, 345, 355);
        Assert.Equal(500_000, Own.FinalScore);
        Assert.Equal("500000", Own.Txt_FinalScore!.Value); // room points at the room's rate of 10000 a coin
    }
}

internal static class FishTableCoreTestAccess
{
    public static IEnumerable<string> PoolNames() => SingletonInit<InitPool>.Instance!.poolDic.Keys;
}
