using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table: a table actor on the table's scene object, built from the game pack each time the
/// player enters a room and destroyed when the player leaves. It owns the shared fish table core
/// (<see cref="FishTableLayout{TTable, TFish, TBullet, TCannon, TNet}.Table"/>, with Fenla's rules, strategies and modules) and offers its operations under
/// the names the scene controller, the room selection, the button bar and the actors use.
/// </summary>
public partial class Fenla_GameLayout : FishTableLayout<FenlaTable, Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>
{
    private static Fenla_GameLayout? instance;

    /// <summary>The table that was enabled last.</summary>
    public static Fenla_GameLayout? Instance => instance is { IsDestroyed: false } alive && alive.Object.World == World.Current ? alive : null;

    /// <summary>Fish kind to its hit shape, refilled from the body file by each set-up.</summary>
    public static readonly Dictionary<int, Polygon> FishPolygons = new();

    /// <summary>Lock-on rank by fish kind.</summary>
    public static readonly List<int> FishIdSore = [0, 1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 13, 14, 15, 16, 20, 19, 22, 23, 8, 24, 21, 18, 17, 25, 26];

    /// <summary>The settings key of the fire mode: 0 fast, 1 slow.</summary>
    public const string ShootModeKey = "Fenla_ShootMode";

    protected override FenlaTable MakeTable() => new(this);

    public Fenla_Game_Main? gameMain;
    public Fenla_Button? fenla_button;

    // set by the table template
    public Image? Img_Bg;
    public Image? Img_ChangeBg;
    public RectTransform[]? Img_Spray;
    public SceneObject? ZXPre;
    public SceneObject? EnergyCard;
    public SceneObject? JinBi;
    public SceneObject? fishCom1;
    public SceneObject? fishCom2;
    public SceneObject? fishCom3;

    // set by the resource store from the game pack
    public SceneObject? FishPre;
    public SceneObject? BulletPre;
    public SceneObject? NetPre;
    public SceneObject? ScorePre;
    public SceneObject? FlowerPre;
    public SceneObject? CirclePre;
    public SceneObject? CoinPre;

    /// <summary>Backgrounds and music by scene number.</summary>
    public Sprite?[]? OtherSprite;
    public AudioClip?[]? MuserBG;

    public Transform? FishTideParent;

    protected override FishSceneController? Controller => gameMain;

    protected override TableButtonBar? Bar => fenla_button;

    protected override TableScenery Scenery => new(Img_Bg, Img_ChangeBg, Img_Spray, OtherSprite, MuserBG);

    // ---- the core's state under the table's names --------------------------------------------------

    public List<SceneObject> energyObjList => Table.Energy.energyObjList;
    public List<float> EnergyTimeList => Table.Energy.EnergyTimeList;
    public List<List<Fenla_JinBiObj>> moveCoinList => Table.Piles.moveCoinList;
    public List<int> time => Table.Piles.time;

    public bool IsLock { get => Table.LockOn.IsLock; set => Table.LockOn.IsLock = value; }
    public int LockFishCode { get => Table.LockOn.LockFishCode; set => Table.LockOn.LockFishCode = value; }
    public Fenla_FishController? lockFC { get => Table.LockOn.lockFC; set => Table.LockOn.lockFC = value; }
    public float timetime { get => Table.Piles.timetime; set => Table.Piles.timetime = value; }
    public float energytime { get => Table.Energy.energytime; set => Table.Energy.energytime = value; }
    public bool isSomeOneHaveEnergy => Table.Energy.isSomeOneHaveEnergy;

