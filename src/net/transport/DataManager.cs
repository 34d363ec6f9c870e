namespace Brisk_IOCP;

/// <summary>
/// The bookkeeping of one connection: the send queue, the sent packets still waiting for their
/// acknowledgement, and the ids of the most recently delivered data packets.
/// </summary>
public class DataManager
{
    /// <summary>Number of delivered ids kept before the oldest is forgotten (at most one more is held).</summary>
    internal const int ReceiveWindow = 450;

    private readonly Func<long> _clock;
    private Queue<DataPacket> _sendPacket = new();

    // Wire bytes of the packets in the send queue, changed under the queue lock.
    private long _unsentBytes;

    public DataManager()
        : this(HeartManager.SystemClock)
    {
    }

    /// <param name="clock">milliseconds of the clock that stamps <see cref="DataPacket.SendTime"/></param>
    public DataManager(Func<long> clock) => _clock = clock;

    /// <summary>Packets waiting to be written; the queue is its own lock.</summary>
    public Queue<DataPacket> SendPacket
    {
        get => Volatile.Read(ref _sendPacket);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (value)
            {
                Volatile.Write(ref _unsentBytes, value.Sum(p => (long)p.Lenght));
                Volatile.Write(ref _sendPacket, value);
            }
        }
    }

    /// <summary>Wire bytes of the packets waiting in <see cref="SendPacket"/>.</summary>
    internal long UnsentBytes => Volatile.Read(ref _unsentBytes);

    /// <summary>Sent packets that asked for an acknowledgement, in sending order; the list is its own lock.</summary>
    public PendingPackets LostPacket { get; set; } = new();

    /// <summary>Ids of the most recently delivered data packets, oldest first. Touched only by the receive path.</summary>
    public List<int> ReceiverID { get; set; } = new(500);

    public void AddData(DataPacket packet)
    {
        var queue = SendPacket;
        lock (queue)
        {
            queue.Enqueue(packet);
            _unsentBytes += packet.Lenght;
        }
    }

    /// <summary>
    /// Takes the next packet to write, or none. A packet that asks for an acknowledgement is stamped and
    /// recorded as unacknowledged (the queue lock is released before the list lock is taken).
    /// </summary>
    public DataPacket? GetData()
    {
        DataPacket? packet;
        var queue = SendPacket;
        lock (queue)
        {
            if (!queue.TryDequeue(out packet)) return null;
            _unsentBytes -= packet.Lenght;
        }
        if (packet.IsLost)
        {
            var lost = LostPacket;
            lock (lost)
            {
                packet.SendTime = _clock();
                lost.Add(packet);
            }
        }
        return packet;
    }

    /// <summary>
    /// Takes the packets waiting now, in queue order, as one write: up to <paramref name="maxBytes"/> wire
    /// bytes, and always the first packet whatever its size. Each packet that asks for an acknowledgement is
    /// stamped and recorded as unacknowledged, as <see cref="GetData"/> does. The total wire bytes taken.
    /// </summary>
    internal int TakeBatch(List<DataPacket> batch, int maxBytes)
    {
        var bytes = 0;
        var acknowledged = false;
        var queue = SendPacket;
        lock (queue)
        {
            while (queue.TryPeek(out var next))
            {
                var size = next.WireLength;
                if (batch.Count > 0 && bytes + size > maxBytes) break;
                queue.Dequeue();
                _unsentBytes -= next.Lenght;
                batch.Add(next);
                bytes += size;
                acknowledged |= next.IsLost;
            }
        }
        if (acknowledged)
        {
            var lost = LostPacket;
            lock (lost)
            {
                var now = _clock();
                foreach (var packet in batch)
                {
                    if (!packet.IsLost) continue;
                    packet.SendTime = now;
                    lost.Add(packet);
                }
            }
        }
        return bytes;
    }

    internal bool HasData
    {
        get
        {
            var queue = SendPacket;
            lock (queue) return queue.Count > 0;
        }
    }

    /// <summary>An acknowledgement arrived: every pending entry with its id is removed.</summary>
    public void AddReceive(DataPacket packet)
    {
        var lost = LostPacket;
        lock (lost) lost.RemoveId(packet.PacketID);
    }

    /// <summary>The acknowledgement of data packet <paramref name="id"/> arrived: every pending entry with its id is removed.</summary>
    internal void Acknowledge(int id)
    {
        var lost = LostPacket;
        lock (lost) lost.RemoveId(id);
    }

    /// <summary>Whether <paramref name="id"/> was delivered recently; if not, it is remembered now.</summary>
    public bool IsReceive(int id)
    {
        var ids = ReceiverID;
        if (ids.Contains(id)) return true;
        if (ids.Count > ReceiveWindow) ids.RemoveAt(0);
        ids.Add(id);
        return false;
    }

    /// <summary>
    /// Puts every unacknowledged packet sent more than <paramref name="timeHeart"/> ms ago back at the tail of
    /// the send queue, newest first. Takes the list lock, then the queue lock for each move; does not pump.
    /// </summary>
    public void CheckResend(int timeHeart)
    {
        var lost = LostPacket;
        lock (lost)
        {
            if (lost.Count == 0) return;
            var now = _clock();
            lost.RemoveWhere(packet =>
            {
                if (now - packet.SendTime <= timeHeart) return false;
                AddData(packet);
                return true;
            });
        }
    }
}
