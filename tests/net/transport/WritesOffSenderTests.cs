using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>
/// A manager whose connections' writes leave the sender's thread: a sender only queues, the pool writes.
/// A sender that holds a lock is then never the one that writes to the peer, nor the one that hears the
/// close a failed write raises.
/// </summary>
public sealed class WritesOffSenderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_write_ends_the_connection_on_the_sender_s_thread_only_when_the_sender_writes(bool offSender)
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = offSender;
        using var pair = Open(manager);
        NativeSocket.ShutdownSending(pair.Connection.BindSocket!);
        var gate = new object();
        bool closedInsideSend;
        lock (gate)
        {
            pair.Connection.Send("under a lock", true, true);
            closedInsideSend = pair.Closed.IsSet;
        }

        pair.WaitClosed();
        Assert.Equal(1, pair.CloseCount);
        Assert.Equal(!offSender, closedInsideSend);
        Assert.Equal(!offSender, pair.CloseThreadId == Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Many times over, a burst and then the owner's close at once: whether the pool's write has not started,
    /// has just started or is under way when the close comes, the whole burst leaves first, in order.
    /// </summary>
    [Fact]
    public void A_burst_sent_just_before_the_owner_closes_leaves_whole_whenever_the_close_comes()
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = true;
        const int Rounds = 200, Burst = 20;
        for (var round = 0; round < Rounds; round++)
        {
            using var pair = Open(manager);
            for (var i = 1; i <= Burst; i++) pair.Connection.Send($"{round}:{i}", true, true);
            pair.Connection.Close();
            for (var i = 1; i <= Burst; i++)
            {
                var packet = DataPacket.Format(pair.ReadNonHeartbeat())!;
                Assert.Equal($"{round}:{i}", Encoding.UTF8.GetString(packet.Data!));
            }
            Assert.Throws<IOException>(() => pair.ReadPacket());
            Assert.Equal(0, pair.CloseCount);
        }
    }

    [Fact]
    public void A_message_sent_just_before_the_owner_closes_still_leaves_first()
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = true;
        using var pair = Open(manager);

        pair.Connection.Send("goodbye", true, true);
        pair.Connection.Close();

        var packet = DataPacket.Format(pair.ReadNonHeartbeat())!;
        Assert.Equal("goodbye", Encoding.UTF8.GetString(packet.Data!));
        Assert.Equal(0, pair.CloseCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sends_from_several_threads_all_leave_in_the_order_each_thread_sent_them(bool offSender)
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = offSender;
        using var pair = Open(manager);
        const int Threads = 4, Each = 200;
        var senders = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < Each; i++) pair.Connection.Send($"{t}:{i}", true, true);
        })).ToList();
        senders.ForEach(s => s.Start());
        senders.ForEach(s => s.Join());

        var next = new int[Threads];
        for (var n = 0; n < Threads * Each; n++)
        {
            var packet = DataPacket.Format(pair.ReadNonHeartbeat())!;
            var parts = Encoding.UTF8.GetString(packet.Data!).Split(':');
            var thread = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(next[thread]++, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.All(next, count => Assert.Equal(Each, count));
    }

    /// <summary>
    /// The peer goes away while a burst is still being written by the pool: the connection ends once, the
    /// sender never sees an error, and what it sends afterwards only queues. What the peer read before it
    /// went is whole packets in the order they were sent.
    /// </summary>
    [Fact]
    public void A_peer_that_goes_away_mid_burst_ends_the_connection_once_and_later_sends_only_queue()
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = true;
        using var pair = Open(manager, narrow: true);
        var payload = new string('b', 4000);
        const int Burst = 2000;
        for (var i = 1; i <= Burst; i++) pair.Connection.Send(payload + i, true, true);

        // A few packets read, then the peer resets the connection with the rest unread.
        for (var i = 1; i <= 3; i++)
        {
            var packet = DataPacket.Format(pair.ReadNonHeartbeat())!;
            Assert.Equal(payload + i, Encoding.UTF8.GetString(packet.Data!));
        }
        pair.Far.LingerState = new System.Net.Sockets.LingerOption(true, 0);
        pair.Far.Close();

        pair.WaitClosed();
        Assert.False(pair.Connection.Connected);
        pair.Connection.Send("after the end", true, true);
        // The owner's close returns once the pool's write of the late send has been tried.
        pair.Connection.Close();
        var queue = pair.Connection.DataManager.SendPacket;
        lock (queue) Assert.Contains(queue, p => p.Data is { } data && Encoding.UTF8.GetString(data) == "after the end");
        Assert.Equal(1, pair.CloseCount);
    }
}
