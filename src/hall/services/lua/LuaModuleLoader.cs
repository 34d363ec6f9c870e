using Engine;
using Game.Download;
using Game.Load;

namespace Game.Lua;

/// <summary>
/// The module loader of the shared Lua runtime through which the scripts find their sources in the
/// resource manager, the chunk that loads the script framework's public modules, and the running of a
/// named chunk whose failure is logged. The login scene adds the loader when it wakes.
/// </summary>
public static class LuaModuleLoader
{
    /// <summary>The name of the chunk <see cref="PublicModules"/>.</summary>
    public const string PublicModulesChunkName = "LoadPublicMoudle";

    /// <summary>The chunk "LoadPublicMoudle": the framework modules and the four core globals, in order.</summary>
    public const string PublicModules =
        "local load = function(name)\n" +
        "  local loaded = package.loaded[name]\n" +
        "  if loaded ~= nil then return loaded end\n" +
        "  return require(name)\n" +
        "end\n" +
        "load('LuaScripts/PureMVC/class')\n" +
        "load('LuaScripts/PureMVC/UtilLua/UIBase')\n" +
        "load('LuaScripts/PureMVC/UtilLua/Extension')\n" +
        "load('LuaScripts/PureMVC/UtilLua/Global')\n" +
        "Controller = Controller or load('LuaScripts/PureMVC/Core/Controller')\n" +
        "Model = Model or load('LuaScripts/PureMVC/Core/Model')\n" +
        "View = View or load('LuaScripts/PureMVC/Core/View')\n" +
        "Notification = Notification or load('LuaScripts/PureMVC/Patterns/Observer/Notification')\n" +
        "load('LuaScripts/PureMVC/UtilLua/ComponentOperation')\n" +
        "load('LuaScripts/PureMVC/UtilLua/luaJson')\n" +
        "load = nil\n";

    private static LuaRuntime? s_loaderRuntime;

    /// <summary>Adds the module loader to the shared runtime, once per runtime.</summary>
    public static void AddToSharedRuntime(bool updateMode)
    {
        var env = LuaProgram.luaEnv;
        if (env is null || ReferenceEquals(s_loaderRuntime, env)) return;
        s_loaderRuntime = env;
        env.AddLoader(name =>
        {
            var path = name;
            return Load(ref path, updateMode);
        });
    }

    /// <summary>
    /// Splits a module path after "LuaScripts" into pack and asset ("LuaScripts/PureMVC/class" gives
    /// "LuaScripts" and "PureMVC/class"); false when the path has no "LuaScripts".
    /// </summary>
    public static bool TrySplit(string filePath, out string pack, out string asset)
    {
        var marker = filePath.IndexOf(AppConst.luaFile, StringComparison.Ordinal);
        if (marker < 0)
        {
            pack = asset = "";
            return false;
        }
        var end = marker + AppConst.luaFile.Length;
        pack = filePath[..end];
        asset = end + 1 < filePath.Length ? filePath[(end + 1)..] : "";
        return true;
    }

    /// <summary>
    /// The module loader: the script's bytes are asked of the resource manager for the pack and asset of
    /// the path, and in the update mode unscrambled. Null when this loader does not have the module.
    /// </summary>
    public static byte[]? Load(ref string filePath, bool updateMode)
    {
        if (!TrySplit(filePath, out var pack, out var asset)) return null;
        byte[]? kept = null;
        var path = filePath;
        try
        {
            ResourcesManager.Instance.LoadLuaScript(pack, asset, bytes =>
            {
                kept = bytes;
                if (bytes is not { Length: > 0 }) Log.Info("not find this lua script: " + path);
            });
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Info("not find this lua script: " + path);
            return null;
        }
        if (kept is not { Length: > 0 }) return null;
        if (updateMode)
        {
            kept = (byte[])kept.Clone();
            AppConst.Lua(kept, true);
        }
        return kept;
    }

    /// <summary>Runs a chunk in the shared runtime; a failing chunk is logged.</summary>
    public static void RunChunk(string chunk, string name)
    {
        try
        {
            LuaProgram.luaEnv?.DoString(chunk, name);
        }
        catch (NLua.Exceptions.LuaException e)
        {
            Log.Error("lua " + name + ": " + e.Message);
        }
    }
}
