using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Platform;

namespace Game.Default;

/// <summary>Digests, reachability and path helpers.</summary>
public static class Utils
{
    /// <summary>MD5 of the text's UTF-8 bytes, as 32 lower-case hexadecimal digits.</summary>
    public static string md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>MD5 of the file's bytes, as 32 lower-case hexadecimal digits. Safe to call from any thread.</summary>
    public static string md5file(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex)
        {
            throw new Exception("md5file() fail, error:" + ex.Message, ex);
        }
    }

    /// <summary>The folder of updated resources: the data folder + "/File/".</summary>
    public static string DataPath => Paths.DataFolder + "/File/";

    public static string GetRelativePath() => DataPath;

    public static string GetFileText(string path) => File.ReadAllText(path);

    /// <summary>True unless the network is unreachable.</summary>
    public static bool NetAvailable => Platform.Reachability.Current != NetworkReachability.NotReachable;

    /// <summary>True when the network is reached over a local area network.</summary>
    public static bool IsWifi => Platform.Reachability.Current == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>
    /// Re-binds the shaders of a material, or of the materials of the UI images on and under a scene
    /// object, to the shaders of the same names. This engine draws images without materials, so no
    /// object yields a material and nothing changes; scripts may still call it.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public static void ResetShader(object? obj)
    {
    }

    /// <summary>The packaged script folder address: "jar:file://" + the app's folder + "!/assets/Script/".</summary>
    public static string AppContentPath() =>
        "jar:file://" + AppContext.BaseDirectory.Replace('\\', '/').TrimEnd('/') + "!/assets/Script/";
}
