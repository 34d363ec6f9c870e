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

    [Fact]
    public void Sends_from_several_threads_all_leave_in_the_order_each_thread_sent_them()
    {
        var manager = ManualManager(new ManualClock());
        manager.WritesOffSender = true;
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
}
