using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The broadcasts the Fenla table handles, and the data of those only Fenla has (the others are read
/// by <see cref="TableBroadcast"/>).
/// </summary>
public static class FenlaBroadcast
{
    /// <summary>The broadcast commands the table handles; the others find no handler.</summary>
    public static readonly IReadOnlyList<int> Handled =
    [
        UserCmd.BroadcastFishData, UserCmd.BroadcastBulletData, UserCmd.BroadcastSeatData,
        UserCmd.BroadcastFishCreate, UserCmd.BroadcastFishDelete, UserCmd.BroadcastFishChange,
        UserCmd.BroadcastFishHit, UserCmd.BroadcastBulletCreate, UserCmd.BroadcastChangeScene,
        UserCmd.BroadcastCircleDelete, UserCmd.BroadcastScreenBoom, UserCmd.BroadcastFishTide,
    ];

    /// <summary>30001: the fish on the table or the running tide.</summary>
    public static FishDataMessage FishData(JObject message) => new(BroadcastJson.Data(message));

    /// <summary>30017: a fish tide starts.</summary>
    public static FishTideMessage FishTide(JObject message) => new(BroadcastJson.Data(message));
}
