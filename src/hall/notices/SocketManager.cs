using Brisk_IOCP;
using Engine;
using Game.Default;
using Game.NetManager;
using Newtonsoft.Json.Linq;

namespace Game.Socket;

/// <summary>
/// The hall's push connection: opens it on a connect thread of its own, dispatches received messages to
/// the registered command handlers, and reopens it from a worker thread after the current connection was
/// lost while the push socket is wanted (<see cref="SelfUseApi.isQuiteOrCancel"/>): at once, then every 5 s.
/// </summary>
public static class SocketManager
{
    /// <summary>Local notice: the end of a connect attempt (data true = connected, false = failed).</summary>
    public const int CMD_OPEN = CmdMessage.LocalConnect;

    /// <summary>Declared for the scripts; the push socket never raises it.</summary>
    public const int CMD_CLOSE = 2;

    public const string StopLog = "断开socket";
    public const string DuplicateLog = " allready cotains this cmd ：";
    public const string NoHandlerLog = "没有找到对应的指令:";
    public const string OldConnectionLog = "旧的连接";
    public const string CmdLog = "指令Cmd：";
    public const string ConnectFailedLog = "连接推送服务器失败：原因  --  ";

    private static readonly object s_eventLock = new();
    private static Action? s_charConnect;
    private static ClientSocket? s_client;
    private static int _isConnecting;
    private static int s_reconnecting;

    // Bumped by a reset, so that a reconnect loop of an earlier run ends.
    private static int s_generation;

    /// <summary>Declared; the connect work runs on threads of its own.</summary>
    public static Thread? socketThread;

    /// <summary>The command handlers; every access holds the map as its lock, handlers run outside it.</summary>
    public static readonly Dictionary<int, OnData> CmdMap = new();

    /// <summary>Milliseconds the reconnect loop sleeps after each attempt (the first one goes at once).</summary>
    internal static int ReconnectIntervalMs = 5000;

    /// <summary>How the reconnect loop sleeps (tests watch it).</summary>
    internal static Action<int> ReconnectSleep = Thread.Sleep;

    /// <summary>Raised after each successful connect (on the main thread when the dispatcher exists).</summary>
    public static event Action charConnect
    {
        add
        {
            lock (s_eventLock) s_charConnect += value;
        }
        remove
        {
            lock (s_eventLock) s_charConnect -= value;
        }
    }

    /// <summary>The current push connection; none before the first connect and after a loss or stop.</summary>
    public static ClientSocket? Client
    {
        get => Volatile.Read(ref s_client);
        private set => Volatile.Write(ref s_client, value);
    }

    /// <summary>The push server's host: the hall's server host.</summary>
    public static string HOST => ClientConfig.APIServer;

    /// <summary>The push server's port.</summary>
    public static int PORT => ClientConfig.PORT_Push;

    /// <summary>True while a connect thread runs.</summary>
    public static bool IsConnecting => Volatile.Read(ref _isConnecting) == 1;

    /// <summary>Marks the push socket wanted and, unless a connection stands or is being made, starts a connect thread.</summary>
    public static void Open()
    {
        SelfUseApi.isQuiteOrCancel = true;
        if (Client is not null) return;
        if (Interlocked.Exchange(ref _isConnecting, 1) == 1) return;
        Add(CMD_OPEN, data =>
        {
            Remove(CMD_OPEN);
            Log.Info("push connect result: " + data);
            return true;
        });
        try
        {
            new Thread(ConnectThread) { IsBackground = true, Name = "push connect" }.Start();
        }
        catch
        {
            Volatile.Write(ref _isConnecting, 0);
            throw;
        }
    }

    /// <summary>Closes the current connection; no reconnect follows.</summary>
    public static void Stop()
    {
        var client = Interlocked.Exchange(ref s_client, null);
        if (client is null) return;
        Log.Info(StopLog);
        client.Close();
    }

    /// <summary>
    /// Gives the push socket up until it is wanted again (the next start call, resume or <see cref="Open"/>):
    /// closes the current connection and ends a running reconnect loop, which would otherwise connect again
    /// and again to a server that refuses the login.
    /// </summary>
    public static void GiveUp()
    {
        SelfUseApi.isQuiteOrCancel = false;
        Interlocked.Increment(ref s_generation);
        Stop();
    }

    /// <summary>Sends the enter request with the login token; nothing without a connection.</summary>
    public static void EnterGame(string? token)
    {
        var client = Client;
        if (client is null) return;
        CmdMessage.Send(client, CmdMessage.Create(UserCmd.EnterGame, new JObject { [CmdMessage.Token] = token }));
    }

