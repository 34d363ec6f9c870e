using System.Collections;
using Engine;
using Game.FishTable;

namespace Assets.Code.Fenla;

public sealed partial class FenlaTable
{
    /// <summary>30003: the seat list, with each seat's energy time.</summary>
    public override IEnumerator UpdateSeatData(object?[]? obj) =>
        UpdateSeatData(obj, seat => Energy.EnergyTimeList[seat] = 0, (seat, record) =>
        {
            var energy = record.EnergyTime;
            Energy.EnergyTimeList[seat] = energy;
            if (energy > 0) Energy.energyCardMove(seat, null);
        });

    /// <summary>30001: the fish on the table (set again in place or new), or the running tide.</summary>
    public override IEnumerator BroadcastFishData(object?[] obj)
    {
        var data = FenlaBroadcast.FishData(MessageOf(obj));
        if (data.IsFishRoute)
        {
            if (Tides is { } tides) yield return tides.InitFishTide(data.GroupIndex, data.FirstCode, data.DieFishs, data.FishRouteTime, 0.5f);
            else Log.Info("[Fenla] the table plays no fish tides");
            yield break;
        }
        try
        {
            foreach (var record in data.Fishs) ApplyFishRecord(record);
        }
        catch (Exception ex)
        {
            Log.Info("广播当前鱼------" + ex.Message);
        }
    }

    /// <summary>30005: new fish; what the last tide left on the table goes at once.</summary>
    public override IEnumerator BroadcastFishCreate(object?[] obj)
    {
        var records = TableBroadcast.FishCreate(MessageOf(obj));
        foreach (var fish in fishTide)
        {
            try
            {
                // only tide fish still in play: one that is dying (or was handed on since) finishes on its own
                if (fish.IsDestroyed || fish.Object.IsDestroyed || !AllFish.Contains(fish)) continue;
                TakeOutOfPlay(fish);
                ReleaseFish(fish);
            }
            catch (Exception ex)
            {
                Log.Error("[BroadcastFishCreate] 清理鱼阵鱼失败: " + ex.Message);
            }
        }
        fishTide.Clear();
        try
        {
            foreach (var record in records) ApplyFishRecord(record);
        }
        catch (Exception ex)
        {
            Log.Error("[BroadcastFishCreate] " + ex.Message);
        }
        yield break;
    }

    protected override void FishDeleteFailed(Exception ex) => Log.Info("广播鱼的死亡----" + ex.Message);

    /// <summary>
    /// 30008: fish killed by bullets. The killer's score follows the server; every entry raises a coin
    /// pile; a fish still on the table dies (big fish shake the table), or waits for its special kill;
    /// an energy kill flies the energy card to the seat and adds its seconds.
    /// </summary>
    public override IEnumerator BroadcastFishHit(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data;
        if (entries.Count == 0) yield break;
        SeatCannon(BroadcastJson.Int(entries[0].Json, "O", 0)).UpdateUserScore(batch.RealScore);
        foreach (var entry in entries)
        {
            var seat = entry.O;
            var win = entry.SC;
            var cannon = SeatCannon(seat);
            var fish = FindFish(entry.C);
            Piles.CreateJinBi(cannon.jinbiTra, seat, win, batch.Multiple(win));
            if (fish is null) continue;
            TakeOutOfPlay(fish);
            if (fish.ID >= 16 && fish.ID != 20) ShakeScreen(1.3f);
            ToDeadLayer(fish);
            if (fish.ID == 20)
            {
                fish.ChangeTargetId = entry.ChangeTargetId;
                if (fish.ChangeTargetId >= 16) ShakeScreen(1.3f);
            }
            if (entry.IRA)
            {
                fish.isRun = false;
                SpecialFishList.Add([seat, entry, fish]);
                continue;
            }
            Coins.PlainDeath(fish, seat, win);
            if (entry.E)
            {
                if (Energy.EnergyTimeList[seat] == 0) Energy.energyCardMove(seat, fish);
                Energy.EnergyTimeList[seat] += GlobalDataEnergy;
            }
        }
    }

    private static float GlobalDataEnergy => global::GlobalData.energyTime;

