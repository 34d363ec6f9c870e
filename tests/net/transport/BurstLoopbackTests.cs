/*
 * Runs heavy traffic between two connections through relay threads and checks that messages arrive
 * whole, in order and once, even when acknowledgements go missing. Relay reads raw packets from
 * one pair's far side and writes them to the other's, counting data packets per direction and
 * dropping acknowledgements while Withhold is set. The test first sends a large burst with
 * everything let through, then a smaller one with acknowledgements held back, and finally moves a
 * manual clock so that one Tick resends what is pending.
 */
using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>
/// Two connections whose far sides the test joins, byte for byte, with one relay thread per direction; the
/// relay can hold back the acknowledgements.
/// </summary>
public class BurstLoopbackTests
{
    private sealed class Relay : IDisposable
    {
        private readonly List<Thread> _threads = new();
        private readonly LoopbackPair _a, _b;
        /// <summary>
        /// Changed by the relay threads and read by the test thread, hence the Interlocked writes
        /// and Volatile reads.
        /// </summary>
        private int _dataToA, _dataToB, _withheld;

        public Relay(LoopbackPair a, LoopbackPair b)
        {
            _a = a;
            _b = b;
            Start(a, b, () => Interlocked.Increment(ref _dataToB));
            Start(b, a, () => Interlocked.Increment(ref _dataToA));
        }

        /// <summary>Acknowledgements are dropped on the way while this is set.</summary>
        public volatile bool Withhold;

        public int DataToA => Volatile.Read(ref _dataToA);
        public int DataToB => Volatile.Read(ref _dataToB);
        public int Withheld => Volatile.Read(ref _withheld);

        private void Start(LoopbackPair from, LoopbackPair to, Action countData)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    while (true)
                    {
                        var packet = from.ReadPacket();
                        // Bytes 6 to 9 hold the packet id. A packet of 16 bytes has no payload;
                        // with an id other than 0 it is treated as an acknowledgement, while those
                        // with id 0 pass even when withholding.
                        var id = Util.ByteToInt4(packet[6..10]);
                        if (packet.Length == 16 && id != 0 && Withhold)
                        {
                            Interlocked.Increment(ref _withheld);
                            continue;
                        }
                        // Counted before it is forwarded, so once a message has been delivered its
                        // count is already in. The totals after the first burst can therefore be
                        // compared without waiting.
                        if (packet.Length > 16) countData();
                        to.Far.Send(packet);
                    }
                }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException)
                {
                    // the test is over
                }
            }) { IsBackground = true, Name = "relay" };
            thread.Start();
            _threads.Add(thread);
        }

        public void Dispose()
        {
            // Closing the pairs makes the blocked reads and sends throw, which ends the relay
            // loops; joining first would only wait out the limit.
            _a.Dispose();
            _b.Dispose();
            foreach (var thread in _threads) thread.Join(Patience);
        }
    }

    private static List<string> Take(LoopbackPair pair, int count)
    {
        var texts = new List<string>(count);
        for (var i = 0; i < count; i++) texts.Add(Encoding.UTF8.GetString(pair.NextPayload()));
        return texts;
    }

    /// <summary>Both connections send at once, from threads of their own; each side's deliveries are checked whole and in order.</summary>
    private static void BurstBothWays(LoopbackPair a, LoopbackPair b, string tag, int count)
    {
        var payload = new string('x', 700);
        // Messages 0, 7, 14 and so on carry 700 more characters, so short and longer packets are
        // mixed in the stream.
        string Message(string who, int i) => who + tag + i + (i % 7 == 0 ? payload : "");
        var senders = new[] { (a, "a"), (b, "b") }.Select(side => new Thread(() =>
        {
            for (var i = 0; i < count; i++) side.Item1.Connection.Send(Message(side.Item2, i), true, true);
        })).ToList();
        senders.ForEach(t => t.Start());
        // Side b is drained completely before side a; meanwhile a's deliveries wait in its own
        // queue.
        var toB = Take(b, count);
        var toA = Take(a, count);
        senders.ForEach(t => Assert.True(t.Join(Patience)));
        Assert.Equal(Enumerable.Range(0, count).Select(i => Message("a", i)), toB);
        Assert.Equal(Enumerable.Range(0, count).Select(i => Message("b", i)), toA);
    }

    [Fact]
    public void Bursts_both_ways_arrive_whole_and_in_order_and_withheld_acknowledgements_bring_resends()
    {
        var clock = new ManualClock();
        var manager = ManualManager(clock);
        var a = Open(manager);
        var b = Open(manager);
        using var relay = new Relay(a, b);

        const int burst = 4000;
        BurstBothWays(a, b, "first", burst);
        WaitUntil(() => a.Connection.DataManager.LostPacket.Count == 0 && b.Connection.DataManager.LostPacket.Count == 0, "every message acknowledged");
        Assert.Equal((burst, burst), (relay.DataToA, relay.DataToB));

        // Now the acknowledgements are held back. A resend goes out with the same id; the receiver knows the
        // ids of the last 451 messages it delivered, so a burst within that many is delivered once.
        relay.Withhold = true;
        // One below the 451 remembered ids: when message 1 of this burst is resent after message
        // 450, its id is still known and it is not delivered twice.
        const int held = 450;
        BurstBothWays(a, b, "second", held);
        // 4000 + 450 = 4450 data packets each way, with no resend among them yet because the clock
        // has not moved.
        WaitUntil(() => relay.DataToA == burst + held && relay.DataToB == burst + held, "the second burst relayed");
        Assert.Equal(held, a.Connection.DataManager.LostPacket.Count);
        Assert.Equal(held, b.Connection.DataManager.LostPacket.Count);
        // One counter serves both directions, so 2 * 450 = 900 are expected.
        WaitUntil(() => relay.Withheld >= 2 * held, "every acknowledgement held back");

        // Opened before the Tick, so that the acknowledgements of the resent packets get through.
        relay.Withhold = false;
        clock.Advance(5001);
        manager.Tick();
        WaitUntil(() => a.Connection.DataManager.LostPacket.Count == 0 && b.Connection.DataManager.LostPacket.Count == 0, "every resent message acknowledged");
        // 4000 + 2 * 450 = 4900: each held message crossed the relay exactly twice.
        WaitUntil(() => relay.DataToA == burst + 2 * held && relay.DataToB == burst + 2 * held, "every held message resent once");
        Assert.True(a.FarReadsNothing() && b.FarReadsNothing());
        // The resends were acknowledged but not handed out a second time, so no payload is left
        // over.
        Assert.Empty(a.Received);
        Assert.Empty(b.Received);

        // The same span passes again with nothing pending. Proving that nothing is sent takes a
        // real wait, here 200 ms.
        clock.Advance(5001);
        manager.Tick();
        Assert.False(SpinWait.SpinUntil(() => relay.DataToA > burst + 2 * held || relay.DataToB > burst + 2 * held, 200), "nothing more resent");
        Assert.Equal(0, a.CloseCount + b.CloseCount);
    }
}
