using System.Buffers.Binary;
using System.Net;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Brisk_IOCP;

/// <summary>Checksum table and byte helpers of the packet format.</summary>
public static class Util
{
    /// <summary>The 256-entry checksum table, built once when the class is first used.</summary>
    public static readonly byte[] CRC = BuildTable();

    // The table twice over: entry b + c is CRC[(c + b) mod 256] for every running value c and byte b.
    private static readonly byte[] s_crcTwice = [.. CRC, .. CRC];

    // Two steps at once: row b2 (512 entries) at u = c + b1 holds CRC[(CRC[u mod 256] + b2) mod 256]. One
    // load on the chain per two bytes, but 128 KiB in all: fast while the rows in use stay in the nearest
    // cache, as they do for text, whose bytes take few values.
    private static readonly byte[] s_crcPairs = BuildPairs();

    /// <summary>Inputs at least this long whose sample takes at most <see cref="PairValues"/> values are summed two bytes a step.</summary>
    private const int PairLength = 512;
    private const int PairSample = 256;
    private const int PairValues = 64;

    private static byte[] BuildTable()
    {
        var table = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            var value = i;
            for (var step = 0; step < 8; step++)
                value = (value & 1) != 0 ? (value >> 1) ^ 0xE0 : value >> 1;
            table[i] = (byte)value;
        }
        return table;
    }

    private static byte[] BuildPairs()
    {
        var pairs = new byte[256 * 512];
        for (var second = 0; second < 256; second++)
        {
            for (var u = 0; u < 512; u++)
                pairs[second * 512 + u] = CRC[(CRC[u & 0xFF] + second) & 0xFF];
        }
        return pairs;
    }

    /// <summary>Whether the second bytes of the pairs at the start of <paramref name="data"/> take few values (text does).</summary>
    private static bool FewValues(ReadOnlySpan<byte> data)
    {
        if (data.Length < PairLength) return false;
        Span<ulong> seen = stackalloc ulong[4];
        for (var i = 1; i < PairSample; i += 2)
        {
            var b = data[i];
            seen[b >> 6] |= 1UL << (b & 63);
        }
        var values = BitOperations.PopCount(seen[0]) + BitOperations.PopCount(seen[1]) + BitOperations.PopCount(seen[2]) + BitOperations.PopCount(seen[3]);
        return values <= PairValues;
    }

    /// <summary>The checksum of every byte of <paramref name="data"/>.</summary>
    public static byte CreateCRC(byte[] data) => CreateCRC(data.AsSpan());

    /// <summary>The checksum of the first <paramref name="length"/> bytes of <paramref name="data"/>.</summary>
    public static byte CreateCRC(byte[] data, int length) => CreateCRC(data.AsSpan(0, length));

    /// <summary>
    /// Running value c starts at 0; each byte b makes c = CRC[(c + b) mod 256]. The index is the sum of the
    /// running value and the byte, not their exclusive or.
    /// </summary>
    /// <remarks>
    /// Every byte waits for the one before it, so the time is that of the chain. The row of the doubled table
    /// that starts at the byte's own value (index b) is found off the chain, from the byte alone; on the chain
    /// there is then one load per byte, at the running value within that row. The running value is always
    /// below 256 and a row is 256 entries long, so every load stays inside the 512 entries. Longer inputs
    /// whose bytes take few values (text) go two bytes a load through a table of pairs.
    /// </remarks>
    public static byte CreateCRC(ReadOnlySpan<byte> data) => ContinueCRC(0, data);

    /// <summary>The checksum of <paramref name="data"/> run on from the running value <paramref name="start"/>.</summary>
    internal static byte ContinueCRC(byte start, ReadOnlySpan<byte> data) =>
        FewValues(data) ? ContinueByPairs(start, data) : ContinueByBytes(start, data);

    private static byte ContinueByPairs(byte start, ReadOnlySpan<byte> data)
    {
        ref var pairs = ref MemoryMarshal.GetArrayDataReference(s_crcPairs);
        ref var bytes = ref MemoryMarshal.GetReference(data);
        var words = data.Length & ~7;
        nuint c = start;
        for (var i = 0; i < words; i += 8)
        {
            var word = ReadWord(ref Unsafe.Add(ref bytes, i));
            // Row of the second byte, moved on by the first: off the chain; then the load at c.
            c = Unsafe.Add(ref Unsafe.Add(ref pairs, ((nuint)(byte)(word >> 8) << 9) + (byte)word), c);
            c = Unsafe.Add(ref Unsafe.Add(ref pairs, ((nuint)(byte)(word >> 24) << 9) + (byte)(word >> 16)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref pairs, ((nuint)(byte)(word >> 40) << 9) + (byte)(word >> 32)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref pairs, ((nuint)(byte)(word >> 56) << 9) + (byte)(word >> 48)), c);
        }
        return ContinueByBytes((byte)c, data[words..]);
    }

    private static byte ContinueByBytes(byte start, ReadOnlySpan<byte> data)
    {
        ref var table = ref MemoryMarshal.GetArrayDataReference(s_crcTwice);
        ref var bytes = ref MemoryMarshal.GetReference(data);
        var n = data.Length;
        nuint c = start;
        var i = 0;
        for (; i + 8 <= n; i += 8)
        {
            var word = ReadWord(ref Unsafe.Add(ref bytes, i));
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)word), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 8)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 16)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 24)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 32)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 40)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 48)), c);
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)(byte)(word >> 56)), c);
        }
        for (; i < n; i++)
            c = Unsafe.Add(ref Unsafe.Add(ref table, (nuint)Unsafe.Add(ref bytes, i)), c);
        return (byte)c;
    }

    /// <summary>
    /// The checksums of four byte sequences at once: their chains are independent, so the steps of the four
    /// run side by side and the time is about that of one. The sequences need not be of one length.
    /// </summary>
    /// <remarks>
    /// Side by side the time is no longer that of a chain but that of the instructions, so each byte is
    /// loaded on its own (one instruction, where taking it out of a word costs two). Four texts go two bytes
    /// a load through the table of pairs.
    /// </remarks>
    internal static void CreateCRC4(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, ReadOnlySpan<byte> c, ReadOnlySpan<byte> d, Span<byte> results)
    {
        var common = Math.Min(Math.Min(a.Length, b.Length), Math.Min(c.Length, d.Length)) & ~3;
        var byPairs = FewValues(a) && FewValues(b) && FewValues(c) && FewValues(d);
        ref var table = ref MemoryMarshal.GetArrayDataReference(byPairs ? s_crcPairs : s_crcTwice);
        ref var pa = ref MemoryMarshal.GetReference(a);
        ref var pb = ref MemoryMarshal.GetReference(b);
        ref var pc = ref MemoryMarshal.GetReference(c);
        ref var pd = ref MemoryMarshal.GetReference(d);
        nuint ca = 0, cb = 0, cc = 0, cd = 0;
        if (byPairs)
        {
            for (nint i = 0; i < common; i += 4)
            {
                ca = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pa, i)), ca);
                cb = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pb, i)), cb);
                cc = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pc, i)), cc);
                cd = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pd, i)), cd);
                ca = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pa, i + 2)), ca);
                cb = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pb, i + 2)), cb);
                cc = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pc, i + 2)), cc);
                cd = Unsafe.Add(ref Unsafe.Add(ref table, PairRow(ref pd, i + 2)), cd);
            }
        }
        else
        {
            for (nint i = 0; i < common; i += 2)
            {
                ca = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pa, i)), ca);
                cb = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pb, i)), cb);
                cc = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pc, i)), cc);
                cd = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pd, i)), cd);
                ca = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pa, i + 1)), ca);
                cb = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pb, i + 1)), cb);
                cc = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pc, i + 1)), cc);
                cd = Unsafe.Add(ref Unsafe.Add(ref table, Unsafe.Add(ref pd, i + 1)), cd);
            }
        }
        results[0] = ContinueCRC((byte)ca, a[common..]);
        results[1] = ContinueCRC((byte)cb, b[common..]);
        results[2] = ContinueCRC((byte)cc, c[common..]);
        results[3] = ContinueCRC((byte)cd, d[common..]);
    }

    /// <summary>Where the pair of bytes at <paramref name="at"/> starts in the table of pairs: the row of the second, moved on by the first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static nuint PairRow(ref byte bytes, nint at) =>
        ((nuint)Unsafe.Add(ref bytes, at + 1) << 9) + Unsafe.Add(ref bytes, at);

    private static ulong ReadWord(ref byte at)
    {
        var word = Unsafe.ReadUnaligned<ulong>(ref at);
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }

    /// <summary>The 4 big-endian bytes of <paramref name="value"/>.</summary>
    public static byte[] IntToByte4(int value) =>
        [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>The 32-bit integer read big-endian from the first 4 bytes.</summary>
    public static int ByteToInt4(byte[] bytes) => ByteToInt4(bytes, 0);

    internal static int ByteToInt4(byte[] bytes, int offset) =>
        (bytes[offset] << 24) | (bytes[offset + 1] << 16) | (bytes[offset + 2] << 8) | bytes[offset + 3];

    internal static void WriteInt4(byte[] target, int offset, int value)
    {
        target[offset] = (byte)(value >> 24);
        target[offset + 1] = (byte)(value >> 16);
        target[offset + 2] = (byte)(value >> 8);
        target[offset + 3] = (byte)value;
    }

    /// <summary>Each byte as two upper-case hexadecimal digits followed by one blank.</summary>
    public static string ToHexString(byte[]? bytes)
    {
        if (bytes is null) return "";
        var text = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
            text.Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        return text.ToString();
    }

    /// <summary>This host's IPv4 addresses as texts, in the resolver's order.</summary>
    public static List<string> GetLocalIPv4()
    {
        var result = new List<string>();
        foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
        {
            var text = address.ToString();
            if (!text.Contains(':')) result.Add(text);
        }
        return result;
    }
}
