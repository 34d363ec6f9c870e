using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;

namespace Game.Default;

/// <summary>
/// FastLZ block codec, levels 1 and 2 (byte-aligned LZ77).
/// </summary>
/// <remarks>
/// A block is a sequence of instructions. The top three bits of its first byte hold the level
/// (0 = level 1, 1 = level 2); the low five bits of that byte belong to the first instruction, which
/// is always a literal run.
/// <list type="bullet">
/// <item>Literal run <c>000LLLLL</c>: the next L+1 bytes (1..32) are copied to the output.</item>
/// <item>Match <c>MMMDDDDD dddddddd</c> with M in 1..6: copy M+2 bytes starting (D:d)+1 bytes back.</item>
/// <item>Long match, M = 7: the extra length follows the opcode, before the distance byte. Level 1: one
/// byte, length 9 + byte (up to 264). Level 2: bytes of 255 are added while they last, then one byte
/// below 255 ends the length.</item>
/// <item>Level 1 distances reach 8192 (13 bits + 1). Level 2 spends the near code D = 31, d = 255 as an
/// escape: a 16-bit big-endian value follows the distance byte and the distance is 8192 + value, so up
/// to 73727.</item>
/// </list>
/// Decompression never reads or writes outside the given spans: a block that is cut short, a match that
/// reaches before the start of the output, or output that does not fit the given buffer is refused.
/// </remarks>
public static class FastLZ
{
    private const int MaxLiteralRun = 32;
    private const int MinMatch = 3;
    /// <summary>Longest match one level-1 instruction carries here (the encoding reaches 264).</summary>
    private const int MaxLevel1Piece = 262;
    private const int Level1MaxDistance = 8192;
    /// <summary>Longest level-2 distance written with the two-byte code; longer ones take the escape.</summary>
    private const int Level2NearDistance = 8191;
    private const int Level2MaxDistance = 8192 + 65535;
    /// <summary>A far level-2 match costs at least four bytes, so shorter ones are not worth it.</summary>
    private const int MinFarMatch = 5;
    /// <summary>The last bytes of a block are always literals, as the reference encoder writes them.</summary>
    private const int TailLiterals = 5;
    private const int HashLog = 14;

    /// <summary>The largest input that <see cref="MaxCompressedLength"/> can bound in an <see cref="int"/>.</summary>
    public const int MaxInputLength = 0x7C000000;

    /// <summary>Upper bound of the compressed size of <paramref name="inputLength"/> bytes at either level.</summary>
    /// <remarks>
    /// Literal runs cost one opcode per 32 bytes, every match is at least one byte shorter than what it
    /// replaces, and each match splits a run at most once: n + n/32 + 1 always suffices.
    /// </remarks>
    public static int MaxCompressedLength(int inputLength)
    {
        if (inputLength < 0 || inputLength > MaxInputLength)
            throw new ArgumentOutOfRangeException(nameof(inputLength), inputLength, "input length out of range");
        return inputLength + inputLength / 32 + 1;
    }

    /// <summary>The level a block was written at (1 or 2), or 0 when the first byte names no known level.</summary>
    public static int LevelOf(ReadOnlySpan<byte> block) =>
        block.Length == 0 ? 0 : (block[0] >> 5) switch { 0 => 1, 1 => 2, _ => 0 };

    /// <summary>Compresses <paramref name="input"/> at <paramref name="level"/> (1 or 2) into a new array.</summary>
    /// <exception cref="ArgumentException">The input is empty (it has no compressed form).</exception>
    public static byte[] Compress(int level, ReadOnlySpan<byte> input)
    {
        CheckLevel(level);
        if (input.IsEmpty)
            throw new ArgumentException("empty input has no compressed form", nameof(input));
        var output = new byte[MaxCompressedLength(input.Length)];
        var written = Encode(level, input, output);
        Array.Resize(ref output, written);
        return output;
    }

