namespace Game.Download;

/// <summary>Switches and names of the update mode (off in this build) that the loaders read.</summary>
public static class AppConst
{
    /// <summary>Marker in pack names of packs that only the update mode builds.</summary>
    public const string AssetDir = "BuildBundle";

    /// <summary>Suffix of a file set's manifest pack.</summary>
    public const string manifestFileName = "_manifest";

    /// <summary>The update mode switch.</summary>
    public static readonly bool UpdateMode = false;

    /// <summary>Path prefix of the framework's Lua sources.</summary>
    public const string luaFile = "LuaScripts";

    /// <summary>File extension of resource packs.</summary>
    public const string ExtName = ".p";

    /// <summary>Lua sources come from the built-in resources.</summary>
    public static bool isLoadFromResources => !UpdateMode;
}
