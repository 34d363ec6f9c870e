using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>A fish that leaves the field.</summary>
public sealed class FishDeleteEntry(JToken? json) : BroadcastRecord(json, "fish delete entry")
{
    /// <summary>Fish code.</summary>
    public int C => BroadcastJson.Int(Json, "C");
}
