/*
 * Feeds raw bytes into one end of a loopback connection and checks what the ClientSocket at the
 * other end delivers, acknowledges, holds in its buffer and reports as closed. LoopbackPair joins
 * the two: the test writes to and reads packets from the far side, while payloads and close events
 * of the connection are collected for it. Time stands still unless a test advances its manual
 * clock, and the manager works only when a test calls Tick, so resends and time-outs cannot
 * interfere. Deliveries happen on other threads, so state is awaited with WaitUntil, and the
 * absence of an event is shown by a short real wait. A close by the owner raises no close event;
 * any other end raises one.
 */
using System.Collections.Concurrent;
using System.Text;
using Brisk_IOCP;
using static Tests.Net.Transport.LoopbackPair;

namespace Tests.Net.Transport;

/// <summary>The receive path, acknowledgements and closing, over loopback with a manager that never ticks.</summary>
public class ClientSocketTests
{
    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    private static LoopbackPair OpenPair() => Open(ManualManager(new ManualClock()));

    /// <summary>16 bytes with a valid header checksum and tail for any length field.</summary>
    private static byte[] Header(int length, int id = 1)
    {
        // The length is overwritten first and the header checksum is then computed over it. With
        // the old checksum the packet would be skipped as garbage and its length never judged.
        var packet = new DataPacket(id) { Lenght = length };
        packet.PacketCRC = Util.CreateCRC(packet.GetVeryftPakcetData());
        return packet.ToArray();
    }

    private static byte[] Corrupt(byte[] bytes, int index)
    {
        // Works on a copy, since callers send the intact packet as well. XOR with a value other
        // than zero changes the byte for certain.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x5A;
        return copy;
    }

    /// <summary>Collects every payload up to the sentinel packet written last.</summary>
    private static List<string> PayloadsUntilEnd(LoopbackPair pair)
    {
        // The caller must write a packet with the text "end" last, or the loop waits for a payload
        // that does not come.
        var payloads = new List<string>();
        while (true)
        {
            var text = Encoding.UTF8.GetString(pair.NextPayload());
            if (text == "end") return payloads;
            payloads.Add(text);
        }
    }

    /// <summary>
    /// Each row gives a name, the bytes written and the payloads expected. The payload starts at
    /// index 14 and two tail bytes follow it, so index 12 hits the header, 14 the first payload
    /// byte and the last index the tail mark. In the unchecked row the damaged payload is delivered
    /// as it is: 'a' is 0x61, and 0x61 ^ 0x5A = 0x3B, which is ';'.
    /// </summary>
    public static TheoryData<string, byte[], string[]> Streams
    {
        get
        {
            var a = Data(1, Text("a"));
            var b = Data(2, Text("b"));
            return new()
            {
                { "merged", [.. a, .. b], ["a", "b"] },
                { "garbage before", [0x00, 0x11, 0x22, .. a], ["a"] },
                { "head mark at offset 1", [0x00, .. a], ["a"] },
                { "stray head bytes between", [.. a, 0xB7, 0x00, 0x55, 0xB7, .. b], ["a", "b"] },
                { "false head mark with a bad header", [0xB7, 0x55, .. Enumerable.Repeat((byte)0x33, 20), .. b], ["b"] },
                { "bad header checksum", [.. Corrupt(a, 12), .. b], ["b"] },
                { "bad tail mark", [.. Corrupt(a, a.Length - 1), .. b], ["b"] },
                { "bad payload checksum", [.. Corrupt(a, 14), .. b], ["b"] },
                { "payload unchecked without verify", [.. Corrupt(Data(1, Text("a"), verify: false), 14), .. b], [";", "b"] },
                { "16-byte data packet is control", [.. Data(3, []), .. b], ["b"] },
                {
                    "checked side by side, one damaged",
                    [.. Data(4, Text("four")), .. Corrupt(Data(5, Text("five")), 15), .. Data(6, Text("six")), .. Data(7, Text("seven"), verify: false), .. Data(8, Text("eight")), .. a],
                    ["four", "six", "seven", "eight", "a"]
                },
                {
                    "checked side by side across acknowledgements, one damaged",
                    [.. Data(4, Text("four")), .. Ack(40), .. Corrupt(Data(5, Text("five")), 15), .. Ack(41), .. Ack(42), .. Data(6, Text("six")),
                        .. Data(7, Text("seven"), verify: false), .. Corrupt(Ack(43), 12), .. Data(8, Text("eight")), .. Ack(44), .. a],
                    ["four", "six", "seven", "eight", "a"]
                },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Streams))]
    public void Stream_is_cut_into_packets_and_resyncs_after_garbage(string name, byte[] stream, string[] expected)
    {
        using var pair = OpenPair();
        // Id 99 is used by no row, so the end packet cannot be dropped as a duplicate.
        pair.Write(stream, Data(99, Text("end")));
        Assert.Equal(expected, PayloadsUntilEnd(pair));
        // Garbage and failed checksums cost only the damaged packet; the connection stays open and
        // no close is reported.
        Assert.True(pair.Connection.Connected, name);
        Assert.Equal(0, pair.CloseCount);
    }

