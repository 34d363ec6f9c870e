using System.Collections;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>
/// The table component of a fish game's scene: an actor on the table's object that owns the game's fish
/// table core (<see cref="Table"/>) and offers the core's state and operations under the names the scene
/// controller, the room selection, the button bar and the actors use. Each game names its table, its
/// controller and bar and its scene's parts, and runs the core's loop in its own step.
/// </summary>
public abstract class FishTableLayout<TTable, TFish, TBullet, TCannon, TNet> : Actor2D, IFishTableLayout, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler
    where TTable : FishTableScene<TFish, TBullet, TCannon, TNet>
    where TFish : TableFishActor
    where TBullet : TableBulletActor
    where TCannon : TableCannonActor
    where TNet : TableNetActor
{
    [NonCloned]
    private TTable? _table;

    /// <summary>The shared table core with the game's rules, strategies and modules.</summary>
    public TTable Table => _table ??= MakeTable();

    /// <summary>Makes the game's table core for this component.</summary>
    protected abstract TTable MakeTable();

    protected abstract FishSceneController? Controller { get; }

    protected abstract TableButtonBar? Bar { get; }

    protected abstract TableScenery Scenery { get; }

    /// <summary>
    /// True for a table whose main loop runs once per fixed step; its bet keys are then read each frame, so
    /// that no press is lost or doubled. Otherwise the loop, bet keys included, runs each frame.
    /// </summary>
    protected virtual bool LoopInFixedSteps => false;

    protected override void FixedUpdate()
    {
        if (LoopInFixedSteps) Table.LoopStep(Engine.Time.DeltaTime, betKeys: false);
    }

    /// <summary>The frame's part of the main loop, then the hit test on its own interval.</summary>
    protected override void Update()
    {
        if (LoopInFixedSteps) Table.BetKeys();
        else Table.LoopStep(Engine.Time.DeltaTime);
        Table.RunHitTimer();
    }

    FishTableBase IFishTableLayout.Core => Table;

    FishSceneController? IFishTableLayout.Controller => Controller;

    TableButtonBar? IFishTableLayout.Bar => Bar;

    TableScenery IFishTableLayout.Scenery => Scenery;

    public abstract void LoadPrefabs();

    public abstract void SetAddOnClick();

    // ---- the core's state under the table's names --------------------------------------------------

    public EventQueue MyEventQueue => Table.MyEventQueue;
    public IReadOnlyList<Vector2> GunPoint => Table.Rules.GunPoints;
    public List<TFish> AllFish => Table.AllFish;
    public List<TBullet> AllBullet => Table.AllBullet;
    public TCannon?[] Battery => Table.Battery;
    public List<object?[]> SpecialFishList => Table.SpecialFishList;
    public bool[] IsHandleSpecialFish => Table.IsHandleSpecialFish;
    public Transform? FishParent => Table.FishParent;
    public Transform? BulletParent => Table.BulletParent;
    public Transform? NetParent => Table.NetParent;
    public Transform? DeadFishParent => Table.DeadFishParent;
    public Transform? CircleParent => Table.CircleParent;
    public float ShootTime { get => Table.ShootTime; set => Table.ShootTime = value; }
    public float ShootAngle { get => Table.ShootAngle; set => Table.ShootAngle = value; }
    public bool TouchIsDown { get => Table.TouchIsDown; set => Table.TouchIsDown = value; }
    public bool IsAutoShoot { get => Table.IsAutoShoot; set => Table.IsAutoShoot = value; }
    public bool IsChangeSceneing { get => Table.IsChangeSceneing; set => Table.IsChangeSceneing = value; }
    public bool IsOnClick { get => Table.IsOnClick; set => Table.IsOnClick = value; }
    public bool EndGame { get => Table.EndGame; set => Table.EndGame = value; }
    public float volume { get => Table.volume; set => Table.volume = value; }
    public float autoQuitTIme { get => Table.autoQuitTIme; set => Table.autoQuitTIme = value; }
    public bool isOpenAutioQuitPanel => Table.isOpenAutioQuitPanel;
    public Text? autoQuitText { get => Table.autoQuitText; set => Table.autoQuitText = value; }

    /// <summary>The leave confirmation is open.</summary>
    public bool alreadyShowExitPanel { get => Table.alreadyShowExitPanel; set => Table.alreadyShowExitPanel = value; }

    protected override void MyInit() { }

    public void OnPointerDown(PointerEventData eventData) => Table.OnPointerDown();

    public void OnPointerUp(PointerEventData eventData) => Table.OnPointerUp();

    public void OnPointerClick(PointerEventData eventData) => Table.OnPointerClick();

    // ---- what the scene controller and the room selection call -------------------------------------

    public void SetDefault() => Table.SetDefault();

    public void SetShootAgle() => Table.SetShootAgle();

    public void SetBackground() => Table.SetBackground();

    public void RotationCamera(int orderID) => Table.RotationCamera(orderID);

    public void ResetBackBatteryLv() => Table.ResetBackBatteryLv();

    public void StopGameStatus() => Table.StopGameStatus();

    public void Btn_Back_OnClick() => Table.Btn_Back_OnClick();

    public void Btn_Confirm_OnClick() => Table.Btn_Confirm_OnClick();

    public IEnumerator FindSelectRoom() => Table.FindSelectRoom();

    public IEnumerator ErrorEndBackGame(int level, SceneObject? loading) => Table.ErrorEndBackGame(level, loading);

    public void last30Hint(int seconds) => Table.last30Hint(seconds);

    // ---- cannon control -----------------------------------------------------------------------------

    public void SetBatteryRotation() => Table.SetBatteryRotation();

    public void BatteryShootJudge() => Table.BatteryShootJudge(Engine.Time.DeltaTime);

    public void UpgradeOnClick() => Table.UpgradeOnClick();

    public void DegradeOnClick() => Table.DegradeOnClick();

    public virtual void AutoOnClick() => Table.AutoOnClick();

    public void StopAutoOnClick() => Table.StopAutoOnClick();

    public void BtnVoiceAddOnClick() => Table.BtnVoiceAddOnClick();

    public void BtnVoiceSubOnClick() => Table.BtnVoiceSubOnClick();

    // ---- hit test and the broadcasts every table handles alike -------------------------------------

    public void Conston() => Table.Conston();

    public void CreateNet(TBullet bullet, TFish fish) => Table.CreateNet(bullet, fish);

    public IEnumerator BroadcastFishDelete(object?[] obj) => Table.BroadcastFishDelete(obj);

    public IEnumerator BroadcastFishChange(object?[] obj) => Table.BroadcastFishChange(obj);

    public IEnumerator BroadcastBulletData(object?[] obj) => Table.BroadcastBulletData(obj);

    public IEnumerator BroadcastBulletCreate(object?[] obj) => Table.BroadcastBulletCreate(obj);

    public IEnumerator ChangeBackground(int id) => Table.ChangeBackground(id);
}
