using Engine;

namespace Game.Default;

/// <summary>
/// Files that the app package carries, addressed as "jar:file://" + the package + "!/assets/" + name.
/// On this system the package's assets are the built-in resource files, so an address is read from
/// that folder; a name that would leave it is refused.
/// </summary>
internal static class PackageAsset
{
    public const string Scheme = "jar:file://";
    public const string AssetsMark = "!/assets/";

    /// <summary>The address of a packaged asset.</summary>
    public static string Address(string name) =>
        Scheme + AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/') + AssetsMark + name;

    /// <summary>The bytes of the asset an address names, read off the calling thread.</summary>
    public static Task<byte[]> ReadAsync(string address) => Task.Run(() => File.ReadAllBytes(FileOf(address)));

    /// <summary>The built-in resource file of an asset address.</summary>
    public static string FileOf(string address)
    {
        if (!address.StartsWith(Scheme, StringComparison.Ordinal))
            throw new ArgumentException("not a package address: " + address, nameof(address));
        var mark = address.IndexOf(AssetsMark, StringComparison.Ordinal);
        if (mark < 0) throw new ArgumentException("the address names no packaged asset: " + address, nameof(address));
        var name = address[(mark + AssetsMark.Length)..];
        var root = Path.GetFullPath(Resources.Root);
        var file = Path.GetFullPath(Path.Combine(root, name));
        if (name.Length == 0 || !file.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("the asset name leaves the package: " + name, nameof(address));
        return file;
    }
}
