using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brisk_IOCP;

/// <summary>
/// One TCP connection speaking the packet format: frames outgoing messages, keeps packets that asked for an
/// acknowledgement until it arrives, cuts incoming bytes into packets, checks, acknowledges and
/// de-duplicates them and hands each new payload to the owner through <see cref="OnReceiveData"/>.
/// The owner connects the socket before building the connection. An owner's <see cref="Close"/> raises no
/// close event; when the transport ends the connection itself it raises <see cref="OnClose"/> once.
/// </summary>
public class ClientSocket
{
    /// <summary>Most bytes the accumulation buffer holds: exactly this many held is fine, one byte more closes.</summary>
    public const int BufferSize = 1048576;

    /// <summary>Size of the accumulation buffer taken when data arrives on a connection that holds none.</summary>
    internal const int FirstBufferSize = 65536;

    private static readonly byte[] s_noBuffer = [];

    /// <summary>Largest legal value of the length field.</summary>
    public const int MaxPacketLength = 16777216;

    /// <summary>Most bytes one write takes from the send queue (a single larger packet still goes whole).</summary>
    internal const int MaxWrite = 262144;

    private Socket? _bindSocket;
    private string? _HostIP;
    private SocketAsyncEventArgs? RecevieSocketAsync;
    private SocketAsyncEventArgs? SendSocketAsync;
    private int _sendPakcetID;
    private int IsSend;
    private long _lastReceiveTime;
    private long _lastSendTime;
    private long _lastHeartbeatQueued;

    // Start of the held bytes while one receive is being cut; the held bytes are moved back to the front of
    // the buffer once the cutting of that receive ends.
    private int _bufferStart;

    // The lock of the receive path: cutting, delivery and the close event raised from there.
    private readonly object _receiveGate = new();

    // The accumulation buffer: none while nothing is held, taken from the pool when data arrives, grown up
    // to BufferSize as a packet needs it, and given back once it is drained or the connection ends. Only the
    // receive path touches it, and only while no receive is outstanding or inside that receive's completion.
    private byte[] _buffer = s_noBuffer;

    // The packets of the write being started and the pooled buffer of the write in flight; both belong to
    // the thread that holds IsSend.
    private readonly List<DataPacket> _sendBatch = new();
    private byte[]? _sendBuffer;

    // The thread that cuts a receive while it does (0 otherwise): sends of its handlers are held until the end
    // of the receive. Whether any were, and whether the handler of the packet being delivered sent.
    private int _holdingSendsOf;
    private bool _sendsHeld;
    private bool _handlerSent;
    private bool _acknowledgedInCut;

    // Payload checksums of whole packets ahead in the held bytes, summed side by side with an earlier one.
    private readonly int[] _summedAt = new int[4];
    private readonly int[] _summedLength = new int[4];
    private readonly byte[] _summedSum = new byte[4];
    private int _summedCount;

    // How many whole packets ahead are looked at for ones to sum with the packet being checked.
    private const int SumLookAhead = 64;

    // 1 while a thread-pool work item is due to run the send pump (writes that leave the sender's thread), and
    // the number of those work items running: a Close waits for one that has started.
    private int _pumpScheduled;
    private int _scheduledPumpsRunning;

    // The connection whose scheduled pump this thread runs (a close handler raised from it must not wait for itself).
    [ThreadStatic]
    private static ClientSocket? t_runningScheduledPump;

    // 1 once the receive path runs: one receive at a time, re-armed by its completion.
    private int _receiving;

    // The outstanding receive is the wait for data (no buffer), not a read.
    private bool _waitingForData;

    // Data is waiting in the socket: the next receive reads at once instead of waiting without a buffer.
    private bool _dataReady;

    // The outstanding receive reads one byte beyond a full buffer: any byte there overflows it.
    private bool _probingOverflow;
    private byte[]? _overflowProbe;

    // Open, then Closed (by the owner), CloseOwed (ended by the transport, its close event not yet raised) or
    // CloseRaised. One field, changed atomically, so that an owner's Close and the transport's end cannot
    // interleave: once Close has returned no close event follows. A thread that ends the connection while the
    // receive path is cutting (and perhaps delivering) leaves the event owed to the receive path, which raises
    // it when it lets go of the receive lock, so that no payload is ever delivered after or during the close
    // event. An owner's Close in the meantime cancels it.
    private const int Open = 0, Closed = 1, CloseOwed = 2, CloseRaised = 3;
    private int _state;

