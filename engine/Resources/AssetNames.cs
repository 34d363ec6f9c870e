namespace Engine;

/// <summary>Asset path helpers.</summary>
public static class AssetNames
{
    /// <summary>The key of a pack path: lower case, forward slashes, no leading slash.</summary>
    public static string Key(string path) => path.Replace('\\', '/').TrimStart('/').ToLowerInvariant();

    /// <summary>The last path segment without its extension.</summary>
    public static string NameOf(string path)
    {
        var slash = path.LastIndexOfAny(['/', '\\']);
        var file = slash < 0 ? path : path[(slash + 1)..];
        var dot = file.LastIndexOf('.');
        return dot <= 0 ? file : file[..dot];
    }

    /// <summary>The kind a file extension stands for among built-in resources and pack inputs.</summary>
    public static AssetKind KindOfExtension(string path)
    {
        var ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        return ext switch
        {
            Template.FileExtension => AssetKind.Template,
            ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
            ".wav" or ".ogg" or ".mp3" => AssetKind.Audio,
            ".txt" or ".json" or ".lua" or ".xml" or ".csv" or ".js" or ".html" => AssetKind.Text,
            _ => AssetKind.Bytes,
        };
    }
}
