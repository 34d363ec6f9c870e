/*
 * Plays one Fenla fish kind from its appearance to its kill and on to its successor, and checks
 * how the command line reads `--fenla-show`. The play test steps the fixture's clock a tick at a
 * time and looks at the fish each step created. The flag tests only call the parser, with no
 * server running.
 */
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>The Fenla server's switch for seeing each show in play: a fish of the chosen kind always swims and dies at its first hit.</summary>
public sealed class FenlaShowTests : FishServerTest
{
    [Theory]
    [InlineData(19, FishBroadcasts.ScreenBoom)]
    [InlineData(21, FishBroadcasts.ScreenBoom)]
    [InlineData(25, FishBroadcasts.ScreenBoom)]
    [InlineData(26, FishBroadcasts.ScreenBoom)]
    [InlineData(20, FishBroadcasts.FishHit)]
    public async Task A_shown_kind_swims_whenever_none_does_and_its_first_hit_plays_its_show(int kind, int show)
    {
        var game = Games["fenla"];
        // nothing else ever dies, so the show's fish is the only kill
        await using var server = StartFish(game, Quick with { ShowKind = kind, Outcome = FishOutcome.Spare });
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;

        // Each SyncOf empties the messages kept so far, so a round sees just the fish created
        // since the last one. The fish found is shot before the clock moves again.
        int? code = null;
        for (var t = 0; t < 30 && code is null; t++)
        {
            Clock.Advance(Tick);
            foreach (var fish in client.SyncOf(FishBroadcasts.FishCreate).SelectMany(d => d))
            {
                if ((int)fish["I"]! == kind) code = (int)fish["C"]!;
            }
        }
        Assert.True(code is not null, $"no fish of kind {kind} came");

        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, code!.Value)));
        // The broadcast may arrive before the hit's reply; the client then keeps it, and Next
        // takes it from there.
        var first = ((JArray)client.Next(show)["Data"]!)[0];
        Assert.Equal(code, (int)first["C"]!);
        if (show == FishBroadcasts.FishHit) Assert.True((bool)first["IRA"]!); // a special kill

        // once it is gone, the next batch brings another
        var again = false;
        for (var t = 0; t < 30 && !again; t++)
        {
            Clock.Advance(Tick);
            again = client.SyncOf(FishBroadcasts.FishCreate).SelectMany(d => d).Any(f => (int)f["I"]! == kind);
        }
        Assert.True(again, "no second fish of the shown kind");
    }

    /// <summary>
    /// The kind is nullable because 0 is a real kind: "0" gives 0, while "tide" gives null and sets
    /// the tide flag.
    /// </summary>
    [Theory]
    [InlineData("tide", null, true)]
    [InlineData("26", 26, false)]
    [InlineData("0", 0, false)]
    public void The_show_flag_names_a_tide_or_a_fish_kind(string value, int? kind, bool tide)
    {
        var (options, error) = CommandLine.Parse(["--fenla-show", value]);

        Assert.Null(error);
        Assert.Equal((kind, tide), (options!.FenlaShowKind, options.FenlaTideShown));
    }

    /// <summary>
    /// 27 and -1 lie one outside the range 0 to 26. A refusal gives null options and an error
    /// naming the flag.
    /// </summary>
    [Theory]
    [InlineData("27")]
    [InlineData("-1")]
    [InlineData("bomb")]
    public void Another_show_is_refused(string value)
    {
        var (options, error) = CommandLine.Parse(["--fenla-show", value]);

        Assert.Null(options);
        Assert.Contains("--fenla-show", error);
    }
}
