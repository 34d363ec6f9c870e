using System.Net.Sockets;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

/// <summary>
/// One game's TCP connection to its game server: connects on a thread of its own, hands every received
/// message to the handler registered for its command number, raises the local notices 0 (connect result)
/// and 2 (the current connection closed) through the same map, and sends requests.
/// <para>
/// Rules every game shares: at most one handler per command, and a handler that returns true removes only
/// itself (one registered in its place meanwhile stays). Only the current connection's close counts. A
/// connect that a later <see cref="Open"/> or <see cref="Stop"/> overtook closes what it connected and
/// raises nothing. Nothing is received before the connect result has been raised, so a close can never come
/// before it. A message that cannot be read, or that holds NaN, Infinity or a number too big for any reader,
/// is logged and dropped; the connection stays.
/// </para>
/// Each game's network manager is a static facade over one instance; where the games differ, the
/// <see cref="GameConnectionOptions"/> say how.
/// </summary>
public sealed class GameConnection
{
    /// <summary>Local notice: the connect attempt ended; the data is a boxed bool, true when connected.</summary>
    public const int CMD_OPEN = CmdMessage.LocalConnect;

    /// <summary>Local notice: the current connection closed; the data is the closed <see cref="ClientSocket"/>.</summary>
    public const int CMD_CLOSE = CmdMessage.LocalClosed;

    /// <summary>Logged, followed by the number, for a message whose command has no handler.</summary>
    public const string NoHandlerText = "没有找到对应的指令响应:";

    private readonly GameConnectionOptions _options;

    // The current connection and the number of the latest attempt, which every Open and Stop advances.
    private readonly object _socketLock = new();
    private ClientSocket? _client;
    private int _attempt;

    // The latest attempt is still connecting (its result has not come).
    private bool _connecting;

    private readonly object _mapLock = new();
    private Dictionary<int, Entry> _map = new();

    // Counts the closes of the current connection (and close notices handed in by hand), for the waits.
    private int _closes;

    /// <summary>Runs on the connect thread once the socket is connected, before it is taken (tests hold it there).</summary>
    internal Action? SocketConnected;

    public GameConnection(GameConnectionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>The current connection; none before the first connect, and after a stop or close that forgets it.</summary>
    public ClientSocket? Client => Volatile.Read(ref _client);

    /// <summary>A current connection exists and is connected.</summary>
    public bool IsConnected => Client?.Connected == true;

    /// <summary>The number of the latest attempt (advanced by every open and stop).</summary>
    public int Attempt
    {
        get
        {
            lock (_socketLock) return _attempt;
        }
    }

    /// <summary>How often the current connection closed; a wait that sees it change knows its reply cannot come.</summary>
    public int CloseCount => Volatile.Read(ref _closes);

    /// <summary>No connection is current and none is being made: whatever is sent now goes nowhere.</summary>
    public bool IsDown
    {
        get
        {
            lock (_socketLock) return _client is null && !_connecting;
        }
    }

    /// <summary>Whether <paramref name="client"/> is the current connection.</summary>
    public bool IsCurrent(ClientSocket? client) => client is not null && ReferenceEquals(Client, client);

    /// <summary>Whether <paramref name="attempt"/> is the latest attempt and no connection is current.</summary>
    public bool IsLatestWithoutConnection(int attempt)
    {
        lock (_socketLock) return attempt == _attempt && _client is null;
    }

    // ---- handlers ----

    /// <summary>Registers <paramref name="handler"/> for <paramref name="cmd"/>, replacing an earlier one.</summary>
    public void Add(int cmd, Func<object?, bool> handler) => Add(cmd, handler, handler);

    /// <summary>
    /// Registers a handler under the game's own delegate <paramref name="key"/>, called through
    /// <paramref name="call"/>; the key is what <see cref="Handlers{T}"/> gives back and what
    /// <see cref="Sub(int, Delegate)"/> compares.
    /// </summary>
    public void Add(int cmd, Delegate key, Func<object?, bool> call)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(call);
        lock (_mapLock) _map[cmd] = new Entry(key, call);
    }

    /// <summary>Removes the handler of <paramref name="cmd"/> when there is one.</summary>
    public void Sub(int cmd)
    {
        lock (_mapLock) _map.Remove(cmd);
    }

    /// <summary>Removes the handler of <paramref name="cmd"/> only while it is still <paramref name="key"/>.</summary>
    public void Sub(int cmd, Delegate key)
    {
        lock (_mapLock)
        {
            if (_map.TryGetValue(cmd, out var entry) && ReferenceEquals(entry.Key, key)) _map.Remove(cmd);
        }
    }

