using System.Diagnostics;

namespace Tests.Window;

/// <summary>
/// The X display window tests draw on: $DISPLAY when set, otherwise an Xvfb server started for the
/// test run on a free display number (Xvfb picks it and reports it). Failing to get one is an error.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _server;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        // -noreset: a server resets when its last client leaves and meanwhile refuses new ones, which
        // would fail a test that opens its window just after another closed one.
        // Xvfb runs under a small shell that ends it once its input closes: when the test host ends,
        // even by a crash, the pipe closes and the server goes with it instead of staying behind.
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("command -v Xvfb >/dev/null || { echo 'Xvfb is not installed (apt-get install xvfb)' >&2; exit 127; }; " +
                              "Xvfb \"$@\" </dev/null & x=$!; cat >/dev/null; kill $x 2>/dev/null; wait $x");
        info.ArgumentList.Add("xvfb");
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        try
        {
            _server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("Xvfb could not be started: " + ex.Message, ex);
        }
        var errors = new System.Text.StringBuilder();
        _server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            string said;
            lock (errors) said = errors.ToString().Trim();
            throw new InvalidOperationException("Xvfb did not report a display number" + (said.Length > 0 ? ": " + said : ""));
        }
        Display = ":" + line.Result.Trim();
    }

    /// <summary>The value for DISPLAY, e.g. ":3".</summary>
    public string Display { get; }

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            _server.StandardInput.Close(); // the shell ends Xvfb and waits for it
            if (!_server.WaitForExit(5000)) _server.Kill(entireProcessTree: true);
            else _server.WaitForExit(); // the error output has been read to its end, for the message of a failed start
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
            // already gone
        }
        _server.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}
