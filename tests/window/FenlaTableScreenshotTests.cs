using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Engine.Window;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tests.Games.Fenla.Table;

namespace Tests.Window;

/// <summary>
/// Draws the Fenla scene from its packs in a real window: the room list, the table with fish of many kinds,
/// a shot with its muzzle flash, a net, a kill with its coins, score and pile, and the opened button bar.
/// The table runs against a stand-in server on the hand-driven clock; each picture is checked where it
/// matters. With the variable FENLA_SCREENSHOT set to a folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FenlaTableScreenshotTests : FenlaTableHost
{
    public FenlaTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_room_list_the_table_a_shot_a_net_a_kill_and_the_bar_are_drawn()
    {
        using var shots = new FieldShots("FENLA_SCREENSHOT", "fenla");
        SKBitmap Shot(string name) => shots.Shot(name);
        static (int R, int G, int B) At(SKBitmap b, float x, float y) => FieldShots.At(b, x, y);

        using (var rooms = Shot("rooms"))
        {
            // the four room cards stand in the middle row
            for (var level = 0; level < 4; level++) Assert.NotEqual(At(rooms, 218 + level * 310, 384), At(rooms, 60, 600));
        }

        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        var kinds = new[] { 0, 2, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 25, 26 };
        var fish = kinds.Select((kind, i) => FishRecord(kind, 100 + i, 130 + i % 7 * 180, 200 + i / 7 * 190, angle: i % 2 * 180, speed: 12)).ToArray();
        AddFish(fish);
        Run(0.5);
        using (var table = Shot("table"))
        {
            // a fish is drawn where it swims, on the background
            var first = Table.AllFish[0];
            Assert.NotEqual(At(table, 60, 384), At(table, first.X, first.Y));
        }

        // a shot at the ray in the middle of the table, with its muzzle flash
        var target = Table.AllFish.Single(f => f.ID == 14);
        Table.ShootAngle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, target.X, target.Y);
        Table.StartRoutine(Table.Shoot(-1));
        Step();
        using (Shot("shot")) Assert.Single(Table.AllBullet);
        RunUntil(() => Table.AllBullet.Count == 0, "the shot did not hit", 2);
        using (Shot("net")) Assert.Contains(Table.NetParent!.Object.Children, c => c.ActiveSelf);

        Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, target.Code, 72_000)));
        Run(0.35);
        using (Shot("kill")) Assert.NotEmpty(Table.moveCoinList[0]);

        Table.fenla_button!.btnDown!.OnClick.Invoke();
        Step();
        using (var bar = Shot("bar"))
        {
            // the opened menu at the right edge is drawn over the table
            Assert.True(Table.fenla_button.backGound!.ActiveSelf);
            Assert.NotEqual(At(bar, 1311, 500), At(bar, 1311, 60));
        }
    }
}
