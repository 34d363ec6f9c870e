using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>One fish of a broadcast: kind, ring mark, speed, code, heading, turn speed, target and position.</summary>
public sealed class FishRecord(JToken? json) : BroadcastRecord(json, "fish record")
{
    /// <summary>Fish kind, 0 to 26.</summary>
    public int I => BroadcastJson.Int(Json, "I");

    /// <summary>1: a prop fish that carries a ring; any other value: no ring.</summary>
    public int P => BroadcastJson.Int(Json, "P");

    /// <summary>Speed in field units per second.</summary>
    public int S => BroadcastJson.Int(Json, "S");

    /// <summary>Fish code, unique among the fish on the table.</summary>
    public int C => BroadcastJson.Int(Json, "C");

    /// <summary>Heading in degrees.</summary>
    public float A => BroadcastJson.Number(Json, "A");

    /// <summary>Turn speed in degrees per second.</summary>
    public int AS => BroadcastJson.Int(Json, "AS");

    /// <summary>x of the steering target.</summary>
    public int TX => BroadcastJson.Int(Json, "TX");

    /// <summary>y of the steering target.</summary>
    public int TY => BroadcastJson.Int(Json, "TY");

    /// <summary>x of the position.</summary>
    public float X => BroadcastJson.Number(Json, "X");

    /// <summary>y of the position.</summary>
    public float Y => BroadcastJson.Number(Json, "Y");
}
