using Engine.UI;
using Engine.Window;
using Game.Baccara;
using Game.Default;
using SkiaSharp;
using Tests.Drivers;

namespace Tests.Window;

/// <summary>
/// Draws the baccarat room in a real window while its round is betting, against the local baccarat server, and
/// checks the picture. With the variable BACCARA_SCREENSHOT set to a file path, the picture is kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BaccaraRoomScreenshotTests
{
    public BaccaraRoomScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public async Task The_betting_room_draws_its_open_areas_the_stakes_the_chosen_chip_and_the_coins()
    {
        var shot = ShotPath.Of("BACCARA_SCREENSHOT", "baccara", out var kept);
        var hall = await HandClockHall.StartSignedInAsync();
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            HandClockHall.Jump("JmpGame('" + BaccaraRoomScene.SceneName + "','" + BaccaraRoomScene.SceneName + "',1)");
            hall.RunUntil(() => hall.Room() is { Entered: true, State: 0 }, maxSeconds: 30);
            var named = hall.World.Find("Canvas/" + BaccaraRoomTemplate.RootName)!.GetComponent<Convenient>()!.array1;
            ((Button)named[BaccaraRoomTemplate.ChipName(50000)]).OnClick.Invoke();
            ((Button)named["Btn_He"]).OnClick.Invoke();
            ((Button)named["Btn_He"]).OnClick.Invoke();
            hall.Frame();
            Assert.Equal("下注 10.00", ((Text)named["HeStake"]).Value);

            host.RequestScreenshot(shot);
            Assert.True(host.RunFrame());
            Assert.True(host.RunFrame());

            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var picture = new CanvasShot(bitmap);
            var At = picture.At;
            var Near = CanvasShot.Near;
            // the open areas in their own colours (a shut one is tinted grey), off their labels
            Near((184, 41, 36), At(-390 - 165, 95 + 105));
            Near((41, 128, 56), At(0 - 165, 95 + 105));
            Near((36, 77, 179), At(390 - 165, 95 + 105));
            // the mark under the chosen chip, none under the one before it
            Near((255, 209, 77), At(270, -300 + 5 - 54)); // 5.00, the sixth of seven chips 135 apart
            Near((13, 76, 46), At(135, -300 + 5 - 54)); // the felt under 1.00

            bool GoldInk(SKColor c) => c.Red > 200 && c.Green > 150 && c.Blue < 140;
            bool WhiteInk(SKColor c) => c.Red > 220 && c.Green > 220 && c.Blue > 220;
            // the tie's stake and the coins in gold, the tie's sign in white
            Assert.True(picture.Count(640 - 100, 360 - 95 + 85 - 20, 200, 40, GoldInk) > 40, "no stake written in the tie's box");
            Assert.True(picture.Count(640 + 415 - 100, 360 - 305 - 20, 220, 40, GoldInk) > 40, "no coins written in the top bar");
            Assert.True(picture.Count(640 - 50, 360 - 95 - 40 - 45, 100, 90, WhiteInk) > 200, "no sign drawn on the tie's area");
        }
        finally
        {
            host.Dispose();
            await hall.DisposeAsync();
            if (!kept) File.Delete(shot);
        }
    }
}
