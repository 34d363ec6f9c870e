using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo table (see <see cref="FishTableLayout{TTable, TFish, TBullet, TCannon, TNet}"/>): a table
/// actor on the table's scene object, built from the game pack each time the player enters a room and
/// destroyed when the player leaves. It owns the shared fish table core (<see cref="FishTableLayout{TTable, TFish, TBullet, TCannon, TNet}.Table"/>,
/// with Dorvo's rules and strategies) and runs its main loop once per fixed step.
/// </summary>
public class Dorvo_GameLayout : FishTableLayout<DorvoTable, Dorvo_FishController, Dorvo_Bullet, Dorvo_Battery, Dorvo_Net>
{
    private static Dorvo_GameLayout? instance;

    /// <summary>The table that was enabled last.</summary>
    public static Dorvo_GameLayout? Instance => instance is { IsDestroyed: false } alive && alive.Object.World == World.Current ? alive : null;

    /// <summary>Fish kind to its hit shape, refilled from the body file by each set-up.</summary>
    public static readonly Dictionary<int, Polygon> FishPolygons = new();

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

    protected override DorvoTable MakeTable() => new(this);

    protected override FishSceneController? Controller => gameMain;

    protected override TableButtonBar? Bar => dorvo_button;

    protected override TableScenery Scenery => new(Img_Bg, Img_ChangeBg, Img_Spray, OtherSprite, MuserBG);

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
    }

    /// <summary>The main loop runs in the fixed steps.</summary>
    protected override bool LoopInFixedSteps => true;

    // ---- what the scene controller and the room selection call -------------------------------------

    /// <summary>Links the table to the scene controller and its button bar, and takes the backgrounds and music.</summary>
    public override void LoadPrefabs()
    {
        for (var t = Transform.Parent; t is not null && gameMain is null; t = t.Parent) gameMain = t.Object.GetComponent<Dorvo_Game_Main>();
        dorvo_button = gameMain?.ButtonR?.Object.GetComponent<Dorvo_Button>();
        MuserBG = Dorvo_Load.LoadMusicBG();
        OtherSprite = Dorvo_Load.LoadGameBG();
    }

    /// <summary>Wires the bet, auto, stop and back buttons to the table.</summary>
    public override void SetAddOnClick()
    {
        if (dorvo_button is not { } bar) return;
        bar.add?.OnClick.AddListener(UpgradeOnClick);
        bar.sub?.OnClick.AddListener(DegradeOnClick);
        bar.auto?.OnClick.AddListener(AutoOnClick);
        bar.stop?.OnClick.AddListener(StopAutoOnClick);
        bar.back?.OnClick.AddListener(Btn_Back_OnClick);
    }

    public void SetUser(int seat) => Table.SetUser(seat);

    // ---- cannon control -----------------------------------------------------------------------------

    public IEnumerator Shoot() => Table.Shoot(-1);

    public IEnumerator ChangGunEffect(Transform batteryTF) => Table.ChangGunEffect(batteryTF);

    // ---- broadcasts --------------------------------------------------------------------------------------

    public IEnumerator UpdateSeatData(object?[] obj) => Table.UpdateSeatData(obj);

    public IEnumerator BroadcastFishData(object?[] obj) => Table.BroadcastFishData(obj);

    public IEnumerator BroadcastFishCreate(object?[] obj) => Table.BroadcastFishCreate(obj);

    public IEnumerator BroadcastFishHit(object?[] obj) => Table.BroadcastFishHit(obj);

    public IEnumerator BroadcastCircleDelete(object?[] obj) => Table.BroadcastCircleDelete(obj);

    public IEnumerator BroadcastScreenBoom(object?[] obj) => Table.BroadcastScreenBoom(obj);

    public IEnumerator WaitDie(IReadOnlyList<HitEntry> jd, IReadOnlyList<Dorvo_FishController?> tempFish) => Table.WaitDie(jd, tempFish);

    public IEnumerator HandleSpecialFish(object?[] entry) => Table.Special.HandleSpecialFish(entry);

    public void CreatCoins(Dorvo_Battery battery, Dorvo_FishController fish) => Table.Coins.CreatCoins(battery, fish.ID, fish.X, fish.Y);
}
