using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Hall.Server.Web;

/// <summary>
/// The folder the web site serves the sub-game packs from. A part is the file "&lt;game id&gt;_&lt;part&gt;.p".
/// Only plain file names directly inside the folder are ever served.
/// </summary>
internal sealed partial class PackFolder(string root)
{
    /// <summary>Game ids by the update names the pack-list call uses.</summary>
    public static readonly IReadOnlyDictionary<string, int> GameIds = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Selvat"] = 0,
        ["Poker"] = 1,
        ["Pasik"] = 2,
        ["ChatRoom"] = 4,
        ["Dorvo"] = 7,
        ["Fenla"] = 10,
        ["Orbak"] = 11,
        ["SelvatHandsel"] = 12,
    };

    private readonly ConcurrentDictionary<string, (long Length, DateTime Written, string Md5)> _digests = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>
    /// The words the hall tells a part index from in a pack-list address, by part index. The pack list
    /// offers part n of game g as "g_word.p"; the folder keeps it as "g_n.p" and serves it under both names.
    /// </summary>
    public static readonly IReadOnlyList<string> PartWords = ["select", "game", "scene", "fgui1", "fgui2"];

    /// <summary>The file name under which the pack list offers a part.</summary>
    public static string ListedName(int gameId, int part) => string.Create(CultureInfo.InvariantCulture,
        $"{gameId}_{(part < PartWords.Count ? PartWords[part] : part.ToString(CultureInfo.InvariantCulture))}.p");

    /// <summary>
    /// The full path of an existing file of the folder for a requested name (a stored name or the listed
    /// name of a part), or null for anything else: only plain names directly inside the folder are served.
    /// </summary>
    public string? Find(string? fileName)
    {
        if (string.IsNullOrEmpty(fileName) || !ServedName().IsMatch(fileName) || fileName.Contains("..", StringComparison.Ordinal))
        {
            return null;
        }
        var listed = ListedPart().Match(fileName);
        if (listed.Success && IndexOfWord(listed.Groups[2].Value) is >= 0 and var part)
        {
            fileName = string.Create(CultureInfo.InvariantCulture, $"{listed.Groups[1].Value}_{part}.p");
        }
        var path = Path.GetFullPath(Path.Combine(Root, fileName));
        return Path.GetDirectoryName(path) == Root.TrimEnd(Path.DirectorySeparatorChar) && File.Exists(path) ? path : null;
    }

    /// <summary>The parts of a game on disk, by ascending part index; none when the folder is missing.</summary>
    public IReadOnlyList<PackPart> Parts(int gameId)
    {
        if (!Directory.Exists(Root))
        {
            return [];
        }
        var prefix = gameId.ToString(CultureInfo.InvariantCulture) + "_";
        var parts = new List<PackPart>();
        foreach (var path in Directory.EnumerateFiles(Root, prefix + "*.p"))
        {
            var name = Path.GetFileName(path);
            if (!int.TryParse(name.AsSpan(prefix.Length, name.Length - prefix.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                continue;
            }
            var info = new FileInfo(path);
            parts.Add(new PackPart(index, name, info.Length, Digest(info)));
        }
        parts.Sort((a, b) => a.Index.CompareTo(b.Index));
        return parts;
    }

    /// <summary>A part size the way the hall shows it: megabytes or kilobytes with two decimals.</summary>
    public static string SizeText(long bytes) => bytes >= 1024 * 1024
        ? (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + "MB"
        : (bytes / 1024.0).ToString("0.00", CultureInfo.InvariantCulture) + "KB";

    private string Digest(FileInfo file)
    {
        var written = file.LastWriteTimeUtc;
        if (_digests.TryGetValue(file.FullName, out var known) && known.Length == file.Length && known.Written == written)
        {
            return known.Md5;
        }
        using var stream = file.OpenRead();
        var md5 = Convert.ToHexStringLower(MD5.HashData(stream));
        _digests[file.FullName] = (file.Length, written, md5);
        return md5;
    }

    private static int IndexOfWord(string word)
    {
        for (var i = 0; i < PartWords.Count; i++)
        {
            if (PartWords[i] == word)
            {
                return i;
            }
        }
        return -1;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex ServedName();

    [GeneratedRegex("^([0-9]{1,3})_([a-z][a-z0-9]*)\\.p$")]
    private static partial Regex ListedPart();
}
