using System.Diagnostics;
using System.Runtime.InteropServices;
using Tests.Engine;
using Tests.Window;

namespace Tests.App;

/// <summary>The app itself, run as a process: in a window on the test display, and without one.</summary>
[Collection(WindowCollection.Name)]
public class AppBootTests(XvfbDisplay display)
{
    private static async Task<(int Code, string Output, string Errors)> Run(string? displayName, params string[] args)
    {
        var info = AppBinary.Start(args);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (displayName is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = displayName;
        return await AppBinary.RunAsync(info, 90, "the app");
    }

    [Fact]
    public async Task The_app_runs_the_start_scene_into_the_login_scene_and_ends_cleanly_keeping_its_files_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // no server listens on these ports: the login scene's requests fail at once, which it survives
        var (code, output, errors) = await Run(display.Display, "--data", data, "--frames", "5", "--port", "api=1", "--port", "web=1");

        Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains("scene Start loaded", output);
#if DEBUG
        Assert.Contains("scene Login_Vasto2 loaded", output);
#else
        // a release build switches the engine log off once the start scene runs: nothing after is printed
        Assert.DoesNotContain("scene Login_Vasto2 loaded", output);
#endif
        // the login scene ran: its one-time purge of stored passwords is in the saved settings
        Assert.Contains("Login_PwdStoreCleaned", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.DoesNotContain("Exception", output + errors);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("-orbakverify -bjlverify", "cannot run together")]
    public async Task A_driver_run_that_fails_ends_the_app_with_code_1(string switches, string said)
    {
        using var folder = new TempFolder();
        var (code, output, errors) = await Run(display.Display, ["--data", folder.File("data"), "--port", "api=1", "--port", "web=1", .. switches.Split(' ')]);

        Assert.True(code == 1, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains(said, output + errors);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task A_termination_signal_quits_like_closing_the_window_and_keeps_the_settings_of_the_run(int signal)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // the web API: every pack-list request is answered with one part; the second game's request
        // shows that the first game's list is in the app's settings (they are asked one after the other)
        var secondGameAsked = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var api = new LocalHttpServer(async context =>
        {
            var args = context.Request.QueryString["args"] ?? "";
            var body = "{}";
            if (context.Request.QueryString["methods"] == "Update")
            {
                if (!args.Contains("\"Selvat\"", StringComparison.Ordinal)) secondGameAsked.TrySetResult();
                body = """{"state":1,"message":"ok","data":[{"Path":"http://127.0.0.1:1/x/select.p","MD5":"00","Size":"1.00KB"}]}""";
            }
            var bytes = System.Text.Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
        });
        var info = AppBinary.Start("--data", data, "--port", "api=" + api.Port, "--port", "web=1");
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = display.Display;

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            await secondGameAsked.Task.WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(0, kill(p.Id, signal));
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }

        var output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}");
        var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
        Assert.Contains("\"Game_Down_PackageNum_0\"", settings);
        Assert.Contains("\"Game_Down_Url0_0\"", settings);
    }

    [Fact]
    public async Task Without_a_display_the_app_says_so_and_ends_with_code_2()
    {
        using var folder = new TempFolder();
        var (code, output, errors) = await Run(null, "--data", folder.File("data"));

        Assert.True(code == 2, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains("no display", errors);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("""{"ports": {"api": "x"}}""")]
    [InlineData("""{"ports": {"api": 99999999999999999999}}""")]
    [InlineData("""{"server": {"name": "h"}}""")]
    [InlineData("[8080]")]
    public async Task A_broken_hall_json_is_named_and_ends_the_app_with_code_2(string json)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "hall.json"), json);

        var (code, output, errors) = await Run(display.Display, "--data", data, "--frames", "5");

        Assert.True(code == 2, $"exit code {code}\n{output}\n{errors}");
        Assert.StartsWith("hall: ", errors);
        Assert.Contains("hall.json", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "big")]
    public async Task A_bad_flag_value_is_named_and_ends_the_app_with_code_2(string flag, string value)
    {
        using var folder = new TempFolder();
        var (code, _, errors) = await Run(display.Display, "--data", folder.File("data"), flag, value);

        Assert.Equal(2, code);
        Assert.StartsWith("hall: ", errors);
    }
}
