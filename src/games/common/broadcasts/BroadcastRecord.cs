using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// A record of a broadcast message over its JSON object. Its keys are read when they are asked for, so a
/// bad key ends the handling at the point where the handler reads it and what came before stays applied.
/// </summary>
public abstract class BroadcastRecord
{
    protected BroadcastRecord(JToken? json, string what) => Json = BroadcastJson.Object(json, what);

    /// <summary>The record's JSON object as received.</summary>
    public JObject Json { get; }
}
