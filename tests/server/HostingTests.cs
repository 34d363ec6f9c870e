/*
 * Checks how the local servers are configured, started and stopped. Parsing tests feed
 * CommandLine.Parse and look at its pair of options and error, while the start tests fill
 * LocalServerOptions directly and pass them to LocalServers.StartAsync. Where only the hand-over
 * to a game server matters, a factory in options.GameServers records the context it receives and
 * returns a FakeService. Ports are chosen by the system where possible, so that runs do not
 * collide with services already on the machine.
 */
using System.Net;
using System.Net.Sockets;
using Hall.Server.Hosting;

namespace Tests.Server;

public sealed class HostingTests
{
    /// <summary>
    /// A null second value means that the arguments must parse; otherwise it is a fragment of the
    /// expected message. Port 0 is accepted as a request for a free port, while -1 and 70000 fall
    /// outside the range and get the same message as a missing number.
    /// </summary>
    public static TheoryData<string[], string?> Flags => new()
    {
        { [], null },
        { ["--port", "api=0", "--port", "push=1999", "--data", "/books", "--user", "alice", "--password", "pw", "--packs", "/p", "--installer", "/i.apk", "--app-version", "2.0.1"], null },
        { ["--port", "nope=1"], "unknown port name 'nope'" },
        { ["--port", "api"], "the port must be a number" },
        { ["--port", "api=70000"], "the port must be a number" },
        { ["--port", "api=-1"], "the port must be a number" },
        { ["--user"], "--user needs a value" },
        { ["--verbose"], "unknown flag '--verbose'" },
        { ["--seed", "x7"], "the seed must be a whole number" },
        { ["--data", ""], "--data needs a folder" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void The_command_line_reads_ports_and_the_test_account(string[] args, string? error)
    {
        var (options, message) = CommandLine.Parse(args);

        // Parse fills one half of the pair and leaves the other null: a refusal gives no options,
        // a success gives no message.
        if (error is not null)
        {
            Assert.Null(options);
            Assert.Contains(error, message);
            return;
        }
        Assert.NotNull(options);
        Assert.Null(message);
        // The argument count tells the two successful rows apart. A further successful row with
        // arguments would land in the else branch and be compared with the values of the long row.
        if (args.Length == 0)
        {
            // Ports holds only what was given on the command line; the defaults are not copied
            // into it.
            Assert.Empty(options.Ports);
            Assert.Equal(("test01", "123456"), (options.UserName, options.Password));
            Assert.Equal("1.0.0", options.AppVersion);
            Assert.Null(options.Seed);
            Assert.Equal(LocalServerOptions.DefaultDataFolder(), options.DataFolder);
        }
        else
        {
            Assert.Equal(0, options.Ports["api"]);
            Assert.Equal(1999, options.Ports["push"]);
            Assert.Equal(("alice", "pw"), (options.UserName, options.Password));
            Assert.Equal(("/p", "/i.apk"), (options.PackFolder, options.InstallerFile));
            Assert.Equal("2.0.1", options.AppVersion);
            Assert.Equal("/books", options.DataFolder);
        }
    }

    [Fact]
    public void Default_ports_are_the_systems_ports()
    {
        // One joined string pins the order as well as the names and numbers, so adding or moving a
        // service means changing this text too.
        Assert.Equal(
            "api 8080, web 80, chatweb 8081, push 1890, selvat 15581, selvathandsel 17500, fenla 40000, pasik 40001, dorvo 40002, "
            + "bjl 15591, lh 15592, dx 15594, brnn 15595, chat 15599, orbak 15601, poker 15602",
            string.Join(", ", ServicePorts.Defaults.Select(p => $"{p.Key} {p.Value}")));
    }

    [Fact]
    public async Task Started_on_free_ports_every_service_reports_a_distinct_bound_port()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);

        var ports = servers.Ports;
        Assert.Contains(ports, p => p.Key == ServicePorts.Api);
        Assert.Contains(ports, p => p.Key == ServicePorts.Web);
        Assert.Contains(ports, p => p.Key == ServicePorts.ChatWeb);
        // Each service was asked for port 0, so a value of at least 1 shows that the port actually
        // bound is reported.
        Assert.All(ports, p => Assert.InRange(p.Value, 1, 65535));
        Assert.Equal(ports.Count, ports.Select(p => p.Value).Distinct().Count());
        // The list must already be in OrderOf order; sorting it again may change nothing.
        Assert.Equal(ports.OrderBy(p => ServicePorts.OrderOf(p.Key)), ports);
        Assert.Throws<KeyNotFoundException>(() => servers.Port("nope"));
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_naming_the_service_and_frees_the_others()
    {
        // Stays open until the test ends, so the API cannot bind this port.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // The web site starts before the API: it must be stopped again when the API cannot start.
        var webPort = FreePort();
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        options.Ports[ServicePorts.Api] = port;
        options.Ports[ServicePorts.Web] = webPort;

        // The failure has to surface from StartAsync itself, since no servers object is returned
        // that a caller could dispose.
        var error = await Assert.ThrowsAsync<IOException>(() => LocalServers.StartAsync(options));

        Assert.Contains($"api: port {port}", error.Message);
        using var again = new TcpListener(IPAddress.Loopback, webPort);
        // This is the check on the clean-up: Start throws if the web site still listens on the
        // port.
        again.Start();
    }

    /// <summary>
    /// The system picks the port for a listener on port 0. Disposing the probe on return releases
    /// it, so that the web site can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Theory]
    [InlineData("nope", 0)]
    [InlineData("api", 65536)]
    [InlineData("api", -1)]
    public async Task Unknown_port_names_and_out_of_range_ports_are_refused(string name, int port)
    {
        var options = LocalServerOptions.OnFreePorts();
        // Set directly on the options, past the command line parser, so StartAsync must check
        // names and ranges itself. 65536 and -1 lie just outside the range, while "nope" comes
        // with a valid number and fails on its name.
        options.Ports[name] = port;

        // ThrowsAnyAsync also accepts subclasses such as ArgumentOutOfRangeException.
        await Assert.ThrowsAnyAsync<ArgumentException>(() => LocalServers.StartAsync(options));
    }

    /// <summary>
    /// "-5" starts with a dash but must be read as the value of --seed, not as another flag.
    /// </summary>
    [Theory]
    [InlineData("-5", -5)]
    [InlineData("2024", 2024)]
    public void A_seed_on_the_command_line_is_the_game_servers_seed(string value, int seed)
    {
        var (options, error) = CommandLine.Parse(["--seed", value]);

        Assert.Null(error);
        Assert.Equal(seed, options!.Seed);
    }

    /// <summary>The seed each of two runs gives its game servers, on a clock that moved on between them.</summary>
    private static async Task<(int First, int Second, List<string> Logged)> TwoRunsAsync(int? seed)
    {
        // Shared by both runs, so time moves only where the loop advances it.
        var clock = new ManualClock();
        var logged = new List<string>();
        var seen = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            var options = LocalServerOptions.OnFreePorts();
            options.Seed = seed;
            options.Clock = clock;
            // The lock keeps the list intact if services log from several threads.
            options.Log = line => { lock (logged) logged.Add(line); };
            // Leaves the poker factory below as the only game server, so seen gains one seed per
            // start.
            options.GameServers.Clear();
            options.GameServers["poker"] = (context, _) =>
            {
                seen.Add(context.Seed);
                return Task.FromResult<IRunningService>(new FakeService(4321));
            };
            await using var servers = await LocalServers.StartAsync(options);
            Assert.Equal(seen[^1], servers.Seed);
            // Moves the clock before the next start, so a seed taken from the clock can differ.
            // The servers of this run are disposed right after, at the end of the loop body.
            clock.Advance(TimeSpan.FromSeconds(1.5));
        }
        return (seen[0], seen[1], logged);
    }

