using System.Collections;
using Engine;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

public sealed partial class PasikTable
{
    /// <summary>30001: the fish on the table, set again in place or new; a bad record ends the list quietly.</summary>
    public override IEnumerator BroadcastFishData(object?[] obj)
    {
        try
        {
            foreach (var record in TableBroadcast.FishCreate(MessageOf(obj))) ApplyFishRecord(record);
        }
        catch (Exception ex)
        {
            Log.Info("[Pasik] fish list stopped: " + ex.Message);
        }
        yield break;
    }

    /// <summary>30005: new fish.</summary>
    public override IEnumerator BroadcastFishCreate(object?[] obj)
    {
        foreach (var record in TableBroadcast.FishCreate(MessageOf(obj))) ApplyFishRecord(record);
        yield break;
    }

    /// <summary>
    /// 30008: fish captured. The seat of the first entry takes the server's score; a listed fish flies into
    /// its seat's bubble, or (a special capture) stops under its big bubble or ingot and waits in the seat's
    /// queue; an unlisted one only shows its value on the seat.
    /// </summary>
    public override IEnumerator BroadcastFishHit(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data;
        if (entries.Count == 0) yield break;
        KillerOf(batch, entries);
        foreach (var entry in entries)
        {
            var seat = entry.O;
            var cannon = SeatCannon(seat);
            if (FindFish(entry.C) is not { } fish)
            {
                Captures.ShowCatch(cannon, entry.SC);
                continue;
            }
            TakeOutOfPlay(fish);
            ToDeadLayer(fish);
            if (entry.IRA) Captures.Queue(seat, entry, fish);
            else Captures.PlainDeath(fish, seat, entry.SC);
        }
        Resources.UnloadUnusedAssets();
    }

    /// <summary>30014: the fish of a ring taken by a seat, each pulled in by an arrow.</summary>
    public override IEnumerator BroadcastCircleDelete(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data;
        if (entries.Count == 0) yield break;
        KillerOf(batch, entries);
        foreach (var entry in entries)
        {
            var cannon = SeatCannon(entry.O);
            if (FindFish(entry.C) is not { } fish)
            {
                Captures.ShowCatch(cannon, entry.SC);
                continue;
            }
            TakeOutOfPlay(fish);
            ToDeadLayer(fish);
            fish.isRun = false;
            Captures.PullIn(cannon, fish, entry);
        }
        Resources.UnloadUnusedAssets();
    }
}