    /// <summary>
    /// Compresses <paramref name="input"/> at <paramref name="level"/> (1 or 2) into
    /// <paramref name="output"/>. False, with nothing written, when the input is empty or the block does
    /// not fit; an output of <see cref="MaxCompressedLength"/> bytes always fits.
    /// </summary>
    public static bool TryCompress(int level, ReadOnlySpan<byte> input, Span<byte> output, out int written)
    {
        CheckLevel(level);
        written = 0;
        if (input.IsEmpty || input.Length > MaxInputLength)
            return false;
        var bound = MaxCompressedLength(input.Length);
        if (output.Length >= bound)
        {
            written = Encode(level, input, output);
            return true;
        }
        var scratch = ArrayPool<byte>.Shared.Rent(bound);
        try
        {
            var length = Encode(level, input, scratch);
            if (length > output.Length)
                return false;
            scratch.AsSpan(0, length).CopyTo(output);
            written = length;
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    /// <summary>
    /// Decompresses one block into <paramref name="output"/> and returns the number of bytes written.
    /// The block's own first byte says its level.
    /// </summary>
    /// <exception cref="InvalidDataException">The block is empty, of an unknown level, cut short, refers
    /// before the start of its output, or decodes to more than <paramref name="output"/> holds.</exception>
    public static int Decompress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        var fault = Decode(input, output, out var written);
        if (fault != Fault.None)
            throw new InvalidDataException(Describe(fault));
        return written;
    }

    /// <summary>
    /// Decompresses one block into <paramref name="output"/>. False, with <paramref name="written"/> 0,
    /// for every block that <see cref="Decompress"/> refuses; the output may then hold partial data.
    /// </summary>
    public static bool TryDecompress(ReadOnlySpan<byte> input, Span<byte> output, out int written) =>
        Decode(input, output, out written) == Fault.None;

    private static void CheckLevel(int level)
    {
        if (level is not (1 or 2))
            throw new ArgumentOutOfRangeException(nameof(level), level, "FastLZ level must be 1 or 2");
    }

    private enum Fault { None, Empty, UnknownLevel, Truncated, BeforeStart, OutputFull }

    private static string Describe(Fault fault) => fault switch
    {
        Fault.Empty => "compressed block is empty",
        Fault.UnknownLevel => "compressed block names an unknown level",
        Fault.Truncated => "compressed block is cut short",
        Fault.BeforeStart => "compressed block refers before the start of its output",
        Fault.OutputFull => "compressed block decodes to more than the output buffer holds",
        _ => fault.ToString(),
    };

    private static Fault Decode(ReadOnlySpan<byte> src, Span<byte> dst, out int written)
    {
        written = 0;
        if (src.IsEmpty)
            return Fault.Empty;
        var level = LevelOf(src);
        if (level == 0)
            return Fault.UnknownLevel;

        var ip = 1;
        var op = 0;
        int ctrl = src[0] & 31;
        while (true)
        {
            if (ctrl < 32)
            {
                var run = ctrl + 1;
                if (run > src.Length - ip)
                    return Fault.Truncated;
                if (run > dst.Length - op)
                    return Fault.OutputFull;
                src.Slice(ip, run).CopyTo(dst.Slice(op));
                ip += run;
                op += run;
            }
            else
            {
                var length = (ctrl >> 5) + 2;
                var distance = (ctrl & 31) << 8;
                if (length == 9)
                {
                    if (level == 1)
                    {
                        if (ip >= src.Length)
                            return Fault.Truncated;
                        length += src[ip++];
                    }
                    else
                    {
                        int extra;
                        do
                        {
                            if (ip >= src.Length)
                                return Fault.Truncated;
                            extra = src[ip++];
                            length += extra;
                            // Stops a long chain of 255s long before the length could overflow.
                            if (length > dst.Length - op)
                                return Fault.OutputFull;
                        } while (extra == 255);
                    }
                }
                if (ip >= src.Length)
                    return Fault.Truncated;
                distance |= src[ip++];
                if (level == 2 && distance == Level2NearDistance)
                {
                    if (src.Length - ip < 2)
                        return Fault.Truncated;
                    distance += (src[ip] << 8) | src[ip + 1];
                    ip += 2;
                }
                distance += 1;
                if (distance > op)
                    return Fault.BeforeStart;
                if (length > dst.Length - op)
                    return Fault.OutputFull;
                CopyMatch(dst, op, distance, length);
                op += length;
            }
            if (ip >= src.Length)
                break;
            ctrl = src[ip++];
        }
        written = op;
        return Fault.None;
    }

    /// <summary>Copies <paramref name="length"/> bytes from <paramref name="distance"/> back; the two may overlap.</summary>
    private static void CopyMatch(Span<byte> dst, int op, int distance, int length)
    {
        var from = op - distance;
        if (distance >= length)
        {
            if (length <= 16)
            {
                for (var i = 0; i < length; i++)
                    dst[op + i] = dst[from + i];
            }
            else
            {
                dst.Slice(from, length).CopyTo(dst.Slice(op));
            }
        }
        else if (distance == 1)
        {
            dst.Slice(op, length).Fill(dst[from]);
        }
        else
        {
            // The output repeats with period `distance`: copy whole periods from `from`, each pass
            // doubling what is available, so source and target never overlap within one copy.
            var done = 0;
            while (done < length)
            {
                var chunk = Math.Min(length - done, op + done - from);
                dst.Slice(from, chunk).CopyTo(dst.Slice(op + done));
                done += chunk;
            }
        }
    }

    /// <summary>Greedy single-probe LZ77 into <paramref name="dst"/>, which holds at least the bound.</summary>
    private static int Encode(int level, ReadOnlySpan<byte> src, Span<byte> dst)
    {
        var n = src.Length;
        var op = 0;
        var anchor = 0;
        var maxDistance = level == 1 ? Level1MaxDistance : Level2MaxDistance;
        // Matches end at or before matchEnd; a new match starts only where three bytes fit before it.
        var matchEnd = n - TailLiterals;
        var lastStart = matchEnd - MinMatch;

        if (lastStart > 0)
        {
            var table = ArrayPool<int>.Shared.Rent(1 << HashLog);
            try
            {
                Array.Clear(table, 0, 1 << HashLog);
                table[Hash(src, 0)] = 0;
                var i = 1;
                while (i <= lastStart)
                {
                    var h = Hash(src, i);
                    var candidate = table[h];
                    table[h] = i;
                    var distance = i - candidate;
                    if (distance <= 0 || distance > maxDistance
                        || src[candidate] != src[i] || src[candidate + 1] != src[i + 1] || src[candidate + 2] != src[i + 2])
                    {
                        i++;
                        continue;
                    }
                    var length = MinMatch + CommonLength(src, candidate + MinMatch, i + MinMatch, matchEnd - i - MinMatch);
                    if (level == 2 && distance > Level2NearDistance && length < MinFarMatch)
                    {
                        i++;
                        continue;
                    }
                    op = WriteLiterals(src, anchor, i - anchor, dst, op);
                    op = level == 1 ? WriteMatch1(dst, op, distance, length) : WriteMatch2(dst, op, distance, length);
                    i += length;
                    anchor = i;
                    // Let the bytes just before the next position find their own repeats.
                    if (i - 2 <= lastStart)
                        table[Hash(src, i - 2)] = i - 2;
                    if (i - 1 <= lastStart)
                        table[Hash(src, i - 1)] = i - 1;
                }
            }
            finally
            {
                ArrayPool<int>.Shared.Return(table);
            }
        }
        op = WriteLiterals(src, anchor, n - anchor, dst, op);
        dst[0] |= (byte)((level - 1) << 5);
        return op;
    }

    private static int Hash(ReadOnlySpan<byte> src, int i)
    {
        var v = (uint)(src[i] | (src[i + 1] << 8) | (src[i + 2] << 16));
        return (int)((v * 2654435761u) >> (32 - HashLog));
    }

    /// <summary>How many bytes from <paramref name="a"/> and <paramref name="b"/> agree, at most <paramref name="max"/>.</summary>
    private static int CommonLength(ReadOnlySpan<byte> src, int a, int b, int max)
    {
        var length = 0;
        while (length + 8 <= max)
        {
            var diff = BinaryPrimitives.ReadUInt64LittleEndian(src.Slice(a + length))
                       ^ BinaryPrimitives.ReadUInt64LittleEndian(src.Slice(b + length));
            if (diff != 0)
                return length + BitOperations.TrailingZeroCount(diff) / 8;
            length += 8;
        }
        while (length < max && src[a + length] == src[b + length])
            length++;
        return length;
    }

    private static int WriteLiterals(ReadOnlySpan<byte> src, int start, int count, Span<byte> dst, int op)
    {
        while (count > 0)
        {
            var run = Math.Min(count, MaxLiteralRun);
            dst[op++] = (byte)(run - 1);
            src.Slice(start, run).CopyTo(dst.Slice(op));
            op += run;
            start += run;
            count -= run;
        }
        return op;
    }

    private static int WriteMatch1(Span<byte> dst, int op, int distance, int length)
    {
        var code = distance - 1;
        while (length > 0)
        {
            var piece = Math.Min(length, MaxLevel1Piece);
            // Never leave a remainder shorter than a match.
            if (length - piece is > 0 and < MinMatch)
                piece = length - MinMatch;
            if (piece < 9)
            {
                dst[op++] = (byte)(((piece - 2) << 5) | (code >> 8));
            }
            else
            {
                dst[op++] = (byte)((7 << 5) | (code >> 8));
                dst[op++] = (byte)(piece - 9);
            }
            dst[op++] = (byte)code;
            length -= piece;
        }
        return op;
    }

    private static int WriteMatch2(Span<byte> dst, int op, int distance, int length)
    {
        var code = distance - 1;
        var far = code >= Level2NearDistance;
        var high = far ? 31 : code >> 8;
        if (length < 9)
        {
            dst[op++] = (byte)(((length - 2) << 5) | high);
        }
        else
        {
            dst[op++] = (byte)((7 << 5) | high);
            var extra = length - 9;
            while (extra >= 255)
            {
                dst[op++] = 255;
                extra -= 255;
            }
            dst[op++] = (byte)extra;
        }
        if (far)
        {
            var value = code - Level2NearDistance;
            dst[op++] = 255;
            dst[op++] = (byte)(value >> 8);
            dst[op++] = (byte)value;
        }
        else
        {
            dst[op++] = (byte)code;
        }
        return op;
    }
}
