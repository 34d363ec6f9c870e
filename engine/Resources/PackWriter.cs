/*
 * Collects assets in memory and lays them out as one pack. The typed helpers go through Add, which
 * refuses an empty or repeated key; ToArray then writes a header, a table with one entry per asset
 * and the data blocks, and Save puts those bytes on disk.
 */
using System.Text;

namespace Engine;

/// <summary>Writes a pack file (see <see cref="Pack"/>); assets are kept in the order they were added.</summary>
public sealed class PackWriter
{
    private readonly List<(string Path, AssetKind Kind, string Meta, byte[] Data)> _assets = [];
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public int Count => _assets.Count;

    /// <summary>Adds an asset under the lower-case form of <paramref name="path"/>.</summary>
    public PackWriter Add(string path, AssetKind kind, byte[] data, string meta = "")
    {
        var key = AssetNames.Key(path);
        if (key.Length == 0) throw new ArgumentException("an asset needs a path", nameof(path));
        if (!_paths.Add(key)) throw new ArgumentException($"the pack already holds {key}", nameof(path));
        // Holds the caller's array itself, so a change made to it before ToArray shows up in the
        // pack.
        _assets.Add((key, kind, meta ?? "", data));
        return this;
    }

    public PackWriter AddTemplate(string path, Template template) => Add(path, AssetKind.Template, template.ToBytes());

    public PackWriter AddText(string path, string text) => Add(path, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    public PackWriter AddBytes(string path, byte[] data) => Add(path, AssetKind.Bytes, data);

    public PackWriter AddTexture(string path, byte[] encodedImage, string meta = "") => Add(path, AssetKind.Texture, encodedImage, meta);

    public PackWriter AddAudio(string path, byte[] encodedSound, string meta = "") => Add(path, AssetKind.Audio, encodedSound, meta);

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Pack.Magic);
        w.Write(Pack.FormatVersion);
        w.Write((ushort)0);
        w.Write(_assets.Count);
        foreach (var a in _assets)
        {
            w.Write(a.Path);
            w.Write((byte)a.Kind);
            w.Write(a.Meta);
            w.Write((long)a.Data.Length);
        }
        // The data follows in table order and no offsets are stored: with lengths 10 and 4, the
        // second block starts 10 bytes past the first.
        foreach (var a in _assets) w.Write(a.Data);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Writes the pack to a file (through a temporary file, renamed when complete).</summary>
    public void Save(string path)
    {
        // GetFullPath lets a bare file name yield a folder too.
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The temporary file sits beside the target, so a failed write leaves an earlier pack at
        // that path untouched.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, ToArray());
        File.Move(temp, path, overwrite: true);
    }
}
