using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Games.Fish;
using Hall.Server.Games.Orbak;
using Hall.Server.Games.Selvat;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using Tests.Server.Fish;

namespace Tests.Server;

/// <summary>
/// The server program killed (kill -9) in the middle of a fish session, an animal-wheel round and a jackpot
/// spin, then started again on the same data folder: the books add up to the coin before, after the kill and
/// after the restart, the stakes left open go back to their hands once, and the signed-in tokens still serve.
/// </summary>
public sealed class BooksAfterKillTests
{
    private static readonly FishGame Fish = FishServerTest.Games["fenla"];
    private static readonly TimeSpan ShotGap = TimeSpan.FromMilliseconds(FenlaMode.FastShootMs + 60);
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    /// <summary>Every service on a free port, a betting phase that outlasts the test, a full screen every third spin.</summary>
    private static IEnumerable<string> Args() =>
    [
        .. ServicePorts.Defaults.SelectMany(p => new[] { "--port", p.Key + "=0" }),
        "--seed", "5", "--orbak-phases", "120,1,1,1", "--jackpot-full-every", "3",
    ];

    [Fact]
    public async Task Killed_mid_fish_session_wheel_round_and_jackpot_spin_the_servers_come_back_with_books_that_add_up()
    {
        using var folder = new TempFolder();
        using var http = new HttpClient { Timeout = Guard };
        string fishToken, wheelToken;
        StoreBooks killed;
        using (var first = ServerProgram.Start(Args(), folder.Path))
        {
            var ports = await first.ReadPortLinesAsync();
            var fresh = AccountStore.ReadBooks(folder.Path);
            Assert.Equal(new StoreBooks(2_000_000, 10_000_000, 0, 1_000_000, -1_000_000, 12_000_000), fresh);
            fishToken = await LoginAsync(http, ports, "test01", "123456");
            wheelToken = await LoginAsync(http, ports, "qamo7", "840917");

            // the fish session: six bullets, the first three reported (on the fish of the list), three in flight
            using var fish = await EnterAsync(ports["fenla"], fishToken);
            Ok(fish.Ask(FishServer.JoinRoom, new JObject { ["Level"] = Fish.Room }));
            Ok(fish.Ask(FishServer.JoinDesk));
            var swimming = Fish.FishOf(fish.Take(FishBroadcasts.FishData)).Select(f => (int)f["C"]!).ToArray();
            for (var code = 1; code <= 6; code++)
            {
                Ok(fish.Ask(FishServer.Shoot, FishServerTest.ShotOf(Fish, code)));
                if (code <= 3)
                {
                    Ok(fish.Ask(FishServer.BulletHit, FishServerTest.HitOf(code, swimming[code % swimming.Length])));
                }
                await Task.Delay(ShotGap);
            }

            // the wheel round: bets on two grids in the betting phase, not yet drawn
            using var wheel = await EnterAsync(ports["orbak"], wheelToken);
            Ok(wheel.Ask(OrbakServer.UserJoinRoom, new JObject { ["Level"] = OrbakTable.Level }));
            Ok(wheel.Ask(OrbakServer.UserJoinDesk));
            var grids = new long[OrbakRules.GridCount];
            grids[0] = 30;
            grids[5] = 20;
            Ok(wheel.Ask(OrbakServer.Bet, new JObject { ["grids"] = new JArray(grids) }));

            // seven jackpot spins (the third and the sixth win the pool, which starts again at its seed), and the
            // program is killed as soon as the eighth is sent
            using var slot = await PacketClient.ConnectAsync(ports["selvathandsel"]);
            Ok(await slot.EnterAsync(fishToken));
            Ok(await AskAsync(slot, SelvatServer.EnterSite, fishToken, new JObject { ["Level"] = 0 }));
            var spin = new JObject { ["Level"] = 0, ["Score"] = 100, ["Line"] = 9 };
            var shown = 0L;
            for (var i = 1; i <= 7; i++)
            {
                var answered = await AskAsync(slot, SelvatServer.Spin, fishToken, (JObject)spin.DeepClone());
                Ok(answered);
                shown = (long)answered["GameData"]!["Mario"]!;
            }
            Assert.Equal(1_000_000 + 90, shown);
            slot.Send(SelvatServer.Spin, new JObject(spin) { [CmdMessage.Token] = fishToken });
            await first.KillAsync();

            killed = AccountStore.ReadBooks(folder.Path);
            Assert.True(killed.Balanced, killed.ToString());
            // three bullets and the wheel's 50 points (100 coins each) were open; the eighth spin was not read, its
            // stake taken and open, or settled with 10 % of its 900 coins in the pool
            var open = (3 * Fish.Bet) + (50 * OrbakTable.CoinsPerPoint);
            Assert.Contains((killed.OpenStakes, killed.Pools), new[] { (open, shown), (open + 900, shown), (open, shown + 90) });
        }

        using var second = ServerProgram.Start(Args(), folder.Path);
        var again = await second.ReadPortLinesAsync();
        var restarted = AccountStore.ReadBooks(folder.Path);
        Assert.Equal(killed with { Hands = killed.Hands + killed.OpenStakes, OpenStakes = 0 }, restarted);
        Assert.True(restarted.Balanced);
        Assert.Contains(second.Log, l => l.Contains($"{3 * Fish.Bet} coins staked in fenla and not settled when the servers stopped were refunded"));
        Assert.Contains(second.Log, l => l.Contains($"{50 * OrbakTable.CoinsPerPoint} coins staked in orbak and not settled"));

        // the tokens of the first run still serve: the user records hold the books' hands and banks
        var records = await Task.WhenAll(new[] { fishToken, wheelToken }.Select(t => RecordAsync(http, again, t)));
        Assert.Equal(restarted.Hands, records.Sum(r => (long)r["Coin"]!));
        Assert.Equal(restarted.Banks, records.Sum(r => (long)r["BankCoin"]!));
        using var slotAgain = await PacketClient.ConnectAsync(again["selvathandsel"]);
        Ok(await slotAgain.EnterAsync(fishToken));
        var seat = await AskAsync(slotAgain, SelvatServer.EnterSite, fishToken, new JObject { ["Level"] = 0 });
        Assert.Equal(restarted.Pools, (long)seat[SelvatServer.PoolKey]!);
        using var fishAgain = await EnterAsync(again["fenla"], fishToken);
        Ok(fishAgain.Ask(FishServer.JoinRoom, new JObject { ["Level"] = Fish.Room }));
        Ok(fishAgain.Ask(FishServer.JoinDesk));
        var shot = fishAgain.Ask(FishServer.Shoot, FishServerTest.ShotOf(Fish, 1));
        Ok(shot);
        Assert.Equal((long)records[0]["Coin"]! - Fish.Bet, (long)shot["RealScore"]!);
        Assert.True(AccountStore.ReadBooks(folder.Path).Balanced);
    }