    /// <summary>Removes every handler.</summary>
    public void Clear()
    {
        lock (_mapLock) _map = new Dictionary<int, Entry>();
    }

    /// <summary>Whether a handler is registered for <paramref name="cmd"/>.</summary>
    public bool HasHandler(int cmd)
    {
        lock (_mapLock) return _map.ContainsKey(cmd);
    }

    /// <summary>
    /// A copy of the map in the game's delegate type: a handler registered as <typeparamref name="T"/> as it
    /// was given, any other one through <paramref name="wrap"/>.
    /// </summary>
    public IReadOnlyDictionary<int, T> Handlers<T>(Func<Func<object?, bool>, T> wrap) where T : Delegate
    {
        lock (_mapLock)
            return _map.ToDictionary(e => e.Key, e => e.Value.Key as T ?? wrap(e.Value.Call));
    }

    /// <summary>
    /// Calls the handler of <paramref name="cmd"/> with <paramref name="data"/> and removes it when it returns
    /// true; a command without a handler is logged. Handing in the close notice ends the waits as a close does.
    /// </summary>
    public void HandleCmd(int cmd, object? data)
    {
        if (!Dispatch(cmd, data)) _options.LogNoHandler(cmd);
    }

    /// <summary>The same without the log line; false when no handler was registered for the command.</summary>
    public bool Dispatch(int cmd, object? data)
    {
        if (cmd == CMD_CLOSE && _options.OnClosed is null) Interlocked.Increment(ref _closes);
        Entry? entry;
        if (_options.HandlerRunsUnderLock)
        {
            lock (_mapLock)
            {
                if (!_map.TryGetValue(cmd, out entry)) return false;
                if (Call(cmd, entry, data)) RemoveEntry(cmd, entry);
            }
            return true;
        }
        lock (_mapLock) _map.TryGetValue(cmd, out entry);
        if (entry is null) return false;
        if (Call(cmd, entry, data))
        {
            lock (_mapLock) RemoveEntry(cmd, entry);
        }
        return true;
    }

    private bool Call(int cmd, Entry entry, object? data)
    {
        if (_options.LogHandlerFailed is not { } logFailure) return entry.Call(data);
        try
        {
            return entry.Call(data);
        }
        catch (Exception e)
        {
            logFailure(cmd, e);
            return false;
        }
    }

    // Only this registration: one made for the same command while it ran stays.
    private void RemoveEntry(int cmd, Entry entry)
    {
        if (_map.TryGetValue(cmd, out var current) && ReferenceEquals(current, entry)) _map.Remove(cmd);
    }

    // ---- connecting and closing ----

    /// <summary>Starts connecting on a new thread and returns at once; the result arrives as notice 0.</summary>
    public void Open()
    {
        int attempt;
        lock (_socketLock)
        {
            if (_options.OpenStopsFirst) Stop();
            attempt = ++_attempt;
            _connecting = true;
        }
        var host = _options.Host();
        var port = _options.Port();
        new Thread(() => Connect(host, port, attempt))
        {
            IsBackground = true,
            Name = _options.Name + " connect",
        }.Start();
    }

    /// <summary>
    /// Closes the current connection without a notice and lets go of an attempt still connecting. Whether
    /// the closed connection stays current is the game's choice.
    /// </summary>
    public void Stop()
    {
        ClientSocket? client;
        lock (_socketLock)
        {
            _attempt++;
            _connecting = false;
            client = _options.StopForgetsClient ? Interlocked.Exchange(ref _client, null) : _client;
            if (_options.CloseUnderLock)
            {
                CloseQuietly(client);
                return;
            }
        }
        CloseQuietly(client);
    }

    /// <summary>The connect step of attempt number <paramref name="attempt"/>, on the calling thread.</summary>
    internal void Connect(int attempt) => Connect(_options.Host(), _options.Port(), attempt);

