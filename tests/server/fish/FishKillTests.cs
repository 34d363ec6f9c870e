/*
 * Checks kill decisions along two paths. PlayAsync and the two Fenla kill tests run a fish server
 * over the network, follow its broadcasts and compare them with the coins the web API reports.
 * OpenDesk and ShootOldest instead drive a FishDesk directly on a DeskHost that drops messages,
 * which allows thousands of shots and a look at each decision through the desk's Decided event.
 * Where shots follow one another, the hand-driven Clock must move on by a shot interval before
 * each, or the shot comes too soon.
 */
using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Games.Fish;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>How the fish servers decide kills: by the seed, by the house edge, and what special kills take.</summary>
public sealed class FishKillTests : FishServerTest
{
    /// <summary>
    /// The set alone does not rule out ring kills: the Fenla ring test makes ring fish of kind 3,
    /// which is in here. That is why it is used together with Rings = false.
    /// </summary>
    private static readonly HashSet<int> PlainKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>
    /// PlayAsync reads these three alike: killed fish and wins in the "Data" array, and the
    /// shooter's coins after the kill in "RealScore".
    /// </summary>
    private static readonly int[] KillBroadcasts = [FishBroadcasts.FishHit, FishBroadcasts.CircleDelete, FishBroadcasts.ScreenBoom];

    /// <summary>
    /// Shoots and reports a hit on a fish on the table (each in turn), <paramref name="shots"/> times: what each
    /// hit killed (fish codes and wins, in broadcast order), the bets and wins, and the coins after it.
    /// </summary>
    private async Task<(List<string> Kills, long Won, long Coins)> PlayAsync(FishGame game, int seed, int shots)
    {
        await using var server = StartFish(game, Quick, seed);
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        // Sorted, so that the fish picked by position depends only on which codes are live and not
        // on the order they were added. Two runs with one seed therefore aim at the same fish.
        var live = new SortedSet<int>(game.FishOf(client.Next(FishBroadcasts.FishData)).Select(f => (int)f["C"]!));
        var kills = new List<string>();
        long won = 0;
        for (var shot = 0; shot < shots; shot++)
        {
            Clock.Advance(game.Mode.ShotInterval(game.Room));
            AssertDone(client.Request(FishServer.Shoot, ShotOf(game, shot % 20)));
            // With six live fish, shot 7 names the one at index 1. On an empty field the hit names
            // no fish, which still ends the bullet, so its code is free when shot % 20 comes round
            // again.
            AssertDone(client.Request(FishServer.BulletHit, live.Count > 0 ? HitOf(shot % 20, live.ElementAt(shot % live.Count)) : HitOf(shot % 20)));
            foreach (var message in client.Sync())
            {
                var cmd = (int)message[CmdMessage.Cmd]!;
                var data = message[CmdMessage.Data]!;
                if (cmd == FishBroadcasts.FishCreate)
                {
                    live.UnionWith(data.Select(f => (int)f["C"]!));
                }
                else if (cmd == FishBroadcasts.FishDelete)
                {
                    live.ExceptWith(data.Select(f => (int)f["C"]!));
                }
                else if (KillBroadcasts.Contains(cmd))
                {
                    var entries = (JArray)data["Data"]!;
                    live.ExceptWith(entries.Select(e => (int)e["C"]!));
                    won += entries.Sum(e => (long)e["SC"]!);
                    // Shot 7 killing fish 12 and 15 for 8000 each gives "7:", the command number,
                    // then ":12=8000,15=8000". The text holds shot, kind of kill, order and wins,
                    // so comparing two lists compares all of these.
                    kills.Add($"{shot}:{cmd}:" + string.Join(",", entries.Select(e => $"{e["C"]}={e["SC"]}")));
                    // The account can be compared this late because the loop has sent no further
                    // shot since the hit, so no newer bet has lowered the coins.
                    Assert.Equal(await CoinAsync(token), (long)data["RealScore"]!);
                }
            }
        }
        return (kills, won, await CoinAsync(token));
    }

    /// <summary>
    /// Two runs on seed 11 must give equal kill lists and a run on seed 12 a different one. Each
    /// run has its own server and its own new player, so nothing carries over between them.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task The_same_seed_kills_the_same_fish_and_every_win_is_in_the_web_api_s_record(string name)
    {
        var game = Games[name];
        const int Shots = 40;

        var first = await PlayAsync(game, seed: 11, Shots);
        var again = await PlayAsync(game, seed: 11, Shots);
        var other = await PlayAsync(game, seed: 12, Shots);

        Assert.NotEmpty(first.Kills);
        Assert.True(first.Kills.Count < Shots, "some hits must miss");
        Assert.Equal(first.Kills, again.Kills);
        Assert.NotEqual(first.Kills, other.Kills);
        foreach (var run in new[] { first, again, other })
        {
            // Each bullet was ended by a hit report, so no bet is still in flight: 40 shots at
            // 2000 cost 80,000, and the rest of the difference must be the wins seen in the
            // broadcasts.
            Assert.Equal(StartCoin - (Shots * game.Bet) + run.Won, run.Coins);
        }
    }

