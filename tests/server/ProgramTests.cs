/*
 * Runs the server as a process of its own and checks its port lines, exit codes, messages and a
 * sign-in over HTTP. ServerProgram starts it with the given flags; a test then either reads the
 * port lines and talks to the api port, or waits for the process to end by itself. The port 80
 * test instead starts LocalServers inside the test process, where it can set the ports and catch
 * the log.
 */
using System.Collections.Concurrent;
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

    /// <summary>
    /// With no flags the program serves the account test01. With --user and --password the given
    /// account replaces it, and the test then expects test01 to be refused with state 2.
    /// </summary>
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
        // The lines must come in the order OrderOf gives. The flags asked for port 0, which lets
        // the system choose, so a printed 0 would be the request echoed and not the port in use.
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
        // Shows that the port closed with the program. ThrowsAnyAsync also accepts types derived
        // from SocketException, which ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, ports["api"]));
    }

    [Fact]
    public async Task A_second_program_on_the_same_data_folder_stops_with_a_message_and_the_first_serves_on()
    {
        // Declared first so that it is disposed last, after both programs that use the folder.
        using var books = new Tests.Engine.TempFolder();
        using var first = ServerProgram.Start(FreePorts(), books.Path);
        var ports = await first.ReadPortLinesAsync();

        // It gets free ports of its own, so the shared data folder is what it clashes on.
        using var second = ServerProgram.Start(FreePorts(), books.Path);
        var (code, output) = await second.WaitAsync();

        Assert.Equal(1, code);
        Assert.Contains($"the data folder {books.Path} is in use by another server", output);
        using var http = new HttpClient { Timeout = Guard };
        var login = JObject.Parse(await http.GetStringAsync(
            $"http://127.0.0.1:{ports["api"]}/app/Auth.ashx?methods=Login&args={ServerTest.EscapeArgs(new { Name = "test01", Password = "123456" })}"));
        Assert.Equal(1, (int)login["state"]!);
    }

    /// <summary>
    /// Exit code 2 is for flags that cannot be read, 1 for flags that read well but name an account
    /// or data folder the server refuses, and 0 for help.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "nope=1" }, 2, "unknown port name 'nope'")]
    [InlineData(new[] { "--port", "api=x" }, 2, "the port must be a number")]
    [InlineData(new[] { "--password" }, 2, "--password needs a value")]
    [InlineData(new[] { "--help" }, 0, "usage: Server")]
    [InlineData(new[] { "--port", "api=0", "--user", "a\"b" }, 1, "an account name must be")]
    [InlineData(new[] { "--port", "api=0", "--data", "/dev/null" }, 1, "the data folder /dev/null cannot be made")]
    public async Task Bad_flags_end_the_program_with_a_message_and_no_port_lines(string[] args, int expectedCode, string message)
    {
        using var program = ServerProgram.Start(args);

        var (code, output) = await program.WaitAsync();

        Assert.Equal(expectedCode, code);
        Assert.Contains(message, output);
        // Multiline lets ^ and $ match at each line, so one line such as "api 5000" anywhere in
        // the output fails the test.
        Assert.DoesNotMatch(new Regex("^[a-z]+ [0-9]+$", RegexOptions.Multiline), program.StandardOutput);
    }

    [Fact]
    public async Task The_web_site_falls_back_when_port_80_cannot_be_bound()
    {
        // Port 80 is held here when it can be bound at all; otherwise it is already out of reach.
        TcpListener? hold = new(IPAddress.Loopback, 80);
        try
        {
            // The port is bound here, not in the constructor. If that fails, hold becomes null and
            // the finally block has nothing to release.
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
            // 0 lets the system pick the fallback port, so the test has to learn it from
            // servers.Port.
            options.WebFallbackPort = 0;
            options.Log = log.Enqueue;

            // Declared inside the try, so the servers stop before the finally block frees port 80.
            await using var servers = await LocalServers.StartAsync(options);

            var port = servers.Port(ServicePorts.Web);
            Assert.NotEqual(80, port);
            Assert.Contains($"[web] port 80 cannot be bound; the web site is on port {port}", log);
            using var http = new HttpClient { Timeout = Guard };
            using var page = await http.GetAsync($"http://127.0.0.1:{port}/pay.html?coin=10000&name=test01");
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            var version = JObject.Parse(await http.GetStringAsync($"http://127.0.0.1:{servers.Port(ServicePorts.Api)}/update/version.js?id=1"));
            // The api port hands out this link, which must name the port the web site really got,
            // not the 80 it was asked to use.
            Assert.Equal($"http://127.0.0.1:{port}/download/hall.apk", (string?)version["androidUrl"]);
        }
        finally
        {
            hold?.Dispose();
        }
    }
}
