using System.Diagnostics;

namespace Tests.App;

internal static class AppBinary
{
    /// <summary>HallApp.dll of the same configuration as the tests (the solution builds it first).</summary>
    public static string Path()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(System.IO.Path.Combine(dir.FullName, "Hall.sln"))) dir = dir.Parent;
        Assert.True(dir is not null, "repository root not found above " + AppContext.BaseDirectory);
        var sep = System.IO.Path.DirectorySeparatorChar;
        var configuration = AppContext.BaseDirectory.Contains($"{sep}Debug{sep}") ? "Debug" : "Release";
        var path = System.IO.Path.Combine(dir.FullName, "app", "bin", configuration, "net10.0", "HallApp.dll");
        Assert.True(File.Exists(path), $"{path} is missing: build the solution first");
        return path;
    }

    /// <summary>A start of the app with <paramref name="args"/>, both of its outputs read.</summary>
    public static ProcessStartInfo Start(params string[] args)
    {
        var info = Redirected("dotnet");
        info.ArgumentList.Add(Path());
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>A start of <paramref name="program"/>, both of its outputs read.</summary>
    public static ProcessStartInfo Redirected(string program) =>
        new(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

    /// <summary>
    /// Runs the process to its end: its exit code and its two outputs. One still running after
    /// <paramref name="seconds"/> is killed with its children and fails the test, named <paramref name="what"/>.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> RunAsync(ProcessStartInfo info, int seconds, string what)
    {
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            Assert.Fail($"{what} did not end within {seconds} s");
        }
        return (p.ExitCode, await stdout, await stderr);
    }
}
