using System.Globalization;
using Hall.Server.Accounts;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>What a desk needs of its server: the gate every change is made under, the outbox, the accounts and the clock.</summary>
internal interface IFishHost
{
    object Gate { get; }
    AccountStore Accounts { get; }

    /// <summary>The game the desks' stakes are booked under.</summary>
    string Game { get; }
    TimeProvider Clock { get; }
    FishServerOptions Options { get; }

    /// <summary>Queues a message to the peers; the server sends it after the reply of the request being handled.</summary>
    void Post(IEnumerable<MessagePeer> to, int cmd, JToken data);

    /// <summary>Sends what is queued.</summary>
    void Flush();

    void Log(string line);
}

/// <summary>
/// One desk of four seats in a room: the players, their bullets in flight, the fish field and the desk's
/// clock. The desk opens when its first player sits down (with fish already swimming) and closes when
/// the last one stands up. While open its timer sends new fish in batches (30005), steers some (30007),
/// takes off those that left the field (30006), now and then changes the background (30013) and, in a
/// game with tides, starts a tide (30017) when one is due.
///
/// A shot (10010) takes its bet from the shooter's coins into the open stakes at once and is broadcast to every seat (30009,
/// with the shooter's coins after it); a hit report (10011) ends the bullet and decides, for every live
/// fish it names, whether the fish dies (<see cref="FishOdds"/>); kills pay the bet times their
/// multiples into the shooter's coins and are broadcast (30008, 30014, 30016) with the coins after them;
/// the bullet's stake and its win are settled in one move of the books. A seat's score on the tables is the
/// account's coins in hand. Bullets still in flight when a player stands up are paid back, so no bet is lost
/// to a closed connection.
///
/// In the game's free room a seat sits down with a virtual score instead
/// (<see cref="FishServerOptions.FreeScore"/>): its shots take their bets from it, its kills pay into it,
/// the seat records and broadcasts carry it, and it goes with the seat when the player stands up. No coin
/// of the account moves there.
/// </summary>
internal sealed class FishDesk
{
    /// <summary>The share of the room's shot interval a shot may come early, for the network's unevenness.</summary>
    public const double ShotTolerance = 0.25;

    /// <summary>
    /// The most shot intervals a seat saves up: a shot the network held back earns what the next one, sent
    /// on time but arriving sooner, needs. Over any stretch a seat still fires no faster than its interval.
    /// </summary>
    public const double ShotCreditCap = 1.5;

    /// <summary>The most bullets of one seat in flight; the tables fly at most 16.</summary>
    public const int MaxBulletsInFlight = 32;

    private readonly IFishHost _host;
    private readonly Random _random;
    private readonly DateTimeOffset _epoch;
    private readonly ITimer _timer;
    private double _nextBatch;
    private double _nextSteer;
    private double _nextScene;
    private double _quietUntil;
    private double _nextTide;
    private int _tides;
    private FishTideRun? _tide;
    private int _nextBulletCode = 1;
    private bool _closed;

    public FishDesk(IFishHost host, FishMode mode, int room, int number, int seed)
    {
        _host = host;
        Mode = mode;
        Room = room;
        Number = number;
        _random = new Random(unchecked((((seed * 31) + room) * 31) + number));
        Field = new FishField(mode, host.Options, _random);
        SceneId = _random.Next(mode.Backgrounds);
        _epoch = host.Clock.GetUtcNow();
        var options = host.Options;
        _nextBatch = options.BatchInterval;
        _nextSteer = options.SteerInterval;
        _nextScene = options.SceneInterval;
        _nextTide = options.TideInterval;
        Field.Populate(0, options.InitialFish);
        var tick = TimeSpan.FromSeconds(options.TickInterval);
        _timer = host.Clock.CreateTimer(_ => Tick(), null, tick, tick);
    }

    public FishMode Mode { get; }

    /// <summary>Raised for every kill decided, with its chance and the outcome (for tests).</summary>
    internal event Action<FishKill, double, bool>? Decided;

    public int Room { get; }

    /// <summary>The desk number of the room, from 1.</summary>
    public int Number { get; }

    public FishSeat?[] Seats { get; } = new FishSeat?[FishMode.SeatsPerDesk];

    public FishField Field { get; }

    /// <summary>The background the desk shows.</summary>
    public int SceneId { get; private set; }

