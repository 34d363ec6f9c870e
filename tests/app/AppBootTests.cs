using System.Diagnostics;
using Tests.Engine;
using Tests.Window;

namespace Tests.App;

/// <summary>The app itself, run as a process: in a window on the test display, and without one.</summary>
[Collection(WindowCollection.Name)]
public class AppBootTests(XvfbDisplay display)
{
    private static async Task<(int Code, string Output, string Errors)> Run(string? displayName, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AppBinary.Path());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (displayName is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = displayName;

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail("the app did not end within 90 s");
        }
        return (p.ExitCode, await stdout, await stderr);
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
        Assert.Contains("scene Login_Vasto2 loaded", output);
        Assert.DoesNotContain("Exception", output + errors);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("-orbakverify", "[P8链路] 失败:动物转盘端到端驱动尚未构建")]
    [InlineData("-orbakverify -bjlverify", "cannot run together")]
    public async Task A_driver_run_that_fails_ends_the_app_with_code_1(string switches, string said)
    {
        using var folder = new TempFolder();
        var (code, output, errors) = await Run(display.Display, ["--data", folder.File("data"), "--port", "api=1", "--port", "web=1", .. switches.Split(' ')]);

        Assert.True(code == 1, $"exit code {code}\n{output}\n{errors}");
        Assert.Contains(said, output + errors);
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
