using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// How the client reads fields of the server's messages: a field that is missing, null or of another kind
/// reads as the given fallback; whole numbers are read as they are and kept only when they fit.
/// </summary>
public static class OrbakRead
{
    /// <summary>True when the field is present and not null.</summary>
    public static bool Has(JObject data, string key) => data[key] is { Type: not JTokenType.Null };

    public static long Long(JObject data, string key, long fallback = 0) =>
        TryLong(data[key], out var value) ? value : fallback;

    public static int Int(JObject data, string key, int fallback = 0) =>
        TryLong(data[key], out var value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : fallback;

    /// <summary>A text field: a JSON string as it is, any other value as its JSON text, missing or null as empty.</summary>
    public static string Text(JObject data, string key) => data[key] switch
    {
        null or { Type: JTokenType.Null } => "",
        JValue { Type: JTokenType.String } text => (string)text!,
        var other => other.ToString(Formatting.None),
    };

    /// <summary>An array of whole numbers; entries that are not whole numbers read as 0, a missing array as none.</summary>
    public static long[]? Longs(JObject data, string key) =>
        data[key] is JArray list ? list.Select(item => TryLong(item, out var value) ? value : 0L).ToArray() : null;

    private static bool TryLong(JToken? token, out long value)
    {
        value = 0;
        if (token is not JValue { Type: JTokenType.Integer } number) return false;
        try
        {
            value = Convert.ToInt64(number.Value, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
