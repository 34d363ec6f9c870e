using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>A fish tide starts: its group and the code of its first fish, both 0 when not sent.</summary>
public sealed class FishTideMessage(JToken? json) : BroadcastRecord(json, "fish tide")
{
    /// <summary>The tide group.</summary>
    public int GroupIndex => BroadcastJson.Int(Json, "GroupIndex", 0);

    /// <summary>Code of the tide's first fish.</summary>
    public int FirstCode => BroadcastJson.Int(Json, "FirstCode", 0);
}
