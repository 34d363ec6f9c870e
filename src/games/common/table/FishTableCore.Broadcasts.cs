using System.Collections;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

public abstract partial class FishTableCore<TFish, TBullet, TCannon, TNet>
{
    /// <summary>The broadcasts every fish table handles, in registration order.</summary>
    private IEnumerable<TableHandler> CommonHandlers() =>
    [
        new(FishUserCmd.BroadcastSeatData, UpdateSeatData),
        new(FishUserCmd.BroadcastBulletCreate, BroadcastBulletCreate),
        new(FishUserCmd.BroadcastBulletData, BroadcastBulletData),
        new(FishUserCmd.BroadcastFishData, BroadcastFishData),
        new(FishUserCmd.BroadcastFishCreate, BroadcastFishCreate),
        new(FishUserCmd.BroadcastFishDelete, BroadcastFishDelete),
        new(FishUserCmd.BroadcastFishHit, BroadcastFishHit),
        new(FishUserCmd.BroadcastFishChange, BroadcastFishChange),
        new(FishUserCmd.BroadcastChangeScene, null, ChangeScene),
        new(FishUserCmd.BroadcastCircleDelete, BroadcastCircleDelete),
    ];

    /// <summary>30001: the fish on the table.</summary>
    public abstract IEnumerator BroadcastFishData(object?[] obj);

    /// <summary>30005: new fish.</summary>
    public abstract IEnumerator BroadcastFishCreate(object?[] obj);

    /// <summary>30006: fish that leave the field.</summary>
    public abstract IEnumerator BroadcastFishDelete(object?[] obj);

    /// <summary>30007: new steering.</summary>
    public abstract IEnumerator BroadcastFishChange(object?[] obj);

    /// <summary>30008: fish killed.</summary>
    public abstract IEnumerator BroadcastFishHit(object?[] obj);

    /// <summary>30002: the bullets in flight.</summary>
    public abstract IEnumerator BroadcastBulletData(object?[] obj);

    /// <summary>30009: a seat fired.</summary>
    public abstract IEnumerator BroadcastBulletCreate(object?[] obj);

    /// <summary>30014: the fish of a ring taken by a seat.</summary>
    public abstract IEnumerator BroadcastCircleDelete(object?[] obj);

    /// <summary>30013 (a fast entry): the scene change starts.</summary>
    protected abstract void ChangeScene(object?[] obj);

    /// <summary>30003: the seat list. A game that keeps more per seat passes its own steps to the seat list below.</summary>
    public virtual IEnumerator UpdateSeatData(object?[]? obj) => UpdateSeatData(obj, null, null);

    /// <summary>The whole message that a queue entry carries as its only element.</summary>
    public static JObject MessageOf(object?[]? obj) =>
        obj is { Length: > 0 } && obj[0] is JObject message ? message : throw new FormatException("the queue entry carries no message");

    /// <summary>
    /// A fish record onto the table: the fish of that code is set again in place, or a new fish is taken
    /// for the record's kind, put under the fish layer and listed; a ring fish gets its ring.
    /// </summary>
    public TFish ApplyFishRecord(FishRecord record)
    {
        var fish = FindFish(record.C);
        if (fish is null)
        {
            fish = TakeFish(record.I);
            if (FishParent is not null && fish.Transform.Parent != FishParent) fish.Object.SetParent(FishParent.Object, false);
            try
            {
                fish.InitFrom(record.Json);
            }
            catch
            {
                // a record the fish cannot take leaves no fish behind on the table
                ReleaseFish(fish);
                throw;
            }
            if (!fish.Object.ActiveSelf) fish.Object.SetActive(true);
            AllFish.Add(fish);
        }
        else
        {
            fish.InitFrom(record.Json);
        }
        if (fish.HasRing) AttachRing(fish);
        return fish;
    }

    /// <summary>Fish that leave the field: out of play, their rings back to the pool, the fish released.</summary>
    public void DeleteFish(FishDeleteEntry entry)
    {
        if (FindFish(entry.C) is not { } fish) return;
        TakeOutOfPlay(fish);
        if (fish.HasRing) fish.DropRing();
        ReleaseFish(fish);
    }

    /// <summary>New steering of a fish.</summary>
    public void ChangeFish(FishChangeEntry entry)
    {
        if (FindFish(entry.C) is { } fish) fish.Steer(entry.Json);
    }

