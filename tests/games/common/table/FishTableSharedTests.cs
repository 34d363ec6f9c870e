using System.Numerics;
using Engine;
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Common.Table;

/// <summary>
/// What every fish table does alike, one row per game: the own bullets in flight, the bullet pool's room
/// for every seat's bullets, the space bar against the bet, seats the server names outside the table, and
/// the reconnect after a refused enter, the scene change, fish of unknown kinds or with numbers beyond a single,
/// and the idle countdown.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class FishTableSharedTests
{
    public static TheoryData<string> Games => FishGame.All;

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
        for (var seat = 1; seat < 4; seat++)
        {
            for (var i = 0; i < 16; i++)
                host.Send(30009, FishSceneHost.OtherShot(seat, 1_000_000, 1000, 100 + i * 60, field.Y / 2 + seat * 40));
        }
        host.Table.AutoOnClick();
        host.Run(8);

        Assert.Equal(64, host.Table.BulletsInFlight.Count);
        Assert.Equal(16, host.Own.InFlight);
        Assert.False(host.Logs("recycled while in play"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_space_bar_below_the_bet_fires_nothing_and_opens_the_bank(string game)
    {
        using var host = AtTable(game, gold: 10);
        Input.FeedKey(Key.Space, true);
        host.Run(1);
        Input.FeedKey(Key.Space, false);
        host.Step();

        Assert.Empty(host.Table.BulletsInFlight);
        Assert.Empty(host.RequestsOf(10010));
        Assert.Equal(10, host.Own.FinalScore);
        Assert.NotNull(host.Main.userBankPanel);
    }

    public static TheoryData<string, string> SeatsOutside => new()
    {
        { "fenla", "shot" }, { "fenla", "kill" }, { "pasik", "shot" }, { "pasik", "kill" },
    };

    [Theory]
    [MemberData(nameof(SeatsOutside))]
    public void A_seat_the_server_names_outside_the_table_changes_nothing_and_is_logged(string game, string message)
    {
        using var host = AtTable(game);
        host.AddFish(FishSceneHost.FishRecord(3, 41, 900, 500));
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
        var enters = 0;
        host.EnterReply = () => ++enters == 1 ? FishSceneHost.Refused("busy") : FishSceneHost.Ok();
        host.World.SetPaused(true); // the table closes its connection and reconnects
        host.World.SetPaused(false);
        host.RunUntil(() => enters >= 2 && !host.Table.EndGame && !host.Main.isReconnection, "the table did not come back");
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

        host.Apply(30013, new Newtonsoft.Json.Linq.JObject { ["FishSpeed"] = 300, ["SceneID"] = 9 });
        Assert.False(host.Table.IsChangeSceneing);
        Assert.True(host.Logs("no table background 9"));
        Assert.Equal(0, host.Main.Context.SceneID);

        host.Apply(30013, new Newtonsoft.Json.Linq.JObject { ["FishSpeed"] = 300, ["SceneID"] = 2 });
        Assert.True(host.Table.IsChangeSceneing);
        host.Run(9.8);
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
        var shown = table.Object.Find("FishSwpan")!.Children.Count(c => c.ActiveSelf);

        host.AddFish(FishSceneHost.FishRecord(99, 61, 900, 500));
        host.AddFish(FishSceneHost.FishRecord(3, 62, 900, 500));

        Assert.Equal([62], host.Table.FishOnTable.Select(f => f.Code));
        Assert.Equal(shown + 1, table.Object.Find("FishSwpan")!.Children.Count(c => c.ActiveSelf));
        Assert.True(host.Logs("fish kind 99"));
    }

    public static TheoryData<string, string> NumbersBeyondASingle()
    {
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

        Assert.Equal([62], host.Table.FishOnTable.Select(f => f.Code));
        Assert.True(host.Logs("the broadcast's \"" + key + "\" is out of range"));
        Assert.All(host.Table.FishOnTable, f => Assert.True(float.IsFinite(f.X) && float.IsFinite(f.Y)));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_idle_countdown_shows_its_last_ten_seconds_and_at_zero_leaves_the_table_once(string game)
    {
        using var host = AtTable(game);
        var table = host.Table;
        table.autoQuitTIme = 10.5f;
        host.Run(0.1);
        Assert.False(table.autoQuitText!.Object.ActiveSelf);
        table.autoQuitTIme = 9.95f;
        host.Run(0.04);
        Assert.True(table.autoQuitText.Object.ActiveSelf);
        Assert.Equal("自动退出倒计时：9", table.autoQuitText.Value);

        table.autoQuitTIme = 0.01f;
        host.RunUntil(() => host.Main.SelectRoomLayoutR is not null && host.Main.TableLayout is null, "the table was not left");
        host.Run(1);
        Assert.Single(host.RequestsOf(10008));
        Assert.Single(host.RequestsOf(10006));
    }
}
