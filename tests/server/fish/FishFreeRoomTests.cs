using Hall.Server.Games.Fish;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>
/// The free room of the fish servers: room 0 of Fenla and Dorvo seats a player with a virtual score, whose
/// shots and kills move no coin of the account; every other room, and every room of Pasik, plays for coins.
/// </summary>
public sealed class FishFreeRoomTests : FishServerTest
{
    /// <summary>Kinds that die alone: no bombs, no rings.</summary>
    private static readonly HashSet<int> PlainKinds = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10];

    private const int FreeScore = 20_000;
    private const int Bet = 10_000;

    public static TheoryData<string> FreeGames => ["fenla", "dorvo"];

    [Theory]
    [MemberData(nameof(FreeGames))]
    public async Task A_free_room_seat_plays_with_a_virtual_score_and_the_account_s_coins_never_move(string name)
    {
        var game = Games[name] with { Room = 0, Bet = Bet };
        await using var server = StartFish(game, Quick with { Outcome = FishOutcome.Kill, Kinds = PlainKinds, Rings = false, FreeScore = FreeScore });
        // coins below the room's lowest bet do not keep a player out of the free room
        var (tokenA, tokenB) = (await NewPlayerAsync(coin: 999), await NewPlayerAsync());
        var (a, seatA) = await SeatAsync(server, game, tokenA);
        var (b, _) = await SeatAsync(server, game, tokenB);
        using var _a = a;
        using var _b = b;
        var target = (int)game.FishOf(a.Next(FishBroadcasts.FishData))[0]["C"]!;
        var seats = (JArray)b.SyncOf(FishBroadcasts.SeatData)[^1];
        Assert.All(seats, s => Assert.Equal(FreeScore, (long)s["Gold"]!));
        a.Sync();

        // two shots take the virtual score to 0; a third is refused
        var first = a.Request(FishServer.Shoot, ShotOf(game, 1));
        AssertDone(first);
        Assert.Equal(FreeScore - Bet, (long)first["RealScore"]!);
        Assert.Equal(FreeScore - Bet, (long)b.Next(FishBroadcasts.BulletCreate)["RealScore"]!);
        Clock.Advance(game.Mode.ShotInterval(0));
        Assert.Equal(0, (long)a.Request(FishServer.Shoot, ShotOf(game, 2))["RealScore"]!);
        Clock.Advance(game.Mode.ShotInterval(0));
        AssertDenied(a.Request(FishServer.Shoot, ShotOf(game, 3)), FishServer.NotEnough);

        // a kill pays into the virtual score, and every seat sees it there
        var hit = a.Request(FishServer.BulletHit, HitOf(1, target));
        var kill = (JObject)b.Next(FishBroadcasts.FishHit);
        var win = (long)kill["Data"]![0]!["SC"]!;
        Assert.True(win >= 2 * Bet, kill.ToString());
        Assert.Equal(win, (long)hit["RealScore"]!);
        Assert.Equal(win, (long)kill["RealScore"]!);
        Assert.Equal(999, await CoinAsync(tokenA));
        Assert.Equal(StartBankCoin, await BankAsync(tokenA));

        // standing up with bullet 2 in flight pays nothing back into the account; sitting again starts afresh
        AssertDone(a.Request(FishServer.LeaveDesk));
        Assert.Equal(999, await CoinAsync(tokenA));
        a.Sync();
        var again = a.Request(FishServer.JoinDesk);
        AssertDone(again);
        var list = (JArray)a.SyncOf(FishBroadcasts.SeatData)[^1];
        Assert.Equal(FreeScore, (long)list.Single(s => (int)s["Order"]! == (int)again["OrderID"]!)["Gold"]!);
        Assert.Equal(seatA, (int)again["OrderID"]!);
        Assert.Equal(StartCoin, await CoinAsync(tokenB));
    }

    [Theory]
    [MemberData(nameof(FreeRooms))]
    public async Task A_shot_and_its_kill_move_the_account_s_coins_in_every_room_but_the_free_one(string name, int room, bool free)
    {
        var bet = Games[name].Mode.Bets(room)!.Min;
        var game = Games[name] with { Room = room, Bet = bet };
        await using var server = StartFish(game, Quick with { Outcome = FishOutcome.Kill, Kinds = PlainKinds, Rings = false, FreeScore = FreeScore });
        var token = await NewPlayerAsync();
        var (client, _) = await SeatAsync(server, game, token);
        using var _client = client;
        var target = (int)game.FishOf(client.Next(FishBroadcasts.FishData))[0]["C"]!;
        var start = free ? FreeScore : StartCoin;
        Assert.Equal(start, (long)((JArray)client.SyncOf(FishBroadcasts.SeatData)[^1])[0]["Gold"]!);

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        var hit = client.Request(FishServer.BulletHit, HitOf(1, target));
        var win = (long)client.Next(FishBroadcasts.FishHit)["Data"]![0]!["SC"]!;

        Assert.Equal(start - bet + win, (long)hit["RealScore"]!);
        Assert.Equal(free ? StartCoin : StartCoin - bet + win, await CoinAsync(token));
    }
}
