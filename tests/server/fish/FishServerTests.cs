/*
 * Plays the fish servers over loopback as a client would and checks requests, refusals, broadcasts
 * and coins. Most tests seat a player with SeatAsync, send requests, then read the queued
 * broadcasts with Next, Sync or SyncOf and the balance through the web API. SessionAsync plays a
 * longer run, whose messages go through ReadAsFenlaTable to show that the client's own record
 * types can read them. A request's reply and the broadcasts it causes are read separately, and
 * tests clear older broadcasts with Sync where they expect an exact set. Shots depend on the
 * hand-driven Clock, which must be advanced between them.
 */
using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>
/// The fish servers of the three fish games on loopback, played by plain packet clients, with the coins
/// read back through the web API. Where the games share a behaviour, one test runs for each game.
/// </summary>
public sealed class FishServerTests : FishServerTest
{
    /// <summary>Kinds that die alone: no bombs, no rings.</summary>
    private static readonly HashSet<int> PlainKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    /// <summary>
    /// The three attempts share one connection, so this also shows that a refused request or a bad
    /// token does not close it: the right token still gets in afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Enter_takes_only_a_current_login_token_and_comes_before_everything_else(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        using var client = await FishClient.ConnectAsync(server.Port, token);

        // The token sent here is valid, so the refusal comes from the missing enter and not from
        // the token.
        AssertDenied(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }), FishServer.NotEntered);
        client.Token = "0123456789abcdef0123456789abcdef";
        AssertDenied(client.Request(FishServer.EnterGame), ApiRefusal.BadToken);
        client.Token = token;
        var entered = client.Request(FishServer.EnterGame);

        AssertDone(entered);
        Assert.Equal((int)(await RecordAsync(token))["Id"]!, (int)entered["UserId"]!);
    }

    [Fact]
    public async Task Fenla_enter_reply_carries_the_room_tables_shot_intervals_group_speeds_and_energy_time()
    {
        await using var server = StartFish(Games["fenla"]);
        using var client = await EnterAsync(server, await NewPlayerAsync());

        // EnterAsync has already entered and checked its reply only for success, so the enter is
        // repeated to read the fields.
        var entered = client.Request(FishServer.EnterGame);

        Assert.Equal([10000, 10000, 10000, 10000], Ints(entered["LevelCoinRate"]));
        // The lists are indexed by room. Index 1 is the Fenla room these tests play: bets from
        // 1000 to 5000 in steps of 1000, which makes the usual bet of 2000 valid.
        Assert.Equal([10000, 1000, 6000, 10000], Ints(entered["LevelMinBullet"]));
        Assert.Equal([100000, 5000, 10000, 100000], Ints(entered["LevelMaxBullet"]));
        Assert.Equal([10000, 1000, 1000, 10000], Ints(entered["LevelAddBullet"]));
        Assert.Equal((300, 500), ((int)entered["FastShootMs"]!, (int)entered["SlowShootMs"]!));
        Assert.Equal(FenlaMode.GroupSpeeds, Ints(entered["GroupSpeed"]));
        Assert.Equal(FenlaMode.GroupSpeeds.Length, FenlaMode.GroupSpeeds.Distinct().Count());
        Assert.Equal(15, (float)entered["EnergyTime"]!);
    }

    /// <summary>
    /// Entering once is not enough: the token is checked on each request and must belong to the
    /// account that entered on this connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Every_request_after_the_enter_must_carry_the_token_of_the_account_that_entered(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        var other = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        client.Sync();

        int[] commands =
        [
            FishServer.LeaveGame, FishServer.JoinRoom, FishServer.LeaveRoom, FishServer.JoinDesk, FishServer.LeaveDesk,
            FishServer.Shoot, FishServer.BulletHit, FishServer.StoreCoins, FishServer.WithdrawCoins, FishServer.TransformValue,
        ];
        foreach (var cmd in commands)
        {
            // Another account's live token, and none at all.
            client.Token = other;
            // The body is a shot whatever the command, so it lacks the "Level" of a room or the
            // "CoinCount" of the bank. Getting BadToken and not BadRequest shows that the token is
            // checked before the rest of the body.
            AssertDenied(client.Request(cmd, ShotOf(game, 1)), ApiRefusal.BadToken);
            // Send passes the data on without adding the client's token, unlike Request.
            AssertDenied(client.Send(cmd, ShotOf(game, 1)), ApiRefusal.BadToken);
        }
        client.Token = token;

        // Nothing of it changed the seat or the coins: the player still shoots from its seat.
        Assert.Equal(StartCoin, await CoinAsync(token));
        // The list above included leaving the game, the room and the desk. A shot that is still
        // taken shows that none of them had an effect.
        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        Assert.Equal(StartCoin - game.Bet, await CoinAsync(token));
    }

    /// <summary>
    /// Runs two tables of bad requests, one before the player has a seat and one after, because the
    /// same command is refused for different reasons in the two states.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Malformed_and_untimely_requests_are_refused_with_a_message_and_change_nothing(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        using var client = await EnterAsync(server, token);

        (int Cmd, JObject Data, string Message)[] beforeSeat =
        [
            (FishServer.JoinDesk, [], FishServer.NotInRoom),
            (FishServer.LeaveRoom, [], FishServer.NotInRoom),
            (FishServer.JoinRoom, new() { ["Level"] = "1" }, FishServer.BadRequest),
            (FishServer.JoinRoom, new() { ["Level"] = 4 }, FishServer.NoRoom),
            (FishServer.JoinRoom, new() { ["Level"] = -1 }, FishServer.NoRoom),
            (FishServer.JoinRoom, [], FishServer.BadRequest),
            (FishServer.Shoot, ShotOf(game, 1), FishServer.NotSeated),
            (FishServer.BulletHit, HitOf(1, 1), FishServer.NotSeated),
            (FishServer.LeaveDesk, [], FishServer.NotSeated),
        ];
        // Each row expects the player to be entered but in no room. That holds through the loop
        // only because the refused joins leave the player where they were.
        foreach (var (cmd, data, message) in beforeSeat)
        {
            AssertDenied(client.Request(cmd, data), message);
        }
        AssertDone(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));
        AssertDone(client.Request(FishServer.JoinDesk));

        // One code more than a hit may name. Where the limit is 1 this is [1, 2].
        var tooMany = new JArray(Enumerable.Range(1, game.Mode.MaxFishPerHit + 1));
        (int Cmd, JObject Data, string Message)[] seated =
        [
            (FishServer.Shoot, Without(ShotOf(game, 1), "Angle"), FishServer.BadRequest),
            (FishServer.Shoot, With(ShotOf(game, 1), "Angle", "up"), FishServer.BadRequest),
            (FishServer.Shoot, With(ShotOf(game, 1), "Code", 1.5), FishServer.BadRequest),
            (FishServer.Shoot, With(ShotOf(game, 1), "Score", "2000"), FishServer.BadRequest),
            (FishServer.Shoot, ShotOf(game, 1, bet: game.Bet + 1), FishServer.BadBet),
            (FishServer.Shoot, ShotOf(game, 1, bet: 0), FishServer.BadBet),
            (FishServer.Shoot, ShotOf(game, 1, bet: -game.Bet), FishServer.BadBet),
            (FishServer.Shoot, ShotOf(game, 1, bet: int.MaxValue), FishServer.BadBet),
            (FishServer.Shoot, ShotOf(game, 1, level: game.Mode.MaxCannonLevel + 1), FishServer.BadLevel),
            (FishServer.Shoot, ShotOf(game, 1, level: -1), FishServer.BadLevel),
            (FishServer.BulletHit, HitOf(99, 1), FishServer.NoBullet),
            (FishServer.BulletHit, new() { ["Code"] = 1, ["FishCode"] = new JObject() }, FishServer.BadRequest),
            (FishServer.BulletHit, new() { ["Code"] = 1, ["FishCode"] = new JArray("3") }, FishServer.BadRequest),
            (FishServer.BulletHit, new() { ["Code"] = 1, ["FishCode"] = "3" }, FishServer.BadRequest),
            (FishServer.BulletHit, new() { ["Code"] = 1, ["FishCode"] = tooMany }, FishServer.TooManyFish),
            (FishServer.BulletHit, new() { ["FishCode"] = "" }, FishServer.BadRequest),
            (FishServer.StoreCoins, new() { ["CoinCount"] = "5" }, FishServer.BadRequest),
            (FishServer.StoreCoins, new() { ["CoinCount"] = 0 }, FishServer.BadAmount),
            (FishServer.StoreCoins, new() { ["CoinCount"] = -5 }, FishServer.BadAmount),
            (FishServer.StoreCoins, new() { ["CoinCount"] = StartCoin + 1 }, FishServer.NotEnough),
            (FishServer.WithdrawCoins, new() { ["CoinCount"] = StartBankCoin + 1 }, FishServer.BankTooLow),
            (FishServer.TransformValue, new() { ["SourceType"] = 1, ["TargetType"] = 2, ["Value"] = 100 }, FishServer.NoExchange),
            (FishServer.TransformValue, new() { ["SourceType"] = 1 }, FishServer.BadRequest),
            (FishServer.UserClose, [], FishServer.Unsupported),
            (FishServer.DeskUserData, [], FishServer.Unsupported),
        ];
        // A missing field or a wrong type gives BadRequest, even for "2000" as text; a proper
        // number out of range gets its own message. No bullet with code 1 is flying, yet malformed
        // hits on it are not answered with NoBullet, so form and count are checked first. The
        // Clock stands still and no shot is refused as too fast, so refused shots do not start the
        // interval.
        foreach (var (cmd, data, message) in seated)
        {
            AssertDenied(client.Request(cmd, data), message);
        }
        // A "Data" that is no object carries no token.
        AssertDenied(client.Send(FishServer.Shoot, new JArray()), ApiRefusal.BadToken);

        // Both balances are read, since the table tries shots as well as deposits and withdrawals.
        Assert.Equal((StartCoin, StartBankCoin), (await CoinAsync(token), await BankAsync(token)));
        Assert.DoesNotContain(client.Sync(), m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.BulletCreate);
    }

    /// <summary>
    /// Clients rely on this order: the reply tells them their seat, then the seat list and the fish
    /// already swimming fill the table. The desk is new, so the player gets desk 1, seat 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_join_is_answered_then_the_seat_list_and_the_fish_on_the_field_follow(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        using var client = await EnterAsync(server, token);
        AssertDone(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));

        var joined = client.Request(FishServer.JoinDesk);

        AssertDone(joined);
        Assert.Equal((1, 0), ((int)joined["DeskID"]!, (int)joined["OrderID"]!));
        Assert.InRange((int)joined["SceneID"]!, 0, game.Mode.Backgrounds - 1);
        var after = client.Sync();
        Assert.Equal([FishBroadcasts.SeatData, FishBroadcasts.FishData], after.Select(m => (int)m[CmdMessage.Cmd]!));

        var seat = Assert.Single((JArray)after[0][CmdMessage.Data]!);
        Assert.Equal(0, (int)seat["Order"]!);
        Assert.Equal(StartCoin, (long)seat["Gold"]!);
        Assert.Equal((int)(await RecordAsync(token))["Id"]!, (int)seat["ID"]!);
        if (game.Mode is FenlaMode)
        {
            Assert.Equal(0, (float)seat["EnergyTime"]!);
            Assert.False((bool)after[1][CmdMessage.Data]!["IsFishRoute"]!);
        }

        var fish = game.FishOf(after[1][CmdMessage.Data]!);
        Assert.Equal(Quick.InitialFish, fish.Count);
        // Later messages refer to a fish by its code alone, so no two fish on the field may share
        // one.
        Assert.Equal(fish.Count, fish.Select(f => (int)f["C"]!).Distinct().Count());
        foreach (var record in fish.Cast<JObject>())
        {
            AssertFishRecord(game, record);
        }
    }

    /// <summary>
    /// Rebuilds each fish's path from the broadcasts alone, with a TableFish per code, and checks
    /// that the server's deletions agree with what a player would see. A fish must not vanish while
    /// it is still in view.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Fish_swim_through_the_field_as_the_tables_move_them_and_leave_only_once_off_it(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;

        var swimming = new Dictionary<int, TableFish>();
        var created = new List<int>();
        var left = new List<TableFish>();
        foreach (var record in game.FishOf(client.Next(FishBroadcasts.FishData)).Cast<JObject>())
        {
            // The first fish are already on the field when the player sits down, so they count as
            // entered. Those from later batches must be seen to come in.
            swimming.Add((int)record["C"]!, new TableFish(game, record, 0, entered: true));
        }
        var steered = 0;
        var desk = TimeSpan.Zero;
        // 50 simulated seconds, ten more than a fish may swim, so the fish of the early batches
        // have time to leave.
        var span = TimeSpan.FromSeconds(Quick.MaxSwimTime + 10);
        while (desk < span)
        {
            // The step equals the server's own tick of 0.1 s, so the time given to a message is
            // close to the moment the desk acted on it.
            Clock.Advance(Tick);
            desk += Tick;
            var now = desk.TotalSeconds;
            foreach (var message in client.Sync())
            {
                var data = message[CmdMessage.Data]!;
                switch ((int)message[CmdMessage.Cmd]!)
                {
                    case FishBroadcasts.FishCreate:
                        foreach (var record in data.Cast<JObject>())
                        {
                            AssertFishRecord(game, record);
                            var code = (int)record["C"]!;
                            // Checked against all codes from earlier batches, including fish long
                            // gone: a code is not used again within the run.
                            Assert.DoesNotContain(code, created);
                            created.Add(code);
                            swimming.Add(code, new TableFish(game, record, now, entered: false));
                        }
                        // Allows a small overshoot: with a limit of 25, up to 30 fish may be on
                        // the field after a batch.
                        Assert.True(swimming.Count <= Quick.MaxFish + 5);
                        break;
                    case FishBroadcasts.FishChange:
                        foreach (var change in data.Cast<JObject>())
                        {
                            // The lookup throws for an unknown code, so steering a fish that was
                            // never announced or is already deleted fails the test.
                            swimming[(int)change["C"]!].Steer(now, change);
                            steered++;
                        }
                        break;
                    case FishBroadcasts.FishDelete:
                        foreach (var gone in data.Cast<JObject>())
                        {
                            Assert.True(swimming.Remove((int)gone["C"]!, out var fish));
                            // Brings the fish to its place at the moment of deletion; the checks
                            // after the loop judge exactly that position.
                            fish.StepTo(now);
                            left.Add(fish);
                        }
                        break;
                }
            }
            // Runs after the messages, so a turn received in this tick is in place before the fish
            // moves on.
            foreach (var fish in swimming.Values)
            {
                fish.StepTo(now);
            }
        }

        // Without fish that came and fish that turned, the checks below would pass with nothing to
        // look at.
        Assert.True(created.Count >= 10, $"{created.Count} fish came");
        Assert.True(steered > 0);
        // Every fish a batch brought came well into the field before it was taken off, and none was
        // taken off while the tables still show it.
        Assert.All(left, fish =>
        {
            Assert.True(fish.Entered, $"fish {fish.Code} never came into the field");
            Assert.False(fish.IsWithin(game, 20), $"fish {fish.Code} taken off at ({fish.X}, {fish.Y})");
        });
        // Only the first half is expected to have left, since fish from the last batches may still
        // be swimming at the end. With 40 created, the first 20 must be gone.
        Assert.All(created.Take(created.Count / 2), code => Assert.Contains(left, f => f.Code == code));
    }

    /// <summary>
    /// The shooter learns of the shot twice, by the reply and by the broadcast that the other seat
    /// gets too, and both must carry the balance after the bet.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_shot_takes_the_bet_and_goes_to_every_seat_of_the_desk(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (tokenA, tokenB) = (await NewPlayerAsync(), await NewPlayerAsync());
        var (a, seatA) = await SeatAsync(server, game, tokenA);
        var (b, seatB) = await SeatAsync(server, game, tokenB);
        using var _a = a;
        using var _b = b;
        Assert.Equal((0, 1), (seatA, seatB));
        var seats = (JArray)a.SyncOf(FishBroadcasts.SeatData)[^1];
        Assert.Equal([0, 1], seats.Select(s => (int)s["Order"]!));
        b.Sync();

        // Uses a fractional angle and a cannon level other than 0, so a value rounded or dropped
        // on the way to the broadcast would show.
        var reply = a.Request(FishServer.Shoot, ShotOf(game, 5, angle: 250.5, level: 1));

        AssertDone(reply);
        Assert.Equal(StartCoin - game.Bet, (long)reply["RealScore"]!);
        Assert.Equal(StartCoin - game.Bet, await CoinAsync(tokenA));
        foreach (var seen in new[] { a.Next(FishBroadcasts.BulletCreate), b.Next(FishBroadcasts.BulletCreate) })
        {
            Assert.Equal(seatA, (int)seen["O"]!);
            Assert.Equal(game.Bet, (int)seen["SC"]!);
            Assert.Equal(StartCoin - game.Bet, (long)seen["RealScore"]!);
            Assert.Equal(1, (int)seen["I"]!);
            Assert.Equal(250.5, (double)seen["A"]!);
            Assert.Equal(game.Mode.BulletSpeed, (int)seen["S"]!);
            Assert.Equal(JTokenType.Integer, seen["C"]!.Type);
            // The bullet starts ahead of the shooter's muzzle along the shot.
            var (gx, gy) = game.Mode.GunPoints[seatA];
            // AngleMove gives the x and y offset for a distance along an angle. Added to the gun
            // point of the seat it yields the expected start, with 0.05 allowed for rounding.
            var lead = Brisk_MathUtil.AngleMove(250.5f, game.Mode.BulletLead);
            Assert.Equal(gx + lead[0], (float)seen["X"]!, 0.05f);
            Assert.Equal(gy + lead[1], (float)seen["Y"]!, 0.05f);
            if (game.Mode is FenlaMode)
            {
                Assert.False((bool)seen["IsEnergy"]!);
                Assert.Equal(-1, (int)seen["LockFishCode"]!);
            }
        }
        Assert.Equal(StartCoin, await CoinAsync(tokenB));
    }

    /// <summary>
    /// Pins both sides of the fire rate: a steady shooter must not be punished for network delay,
    /// and a fast one must gain nothing from that tolerance.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Shots_sent_at_the_interval_that_the_network_bunches_are_taken_and_a_seat_never_fires_faster_than_its_interval(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        var interval = game.Mode.ShotInterval(game.Room);

        // sent every interval; the second held back by 40 % of one, so it and the third arrive close together
        var code = 0;
        // The shots arrive at 0, 1.4, 2.0, 3.0, 4.3 and 5.0 intervals. The gaps of 0.6 and 0.7 are
        // short, but each follows a late shot and only brings the shooter back on schedule, so all
        // six are taken.
        foreach (var gap in new[] { 0.0, 1.4, 0.6, 1.0, 1.3, 0.7 })
        {
            Clock.Advance(interval * gap);
            AssertDone(client.Request(FishServer.Shoot, ShotOf(game, ++code)));
        }

        // a seat that fires at 80 % of the interval is held to the interval
        var taken = 0;
        for (var i = 0; i < 20; i++)
        {
            Clock.Advance(interval * 0.8);
            // The code goes up even after a refusal, so each try is a new shot. A code already
            // taken could be answered as a repeat and counted wrongly.
            if (client.Request(FishServer.Shoot, ShotOf(game, ++code))[CmdMessage.Status]!.Value<int>() == 1) taken++;
        }
        // Twenty tries at 0.8 of an interval span 16 intervals, so about 16 shots may pass, one
        // more or less for where the count starts.
        Assert.InRange(taken, 15, 17);
        Assert.Equal(StartCoin - ((6 + taken) * game.Bet), await CoinAsync(token));
    }

    /// <summary>
    /// In intervals after the first shot, a new shot is refused at 0 and at 0.7 and taken at 0.8,
    /// so a shot may come slightly early but not much.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_shot_sooner_than_the_interval_is_refused_and_a_repeated_shot_is_answered_the_same(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        var interval = game.Mode.ShotInterval(game.Room);

        var first = client.Request(FishServer.Shoot, ShotOf(game, 1));
        AssertDenied(client.Request(FishServer.Shoot, ShotOf(game, 2)), FishServer.TooFast);
        Clock.Advance(interval * 0.7);
        AssertDenied(client.Request(FishServer.Shoot, ShotOf(game, 2)), FishServer.TooFast);
        // Sent at 0.7, when a new shot is still too early. A known code is recognised before the
        // interval is checked and gets the stored answer, so a client that resends is neither
        // refused nor charged twice.
        var again = client.Request(FishServer.Shoot, ShotOf(game, 1));
        Clock.Advance(interval * 0.1);
        // Code 2 was refused twice before and is still free to use: only a shot that was taken is
        // remembered.
        var second = client.Request(FishServer.Shoot, ShotOf(game, 2));

        AssertDone(first);
        Assert.Equal(first.ToString(), again.ToString());
        AssertDone(second);
        // Five requests, but only two bets and two bullets.
        Assert.Equal(StartCoin - (2 * game.Bet), await CoinAsync(token));
        Assert.Equal(2, client.SyncOf(FishBroadcasts.BulletCreate).Count);
    }

    /// <summary>
    /// The outcome is forced to Kill and the fish limited to kinds that die alone, so the first hit
    /// must give one FishHit with one entry, whatever the seed.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_hit_that_kills_pays_into_the_account_and_every_seat_sees_the_kill(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game, Quick with { Outcome = FishOutcome.Kill, Kinds = PlainKinds, Rings = false });
        var (tokenA, tokenB) = (await NewPlayerAsync(), await NewPlayerAsync());
        var (a, seatA) = await SeatAsync(server, game, tokenA);
        var (b, _) = await SeatAsync(server, game, tokenB);
        using var _a = a;
        using var _b = b;
        var target = (JObject)game.FishOf(a.Next(FishBroadcasts.FishData))[0];
        var kind = game.Mode.Kinds[(int)target["I"]!];
        b.Sync();

        AssertDone(a.Request(FishServer.Shoot, ShotOf(game, 3)));
        var hit = a.Request(FishServer.BulletHit, HitOf(3, (int)target["C"]!));

        AssertDone(hit);
        var coins = await CoinAsync(tokenA);
        Assert.Equal(coins, (long)hit["RealScore"]!);
        foreach (var seen in new[] { a.Next(FishBroadcasts.FishHit), b.Next(FishBroadcasts.FishHit) })
        {
            Assert.Equal(coins, (long)seen["RealScore"]!);
            Assert.Equal(game.Bet, (int)seen["BulletScore"]!);
            var entry = Assert.Single((JArray)seen["Data"]!);
            Assert.Equal(seatA, (int)entry["O"]!);
            Assert.Equal((int)target["C"]!, (int)entry["C"]!);
            Assert.Equal(StartCoin - game.Bet + (int)entry["SC"]!, coins);
            // A kind may pay a range of multiples. One from 2 to 5 would win between 4000 and
            // 10,000 on a bet of 2000.
            Assert.InRange((int)entry["SC"]!, kind.Multiple * game.Bet, kind.MaxMultiple * game.Bet);
            Assert.Equal(JTokenType.Boolean, entry["IRA"]!.Type);
            AssertHitEntryKeys(game, (JObject)entry);
        }

        // The fish is gone: another bullet on it ends without a kill, and the repeated report of the
        // first bullet is answered as before without paying again.
        Clock.Advance(game.Mode.ShotInterval(game.Room));
        AssertDone(a.Request(FishServer.Shoot, ShotOf(game, 4)));
        AssertDone(a.Request(FishServer.BulletHit, HitOf(4, (int)target["C"]!)));
        // The stored reply still shows the balance right after the kill, although bullet 4 has
        // cost a bet since. Equal text therefore means a replay and not a new count.
        Assert.Equal(hit.ToString(), a.Request(FishServer.BulletHit, HitOf(3, (int)target["C"]!)).ToString());
        Assert.DoesNotContain(a.Sync(), m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishHit);
        Assert.Equal(coins - game.Bet, await CoinAsync(tokenA));
        AssertDenied(a.Request(FishServer.BulletHit, HitOf(77, (int)target["C"]!)), FishServer.NoBullet);
        AssertEveryStakeSettled();
    }

    /// <summary>A player's desk for <paramref name="steps"/> shots, now and then reporting a hit on a fish: every message it got.</summary>
    private async Task<List<JObject>> SessionAsync(FishGame game, FishServerOptions options, int steps)
    {
        // The server lives only for this call, so sessions with different options do not mix.
        await using var server = StartFish(game, options);
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        var messages = new List<JObject>();
        var live = new List<int>();
        for (var step = 0; step < steps; step++)
        {
            Clock.Advance(game.Mode.ShotInterval(game.Room));
            // Ten codes are enough because each bullet is ended by its hit before the code comes
            // up again.
            var code = step % 10;
            AssertDone(client.Request(FishServer.Shoot, ShotOf(game, code, angle: 200 + step)));
            // Names a fish on every fourth step if one is known. At step 0 none is, since the
            // first fish list is read only after this request, so the first aimed hit can come at
            // step 4.
            AssertDone(client.Request(FishServer.BulletHit, step % 4 == 0 && live.Count > 0 ? HitOf(code, live[0]) : HitOf(code)));
            foreach (var message in client.Sync())
            {
                messages.Add(message);
                var data = message[CmdMessage.Data]!;
                var cmd = (int)message[CmdMessage.Cmd]!;
                if (cmd is FishBroadcasts.FishData or FishBroadcasts.FishCreate)
                {
                    // The opening list may be wrapped in an object, depending on the game, and
                    // FishOf unwraps it. Later batches are plain arrays.
                    var records = cmd == FishBroadcasts.FishData ? game.FishOf(data) : (JArray)data;
                    live.AddRange(records.Select(f => (int)f["C"]!));
                }
                else if (cmd is FishBroadcasts.FishDelete)
                {
                    live.RemoveAll(c => data.Any(f => (int)f["C"]! == c));
                }
                else if (cmd is FishBroadcasts.FishHit or FishBroadcasts.CircleDelete or FishBroadcasts.ScreenBoom)
                {
                    // Killed fish are taken out here as deleted ones are above, so live[0] is the
                    // oldest fish not yet reported gone.
                    live.RemoveAll(c => data["Data"]!.Any(e => (int)e["C"]! == c));
                }
            }
        }
        return messages;
    }

    /// <summary>
    /// Feeds real server messages to the record types of the client's Fenla table, so a renamed key
    /// or a changed type on either side shows up here.
    /// </summary>
    [Fact]
    public async Task Every_broadcast_of_a_fenla_desk_reads_with_the_fenla_table_s_own_readers()
    {
        var game = Games["fenla"];
        // Kills are forced and backgrounds change every 4 s, so the rarer messages turn up within
        // short sessions.
        var kills = Quick with { SceneInterval = 4, SceneQuiet = 1, Outcome = FishOutcome.Kill };
        var messages = new List<JObject>();
        // Ring fish, plain fish and screen bombs in turn.
        messages.AddRange(await SessionAsync(game, kills with { Kinds = new HashSet<int> { 3 }, Rings = true }, 60));
        // One session cannot show all three kinds of kill, so each has its own options: ring fish
        // of kind 3 above, single kills of kind 15 here and the screen bomb of kind 19 next.
        messages.AddRange(await SessionAsync(game, kills with { Kinds = new HashSet<int> { 15 } }, 20));
        messages.AddRange(await SessionAsync(game, kills with { ForceKind = 19 }, 20));

        var seen = messages.Select(m => (int)m[CmdMessage.Cmd]!).ToHashSet();
        // Takes the kinds of message seen away from those expected; what is left never came.
        // Without this the loop below could pass without having read some of them.
        Assert.Empty(new HashSet<int>
            {
                FishBroadcasts.FishData, FishBroadcasts.SeatData, FishBroadcasts.FishCreate, FishBroadcasts.FishDelete,
                FishBroadcasts.FishChange, FishBroadcasts.FishHit, FishBroadcasts.BulletCreate, FishBroadcasts.ChangeScene,
                FishBroadcasts.CircleDelete, FishBroadcasts.ScreenBoom,
            }.Except(seen));
        foreach (var message in messages)
        {
            ReadAsFenlaTable((int)message[CmdMessage.Cmd]!, message[CmdMessage.Data]!);
        }
    }

    /// <summary>Reads every key the Fenla table reads of a broadcast; a missing key or one of another type fails.</summary>
    private static void ReadAsFenlaTable(int cmd, JToken data)
    {
        // Building the tuple calls each property, and it is that reading which fails on a bad
        // record. The values are thrown away.
        static void Fish(Game.FishTable.FishRecord f) => _ = (f.I, f.P, f.S, f.C, f.A, f.AS, f.TX, f.TY, f.X, f.Y);
        static void Kills(Game.FishTable.KillBatch batch)
        {
            _ = (batch.RealScore, batch.BulletScore);
            foreach (var e in batch.Data)
            {
                _ = (e.O, e.C, e.SC, e.IRA, e.ChangeTargetId, e.E);
            }
        }
        switch (cmd)
        {
            case FishBroadcasts.FishData:
                var list = new Game.FishTable.FishDataMessage(data);
                Assert.False(list.IsFishRoute);
                foreach (var f in list.Fishs)
                {
                    Fish(f);
                }
                break;
            case FishBroadcasts.SeatData:
                foreach (var seat in (JArray)data)
                {
                    var record = new Game.FishTable.SeatRecord(seat);
                    _ = (record.Order, record.Gold, record.ID, record.EnergyTime);
                }
                break;
            case FishBroadcasts.FishCreate:
                foreach (var f in (JArray)data)
                {
                    Fish(new Game.FishTable.FishRecord(f));
                }
                break;
            case FishBroadcasts.FishDelete:
                Assert.All((JArray)data, f => _ = new Game.FishTable.FishDeleteEntry(f).C);
                break;
            case FishBroadcasts.FishChange:
                // "is var c" always matches and only gives the entry a name inside the expression;
                // the default branch is there to complete the conditional.
                Assert.All((JArray)data, f => _ = new Game.FishTable.FishChangeEntry(f) is var c ? (c.C, c.AS, c.TX, c.TY) : default);
                break;
            case FishBroadcasts.BulletCreate:
                var b = new Game.FishTable.BulletCreateRecord(data);
                _ = (b.C, b.O, b.SC, b.IsEnergy, b.X, b.Y, b.S, b.A, b.LockFishCode, b.RealScore, b.I);
                break;
            case FishBroadcasts.ChangeScene:
                var scene = new Game.FishTable.SceneChangeMessage(data);
                _ = (scene.FishSpeed, scene.SceneID);
                break;
            case FishBroadcasts.FishHit or FishBroadcasts.CircleDelete or FishBroadcasts.ScreenBoom:
                Kills(new Game.FishTable.KillBatch(data));
                break;
            default:
                // A kind of broadcast without a case fails the test, so a new one needs its reader
                // added to this switch.
                Assert.Fail($"a broadcast the Fenla table does not read: {cmd}");
                break;
        }
    }

    private static void AssertHitEntryKeys(FishGame game, JObject entry)
    {
        // Dorvo falls to the last case, the four keys all games share. The comparison goes by
        // sequence, so an extra key or a changed order fails as well as a missing one.
        string[] keys = game.Mode switch
        {
            FenlaMode => ["O", "C", "SC", "IRA", "ChangeTargetId", "E"],
            PasikMode => ["O", "C", "SC", "IRA", "ICH", "M"],
            _ => ["O", "C", "SC", "IRA"],
        };
        Assert.Equal(keys, entry.Properties().Select(p => p.Name));
    }

    /// <summary>The keys of a fish record with the JSON types the tables read them as.</summary>
    private static void AssertFishRecord(FishGame game, JObject record)
    {
        foreach (var key in new[] { "I", "P", "S", "C", "AS", "TX", "TY" })
        {
            // A missing key gives a null type, which fails the comparison instead of throwing.
            Assert.Equal(JTokenType.Integer, record[key]?.Type);
        }
        foreach (var key in new[] { "A", "X", "Y" })
        {
            // Coordinates and angles may be whole numbers, so both JSON number types are accepted.
            Assert.Contains(record[key]?.Type, new JTokenType?[] { JTokenType.Integer, JTokenType.Float });
        }
        // The kind is used as an index into the mode's Kinds, as the kill test does, so it must
        // stay below their count.
        Assert.InRange((int)record["I"]!, 0, game.Mode.Kinds.Count - 1);
        Assert.InRange((int)record["P"]!, 0, 1);
        Assert.True((int)record["C"]! >= 1);
        Assert.True((int)record["S"]! > 0);
    }

    /// <summary>
    /// A reply without the list throws here, which fails the test just as a wrong value would.
    /// </summary>
    private static int[] Ints(JToken? array) => [.. ((JArray)array!).Select(v => (int)v)];

    /// <summary>
    /// Changes the object it is given and returns it for use inside a table row. That does no harm
    /// to other rows because ShotOf builds a new object on each call.
    /// </summary>
    private static JObject With(JObject data, string key, JToken value)
    {
        data[key] = value;
        return data;
    }

    /// <summary>
    /// Edits in place like With, and gives the rows for missing fields an otherwise valid request,
    /// so the refusal can only come from the field removed.
    /// </summary>
    private static JObject Without(JObject data, string key)
    {
        data.Remove(key);
        return data;
    }
}
