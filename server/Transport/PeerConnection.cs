using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Transport;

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
