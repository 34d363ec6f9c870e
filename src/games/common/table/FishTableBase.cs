using System.Collections;
using Assets.Code;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The state and operations of a fish table that do not depend on its actor types: what the scene
/// controller, the room list, the button bar and the table's own screen reach it by. Its one kind is
/// <see cref="FishTableCore{TFish, TBullet, TCannon, TNet}"/>.
/// </summary>
public abstract class FishTableBase
{
    protected FishTableBase(Component owner, FishTableRules rules, FishTableContext context, ITableConnection net)
    {
        Owner = owner;
        Rules = rules;
        Context = context;
        Net = net;
        ShootAngle = rules.StartAngle;
    }

    /// <summary>The table component that owns this table: its routines run on it.</summary>
    public Component Owner { get; }

    public FishTableRules Rules { get; }

    public FishTableContext Context { get; }

    /// <summary>The table stands in the game's free room: the seats' scores are virtual, not the wallet's coins.</summary>
    public bool InFreeRoom => Rules.FreeRoom == Context.Level;

    public ITableConnection Net { get; }

    /// <summary>Every broadcast handler enqueues here; the main loop pumps it.</summary>
    public readonly EventQueue MyEventQueue = new();

    /// <summary>Special kills waiting to be played: seat (boxed int), hit entry, fish[, more].</summary>
    public readonly List<object?[]> SpecialFishList = new();

    /// <summary>A special kill is playing for that seat.</summary>
    public readonly bool[] IsHandleSpecialFish = new bool[FishTableRules.Seats];

    public Transform? FishParent;
    public Transform? BulletParent;
    public Transform? NetParent;
    public Transform? DeadFishParent;
    public Transform? CircleParent;

    /// <summary>Shot timer: counts down each step; a shot may go when it is below 0.</summary>
    public float ShootTime;

    /// <summary>The own cannon's angle.</summary>
    public float ShootAngle;

    public bool TouchIsDown;
    public bool IsAutoShoot;
    public bool IsChangeSceneing;
    public bool IsOnClick;

    /// <summary>The table is stopped: the main loop and the hits do nothing.</summary>
    public bool EndGame;

    /// <summary>The table's sound volume, 0 to 1; 2 stands for the scene controller's volume.</summary>
    public float volume = 1;

    /// <summary>The last keyboard turn axis value.</summary>
    public float horizontal;

    /// <summary>Idle seconds left before the table is left.</summary>
    public float autoQuitTIme = GlobalData.autoQuitTIme;

    public bool isOpenAutioQuitPanel;

    /// <summary>The idle countdown label.</summary>
    public Text? autoQuitText;

    /// <summary>The hit test is scheduled.</summary>
    public abstract bool HitTestRunning { get; }

    /// <summary>The own seat's cannon; none while the seat is not 0 to 3 or its cannon is not found.</summary>
    public abstract ITableCannon? OwnSeat { get; }

    /// <summary>The cannon of a seat, 0 to 3; none while it is not found.</summary>
    public abstract ITableCannon? SeatOf(int seat);

    /// <summary>The fish on the table, in the order the broadcasts added them.</summary>
    public abstract IReadOnlyList<ITableFish> FishOnTable { get; }

    /// <summary>Every bullet in flight.</summary>
    public abstract IReadOnlyList<ITableBullet> BulletsInFlight { get; }

    /// <summary>The table's set-up for a desk (each time it is shown and after a reconnect).</summary>
    public abstract void SetDefault();

    /// <summary>After the join: the seat starts playing.</summary>
    public virtual void SetUser(int orderID) { }

    /// <summary>The own cannon's starting angle for its seat: across the table.</summary>
    public void SetShootAgle() => ShootAngle = Context.OrderID is 1 or 2 ? 90 : 270;

    /// <summary>Shows the background and plays the music of the current scene.</summary>
    public abstract void SetBackground();

    /// <summary>Turns the view for the seat.</summary>
    public abstract void RotationCamera(int orderID);

    /// <summary>The connection was lost while the table showed: it stops.</summary>
    public abstract void StopGameStatus();

    /// <summary>Leaves the table for room selection; once.</summary>
    public abstract void Btn_Confirm_OnClick();

    /// <summary>The back button: the leave confirmation.</summary>
    public abstract void Btn_Back_OnClick();

    /// <summary>The re-join after a reconnect.</summary>
    public abstract IEnumerator ErrorEndBackGame(int level, SceneObject? loading);

    public abstract void AutoOnClick();

    public abstract void StopAutoOnClick();

    /// <summary>Raises the own bet one step (a bet button or key).</summary>
    public abstract void UpgradeOnClick();

    /// <summary>Lowers the own bet one step.</summary>
    public abstract void DegradeOnClick();

    /// <summary>Plays a sound of the game's catalogue once at the table's volume.</summary>
    public abstract void PlaySound(string name);

    /// <summary>The scene controller's bank panel.</summary>
    public abstract void ShowBankPanel();

    /// <summary>Keeps an aim on the seat's side: the top seats shoot downward, the bottom seats upward.</summary>
    public static float ClampAim(int seat, float angle)
    {
        if (seat is 1 or 2)
        {
            if (angle is > 180 and <= 270) return 180;
            if (angle > 270) return 0;
            return angle;
        }
        if (seat is 0 or 3)
        {
            if (angle is >= 90 and < 180) return 180;
            if (angle is >= 0 and < 90) return 0;
        }
        return angle;
    }

    /// <summary>Keeps a keyboard turn within the seat's half turn.</summary>
    public static float ClampTurn(int seat, float angle)
    {
        if (seat is 1 or 2) return Math.Clamp(angle, 0, 180);
        return Math.Clamp(angle, 180, 360);
    }

    /// <summary>The keyboard's turn axis: left -1, right +1.</summary>
    public static float HorizontalAxis()
    {
        var axis = 0f;
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A)) axis -= 1;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D)) axis += 1;
        return axis;
    }
}
