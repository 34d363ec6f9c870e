using System.Numerics;
using Assets.Code.Fenla;
using Engine.UI;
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

    /// <summary>The mean colour of a square of <paramref name="r"/> units round a field point.</summary>
    private static (double R, double G, double B) Mean(SKBitmap b, float x, float y, int r)
    {
        double sr = 0, sg = 0, sb = 0;
        var n = 0;
        for (var dx = -r; dx <= r; dx += 2)
        for (var dy = -r; dy <= r; dy += 2)
        {
            var (cr, cg, cb) = At(b, x + dx, y + dy);
            (sr, sg, sb, n) = (sr + cr, sg + cg, sb + cb, n + 1);
        }
        return (sr / n, sg / n, sb / n);
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [Fact]
    public void Empty_seats_a_win_over_a_far_seat_s_panel_a_wide_net_and_the_reveal_of_a_scene_change_are_drawn() => InWindow(Shot =>
    {
        // the player at seat 0 and another at seat 2; seats 1 and 3 are empty
        EnterRoom(1);
        Seats(1_250_000, (2, 860_000, 99));
        AddFish(FishRecord(3, 400, 120, 610), FishRecord(14, 401, 683, 420, speed: 0), FishRecord(12, 402, 1000, 300));
        Run(0.3);
        var plate = new Vector2(215, 720); // seat 1's panel, top left as seat 0 sees the table
        using var before = Shot("seats");

        // a kill of the own seat up by seat 1: its floating win lands on seat 1's panel and reads over it
        Apply(UserCmd.BroadcastFishHit, Batch(1_320_000, 1000, Kill(0, 400, 72_000)));
        Run(0.3);
        var win = Table.DeadFishParent!.Object.Children.Select(c => c.GetComponent<Fenla_Score>()).OfType<Fenla_Score>().Single(c => c.Object.ActiveSelf);
        Assert.Equal(new Vector2(220, 710), new Vector2(win.X, win.Y));
        using (var over = Shot("win-over-far-seat"))
            Assert.True(Distance(Mean(over, win.X, win.Y, 14), Mean(before, win.X, win.Y, 14)) > 40, "the win does not show over the panel");

        // a shot at a bet of cannon look 1: its net is two round nets side by side
        Table.UpgradeOnClick();
        Table.UpgradeOnClick();
        Assert.Equal(1, Own.BatteryLv);
        var ray = Table.AllFish.Single(f => f.Code == 401);
        Table.ShootAngle = Brisk_MathUtil.GetAngle(224.75f, 44.1f, ray.X, ray.Y);
        Table.StartRoutine(Table.Shoot(-1));
        RunUntil(() => Table.AllBullet.Count == 0, "the shot did not hit", 2);
        Run(0.06);
        var net = Table.NetParent!.Object.Children.Select(c => c.GetComponent<Fenla_Net>()).OfType<Fenla_Net>().Single(n => n.Object.ActiveSelf);
        Assert.Equal(1, net.ID);
        using (Shot("wide-net")) Assert.True(net.Object.ActiveSelf);

        // a scene change half way through its reveal: the next background shows on the left, the old one on the right
        Apply(UserCmd.BroadcastChangeScene, new JObject { ["FishSpeed"] = 0, ["SceneID"] = 2 });
        Run(4 + 1.45);
        var strip = (RectTransform)Table.Img_ChangeBg!.Transform;
        Assert.InRange(strip.SizeDelta.X, 700, 800); // of 1920, over 4 s
        using (var reveal = Shot("reveal"))
            Assert.True(Distance(Mean(reveal, 60, 450, 20), Mean(reveal, 1300, 450, 20)) > 30, "the reveal shows no new background");
    });

    [Fact]
    public void A_centre_tide_at_a_top_seat_converges_on_the_middle() => InWindow(Shot =>
    {
        Seat = 1;
        EnterRoom(1);
        Seats(1_250_000, (3, 860_000, 99));
        Run(0.1); // the shipped route file is read
        var tides = (Fenla_FishTides)Table.Table.Tides!;
        tides.GroupSpeeds = [60, 80, 100, 120, 150, 200];
        Apply(UserCmd.BroadcastFishTide, new JObject { ["GroupIndex"] = 4, ["FirstCode"] = 10 });
        var centre = new Vector2(683, 384);
        var start = Table.AllFish.Average(f => Vector2.Distance(new Vector2(f.X, f.Y), centre));
        using (Shot("tide-top-seat-start")) Assert.Equal(40, Table.AllFish.Count);
        Run(3);
        var later = Table.AllFish.Average(f => Vector2.Distance(new Vector2(f.X, f.Y), centre));
        using (Shot("tide-top-seat-3s")) Assert.True(later < start - 150, $"the tide is {later} from the middle, {start} at its start");
        Run(4);
        var nearer = Table.AllFish.Average(f => Vector2.Distance(new Vector2(f.X, f.Y), centre));
        using (Shot("tide-top-seat-7s")) Assert.True(nearer < later - 200, $"the tide is {nearer} from the middle, {later} at 3 s");
    });
}
