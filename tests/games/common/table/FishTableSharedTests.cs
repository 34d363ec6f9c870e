/*
 * Puts a player at a fish table in a simulated scene and checks the table's state after scripted
 * input. AtTable builds a FishSceneHost and joins a room and seat. The tests then feed broadcasts
 * with Apply or Send, or input through Input and AutoOnClick, and move the clock with Run and Step
 * before reading Table, Own, the log and the requests the server recorded. Scene time advances
 * only as a test steps it, so timers can be checked to fractions of a second. The host owns that
 * scene, so a test disposes it at its end; the collection attribute keeps these tests from running
 * in parallel with others of the same collection.
 */
using Engine;
using Engine.UI;
using Game.FishTable;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>
/// What every fish table does alike, one row per game: the own bullets in flight, the bullet pool's room
/// for every seat's bullets, the space bar against the bet, seats the server names outside the table, and
/// the reconnect after a refused enter, the scene change, fish of unknown kinds or with numbers beyond a single,
/// the idle countdown, and which broadcasts a table handles before and after it is left.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class FishTableSharedTests
{
    public static TheoryData<string> Games => FishGame.All;

    /// <summary>
    /// Joins room 1 before the seat list is applied, because the seat list places the player at a
    /// table that must already be open. The default gold is far above what sixteen shots cost, so
    /// firing tests are not cut short by the balance. The caller disposes the host.
    /// </summary>
    private static FishSceneHost AtTable(string game, long gold = 50_000_000)
    {
        var host = new FishSceneHost(FishGame.Named(game));
        host.EnterRoom(1);
        host.Seats(gold);
        return host;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Auto_fire_stops_at_sixteen_own_bullets_in_flight(string game)
    {
        using var host = AtTable(game);
        host.Table.AutoOnClick();
        host.Run(8); // 26 shot intervals and more: the bullets bounce about the empty field

        // The limit is read from three sides: the seat's counter, the table's bullet list and the
        // shoot requests sent. Exactly sixteen requests also shows that no bullet ended and was
        // replaced, as a replacement would have sent a seventeenth.
        Assert.Equal(16, host.Own.InFlight);
        Assert.Equal(16, host.Table.BulletsInFlight.Count(b => b.IsSelf));
        Assert.Equal(16, host.RequestsOf(10010).Count);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Every_seat_s_sixteen_bullets_fly_at_once_without_one_taken_back_by_its_pool(string game)
    {
        using var host = AtTable(game);
        var field = host.Table.Rules.FieldSize;
        // Seats 1 to 3 get sixteen shots each from the server, and the remaining seat 0 fires its
        // own. The shots start at x 100 to 1000 in steps of 60, each seat on a line of its own.
        // Send only queues them; the frames of the Run below apply them.
        for (var seat = 1; seat < 4; seat++)
        {
            for (var i = 0; i < 16; i++)
                host.Send(30009, FishSceneHost.OtherShot(seat, 1_000_000, 1000, 100 + i * 60, field.Y / 2 + seat * 40));
        }
        host.Table.AutoOnClick();
        host.Run(8);

        // Three seats with 16 bullets and the own 16 make 64. A pool with too little room would
        // take a flying bullet back for a new shot, which lowers this count or leaves the log line
        // tested last.
        Assert.Equal(64, host.Table.BulletsInFlight.Count);
        Assert.Equal(16, host.Own.InFlight);
        Assert.False(host.Logs("recycled while in play"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_space_bar_below_the_bet_fires_nothing_and_opens_the_bank(string game)
    {
        // A balance of 10 is below the bet, so the key takes the path that opens the bank. The key
        // is held for a whole second, so repeated firing while it is down is covered too.
        using var host = AtTable(game, gold: 10);
        Input.FeedKey(Key.Space, true);
        host.Run(1);
        Input.FeedKey(Key.Space, false);
        host.Step();

        Assert.Empty(host.Table.BulletsInFlight);
        Assert.Empty(host.RequestsOf(10010));
        // The balance is compared as well, since a refused shot must not deduct the bet.
        Assert.Equal(10, host.Own.FinalScore);
        Assert.NotNull(host.Main.userBankPanel);
    }

    /// <summary>
    /// The second value picks the broadcast in the test: "shot" sends 30009 and "kill" sends 30008,
    /// as each names its seat in its own message.
    /// </summary>
    public static TheoryData<string, string> SeatsOutside => new()
    {
        { "fenla", "shot" }, { "fenla", "kill" }, { "pasik", "shot" }, { "pasik", "kill" },
    };

    [Theory]
    [MemberData(nameof(SeatsOutside))]
    public void A_seat_the_server_names_outside_the_table_changes_nothing_and_is_logged(string game, string message)
    {
        using var host = AtTable(game);
        // Fish 41 is the one the kill from seat 7 names, so it has to be on the table for its
        // survival to mean anything.
        host.AddFish(FishSceneHost.FishRecord(3, 41, 900, 500));
        // Taken before the broadcast, because the kill batch carries a real score of 123 that must
        // not end up as the own balance.
        var score = host.Own.FinalScore;
        if (message == "shot") host.Apply(30009, FishSceneHost.OtherShot(7, 1_000_000, 1000, 600, 400));
        else host.Apply(30008, FishSceneHost.Batch(123, 1000, FishSceneHost.Kill(7, 41, 5000)));

        Assert.Empty(host.Table.BulletsInFlight);
        Assert.Contains(host.Table.FishOnTable, f => f.Code == 41);
        Assert.Equal(score, host.Own.FinalScore);
        Assert.True(host.Logs("seat 7 is not a seat of the table"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_reconnect_whose_first_enter_is_refused_leaves_no_connection_of_it_open(string game)
    {
        using var host = AtTable(game);
        // Counts only the enters of the reconnect: AtTable has entered by now, and the reply
        // function is set after it. The first enter is refused and the second accepted.
        var enters = 0;
        host.EnterReply = () => ++enters == 1 ? FishSceneHost.Refused("busy") : FishSceneHost.Ok();
        host.World.SetPaused(true); // the table closes its connection and reconnects
        host.World.SetPaused(false);
        // All three conditions are needed: the second enter only shows that a retry was sent,
        // while the two flags show that the table is running again.
        host.RunUntil(() => enters >= 2 && !host.Table.EndGame && !host.Main.isReconnection, "the table did not come back");
        // Connections close outside the scene's clock, so this waits in real time until the peer
        // holds just the one in use.
        FishSceneHost.WaitReal(() => host.Peer.Connections.Count == 1, "a connection of the reconnect was left open");

        Assert.Equal(2, enters);
        Assert.True(host.Game.Kit.IsConnected);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_scene_change_sweeps_for_ten_seconds_and_one_to_a_background_the_table_lacks_is_refused_with_a_log_line(string game)
    {
        using var host = AtTable(game);
        host.AddFish(FishSceneHost.FishRecord(3, 51, 900, 500, speed: 40));

        // Scene 9 has no background here. The request must be turned down before any state
        // changes, so the sweep flag stays off and the context keeps scene 0.
        host.Apply(30013, new Newtonsoft.Json.Linq.JObject { ["FishSpeed"] = 300, ["SceneID"] = 9 });
        Assert.False(host.Table.IsChangeSceneing);
        Assert.True(host.Logs("no table background 9"));
        Assert.Equal(0, host.Main.Context.SceneID);

        host.Apply(30013, new Newtonsoft.Json.Linq.JObject { ["FishSpeed"] = 300, ["SceneID"] = 2 });
        Assert.True(host.Table.IsChangeSceneing);
        // the next background's strip widens from nothing to 1920, whatever the field's width, from 1 s after the sweep starts
        var strip = (RectTransform)((IFishTableLayout)host.Main.TableLayout!).Scenery.Reveal!.Transform;
        // Seconds the strip takes to reach 1920, which differs between the games: 640 a second for
        // pasik, 480 for the others.
        var widen = host.Game.Name == "pasik" ? 3 : 4;
        // After four seconds the strip has only just begun to widen. The upper bound allows a
        // tenth of a second of growth, which is 64 for pasik and 48 for the others.
        host.Run(4);
        Assert.True(strip.Object.ActiveSelf);
        Assert.InRange(strip.SizeDelta.X, 0, 1920f / widen * 0.1f);
        // Half the widening time later the strip must be near 960. The margin of 40 on both sides
        // takes up the frame or so by which the start is not exact.
        host.Run(widen / 2f);
        Assert.InRange(strip.SizeDelta.X, 1920 / 2f - 40, 1920 / 2f + 40);
        // The extra 0.1 s carries the strip past its end, so the equality also shows that it stops
        // at 1920 and does not overshoot.
        host.Run(widen / 2f + 0.1);
        Assert.Equal(1920, strip.SizeDelta.X);
        // Brings the total to 9.8 s whatever the widening time was, as the terms already run are
        // subtracted. The change must still be on here and end within the next 0.3 s, which
        // brackets the ten seconds.
        host.Run(9.8 - 4 - widen - 0.1);
        Assert.True(host.Table.IsChangeSceneing);
        Assert.Equal(2, host.Main.Context.SceneID);
        host.Run(0.3);
        Assert.False(host.Table.IsChangeSceneing);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_fish_of_a_kind_the_table_does_not_have_is_refused_with_a_log_line_and_leaves_nothing_on_the_field(string game)
    {
        using var host = AtTable(game);
        var table = (Component)host.Main.TableLayout!;
        // The node may already have active children that are not these fish, so the later check
        // compares with this count plus one.
        var shown = table.Object.Find("FishSwpan")!.Children.Count(c => c.ActiveSelf);

        // The unknown kind goes first, so the second fish also proves that the refusal does not
        // stop later broadcasts.
        host.AddFish(FishSceneHost.FishRecord(99, 61, 900, 500));
        host.AddFish(FishSceneHost.FishRecord(3, 62, 900, 500));

        Assert.Equal([62], host.Table.FishOnTable.Select(f => f.Code));
        Assert.Equal(shown + 1, table.Object.Find("FishSwpan")!.Children.Count(c => c.ActiveSelf));
        Assert.True(host.Logs("fish kind 99"));
    }

    public static TheoryData<string, string> NumbersBeyondASingle()
    {
        // Deals the three keys out in turn instead of testing each pair: the first game gets X,
        // the second Y, the third A, and a fourth would start again at X.
        var rows = new TheoryData<string, string>();
        string[] keys = ["X", "Y", "A"];
        var i = 0;
        foreach (var game in FishGame.All)
            rows.Add(game, keys[i++ % keys.Length]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(NumbersBeyondASingle))]
    public void A_fish_whose_position_or_heading_is_beyond_a_single_is_refused_with_a_log_line_and_the_next_one_swims(string game, string key)
    {
        using var host = AtTable(game);
        var bad = FishSceneHost.FishRecord(3, 61, 900, 500);
        bad[key] = 1e39; // a finite double, but no single: read as one it would be Infinity for good

        host.AddFish(bad);
        host.AddFish(FishSceneHost.FishRecord(3, 62, 900, 500, speed: 40));
        host.Run(1);

        // Only the second fish, code 62, may be listed. The second of running before this gives a
        // bad number time to spread through movement if it had been let in.
        Assert.Equal([62], host.Table.FishOnTable.Select(f => f.Code));
        Assert.True(host.Logs("the broadcast's \"" + key + "\" is out of range"));
        Assert.All(host.Table.FishOnTable, f => Assert.True(float.IsFinite(f.X) && float.IsFinite(f.Y)));
    }

    /// <summary>Each game's own broadcasts beside the ten every table handles.</summary>
    public static TheoryData<string, int[]> OwnBroadcasts => new()
    {
        { "fenla", [30016, 30017] },
        { "dorvo", [30016] },
        { "pasik", [] },
    };

    [Theory]
    [MemberData(nameof(OwnBroadcasts))]
    public void A_table_handles_the_common_broadcasts_and_its_own_and_leaving_removes_all_but_the_scene_change_and_its_own(string game, int[] own)
    {
        // These nine go with the table. Together with 30013, which stays, they are the ten common
        // broadcasts.
        int[] removedOnLeave = [30001, 30002, 30003, 30005, 30006, 30007, 30008, 30009, 30014];
        using var host = AtTable(game);
        var kit = host.Game.Kit;
        // Numbers no handler is expected for, less the game's own: for fenla 30016 and 30017 drop
        // out, for pasik both stay in.
        var unhandled = new[] { 30004, 30010, 30011, 30012, 30015, 30016, 30017 }.Except(own).ToArray();
        Assert.All(removedOnLeave.Append(30013).Concat(own), cmd => Assert.True(kit.HasHandler(cmd), $"no handler for {cmd}"));
        Assert.All(unhandled, cmd => Assert.False(kit.HasHandler(cmd), $"{cmd} is handled"));

        // Leaves by the idle countdown, with 0.01 s left, so the handlers are removed by the
        // table's own way out.
        host.Table.autoQuitTIme = 0.01f;
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "the table was not left");
        Assert.All(removedOnLeave, cmd => Assert.False(kit.HasHandler(cmd), $"{cmd} still handled"));
        Assert.All(own.Append(30013), cmd => Assert.True(kit.HasHandler(cmd), $"the handler of {cmd} went"));
        Assert.All(unhandled, cmd => Assert.False(kit.HasHandler(cmd), $"{cmd} is handled"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_idle_countdown_shows_its_last_ten_seconds_and_at_zero_leaves_the_table_once(string game)
    {
        using var host = AtTable(game);
        var table = host.Table;
        // 10.5 less 0.1 s is still above ten, so the label must stay hidden.
        table.autoQuitTIme = 10.5f;
        host.Run(0.1);
        Assert.False(table.autoQuitText!.Object.ActiveSelf);
        // 9.95 less 0.04 s is 9.91, which the label shows as 9: the fraction is cut off, not
        // rounded.
        table.autoQuitTIme = 9.95f;
        host.Run(0.04);
        Assert.True(table.autoQuitText.Object.ActiveSelf);
        Assert.Equal("自动退出倒计时：9", table.autoQuitText.Value);

        table.autoQuitTIme = 0.01f;
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "the table was not left");
        // Runs on for a second after the leave, so a countdown that fired again would send a
        // second leave-desk (10008) or leave-room (10006) request.
        host.Run(1);
        Assert.Single(host.RequestsOf(10008));
        Assert.Single(host.RequestsOf(10006));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_idle_hint_shows_from_exactly_ten_seconds_left_and_goes_once_the_time_is_above_ten_again(string game)
    {
        using var host = AtTable(game);
        var table = host.Table;
        // a frame as long as a fixed step runs the table's main loop once, whether it loops each frame or each fixed step
        var frame = Time.FixedDeltaTime;
        var tick = frame;
        var label = table.autoQuitText!;

        // One tick takes this to about 10.001, just above the limit, so the hint must not show
        // yet.
        table.autoQuitTIme = 10 + tick + 0.001f;
        host.Step(frame);
        Assert.True(table.autoQuitTIme > 10);
        Assert.False(label.Object.ActiveSelf);
        Assert.False(table.isOpenAutioQuitPanel);

        // One tick takes this to exactly 10, which tells "ten or less" from "less than ten": the
        // hint must show here.
        table.autoQuitTIme = 10 + tick;
        host.Step(frame);
        Assert.Equal(10f, table.autoQuitTIme);
        Assert.True(label.Object.ActiveSelf);
        Assert.True(table.isOpenAutioQuitPanel);
        Assert.Equal("自动退出倒计时：10", label.Value);

        // the time is given back (a shot): the hint goes at the next step
        table.autoQuitTIme = 300;
        host.Step(frame);
        Assert.False(label.Object.ActiveSelf);
        Assert.False(table.isOpenAutioQuitPanel);
    }

    /// <summary>The games whose empty seat is checked here, with what its plate reads (Pasik's seats are tested with Pasik).</summary>
    public static TheoryData<string, string, string> EmptySeats => new()
    {
        { "fenla", "1000", "0" },
        { "dorvo", "0.10", "0.00" },
    };

    [Theory]
    [MemberData(nameof(EmptySeats))]
    public void A_seat_its_player_leaves_shows_an_empty_seat_the_lowest_cannon_the_room_s_lowest_bet_and_no_score(string game, string bet, string score)
    {
        using var host = AtTable(game);
        // Seats a second player at seat 2 beside the own one. The own entry has to be repeated,
        // because a seat the list does not name counts as empty.
        host.Apply(30003, FishSceneHost.SeatList(host.Seat, FishSceneHost.UserId, 50_000_000, (2, 860_000, 99)));
        var shot = FishSceneHost.OtherShot(2, 850_000, 5000, 1143, 600);
        // Raises the cannon of seat 2 to level 2, as asserted below, so that the later level 0 is
        // a real reset and not the starting value.
        shot["I"] = 2;
        host.Apply(30009, shot);
        var seat = (TableCannonActor)host.Table.SeatOf(2)!;
        Assert.True(seat.HasjoinUser);
        Assert.Equal(2, seat.BatteryLv);
        // Lights the prize displays first; otherwise finding them hidden after the leave would
        // prove nothing.
        seat.ShowRainbow(4000);
        seat.ShowBox(4000);
        // Dorvo's seats also have a catch score and a margin light, which are lit here for the
        // same reason.
        if (seat is Assets.Code.Dorvo.Dorvo_Battery lit)
        {
            lit.InitUser();
            lit.ShowCatch(4000);
        }
        // Kept before the leave, to compare the sprite by reference with the one shown afterwards.
        var lowest = seat.Battery![0];

        // the player leaves: the seat list no longer names seat 2
        host.Apply(30003, FishSceneHost.SeatList(host.Seat, FishSceneHost.UserId, 50_000_000));

        Assert.False(seat.HasjoinUser);
        Assert.Equal((0, 0L, 0), (seat.BatteryLv, seat.FinalScore, seat.BulletCount));
        Assert.Same(lowest, seat.Img_Battery!.Sprite);
        Assert.Equal(bet, seat.Txt_BatteryNumber!.Value);
        Assert.Equal(score, seat.Txt_FinalScore!.Value);
        Assert.False(seat.Img_HandselScoreBox!.Object.ActiveSelf);
        Assert.False(seat.Img_ColorBar!.Object.ActiveSelf);
        if (seat is Assets.Code.Dorvo.Dorvo_Battery dorvo)
        {
            Assert.Equal("", dorvo.Txt_FishScore!.Value);
            Assert.False(dorvo.Img_MarginLight!.Object.ActiveSelf);
        }
        // the own seat stays taken
        Assert.True(host.Own.Seated);
    }
}
