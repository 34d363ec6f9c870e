namespace Game.Lua;

/// <summary>
/// The native classes that scripts reach by name. The list is explicit: scripts see these and the
/// objects native code hands them, not the whole runtime.
/// </summary>
public static class LuaNativeClasses
{
    private static readonly List<(Type Type, string? Path)> s_classes = new()
    {
        (typeof(LuaProgram), null),
        (typeof(HallScenes), null),
        (typeof(UseUIConfig), "UseUIConfig"),
        (typeof(global::LuaMVC.Utils_LuaMVC), null),
        (typeof(LuaMonobehaviour), null),
        (typeof(global::LuaMVC.LuaMonobehaviour), null),
    };

    /// <summary>Adds a class to the list; runtimes made afterwards see it.</summary>
    public static void Add(Type type, string? luaPath = null)
    {
        if (!s_classes.Exists(c => c.Type == type))
            s_classes.Add((type, luaPath));
    }

    internal static void Register(LuaRuntime runtime)
    {
        foreach (var (type, path) in s_classes)
            runtime.RegisterClass(type, path);
    }
}
