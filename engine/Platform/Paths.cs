namespace Engine;

/// <summary>
/// Folders of the app: the data folder (lasting files: settings, packs, caches, databases) and the
/// temporary cache folder under it. The data folder comes from "--data DIR", else a "hall" folder
/// under the user's data directory.
/// </summary>
public static class Paths
{
    public const string DataFlag = "--data";
    private static string? _dataFolder;

    /// <summary>The data folder, made when first asked for.</summary>
    public static string DataFolder
    {
        get
        {
            var folder = _dataFolder ??= DefaultDataFolder();
            Directory.CreateDirectory(folder);
            return folder;
        }
        set => _dataFolder = System.IO.Path.GetFullPath(value);
    }

    /// <summary>A folder for files that may be lost at any time, under the data folder.</summary>
    public static string TemporaryCacheFolder
    {
        get
        {
            var folder = System.IO.Path.Combine(DataFolder, "cache");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>The "hall" folder under the user's data directory.</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.Combine(AppContext.BaseDirectory, "data");
        return System.IO.Path.Combine(root, "hall");
    }

    /// <summary>The data folder that the arguments name with "--data DIR" (or "--data=DIR"), else the default.</summary>
    public static string DataFolderFrom(IReadOnlyList<string> args) =>
        new Platform.CommandLine(args).GetValue(DataFlag) is { Length: > 0 } dir ? System.IO.Path.GetFullPath(dir) : DefaultDataFolder();
}
