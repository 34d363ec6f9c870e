using Hall.Server.Accounts;
using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// The chat-room web service ("/app/User.ashx") on its own port: the request form and envelope of the
/// web API. It knows the signed-in user's record; the chat scripts' own calls are answered as unknown methods.
/// </summary>
internal sealed class ChatWebApi(AccountStore accounts, Action<string> log)
{
    public const string ChatPath = "/app/User.ashx";

    private readonly ApiDispatcher _dispatcher = new(
        new Dictionary<string, Func<ApiArgs, HttpRequest, string>>(StringComparer.Ordinal)
        {
            ["GetUserData"] = (args, _) => accounts.FindByToken(args.Text("Token")) is { } account
                ? ApiReply.Ok(UserRecord.ToJson(account))
                : ApiReply.Fail(ApiRefusal.BadToken),
        },
        log);

    public async Task HandleAsync(HttpContext context)
    {
        if ((context.Request.Path.Value ?? "").Equals(ChatPath, StringComparison.OrdinalIgnoreCase))
        {
            await ApiSite.ApiCall(context, _dispatcher);
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
    }
}
