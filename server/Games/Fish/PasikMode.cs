using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>
/// Pasik on the fish server (port name "pasik"). Field 1920 by 1080, gun points (500, 90), (500, 990),
/// (1440, 990), (1440, 90); bullets fly at 1500 and start 150 ahead of the muzzle; cannon levels 0 to 3;
/// six backgrounds; one shot in 0.3 s at the most. The rooms' bets are the tables' own: 1000-5000 step
/// 1000, 6000-10000 step 1000, 10000-50000 step 10000 and 60000-100000 step 10000, every room for coins
/// (the tables have no free room). A hit report lists every fish under the net (up to 40); each may die,
/// the bet's odds shared among them. The enter reply is the plain one; the fish list (30001) is a bare
/// array; hit entries carry "O", "C", "SC", "IRA" and the prize box ("ICH", with its amount "M").
///
/// Kinds 0 to 20 pay 2, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 15, 18, 20, 40, 30, 35, 40, 50, 60-150 and 100-200
/// times the bet. Kinds 14 to 20 are special captures (14 plays its own frames, 19 the gold ingot, the
/// others the big bubble); 19 and 20 come with the prize box showing the win. Kinds 0 to 12 may carry a
/// ring (30014 takes the fish of its kind).
/// </summary>
internal sealed class PasikMode() : FishMode("Pasik", new FishTable(1920, 1080, [(500, 90), (500, 990), (1440, 990), (1440, 90)], 1500, 150, 3, 6), RoomBets, AllKinds)
{
    private static readonly BetRange[] RoomBets =
    [
        new(1000, 5000, 1000),
        new(6000, 10000, 1000),
        new(10000, 50000, 10000),
        new(60000, 100000, 10000),
    ];

    private static readonly FishKind[] AllKinds = MakeKinds();

    public override int MaxFishPerHit => 40;

    private static FishKind[] MakeKinds()
    {
        var kinds = FishKind.Table(1.4f, [5, 10, 14, 19],
            (2, 2, 60), (2, 2, 60), (3, 3, 50), (4, 4, 45), (5, 5, 40), (6, 6, 35), (7, 7, 30), (8, 8, 28), (9, 9, 25),
            (10, 10, 22), (12, 12, 18), (15, 15, 15), (18, 18, 12), (20, 20, 10), (40, 40, 5), (30, 30, 6), (35, 35, 5),
            (40, 40, 4), (50, 50, 3), (60, 150, 2), (100, 200, 1));
        return [.. kinds.Select(k => k with { RingCarrier = k.Id <= 12, Special = k.Id >= 14 })];
    }

    public override FishKill PlanKill(FishSwimmer fish, KillContext context)
    {
        if (fish.Ring)
        {
            return RingKill(fish, context);
        }
        return new FishKill(FishBroadcasts.FishHit,
            [new KillEntry(fish, fish.Kind.DrawMultiple(context.Random)) { Special = fish.Kind.Special, Box = fish.Kind.Id >= 19 }]);
    }

    public override JObject HitEntry(KillEntry entry, int seat, int bet)
    {
        var json = base.HitEntry(entry, seat, bet);
        json["ICH"] = entry.Box;
        json["M"] = entry.Box ? entry.Win(bet) : 0;
        return json;
    }
}
