using Game.Default;
using Hall.Server.Games.Poker;
using Hall.Server.Games.Selvat;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// The local servers under load on loopback: 200 entered push clients, 50 slot players and 50 poker
/// players side by side, each on its own account. Every stake and win is counted from the replies; in
/// the end every account holds exactly what its replies add up to, to the coin.
/// </summary>
public sealed class LoadTests : ServerTest
{
    private const int PushClients = 200;
    private const int SlotPlayers = 50;
    private const int PokerPlayers = 50;
    private const int Rounds = 20;
    private const long Start = 10_000_000;

    private static readonly TimeSpan NoticeEvery = TimeSpan.FromSeconds(30);

    protected override void Configure(LocalServerOptions options)
    {
        options.NoticeInterval = NoticeEvery;
        // Each client plays as fast as the machine goes, and all of them come from 127.0.0.1.
        options.PeerLimits = MachineSpeed with { ConnectionsPerAddress = PushClients };
    }

    /// <summary>A new account with <see cref="Start"/> coins, signed in: its id and token.</summary>
    private (int Id, string Token) Account(string name)
    {
        var id = Servers.Accounts.Add(name, "pw", "", Start, 0).Id;
        return (id, Servers.Accounts.Login(name, "pw")!.Token);
    }

    private long CoinOf(int id) => Servers.Accounts.FindById(id)!.Coin;

    /// <summary>Sends a request and takes its reply (replies come in the order of the requests).</summary>
    private static async Task<JObject> Ask(PacketClient client, int cmd, string token, JObject data)
    {
        data[CmdMessage.Token] = token;
        client.Send(cmd, data);
        var reply = await client.NextAsync();
        Assert.Equal(cmd, CmdMessage.GetCmd(reply, allowAction: false));
        return CmdMessage.GetData(reply)!;
    }

    private static void Ok(JObject reply) => Assert.True((int?)reply[CmdMessage.Status] == CmdMessage.StatusSuccess, reply.ToString());

    /// <summary>Spins, playing out every bonus game a spin wins; returns the coins the replies say it made.</summary>
    private async Task<long> PlaySlot(int player)
    {
        var (_, token) = Account("slot" + player);
        using var client = await PacketClient.ConnectAsync(Servers.Port("selvat"));
        Ok(await client.EnterAsync(token));
        var level = player % SelvatRules.RoomStep.Length;
        var bet = SelvatRules.RoomStep[level];
        Ok(await Ask(client, SelvatServer.EnterSite, token, new JObject { ["Level"] = level }));
        var net = 0L;
        for (var round = 0; round < Rounds; round++)
        {
            var lines = 1 + (round + player) % SelvatRules.MaxLines;
            var spin = await Ask(client, SelvatServer.Spin, token, new JObject { ["Level"] = level, ["Score"] = bet, ["Line"] = lines });
            Ok(spin);
            net += (long)spin["GameData"]!["Score"]! - (long)bet * lines;
            for (var games = (int)spin["GameData"]!["Mario"]!; games > 0;)
            {
                var bonus = await Ask(client, SelvatServer.Bonus, token, new JObject { ["Level"] = level, ["Score"] = bet });
                Ok(bonus);
                net += (long)bonus["MarioData"]!["Score"]!;
                if ((bool)bonus["MarioData"]!["IsOver"]!) games--;
            }
        }
        Ok(await Ask(client, SelvatServer.ExitSite, token, new JObject()));
        return net;
    }

