using System.Net;
using System.Net.Sockets;
using System.Text;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// A peer that writes requests to a server as raw packets and never reads a byte of what comes back. Its
/// socket takes in little, so the server's answers soon wait unsent at the server. It may connect from
/// another loopback address (127.0.0.2 and so on), as a second machine would.
/// </summary>
internal sealed class SilentPeer : IDisposable
{
    private readonly Socket _socket;
    private int _id;

    private SilentPeer(Socket socket) => _socket = socket;

    public static SilentPeer Connect(int port, string from = "127.0.0.1")
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
            socket.Connect(IPAddress.Loopback, port);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        return new SilentPeer(socket);
    }

    /// <summary>The id of the last packet written.</summary>
    public int LastId => _id;

    /// <summary>The port of this end, which the server sees.</summary>
    public int LocalPort => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    /// <summary>Writes <paramref name="times"/> requests with the token in their data, each a packet of its own id, in one write.</summary>
    public void Send(int cmd, string token, JObject? data = null, int times = 1)
    {
        data ??= [];
        data[CmdMessage.Token] = token;
        var payload = Encoding.UTF8.GetBytes(CmdMessage.ToText(CmdMessage.Create(cmd, data)));
        var bytes = new List<byte>();
        for (var i = 0; i < times; i++) bytes.AddRange(new DataPacket(++_id, true, true, payload).ToArray());
        _socket.Send([.. bytes]);
    }

    public void Dispose() => _socket.Dispose();
}
