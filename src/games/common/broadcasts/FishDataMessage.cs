using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>The fish now on the table, or the running tide (the data of a fish-data broadcast).</summary>
public sealed class FishDataMessage(JToken? json) : BroadcastRecord(json, "fish data")
{
    /// <summary>A fish tide is running: the tide keys are read, <see cref="Fishs"/> is not.</summary>
    public bool IsFishRoute => BroadcastJson.Bool(Json, "IsFishRoute");

    /// <summary>Seconds since the tide started.</summary>
    public float FishRouteTime => BroadcastJson.Single(Json, "FishRouteTime");

    /// <summary>Tide group of the running tide.</summary>
    public int GroupIndex => BroadcastJson.Int(Json, "GroupIndex");

    /// <summary>Code of the tide's first fish.</summary>
    public int FirstCode => BroadcastJson.Int(Json, "FirstCode");

    /// <summary>Codes of the tide's fish that are already gone, in order.</summary>
    public List<int> DieFishs
    {
        get
        {
            var items = BroadcastJson.Array(Json, "DieFishs");
            var codes = new List<int>(items.Count);
            foreach (var item in items)
                codes.Add(item is JValue { Type: JTokenType.Integer, Value: long code } && code is >= int.MinValue and <= int.MaxValue
                    ? (int)code
                    : throw new FormatException("the broadcast's \"DieFishs\" holds a value that is not an integer"));
            return codes;
        }
    }

    /// <summary>The fish on the table when no tide runs.</summary>
    public RecordList<FishRecord> Fishs => new(BroadcastJson.Array(Json, "Fishs"), e => new FishRecord(e));
}