    // While the heartbeat walk of this thread holds its table lock: the connections it ended, whose close
    // events wait until the lock is released.
    [ThreadStatic]
    private static List<ClientSocket>? t_heldCloses;

    /// <summary>Raised with the payload of each new data packet, on the receive-completion thread.</summary>
    public event DataEvent? OnReceiveData;

    /// <summary>Raised once when the transport found the connection ended.</summary>
    public event MessageEvent? OnClose;

    /// <summary>A connection over a connected socket, watched by <see cref="HeartManager.Default"/>; the three times are not used.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public ClientSocket(Socket socket, int timeOut, int timeHreat, int timeResend)
        : this(socket, HeartManager.Default, null, null, true)
    {
    }

    /// <summary>
    /// The same, with the owner's handlers attached before the first receive starts, so that no packet can
    /// arrive before the owner listens.
    /// </summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public ClientSocket(Socket socket, int timeOut, int timeHreat, int timeResend, DataEvent? onReceiveData, MessageEvent? onClose)
        : this(socket, HeartManager.Default, onReceiveData, onClose, true)
    {
    }

    /// <summary>A connection watched by <see cref="HeartManager.Default"/>; the given manager is not used.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public ClientSocket(Socket socket, HeartManager heartManager)
        : this(socket, HeartManager.Default, null, null, true)
    {
    }

    private ClientSocket(Socket socket, HeartManager watcher, DataEvent? onReceiveData, MessageEvent? onClose, bool startReceiving)
    {
        Heartmanager = watcher;
        DataManager = new DataManager(watcher.Clock);
        _bindSocket = socket;
        RecevieSocketAsync = new SocketAsyncEventArgs();
        RecevieSocketAsync.Completed += OnCompleted;
        SendSocketAsync = new SocketAsyncEventArgs();
        SendSocketAsync.Completed += OnCompleted;
        var now = watcher.Clock();
        _lastSendTime = now;
        _lastReceiveTime = now;
        _lastHeartbeatQueued = now;
        if (onReceiveData is not null) OnReceiveData += onReceiveData;
        if (onClose is not null) OnClose += onClose;
        if (socket.Connected)
        {
            // Small packets leave at once: an acknowledgement followed by a reply would otherwise wait for the
            // peer's delayed TCP acknowledgement.
            try
            {
                socket.NoDelay = true;
            }
            catch (SocketException)
            {
            }
            if (startReceiving) Receive();
        }
        watcher.AddClient(this);
    }

    /// <summary>
    /// A connection watched by the given heartbeat manager instead of <see cref="HeartManager.Default"/>
    /// (the local servers and the tests run managers with timings of their own).
    /// </summary>
    public static ClientSocket Create(Socket socket, HeartManager heartManager, DataEvent? onReceiveData = null, MessageEvent? onClose = null) =>
        new(socket, heartManager, onReceiveData, onClose, true);

    /// <summary>
    /// The same, but nothing is received until <see cref="StartReceiving"/>: the listening socket tells its
    /// owner about a connection before the connection's first payload can arrive.
    /// </summary>
    internal static ClientSocket CreateNotReceiving(Socket socket, HeartManager heartManager, DataEvent? onReceiveData, MessageEvent? onClose) =>
        new(socket, heartManager, onReceiveData, onClose, false);

    /// <summary>Starts the first receive of a connection made by <see cref="CreateNotReceiving"/>.</summary>
    internal void StartReceiving() => Receive();

    /// <summary>Send queue, unacknowledged list and recently delivered ids.</summary>
    public DataManager DataManager { get; set; }

    /// <summary>
    /// Bytes received and not yet cut into packets, held from the start: empty while the connection holds
    /// nothing, grown as data arrives, never beyond <see cref="BufferSize"/> bytes.
    /// </summary>
    public byte[] BufferData => Volatile.Read(ref _buffer);

    /// <summary>Number of bytes held in <see cref="BufferData"/>.</summary>
    public int BufferDataLenght { get; private set; }

    /// <summary>The last data-packet id used; the first data packet has id 1.</summary>
    public int SendPakcetID => Volatile.Read(ref _sendPakcetID);