    // ---- lifecycle -------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        Table.SetPoolManager();
    }

    protected override void OnEnable() => instance = this;

    protected override void Start()
    {
        if (GetComponent<MoveTools>() is null) AddComponent<MoveTools>();
        Table.Start();
        Context_Fenla.ApplyShootMode(FenlaTable.SavedFastShoot);
    }

    // ---- what the scene controller and the room selection call -------------------------------------

    /// <summary>Links the table to the scene controller and its button bar, and takes the backgrounds and music.</summary>
    public override void LoadPrefabs()
    {
        for (var t = Transform.Parent; t is not null && gameMain is null; t = t.Parent) gameMain = t.Object.GetComponent<Fenla_Game_Main>();
        fenla_button = gameMain?.ButtonR?.Object.GetComponent<Fenla_Button>();
        MuserBG = Fenla_Load.LoadMusicBG();
        OtherSprite = Fenla_Load.LoadGameBG();
    }

    /// <summary>Wires the button bar to the table, then restores the saved fire mode.</summary>
    public override void SetAddOnClick()
    {
        if (fenla_button is { } bar)
        {
            bar.add?.OnClick.AddListener(UpgradeOnClick);
            bar.sub?.OnClick.AddListener(DegradeOnClick);
            bar.auto?.OnClick.AddListener(AutoOnClick);
            bar.stop?.OnClick.AddListener(StopAutoOnClick);
            bar.back?.OnClick.AddListener(Btn_Back_OnClick);
            bar.BtnAddLaunch?.OnClick.AddListener(BtnAddLaunch_OnClick);
            bar.BtnReduceLaunch?.OnClick.AddListener(BtnReduceLaunch_OnClick);
            bar.BtnLockOff?.OnClick.AddListener(BtnLockOff_OnClick);
            bar.BtnLockOn?.OnClick.AddListener(BtnLockOn_OnClick);
        }
        RestoreShootMode();
    }

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void SetUser(int seat) { }

    public void ShakeScreen(float shakeTime) => Table.ShakeScreen(shakeTime);

    // ---- cannon control -----------------------------------------------------------------------------

    public IEnumerator Shoot(int lockFishCode) => Table.Shoot(lockFishCode);

    public IEnumerator ChangGunEffect(Transform batteryTF) => Table.ChangGunEffect(batteryTF);

    /// <summary>Auto fire on: lock-on goes off first.</summary>
    public override void AutoOnClick()
    {
        Table.LockOn.BtnLockOff_OnClick();
        Table.AutoOnClick();
    }

    public static bool SavedFastShoot => FenlaTable.SavedFastShoot;

    public void SetShootMode(bool fast, bool save) => Table.SetShootMode(fast, save);

    public void RestoreShootMode() => Table.SetShootMode(SavedFastShoot, false);

    public void BtnAddLaunch_OnClick() => Table.SetShootMode(true, true);

    public void BtnReduceLaunch_OnClick() => Table.SetShootMode(false, true);

    public void BtnLockOn_OnClick() => Table.LockOn.BtnLockOn_OnClick();

    public void BtnLockOff_OnClick() => Table.LockOn.BtnLockOff_OnClick();

    public bool TargetFishIsEffective(int code) => Table.LockOn.TargetFishIsEffective(code);

    public bool TargetFishIsEffective(int code, out Fenla_FishController? fish) => Table.LockOn.TargetFishIsEffective(code, out fish);

    /// <summary>The smallest fish kind that lock-on takes without being a prop fish.</summary>
    public int MinLockFish => Fenla_LockOn.MinLockFish;

    public List<Fenla_FishController> lockFishCache => Table.LockOn.lockFishCache;

    /// <summary>The sight of each seat, made on first use.</summary>
    public ZXScript?[] sights => (Table.LockOn.Sights as Fenla_Sights)?.sights ?? [];

    public Fenla_FishController? ClickObject() => Table.LockOn.ClickObject();

    public void FoundSight(Fenla_FishController? fc, int order) => Table.LockOn.Sights.FoundSight(fc, order);

    public void DestroySight(int order) => Table.LockOn.Sights.DestroySight(order);

    public void DestroySight<T>(T fishGo) where T : Fenla_FishController => Table.LockOn.Sights.DestroySight(fishGo);

    public void LaunchLockBullet(float x, float y, float z) => Table.LockOn.LaunchLockBullet(new Vector3(x, y, z));

    public void SetLockBatteryRotation(float x, float y, float z) => Table.LockOn.SetLockBatteryRotation(new Vector3(x, y, z));

    public void ChangeBulletLockBecomeOrdinary(Fenla_FishController fish) => Table.LockOn.ChangeBulletLockBecomeOrdinary(fish);

    // ---- hit test --------------------------------------------------------------------------------------

    // ---- broadcasts and rewards -----------------------------------------------------------------------

    public IEnumerator UpdateSeatData(object?[] obj) => Table.UpdateSeatData(obj);

    public IEnumerator BroadcastFishData(object?[] obj) => Table.BroadcastFishData(obj);

    public IEnumerator BroadcastFishCreate(object?[] obj) => Table.BroadcastFishCreate(obj);

    public IEnumerator BroadcastFishHit(object?[] obj) => Table.BroadcastFishHit(obj);

    public IEnumerator BroadcastCircleDelete(object?[] obj) => Table.BroadcastCircleDelete(obj);

    public IEnumerator BroadcastScreenBoom(object?[] obj) => Table.BroadcastScreenBoom(obj);

    public IEnumerator FishTide(object?[] obj) => Table.FishTide(obj);

    public IEnumerator WaitDie(IReadOnlyList<HitEntry> jd, IReadOnlyList<Fenla_FishController?> tempFish) => Table.WaitDie(jd, tempFish);

    public void CreatCoins(Fenla_Battery battery, Fenla_FishController fish) => Table.Coins.CreatCoins(battery, fish.ID, fish.X, fish.Y);

    public void CreatCoins(Fenla_Battery battery, int fishId, float x, float y) => Table.Coins.CreatCoins(battery, fishId, x, y);

    public void CreateJinBi(Transform? tra, int num, long fenshus, int multiple) => Table.Piles.CreateJinBi(tra, num, fenshus, multiple);

    public void setJinBiListTra() => Table.Piles.setJinBiListTra();

    public void energyCardMove(int aa, Fenla_FishController? fish) => Table.Energy.energyCardMove(aa, fish);
}
