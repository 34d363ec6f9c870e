namespace Hall.Server.Games.Fish;

/// <summary>
/// Dorvo on the fish server (port name "dorvo"). Field 1366 by 768 with Fenla's gun points; bullets fly at
/// 1500 and start 150 ahead of the muzzle; cannon levels 0 to 2; three backgrounds; one shot in 0.3 s at
/// the most. The rooms' bets are those the tables keep in code: 10000-100000 step 10000, 1000-5000 step
/// 1000, 6000-10000 step 1000, 10000-100000 step 10000; room 0 is the free room (a virtual score, no coins
/// move). The enter reply is the plain one; the fish list (30001) is a bare array of fish records; hit
/// entries carry "O", "C", "SC" and "IRA".
///
/// Kinds 0 to 20 pay 2, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 15, 18, 20, 25, 30, 40-120, 50, 60, 30 and 40
/// times the bet. Kind 16 is the gold ingot (a special kill); kind 19 is the bomb, whose kill (30008)
/// takes every fish within 300 units of it; kind 20 is the screen bomb (30016, every fish on the field);
/// kinds 0 to 12 may carry a ring (30014 takes the fish of its kind); 17 and 18 die as special kills.
/// </summary>
internal sealed class DorvoMode() : FishMode("Dorvo", FishTable.Wide(1500, 150, 2, 3), RoomBets, AllKinds)
{
    /// <summary>How far the bomb's blast reaches.</summary>
    public const float BombRadius = 300;

    private static readonly BetRange[] RoomBets =
    [
        new(10000, 100000, 10000),
        new(1000, 5000, 1000),
        new(6000, 10000, 1000),
        new(10000, 100000, 10000),
    ];

    private static readonly FishKind[] AllKinds = MakeKinds();

    /// <summary>Room 0, the tables' free room, plays with a virtual score.</summary>
    public override int? FreeRoom => 0;

    private static FishKind[] MakeKinds()
    {
        var kinds = FishKind.Table(1, [5, 10, 15, 19],
            (2, 2, 60), (2, 2, 60), (3, 3, 50), (4, 4, 45), (5, 5, 40), (6, 6, 35), (7, 7, 30), (8, 8, 28), (9, 9, 25),
            (10, 10, 22), (12, 12, 18), (15, 15, 15), (18, 18, 12), (20, 20, 10), (25, 25, 8), (30, 30, 7), (40, 120, 4),
            (50, 50, 4), (60, 60, 3), (30, 30, 3), (40, 40, 2));
        return [.. kinds.Select(k => k with { RingCarrier = k.Id <= 12, Special = k.Id is 16 or 17 or 18 })];
    }

    public override FishKill PlanKill(FishSwimmer fish, KillContext context) => fish.Kind.Id switch
    {
        _ when fish.Ring => RingKill(fish, context),
        19 => new FishKill(FishBroadcasts.FishHit, Blast(fish, context, fish.Kind.DrawMultiple(context.Random), BombRadius)),
        20 => new FishKill(FishBroadcasts.ScreenBoom, Blast(fish, context, fish.Kind.DrawMultiple(context.Random))),
        _ => base.PlanKill(fish, context),
    };
}
