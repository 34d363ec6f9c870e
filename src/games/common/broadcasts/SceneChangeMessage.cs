using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>A new background and the speed every fish on the table takes.</summary>
public sealed class SceneChangeMessage(JToken? json) : BroadcastRecord(json, "scene change")
{
    /// <summary>The speed every fish on the table takes.</summary>
    public int FishSpeed => BroadcastJson.Int(Json, "FishSpeed");

    /// <summary>Index of the new background.</summary>
    public int SceneID => BroadcastJson.Int(Json, "SceneID");
}
