using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>A seat fired: its bullet record with the shooter's score and cannon look.</summary>
public sealed class BulletCreateRecord(JToken? json) : BulletRecord(json, "fired bullet")
{
    /// <summary>The shooter's score as the server holds it, in coins.</summary>
    public long RealScore => BroadcastJson.Long(Json, "RealScore");

    /// <summary>The shooter's cannon look index, 0 to 4.</summary>
    public int I => BroadcastJson.Int(Json, "I");
}
