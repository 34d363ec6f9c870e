using System.Globalization;

namespace Assets.Code;

/// <summary>
/// The order in which asset paths are listed, and folder listings over the project's own folders
/// (the listings are for development time; the running app only filters and sorts pack asset names).
/// </summary>
public static class GetFileCommon
{
    /// <summary>Filled by the recursive listing; never emptied.</summary>
    public static List<string> fileList = new();

    /// <summary>The project folder, written with backslashes.</summary>
    public static string path = ProjectFolder();

    private static readonly CompareInfo TextCompare = CultureInfo.InvariantCulture.CompareInfo;

    /// <summary>Compares asset paths by their file names: numbers first by value, then names as text.</summary>
    public static readonly IComparer<string> AssetNameOrder = Comparer<string>.Create(CompareAssetNames);

    private static string ProjectFolder()
    {
        var streamingAssets = AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/') + "/Assets/StreamingAssets";
        return streamingAssets.Replace("Assets/StreamingAssets", "").Replace("/", "\\");
    }

    /// <summary>The last path segment without its extension (the text from the segment's last ".").</summary>
    public static string GetFileNameWithoutExtension(string info)
    {
        var start = info.LastIndexOfAny(new[] { '/', '\\' }) + 1;
        var name = info.Substring(start);
        var dot = name.LastIndexOf('.');
        return dot < 0 ? name : name.Substring(0, dot);
    }

    /// <summary>The entries that contain <paramref name="filePath"/> (case-sensitive), in input order or sorted.</summary>
    public static List<string> BackPathInSameFile(string[] allPath, string filePath, bool needOderby)
    {
        var list = new List<string>();
        foreach (var entry in allPath)
        {
            if (entry.Contains(filePath, StringComparison.Ordinal)) list.Add(entry);
        }
        if (needOderby) FileOderBy(list);
        return list;
    }

    /// <summary>Sorts in place in the asset-name order (not stable).</summary>
    public static void FileOderBy(List<string> list) => list.Sort(AssetNameOrder);

    private static int CompareAssetNames(string? a, string? b)
    {
        var keyA = GetFileNameWithoutExtension(a ?? "");
        var keyB = GetFileNameWithoutExtension(b ?? "");
        var isNumA = int.TryParse(keyA, NumberStyles.Integer, CultureInfo.InvariantCulture, out var numA);
        var isNumB = int.TryParse(keyB, NumberStyles.Integer, CultureInfo.InvariantCulture, out var numB);
        if (isNumA && isNumB) return numA.CompareTo(numB);
        if (isNumA) return -1;
        if (isNumB) return 1;
        return TextCompare.Compare(keyA, keyB);
    }

    /// <summary>A full path relative to the project folder, with "/" separators.</summary>
    private static string Relative(string fullPath) =>
        fullPath.Replace('/', '\\').Replace(path, "").Replace('\\', '/');

    private static void SortText(List<string> list) => list.Sort(TextCompare.Compare);

    /// <summary>Files directly in the folder with the given extension, as sorted relative paths; null for an empty folder.</summary>
    public static List<string>? GetListFile(string Info, string type)
    {
        var entries = Directory.GetFileSystemEntries(Info);
        if (entries.Length == 0) return null;
        var list = new List<string>();
        foreach (var file in Directory.GetFiles(Info))
        {
            if (IsNeedFileType(file, type)) list.Add(Relative(file));
        }
        SortText(list);
        return list;
    }

    /// <summary>Folders directly in the folder as full paths and, with <paramref name="isAll"/>, its files (no ".meta") as relative paths; sorted; null for an empty folder.</summary>
    public static List<string>? GetListFile(string Info, bool isAll)
    {
        var entries = Directory.GetFileSystemEntries(Info);
        if (entries.Length == 0) return null;
        var list = new List<string>(Directory.GetDirectories(Info));
        if (isAll)
        {
            foreach (var file in Directory.GetFiles(Info))
            {
                if (!file.EndsWith(".meta", StringComparison.Ordinal)) list.Add(Relative(file));
            }
        }
        SortText(list);
        return list;
    }

    /// <summary>
    /// Lists the folder into <see cref="fileList"/> (every entry as a relative path with <paramref name="isAll"/>,
    /// else only folders as full paths), descending into listed folders while <paramref name="count"/> lasts.
    /// </summary>
    public static List<string> GetListFile(string Info, int count, bool isAll)
    {
        foreach (var entry in Directory.GetFileSystemEntries(Info))
        {
            var isFolder = Directory.Exists(entry);
            if (!isAll && !isFolder) continue;
            fileList.Add(isAll ? Relative(entry) : entry);
            if (count > 0)
            {
                count--;
                if (isFolder) GetListFile(entry, count, isAll);
            }
        }
        SortText(fileList);
        return fileList;
    }

    /// <summary>Appends every file below the folder (its own files before its subfolders'), lower-cased with "/" separators; ".meta" skipped.</summary>
    public static void GetPahtAllFile(string path, List<string> files)
    {
        foreach (var file in Directory.GetFiles(path))
        {
            if (file.EndsWith(".meta", StringComparison.Ordinal)) continue;
            files.Add(file.Replace('\\', '/').ToLowerInvariant());
        }
        foreach (var folder in Directory.GetDirectories(path)) GetPahtAllFile(folder, files);
    }

    /// <summary>Counts the folder groups of an ordered path list: 1, plus 1 for each neighbouring pair in different folders.</summary>
    public static int NeedLength(string[] allPath, string removePath, bool isNum)
    {
        var count = 1;
        for (var i = 0; i + 1 < allPath.Length; i++)
        {
            var first = RemoveAll(allPath[i], removePath);
            var second = RemoveAll(allPath[i + 1], removePath);
            if (isNum)
            {
                var a = NumberFolder(first);
                var b = NumberFolder(second);
                if (a is not null && b is not null && a != b) count++;
            }
            else
            {
                var folder = ShallowFolder(first);
                if (folder is not null && !second.Contains(folder, StringComparison.Ordinal)) count++;
            }
        }
        return count;
    }

    private static string RemoveAll(string text, string remove) =>
        string.IsNullOrEmpty(remove) ? text : text.Replace(remove, "", StringComparison.Ordinal);

    /// <summary>The number before the last "/", or else the number before the second-last "/".</summary>
    private static int? NumberFolder(string entry)
    {
        var last = entry.LastIndexOf('/');
        if (last < 0) return null;
        var before = entry.Substring(0, last);
        if (int.TryParse(before, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        var second = before.LastIndexOf('/');
        if (second < 0) return null;
        return int.TryParse(before.Substring(0, second), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : null;
    }

    /// <summary>The parent folder of a path one folder deep, the first folder of a path two deep, else none.</summary>
    private static string? ShallowFolder(string entry)
    {
        var segments = entry.Split('/');
        return segments.Length is 2 or 3 ? segments[0] : null;
    }

    /// <summary>True when the path, with every <paramref name="removePath"/> removed, has no "/".</summary>
    public static bool IsNeedFile(string path, string removePath) => !RemoveAll(path, removePath).Contains('/');

    public static bool IsFolder(string Info) => Directory.Exists(Info);

    /// <summary>True when the text from the last "." equals "." + <paramref name="Type"/>.</summary>
    public static bool IsNeedFileType(string Info, string Type)
    {
        var dot = Info.LastIndexOf('.');
        return dot >= 0 && Info.Substring(dot) == "." + Type;
    }
}
