using Assets.Code.Default;
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Engine.Window;
using Game.Default;
using SkiaSharp;
using Tests.Content;

namespace Tests.Window;

/// <summary>
/// Draws the packed scene and reel table in a real window, idle and spinning, and checks that each reel
/// cell shows its window and nothing of its strips outside it. With the variable SELVAT_SCREENSHOT set to
/// a folder, the pictures are kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SelvatTableScreenshotTests
{
    public SelvatTableScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_packed_table_draws_its_reel_cells_inside_their_windows_idle_and_spinning()
    {
        var kept = Environment.GetEnvironmentVariable("SELVAT_SCREENSHOT");
        var folder = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"selvat-{Guid.NewGuid():N}") : Path.GetFullPath(kept);
        Directory.CreateDirectory(folder);
        var savedUser = Context.USER_DATA;
        var savedRoom = (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score);
        World.Reset();
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            var game = BuiltPacks.SelvatPart(1);
            var scene = BuiltPacks.SelvatPart(2).LoadTemplate(BuiltPacks.Main + "2/scene.tpl")!.Instantiate();
            // the table alone is drawn: the scene controller, which would open the game connection, stays idle
            scene.Find("Canvas/GameMain")!.GetComponent<Selvat_GameMain>()!.Enabled = false;
            var names = game.GetAllAssetNames();
            MyResources.Add(MyResources.Icon, names.Where(p => p.Contains(BuiltPacks.Main + "1/image/game/icon/", StringComparison.Ordinal))
                .OrderBy(p => int.Parse(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            MyResources.Add("ButtonIcon", names.Where(p => MyResources.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
            (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score) = (0, Context_Selvat.ALL_MIN_SCORE[0], Context_Selvat.ALL_MAX_SCORE[0]);
            var table = game.LoadTemplate(BuiltPacks.Main + "1/prefabs/layouts/gamelayout.tpl")!.Instantiate(scene.Find("Canvas/GameMain"))
                .GetComponent<Selvat_GameLayout>()!;
            table.LoadPrefabs();

            SKBitmap Shot(string name)
            {
                for (var i = 0; i < 3; i++) host.RunFrame();
                var path = Path.Combine(folder, name + ".png");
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

            // the canvas of 1920 by 1080 is drawn at 2/3 with its centre at (640, 360); the reels' centre is 45 units up
            static SKColor At(SKBitmap b, float x, float y) => b.GetPixel((int)(640 + x * 2 / 3f), (int)(360 - (y + 45) * 2 / 3f));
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
            }
        }
        finally
        {
            host.Dispose();
            ResourcesManager.RemoveAssets(MyResources.ASSETS_NAME);
            Context.USER_DATA = savedUser;
            (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score) = savedRoom;
            if (string.IsNullOrEmpty(kept)) Directory.Delete(folder, recursive: true);
        }
    }
}
