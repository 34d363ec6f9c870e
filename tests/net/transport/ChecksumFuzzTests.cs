using Brisk_IOCP;

namespace Tests.Net.Transport;

/// <summary>The fast checksum forms against the checksum as it is defined, one byte after the other.</summary>
public class ChecksumFuzzTests
{
    /// <summary>c starts at 0; each byte b makes c = CRC[(c + b) mod 256].</summary>
    private static byte Reference(ReadOnlySpan<byte> data, byte start = 0)
    {
        var c = start;
        foreach (var b in data) c = Util.CRC[(c + b) % 256];
        return c;
    }

    [Fact]
    public void Checksum_agrees_with_its_definition_on_random_buffers()
    {
        var random = new Random(30);
        var bytes = new byte[20_000];
        for (var round = 0; round < 10_000; round++)
        {
            // Noise, or bytes of a few values as text has (summed two at a time), or just around that limit.
            var values = new[] { 256, 2, 16, 60, 64, 70, 100 }[round % 7];
            for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)(random.Next(values) * 255 / Math.Max(1, values - 1));
            // Any length, from any offset: the word reads need no alignment and the tail goes byte by byte.
            var offset = random.Next(0, 16);
            var length = ((round / 7) % 4) switch { 0 => random.Next(0, 20_000 - offset), 1 => random.Next(500, 600), 2 => random.Next(0, 300), _ => random.Next(0, 5000) };
            var data = bytes.AsSpan(offset, length);
            var start = (byte)random.Next(256);
            Assert.Equal(Reference(data), Util.CreateCRC(data));
            Assert.Equal(Reference(data, start), Util.ContinueCRC(start, data));
        }
    }

    [Fact]
    public void Four_checksums_side_by_side_agree_with_one_at_a_time()
    {
        var random = new Random(31);
        var results = new byte[4];
        for (var round = 0; round < 5000; round++)
        {
            var parts = new byte[4][];
            for (var i = 0; i < 4; i++)
            {
                // Lengths alike, or far apart, or empty.
                parts[i] = new byte[random.Next(4) switch { 0 => 0, 1 => random.Next(1, 20), 2 => 4096, _ => random.Next(0, 9000) }];
                random.NextBytes(parts[i]);
                if (random.Next(2) == 0)
                {
                    for (var k = 0; k < parts[i].Length; k++) parts[i][k] = (byte)(32 + parts[i][k] % 40);
                }
            }
            Util.CreateCRC4(parts[0], parts[1], parts[2], parts[3], results);
            for (var i = 0; i < 4; i++) Assert.Equal(Reference(parts[i]), results[i]);
        }
    }

    [Fact]
    public void Four_texts_side_by_side_agree_with_one_at_a_time()
    {
        // Texts take few byte values and, from 512 bytes on, are summed two bytes a load, four side by side;
        // a short or a noisy one among them sends the four the other way.
        var random = new Random(33);
        var results = new byte[4];
        for (var round = 0; round < 3000; round++)
        {
            var parts = new byte[4][];
            var values = new[] { 1, 3, 40, 64 }[round % 4];
            for (var i = 0; i < 4; i++)
            {
                parts[i] = new byte[random.Next(3) switch { 0 => random.Next(500, 530), 1 => 4096 + random.Next(16), _ => random.Next(0, 9000) }];
                for (var k = 0; k < parts[i].Length; k++) parts[i][k] = (byte)(32 + random.Next(values) * 3);
            }
            if (round % 10 == 9) random.NextBytes(parts[random.Next(4)]);
            Util.CreateCRC4(parts[0], parts[1], parts[2], parts[3], results);
            for (var i = 0; i < 4; i++) Assert.Equal(Reference(parts[i]), results[i]);
        }
    }

    [Fact]
    public void Packets_whose_checksums_are_summed_on_sending_equal_those_summed_when_built()
    {
        var random = new Random(32);
        for (var round = 0; round < 500; round++)
        {
            var count = random.Next(1, 12);
            var eager = new List<DataPacket>();
            var later = new List<DataPacket>();
            for (var i = 0; i < count; i++)
            {
                var payload = new byte[random.Next(0, 3) == 0 ? random.Next(0, 40) : random.Next(0, 6000)];
                random.NextBytes(payload);
                bool lost = random.Next(2) == 0, verify = random.Next(4) != 0;
                var id = random.Next();
                eager.Add(new DataPacket(id, lost, verify, payload));
                later.Add(new DataPacket(id, lost, verify, payload, later: true));
            }
            // Some are read or changed before the sender sums the others.
            if (random.Next(2) == 0) Assert.Equal(eager[0].DataCRC, later[0].DataCRC);
            if (random.Next(2) == 0)
            {
                eager[^1].PacketID = later[^1].PacketID = 77;
            }
            DataPacket.CompleteChecksums(later);
            for (var i = 0; i < count; i++)
            {
                Assert.Equal(eager[i].ToArray(), later[i].ToArray());
                Assert.Equal((eager[i].PacketCRC, eager[i].DataCRC), (later[i].PacketCRC, later[i].DataCRC));
            }
        }
    }
}
