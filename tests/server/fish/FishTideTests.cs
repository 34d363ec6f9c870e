/*
 * Tests the reading of a tide route file and the tides a fish desk builds from it. One route text
 * serves both sides: it is parsed into a shared object for the tests that start their own server,
 * and written to disk and passed through the command line for the server set up in Configure. The
 * desk tests seat a client, move the clock forward in ticks and read the broadcasts. They then
 * work out from start point, speed and elapsed time where each fish must have been when it was
 * taken off.
 */
using Game.Default;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Tests.Server.Fish;

/// <summary>Fenla's tides: the route file as the server reads it, and tides on a desk as the tables build them.</summary>
public sealed class FishTideTests : FishServerTest
{
    /// <summary>Five groups: 0 two routes (one continued on the next line), 1 empty, 2 and 3 one route, 4 two routes round the centre.</summary>
    private const string Routes = """
        R group 0
        T5L0[2]{(0,0)(-120,35)}
        (-240,70)}
        T3L1[0]{( 10 , -5 )}
        not a record
        R
        R
        T1L7[1]{(0,0)(0,90)
        R

        T2L0[3]{(0,0)}
        R
        T4L0[2]{(0,0)(40,40)}
        T6L0[1]{(0,0)}
        """;

    /// <summary>
    /// Shared by the parsing test and the two tests that start their own server, so its group
    /// numbers and point counts decide the fish codes expected there.
    /// </summary>
    private static readonly FishTides Parsed = FishTides.Parse(Routes);

    private string RouteFile => Path.Combine(PackDir, "yu_regularList.txt");

    /// <summary>The program's Fenla server reads the route file the flag names.</summary>
    protected override void Configure(LocalServerOptions options)
    {
        // The file must be on disk before the flag is parsed, because a path with no file behind
        // it gives an error and null options.
        File.WriteAllText(RouteFile, Routes);
        var (parsed, error) = CommandLine.Parse(["--fenla-tides", RouteFile]);
        Assert.Null(error);
        options.FenlaTideFile = parsed!.FenlaTideFile;
    }

    [Fact]
    public void The_route_file_gives_groups_of_routes_with_kind_speed_and_points_in_order()
    {
        // The empty group still counts, so the groups after it keep their numbers.
        Assert.Equal(5, Parsed.Groups.Count);
        Assert.Equal(
            [new TideRoute(5, 2, [(0, 0), (-120, 35), (-240, 70)]), new TideRoute(3, 0, [(10, -5)])],
            Parsed.Groups[0], new RouteComparer());
        Assert.Empty(Parsed.Groups[1]);
        // This route's line has no closing brace; the next R ends it, and both of its points are
        // kept.
        Assert.Equal([(0, 0), (0, 90)], Parsed.Groups[2][0].Points);
        Assert.Equal((1, 1), (Parsed.Groups[2][0].Kind, Parsed.Groups[2][0].SpeedIndex));
        // The count is of points over all routes of the group, one fish each: 3 + 1 = 4 for group
        // 0, and 2 + 1 = 3 for group 4.
        Assert.Equal(4, Parsed.CountOf(0));
        Assert.Equal(3, Parsed.CountOf(4));
    }

    /// <summary>
    /// The faults in order: a route before any R, a route without its bracketed speed index, a
    /// point that is not a number, a point with three numbers, a continuation with no route open,
    /// and a kind that is not a number. A route with one bad point is dropped whole, so the third
    /// case keeps 0 routes even though (0,0) was good. The second case keeps 1, since the sound T3
    /// line after the fault is not read.
    /// </summary>
    [Theory]
    [InlineData("T1L0[1]{(0,0)}\nR\nT2L0[1]{(0,0)}", 0)]
    [InlineData("R\nT1L0[1]{(0,0)}\nT2L0(0,0)\nT3L0[1]{(0,0)}", 1)]
    [InlineData("R\nT1L0[1]{(0,0)(x,2)}\nR", 0)]
    [InlineData("R\nT1L0[1]{(0,0)(1,2,3)}", 0)]
    [InlineData("R\n(1,1)}\nT1L0[1]{(0,0)}", 0)]
    [InlineData("R\nTaL0[1]{(0,0)}\nR", 0)]
    public void A_malformed_line_ends_the_reading_and_keeps_what_came_before(string text, int routesKept)
    {
        var lines = new List<string>();

        var tides = FishTides.Parse(text, lines.Add);

        Assert.Equal(routesKept, tides.Groups.Sum(g => g.Count));
        // The fault is reported once, however many lines follow it.
        Assert.Single(lines);
    }

