using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Tests.App;

namespace Tests.Window;

/// <summary>
/// ./play.sh on what the tests built (PLAY_SKIP_BUILD=1): it waits for the servers' port lines and hands
/// those ports to the client, and it stops with a clear message when a port is taken. Its build checks are
/// <see cref="Tests.App.PlayBuildCheckTests"/>'s.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class PlayScriptTests(XvfbDisplay display)
{
    private static string Script() =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(AppBinary.Path())))))!, "play.sh");

    /// <summary>Runs the script with the servers on books of their own, so the user's are left alone.</summary>
    private async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        using var books = new Tests.Engine.TempFolder();
        var info = AppBinary.Redirected("bash");
        info.ArgumentList.Add(Script());
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!args.Contains("--")) info.ArgumentList.Add("--");
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(books.Path);
        info.Environment["PLAY_SKIP_BUILD"] = "1";
        info.Environment["DISPLAY"] = display.Display;
        var (code, stdout, stderr) = await AppBinary.RunAsync(info, 180, "./play.sh");
        return (code, stdout + "\n" + stderr);
    }

    [Fact]
    public async Task A_taken_port_stops_the_script_with_a_message_that_names_it_and_the_way_out()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (code, output) = await RunAsync("--free-ports", "--frames", "3", "--", "--port", $"api={port}");

        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.Contains($"api: port {port} cannot be bound", output);
        Assert.Contains("play.sh: the local servers stopped before they reported their ports", output);
        Assert.Contains("./play.sh --free-ports", output);
        Assert.DoesNotContain("screenshot", output);
    }

    [Fact]
    public async Task On_free_ports_the_client_gets_the_ports_the_servers_report_and_the_servers_stop_with_it()
    {
        using var data = new Tests.Engine.TempFolder();
        var shot = data.File("shot.png");
        // the servers name a newer app version: the client shows the app-update box only after it read that
        // from the reported API port
        var (code, output) = await RunAsync("--free-ports", "--data", data.File("app"), "--frames", "60", "--screenshot", shot,
            "--", "--seed", "7", "--app-version", "1.0.1");

        Assert.True(code == 0, $"exit code {code}\n{output}");
        var reported = Ports().Match(output);
        Assert.True(reported.Success, output);
        var api = int.Parse(reported.Groups[1].Value);
        using (var bitmap = SkiaSharp.SKBitmap.Decode(shot))
        {
            var middle = bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2 - 30);
            Assert.True(middle is { Red: > 240, Green: > 225, Blue: > 195 }, $"the middle is {middle}, not the app-update box");
        }
        // the servers went with the window: the port is free again
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, api));
    }

    [Fact]
    public async Task With_quit_at_login_the_app_ends_at_the_login_panel_and_says_how_long_its_start_took()
    {
        using var data = new Tests.Engine.TempFolder();

        var (code, output) = await RunAsync("--free-ports", "--data", data.File("app"), "--quit-at-login");

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Matches(@"hall: login panel shown \d+ ms after the app started", output);
        // the servers' end line is read as such, not handed to the app as a port
        var ports = output.Split('\n').Single(line => line.StartsWith("play.sh: the local servers run: ", StringComparison.Ordinal));
        Assert.Contains("--port api=", ports);
        Assert.DoesNotContain("READY", ports);
    }

    [GeneratedRegex(@"play\.sh: the local servers run: .*--port api=(\d+)")]
    private static partial Regex Ports();
}
