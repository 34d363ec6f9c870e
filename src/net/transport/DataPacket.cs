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
    {
        PacketID = packetID;
        IsLost = lost;
        IsVerify = verify;
        Data = data;
        Lenght = (data?.Length ?? 0) + PACKET_LENGHT;
        DataCRC = verify && data is not null ? Util.CreateCRC(data) : (byte)0;
        PacketCRC = Util.CreateCRC(GetVeryftPakcetData());
    }

    // A data packet whose payload checksum is known already.
    private DataPacket(int packetID, bool lost, bool verify, byte[] data, byte dataCrc)
    {
        PacketID = packetID;
        IsLost = lost;
        IsVerify = verify;
        Data = data;
        Lenght = data.Length + PACKET_LENGHT;
        DataCRC = dataCrc;
        PacketCRC = Util.CreateCRC(GetVeryftPakcetData());
    }

    /// <summary>A control packet: the heartbeat (id 0) or the acknowledgement of data packet <paramref name="packetID"/>.</summary>
    public DataPacket(int packetID)
    {
        PacketID = packetID;
        Lenght = PACKET_LENGHT;
        PacketCRC = Util.CreateCRC(GetVeryftPakcetData());
    }

    /// <summary>Total bytes on the wire: payload length + 16.</summary>
    public int Lenght { get; set; }

    public int PacketID { get; set; }

    /// <summary>The sender wants an acknowledgement and resends until one arrives.</summary>
    public bool IsLost { get; set; }

    /// <summary><see cref="DataCRC"/> covers the payload and the receiver checks it.</summary>
    public bool IsVerify { get; set; }

    /// <summary>Checksum of the length, id, flags and <see cref="DataCRC"/>.</summary>
    public byte PacketCRC { get; set; }

    /// <summary>The payload; absent for control packets.</summary>
    public byte[]? Data { get; set; }

    /// <summary>Checksum of the payload when <see cref="IsVerify"/> is set, else 0.</summary>
    public byte DataCRC { get; set; }

    /// <summary>When the packet was last handed to the socket (milliseconds of the connection's clock).</summary>
    public long SendTime { get; set; }

    /// <summary>The 11 bytes the header checksum covers: length, id, the two flags and the payload checksum.</summary>
    public byte[] GetVeryftPakcetData()
    {
        var bytes = new byte[11];
        Util.WriteInt4(bytes, 0, Lenght);
        Util.WriteInt4(bytes, 4, PacketID);
        bytes[8] = IsLost ? (byte)1 : (byte)0;
        bytes[9] = IsVerify ? (byte)1 : (byte)0;
        bytes[10] = DataCRC;
        return bytes;
    }

    /// <summary>The wire bytes, rebuilt from the fields on every call.</summary>
    public byte[] ToArray()
    {
        var dataLength = Data?.Length ?? 0;
        var bytes = new byte[dataLength + PACKET_LENGHT];
        bytes[0] = DATA_HEAD[0];
        bytes[1] = DATA_HEAD[1];
        Util.WriteInt4(bytes, 2, Lenght);
        Util.WriteInt4(bytes, 6, PacketID);
        bytes[10] = IsLost ? (byte)1 : (byte)0;
        bytes[11] = IsVerify ? (byte)1 : (byte)0;
        bytes[12] = PacketCRC;
        bytes[13] = DataCRC;
        if (dataLength > 0) Buffer.BlockCopy(Data!, 0, bytes, 14, dataLength);
        bytes[^2] = DATA_TAIL[0];
        bytes[^1] = DATA_TAIL[1];
        return bytes;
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
