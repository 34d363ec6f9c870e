using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>One killed fish of a kill batch.</summary>
public sealed class HitEntry(JToken? json) : BroadcastRecord(json, "hit entry")
{
    /// <summary>Seat of the killer, 0 to 3.</summary>
    public int O => BroadcastJson.Int(Json, "O");

    /// <summary>Code of the killed fish.</summary>
    public int C => BroadcastJson.Int(Json, "C");

    /// <summary>Coins won for this fish.</summary>
    public int SC => BroadcastJson.Int(Json, "SC");

    /// <summary>Play the special kill sequence instead of the plain death.</summary>
    public bool IRA => BroadcastJson.Bool(Json, "IRA");

    /// <summary>For a fish of kind 20: the kind whose death frames and sound it shows.</summary>
    public int ChangeTargetId => BroadcastJson.Int(Json, "ChangeTargetId");

    /// <summary>A prize box goes with the kill (false when the entry names none).</summary>
    public bool ICH => Json["ICH"] is not null && BroadcastJson.Bool(Json, "ICH");

    /// <summary>The amount the prize box shows (0 when the entry names none).</summary>
    public int M => BroadcastJson.Int(Json, "M", 0);

    /// <summary>The kill gives the killer the energy card.</summary>
    public bool E => BroadcastJson.Bool(Json, "E");
}
