using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// Typed reads of the keys of a record the table actors are set from (a fish or bullet record), by the rules of
/// the broadcast reads: a key that is missing, holds another kind of value or a number that does not fit its
/// type (a heading or position beyond the single's range) fails with a message naming it.
/// </summary>
internal static class RecordJson
{
    public static int Int(JObject jd, string key) => BroadcastJson.Int(jd, key);

    public static float Number(JObject jd, string key) => BroadcastJson.Number(jd, key);

    public static bool Bool(JObject jd, string key) => BroadcastJson.Bool(jd, key);
}
