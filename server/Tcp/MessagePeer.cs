using Brisk_IOCP;
using Game.Default;
using Hall.Server.Accounts;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>One accepted connection of a <see cref="MessageServer"/> and what the server knows of it.</summary>
public sealed class MessagePeer
{
    private AccountSnapshot? _account;

    internal MessagePeer(ClientSocket socket) => Socket = socket;

    public ClientSocket Socket { get; }

    /// <summary>The account that entered on this connection (command 10000); none before.</summary>
    public AccountSnapshot? Account
    {
        get => Volatile.Read(ref _account);
        internal set => Volatile.Write(ref _account, value);
    }

    /// <summary>A game server's own state of this connection.</summary>
    public object? State { get; set; }

    /// <summary>Sends {"Cmd": cmd, "Data": data}, acknowledged and with payload checksum; nothing when closed.</summary>
    public void Send(int cmd, JObject data)
    {
        if (Socket.Connected)
        {
            CmdMessage.Send(Socket, CmdMessage.Create(cmd, data));
        }
    }

    /// <summary>Closes the connection from the server's side.</summary>
    public void Close() => Socket.Close();
}
