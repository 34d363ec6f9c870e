using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brisk_IOCP;

namespace Tests.Net.Transport;

/// <summary>A clock that moves only when a test moves it.</summary>
internal sealed class ManualClock
{
    private long _now = 1_000_000;

    public long Now => Interlocked.Read(ref _now);

    public void Advance(long milliseconds) => Interlocked.Add(ref _now, milliseconds);
}

/// <summary>
/// A connection under test over loopback, and a plain socket on the far side that writes chosen bytes and
/// reads what the connection sends.
/// </summary>
internal sealed class LoopbackPair : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private int _closeCount;

    private LoopbackPair(Socket far, HeartManager manager)
    {
        Far = far;
        Far.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        Manager = manager;
        Connection = null!;
    }

    public Socket Far { get; }
    public HeartManager Manager { get; }
    public ClientSocket Connection { get; private set; }
    public BlockingCollection<byte[]> Received { get; } = new();
    public ManualResetEventSlim Closed { get; } = new();
    public int CloseCount => Volatile.Read(ref _closeCount);

    /// <summary>Runs inside the connection's received-data event before the payload is recorded.</summary>
    public Action<byte[]>? OnData { get; set; }

    /// <summary>A manager with a hand-driven clock that never ticks by itself.</summary>
    public static HeartManager ManualManager(ManualClock clock, int timeOut = 10000, int timeHeart = 5000) =>
        new(timeOut, timeHeart, 3000) { Clock = () => clock.Now };

    /// <param name="receiveBuffer">the kernel receive buffer of the connection's socket, when not the default</param>
    /// <param name="narrow">small kernel buffers for the connection's sending and the far side's receiving, so
    /// that a far side that reads nothing soon stops the connection's sends</param>
    public static LoopbackPair Open(HeartManager manager, int? receiveBuffer = null, bool narrow = false)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (narrow) listener.ReceiveBufferSize = 4096;
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var near = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (receiveBuffer is { } size) near.ReceiveBufferSize = size;
        if (narrow) near.SendBufferSize = 4096;
        near.Connect(listener.LocalEndPoint!);
        var far = listener.Accept();
        var pair = new LoopbackPair(far, manager);
        pair.Connection = ClientSocket.Create(near, manager, pair.Record, pair.CountClose);
        return pair;
    }

    private void Record(ClientSocket socket, byte[] data)
    {
        OnData?.Invoke(data);
        Received.Add(data);
    }

    /// <summary>The thread that raised the (last) close event.</summary>
    public int CloseThreadId { get; private set; }

    private void CountClose(ClientSocket socket)
    {
        CloseThreadId = Environment.CurrentManagedThreadId;
        Interlocked.Increment(ref _closeCount);
        Closed.Set();
    }

    public void Write(params byte[][] parts)
    {
        foreach (var part in parts) Far.Send(part);
    }

    public byte[] NextPayload()
    {
        Assert.True(Received.TryTake(out var data, Patience), "no payload arrived");
        return data!;
    }

    /// <summary>Reads one whole packet that the connection sent.</summary>
    public byte[] ReadPacket()
    {
        var head = ReadExactly(6);
        var length = Util.ByteToInt4(head[2..6]);
        return [.. head, .. ReadExactly(length - 6)];
    }

    /// <summary>Reads packets until one that is not a heartbeat.</summary>
    public byte[] ReadNonHeartbeat()
    {
        while (true)
        {
            var packet = ReadPacket();
            if (packet.Length != 16 || Util.ByteToInt4(packet[6..10]) != 0) return packet;
        }
    }

    public byte[] ReadExactly(int count)
    {
        var bytes = new byte[count];
        var read = 0;
        while (read < count)
        {
            var n = Far.Receive(bytes, read, count - read, SocketFlags.None);
            if (n == 0) throw new IOException("the connection closed");
            read += n;
        }
        return bytes;
    }

    /// <summary>True when nothing arrives on the far side within a short look.</summary>
    public bool FarReadsNothing(int milliseconds = 150) => !Far.Poll(milliseconds * 1000, SelectMode.SelectRead);

    public void WaitClosed() => Assert.True(Closed.Wait(Patience), "no close event");

    public void Dispose()
    {
        Connection.Close();
        Far.Dispose();
        Closed.Dispose();
        Received.Dispose();
    }

    public static void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(SpinWait.SpinUntil(condition, Patience), what);

    public static byte[] Data(int id, byte[] payload, bool lost = true, bool verify = true) =>
        new DataPacket(id, lost, verify, payload).ToArray();

    public static byte[] Ack(int id) => new DataPacket(id).ToArray();
}
