/*
 * Runs the baccarat driver through the real hall against a local server and checks its verdict,
 * its recorded rounds and its log. Each test starts a hall with the driver's switch, turns the
 * clock by hand until the app quits and then reads the driver's static instance and DriverVerdict.
 * One run has an honest server and must pass; the other underpays ties and must fail for that
 * reason only.
 */
using Engine;
using Game.Drivers;
using Game_Baccara.Client;
using Hall.Server.Games.Baccara;
using Tests.Foundation;

namespace Tests.Drivers;

/// <summary>
/// The baccarat driver plays the whole hall, from the start scene through the login and the lobby into the
/// script-driven room, its thirty rounds against the local baccarat server, on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class BaccaraDriverRunTests
{
    private static readonly string[] Args = ["--data", "unused", BaccaraP8Driver.Switch];

    [Fact]
    public async Task Against_the_local_server_the_driver_plays_thirty_rounds_and_passes_the_payout_check()
    {
        await using var run = await HandClockHall.StartAsync(null, Args);

        // The limit is three hours on the hand-driven clock, not of real time.
        run.RunToQuit(maxSeconds: 3 * 3600);

        var driver = BaccaraP8Driver.Instance!;
        var report = Report(run);
        Assert.True(driver.Passed == true, report + "\n" + run.Errors());
        Assert.Equal(DriverVerdict.PassedCode, DriverVerdict.ExitCode);
        Assert.Equal(BaccaraP8Driver.Rounds, driver.Deltas.Count);
        Assert.Equal(Enumerable.Repeat(300L, BaccaraP8Driver.Rounds), driver.Stakes);
        // each round nets one of the three outcomes of 100 coins on each area
        Assert.All(driver.Deltas, d => Assert.Contains(d, new long[] { 800, -100, -105 }));
        // Ties the driver's own sums to the wallet: a round missed or counted twice would break
        // the balance.
        Assert.Equal(run.Servers.Options.UserCoin + driver.Deltas.Sum(), run.DriverCoins());
        Assert.EndsWith(BaccaraReport.PassLine + "\n", report);
        var lines = run.Lines().Select(l => l.Text).ToList();
        Assert.Contains("[BJL验证] Boot on=True", lines);
        Assert.Contains("[BJL验证] 登录页就绪，填入 qamo7", lines);
        Assert.Contains("[BJL验证] 进入大厅，钱包=1000000（原始值）", lines);
        Assert.Contains("[BJL验证] 点击 bjl 卡片进房", lines);
        Assert.Contains("[BJL验证] 已进入 Game_Baccara，钱包=1000000", lines);
        Assert.Contains("[BJL验证] 注码按钮 = Btn_Coin_100（前置点击 Btn_Coin_500）", lines);
        Assert.Contains("[BJL验证] 注已落地，三路本金合计 = 300", lines);
        Assert.Contains(string.Format("[BJL验证] 第1局 本金300 → 净变化 {0}", driver.Deltas[0]), lines);
        // The login password must not appear in any log line.
        Assert.DoesNotContain(lines, l => l.Contains("840917"));
    }

    [Fact]
    public async Task A_server_that_pays_a_tie_eight_times_fails_the_driver_with_the_tie_line_also_on_short_rounds()
    {
        await using var run = await HandClockHall.StartAsync(o =>
        {
            o.Baccara.Fault = BaccaraFault.ShortTie;
            // 20-second rounds: the driver's 55-second pause lets two go by between its bets
            (o.Baccara.Betting, o.Baccara.Drawing, o.Baccara.Settling) = (TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10));
        }, Args);

        run.RunToQuit(maxSeconds: 3 * 3600);

        // Only the tie rule may fail. A tie here nets 700 instead of 800, and over the smallest
        // loss of 100 that gives the 7.000 in the report against the expected 8.000.
        var report = Report(run);
        Assert.False(BaccaraP8Driver.Instance!.Passed, report);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Contains(BaccaraReport.TieFail + "\n", report);
        Assert.DoesNotContain(BaccaraReport.SideFail, report);
        Assert.EndsWith(BaccaraReport.SeeAbove + "\n", report);
        Assert.Contains("  正变化 / |最小负变化| = 7.000   期望 8.000（旧口径 7.238）\n", report);
        // A failed report is logged as an error, in one entry with all its lines.
        Assert.Contains(run.Lines(), l => l.Level == LogLevel.Error && l.Text == report);
    }

    /// <summary>
    /// Takes the last entry that starts with the report header; the fallback text lets a run
    /// without a report fail on a readable message.
    /// </summary>
    private static string Report(HandClockHall run) =>
        run.Lines().Select(l => l.Text).LastOrDefault(t => t.StartsWith(BaccaraReport.Header, StringComparison.Ordinal)) ?? "(no report)";
}
