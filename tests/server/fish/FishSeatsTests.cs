/*
 * Checks how the fish servers keep seats, stakes, bank moves and backgrounds, mostly once per
 * game. Players enter, join a room and then a desk, in that order, through EnterAsync and
 * SeatAsync, and the tests compare replies and seat broadcasts with the coins the web API reports.
 * Several seat lists may be waiting for a client, so the tests take the last one as the present
 * state. Time moves only when a test advances the Clock.
 */
using Game.Default;
using Hall.Server.Games.Fish;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>Seats, leaving, the bank and background changes of the fish servers, for each game.</summary>
public sealed class FishSeatsTests : FishServerTest
{
    /// <summary>
    /// Desks count from 1 and seats from 0. Places fill in order, so the fifth player gets desk 2,
    /// seat 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Four_players_fill_a_desk_the_fifth_opens_the_next_and_a_freed_seat_is_taken_again(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        // Collected in a list so that the finally block closes each connection opened so far, even
        // when a check fails halfway.
        var players = new List<FishClient>();
        try
        {
            var places = new List<(int Desk, int Seat)>();
            for (var i = 0; i < 5; i++)
            {
                var client = await EnterAsync(server, await NewPlayerAsync());
                players.Add(client);
                AssertDone(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));
                var joined = client.Request(FishServer.JoinDesk);
                places.Add(((int)joined["DeskID"]!, (int)joined["OrderID"]!));
            }
            Assert.Equal([(1, 0), (1, 1), (1, 2), (1, 3), (2, 0)], places);
            Assert.Equal(2, server.DesksOf(game.Room).Count);

            // The first desk sees all four seats; seat 1 stands up and the others see three.
            var list = (JArray)players[0].SyncOf(FishBroadcasts.SeatData)[^1];
            Assert.Equal([0, 1, 2, 3], list.Select(s => (int)s["Order"]!));
            AssertDone(players[1].Request(FishServer.LeaveDesk));
            list = (JArray)players[0].SyncOf(FishBroadcasts.SeatData)[^1];
            Assert.Equal([0, 2, 3], list.Select(s => (int)s["Order"]!));

