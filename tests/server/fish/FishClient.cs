using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>
/// A player's connection to a fish server as a plain packet client: requests carry the player's token,
/// replies are matched by command number, and broadcasts that come in between are kept in order for the
/// test to look at. <see cref="Sync"/> asks for a reply and so collects everything sent before it.
/// </summary>
internal sealed class FishClient : IDisposable
{
    private readonly PacketClient _packets;
    private readonly List<JObject> _held = [];

    private FishClient(PacketClient packets, string token)
    {
        _packets = packets;
        Token = token;
    }

    public string Token { get; set; }

    public static async Task<FishClient> ConnectAsync(int port, string token) => new(await PacketClient.ConnectAsync(port), token);

    /// <summary>Sends a request with the player's token first in its data and gives the data of its reply.</summary>
    public JObject Request(int cmd, JObject? data = null)
    {
        var sent = new JObject { [CmdMessage.Token] = Token };
        foreach (var (key, value) in data ?? [])
        {
            sent[key] = value;
        }
        return Send(cmd, sent);
    }

    /// <summary>Sends a request's data as it stands and gives the data of its reply.</summary>
    public JObject Send(int cmd, JToken data)
    {
        _packets.Send(new JObject { [CmdMessage.Cmd] = cmd, [CmdMessage.Data] = data });
        return (JObject)Take(cmd)[CmdMessage.Data]!;
    }

    /// <summary>The data of the next message with that command, kept or still to come.</summary>
    public JToken Next(int cmd) => Take(cmd)[CmdMessage.Data]!;

    /// <summary>Every message that came before the reply to a request made now, in order; none is kept.</summary>
    public List<JObject> Sync()
    {
        Request(FishServer.DeskUserData);
        var all = new List<JObject>(_held);
        _held.Clear();
        return all;
    }

    /// <summary>The data of the messages with that command among <see cref="Sync"/>'s.</summary>
    public List<JToken> SyncOf(int cmd) => [.. Sync().Where(m => (int)m[CmdMessage.Cmd]! == cmd).Select(m => m[CmdMessage.Data]!)];

    /// <summary>The first message with that command: taken from those kept, or read on, keeping the others.</summary>
    private JObject Take(int cmd)
    {
        var kept = _held.FindIndex(m => (int)m[CmdMessage.Cmd]! == cmd);
        if (kept >= 0)
        {
            var found = _held[kept];
            _held.RemoveAt(kept);
            return found;
        }
        while (true)
        {
            var message = _packets.Next();
            if ((int)message[CmdMessage.Cmd]! == cmd)
            {
                return message;
            }
            _held.Add(message);
        }
    }

    public void Dispose() => _packets.Dispose();
}
