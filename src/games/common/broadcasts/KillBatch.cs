using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>Fish killed together: the kills, the killer's score after them and the bet of the killing bullet.</summary>
public sealed class KillBatch(JToken? json) : BroadcastRecord(json, "kill batch")
{
    /// <summary>The kills; the seat of the first entry is the seat whose score is set.</summary>
    public RecordList<HitEntry> Data => new(BroadcastJson.Array(Json, "Data"), e => new HitEntry(e));

    /// <summary>The score of that seat after the kills, in coins.</summary>
    public long RealScore => BroadcastJson.Long(Json, "RealScore");

    /// <summary>Bet of the killing bullet.</summary>
    public int BulletScore => BroadcastJson.Int(Json, "BulletScore");

    /// <summary>The height argument of a coin pile of <paramref name="coins"/>, against this batch's bet.</summary>
    public int Multiple(long coins) => Multiple(coins, BulletScore);

    /// <summary>
    /// The height argument of a coin pile: the coins divided by the bet, truncated toward zero; 0 when the
    /// bet is 0.
    /// </summary>
    public static int Multiple(long coins, int bulletScore)
    {
        if (bulletScore == 0) return 0;
        var multiple = coins / bulletScore;
        return (int)Math.Clamp(multiple, int.MinValue, int.MaxValue);
    }
}