    /// <summary>When the last valid packet arrived (milliseconds of the heartbeat manager's clock).</summary>
    public long LastReceiveTime
    {
        get => Interlocked.Read(ref _lastReceiveTime);
        private set => Interlocked.Exchange(ref _lastReceiveTime, value);
    }

    /// <summary>When a packet was last handed to the socket or its send completed.</summary>
    public long LastSendTime
    {
        get => Interlocked.Read(ref _lastSendTime);
        private set => Interlocked.Exchange(ref _lastSendTime, value);
    }

    /// <summary>When the heartbeat manager last queued a heartbeat here (milliseconds of its clock).</summary>
    internal long LastHeartbeatQueued
    {
        get => Interlocked.Read(ref _lastHeartbeatQueued);
        set => Interlocked.Exchange(ref _lastHeartbeatQueued, value);
    }

    /// <summary>Whether the last heartbeat was queued when nothing had arrived for more than <paramref name="timeOut"/> ms.</summary>
    internal bool HeartbeatQueuedWhileSilent(int timeOut) => LastHeartbeatQueued - LastReceiveTime > timeOut;

    /// <summary>The heartbeat manager that watches this connection.</summary>
    public HeartManager Heartmanager { get; }

    /// <summary>The bound socket; absent after <see cref="Close"/>.</summary>
    public Socket? BindSocket => Volatile.Read(ref _bindSocket);

    /// <summary>True while a socket is bound and connected.</summary>
    public bool Connected => Volatile.Read(ref _bindSocket)?.Connected == true;

    public bool IsWsConnecting => false;

    /// <summary>The remote address, read from the socket once and cached.</summary>
    public string? HostIP
    {
        get
        {
            if (_HostIP is not null) return _HostIP;
            try
            {
                if (BindSocket?.RemoteEndPoint is IPEndPoint endPoint) _HostIP = endPoint.Address.ToString();
            }
            catch (ObjectDisposedException)
            {
            }
            catch (SocketException)
            {
            }
            return _HostIP;
        }
    }

    /// <summary>True once the owner closed the connection or the transport ended it.</summary>
    internal bool Ended => Volatile.Read(ref _state) != Open;

    public void Send(string data, bool lost, bool verify) => Send(Encoding.UTF8.GetBytes(data), lost, verify);

    /// <summary>Frames <paramref name="data"/> as the next data packet, queues it and runs the send pump.</summary>
    public void Send(byte[] data, bool lost, bool verify)
    {
        var id = Interlocked.Increment(ref _sendPakcetID);
        var manager = DataManager;
        manager.AddData(verify && t_delivery is { } delivery && delivery.Known(data, out var sum)
            ? DataPacket.WithCheckedPayload(id, lost, data, sum)
            : new DataPacket(id, lost, verify, data, later: true));
        var limit = Heartmanager.MaxUnsentBytes;
        if (manager.UnsentBytes > limit && !Ended)
        {
            EndForUnsent(limit);
            return;
        }
        Send();
    }

    public void Send(byte[] data) => Send(data, false, false);

    public void Send(string data) => Send(data, false, false);

    /// <summary>Queues a heartbeat packet and runs the send pump.</summary>
    public void SendHeard()
    {
        DataManager.AddData(new DataPacket(0));
        Send();
    }

    /// <summary>
    /// The send pump: one write in flight at a time, carrying every packet queued when it starts, in queue
    /// order (up to <see cref="MaxWrite"/> bytes). Packets of a write that cannot be started go back to the
    /// tail of the queue; on a closed connection they stay queued.
    /// </summary>
    public void Send()
    {
        if (Volatile.Read(ref _holdingSendsOf) == Environment.CurrentManagedThreadId)
        {
            // A handler of this connection's receive path: the write goes at the end of the receive.
            _sendsHeld = _handlerSent = true;
            return;
        }
        if (Heartmanager.WritesOffSender)
        {
            SchedulePump();
            return;
        }
        Pump();
    }