    private static void Ok(JObject reply) => Assert.True((int?)reply[CmdMessage.Status] == CmdMessage.StatusSuccess, reply.ToString());

    private static async Task<RoundGameClient> EnterAsync(int port, string token)
    {
        var client = await RoundGameClient.ConnectAsync(port, token);
        Ok(client.Enter());
        return client;
    }

    /// <summary>Sends a request and reads on to its reply (pool pushes come between).</summary>
    private static async Task<JObject> AskAsync(PacketClient client, int cmd, string token, JObject data)
    {
        data[CmdMessage.Token] = token;
        client.Send(cmd, data);
        while (true)
        {
            var message = await client.NextAsync();
            if (CmdMessage.GetCmd(message, allowAction: false) == cmd)
            {
                return CmdMessage.GetData(message)!;
            }
        }
    }

    private static async Task<string> LoginAsync(HttpClient http, Dictionary<string, int> ports, string name, string password)
    {
        var login = JObject.Parse(await http.GetStringAsync(
            $"http://127.0.0.1:{ports["api"]}/app/Auth.ashx?methods=Login&args={ServerTest.EscapeArgs(new { Name = name, Password = password })}"));
        Assert.Equal(1, (int)login["state"]!);
        return (string)login["data"]!["Token"]!;
    }

    private static async Task<JObject> RecordAsync(HttpClient http, Dictionary<string, int> ports, string token)
    {
        var record = JObject.Parse(await http.GetStringAsync(
            $"http://127.0.0.1:{ports["api"]}/app/Auth.ashx?methods=GetUserData&args={ServerTest.EscapeArgs(new { Token = token })}"));
        Assert.Equal(1, (int)record["state"]!);
        return (JObject)record["data"]!;
    }
}
