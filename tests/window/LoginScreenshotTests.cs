using System.Diagnostics;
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
        var kept = Environment.GetEnvironmentVariable("LOGIN_DOWNLOAD_SCREENSHOT");
        var shot = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"login-dl-{Guid.NewGuid():N}.png") : Path.GetFullPath(kept);
        using var data = new TempFolder();
        var installer = data.File("served.apk");
        File.WriteAllBytes(installer, Enumerable.Range(0, 2_000_000).Select(i => (byte)i).ToArray());
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = data.Path;
        options.AppVersion = "1.0.1";
        options.InstallerFile = installer;
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        ServerOverrides.SetPort(ServicePorts.Api, servers.Port(ServicePorts.Api));
        ServerOverrides.SetPort(ServicePorts.Web, servers.Port(ServicePorts.Web));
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
            if (string.IsNullOrEmpty(kept)) File.Delete(shot);
        }
    }

    [Fact]
    public async Task A_newer_server_version_shows_the_app_update_box_over_the_login_scene()
    {
        var kept = Environment.GetEnvironmentVariable("LOGIN_SCREENSHOT");
        var shot = string.IsNullOrEmpty(kept) ? Path.Combine(Path.GetTempPath(), $"login-{Guid.NewGuid():N}.png") : Path.GetFullPath(kept);
        using var data = new TempFolder();
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = data.Path;
        options.AppVersion = "1.0.1";
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     AppBinary.Path(), "--data", data.File("app"), "--size", "1280x720", "--frames", "40", "--screenshot", shot,
                     "--port", "api=" + servers.Port(ServicePorts.Api), "--port", "web=" + servers.Port(ServicePorts.Web),
                 })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = display.Display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await p.WaitForExitAsync(limit.Token);
        var output = await stdout + "\n" + await stderr;
        try
        {
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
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
            if (string.IsNullOrEmpty(kept)) File.Delete(shot);
        }
    }
}
