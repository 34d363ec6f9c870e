using Newtonsoft.Json.Linq;

namespace Hall.Server.Transport;

/// <summary>An envelope message received by a <see cref="PacketPeer"/>.</summary>
/// <param name="From">the connection it came on</param>
/// <param name="Cmd">its command number ("Cmd", or "Action" when the peer reads that)</param>
/// <param name="Data">its "Data" object; an empty object when the message has none</param>
/// <param name="Message">the whole parsed message</param>
public sealed record PeerMessage(PeerConnection From, int Cmd, JObject Data, JObject Message)
{
    /// <summary>Answers on the same connection with the same command number.</summary>
    public bool Reply(JObject? data = null) => From.Send(Cmd, data);
}
