using Game_Orbak.Client;
using Hall.Server.Games.Orbak;
using Hall.Server.Hosting;
using Tests.Games.Orbak;

namespace Tests.Server;

/// <summary>
/// The animal-wheel scene against the local server on the short rounds of the drivers' runs (BETTING 20 s,
/// LOCKED 2, DRAWING 8, SHOWING at least 4): the server's SHOWING waits for the draw show, so that the player has
/// every betting phase whole; and the server's idle warning and removal, as the player meets them.
/// </summary>
public sealed class OrbakShortRoundsOnServerTests : OrbakSceneServerTest
{
    private const double Betting = 20;

    protected override void Configure(LocalServerOptions options) =>
        (options.Orbak.Betting, options.Orbak.Locked, options.Orbak.Drawing, options.Orbak.Showing) =
        (TimeSpan.FromSeconds(Betting), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(8), TimeSpan.FromSeconds(4));

    /// <summary>No special, the longest shows in place of the spin and after it, and a carried one with its finishing round.</summary>
    public static TheoryData<int> Specials => [-1, 3, 9, 13];

    [Theory]
    [MemberData(nameof(Specials))]
    public async Task Over_four_rounds_with_a_special_every_betting_phase_is_open_for_its_whole_length_and_every_bet_accepted(int code)
    {
        if (code >= 0) Servers.Options.Orbak.ForcedSpecial = code;
        var client = await EnterAtAsync(0.5);
        var own = Main.Panels[1]!;
        for (var round = 1; round <= 4; round++)
        {
            AdvanceToStart(round, OrbakTable.Betting, round == 1 ? 0 : 1);
            for (var second = 1; second <= Betting - 5; second++)
            {
                Assert.True(Main.BetGateOpen, $"round {round}, second {second} of betting: the bet gate is closed");
                Assert.True(Orbak_BetPanel.CanBetNow, $"round {round}, second {second} of betting: bets are not allowed");
                Assert.False(倒计时.DrawChainRunning);
                Assert.True(倒计时.Instance!.IsCounting);
                if (second == 2)
                {
                    // stakes that take part in every special prize's show
                    var accepted = Main.SettleApplyCount;
                    Orbak_NetManager.Bet([.. Enumerable.Repeat(300L, 12)]);
                    OrbakClientScene.StepUntil(() => Main.BetPending, $"round {round}: the bet's acceptance");
                    Assert.Equal(accepted, Main.SettleApplyCount);
                }
                Advance(At + 1);
            }
            Assert.Equal(round, Main.RoundNo);
        }
        Assert.DoesNotContain(client.Logged, l => l.Level >= global::Engine.LogLevel.Error);
        Assert.Empty(client.LogLines("[Orbak] 演出链未播完，新局倒计时挂起"));
        Assert.Empty(client.LogLines("[Orbak] 下注"));
    }

    [Fact]
    public async Task A_player_who_does_not_bet_is_warned_by_the_server_and_after_the_last_idle_round_sent_back_to_the_lobby()
    {
        Servers.Options.Orbak.IdleRounds = 2;
        var client = await EnterAtAsync(0.5);

        // round 1 was under way when the player sat down; round 2 is its first idle round
        AdvanceToStart(3, OrbakTable.Betting, 0.5);
        Assert.Equal(OrbakTable.IdleWarnText, Main.ToastShowing);
        Assert.Equal(Orbak_Game_Main.IdleWarnText, OrbakTable.IdleWarnText);
        Assert.Equal("", OrbakClientScene.Jumps);

        AdvanceToStart(3, OrbakTable.Drawing);
        OrbakClientScene.StepUntil(() => Main.ToastShowing is not null && Main.ToastShowing.StartsWith("连续", StringComparison.Ordinal), "the removal's toast");
        Assert.Equal("连续2局未操作，已被请出房间", Main.ToastShowing);
        OrbakClientScene.Step(1.6f);
        // the jump to the lobby (the test sets no skin: its scene and script names are empty)
        Assert.Equal("|;", OrbakClientScene.Jumps);
        Assert.Single(client.LogLines("[Orbak] 房间提示:连续2局未操作"));
    }
}
