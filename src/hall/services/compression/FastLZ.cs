using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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
/// reaches before the start of the output, or output that does not fit the given buffer is refused. Where
/// both sides have room, it copies in whole vectors; a block that decodes leaves the output buffer beyond
/// its output untouched.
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

        var ip = 0;
        var op = 0;
        // The first instruction is a literal run whose length is the low five bits of the first byte.
        var first = (src[0] & 31) + 1;
        if (first <= src.Length - 1 && first <= dst.Length)
        {
            src.Slice(1, first).CopyTo(dst);
            ip = 1 + first;
            op = first;
            var fault = level == 1 ? DecodeWide<Level1>(src, dst, ref ip, ref op) : DecodeWide<Level2>(src, dst, ref ip, ref op);
            if (fault != Fault.None)
                return fault;
        }
        return DecodeExact(level, src, dst, ip, op, out written);
    }

    private interface ILevel
    {
        static abstract bool Two { get; }
    }

    private struct Level1 : ILevel
    {
        public static bool Two => false;
    }

    private struct Level2 : ILevel
    {
        public static bool Two => true;
    }

    /// <summary>Bytes copied at once: a literal run (at most 32) or one step of a match.</summary>
    private const int Wide = 32;

    /// <summary>
    /// Input bytes left behind an instruction that guarantee at least <see cref="Wide"/> more output bytes:
    /// every instruction writes at least half as many bytes as it takes.
    /// </summary>
    private const int WideSlack = 2 * Wide;

    /// <summary>
    /// An instruction that starts this far before the end of the input can read its header and a whole
    /// literal vector unchecked and still leaves <see cref="WideSlack"/> bytes behind it.
    /// </summary>
    private const int WideZone = WideSlack + Wide + 8;

    private static readonly byte[] s_periodMasks = BuildPeriodMasks();

    /// <summary>Row d (1 to 15) holds i mod d for i = 0 to 15: the shuffle that repeats the first d bytes.</summary>
    private static byte[] BuildPeriodMasks()
    {
        var masks = new byte[16 * 16];
        for (var d = 1; d < 16; d++)
        {
            for (var i = 0; i < 16; i++)
                masks[d * 16 + i] = (byte)(i % d);
        }
        return masks;
    }

    /// <summary>
    /// Runs the instructions that start where both sides have room for whole vectors, copying
    /// <see cref="Wide"/> bytes at a time. A copy may write up to <see cref="Wide"/> bytes beyond its
    /// instruction's output, but only where the output buffer has room and where the rest of the block
    /// (at least <see cref="WideSlack"/> input bytes) is bound to write over them, so that a block that
    /// decodes leaves every byte beyond its output untouched. Leaves <paramref name="ipRef"/> on the first
    /// instruction it did not run.
    /// </summary>
    private static Fault DecodeWide<TLevel>(ReadOnlySpan<byte> src, Span<byte> dst, ref int ipRef, ref int opRef)
        where TLevel : struct, ILevel
    {
        ref var s0 = ref MemoryMarshal.GetReference(src);
        ref var d0 = ref MemoryMarshal.GetReference(dst);
        nint sLen = src.Length;
        nint sFast = sLen - WideZone;
        nint dLen = dst.Length;
        nint dFast = dLen - Wide;
        nint ip = ipRef;
        nint op = opRef;
        while (ip <= sFast && op <= dFast)
        {
            nint ctrl = Unsafe.Add(ref s0, ip);
            if (ctrl < 32)
            {
                // ctrl + 1 literals; the vector reads within the zone and writes within dFast.
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref d0, op), Unsafe.ReadUnaligned<Vector256<byte>>(ref Unsafe.Add(ref s0, ip + 1)));
                ip += ctrl + 2;
                op += ctrl + 1;
                continue;
            }
            nint length = (ctrl >> 5) + 2;
            var at = ip + 1;
            if (length == 9)
            {
                if (!TLevel.Two)
                {
                    length += Unsafe.Add(ref s0, at);
                    at++;
                }
                else
                {
                    nint extra;
                    do
                    {
                        if (at >= sLen)
                            return Fault.Truncated;
                        extra = Unsafe.Add(ref s0, at);
                        at++;
                        length += extra;
                        if (length > dLen - op)
                            return Fault.OutputFull;
                    } while (extra == 255);
                    // A long run of length bytes can end near the end of the input: the rest is exact.
                    if (at > sFast)
                        break;
                }
            }
            nint distance = ((ctrl & 31) << 8) | Unsafe.Add(ref s0, at);
            at++;
            if (TLevel.Two && distance == Level2NearDistance)
            {
                distance += (Unsafe.Add(ref s0, at) << 8) | Unsafe.Add(ref s0, at + 1);
                at += 2;
            }
            distance += 1;
            if (distance > op)
                return Fault.BeforeStart;
            if (dLen - op - length < Wide)
                break;
            ref var to = ref Unsafe.Add(ref d0, op);
            if (distance >= Wide)
            {
                // Each vector reads bytes before the one it writes: final already.
                ref var from = ref Unsafe.Subtract(ref to, distance);
                Unsafe.WriteUnaligned(ref to, Unsafe.ReadUnaligned<Vector256<byte>>(ref from));
                if (length > Wide)
                    CopyOnWide(ref to, ref from, (int)length);
            }
            else
            {
                CopyShortPeriod(ref to, (int)distance, (int)length);
            }
            op += length;
            ip = at;
        }
        ipRef = (int)ip;
        opRef = (int)op;
        return Fault.None;
    }

    /// <summary>The rest of a match of more than <see cref="Wide"/> bytes from at least as far back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyOnWide(ref byte to, ref byte from, int length)
    {
        var i = Wide;
        do
        {
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<Vector256<byte>>(ref Unsafe.Add(ref from, i)));
            i += Wide;
        } while (i < length);
    }

    /// <summary>
    /// A match from less than <see cref="Wide"/> bytes back, whose output repeats with that period. From 16
    /// back, 16 bytes at a time; nearer, one vector of the pattern is stored again every whole number of
    /// periods, the block doubling over the short pattern.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CopyShortPeriod(ref byte to, int distance, int length)
    {
        ref var from = ref Unsafe.Subtract(ref to, distance);
        if (distance >= 16)
        {
            var i = 0;
            do
            {
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<Vector128<byte>>(ref Unsafe.Add(ref from, i)));
                i += 16;
            } while (i < length);
            return;
        }
        Vector128<byte> pattern;
        if (Ssse3.IsSupported)
        {
            // Only the first `distance` bytes of the vector read are used (the rest lie at or after `to`).
            var mask = Unsafe.ReadUnaligned<Vector128<byte>>(ref s_periodMasks[distance * 16]);
            pattern = Ssse3.Shuffle(Unsafe.ReadUnaligned<Vector128<byte>>(ref from), mask);
        }
        else
        {
            for (var k = 0; k < 16; k++)
                Unsafe.Add(ref to, k) = Unsafe.Add(ref from, k);
            pattern = Unsafe.ReadUnaligned<Vector128<byte>>(ref to);
        }
        var step = 16 - 16 % distance;
        var j = 0;
        do
        {
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, j), pattern);
            j += step;
        } while (j < length);
    }

    /// <summary>The instructions from <paramref name="ip"/> to the end, every read checked and every copy exact.</summary>
    private static Fault DecodeExact(int level, ReadOnlySpan<byte> src, Span<byte> dst, int ip, int op, out int written)
    {
        written = 0;
        while (ip < src.Length)
        {
            int ctrl = src[ip++];
            // The first byte also holds the level.
            if (ip == 1)
                ctrl &= 31;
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
                continue;
            }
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
        written = op;
        return Fault.None;
    }

    /// <summary>Copies <paramref name="length"/> bytes from <paramref name="distance"/> back; the two may overlap.</summary>
    private static void CopyMatch(Span<byte> dst, int op, int distance, int length)
    {
        var from = op - distance;
        if (distance >= length)
        {
            dst.Slice(from, length).CopyTo(dst.Slice(op));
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
