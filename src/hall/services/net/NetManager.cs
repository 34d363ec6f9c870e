using Brisk_IOCP;
using Engine;
using Game.Default;
using Game.Lua;
using Newtonsoft.Json.Linq;
using NLua;

namespace Game.NetManager;

/// <summary>
/// The connection of a script-driven game to its server: connects to the host and port its Lua module
/// names, enters with the login token, hands each message to the handler the scripts registered for
/// its command, closes on pause and reopens on resume, and reconnects after the transport drops it (also
/// when a message does not parse, which ends the connection). An enter refused for the login token is a
/// lost login (<see cref="LostLogin"/>).
/// </summary>
public class NetManager : Component
{
    public const int EnterCmd = 10000;
    public const int FailedCmd = CmdMessage.LocalConnectFailed;

    /// <summary>Wait before reconnecting after the transport ended the connection.</summary>
    public const float ReconnectDelay = 1f;

    public LuaTable? scriptEnv;
    public string host = "";
    public int port;
    public readonly Dictionary<int, OnData> CmdMap = new();
    public volatile bool isQuiteOrPause;
    private ClientSocket? _client;
    public bool isFirst = true;

    private readonly object _connectLock = new();
    private Routine? _enterRoutine;
    private volatile bool _connecting;
    private volatile bool _enterAsked;

    /// <summary>
    /// A connect thread runs, or the enter request waits for its reply: what the server says next is still on
    /// its way (tests that drive the clock by hand wait for it in real time).
    /// </summary>
    internal bool Pending => _connecting || _enterAsked;

    public ClientSocket? Client
    {
        get => Volatile.Read(ref _client);
        private set => Volatile.Write(ref _client, value);
    }

    public virtual void Init(string scriptName)
    {
        var bound = ScriptSocketBinding.Bind(scriptName, this, Open, Stop);
        scriptEnv = bound.Env;
        host = bound.Host;
        port = bound.Port;
    }

    public void Open()
    {
        isQuiteOrPause = false;
        var held = Client;
        if (held is not null)
        {
            held.Close();
            Client = null;
        }
        _connecting = true;
        new Thread(ConnectThread) { IsBackground = true, Name = "connect " + host + ":" + port }.Start();
    }

    public virtual void Add(int cmd, OnData onData)
    {
        if (!CmdMap.TryAdd(cmd, onData))
            Log.Info(" allready contains this cmd : " + cmd);
    }

    /// <summary>The scripts' form: a Lua function as the handler.</summary>
    public void Add(int cmd, LuaFunction onData) => Add(cmd, ScriptSocketBinding.Wrap(onData));

    public virtual void Remove(int cmd) => CmdMap.Remove(cmd);

    public virtual void Clear() => CmdMap.Clear();

    public virtual void Stop()
    {
        var held = Client;
        if (held is null)
            return;
        isQuiteOrPause = true;
        held.Close();
        Client = null;
    }

    public virtual void SendMsg(string msg)
    {
        var client = Client ?? throw new InvalidOperationException("not connected");
        client.Send(msg, true, true);
    }

    public void HandleCmd(int cmd, JObject? obj)
    {
        if (CmdMap.TryGetValue(cmd, out var handler))
            handler(obj?.ToString());
    }

    /// <summary>
    /// Starts the enter routine on the main thread. A routine still running for an earlier connection
    /// is stopped first, so that only the current connection enters and "Login" comes once per enter.
    /// </summary>
    public void EnterGame() => Loom.InvokeSync(() =>
    {
        if (Object is null || IsDestroyed)
        {
            // connected after the component went: nobody will use or close this connection
            CloseLate();
            return;
        }
        StopRoutine(_enterRoutine);
        _enterAsked = false;
        _enterRoutine = StartRoutine(EnterGameIe());
    });

    private void CloseLate()
    {
        var held = Client;
        if (held is null)
            return;
        Client = null;
        held.Close();
    }

    public void SendEnterGame()
    {
        var message = CmdMessage.Create(EnterCmd);
        message[CmdMessage.Data]![CmdMessage.Token] = Context.USER_DATA?.Token;
        SendMsg(CmdMessage.ToText(message));
    }

