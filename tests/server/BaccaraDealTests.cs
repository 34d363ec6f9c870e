using Hall.Server.Games.Baccara;
using static Hall.Server.Games.Baccara.BaccaraServer;

namespace Tests.Server;

/// <summary>
/// How the baccarat server deals its rounds' winners by default: each round drawn on its own from the seeded
/// random source with the odds of a real shoe, so that no round can be told from the ones before it; the
/// schedule that brings every outcome in any five rounds only when asked for.
/// </summary>
public sealed class BaccaraDealTests : RoundServerTest
{
    private const int Rounds = 100_000;

    private static List<string> Winners(BaccaraSchedule schedule, int rounds) =>
        [.. Enumerable.Range(1, rounds).Select(r => schedule.WinnerOf(r))];

    [Fact]
    public async Task By_default_the_server_s_rounds_are_the_random_deal_of_its_seed()
    {
        using var watcher = await RoundGameClient.ConnectAsync(Servers.Port("bjl"), await LoginAsync());
        Assert.Equal(1, Status(watcher.Enter()));
        var seen = new List<string>();
        for (var round = 1; round <= 12; round++)
        {
            AdvanceTo((round - 1) * 60 + 25);
            seen.Add((string)watcher.Take(BC_Result, d => (long)d["RoundNo"]! == round)["Winner"]!);
        }

        Assert.Equal(Winners(new BaccaraSchedule(Servers.Seed, BaccaraDeal.Random), 12), seen);
        Assert.NotEqual(Winners(new BaccaraSchedule(Servers.Seed, BaccaraDeal.Blocks), 12), seen);
    }

    [Fact]
    public void The_random_deal_follows_its_seed_and_the_odds_of_a_shoe_and_a_round_may_be_asked_again()
    {
        var winners = Winners(new BaccaraSchedule(5, BaccaraDeal.Random), Rounds);

        Assert.Equal(winners, Winners(new BaccaraSchedule(5, BaccaraDeal.Random), Rounds));
        Assert.NotEqual(winners, Winners(new BaccaraSchedule(6, BaccaraDeal.Random), Rounds));
        double Share(string winner) => winners.Count(w => w == winner) / (double)Rounds;
        Assert.InRange(Share(BaccaraRules.Banker), 0.4486, 0.4686);
        Assert.InRange(Share(BaccaraRules.Player), 0.4362, 0.4562);
        Assert.InRange(Share(BaccaraRules.Tie), 0.0852, 0.1052);

        var schedule = new BaccaraSchedule(5, BaccaraDeal.Random);
        var seventh = schedule.WinnerOf(7);
        Assert.Equal(seventh, schedule.WinnerOf(7));
        Assert.Equal(winners[7], schedule.WinnerOf(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => schedule.WinnerOf(7));
    }

    [Theory]
    [InlineData(BaccaraDeal.Random, false)]
    [InlineData(BaccaraDeal.Blocks, true)]
    public void Only_the_schedule_lets_two_rounds_tell_the_third_and_brings_every_outcome_in_any_five(BaccaraDeal deal, bool predictable)
    {
        var winners = Winners(new BaccaraSchedule(11, deal), 30_000);

        // Rounds 1-3, 4-6, ...: when the first two of three differ, a bet on the outcome neither brought.
        var bets = 0;
        var won = 0;
        for (var first = 0; first + 3 <= winners.Count; first += 3)
        {
            if (winners[first] == winners[first + 1]) continue;
            bets++;
            if (BaccaraRules.Areas.Except([winners[first], winners[first + 1]]).Single() == winners[first + 2]) won++;
        }
        var everyFive = Enumerable.Range(0, winners.Count - 4).All(i => winners.Skip(i).Take(5).Distinct().Count() == 3);

        Assert.Equal(predictable, won == bets);
        Assert.Equal(predictable, everyFive);
        if (!predictable) Assert.InRange(won / (double)bets, 0.15, 0.40);
    }
}
