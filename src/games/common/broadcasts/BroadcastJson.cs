using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// The typed key reads of the broadcast messages. Each key has one fixed type; a required key that is
/// missing or holds another kind of value fails with a <see cref="FormatException"/> naming the key, so
/// the handling of the message ends where the key is read, and so does a number that does not fit the
/// key's type (a whole number beyond 32 or 64 bits, a number beyond the single's range: 1e39 is no single).
/// A key with a default reads as the default when it is absent or its text is empty (an empty string or null).
/// </summary>
public static class BroadcastJson
{
    /// <summary>int: a JSON integer as a signed 32-bit value.</summary>
    public static int Int(JObject jd, string key)
    {
        var t = Value(jd, key, JTokenType.Integer, "an integer");
        var value = Int64(t, key);
        if (value is < int.MinValue or > int.MaxValue) throw OutOfRange(key);
        return (int)value;
    }

    /// <summary>int with a default: absent or empty text gives <paramref name="defaultValue"/>.</summary>
    public static int Int(JObject jd, string key, int defaultValue) =>
        IsEmpty(jd[key]) ? defaultValue : Int(jd, key);

    /// <summary>long: a JSON integer as a signed 64-bit value.</summary>
    public static long Long(JObject jd, string key) =>
        Int64(Value(jd, key, JTokenType.Integer, "an integer"), key);

    /// <summary>number: a JSON number (integer or fraction) read in double precision, kept in single; beyond the single's range it is out of range.</summary>
    public static float Number(JObject jd, string key)
    {
        var t = Numeric(jd, key);
        var value = t.Type == JTokenType.Integer ? (double)Int64(t, key) : t.Value<double>();
        return InSingle(value, key);
    }

    /// <summary>single: a JSON number read directly in single precision from its text; beyond the single's range it is out of range.</summary>
    public static float Single(JObject jd, string key)
    {
        var t = Numeric(jd, key);
        var text = Convert.ToString(t.Value, CultureInfo.InvariantCulture) ?? "";
        if (t.Type == JTokenType.Float && t.Value is double d) text = d.ToString("R", CultureInfo.InvariantCulture);
        return InSingle(float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), key);
    }

    /// <summary>bool: a JSON boolean.</summary>
    public static bool Bool(JObject jd, string key) =>
        (bool)Value(jd, key, JTokenType.Boolean, "a boolean").Value!;

    /// <summary>An array-valued key.</summary>
    public static JArray Array(JObject jd, string key) =>
        jd[key] as JArray ?? throw Wrong(key, "an array");

    /// <summary>The token as a JSON object; <paramref name="what"/> names it in the failure.</summary>
    public static JObject Object(JToken? token, string what) =>
        token as JObject ?? throw new FormatException($"the {what} is missing or not an object");

    /// <summary>The "Data" of a whole broadcast message (an object or an array).</summary>
    public static JToken Data(JObject message) =>
        message["Data"] is { Type: JTokenType.Object or JTokenType.Array } data ? data : throw Wrong("Data", "an object or an array");

    /// <summary>Absent, null or an empty text: the value of a key with a default.</summary>
    private static bool IsEmpty(JToken? t) =>
        t is null || t.Type == JTokenType.Null || t.Type == JTokenType.String && (string?)t == "";

    // NaN and Infinity are accepted by the parser but are no JSON numbers.
    private static JValue Numeric(JObject jd, string key) =>
        jd[key] is JValue { Type: JTokenType.Integer or JTokenType.Float } t && t.Value is not (double and (double.NaN or double.PositiveInfinity or double.NegativeInfinity))
            ? t
            : throw Wrong(key, "a number");

    private static JValue Value(JObject jd, string key, JTokenType type, string kind) =>
        jd[key] is JValue t && t.Type == type ? t : throw Wrong(key, kind);

    private static float InSingle(double value, string key)
    {
        try
        {
            return JsonNumbers.ToSingle(value, key);
        }
        catch (OverflowException)
        {
            throw OutOfRange(key);
        }
    }

    private static long Int64(JValue t, string key) => t.Value switch
    {
        long l => l,
        int i => i,
        _ => throw OutOfRange(key),
    };

    private static FormatException Wrong(string key, string kind) => new($"the broadcast's \"{key}\" is missing or not {kind}");

    private static FormatException OutOfRange(string key) => new($"the broadcast's \"{key}\" is out of range");
}