    /// <summary>
    /// The chance has to shrink with both the win and the number of fish under the net. For a
    /// multiple of 10 with 2 fish named it is (1 - HouseEdge) / 20, compared to nine decimals.
    /// </summary>
    [Fact]
    public void A_kill_chance_times_its_win_is_the_bet_less_the_house_edge()
    {
        foreach (var multiple in new[] { 2, 3, 10, 55, 400, 5000 })
        {
            foreach (var underNet in new[] { 1, 2, 7 })
            {
                Assert.Equal(1 - FishOdds.HouseEdge, FishOdds.KillChance(multiple, underNet) * multiple * underNet, 9);
            }
        }
        // A multiple of zero or an empty net must give chance 0 and not a division by zero.
        Assert.Equal(0, FishOdds.KillChance(0, 1));
        Assert.Equal(0, FishOdds.KillChance(5, 0));
        // A forced outcome overrides the chance in both directions: Kill kills at chance 0, and
        // Spare spares at chance 1.
        Assert.Equal((true, false), (FishOdds.Decide(new Random(1), FishOutcome.Kill, 0), FishOdds.Decide(new Random(1), FishOutcome.Spare, 1)));
    }

    /// <summary>A desk without a network, its seat and an account with plenty of coins.</summary>
    private (FishDesk Desk, FishSeat Seat, DeskHost Host, int Account) OpenDesk(FishGame game, FishServerOptions options)
    {
        // These three settings replace whatever the caller's options hold for them.
        var host = new DeskHost(Clock, options with { SteerInterval = 0, TickInterval = 1, MaxFish = 30 });
        var account = host.Accounts.Add("edge", Password, "", 1_000_000_000, 0);
        var desk = new FishDesk(host, game.Mode, game.Room, 1, seed: 3);
        // There is no connection to pass, hence the null; DeskHost.Post ignores its receivers.
        return (desk, desk.Sit(null!, account.Id), host, account.Id);
    }

    /// <summary>One shot and the report of a hit on the oldest fish, or on up to the oldest three for a net that may cover several; how many it named.</summary>
    private int ShootOldest(FishGame game, FishDesk desk, FishSeat seat, int shot)
    {
        Clock.Advance(game.Mode.ShotInterval(game.Room));
        desk.Shoot(seat, 1, game.Bet, 0, 270, -1);
        // In a mode with a net, shots 0, 1, 2 and 3 name 1, 2, 3 and 1 fish, or fewer if the field
        // holds fewer. ToList fixes the codes before the hit, since a kill changes the live fish.
        var under = desk.Field.Live.Take(game.Mode.MaxFishPerHit > 1 ? 1 + (shot % 3) : 1).Select(f => f.Code).ToList();
        desk.Hit(seat, 1, under);
        return under.Count;
    }

    /// <summary>
    /// Measures the edge by playing. 60,000 shots keep chance swings small enough for the band of
    /// 0.03 either way, and at 2000 a shot they cost 120,000,000, well within the billion coins the
    /// account starts with.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public void Over_many_shots_at_small_fish_the_house_keeps_its_edge_of_the_bets(string name)
    {
        var game = Games[name];
        var (desk, seat, host, account) = OpenDesk(game, Quick with { Kinds = PlainKinds, Rings = false });
        const int Shots = 60_000;

        for (var shot = 0; shot < Shots; shot++)
        {
            ShootOldest(game, desk, seat, shot);
        }
        var bets = (double)Shots * game.Bet;
        // The balance is start - bets + wins, so taking off the start and adding the bets leaves
        // the wins. Wins of 90 on bets of 100 would give 0.9.
        var returned = (host.Accounts.FindById(account)!.Coin - 1_000_000_000 + bets) / bets;

        Assert.InRange(returned, 1 - FishOdds.HouseEdge - 0.03, 1 - FishOdds.HouseEdge + 0.03);
    }

