using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game.Login;

/// <summary>The replies of the sign-in and the password reset, read directly as "state" and "message".</summary>
internal static class LoginReply
{
    /// <summary>
    /// Reads a reply body as an object with an integer "state"; for anything else, what is wrong with it
    /// (the caller shows the network message and logs it, so the player is not left without an answer).
    /// </summary>
    public static string? Read(string? body, out JObject reply, out long state)
    {
        reply = null!;
        state = 0;
        if (string.IsNullOrEmpty(body)) return "the body is empty";
        try
        {
            reply = ValueConvertExtend.ParseObject(body);
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or InvalidDataException)
        {
            return "not a JSON object: " + ex.Message;
        }
        if (reply["state"] is not JValue { Type: JTokenType.Integer } value)
            return reply["state"] is { } other ? "\"state\" is " + other.Type.ToString().ToLowerInvariant() + ", not a number" : "no \"state\"";
        try
        {
            state = value.Value<long>();
        }
        catch (Exception ex) when (ex is OverflowException or InvalidCastException)
        {
            return "\"state\" is out of range";
        }
        return null;
    }

    /// <summary>The reply's "message"; the empty text without one.</summary>
    public static string MessageOf(JObject reply) =>
        reply["message"] is { Type: not JTokenType.Null } message ? ValueConvertExtend.ConvertValue(message, "") : "";
}
