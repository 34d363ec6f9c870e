using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using Game.Default;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>The packet peer of the local servers, talked to by transport clients over loopback.</summary>
public sealed class PacketPeerTests : IDisposable
{
    private readonly HeartManager _manager = new(60000, 50, 0, true) { TickInterval = 10 };
    private readonly PacketPeer _peer;
    private readonly List<ClientSocket> _clients = new();

    public PacketPeerTests()
    {
        _peer = new PacketPeer(heartManager: _manager);
        _peer.Start();
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Close();
        _peer.Dispose();
        var thread = _manager.CheckThread;
        _manager.StopHeart();
        Assert.True(thread is null || thread.Join(Patience));
    }

    private (ClientSocket Client, BlockingCollection<JObject> Inbox, ManualResetEventSlim Closed) Connect()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(new IPEndPoint(IPAddress.Loopback, _peer.Port));
        var inbox = new BlockingCollection<JObject>();
        var closed = new ManualResetEventSlim();
        var client = ClientSocket.Create(socket, _manager, (_, d) => inbox.Add(CmdMessage.Parse(d)), _ => closed.Set());
        _clients.Add(client);
        return (client, inbox, closed);
    }

    private static JObject Next(BlockingCollection<JObject> inbox)
    {
        Assert.True(inbox.TryTake(out var message, Patience), "no message arrived");
        return message!;
    }

    [Fact]
    public void Messages_are_routed_by_command_and_answered_on_the_same_connection()
    {
        _peer.On(10000, m => m.Reply(new JObject { ["Status"] = 1, ["Echo"] = m.Data["Token"] }));
        _peer.On(90002, m => m.From.Send(90003, new JObject { ["Seen"] = m.Cmd }));
        var unrouted = new BlockingCollection<int>();
        _peer.Unrouted += m => unrouted.Add(m.Cmd);
        var (client, inbox, _) = Connect();

        var enter = CmdMessage.Create(10000);
        CmdMessage.GetData(enter)!["Token"] = "令牌";
        CmdMessage.Send(client, enter);
        var reply = Next(inbox);
        Assert.Equal(10000, CmdMessage.GetCmd(reply, false));
        Assert.Equal("令牌", (string?)reply["Data"]!["Echo"]);
        Assert.True(CmdMessage.IsSuccess(CmdMessage.GetData(reply)!));

        client.Send("{\"Action\":90002,\"Data\":{}}", true, true);
        Assert.Equal(90002, (int)Next(inbox)["Data"]!["Seen"]!);

        CmdMessage.Send(client, CmdMessage.Create(12345));
        Assert.True(unrouted.TryTake(out var cmd, Patience));
        Assert.Equal(12345, cmd);
        WaitUntil(() => client.DataManager.LostPacket.Count == 0, "every message acknowledged");
    }

    [Fact]
    public void Broadcast_reaches_every_connection_and_one_connection_can_be_picked()
    {
        var seen = new BlockingCollection<PeerConnection>();
        _peer.Connected += seen.Add;
        var clients = Enumerable.Range(0, 3).Select(_ => Connect()).ToList();
        var accepted = clients.Select(_ => { Assert.True(seen.TryTake(out var c, Patience)); return c!; }).ToList();
        // Match each accepted connection to its client by the client's local port.
        var connections = clients
            .Select(c => accepted.Single(a => a.Socket.BindSocket!.RemoteEndPoint!.Equals(c.Client.BindSocket!.LocalEndPoint)))
            .ToList();
        connections[0].State = "vip";

        Assert.Equal(3, _peer.Broadcast(90002, new JObject { ["Text"] = "全体" }));
        foreach (var (_, inbox, _) in clients) Assert.Equal("全体", (string?)Next(inbox)["Data"]!["Text"]);

        Assert.Equal(1, _peer.Broadcast(7, null, c => (string?)c.State == "vip"));
        Assert.True(_peer.Send(connections[1], 8));
        var firstInbox = clients[0].Inbox;
        var secondInbox = clients[1].Inbox;
        Assert.Equal(7, CmdMessage.GetCmd(Next(firstInbox), false));
        Assert.Equal(8, CmdMessage.GetCmd(Next(secondInbox), false));
    }

    [Fact]
    public void Peer_sends_heartbeats_acknowledges_and_drops_duplicates()
    {
        var calls = new BlockingCollection<string>();
        _peer.On(1, m => calls.Add((string)m.Data["N"]!));
        using var listenerless = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listenerless.Connect(new IPEndPoint(IPAddress.Loopback, _peer.Port));
        listenerless.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        var message = Encoding.UTF8.GetBytes("{\"Cmd\":1,\"Data\":{\"N\":\"once\"}}");
        listenerless.Send([.. Data(1, message), .. Data(1, message), .. Data(2, Encoding.UTF8.GetBytes("{\"Cmd\":1,\"Data\":{\"N\":\"end\"}}"))]);
        Assert.True(calls.TryTake(out var first, Patience));
        Assert.True(calls.TryTake(out var second, Patience));
        Assert.Equal(["once", "end"], new[] { first, second });

        var packets = new List<byte[]>();
        var buffer = new byte[16];
        // Acknowledgements and heartbeats are written by different hands: nothing orders one against the other.
        // (Heartbeats keep coming: a missing acknowledgement must end the wait, not prolong it.)
        var deadline = DateTime.UtcNow + Patience;
        while ((packets.Count(p => Util.ByteToInt4(p[6..10]) == 0) < 2 || packets.Count(p => Util.ByteToInt4(p[6..10]) != 0) < 3)
            && DateTime.UtcNow < deadline)
        {
            var read = 0;
            while (read < 16) read += listenerless.Receive(buffer, read, 16 - read, SocketFlags.None);
            packets.Add((byte[])buffer.Clone());
        }
        var acks = packets.Where(p => Util.ByteToInt4(p[6..10]) != 0).ToList();
        Assert.Equal([Ack(1), Ack(1), Ack(2)], acks);
    }

    [Fact]
    public void Unreadable_messages_and_failing_handlers_leave_the_connection_open()
    {
        var unreadable = new BlockingCollection<string>();
        _peer.Unreadable += (_, text) => unreadable.Add(text);
        _peer.On(5, _ => throw new InvalidOperationException("handler fault"));
        _peer.On(6, m => m.Reply());
        var (client, inbox, closed) = Connect();

        client.Send("not json", true, true);
        client.Send("{\"Data\":{}}", true, true);
        CmdMessage.Send(client, CmdMessage.Create(5));
        CmdMessage.Send(client, CmdMessage.Create(6));
        Assert.Equal(6, CmdMessage.GetCmd(Next(inbox), false));
        Assert.True(unreadable.TryTake(out var a, Patience));
        Assert.True(unreadable.TryTake(out var b, Patience));
        Assert.Equal(["not json", "{\"Data\":{}}"], new[] { a, b });
        Assert.False(closed.IsSet);
        Assert.True(client.Connected);
    }

    [Fact]
    public void Only_a_transport_end_is_reported_and_closed_connections_are_forgotten()
    {
        var gone = new BlockingCollection<PeerConnection>();
        var seen = new BlockingCollection<PeerConnection>();
        _peer.Connected += seen.Add;
        _peer.Disconnected += gone.Add;
        var (first, _, _) = Connect();
        var (_, _, secondClosed) = Connect();
        var (_, _, thirdClosed) = Connect();
        for (var i = 0; i < 3; i++) Assert.True(seen.TryTake(out _, Patience));
        Assert.Equal(3, _peer.Connections.Count);

        // The client goes: reported once, then forgotten.
        first.Close();
        Assert.True(gone.TryTake(out var connection, Patience));
        Assert.False(connection!.Connected);
        Assert.False(connection.Send(1));
        Assert.Equal(2, _peer.HeldConnections);

        // The server closes one itself, then stops: no reports, nothing held.
        _peer.Connections[0].Close();
        Assert.Equal(1, _peer.HeldConnections);
        _peer.Stop();
        Assert.True(secondClosed.Wait(Patience));
        Assert.True(thirdClosed.Wait(Patience));
        Assert.Equal(0, _peer.HeldConnections);
        Assert.False(gone.TryTake(out _, 100));
    }
}
