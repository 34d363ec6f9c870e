using Assets.Code.Dorvo;
using Tests.Games.Dorvo.Table;

namespace Tests.Window;

/// <summary>
/// Draws the Dorvo scene from its packs in a real window: the room list, the table with a fish of every
/// kind, a shot and its net, a kill with its coins and money score, and an ingot kill with its ingot and
/// then its rainbow win. The table runs against a stand-in server on the hand-driven clock. With the
/// variable DORVO_SCREENSHOT set to a folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DorvoTableScreenshotTests : DorvoTableHost
{
    public DorvoTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_room_list_the_table_a_kill_and_the_ingot_are_drawn()
    {
        using var shots = new FieldShots("DORVO_SCREENSHOT", "dorvo");

        using (var rooms = shots.Shot("rooms"))
        {
            for (var level = 0; level < 4; level++) Assert.NotEqual(FieldShots.At(rooms, 218 + level * 310, 384), FieldShots.At(rooms, 60, 600));
        }

        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        AddFish(Enumerable.Range(0, 21).Select(kind => FishRecord(kind, 100 + kind, 130 + kind % 7 * 180, 200 + kind / 7 * 190, angle: kind % 2 * 180, speed: 12)).ToArray());
        Run(0.5);
        using (var table = shots.Shot("table"))
        {
            var first = Table.AllFish[0];
            Assert.NotEqual(FieldShots.At(table, 60, 384), FieldShots.At(table, first.X, first.Y));
        }

        // a shot at the fish of kind 9, its net, and the server's kill of it
        var target = Table.AllFish.Single(f => f.ID == 9);
        Table.ShootAngle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, target.X, target.Y);
        Table.StartRoutine(Table.Shoot());
        RunUntil(() => Table.AllBullet.Count == 0, "the shot did not hit", 2);
        using (shots.Shot("net")) Assert.Contains(Table.NetParent!.Object.Children, c => c.ActiveSelf);
        Apply(UserCmd.BroadcastFishHit, Kills(1_320_000, Hit(0, target.Code, 72_000)));
        Run(0.35);
        using (shots.Shot("kill")) Assert.NotEmpty(Shown<Dorvo_Coin>(Table.DeadFishParent));

        // the ingot fish's kill: its ingot at once, its rainbow win two seconds later
        var ingotFish = Table.AllFish.Single(f => f.ID == 16);
        Apply(UserCmd.BroadcastFishHit, Kills(2_320_000, Hit(0, ingotFish.Code, 1_000_000, special: true)));
        Run(0.3);
        var ingot = Assert.Single(Shown<Dorvo_Sycee>(Table.DeadFishParent));
        using (var shown = shots.Shot("ingot"))
            Assert.NotEqual(FieldShots.At(shown, 60, 384), FieldShots.At(shown, ingot.X, ingot.Y));
        Run(2);
        using (shots.Shot("rainbow")) Assert.True(Own.Img_ColorBar!.Object.ActiveSelf);
    }
}
