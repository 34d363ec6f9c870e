using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>The heartbeat check driven by hand: a clock that moves only when told and ticks called by the test.</summary>
public class HeartManagerTests
{
    private static readonly byte[] Heartbeat = new DataPacket(0).ToArray();

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Sends a marker packet; whatever the far side reads before it was sent before it.</summary>
    private static List<byte[]> PacketsBeforeMarker(LoopbackPair pair)
    {
        pair.Connection.Send("marker");
        var marker = Data(pair.Connection.SendPakcetID, Text("marker"), false, false);
        var packets = new List<byte[]>();
        while (true)
        {
            var packet = pair.ReadPacket();
            if (packet.AsSpan().SequenceEqual(marker)) return packets;
            packets.Add(packet);
        }
    }

    [Fact]
    public void Heartbeat_goes_out_only_after_more_than_the_idle_time()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock));
        clock.Advance(5000);
        pair.Manager.Tick();
        Assert.Empty(PacketsBeforeMarker(pair));

        clock.Advance(5001);
        pair.Manager.Tick();
        Assert.Equal([Heartbeat], PacketsBeforeMarker(pair));
    }

    [Fact]
    public void Connection_that_keeps_receiving_gets_heartbeats_and_never_times_out()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock));
        for (var round = 0; round < 4; round++)
        {
            clock.Advance(5001);
            var expected = clock.Now;
            pair.Write(Heartbeat);
            WaitUntil(() => pair.Connection.LastReceiveTime == expected, "peer heartbeat taken in");
            pair.Manager.Tick();
            Assert.Equal(Heartbeat, pair.ReadPacket());
        }
        Assert.True(pair.Connection.Connected);
        Assert.Equal(0, pair.CloseCount);
    }

    [Fact]
    public void Silent_connection_with_a_heartbeat_due_gets_it_then_closes_on_the_next_tick_once()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock));
        clock.Advance(10400);
        pair.Manager.Tick();
        Assert.Equal(Heartbeat, pair.ReadPacket());
        WaitUntil(() => pair.Connection.LastSendTime == clock.Now, "heartbeat send completed");
        Assert.True(pair.Connection.Connected);

        pair.Manager.Tick();
        Assert.True(pair.Closed.IsSet);
        Assert.False(pair.Connection.Connected);
        Assert.False(pair.Manager.ExistsClient(pair.Connection));
        Assert.Equal(0, pair.Far.Receive(new byte[1]));

        pair.Manager.Tick();
        Assert.False(SpinWait.SpinUntil(() => pair.CloseCount > 1, 200));
        Assert.Equal(1, pair.CloseCount);
    }

    /// <summary>Sends until the connection's writes stall on a far side that reads nothing.</summary>
    private static void SendUntilStuck(LoopbackPair pair, int payload = 65536)
    {
        var chunk = new byte[payload];
        for (var i = 0; i < 64 && pair.Connection.DataManager.UnsentBytes == 0; i++)
        {
            pair.Connection.Send(chunk, true, true);
        }
        Assert.True(pair.Connection.DataManager.UnsentBytes > 0, "the far side took everything in");
    }

    [Fact]
    public void Peer_that_reads_nothing_is_closed_after_the_silence_limit_although_its_heartbeat_stays_due()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock), narrow: true);
        SendUntilStuck(pair);

        clock.Advance(10001);
        pair.Manager.Tick();
        Assert.True(pair.Connection.Connected, "the heartbeat due in the first silent tick goes first");
        Assert.Equal(0, pair.CloseCount);

        // The heartbeat cannot leave either, so it stays due: the silence limit holds all the same.
        pair.Manager.Tick();
        Assert.False(pair.Connection.Connected);
        Assert.False(pair.Manager.ExistsClient(pair.Connection));
        pair.Manager.Tick();
        Assert.Equal(1, pair.CloseCount);
    }

    [Theory]
    [InlineData("on send")]
    [InlineData("on tick")]
    public void Connection_whose_unsent_packets_pass_the_bound_is_closed_with_a_log_line(string where)
    {
        var clock = new ManualClock();
        var manager = ManualManager(clock);
        manager.MaxUnsentBytes = 1 << 20;
        using var pair = Open(manager, narrow: true);
        using var log = new Tests.Foundation.LogCapture();
        SendUntilStuck(pair);
        var before = pair.Connection.DataManager.UnsentBytes;
        Assert.InRange(before, 1, manager.MaxUnsentBytes);
        pair.Manager.Tick();
        Assert.True(pair.Connection.Connected, "below the bound nothing happens");

        if (where == "on send")
        {
            var chunk = new byte[65536];
            while (pair.Connection.Connected && pair.Connection.DataManager.UnsentBytes <= manager.MaxUnsentBytes)
            {
                pair.Connection.Send(chunk, true, true);
            }
        }
        else
        {
            manager.MaxUnsentBytes = before - 1;
            pair.Manager.Tick();
        }
        pair.WaitClosed();
        Assert.False(pair.Connection.Connected);
        Assert.False(SpinWait.SpinUntil(() => pair.CloseCount > 1, 100));
        Assert.Equal(1, pair.CloseCount);
        var line = Assert.Single(log.Texts, t => t.Contains("bytes wait unsent", StringComparison.Ordinal));
        Assert.Contains("127.0.0.1", line);
    }

    [Fact]
    public void Silence_just_at_the_time_out_is_not_yet_a_time_out()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock, timeOut: 10000, timeHeart: 20000));
        clock.Advance(10000);
        pair.Manager.Tick();
        Assert.True(pair.Connection.Connected);
        clock.Advance(1);
        pair.Manager.Tick();
        Assert.Equal(1, pair.CloseCount);
    }

    [Fact]
    public void Unacknowledged_packets_are_resent_with_the_same_bytes_newest_first_until_acknowledged()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock));
        pair.Connection.Send("first", true, true);
        pair.Connection.Send("second", true, true);
        var first = pair.ReadPacket();
        var second = pair.ReadPacket();

        // Not yet due: 5000 ms is not more than the idle and the resend time.
        clock.Advance(5000);
        pair.Manager.Tick();
        Assert.Empty(PacketsBeforeMarker(pair));

        // Due, while no heartbeat is: the marker was the last send, 1 ms ago.
        clock.Advance(1);
        pair.Manager.Tick();
        pair.Connection.Send();
        Assert.Equal([second, first], PacketsBeforeMarker(pair));

        pair.Write(Ack(2));
        WaitUntil(() => pair.Connection.DataManager.LostPacket.Count == 1, "second acknowledged");

        clock.Advance(5001);
        pair.Manager.Tick();
        pair.Connection.Send();
        var resent = PacketsBeforeMarker(pair);
        Assert.Contains(Heartbeat, resent);
        Assert.Equal([first], resent.Where(p => p.Length > 16));

        pair.Write(Ack(1));
        WaitUntil(() => pair.Connection.DataManager.LostPacket.Count == 0, "first acknowledged");
        clock.Advance(5001);
        pair.Manager.Tick();
        pair.Connection.Send();
        Assert.Equal([Heartbeat], PacketsBeforeMarker(pair));
    }

    [Fact]
    public void Packet_damaged_on_the_way_gets_no_acknowledgement_and_its_resend_with_the_same_bytes_is_delivered_once()
    {
        // The far sides of two connections are joined by the test, which damages the first copy of a packet
        // in its payload on the way from the sender to the receiver.
        var clock = new ManualClock();
        var manager = ManualManager(clock);
        using var sender = Open(manager);
        using var receiver = Open(manager);
        sender.Connection.Send("carried across", true, true);
        var sent = sender.ReadPacket();
        var damaged = (byte[])sent.Clone();
        damaged[15] ^= 0x20;
        receiver.Write(damaged);
        Assert.True(receiver.FarReadsNothing(), "a damaged packet is not acknowledged");
        Assert.Empty(receiver.Received);

        clock.Advance(5001);
        manager.Tick();
        var resent = sender.ReadNonHeartbeat();
        Assert.Equal(sent, resent);
        receiver.Write(resent);
        Assert.Equal("carried across", Encoding.UTF8.GetString(receiver.NextPayload()));
        var ack = receiver.ReadNonHeartbeat();
        Assert.Equal(Ack(1), ack);

        sender.Write(ack);
        WaitUntil(() => sender.Connection.DataManager.LostPacket.Count == 0, "acknowledged packet removed");
        clock.Advance(5001);
        manager.Tick();
        sender.Connection.Send();
        Assert.Equal([Heartbeat], PacketsBeforeMarker(sender));
        Assert.Empty(receiver.Received);
        Assert.Equal(0, sender.CloseCount + receiver.CloseCount);
    }

    [Fact]
    public void Owner_closed_connection_leaves_the_table_without_an_event()
    {
        var clock = new ManualClock();
        using var pair = Open(ManualManager(clock));
        Assert.True(pair.Manager.ExistsClient(pair.Connection));
        pair.Connection.Close();
        pair.Manager.Tick();
        Assert.False(pair.Manager.ExistsClient(pair.Connection));
        Assert.Empty(pair.Manager.Clients);
        Assert.Equal(0, pair.CloseCount);
    }

    [Fact]
    public void Connection_whose_socket_is_not_connected_is_dropped_with_one_close_event()
    {
        var manager = ManualManager(new ManualClock());
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var closes = 0;
        var connection = ClientSocket.Create(socket, manager, onClose: _ => closes++);
        Assert.NotNull(connection.BindSocket);
        Assert.False(connection.Connected);

        manager.Tick();
        manager.Tick();
        Assert.Equal(1, closes);
        Assert.False(manager.ExistsClient(connection));
        Assert.Null(connection.BindSocket);
    }

    [Fact]
    public void Close_handler_may_register_a_new_connection()
    {
        var manager = ManualManager(new ManualClock());
        using var dead = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using var other = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        ClientSocket? replacement = null;
        ClientSocket.Create(dead, manager, onClose: _ => replacement = ClientSocket.Create(other, manager));
        manager.Tick();
        Assert.NotNull(replacement);
        Assert.True(manager.ExistsClient(replacement));
    }

    /// <summary>
    /// Written by the heartbeat thread itself, the failing write ends the connection during the tick; left to
    /// the pool, it ends it soon after. Either way the close handler can take the table's lock.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Heartbeat_send_that_fails_at_once_reports_the_close_after_the_table_lock_is_released(bool offSender)
    {
        var clock = new ManualClock();
        var manager = ManualManager(clock);
        manager.WritesOffSender = offSender;
        using var pair = Open(manager);
        var connection = pair.Connection;
        bool? tableFree = null;
        connection.OnClose += _ => tableFree = Task.Run(() => pair.Manager.ExistsClient(connection)).Wait(Patience / 2);
        NativeSocket.ShutdownSending(connection.BindSocket!);
        Assert.True(connection.Connected);

        clock.Advance(5001);
        pair.Manager.Tick();
        if (offSender) Assert.True(SpinWait.SpinUntil(() => tableFree is not null, Patience), "no close event");
        Assert.Equal(1, pair.CloseCount);
        Assert.True(tableFree, "the close handler could reach the table");
        Assert.False(connection.Connected);
    }

    [Fact]
    public void Manager_that_is_not_running_does_not_tick()
    {
        var manager = ManualManager(new ManualClock());
        using var dead = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var connection = ClientSocket.Create(dead, manager);
        manager.TickOnce();
        Assert.Null(manager.CheckThread);
        Assert.True(manager.ExistsClient(connection));
    }

    [Fact]
    public void Data_manager_window_and_acknowledgement_of_a_packet_listed_twice()
    {
        var clock = new ManualClock();
        var manager = new DataManager(() => clock.Now);
        var packet = new DataPacket(4, true, true, [1]);
        manager.AddData(packet);
        manager.AddData(packet);
        Assert.Same(packet, manager.GetData());
        Assert.Same(packet, manager.GetData());
        Assert.Null(manager.GetData());
        Assert.Equal(2, manager.LostPacket.Count);
        Assert.Equal(clock.Now, packet.SendTime);
        manager.AddReceive(new DataPacket(5));
        Assert.Equal(2, manager.LostPacket.Count);
        manager.AddReceive(new DataPacket(4));
        Assert.Empty(manager.LostPacket);

        for (var id = 1; id <= 451; id++) Assert.False(manager.IsReceive(id));
        Assert.Equal(451, manager.ReceiverID.Count);
        Assert.True(manager.IsReceive(1));
        Assert.False(manager.IsReceive(452));
        Assert.False(manager.IsReceive(1));
        Assert.Equal(451, manager.ReceiverID.Count);
    }

    [Fact]
    public void Acknowledgements_anywhere_in_a_long_pending_list_leave_the_rest_to_be_resent_newest_first()
    {
        var clock = new ManualClock();
        var manager = new DataManager(() => clock.Now);
        for (var id = 1; id <= 2000; id++) manager.AddData(new DataPacket(id, true, true, [(byte)id]));
        while (manager.GetData() is not null)
        {
        }
        Assert.Equal(2000, manager.LostPacket.Count);

        // Acknowledged out of order, some twice, some for ids never sent.
        for (var id = 2000; id >= 1; id -= 3) manager.AddReceive(new DataPacket(id));
        manager.AddReceive(new DataPacket(2000));
        manager.AddReceive(new DataPacket(5000));
        var left = Enumerable.Range(1, 2000).Where(id => (2000 - id) % 3 != 0).ToList();
        Assert.Equal(left, manager.LostPacket.Select(p => p.PacketID));

        clock.Advance(5001);
        manager.CheckResend(5000);
        Assert.Empty(manager.LostPacket);
        Assert.Equal(Enumerable.Reverse(left), manager.SendPacket.Select(p => p.PacketID));
    }

    [Fact]
    public void Default_manager_keeps_the_shipped_timings()
    {
        Assert.Equal(10000, HeartManager.Default.TimeOut);
        Assert.Equal(5000, HeartManager.Default.TimeHeart);
        Assert.Equal(3000, HeartManager.Default.TimeResend);
        Assert.Equal(500, HeartManager.Default.TickInterval);
        Assert.True(HeartManager.Default.WritesOffSender);
    }
}
