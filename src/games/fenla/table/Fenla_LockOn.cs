using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// Lock-on at the Fenla table: the player taps a fish, or the table picks the most valuable fish on the
/// field; at every shot interval the own cannon then fires at that fish, and its bullets fly through
/// every other fish and touch only the locked one, within 100 units. A locked bullet whose fish has gone
/// or left the field turns into an ordinary bullet; a fish that leaves play frees every bullet locked on
/// it. The seats' sights mark the locked fish (<see cref="Sights"/>).
/// </summary>
public sealed class Fenla_LockOn : ITableModule<Fenla_FishController, Fenla_Bullet>
{
    /// <summary>A locked bullet touches its fish only nearer than this.</summary>
    public const float LockReach = 100;

    /// <summary>The smallest fish kind that lock-on takes without being a prop fish.</summary>
    public const int MinLockFish = 10;

    private readonly FenlaTable _table;

    public Fenla_LockOn(FenlaTable table)
    {
        _table = table;
        Sights = new Fenla_Sights(table);
    }

    /// <summary>Lock-on mode is on.</summary>
    public bool IsLock;

    /// <summary>Server code of the locked fish; -1 for none.</summary>
    public int LockFishCode = -1;

    /// <summary>The locked fish, or none.</summary>
    public Fenla_FishController? lockFC;

    /// <summary>Scratch list of the automatic choice's candidates.</summary>
    public readonly List<Fenla_FishController> lockFishCache = new();

    /// <summary>Scratch list of the tap test.</summary>
    private readonly List<RaycastResult> clickResults = new();

    /// <summary>The seats' sights on their locked fish.</summary>
    public IFenlaSights Sights { get; set; }

    public void Started()
    {
        IsLock = false;
        LockFishCode = -1;
    }

    public bool BeforeFire(float dt) => IsLock && LockStep();

    public void Stopped() => BtnLockOff_OnClick();

    public void BtnLockOn_OnClick()
    {
        _table.StopAutoOnClick();
        IsLock = true;
        LockFishCode = -1;
        _table.Layout.fenla_button?.BtnLockOn?.Object.SetActive(false);
    }

    public void BtnLockOff_OnClick()
    {
        IsLock = false;
        _table.Layout.fenla_button?.BtnLockOn?.Object.SetActive(true);
        Sights.DestroySight(_table.Context.OrderID);
    }

    // ---- the lock step of the main loop -----------------------------------------------------------

    /// <summary>
    /// The lock mode's step of a loop step: a tap picks the fish under the pointer; once the shot interval
    /// has run out the target is checked (a new one is chosen when it has gone) and one lock shot goes at
    /// it. True while there is a target: the ordinary fire judge then rests for this step.
    /// </summary>
    public bool LockStep()
    {
        if (Input.GetMouseButtonDown(0))
        {
            lockFC = ClickObject();
            if (lockFC is not null)
            {
                LockFishCode = lockFC.Code;
                Sights.FoundSight(lockFC, _table.Context.OrderID);
            }
        }
        if (!_table.IsChangeSceneing && _table.ShootTime < 0)
        {
            if (!TargetFishIsEffective(LockFishCode, out lockFC) && ChooseTarget() is { } chosen)
            {
                LockFishCode = chosen.Code;
                lockFC = chosen;
                Sights.FoundSight(chosen, _table.Context.OrderID);
            }
            if (lockFC is { } fish)
            {
                LaunchLockBullet(fish.Transform.Position);
                _table.ShootTime = _table.Rules.ShotInterval();
            }
        }
        return lockFC is not null;
    }

    /// <summary>
    /// The table's own choice: of the prop fish and the big fish inside the field, the one of the highest
    /// lock rank (<see cref="Fenla_GameLayout.FishIdSore"/>); a prop fish found first gives way only to a
    /// higher-ranked big fish or prop fish. None when no fish qualifies.
    /// </summary>
    public Fenla_FishController? ChooseTarget()
    {
        lockFishCache.Clear();
        var size = _table.Rules.FieldSize;
        foreach (var fish in _table.AllFish)
        {
            if (fish.Props != 0 || (fish.ID >= MinLockFish && fish.X > 0 && fish.X < size.X && fish.Y > 0 && fish.Y < size.Y))
                lockFishCache.Add(fish);
        }
        if (lockFishCache.Count == 0) return null;
        var best = lockFishCache[0];
        for (var i = 1; i < lockFishCache.Count; i++)
        {
            var c = lockFishCache[i];
            if (best.Props == 1)
            {
                if ((c.ID > MinLockFish || c.Props == 1) && Rank(best.ID) < Rank(c.ID)) best = c;
            }
            else if (Rank(best.ID) < Rank(c.ID) || (best.ID <= MinLockFish && c.Props == 1))
            {
                best = c;
            }
        }
        return best.Props != 0 || best.ID >= MinLockFish ? best : null;
    }

    /// <summary>The lock rank of a kind; a kind outside the rank list ranks below every listed kind.</summary>
    private static int Rank(int kind) =>
        kind >= 0 && kind < Fenla_GameLayout.FishIdSore.Count ? Fenla_GameLayout.FishIdSore[kind] : -1;

