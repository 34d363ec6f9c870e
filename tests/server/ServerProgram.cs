/*
 * Runs the server as a child process under dotnet and lets a test read its ports, collect its
 * output and end it. Start launches it, and ReadPortLinesAsync then takes standard output up to
 * the ready line. WaitAsync, also reached through StopAsync, reads what is left and gives the exit
 * code with both streams' text. Standard error is gathered in the background from construction on,
 * so Log can be read at any time. Dispose kills a program that still runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tests.Server;

/// <summary>The server program run from the tests' own output folder, on a data folder of its own unless one is given.</summary>
internal sealed class ServerProgram : IDisposable
{
    /// <summary>
    /// The limit for one whole call: the waits within a method share a single token, so they have
    /// 30 seconds together, not each.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    /// <summary>
    /// Set only when Start made the folder itself; a caller's folder stays null here and so
    /// outlives Dispose.
    /// </summary>
    private readonly Tests.Engine.TempFolder? _data;
    private readonly ConcurrentQueue<string> _error = new();
    private readonly List<string> _output = [];
    private readonly Task _errorDone;

    private ServerProgram(Process process, Tests.Engine.TempFolder? data)
    {
        _process = process;
        _data = data;
        // Reads all the time, since a child whose error pipe is full would block on its next
        // write. The task ends when the stream closes.
        _errorDone = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
            {
                _error.Enqueue(line);
            }
        });
    }

    public string StandardOutput
    {
        get
        {
            lock (_output)
            {
                return string.Join('\n', _output);
            }
        }
    }

    /// <param name="dataFolder">the books' folder; none gives the program a fresh one, removed with it</param>
    public static ServerProgram Start(IEnumerable<string> args, string? dataFolder = null)
    {
        var data = dataFolder is null ? new Tests.Engine.TempFolder() : null;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
        info.ArgumentList.Add("--data");
        info.ArgumentList.Add(dataFolder ?? data!.Path);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return new ServerProgram(Process.Start(info) ?? throw new InvalidOperationException("the server program did not start"), data);
    }

    /// <summary>The "NAME PORT" lines, read up to the line that ends them.</summary>
    public async Task<Dictionary<string, int>> ReadPortLinesAsync()
    {
        var ports = new Dictionary<string, int>(StringComparer.Ordinal);
        using var guard = new CancellationTokenSource(Guard);
        while (true)
        {
            // A null line means the stream closed before the ready line; the exception carries the
            // log lines gathered so far.
            var line = await _process.StandardOutput.ReadLineAsync(guard.Token)
                ?? throw new InvalidOperationException("the program ended: " + string.Join('\n', _error));
            lock (_output)
            {
                _output.Add(line);
            }
            if (line == global::Hall.Server.Program.ReadyLine) break;
            var match = Regex.Match(line, "^([a-z]+) ([0-9]+)$");
            Assert.True(match.Success, $"not a port line: '{line}'");
            // A line "abc 5000" gives ports["abc"] = 5000; a name that comes twice makes Add
            // throw.
            ports.Add(match.Groups[1].Value, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return ports;
    }

    /// <summary>Sends SIGTERM and waits for the end.</summary>
    public async Task<(int Code, string Output)> StopAsync()
    {
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            await kill.WaitForExitAsync();
        }
        return await WaitAsync();
    }

    public async Task<(int Code, string Output)> WaitAsync()
    {
        using var guard = new CancellationTokenSource(Guard);
        // Read to the end before waiting for the exit, or a child blocked on a full output pipe
        // would never exit.
        var rest = await _process.StandardOutput.ReadToEndAsync(guard.Token);
        lock (_output)
        {
            _output.AddRange(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        await _process.WaitForExitAsync(guard.Token);
        // The exit can come before the last log lines are queued, so the reader must finish before
        // they are joined.
        await _errorDone.WaitAsync(guard.Token);
        return (_process.ExitCode, StandardOutput + "\n" + string.Join('\n', _error));
    }

    /// <summary>Ends the program at once, as kill -9 does, and waits until it is gone.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        using var guard = new CancellationTokenSource(Guard);
        await _process.WaitForExitAsync(guard.Token);
    }

    /// <summary>The log lines the program wrote so far.</summary>
    public IReadOnlyCollection<string> Log => _error;

    public void Dispose()
    {
        // The process must be gone before its data folder is removed below, as it may still hold
        // files there.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
        _data?.Dispose();
    }
}
