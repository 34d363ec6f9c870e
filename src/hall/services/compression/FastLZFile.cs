using System.Buffers.Binary;
using Engine;

namespace Game.Default;

/// <summary>
/// The packed-file form of the hot update: one FastLZ block followed by a 4-byte little-endian footer
/// with the unpacked length (an empty file is the footer 0 alone).
/// </summary>
public static class FastLZFile
{
    public const int FooterLength = 4;

    /// <summary>Footers above this length are refused.</summary>
    public const int MaxUnpackedLength = 64 << 20;

    /// <summary>Footers above this many times the packed length are refused.</summary>
    public const int MaxRatio = 255;

    /// <summary>
    /// Unpacks <paramref name="inPath"/> into <paramref name="outPath"/> (its folder is created). The
    /// counter's first element becomes 1 once the whole file is written. 1 on success, 0 on failure
    /// (logged); a failure writes nothing.
    /// </summary>
    public static int DecompressFile(string inPath, string outPath, bool overwrite, ulong[]? progress)
    {
        try
        {
            if (!overwrite && File.Exists(outPath))
                return 0;
            if (!TryUnpack(File.ReadAllBytes(inPath), out var data))
            {
                Log.Error("unpack failed, not a packed file: " + inPath);
                return 0;
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(outPath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(outPath, data);
            if (progress is { Length: > 0 })
                Interlocked.Exchange(ref progress[0], 1UL);
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("unpack failed: " + inPath + " " + ex.Message);
            return 0;
        }
    }

    /// <summary>The content of a packed file; false for a cut or damaged one, or one whose footer is out of bounds.</summary>
    public static bool TryUnpack(ReadOnlySpan<byte> packed, out byte[] data)
    {
        data = [];
        if (packed.Length < FooterLength)
            return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(packed[^FooterLength..]);
        var block = packed[..^FooterLength];
        if (length == 0)
            return block.IsEmpty;
        if (length > MaxUnpackedLength || length > (ulong)block.Length * MaxRatio)
            return false;
        var output = new byte[length];
        if (!FastLZ.TryDecompress(block, output, out var written) || written != length)
            return false;
        data = output;
        return true;
    }
}