    private void ConnectThread()
    {
        try
        {
            lock (_connectLock)
            {
                if (Client is not null)
                    return;
                var socket = ScriptSocketBinding.Connect(host, port);
                Client = new ClientSocket(socket, 10000, 5000, 3000, OnReceive, OnClosed);
            }
            EnterGame();
        }
        catch (Exception e)
        {
            Log.Error("host:" + host + ",port:" + port + "----------" + e);
            Loom.InvokeSync(() => HandleCmd(FailedCmd, null));
        }
        finally
        {
            _connecting = false;
        }
    }

    // A message that is no JSON text ends the connection (the close reconnects); one that holds NaN, Infinity
    // or a number too big for any reader is logged and dropped, and the connection stays.
    private void OnReceive(ClientSocket socket, byte[] data)
    {
        if (socket != Client)
        {
            Log.Info("socket连接不同");
            return;
        }
        // A text that does not parse is not caught: the transport ends the connection, and the close reconnects.
        var text = CmdMessage.DecodeText(data);
        var message = CmdMessage.ParseText(text);
        try
        {
            JsonNumbers.Check(message);
        }
        catch (OverflowException e)
        {
            Log.Error("消息解析失败：" + e.Message);
            return;
        }
        if (ScriptSocketBinding.ReadNumber(message[CmdMessage.Cmd]) is not { } cmd)
        {
            Log.Error("错误的消息格式：" + text);
            return;
        }
        ScriptSocketBinding.HandleOnMainThread(cmd, message, HandleCmd);
    }

    private void OnClosed(ClientSocket socket)
    {
        if (socket != Client)
            return;
        Client = null;
        if (!isQuiteOrPause)
            Loom.InvokeDelay(() =>
            {
                if (!isQuiteOrPause && Client is null && !IsDestroyed)
                    Open();
            }, ReconnectDelay);
    }

    private System.Collections.IEnumerator EnterGameIe()
    {
        yield return Wait.Seconds(0.1f);
        var i = 0;
        while (i < 5)
        {
            Remove(EnterCmd);
            if (Client is null)
            {
                yield return Wait.Seconds(2f);
                i++;
                continue;
            }

            JObject? reply = null;
            Add(EnterCmd, data =>
            {
                reply = CmdMessage.ParseText((string)data!);
                _enterAsked = false;
                return true;
            });
            SendEnterGame();
            _enterAsked = true; // after the send: its reply is handled on this thread, in a later frame
            var sent = Time.Elapsed;
            while (reply is null && Time.Elapsed - sent <= 5.0)
                yield return Wait.Seconds(0.1f);
            _enterAsked = false;

            if (reply is null)
            {
                yield return Wait.Seconds(2f);
                i++;
                continue;
            }

            // a "Data" that is no object, or a status no number reads, is a failed enter like any other
            var status = (reply[CmdMessage.Data] as JObject)?[CmdMessage.Status];
            Log.Info("cmd.test2 ：" + reply + "jd.data.status：" + status);
            var code = ScriptSocketBinding.ReadNumber(status);
            if (code == 1)
            {
                Log.Info("服务器登录成功 ： 10000      " + reply);
                if (reply[CmdMessage.Data] is JObject data)
                    data[CmdMessage.IsFirst] = isFirst;
                LuaProgram.SendNotification("Login", reply, null);
                isFirst = false;
                yield break;
            }
            if (code == 2)
                Log.Info("cmd 10000 失败 ：" + reply);
            else
                Log.Info("cmd 10000 失败 ： " + reply);
            var refusal = (reply[CmdMessage.Data] as JObject)?[CmdMessage.Message] is JValue { Type: JTokenType.String } said ? (string?)said : null;
            if (LostLogin.IsTokenRefusal(refusal))
            {
                // every further enter would be refused the same way: the player signs in again
                LostLogin.Report(refusal);
                yield break;
            }
            i++;
        }
        HandleCmd(FailedCmd, null);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            StopRoutine(_enterRoutine);
            _enterRoutine = null;
            isQuiteOrPause = true;
            Stop();
        }
        else
        {
            Open();
        }
    }

    protected override void OnDestroy()
    {
        if (Client is not null)
            Stop();
        isQuiteOrPause = true;
        scriptEnv?.Dispose();
        scriptEnv = null;
        CmdMap.Clear();
    }
}
