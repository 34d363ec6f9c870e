/*
 * Checks the round servers' settings at three levels: the flags as CommandLine.Parse reads them,
 * the defaults of LocalServerOptions, and what LocalServers does with them when it starts. Parse
 * gives a pair in which either the options or the error message is null. The tests that start
 * servers take free ports and a silent log, and dispose the servers at the end.
 */
using Hall.Server.Games.Baccara;
using Hall.Server.Games.Orbak;
using Hall.Server.Hosting;

namespace Tests.Server;

/// <summary>The flags of the round servers' settings and of the drivers' account, and the account itself.</summary>
public sealed class RoundServerOptionsTests
{
    /// <summary>
    /// Each row holds the arguments and a piece of the expected message. Some pieces include the
    /// flag and the value as typed, which the message must repeat; the others check the reason
    /// alone. The phase rows cover a wrong count, a zero, a negative and a text that is no number.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--orbak-phases", "30,3,23"], "--orbak-phases 30,3,23: give four lengths" },
        { ["--orbak-phases", "30,3,0,10"], "--orbak-phases 30,3,0,10: give four lengths" },
        { ["--orbak-phases", "30,3,-1,10"], "give four lengths" },
        { ["--orbak-phases", "a,b,c,d"], "give four lengths" },
        { ["--orbak-special", "14"], "the special-prize code must be a number from 0 to 13" },
        { ["--orbak-special", "-1"], "the special-prize code must be" },
        { ["--orbak-fault", "payout"], "the only fault is 'light'" },
        { ["--bjl-phases", "25,10"], "--bjl-phases 25,10: give three lengths" },
        { ["--bjl-phases", "25,10,25,5"], "give three lengths" },
        { ["--bjl-fault", "light"], "the only fault is 'payout'" },
        { ["--bjl-deal", "cards"], "--bjl-deal cards: give 'random' or 'blocks'" },
        { ["--driver-password"], "--driver-password needs a value" },
        { ["--jackpot-full-every", "0"], "--jackpot-full-every 0: give a number of spins from 1 up" },
        { ["--jackpot-full-every", "-3"], "give a number of spins from 1 up" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Wrong_settings_are_refused_with_the_reason(string[] args, string error)
    {
        var (options, message) = CommandLine.Parse(args);

        Assert.Null(options);
        Assert.Contains(error, message);
    }

    [Fact]
    public void The_flags_set_the_phase_lengths_the_switches_and_the_drivers_account()
    {
        // The first list has a space after a comma and a fraction, so both must be accepted: "12,
        // 1.5,8,4" becomes 12, 1.5, 8 and 4 seconds.
        var (options, message) = CommandLine.Parse(
        [
            "--orbak-phases", "12, 1.5,8,4", "--orbak-special", "7", "--orbak-fault", "light",
            "--driver-user", "robot", "--driver-password", "pw2", "--bjl-phases", "20,5,40", "--bjl-fault", "payout",
            "--jackpot-full-every", "25", "--bjl-deal", "blocks",
        ]);

        Assert.Null(message);
        Assert.NotNull(options);
        Assert.Equal([12, 1.5, 8, 4], options.Orbak.Phases.Select(p => p.TotalSeconds));
        // The flag's word and the enum's name differ: "light" gives NoLight here, and "payout"
        // gives ShortTie below.
        Assert.Equal((7, OrbakFault.NoLight), (options.Orbak.ForcedSpecial, options.Orbak.Fault));
        Assert.Equal(("robot", "pw2"), (options.DriverUserName, options.DriverPassword));
        Assert.Equal([20, 5, 40], options.Baccara.Phases.Select(p => p.TotalSeconds));
        Assert.Equal(BaccaraFault.ShortTie, options.Baccara.Fault);
        Assert.Equal(BaccaraDeal.Blocks, options.Baccara.Deal);
        Assert.Equal(25, options.Jackpot.FullEvery);
    }

    [Fact]
    public void By_default_the_rounds_are_the_games_own_and_no_switch_is_on()
    {
        var options = new LocalServerOptions();

        Assert.Equal([30, 3, 23, 10], options.Orbak.Phases.Select(p => p.TotalSeconds));
        Assert.Equal((null, OrbakFault.None), (options.Orbak.ForcedSpecial, options.Orbak.Fault));
        Assert.Equal([25, 10, 25], options.Baccara.Phases.Select(p => p.TotalSeconds));
        Assert.Equal(BaccaraFault.None, options.Baccara.Fault);
        Assert.Equal(BaccaraDeal.Random, options.Baccara.Deal);
        // The cast gives the null a type, without which the tuple would not compile. Null is the
        // state in which no full screen is forced.
        Assert.Equal((1_000_000L, 10, (int?)null), (options.Jackpot.Seed, options.Jackpot.SharePercent, options.Jackpot.FullEvery));
        Assert.Equal(("qamo7", "840917"), (options.DriverUserName, options.DriverPassword));
    }

    [Theory]
    [InlineData("qamo7", "840917", true)]
    [InlineData("qamo7", "123456", false)]
    [InlineData("test01", "123456", true)]
    public async Task The_drivers_account_signs_in_beside_the_test_account(string name, string password, bool signsIn)
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);

        // Login gives null for a refused sign-in. The second row pairs the drivers' name with the
        // test account's password, so it fails if the two accounts ever share one.
        Assert.Equal(signsIn, servers.Accounts.Login(name, password) is not null);
    }

    [Fact]
    public async Task A_test_account_named_like_the_drivers_account_is_the_one_account()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        // Both accounts now ask for one name while their passwords stay different.
        options.UserName = options.DriverUserName;

        await using var servers = await LocalServers.StartAsync(options);

        // Signing in with the test account's password shows that its settings win when the names
        // clash.
        Assert.NotNull(servers.Accounts.Login(options.DriverUserName, options.Password));
    }

    [Theory]
    [InlineData("orbak")]
    [InlineData("bjl")]
    public async Task A_round_server_with_a_phase_of_no_length_does_not_start(string server)
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        if (server == "orbak")
        {
            // Set on the options directly, because CommandLine.Parse would already refuse a zero
            // length and the check at start would not be reached.
            options.Orbak.Locked = TimeSpan.Zero;
        }
        else
        {
            options.Baccara.Drawing = TimeSpan.Zero;
        }

        // ThrowsAsync wants the exact type, so the ArgumentOutOfRangeException that RoundClock's
        // constructor throws would not pass. The refusal has to come from a check that throws
        // ArgumentException itself.
        await Assert.ThrowsAsync<ArgumentException>(() => LocalServers.StartAsync(options));
    }
}
