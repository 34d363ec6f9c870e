using Game.Default;

namespace Game.Download;

/// <summary>Switches and names of the update mode (off in this build), the hot-update host and the script scrambler.</summary>
public static class AppConst
{
    /// <summary>Marker in pack names of packs that only the update mode builds.</summary>
    public const string AssetDir = "BuildBundle";

    /// <summary>Suffix of a file set's manifest pack.</summary>
    public const string manifestFileName = "_manifest";

    /// <summary>The server host; compared with <see cref="apiServerHot"/> to choose the hot-update host.</summary>
    public static readonly string apiServer = ClientConfig.DefaultAPIServer;

    /// <summary>The host name the test file host belongs to (the same as <see cref="apiServer"/> in this build).</summary>
    public static readonly string apiServerHot = ClientConfig.DefaultAPIServer;

    /// <summary>The update mode switch.</summary>
    public static readonly bool UpdateMode = false;

    /// <summary>Path prefix of the framework's Lua sources.</summary>
    public const string luaFile = "LuaScripts";

    /// <summary>File extension of resource packs.</summary>
    public const string ExtName = ".p";

    /// <summary>Lua sources come from the built-in resources.</summary>
    public static bool isLoadFromResources => !UpdateMode;

    /// <summary>The hot-update base address: the test host while both host names agree, else the production host.</summary>
    public static string WebUrl_HotUpdate =>
        string.Equals(apiServer, apiServerHot, StringComparison.Ordinal)
            ? ClientConfig.HotUpdateURL_Test
            : ClientConfig.HotUpdateURL_Production;

    /// <summary>How many leading bytes of a script get the position-dependent shift.</summary>
    public const int ScramblePrefix = 64;

    /// <summary>The shift of the byte at <paramref name="position"/> of the prefix.</summary>
    private static byte Shift(int position) => (byte)((position * 37 + 11) & 0xFF);

    /// <summary>
    /// The script scrambler, in place. Unscrambling (<paramref name="op"/> true) complements every byte,
    /// then shifts each byte of the prefix back by its amount; scrambling (the packing tool's direction)
    /// shifts the prefix forward, then complements. The two are exact inverses for every length.
    /// </summary>
    public static void Lua(byte[] array, bool op)
    {
        ArgumentNullException.ThrowIfNull(array);
        var prefix = Math.Min(array.Length, ScramblePrefix);
        if (op)
        {
            for (var i = 0; i < array.Length; i++)
                array[i] = (byte)~array[i];
            for (var i = 0; i < prefix; i++)
                array[i] = (byte)(array[i] - Shift(i));
        }
        else
        {
            for (var i = 0; i < prefix; i++)
                array[i] = (byte)(array[i] + Shift(i));
            for (var i = 0; i < array.Length; i++)
                array[i] = (byte)~array[i];
        }
    }
}
