using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The fish table that the three fish games share, owned by each game's table component: the named
/// pools, the event queue of the broadcasts, the running fish and flying bullets, the four cannons, the
/// main loop (queue pump, bet keys, shot timer, optional modules, aiming and the fire judge, special
/// kills, idle countdown), the own shot, the repeating hit test with its nets and reports, the stop
/// after a lost connection, the way back to room selection and the re-join after a reconnect. A game
/// configures it with its <see cref="FishTableRules"/> and its strategies (hit report, kill
/// presentation, special kills), attaches its optional modules, and supplies the game-specific steps
/// below (templates, requests, sounds, the scene controller's screens). Main thread only; the
/// broadcast handlers only enqueue.
/// </summary>
public abstract partial class FishTableCore<TFish, TBullet, TCannon, TNet> : FishTableBase
    where TFish : Component, ITableFish
    where TBullet : Component, ITableBullet
    where TCannon : Component, ITableCannon
    where TNet : Component, ITableNet<TBullet>
{
    public const string FishPool = "fishPool";
    public const string NetPool = "netPool";
    public const string BulletPool = "bulletPool";
    public const string ScorePool = "scorePool";
    public const string FlowerPool = "flowerPool";
    public const string CirclePool = "circlePool";
    public const string CoinPool = "coinPool";

    private readonly HitGrid _grid;
    private bool _hitTimerOn;
    private double _nextHit;

    protected FishTableCore(Component owner, FishTableRules rules, FishTableContext context, ITableConnection net)
        : base(owner, rules, context, net)
    {
        _grid = new HitGrid(rules.FieldSize);
        HitReport = new TouchedFishReport<TFish, TBullet, TNet>();
    }

    /// <summary>What an own bullet's hit report lists.</summary>
    public IHitReport<TFish, TBullet, TNet> HitReport { get; set; }

    /// <summary>How a plain kill is shown; set by the game.</summary>
    public IKillPresentation<TFish>? Kills { get; set; }

    /// <summary>How a special kill is played; set by the game.</summary>
    public ISpecialFish? SpecialFish { get; set; }

    /// <summary>The optional modules, called in this order.</summary>
    public readonly List<ITableModule<TFish, TBullet>> Modules = new();

    /// <summary>Every fish on the table, in the order the broadcasts added them.</summary>
    public readonly List<TFish> AllFish = new();

    /// <summary>Every bullet in flight, own and other seats', in order of creation.</summary>
    public readonly List<TBullet> AllBullet = new();

    /// <summary>The cannons of seats 0 to 3.</summary>
    public readonly TCannon?[] Battery = new TCannon?[FishTableRules.Seats];

    public override bool HitTestRunning => _hitTimerOn;

    // ---- what each game supplies ---------------------------------------------------------------------

    /// <summary>The template of a named pool.</summary>
    public abstract SceneObject? PoolTemplate(string pool);

    /// <summary>The broadcasts only this game's table handles, registered after the common ones.</summary>
    protected virtual IEnumerable<TableHandler> GameHandlers() => [];

    /// <summary>Sets a bullet that the own cannon fires (its speed and lead come from the rules).</summary>
    protected abstract void InitOwnBullet(TBullet bullet, TCannon cannon, float angle);

    /// <summary>Shows a muzzle flash taken from the pool at the cannon.</summary>
    protected abstract void ShowFlash(TCannon cannon, SceneObject flash, float angle);

    /// <summary>The shot request of an own shot.</summary>
    protected abstract void SendShot(TCannon cannon, TBullet bullet, float angle, int lockFishCode);

    /// <summary>The hit report of an own bullet.</summary>
    protected abstract void SendHit(TBullet bullet, Newtonsoft.Json.Linq.JToken fishCodes);

    /// <summary>Plays a sound of the game's catalogue once at the table's volume.</summary>
    public abstract override void PlaySound(string name);

    /// <summary>The scene controller's bank panel.</summary>
    public abstract override void ShowBankPanel();

    /// <summary>Raises the own bet one step (a bet button or key).</summary>
    public abstract override void UpgradeOnClick();

    /// <summary>Lowers the own bet one step.</summary>
    public abstract override void DegradeOnClick();

    /// <summary>The scene controller loads the select pack again (the way back to room selection).</summary>
    protected abstract IEnumerator LoadSelectPack();

    /// <summary>The scene controller shows the room selection and dismantles the table.</summary>
    protected abstract void ShowRoomList();

    /// <summary>Shows the background and plays the music of the current scene.</summary>
    public abstract override void SetBackground();

    /// <summary>Turns the view for the seat.</summary>
    public abstract override void RotationCamera(int orderID);

    /// <summary>The sound of an own shot.</summary>
    protected abstract string ShotSound { get; }

    /// <summary>The auto button follows the auto fire state (hidden while auto fire is on).</summary>
    protected virtual void AutoChanged(bool on) { }


    /// <summary>Resets the scene change's decoration (stop, leave).</summary>
    protected virtual void ResetDecoration() { }

    /// <summary>Takes a fish for a kind: from the fish pool unless the game makes that kind otherwise.</summary>
    public virtual TFish TakeFish(int kind) => Spawn<TFish>(FishPool, FishParent, AllFish);

    /// <summary>Whether a fish came from the fish pool (others are destroyed instead of returned).</summary>
    public virtual bool IsPooled(TFish fish) => true;

    // ---- pools ----------------------------------------------------------------------------------------

    private InitPool? _pools;

    /// <summary>The pool registry: the table's own when it carries one, else the scene's.</summary>
    public InitPool Pools => _pools is { IsDestroyed: false } known
        ? known
        : _pools = Owner.GetComponentInChildren<InitPool>(true) ?? SingletonInit<InitPool>.Instance
                   ?? throw new InvalidOperationException("the table scene has no pool registry");

    /// <summary>Creates the rules' pools (when the table wakes); a pool already set up stays as it is.</summary>
    public void SetPoolManager()
    {
        var pools = Pools;
        foreach (var spec in Rules.Pools)
        {
            if (PoolTemplate(spec.Name) is not { } template)
            {
                Log.Error($"[{Rules.Game}] the table has no template for {spec.Name}");
                continue;
            }
            pools.Init(spec.Name, template, spec.Preload, PoolSpec.LimitInstances, PoolSpec.LimitFifo, spec.Limit,
                PoolSpec.CullDespawned, spec.CullAbove, spec.CullDelay, spec.CullPerPass);
        }
    }

    /// <summary>
    /// An actor from a named pool under <paramref name="parent"/> (keeping its local placement). At a full
    /// pool the oldest shown instance is recycled: when it was still listed in <paramref name="live"/>
    /// it leaves that list, so no actor is ever listed twice.
    /// </summary>
    public T Spawn<T>(string pool, Transform? parent, List<T>? live = null) where T : Component
    {
        var template = PoolTemplate(pool) ?? throw new InvalidOperationException($"the table has no template for {pool}");
        var made = Pools.GetPrefab(pool, template.Transform) ?? throw new InvalidOperationException($"{pool} gave no instance");
        if (parent is not null) made.SetParent(parent.Object, false);
        var actor = made.GetComponent<T>() ?? throw new InvalidOperationException($"{pool} holds no {typeof(T).Name}");
        if (live is not null && live.Remove(actor)) Recycled(actor);
        return actor;
    }

    /// <summary>An actor object from a named pool under <paramref name="parent"/>.</summary>
    public SceneObject Spawn(string pool, Transform? parent)
    {
        var template = PoolTemplate(pool) ?? throw new InvalidOperationException($"the table has no template for {pool}");
        var made = Pools.GetPrefab(pool, template.Transform) ?? throw new InvalidOperationException($"{pool} gave no instance");
        if (parent is not null) made.SetParent(parent.Object, false);
        return made;
    }

    /// <summary>An actor still in play was taken back by its full pool.</summary>
    private void Recycled(Component actor)
    {
        Log.Warning($"[{Rules.Game}] {actor.Object.Name} was recycled while in play");
        if (actor is TBullet { IsSelf: true } && OwnCannon is { } own && own.InFlight > 0) own.InFlight -= 1;
    }

    /// <summary>Returns every shown actor of every pool.</summary>
    public void ClearPools()
    {
        var pools = Pools;
        foreach (var name in pools.poolDic.Keys.ToArray()) pools.ClearPool(name);
    }

    // ---- set-up -----------------------------------------------------------------------------------------

    /// <summary>The own seat's cannon; none while the seat is not 0 to 3 or its cannon is not found.</summary>
    public TCannon? OwnCannon => Context.OrderID is >= 0 and < FishTableRules.Seats ? Battery[Context.OrderID] : null;

    public override ITableCannon? OwnSeat => OwnCannon;

    public override ITableCannon? SeatOf(int seat) => seat is >= 0 and < FishTableRules.Seats ? Battery[seat] : null;

    public override IReadOnlyList<ITableFish> FishOnTable => AllFish;

    public override IReadOnlyList<ITableBullet> BulletsInFlight => AllBullet;

    /// <summary>The cannon of a seat named by the server; a seat outside 0 to 3 is refused.</summary>
    public TCannon SeatCannon(int seat)
    {
        if (seat is < 0 or >= FishTableRules.Seats) throw new FormatException($"seat {seat} is not a seat of the table (0 to 3)");
        return Battery[seat] ?? throw new InvalidOperationException($"the table has no cannon for seat {seat}");
    }

    /// <summary>The first start of the table: the volume, the idle label, and the hit test at once and then every interval.</summary>
    public void Start()
    {
        if (autoQuitText is null && Owner.Object.Find("AutoQuitTimeText") is { } label)
        {
            autoQuitText = label.GetComponent<Text>();
            label.SetActive(false);
        }
        EndGame = false;
        volume = StartVolume();
        foreach (var m in Modules) m.Started();
        _hitTimerOn = true;
        _nextHit = Time.Elapsed + Rules.HitInterval;
        Conston();
    }

    /// <summary>
    /// The volume the table starts with: the one its volume controls saved, else the game's setting, else 1
    /// (so that a volume set at the table is the one it has the next time).
    /// </summary>
    public float StartVolume()
    {
        if (Rules.SavedVolumeKey is { } saved && Settings.HasKey(saved)) return Settings.GetFloat(saved, 1f);
        return Settings.HasKey(Rules.VolumeKey) ? Settings.GetFloat(Rules.VolumeKey, 1f) : 1f;
    }

    /// <summary>Runs the hit tests that are due (called every frame by the table component).</summary>
    public void RunHitTimer()
    {
        while (_hitTimerOn && Time.Elapsed + 1e-9 >= _nextHit)
        {
            _nextHit += Rules.HitInterval;
            try
            {
                Conston();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, Rules.Game + " hit test");
            }
        }
    }

    /// <summary>Finds the table's layers by child name.</summary>
    public void FindParents()
    {
        var root = Owner.Object;
        FishParent = Layer(root, "FishSwpan");
        BulletParent = Layer(root, "BulletPool");
        NetParent = Layer(root, "NetPool");
        DeadFishParent = Layer(root, "DeadFish");
        CircleParent = Layer(root, "CirclePool");
    }

    protected Transform Layer(SceneObject root, string name) =>
        (root.Find(name) ?? throw new InvalidOperationException($"the {Rules.Game} table has no layer {name}")).Transform;

    /// <summary>Clears every cannon and restores auto fire after a reconnect.</summary>
    public void ResetSeats()
    {
        foreach (var cannon in Battery) cannon?.ClearUser();
        if (Context.HasAutoShoot)
        {
            IsAutoShoot = true;
            AutoChanged(true);
        }
        else
        {
            AutoChanged(false);
        }
        IsChangeSceneing = false;
        Context.HasAutoShoot = false;
    }

    /// <summary>
    /// Registers the broadcast handlers, the common ones first and then the game's own: each only enqueues
    /// the message and stays registered.
    /// </summary>
    public void RegisterHandlers()
    {
        foreach (var handler in CommonHandlers().Concat(GameHandlers()))
        {
            var h = handler;
            Net.Add(h.Cmd, message =>
            {
                if (h.Routine is { } routine) MyEventQueue.Add(new EventData(args => routine(args), true, message));
                else if (h.Fast is { } fast) MyEventQueue.Add(new EventDataFast(args => fast(args), message));
                return false;
            });
        }
    }

    // ---- the main loop ----------------------------------------------------------------------------------

    /// <summary>
    /// One step of the main loop (each frame or each fixed step, as the game runs it). A game that runs it
    /// in fixed steps reads the bet keys each frame instead (<paramref name="betKeys"/> false, then
    /// <see cref="BetKeys"/>), since a frame may hold no fixed step or several, and a key press would be
    /// missed or counted more than once.
    /// </summary>
    public void LoopStep(float dt, bool betKeys = true)
    {
        if (EndGame) return;
        MyEventQueue.Update(Owner);
        if (EndGame) return;
        if (betKeys) BetKeys();
        ShootTime -= dt;
        var skipFire = false;
        foreach (var m in Modules) skipFire |= m.BeforeFire(dt);
        if (!skipFire && !IsChangeSceneing)
        {
            if (IsAutoShoot && IsOnClick)
            {
                SetBatteryRotation();
                IsOnClick = false;
            }
            BatteryShootJudge(dt);
        }
        StartSpecialFish();
        foreach (var m in Modules) m.AfterSpecialFish(dt);
        IdleCountdown(dt);
    }

    /// <summary>The bet keys: "=" or keypad "+" raises the bet, else "-" or keypad "-" lowers it.</summary>
    public void BetKeys()
    {
        if (EndGame) return;
        if (Input.GetKeyDown(Key.Equals) || Input.GetKeyDown(Key.KeypadPlus)) UpgradeOnClick();
        else if (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadMinus)) DegradeOnClick();
    }

    /// <summary>For each free seat, the newest queued special kill of that seat starts (at most one a seat and step).</summary>
    private void StartSpecialFish()
    {
        if (SpecialFishList.Count == 0 || SpecialFish is not { } special) return;
        for (var seat = 0; seat < FishTableRules.Seats; seat++)
        {
            if (IsHandleSpecialFish[seat]) continue;
            for (var i = SpecialFishList.Count - 1; i >= 0; i--)
            {
                var entry = SpecialFishList[i];
                if (entry.Length == 0 || entry[0] is not int owner || owner != seat) continue;
                IsHandleSpecialFish[seat] = true;
                if (entry.Length > 2 && entry[2] is TFish fish) fish.HoldsDeath = false;
                SpecialFishList.RemoveAt(i);
                Owner.StartRoutine(special.HandleSpecialFish(entry));
                break;
            }
        }
    }

    private void IdleCountdown(float dt)
    {
        autoQuitTIme -= dt;
        if (autoQuitTIme <= 10) last30Hint((int)autoQuitTIme);
        if (autoQuitTIme > 10 && isOpenAutioQuitPanel)
        {
            autoQuitText?.Object.SetActive(false);
            isOpenAutioQuitPanel = false;
        }
        if (autoQuitTIme <= 0) Btn_Confirm_OnClick();
    }

    /// <summary>Shows the idle countdown, upright for the own seat.</summary>
    public void last30Hint(int time)
    {
        if (autoQuitText is not { } label) return;
        label.Transform.LocalEulerAngles = new Vector3(0, 0, Context.OrderID is 1 or 2 ? 180 : 0);
        label.Object.SetActive(true);
        isOpenAutioQuitPanel = true;
        label.Value = Rules.IdleHintText + time.ToString(CultureInfo.InvariantCulture);
    }

    // ---- input, aim and fire ------------------------------------------------------------------------

    /// <summary>
    /// A press on the table: the next shot may go at once, but never before the shot interval since the
    /// last shot has run out.
    /// </summary>
    public void OnPointerDown()
    {
        ShootTime = Math.Max(ShootTime, 0);
        TouchIsDown = true;
    }

    public void OnPointerUp() => TouchIsDown = false;

    public void OnPointerClick() => IsOnClick = true;

    /// <summary>Aims the own cannon at the pointer (only while it is pressed on the table or held).</summary>
    public void SetBatteryRotation()
    {
        if (IsAutoShoot && EventSystem.Current.CurrentSelectedObject is not null) return;
        if (!TouchIsDown && !Input.GetMouseButton(0)) return;
        var target = PointerOnField();
        var gun = Rules.GunPointOf(Context.OrderID);
        ShootAngle = Brisk_MathUtil.GetAngle(gun.X, gun.Y, target.X, target.Y);
        if (Rules.ClampAimToSide) ShootAngle = ClampAim(Context.OrderID, ShootAngle);
    }

    /// <summary>
    /// The pointer in field units (origin at the field's bottom left, as the table lies on screen, turned
    /// or not); the view fraction of the screen when the table has no layout rectangle.
    /// </summary>
    public Vector2 PointerOnField()
    {
        var pointer = Input.PointerPosition;
        if (Owner.Transform is RectTransform rt && rt.Rect.width > 0 && rt.Rect.height > 0 &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, pointer, out var local))
        {
            var rect = rt.Rect;
            return new Vector2((local.X - rect.x) / rect.width * Rules.FieldSize.X, (local.Y - rect.y) / rect.height * Rules.FieldSize.Y);
        }
        return new Vector2(pointer.X / Math.Max(1, Screen.Width) * Rules.FieldSize.X, pointer.Y / Math.Max(1, Screen.Height) * Rules.FieldSize.Y);
    }

    /// <summary>The fire judge of a loop step: a touch or auto shot, the keyboard turn, a space-bar shot.</summary>
    public void BatteryShootJudge(float dt)
    {
        if (OwnCannon is not { } own) return;
        var held = Input.GetMouseButton(0);
        if (((held && TouchIsDown) || IsAutoShoot) && ShootTime < 0 && own.InFlight <= Rules.MaxOwnBulletsToFire)
        {
            ShootTime = Rules.ShotInterval();
            var bet = own.BatteryNumber;
            SetBatteryRotation();
            if (own.FinalScore < bet) ShortOfScore();
            else Fire();
        }

        horizontal = HorizontalAxis();
        if (horizontal != 0)
        {
            ShootAngle -= dt * horizontal * Rules.TurnSpeed;
            if (Rules.ClampAimToSide) ShootAngle = ClampTurn(Context.OrderID, ShootAngle);
            own.Rotation = ShootAngle + 90;
        }

        if (!IsAutoShoot && !TouchIsDown && !held && Input.GetKey(Key.Space) && ShootTime < 0)
        {
            if (own.InFlight > Rules.MaxOwnBulletsToFire) return;
            if (own.FinalScore < own.BatteryNumber)
            {
                ShortOfScore();
                return;
            }
            ShootTime = Rules.ShotInterval();
            Fire();
        }
    }

    private void Fire()
    {
        Owner.StartRoutine(Shoot(-1));
        PlaySound(ShotSound);
    }

    /// <summary>The score does not cover the bet: no shot, auto fire stops and the bank panel opens.</summary>
    protected void ShortOfScore()
    {
        if (IsAutoShoot) StopAutoOnClick();
        ShowBankPanel();
    }

    /// <summary>The own shot: the bet leaves the score at once, a bullet flies, the flash shows and the request goes out.</summary>
    public IEnumerator Shoot(int lockFishCode)
    {
        if (OwnCannon is not { } own) yield break;
        autoQuitTIme = GlobalData.autoQuitTIme;
        own.ChangeFinalScore(-own.BatteryNumber);
        var bullet = Spawn(BulletPool, BulletParent, AllBullet);
        InitOwnBullet(bullet, own, ShootAngle);
        bullet.LockFishCode = lockFishCode;
        var flash = Spawn(FlowerPool, BulletParent);
        own.StartAnimation();
        ShowFlash(own, flash, ShootAngle);
        own.Rotation = ShootAngle + 90;
        Owner.StartRoutine(own.ShootEfect());
        SendShot(own, bullet, ShootAngle, lockFishCode);
        if (IsAutoShoot && IsOnClick)
        {
            SetBatteryRotation();
            IsOnClick = false;
        }
        AllBullet.Add(bullet);
        own.InFlight += 1;
    }

    public override void AutoOnClick()
    {
        IsAutoShoot = true;
        AutoChanged(true);
    }

    public override void StopAutoOnClick()
    {
        IsAutoShoot = false;
        AutoChanged(false);
    }

    /// <summary>The own cannon takes back the level and bet kept across a reconnect.</summary>
    public void ResetBackBatteryLv()
    {
        if (OwnCannon is not { } own) return;
        own.Level = Context.BatteryLv;
        own.LoadBattery();
        if (Context.BatterNumber != 0) own.SetBatteryNumber(Context.BatterNumber);
    }

    /// <summary>
    /// The next bet up from <paramref name="bet"/> in the room, or the same bet at the maximum. A raise is
    /// allowed only while <paramref name="score"/> covers the bet plus one step.
    /// </summary>
    public (int Bet, bool Changed) RaiseBet(int bet, long score)
    {
        var level = Context.Level;
        var step = Rules.Bets.StepOf(level);
        var max = Rules.Bets.MaxOf(level);
        if (score < (long)bet + step || bet >= max) return (bet, false);
        return (bet + step < max ? bet + step : max, true);
    }

    /// <summary>The next bet down from <paramref name="bet"/> in the room, or the same bet at the minimum.</summary>
    public (int Bet, bool Changed) LowerBet(int bet)
    {
        var level = Context.Level;
        var min = Rules.Bets.MinOf(level);
        if (min >= bet) return (bet, false);
        var lower = bet - Rules.Bets.StepOf(level);
        return (min < lower ? lower : min, true);
    }
}
