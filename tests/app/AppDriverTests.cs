using System.Diagnostics;
using Game_Baccara.Client;
using Hall.Server.Games.Baccara;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Window;

namespace Tests.App;

/// <summary>
/// The app as a process in a window on the test display, with the baccarat driver switched on, against the local
/// servers: the driver signs in, goes through the lobby into the room and places its first bets, so the app
/// itself wires the driver, the room and its card. The whole thirty-round run is the hand-driven test's.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AppDriverTests(XvfbDisplay display)
{
    [Fact]
    public async Task With_the_baccarat_switch_the_app_signs_in_enters_the_room_and_bets()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.Log = _ => { };
        // As the driver's command starts the servers.
        options.Baccara.Deal = BaccaraDeal.Blocks;
        await using var servers = await LocalServers.StartAsync(options);
        using var folder = new TempFolder();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AppBinary.Path());
        foreach (var a in new[] { "--data", folder.File("data"), BaccaraP8Driver.Switch }) info.ArgumentList.Add(a);
        foreach (var (name, port) in servers.Ports)
        {
            info.ArgumentList.Add("--port");
            info.ArgumentList.Add(name + "=" + port);
        }
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = display.Display;

        var output = new List<string>();
        var bet = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var app = new Process { StartInfo = info };
        void Heard(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.Add(e.Data);
            if (e.Data.Contains("[BJL验证] 注已落地，三路本金合计 = 300", StringComparison.Ordinal)) bet.TrySetResult();
        }
        app.OutputDataReceived += Heard;
        app.ErrorDataReceived += Heard;
        app.Start();
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            var done = await Task.WhenAny(bet.Task, app.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(120)));
            string said;
            lock (output) said = string.Join("\n", output);
            Assert.True(done == bet.Task, "the driver placed no bets:\n" + said);
            Assert.Contains("[BJL验证] 已进入 Game_Baccara，钱包=1000000", said);
            // the bets reach the server a moment after the client took them from its coins
            var deadline = DateTime.UtcNow.AddSeconds(20);
            long Coins() => servers.Accounts.FindByName(options.DriverUserName)!.Coin;
            while (Coins() != 1_000_000 - 300 && DateTime.UtcNow < deadline) await Task.Delay(20);
            Assert.Equal(1_000_000 - 300, Coins());
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            await app.WaitForExitAsync();
        }
    }
}
