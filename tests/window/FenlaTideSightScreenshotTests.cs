using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.Window;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tests.Games.Fenla.Table;

namespace Tests.Window;

/// <summary>
/// Draws a fish tide and the lock-on sight of the Fenla table in a real window: a running tide of three rows
/// and a turtle from the shipped route file, then lock-on with the seat's sight spinning on the locked fish
/// and the fish's picture beside the cannon. The table runs against a stand-in server on the hand-driven
/// clock. With the variable FENLA_SCREENSHOT set to a folder, the pictures are kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FenlaTideSightScreenshotTests : FenlaTableHost
{
    public FenlaTideSightScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void A_tide_swims_in_rows_and_the_sight_turns_on_the_locked_fish()
    {
        var kept = Environment.GetEnvironmentVariable("FENLA_SCREENSHOT");
        var folder = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"fenla-{Guid.NewGuid():N}") : Path.GetFullPath(kept);
        Directory.CreateDirectory(folder);
        var host = new WindowHost(new WindowOptions { Width = 1366, Height = 768, Audio = false, Resizable = false });
        try
        {
            host.Open();
            SKBitmap Shot(string name)
            {
                var path = Path.Combine(folder, name + ".png");
                Time.TimeScale = 0;
                try
                {
                    host.RequestScreenshot(path);
                    host.RunFrame();
                    host.RunFrame();
                }
                finally
                {
                    Time.TimeScale = 1;
                }
                return SKBitmap.Decode(path);
            }
            static (int R, int G, int B) At(SKBitmap b, float x, float y) => new CanvasShot(b).At(x - b.Width / 2f, y - b.Height / 2f);

            EnterRoom(1);
            Seats(1_250_000, (2, 860_000, 99));
            Run(0.1); // the shipped route file is read
            var tides = (Fenla_FishTides)Table.Table.Tides!;
            tides.GroupSpeeds = [60, 80, 100, 120, 150, 200];
            Assert.Equal(10, tides.fishRoutes.Count);
            // group 1 has run 9 s: its rows have swum in from the right
            Apply(UserCmd.BroadcastFishData, new JObject
            {
                ["IsFishRoute"] = true, ["FishRouteTime"] = 9, ["GroupIndex"] = 1, ["FirstCode"] = 500, ["DieFishs"] = new JArray(503, 520),
            });
            Run(0.6);
            Assert.Equal(12 + 11 + 12 + 1 - 2, Table.AllFish.Count);
            using (var tide = Shot("tide"))
            {
                // each row is drawn where its fish swim; the gaps of the fish gone stay empty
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
                        if (cr > 180 && cg < 110 && cb < 130) { red++; break; }
                    }
                }
                Assert.True(red >= 24, $"the sight's ring shows at {red} of 36 angles");
                Assert.True(Own.lockFishImg!.Object.ActiveInHierarchy);
            }
        }
        finally
        {
            host.Dispose();
            if (string.IsNullOrEmpty(kept)) Directory.Delete(folder, recursive: true);
        }
    }
}