    /// <summary>
    /// Deals, draws with the made hand held and collects a win, every other one through one guess of the
    /// double-up; checks the hand every reply shows against the count; returns the coins it made.
    /// </summary>
    private async Task<long> PlayPoker(int player)
    {
        var (id, token) = Account("poker" + player);
        using var client = await PacketClient.ConnectAsync(Servers.Port("poker"));
        Ok(await client.EnterAsync(token));
        var levelIndex = player % PokerRules.Levels.Count;
        var level = PokerRules.Levels[levelIndex];
        Ok(await Ask(client, PokerServer.EnterSite, token, new JObject { ["Level"] = levelIndex }));
        var expected = Start;
        void Shown(JObject reply)
        {
            Ok(reply);
            Assert.Equal(expected, (long)reply["Coin"]!);
        }
        for (var round = 0; round < Rounds; round++)
        {
            var deal = await Ask(client, PokerServer.GetGameData, token, new JObject { ["Bet"] = level.MinBet, ["ReqId"] = $"d{round}" });
            expected -= (long)level.MinBet * level.ScoreRate;
            Shown(deal);
            var draw = await Ask(client, PokerServer.DrawCard, token, new JObject { ["Holds"] = deal["Flags"]!.DeepClone(), ["ReqId"] = $"r{round}" });
            expected += (long)draw["JackpotWin"]! * level.ScoreRate;
            Shown(draw);
            var win = (long)draw["WinScore"]!;
            if (win <= 0)
            {
                Shown(await Ask(client, PokerServer.NextRound, token, new JObject { ["ReqId"] = $"n{round}" }));
                continue;
            }
            if (round % 2 == 1)
            {
                Shown(await Ask(client, PokerServer.GuessEnter, token, new JObject { ["Bet"] = level.MinBet, ["ReqId"] = $"e{round}" }));
                var guess = await Ask(client, PokerServer.GuessBet, token, new JObject { ["Size"] = round % 4 == 1 ? 0 : 1, ["ReqId"] = $"g{round}" });
                Shown(guess);
                if (!(bool)guess["IsWin"]!) continue;
                win = (long)guess["Peifu"]!;
            }
            expected += win * level.ScoreRate;
            Shown(await Ask(client, PokerServer.CollectScore, token, new JObject { ["ReqId"] = $"c{round}" }));
        }
        Assert.Equal(expected, CoinOf(id));
        return expected - Start;
    }

    [Fact]
    public async Task Push_slot_and_poker_players_side_by_side_end_with_their_coins_exact_to_the_coin()
    {
        var pushed = new List<PacketClient>();
        try
        {
            var accounts = Enumerable.Range(0, PushClients).Select(i => Account("push" + i)).ToArray();
            pushed.AddRange(await Task.WhenAll(accounts.Select(async a =>
            {
                var client = await PacketClient.ConnectAsync(Servers.Port(ServicePorts.Push));
                Ok(await client.EnterAsync(a.Token));
                return client;
            })));
            Assert.Equal(PushClients, Servers.Push.EnteredCount);

            var slots = Enumerable.Range(0, SlotPlayers).Select(p => Task.Run(() => PlaySlot(p))).ToArray();
            var pokers = Enumerable.Range(0, PokerPlayers).Select(p => Task.Run(() => PlayPoker(p))).ToArray();
            // the stored notice goes round while they play
            Clock.Advance(NoticeEvery);
            var slotNets = await Task.WhenAll(slots);
            var pokerNets = await Task.WhenAll(pokers);

            for (var p = 0; p < SlotPlayers; p++)
            {
                var account = Servers.Accounts.Login("slot" + p, "pw")!;
                Assert.Equal(Start + slotNets[p], account.Coin);
            }
            for (var p = 0; p < PokerPlayers; p++)
            {
                Assert.Equal(Start + pokerNets[p], Servers.Accounts.Login("poker" + p, "pw")!.Coin);
            }
            AssertEveryStakeSettled();
            var notices = await Task.WhenAll(pushed.Select(c => c.NextAsync()));
            Assert.All(notices, n => Assert.Equal(PushServer.NoticeCmd, CmdMessage.GetCmd(n, allowAction: false)));
            Assert.Equal(PushClients, Servers.Push.EnteredCount);
        }
        finally
        {
            foreach (var client in pushed) client.Dispose();
        }
    }
}
