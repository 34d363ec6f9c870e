using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

public class ServerSocketTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("127.0.0.1")]
    public void Accepted_connections_forward_their_data_and_close_events(string? ip)
    {
        var manager = ManualManager(new ManualClock());
        var server = new ServerSocket(ip, 0, 10000, 5000, 3000) { ClientHeartManager = manager };
        var accepted = new BlockingCollection<ClientSocket>();
        var data = new BlockingCollection<(ClientSocket, string)>();
        var closed = new BlockingCollection<ClientSocket>();
        server.OnAccept += accepted.Add;
        server.OnReceiveData += (c, d) => data.Add((c, Encoding.UTF8.GetString(d)));
        server.OnClose += closed.Add;
        server.Start();
        try
        {
            Assert.NotEqual(0, server.Port);
            var clients = new List<Socket>();
            var connections = new List<ClientSocket>();
            for (var i = 0; i < 3; i++)
            {
                var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
                client.Send(Data(1, Encoding.UTF8.GetBytes("from " + i)));
                clients.Add(client);
                Assert.True(accepted.TryTake(out var connection, Patience));
                connections.Add(connection!);
                Assert.True(data.TryTake(out var got, Patience));
                Assert.Same(connection, got.Item1);
                Assert.Equal("from " + i, got.Item2);
            }
            Assert.All(connections, c => Assert.True(manager.ExistsClient(c)));
            Assert.False(HeartManager.Default.ExistsClient(connections[0]));

            clients[1].Shutdown(SocketShutdown.Both);
            clients[1].Dispose();
            Assert.True(closed.TryTake(out var gone, Patience));
            Assert.Same(connections[1], gone);

            foreach (var client in clients) client.Dispose();
            foreach (var connection in connections) connection.Close();
        }
        finally
        {
            server.Stop();
        }
        Assert.Throws<SocketException>(() =>
        {
            using var late = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            late.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
        });
        server.Stop();
    }

    public static TheoryData<string> AcceptFaults => new() { "accept failed", "accept threw" };

    [Theory]
    [MemberData(nameof(AcceptFaults))]
    public void Failed_accepts_are_logged_and_accepting_goes_on_after_a_pause(string fault)
    {
        var manager = ManualManager(new ManualClock());
        var server = new ServerSocket("127.0.0.1", 0, 10000, 5000, 3000) { ClientHeartManager = manager };
        var failures = 3;
        var real = server.AcceptAsync;
        // As when the process is out of descriptors: the next accepts fail, then one succeeds.
        server.AcceptAsync = (listener, args) =>
        {
            if (Interlocked.Decrement(ref failures) < 0) return real(listener, args);
            if (fault == "accept threw") throw new SocketException((int)SocketError.TooManyOpenSockets);
            args.SocketError = SocketError.TooManyOpenSockets;
            return false;
        };
        server.AcceptRetryDelay = TimeSpan.FromMilliseconds(20);
        using var log = new Tests.Foundation.LogCapture();
        server.Start();
        try
        {
            using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = (int)Patience.TotalMilliseconds };
            client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
            client.Send(Data(1, Encoding.UTF8.GetBytes("after the failures")));
            var ack = new byte[16];
            for (var read = 0; read < ack.Length;)
            {
                var n = client.Receive(ack, read, ack.Length - read, SocketFlags.None);
                Assert.True(n > 0, "closed unacknowledged");
                read += n;
            }
            Assert.Equal(Ack(1), ack);
            var lines = log.Texts.Where(t => t.Contains("ServerSocket port " + server.Port + ":", StringComparison.Ordinal)).ToList();
            Assert.Equal(3, lines.Count);
            Assert.All(lines, line => Assert.Contains("next accept in 20 ms", line));
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public void Stopping_ends_the_accept_loop_without_a_log_line()
    {
        var server = new ServerSocket("127.0.0.1", 0, 10000, 5000, 3000) { ClientHeartManager = ManualManager(new ManualClock()) };
        var starts = 0;
        var real = server.AcceptAsync;
        server.AcceptAsync = (listener, args) =>
        {
            Interlocked.Increment(ref starts);
            return real(listener, args);
        };
        server.AcceptRetryDelay = TimeSpan.FromMilliseconds(1);
        using var log = new Tests.Foundation.LogCapture();
        server.Start();
        server.Stop();
        Assert.False(SpinWait.SpinUntil(() => Volatile.Read(ref starts) > 1, 200), "no accept after the stop");
        Assert.DoesNotContain(log.Texts, t => t.Contains("ServerSocket port " + server.Port + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void Accept_event_comes_before_the_first_payload_of_a_connection()
    {
        var manager = ManualManager(new ManualClock());
        var server = new ServerSocket("127.0.0.1", 0, 10000, 5000, 3000) { ClientHeartManager = manager };
        var events = new ConcurrentQueue<string>();
        var known = new HashSet<ClientSocket>();
        var packet = Data(1, Encoding.UTF8.GetBytes("at once"));
        server.OnAccept += connection =>
        {
            // Wait until the payload is in: it is either delivered already or waiting in the socket.
            SpinWait.SpinUntil(() => !events.IsEmpty || connection.BindSocket?.Available >= packet.Length, Patience);
            lock (known) known.Add(connection);
            events.Enqueue("accept");
        };
        server.OnReceiveData += (connection, data) =>
        {
            bool seen;
            lock (known) seen = known.Contains(connection);
            events.Enqueue((seen ? "data " : "data of an unknown connection ") + Encoding.UTF8.GetString(data));
        };
        server.Start();
        try
        {
            using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
            client.Send(packet);
            WaitUntil(() => events.Count == 2, "accept and payload");
            Assert.Equal(["accept", "data at once"], events);
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public void Connection_whose_data_arrives_at_once_loses_nothing()
    {
        var manager = ManualManager(new ManualClock());
        var server = new ServerSocket("127.0.0.1", 0, 10000, 5000, 3000) { ClientHeartManager = manager };
        var data = new BlockingCollection<string>();
        server.OnReceiveData += (_, d) => data.Add(Encoding.UTF8.GetString(d));
        server.Start();
        try
        {
            var stream = new List<byte>();
            for (var id = 1; id <= 100; id++) stream.AddRange(Data(id, Encoding.UTF8.GetBytes(id.ToString())));
            using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            client.Connect(new IPEndPoint(IPAddress.Loopback, server.Port));
            client.Send([.. stream]);
            for (var id = 1; id <= 100; id++)
            {
                Assert.True(data.TryTake(out var text, Patience));
                Assert.Equal(id.ToString(), text);
            }
        }
        finally
        {
            server.Stop();
        }
    }
}
