/*
 * Forwards a scene object's lifecycle callbacks to Lua functions held in fields, one field per
 * callback. ReadHandlers fills start, update and destroy by name from the module's table, while
 * enable, disable, pause and focus are filled only by the setters or by direct assignment. Each
 * lifecycle override passes its field to the inherited Call, and ClearHandlers empties them all.
 */
using NLua;

namespace Game.Lua;

/// <summary>A scene component that hands its object's lifecycle to a Lua module; handlers take no table.</summary>
public class LuaMonobehaviour : LuaComponentBase
{
    public LuaFunction? luaStart;
    public LuaFunction? luaUpdate;
    public LuaFunction? luaOnDestroy;
    public LuaFunction? luaOnEnable;
    public LuaFunction? luaOnApplicationPause;
    public LuaFunction? luaOnApplicationFocus;
    public LuaFunction? luaOnDisable;

    public virtual void SetOnDisable(LuaFunction? handler) => luaOnDisable = handler;
    public virtual void SetOnEnable(LuaFunction? handler) => luaOnEnable = handler;
    public virtual void SetUpdate(LuaFunction? handler) => luaUpdate = handler;
    public virtual void SetOnApplicationPause(LuaFunction? handler) => luaOnApplicationPause = handler;
    public virtual void SetOnApplicationFocus(LuaFunction? handler) => luaOnApplicationFocus = handler;

    protected override void ReadHandlers(LuaRuntime env, string key)
    {
        // GetFunction walks the dotted path and gives null when a step is missing or the value is
        // no function, so a handler the module lacks leaves its field null. The update lookup also
        // overwrites a handler set earlier through SetUpdate.
        luaStart = env.GetFunction(key + ".start", scriptEnv);
        luaUpdate = env.GetFunction(key + ".update", scriptEnv);
        luaOnDestroy = env.GetFunction(key + ".ondestroy", scriptEnv);
    }

    protected override void Start() => Call(luaStart);
    protected override void Update() => Call(luaUpdate);
    protected override void OnEnable() => Call(luaOnEnable);
    protected override void OnDisable() => Call(luaOnDisable);
    protected override void OnApplicationFocus(bool focused) => Call(luaOnApplicationFocus, focused);
    protected override void OnApplicationPause(bool paused) => Call(luaOnApplicationPause, paused);
    protected override void ForwardDestroy() => Call(luaOnDestroy);

    protected override void ClearHandlers()
    {
        luaStart = luaUpdate = luaOnDestroy = luaOnEnable = null;
        luaOnApplicationPause = luaOnApplicationFocus = luaOnDisable = null;
    }
}
