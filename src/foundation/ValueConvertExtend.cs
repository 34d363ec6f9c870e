using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

/// <summary>
/// Typed reads of JSON members with caller defaults. The default is used only when the key is missing;
/// a present value (null and the empty text included) is converted, and a value that cannot be converted
/// fails to the caller. Numbers are read in the invariant culture; a number that is not finite, or that
/// does not fit the target (an integer, or a float, out of range), cannot be converted.
/// </summary>
public static class ValueConvertExtend
{
    public static T GetJsonValue<T>(JObject jd, string key, T defalutValue) => GetJsonDataValue(jd, key, defalutValue);

    /// <summary>Writes the token as JSON text (a text token as its characters), parses that as an object and reads it.</summary>
    public static T GetJsonValue<T>(JToken jd, string key, T defalutValue) => GetJsonDataValue(Reparse(jd), key, defalutValue);

    public static T GetJsonDataValue<T>(JObject jd, string key, T defalutValue)
    {
        ArgumentNullException.ThrowIfNull(jd);
        if (!jd.TryGetValue(key, out var value)) return defalutValue;
        if (value is JObject obj) return JsonValue<T>(obj);
        return ConvertValue(value, defalutValue);
    }

    /// <summary>An object member read: the object itself for object targets, its indented JSON for text; anything else fails.</summary>
    public static T JsonValue<T>(object? jvalue)
    {
        if (jvalue is null) return default!;
        if (jvalue is T same) return same;
        if (typeof(T) == typeof(string)) return (T)(object)TextForm(jvalue);
        throw new InvalidCastException($"Cannot read a JSON object as {typeof(T).Name}.");
    }

    public static T JsonToValue<T>(object? jvalue) => JsonValue<T>(jvalue);

    public static T ConvertValue<T>(object? value, T defaultValue)
    {
        if (value is null || value is DBNull) return defaultValue;
        if (value is T same) return same;
        // a JSON integer read as an int, the common case of a record read every shot: taken as it is, nothing boxed
        if (typeof(T) == typeof(int) && value is JValue { Value: long whole } && whole is >= int.MinValue and <= int.MaxValue)
            return (T)(object)(int)whole;
        if (typeof(T) == typeof(string)) return (T)(object)TextForm(value);
        return (T)ChangeType(value, typeof(T));
    }

    public static T ConvertTo<T>(this object? value, T defaultValue) => ConvertValue(value, defaultValue);

    /// <summary>True when the token, re-read as an object, has the member (whatever its value).</summary>
    public static bool Exists(JToken jToken, string key) => Reparse(jToken).ContainsKey(key);

    /// <summary>Parses JSON text as an object, keeping date-like texts as texts.</summary>
    internal static JObject ParseObject(string json) => Parse(json, JObject.Load);

    /// <summary>Parses JSON text as an array, keeping date-like texts as texts.</summary>
    internal static JArray ParseArray(string json) => Parse(json, JArray.Load);

    private static T Parse<T>(string json, Func<JsonReader, T> load)
    {
        using var reader = new JsonTextReader(new StringReader(json))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        var token = load(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
                throw new JsonReaderException("Additional text found in JSON string after parsing content.");
        }
        return token;
    }

    private static JObject Reparse(JToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        return ParseObject(TextForm(token));
    }

    /// <summary>
    /// The text form of a value: a text's characters, an integer's digits, a float's decimal text,
    /// "True"/"False", the empty text for null, and the indented JSON of an array or object.
    /// </summary>
    internal static string TextForm(object value)
    {
        if (value is JValue jv) value = jv.Value ?? "";
        return value switch
        {
            JToken token => token.ToString(Formatting.Indented),
            string s => s,
            bool b => b ? "True" : "False",
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            float f => f.ToString("R", CultureInfo.InvariantCulture),
            // Dates that the document model took from ISO texts are written back in that form.
            DateTime dt => JsonConvert.ToString(dt).Trim('"'),
            DateTimeOffset dto => JsonConvert.ToString(dto).Trim('"'),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    private static object ChangeType(object value, Type target)
    {
        target = Nullable.GetUnderlyingType(target) ?? target;
        if (value is JToken token)
        {
            if (token is not JValue jv)
                throw new InvalidCastException($"Cannot convert a JSON {token.Type} to {target.Name}.");
            if (jv.Value is null)
                throw new InvalidCastException($"Cannot convert a JSON null to {target.Name}.");
            value = jv.Value;
            // NaN, Infinity and numbers too big for a double are no value of any target.
            if (JsonNumbers.IsUnreadable(jv) && value is not BigInteger)
                throw new OverflowException($"Cannot convert the JSON number {TextForm(value)} to {target.Name}: it is not finite.");
            if (target.IsInstanceOfType(value)) return value;
        }

        if (typeof(JToken).IsAssignableFrom(target))
            throw new InvalidCastException($"Cannot convert {value.GetType().Name} to {target.Name}.");

        if (target.IsEnum) return ToEnum(value, target);

        var code = Type.GetTypeCode(target);
        if (IsInteger(code)) return ToInteger(value, target);
        if (code == TypeCode.Boolean) return ToBoolean(value);
        var converted = Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        return code switch
        {
            // a number (or a text) beyond the float's range, or a text such as "NaN", fails like an integer out of range
            TypeCode.Single => JsonNumbers.ToSingle((float)converted, TextForm(value)),
            TypeCode.Double => JsonNumbers.Finite((double)converted, TextForm(value)),
            _ => converted,
        };
    }

    private static bool IsInteger(TypeCode code) => code is TypeCode.SByte or TypeCode.Byte or TypeCode.Int16
        or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64;

    /// <summary>Integers are taken as they are (out of range fails), floats round half to even, texts parse as decimal integers.</summary>
    private static object ToInteger(object value, Type target)
    {
        object whole = value switch
        {
            BigInteger big => (decimal)big,
            double d => Math.Round(d, MidpointRounding.ToEven),
            float f => Math.Round(f, MidpointRounding.ToEven),
            decimal m => Math.Round(m, MidpointRounding.ToEven),
            bool b => b ? 1 : 0,
            string s => decimal.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
            _ => value,
        };
        return Convert.ChangeType(whole, target, CultureInfo.InvariantCulture);
    }

    private static bool ToBoolean(object value) => value switch
    {
        string s => bool.Parse(s),
        BigInteger big => !big.IsZero,
        _ => Convert.ToBoolean(value, CultureInfo.InvariantCulture),
    };

    /// <summary>A number gives the member with that number, defined or not; a text gives the member of that name or number.</summary>
    private static object ToEnum(object value, Type target)
    {
        if (value is string s) return Enum.Parse(target, s, ignoreCase: false);
        var number = ToInteger(value, Enum.GetUnderlyingType(target));
        return Enum.ToObject(target, number);
    }
}