    /// <summary>Leaves the pump to a thread-pool work item, unless one is due already (it takes every packet queued by then).</summary>
    private void SchedulePump()
    {
        if (Interlocked.Exchange(ref _pumpScheduled, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static connection =>
        {
            // Counted before the work item is marked started, so that a Close that finds it started waits for it.
            Interlocked.Increment(ref connection._scheduledPumpsRunning);
            var outer = t_runningScheduledPump;
            t_runningScheduledPump = connection;
            try
            {
                // Cleared before the pump looks at the queue, so that a packet queued after that look schedules again.
                Volatile.Write(ref connection._pumpScheduled, 0);
                connection.Pump();
            }
            catch (Exception ex)
            {
                TransportLog.Error("ClientSocket send failed: " + ex);
                connection.EndByTransport();
            }
            finally
            {
                t_runningScheduledPump = outer;
                Interlocked.Decrement(ref connection._scheduledPumpsRunning);
            }
        }, this, preferLocal: false);
    }

    private void Pump()
    {
        while (true)
        {
            if (Interlocked.CompareExchange(ref IsSend, 1, 0) != 0) return;
            var batch = _sendBatch;
            batch.Clear();
            var bytes = DataManager.TakeBatch(batch, MaxWrite);
            if (batch.Count == 0)
            {
                Volatile.Write(ref IsSend, 0);
                if (DataManager.HasData) continue;
                return;
            }

            var args = Volatile.Read(ref SendSocketAsync);
            byte[]? buffer = null;
            bool pending;
            try
            {
                var socket = Volatile.Read(ref _bindSocket) ?? throw new ObjectDisposedException(nameof(ClientSocket));
                if (args is null) throw new ObjectDisposedException(nameof(ClientSocket));
                buffer = ArrayPool<byte>.Shared.Rent(bytes);
                DataPacket.CompleteChecksums(batch);
                var at = 0;
                foreach (var packet in batch) at += packet.WriteTo(buffer.AsSpan(at));
                args.SetBuffer(buffer, 0, bytes);
                _sendBuffer = buffer;
                LastSendTime = Heartmanager.Clock();
                pending = socket.SendAsync(args);
            }
            catch (Exception)
            {
                _sendBuffer = null;
                if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
                foreach (var packet in batch) DataManager.AddData(packet);
                batch.Clear();
                Volatile.Write(ref IsSend, 0);
                return;
            }
            batch.Clear();
            if (pending) return;
            if (!SendCompleted(args)) return;
        }
    }

    /// <summary>
    /// Starts receiving when connected; completions re-arm receives themselves, so a call while the
    /// connection is receiving already does nothing.
    /// </summary>
    public void Receive()
    {
        if (Interlocked.CompareExchange(ref _receiving, 1, 0) != 0) return;
        ReceiveLoop();
    }

    private void ReceiveLoop()
    {
        while (true)
        {
            var socket = Volatile.Read(ref _bindSocket);
            var args = Volatile.Read(ref RecevieSocketAsync);
            if (socket is null || args is null || !socket.Connected || Ended)
            {
                StopReceiving();
                return;
            }
            bool pending;
            try
            {
                PrepareReceive(args);
                pending = socket.ReceiveAsync(args);
            }
            catch (Exception)
            {
                EndByTransport();
                StopReceiving();
                return;
            }
            if (pending) return;
            if (!ReceiveCompleted(args)) return;
        }
    }

    /// <summary>
    /// Points the next receive at the room the held bytes leave. With nothing held the buffer goes back to the
    /// pool and the receive only waits for data; a burst waiting in the socket is read over several receives,
    /// and only a packet that cannot fit at all overflows the buffer (with the buffer full, one more byte is
    /// asked for, and that byte ends the connection).
    /// </summary>
    private void PrepareReceive(SocketAsyncEventArgs args)
    {
        var held = BufferDataLenght;
        _probingOverflow = false;
        if (held == 0 && !_dataReady)
        {
            GiveBufferBack();
            _waitingForData = true;
            args.SetBuffer(s_noBuffer, 0, 0);
            return;
        }
        _waitingForData = false;
        if (held >= BufferSize)
        {
            _probingOverflow = true;
            _overflowProbe ??= new byte[1];
            args.SetBuffer(_overflowProbe, 0, 1);
            return;
        }
        var buffer = _buffer;
        if (held == buffer.Length) buffer = GrowBuffer(held);
        args.SetBuffer(buffer, held, Math.Min(buffer.Length, BufferSize) - held);
    }

    /// <summary>A larger buffer holding the held bytes: the first one, or twice the size, at most <see cref="BufferSize"/>.</summary>
    private byte[] GrowBuffer(int held)
    {
        var old = _buffer;
        var size = old.Length == 0 ? FirstBufferSize : Math.Min(BufferSize, old.Length * 2);
        var grown = ArrayPool<byte>.Shared.Rent(size);
        if (held > 0) Buffer.BlockCopy(old, 0, grown, 0, held);
        Volatile.Write(ref _buffer, grown);
        if (old.Length > 0) ArrayPool<byte>.Shared.Return(old);
        return grown;
    }

    private void GiveBufferBack()
    {
        var old = _buffer;
        if (old.Length == 0) return;
        Volatile.Write(ref _buffer, s_noBuffer);
        ArrayPool<byte>.Shared.Return(old);
    }

    /// <summary>
    /// The receive path ends for good: held bytes are dropped and the buffer goes back to the pool. Runs on
    /// the receive path only, outside its lock (which would hold back a close event raised meanwhile).
    /// </summary>
    private void StopReceiving()
    {
        DropAll();
        GiveBufferBack();
    }

    /// <summary>
    /// Shuts the socket down, releases both operations and unbinds it. Raises no close event, now or later.
    /// Harmless when repeated or called from any thread.
    /// </summary>
    public void Close()
    {
        // A handler that replies and then closes: its held replies are written first, as they would have been
        // had they not been held.
        if (_sendsHeld && Volatile.Read(ref _holdingSendsOf) == Environment.CurrentManagedThreadId)
        {
            _sendsHeld = false;
            Pump();
        }
        // Likewise a message sent just before the close whose write was left to the pool: written here when
        // the work item has not started, or handed to the socket by the work item that has. (On a connection
        // the transport ended already, the pump only puts the packets back in the queue.)
        else
        {
            if (Volatile.Read(ref _pumpScheduled) != 0) Pump();
            WaitForScheduledPumps();
        }
        Interlocked.Exchange(ref _state, Closed);
        Release();
    }

    /// <summary>Waits until no scheduled pump of this connection runs, unless this thread runs one.</summary>
    private void WaitForScheduledPumps()
    {
        if (t_runningScheduledPump == this) return;
        var spin = new SpinWait();
        while (Volatile.Read(ref _scheduledPumpsRunning) != 0) spin.SpinOnce();
    }

    /// <summary>Raises <see cref="OnClose"/> with this connection.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void HandleClose(string text) => RaiseClose();

    /// <summary>Does nothing: resends are driven by the heartbeat manager through <see cref="Brisk_IOCP.DataManager.CheckResend"/>.</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void CheckResend(int timeResend)
    {
    }

    /// <summary>
    /// The transport ends the connection: closes it and raises the close event, unless the owner closed it
    /// before or the event was raised already.
    /// </summary>
    internal void EndByTransport() => EndByTransport(null);

    /// <summary>As <see cref="EndByTransport()"/>, with a warning of why, written only by the call that ends it.</summary>
    private void EndByTransport(Func<string>? why)
    {
        if (Interlocked.CompareExchange(ref _state, CloseOwed, Open) != Open) return;
        if (why is not null)
        {
            var line = why();
            if (Heartmanager.Warn is { } warn) warn(line);
            else TransportLog.Warning(line);
        }
        Release();
        if (t_heldCloses is { } held) held.Add(this);
        else RaiseCloseOutsideDelivery();
    }

    /// <summary>Ends a connection whose peer stopped reading: more than <paramref name="limit"/> bytes wait unsent.</summary>
    internal void EndForUnsent(long limit)
    {
        if (Ended) return;
        var unsent = DataManager.UnsentBytes;
        EndByTransport(() => "ClientSocket " + (HostIP ?? "?") + " closed: " + unsent + " bytes wait unsent, more than " + limit
            + "; the peer reads nothing");
    }

    /// <summary>From now on the close events of connections that this thread ends are held back.</summary>
    internal static void HoldCloseEvents() => t_heldCloses = new List<ClientSocket>();

    /// <summary>Stops holding close events back and gives the connections whose events were held.</summary>
    internal static List<ClientSocket> TakeHeldCloseEvents()
    {
        var held = t_heldCloses ?? new List<ClientSocket>();
        t_heldCloses = null;
        return held;
    }

    /// <summary>Raises the close event of a connection that was ended while its event was held back.</summary>
    internal void RaiseHeldClose() => RaiseCloseOutsideDelivery();

    /// <summary>
    /// Raises the close event now when no payload is being delivered, or else leaves it to the receive path,
    /// which raises it as soon as the delivery under way has returned. The receive path itself (which holds
    /// the receive lock already) raises it at once.
    /// </summary>
    private void RaiseCloseOutsideDelivery()
    {
        if (!Monitor.TryEnter(_receiveGate)) return;
        Monitor.Exit(_receiveGate);
        RaiseOwedClose();
    }

    private void RaiseOwedClose()
    {
        if (Interlocked.CompareExchange(ref _state, CloseRaised, CloseOwed) == CloseOwed) RaiseClose();
    }

    private void Release()
    {
        var socket = Interlocked.Exchange(ref _bindSocket, null);
        if (socket is null) return;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // the peer may be gone already
        }
        Interlocked.Exchange(ref RecevieSocketAsync, null)?.Dispose();
        Interlocked.Exchange(ref SendSocketAsync, null)?.Dispose();
        try
        {
            socket.Dispose();
        }
        catch (Exception)
        {
        }
    }

