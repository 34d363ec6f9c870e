/*
 * Forwards lifecycle callbacks to Lua functions that scripts install through setters, together
 * with one table that the handlers share. ReadHandlers looks up only start by name; the other
 * handlers come from the setters or direct assignment. Each override hands its function to the
 * inherited Call with the shared table as first argument, except start, which gets none.
 */
using Game.Lua;
using NLua;

namespace LuaMVC;

/// <summary>
/// A scene component that hands its object's lifecycle to a Lua module; every handler gets the view
/// table the scripts chose (the last one given to any setter).
/// </summary>
public class LuaMonobehaviour : LuaComponentBase
{
    public LuaFunction? luaStart;
    public LuaFunction? luaUpdate;
    public LuaFunction? luaOnDestroy;
    public LuaFunction? luaOnEnable;
    public LuaFunction? luaOnApplicationPause;
    public LuaFunction? luaOnApplicationFocus;
    public LuaFunction? luaOnDisable;
    public LuaTable? monoLuaTable;

    /// <summary>
    /// Each setter replaces the shared table for handlers set before it, too: after SetUpdate(f, a)
    /// and SetOnEnable(g, b), f is called with b. A null table likewise takes the table away from
    /// the others.
    /// </summary>
    public void SetOnDestory(LuaFunction? handler, LuaTable? table) { luaOnDestroy = handler; monoLuaTable = table; }
    public void SetOnDisable(LuaFunction? handler, LuaTable? table) { luaOnDisable = handler; monoLuaTable = table; }
    public void SetOnEnable(LuaFunction? handler, LuaTable? table) { luaOnEnable = handler; monoLuaTable = table; }
    public void SetUpdate(LuaFunction? handler, LuaTable? table) { luaUpdate = handler; monoLuaTable = table; }
    public void SetOnApplicationPause(LuaFunction? handler, LuaTable? table) { luaOnApplicationPause = handler; monoLuaTable = table; }
    public void SetOnApplicationFocus(LuaFunction? handler, LuaTable? table) { luaOnApplicationFocus = handler; monoLuaTable = table; }

    protected override void ReadHandlers(LuaRuntime env, string key) =>
        luaStart = env.GetFunction(key + ".start", scriptEnv);

    protected override void Start() => Call(luaStart);
    protected override void Update() => Call(luaUpdate, monoLuaTable);
    protected override void OnEnable() => Call(luaOnEnable, monoLuaTable);
    protected override void OnDisable() => Call(luaOnDisable, monoLuaTable);
    /// <summary>
    /// The table goes first and the flag second, so a Lua handler declared with a colon receives
    /// the table as self.
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => Call(luaOnApplicationFocus, monoLuaTable, focused);
    protected override void OnApplicationPause(bool paused) => Call(luaOnApplicationPause, monoLuaTable, paused);
    protected override void ForwardDestroy() => Call(luaOnDestroy, monoLuaTable);

    protected override void ClearHandlers()
    {
        luaStart = luaUpdate = luaOnDestroy = luaOnEnable = null;
        luaOnApplicationPause = luaOnApplicationFocus = luaOnDisable = null;
        monoLuaTable = null;
    }
}
