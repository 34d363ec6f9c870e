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
/// a shot with its muzzle flash, a net, a kill with its coins, score and pile, and the opened button bar;
/// a running tide from the shipped route file, and the lock-on sight on the locked fish.
/// The table runs against a stand-in server on the hand-driven clock; each picture is checked where it
/// matters. With the variable FENLA_SCREENSHOT set to a folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FenlaTableScreenshotTests : FenlaTableHost
{
    public FenlaTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    /// <summary>
    /// Runs <paramref name="show"/> with a window open; it takes its pictures by name (kept in the folder of
    /// FENLA_SCREENSHOT when set). The window's own frames stand still for a picture: it shows the table as
    /// the hand-driven clock left it.
    /// </summary>
    private static void InWindow(Action<Func<string, SKBitmap>> show)
    {
        using var shots = new FieldShots("FENLA_SCREENSHOT", "fenla");
        show(shots.Shot);
    }

    // the field is drawn at scale 1, x to the right and y upwards from its lower left corner
    private static (int R, int G, int B) At(SKBitmap b, float x, float y) => FieldShots.At(b, x, y);

    [Fact]
    public void The_room_list_the_table_a_shot_a_net_a_kill_and_the_bar_are_drawn() => InWindow(Shot =>
    {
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
    });

    [Fact]
    public void A_tide_swims_in_rows_and_the_sight_turns_on_the_locked_fish() => InWindow(Shot =>
    {
        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        Run(0.1); // the shipped route file is read
        var tides = (Fenla_FishTides)Table.Table.Tides!;
        tides.GroupSpeeds = [60, 80, 100, 120, 150, 200];
        Assert.Equal(10, tides.fishRoutes.Count);
        // group 1 (three rows and a turtle) has run 9 s: it has swum in from the right; two of its fish are gone
        Apply(UserCmd.BroadcastFishData, new JObject
        {
            ["IsFishRoute"] = true, ["FishRouteTime"] = 9, ["GroupIndex"] = 1, ["FirstCode"] = 500, ["DieFishs"] = new JArray(503, 520),
        });
        Run(0.6);
        Assert.Equal(12 + 11 + 12 + 1 - 2, Table.AllFish.Count);
        using (var tide = Shot("tide"))
        {
            foreach (var fish in Table.AllFish.Where(f => f.X is > 40 and < 1326))
                Assert.NotEqual(At(tide, 30, 384), At(tide, fish.X, fish.Y));
            Assert.Contains(Table.AllFish, f => f.X is > 300 and < 1000);
        }

        var turtle = Table.AllFish.Single(f => f.ID == 12);
        Table.BtnLockOn_OnClick();
        Step();
        Assert.Equal(turtle.Code, Table.LockFishCode);
        Run(0.3);
        using (var sight = Shot("sight"))
        {
            // the seat's red ring round the locked fish, 36 units out at three quarters of its size
            var red = 0;
            for (var a = 0; a < 360; a += 10)
            {
                for (var r = 33f; r <= 39f; r += 1)
                {
                    var (cr, cg, cb) = At(sight, turtle.X + r * MathF.Cos(a * MathF.PI / 180), turtle.Y + r * MathF.Sin(a * MathF.PI / 180));
                    if (cr > 180 && cg < 110 && cb < 130)
                    {
                        red++;
                        break;
                    }
                }
            }
            Assert.True(red >= 24, $"the sight's ring shows at {red} of 36 angles");
            Assert.True(Own.lockFishImg!.Object.ActiveInHierarchy);
        }
    });
}
