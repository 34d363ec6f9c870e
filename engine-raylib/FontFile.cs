using System.Buffers.Binary;

namespace Engine.Window;

/// <summary>
/// A TrueType or OpenType font file in memory, with the vertical metrics the rasteriser scales by.
/// A collection (.ttc) is cut down to its first font, since the rasteriser reads single fonts only.
/// </summary>
internal sealed class FontFile
{
    private FontFile(string path, byte[] data, float ascentRatio, float descentRatio, float lineGapRatio, float heightInEm)
    {
        HeightInEm = heightInEm;
        Path = path;
        Data = data;
        AscentRatio = ascentRatio;
        DescentRatio = descentRatio;
        LineGapRatio = lineGapRatio;
    }

    public string Path { get; }

    public byte[] Data { get; }

    /// <summary>Ascent over the pixel height the rasteriser scales to (ascent minus descent).</summary>
    public float AscentRatio { get; }

    /// <summary>Descent (positive, below the baseline) over that height.</summary>
    public float DescentRatio { get; }

    public float LineGapRatio { get; }

    /// <summary>Ascent minus descent in ems: a text of n pixels per em is rasterised at n times this.</summary>
    public float HeightInEm { get; }

    /// <summary>The rasteriser's pixel height for <paramref name="emPixels"/> pixels per em.</summary>
    public int RasterSize(int emPixels) => Math.Max(1, (int)MathF.Round(emPixels * HeightInEm));

    /// <exception cref="InvalidDataException">Not a font file this reader understands.</exception>
    public static FontFile Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length >= 16 && data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) data = FirstOfCollection(data);
        var hhea = FindTable(data, "hhea") ?? throw new InvalidDataException($"{path}: no hhea table, not a font");
        if (hhea + 10 > data.Length) throw new InvalidDataException($"{path}: truncated hhea table");
        float ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        float descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        float gap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        var head = FindTable(data, "head") ?? throw new InvalidDataException($"{path}: no head table, not a font");
        if (head + 20 > data.Length) throw new InvalidDataException($"{path}: truncated head table");
        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var height = ascent - descent;
        if (height <= 0 || unitsPerEm <= 0) throw new InvalidDataException($"{path}: empty vertical metrics");
        return new FontFile(path, data, ascent / height, -descent / height, gap / height, height / unitsPerEm);
    }

    /// <summary>
    /// The first font of a collection as a single font: its table directory is copied to the start of
    /// the file; table offsets in a collection count from the start of the file, so they stay valid.
    /// </summary>
    private static byte[] FirstOfCollection(byte[] data)
    {
        var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (first <= 0 || first + 12 > data.Length) throw new InvalidDataException("font collection with a bad directory");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(first + 4));
        var length = 12 + tables * 16;
        if (first + length > data.Length) throw new InvalidDataException("font collection with a truncated directory");
        var copy = (byte[])data.Clone();
        Array.Copy(data, first, copy, 0, length);
        return copy;
    }

    private static int? FindTable(byte[] data, string tag)
    {
        if (data.Length < 12) return null;
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + i * 16;
            if (record + 16 > data.Length) return null;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            }
        }
        return null;
    }

    /// <summary>Font files to use, best first: a named file, then a CJK system font, then any other font.</summary>
    public static List<string> Discover(string? configured, IEnumerable<string>? roots = null)
    {
        var found = new List<string>();
        if (!string.IsNullOrEmpty(configured))
        {
            if (File.Exists(configured)) found.Add(System.IO.Path.GetFullPath(configured));
            else Log.Warning($"font: the named font file {configured} does not exist; looking for a system font");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        roots ??= ["/usr/share/fonts", "/usr/local/share/fonts", System.IO.Path.Combine(home, ".fonts"), System.IO.Path.Combine(home, ".local/share/fonts")];
        var files = new List<string>();
        foreach (var root in roots.Where(Directory.Exists))
        {
            try
            {
                files.AddRange(Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                    .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ||
                                f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
                                f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"font: cannot search {root}: {ex.Message}");
            }
        }
        files.Sort(StringComparer.Ordinal);
        string[] cjk = ["DroidSansFallbackFull", "DroidSansFallback", "NotoSansCJK", "NotoSansSC", "SourceHanSans", "NotoSerifCJK", "wqy-microhei", "wqy-zenhei"];
        foreach (var name in cjk)
        {
            found.AddRange(files.Where(f => System.IO.Path.GetFileName(f).StartsWith(name, StringComparison.OrdinalIgnoreCase)));
        }
        // Latin fallback, plain sans faces first
        found.AddRange(files.Where(f => System.IO.Path.GetFileName(f).Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase)));
        found.AddRange(files);
        return found.Distinct().ToList();
    }
}
