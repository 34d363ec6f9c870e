using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>One occupied seat: seat, score, user id and energy left.</summary>
public sealed class SeatRecord(JToken? json) : BroadcastRecord(json, "seat record")
{
    /// <summary>Seat, 0 to 3.</summary>
    public int Order => BroadcastJson.Int(Json, "Order");

    /// <summary>The seat's score in coins.</summary>
    public long Gold => BroadcastJson.Long(Json, "Gold");

    /// <summary>User id of the seated player.</summary>
    public int ID => BroadcastJson.Int(Json, "ID");

    /// <summary>Seconds of energy left on the seat.</summary>
    public float EnergyTime => BroadcastJson.Single(Json, "EnergyTime");
}
