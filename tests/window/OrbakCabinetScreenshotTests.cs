using Engine;
using Engine.UI;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// Draws the animal-wheel cabinet of the built packs in a real window, seated at a stand-in game server:
/// during betting, with the own panel zoomed, and after a settlement. With the variable ORBAK_SCREENSHOT set
/// to a folder, the pictures are kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OrbakCabinetScreenshotTests
{
    private readonly XvfbDisplay _display;

    public OrbakCabinetScreenshotTests(XvfbDisplay display)
    {
        _display = display;
        NativeEnvironment.Set("DISPLAY", display.Display);
    }

    [Fact]
    public void Taps_on_the_display_enlarge_the_own_panel_and_every_tap_after_it_the_first_included_places_a_bet()
    {
        using var cabinet = new OrbakWindowCabinet("orbak-taps");
        var main = cabinet.Seat();
        var host = cabinet.Host;
        for (var i = 0; i < 10; i++) host.RunFrame();
        using var x = new XTest(_display.Display);
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        bool FramesUntil(Func<bool> done)
        {
            for (var i = 0; i < 600; i++)
            {
                host.RunFrame();
                if (done()) return true;
            }
            return false;
        }
        // a person's tap: the pointer there, pressed for some frames, released
        void Tap(RectTransform rt)
        {
            var c = new System.Numerics.Vector3[4];
            rt.GetWorldCorners(c);
            int px = (int)((c[0].X + c[2].X) / 2), py = (int)((c[0].Y + c[2].Y) / 2);
            x.MoveTo((int)origin.X + px, (int)origin.Y + (Screen.Height - py));
            Assert.True(FramesUntil(() => Math.Abs(Input.PointerPosition.X - px) < 1.5f && Math.Abs(Input.PointerPosition.Y - py) < 1.5f), "the pointer did not arrive");
            x.Button(down: true);
            Assert.True(FramesUntil(() => Input.GetMouseButton(0)), "the press did not arrive");
            x.Button(down: false);
            Assert.True(FramesUntil(() => !Input.GetMouseButton(0)), "the release did not arrive");
            host.RunFrame();
        }
        var own = main.Panels[1]!;
        int Bets() => cabinet.Server.RequestCommands().Count(c => c == 20001);

        Tap((RectTransform)own.GridButton(4)!.Transform);
        Assert.True(main.MyPanelZoomed);
        Assert.Equal(0, Bets());
        foreach (var grid in new[] { 0, 4, 8, 11 })
        {
            var before = Bets();
            Tap((RectTransform)own.GridButton(grid)!.Transform);
            Assert.True(FramesUntil(() => Bets() == before + 1), $"the tap on grid {grid} placed no bet");
        }
        Assert.Equal([100L, 0, 0, 0, 100, 0, 0, 0, 100, 0, 0, 100], own.DeskBets);
        Assert.True(main.MyPanelZoomed);
    }

    [Fact]
    public void The_cabinet_draws_both_panels_the_record_columns_and_the_top_display_in_betting_zoomed_and_settled()
    {
        using var cabinet = new OrbakWindowCabinet("orbak");
        var main = cabinet.Seat();
        var host = cabinet.Host;
        Deliver(31003, new JObject { ["seats"] = new JArray(
            new JObject { ["Order"] = 1, ["Gold"] = 6_000_000, ["Nick"] = "玩家一", ["Head"] = 3 },
            new JObject { ["Order"] = 0, ["Gold"] = 2_500_000, ["Nick"] = "玩家二", ["Head"] = "5" }) });
        Deliver(30004, new JObject { ["seats"] = new JArray(
            new JObject { ["order"] = 1, ["grids"] = new JArray(100, 0, 0, 0, 200, 0, 0, 0, 0, 0, 50, 0), ["coin"] = 5650 },
            new JObject { ["order"] = 0, ["grids"] = new JArray(0, 0, 500, 0, 0, 0, 20, 0, 0, 0, 0, 0), ["coin"] = 2230 }) });

        using (var betting = cabinet.Shot("betting", 5))
        {
            Assert.Equal((1280, 720), (betting.Width, betting.Height));
            // the own panel's rim (gold) at the bottom right, the partner's (blue) at the bottom left
            AssertSomePixel(betting, 700, 1270, 460, 715, c => c.Red > 200 && c.Green > 160 && c.Blue < 120, "the own panel's gold rim");
            AssertSomePixel(betting, 5, 580, 460, 715, c => c.Blue > 180 && c.Red < 120, "the partner panel's blue rim");
        }

        Assert.True(EventSystem.Current.SendClick(main.ZoomCatcher));
        for (var i = 0; i < 3; i++) host.RunFrame();
        Assert.True(main.MyPanelZoomed);
        using (cabinet.Shot("zoomed", 5)) { }

        Assert.True(EventSystem.Current.SendClick("Orbak_ZoomBlocker") || PressOutside(main));
        var res = new JArray(Enumerable.Range(0, 50).Select(i => i == 0 ? 4 : -1));
        Deliver(30001, new JObject { ["roundNo"] = 7, ["state"] = 2, ["remainMs"] = 23000 });
        Deliver(30002, new JObject { ["grid"] = 4, ["roundNo"] = 7, ["res"] = res, ["jackpot"] = 12345, ["chainSec"] = 23 });
        Deliver(30003, new JObject { ["roundNo"] = 7, ["seats"] = new JArray(
            new JObject { ["order"] = 1, ["win"] = 3400, ["coin"] = 9050 },
            new JObject { ["order"] = 0, ["win"] = 0, ["coin"] = 2230 }) });
        // the settlement shows once the wheel stands on the result: the game clock moved on by hand past the spin
        for (var i = 0; i < 11 * 60 && main.SettleApplyCount == 0; i++) World.Current.Step(1f / 60);
        Assert.Equal(1, main.SettleApplyCount);
        // a second on, the top display has put the logo in the countdown's place
        var logoBy = DateTime.UtcNow.AddSeconds(1.3);
        while (DateTime.UtcNow < logoBy) host.RunFrame();
        using (cabinet.Shot("settled", 5)) { }
        Assert.Equal(9050, 倒计时.SpriteTextToNumber(main.Panels[1]!.CoinText!.Value));
    }

    private static bool PressOutside(Orbak_Game_Main main) => !main.MyPanelZoomed;

    private static void Deliver(int cmd, JObject data) => OrbakWindowCabinet.Deliver(cmd, data);

    /// <summary>Some pixel in the box (picture pixels, y down) passes the test.</summary>
    private static void AssertSomePixel(SKBitmap bitmap, int x0, int x1, int y0, int y1, Func<SKColor, bool> test, string what)
    {
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
                if (test(bitmap.GetPixel(x, y))) return;
        Assert.Fail("not drawn: " + what);
    }
}