    [Fact]
    public async Task A_tide_clears_the_field_numbers_its_fish_from_its_first_code_and_holds_back_new_fish_until_they_are_gone()
    {
        var game = Games["fenla"];
        // The forced group and the fixed Kill outcome take chance out of the test: group 0 must
        // come, and a single hit must kill.
        var options = Quick with { Tides = Parsed, TideInterval = 2, ForceTideGroup = 0, MaxSwimTime = 60, Outcome = FishOutcome.Kill };
        await using var server = StartFish(game, options);
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;
        client.Sync();

        var elapsed = 0.0;
        JToken? tide = null;
        while (tide is null)
        {
            Clock.Advance(Tick);
            elapsed += Tick.TotalSeconds;
            var messages = client.Sync();
            tide = messages.FirstOrDefault(m => (int)m[CmdMessage.Cmd]! == FishBroadcasts.FishTide)?[CmdMessage.Data];
            Assert.True(elapsed < 3, "no tide came");
        }
        var start = elapsed;
        var first = (int)tide["FirstCode"]!;
        Assert.Equal(0, (int)tide["GroupIndex"]!);

        // The tables place group 0 at the points shifted 1500 + 668 right and 384 up, swimming toward
        // smaller x at its tide speed: route 0 (kind 5) at speed index 2, route 1 (kind 3) at index 0.
        var placed = new Dictionary<int, (float X, float Y, int Speed)>
        {
            // Codes run on from one route to the next, so route 1's only point gets first + 3.
            // Route 0's second point (-120,35) lands at 2168 - 120 = 2048 and 384 + 35 = 419.
            [first] = (2168, 384, FenlaMode.GroupSpeeds[2]),
            [first + 1] = (2048, 419, FenlaMode.GroupSpeeds[2]),
            [first + 2] = (1928, 454, FenlaMode.GroupSpeeds[2]),
            [first + 3] = (2178, 379, FenlaMode.GroupSpeeds[0]),
        };

        // A kill of the tide's second fish pays kind 5's multiple.
        AssertDone(client.Request(FishServer.Shoot, ShotOf(game, 1)));
        AssertDone(client.Request(FishServer.BulletHit, HitOf(1, first + 1)));
        var kill = (JArray)client.Next(FishBroadcasts.FishHit)["Data"]!;
        Assert.Equal((first + 1, 6 * game.Bet), ((int)kill[0]["C"]!, (int)kill[0]["SC"]!));

        // A player who sits down now is told the tide, how long it has run and which of its fish are gone.
        Clock.Advance(TimeSpan.FromSeconds(1));
        elapsed += 1;
        var (late, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _late = late;
        var state = late.Next(FishBroadcasts.FishData);
        Assert.True((bool)state["IsFishRoute"]!);
        // The clock stood still during the shot, so the tide has run for exactly the one second
        // added above.
        Assert.Equal(elapsed - start, (float)state["FishRouteTime"]!, 0.01f);
        Assert.Equal((0, first), ((int)state["GroupIndex"]!, (int)state["FirstCode"]!));
        Assert.Equal([first + 1], ((JArray)state["DieFishs"]!).Select(c => (int)c));

        var gone = new Dictionary<int, double>();
        // Three, not four: the fish killed above is announced by FishHit and must not turn up in a
        // FishDelete as well.
        while (gone.Count < 3)
        {
            Clock.Advance(Tick);
            elapsed += Tick.TotalSeconds;
            foreach (var message in client.Sync())
            {
                var cmd = (int)message[CmdMessage.Cmd]!;
                // New fish only once the tide's last fish has gone.
                Assert.True(cmd != FishBroadcasts.FishCreate || gone.Count == 3, "new fish during the tide");
                if (cmd == FishBroadcasts.FishDelete)
                {
                    foreach (var entry in message[CmdMessage.Data]!)
                    {
                        // Add throws on a code it already holds, so a fish deleted twice fails the
                        // test.
                        gone.Add((int)entry["C"]!, elapsed - start);
                    }
                }
            }
            Assert.True(elapsed < 60, "the tide's fish did not leave");
        }
        Assert.Equal([first, first + 2, first + 3], gone.Keys.Order());
        foreach (var (code, seconds) in gone)
        {
            // Off the left side when taken off, and not long after.
            var (x, _, speed) = placed[code];
            // The fish that started at x = 2168 must have swum between 2188 and 2568 units by
            // then.
            Assert.InRange(x - (seconds * speed), -400, -20);
        }

        // The tide is over: new fish come again, and a new player gets the plain fish list.
        Clock.Advance(TimeSpan.FromSeconds(1.5));
        Assert.NotEmpty(client.SyncOf(FishBroadcasts.FishCreate));
        var (after, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _after = after;
        Assert.False((bool)after.Next(FishBroadcasts.FishData)["IsFishRoute"]!);
    }

    [Fact]
    public async Task Group_4_swims_from_around_the_field_toward_its_centre_and_through_it()
    {
        var game = Games["fenla"];
        var options = Quick with { Tides = Parsed, TideInterval = 1, ForceTideGroup = 4, MaxSwimTime = 60 };
        await using var server = StartFish(game, options);
        var (client, _) = await SeatAsync(server, game, await NewPlayerAsync());
        using var _client = client;

        Clock.Advance(TimeSpan.FromSeconds(1.05));
        var first = (int)Assert.Single(client.SyncOf(FishBroadcasts.FishTide))["FirstCode"]!;
        // Route 0 from (668 - 700, 384 - 555), route 1 from (668 - 668, 384 + 555), all toward (683, 384).
        var starts = new Dictionary<int, (float X, float Y, int Speed)>
        {
            // Route 0's second point (40,40) shifts its fish from (-32,-171) to (8,-131).
            [first] = (-32, -171, FenlaMode.GroupSpeeds[2]),
            [first + 1] = (8, -131, FenlaMode.GroupSpeeds[2]),
            [first + 2] = (0, 939, FenlaMode.GroupSpeeds[1]),
        };
        var gone = new Dictionary<int, double>();
        // If a fish stays past 40 seconds the loop just ends, and the comparison of codes below
        // fails.
        for (var t = 0.0; t < 40 && gone.Count < 3; t += Tick.TotalSeconds)
        {
            Clock.Advance(Tick);
            foreach (var data in client.SyncOf(FishBroadcasts.FishDelete))
            {
                foreach (var entry in data)
                {
                    gone.Add((int)entry["C"]!, t + Tick.TotalSeconds);
                }
            }
        }

        Assert.Equal(starts.Keys, gone.Keys.Order());
        foreach (var (code, (x, y, speed)) in starts)
        {
            // Each fish heads for the centre from its own start, so the three headings differ.
            var heading = Brisk_MathUtil.GetAngle(x, y, 683, 384);
            var step = Brisk_MathUtil.AngleMove(heading, (float)gone[code] * speed);
            var (endX, endY) = (x + step[0], y + step[1]);
            // It went past the centre and is off the field on the far side.
            Assert.True(endX < -20 || endX > 1386 || endY < -20 || endY > 788, $"fish {code} taken off at ({endX}, {endY})");
            // Changing sides on one axis is enough; a fish that turned back and left where it came
            // in would change on neither.
            Assert.True(Math.Sign(endX - 683) != Math.Sign(x - 683) || Math.Sign(endY - 384) != Math.Sign(y - 384));
        }
    }

    [Fact]
    public void The_route_file_flag_names_a_file_that_is_there()
    {
        var (options, error) = CommandLine.Parse(["--fenla-tides", RouteFile + ".missing"]);

        Assert.Null(options);
        Assert.Contains("--fenla-tides", error);
        // Without the flag no route file is set.
        Assert.Null(new LocalServerOptions().FenlaTideFile);
    }

    [Fact]
    public async Task The_program_s_fenla_server_starts_the_route_file_s_tides_in_turn()
    {
        var game = Games["fenla"];
        using var client = await FishClient.ConnectAsync(Servers.Port("fenla"), await NewPlayerAsync());
        AssertDone(client.Request(FishServer.EnterGame));
        AssertDone(client.Request(FishServer.JoinRoom, new JObject { ["Level"] = game.Room }));
        AssertDone(client.Request(FishServer.JoinDesk));

        var tides = new List<JToken>();
        // Reads the messages once per 600 ticks and stops at the first batch with a tide, giving
        // up after 2400 ticks. Two tides in one batch would fail the Single check below.
        for (var minute = 0; minute < 4 && tides.Count == 0; minute++)
        {
            for (var tick = 0; tick < 600; tick++)
            {
                Clock.Advance(Tick);
            }
            tides.AddRange(client.SyncOf(FishBroadcasts.FishTide));
        }

        var tide = Assert.Single(tides);
        Assert.Equal(0, (int)tide["GroupIndex"]!);
    }

    /// <summary>
    /// Compares points by value and in order, so two routes holding separate lists of the same
    /// points are equal. A null equals nothing, not even another null.
    /// </summary>
    private sealed class RouteComparer : IEqualityComparer<TideRoute>
    {
        public bool Equals(TideRoute? a, TideRoute? b) =>
            a is not null && b is not null && a.Kind == b.Kind && a.SpeedIndex == b.SpeedIndex && a.Points.SequenceEqual(b.Points);

        /// <summary>
        /// Equal routes have the same kind, so the kind alone is a valid hash; Equals tells apart
        /// routes that share it.
        /// </summary>
        public int GetHashCode(TideRoute route) => route.Kind;
    }
}
