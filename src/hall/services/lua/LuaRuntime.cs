using System.Text;
using NLua;

namespace Game.Lua;

/// <summary>
/// The binding between native code and the one Lua runtime: tables and metatables, chunks run in
/// the global environment or in an environment table, dotted-path reads and writes, module loaders,
/// collection, and an explicit list of native classes that scripts may reach.
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    private readonly NLua.Lua _lua;
    private readonly LuaFunction _load;
    private readonly LuaFunction _newEnvironment;
    private readonly LuaFunction _setMetatable;
    private readonly LuaFunction _addSearcher;
    private readonly LuaFunction _loadAssembly;
    private readonly LuaFunction _importType;
    private readonly List<Func<string, byte[]?>> _loaders = new();
    private bool _disposed;

    public LuaRuntime()
    {
        _lua = new NLua.Lua();
        _lua.State.Encoding = Encoding.UTF8;
        _lua.DoString(
            """
            local load, setmetatable, G, insert, searchers = load, setmetatable, _G, table.insert, package.searchers
            __native_binding = {
              load = function(text, name, env)
                if env == nil then return load(text, name, 't') end
                return load(text, name, 't', env)
              end,
              env = function() return setmetatable({}, { __index = G }) end,
              setmetatable = function(t, m) return setmetatable(t, m) end,
              searcher = function(find, failure)
                insert(searchers, 2, function(name)
                  local text = find(name)
                  if text == nil then
                    -- a loader that failed: its error is what the require raises
                    local err = failure()
                    if err ~= nil then error(err, 0) end
                    return '\n\tno native loader found ' .. name
                  end
                  local chunk, err = load(text, '@' .. name, 't')
                  if chunk == nil then error(err, 0) end
                  return chunk, name
                end)
              end,
            }
            """, "binding");
        var binding = (LuaTable)_lua["__native_binding"];
        _load = (LuaFunction)binding["load"];
        _newEnvironment = (LuaFunction)binding["env"];
        _setMetatable = (LuaFunction)binding["setmetatable"];
        _addSearcher = (LuaFunction)binding["searcher"];
        binding.Dispose();
        _lua["__native_binding"] = null;
        _addSearcher.Call(new Func<string, string?>(FindModule), new Func<string?>(TakeLoaderFailure));

        // Scripts reach only the native classes registered by name; the general door stays with us.
        var luanet = (LuaTable)_lua["luanet"];
        _loadAssembly = (LuaFunction)luanet["load_assembly"];
        _importType = (LuaFunction)luanet["import_type"];
        // typeof(Class) gives the native type of a registered class, for calls that take a type.
        _lua["typeof"] = luanet["ctype"];
        luanet.Dispose();
        _lua["luanet"] = null;
    }

    /// <summary>The underlying runtime, for the few places that need it directly.</summary>
    public NLua.Lua State => _lua;

    public bool IsDisposed => _disposed;

    public LuaTable Globals => (LuaTable)_lua["_G"];

    public LuaTable NewTable()
    {
        _lua.NewTable("__native_new_table");
        var table = (LuaTable)_lua["__native_new_table"];
        _lua["__native_new_table"] = null;
        return table;
    }

    public void SetMetatable(LuaTable table, LuaTable metatable) => _setMetatable.Call(table, metatable);

    /// <summary>An empty table whose metatable sends reads that miss to the global table.</summary>
    public LuaTable NewEnvironment() => (LuaTable)_newEnvironment.Call()[0];

    /// <summary>Runs a chunk under a chunk name, in the global environment or with <paramref name="environment"/>.</summary>
    /// <exception cref="NLua.Exceptions.LuaScriptException">The chunk does not compile or raises an error.</exception>
    public object[] DoString(string chunk, string chunkName, LuaTable? environment = null)
    {
        var loaded = _load.Call(chunk, chunkName, environment);
        if (loaded.Length == 0 || loaded[0] is not LuaFunction function)
        {
            var message = loaded.Length > 1 ? loaded[1]?.ToString() : null;
            throw new NLua.Exceptions.LuaScriptException(message ?? "cannot load chunk " + chunkName, chunkName);
        }
        using (function)
            return function.Call() ?? Array.Empty<object>();
    }

    /// <summary>Reads a value by a dotted path from <paramref name="table"/> (the globals when null).</summary>
    public object? Get(string path, LuaTable? table = null)
    {
        var current = (object?)(table ?? Globals);
        foreach (var name in path.Split('.'))
        {
            if (current is not LuaTable t)
                return null;
            current = t[name];
        }
        return current;
    }

    public LuaFunction? GetFunction(string path, LuaTable? table = null) => Get(path, table) as LuaFunction;

    /// <summary>
    /// Writes a native object by a dotted path; the tables along the path must exist (reads along it
    /// go through metatables, so a write into an environment table reaches the global it falls back to).
    /// </summary>
    /// <exception cref="InvalidOperationException">A table along the path is missing.</exception>
    public void Set(string path, object? value, LuaTable? table = null)
    {
        var names = path.Split('.');
        var current = table ?? Globals;
        for (var i = 0; i < names.Length - 1; i++)
        {
            if (current[names[i]] is not LuaTable next)
                throw new InvalidOperationException($"cannot write '{path}': '{names[i]}' is not a table");
            current = next;
        }
        current[names[^1]] = value;
    }

    /// <summary>
    /// Adds a module loader asked before the file loaders; it gives the module's text bytes or null. A
    /// loader that throws fails the require with the exception's message.
    /// </summary>
    public void AddLoader(Func<string, byte[]?> loader) => _loaders.Add(loader);

    // The error of the last loader that failed, until the searcher takes it (the runtime shows a native
    // exception only as a number, so the message goes across by itself).
    private string? _loaderFailure;

    private string? FindModule(string name)
    {
        _loaderFailure = null;
        foreach (var loader in _loaders)
        {
            byte[]? bytes;
            try
            {
                bytes = loader(name);
            }
            catch (Exception e)
            {
                _loaderFailure = e.Message;
                return null;
            }
            if (bytes is { Length: > 0 })
                return Encoding.UTF8.GetString(bytes);
        }
        return null;
    }

    private string? TakeLoaderFailure()
    {
        var failure = _loaderFailure;
        _loaderFailure = null;
        return failure;
    }

    /// <summary>
    /// Makes a native class reachable from scripts under <paramref name="luaPath"/> (dotted; tables are
    /// made as needed). Only the classes registered this way are reachable by name.
    /// </summary>
    public void RegisterClass(Type type, string? luaPath = null)
    {
        luaPath ??= type.FullName ?? type.Name;
        var names = luaPath.Split('.');
        var current = Globals;
        for (var i = 0; i < names.Length - 1; i++)
        {
            if (current[names[i]] is not LuaTable next)
            {
                current[names[i]] = NewTable();
                next = (LuaTable)current[names[i]];
            }
            current = next;
        }
        _loadAssembly.Call(type.Assembly.GetName().Name);
        var imported = _importType.Call(type.FullName);
        if (imported.Length == 0 || imported[0] is null)
            throw new InvalidOperationException("cannot register native class " + type.FullName);
        current[names[^1]] = imported[0];
    }

    /// <summary>One step of incremental collection.</summary>
    public void Tick() => _lua.State.GarbageCollector(KeraLua.LuaGC.Step, 0);

    public void FullCollect() => _lua.State.GarbageCollector(KeraLua.LuaGC.Collect, 0);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _load.Dispose();
        _newEnvironment.Dispose();
        _setMetatable.Dispose();
        _addSearcher.Dispose();
        _loadAssembly.Dispose();
        _importType.Dispose();
        _lua.Dispose();
    }
}
