/*
 * Turns WAV bytes into float samples and float samples into WAV bytes, keeping no state between
 * calls. Decode walks the chunks after the 12-byte RIFF header, remembers what the format chunk
 * says and, at the first data chunk, has Samples convert the bytes. So the format chunk must come
 * before the data; unknown chunks are skipped. AudioClip decodes through it in FromWav and encodes
 * generated sound in Create. Input that Decode rejects as malformed or unsupported raises
 * AudioFormatException, which AudioAssets catches and logs.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32-bit float.</summary>
public static class WavFile
{
    /// <summary>Decoded sound: samples in -1..1, channels interleaved.</summary>
    public sealed record Decoded(float[] Samples, int Channels, int Frequency);

    public static Decoded Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            throw new AudioFormatException("not a WAV file: the RIFF/WAVE header is missing");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            if (Tag(bytes, pos, "fmt "))
            {
                // The fields read below lie within the first 16 bytes of the chunk body, so both
                // the stated size and the bytes present must cover them.
                if (size < 16 || body + 16 > bytes.Length) throw new AudioFormatException("WAV file truncated in its format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 14)..]);
                if (format == 0xFFFE && size >= 40 && body + 26 <= bytes.Length)
                {
                    // The extensible form keeps the real encoding, 1 for PCM or 3 for float, in
                    // the first two bytes of its sub-format; Samples knows only those two values.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(body + 24)..]); // extensible: the sub-format
                }
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (!haveFormat) throw new AudioFormatException("WAV file has no format chunk before its data");
                // Past this check the size fits an int, because the array's own length does, so
                // the cast below loses nothing.
                if (body + (long)size > bytes.Length)
                {
                    throw new AudioFormatException($"WAV file truncated: data chunk says {size} bytes, {bytes.Length - body} present");
                }
                return new Decoded(Samples(bytes.Slice(body, (int)size), format, channels, bits), channels, rate);
            }
            // Chunks start on even offsets: an odd size has a pad byte that the size leaves out. A
            // 5-byte chunk at 12 has its body at 20, and the next chunk starts at 26.
            pos = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
        }
        throw new AudioFormatException(haveFormat ? "WAV file truncated: no data chunk" : "WAV file truncated: no format chunk");
    }

    private static float[] Samples(ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        // Decode passes the count unchecked; a zero here would break the division below and the
        // one in AudioClip.FromWav.
        if (channels is < 1 or > 8) throw new AudioFormatException($"WAV file has {channels} channels");
        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
        {
            throw new AudioFormatException($"unsupported WAV encoding {format} with {bits} bits (PCM and 32-bit float only)");
        }
        var width = bits / 8;
        // Whole division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames,
        // and the last 2 bytes are ignored.
        var frames = data.Length / (width * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24
            // bits, shifting up and back by 8 copies the sign bit: FF FF FF becomes -1, not
            // 16777215. Float samples pass through unscaled and unclamped.
            samples[i] = isFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return samples;
    }

    /// <summary>Writes 16-bit PCM WAV bytes of samples in -1..1 (channels interleaved).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // This size leaves out the first 8 bytes of the file: 44 + dataSize - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        // Bytes a second, then bytes a frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud samples from wrapping round in the cast. Full scale is
            // 32767 here but 32768 in Samples, so 1 decodes as about 0.99997.
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag)
    {
        // Too few bytes left counts as no match, so callers need no length check of their own.
        if (at + 4 > bytes.Length) return false;
        for (var i = 0; i < 4; i++)
        {
            if (bytes[at + i] != tag[i]) return false;
        }
        return true;
    }
}
