using System.Buffers.Binary;

namespace Brisk_IOCP;

/// <summary>
/// One packet of the framed TCP protocol: head mark, big-endian length, id, two flags, the header and
/// payload checksums, the payload and the tail mark.
/// </summary>
public class DataPacket
{
    /// <summary>The head mark, the first two bytes of every packet.</summary>
    public static readonly byte[] DATA_HEAD = [0xB7, 0x55];

    /// <summary>The tail mark, the last two bytes of every packet.</summary>
    public static readonly byte[] DATA_TAIL = [0xF1, 0xB8];

    /// <summary>The size of a packet without payload.</summary>
    public const int PACKET_LENGHT = 16;

    /// <summary>A data packet carrying <paramref name="data"/>.</summary>
    public DataPacket(int packetID, bool lost, bool verify, byte[]? data)
        : this(packetID, lost, verify, data, later: false)
    {
    }

    /// <summary>
    /// The same; with <paramref name="later"/> the two checksums are summed when first needed, so that the
    /// sender can sum those of a whole write at once (<see cref="CompleteChecksums"/>).
    /// </summary>
    internal DataPacket(int packetID, bool lost, bool verify, byte[]? data, bool later)
    {
        _packetID = packetID;
        _isLost = lost;
        _isVerify = verify;
        _data = data;
        _lenght = (data?.Length ?? 0) + PACKET_LENGHT;
        if (later) _checksumsOwed = true;
        else SumChecksums(verify && data is not null ? Util.CreateCRC(data) : (byte)0);
    }

    // A data packet whose payload checksum is known already.
    private DataPacket(int packetID, bool lost, bool verify, byte[] data, byte dataCrc)
    {
        _packetID = packetID;
        _isLost = lost;
        _isVerify = verify;
        _data = data;
        _lenght = data.Length + PACKET_LENGHT;
        SumChecksums(dataCrc);
    }

    /// <summary>A data packet with the verify flag whose payload checksum is known already.</summary>
    internal static DataPacket WithCheckedPayload(int packetID, bool lost, byte[] data, byte dataCrc) =>
        new(packetID, lost, true, data, dataCrc);

    /// <summary>A control packet: the heartbeat (id 0) or the acknowledgement of data packet <paramref name="packetID"/>.</summary>
    public DataPacket(int packetID)
    {
        _packetID = packetID;
        _lenght = PACKET_LENGHT;
        SumChecksums(0);
    }

    private int _lenght;
    private int _packetID;
    private bool _isLost;
    private bool _isVerify;
    private byte[]? _data;
    private byte _packetCrc;
    private byte _dataCrc;

    // The checksums are not summed yet; they are, as the constructor would have summed them, before any
    // field is read or changed.
    private volatile bool _checksumsOwed;

    /// <summary>Total bytes on the wire: payload length + 16.</summary>
    public int Lenght
    {
        get => _lenght;
        set
        {
            Settle();
            _lenght = value;
        }
    }

    public int PacketID
    {
        get => _packetID;
        set
        {
            Settle();
            _packetID = value;
        }
    }

    /// <summary>The sender wants an acknowledgement and resends until one arrives.</summary>
    public bool IsLost
    {
        get => _isLost;
        set
        {
            Settle();
            _isLost = value;
        }
    }

    /// <summary><see cref="DataCRC"/> covers the payload and the receiver checks it.</summary>
    public bool IsVerify
    {
        get => _isVerify;
        set
        {
            Settle();
            _isVerify = value;
        }
    }

    /// <summary>Checksum of the length, id, flags and <see cref="DataCRC"/>.</summary>
    public byte PacketCRC
    {
        get
        {
            Settle();
            return _packetCrc;
        }
        set
        {
            Settle();
            _packetCrc = value;
        }
    }

    /// <summary>The payload; absent for control packets.</summary>
    public byte[]? Data
    {
        get => _data;
        set
        {
            Settle();
            _data = value;
        }
    }

    /// <summary>Checksum of the payload when <see cref="IsVerify"/> is set, else 0.</summary>
    public byte DataCRC
    {
        get
        {
            Settle();
            return _dataCrc;
        }
        set
        {
            Settle();
            _dataCrc = value;
        }
    }

    private void Settle()
    {
        if (_checksumsOwed) SumChecksums(_isVerify && _data is not null ? Util.CreateCRC(_data) : (byte)0);
    }

    private void SumChecksums(byte dataCrc)
    {
        _dataCrc = dataCrc;
        _packetCrc = HeaderCrc();
        _checksumsOwed = false;
    }

