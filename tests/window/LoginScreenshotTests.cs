using System.Diagnostics;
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
            Assert.Contains("\"android\":\"1.0.1\"", output);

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
