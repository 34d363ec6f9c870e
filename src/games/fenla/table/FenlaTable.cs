using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla table on the shared fish table core: its templates and layers, its broadcasts (the kills
/// with coin piles, screen shake and the energy card), its bets and fire modes, its background, view
/// turn, scene change and volume, and its way to the scene controller. Its lock-on, coin piles and
/// energy card are modules of the core. Owned by <see cref="Fenla_GameLayout"/>.
/// </summary>
public sealed partial class FenlaTable : FishTableScene<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>
{
    public const string JinBiPool = "JinBiPool";

    private readonly Fenla_GameLayout _layout;

    public FenlaTable(Fenla_GameLayout layout)
        : base(layout, layout, FenlaTableRules.Rules, FenlaTableContext.Instance, FenlaTableConnection.Instance, MyResources.Store)
    {
        _layout = layout;
        CutScenes = new Fenla_CutScenes();
        LockOn = new Fenla_LockOn(this);
        Piles = new Fenla_CoinPiles(this);
        Energy = new Fenla_Energy(this);
        Coins = new CoinKills<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>(this);
        Kills = Coins;
        SpecialFish = new Fenla_SpecialFish(this);
        Modules.Add(LockOn);
        Modules.Add(Piles);
        Modules.Add(Energy);
        var tides = new Fenla_FishTides(this);
        Tides = tides;
        Modules.Add(tides);
    }

    public Fenla_GameLayout Layout => _layout;

    protected override FishGameKit Kit => FenlaKit.Instance;

    public Fenla_LockOn LockOn { get; }

    public Fenla_CoinPiles Piles { get; }

    public Fenla_Energy Energy { get; }

    public CoinKills<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net> Coins { get; }

    /// <summary>The fish placed by the last tides (a tide module fills it; new fish end them).</summary>
    public readonly List<Fenla_FishController> fishTide = new();

    /// <summary>The fish tides of the game, when attached.</summary>
    public IFenlaTides? Tides { get; set; }

    /// <summary>The two cut scenes of the screen bomb kinds 25 and 26, when attached.</summary>
    public IFenlaCutScenes CutScenes { get; set; } = NoCutScenes.Instance;

    // ---- templates and layers ----------------------------------------------------------------------

    public override SceneObject? PoolTemplate(string pool) => pool switch
    {
        FishPool => _layout.FishPre,
        NetPool => _layout.NetPre,
        BulletPool => _layout.BulletPre,
        ScorePool => _layout.ScorePre,
        FlowerPool => _layout.FlowerPre,
        CirclePool => _layout.CirclePre,
        CoinPool => _layout.CoinPre,
        JinBiPool => _layout.JinBi,
        _ => null,
    };

    /// <summary>Kinds 22 to 24 are copies of their own templates; every other kind comes from the fish pool.</summary>
    public override Fenla_FishController TakeFish(int kind)
    {
        var template = kind switch
        {
            22 => _layout.fishCom1,
            23 => _layout.fishCom2,
            24 => _layout.fishCom3,
            _ => null,
        };
        if (kind is < 22 or > 24) return base.TakeFish(kind);
        if (template is null) throw new FormatException($"the table has no template for fish kind {kind}");
        var made = SceneObject.Instantiate(template, FishParent?.Object);
        if (!made.ActiveSelf) made.SetActive(true);
        return made.GetComponent<Fenla_FishController>() ?? throw new FormatException($"the template of fish kind {kind} has no fish");
    }

    public override bool IsPooled(Fenla_FishController fish) => fish.ID is < 22 or > 24;

    /// <summary>The layer of the tides' fish.</summary>
    protected override void FindLayers() => _layout.FishTideParent = Layer(_layout.Object, "FishTide");

    protected override IEnumerable<TableHandler> GameHandlers() =>
    [
        new(UserCmd.BroadcastScreenBoom, BroadcastScreenBoom),
        new(UserCmd.BroadcastFishTide, FishTide),
    ];

    // ---- shooting ----------------------------------------------------------------------------------

    protected override void SendShot(Fenla_Battery cannon, Fenla_Bullet bullet, float angle, int lockFishCode) =>
        NetManager.Shoot(Token, angle, cannon.BatteryNumber, bullet.Code, cannon.BatteryLv, lockFishCode);

    protected override void SendHit(Fenla_Bullet bullet, JToken fishCodes) =>
        NetManager.UserFishHit(Token, bullet.Code, fishCodes);

    protected override bool FiresEnergy(Fenla_Battery own) => own.isEnergy;

    // ---- fire modes -------------------------------------------------------------------------------

    /// <summary>The saved fire mode: fast when the setting holds 0 (absent means slow).</summary>
    public static bool SavedFastShoot => Settings.GetInt(Fenla_GameLayout.ShootModeKey, 1) == 0;

    public void SetShootMode(bool fast, bool save)
    {
        Context_Fenla.ApplyShootMode(fast);
        _layout.fenla_button?.BtnAddLaunch?.Object.SetActive(!fast);
        if (save) Settings.SetInt(Fenla_GameLayout.ShootModeKey, fast ? 0 : 1);
    }

    // ---- the view ------------------------------------------------------------------------------------

    /// <summary>The table shakes in place for <paramref name="time"/> seconds, then stands at (0, 0) again.</summary>
    public void ShakeScreen(float time)
    {
        var t = _layout.Transform;
        Tweens.Kill(t);
        TableShake.ShakeLocalPosition(t, time, new Vector3(20, 20, 0), 30, 90, true).OnComplete(() =>
        {
            if (!t.IsDestroyed && t is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        });
    }

    // ---- the scene controller -------------------------------------------------------------------

    protected override void Leaving_() => Log.Info("FindSelectRoom----------");

    /// <summary>Lock-on goes off before the leave question.</summary>
    protected override void BeforeLeaveQuestion() => LockOn.BtnLockOff_OnClick();
}

/// <summary>The fish tides of the Fenla table (the tide case of the fish list and the tide broadcast).</summary>
public interface IFenlaTides
{
    IEnumerator InitFishTide(int groupIndex, int firstCode, List<int> dieFishs, float advance, float wait);

    IEnumerator FishTide(FishTideMessage message);
}