    private void RaiseClose()
    {
        try
        {
            OnClose?.Invoke(this);
        }
        catch (Exception ex)
        {
            // A failing close handler must not take down the completion or heartbeat thread.
            TransportLog.Error("ClientSocket close handler failed: " + ex);
        }
    }

    private void OnCompleted(object? sender, SocketAsyncEventArgs e)
    {
        try
        {
            if (e.LastOperation == SocketAsyncOperation.Receive)
            {
                if (ReceiveCompleted(e)) ReceiveLoop();
            }
            else if (e.LastOperation == SocketAsyncOperation.Send)
            {
                if (SendCompleted(e)) Send();
            }
        }
        catch (Exception ex)
        {
            // Never let a completion thread die with an unhandled exception.
            TransportLog.Error("ClientSocket completion failed: " + ex);
            EndByTransport();
        }
    }

    /// <summary>Finishes one send; true when the pump may go on.</summary>
    private bool SendCompleted(SocketAsyncEventArgs e)
    {
        var buffer = _sendBuffer;
        _sendBuffer = null;
        if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
        if (Ended) return false;
        if (e.SocketError != SocketError.Success)
        {
            EndByTransport();
            return false;
        }
        LastSendTime = Heartmanager.Clock();
        Volatile.Write(ref IsSend, 0);
        return true;
    }

