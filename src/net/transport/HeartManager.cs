using Engine;

namespace Brisk_IOCP;

/// <summary>
/// Watches connections from one background thread: sends a heartbeat on a connection that has sent nothing
/// for <see cref="TimeHeart"/> ms, puts overdue unacknowledged packets back into the send queue, drops
/// connections whose socket is gone, closes connections that received nothing for <see cref="TimeOut"/> ms
/// (whatever the state of their sends) and connections with more than <see cref="MaxUnsentBytes"/> waiting.
/// Close events are raised after the table lock is released; a connection that is delivering a payload at
/// that moment reports its close on its receive thread once that delivery has returned.
/// </summary>
public class HeartManager
{
    /// <summary>Milliseconds of a monotonic clock; the default clock of every manager.</summary>
    public static readonly Func<long> SystemClock = () => Environment.TickCount64;

    /// <summary>
    /// The shared manager of every connection: ticks every 500 ms, heartbeats after 5000 ms, time-out after
    /// 10000 ms. Its connections' writes leave the sending thread (<see cref="WritesOffSender"/>): a game's
    /// frame never waits for a socket.
    /// </summary>
    public static HeartManager Default { get; } = new(10000, 5000, 3000, true) { WritesOffSender = true };

    private readonly Dictionary<ClientSocket, bool> _clients = new();
    private readonly object _startGate = new();
    private volatile bool _running;
    private Thread? _checkThread;
    private ManualResetEventSlim? _stopSignal;

    public HeartManager(int timeOut, int timeHreat, int timeResend, bool autoRun)
    {
        TimeOut = timeOut;
        TimeHeart = timeHreat;
        TimeResend = timeResend;
        _running = autoRun;
    }

    /// <summary>A manager that does not run until <see cref="StartHeart"/>.</summary>
    public HeartManager(int timeOut, int timeHreat, int timeResend)
        : this(timeOut, timeHreat, timeResend, false)
    {
    }

    /// <summary>A connection that has received nothing for longer than this (ms) is closed.</summary>
    public int TimeOut { get; set; }

    /// <summary>A connection that has sent nothing for longer than this (ms) gets a heartbeat; also the resend age.</summary>
    public int TimeHeart { get; set; }

    /// <summary>Kept and readable; the resend age is <see cref="TimeHeart"/>.</summary>
    public int TimeResend { get; set; }

    /// <summary>Milliseconds between two ticks.</summary>
    public int TickInterval { get; set; } = 500;

    /// <summary>
    /// A connection whose packets waiting to be written pass this many bytes is closed: its peer has stopped
    /// reading. Far above any real burst (64 MiB).
    /// </summary>
    public long MaxUnsentBytes { get; set; } = 64L << 20;

    /// <summary>
    /// Whether the writes of the connections watched here leave the thread that sends: a send queues its
    /// packet and a thread-pool work item writes it, with every packet queued by then, so that a sender (a
    /// game's frame, a server's broadcast under a lock) neither sums checksums nor waits for the socket, and
    /// a burst leaves in few writes. One connection's packets still leave in the order they were queued, and
    /// a close writes them first; nothing orders the writes of two connections. The replies that a
    /// connection's own receive handlers send still leave together at the end of that receive, on its
    /// thread. Off (a new manager's setting): the sender writes before <c>Send</c> returns.
    /// </summary>
    public bool WritesOffSender { get; set; }

    /// <summary>Where the warnings of the connections watched here go (a connection cut for its unsent bytes); the hall's log when absent.</summary>
    public Action<string>? Warn { get; set; }

    /// <summary>The clock of this manager and of the connections it watches, in milliseconds.</summary>
    public Func<long> Clock { get; set; } = SystemClock;

    /// <summary>A copy of the table of registered connections.</summary>
    public IReadOnlyDictionary<ClientSocket, bool> Clients
    {
        get
        {
            lock (_clients) return new Dictionary<ClientSocket, bool>(_clients);
        }
    }

    /// <summary>The heartbeat thread while one runs.</summary>
    public Thread? CheckThread => Volatile.Read(ref _checkThread);

    public bool IsRunning => _running;

    public void AddClient(ClientSocket client)
    {
        lock (_clients) _clients[client] = true;
        CheckRunning();
    }

    /// <summary>Starts the heartbeat thread when the manager should run and none is alive; at most one runs.</summary>
    public void CheckRunning()
    {
        lock (_startGate)
        {
            if (!_running) return;
            var thread = CheckThread;
            if (thread is not null && thread.IsAlive) return;
            Log.Info("心跳启动");
            StartHeart();
        }
    }

