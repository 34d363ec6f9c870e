/*
 * Keeps a socket to the chat server and passes its messages to handlers held by command number.
 * Open starts a background thread that connects and then has EnterGame start the login routine,
 * which sends the token and waits for the reply. Update brings a lost or refused connection back
 * while isQuiteOrPause is false, so Stop, which sets the flag, ends the retries. Init has to run
 * before Open, because it supplies host and port. Client, the flag and _connecting are shared
 * between threads.
 */
using Brisk_IOCP;
using Engine;
using Game.Default;
using Game.Lua;
using Game.NetManager;
using Newtonsoft.Json.Linq;
using NLua;

namespace Assets.LTS;

/// <summary>
/// The chat room's connection to its server. Host, port, handlers and the pause flag are class-wide;
/// messages are dispatched on "Cmd", else on "Action". It reconnects from a per-frame check every
/// 5 s, gives up after nine tries with "NetError", and pauses only while a player is signed in.
/// </summary>
public class NetManager : Component
{
    public const int EnterCmd = 10000;

    public LuaTable? scriptEnv;
    public static string host = "";
    public static int port;
    public static readonly Dictionary<int, OnData> CmdMap = new();
    /// <summary>
    /// Starts true, so Update does not try to connect before a first Open has finished its attempt.
    /// Volatile because the connect thread writes it and Update reads it.
    /// </summary>
    private static volatile bool s_isQuiteOrPause = true;
    private ClientSocket? _client;
    public static NetManager? Instance;
    public bool isFirst = true;
    public int m_nReconnectCount = 10;
    public int m_nReconnectCounter;
    public float m_fReconnectTime = 5f;
    public float m_fReconnectTimer;

    /// <summary>
    /// 1 while a connect thread runs, else 0; swapped atomically so that two calls of Open cannot
    /// start two threads.
    /// </summary>
    private int _connecting;
    private Routine? _enterRoutine;
    private Routine? _resumeRoutine;

    public static bool isQuiteOrPause
    {
        get => s_isQuiteOrPause;
        set => s_isQuiteOrPause = value;
    }

    public ClientSocket? Client
    {
        get => Volatile.Read(ref _client);
        private set => Volatile.Write(ref _client, value);
    }

    public void Init(string scriptName)
    {
        var bound = ScriptSocketBinding.Bind(scriptName, this, Open, Stop);
        scriptEnv = bound.Env;
        host = bound.Host;
        port = bound.Port;
        Instance = this;
    }

    public void Add(int cmd, OnData onData)
    {
        // The first handler for a number stays; a second is logged and dropped, so replacing one
        // takes a Remove first.
        if (!CmdMap.TryAdd(cmd, onData))
            Log.Info(" allready contains this cmd : " + cmd);
    }

    public void Add(int cmd, LuaFunction onData) => Add(cmd, ScriptSocketBinding.Wrap(onData));

    public void Remove(int cmd) => CmdMap.Remove(cmd);

    public void Clear() => CmdMap.Clear();

    public void HandleCmd(int cmd, JObject? obj)
    {
        if (CmdMap.TryGetValue(cmd, out var handler))
            handler(obj?.ToString());
    }

    public void Open()
    {
        var held = Client;
        if (held is not null)
        {
            held.Close();
            Client = null;
        }
        Remove(EnterCmd);
        // If an attempt is already running, that thread stays in charge and this call ends here.
        if (Interlocked.CompareExchange(ref _connecting, 1, 0) != 0)
            return;
        new Thread(ConnectThread) { IsBackground = true, Name = "chat connect" }.Start();
    }

    public void Stop()
    {
        var held = Client;
        if (held is not null)
        {
            held.Close();
            Client = null;
        }
        isQuiteOrPause = true;
    }

    public void ReconnectStop()
    {
        var held = Client;
        if (held is not null)
        {
            held.Close();
            Client = null;
        }
        // Clearing the flag lets Update reconnect, where Stop prevents it; without a signed-in
        // player the flag keeps its value.
        if (Context.IsSignedIn)
            isQuiteOrPause = false;
    }

    public void SendMsg(string msg)
    {
        var client = Client ?? throw new InvalidOperationException("not connected");
        client.Send(msg, true, true);
    }

    public void SendEnterGame()
    {
        var message = CmdMessage.Create(EnterCmd);
        message[CmdMessage.Data]![CmdMessage.Token] = Context.USER_DATA?.Token;
        SendMsg(CmdMessage.ToText(message));
    }

    public void EnterGame() => Loom.InvokeSync(() =>
    {
        if (IsDestroyed)
        {
            // connected after the component went: nobody will use or close this connection
            var late = Client;
            Client = null;
            late?.Close();
            return;
        }
        // The login routine of an earlier connection is stopped first, so that two never wait for
        // a reply at once.
        StopRoutine(_enterRoutine);
        _enterRoutine = StartRoutine(EnterGameIe());
    });

    public bool IsConnected() => Client is { Connected: true };

