/*
 * Provokes the servers' per-peer limits over real loopback sockets and checks both what the peer
 * sees and what lands in LogLines. After a limit acts, a test also shows that service goes on: for
 * the same connection a second later, for another address, or for a seated player whose desk still
 * takes shots. The rate's seconds come from Clock, which the tests advance by hand, while waits on
 * sockets and threads run in real time. The command line test is separate and only checks how
 * flags become limits.
 */
using System.Net;
using System.Net.Sockets;
using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Transport;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using Tests.Server.Fish;

namespace Tests.Server;

/// <summary>
/// What the TCP servers grant each peer, each limit logged when it acts: the requests a second of a
/// connection (the rest of that second's refused), the connections of one address (three here, to keep the
/// test small; the next is closed at once), the bytes that may wait unsent for a peer that reads nothing.
/// </summary>
public sealed class PeerLimitsTests : FishServerTest
{
    private const int Addressed = 3;
    /// <summary>
    /// Real time, not Clock time: bounds the spin waits and the receives of raw sockets, so a
    /// missing close fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Only the connection count differs from the defaults, so the tests may read the expected rate
    /// and unsent limit from PeerLimits.Default.
    /// </summary>
    protected override void Configure(LocalServerOptions options) =>
        options.PeerLimits = PeerLimits.Default with { ConnectionsPerAddress = Addressed };

    public static TheoryData<string> TcpServers =>
        ["push", "bjl", "lh", "dx", "brnn", "chat", "selvat", "selvathandsel", "fenla", "pasik", "dorvo", "orbak", "poker"];

    [Theory]
    [MemberData(nameof(TcpServers))]
    public async Task A_connection_s_requests_beyond_its_rate_are_refused_for_the_rest_of_that_second_and_logged_once(string name)
    {
        var perSecond = PeerLimits.Default.RequestsPerSecond;
        using var client = await PacketClient.ConnectAsync(Servers.Port(name));
        var beyond = 10;
        for (var i = 0; i < perSecond + beyond; i++)
        {
            // A bad token needs no account and gets its own refusal text, which tells a request
            // that was handled from one stopped by the rate.
            client.Send(EnterCommand.Cmd, new JObject { [CmdMessage.Token] = "no such token" });
        }
        var answers = new List<string?>();
        for (var i = 0; i < perSecond + beyond; i++)
        {
            answers.Add((string?)CmdMessage.GetData(await client.NextAsync())![CmdMessage.Message]);
        }
        // Refused requests are answered too, so the answers number as many as the requests, and
        // their order shows that the limit acts from request perSecond + 1 on.
        Assert.Equal([.. Enumerable.Repeat(ApiRefusal.BadToken, perSecond), .. Enumerable.Repeat(PacketPeer.TooFastText, beyond)], answers);
        var line = Assert.Single(LogLines, l => l.Contains("request limit", StringComparison.Ordinal));
        Assert.StartsWith($"[{name}] request limit: connection ", line);
        Assert.Contains($"more than {perSecond} requests in one second", line);

        // The next second brings a fresh allowance on the same connection, without a reconnect.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(ApiRefusal.BadToken, (string?)(await client.EnterAsync("still none"))[CmdMessage.Message]);
    }

    [Fact]
    public async Task An_address_holds_a_few_connections_open_the_next_is_closed_at_once_and_logged_and_other_addresses_are_served()
    {
        var port = Servers.Port("fenla");
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < Addressed; i++)
            {
                held.Add(Raw(port, "127.0.0.2"));
            }
            using (var beyond = Raw(port, "127.0.0.2"))
            {
                // The connect itself succeeds; the refusal shows as an orderly close, which
                // Receive reports as 0 bytes. Were the connection left open, the receive timeout
                // would throw instead.
                Assert.Equal(0, beyond.Receive(new byte[16]));
            }
            var line = Assert.Single(LogLines, l => l.Contains("connection limit", StringComparison.Ordinal));
            Assert.Equal($"[fenla] connection limit: 1 connection(s) from 127.0.0.2 closed at once, {Addressed} are open from there (at most {Addressed})", line);
            foreach (var open in held)
            {
                // Poll reports readable on arriving data or on a close, so false after 100,000
                // microseconds (0.1 s) means the connection is still open.
                Assert.False(open.Poll(100_000, SelectMode.SelectRead), "a connection within the limit was closed");
            }

            using var other = await PacketClient.ConnectAsync(port);
            Assert.Equal(ApiRefusal.BadToken, (string?)(await other.EnterAsync("none"))[CmdMessage.Message]);

