using System.Collections;
using Game.FishTable;

namespace Assets.Code.Dorvo;

public sealed partial class DorvoTable
{
    /// <summary>30001: the fish on the table, a bare list of fish records.</summary>
    public override IEnumerator BroadcastFishData(object?[] obj) => BroadcastFishCreate(obj);

    /// <summary>
    /// 30005 (and 30001): each fish set again in place or made new and shown; a record that cannot be set up
    /// (a kind without frames or shape, a key missing) is refused with a log line and the others come.
    /// </summary>
    public override IEnumerator BroadcastFishCreate(object?[] obj)
    {
        foreach (var record in TableBroadcast.FishCreate(MessageOf(obj)))
        {
            try
            {
                ApplyFishRecord(record);
            }
            catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException)
            {
                Engine.Log.Error("[Dorvo] a fish record was refused: " + ex.Message);
            }
        }
        yield break;
    }

    /// <summary>A kill whose fish is no longer on the table: the seat's catch still shows.</summary>
    private void CatchWithoutFish(HitEntry entry) => SeatCannon(entry.O).ShowCatch(entry.SC);

    /// <summary>
    /// 30008: fish killed by bullets. The first entry's seat takes the server's score; each fish still on the
    /// table leaves play, and either waits for its special kill (an ingot fish shows its ingot at once) or
    /// dies with coins and a score label.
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
            var fish = FindFish(entry.C);
            if (fish is null)
            {
                CatchWithoutFish(entry);
                continue;
            }
            TakeOutOfPlay(fish);
            ToDeadLayer(fish);
            if (entry.IRA)
            {
                fish.isRun = false;
                if (fish.ID == Dorvo_FishController.IngotKind)
                {
                    var ingot = Spawn<Dorvo_Sycee>(SyceePool, DeadFishParent);
                    ingot.Object.SetActive(true);
                    ingot.Init(fish);
                    SpecialFishList.Add([seat, entry, fish, ingot]);
                }
                else
                {
                    SpecialFishList.Add([seat, entry, fish]);
                }
                continue;
            }
            Coins.PlainDeath(fish, seat, entry.SC);
        }
    }

    /// <summary>30014: a ring fish took its kind with it: each fish is pulled in by a beam from the catcher's seat.</summary>
    public override IEnumerator BroadcastCircleDelete(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data;
        if (entries.Count == 0) yield break;
        KillerOf(batch, entries);
        foreach (var entry in entries)
        {
            var fish = FindFish(entry.C);
            if (fish is null)
            {
                CatchWithoutFish(entry);
                continue;
            }
            var seat = entry.O;
            var cannon = SeatCannon(seat);
            TakeOutOfPlay(fish);
            ToDeadLayer(fish);
            fish.isRun = false;
            var beam = Spawn<Dorvo_Arrow>(ArrowPool, BulletParent);
            beam.Object.SetActive(true);
            Owner.StartRoutine(beam.Init(cannon, fish, entry.SC));
            Coins.ShowScore(entry.SC, seat, fish.X, fish.Y);
            if (fish.Circle is { } ring) ring.Object.SetParent(DeadFishParent?.Object, false);
        }
    }

    /// <summary>
    /// 30016: a screen bomb (kind 20): the killer takes the server's score, the bomb's special kill is
    /// queued and its victims leave play; 2 s later they die together and the killer's box shows the total.
    /// </summary>
    public IEnumerator BroadcastScreenBoom(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data.ToList();
        if (entries.Count == 0) yield break;
        var killer = KillerOf(batch, entries);
        long total = 0;
        foreach (var entry in entries) total += entry.SC;
        var seat = entries[0].O;
        if (DeadFishParent is { } dead) dead.LocalRotation = System.Numerics.Quaternion.Identity;
        var bomb = FindFish(entries[0].C);
        if (bomb is null || bomb.ID != Dorvo_FishController.ScreenBombKind) yield break;
        TakeOutOfPlay(bomb);
        ToDeadLayer(bomb);
        bomb.Object.SetAsLastSibling();
        bomb.isRun = false;
        SpecialFishList.Add([seat, entries[0], bomb]);
        entries.RemoveAt(0);
        var victims = new List<Dorvo_FishController?>(entries.Count);
        foreach (var entry in entries)
        {
            var victim = FindFish(entry.C);
            if (victim is not null) TakeOutOfPlay(victim);
            victims.Add(victim);
        }
        yield return Engine.Wait.Seconds(2);
        yield return WaitDie(entries, victims);
        killer.ShowBox((int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    /// <summary>The victims of a screen bomb die together (or wait for their special kills); a missing one still shows its catch.</summary>
    public IEnumerator WaitDie(IReadOnlyList<HitEntry> jd, IReadOnlyList<Dorvo_FishController?> tempFish)
    {
        for (var i = 0; i < jd.Count; i++)
        {
            var entry = jd[i];
            if ((i < tempFish.Count ? tempFish[i] : null) is not { } fish)
            {
                CatchWithoutFish(entry);
                continue;
            }
            ToDeadLayer(fish);
            if (entry.IRA)
            {
                fish.isRun = false;
                SpecialFishList.Add([entry.O, entry, fish]);
                continue;
            }
            Coins.PlainDeath(fish, entry.O, entry.SC);
        }
        yield break;
    }
}
