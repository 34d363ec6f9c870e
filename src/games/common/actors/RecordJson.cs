using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// Typed reads of the keys of a record the table actors are set from (a fish or bullet record): a key
/// that is missing or holds another kind of value fails with a message naming it.
/// </summary>
internal static class RecordJson
{
    public static int Int(JObject jd, string key) =>
        Token(jd, key) is { Type: JTokenType.Integer } t
            ? checked((int)(long)t)
            : throw Wrong(key, "an integer");

    public static float Number(JObject jd, string key) =>
        Token(jd, key) is { Type: JTokenType.Integer or JTokenType.Float } t
            ? (float)(double)t
            : throw Wrong(key, "a number");

    public static bool Bool(JObject jd, string key) =>
        Token(jd, key) is { Type: JTokenType.Boolean } t
            ? (bool)t
            : throw Wrong(key, "a boolean");

    private static JToken? Token(JObject jd, string key) => jd[key];

    private static FormatException Wrong(string key, string kind) => new($"the record's \"{key}\" is missing or not {kind}");
}
