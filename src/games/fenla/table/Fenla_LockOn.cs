using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The lock-on state of the Fenla table and what the hit test and the broadcasts need of it: a locked
/// bullet touches only its fish, and only within 100 units; a locked bullet whose fish has gone or left
/// the field turns into an ordinary bullet; a fish that leaves play frees every bullet locked on it.
/// The lock mode's own choice of targets, its shots and its sights come in through
/// <see cref="LockStep"/>, <see cref="Sights"/> and the lock buttons.
/// </summary>
public sealed class Fenla_LockOn : ITableModule<Fenla_FishController, Fenla_Bullet>
{
    /// <summary>A locked bullet touches its fish only nearer than this.</summary>
    public const float LockReach = 100;

    private readonly FenlaTable _table;

    public Fenla_LockOn(FenlaTable table) => _table = table;

    /// <summary>Lock-on mode is on.</summary>
    public bool IsLock;

    /// <summary>Server code of the locked fish; -1 for none.</summary>
    public int LockFishCode = -1;

    /// <summary>The locked fish, or none.</summary>
    public Fenla_FishController? lockFC;

    /// <summary>The lock mode's step of the main loop (tap, automatic choice, lock shot); true when it shot at a target.</summary>
    public Func<float, bool>? LockStep;

    /// <summary>The seats' sights on their locked fish.</summary>
    public IFenlaSights? Sights;

    public void Started()
    {
        IsLock = false;
        LockFishCode = -1;
    }

    public bool BeforeFire(float dt) => IsLock && LockStep is { } step && step(dt);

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
        Sights?.DestroySight(_table.Context.OrderID);
    }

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
        Sights?.DestroySight(fish);
        foreach (var bullet in _table.AllBullet)
        {
            if (bullet.LockFishCode == fish.Code) bullet.LockFishCode = -1;
        }
    }

    /// <summary>A broadcast bullet's lock: -1 takes the seat's sight away, any other code puts it on that fish.</summary>
    public void BulletLock(int seat, int lockFishCode)
    {
        if (Sights is not { } sights) return;
        if (lockFishCode == -1) sights.DestroySight(seat);
        else sights.FoundSight(_table.FindFish(lockFishCode), seat);
    }
}

/// <summary>The seats' sights on locked fish.</summary>
public interface IFenlaSights
{
    void FoundSight(Fenla_FishController? fish, int order);

    void DestroySight(int order);

    void DestroySight(Fenla_FishController fish);
}
