using Engine.Platform.Desktop;
using Engine.Window;
using Game.Default;
using Hall.Server.Hosting;
using SkiaSharp;
using Tests.Hall;
using Tests.Hall.UserCenter;

namespace Tests.Window;

/// <summary>
/// Draws the lobby in a real window against the local servers and checks the picture. With the
/// variable LOBBY_SCREENSHOT set to a file path, the picture is kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyScreenshotTests
{
    public LobbyScreenshotTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    [Fact]
    public async Task The_lobby_draws_the_player_s_bar_the_tile_row_the_buttons_and_the_marquee()
    {
        var shot = ShotPath.Of("LOBBY_SCREENSHOT", "lobby", out var kept);
        var servers = await HallServers.StartAsync(ServicePorts.Api, ServicePorts.Push);
        var http = new DesktopHttpService();
        var lobby = new LobbyFixture(http);
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            var token = servers.Accounts.Login("test01", "123456")!.Token;
            lobby.SignIn(token, "test01", "玩家一号", gold: 1_234_567, bank: 5_000_000, head: "3");
            lobby.EnterLobby();
            // the stored notice comes in and scrolls until a good part of it is inside the strip
            var notice = servers.Options.Notices[0];
            var deadline = DateTime.UtcNow.AddSeconds(30);
            bool Entered() => lobby.World.FindObjectsOfType<NoticePanelController>().Any(c => c.noticeText.Any(t =>
                t.Object.ActiveInHierarchy && t.Value == notice && t.Transform.LocalPosition.X < c.startX - 150));
            while (!Entered())
            {
                Assert.True(DateTime.UtcNow < deadline, "the marquee did not show the stored notice");
                Assert.True(host.RunFrame());
                Thread.Sleep(5);
            }
            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();

            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            var picture = new CanvasShot(bitmap);
            var At = picture.At;
            var Near = CanvasShot.Near;
            var face = PanelTemplates.ButtonFace;
            var button = ((int)(face.r * 255), (int)(face.g * 255), (int)(face.b * 255));
            Near(button, At(-280 - 95, -305 + 30)); // the bank button, off its label
            Near(button, At(280 + 95, -305 + 30)); // the setting button
            Assert.NotEqual(At(-570, 300), At(-570 - 44, 305)); // an avatar picture inside its frame

            // the texts are drawn: dark glyph strokes on the light label of a button, light ones on the bar
            var nameGlyphs = picture.Count(640 - 510, 360 - 305 - 20, 240, 40, c => c.Red > 200 && c.Green > 200 && c.Blue > 200);
            Assert.True(nameGlyphs > 60, $"only {nameGlyphs} light pixels where the name is written");
            var goldGlyphs = picture.Count(640 + 40 - 50, 360 - 305 - 20, 190, 40, c => c.Red > 200 && c.Green > 150 && c.Blue < 140);
            Assert.True(goldGlyphs > 40, $"only {goldGlyphs} gold pixels where the coins in hand are written");
            // the marquee strip below the tile row carries moving text
            var marqueeGlyphs = picture.Count(640 - 270, 360 + 130 - 20, 540, 40, c => c.Red > 200 && c.Green > 190 && c.Blue < 190);
            Assert.True(marqueeGlyphs > 20, $"only {marqueeGlyphs} text pixels in the marquee strip");
        }
        finally
        {
            host.Dispose();
            lobby.Dispose();
            ServerOverrides.Reset();
            http.Dispose();
            await servers.DisposeAsync();
            if (!kept) File.Delete(shot);
        }
    }
}
