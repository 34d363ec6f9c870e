using System.Diagnostics;
using Tests.Engine;

namespace Tests.App;

public class AppBootTests
{
    [Fact]
    public async Task The_app_boots_its_start_scene_and_ends_cleanly_keeping_its_files_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(AppBinary.Path());
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(data);
        info.Environment.Remove("DISPLAY");

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail("the app did not end within 60 s");
        }
        var (output, errors) = (await stdout, await stderr);

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{output}\n{errors}");
        Assert.Equal("", errors);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories));
    }
}
