using Hall.Server.Games.Selvat;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// The slot server's jackpot-twin mode on "selvathandsel", spoken to by two players' own connections: the
/// pool that every stake feeds, its pushes to every seated player, its payout on a full screen, and the
/// rounds without bonus games. Every fourth spin shows a full screen (the server's test switch).
/// </summary>
public sealed class SelvatHandselServerTests : ServerTest
{
    private const int FullEvery = 4;
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    protected override void Configure(LocalServerOptions options) => options.Jackpot.FullEvery = FullEvery;

    private long Seed => Servers.Options.Jackpot.Seed;

    /// <summary>A player on a connection of its own, entered; seated in <paramref name="level"/> when given.</summary>
    private async Task<(PacketClient Client, string Token)> PlayerAsync(string name, string password, int? level)
    {
        var token = Servers.Accounts.Login(name, password)!.Token;
        var client = await PacketClient.ConnectAsync(Servers.Port("selvathandsel"));
        Assert.Equal(1, (int)(await client.EnterAsync(token))["Status"]!);
        if (level is { } room)
        {
            var seat = Request(client, SelvatServer.EnterSite, token, new JObject { ["Level"] = room });
            Assert.Equal(1, (int)seat["Status"]!);
        }
        return (client, token);
    }

    private Task<(PacketClient Client, string Token)> FirstAsync(int? level = 0) => PlayerAsync(User, Password, level);

    private Task<(PacketClient Client, string Token)> SecondAsync(int? level = 0) =>
        PlayerAsync(Servers.Options.DriverUserName, Servers.Options.DriverPassword, level);

    /// <summary>Sends a request and gives the "Data" of its reply; pushes that come first are set aside in <paramref name="pushes"/>.</summary>
    private static JObject Request(PacketClient client, int cmd, string token, JObject keys, List<long>? pushes = null)
    {
        var data = new JObject { ["Token"] = token };
        foreach (var (key, value) in keys)
        {
            data[key] = value;
        }
        client.Send(cmd, data);
        while (true)
        {
            var message = client.Next();
            if ((int)message["Cmd"]! == cmd)
            {
                return (JObject)message["Data"]!;
            }
            Assert.Equal(SelvatServer.PoolPush, (int)message["Cmd"]!);
            pushes?.Add((long)message["Data"]![SelvatServer.PoolKey]!);
        }
    }

    private static JObject Spin(PacketClient client, string token, int bet, int lines, List<long>? pushes = null)
    {
        var data = Request(client, SelvatServer.Spin, token, new JObject { ["Level"] = 0, ["Score"] = bet, ["Line"] = lines }, pushes);
        Assert.True((int)data["Status"]! == 1, data.ToString());
        return (JObject)data["GameData"]!;
    }

    private static long NextPush(PacketClient client)
    {
        var message = client.Next();
        Assert.Equal(SelvatServer.PoolPush, (int)message["Cmd"]!);
        return (long)message["Data"]![SelvatServer.PoolKey]!;
    }

    private long Coin(string token) => Servers.Accounts.FindByToken(token)!.Coin;

