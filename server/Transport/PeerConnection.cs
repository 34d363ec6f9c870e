using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Transport;

/// <summary>Where a request stands against its connection's rate.</summary>
internal enum RequestCount { Admitted, FirstRefused, Refused, Flooding }

/// <summary>One connection accepted by a <see cref="PacketPeer"/>.</summary>
public sealed class PeerConnection
{
    private static int _lastId;

    private readonly Action<PeerConnection> _forget;

    internal PeerConnection(ClientSocket socket, Action<PeerConnection> forget)
    {
        Socket = socket;
        _forget = forget;
        Id = Interlocked.Increment(ref _lastId);
    }

    // The second (of the transport's clock, in ms) whose requests are being counted, how many came in it, and
    // whether one of them was refused. Touched only by the connection's receive path, one payload at a time.
    private long? _windowStart;
    private int _windowCount;
    private bool _windowRefused;

    /// <summary>
    /// Counts a request made at <paramref name="now"/> (ms) in its second, which starts with the first request
    /// after the last one ended: within <paramref name="perSecond"/>, the first one beyond it, a later one, or one
    /// beyond <see cref="PeerLimits.FloodFactor"/> times it.
    /// </summary>
    internal RequestCount CountRequest(long now, int perSecond)
    {
        if (_windowStart is not { } start || now - start >= 1000)
        {
            _windowStart = now;
            _windowCount = 0;
            _windowRefused = false;
        }
        var count = ++_windowCount;
        if (count <= perSecond) return RequestCount.Admitted;
        if (count > (long)perSecond * PeerLimits.FloodFactor) return RequestCount.Flooding;
        if (_windowRefused) return RequestCount.Refused;
        _windowRefused = true;
        return RequestCount.FirstRefused;
    }

    /// <summary>A number unique within the process, for logs and tables.</summary>
    public int Id { get; }

    /// <summary>The transport connection underneath.</summary>
    public ClientSocket Socket { get; }

    /// <summary>Whatever the server keeps for this connection (the signed-in account, the room, ...).</summary>
    public object? State { get; set; }

    public bool Connected => Socket.Connected;

    /// <summary>Sends an envelope message; false when the connection is gone.</summary>
    public bool Send(int cmd, JObject? data = null) => Send(CmdMessage.Create(cmd, data));

    /// <summary>Sends a whole message object as it stands; false when the connection is gone.</summary>
    public bool Send(JObject message) => SendText(CmdMessage.ToText(message));

    /// <summary>Sends text as one acknowledged, checksummed data packet; false when the connection is gone.</summary>
    public bool SendText(string text)
    {
        if (!Socket.Connected) return false;
        Socket.Send(text, true, true);
        return true;
    }

    /// <summary>Closes the connection; the peer raises no disconnect event for it.</summary>
    public void Close()
    {
        Socket.Close();
        _forget(this);
    }

    public override string ToString() => "connection " + Id + " (" + (Socket.HostIP ?? "?") + ")";
}
