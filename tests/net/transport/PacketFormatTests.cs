using System.Text;
using Brisk_IOCP;

namespace Tests.Net.Transport;

public class PacketFormatTests
{
    internal static byte[] Hex(string text) => Convert.FromHexString(text.Replace(" ", ""));

    public static TheoryData<string, string> WorkedPackets => new()
    {
        { "heartbeat", "B7 55 00 00 00 10 00 00 00 00 00 00 19 00 F1 B8" },
        { "ack 1", "B7 55 00 00 00 10 00 00 00 01 00 00 4C 00 F1 B8" },
        { "data 1 abc", "B7 55 00 00 00 13 00 00 00 01 01 01 28 B8 61 62 63 F1 B8" },
    };

    private static DataPacket Build(string name) => name switch
    {
        "heartbeat" => new DataPacket(0),
        "ack 1" => new DataPacket(1),
        "data 1 abc" => new DataPacket(1, true, true, Encoding.ASCII.GetBytes("abc")),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(WorkedPackets))]
    public void Worked_packets_come_out_byte_for_byte_and_read_back(string name, string wire)
    {
        var packet = Build(name);
        Assert.Equal(Hex(wire), packet.ToArray());
        Assert.Equal(packet.ToArray(), packet.ToArray());

        var read = DataPacket.Format(Hex(wire))!;
        Assert.Equal(Hex(wire), read.ToArray());
        Assert.Equal(packet.PacketID, read.PacketID);
        Assert.Equal(packet.Lenght, read.Lenght);
    }

    [Fact]
    public void Checksum_of_abc_and_the_table()
    {
        Assert.Equal(0xB8, Util.CreateCRC(Encoding.ASCII.GetBytes("abc")));
        Assert.Equal(0, Util.CreateCRC([]));
        Assert.Equal(0xB8, Util.CreateCRC(Encoding.ASCII.GetBytes("abcdef"), 3));
        Assert.Equal(Hex("00 91 E3 72 07 96 E4 75 0E 9F ED 7C 09 98 EA 7B"), Util.CRC.Take(16).ToArray());
        Assert.Equal(0xE0, Util.CRC[0x80]);
        Assert.Equal(0xCF, Util.CRC[0xFF]);
        // Every byte value, after every running value: the sum of the two indexes the table modulo 256.
        var bytes = new byte[70000];
        new Random(11).NextBytes(bytes);
        var expected = 0;
        foreach (var b in bytes) expected = Util.CRC[(expected + b) % 256];
        Assert.Equal(expected, Util.CreateCRC(bytes));
        Assert.Equal(Util.CRC[0xFF], Util.CreateCRC([0xFF]));

        var data = new DataPacket(1, true, true, Encoding.ASCII.GetBytes("abc"));
        Assert.Equal(Hex("00 00 00 13 00 00 00 01 01 01 B8"), data.GetVeryftPakcetData());
        Assert.Equal(0x28, Util.CreateCRC(data.GetVeryftPakcetData()));
    }

    [Fact]
    public void Empty_payload_with_verify_is_a_16_byte_packet_that_reads_back_as_control()
    {
        var packet = new DataPacket(7, true, true, []);
        Assert.Equal(16, packet.Lenght);
        Assert.Equal(0, packet.DataCRC);
        var read = DataPacket.Format(packet.ToArray())!;
        Assert.Equal(7, read.PacketID);
        Assert.False(read.IsLost);
        Assert.False(read.IsVerify);
        Assert.Null(read.Data);
    }

    [Theory]
    [InlineData(2, 2, false, false)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(0xFF, 1, false, true)]
    public void Flag_bytes_count_only_when_exactly_one(byte lostByte, byte verifyByte, bool lost, bool verify)
    {
        var wire = new DataPacket(3, true, true, [1, 2, 3]).ToArray();
        wire[10] = lostByte;
        wire[11] = verifyByte;
        var read = DataPacket.Format(wire)!;
        Assert.Equal(lost, read.IsLost);
        Assert.Equal(verify, read.IsVerify);
        Assert.Equal(new byte[] { 1, 2, 3 }, read.Data);
    }

    [Theory]
    [InlineData(1, 1, 1, 5)]
    [InlineData(0, 1, 9, 300)]
    [InlineData(1, 0, 2, 1)]
    [InlineData(2, 0, 3, 4096)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 7, 0)]
    public void Packet_read_by_the_receive_path_is_the_one_Format_gives(byte lostByte, byte verifyByte, int id, int size)
    {
        var payload = new byte[size];
        new Random(size).NextBytes(payload);
        var wire = new DataPacket(id, lostByte == 1, verifyByte == 1, payload).ToArray();
        wire[10] = lostByte;
        wire[11] = verifyByte;
        var expected = DataPacket.Format(wire)!;
        var read = DataPacket.FromChecked(wire);
        Assert.Equal(expected.ToArray(), read.ToArray());
        Assert.Equal(
            (expected.Lenght, expected.PacketID, expected.IsLost, expected.IsVerify, expected.PacketCRC, expected.DataCRC),
            (read.Lenght, read.PacketID, read.IsLost, read.IsVerify, read.PacketCRC, read.DataCRC));
        Assert.Equal(expected.Data, read.Data);
    }

    [Fact]
    public void Format_of_16_bytes_ignores_flag_and_checksum_bytes_and_short_input_gives_none()
    {
        var wire = Hex("B7 55 00 00 00 10 00 00 00 01 01 01 77 88 F1 B8");
        Assert.Equal(Hex("B7 55 00 00 00 10 00 00 00 01 00 00 4C 00 F1 B8"), DataPacket.Format(wire)!.ToArray());
        Assert.Null(DataPacket.Format(null));
        Assert.Null(DataPacket.Format(new byte[15]));
    }

    [Fact]
    public void Header_checksum_follows_the_payload_checksum()
    {
        var a = new DataPacket(5, true, true, [1, 2, 3]);
        var b = new DataPacket(5, true, true, [1, 2, 4]);
        Assert.NotEqual(a.DataCRC, b.DataCRC);
        Assert.NotEqual(a.PacketCRC, b.PacketCRC);
        var unverified = new DataPacket(5, true, false, [1, 2, 3]);
        Assert.Equal(0, unverified.DataCRC);
    }

    [Fact]
    public void Byte_helpers()
    {
        Assert.Equal(Hex("12 34 56 78"), Util.IntToByte4(0x12345678));
        Assert.Equal(Hex("FF FF FF FE"), Util.IntToByte4(-2));
        Assert.Equal(0x12345678, Util.ByteToInt4(Hex("12 34 56 78 9A")));
        Assert.Equal(-2, Util.ByteToInt4(Hex("FF FF FF FE")));
        Assert.Equal("B7 55 00 00 00 10 00 00 00 00 00 00 19 00 F1 B8 ", Util.ToHexString(new DataPacket(0).ToArray()));
        Assert.Equal("", Util.ToHexString(null));
        Assert.All(Util.GetLocalIPv4(), address => Assert.DoesNotContain(":", address));
    }
}