    /// <summary>
    /// Listens to the desk's decisions instead of sampling results, so the odds of each one, killed
    /// or spared, can be checked exactly against what that kill would pay.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public void Every_kill_s_chance_matches_what_it_pays_rings_and_bombs_with_all_they_take(string name)
    {
        var game = Games[name];
        var (desk, seat, host, account) = OpenDesk(game, Quick);
        var decisions = new List<(FishKill Kill, double Chance, bool Killed)>();
        desk.Decided += (kill, chance, killed) => decisions.Add((kill, chance, killed));
        var broadcasts = new HashSet<int>();

        for (var shot = 0; shot < 8000; shot++)
        {
            var before = host.Accounts.FindById(account)!.Coin;
            decisions.Clear();
            var underNet = ShootOldest(game, desk, seat, shot);
            // ShootOldest both takes the bet and pays the wins, so the bet is added back to leave
            // the wins alone.
            var paid = host.Accounts.FindById(account)!.Coin - before + game.Bet;

            foreach (var (kill, chance, _) in decisions)
            {
                // With three fish under the net each gets a third of the chance it would have
                // alone, so one bullet returns the same share of its bet however many fish it
                // covers.
                Assert.Equal(1 - FishOdds.HouseEdge, chance * kill.TotalMultiple * underNet, 9);
                Assert.Equal(kill.TotalMultiple, kill.Entries.Sum(e => e.Multiple));
                Assert.Equal(kill.Entries.Count, kill.Entries.Select(e => e.Fish.Code).Distinct().Count());
                broadcasts.Add(kill.Broadcast);
            }
            Assert.Equal(decisions.Where(d => d.Killed).Sum(d => d.Kill.Entries.Sum(e => (long)e.Win(game.Bet))), paid);
            Assert.All(decisions.Where(d => d.Killed).SelectMany(d => d.Kill.Entries), e => Assert.False(e.Fish.Alive));
        }
        // Guards against an empty proof: both single and ring kills must have come up for
        // decision. Screen bombs are not demanded here.
        Assert.Contains(FishBroadcasts.FishHit, broadcasts);
        Assert.Contains(FishBroadcasts.CircleDelete, broadcasts);
    }

    /// <summary>
    /// ForceKind fills the field with one kind of ring fish, so a single kill must take all of
    /// them.
    /// </summary>
    [Fact]
    public async Task A_fenla_ring_fish_takes_the_fish_of_its_kind_with_it_in_one_ring_kill()
    {
        var game = Games["fenla"];
        await using var server = StartFish(game, Quick with { ForceKind = 3, Rings = true, Outcome = FishOutcome.Kill });
        var token = await NewPlayerAsync();
        var (client, seat) = await SeatAsync(server, game, token);
        using var _client = client;
        var fish = game.FishOf(client.Next(FishBroadcasts.FishData));
        Assert.All(fish, f => Assert.Equal((3, 1), ((int)f["I"]!, (int)f["P"]!)));

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        // Aims at the third fish, not the first, so the check that the fish hit leads the entries
        // cannot pass by list order alone.
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, (int)fish[2]["C"]!)));

        var kill = client.Next(FishBroadcasts.CircleDelete);
        var entries = (JArray)kill["Data"]!;
        Assert.Equal((int)fish[2]["C"]!, (int)entries[0]["C"]!);
        Assert.Equal(fish.Select(f => (int)f["C"]!).Order(), entries.Select(e => (int)e["C"]!).Order());
        Assert.All(entries, e => Assert.Equal((seat, 4 * game.Bet), ((int)e["O"]!, (int)e["SC"]!)));
        // One bet pays for the whole ring. With six fish at 4 times 2000 that is 48,000 won for
        // 2000 spent.
        Assert.Equal(StartCoin - game.Bet + (entries.Count * 4 * game.Bet), await CoinAsync(token));
        Assert.Equal(await CoinAsync(token), (long)kill["RealScore"]!);
        Assert.DoesNotContain(client.Sync(), m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishHit);
    }

    [Theory]
    [InlineData(19)]
    [InlineData(21)]
    [InlineData(25)]
    [InlineData(26)]
    public async Task A_fenla_screen_bomb_takes_every_fish_on_the_field_first_itself(int kind)
    {
        var game = Games["fenla"];
        await using var server = StartFish(game, Quick with { ForceKind = kind, Outcome = FishOutcome.Kill });
        var token = await NewPlayerAsync();
        var (client, seat) = await SeatAsync(server, game, token);
        using var _client = client;
        var fish = game.FishOf(client.Next(FishBroadcasts.FishData));

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        // Needs at least five fish on the field; Quick starts a desk with six.
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, (int)fish[4]["C"]!)));

        var bomb = client.Next(FishBroadcasts.ScreenBoom);
        var entries = (JArray)bomb["Data"]!;
        Assert.Equal((int)fish[4]["C"]!, (int)entries[0]["C"]!);
        Assert.Equal(fish.Count, entries.Count);
        Assert.True((bool)entries[0]["IRA"]!);
        Assert.Equal(StartCoin - game.Bet + entries.Sum(e => (long)e["SC"]!), await CoinAsync(token));
        Assert.Equal(game.Bet, (int)bomb["BulletScore"]!);
        Assert.All(entries, e => Assert.Equal(seat, (int)e["O"]!));
    }

    /// <summary>A desk's host without a network: the accounts, the clock and options; messages go nowhere.</summary>
    private sealed class DeskHost(TimeProvider clock, FishServerOptions options) : IFishHost
    {
        public object Gate { get; } = new();
        public AccountStore Accounts { get; } = new(clock);
        /// <summary>
        /// The name stays "fenla" whichever game's mode OpenDesk gives the desk.
        /// </summary>
        public string Game => "fenla";
        public TimeProvider Clock { get; } = clock;
        public FishServerOptions Options { get; } = options;

        public void Post(IEnumerable<MessagePeer> to, int cmd, JToken data)
        {
        }

        public void Flush()
        {
        }

        public void Log(string line)
        {
        }
    }
}
