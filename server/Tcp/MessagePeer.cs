using Brisk_IOCP;
using Hall.Server.Accounts;
using Hall.Server.Transport;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>One accepted connection of a <see cref="MessageServer"/> and what the server knows of it.</summary>
public sealed class MessagePeer
{
    private AccountSnapshot? _account;

    internal MessagePeer(PeerConnection connection) => Connection = connection;

    /// <summary>The packet peer's connection underneath.</summary>
    public PeerConnection Connection { get; }

    public ClientSocket Socket => Connection.Socket;

    public bool Connected => Connection.Connected;

    /// <summary>The account that entered on this connection (command 10000); none before.</summary>
    public AccountSnapshot? Account
    {
        get => Volatile.Read(ref _account);
        internal set => Volatile.Write(ref _account, value);
    }

    /// <summary>A game server's own state of this connection.</summary>
    public object? State { get; set; }

    /// <summary>Sends {"Cmd": cmd, "Data": data}, acknowledged and with payload checksum; false when closed.</summary>
    public bool Send(int cmd, JObject data) => Connection.Send(cmd, data);

    /// <summary>Closes the connection from the server's side; the server forgets it without a close event.</summary>
    public void Close() => Connection.Close();
}