    private void ConnectThread()
    {
        try
        {
            if (Client is not null)
                return;
            var socket = ScriptSocketBinding.Connect(host, port);
            Client = new ClientSocket(socket, 10000, 5000, 3000, OnReceive, OnClosed);
            EnterGame();
            isQuiteOrPause = false;
        }
        catch (Exception e)
        {
            // Update retries only while the flag is false, so a failed attempt clears it too;
            // ReconnectStop alone would do so just for a signed-in player.
            isQuiteOrPause = false;
            Log.Error(e.ToString());
            ReconnectStop();
        }
        finally
        {
            // Also runs on the early return and after a failure; otherwise the value would stay 1
            // and no later Open could start a thread.
            Volatile.Write(ref _connecting, 0);
        }
    }

    private void OnReceive(ClientSocket socket, byte[] data)
    {
        // A message from a replaced connection is dropped, so that it cannot pass for a reply on
        // the new one.
        if (socket != Client)
        {
            Log.Info("socket连接不同");
            return;
        }
        // A text that does not parse is not caught: the transport ends the connection, and the per-frame check reconnects.
        var message = CmdMessage.Parse(data);
        var cmd = ScriptSocketBinding.ReadNumber(message[CmdMessage.Cmd]) ?? ScriptSocketBinding.ReadNumber(message[CmdMessage.Action]);
        if (cmd is null)
            return;
        ScriptSocketBinding.HandleOnMainThread(cmd.Value, message, HandleCmd);
    }

    private void OnClosed(ClientSocket socket)
    {
        // A replaced connection may report its end late and must not clear the newer one.
        if (socket == Client)
            Client = null;
    }

    protected override void Update()
    {
        if (IsConnected() || isQuiteOrPause)
            return;
        m_fReconnectTimer += Time.DeltaTime;
        if (m_fReconnectTimer < m_fReconnectTime)
            return;
        m_nReconnectCounter++;
        if (m_nReconnectCounter < m_nReconnectCount)
        {
            Log.Error("开始重连");
            m_fReconnectTimer = 0;
            Open();
        }
        else
        {
            m_nReconnectCounter = 0;
            Stop();
            Log.Error("socket连接失败进行重新登录");
            LuaProgram.SendNotification("NetError", null, null);
        }
    }

    private System.Collections.IEnumerator EnterGameIe()
    {
        if (Client is null)
        {
            ReconnectStop();
            Remove(EnterCmd);
            yield break;
        }

        string? replyText = null;
        Remove(EnterCmd);
        // Registered before the request goes out, so that a quick reply finds it. The Remove
        // before it is needed because Add would keep an old handler.
        Add(EnterCmd, data =>
        {
            replyText = (string?)data;
            Log.Info(replyText ?? "");
            return true;
        });
        SendEnterGame();
        var sent = Time.Elapsed;
        while (replyText is null)
        {
            if (Time.Elapsed - sent > 5.0)
            {
                Log.Error("连接超时");
                break;
            }
            yield return null;
        }

        if (replyText is null)
        {
            Log.Error("数据是空的");
            ReconnectStop();
        }
        else
        {
            var reply = CmdMessage.ParseText(replyText);
            // a "Data" that is no object, or a status no number reads, is a failed enter like any other
            if (ScriptSocketBinding.ReadNumber((reply[CmdMessage.Data] as JObject)?[CmdMessage.Status]) == 1)
            {
                Log.Info("服务器登录成功 ： 10000      " + replyText);
                if (reply[CmdMessage.Data] is JObject data)
                    data[CmdMessage.IsFirst] = isFirst;
                Remove(EnterCmd);
                // The first accepted login is not announced; a later one means the connection came
                // back, and the scripts are told.
                if (!isFirst)
                    LuaProgram.SendNotification("OnApplicationPause", false, null);
                isFirst = false;
                // A bare connection does not restore the tries, an accepted login does; a server
                // that connects but refuses the login therefore still uses them up.
                m_nReconnectCounter = 0;
            }
            else
            {
                Log.Info("cmd 10000 失败 ： " + replyText);
                ReconnectStop();
            }
        }
        Remove(EnterCmd);
    }

    private System.Collections.IEnumerator ApplicationPause()
    {
        yield return Wait.Seconds(2f);
        StopRoutine(_enterRoutine);
        _enterRoutine = null;
        ReconnectStop();
        m_nReconnectCounter = 0;
        // With the timer at its full 5 seconds, the next Update can call Open at once instead of
        // waiting.
        m_fReconnectTimer = m_fReconnectTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!Context.IsSignedIn)
            return;
        if (paused)
        {
            StopRoutine(_enterRoutine);
            _enterRoutine = null;
            // Pausing again within the 2-second wait cancels the pending resume, which would
            // otherwise clear the flag that Stop sets here.
            StopRoutine(_resumeRoutine);
            _resumeRoutine = null;
            Stop();
        }
        else
        {
            _resumeRoutine = StartRoutine(ApplicationPause());
        }
    }

    protected override void OnDestroy()
    {
        if (Client is not null)
            Stop();
        scriptEnv?.Dispose();
        scriptEnv = null;
        // The map is class-wide and would otherwise carry this component's handlers into the next
        // one.
        CmdMap.Clear();
        if (Instance == this)
            Instance = null;
    }
}
