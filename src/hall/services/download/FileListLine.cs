namespace Game.Download;

/// <summary>One file line of a file list: "path|digest|size", the path relative to the set's folder.</summary>
internal sealed record FileListLine(string Path, string Digest, string Size)
{
    /// <summary>The line's fields; null when it has fewer than three.</summary>
    public static FileListLine? Parse(string text)
    {
        var fields = text.Split('|');
        return fields.Length < 3 ? null : new FileListLine(fields[0], fields[1].Trim(), fields[2]);
    }

    /// <summary>
    /// The path names a file inside the set's folder: relative, not empty, with no ".." segment (either
    /// slash separating), so that neither a download nor a delete can reach outside it.
    /// </summary>
    public bool StaysInFolder
    {
        get
        {
            var path = Path.Trim();
            if (path.Length == 0 || path.Contains('\0') || path.Contains(':')
                || path.StartsWith('/') || path.StartsWith('\\') || System.IO.Path.IsPathRooted(path))
                return false;
            foreach (var segment in path.Split('/', '\\'))
                if (segment.Trim() is ".." or "." or "")
                    return false;
            return true;
        }
    }
}
