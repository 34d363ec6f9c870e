using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>New steering of a fish: its turn speed and target.</summary>
public sealed class FishChangeEntry(JToken? json) : BroadcastRecord(json, "fish change entry")
{
    /// <summary>Fish code.</summary>
    public int C => BroadcastJson.Int(Json, "C");

    /// <summary>New turn speed in degrees per second.</summary>
    public int AS => BroadcastJson.Int(Json, "AS");

    /// <summary>x of the new steering target.</summary>
    public int TX => BroadcastJson.Int(Json, "TX");

    /// <summary>y of the new steering target.</summary>
    public int TY => BroadcastJson.Int(Json, "TY");
}
