using Game.Default;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// A plain packet client of a round game server for tests: requests carry the login token; messages that
/// arrive while the test waits for another one are kept, in order, for a later take.
/// </summary>
public sealed class RoundGameClient : IDisposable
{
    private readonly PacketClient _client;
    private readonly List<(int Cmd, JObject Data)> _held = [];

    private RoundGameClient(PacketClient client, string token)
    {
        _client = client;
        Token = token;
    }

    public string Token { get; set; }

    public static async Task<RoundGameClient> ConnectAsync(int port, string token) =>
        new(await PacketClient.ConnectAsync(port), token);

    /// <summary>Sends a request with the token in its "Data".</summary>
    public void Send(int cmd, JObject? data = null)
    {
        data ??= new JObject();
        if (!data.ContainsKey(CmdMessage.Token))
        {
            data[CmdMessage.Token] = Token;
        }
        _client.Send(cmd, data);
    }

    /// <summary>Sends a request and gives the "Data" of its reply.</summary>
    public JObject Ask(int cmd, JObject? data = null)
    {
        Send(cmd, data);
        return Take(cmd);
    }

    /// <summary>The "Data" of the first message of <paramref name="cmd"/> (that <paramref name="where"/> admits), kept or still to come.</summary>
    public JObject Take(int cmd, Func<JObject, bool>? where = null)
    {
        for (var i = 0; i < _held.Count; i++)
        {
            if (_held[i].Cmd == cmd && (where is null || where(_held[i].Data)))
            {
                var data = _held[i].Data;
                _held.RemoveAt(i);
                return data;
            }
        }
        while (true)
        {
            var message = _client.Next();
            var got = CmdMessage.GetCmd(message, allowAction: false) ?? -1;
            var data = CmdMessage.GetData(message) ?? new JObject();
            if (got == cmd && (where is null || where(data)))
            {
                return data;
            }
            _held.Add((got, data));
        }
    }

    /// <summary>The command number of the next message, kept or still to come, and its "Data"; taken.</summary>
    public (int Cmd, JObject Data) Next()
    {
        if (_held.Count > 0)
        {
            var first = _held[0];
            _held.RemoveAt(0);
            return first;
        }
        var message = _client.Next();
        return (CmdMessage.GetCmd(message, allowAction: false) ?? -1, CmdMessage.GetData(message) ?? new JObject());
    }

    /// <summary>Whether a message of <paramref name="cmd"/> came before the last one taken and is kept.</summary>
    public bool Holds(int cmd) => _held.Any(m => m.Cmd == cmd);

    /// <summary>Forgets the messages of <paramref name="cmd"/> kept so far.</summary>
    public void Forget(int cmd) => _held.RemoveAll(m => m.Cmd == cmd);

    public JObject Enter() => Ask(EnterCommand.Cmd);

    public void Dispose() => _client.Dispose();
}