    /// <summary>A bullet of the bullet list: set again when one of its code flies, else a new bullet in flight.</summary>
    public void ApplyBulletRecord(BulletRecord record)
    {
        var bullet = FindBullet(record.C);
        if (bullet is null)
        {
            bullet = Spawn(BulletPool, BulletParent, AllBullet);
            bullet.InitFrom(record.Json);
            AllBullet.Add(bullet);
        }
        else
        {
            bullet.InitFrom(record.Json);
        }
        var lockCode = record.LockFishCode;
        var seat = BroadcastJson.Int(record.Json, "O", 0);
        foreach (var m in Modules) m.BulletLock(seat, lockCode);
    }

    /// <summary>
    /// A seat fired: its score follows the server; for another seat its bet and level show, its bullet
    /// flies from the record and its cannon turns, flashes and recoils. The own seat's bullets are made
    /// when they are fired.
    /// </summary>
    public void ApplyBulletCreate(BulletCreateRecord record)
    {
        var seat = record.O;
        var cannon = SeatCannon(seat);
        var level = record.I;
        if (seat != Context.OrderID && (level < 0 || level >= Rules.CannonLevels))
        {
            // a look the cannon does not have: nothing of the record is applied
            Log.Error($"[{Rules.Game}] a fired bullet of seat {seat} names cannon level {level}, not 0 to {Rules.CannonLevels - 1}: refused");
            return;
        }
        cannon.UpdateUserScore(record.RealScore);
        if (seat == Context.OrderID) return;
        cannon.SetBatteryNumber(record.SC);
        cannon.Level = level;
        var bullet = Spawn(BulletPool, BulletParent, AllBullet);
        bullet.InitFrom(record.Json);
        foreach (var m in Modules) m.BulletLock(seat, record.LockFishCode);
        var flash = Spawn(FlowerPool, BulletParent);
        cannon.StartAnimation();
        ShowFlash(cannon, flash, record.A);
        cannon.Rotation = record.A + 90;
        cannon.LoadBattery();
        Owner.StartRoutine(cannon.ShootEfect());
        AllBullet.Add(bullet);
    }

    /// <summary>The start of a scene change: no shots meanwhile, every fish takes the new speed.</summary>
    public void StartSceneChange(SceneChangeMessage message, Func<int, IEnumerator> changeBackground)
    {
        IsChangeSceneing = true;
        var speed = message.FishSpeed;
        foreach (var fish in AllFish) fish.SetSpeed(speed);
        Owner.StartRoutine(changeBackground(message.SceneID));
    }

    /// <summary>
    /// The seat list: every other seat is cleared, each listed seat gets its player and score, the own
    /// seat's score goes into the user record when the record names the player (not in the free room,
    /// whose score is not the wallet's); when it does not, the user record is fetched again from the web
    /// API. <paramref name="seatReset"/> and <paramref name="seatApplied"/> let a game keep more per seat.
    /// </summary>
    public IEnumerator UpdateSeatData(object?[]? obj, Action<int>? seatReset, Action<int, SeatRecord>? seatApplied)
    {
        if (obj is not { Length: > 0 } || obj[0] is null) yield break;
        var seats = SeatList(MessageOf(obj));
        var own = Context.OrderID;
        for (var seat = 0; seat < FishTableRules.Seats; seat++)
        {
            seatReset?.Invoke(seat);
            if (seat != own) Battery[seat]?.ClearUser();
        }
        GlobalData.sameRoomID.Clear();
        var matched = false;
        foreach (var record in seats)
        {
            var seat = record.Order;
            var cannon = SeatCannon(seat);
            cannon.Seated = true;
            cannon.SetFinalScore(record.Gold);
            var id = record.ID;
            if (seat == own && Context_User is { } user && id == user.ID)
            {
                if (!InFreeRoom) user.Gold = record.Gold;
                matched = true;
            }
            GlobalData.sameRoomID.Add(id);
            seatApplied?.Invoke(seat, record);
        }
        if (!matched) yield return UserData.GetUserData();
    }

    private static RecordList<SeatRecord> SeatList(JObject message) =>
        new(BroadcastJson.Data(message) as JArray ?? throw new FormatException("the broadcast's \"Data\" is not an array"), e => new SeatRecord(e));

    private static UserData? Context_User => Game.Default.Context.USER_DATA;
}
