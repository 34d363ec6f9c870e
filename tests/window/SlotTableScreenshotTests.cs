using Assets.Code.Default;
using Engine;
using Engine.UI;
using Engine.Window;
using Game.Default;
using SkiaSharp;
using SlotKit;
using Tests.Content;
using Tests.Games.SlotKit;

namespace Tests.Window;

/// <summary>
/// Draws a slot game's packed scene and reel table in a real window, idle and spinning, and checks that each
/// reel cell shows its window and nothing of its strips outside it (and the twin's pool over the table).
/// With the variable SELVAT_SCREENSHOT set to a folder, the pictures are kept there to be looked at (the
/// twin's with "jackpot-" before their names).
/// </summary>
public abstract class SlotTableScreenshotTests<TGame> where TGame : ISlotGame
{
    private abstract class Store : SlotResources<TGame>;

    private abstract class Ctx : SlotContext<TGame>;

    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    private static string Main => TGame.AssetFolder.ToLowerInvariant();

    private static Pack Part(int part) => IsTwin ? BuiltPacks.TwinPart(part) : BuiltPacks.SelvatPart(part);

    protected SlotTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_packed_table_draws_its_reel_cells_inside_their_windows_idle_and_spinning()
    {
        var kept = Environment.GetEnvironmentVariable("SELVAT_SCREENSHOT");
        var folder = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"selvat-{Guid.NewGuid():N}") : Path.GetFullPath(kept);
        Directory.CreateDirectory(folder);
        var savedUser = Context.USER_DATA;
        var savedRoom = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score);
        World.Reset();
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            var game = Part(1);
            var scene = Part(2).LoadTemplate(Main + "2/scene.tpl")!.Instantiate();
            // the table alone is drawn: the scene controller, which would open the game connection, stays idle
            scene.Find("Canvas/GameMain")!.GetComponent<SlotGameMain<TGame>>()!.Enabled = false;
            var names = game.GetAllAssetNames();
            Store.Add(Store.Icon, names.Where(p => p.Contains(Main + "1/image/game/icon/", StringComparison.Ordinal))
                .OrderBy(p => int.Parse(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            Store.Add("ButtonIcon", names.Where(p => Store.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
            (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = (0, Ctx.ALL_MIN_SCORE[0], Ctx.ALL_MAX_SCORE[0]);
            var table = game.LoadTemplate(Main + "1/prefabs/layouts/gamelayout.tpl")!.Instantiate(scene.Find("Canvas/GameMain"))
                .GetComponent<SlotGameLayout<TGame>>()!;
            SlotRow<TGame>.LoadPrefabs(table, 1_000_000);

            SKBitmap Shot(string name)
            {
                for (var i = 0; i < 3; i++) host.RunFrame();
                var path = Path.Combine(folder, (IsTwin ? "jackpot-" : "") + name + ".png");
                host.RequestScreenshot(path);
                host.RunFrame();
                host.RunFrame();
                return SKBitmap.Decode(path);
            }
            using var idle = Shot("idle");
            table.moveItemManager!.StartMove();
            // past the result symbols' drop out of the windows, on the hand-driven clock: only the strips show
            for (var i = 0; i < 40; i++) World.Current.Step(0.02f);
            Assert.All(table.moveItemManager.MoveTtems!, c => Assert.True(c!.NowImgs!.Transform.LocalPosition.Y > 200));
            using var spinning = Shot("spinning");

            // the canvas of 1920 by 1080 is drawn at 2/3 with its centre at (640, 360); the reels (their centre 45
            // units up) are drawn at 0.66 about the middle of their frame (29 units up), which the table puts at 141
            static SKColor At(SKBitmap b, float x, float y) =>
                b.GetPixel((int)(640 + 0.66f * x * 2 / 3f), (int)(360 - (141 + 0.66f * (y + 45 - 29)) * 2 / 3f));
            var frame = new SKColor(0x0B, 0x10, 0x2A);
            static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) <= 12 && Math.Abs(a.Green - b.Green) <= 12 && Math.Abs(a.Blue - b.Blue) <= 12;
            foreach (var bitmap in new[] { idle, spinning })
            {
                for (var col = 0; col < 5; col++)
                {
                    var x = col * 260 - 520;
                    // between the windows of two rows, and between two columns, only the reel frame shows
                    Assert.True(Near(frame, At(bitmap, x, 104)), $"column {col}: {At(bitmap, x, 104)} between rows 0 and 1");
                    Assert.True(Near(frame, At(bitmap, x, -136)), $"column {col}: {At(bitmap, x, -136)} between rows 1 and 2");
                    if (col < 4) Assert.True(Near(frame, At(bitmap, x + 130, -16)), $"{At(bitmap, x + 130, -16)} between columns {col} and {col + 1}");
                    // inside a window a tile is drawn
                    Assert.False(Near(frame, At(bitmap, x - 50, -16)), $"column {col}: no tile in the middle row's window");
                }
                if (!IsTwin) continue;
                // the twin's pool over the table: its amount written in gold in the panel at the top (canvas y 478)
                var gold = 0;
                for (var py = (int)(360 - 500 * 2 / 3f); py < (int)(360 - 456 * 2 / 3f); py++)
                    for (var px = (int)(640 - 110 * 2 / 3f); px < (int)(640 + 230 * 2 / 3f); px++)
                        if (bitmap.GetPixel(px, py) is { Red: > 200, Green: > 160, Blue: < 140 }) gold++;
                Assert.True(gold > 100, $"the pool's amount is not drawn ({gold} gold pixels)");
            }
        }
        finally
        {
            host.Dispose();
            ResourcesManager.RemoveAssets(TGame.Group);
            Context.USER_DATA = savedUser;
            (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = savedRoom;
            if (string.IsNullOrEmpty(kept)) Directory.Delete(folder, recursive: true);
        }
    }
}

[Collection(WindowCollection.Name)]
public sealed class SelvatTableScreenshotTests(XvfbDisplay display) : SlotTableScreenshotTests<Assets.Scritp.Game_Selvat.SelvatGame>(display);

[Collection(WindowCollection.Name)]
public sealed class SelvatHandselTableScreenshotTests(XvfbDisplay display) : SlotTableScreenshotTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>(display);