    /// <summary>Takes in one receive and cuts what it can; true when the next receive should start.</summary>
    private bool ReceiveCompleted(SocketAsyncEventArgs e)
    {
        var goOn = false;
        try
        {
            goOn = TakeReceived(e);
        }
        finally
        {
            if (!goOn) StopReceiving();
        }
        return goOn;
    }

    private bool TakeReceived(SocketAsyncEventArgs e)
    {
        if (Ended) return false;
        if (e.SocketError != SocketError.Success)
        {
            EndByTransport();
            return false;
        }
        if (_waitingForData)
        {
            // Data (or the end of the stream) is there: the next receive reads it into a buffer. The socket
            // layer can also end the wait with nothing there (a readiness left over from bytes the last read
            // took): then the next receive waits again, without a buffer, rather than hold one until data comes.
            _waitingForData = false;
            _dataReady = SomethingToRead();
            return true;
        }
        var count = e.BytesTransferred;
        if (count == 0)
        {
            EndByTransport();
            return false;
        }
        // A receive that filled all the room it had probably left more waiting in the socket.
        _dataReady = count == e.Count;
        try
        {
            return CutReceived(count);
        }
        finally
        {
            // A close that another thread found while this receive was being cut.
            RaiseOwedClose();
        }
    }

    /// <summary>Whether a read would return at once: bytes wait in the socket, or the stream ended or failed.</summary>
    private bool SomethingToRead()
    {
        try
        {
            return Volatile.Read(ref _bindSocket)?.Poll(0, SelectMode.SelectRead) ?? true;
        }
        catch (Exception ex) when (ex is ObjectDisposedException or SocketException)
        {
            // the read that follows finds the socket closed and ends the connection
            return true;
        }
    }