    /// <summary>Registers a handler; a number that has one keeps it.</summary>
    public static void Add(int cmd, OnData handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        bool added;
        lock (CmdMap) added = CmdMap.TryAdd(cmd, handler);
        if (!added) Log.Info(DuplicateLog + cmd);
    }

    public static void Remove(int cmd)
    {
        lock (CmdMap) CmdMap.Remove(cmd);
    }

    public static void Clear()
    {
        lock (CmdMap) CmdMap.Clear();
    }

    /// <summary>Calls the handler of the number with the data; a number without one is logged (but 0).</summary>
    public static void HandleCmd(int cmd, object? data)
    {
        OnData? handler;
        lock (CmdMap) CmdMap.TryGetValue(cmd, out handler);
        if (handler is null)
        {
            if (cmd != CMD_OPEN) Log.Info(NoHandlerLog + cmd);
            return;
        }
        handler(data);
    }

    public static bool IsConnected() => Client is { Connected: true };

    private static void ConnectThread()
    {
        try
        {
            ClientSocket client;
            try
            {
                var socket = ScriptSocketBinding.Connect(HOST, PORT);
                client = new ClientSocket(socket, 10000, 5000, 3000, OnReceive, OnClosed);
                Client = client;
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                Log.Error(HOST + ":" + PORT + ConnectFailedLog + e.Message);
                RaiseOnMain(() => HandleCmd(CMD_OPEN, false));
                return;
            }
            // The connection may have ended before it became current; its close event was ignored then.
            if (client.Ended)
            {
                LostCurrent(client);
                return;
            }
            RaiseOnMain(() =>
            {
                HandleCmd(CMD_OPEN, true);
                Action? connected;
                lock (s_eventLock) connected = s_charConnect;
                connected?.Invoke();
            });
        }
        finally
        {
            Volatile.Write(ref _isConnecting, 0);
        }
    }

    private static void RaiseOnMain(Action action)
    {
        if (Loom.Instance is not null)
        {
            Loom.InvokeSync(action);
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    private static void OnReceive(ClientSocket socket, byte[] data)
    {
        if (socket != Client)
        {
            Log.Info(OldConnectionLog);
            return;
        }
        try
        {
            var text = CmdMessage.DecodeText(data);
            var message = CmdMessage.ParseText(text);
            int? cmd;
            if (message[CmdMessage.Cmd] is { } cmdToken)
            {
                Log.Info(CmdLog + cmdToken);
                cmd = ScriptSocketBinding.ReadNumber(cmdToken);
            }
            else
            {
                cmd = ScriptSocketBinding.ReadNumber(message[CmdMessage.Action]);
            }
            if (cmd is { } number) HandleCmd(number, text);
        }
        catch (Exception e)
        {
            Log.Error("push message failed: " + e);
        }
    }

    internal static void OnClosed(ClientSocket socket) => LostCurrent(socket);

    // Runs on the thread that saw the loss (often the heartbeat thread): it only hands the reconnect on.
    private static void LostCurrent(ClientSocket socket)
    {
        if (Interlocked.CompareExchange(ref s_client, null, socket) != socket) return;
        if (!SelfUseApi.isQuiteOrCancel) return;
        if (Interlocked.Exchange(ref s_reconnecting, 1) == 1) return;
        var generation = Volatile.Read(ref s_generation);
        try
        {
            new Thread(() => ReconnectLoop(generation)) { IsBackground = true, Name = "push reconnect" }.Start();
        }
        catch (Exception e)
        {
            Volatile.Write(ref s_reconnecting, 0);
            Log.Error("push reconnect could not start: " + e);
        }
    }

    private static void ReconnectLoop(int generation)
    {
        try
        {
            while (Volatile.Read(ref s_generation) == generation && Client is not { BindSocket: not null })
            {
                Open();
                ReconnectSleep(ReconnectIntervalMs);
            }
        }
        catch (Exception e)
        {
            Log.Error("push reconnect failed: " + e);
        }
        finally
        {
            Volatile.Write(ref s_reconnecting, 0);
        }
    }

    /// <summary>Closes the connection, ends a running reconnect loop and forgets handlers and subscribers.</summary>
    internal static void ResetForTests()
    {
        Interlocked.Increment(ref s_generation);
        Volatile.Write(ref s_reconnecting, 0);
        SelfUseApi.isQuiteOrCancel = false;
        Stop();
        Clear();
        lock (s_eventLock) s_charConnect = null;
    }
}
