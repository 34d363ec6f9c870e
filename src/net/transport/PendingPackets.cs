using System.Collections;

namespace Brisk_IOCP;

/// <summary>
/// Sent packets waiting for their acknowledgement, in the order they were handed to the socket. Appending
/// and removing every entry of one id take constant time however long the list is (a burst holds
/// thousands); walking it from its newest entry back finds the overdue ones. A packet may stand in it more
/// than once (one requeued after a failed send). Not thread-safe: its users lock the list itself.
/// </summary>
public sealed class PendingPackets : IReadOnlyCollection<DataPacket>
{
    private sealed class Entry
    {
        public DataPacket Packet = null!;
        public Entry? Older, Newer;
        // The next older entry of the same id.
        public Entry? SameId;
    }

    // The newest entry of each id; its SameId chain holds the older ones.
    private readonly Dictionary<int, Entry> _byId = new();
    private Entry? _oldest, _newest;
    private Entry? _free;

    public int Count { get; private set; }

    /// <summary>Appends <paramref name="packet"/> as the newest entry.</summary>
    public void Add(DataPacket packet)
    {
        var entry = _free ?? new Entry();
        _free = entry.Newer;
        entry.Packet = packet;
        entry.Newer = null;
        entry.Older = _newest;
        if (_newest is null) _oldest = entry;
        else _newest.Newer = entry;
        _newest = entry;
        _byId.TryGetValue(packet.PacketID, out var sameId);
        entry.SameId = sameId;
        _byId[packet.PacketID] = entry;
        Count++;
    }

    /// <summary>Removes every entry of packet id <paramref name="id"/>; the number removed.</summary>
    public int RemoveId(int id)
    {
        if (!_byId.Remove(id, out var entry)) return 0;
        var removed = 0;
        while (entry is not null)
        {
            var next = entry.SameId;
            Unlink(entry);
            removed++;
            entry = next;
        }
        return removed;
    }

    /// <summary>Removes, from the newest entry back to the oldest, every entry <paramref name="take"/> accepts, and hands each to it.</summary>
    internal void RemoveWhere(Func<DataPacket, bool> take)
    {
        var entry = _newest;
        while (entry is not null)
        {
            var older = entry.Older;
            if (take(entry.Packet))
            {
                RemoveFromIdChain(entry);
                Unlink(entry);
            }
            entry = older;
        }
    }

    public void Clear()
    {
        while (_oldest is not null) Unlink(_oldest);
        _byId.Clear();
    }

    private void RemoveFromIdChain(Entry entry)
    {
        var id = entry.Packet.PacketID;
        var head = _byId[id];
        if (head == entry)
        {
            if (entry.SameId is null) _byId.Remove(id);
            else _byId[id] = entry.SameId;
            return;
        }
        while (head.SameId != entry) head = head.SameId!;
        head.SameId = entry.SameId;
    }

    private void Unlink(Entry entry)
    {
        if (entry.Older is null) _oldest = entry.Newer;
        else entry.Older.Newer = entry.Newer;
        if (entry.Newer is null) _newest = entry.Older;
        else entry.Newer.Older = entry.Older;
        Count--;
        entry.Packet = null!;
        entry.Older = entry.SameId = null;
        entry.Newer = _free;
        _free = entry;
    }

    /// <summary>The entries from the oldest to the newest.</summary>
    public IEnumerator<DataPacket> GetEnumerator()
    {
        for (var entry = _oldest; entry is not null; entry = entry.Newer) yield return entry.Packet;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
