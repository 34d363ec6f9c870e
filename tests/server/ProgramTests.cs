using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>The server program as a person runs it: flags, the port lines, a sign-in by hand, SIGTERM.</summary>
public sealed class ProgramTests
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    /// <summary>Every port name on a free port, so the run does not need the system's ports.</summary>
    private static IEnumerable<string> FreePorts() =>
        ServicePorts.Defaults.SelectMany(p => new[] { "--port", p.Key + "=0" });

    public static TheoryData<string[], string, string> Accounts => new()
    {
        { [], "test01", "123456" },
        { ["--user", "alice", "--password", "s3cret"], "alice", "s3cret" },
    };

    [Theory]
    [MemberData(nameof(Accounts))]
    public async Task The_program_prints_its_ports_serves_a_sign_in_and_stops_on_sigterm(string[] account, string user, string password)
    {
        using var program = ServerProgram.Start([.. FreePorts(), .. account]);

        var ports = await program.ReadPortLinesAsync();

        string[] always = ["api", "web", "chatweb", "push", "bjl", "lh", "dx", "brnn", "chat"];
        Assert.All(always, name => Assert.Contains(name, ports.Keys));
        Assert.Equal(ports.Keys.OrderBy(ServicePorts.OrderOf), ports.Keys);
        Assert.Equal(ports.Count, ports.Values.Distinct().Count());
        Assert.All(ports.Values, port => Assert.NotEqual(0, port));

        using var http = new HttpClient { Timeout = Guard };
        var api = $"http://127.0.0.1:{ports["api"]}/app/Auth.ashx";
        var login = JObject.Parse(await http.GetStringAsync(
            $"{api}?methods=Login&args={ServerTest.EscapeArgs(new { Name = user, Password = password })}"));
        Assert.Equal(1, (int)login["state"]!);
        var token = (string)login["data"]!["Token"]!;
        var record = JObject.Parse(await http.GetStringAsync($"{api}?methods=GetUserData&args={ServerTest.EscapeArgs(new { Token = token })}"));
        Assert.Equal(1, (int)record["state"]!);
        Assert.Equal(user, (string?)record["data"]!["Name"]);
        Assert.Equal(token, (string?)record["data"]!["Token"]);
        if (user != "test01")
        {
            var other = JObject.Parse(await http.GetStringAsync(
                $"{api}?methods=Login&args={ServerTest.EscapeArgs(new { Name = "test01", Password = "123456" })}"));
            Assert.Equal(2, (int)other["state"]!);
        }

        var (code, output) = await program.StopAsync();
        Assert.True(code == 0, output);
        Assert.Contains("stopping", output);
        // the readers stop at the end line: nothing else comes on standard output, before it or after
        Assert.Equal([.. ports.Select(p => $"{p.Key} {p.Value}"), global::Hall.Server.Program.ReadyLine], program.StandardOutput.Split('\n'));
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, ports["api"]));
    }

    [Theory]
    [InlineData(new[] { "--port", "nope=1" }, 2, "unknown port name 'nope'")]
    [InlineData(new[] { "--port", "api=x" }, 2, "the port must be a number")]
    [InlineData(new[] { "--password" }, 2, "--password needs a value")]
    [InlineData(new[] { "--help" }, 0, "usage: Server")]
    [InlineData(new[] { "--port", "api=0", "--user", "a\"b" }, 1, "an account name must be")]
    public async Task Bad_flags_end_the_program_with_a_message_and_no_port_lines(string[] args, int expectedCode, string message)
    {
        using var program = ServerProgram.Start(args);

        var (code, output) = await program.WaitAsync();

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, output);
        Assert.DoesNotMatch(new Regex("^[a-z]+ [0-9]+$", RegexOptions.Multiline), program.StandardOutput);
    }

    [Fact]
    public async Task The_web_site_falls_back_when_port_80_cannot_be_bound()
    {
        // Port 80 is held here when it can be bound at all; otherwise it is already out of reach.
        TcpListener? hold = new(IPAddress.Loopback, 80);
        try
        {
            hold.Start();
        }
        catch (SocketException)
        {
            hold.Dispose();
            hold = null;
        }
        try
        {
            var log = new ConcurrentQueue<string>();
            var options = LocalServerOptions.OnFreePorts();
            options.Ports[ServicePorts.Web] = 80;
            options.WebFallbackPort = 0;
            options.Log = log.Enqueue;

            await using var servers = await LocalServers.StartAsync(options);

            var port = servers.Port(ServicePorts.Web);
            Assert.NotEqual(80, port);
            Assert.Contains($"[web] port 80 cannot be bound; the web site is on port {port}", log);
            using var http = new HttpClient { Timeout = Guard };
            using var page = await http.GetAsync($"http://127.0.0.1:{port}/pay.html?coin=10000&name=test01");
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            var version = JObject.Parse(await http.GetStringAsync($"http://127.0.0.1:{servers.Port(ServicePorts.Api)}/update/version.js?id=1"));
            Assert.Equal($"http://127.0.0.1:{port}/download/hall.apk", (string?)version["androidUrl"]);
        }
        finally
        {
            hold?.Dispose();
        }
    }

    /// <summary>The server program run from the tests' own output folder.</summary>
    private sealed class ServerProgram : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _error = new();
        private readonly List<string> _output = [];
        private readonly Task _errorDone;

        private ServerProgram(Process process)
        {
            _process = process;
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

        public static ServerProgram Start(IEnumerable<string> args)
        {
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Server.dll"));
            foreach (var arg in args)
            {
                info.ArgumentList.Add(arg);
            }
            return new ServerProgram(Process.Start(info) ?? throw new InvalidOperationException("the server program did not start"));
        }

        /// <summary>The "NAME PORT" lines, read up to the line that ends them.</summary>
        public async Task<Dictionary<string, int>> ReadPortLinesAsync()
        {
            var ports = new Dictionary<string, int>(StringComparer.Ordinal);
            using var guard = new CancellationTokenSource(Guard);
            while (true)
            {
                var line = await _process.StandardOutput.ReadLineAsync(guard.Token)
                    ?? throw new InvalidOperationException("the program ended: " + string.Join('\n', _error));
                lock (_output)
                {
                    _output.Add(line);
                }
                if (line == global::Hall.Server.Program.ReadyLine) break;
                var match = Regex.Match(line, "^([a-z]+) ([0-9]+)$");
                Assert.True(match.Success, $"not a port line: '{line}'");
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
            var rest = await _process.StandardOutput.ReadToEndAsync(guard.Token);
            lock (_output)
            {
                _output.AddRange(rest.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            await _process.WaitForExitAsync(guard.Token);
            await _errorDone.WaitAsync(guard.Token);
            return (_process.ExitCode, StandardOutput + "\n" + string.Join('\n', _error));
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }
            _process.Dispose();
        }
    }
}
