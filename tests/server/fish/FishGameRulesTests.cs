/*
 * Runs the rules that differ between Fenla, Dorvo and Pasik against a live server: which bets a
 * room takes, which keys its records carry, and what its special fish do when killed. Each test
 * starts a server with options that force the kinds and the outcome it needs, seats a player, then
 * shoots and reports the hit as a client would. Replies show whether a request was taken, and the
 * broadcasts that follow show what the desk saw. A shot must come before its hit, under the same
 * bullet code, and the fixture's clock must pass the shot interval between shots.
 */
using Game.Default;
using Hall.Server.Games.Fish;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>What each fish game's mode does its own way: bets, record keys and special kills.</summary>
public sealed class FishGameRulesTests : FishServerTest
{
    /// <summary>
    /// Columns are game, room, lowest bet, highest bet and step. Fenla and Dorvo share their
    /// figures, and their room 0 repeats room 3; Pasik's rooms have their own.
    /// </summary>
    public static TheoryData<string, int, int, int, int> RoomBets => new()
    {
        { "fenla", 0, 10000, 100000, 10000 },
        { "fenla", 1, 1000, 5000, 1000 },
        { "fenla", 2, 6000, 10000, 1000 },
        { "fenla", 3, 10000, 100000, 10000 },
        { "dorvo", 0, 10000, 100000, 10000 },
        { "dorvo", 1, 1000, 5000, 1000 },
        { "dorvo", 2, 6000, 10000, 1000 },
        { "dorvo", 3, 10000, 100000, 10000 },
        { "pasik", 0, 1000, 5000, 1000 },
        { "pasik", 1, 6000, 10000, 1000 },
        { "pasik", 2, 10000, 50000, 10000 },
        { "pasik", 3, 60000, 100000, 10000 },
    };

