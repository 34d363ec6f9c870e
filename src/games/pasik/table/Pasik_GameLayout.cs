using System.Collections;
using System.Numerics;
using Assets.Code;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik table: a table actor on the table's scene object, taken from the game pack each time the
/// player goes to a desk and destroyed when the player goes back to room selection. It owns the shared
/// fish table core (<see cref="Table"/>, with Pasik's rules and strategies), runs its main loop once per
/// fixed step, and offers its operations under the names the scene controller, the room selection, the
/// button bar and the actors use.
/// </summary>
public class Pasik_GameLayout : Actor2D, IFishTableLayout, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private static Pasik_GameLayout? instance;

    /// <summary>The table that was enabled last.</summary>
    public static Pasik_GameLayout? Instance => instance is { IsDestroyed: false } alive && alive.Object.World == World.Current ? alive : null;

    /// <summary>Fish kind to its hit shape, refilled from the body file by each set-up.</summary>
    public static readonly Dictionary<int, Polygon> FishPolygons = new();

    /// <summary>The name of the table's hidden holder of the pool templates.</summary>
    public const string TemplateHolderName = "Templates";

    [NonCloned]
    private PasikTable? _table;

    /// <summary>The shared table core with Pasik's rules.</summary>
    public PasikTable Table => _table ??= new PasikTable(this);

    public Pasik_Game_Main? gameMain;
    public Pasik_Button? pasik_button;

    // set by the table template
    public Pasik_SeatData[]? SeatData;
    public Image? Img_Bg;
    public Image? Img_ChangeBg;
    public RectTransform[]? Img_Dragon;
    public SceneObject? SyceePre;

    // set by the resource store from the game pack
    public SceneObject? FishPre;
    public SceneObject? BubblePre;
    public SceneObject? BulletPre;
    public SceneObject? NetPre;
    public SceneObject? ScorePre;
    public SceneObject? BigFishBubblePre;
    public SceneObject? FlowerPre;
    public SceneObject? ArrowPre;
    public SceneObject? CirclePre;
    public SceneObject? ExplodePre;

    /// <summary>Backgrounds and music by scene number.</summary>
    public Sprite?[]? OtherSprite;
    public AudioClip?[]? MuserBG;

    /// <summary>Seconds between the steps of a special capture.</summary>
    public float waitScond = 1;

    FishTableBase IFishTableLayout.Core => Table;

    FishSceneController? IFishTableLayout.Controller => gameMain;

    TableButtonBar? IFishTableLayout.Bar => pasik_button;

    TableScenery IFishTableLayout.Scenery => new(Img_Bg, Img_ChangeBg, Img_Dragon, OtherSprite, MuserBG);

    // ---- the core's state under the table's names --------------------------------------------------

    public EventQueue MyEventQueue => Table.MyEventQueue;
    public IReadOnlyList<Vector2> GunPoint => Table.Rules.GunPoints;
    public List<Pasik_FishController> AllFish => Table.AllFish;
    public List<Pasik_Bullet> AllBullet => Table.AllBullet;
    public Pasik_Battery?[] Battery => Table.Battery;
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

    // ---- lifecycle -------------------------------------------------------------------------------------

    protected override void MyInit() { }

    protected override void Awake()
    {
        base.Awake();
        SyceePre ??= Object.Find(TemplateHolderName + "/Sycee");
        Table.SetPoolManager();
    }

    protected override void OnEnable() => instance = this;

    protected override void Start() => Table.Start();

    /// <summary>The main loop runs once per fixed step; the bet keys are read each frame so that no press is lost or doubled.</summary>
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

    /// <summary>Links the table to the scene controller and its button bar, and takes the music and backgrounds.</summary>
    public void LoadPrefabs()
    {
        for (var t = Transform.Parent; t is not null && gameMain is null; t = t.Parent) gameMain = t.Object.GetComponent<Pasik_Game_Main>();
        pasik_button = gameMain?.ButtonR?.Object.GetComponent<Pasik_Button>();
        MuserBG = Pasik_Load.LoadMusicBG();
        OtherSprite = Pasik_Load.LoadGameBG();
    }

    /// <summary>Wires the button bar to the table.</summary>
    public void SetAddOnClick()
    {
        if (pasik_button is not { } bar) return;
        bar.add?.OnClick.AddListener(UpgradeOnClick);
        bar.sub?.OnClick.AddListener(DegradeOnClick);
        bar.auto?.OnClick.AddListener(AutoOnClick);
        bar.stop?.OnClick.AddListener(StopAutoOnClick);
        bar.back?.OnClick.AddListener(Btn_Back_OnClick);
    }

    public void SetDefault() => Table.SetDefault();

    public void SetUser(int orderID) => Table.SetUser(orderID);

    public void SetBackground() => Table.SetBackground();

    public void RotationCamera(int orderID) => Table.RotationCamera(orderID);

    public void ResetBackBatteryLv() => Table.ResetBackBatteryLv();

    public void StopGameStatus() => Table.StopGameStatus();

    public void Btn_Back_OnClick() => Table.Btn_Back_OnClick();

    public void Btn_Confirm_OnClick() => Table.Btn_Confirm_OnClick();

    public IEnumerator FindSelectRoom() => Table.FindSelectRoom();

    public IEnumerator ErrorEndBackGame(int level, SceneObject? loading) => Table.ErrorEndBackGame(level, loading);

    public void last30Hint(int time) => Table.last30Hint(time);

    // ---- cannon control -----------------------------------------------------------------------------

    public void SetBatteryRotation() => Table.SetBatteryRotation();

    public void BatteryShootJudge() => Table.BatteryShootJudge(Engine.Time.DeltaTime);

    public IEnumerator Shoot() => Table.Shoot(-1);

    public void UpgradeOnClick() => Table.UpgradeOnClick();

    public void DegradeOnClick() => Table.DegradeOnClick();

    public void AutoOnClick() => Table.AutoOnClick();

    public void StopAutoOnClick() => Table.StopAutoOnClick();

    public void BtnVoiceAddOnClick() => Table.BtnVoiceAddOnClick();

    public void BtnVoiceSubOnClick() => Table.BtnVoiceSubOnClick();

    // ---- hit test and broadcasts ----------------------------------------------------------------------

    public void Conston() => Table.Conston();

    public void CreateNet(Pasik_Bullet bullet, Pasik_FishController fish) => Table.CreateNet(bullet, fish);

    public IEnumerator UpdateSeatData(object?[] obj) => Table.UpdateSeatData(obj);

    public IEnumerator BroadcastFishData(object?[] obj) => Table.BroadcastFishData(obj);

    public IEnumerator BroadcastFishCreate(object?[] obj) => Table.BroadcastFishCreate(obj);

    public IEnumerator BroadcastFishDelete(object?[] obj) => Table.BroadcastFishDelete(obj);

    public IEnumerator BroadcastFishChange(object?[] obj) => Table.BroadcastFishChange(obj);

    public IEnumerator BroadcastFishHit(object?[] obj) => Table.BroadcastFishHit(obj);

    public IEnumerator BroadcastCircleDelete(object?[] obj) => Table.BroadcastCircleDelete(obj);

    public IEnumerator BroadcastBulletData(object?[] obj) => Table.BroadcastBulletData(obj);

    public IEnumerator BroadcastBulletCreate(object?[] obj) => Table.BroadcastBulletCreate(obj);

    public IEnumerator HandleSpecialFish(object?[] objs) => Table.Captures.HandleSpecialFish(objs);

    public IEnumerator ChangeBackground(int id) => Table.ChangeBackground(id);
}
