/*
 * Builds a complete PNG in memory: Encode checks the sizes, writes the signature, then emits the
 * header, the compressed rows and the end marker through Chunk. Chunk puts the length before the
 * data and a checksum after it, so the image is compressed into its own buffer first. The checksum
 * uses a table computed once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.UI;

/// <summary>Writes 8-bit RGBA or RGB pixels as a PNG file (no filtering, zlib at its default level).</summary>
internal static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>A PNG of <paramref name="pixels"/>: <paramref name="channels"/> (3 or 4) bytes each, rows from the top.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "3 or 4 channels");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"size {width}x{height} must be positive");
        var rowBytes = width * channels;
        // Multiplied as long: 30000x30000 RGBA needs 3.6 billion bytes, which is reported as a
        // mismatch instead of wrapping around in int.
        if (pixels.Length != (long)rowBytes * height) throw new ArgumentException($"{pixels.Length} bytes do not hold {width}x{height} pixels of {channels} bytes", nameof(pixels));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 are not assigned below and must be zero: deflate compression, the
        // standard filter method, no interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2); // RGBA or RGB
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // Must be disposed before data is read, since closing writes the last compressed bytes
            // and the zlib checksum; leaveOpen keeps data usable afterwards.
            using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(pixels.Slice(y * rowBytes, rowBytes));
                }
            }
            // The buffer can be longer than what was written, hence the cut to Length.
            Chunk(png, "IDAT", data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream into, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        into.Write(word);
        Span<byte> name = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        into.Write(name);
        into.Write(data);
        // The checksum covers the type and the data but not the length. It starts with all bits
        // set, runs on from one span to the next and is inverted at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        into.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Entry n is what eight single-bit steps make of the byte n, which lets Crc take a
            // whole byte per lookup.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