    [Fact]
    public void Packet_split_over_receives_is_assembled_and_a_trailing_head_byte_is_kept()
    {
        using var pair = OpenPair();
        var packet = Data(1, Text("split across receives"));
        pair.Write(packet[..5]);
        // Waiting for the held count between writes keeps TCP from merging the parts. 5 bytes are
        // less than a header; 20 are a header and part of the payload, out of 16 + 21 = 37 in all.
        WaitUntil(() => pair.Connection.BufferDataLenght == 5, "first part held");
        pair.Write(packet[5..20]);
        WaitUntil(() => pair.Connection.BufferDataLenght == 20, "second part held");
        pair.Write(packet[20..]);
        Assert.Equal("split across receives", Encoding.UTF8.GetString(pair.NextPayload()));

        // Garbage of 19 bytes whose last byte starts the next head mark.
        var next = Data(2, Text("after garbage"));
        // The 18 zeros can be thrown away, but the last byte may begin a head mark and must be
        // kept, so exactly 1 byte stays held. If it were dropped, the packet completed by the next
        // write would be lost.
        pair.Write([.. new byte[18], next[0]]);
        WaitUntil(() => pair.Connection.BufferDataLenght == 1, "head byte kept");
        pair.Write(next[1..]);
        Assert.Equal("after garbage", Encoding.UTF8.GetString(pair.NextPayload()));
    }

