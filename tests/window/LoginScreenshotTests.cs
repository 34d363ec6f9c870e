using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Engine.Window;
using Game.Default;
using Game.Lua;
using Hall.Server.Hosting;
using SkiaSharp;
using Tests.App;
using Tests.Engine;
using Tests.Hall;

namespace Tests.Window;

/// <summary>
/// Runs the app in a window against the local servers, which name a newer app version, and checks the
/// picture: the login scene with the app-update box over its shaded background. With the variable
/// LOGIN_SCREENSHOT set to a file path, the picture is kept there to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LoginScreenshotTests(XvfbDisplay display)
{
    [Fact]
    public async Task The_update_button_downloads_the_installer_with_its_progress_shown()
    {
        NativeEnvironment.Set("DISPLAY", display.Display);
        var shot = ShotPath.Of("LOGIN_DOWNLOAD_SCREENSHOT", "login-dl", out var kept);
        using var data = new TempFolder();
        var installer = data.File("served.apk");
        File.WriteAllBytes(installer, Enumerable.Range(0, 2_000_000).Select(i => (byte)i).ToArray());
        await using var servers = await HallServers.StartAsync(options =>
        {
            options.PackFolder = data.Path;
            options.AppVersion = "1.0.1";
            options.InstallerFile = installer;
        }, ServicePorts.Api, ServicePorts.Web);
        var savedData = Paths.DataFolder;
        var savedVersion = Application.Version;
        using var http = new DesktopHttpService();
        World.Reset();
        Platform.UseFakes();
        Platform.Http = http;
        Paths.DataFolder = data.File("app");
        Application.Version = "1.0.0";
        LuaProgram.ResetForTests();
        UseUIConfig.SetConfig(4);
        Game.Login.LoginTemplates.Register();
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
        try
        {
            host.Open();
            var login = Game.Login.LoginScene.Build();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            void RunUntil(Func<bool> done, string what)
            {
                while (!done())
                {
                    Assert.True(DateTime.UtcNow < deadline, what + " did not happen");
                    Assert.True(host.RunFrame());
                    Thread.Sleep(2);
                }
            }
            RunUntil(() => login.updateAppObj!.ActiveSelf, "the app-update box");
            login.update_enter_Btn!.OnClick.Invoke();
            RunUntil(() => login.DownloadRoutine is { IsRunning: false }, "the download");
            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();

            Assert.Equal("1.91 MB / 1.91 MB  (100%)", login.progress_Text!.Value);
            Assert.Single(((FakeInstaller)Platform.Installer).Installed);
            using var bitmap = SKBitmap.Decode(shot);
            // the progress bar's gold fill runs across the box, under the text
            var fillLeft = bitmap.GetPixel(640 - 250, 360 + 4);
            var fillRight = bitmap.GetPixel(640 + 250, 360 + 4);
            foreach (var c in new[] { fillLeft, fillRight })
                Assert.True(c.Red > 180 && c.Green is > 110 and < 170 && c.Blue < 80, $"no full progress fill: {c}");
            var glyphs = 0;
            for (var y = 360 + 20; y < 360 + 56; y++)
                for (var x = 640 - 200; x < 640 + 200; x++)
                    if (bitmap.GetPixel(x, y) is { Red: < 90, Green: < 90, Blue: < 90 }) glyphs++;
            Assert.True(glyphs > 100, $"only {glyphs} dark pixels where the progress text is written");
        }
        finally
        {
            host.Dispose();
            LuaProgram.ResetForTests();
            UseUIConfig.Clear();
            ServerOverrides.Reset();
            Platform.UseFakes();
            Application.Version = savedVersion;
            Paths.DataFolder = savedData;
            if (!kept) File.Delete(shot);
        }
    }

    [Fact]
    public async Task A_newer_server_version_shows_the_app_update_box_over_the_login_scene()
    {
        var shot = ShotPath.Of("LOGIN_SCREENSHOT", "login", out var kept);
        using var data = new TempFolder();
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = data.Path;
        options.AppVersion = "1.0.1";
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);

        var info = AppBinary.Start(
            "--data", data.File("app"), "--size", "1280x720", "--frames", "40", "--screenshot", shot,
            "--port", "api=" + servers.Port(ServicePorts.Api), "--port", "web=" + servers.Port(ServicePorts.Web));
        info.Environment["DISPLAY"] = display.Display;
        var (code, stdout, stderr) = await AppBinary.RunAsync(info, 90, "the app");
        var output = stdout + "\n" + stderr;
        try
        {
            Assert.True(code == 0, $"exit code {code}\n{output}");
#if DEBUG
            Assert.Contains("\"android\":\"1.0.1\"", output);
#else
            // a release build prints no server replies (the log is off); the picture shows the reply was read
            Assert.DoesNotContain("\"android\":\"1.0.1\"", output);
#endif

            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
            // the box's paper in the middle, its gold buttons below the text, the shade over the background
            var middle = bitmap.GetPixel(640, 330);
            Assert.True(middle is { Red: > 240, Green: > 225, Blue: > 195 }, $"the middle is {middle}, not the box");
            var button = bitmap.GetPixel(640 - 130, 360 + 110);
            Assert.True(button.Red > 180 && button.Green is > 110 and < 170 && button.Blue < 80, $"no update button: {button}");
            var corner = bitmap.GetPixel(40, 680);
            Assert.True(corner.Red + corner.Green + corner.Blue < 200, $"the background is not shaded: {corner}");
        }
        finally
        {
            if (!kept) File.Delete(shot);
        }
    }
}
