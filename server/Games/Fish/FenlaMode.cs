using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>
/// Fenla on the fish server (port name "fenla"). Field 1366 by 768; bullets fly at 1400 and start 100 ahead
/// of the muzzle; cannon looks 0 to 4; three backgrounds; room 0 is the free room (a virtual score, no
/// coins move). The enter reply carries the room tables (coin rate 10000 in every room; bets 10000-100000
/// step 10000, 1000-5000 step 1000, 6000-10000 step 1000, 10000-100000 step 10000), the shot intervals
/// (fast 300 ms, which is also the shortest time the server allows between two shots, slow 500 ms), the
/// fish-group speeds of the tides and the energy card's 15 s. The fish list (30001) is an object with
/// "IsFishRoute" and "Fishs"; seat records carry the energy seconds left, bullet records the energy mark
/// and the lock, hit entries the look of kind 20 ("ChangeTargetId") and the energy card ("E", one plain
/// kill in 20 gives it to a seat without one).
///
/// Kinds 0 to 26 pay 2, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 15, 18, 20, 25, 30, 40, 50, 60-80, 20, 50-100, 40,
/// 100, 120, 150, 150-250 and 200-400 times the bet. Kinds 0 to 12 may carry a ring (its kill, 30014,
/// takes the fish of its kind with it); 19, 21, 25 and 26 are screen bombs (30016: every fish on the
/// field goes with them); 17, 18, 20 and 22 to 24 die with the special kill sequence; kind 20 dies with
/// the look of a kind from 1 to 18.
///
/// Tides (30017) come from the route file the tables read (<see cref="FishTides"/>): the desk clears its
/// field, the group's fish take the codes from "FirstCode" on, and new batches wait until the tide's fish
/// have left; a player who sits down during a tide is told the tide, its time and its fish already gone.
/// </summary>
internal sealed class FenlaMode() : FishMode("Fenla", FishTable.Wide(1400, 100, 4, 3), RoomBets, AllKinds)
{
    /// <summary>The chance that a plain kill gives a seat without energy the energy card.</summary>
    public const double EnergyChance = 0.05;

    /// <summary>The speeds of the tides' routes, by speed index ("GroupSpeed").</summary>
    public static readonly int[] GroupSpeeds = [60, 80, 100, 120, 150, 200];

    /// <summary>Seconds one energy card lasts.</summary>
    public const float EnergySeconds = 15;

    public const int FastShootMs = 300;
    public const int SlowShootMs = 500;

    private static readonly BetRange[] RoomBets =
    [
        new(10000, 100000, 10000),
        new(1000, 5000, 1000),
        new(6000, 10000, 1000),
        new(10000, 100000, 10000),
    ];

    private static readonly int[] ScreenBombs = [19, 21, 25, 26];

    /// <summary>Where the tables put a tide's points: relative to (668, 384).</summary>
    private static readonly (int X, int Y) TideOrigin = (668, 384);

    /// <summary>How far right each tide group but 4 starts, by group.</summary>
    private static readonly int[] TideShifts = [1500, 2100, 2050, 1850, 0, 1550, 750, 830, 1430, 2400];

    /// <summary>The offset of each route of group 4, by route.</summary>
    private static readonly (int X, int Y)[] TideCentreOffsets =
        [(-700, -555), (-668, 555), (700, 555), (669, -555), (-971, -770), (-927, 771), (1012, 803), (923, -764)];

    /// <summary>The longest a tide fish's straight swim is followed.</summary>
    private const double TideLongest = 600;

    private static readonly FishKind[] AllKinds = MakeKinds();

    public override float EnergyTime => EnergySeconds;

    /// <summary>Room 0, "免费" on the tables' room list, plays with a virtual score.</summary>
    public override int? FreeRoom => 0;

    public override TimeSpan ShotInterval(int room) => TimeSpan.FromMilliseconds(FastShootMs);

    private static FishKind[] MakeKinds()
    {
        var kinds = FishKind.Table(1, [5, 10, 15, 19],
            (2, 2, 60), (2, 2, 60), (3, 3, 50), (4, 4, 45), (5, 5, 40), (6, 6, 35), (7, 7, 30), (8, 8, 28), (9, 9, 25),
            (10, 10, 22), (12, 12, 18), (15, 15, 15), (18, 18, 12), (20, 20, 10), (25, 25, 8), (30, 30, 7), (40, 40, 5),
            (50, 50, 4), (60, 80, 3), (20, 20, 2), (50, 100, 2), (40, 40, 2), (100, 100, 1), (120, 120, 1), (150, 150, 1),
            (150, 250, 1), (200, 400, 1));
        return [.. kinds.Select(k => k with { RingCarrier = k.Id <= 12, Special = k.Id is 17 or 18 or 20 or (>= 22 and <= 24) })];
    }