    [Fact]
    public async Task Sitting_down_reports_the_pool_which_every_stake_feeds_by_its_share_and_every_seated_player_hears()
    {
        var (first, firstToken) = await FirstAsync();
        var (second, secondToken) = await SecondAsync(level: null);
        var seat = Request(second, SelvatServer.EnterSite, secondToken, new JObject { ["Level"] = 0 });
        Assert.Equal(Seed, (long)seat[SelvatServer.PoolKey]!);

        var before = Coin(firstToken);
        var pushes = new List<long>();
        var spin = Spin(first, firstToken, 1000, 9, pushes);

        // 10% of the 9000 stake, pushed to both seated players: the spinner too, as its client reads the spin's pool only after a full screen
        var pool = Seed + 900;
        Assert.Equal(pool, (long)spin["Mario"]!);
        Assert.Equal(pool, NextPush(second));
        Assert.Equal([pool], pushes);
        Assert.Equal(before - 9000 + (int)spin["Score"]!, Coin(firstToken));
        // the same pool for both, as a new seat shows it
        using var third = await PacketClient.ConnectAsync(Servers.Port("selvathandsel"));
        Assert.Equal(1, (int)(await third.EnterAsync(secondToken))["Status"]!);
        Assert.Equal(pool, (long)Request(third, SelvatServer.EnterSite, secondToken, new JObject { ["Level"] = 1 })[SelvatServer.PoolKey]!);
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public async Task A_full_screen_wins_the_whole_pool_which_starts_again_and_only_the_others_are_told()
    {
        var (first, firstToken) = await FirstAsync();
        var (second, _) = await SecondAsync();
        var pushes = new List<long>();
        for (var i = 1; i < FullEvery; i++)
        {
            Spin(first, firstToken, 100, 1, pushes);
        }
        var pool = Seed + (FullEvery - 1) * 10;
        var before = Coin(firstToken);

        var full = Spin(first, firstToken, 100, 1, pushes);

        var grid = full["Item"]!.Values<int>().ToArray();
        var rules = SelvatRules.Evaluate(grid, 100, 1, bonus: false);
        Assert.True(rules.Full >= 0, string.Join(",", grid));
        Assert.Equal(rules.Full, (int)full["Full"]!);
        // lines, the full-screen multiple, and the pool with this spin's share
        Assert.Equal(rules.Score + pool + 10, (int)full["Score"]!);
        Assert.Equal(Seed, (long)full["Mario"]!);
        Assert.Equal(before - 100 + rules.Score + pool + 10, Coin(firstToken));
        for (var i = 1; i < FullEvery; i++)
        {
            Assert.Equal(Seed + i * 10, NextPush(second));
        }
        Assert.Equal(Seed, NextPush(second));
        // the winner reads the new pool from its spin, not from a push
        Assert.True(first.NothingWithin(Quiet), "the winner was pushed the pool its spin carries");
        Assert.Equal(Enumerable.Range(1, FullEvery - 1).Select(i => Seed + i * 10), pushes);
        AssertEveryStakeSettled();
        Assert.Equal(Seed, Servers.Accounts.ReadBooks().Pools);
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public async Task Players_who_stand_up_hear_no_more_and_the_rounds_win_no_bonus_games()
    {
        var (first, firstToken) = await FirstAsync();
        var (second, secondToken) = await SecondAsync();
        Assert.Equal(1, (int)Request(second, SelvatServer.ExitSite, secondToken, new JObject())["Status"]!);

        var scatters = 0;
        for (var i = 0; i < 40; i++)
        {
            var spin = Spin(first, firstToken, 100, 9);
            // "Mario" is the pool, never a count of bonus games
            Assert.True((long)spin["Mario"]! >= Seed);
            scatters += spin["Item"]!.Values<int>().Count(s => s == SelvatRules.Scatter) >= 3 ? 1 : 0;
        }

        Assert.True(second.NothingWithin(Quiet), "a player who stood up heard the pool");
        var bonus = Request(first, SelvatServer.Bonus, firstToken, new JObject { ["Level"] = 0, ["Score"] = 900 });
        Assert.Equal((2, SelvatServer.NoBonus), ((int)bonus["Status"]!, (string?)bonus["Message"]));
        var log = (JArray)Request(first, SelvatServer.GameLog, firstToken, new JObject())["GameData"]!;
        Assert.All(log, r => Assert.Null(r["Mario"]));
        Assert.All(log, r => Assert.Null(r["LstMarioData"]));
        Assert.All(log, r => Assert.NotNull(r["ItemData"]));
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public async Task The_slot_game_s_own_server_keeps_its_bonus_games_and_reports_no_pool()
    {
        var token = await LoginAsync();
        using var client = await PacketClient.ConnectAsync(Servers.Port("selvat"));
        Assert.Equal(1, (int)(await client.EnterAsync(token))["Status"]!);
        var seat = Request(client, SelvatServer.EnterSite, token, new JObject { ["Level"] = 0 });
        Assert.Null(seat[SelvatServer.PoolKey]);
        for (var i = 0; i < FullEvery; i++)
        {
            var spin = Spin(client, token, 100, 9);
            var rules = SelvatRules.Evaluate(spin["Item"]!.Values<int>().ToArray(), 100, 9);
            Assert.Equal((rules.Score, rules.BonusGames), ((int)spin["Score"]!, (int)spin["Mario"]!));
        }
        Assert.True(client.NothingWithin(Quiet), "the slot game's own server pushed something");
    }
}