    private bool CutReceived(int count)
    {
        lock (_receiveGate)
        {
            try
            {
                if (_probingOverflow || BufferDataLenght + count > BufferSize)
                {
                    DropAll();
                    EndByTransport();
                    return false;
                }
                BufferDataLenght += count;
                _bufferStart = 0;
                _summedCount = 0;
                _acknowledgedInCut = false;
                // Replies that handlers send while this receive is cut are held and leave together at its end.
                Volatile.Write(ref _holdingSendsOf, Environment.CurrentManagedThreadId);
                try
                {
                    while (IsDataLegal())
                    {
                    }
                }
                finally
                {
                    Volatile.Write(ref _holdingSendsOf, 0);
                    _summedCount = 0;
                    Compact();
                    if (_sendsHeld)
                    {
                        _sendsHeld = false;
                        Pump();
                    }
                }
            }
            catch (Exception)
            {
                BufferDataLenght = 0;
                _bufferStart = 0;
                EndByTransport();
                return false;
            }
        }
        return !Ended && Connected;
    }

    private void Compact()
    {
        if (_bufferStart == 0) return;
        if (BufferDataLenght > 0) Buffer.BlockCopy(_buffer, _bufferStart, _buffer, 0, BufferDataLenght);
        _bufferStart = 0;
    }

    private void Drop(int count)
    {
        _bufferStart += count;
        BufferDataLenght -= count;
    }

    private void DropAll()
    {
        _bufferStart = 0;
        BufferDataLenght = 0;
    }

    /// <summary>One pass of the packet cutter over the held bytes; true to run the next pass.</summary>
    private bool IsDataLegal()
    {
        if (Ended)
        {
            DropAll();
            return false;
        }
        var held = BufferDataLenght;
        if (held < DataPacket.PACKET_LENGHT) return false;
        var buffer = _buffer;
        var s = _bufferStart;

        if (buffer[s] != DataPacket.DATA_HEAD[0] || buffer[s + 1] != DataPacket.DATA_HEAD[1])
        {
            var found = buffer.AsSpan(s + 1, held - 1).IndexOf(DataPacket.DATA_HEAD);
            if (found >= 0)
            {
                Drop(found + 1);
                return true;
            }
            // Keep a last byte that may be the first half of a head mark split across receives.
            if (buffer[s + held - 1] == DataPacket.DATA_HEAD[0]) Drop(held - 1);
            else DropAll();
            return false;
        }

        if (!HeaderChecks(buffer, s))
        {
            Drop(2);
            return true;
        }

        var length = Util.ByteToInt4(buffer, s + 2);
        if (length < DataPacket.PACKET_LENGHT || length > MaxPacketLength)
        {
            DropAll();
            EndByTransport();
            return false;
        }
        if (held < length) return false;

        if (buffer[s + length - 2] != DataPacket.DATA_TAIL[0] || buffer[s + length - 1] != DataPacket.DATA_TAIL[1])
        {
            Drop(2);
            return true;
        }

        if (length > DataPacket.PACKET_LENGHT && buffer[s + 11] == 1 && PayloadChecksum(buffer, s, length, s + held) != buffer[s + 13])
        {
            // Not acknowledged, so the sender sends it again.
            Drop(length);
            return true;
        }

        // Read as DataPacket.Format reads a whole packet: 16 bytes are a control packet whatever its flags. The
        // payload checksum was checked above, so it is not summed a second time.
        var id = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(s + 6));
        var control = length == DataPacket.PACKET_LENGHT;
        var lost = !control && buffer[s + 10] == 1;
        byte[]? payload = null;
        if (!control)
        {
            payload = GC.AllocateUninitializedArray<byte>(length - DataPacket.PACKET_LENGHT);
            buffer.AsSpan(s + 14, payload.Length).CopyTo(payload);
        }
        Drop(length);
        LastReceiveTime = Heartmanager.Clock();

        if (lost) DataManager.AddData(new DataPacket(id));

        _handlerSent = false;
        if (control) DataManager.Acknowledge(id);
        else if (!DataManager.IsReceive(id) && !Ended) Deliver(payload!, buffer, s, checkedSum: buffer[s + 11] == 1);