    /// <summary>Seconds since the desk opened.</summary>
    public double Now => (_host.Clock.GetUtcNow() - _epoch).TotalSeconds;

    public bool HasFreeSeat => Array.IndexOf(Seats, null) >= 0;

    public bool IsEmpty => Seats.All(s => s is null);

    /// <summary>The desk is in the game's free room: its seats play with virtual scores.</summary>
    public bool IsFree => Mode.IsFree(Room);

    private IEnumerable<MessagePeer> Everyone => Seats.OfType<FishSeat>().Select(s => s.Peer);

    /// <summary>Seats a player at the lowest free seat and sends the seat list to the desk and the fish to the player.</summary>
    public FishSeat Sit(MessagePeer peer, int accountId)
    {
        var index = Array.IndexOf(Seats, null);
        var seat = new FishSeat(this, index, peer, accountId) { FreeScore = IsFree ? _host.Options.FreeScore : null };
        Seats[index] = seat;
        PostSeats(Everyone);
        PostFish(peer);
        return seat;
    }

    /// <summary>The seat list (30003) to <paramref name="to"/>: every occupied seat with its score.</summary>
    public void PostSeats(IEnumerable<MessagePeer> to)
    {
        var now = Now;
        var records = new JArray();
        foreach (var seat in Seats.OfType<FishSeat>())
        {
            records.Add(Mode.SeatRecord(seat, ScoreOf(seat), now));
        }
        _host.Post(to, FishBroadcasts.SeatData, records);
    }

    /// <summary>The fish on the field (30001) to one player.</summary>
    public void PostFish(MessagePeer to) => _host.Post([to], FishBroadcasts.FishData, Mode.FishData(Field.Live, Now, _tide));

    /// <summary>
    /// Takes a player off its seat, pays back its bullets in flight (a free seat's virtual score goes with
    /// the seat) and tells the others; closes the desk when it is empty.
    /// </summary>
    public void Stand(FishSeat seat)
    {
        if (Seats[seat.Index] != seat)
        {
            return;
        }
        Seats[seat.Index] = null;
        var unspent = seat.Bullets.Values.Sum(b => (long)b.Bet);
        seat.Bullets.Clear();
        if (unspent > 0 && seat.FreeScore is null && _host.Accounts.Refund(seat.AccountId, _host.Game, unspent, out _) != TransferResult.Done)
        {
            _host.Log(string.Create(CultureInfo.InvariantCulture, $"account {seat.AccountId}: {unspent} coins of bullets in flight could not be paid back"));
        }
        if (IsEmpty)
        {
            Close();
        }
        else
        {
            PostSeats(Everyone);
        }
    }

    /// <summary>
    /// A shot of <paramref name="seat"/>. A shot that repeats the code of a bullet still in flight is the
    /// same shot sent again: it is answered as the first was and changes nothing.
    /// </summary>
    public JObject Shoot(FishSeat seat, int code, int bet, int level, double angle, int lockFishCode)
    {
        if (seat.Bullets.TryGetValue(code, out var known))
        {
            return (JObject)known.Reply.DeepClone();
        }
        if (Mode.Bets(Room) is not { } bets || !bets.Allows(bet))
        {
            throw new FishRefusal(FishServer.BadBet);
        }
        if (level < 0 || level > Mode.MaxCannonLevel)
        {
            throw new FishRefusal(FishServer.BadLevel);
        }
        var now = _host.Clock.GetUtcNow();
        var credit = seat.CreditAt is { } at
            ? Math.Min(ShotCreditCap, seat.ShotCredit + (now - at) / Mode.ShotInterval(Room))
            : seat.ShotCredit;
        if (credit < 1 - ShotTolerance)
        {
            throw new FishRefusal(FishServer.TooFast);
        }
        if (seat.Bullets.Count >= MaxBulletsInFlight)
        {
            throw new FishRefusal(FishServer.TooManyBullets);
        }
        if (TakeBet(seat, bet) is not { } after)
        {
            throw new FishRefusal(FishServer.NotEnough);
        }
        var reply = FishServer.Ok(FishServer.ShotText);
        reply["RealScore"] = after;
        var shot = new FishShot(code, _nextBulletCode++, bet, level, angle, lockFishCode, seat.HasEnergy(Now), reply);
        seat.Bullets[code] = shot;
        seat.Hits.Remove(code);
        seat.ShotCredit = credit - 1;
        seat.CreditAt = now;
        _host.Post(Everyone, FishBroadcasts.BulletCreate, Mode.BulletRecord(seat, shot, after));
        return (JObject)reply.DeepClone();
    }