    public void StartHeart()
    {
        lock (_startGate)
        {
            StopHeart();
            _running = true;
            var signal = new ManualResetEventSlim(false);
            var thread = new Thread(() => DoRun(signal))
            {
                IsBackground = true,
                Name = "HeartManager",
            };
            _stopSignal = signal;
            Volatile.Write(ref _checkThread, thread);
            thread.Start();
        }
    }

    /// <summary>Stops the heartbeat thread for good: later registrations do not start it again.</summary>
    public void StopHeart()
    {
        try
        {
            Thread? thread;
            ManualResetEventSlim? signal;
            lock (_startGate)
            {
                _running = false;
                thread = Interlocked.Exchange(ref _checkThread, null);
                signal = _stopSignal;
                _stopSignal = null;
            }
            if (thread is null) return;
            signal?.Set();
            if (thread != Thread.CurrentThread) thread.Join(100);
        }
        catch (Exception ex)
        {
            Log.Error("关闭心跳管理EX:" + ex);
        }
    }

    public bool ExistsClient(ClientSocket client)
    {
        lock (_clients) return _clients.ContainsKey(client);
    }

    public void RemoveSocket(ClientSocket socket)
    {
        lock (_clients) _clients.Remove(socket);
    }

    private void DoRun(ManualResetEventSlim stop)
    {
        try
        {
            while (_running && !stop.IsSet)
            {
                TickOnce();
                stop.Wait(Math.Max(1, TickInterval));
            }
        }
        finally
        {
            Interlocked.CompareExchange(ref _checkThread, null, Thread.CurrentThread);
        }
    }

    /// <summary>One check of every registered connection; does nothing while the manager is not running.</summary>
    public void TickOnce()
    {
        if (!_running) return;
        Tick();
    }

    /// <summary>The check itself, also used by tests that drive a manager by hand.</summary>
    internal void Tick()
    {
        List<ClientSocket>? drop = null;
        List<ClientSocket>? timedOut = null;
        List<ClientSocket>? overfull = null;
        List<ClientSocket> failedSends;
        // A heartbeat whose send fails at once ends its connection inside the walk; that close event is
        // raised with the others, once the table lock is released.
        ClientSocket.HoldCloseEvents();
        try
        {
            lock (_clients)
            {
                if (_clients.Count == 0) return;
                var now = Clock();
                drop = new List<ClientSocket>();
                timedOut = new List<ClientSocket>();
                overfull = new List<ClientSocket>();
                foreach (var client in _clients.Keys)
                {
                    var silent = now - client.LastReceiveTime > TimeOut;
                    if (!client.Connected)
                    {
                        drop.Add(client);
                    }
                    else if (client.DataManager.UnsentBytes > MaxUnsentBytes)
                    {
                        overfull.Add(client);
                    }
                    else if (now - client.LastSendTime > TimeHeart && !(silent && client.HeartbeatQueuedWhileSilent(TimeOut)))
                    {
                        // A silent connection gets this one heartbeat before its time-out: when its sends are
                        // stuck (the peer reads nothing), the heartbeat stays due and the silence limit holds
                        // on the next tick all the same.
                        client.LastHeartbeatQueued = now;
                        client.SendHeard();
                        client.DataManager.CheckResend(TimeHeart);
                        // The overdue packets leave behind the heartbeat, as they would with the pump that the
                        // heartbeat's send completion runs; a send that completed at once has run it already,
                        // and without this they would wait for the next heartbeat.
                        client.Send();
                    }
                    else if (silent)
                    {
                        timedOut.Add(client);
                    }
                    else
                    {
                        client.DataManager.CheckResend(TimeHeart);
                    }
                }
                foreach (var client in drop) _clients.Remove(client);
                foreach (var client in timedOut) _clients.Remove(client);
                foreach (var client in overfull) _clients.Remove(client);
            }
        }
        catch (Exception ex)
        {
            Log.Error("心跳检查异常:" + ex.Message);
            drop = timedOut = overfull = null;
        }
        finally
        {
            failedSends = ClientSocket.TakeHeldCloseEvents();
        }

        foreach (var client in failedSends) client.RaiseHeldClose();
        if (drop is null || timedOut is null || overfull is null) return;
        // A dropped connection that its owner closed raises nothing; one whose socket stopped being connected
        // without a close reports it once. Timed-out connections are closed and reported.
        foreach (var client in drop) EndConnection(client);
        foreach (var client in timedOut) EndConnection(client);
        foreach (var client in overfull)
        {
            try
            {
                client.EndForUnsent(MaxUnsentBytes);
            }
            catch (Exception ex)
            {
                Log.Error("心跳检查异常:" + ex.Message);
            }
        }
    }

    private static void EndConnection(ClientSocket client)
    {
        try
        {
            client.EndByTransport();
        }
        catch (Exception ex)
        {
            Log.Error("心跳检查异常:" + ex.Message);
        }
    }
}