        // The first acknowledgement of a receive leaves at once rather than waiting for the next message or
        // heartbeat. It goes after the delivery: when it cannot be sent the connection ends here, and nothing
        // held behind this packet is delivered after its close event. The later acknowledgements of the
        // receive, and the replies its handlers send, are queued in order and leave together, in one write,
        // when the receive has been cut.
        if (lost)
        {
            if (_handlerSent || _acknowledgedInCut) _sendsHeld = true;
            else
            {
                _acknowledgedInCut = true;
                Pump();
            }
        }
        return true;
    }

    /// <summary>
    /// Hands a payload to the owner. While the handler runs, a send of that very payload on this thread
    /// (an echo, or a relay to another connection) takes its payload checksum from the packet it came in,
    /// once it is found unchanged against the packet's bytes, which stay in the buffer until the receive ends.
    /// </summary>
    private void Deliver(byte[] payload, byte[] buffer, int at, bool checkedSum)
    {
        var delivery = t_delivery ??= new Delivery();
        var outer = (delivery.Payload, delivery.Wire, delivery.At, delivery.Sum);
        delivery.Payload = checkedSum ? payload : null;
        delivery.Wire = buffer;
        delivery.At = at + 14;
        delivery.Sum = buffer[at + 13];
        try
        {
            OnReceiveData?.Invoke(this, payload);
        }
        finally
        {
            (delivery.Payload, delivery.Wire, delivery.At, delivery.Sum) = outer;
        }
    }

    /// <summary>The checked payload a handler on this thread is being given, and where its bytes came in.</summary>
    private sealed class Delivery
    {
        public byte[]? Payload;
        public byte[] Wire = [];
        public int At;
        public byte Sum;

        /// <summary>The payload checksum of <paramref name="data"/> when it is the delivered payload, unchanged.</summary>
        public bool Known(byte[] data, out byte sum)
        {
            sum = Sum;
            return ReferenceEquals(Payload, data) && data.AsSpan().SequenceEqual(Wire.AsSpan(At, data.Length));
        }
    }

    [ThreadStatic]
    private static Delivery? t_delivery;

    /// <summary>Whether the header checksum of the packet at <paramref name="at"/> (bytes 2 to 11, then 13) is byte 12.</summary>
    private static bool HeaderChecks(byte[] buffer, int at)
    {
        var crc = Util.CreateCRC(buffer.AsSpan(at + 2, 10));
        return Util.CRC[(crc + buffer[at + 13]) & 0xFF] == buffer[at + 12];
    }

    /// <summary>
    /// The payload checksum of the whole packet at <paramref name="at"/>. The checked packets that follow it
    /// in the held bytes (up to <paramref name="end"/>) are summed with it, side by side, and kept for their
    /// own turn.
    /// </summary>
    private byte PayloadChecksum(byte[] buffer, int at, int length, int end)
    {
        for (var i = 0; i < _summedCount; i++)
        {
            if (_summedAt[i] == at && _summedLength[i] == length) return _summedSum[i];
        }
        _summedCount = 0;
        _summedAt[0] = at;
        _summedLength[0] = length;
        var count = 1;
        var next = at + length;
        // Acknowledgements and unchecked packets in between have nothing to sum and are stepped over.
        for (var looked = 0; count < 4 && looked < SumLookAhead && end - next >= DataPacket.PACKET_LENGHT
             && buffer[next] == DataPacket.DATA_HEAD[0] && buffer[next + 1] == DataPacket.DATA_HEAD[1]
             && HeaderChecks(buffer, next); looked++)
        {
            var size = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(next + 2));
            if (size < DataPacket.PACKET_LENGHT || size > end - next
                || buffer[next + size - 2] != DataPacket.DATA_TAIL[0] || buffer[next + size - 1] != DataPacket.DATA_TAIL[1]) break;
            if (size > DataPacket.PACKET_LENGHT && buffer[next + 11] == 1)
            {
                _summedAt[count] = next;
                _summedLength[count] = size;
                count++;
            }
            next += size;
        }
        if (count == 1) return Util.CreateCRC(buffer.AsSpan(at + 14, length - DataPacket.PACKET_LENGHT));
        Span<byte> sums = stackalloc byte[4];
        ReadOnlySpan<byte> Payload(int i) => buffer.AsSpan(_summedAt[i] + 14, _summedLength[i] - DataPacket.PACKET_LENGHT);
        Util.CreateCRC4(Payload(0), Payload(1), Payload(Math.Min(2, count - 1)), Payload(Math.Min(3, count - 1)), sums);
        for (var i = 0; i < count; i++) _summedSum[i] = sums[i];
        _summedCount = count;
        return sums[0];
    }
}
