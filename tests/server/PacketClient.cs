using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>A client of the packet transport as the hall's socket clients use it: one connection, messages in a queue.</summary>
public sealed class PacketClient : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(15);
    private readonly BlockingCollection<JObject> _received = [];
    private readonly ClientSocket _socket;

    private PacketClient(ClientSocket socket) => _socket = socket;

    public ClientSocket Socket => _socket;

    public static async Task<PacketClient> ConnectAsync(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        PacketClient? client = null;
        var connection = new ClientSocket(socket, 10000, 5000, 3000, (_, data) => client!._received.Add(CmdMessage.Parse(data)), null);
        client = new PacketClient(connection);
        return client;
    }

    public void Send(JObject message) => CmdMessage.Send(_socket, message);

    public void Send(int cmd, JObject data) => Send(CmdMessage.Create(cmd, data));

    public void SendRaw(string text) => _socket.Send(text, true, true);

    /// <summary>The next message; fails when none comes within the guard time.</summary>
    public JObject Next()
    {
        Assert.True(_received.TryTake(out var message, Guard), "no message arrived");
        return message!;
    }

    /// <summary>True when no message arrives within <paramref name="wait"/>.</summary>
    public bool NothingWithin(TimeSpan wait) => !_received.TryTake(out _, wait);

    /// <summary>Sends the enter request and returns the reply's "Data".</summary>
    public JObject Enter(string? token)
    {
        Send(10000, new JObject { ["Token"] = token });
        var reply = Next();
        Assert.Equal(10000, (int)reply["Cmd"]!);
        return (JObject)reply["Data"]!;
    }

    public void Dispose() => _socket.Close();
}
