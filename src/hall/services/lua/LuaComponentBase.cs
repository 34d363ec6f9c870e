using Engine;
using NLua;

namespace Game.Lua;

/// <summary>
/// What both script components share: binding to a Lua module in an environment table of its own,
/// handing the module the component and its "Panel" child, and letting go of the scripts on destroy.
/// </summary>
public abstract class LuaComponentBase : Component
{
    public LuaTable? scriptEnv;

    /// <summary>The global table name of a module: the part after the last "/".</summary>
    public static string ModuleKey(string scriptName)
    {
        var slash = scriptName.LastIndexOf('/');
        return slash < 0 ? scriptName : scriptName[(slash + 1)..];
    }

    /// <summary>Lua single-quoted string contents for a name put into a chunk.</summary>
    public static string QuoteForLua(string text) =>
        text.Replace("\\", "\\\\").Replace("'", "\\'").Replace("\n", "\\n").Replace("\r", "\\r");

    /// <summary>Binds the component to the module <paramref name="scriptName"/> and calls its awake.</summary>
    public void Init(string scriptName)
    {
        var env = LuaProgram.luaEnv ?? throw new InvalidOperationException("the Lua runtime is gone");
        scriptEnv = env.NewEnvironment();
        env.DoString("require '" + QuoteForLua(scriptName) + "'", scriptName, scriptEnv);

        var key = ModuleKey(scriptName);
        env.Set(key + ".self", this, scriptEnv);
        var panel = FindDirectChild("Panel");
        if (panel is not null)
            env.Set(key + ".panel", panel, scriptEnv);

        ReadHandlers(env, key);
        if (env.Get(key + ".awake", scriptEnv) is LuaFunction awake)
            awake.Call();
    }

    private SceneObject? FindDirectChild(string name)
    {
        foreach (var child in Object.Children)
            if (child.Name == name)
                return child;
        return null;
    }

    /// <summary>Reads the handlers the variant takes from the module.</summary>
    protected abstract void ReadHandlers(LuaRuntime env, string key);

    /// <summary>Forgets every handler the variant holds.</summary>
    protected abstract void ClearHandlers();

    protected static void Call(LuaFunction? handler, params object?[] args)
    {
        if (handler is not null)
            handler.Call(args);
    }

    protected override void OnDestroy()
    {
        ForwardDestroy();
        ClearHandlers();
        if (scriptEnv is not null && LuaProgram.luaEnv is not null)
        {
            scriptEnv.Dispose();
            scriptEnv = null;
        }
    }

    protected abstract void ForwardDestroy();
}
