using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Brisk_IOCP;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>
/// A client of a message server as the hall's socket clients speak to it: one transport connection,
/// messages sent acknowledged with checksum, received messages kept in order for the caller to take.
/// For tests and benchmarks of the local servers.
/// </summary>
public sealed class PacketClient : IDisposable
{
    /// <summary>How long <see cref="Next"/> waits before it gives up.</summary>
    public static readonly TimeSpan Guard = TimeSpan.FromSeconds(15);

    private readonly Channel<JObject> _received = Channel.CreateUnbounded<JObject>();
    private ClientSocket _socket = null!;

    private PacketClient()
    {
    }

    public ClientSocket Socket => _socket;

    public static async Task<PacketClient> ConnectAsync(int port, CancellationToken cancel = default)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, port, cancel);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        var client = new PacketClient();
        client._socket = new ClientSocket(socket, 10000, 5000, 3000, (_, data) => client.Take(data), null);
        return client;
    }

    private void Take(byte[] payload)
    {
        try
        {
            _received.Writer.TryWrite(CmdMessage.Parse(payload));
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidOperationException)
        {
            // Not a message: nothing for the caller to take.
        }
    }

    public void Send(JObject message) => CmdMessage.Send(_socket, message);

    public void Send(int cmd, JObject data) => Send(CmdMessage.Create(cmd, data));

    /// <summary>Sends a text as it stands, acknowledged and with checksum.</summary>
    public void SendRaw(string text) => _socket.Send(text, true, true);

    /// <summary>The next message.</summary>
    /// <exception cref="TimeoutException">None came within <see cref="Guard"/>.</exception>
    public async Task<JObject> NextAsync()
    {
        using var guard = new CancellationTokenSource(Guard);
        try
        {
            return await _received.Reader.ReadAsync(guard.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("no message arrived");
        }
    }

    /// <inheritdoc cref="NextAsync"/>
    public JObject Next() => NextAsync().GetAwaiter().GetResult();

    /// <summary>True when no message arrives within <paramref name="wait"/>.</summary>
    public bool NothingWithin(TimeSpan wait)
    {
        if (_received.Reader.TryRead(out _))
        {
            return false;
        }
        using var timer = new CancellationTokenSource(wait);
        try
        {
            return !_received.Reader.WaitToReadAsync(timer.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    /// <summary>Sends the enter request (command 10000) and returns the "Data" of its reply.</summary>
    public async Task<JObject> EnterAsync(string? token)
    {
        Send(EnterCommand.Cmd, new JObject { [CmdMessage.Token] = token });
        var reply = await NextAsync();
        if (CmdMessage.GetCmd(reply, allowAction: false) != EnterCommand.Cmd)
        {
            throw new InvalidOperationException("expected the enter reply, got " + reply.ToString(Newtonsoft.Json.Formatting.None));
        }
        return CmdMessage.GetData(reply) ?? new JObject();
    }

    /// <inheritdoc cref="EnterAsync"/>
    public JObject Enter(string? token) => EnterAsync(token).GetAwaiter().GetResult();

    public void Dispose() => _socket.Close();
}
