using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>The bets a room allows: from the minimum in steps up to the maximum, and the maximum itself.</summary>
internal sealed record BetRange(int Min, int Max, int Step)
{
    public bool Allows(int bet) => bet >= Min && bet <= Max && (bet == Max || (Step > 0 && (bet - Min) % Step == 0));
}

/// <summary>
/// The table a fish game plays on: the field in table units (origin at the bottom left), the muzzle
/// point of each seat's cannon, the speed of a shot's bullet and how far ahead of the muzzle it starts,
/// the highest cannon level ("ID" of a shot) and how many backgrounds ("SceneID" 0 to this minus 1).
/// </summary>
internal sealed record FishTable(
    float Width,
    float Height,
    IReadOnlyList<(float X, float Y)> GunPoints,
    int BulletSpeed,
    int BulletLead,
    int MaxCannonLevel,
    int Backgrounds)
{
    /// <summary>The 1366 by 768 field of Fenla and Dorvo with its four gun points.</summary>
    public static FishTable Wide(int bulletSpeed, int bulletLead, int maxCannonLevel, int backgrounds) =>
        new(1366, 768, [(224.75f, 44.1f), (414.75f, 723.9f), (1143.8f, 723.9f), (953.8f, 44.1f)], bulletSpeed, bulletLead, maxCannonLevel, backgrounds);
}

/// <summary>
/// The rules and message shapes of one fish game on the shared fish server: its table, the fish kinds,
/// the rooms' bets and shot interval, which room (if any) plays free, what the enter reply carries, and
/// where the game's broadcasts differ (the fish list, seat and bullet records, hit entries and kill
/// batches, and what the kill of a fish takes with it). Every game has four rooms, 0 to 3, and four
/// seats a desk. The defaults are what the games share; each game overrides where it differs.
/// </summary>
internal abstract class FishMode(string name, FishTable table, IReadOnlyList<BetRange> roomBets, IReadOnlyList<FishKind> kinds)
{
    public const int Rooms = 4;
    public const int SeatsPerDesk = 4;

    /// <summary>The most fish of one kind a ring kill takes, the ring fish included.</summary>
    public const int RingGroupLimit = 12;

    /// <summary>The game's name, for the log.</summary>
    public string Name { get; } = name;

    public FishTable Table { get; } = table;

    public float Width => Table.Width;

    public float Height => Table.Height;

    public IReadOnlyList<(float X, float Y)> GunPoints => Table.GunPoints;

    public int BulletSpeed => Table.BulletSpeed;

    public int BulletLead => Table.BulletLead;

    public int MaxCannonLevel => Table.MaxCannonLevel;

    public int Backgrounds => Table.Backgrounds;

    /// <summary>Every fish kind of the game, by kind number.</summary>
    public IReadOnlyList<FishKind> Kinds { get; } = kinds;

    /// <summary>The bets of a room; none for a room that does not exist.</summary>
    public BetRange? Bets(int room) => room >= 0 && room < roomBets.Count ? roomBets[room] : null;

    /// <summary>
    /// The free room, where a seat plays with a virtual score and no coin of the account moves; none when
    /// every room plays for coins.
    /// </summary>
    public virtual int? FreeRoom => null;

    /// <summary>The room plays with a virtual score.</summary>
    public bool IsFree(int room) => FreeRoom == room;

    /// <summary>The shortest time between two shots of one seat in a room.</summary>
    public virtual TimeSpan ShotInterval(int room) => TimeSpan.FromMilliseconds(300);

    /// <summary>Seconds of energy a kill with the energy card gives (the enter reply's "EnergyTime" where a game has the card).</summary>
    public virtual float EnergyTime => 0;

    /// <summary>The most fish codes one hit report may name.</summary>
    public virtual int MaxFishPerHit => 1;

    /// <summary>Adds the game's own members to a successful enter reply.</summary>
    public virtual void AddEnterData(JObject reply)
    {
    }

    /// <summary>The data of the fish list (30001) for a player who sits down, during a tide when one runs.</summary>
    public virtual JToken FishData(IEnumerable<FishSwimmer> fish, double now, FishTideRun? tide) => FishRecords(fish, now);

    protected static JArray FishRecords(IEnumerable<FishSwimmer> fish, double now) => new(fish.Select(f => f.Record(now)));

    /// <summary>
    /// The fish of tide group <paramref name="group"/> as the tables place them from the route file, with
    /// the codes from <paramref name="firstCode"/> on in the order of the routes and their points; none for
    /// a game without tides.
    /// </summary>
    public virtual List<FishSwimmer>? BuildTide(FishTides tides, int group, int firstCode, FishField field, double now) => null;

