/*
 * Builds the compact JSON text that the API handlers, the dispatcher and the avatar upload send
 * back; a failure carries only a state and a message.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Web;

/// <summary>The reply envelope of the web API: "state" (1 success), "message" and "data".</summary>
internal static class ApiReply
{
    public const int Success = 1;
    public const int Fault = 2;
    public const int Exception = 3;

    public const string ContentType = "application/json; charset=utf-8";
    public const string OkText = "操作成功";

    public static string Ok(JToken? data, string message = OkText)
    {
        var reply = new JObject { ["state"] = Success, ["message"] = message };
        // A null leaves the "data" key out altogether instead of writing a JSON null, as in the
        // replies to SendChangePwdCode.
        if (data is not null)
        {
            reply["data"] = data;
        }
        return reply.ToString(Formatting.None);
    }

    public static string Fail(string message, int state = Fault) =>
        new JObject { ["state"] = state, ["message"] = message }.ToString(Formatting.None);
}
