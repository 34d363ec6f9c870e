using System.Net;
using System.Text;

namespace Brisk_IOCP;

/// <summary>Checksum table and byte helpers of the packet format.</summary>
public static class Util
{
    /// <summary>The 256-entry checksum table, built once when the class is first used.</summary>
    public static readonly byte[] CRC = BuildTable();

    // The table twice over, so that the running value plus the byte (at most 510) indexes it without the
    // reduction modulo 256: one step less on the chain that every byte waits for.
    private static readonly byte[] s_crcTwice = [.. CRC, .. CRC];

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

    /// <summary>The checksum of every byte of <paramref name="data"/>.</summary>
    public static byte CreateCRC(byte[] data) => CreateCRC(data.AsSpan());

    /// <summary>The checksum of the first <paramref name="length"/> bytes of <paramref name="data"/>.</summary>
    public static byte CreateCRC(byte[] data, int length) => CreateCRC(data.AsSpan(0, length));

    /// <summary>
    /// Running value c starts at 0; each byte b makes c = CRC[(c + b) mod 256]. The index is the sum of the
    /// running value and the byte, not their exclusive or.
    /// </summary>
    public static byte CreateCRC(ReadOnlySpan<byte> data)
    {
        var table = s_crcTwice;
        var c = 0;
        foreach (var b in data)
            c = table[c + b];
        return (byte)c;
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
