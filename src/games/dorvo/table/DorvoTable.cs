using Engine;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo table on the shared fish table core: its ten pools and their templates, its broadcasts (kills
/// with coins, ring kills pulled in by a beam, the screen bomb), its special kills (ingot, bomb, screen
/// bomb), the bets of its room table and its way to the scene controller. Owned by <see cref="Dorvo_GameLayout"/>.
/// </summary>
public sealed partial class DorvoTable : FishTableScene<Dorvo_FishController, Dorvo_Bullet, Dorvo_Battery, Dorvo_Net>
{
    public const string ArrowPool = "arrowPool";
    public const string ExplodePool = "explodePool";
    public const string SyceePool = "syceePool";

    private readonly Dorvo_GameLayout _layout;

    public DorvoTable(Dorvo_GameLayout layout)
        : base(layout, layout, DorvoTableRules.Rules, DorvoTableContext.Instance, DorvoTableConnection.Instance, MyResources.Store)
    {
        _layout = layout;
        Coins = new CoinKills<Dorvo_FishController, Dorvo_Bullet, Dorvo_Battery, Dorvo_Net>(this);
        Kills = Coins;
        Special = new DorvoSpecialFish(this);
        SpecialFish = Special;
    }

    public Dorvo_GameLayout Layout => _layout;

    protected override FishGameKit Kit => DorvoKit.Instance;

    public CoinKills<Dorvo_FishController, Dorvo_Bullet, Dorvo_Battery, Dorvo_Net> Coins { get; }

    public DorvoSpecialFish Special { get; }

    public override SceneObject? PoolTemplate(string pool) => pool switch
    {
        FishPool => _layout.FishPre,
        NetPool => _layout.NetPre,
        BulletPool => _layout.BulletPre,
        ScorePool => _layout.ScorePre,
        FlowerPool => _layout.FlowerPre,
        ArrowPool => _layout.ArrowPre,
        CirclePool => _layout.CirclePre,
        ExplodePool => _layout.ExplodePre,
        SyceePool => _layout.SyceePre,
        CoinPool => _layout.CoinPre,
        _ => null,
    };

    protected override IEnumerable<TableHandler> GameHandlers() =>
    [
        new(UserCmd.BroadcastScreenBoom, BroadcastScreenBoom),
    ];

    /// <summary>After the join: the own seat's frame lights.</summary>
    public override void SetUser(int orderID) => SeatOf(orderID)?.InitUser();

    private new Dorvo_Battery? SeatOf(int seat) => seat is >= 0 and < FishTableRules.Seats ? Battery[seat] : null;

    // ---- shooting ----------------------------------------------------------------------------------

    /// <summary>The shot angle as it goes out: rounded to one decimal, halves to even.</summary>
    public static float ShotAngle(float angle) => (float)Math.Round((double)angle, 1, MidpointRounding.ToEven);

    protected override void SendShot(Dorvo_Battery cannon, Dorvo_Bullet bullet, float angle, int lockFishCode) =>
        NetManager.Shoot(Token ?? "", ShotAngle(angle), cannon.BatteryNumber, bullet.Code, cannon.BatteryLv);

    protected override void SendHit(Dorvo_Bullet bullet, JToken fishCodes) => NetManager.UserFishHit(Token ?? "", bullet.Code, fishCodes);

    /// <summary>A net or hit report that fails is logged with its bullet and fish; the hit test goes on.</summary>
    protected override bool NetFailed(Dorvo_Bullet bullet, Dorvo_FishController fish, Exception ex)
    {
        Log.Info("bullet--" + bullet.Code + "---fish---" + fish.Code);
        Log.Error("catchErrorInCreateNet(发送请求):" + ex);
        return true;
    }

    protected override void BulletDataFailed(Exception ex) => Log.Error("catchErrorInBroadcastBulletData(广播当前子弹):" + ex);
}