    /// <summary>
    /// The hit report of bullet <paramref name="code"/> of <paramref name="seat"/>, naming the fish under its
    /// net. The bullet ends; each named fish still on the field may die. A report for a bullet that has
    /// ended already is answered as its first report was and changes nothing.
    /// </summary>
    public JObject Hit(FishSeat seat, int code, IReadOnlyList<int> fishCodes)
    {
        if (!seat.Bullets.Remove(code, out var shot))
        {
            return seat.Hits.TryGetValue(code, out var done) ? (JObject)done.DeepClone() : throw new FishRefusal(FishServer.NoBullet);
        }
        var now = Now;
        var hit = fishCodes.Select(Field.Find).OfType<FishSwimmer>().ToList();
        var kills = new List<FishKill>();
        long won = 0;
        foreach (var fish in hit)
        {
            if (!fish.Alive)
            {
                continue;
            }
            var kill = Mode.PlanKill(fish, new KillContext(Field, _random, now, seat));
            var chance = FishOdds.KillChance(kill.TotalMultiple, hit.Count);
            var outcome = fish.Kind.Id == _host.Options.ShowKind ? FishOutcome.Kill : _host.Options.Outcome;
            var killed = FishOdds.Decide(_random, outcome, chance);
            Decided?.Invoke(kill, chance, killed);
            if (!killed)
            {
                continue;
            }
            foreach (var entry in kill.Entries)
            {
                Field.Remove(entry.Fish);
                won += entry.Win(shot.Bet);
                if (entry.Energy)
                {
                    seat.EnergyUntil = now + Mode.EnergyTime;
                }
            }
            kills.Add(kill);
        }
        Settle(seat, shot.Bet, won);
        var realScore = ScoreOf(seat);
        PostKills(seat, shot.Bet, kills, realScore);
        var reply = FishServer.Ok(FishServer.HitText);
        reply["RealScore"] = realScore;
        seat.Hits[code] = reply;
        return (JObject)reply.DeepClone();
    }

    /// <summary>The kills of one hit: the plain ones in one fish-hit batch, each ring kill and screen bomb in its own.</summary>
    private void PostKills(FishSeat seat, int bet, List<FishKill> kills, long realScore)
    {
        JArray? plain = null;
        foreach (var kill in kills)
        {
            var entries = new JArray(kill.Entries.Select(e => Mode.HitEntry(e, seat.Index, bet)));
            if (kill.Broadcast == FishBroadcasts.FishHit)
            {
                if (plain is null)
                {
                    plain = entries;
                }
                else
                {
                    foreach (var entry in entries)
                    {
                        plain.Add(entry.DeepClone());
                    }
                }
                continue;
            }
            _host.Post(Everyone, kill.Broadcast, Mode.KillBatch(entries, realScore, bet));
        }
        if (plain is not null)
        {
            _host.Post(Everyone, FishBroadcasts.FishHit, Mode.KillBatch(plain, realScore, bet));
        }
    }

    private void Tick()
    {
        lock (_host.Gate)
        {
            if (_closed)
            {
                return;
            }
            try
            {
                Advance(Now);
            }
            catch (Exception e)
            {
                _host.Log($"desk {Room}-{Number}: tick failed: {e}");
            }
            _host.Flush();
        }
    }

