using Assets.Code.Pasik;
using Engine;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik table on the shared fish table core: its templates and pools, its broadcasts (captures that
/// fly into the seat's bubble, special captures behind a big bubble or an ingot, ring fish pulled in by
/// arrows), hit reports that list every fish under the net, its four-level bets, its scene change with the
/// dragons, and its way to the scene controller. Owned by <see cref="Pasik_GameLayout"/>.
/// </summary>
public sealed partial class PasikTable : FishTableScene<Pasik_FishController, Pasik_Bullet, Pasik_Battery, Pasik_Net>
{
    public const string BubblePool = "bubblePool";
    public const string BigFishBubblePool = "bigFishBubblePool";
    public const string ArrowPool = "arrowPool";
    public const string ExplodePool = "explodePool";
    public const string SyceePool = "syceePool";

    private readonly Pasik_GameLayout _layout;

    public PasikTable(Pasik_GameLayout layout)
        : base(layout, layout, PasikTableRules.Rules, PasikTableContext.Instance, PasikTableConnection.Instance, MyResources.Store)
    {
        _layout = layout;
        HitReport = new NetCoverReport<Pasik_FishController, Pasik_Bullet, Pasik_Net>();
        Captures = new PasikCaptures(this);
        Kills = Captures;
        SpecialFish = Captures;
    }

    public Pasik_GameLayout Layout => _layout;

    /// <summary>The captures: plain ones, special ones and the ring kills.</summary>
    public PasikCaptures Captures { get; }

    protected override FishGameKit Kit => PasikKit.Instance;

    public override SceneObject? PoolTemplate(string pool) => pool switch
    {
        FishPool => _layout.FishPre,
        NetPool => _layout.NetPre,
        BulletPool => _layout.BulletPre,
        ScorePool => _layout.ScorePre,
        FlowerPool => _layout.FlowerPre,
        CirclePool => _layout.CirclePre,
        BubblePool => _layout.BubblePre,
        BigFishBubblePool => _layout.BigFishBubblePre,
        ArrowPool => _layout.ArrowPre,
        ExplodePool => _layout.ExplodePre,
        SyceePool => _layout.SyceePre,
        _ => null,
    };

    // ---- shooting --------------------------------------------------------------------------------------

    protected override string ShotSound => "Music_Shot";

    protected override string SceneChangeSound => "Music_NezhaFire";

    protected override float RevealSeconds => 3;

    protected override void SendShot(Pasik_Battery cannon, Pasik_Bullet bullet, float angle, int lockFishCode) =>
        NetManager.Shoot(Token ?? "", angle, cannon.BatteryNumber, bullet.Code, cannon.BatteryLv);

    protected override void SendHit(Pasik_Bullet bullet, JToken fishCodes) => NetManager.UserFishHit(Token ?? "", bullet.Code, fishCodes);

    protected override bool LeftField(Pasik_Bullet bullet) => bullet.IsGone;

    /// <summary>The own seat starts playing: its highlight blinks and the cannon points across the table.</summary>
    public override void SetUser(int orderID)
    {
        if (orderID is >= 0 and < FishTableRules.Seats) Battery[orderID]?.InitUser();
        ShootAngle = orderID is 1 or 2 ? 90 : 270;
    }

    /// <summary>The table stopped: every seat's highlight, box and bar go as well.</summary>
    public override void StopGameStatus()
    {
        base.StopGameStatus();
        foreach (var cannon in Battery) cannon?.EndUser();
    }

    // ---- bets ------------------------------------------------------------------------------------------

    private static PasikTableRules.Bets Bets => PasikTableRules.Table;

    /// <summary>
    /// Bet up while the bet is below the room's maximum and the score covers the current bet: one step, at
    /// most the maximum; the cannon level follows the new bet. The cannon's look and the sound follow in every case.
    /// </summary>
    public override void UpgradeOnClick()
    {
        if (OwnCannon is not { } own) return;
        var level = Context.Level;
        var bet = own.BatteryNumber;
        var max = Bets.MaxOf(level);
        if (bet < max && own.FinalScore >= bet)
        {
            var next = bet + Bets.StepOf(level) < max ? bet + Bets.StepOf(level) : max;
            own.SetBatteryNumber(next);
            TakeBet(own, Bets.LevelOf(level, next, false));
        }
        own.LoadBattery();
        PlaySound("Music_StrengthenBattery");
    }

    /// <summary>
    /// Bet down to at least the room's minimum; a new bet above threshold c keeps the cannon's level (a bet
    /// of exactly c gives 3). The score is not looked at.
    /// </summary>
    public override void DegradeOnClick()
    {
        if (OwnCannon is not { } own) return;
        var level = Context.Level;
        var bet = own.BatteryNumber;
        var min = Bets.MinOf(level);
        if (bet > min)
        {
            var next = bet - Bets.StepOf(level) < min ? min : bet - Bets.StepOf(level);
            own.SetBatteryNumber(next);
            TakeBet(own, next > Bets.ThresholdC(level) ? own.BatteryLv : Bets.LevelOf(level, next, false));
        }
        own.LoadBattery();
        PlaySound("Music_StrengthenBattery");
    }

    private void TakeBet(Pasik_Battery own, int cannonLevel)
    {
        own.BatteryLv = cannonLevel;
        Context.BatteryLv = cannonLevel;
        Context.BatterNumber = own.BatteryNumber;
    }
}
