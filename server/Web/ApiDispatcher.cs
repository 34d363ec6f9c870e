using Microsoft.AspNetCore.Http;

namespace Hall.Server.Web;

/// <summary>
/// Runs the method a call names with its parsed arguments and always answers with an envelope: a
/// missing or unknown method, unreadable arguments and a refusal are failures with a message, and an
/// unexpected fault is logged and answered with state 3.
/// </summary>
internal sealed class ApiDispatcher(IReadOnlyDictionary<string, Func<ApiArgs, HttpRequest, string>> methods, Action<string> log)
{
    public const string UnknownMethod = "未知的方法";
    public const string ServerError = "服务器错误";

    public string Handle(string? method, string? args, HttpRequest request)
    {
        try
        {
            if (string.IsNullOrEmpty(method))
            {
                throw ApiRefusal.BadArgument("methods");
            }
            if (!methods.TryGetValue(method, out var run))
            {
                return ApiReply.Fail(UnknownMethod);
            }
            return run(ApiArgs.Parse(args), request);
        }
        catch (ApiRefusal refusal)
        {
            return ApiReply.Fail(refusal.Message);
        }
        catch (Exception e)
        {
            log($"[api] {method} failed: {e}");
            return ApiReply.Fail(ServerError, ApiReply.Exception);
        }
    }
}
