using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Bench.Server;

/// <summary>
/// Peers that never read, against a fish server: ten raw connections enter, join a room and then send the
/// desk join again and again (about 100 bytes, each answered with the seat list and the fish of the desk,
/// about 7 KB), reading nothing and connecting again whenever the server cuts them. Meanwhile one good
/// player at a desk of the same room asks every 50 ms, in turn, for the desk's player data (a short refusal)
/// and for the desk join, and the time to each reply is taken. Goal: every reply of the good player within
/// 200 ms. Run with <c>peer-flood [seconds] [fenla|dorvo|pasik]</c> (20 s of flood on fenla unless given).
/// </summary>
internal static class PeerFlood
{
    private const int Attackers = 10;
    private const int JoinsPerWrite = 20;
    private static readonly TimeSpan Goal = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan AskEvery = TimeSpan.FromMilliseconds(50);

    public static void Run(int seconds, string game)
    {
        var lines = new List<string>();
        var servers = BenchServers.StartAsync(o => o.Log = line => { lock (lines) lines.Add(line); }).GetAwaiter().GetResult();
        try
        {
            var port = servers.Port(game);
            var room = game == "pasik" ? 0 : 1;
            var good = Player(servers, "good");
            var stop = new CancellationTokenSource();
            var attacks = Enumerable.Range(0, Attackers).Select(i => new Attacker(port, room, Player(servers, "flood" + i))).ToList();
            var threads = attacks.Select(a => new Thread(() => a.Run(stop.Token)) { IsBackground = true, Name = "flood" }).ToList();
            var process = Process.GetCurrentProcess();
            var before = process.WorkingSet64;

            using var client = PacketClient.ConnectAsync(port).GetAwaiter().GetResult();
            Ask(client, FishServer.EnterGame, good, null);
            Ask(client, FishServer.JoinRoom, good, new JObject { ["Level"] = room });
            Ask(client, FishServer.JoinDesk, good, null);

            threads.ForEach(t => t.Start());
            var times = new List<double>();
            var peak = before;
            var clock = Stopwatch.StartNew();
            var turn = 0;
            var wrong = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(seconds))
            {
                var cmd = turn++ % 2 == 0 ? FishServer.DeskUserData : FishServer.JoinDesk;
                var asked = Stopwatch.StartNew();
                var answer = Ask(client, cmd, good, null);
                times.Add(answer is null ? PacketClient.Guard.TotalMilliseconds : asked.Elapsed.TotalMilliseconds);
                // The player data is refused as unsupported; the join must seat the player again.
                if (answer is null || (string?)answer[CmdMessage.Message] == PacketPeer.TooFastText
                    || (cmd == FishServer.JoinDesk && (int?)answer[CmdMessage.Status] != CmdMessage.StatusSuccess))
                {
                    wrong++;
                }
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
                Thread.Sleep(AskEvery);
            }
            stop.Cancel();
            threads.ForEach(t => t.Join(TimeSpan.FromSeconds(5)));
            attacks.ForEach(a => a.Dispose());

            times.Sort();
            var late = times.Count(t => t > Goal.TotalMilliseconds);
            Console.WriteLine($"peer flood on {game}: {Attackers} peers that never read, {seconds} s");
            Console.WriteLine($"  flood: {attacks.Sum(a => a.Joins):N0} desk joins sent over {attacks.Sum(a => a.Connections):N0} connections"
                + $" ({attacks.Sum(a => a.Refused):N0} connects refused)");
            Console.WriteLine($"  good player: {times.Count} replies, median {Quantile(times, 0.5):F1} ms, 99th {Quantile(times, 0.99):F1} ms,"
                + $" slowest {times[^1]:F1} ms, {late} over {Goal.TotalMilliseconds:F0} ms (goal: none), {wrong} not answered as asked (goal: none)");
            Console.WriteLine($"  working set: {before / 1048576.0:F0} MB before, {peak / 1048576.0:F0} MB at most");
            lock (lines)
            {
                var limits = lines.Where(l => l.Contains("limit", StringComparison.OrdinalIgnoreCase)).ToList();
                Console.WriteLine($"  log: {lines.Count} lines, {limits.Count} about limits");
                foreach (var line in limits.Take(5)) Console.WriteLine("    " + line);
            }
        }
        finally
        {
            servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static string Player(LocalServers servers, string name)
    {
        servers.Accounts.Add(name, "pw", "", 10_000_000, 0);
        return servers.Accounts.Login(name, "pw")!.Token;
    }

    /// <summary>Sends a request and waits for its reply, passing over broadcasts: the reply's data, none when none came in time.</summary>
    private static JObject? Ask(PacketClient client, int cmd, string token, JObject? data)
    {
        data ??= [];
        data[CmdMessage.Token] = token;
        client.Send(cmd, data);
        try
        {
            while (true)
            {
                var message = client.Next();
                if (CmdMessage.GetCmd(message, allowAction: false) == cmd) return CmdMessage.GetData(message) ?? [];
            }
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    private static double Quantile(List<double> sorted, double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];

    /// <summary>One peer of the flood: raw packets written in a loop, nothing ever read.</summary>
    private sealed class Attacker(int port, int room, string token) : IDisposable
    {
        private Socket? _socket;
        private int _id;
        private readonly Dictionary<int, byte[]> _payloads = [];

        public long Joins;
        public int Connections;
        public int Refused;

        public void Run(CancellationToken stop)
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    Connect();
                    Write(Message(FishServer.EnterGame, []));
                    Write(Message(FishServer.JoinRoom, new JObject { ["Level"] = room }));
                    var joins = new List<byte>();
                    while (!stop.IsCancellationRequested)
                    {
                        // Each with an id of its own, so that none is taken for a resend.
                        joins.Clear();
                        for (var i = 0; i < JoinsPerWrite; i++) joins.AddRange(Message(FishServer.JoinDesk, []));
                        Write([.. joins]);
                        Interlocked.Add(ref Joins, JoinsPerWrite);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    Refused += _socket is null ? 1 : 0;
                    Thread.Sleep(100);
                }
                finally
                {
                    _socket?.Dispose();
                    _socket = null;
                }
            }
        }

        private void Connect()
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Connect(IPAddress.Loopback, port);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            _socket = socket;
            _id = 0;
            Connections++;
        }

        /// <summary>A packet of the next id; the message text of each command is made once, so that the flood costs this process little.</summary>
        private byte[] Message(int cmd, JObject data)
        {
            if (!_payloads.TryGetValue(cmd, out var payload))
            {
                data[CmdMessage.Token] = token;
                _payloads[cmd] = payload = Encoding.UTF8.GetBytes(CmdMessage.ToText(CmdMessage.Create(cmd, data)));
            }
            return new DataPacket(++_id, true, true, payload).ToArray();
        }

        private void Write(byte[] bytes) => _socket!.Send(bytes);

        public void Dispose() => _socket?.Dispose();
    }
}
