using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Web;

/// <summary>
/// The JSON object of a call's "args". Reads throw <see cref="ApiRefusal"/> naming the key when a
/// required value is missing, null or of the wrong kind. Numbers sent as texts are accepted, as the
/// hall's own readers accept them.
/// </summary>
internal sealed class ApiArgs
{
    private readonly JObject _args;

    private ApiArgs(JObject args) => _args = args;

    public static ApiArgs Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw ApiRefusal.BadArgument("args");
        }
        try
        {
            // Texts that look like dates (a password such as "2020-01-01T00:00:00") stay texts.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var parsed = JToken.ReadFrom(reader);
            if (reader.Read() && reader.TokenType != JsonToken.Comment)
            {
                throw ApiRefusal.BadArgument("args");
            }
            return parsed is JObject args ? new ApiArgs(args) : throw ApiRefusal.BadArgument("args");
        }
        catch (JsonException)
        {
            throw ApiRefusal.BadArgument("args");
        }
    }

    public string Text(string key) => OptionalText(key) ?? throw ApiRefusal.BadArgument(key);

    public string? OptionalText(string key) => _args[key] switch
    {
        null or { Type: JTokenType.Null } => null,
        JValue { Type: JTokenType.String or JTokenType.Integer or JTokenType.Float } value =>
            Convert.ToString(value.Value, CultureInfo.InvariantCulture),
        _ => throw ApiRefusal.BadArgument(key),
    };

    public long Long(string key) => OptionalLong(key) ?? throw ApiRefusal.BadArgument(key);

    public int? OptionalInt(string key) => OptionalLong(key) switch
    {
        null => null,
        >= int.MinValue and <= int.MaxValue and var n => (int)n,
        _ => throw ApiRefusal.BadArgument(key),
    };

    private long? OptionalLong(string key)
    {
        switch (_args[key])
        {
            case null or { Type: JTokenType.Null }:
                return null;
            case JValue { Type: JTokenType.Integer, Value: long n }:
                return n;
            case JValue { Type: JTokenType.String, Value: string s }
                when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                throw ApiRefusal.BadArgument(key);
        }
    }
}