    /// <summary>
    /// Sums the checksums still owed by packets of <paramref name="packets"/>, the payload checksums of up to
    /// four packets side by side.
    /// </summary>
    internal static void CompleteChecksums(List<DataPacket> packets)
    {
        Span<int> owed = stackalloc int[4];
        Span<byte> sums = stackalloc byte[4];
        var count = 0;
        for (var i = 0; i < packets.Count; i++)
        {
            var packet = packets[i];
            if (!packet._checksumsOwed) continue;
            if (!packet._isVerify || packet._data is null)
            {
                packet.SumChecksums(0);
                continue;
            }
            owed[count++] = i;
            if (count == 4)
            {
                SumFour(packets, owed, sums, 4);
                count = 0;
            }
        }
        if (count == 1) packets[owed[0]].Settle();
        else if (count > 1) SumFour(packets, owed, sums, count);
    }

    private static void SumFour(List<DataPacket> packets, Span<int> owed, Span<byte> sums, int count)
    {
        // Fewer than four: the last one stands in for the missing ones (the time is that of one).
        for (var i = count; i < 4; i++) owed[i] = owed[count - 1];
        Util.CreateCRC4(packets[owed[0]]._data, packets[owed[1]]._data, packets[owed[2]]._data, packets[owed[3]]._data, sums);
        for (var i = 0; i < count; i++) packets[owed[i]].SumChecksums(sums[i]);
    }

    /// <summary>When the packet was last handed to the socket (milliseconds of the connection's clock).</summary>
    public long SendTime { get; set; }

    /// <summary>The 11 bytes the header checksum covers: length, id, the two flags and the payload checksum.</summary>
    public byte[] GetVeryftPakcetData()
    {
        Settle();
        var bytes = new byte[11];
        WriteCovered(bytes);
        return bytes;
    }

    private void WriteCovered(Span<byte> bytes)
    {
        BinaryPrimitives.WriteInt32BigEndian(bytes, _lenght);
        BinaryPrimitives.WriteInt32BigEndian(bytes[4..], _packetID);
        bytes[8] = _isLost ? (byte)1 : (byte)0;
        bytes[9] = _isVerify ? (byte)1 : (byte)0;
        bytes[10] = _dataCrc;
    }

    private byte HeaderCrc()
    {
        Span<byte> covered = stackalloc byte[11];
        WriteCovered(covered);
        return Util.CreateCRC(covered);
    }

    /// <summary>Number of bytes <see cref="ToArray"/> gives: the payload plus 16.</summary>
    internal int WireLength => (Data?.Length ?? 0) + PACKET_LENGHT;

    /// <summary>The wire bytes, rebuilt from the fields on every call.</summary>
    public byte[] ToArray()
    {
        var bytes = new byte[WireLength];
        WriteTo(bytes);
        return bytes;
    }

    /// <summary>Writes the bytes <see cref="ToArray"/> gives at the start of <paramref name="target"/>; the count written.</summary>
    internal int WriteTo(Span<byte> target)
    {
        Settle();
        var dataLength = Data?.Length ?? 0;
        var length = dataLength + PACKET_LENGHT;
        var bytes = target[..length];
        bytes[0] = DATA_HEAD[0];
        bytes[1] = DATA_HEAD[1];
        BinaryPrimitives.WriteInt32BigEndian(bytes[2..], Lenght);
        BinaryPrimitives.WriteInt32BigEndian(bytes[6..], PacketID);
        bytes[10] = IsLost ? (byte)1 : (byte)0;
        bytes[11] = IsVerify ? (byte)1 : (byte)0;
        bytes[12] = PacketCRC;
        bytes[13] = DataCRC;
        if (dataLength > 0) Data.AsSpan().CopyTo(bytes[14..]);
        bytes[^2] = DATA_TAIL[0];
        bytes[^1] = DATA_TAIL[1];
        return length;
    }

    /// <summary>
    /// Reads one whole packet that was already cut out of the stream and validated. Exactly 16 bytes give a
    /// control packet; the input's own length decides, the length field is not read.
    /// </summary>
    public static DataPacket? Format(byte[]? bytes)
    {
        if (bytes is null || bytes.Length < PACKET_LENGHT) return null;
        var id = Util.ByteToInt4(bytes, 6);
        if (bytes.Length == PACKET_LENGHT) return new DataPacket(id);
        var data = bytes.AsSpan(14, bytes.Length - PACKET_LENGHT).ToArray();
        return new DataPacket(id, bytes[10] == 1, bytes[11] == 1, data);
    }

    /// <summary>
    /// The packet that <see cref="Format"/> gives for one whole packet whose payload checksum the reader has
    /// checked already (when its verify flag is 1): the payload is copied once and not summed again.
    /// </summary>
    internal static DataPacket FromChecked(ReadOnlySpan<byte> wire)
    {
        var id = (wire[6] << 24) | (wire[7] << 16) | (wire[8] << 8) | wire[9];
        if (wire.Length == PACKET_LENGHT) return new DataPacket(id);
        var verify = wire[11] == 1;
        return new DataPacket(id, wire[10] == 1, verify, wire[14..^2].ToArray(), verify ? wire[13] : (byte)0);
    }
}
