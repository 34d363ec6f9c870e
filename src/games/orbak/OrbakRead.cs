using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Game_Orbak.Client;

/// <summary>
/// How the client reads fields of the server's messages: a field that is missing, null or of another kind
/// reads as the given fallback; whole numbers are read as they are. A whole number that does not fit the type
/// it is read as (beyond 32 bits for an integer field, beyond 64 bits for a 64-bit one), or a number that is
/// not finite, makes the message a bad one: the read fails, and the dispatch drops the message with a log line.
/// </summary>
public static class OrbakRead
{
    /// <summary>True when the field is present and not null.</summary>
    public static bool Has(JObject data, string key) => data[key] is { Type: not JTokenType.Null };

    /// <exception cref="OverflowException">the field is a number beyond 64 bits, or not finite</exception>
    public static long Long(JObject data, string key, long fallback = 0) =>
        TryLong(data[key], key, out var value) ? value : fallback;

    /// <exception cref="OverflowException">the field is a number beyond 32 bits, or not finite</exception>
    public static int Int(JObject data, string key, int fallback = 0) =>
        TryLong(data[key], key, out var value) ? JsonNumbers.ToInt32(value, "\"" + key + "\"") : fallback;

    /// <summary>A text field: a JSON string as it is, any other value as its JSON text, missing or null as empty.</summary>
    public static string Text(JObject data, string key) => data[key] switch
    {
        null or { Type: JTokenType.Null } => "",
        JValue { Type: JTokenType.String } text => (string)text!,
        var other => other.ToString(Formatting.None),
    };

    /// <summary>An array of whole numbers; entries that are not whole numbers read as 0, a missing array as none.</summary>
    /// <exception cref="OverflowException">an entry is a number beyond 64 bits, or not finite</exception>
    public static long[]? Longs(JObject data, string key) =>
        data[key] is JArray list ? list.Select(item => TryLong(item, key, out var value) ? value : 0L).ToArray() : null;

    /// <summary>
    /// The first <paramref name="most"/> entries of an array of 32-bit whole numbers (the client keeps no more of
    /// a longer one); entries that are not whole numbers read as 0, a missing array as none.
    /// </summary>
    /// <exception cref="OverflowException">an entry is a number beyond 32 bits, or not finite</exception>
    public static int[]? Ints(JObject data, string key, int most) =>
        data[key] is JArray list
            ? list.Take(most).Select(item => TryLong(item, key, out var value) ? JsonNumbers.ToInt32(value, "an entry of \"" + key + "\"") : 0).ToArray()
            : null;

    private static bool TryLong(JToken? token, string key, out long value)
    {
        value = 0;
        if (token is not JValue number) return false;
        if (JsonNumbers.IsUnreadable(number))
            throw new OverflowException("\"" + key + "\" (" + number.ToString(Formatting.None) + ") is not finite or beyond 64 bits");
        if (number.Type != JTokenType.Integer) return false;
        value = Convert.ToInt64(number.Value, CultureInfo.InvariantCulture);
        return true;
    }
}
