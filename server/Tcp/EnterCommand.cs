using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Tcp;

/// <summary>
/// The enter handshake every TCP server shares: command 10000 with the login token in "Data"."Token",
/// answered with "Status" 1 and the account's id, or "Status" 2 and a message for a token that is not
/// the current one of any account. A refused peer stays connected and may try again.
/// </summary>
public static class EnterCommand
{
    public const int Cmd = 10000;
    public const int Refused = 2;
    public const string EnteredText = "进入成功";

    /// <param name="entered">Called after a successful enter has been answered.</param>
    public static void Register(MessageServer server, AccountStore accounts, Action<MessagePeer>? entered = null) =>
        On(server, accounts, (peer, account) =>
        {
            peer.Account = account;
            peer.Send(Cmd, new JObject
            {
                [CmdMessage.Status] = CmdMessage.StatusSuccess,
                [CmdMessage.Message] = EnteredText,
                ["UserId"] = account.Id,
            });
            entered?.Invoke(peer);
        });

    /// <summary>
    /// Sets the handler of the enter: a token that is no account's current one is refused here; for an account's
    /// token <paramref name="enter"/> gets the account and answers the peer itself.
    /// </summary>
    public static void On(MessageServer server, AccountStore accounts, Action<MessagePeer, AccountSnapshot> enter) =>
        server.On(Cmd, (peer, message) =>
        {
            if (accounts.FindByToken(TokenOf(message)) is not { } account)
            {
                peer.Send(Cmd, new JObject { [CmdMessage.Status] = Refused, [CmdMessage.Message] = ApiRefusal.BadToken });
                return;
            }
            enter(peer, account);
        });

    /// <summary>The login token a request carries in "Data"."Token"; none when it is missing or no string.</summary>
    public static string? TokenOf(JObject message) =>
        CmdMessage.GetData(message)?[CmdMessage.Token] is JValue { Type: JTokenType.String } value ? (string?)value : null;
}
