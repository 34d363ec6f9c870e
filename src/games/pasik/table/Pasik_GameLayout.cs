using System.Collections;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik table (see <see cref="FishTableLayout{TTable, TFish, TBullet, TCannon, TNet}"/>): a table
/// actor on the table's scene object, taken from the game pack each time the player goes to a desk and
/// destroyed when the player goes back to room selection. Its main loop runs once per fixed step.
/// </summary>
public class Pasik_GameLayout : FishTableLayout<PasikTable, Pasik_FishController, Pasik_Bullet, Pasik_Battery, Pasik_Net>
{
    private static Pasik_GameLayout? instance;

    /// <summary>The table that was enabled last.</summary>
    public static Pasik_GameLayout? Instance => instance is { IsDestroyed: false } alive && alive.Object.World == World.Current ? alive : null;

    /// <summary>Fish kind to its hit shape, refilled from the body file by each set-up.</summary>
    public static readonly Dictionary<int, Polygon> FishPolygons = new();

    /// <summary>The name of the table's hidden holder of the pool templates.</summary>
    public const string TemplateHolderName = "Templates";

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

    protected override PasikTable MakeTable() => new(this);

    protected override FishSceneController? Controller => gameMain;

    protected override TableButtonBar? Bar => pasik_button;

    protected override TableScenery Scenery => new(Img_Bg, Img_ChangeBg, Img_Dragon, OtherSprite, MuserBG);

    // ---- lifecycle -------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        SyceePre ??= Object.Find(TemplateHolderName + "/Sycee");
        Table.SetPoolManager();
    }

    protected override void OnEnable() => instance = this;

    protected override void Start() => Table.Start();

    /// <summary>The main loop runs in the fixed steps.</summary>
    protected override bool LoopInFixedSteps => true;

    // ---- what the scene controller and the room selection call -------------------------------------

    /// <summary>Links the table to the scene controller and its button bar, and takes the music and backgrounds.</summary>
    public override void LoadPrefabs()
    {
        for (var t = Transform.Parent; t is not null && gameMain is null; t = t.Parent) gameMain = t.Object.GetComponent<Pasik_Game_Main>();
        pasik_button = gameMain?.ButtonR?.Object.GetComponent<Pasik_Button>();
        MuserBG = Pasik_Load.LoadMusicBG();
        OtherSprite = Pasik_Load.LoadGameBG();
    }

    /// <summary>Wires the button bar to the table.</summary>
    public override void SetAddOnClick()
    {
        if (pasik_button is not { } bar) return;
        bar.add?.OnClick.AddListener(UpgradeOnClick);
        bar.sub?.OnClick.AddListener(DegradeOnClick);
        bar.auto?.OnClick.AddListener(AutoOnClick);
        bar.stop?.OnClick.AddListener(StopAutoOnClick);
        bar.back?.OnClick.AddListener(Btn_Back_OnClick);
    }

    public void SetUser(int orderID) => Table.SetUser(orderID);

    public IEnumerator Shoot() => Table.Shoot(-1);

    // ---- broadcasts ---------------------------------------------------------------------------------

    public IEnumerator UpdateSeatData(object?[] obj) => Table.UpdateSeatData(obj);

    public IEnumerator BroadcastFishData(object?[] obj) => Table.BroadcastFishData(obj);

    public IEnumerator BroadcastFishCreate(object?[] obj) => Table.BroadcastFishCreate(obj);

    public IEnumerator BroadcastFishHit(object?[] obj) => Table.BroadcastFishHit(obj);

    public IEnumerator BroadcastCircleDelete(object?[] obj) => Table.BroadcastCircleDelete(obj);

    public IEnumerator HandleSpecialFish(object?[] objs) => Table.Captures.HandleSpecialFish(objs);
}