    [Fact]
    public async Task Without_a_seed_each_start_takes_another_from_the_clock_and_logs_it()
    {
        var (first, second, logged) = await TwoRunsAsync(null);

        Assert.NotEqual(first, second);
        // The line must give the seed and also the flag that repeats the run, such as "--seed 123"
        // for seed 123.
        Assert.Contains(logged, l => l.Contains($"seed {first}", StringComparison.Ordinal) && l.Contains($"--seed {first}", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_given_seed_is_kept_on_every_start()
    {
        var (first, second, logged) = await TwoRunsAsync(7);

        Assert.Equal((7, 7), (first, second));
        // A seed chosen by the caller is not announced, so the word may not appear in any logged
        // line.
        Assert.DoesNotContain(logged, l => l.Contains("seed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_registered_game_server_is_started_with_its_context()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        options.Seed = 42;
        GameServerContext? seen = null;
        // The indexer replaces the entry for this name only; other registrations stay, unlike in
        // TwoRunsAsync.
        options.GameServers["fenla"] = (context, _) =>
        {
            seen = context;
            return Task.FromResult<IRunningService>(new FakeService(4321));
        };

        await using var servers = await LocalServers.StartAsync(options);

        Assert.Equal(4321, servers.Port("fenla"));
        Assert.NotNull(seen);
        // The context carries the requested port 0, while servers.Port gives the 4321 that the
        // service reports after its start.
        Assert.Equal(("fenla", 0, 42), (seen.Name, seen.Port, seen.Seed));
        // Same instance, not an equal copy: the game server works on the accounts that the other
        // services use.
        Assert.Same(servers.Accounts, seen.Accounts);
    }

    /// <summary>
    /// Opens no socket and only reports the number it was given, so 4321 need not be free.
    /// </summary>
    private sealed class FakeService(int port) : IRunningService
    {
        public int Port { get; } = port;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
