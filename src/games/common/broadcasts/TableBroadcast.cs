using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// The data of the broadcasts every fish table reads alike, from the whole received message ("Cmd" and
/// "Data"). A "Data" of the wrong shape fails here; the keys of the records fail where they are read.
/// </summary>
public static class TableBroadcast
{
    /// <summary>30002: the bullets now in flight.</summary>
    public static RecordList<BulletRecord> BulletData(JObject message) => List(message, e => new BulletRecord(e));

    /// <summary>30003: the occupied seats.</summary>
    public static RecordList<SeatRecord> SeatData(JObject message) => List(message, e => new SeatRecord(e));

    /// <summary>30001 as a bare list, and 30005: fish records.</summary>
    public static RecordList<FishRecord> FishCreate(JObject message) => List(message, e => new FishRecord(e));

    /// <summary>30006: fish that leave the field.</summary>
    public static RecordList<FishDeleteEntry> FishDelete(JObject message) => List(message, e => new FishDeleteEntry(e));

    /// <summary>30007: new steering of fish.</summary>
    public static RecordList<FishChangeEntry> FishChange(JObject message) => List(message, e => new FishChangeEntry(e));

    /// <summary>30008, 30014 and 30016: fish killed by bullets, by a ring fish, or by a screen bomb.</summary>
    public static KillBatch Kills(JObject message) => new(BroadcastJson.Data(message));

    /// <summary>30009: a seat fired.</summary>
    public static BulletCreateRecord BulletCreate(JObject message) => new(BroadcastJson.Data(message));

    /// <summary>30013: new background and fish speed.</summary>
    public static SceneChangeMessage ChangeScene(JObject message) => new(BroadcastJson.Data(message));

    private static RecordList<T> List<T>(JObject message, Func<JToken, T> read) =>
        new(BroadcastJson.Data(message) as JArray ?? throw new FormatException("the broadcast's \"Data\" is not an array"), read);
}
