using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Tcp;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games;

/// <summary>
/// The requests of the round-based game servers after the enter: each runs only for a connection that
/// entered, when its "Data" carries the current login token of the account that entered on it. Any other
/// request is answered under its own command number with "Status" 2 and a "Message", and changes nothing;
/// so is a request its handler refuses with <see cref="RefusedException"/>.
/// </summary>
internal static class GameRequests
{
    public const string NotEntered = "请先进入游戏";

    /// <summary>
    /// Sets the handler of <paramref name="cmd"/>: it gets the account and the request's "Data" and gives the
    /// reply's "Data", or none to send no reply. With <paramref name="unreadable"/>, a request whose "Data" is
    /// no object is refused with that text before anything else is looked at.
    /// </summary>
    public static void On(MessageServer server, AccountStore accounts, int cmd, Func<MessagePeer, AccountSnapshot, JObject, JObject?> handle, string? unreadable = null) =>
        server.On(cmd, (peer, message) =>
        {
            if (unreadable is not null && CmdMessage.GetData(message) is null)
            {
                peer.Send(cmd, Refusal(unreadable));
                return;
            }
            if (peer.Account is not { } entered)
            {
                peer.Send(cmd, Refusal(NotEntered));
                return;
            }
            if (accounts.FindByToken(EnterCommand.TokenOf(message)) is not { } account || account.Id != entered.Id)
            {
                peer.Send(cmd, Refusal(ApiRefusal.BadToken));
                return;
            }
            JObject? reply;
            try
            {
                reply = handle(peer, account, CmdMessage.GetData(message) ?? new JObject());
            }
            catch (RefusedException refused)
            {
                reply = Refusal(refused.Message);
            }
            if (reply is not null)
            {
                peer.Send(cmd, reply);
            }
        });

    public static JObject Ok(string text) => new()
    {
        [CmdMessage.Status] = CmdMessage.StatusSuccess,
        [CmdMessage.Message] = text,
    };

    public static JObject Refusal(string text) => new()
    {
        [CmdMessage.Status] = EnterCommand.Refused,
        [CmdMessage.Message] = text,
    };

    /// <summary>A whole number under <paramref name="key"/> that fits 64 bits; none for anything else.</summary>
    public static long? Long(JObject data, string key) => LongOf(data[key]);

    public static long? LongOf(JToken? token) =>
        token is JValue { Type: JTokenType.Integer } value
        && value.Value switch { long l => l, int i => i, _ => (long?)null } is { } n
            ? n
            : null;

    /// <summary>A whole number under <paramref name="key"/> that fits 32 bits; none for anything else.</summary>
    public static int? Int(JObject data, string key) => IntOf(data[key]);

    public static int? IntOf(JToken? token) => LongOf(token) is { } n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;

    /// <summary>
    /// A number, whole or not, that a 32-bit float holds: finite and within its range; none for anything else
    /// (not a number, an infinity, 1e39, a whole number beyond the range, a text).
    /// </summary>
    public static double? FloatOf(JToken? token)
    {
        if (token is not JValue { Type: JTokenType.Integer or JTokenType.Float } value)
        {
            return null;
        }
        var number = value.Value switch
        {
            double d => d,
            float f => f,
            long l => l,
            int i => i,
            decimal m => (double)m,
            System.Numerics.BigInteger b => (double)b,
            _ => double.NaN,
        };
        return double.IsFinite(number) && Math.Abs(number) <= float.MaxValue ? number : null;
    }
}