            // One of the address's connections ends: the address may open one again.
            held[0].Dispose();
            held.RemoveAt(0);
            // The server learns of the closed socket in its own time, so a new connection may
            // still be turned away at first. A try that stays unreadable for 0.2 s counts as
            // accepted and joins held, where the finally block disposes it.
            var again = SpinWait.SpinUntil(() =>
            {
                var next = Raw(port, "127.0.0.2");
                if (!next.Poll(200_000, SelectMode.SelectRead))
                {
                    held.Add(next);
                    return true;
                }
                next.Dispose();
                return false;
            }, Patience);
            Assert.True(again, "the address cannot connect again after one of its connections closed");
        }
        finally
        {
            held.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public async Task A_connection_that_makes_four_times_its_rate_in_one_second_is_cut_and_leaves_its_seat()
    {
        var game = Games["fenla"];
        await using var server = StartFish(game, Quick);
        // The good player is the witness: the seat lists sent to it show the flooding peer arrive
        // and go.
        var (good, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _good = good;
        var token = await NewPlayerAsync();
        using var flood = SilentPeer.Connect(server.Port);
        flood.Send(FishServer.EnterGame, token);
        flood.Send(FishServer.JoinRoom, token, new JObject { ["Level"] = game.Room });
        flood.Send(FishServer.JoinDesk, token);
        WaitForSeats(good, 2);
        // Starts a new second, so that the three entry requests above do not count towards the
        // flood.
        Clock.Advance(TimeSpan.FromSeconds(1));

        var most = PeerLimits.Default.RequestsPerSecond * PeerLimits.FloodFactor;
        flood.Send(FishServer.DeskUserData, token, times: most);
        // Exactly the allowed number must not cut the connection. Only the absence of a log line
        // can show that, so this waits the full half second.
        Assert.False(SpinWait.SpinUntil(() => LogLines.Any(l => l.Contains("is cut", StringComparison.Ordinal)), 500), "cut within four times the rate");
        flood.Send(FishServer.DeskUserData, token);

        // Waiting for the seat to go also gives the cut time to happen; LogLines is read right
        // after without a wait of its own.
        WaitForSeats(good, 1);
        var line = Assert.Single(LogLines, l => l.Contains("is cut", StringComparison.Ordinal));
        Assert.StartsWith("[fenla] request limit: connection ", line);
        Assert.EndsWith($"(127.0.0.1) made more than {most} requests in one second and is cut", line);
        Clock.Advance(TimeSpan.FromSeconds(0.3));
        AssertDone(good.Request(FishServer.Shoot, ShotOf(game, code: 1)));
    }

    [Fact]
    public async Task A_peer_that_floods_and_never_reads_is_cut_at_its_unsent_limit_while_its_desk_plays_on()
    {
        var game = Games["fenla"];
        // No request rate, so that the answers pile up to the unsent limit.
        await using var server = StartFish(game, Quick, limits: MachineSpeed);
        var (good, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _good = good;
        var token = await NewPlayerAsync();
        using var silent = SilentPeer.Connect(server.Port);
        silent.Send(FishServer.EnterGame, token);
        silent.Send(FishServer.JoinRoom, token, new JObject { ["Level"] = game.Room });

        // The flood is real traffic and takes real time, so the deadline uses the system clock.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var cut = false;
        while (!cut)
        {
            Assert.True(DateTime.UtcNow < deadline, "the flooding peer was never cut");
            try
            {
                silent.Send(FishServer.JoinDesk, token, times: 500);
            }
            catch (SocketException)
            {
                // The peer never reads, so it notices the cut only when a send fails.
                cut = true;
            }
        }

        var unsent = Assert.Single(LogLines, l => l.StartsWith("[fenla] unsent limit: ", StringComparison.Ordinal));
        Assert.Contains($"more than {PeerLimits.Default.MaxUnsentBytes}; the peer reads nothing", unsent);
        var seats = good.SyncOf(FishBroadcasts.SeatData);
        // The newest seat list holds the good player alone: the cut peer left no seat behind.
        Assert.Single((JArray)seats[^1]);
        Clock.Advance(TimeSpan.FromSeconds(0.3));
        AssertDone(good.Request(FishServer.Shoot, ShotOf(game, code: 1)));
    }

    /// <summary>
    /// Columns are the arguments, the limits expected (null when refused) and a part of the error
    /// text (null when accepted). The unsent limit is given in units of 1024 bytes: 256 becomes
    /// 262144. Zero is a valid count, while a negative, a fraction or a word is refused.
    /// </summary>
    public static TheoryData<string[], PeerLimits?, string?> LimitFlags => new()
    {
        { [], PeerLimits.Default, null },
        { ["--peer-unsent", "256", "--peer-rate", "20", "--peer-connections", "8"], new PeerLimits { MaxUnsentBytes = 256 * 1024, RequestsPerSecond = 20, ConnectionsPerAddress = 8 }, null },
        { ["--peer-rate", "0"], PeerLimits.Default with { RequestsPerSecond = 0 }, null },
        { ["--peer-rate", "-1"], null, "--peer-rate -1: give a whole number from 0 (0: no limit)" },
        { ["--peer-unsent", "1.5"], null, "--peer-unsent 1.5: give a whole number from 0" },
        { ["--peer-connections", "many"], null, "--peer-connections many: give a whole number from 0" },
    };

    [Theory]
    [MemberData(nameof(LimitFlags))]
    public void The_command_line_sets_each_limit_and_refuses_what_is_no_count(string[] args, PeerLimits? limits, string? error)
    {
        var (options, message) = CommandLine.Parse(args);

        // On a refusal options is null, so the null limits of that row match.
        Assert.Equal(limits, options?.PeerLimits);
        if (error is null) Assert.Null(message);
        else Assert.Contains(error, message);
    }

    /// <summary>Waits until the desk's latest seat list that the player got holds <paramref name="count"/> seats.</summary>
    private static void WaitForSeats(FishClient player, int count)
    {
        // -1 stands for no seat list received yet. The failure text is built after the wait has
        // ended, so it shows the last count seen.
        var seats = -1;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            if (player.SyncOf(FishBroadcasts.SeatData).LastOrDefault() is JArray latest) seats = latest.Count;
            return seats == count;
        }, Patience), $"the desk holds {seats} seats, not {count}");
    }

    /// <summary>A plain TCP connection to the port from the given loopback address.</summary>
    private static Socket Raw(int port, string from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = (int)Patience.TotalMilliseconds };
        // Binding before Connect fixes the source address that the server counts by; port 0 lets
        // the system pick a free one.
        socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        socket.Connect(IPAddress.Loopback, port);
        return socket;
    }
}