    /// <summary>A seat record of the seat list (30003).</summary>
    public virtual JObject SeatRecord(FishSeat seat, long gold, double now) => new()
    {
        ["Order"] = seat.Index,
        ["Gold"] = gold,
        ["ID"] = seat.AccountId,
    };

    /// <summary>The bullet record of a shot (30009), with the shooter's score after the bet.</summary>
    public virtual JObject BulletRecord(FishSeat seat, FishShot shot, long realScore)
    {
        var (x, y) = GunPoints[seat.Index];
        var (dx, dy) = FishAngles.Step((float)shot.Angle, BulletLead);
        return new JObject
        {
            ["C"] = shot.ServerCode,
            ["O"] = seat.Index,
            ["SC"] = shot.Bet,
            ["X"] = Math.Round(x + dx, 2),
            ["Y"] = Math.Round(y + dy, 2),
            ["S"] = BulletSpeed,
            ["A"] = shot.Angle,
            ["RealScore"] = realScore,
            ["I"] = shot.Level,
        };
    }

    /// <summary>The fish a shot is locked on, from the shot request; -1 for none.</summary>
    public virtual int ReadLock(JObject shot) => -1;

    /// <summary>The kill the hit of <paramref name="fish"/> would make.</summary>
    public virtual FishKill PlanKill(FishSwimmer fish, KillContext context) =>
        fish.Ring ? RingKill(fish, context) : new FishKill(FishBroadcasts.FishHit, [Plain(fish, context)]);

    /// <summary>A hit entry of a kill batch.</summary>
    public virtual JObject HitEntry(KillEntry entry, int seat, int bet) => new()
    {
        ["O"] = seat,
        ["C"] = entry.Fish.Code,
        ["SC"] = entry.Win(bet),
        ["IRA"] = entry.Special,
    };

    /// <summary>A kill batch (30008, 30014, 30016): the entries, the killer's score after them and the bet.</summary>
    public virtual JObject KillBatch(JArray entries, long realScore, int bet) => new()
    {
        ["Data"] = entries,
        ["RealScore"] = realScore,
        ["BulletScore"] = bet,
    };

    /// <summary>The plain kill of one fish.</summary>
    protected static KillEntry Plain(FishSwimmer fish, KillContext context) =>
        new(fish, fish.Kind.DrawMultiple(context.Random)) { Special = fish.Kind.Special };

    /// <summary>A ring fish takes the fish of its kind with it (30014), the ring fish first.</summary>
    protected static FishKill RingKill(FishSwimmer fish, KillContext context)
    {
        var entries = new List<KillEntry> { new(fish, fish.Kind.DrawMultiple(context.Random)) };
        foreach (var other in context.Field.Live)
        {
            if (entries.Count >= RingGroupLimit)
            {
                break;
            }
            if (other != fish && other.Kind.Id == fish.Kind.Id)
            {
                entries.Add(new KillEntry(other, other.Kind.DrawMultiple(context.Random)));
            }
        }
        return new FishKill(FishBroadcasts.CircleDelete, entries);
    }

    /// <summary>A bomb takes every fish on the field, or those within <paramref name="radius"/> of it, the bomb first.</summary>
    protected static List<KillEntry> Blast(FishSwimmer bomb, KillContext context, int bombMultiple, float radius = float.PositiveInfinity)
    {
        var entries = new List<KillEntry> { new(bomb, bombMultiple) { Special = true } };
        var centre = bomb.At(context.Now);
        foreach (var other in context.Field.Live)
        {
            if (other == bomb)
            {
                continue;
            }
            var at = other.At(context.Now);
            if (Math.Sqrt(Math.Pow(centre.X - at.X, 2) + Math.Pow(centre.Y - at.Y, 2)) <= radius)
            {
                entries.Add(new KillEntry(other, other.Kind.DrawMultiple(context.Random)) { Special = other.Kind.Special });
            }
        }
        return entries;
    }
}

/// <summary>A tide running on a desk: its group, the code of its first fish, how many codes it has and when it started.</summary>
internal sealed record FishTideRun(int Group, int FirstCode, int Count, double Start);

/// <summary>The broadcast command numbers of the fish games.</summary>
internal static class FishBroadcasts
{
    public const int FishData = 30001;
    public const int SeatData = 30003;
    public const int FishCreate = 30005;
    public const int FishDelete = 30006;
    public const int FishChange = 30007;
    public const int FishHit = 30008;
    public const int BulletCreate = 30009;
    public const int ChangeScene = 30013;
    public const int CircleDelete = 30014;
    public const int ScreenBoom = 30016;
    public const int FishTide = 30017;
}