    /// <summary>30014: a ring fish killed its group: the fish die where they are, one coin pile for the sum.</summary>
    public override IEnumerator BroadcastCircleDelete(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data;
        if (entries.Count == 0) yield break;
        var first = SeatCannon(BroadcastJson.Int(entries[0].Json, "O", 0));
        first.UpdateUserScore(batch.RealScore);
        long total = 0;
        foreach (var entry in entries)
        {
            var seat = entry.O;
            var win = entry.SC;
            var cannon = SeatCannon(seat);
            if (FindFish(entry.C) is { } fish)
            {
                TakeOutOfPlay(fish);
                ToDeadLayer(fish);
                fish.isRun = false;
                Owner.StartRoutine(fish.FishDeath(cannon, win));
                if (fish.Circle is { } ring) ring.Object.SetParent(DeadFishParent?.Object, false);
                Coins.ShowScore(win, seat, fish.X, fish.Y);
            }
            total += win;
        }
        Piles.CreateJinBi(first.jinbiTra, first.OrderID, total, batch.Multiple(total));
    }

    /// <summary>
    /// 30016: a screen bomb or a cut-scene fish: the killer's score follows the server, the bomb fish's
    /// special kill is queued and its victims leave play; after the kind's pause the table shakes, the
    /// victims die together, the killer's box shows the total and one coin pile rises.
    /// </summary>
    public IEnumerator BroadcastScreenBoom(object?[] obj)
    {
        var batch = TableBroadcast.Kills(MessageOf(obj));
        var entries = batch.Data.ToList();
        if (entries.Count == 0) yield break;
        var seat = BroadcastJson.Int(entries[0].Json, "O", 0);
        var killer = SeatCannon(seat);
        killer.UpdateUserScore(batch.RealScore);
        long total = 0;
        foreach (var entry in entries) total += BroadcastJson.Int(entry.Json, "SC", 0);
        if (DeadFishParent is { } dead) dead.LocalRotation = System.Numerics.Quaternion.Identity;
        var bomb = FindFish(entries[0].C);
        if (bomb is null) yield break;
        float pause;
        switch (bomb.ID)
        {
            case 19:
                pause = 1;
                break;
            case 21:
                pause = 2;
                break;
            case 25:
                CutScenes.Play(25, seat, total, killer);
                pause = 12;
                break;
            case 26:
                CutScenes.Play(26, seat, total, killer);
                pause = 30;
                break;
            default:
                yield break;
        }
        TakeOutOfPlay(bomb);
        ToDeadLayer(bomb);
        bomb.Object.SetAsLastSibling();
        bomb.isRun = false;
        SpecialFishList.Add([seat, entries[0], bomb]);
        entries.RemoveAt(0);
        var victims = new List<Fenla_FishController?>(entries.Count);
        foreach (var entry in entries)
        {
            var victim = FindFish(entry.C);
            if (victim is not null)
            {
                if (bomb.ID is 25 or 26) victim.ChangeSpeed(0);
                TakeOutOfPlay(victim);
            }
            victims.Add(victim);
        }
        yield return Wait.Seconds(pause);
        ShakeScreen(2);
        yield return WaitDie(entries, victims);
        killer.ShowBox((int)Math.Clamp(total, int.MinValue, int.MaxValue));
        Piles.CreateJinBi(killer.jinbiTra, seat, total, batch.Multiple(total));
    }

    /// <summary>The victims of a screen bomb die together (or wait for their special kills).</summary>
    public IEnumerator WaitDie(IReadOnlyList<HitEntry> jd, IReadOnlyList<Fenla_FishController?> tempFish)
    {
        for (var i = 0; i < jd.Count && i < tempFish.Count; i++)
        {
            if (tempFish[i] is not { } fish) continue;
            var entry = jd[i];
            var seat = entry.O;
            ToDeadLayer(fish);
            if (entry.IRA)
            {
                fish.isRun = false;
                SpecialFishList.Add([seat, entry, fish]);
                continue;
            }
            Coins.PlainDeath(fish, seat, entry.SC);
        }
        yield break;
    }

    /// <summary>30017: a fish tide starts.</summary>
    public IEnumerator FishTide(object?[] obj)
    {
        var message = FenlaBroadcast.FishTide(MessageOf(obj));
        if (Tides is { } tides) return tides.FishTide(message);
        Log.Info("[Fenla] the table plays no fish tides");
        return Enumerable.Empty<object>().GetEnumerator();
    }
}