    /// <summary>
    /// In a room of 1000 to 5000 by 1000, the bets 1000, 2000, 4000 and 5000 pass, while 0, 999,
    /// 1500, 5001 and 6000 are refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomBets))]
    public async Task A_room_takes_the_bets_of_its_table_and_refuses_the_others(string name, int room, int min, int max, int step)
    {
        var game = Games[name] with { Room = room };
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        var code = 0;
        // Moves the clock past the room's shot interval and takes a new bullet code each time, so
        // that a refusal can only be about the bet.
        JObject Shoot(int bet)
        {
            Clock.Advance(game.Mode.ShotInterval(room));
            return client.Request(FishServer.Shoot, ShotOf(game, ++code, bet: bet));
        }

        // the free room's seat plays with its virtual score, the others with the account's coins
        var free = game.Mode.IsFree(room);
        var start = free ? Quick.FreeScore : StartCoin;
        long score = 0;
        foreach (var bet in new[] { min, min + step, max - step, max })
        {
            var shot = Shoot(bet);
            AssertDone(shot);
            score = (long)shot["RealScore"]!;
        }
        // One step below, one coin below, half a step off the grid, one coin above and one step
        // above. The half step lies inside the range, so it tests the step and not the limits.
        foreach (var bet in new[] { min - step, min - 1, min + (step / 2), max + 1, max + step })
        {
            AssertDenied(Shoot(bet), FishServer.BadBet);
        }
        // The four bets add up to min + (min + step) + (max - step) + max, so the step cancels
        // out: 12000 for 1000 to 5000. No bullet hits anything, so nothing is won back.
        Assert.Equal(start - (2L * (min + max)), score);
        // Read after the refused shots, so a coin taken by one of them would show here.
        Assert.Equal(free ? StartCoin : StartCoin - (2L * (min + max)), await CoinAsync(token));
    }

    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Seat_and_bullet_records_carry_exactly_the_keys_of_their_game(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        var seats = (JArray)client.Next(FishBroadcasts.SeatData);

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));

        // Fenla alone adds EnergyTime to a seat, and IsEnergy and LockFishCode to a bullet.
        var fenla = game.Mode is FenlaMode;
        string[] seat = fenla ? ["Order", "Gold", "ID", "EnergyTime"] : ["Order", "Gold", "ID"];
        string[] bullet = fenla
            ? ["C", "O", "SC", "X", "Y", "S", "A", "RealScore", "I", "IsEnergy", "LockFishCode"]
            : ["C", "O", "SC", "X", "Y", "S", "A", "RealScore", "I"];
        // Comparing the names as sequences checks their order too, and a missing or extra key
        // fails.
        Assert.Equal(seat, ((JObject)seats[0]).Properties().Select(p => p.Name));
        Assert.Equal(bullet, ((JObject)client.Next(FishBroadcasts.BulletCreate)).Properties().Select(p => p.Name));
        // Fenla sends its field as an object and the others as a bare array, which is why the
        // tests read fish through FishOf.
        Assert.Equal(fenla ? JTokenType.Object : JTokenType.Array, client.Next(FishBroadcasts.FishData).Type);
    }

    [Fact]
    public async Task Dorvo_s_gold_ingot_is_a_special_kill_and_its_screen_bomb_takes_the_field()
    {
        var game = Games["dorvo"];
        // The block disposes of this server and its client before the second server starts with
        // another forced kind.
        await using (var ingots = StartFish(game, Quick with { ForceKind = 16, Outcome = FishOutcome.Kill }))
        {
            var (client, _) = await SeatAsync(ingots, game, await NewPlayerAsync());
            using var _client = client;
            var fish = game.FishOf(client.Next(FishBroadcasts.FishData));
            AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
            AssertDone(client.Request(FishServer.BulletHit, HitOf(1, (int)fish[0]["C"]!)));
            var entry = Assert.Single((JArray)client.Next(FishBroadcasts.FishHit)["Data"]!);
            Assert.True((bool)entry["IRA"]!);
            // The win is a multiple of the bet, from 40 to 120 times it.
            Assert.InRange((int)entry["SC"]!, 40 * game.Bet, 120 * game.Bet);
        }
        await using var bombs = StartFish(game, Quick with { ForceKind = 20, Outcome = FishOutcome.Kill });
        var (player, _) = await SeatAsync(bombs, game, await NewPlayerAsync());
        using var _player = player;
        var field = game.FishOf(player.Next(FishBroadcasts.FishData));
        AssertDone(player.Request(FishServer.Shoot, ShotOf(game, 1)));
        // Any fish of the field will do, as the forced kind makes each one a screen bomb. Taking
        // the fourth shows that the fish hit comes first in the broadcast because it was hit, not
        // because it leads the field.
        AssertDone(player.Request(FishServer.BulletHit, HitOf(1, (int)field[3]["C"]!)));
        var boom = (JArray)player.Next(FishBroadcasts.ScreenBoom)["Data"]!;
        Assert.Equal((int)field[3]["C"]!, (int)boom[0]["C"]!);
        // Both sides are sorted, so only the set of fish taken counts, not the order after the
        // first.
        Assert.Equal(field.Select(f => (int)f["C"]!).Order(), boom.Select(e => (int)e["C"]!).Order());
    }

    [Fact]
    public async Task A_dorvo_bomb_takes_the_fish_within_its_reach_in_one_fish_hit()
    {
        var game = Games["dorvo"];
        // With kind 19 forced, the whole field is bombs, so the test is free to pick the one with
        // the most neighbours.
        await using var server = StartFish(game, Quick with { ForceKind = 19, InitialFish = 20, Outcome = FishOutcome.Kill });
        var (client, seat) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        var fish = game.FishOf(client.Next(FishBroadcasts.FishData)).Cast<JObject>().ToList();
        // The bomb with the most fish around it, at the moment of the join (the clock has not moved).
        float Distance(JObject a, JObject b) =>
            MathF.Sqrt(MathF.Pow((float)a["X"]! - (float)b["X"]!, 2) + MathF.Pow((float)a["Y"]! - (float)b["Y"]!, 2));
        // Each fish counts itself at distance 0, which adds one to every count and leaves the
        // choice unchanged.
        var bomb = fish.MaxBy(b => fish.Count(f => Distance(b, f) <= DorvoMode.BombRadius))!;
        var near = fish.Where(f => f != bomb && Distance(bomb, f) <= DorvoMode.BombRadius).Select(f => (int)f["C"]!).Order().ToList();
        // With no neighbour the later comparison would hold for a bomb that took nothing else.
        Assert.NotEmpty(near);

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, (int)bomb["C"]!)));

        var entries = (JArray)client.Next(FishBroadcasts.FishHit)["Data"]!;
        Assert.Equal((int)bomb["C"]!, (int)entries[0]["C"]!);
        Assert.True((bool)entries[0]["IRA"]!);
        // Only fish within reach of the bomb that was hit may appear. The neighbours are bombs
        // too, so one that set off its own blast and took fish farther out would fail here.
        Assert.Equal(near, entries.Skip(1).Select(e => (int)e["C"]!).Order());
        Assert.All(entries, e => Assert.Equal(seat, (int)e["O"]!));
    }

    [Fact]
    public async Task A_pasik_net_s_report_kills_every_fish_it_names_in_one_fish_hit_and_big_fish_bring_the_prize_box()
    {
        var game = Games["pasik"];
        await using var server = StartFish(game, Quick with { Kinds = new HashSet<int> { 3, 19, 20 }, Rings = false, Outcome = FishOutcome.Kill, InitialFish = 10 });
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        var fish = game.FishOf(client.Next(FishBroadcasts.FishData)).Cast<JObject>().ToList();
        // Named out of field order on purpose: the entries must come back in the order of the
        // report.
        var named = new[] { fish[5], fish[1], fish[8] };

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, [.. named.Select(f => (int)f["C"]!)])));

        var kill = client.Next(FishBroadcasts.FishHit);
        var entries = ((JArray)kill["Data"]!).Cast<JObject>().ToList();
        Assert.Equal(named.Select(f => (int)f["C"]!), entries.Select(e => (int)e["C"]!));
        for (var i = 0; i < named.Length; i++)
        {
            // Kinds 19 and 20 are the big ones here and kind 3 the plain one. A big fish has ICH
            // and IRA set and repeats its win in M; a plain one has both false and M at 0.
            var big = (int)named[i]["I"]! >= 19;
            Assert.Equal(big, (bool)entries[i]["ICH"]!);
            Assert.Equal(big, (bool)entries[i]["IRA"]!);
            Assert.Equal(big ? (int)entries[i]["SC"]! : 0, (int)entries[i]["M"]!);
        }
        // One bullet pays one bet, however many fish its net kills, and each win is added.
        Assert.Equal(StartCoin - game.Bet + entries.Sum(e => (long)e["SC"]!), await CoinAsync(token));
        Assert.Equal(await CoinAsync(token), (long)kill["RealScore"]!);

        // A bullet that left the field without a net reports no fish: it ends, nothing dies.
        Clock.Advance(game.Mode.ShotInterval(game.Room));
        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 2)));
        AssertDone(client.Request(FishServer.BulletHit, HitOf(2)));
        Assert.DoesNotContain(client.Sync(), m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishHit);
        // Bullet 3 was never shot. An empty report for a live bullet is accepted, but a report for
        // an unknown one is denied.
        AssertDenied(client.Request(FishServer.BulletHit, HitOf(3)), FishServer.NoBullet);
    }

    [Fact]
    public async Task A_fenla_kind_20_dies_with_another_kind_s_look_and_an_energy_card_powers_the_seat_s_shots_for_its_time()
    {
        var game = Games["fenla"];
        await using (var looks = StartFish(game, Quick with { ForceKind = 20, Outcome = FishOutcome.Kill }))
        {
            var (client, _) = await SeatAsync(looks, game, await NewPlayerAsync());
            using var _client = client;
            var fish = game.FishOf(client.Next(FishBroadcasts.FishData));
            AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
            AssertDone(client.Request(FishServer.BulletHit, HitOf(1, (int)fish[0]["C"]!)));
            var entry = Assert.Single((JArray)client.Next(FishBroadcasts.FishHit)["Data"]!);
            Assert.InRange((int)entry["ChangeTargetId"]!, 1, 18);
            Assert.True((bool)entry["IRA"]!);
        }

        await using var server = StartFish(game, Quick with { Kinds = new HashSet<int> { 0, 1, 2 }, Rings = false, Outcome = FishOutcome.Kill, MaxFish = 60 });
        var (player, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _player = player;
        // Codes of the fish still swimming, oldest first. ShootAndHit keeps it in step with the
        // broadcasts, so that its first entry is a fish the server still has.
        var live = new List<int>(game.FishOf(player.Next(FishBroadcasts.FishData)).Select(f => (int)f["C"]!));
        var code = 0;
        // One shot and a hit on the oldest fish: the shot's broadcast, and whether a kill gave the energy card.
        (JToken Shot, bool Energy) ShootAndHit()
        {
            Clock.Advance(game.Mode.ShotInterval(game.Room));
            // Codes run 1 to 9, then 0, and come round again. That works because each shot is
            // followed by its hit report before its code returns, even when there is no fish to
            // name.
            code = (code + 1) % 10;
            AssertDone(player.Request(FishServer.Shoot, ShotOf(game, code)));
            var shot = player.Next(FishBroadcasts.BulletCreate);
            AssertDone(player.Request(FishServer.BulletHit, live.Count > 0 ? HitOf(code, live[0]) : HitOf(code)));
            var energy = false;
            // Sync drains every message up to now, so the list is current for the next shot and no
            // old bullet or seat record is left for a later Next to pick up.
            foreach (var message in player.Sync())
            {
                var data = message[CmdMessage.Data]!;
                switch ((int)message[CmdMessage.Cmd]!)
                {
                    case FishBroadcasts.FishCreate:
                        live.AddRange(data.Select(f => (int)f["C"]!));
                        break;
                    case FishBroadcasts.FishDelete:
                        live.RemoveAll(c => data.Any(f => (int)f["C"]! == c));
                        break;
                    case FishBroadcasts.FishHit:
                        live.RemoveAll(c => data["Data"]!.Any(e => (int)e["C"]! == c));
                        energy |= data["Data"]!.Any(e => (bool)e["E"]!);
                        break;
                }
            }
            return (shot, energy);
        }

        // Kills until one gives the card: the seat's next shots are energy shots.
        var tries = 0;
        // Each round is one shot and one hit; the 1000th without a card fails the test instead of
        // looping on.
        while (!ShootAndHit().Energy)
        {
            Assert.True(++tries < 1000, "no kill gave the energy card");
        }
        Assert.True((bool)ShootAndHit().Shot["IsEnergy"]!);
        // Joining again while seated makes the server send the seat list anew, which shows the
        // energy time after the clock has moved on.
        player.Request(FishServer.JoinDesk);
        var seat = (JObject)((JArray)player.Next(FishBroadcasts.SeatData))[0];
        Assert.InRange((float)seat["EnergyTime"]!, 1, FenlaMode.EnergySeconds);
        // ShootAndHit adds a shot interval to this before it shoots, so the shot falls after the
        // energy time has run out.
        Clock.Advance(TimeSpan.FromSeconds(FenlaMode.EnergySeconds));
        Assert.False((bool)ShootAndHit().Shot["IsEnergy"]!);
    }
}
