using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
    private const int MinHashLog = 8;

    /// <summary>Matches shorter than this are worth a second look: the older place, or one byte on.</summary>
    private const int LazyBelow = 16;

    /// <summary>After 2^SkipLog positions without a match, every other position is looked at, and so on.</summary>
    private const int SkipLog = 6;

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
        // One instruction at a time, every read checked, wherever the wide loops stop: the first (whose
        // length shares the level's byte), those near the ends of the two spans, and the rare ones they leave.
        while (true)
        {
            var fault = DecodeOne(level, src, dst, ref ip, ref op);
            if (fault != Fault.None)
                return fault;
            if (ip >= src.Length)
                break;
            if (level == 1)
            {
                DecodeWide<Level1, Checked>(src, dst, ref ip, ref op);
                DecodeWide<Level1, Unchecked>(src, dst, ref ip, ref op);
            }
            else
            {
                DecodeWide<Level2, Checked>(src, dst, ref ip, ref op);
                DecodeWide<Level2, Unchecked>(src, dst, ref ip, ref op);
            }
            if (ip >= src.Length)
                break;
        }
        written = op;
        return Fault.None;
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

    private interface IChecks
    {
        static abstract bool On { get; }
    }

    /// <summary>Every match is checked against the start of the output and the room left in it.</summary>
    private struct Checked : IChecks
    {
        public static bool On => true;
    }

    /// <summary>
    /// Far enough from the start that no distance reaches before it, and far enough from the end of the
    /// output that any instruction of the loop fits: nothing to check but the zone.
    /// </summary>
    private struct Unchecked : IChecks
    {
        public static bool On => false;
    }

    /// <summary>Bytes copied at once: a literal run (at most 32) or one step of a match from 32 or more back.</summary>
    private const int Wide = 32;

    /// <summary>One step of a match from 8 to 31 bytes back.</summary>
    private const int Narrow = 8;

    /// <summary>
    /// The most output one instruction of the wide loops writes: a match of 9 + 254 bytes (longer level-2
    /// lengths are left to the exact decoder) and its last step.
    /// </summary>
    private const int WideMost = 264 + Wide;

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

    /// <summary>
    /// Runs the instructions that start where both sides have room for whole vectors, copying in steps of
    /// <see cref="Wide"/> bytes (or <see cref="Narrow"/> for a match from under 32 back). A copy may write up to
    /// a step beyond its instruction's output, but only where the output buffer has room and where the rest of
    /// the block (at least <see cref="WideSlack"/> input bytes) is bound to write over them, so that a block
    /// that decodes leaves every byte beyond its output untouched. It stops, with <paramref name="ipRef"/> on
    /// the instruction, at anything it leaves to <see cref="DecodeOne"/>: the end of the zone, a match that
    /// does not fit or reaches before the start or from under 8 back, a level-2 length longer than one byte.
    /// <typeparamref name="TChecks"/> says whether the matches are checked against the start and the end of
    /// the output (the checked loop stops where the unchecked one can take over, and that one where it cannot).
    /// The loops make no calls, so that their state stays in registers, and a level-1 match finds the next
    /// control byte without a branch, among the bytes it loads.
    /// </summary>
    private static void DecodeWide<TLevel, TChecks>(ReadOnlySpan<byte> src, Span<byte> dst, ref int ipRef, ref int opRef)
        where TLevel : struct, ILevel
        where TChecks : struct, IChecks
    {
        ref var s0 = ref MemoryMarshal.GetReference(src);
        ref var d0 = ref MemoryMarshal.GetReference(dst);
        nint sFast = src.Length - WideZone;
        nint dFast = dst.Length - Wide;
        // from here on no distance reaches before the start
        nint far = TLevel.Two ? Level2MaxDistance + 1 : Level1MaxDistance;
        // up to here every instruction fits
        nint dSafe = dst.Length - WideMost;
        nint ip = ipRef;
        nint op = opRef;
        if (!TChecks.On && op < far)
            return;
        nint ctrl = ip <= sFast ? Unsafe.Add(ref s0, ip) : 0;
        while (ip <= sFast && (TChecks.On ? op < far || op > dSafe : op <= dSafe))
        {
            if (ctrl < 32)
            {
                // ctrl + 1 literals; the vector reads within the zone
                if (TChecks.On && op > dFast)
                    break;
                Unsafe.WriteUnaligned(ref Unsafe.Add(ref d0, op), Unsafe.ReadUnaligned<Vector256<byte>>(ref Unsafe.Add(ref s0, ip + 1)));
                ip += ctrl + 2;
                op += ctrl + 1;
                // A run shorter than 32 is followed by a match, which still lies in the zone's margin.
                ctrl = Unsafe.Add(ref s0, ip);
                if (ctrl < 32)
                    continue;
            }
            nint length = (ctrl >> 5) + 2;
            nint at;
            nint distance;
            nint next;
            if (!TLevel.Two)
            {
                // A long match (M = 7, ctrl 224 to 255) has its extra length byte before the distance byte.
                at = ip + 1;
                if (length == 9)
                {
                    length += Unsafe.Add(ref s0, at);
                    at++;
                }
                distance = (((ctrl & 31) << 8) | Unsafe.Add(ref s0, at)) + 1;
                at++;
                next = Unsafe.Add(ref s0, at);
            }
            else
            {
                at = ip + 1;
                if (length == 9)
                {
                    nint extra = Unsafe.Add(ref s0, at);
                    if (extra == 255)
                        break;
                    length += extra;
                    at++;
                }
                distance = (((ctrl & 31) << 8) | Unsafe.Add(ref s0, at)) + 1;
                at++;
                if (distance == Level2NearDistance + 1)
                {
                    distance += (Unsafe.Add(ref s0, at) << 8) | Unsafe.Add(ref s0, at + 1);
                    at += 2;
                }
                next = Unsafe.Add(ref s0, at);
            }
            // before the start, or no room for whole steps: left to the exact decoder
            if (TChecks.On && ((op - distance) | (dFast - op - length)) < 0)
                break;
            ref var to = ref Unsafe.Add(ref d0, op);
            ref var from = ref Unsafe.Subtract(ref to, distance);
            if (distance >= Wide)
            {
                // Each step reads bytes before the one it writes: final already.
                Unsafe.WriteUnaligned(ref to, Unsafe.ReadUnaligned<Vector256<byte>>(ref from));
                for (nint i = Wide; i < length; i += Wide)
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<Vector256<byte>>(ref Unsafe.Add(ref from, i)));
            }
            else if (distance >= Narrow)
            {
                nint i = 0;
                do
                {
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref to, i), Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref from, i)));
                    i += Narrow;
                } while (i < length);
            }
            else
            {
                break;
            }
            op += length;
            ip = at;
            ctrl = next;
        }
        ipRef = (int)ip;
        opRef = (int)op;
    }

    /// <summary>The instruction at <paramref name="ip"/>, every read checked and the copy exact.</summary>
    private static Fault DecodeOne(int level, ReadOnlySpan<byte> src, Span<byte> dst, ref int ip, ref int op)
    {
        int ctrl = src[ip];
        // The first byte also holds the level.
        if (ip == 0)
            ctrl &= 31;
        ip++;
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
            return Fault.None;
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

    /// <summary>
    /// LZ77 into <paramref name="dst"/>, which holds at least the bound: at each position the longer of the
    /// last two places its first three bytes were seen, or one byte on when that gives a longer match.
    /// Short matches are weighed against the decoder's time as well as the bytes, since each instruction
    /// costs it about as much as copying a few bytes: a three-byte match is taken only right after a match
    /// (or a full literal run) and before another, where it saves two bytes and no instruction; a four-byte
    /// one not between two literal runs, where it would save one byte for two instructions. Where nothing
    /// repeats for long, fewer positions are looked at.
    /// </summary>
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
            // a small input gets a small table, which is quicker to clear
            var hashLog = Math.Clamp(BitOperations.Log2((uint)n) + 1, MinHashLog, HashLog);
            var table = ArrayPool<int>.Shared.Rent(2 << hashLog);
            try
            {
                // two places per hash, the newest first; -1: none
                table.AsSpan(0, 2 << hashLog).Fill(-1);
                var finder = new MatchFinder(src, table, hashLog, level, maxDistance, matchEnd);
                finder.Insert(0);
                var i = 1;
                var (distance, length) = finder.Find(i);
                while (i <= lastStart)
                {
                    if (length == 0)
                    {
                        // the longer nothing repeats, the further the next look (incompressible stretches go fast)
                        i += 1 + ((i - anchor) >> SkipLog);
                        if (i <= lastStart)
                            (distance, length) = finder.Find(i);
                        continue;
                    }
                    // one byte on, a longer match may start: then this byte goes out as a literal
                    var (nextDistance, nextLength) = i + 1 <= lastStart && length < LazyBelow ? finder.Find(i + 1) : (0, 0);
                    // literals wait before the match, and three more would still share their opcode
                    var pending = i > anchor && (i - anchor - 1) % MaxLiteralRun + 1 + MinMatch <= MaxLiteralRun;
                    if (nextLength > length + 1
                        || (length == MinMatch && (pending || !StartsMatch(finder, i + MinMatch, lastStart)))
                        || (length == MinMatch + 1 && pending && !StartsMatch(finder, i + MinMatch + 1, lastStart)))
                    {
                        i++;
                        (distance, length) = (nextDistance, nextLength);
                        continue;
                    }
                    op = WriteLiterals(src, anchor, i - anchor, dst, op);
                    op = level == 1 ? WriteMatch1(dst, op, distance, length) : WriteMatch2(dst, op, distance, length);
                    // Let the bytes inside the match find their own repeats later, the last ones at least.
                    for (var k = Math.Max(i + 2, i + length - 3); k < i + length; k++)
                    {
                        if (k <= lastStart)
                            finder.Insert(k);
                    }
                    i += length;
                    anchor = i;
                    if (i <= lastStart)
                        (distance, length) = finder.Find(i);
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

    /// <summary>Whether a match starts at <paramref name="j"/> (as far as the table knows, without adding to it).</summary>
    private static bool StartsMatch(in MatchFinder finder, int j, int lastStart) => j <= lastStart && finder.Peek(j);

    /// <summary>The encoder's hash table of the last two places of each three-byte string, and the matches it finds.</summary>
    private readonly ref struct MatchFinder(ReadOnlySpan<byte> src, int[] table, int hashLog, int level, int maxDistance, int matchEnd)
    {
        private readonly ReadOnlySpan<byte> _src = src;

        /// <summary>Records position <paramref name="i"/> as the newest place of its three bytes.</summary>
        public void Insert(int i)
        {
            var h = 2 * Hash(_src, i, hashLog);
            if (table[h] == i)
                return;
            table[h + 1] = table[h];
            table[h] = i;
        }

        /// <summary>The longest match at <paramref name="i"/> among the places known (length 0: none), then records <paramref name="i"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public (int Distance, int Length) Find(int i)
        {
            var h = 2 * Hash(_src, i, hashLog);
            var best = Candidate(i, table[h]);
            if (best.Length < LazyBelow)
            {
                var older = Candidate(i, table[h + 1]);
                if (older.Length > best.Length)
                    best = older;
            }
            if (table[h] != i)
            {
                table[h + 1] = table[h];
                table[h] = i;
            }
            return best;
        }

        /// <summary>Whether a place known for the bytes at <paramref name="i"/> matches their first three.</summary>
        public bool Peek(int i)
        {
            var h = 2 * Hash(_src, i, hashLog);
            return Starts(i, table[h]) || Starts(i, table[h + 1]);
        }

        /// <summary>Whether the three bytes at <paramref name="candidate"/>, within reach before <paramref name="i"/>, are those at <paramref name="i"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private bool Starts(int i, int candidate) =>
            // (a position of -1, none, is above every position as unsigned)
            (uint)candidate < (uint)i && i - candidate <= maxDistance
            && ((BinaryPrimitives.ReadUInt32LittleEndian(_src[candidate..]) ^ BinaryPrimitives.ReadUInt32LittleEndian(_src[i..])) & 0xFFFFFF) == 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private (int Distance, int Length) Candidate(int i, int candidate)
        {
            if (!Starts(i, candidate))
                return (0, 0);
            var distance = i - candidate;
            var length = MinMatch + CommonLength(_src, candidate + MinMatch, i + MinMatch, matchEnd - i - MinMatch);
            // a far level-2 match costs at least four bytes
            if (level == 2 && distance > Level2NearDistance && length < MinFarMatch)
                return (0, 0);
            return (distance, length);
        }
    }

    /// <summary>The hash of the three bytes at <paramref name="i"/>, which has at least four bytes after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(ReadOnlySpan<byte> src, int i, int hashLog)
    {
        var v = BinaryPrimitives.ReadUInt32LittleEndian(src[i..]) & 0xFFFFFF;
        return (int)((v * 2654435761u) >> (32 - hashLog));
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
