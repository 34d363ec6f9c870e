using System.Net.Sockets;
using Game.Lua;
using NLua;

namespace Game.NetManager;

/// <summary>
/// What the script-driven socket clients share: binding to their Lua module (which names host and
/// port and gets self, Open and Stop), wrapping script handlers, and connecting.
/// </summary>
public static class ScriptSocketBinding
{
    public const string ChunkName = "LuaComponent";

    /// <summary>Runs the module in a new environment table, hands it the client and reads host and port.</summary>
    public static (LuaTable Env, string Host, int Port) Bind(string scriptName, object self, Action open, Action stop)
    {
        var lua = LuaProgram.luaEnv ?? throw new InvalidOperationException("the Lua runtime is gone");
        var env = lua.NewEnvironment();
        lua.DoString("require '" + LuaComponentBase.QuoteForLua(scriptName) + "'", ChunkName, env);
        var key = LuaComponentBase.ModuleKey(scriptName);
        lua.Set(key + ".self", self, env);
        lua.Set(key + ".Open", open, env);
        lua.Set(key + ".Stop", stop, env);
        var port = Convert.ToInt32(Call(lua, key + ".port", env), System.Globalization.CultureInfo.InvariantCulture);
        var host = Convert.ToString(Call(lua, key + ".host", env), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return (env, host, port);
    }

    private static object? Call(LuaRuntime lua, string path, LuaTable env)
    {
        var function = lua.GetFunction(path, env) ?? throw new InvalidOperationException("the module has no function " + path);
        var result = function.Call();
        return result.Length > 0 ? result[0] : null;
    }

    /// <summary>A script function as a command handler.</summary>
    public static OnData Wrap(LuaFunction function) => data =>
    {
        var result = function.Call(data);
        return result.Length > 0 && result[0] is true;
    };

    /// <summary>Hands a received message to the scripts' handler on the main thread; a failing handler is logged.</summary>
    public static void HandleOnMainThread(int cmd, Newtonsoft.Json.Linq.JObject message, Action<int, Newtonsoft.Json.Linq.JObject?> handle) =>
        Game.Default.Loom.InvokeSync(() =>
        {
            try
            {
                handle(cmd, message);
            }
            catch (Exception e)
            {
                Engine.Log.Error("执行消息错误,消息id：" + cmd + "       错误信息：" + e);
            }
        });

    /// <summary>
    /// A command number or status of a received message: a JSON integer that fits 32 bits, else absent
    /// (so that no number the peer sends can throw on the receive thread or in an enter routine).
    /// </summary>
    public static int? ReadNumber(Newtonsoft.Json.Linq.JToken? token) =>
        token is Newtonsoft.Json.Linq.JValue { Type: Newtonsoft.Json.Linq.JTokenType.Integer, Value: long n } && n is >= int.MinValue and <= int.MaxValue
            ? (int)n
            : null;

    /// <summary>A blocking IPv4 connect.</summary>
    public static System.Net.Sockets.Socket Connect(string host, int port)
    {
        var socket = new System.Net.Sockets.Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(host, port);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
