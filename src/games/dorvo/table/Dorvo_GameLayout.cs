using System.Collections;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo table: a plain component on the table's scene object, built from the game pack each time
/// the player enters a room and destroyed when the player leaves. It owns the shared fish table core
/// (<see cref="Table"/>, with Dorvo's rules and strategies), runs its main loop once per fixed step and
/// offers its operations under the names the scene controller, the room selection and the bar use.
/// </summary>
public class Dorvo_GameLayout : Component, IFishTableLayout, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static Dorvo_GameLayout? instance;

    /// <summary>The table that was enabled last.</summary>
    public static Dorvo_GameLayout? Instance => instance is { IsDestroyed: false } alive && alive.Object.World == World.Current ? alive : null;

    /// <summary>Fish kind to its hit shape, refilled from the body file by each set-up.</summary>
    public static readonly Dictionary<int, Polygon> FishPolygons = new();

    [NonCloned]
    private DorvoTable? _table;

    /// <summary>The shared table core with Dorvo's rules.</summary>
    public DorvoTable Table => _table ??= new DorvoTable(this);

    public Dorvo_Game_Main? gameMain;
    public Dorvo_Button? dorvo_button;

    // set by the table template
    public Dorvo_SeatData?[]? SeatData;
    public Image? Img_Bg;
    public Image? Img_ChangeBg;
    public RectTransform[]? Img_Spray;

    /// <summary>Backgrounds and music by scene number.</summary>
    public Sprite?[]? OtherSprite;
    public AudioClip?[]? MuserBG;

    /// <summary>Seconds a killed ingot fish holds its ingot.</summary>
    public float waitScond = 2;

    // set by the resource store from the game pack
    public SceneObject? FishPre;
    public SceneObject? BulletPre;
    public SceneObject? NetPre;
    public SceneObject? ScorePre;
    public SceneObject? FlowerPre;
    public SceneObject? ArrowPre;
    public SceneObject? CirclePre;
    public SceneObject? ExplodePre;
    public SceneObject? SyceePre;
    public SceneObject? CoinPre;

    /// <summary>The leave confirmation is open.</summary>
    public bool alreadyShowExitPanel { get => Table.alreadyShowExitPanel; set => Table.alreadyShowExitPanel = value; }

    FishTableBase IFishTableLayout.Core => Table;

    FishSceneController? IFishTableLayout.Controller => gameMain;

    TableButtonBar? IFishTableLayout.Bar => dorvo_button;

    TableScenery IFishTableLayout.Scenery => new(Img_Bg, Img_ChangeBg, Img_Spray, OtherSprite, MuserBG);

    // ---- the core's state under the table's names --------------------------------------------------

    public EventQueue MyEventQueue => Table.MyEventQueue;
    public IReadOnlyList<Vector2> GunPoint => Table.Rules.GunPoints;
    public List<Dorvo_FishController> AllFish => Table.AllFish;
    public List<Dorvo_Bullet> AllBullet => Table.AllBullet;
    public Dorvo_Battery?[] Battery => Table.Battery;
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
    public Text? autoQuitText { get => Table.autoQuitText; set => Table.autoQuitText = value; }

    // ---- lifecycle -------------------------------------------------------------------------------------

    protected override void Awake() => Table.SetPoolManager();

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        if (GetComponent<MoveTools>() is null) AddComponent<MoveTools>();
        Table.Start();
    }

    /// <summary>The main loop runs in fixed steps; the bet keys and the hit test follow the frames.</summary>
    protected override void FixedUpdate() => Table.LoopStep(Engine.Time.DeltaTime, betKeys: false);

    protected override void Update()
    {
        Table.BetKeys();
        Table.RunHitTimer();
    }

    public void OnPointerDown(PointerEventData eventData) => Table.OnPointerDown();

    public void OnPointerUp(PointerEventData eventData) => Table.OnPointerUp();

    public void OnPointerClick(PointerEventData eventData) => Table.OnPointerClick();

    // ---- what the scene controller and the room selection call -------------------------------------

    /// <summary>Links the table to the scene controller and its button bar, and takes the backgrounds and music.</summary>
    public void LoadPrefabs()
    {
        for (var t = Transform.Parent; t is not null && gameMain is null; t = t.Parent) gameMain = t.Object.GetComponent<Dorvo_Game_Main>();
        dorvo_button = gameMain?.ButtonR?.Object.GetComponent<Dorvo_Button>();
        MuserBG = Dorvo_Load.LoadMusicBG();
        OtherSprite = Dorvo_Load.LoadGameBG();
    }

    /// <summary>Wires the bet, auto, stop and back buttons to the table.</summary>
    public void SetAddOnClick()
    {
        if (dorvo_button is not { } bar) return;
        bar.add?.OnClick.AddListener(UpgradeOnClick);
        bar.sub?.OnClick.AddListener(DegradeOnClick);
        bar.auto?.OnClick.AddListener(AutoOnClick);
        bar.stop?.OnClick.AddListener(StopAutoOnClick);
        bar.back?.OnClick.AddListener(Btn_Back_OnClick);
    }

    public void SetDefault() => Table.SetDefault();

    public void SetUser(int seat) => Table.SetUser(seat);

    public void SetShootAgle() => Table.SetShootAgle();

    public void SetBackground() => Table.SetBackground();

    public void RotationCamera(int orderID) => Table.RotationCamera(orderID);

    public void StopGameStatus() => Table.StopGameStatus();

    public void Btn_Confirm_OnClick() => Table.Btn_Confirm_OnClick();

    public IEnumerator FindSelectRoom() => Table.FindSelectRoom();

    public IEnumerator ErrorEndBackGame(int level, SceneObject? loading) => Table.ErrorEndBackGame(level, loading);

    public void Btn_Back_OnClick() => Table.Btn_Back_OnClick();

    public void last30Hint(int seconds) => Table.last30Hint(seconds);

    // ---- cannon control -----------------------------------------------------------------------------

    public void SetBatteryRotation() => Table.SetBatteryRotation();

    public void BatteryShootJudge() => Table.BatteryShootJudge(Engine.Time.DeltaTime);

    public IEnumerator Shoot() => Table.Shoot(-1);

    public void UpgradeOnClick() => Table.UpgradeOnClick();

    public void DegradeOnClick() => Table.DegradeOnClick();

    public IEnumerator ChangGunEffect(Transform batteryTF) => Table.ChangGunEffect(batteryTF);

    public void AutoOnClick() => Table.AutoOnClick();

    public void StopAutoOnClick() => Table.StopAutoOnClick();

    public void ResetBackBatteryLv() => Table.ResetBackBatteryLv();

    public void BtnVoiceAddOnClick() => Table.BtnVoiceAddOnClick();

    public void BtnVoiceSubOnClick() => Table.BtnVoiceSubOnClick();

    // ---- hit test --------------------------------------------------------------------------------------

    public void Conston() => Table.Conston();

    public void CreateNet(Dorvo_Bullet bullet, Dorvo_FishController fish) => Table.CreateNet(bullet, fish);

    // ---- broadcasts --------------------------------------------------------------------------------------

    public IEnumerator UpdateSeatData(object?[] obj) => Table.UpdateSeatData(obj);

    public IEnumerator BroadcastFishData(object?[] obj) => Table.BroadcastFishData(obj);

    public IEnumerator BroadcastFishCreate(object?[] obj) => Table.BroadcastFishCreate(obj);

    public IEnumerator BroadcastFishDelete(object?[] obj) => Table.BroadcastFishDelete(obj);

    public IEnumerator BroadcastFishChange(object?[] obj) => Table.BroadcastFishChange(obj);

    public IEnumerator BroadcastFishHit(object?[] obj) => Table.BroadcastFishHit(obj);

    public IEnumerator BroadcastBulletData(object?[] obj) => Table.BroadcastBulletData(obj);

    public IEnumerator BroadcastBulletCreate(object?[] obj) => Table.BroadcastBulletCreate(obj);

    public IEnumerator BroadcastCircleDelete(object?[] obj) => Table.BroadcastCircleDelete(obj);

    public IEnumerator BroadcastScreenBoom(object?[] obj) => Table.BroadcastScreenBoom(obj);

    public IEnumerator WaitDie(IReadOnlyList<HitEntry> jd, IReadOnlyList<Dorvo_FishController?> tempFish) => Table.WaitDie(jd, tempFish);

    public IEnumerator HandleSpecialFish(object?[] entry) => Table.Special.HandleSpecialFish(entry);

    public void CreatCoins(Dorvo_Battery battery, Dorvo_FishController fish) => Table.Coins.CreatCoins(battery, fish.ID, fish.X, fish.Y);
}