    /// <summary>Sends what the desk's clock has made due by <paramref name="now"/>.</summary>
    private void Advance(double now)
    {
        var options = _host.Options;
        var leaving = Field.TakeLeaving(now);
        if (leaving.Count > 0)
        {
            _host.Post(Everyone, FishBroadcasts.FishDelete, new JArray(leaving.Select(f => new JObject { ["C"] = f.Code })));
        }
        if (options.SteerInterval > 0 && now >= _nextSteer)
        {
            _nextSteer = now + options.SteerInterval;
            var steered = Field.Steer(now, options.SteerCount);
            if (steered.Count > 0)
            {
                _host.Post(Everyone, FishBroadcasts.FishChange, new JArray(steered.Select(f => new JObject
                {
                    ["C"] = f.Code,
                    ["AS"] = f.Anchor.TurnSpeed,
                    ["TX"] = f.Anchor.TargetX,
                    ["TY"] = f.Anchor.TargetY,
                })));
            }
        }
        if (options.SceneInterval > 0 && now >= _nextScene)
        {
            _nextScene = now + options.SceneInterval;
            SceneId = (SceneId + 1) % Mode.Backgrounds;
            Field.ChangeSpeed(now, options.SceneFishSpeed);
            _quietUntil = now + options.SceneQuiet;
            _host.Post(Everyone, FishBroadcasts.ChangeScene, new JObject { ["FishSpeed"] = options.SceneFishSpeed, ["SceneID"] = SceneId });
        }
        Tide(now);
        if (now >= _nextBatch && now >= _quietUntil && _tide is null)
        {
            _nextBatch = now + options.BatchInterval;
            if (Field.Live.Count < options.MaxFish && Field.Spawn(now) is { Count: > 0 } made)
            {
                _host.Post(Everyone, FishBroadcasts.FishCreate, new JArray(made.Select(f => f.Record(now))));
            }
        }
    }

    /// <summary>Ends a tide whose fish are gone (or that ran the longest swim), and starts one when it is due.</summary>
    private void Tide(double now)
    {
        var options = _host.Options;
        if (_tide is { } running)
        {
            if (Field.Live.Any(f => f.IsTide) && now < running.Start + options.MaxSwimTime)
            {
                return;
            }
            // The tables drop what is left of a tide when the next batch comes.
            foreach (var fish in Field.Live.Where(f => f.IsTide).ToList())
            {
                Field.Remove(fish);
            }
            _tide = null;
            _nextTide = now + options.TideInterval;
            _nextBatch = now;
        }
        if (options.Tides is not { Groups.Count: > 0 } tides || options.TideInterval <= 0 || now < _nextTide)
        {
            return;
        }
        var group = options.ForceTideGroup ?? (_tides++ % tides.Groups.Count);
        if (group < 0 || group >= tides.Groups.Count)
        {
            _nextTide = now + options.TideInterval;
            return;
        }
        var count = tides.CountOf(group);
        var first = Field.NextCode;
        if (Mode.BuildTide(tides, group, first, Field, now) is not { } made)
        {
            _nextTide = double.PositiveInfinity;
            return;
        }
        // The tables clear the field for a tide themselves.
        Field.Clear();
        Field.ReserveCodes(count);
        foreach (var fish in made)
        {
            Field.Add(fish);
        }
        _tide = new FishTideRun(group, first, count, now);
        _host.Post(Everyone, FishBroadcasts.FishTide, new JObject { ["GroupIndex"] = group, ["FirstCode"] = first });
    }

    private void Close()
    {
        _closed = true;
        _timer.Dispose();
        Field.Clear();
    }

    /// <summary>A seat's score: its virtual score in the free room, else the account's coins in hand.</summary>
    private long ScoreOf(FishSeat seat) => seat.FreeScore ?? _host.Accounts.FindById(seat.AccountId)?.Coin ?? 0;

    /// <summary>Takes a shot's bet from the seat's score: the score after it, or none when the score does not cover it.</summary>
    private long? TakeBet(FishSeat seat, int bet)
    {
        if (seat.FreeScore is { } free)
        {
            if (free < bet)
            {
                return null;
            }
            seat.FreeScore = free - bet;
            return seat.FreeScore;
        }
        return _host.Accounts.Stake(seat.AccountId, _host.Game, bet, out var after) == TransferResult.Done ? after!.Coin : null;
    }

    /// <summary>Ends a bullet of <paramref name="bet"/> with its win: into the free score, or its stake and win settled in one move of the books.</summary>
    private void Settle(FishSeat seat, int bet, long won)
    {
        if (seat.FreeScore is { } free)
        {
            seat.FreeScore = free + won;
        }
        else if (_host.Accounts.Settle(seat.AccountId, _host.Game, bet, won, out _) != TransferResult.Done)
        {
            _host.Log(string.Create(CultureInfo.InvariantCulture, $"account {seat.AccountId}: a bullet of {bet} coins and its win of {won} could not be settled"));
        }
    }
}
