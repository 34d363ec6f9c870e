using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>What the headers of an Ogg Vorbis file say: channels, rate and length (decoding is the backend's).</summary>
public static class OggInfo
{
    public sealed record Header(int Channels, int Frequency, long Frames);

    public static Header Read(ReadOnlySpan<byte> bytes)
    {
        // first page: "OggS", 27-byte page header, segment table, then the identification packet
        if (bytes.Length < 28 || !IsPage(bytes, 0)) throw new AudioFormatException("not an Ogg file: no OggS page at the start");
        var segments = bytes[26];
        var packet = 27 + segments;
        if (packet + 16 > bytes.Length) throw new AudioFormatException("Ogg file truncated in its first page");
        if (bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new AudioFormatException("not an Ogg Vorbis file: the first packet is not a Vorbis identification header");
        }
        var channels = bytes[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(packet + 12)..]);
        if (channels == 0 || rate <= 0) throw new AudioFormatException("Ogg Vorbis header has no channels or rate");

        // the granule position of the last page is the number of sample frames
        long frames = 0;
        for (var at = bytes.Length - 27; at >= 0; at--)
        {
            if (!IsPage(bytes, at)) continue;
            frames = BinaryPrimitives.ReadInt64LittleEndian(bytes[(at + 6)..]);
            break;
        }
        return new Header(channels, rate, Math.Max(0, frames));
    }

    private static bool IsPage(ReadOnlySpan<byte> b, int at) =>
        at + 27 <= b.Length && b[at] == 'O' && b[at + 1] == 'g' && b[at + 2] == 'g' && b[at + 3] == 'S' && b[at + 4] == 0;
}