    /// <summary>The lockable fish under the pointer: a big fish or a prop fish, the topmost first; none elsewhere.</summary>
    public Fenla_FishController? ClickObject()
    {
        EventSystem.Current.RaycastAll(Input.PointerPosition, clickResults);
        foreach (var hit in clickResults)
        {
            var fish = hit.Object?.GetComponentInParent<Fenla_FishController>();
            if (fish is null || !_table.AllFish.Contains(fish)) continue;
            if (fish.ID >= MinLockFish || fish.Props != 0) return fish;
        }
        return null;
    }

    /// <summary>One lock shot at a fish's world position: none with 16 own bullets in flight; a short score ends lock-on and opens the bank.</summary>
    public void LaunchLockBullet(Vector3 position)
    {
        if (_table.OwnCannon is not { } own || own.BulletCount > _table.Rules.MaxOwnBulletsToFire) return;
        if (own.FinalScore < own.BatteryNumber)
        {
            BtnLockOff_OnClick();
            _table.ShowBankPanel();
            return;
        }
        SetLockBatteryRotation(position);
        _table.Owner.StartRoutine(_table.Shoot(LockFishCode));
        _table.PlaySound("pao1");
    }

    /// <summary>Aims the own cannon at a world position: its place on the field as the player sees it, clamped to the seat's side.</summary>
    public void SetLockBatteryRotation(Vector3 position)
    {
        var target = FieldPointOf(position);
        var seat = _table.Context.OrderID;
        var gun = _table.Rules.GunPointOf(seat);
        _table.ShootAngle = FishTableBase.ClampAim(seat, Brisk_MathUtil.GetAngle(gun.X, gun.Y, target.X, target.Y));
    }

    /// <summary>A world position in field units of the table (turned with it or not).</summary>
    private Vector2 FieldPointOf(Vector3 world)
    {
        if (_table.Owner.Transform is not RectTransform rt || rt.Rect.width <= 0 || rt.Rect.height <= 0) return Vector2.Zero;
        var local = rt.InverseTransformPoint(world);
        var rect = rt.Rect;
        var size = _table.Rules.FieldSize;
        return new Vector2((local.X - rect.x) / rect.width * size.X, (local.Y - rect.y) / rect.height * size.Y);
    }

    // ---- the target test and the hit test ----------------------------------------------------------

    /// <summary>The fish with that code swims on the field (its edges included).</summary>
    public bool TargetFishIsEffective(int code) => TargetFishIsEffective(code, out _);

    public bool TargetFishIsEffective(int code, out Fenla_FishController? fish)
    {
        fish = _table.FindFish(code);
        if (fish is null) return false;
        var size = _table.Rules.FieldSize;
        if (fish.X >= 0 && fish.X <= size.X && fish.Y >= 0 && fish.Y <= size.Y) return true;
        fish = null;
        return false;
    }

    /// <summary>A locked bullet decides its own touch; one whose fish has gone is ordinary from now on.</summary>
    public bool Targets(Fenla_Bullet bullet, out Fenla_FishController? touched)
    {
        touched = null;
        if (bullet.LockFishCode == -1) return false;
        if (!TargetFishIsEffective(bullet.LockFishCode))
        {
            bullet.LockFishCode = -1;
            return false;
        }
        if (_table.EndGame) return true;
        foreach (var fish in _table.AllFish)
        {
            if (!fish.isRun || fish.Code != bullet.LockFishCode) continue;
            if (Brisk_MathUtil.Dst(bullet.X, bullet.Y, fish.X, fish.Y) < LockReach)
            {
                touched = fish;
                break;
            }
        }
        return true;
    }

    /// <summary>The net of a locked bullet opens on its fish.</summary>
    public void BeforeNet(Fenla_Bullet bullet, Fenla_FishController fish)
    {
        if (bullet.LockFishCode != -1) bullet.SetPosition(fish.X, fish.Y);
    }

    /// <summary>The fish leaves play: its sights go and the bullets locked on it become ordinary.</summary>
    public void FishLeaves(Fenla_FishController fish) => ChangeBulletLockBecomeOrdinary(fish);

    public void ChangeBulletLockBecomeOrdinary(Fenla_FishController fish)
    {
        Sights.DestroySight(fish);
        foreach (var bullet in _table.AllBullet)
        {
            if (bullet.LockFishCode == fish.Code) bullet.LockFishCode = -1;
        }
    }

    /// <summary>A broadcast bullet's lock: -1 takes the seat's sight away, any other code puts it on that fish.</summary>
    public void BulletLock(int seat, int lockFishCode)
    {
        if (lockFishCode == -1) Sights.DestroySight(seat);
        else Sights.FoundSight(_table.FindFish(lockFishCode), seat);
    }
}

/// <summary>The seats' sights on locked fish.</summary>
public interface IFenlaSights
{
    void FoundSight(Fenla_FishController? fish, int order);

    void DestroySight(int order);

    void DestroySight(Fenla_FishController fish);
}