    private void Connect(string host, int port, int attempt)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Connect(host, port);
        }
        catch (Exception e)
        {
            socket.Dispose();
            Failed(host, port, attempt, e);
            return;
        }
        SocketConnected?.Invoke();
        Adopt(socket, attempt, host, port);
    }

    /// <summary>
    /// Takes the connected socket of an attempt as the current connection and raises its connect result; an
    /// attempt that was overtaken closes it instead.
    /// </summary>
    internal void Adopt(Socket socket, int attempt) => Adopt(socket, attempt, _options.Host(), _options.Port());

    private void Adopt(Socket socket, int attempt, string host, int port)
    {
        ClientSocket client;
        try
        {
            lock (_socketLock)
            {
                if (attempt != _attempt)
                {
                    // A later Open or Stop let this attempt go: nobody waits for what it connected.
                    socket.Dispose();
                    _options.LogOvertaken?.Invoke(host, port);
                    return;
                }
                _connecting = false;
                client = ClientSocket.CreateNotReceiving(socket, HeartManager.Default, Receive, OnClose);
                Volatile.Write(ref _client, client);
            }
        }
        catch (Exception e)
        {
            socket.Dispose();
            Failed(host, port, attempt, e);
            return;
        }
        RaiseOpen(client, attempt);
        // Only now: a message or a close of this connection comes after its connect result.
        client.StartReceiving();
    }

    private void Failed(string host, int port, int attempt, Exception e)
    {
        _options.LogConnectFailed(host, port, e);
        bool latest;
        lock (_socketLock)
        {
            latest = attempt == _attempt;
            if (latest) _connecting = false;
        }
        if (latest) RaiseOpen(null, attempt);
    }

    private void RaiseOpen(ClientSocket? client, int attempt)
    {
        if (_options.OnOpenResult is { } onOpen)
        {
            onOpen(client, attempt);
            return;
        }
        Notice(CMD_OPEN, client is not null);
    }

    /// <summary>A local notice through the map; a failing handler is logged.</summary>
    private void Notice(int cmd, object data)
    {
        try
        {
            HandleCmd(cmd, data);
        }
        catch (Exception e)
        {
            _options.LogNoticeFailed?.Invoke(cmd, e);
        }
    }

    /// <summary>
    /// The transport ended a connection. Only the current one counts: the close notice, then the connection
    /// is closed and forgotten and every handler is dropped. A connection already let go changes nothing.
    /// </summary>
    public void OnClose(ClientSocket socket)
    {
        if (socket is null) return;
        if (_options.CloseUnderLock)
        {
            lock (_socketLock) Closed(socket);
        }
        else
        {
            Closed(socket);
        }
    }

    private void Closed(ClientSocket socket)
    {
        if (_options.OnClosed is { } onClosed)
        {
            if (!Forget(socket)) return;
            Interlocked.Increment(ref _closes);
            onClosed(socket);
            return;
        }
        if (_options.ForgetBeforeCloseNotice)
        {
            if (!Forget(socket)) return;
            Notice(CMD_CLOSE, socket);
            CloseQuietly(socket);
            Clear();
            return;
        }
        if (!IsCurrent(socket)) return;
        try
        {
            Notice(CMD_CLOSE, socket);
        }
        finally
        {
            CloseQuietly(socket);
            lock (_mapLock)
            {
                // A connect that finished while the notice ran keeps its connection and its handlers.
                if (Forget(socket)) _map = new Dictionary<int, Entry>();
            }
        }
    }

    private bool Forget(ClientSocket socket) => ReferenceEquals(Interlocked.CompareExchange(ref _client, null, socket), socket);

    private void CloseQuietly(ClientSocket? client)
    {
        if (client is null) return;
        try
        {
            client.Close();
        }
        catch (Exception e)
        {
            _options.LogCloseFailed?.Invoke(e);
        }
    }

    // ---- receiving and sending ----

    /// <summary>
    /// One received payload, on the transport's thread: decoded (UTF-8, where bytes that are no UTF-8 become
    /// replacement characters, then backslash-u escapes), parsed as one JSON object and dispatched under its
    /// command number; anything unreadable is logged and dropped, and so is a message holding a number that no
    /// reader can hold (<see cref="JsonNumbers.Check"/>).
    /// </summary>
    public void Receive(ClientSocket? socket, byte[] data)
    {
        var text = "";
        try
        {
            text = CmdMessage.DecodeText(data);
            var message = CmdMessage.ParseText(text);
            JsonNumbers.Check(message);
            var cmd = _options.ReadCmd(message);
            if (_options.OnMessage is { } onMessage) onMessage(cmd, message);
            else HandleCmd(cmd, message);
        }
        catch (Exception e)
        {
            _options.LogDropped(e, text);
        }
    }

    /// <summary>Sends a message as indented JSON, acknowledged and checksummed; dropped without a connection.</summary>
    public void Send(JObject message)
    {
        var client = Client;
        if (client is null) return;
        client.Send(CmdMessage.ToText(message), true, true);
    }

    /// <summary>Sends {"Cmd": cmd, "Data": data}.</summary>
    public void Send(int cmd, JObject data) => Send(CmdMessage.Create(cmd, data));

    /// <summary>Drops the connection and every handler without a notice (tests start each case from nothing).</summary>
    internal void Reset()
    {
        ClientSocket? client;
        lock (_socketLock)
        {
            _attempt++;
            _connecting = false;
            client = Interlocked.Exchange(ref _client, null);
        }
        CloseQuietly(client);
        Clear();
    }

    private sealed record Entry(Delegate Key, Func<object?, bool> Call);
}
