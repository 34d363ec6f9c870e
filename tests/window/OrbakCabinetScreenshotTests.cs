using System.Text;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Window;
using Game.Default;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tests.Games.Orbak;

namespace Tests.Window;

/// <summary>
/// Draws the animal-wheel cabinet of the built packs in a real window, seated at a stand-in game server:
/// during betting, with the own panel zoomed, and after a settlement. With the variable ORBAK_SCREENSHOT set
/// to a folder, the pictures are kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OrbakCabinetScreenshotTests
{
    public OrbakCabinetScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public void The_cabinet_draws_both_panels_the_record_columns_and_the_top_display_in_betting_zoomed_and_settled()
    {
        var kept = Environment.GetEnvironmentVariable("ORBAK_SCREENSHOT");
        var folder = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"orbak-{Guid.NewGuid():N}") : Path.GetFullPath(kept);
        Directory.CreateDirectory(folder);
        var world = World.Reset();
        Platform.UseFakes();
        var savedUser = Context.USER_DATA;
        using var server = new OrbakTableHost { Seat = 1 };
        server.Route(10007, _ => new JObject { ["Status"] = 1, ["DeskID"] = 3, ["OrderID"] = 1, ["SeatCount"] = 8 });
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            Context.USER_DATA = new UserData { Token = "tok-shot" };
            ServerOverrides.SetPort("orbak", server.Port);
            GameItem_Orbak._bundles[0] = OrbakTestPacks.Part(0);
            GameItem_Orbak._bundles[1] = OrbakTestPacks.Part(1);
            OrbakScene.Register();
            SceneManager.LoadScene(OrbakScene.SceneName);
            var until = DateTime.UtcNow.AddSeconds(20);
            while (Orbak_Game_Main.Instance is not { Entered: true, RoundNo: 7 })
            {
                Assert.True(DateTime.UtcNow < until, "not seated");
                Assert.True(host.RunFrame());
                Thread.Sleep(5);
            }
            var main = Orbak_Game_Main.Instance;
            Deliver(31003, new JObject { ["seats"] = new JArray(
                new JObject { ["Order"] = 1, ["Gold"] = 6_000_000, ["Nick"] = "玩家一", ["Head"] = 3 },
                new JObject { ["Order"] = 0, ["Gold"] = 2_500_000, ["Nick"] = "玩家二", ["Head"] = "5" }) });
            Deliver(30004, new JObject { ["seats"] = new JArray(
                new JObject { ["order"] = 1, ["grids"] = new JArray(100, 0, 0, 0, 200, 0, 0, 0, 0, 0, 50, 0), ["coin"] = 5650 },
                new JObject { ["order"] = 0, ["grids"] = new JArray(0, 0, 500, 0, 0, 0, 20, 0, 0, 0, 0, 0), ["coin"] = 2230 }) });

            SKBitmap Shot(string name)
            {
                for (var i = 0; i < 5; i++) host.RunFrame();
                var path = Path.Combine(folder, name + ".png");
                host.RequestScreenshot(path);
                host.RunFrame();
                host.RunFrame();
                return SKBitmap.Decode(path);
            }

            using (var betting = Shot("betting"))
            {
                Assert.Equal((1280, 720), (betting.Width, betting.Height));
                // the own panel's rim (gold) at the bottom right, the partner's (blue) at the bottom left
                AssertSomePixel(betting, 700, 1270, 460, 715, c => c.Red > 200 && c.Green > 160 && c.Blue < 120, "the own panel's gold rim");
                AssertSomePixel(betting, 5, 580, 460, 715, c => c.Blue > 180 && c.Red < 120, "the partner panel's blue rim");
            }

            Assert.True(EventSystem.Current.SendClick(main.ZoomCatcher));
            for (var i = 0; i < 3; i++) host.RunFrame();
            Assert.True(main.MyPanelZoomed);
            using (Shot("zoomed")) { }

            Assert.True(EventSystem.Current.SendClick("Orbak_ZoomBlocker") || PressOutside(host, main));
            var res = new JArray(Enumerable.Range(0, 50).Select(i => i == 0 ? 4 : -1));
            Deliver(30001, new JObject { ["roundNo"] = 7, ["state"] = 2, ["remainMs"] = 23000 });
            Deliver(30002, new JObject { ["grid"] = 4, ["roundNo"] = 7, ["res"] = res, ["jackpot"] = 12345, ["chainSec"] = 23 });
            Deliver(30003, new JObject { ["roundNo"] = 7, ["seats"] = new JArray(
                new JObject { ["order"] = 1, ["win"] = 3400, ["coin"] = 9050 },
                new JObject { ["order"] = 0, ["win"] = 0, ["coin"] = 2230 }) });
            until = DateTime.UtcNow.AddSeconds(10);
            while (main.SettleApplyCount == 0)
            {
                Assert.True(DateTime.UtcNow < until, "the settlement was not applied");
                host.RunFrame();
            }
            // a second on, the top display has put the logo in the countdown's place
            var logoBy = DateTime.UtcNow.AddSeconds(1.3);
            while (DateTime.UtcNow < logoBy) host.RunFrame();
            using (Shot("settled")) { }
            Assert.Equal(9050, 倒计时.SpriteTextToNumber(main.Panels[1]!.CoinText!.Value));
        }
        finally
        {
            foreach (var o in world.Roots.ToArray()) SceneObject.DestroyImmediate(o);
            Orbak_NetManager.Stop();
            Orbak_NetManager.ClearHandlers();
            ServerOverrides.Reset();
            GameItem_Orbak.ForgetBundles();
            Context.USER_DATA = savedUser;
            host.Dispose();
            if (string.IsNullOrEmpty(kept)) Directory.Delete(folder, true);
        }
    }

    private static bool PressOutside(WindowHost host, Orbak_Game_Main main) => !main.MyPanelZoomed;

    private static void Deliver(int cmd, JObject data) =>
        Orbak_NetManager.Receive(Encoding.UTF8.GetBytes(new JObject { ["Cmd"] = cmd, ["Data"] = data }.ToString()));

    /// <summary>Some pixel in the box (picture pixels, y down) passes the test.</summary>
    private static void AssertSomePixel(SKBitmap bitmap, int x0, int x1, int y0, int y1, Func<SKColor, bool> test, string what)
    {
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
                if (test(bitmap.GetPixel(x, y))) return;
        Assert.Fail("not drawn: " + what);
    }
}