            var next = await EnterAsync(server, await NewPlayerAsync());
            players.Add(next);
            AssertDone(next.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));
            var again = next.Request(FishServer.JoinDesk);
            // Desk 2 has three free seats at this point, yet the newcomer gets the gap at desk 1:
            // an earlier desk with room comes before a later one.
            Assert.Equal((1, 1), ((int)again["DeskID"]!, (int)again["OrderID"]!));

            // The last player of the second desk leaves: the desk closes.
            AssertDone(players[4].Request(FishServer.LeaveGame));
            Assert.Single(server.DesksOf(game.Room));
        }
        finally
        {
            players.ForEach(p => p.Dispose());
        }
    }

    /// <summary>
    /// Two shots take 4000. The hit report ends the first bullet, and standing up returns the 2000
    /// of the second, so only one bet stays spent.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task Standing_up_pays_back_the_bullets_in_flight_and_the_others_see_the_seat_free(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (tokenA, tokenB) = (await NewPlayerAsync(), await NewPlayerAsync());
        var (a, _) = await SeatAsync(server, game, tokenA);
        var (b, seatB) = await SeatAsync(server, game, tokenB);
        using var _a = a;
        using var _b = b;
        b.Sync();

        AssertDone(a.Request(FishServer.Shoot, ShotOf(game, 1)));
        // Without this step the second shot would be refused as too fast.
        Clock.Advance(game.Mode.ShotInterval(game.Room));
        AssertDone(a.Request(FishServer.Shoot, ShotOf(game, 2)));
        Assert.Equal(StartCoin - (2 * game.Bet), await CoinAsync(tokenA));
        AssertDone(a.Request(FishServer.BulletHit, HitOf(1)));
        AssertDone(a.Request(FishServer.LeaveDesk));

        // The bullet that ended is spent; the one in flight comes back.
        Assert.Equal(StartCoin - game.Bet, await CoinAsync(tokenA));
        AssertEveryStakeSettled();
        var seats = (JArray)b.SyncOf(FishBroadcasts.SeatData)[^1];
        Assert.Equal([seatB], seats.Select(s => (int)s["Order"]!));
        // Leaving goes one level at a time: off the desk a player cannot shoot but is still in the
        // room, and once out of the room no desk can be joined until a room is.
        AssertDenied(a.Request(FishServer.Shoot, ShotOf(game, 3)), FishServer.NotSeated);
        AssertDone(a.Request(FishServer.LeaveRoom));
        AssertDenied(a.Request(FishServer.JoinDesk), FishServer.NotInRoom);
        AssertDone(a.Request(FishServer.LeaveGame));
    }

    /// <summary>
    /// Covers the two ways a seat changes without a leave request: the connection closes, or the
    /// same account sits down from another connection.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_closed_connection_leaves_its_seat_and_a_second_connection_takes_the_seat_over(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (tokenA, tokenB) = (await NewPlayerAsync(), await NewPlayerAsync());
        var (a, _) = await SeatAsync(server, game, tokenA);
        var (b, seatB) = await SeatAsync(server, game, tokenB);
        using var _b = b;
        AssertDone(a.Request(FishServer.Shoot, ShotOf(game, 1)));
        // Reads away the seat lists from the joins and the shot's broadcast, so the next seat list
        // b gets is the one the closing caused.
        b.Sync();

        a.Dispose();

        var seats = (JArray)b.Next(FishBroadcasts.SeatData);
        Assert.Equal([seatB], seats.Select(s => (int)s["Order"]!));
        // The shot had no hit report, so its bullet was still in flight and its bet came back in
        // full.
        Assert.Equal(StartCoin, await CoinAsync(tokenA));

        // The same account on a new connection, then on another one: one seat, the later connection's.
        var (first, _) = await SeatAsync(server, game, tokenA);
        using var _first = first;
        var (second, _) = await SeatAsync(server, game, tokenA);
        using var _second = second;
        // The earlier connection loses only the seat. It stays open and is still answered, which
        // the last check of this test relies on.
        AssertDenied(first.Request(FishServer.Shoot, ShotOf(game, 1)), FishServer.NotSeated);
        AssertDone(second.Request(FishServer.Shoot, ShotOf(game, 1)));
        var list = (JArray)b.SyncOf(FishBroadcasts.SeatData)[^1];
        Assert.Equal(2, list.Count);
        // The condition sends an EnterGame request for each entry it looks at. That works because
        // an entered player may repeat the enter and gets the same user id back.
        Assert.Single(list, s => (int)s["ID"]! == (int)(first.Request(FishServer.EnterGame)["UserId"]!));
    }

    /// <summary>
    /// A client that asks twice must not take a second seat or open another desk; it gets its place
    /// again and a fresh picture of the desk.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_repeated_join_answers_the_same_seat_and_sends_the_desk_again(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var (client, seat) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        // Clears the messages of the first join, so the exact pair checked below can only come
        // from the second.
        client.Sync();

        var again = client.Request(FishServer.JoinDesk);

        Assert.Equal((1, seat), ((int)again["DeskID"]!, (int)again["OrderID"]!));
        Assert.Equal([FishBroadcasts.SeatData, FishBroadcasts.FishData], client.Sync().Select(m => (int)m[CmdMessage.Cmd]!));
        Assert.Single(server.DesksOf(game.Room));
    }

    /// <summary>
    /// Depositing 300,000 and withdrawing 1,000,000 moves a net 700,000 from bank to hand. The
    /// second reply and the web API must both show the balances after the two moves.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task The_bank_moves_coins_between_hand_and_bank_in_the_accounts_the_web_api_reads(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;

        var stored = client.Request(FishServer.StoreCoins, new JObject { ["CoinCount"] = 300_000 });
        var taken = client.Request(FishServer.WithdrawCoins, new JObject { ["CoinCount"] = 1_000_000L });

        AssertDone(stored);
        Assert.Equal(FishServer.DepositedText, (string?)stored[CmdMessage.Message]);
        AssertDone(taken);
        Assert.Equal(FishServer.WithdrawnText, (string?)taken[CmdMessage.Message]);
        Assert.Equal(StartCoin - 300_000 + 1_000_000, await CoinAsync(token));
        Assert.Equal(StartBankCoin + 300_000 - 1_000_000, await BankAsync(token));
        Assert.Equal((StartCoin + 700_000, StartBankCoin - 700_000), ((long)taken["Coin"]!, (long)taken["BankCoin"]!));
    }

    /// <summary>
    /// With 999 coins the player is one short of 1000, the lowest bet of Fenla's room 1. The
    /// refusal leaves the player outside, so joining a desk fails as well.
    /// </summary>
    [Fact]
    public async Task A_room_is_refused_to_a_player_whose_coins_do_not_reach_its_lowest_bet()
    {
        var game = Games["fenla"];
        await using var server = StartFish(game);
        var token = await NewPlayerAsync(coin: 999, bank: 0);
        using var client = await EnterAsync(server, token);

        AssertDenied(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = 1 }), FishServer.TooPoorForRoom);
        AssertDenied(client.Request(FishServer.JoinDesk), FishServer.NotInRoom);
    }

    /// <summary>
    /// The change is due at 3 s and the quiet time lasts 2 s. The look at 4.5 s must find no new
    /// fish, and the one at 5.5 s must find some.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllGames))]
    public async Task A_background_change_gives_every_fish_one_speed_and_the_next_scene(string name)
    {
        var game = Games[name];
        await using var server = StartFish(game, Quick with { SceneInterval = 3, SceneQuiet = 2 });
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        // SeatAsync does not hand back the join reply, so a repeated join reads the background. It
        // moves neither the seat nor the scene.
        var scene = (int)client.Request(FishServer.JoinDesk)["SceneID"]!;
        client.Sync();

        Clock.Advance(TimeSpan.FromSeconds(3));
        var change = Assert.Single(client.SyncOf(FishBroadcasts.ChangeScene));
        Clock.Advance(TimeSpan.FromSeconds(1.5));
        var quiet = client.Sync();
        Clock.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(Quick.SceneFishSpeed, (int)change["FishSpeed"]!);
        // The number wraps round: with three backgrounds, scene 2 is followed by scene 0.
        Assert.Equal((scene + 1) % game.Mode.Backgrounds, (int)change["SceneID"]!);
        Assert.Equal((int)change["SceneID"]!, (int)client.Request(FishServer.JoinDesk)["SceneID"]!);
        Assert.DoesNotContain(quiet, m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishCreate);
        Assert.Contains(client.Sync(), m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishCreate);
    }
}
