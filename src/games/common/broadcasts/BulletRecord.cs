using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>One bullet of a broadcast: the server's code, shooter seat, bet, energy flag, start, speed, angle and lock.</summary>
public class BulletRecord(JToken? json, string what = "bullet record") : BroadcastRecord(json, what)
{
    /// <summary>The server's bullet code.</summary>
    public int C => BroadcastJson.Int(Json, "C");

    /// <summary>Seat of the shooter, 0 to 3.</summary>
    public int O => BroadcastJson.Int(Json, "O");

    /// <summary>Bet of the shot in coins.</summary>
    public int SC => BroadcastJson.Int(Json, "SC");

    /// <summary>The shot was fired under the energy card.</summary>
    public bool IsEnergy => BroadcastJson.Bool(Json, "IsEnergy");

    /// <summary>Start x.</summary>
    public float X => BroadcastJson.Number(Json, "X");

    /// <summary>Start y.</summary>
    public float Y => BroadcastJson.Number(Json, "Y");

    /// <summary>Speed in field units per second.</summary>
    public int S => BroadcastJson.Int(Json, "S");

    /// <summary>Flight angle in degrees.</summary>
    public float A => BroadcastJson.Number(Json, "A");

    /// <summary>Code of the fish the bullet is locked on; -1, also when not sent: no lock.</summary>
    public int LockFishCode => BroadcastJson.Int(Json, "LockFishCode", -1);
}
