using System.Security.Cryptography;
using System.Text;
using Engine.Platform;

namespace LuaMVC;

/// <summary>Digests, the local data folder, network state and paths for the scripts.</summary>
public static class Utils_LuaMVC
{
    /// <summary>The platform name used in local folders.</summary>
    public static string PlatformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    public static string md5(string source) => Hex(MD5.HashData(Encoding.UTF8.GetBytes(source)));

    public static string md5file(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Hex(MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    private static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);

    public static string DataPath => Engine.Paths.DataFolder + "/File/" + PlatformName + "/";

    public static string GetRelativePath() => DataPath;

    public static string GetFileText(string path) => File.ReadAllText(path);

    public static bool NetAvailable => Platform.Reachability.Current != NetworkReachability.NotReachable;

    public static bool IsWifi => Platform.Reachability.Current == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Re-binds the shaders of a material, or of the active images' materials on and under a scene
    /// object, to the shaders of the same names; this engine's images carry no materials, so nothing
    /// changes.
    /// </summary>
    public static void ResetShader(object? obj) => Game.Default.Utils.ResetShader(obj);

    public static string AppContentPath() => "jar:file://" + AppContext.BaseDirectory.TrimEnd('/') + "!/assets/Script/";
}