    [Fact]
    public void Acknowledgement_leaves_at_once_and_bad_payload_gets_none_until_sent_whole()
    {
        using var pair = OpenPair();
        var packet = Data(1, Text("hello"));
        // Both copies have id 1. The damaged one must not be remembered as received, or the good
        // one would be taken for a duplicate and never delivered.
        pair.Write(Corrupt(packet, 15), packet);
        Assert.Equal("hello", Encoding.UTF8.GetString(pair.NextPayload()));
        Assert.Equal(Ack(1), pair.ReadPacket());
        Assert.True(pair.FarReadsNothing(), "only the good copy is acknowledged");

        // With lost: false the sender asks for no acknowledgement, so the payload arrives and
        // nothing goes back.
        pair.Write(Data(2, Text("no ack wanted"), lost: false));
        Assert.Equal("no ack wanted", Encoding.UTF8.GetString(pair.NextPayload()));
        Assert.True(pair.FarReadsNothing());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replies_sent_by_handlers_follow_their_acknowledgements_in_order_even_when_the_handler_closes(bool closeAfterLast)
    {
        using var pair = OpenPair();
        pair.OnData = data =>
        {
            var text = Encoding.UTF8.GetString(data);
            // The connection numbers its own packets from 1, so the replies carry ids 1 to 3, the
            // same as the incoming packets. The loop below can therefore use one id for both.
            pair.Connection.Send("re " + text, true, true);
            if (closeAfterLast && text == "3") pair.Connection.Close();
        };
        // The three packets go out in a single write, so later ones may already be waiting in the
        // buffer while the first handler runs.
        pair.Write([.. Data(1, Text("1")), .. Data(2, Text("2")), .. Data(3, Text("3"))]);

        for (var id = 1; id <= 3; id++)
        {
            Assert.Equal(Ack(id), pair.ReadPacket());
            Assert.Equal(Data(id, Text("re " + id)), pair.ReadPacket());
        }
        if (closeAfterLast)
        {
            // Receiving 0 bytes means that the stream ended in order after the last reply: the
            // close inside the handler let queued packets leave first. As the owner closed, no
            // close event is counted.
            Assert.Equal(0, pair.Far.Receive(new byte[1]));
            Assert.Equal(0, pair.CloseCount);
        }
        else
        {
            Assert.True(pair.FarReadsNothing());
        }
    }

    [Fact]
    public void Duplicates_are_acknowledged_not_delivered_within_the_last_451_ids()
    {
        using var pair = OpenPair();
        var stream = new List<byte>();
        stream.AddRange(Data(1, Text("1")));
        stream.AddRange(Data(1, Text("1")));
        // Ids 2 to 451 are 450 more, so id 1 is still the oldest of the 451 remembered and its
        // next copy is dropped. Id 452 then pushes it out, and the last copy of id 1 is delivered
        // as new.
        for (var id = 2; id <= 451; id++) stream.AddRange(Data(id, Text(id.ToString())));
        stream.AddRange(Data(1, Text("1")));
        stream.AddRange(Data(452, Text("452")));
        stream.AddRange(Data(1, Text("1")));
        pair.Write([.. stream], Data(999, Text("end")));

        var expected = new List<string> { "1" };
        for (var id = 2; id <= 452; id++) expected.Add(id.ToString());
        expected.Add("1");
        Assert.Equal(expected, PayloadsUntilEnd(pair));
        // Acknowledgements 1, 1, 2: the duplicate got its own. Without it a sender whose first
        // acknowledgement was lost would go on resending.
        Assert.Equal(Ack(1), pair.ReadPacket());
        Assert.Equal(Ack(1), pair.ReadPacket());
        Assert.Equal(Ack(2), pair.ReadPacket());
    }

    [Fact]
    public void Acknowledgement_removes_the_pending_packet_and_a_stranger_changes_nothing()
    {
        using var pair = OpenPair();
        pair.Connection.Send("ping", true, true);
        var sent = pair.ReadPacket();
        Assert.Equal(Data(1, Text("ping")), sent);
        // A packet sent with an acknowledgement wanted stays here until its id is acknowledged.
        Assert.Single(pair.Connection.DataManager.LostPacket);

        // Neither id 7 nor id 0 is pending. The data packet behind them is the marker: once it is
        // delivered, both have been processed.
        pair.Write(Ack(7), new DataPacket(0).ToArray(), Data(1, Text("end"), lost: false));
        Assert.Equal("end", Encoding.UTF8.GetString(pair.NextPayload()));
        Assert.Single(pair.Connection.DataManager.LostPacket);

        pair.Write(Ack(1));
        WaitUntil(() => pair.Connection.DataManager.LostPacket.Count == 0, "acknowledged packet removed");
    }

    [Fact]
    public void Packet_ids_rise_by_one_from_one_and_unacknowledged_packets_are_not_kept()
    {
        using var pair = OpenPair();
        // All three sends draw ids from the same counter, but only the first asks for an
        // acknowledgement and is kept for a resend. The other overloads leave both flags off.
        pair.Connection.Send("a", true, true);
        pair.Connection.Send(Text("b"));
        pair.Connection.Send("c");
        Assert.Equal(Data(1, Text("a")), pair.ReadPacket());
        Assert.Equal(Data(2, Text("b"), false, false), pair.ReadPacket());
        Assert.Equal(Data(3, Text("c"), false, false), pair.ReadPacket());
        Assert.Equal(3, pair.Connection.SendPakcetID);
        Assert.Single(pair.Connection.DataManager.LostPacket);
    }

    /// <summary>
    /// 16 is the smallest legal length, header and tail with no payload, so 15 is just below it.
    /// 0x80000010 is 16 with the sign bit set, a negative number when read as an int, which a check
    /// of the upper limit alone would let through.
    /// </summary>
    public static TheoryData<string, byte[]> Fatal => new()
    {
        { "length below 16", Header(15) },
        { "length zero", Header(0) },
        { "length one above the limit", Header(ClientSocket.MaxPacketLength + 1) },
        { "length with the top bit set", Header(unchecked((int)0x80000010)) },
    };

    [Theory]
    [MemberData(nameof(Fatal))]
    public void Illegal_length_closes_with_one_close_event(string name, byte[] header)
    {
        using var pair = OpenPair();
        pair.Write(header);
        pair.WaitClosed();
        Assert.False(pair.Connection.Connected, name);
        // The buffer is emptied and the far side sees the end of the stream, both along with the
        // single close event.
        Assert.Equal(0, pair.Connection.BufferDataLenght);
        Assert.Equal(0, pair.Far.Receive(new byte[1]));
        Assert.Equal(1, pair.CloseCount);
    }

    [Fact]
    public void Full_buffer_is_held_and_one_more_byte_closes()
    {
        using var pair = OpenPair();
        // Together with the 16 bytes of the header this fills the buffer to its last byte, which
        // is still allowed; the one byte written afterwards is what closes the connection.
        var filler = new byte[ClientSocket.BufferSize - 16];
        pair.Write(Header(ClientSocket.MaxPacketLength), filler);
        WaitUntil(() => pair.Connection.BufferDataLenght == ClientSocket.BufferSize, "whole buffer held");
        Assert.True(pair.Connection.Connected);
        pair.Write([0]);
        pair.WaitClosed();
        Assert.Equal(0, pair.Connection.BufferDataLenght);
        Assert.Equal(1, pair.CloseCount);
    }

    public static TheoryData<string> Ends => new() { "peer closes", "owner closes", "bad length" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Buffer_is_taken_as_data_arrives_grows_with_the_packet_and_is_given_back(string end)
    {
        using var pair = OpenPair();
        // A connection that has received nothing holds no buffer, so idle ones cost no receive
        // memory.
        Assert.Empty(pair.Connection.BufferData);

        // A packet delivered whole leaves nothing held, and the buffer goes back at once.
        pair.Write(Data(1, Text("small")));
        Assert.Equal("small", Encoding.UTF8.GetString(pair.NextPayload()));
        WaitUntil(() => pair.Connection.BufferData.Length == 0, "buffer given back after a whole packet");

        // Half of a large packet: held in a buffer about its size, never one of the full size up front.
        var large = Data(2, new byte[300_000]);
        pair.Write(large[..150_000]);
        WaitUntil(() => pair.Connection.BufferDataLenght == 150_000, "half of the packet held");
        // The whole packet is 300,016 bytes, more than the upper bound of 262,144. The buffer must
        // therefore follow the data that has arrived, not the length announced in the header.
        Assert.InRange(pair.Connection.BufferData.Length, 150_000, 262_144);

        switch (end)
        {
            case "peer closes":
                pair.Far.Shutdown(System.Net.Sockets.SocketShutdown.Both);
                pair.WaitClosed();
                break;
            case "owner closes":
                pair.Connection.Close();
                break;
            default:
                // Completes the large packet and then sends a header announcing 3 bytes, fewer
                // than a header takes, so the connection ends itself.
                pair.Write(large[150_000..], Header(3));
                pair.WaitClosed();
                break;
        }
        WaitUntil(() => pair.Connection.BufferData.Length == 0 && pair.Connection.BufferDataLenght == 0, "buffer given back at the end");
    }

    [Fact]
    public void Burst_that_piles_up_while_a_handler_is_busy_is_taken_in_whole_without_closing()
    {
        // More than the accumulation buffer waits in the socket while a packet is held in part: the next
        // receive must take in only what fits, never overflow a buffer that legal packets would fit in.
        const int count = 1000;
        const int backlog = 2 * ClientSocket.BufferSize;
        // The socket's own receive buffer is asked to be larger than the backlog, so that twice
        // the accumulation buffer can pile up in it.
        using var pair = Open(ManualManager(new ManualClock()), receiveBuffer: 4 * ClientSocket.BufferSize);
        var payload = new byte[4096];
        new Random(3).NextBytes(payload);
        var stream = new List<byte>();
        // Each packet is 4 + 4096 bytes of payload and 16 around it, 4116 in all, which does not
        // divide evenly into round buffer sizes. No acknowledgements are requested, as the test
        // never reads the far side.
        for (var id = 1; id <= count; id++) stream.AddRange(Data(id, [.. BitConverter.GetBytes(id), .. payload], lost: false));
        using var written = new ManualResetEventSlim();
        // The write can block once the socket buffers are full, so it has a thread of its own
        // while the test thread takes payloads.
        var writer = new Thread(() =>
        {
            pair.Write([.. stream]);
            written.Set();
        }) { IsBackground = true };
        writer.Start();
        var first = true;
        pair.OnData = _ =>
        {
            if (!first) return;
            first = false;
            // Only the first delivery is held up, until everything is written or the backlog is
            // there. The time limit keeps the handler from hanging if neither happens.
            SpinWait.SpinUntil(() => written.IsSet || pair.Connection.BindSocket?.Available >= backlog, Patience);
        };

        for (var id = 1; id <= count; id++) Assert.Equal(id, BitConverter.ToInt32(pair.NextPayload(), 0));
        Assert.True(written.Wait(Patience));
        Assert.True(pair.Connection.Connected);
        Assert.Equal(0, pair.CloseCount);
        Assert.Equal(0, pair.Connection.BufferDataLenght);
    }

    [Fact]
    public void Peer_closing_mid_packet_gives_one_close_event()
    {
        using var pair = OpenPair();
        // The second packet stops after 12 bytes, in the middle of its header, so it can be
        // neither delivered nor acknowledged.
        pair.Write(Data(1, Text("whole")), Data(2, Text("cut short"))[..12]);
        Assert.Equal("whole", Encoding.UTF8.GetString(pair.NextPayload()));
        pair.Far.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        pair.WaitClosed();
        // A Tick after the close must not report it again, and the manager no longer lists the
        // connection.
        pair.Manager.Tick();
        Assert.False(pair.Connection.Connected);
        Assert.False(pair.Manager.ExistsClient(pair.Connection));
        Assert.Equal(1, pair.CloseCount);
    }

    [Fact]
    public void Failing_data_handler_closes_with_one_close_event()
    {
        using var pair = OpenPair();
        // An exception from the handler ends this connection as a fault would: the bytes held are
        // dropped and the owner is told once.
        pair.OnData = _ => throw new InvalidOperationException("handler fault");
        pair.Write(Data(1, Text("boom")), Data(2, Text("never")));
        pair.WaitClosed();
        Assert.False(pair.Connection.Connected);
        Assert.Equal(0, pair.Connection.BufferDataLenght);
        Assert.Equal(1, pair.CloseCount);
    }

    [Fact]
    public void Acknowledgement_that_cannot_be_sent_ends_the_connection_and_nothing_is_delivered_after_its_close()
    {
        using var pair = OpenPair();
        // One queue for both kinds of event records their order. It is a concurrent one because
        // the events are raised on threads other than the test's.
        var events = new ConcurrentQueue<string>();
        pair.Connection.OnReceiveData += (_, data) => events.Enqueue("data " + Encoding.UTF8.GetString(data));
        pair.Connection.OnClose += _ => events.Enqueue("close");
        // Closes only the sending direction. Packets still come in, but the first acknowledgement
        // cannot leave.
        NativeSocket.ShutdownSending(pair.Connection.BindSocket!);

        // The packet itself was whole and valid, so it is delivered; its acknowledgement then fails and ends
        // the connection, and the packet behind it is never delivered.
        pair.Write(Data(1, Text("wants an ack")), Data(2, Text("behind it")));
        pair.WaitClosed();
        Assert.False(pair.Connection.Connected);
        // Two events are expected, and 200 ms are allowed for a wrong third one to show up.
        Assert.False(SpinWait.SpinUntil(() => events.Count > 2, 200));
        Assert.Equal(["data wants an ack", "close"], events);
        Assert.Equal(1, pair.CloseCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_out_found_during_a_delivery_is_reported_after_it_returns_and_nothing_follows(bool ownerClosesInHandler)
    {
        var clock = new ManualClock();
        // The time-out is reached at 1001, while a heartbeat interval of 60000 stays far out of
        // the way.
        using var pair = Open(ManualManager(clock, timeOut: 1000, timeHeart: 60000));
        var events = new ConcurrentQueue<string>();
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        pair.OnData = data =>
        {
            events.Enqueue("data " + Encoding.UTF8.GetString(data));
            inside.Set();
            // Holds the delivering thread inside the handler, so that the Tick below finds the
            // time-out in the middle of a delivery.
            Assert.True(release.Wait(Patience));
            if (ownerClosesInHandler) pair.Connection.Close();
            events.Enqueue("returned");
        };
        pair.Connection.OnClose += _ => events.Enqueue("close");

        pair.Write(Data(1, Text("first")), Data(2, Text("second")));
        Assert.True(inside.Wait(Patience), "first payload delivered");
        clock.Advance(1001);
        pair.Manager.Tick();
        // The connection is cut off and leaves the manager at once; only the event waits, so the
        // owner never gets a close while it is still handling a payload.
        Assert.False(pair.Connection.Connected);
        Assert.False(pair.Manager.ExistsClient(pair.Connection));
        Assert.False(pair.Closed.IsSet, "close event raised while a payload was being delivered");

        release.Set();
        if (ownerClosesInHandler)
        {
            // The owner's close came before the event could be raised: it is never raised.
            WaitUntil(() => events.Count == 2, "handler returned");
            Assert.False(pair.Closed.Wait(200));
            Assert.Equal(["data first", "returned"], events);
            Assert.Equal(0, pair.CloseCount);
            return;
        }
        pair.WaitClosed();
        // The second packet was written before the time-out, yet it must not be delivered after
        // it, so no fourth event may come.
        Assert.False(SpinWait.SpinUntil(() => events.Count > 3, 200));
        Assert.Equal(["data first", "returned", "close"], events);
        Assert.Equal(1, pair.CloseCount);
    }

    public static TheoryData<string> Echoes => new() { "unchanged", "changed by the handler", "came in unchecked", "relayed", "copied" };

    /// <summary>
    /// A handler sends back (or on to another connection) the payload it was given: the packet that leaves
    /// is the one built afresh from those bytes, whatever the handler did to them and however they came in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Echoes))]
    public void Payload_sent_on_by_its_handler_leaves_with_the_checksum_of_its_bytes(string echo)
    {
        using var pair = OpenPair();
        using var other = OpenPair();
        var payload = Text(new string('e', 700) + "{\"Cmd\":7}");
        var expected = (byte[])payload.Clone();
        // The handler changes its own array, so the expected bytes are worked out on a separate
        // copy. The third byte from the end is the ':' in the text, and flipping its lowest bit
        // makes it ';'.
        if (echo == "changed by the handler") expected[^3] ^= 0x01;
        pair.OnData = data =>
        {
            if (echo == "changed by the handler") data[^3] ^= 0x01;
            var target = echo == "relayed" ? other.Connection : pair.Connection;
            // Except for "copied", the very array that was delivered is passed on. A checksum
            // remembered from its arrival would be wrong once the handler has changed it.
            target.Send(echo == "copied" ? (byte[])data.Clone() : data, true, true);
        };
        var incoming = Data(1, payload, verify: echo != "came in unchecked");
        pair.Write(incoming);

        Assert.Equal(Ack(1), pair.ReadPacket());
        // Both connections count from 1, so the packet has id 1 whether it is sent back or
        // relayed. The acknowledgement always goes to the pair the payload came in on.
        Assert.Equal(Data(1, expected), (echo == "relayed" ? other : pair).ReadPacket());
        Assert.True(pair.FarReadsNothing() && other.FarReadsNothing());
    }

    /// <summary>
    /// An owner's thread (the game's frame thread is none of the pool's) sends and then closes. Writing its
    /// packets itself, they are in the socket when Send returns; left to the pool, the close still waits for
    /// them. Either way they leave in order and before the close.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(300, false)]
    [InlineData(1, true)]
    [InlineData(300, true)]
    public void Sends_of_a_thread_outside_the_pool_leave_in_order_and_before_its_close(int count, bool offSender)
    {
        var clock = new ManualClock();
        var manager = ManualManager(clock);
        // Set before the connection is opened and before anything is sent.
        manager.WritesOffSender = offSender;
        using var pair = Open(manager);
        // Moves the clock on after opening, so that a LastSendTime equal to clock.Now can only
        // come from the send itself.
        clock.Advance(7);
        var payload = new string('p', 900);
        (long SendTime, int Queued) afterFirst = default;
        // An exception that escapes a plain thread would bring down the test process, so it is
        // carried over and checked after the join.
        Exception? failed = null;
        var owner = new Thread(() =>
        {
            try
            {
                pair.Connection.Send(payload + 1, true, true);
                afterFirst = (pair.Connection.LastSendTime, pair.Connection.DataManager.SendPacket.Count);
                for (var i = 2; i <= count; i++) pair.Connection.Send(payload + i, true, true);
                pair.Connection.Close();
            }
            catch (Exception e)
            {
                failed = e;
            }
        }) { IsBackground = true, Name = "owner" };
        owner.Start();
        // Nothing is read at the far side until the owner has finished, so up to 300 packets of
        // about 900 bytes, some 275 KB, and the close must get by without a reader.
        Assert.True(owner.Join(Patience), "the owner thread hangs");
        Assert.Null(failed);
        // Writing on the sender's own thread means that after the first Send returns the queue is
        // empty and the send time is now. When the pool writes, neither is certain at this point,
        // so it is not checked.
        if (!offSender) Assert.Equal((clock.Now, 0), afterFirst);
        for (var i = 1; i <= count; i++) Assert.Equal(Data(i, Text(payload + i)), pair.ReadPacket());
        // After the last packet the stream ends, which ReadPacket reports as an IOException; an
        // additional packet would be returned instead and fail the test.
        Assert.Throws<IOException>(() => pair.ReadPacket());
        Assert.Equal(0, pair.CloseCount);
    }

    [Fact]
    public void Owner_close_raises_nothing_now_or_later()
    {
        using var pair = OpenPair();
        var connection = pair.Connection;
        connection.Close();
        // A second close must do nothing and must not throw.
        connection.Close();
        Assert.False(connection.Connected);
        Assert.Null(connection.BindSocket);
        // Sending on a closed connection does not throw; the packet simply stays in the queue.
        connection.Send("queued on a closed connection", true, true);
        Assert.Single(connection.DataManager.SendPacket);

        // Neither the peer's own end nor a later Tick may turn the owner's close into an event.
        pair.Far.Shutdown(System.Net.Sockets.SocketShutdown.Both);
        pair.Manager.Tick();
        Assert.False(pair.Manager.ExistsClient(connection));
        Assert.False(pair.Closed.Wait(200));
        Assert.Equal(0, pair.CloseCount);
    }

    [Fact]
    public void Host_address_is_read_and_cached()
    {
        using var pair = OpenPair();
        Assert.Equal("127.0.0.1", pair.Connection.HostIP);
        pair.Connection.Close();
        // Closing sets BindSocket to null, so the address must have been kept from the first read.
        Assert.Equal("127.0.0.1", pair.Connection.HostIP);
        Assert.False(pair.Connection.IsWsConnecting);
    }
}