    public override void AddEnterData(JObject reply)
    {
        reply["GroupSpeed"] = new JArray(GroupSpeeds);
        reply["EnergyTime"] = EnergyTime;
        reply["LevelCoinRate"] = new JArray(RoomBets.Select(_ => 10000));
        reply["LevelMinBullet"] = new JArray(RoomBets.Select(b => b.Min));
        reply["LevelMaxBullet"] = new JArray(RoomBets.Select(b => b.Max));
        reply["LevelAddBullet"] = new JArray(RoomBets.Select(b => b.Step));
        reply["FastShootMs"] = FastShootMs;
        reply["SlowShootMs"] = SlowShootMs;
    }

    public override JToken FishData(IEnumerable<FishSwimmer> fish, double now, FishTideRun? tide)
    {
        if (tide is null)
        {
            return new JObject { ["IsFishRoute"] = false, ["Fishs"] = FishRecords(fish, now) };
        }
        var swimming = fish.Select(f => f.Code).ToHashSet();
        return new JObject
        {
            ["IsFishRoute"] = true,
            ["FishRouteTime"] = Math.Round(now - tide.Start, 2),
            ["GroupIndex"] = tide.Group,
            ["FirstCode"] = tide.FirstCode,
            ["DieFishs"] = new JArray(Enumerable.Range(tide.FirstCode, tide.Count).Where(c => !swimming.Contains(c))),
        };
    }

    /// <summary>
    /// A tide as the tables build it: the fish of route i, point j take the codes in order; group 4's fish
    /// start around the middle (offsets by route) and head for the centre of the screen, the other groups
    /// start to the right of the field (shifted by group) and swim straight toward smaller x. A route whose
    /// speed index has no tide speed, a ninth route of group 4, or a group of 10 or more other than 4 ends
    /// the build there, as it ends the tables' build.
    /// </summary>
    public override List<FishSwimmer> BuildTide(FishTides tides, int group, int firstCode, FishField field, double now)
    {
        var made = new List<FishSwimmer>();
        var code = firstCode;
        var routes = tides.Groups[group];
        for (var i = 0; i < routes.Count; i++)
        {
            var route = routes[i];
            if (route.SpeedIndex < 0 || route.SpeedIndex >= GroupSpeeds.Length || (group == 4 ? i >= TideCentreOffsets.Length : group >= TideShifts.Length))
            {
                break;
            }
            var speed = GroupSpeeds[route.SpeedIndex];
            var kind = route.Kind >= 0 && route.Kind < AllKinds.Length ? AllKinds[route.Kind] : null;
            for (var j = 0; j < route.Points.Count && kind is not null; j++)
            {
                var (px, py) = route.Points[j];
                var (x, y) = group == 4
                    ? (px + TideOrigin.X + TideCentreOffsets[i].X, py + TideOrigin.Y + TideCentreOffsets[i].Y)
                    : (px + TideShifts[group] + TideOrigin.X, py + TideOrigin.Y);
                var angle = group == 4 ? FishAngles.Toward(x, y, Width / 2, Height / 2) : 0;
                var course = new FishCourse(x, y, angle, speed, 0, (int)(Width / 2), (int)(Height / 2), false);
                var fish = new FishSwimmer(code + j, kind, false, course, now) { IsTide = true };
                fish.LeaveTime = now + field.Trace(kind, course, TideLongest).Seconds + FishField.LeaveSlack;
                made.Add(fish);
            }
            code += route.Points.Count;
        }
        return made;
    }

    public override JObject SeatRecord(FishSeat seat, long gold, double now)
    {
        var record = base.SeatRecord(seat, gold, now);
        record["EnergyTime"] = Math.Round(Math.Max(0, seat.EnergyUntil - now), 1);
        return record;
    }

    public override JObject BulletRecord(FishSeat seat, FishShot shot, long realScore)
    {
        var record = base.BulletRecord(seat, shot, realScore);
        record["IsEnergy"] = shot.IsEnergy;
        record["LockFishCode"] = shot.LockFishCode;
        return record;
    }

    public override int ReadLock(JObject shot) => FishRequest.Int(shot, "LockFishCode", -1);

    public override FishKill PlanKill(FishSwimmer fish, KillContext context)
    {
        if (fish.Ring)
        {
            return RingKill(fish, context);
        }
        if (ScreenBombs.Contains(fish.Kind.Id))
        {
            return new FishKill(FishBroadcasts.ScreenBoom, Blast(fish, context, fish.Kind.DrawMultiple(context.Random)));
        }
        var multiple = fish.Kind.DrawMultiple(context.Random);
        var energy = !context.Seat.HasEnergy(context.Now) && context.Random.NextDouble() < EnergyChance;
        return new FishKill(FishBroadcasts.FishHit,
        [
            new KillEntry(fish, multiple)
            {
                Special = fish.Kind.Special,
                LookOf = fish.Kind.Id == 20 ? context.Random.Next(1, 19) : -1,
                Energy = energy,
            },
        ]);
    }

    public override JObject HitEntry(KillEntry entry, int seat, int bet)
    {
        var json = base.HitEntry(entry, seat, bet);
        json["ChangeTargetId"] = entry.LookOf;
        json["E"] = entry.Energy;
        return json;
    }
}
