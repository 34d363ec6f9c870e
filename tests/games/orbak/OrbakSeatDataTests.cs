using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>The seat messages reaching the two panels: bets, chips, the seat snapshot and the records reply.</summary>
public class OrbakSeatDataTests : OrbakSceneTest
{
    private static Orbak_BetPanel Own => Main.Panels[1]!;
    private static Orbak_BetPanel Partner => Main.Panels[0]!;

    public static TheoryData<long, long, long> Rates => new()
    {
        // coin rate, hall coins, room points shown
        { 10, 100000, 100 },
        { 0, 100000, 10 },
        { -5, 100000, 10 },
        { 25, 39999, 99 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_snapshot_shows_hall_coins_as_room_points_at_the_rooms_rate(long rate, long gold, long points)
    {
        Seat();
        OrbakFeed.CoinRate = rate;
        Deliver(31003, new JObject { ["seats"] = new JArray(new JObject { ["Order"] = 1, ["Gold"] = gold, ["Nick"] = "甲", ["Head"] = "4" }) });
        Assert.Equal(points, Shown(Own.CoinText));
        var badge = Main.Badge(1)!;
        Assert.True(badge.Occupied);
        Assert.Equal("甲", badge.Name!.Value);
        Assert.NotNull(badge.Avatar!.Sprite);
    }

    [Fact]
    public void A_snapshot_without_the_partner_empties_its_badge_and_shows_0_on_its_panel_and_the_list_may_be_the_data_itself()
    {
        Seat();
        Deliver(31003, new JObject { ["seats"] = new JArray(new JObject { ["Order"] = 0, ["Gold"] = 50000, ["Nick"] = "乙" }, new JObject { ["Order"] = 1 }) });
        Assert.True(Main.Badge(0)!.Occupied);
        Assert.True(Main.Badge(0)!.Root!.ActiveSelf);
        Assert.Equal(50, Shown(Partner.CoinText));

        Deliver(31003, new JArray(new JObject { ["Order"] = 1, ["Gold"] = 20000 }));
        Assert.False(Main.Badge(0)!.Occupied);
        Assert.False(Main.Badge(0)!.Root!.ActiveSelf);
        Assert.Equal((0, 0), (Shown(Partner.CoinText), Shown(Partner.WinText)));
        Assert.Equal(20, Shown(Own.CoinText));
        Assert.Contains("[Orbak] 座位快照 seats=1 本机座=1 伙伴座=0 伙伴在座=False", LogLines("[Orbak] 座位快照"));
    }

    [Fact]
    public void Seat_bets_replace_both_panels_bets_mark_the_own_seat_and_a_message_without_seats_clears_them()
    {
        Seat();
        Deliver(30004, new JObject { ["seats"] = new JArray(
            new JObject { ["order"] = 0, ["grids"] = new JArray(0, 20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0), ["coin"] = 880 },
            new JObject { ["order"] = 5, ["grids"] = new JArray(9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9) }) });
        Assert.Equal(20, Partner.DeskBets[1]);
        Assert.Equal(880, Shown(Partner.CoinText));
        Assert.Equal(20, Shown(Partner.GridText(1)));
        Assert.All(Own.DeskBets, b => Assert.Equal(0, b));
        Assert.Equal([true, true, false, false, false, true, false, false], Main.SeatHasBet);

        Deliver(30004, new JObject());
        Assert.All(Partner.DeskBets, b => Assert.Equal(0, b));
        Assert.Equal([false, true, false, false, false, false, false, false], Main.SeatHasBet);
    }

    [Fact]
    public void A_seat_chip_shows_on_its_panel_and_one_for_another_seat_changes_nothing()
    {
        Seat();
        Deliver(30005, new JObject { ["order"] = 0, ["chip"] = 500 });
        Assert.Equal(500, Shown(Partner.ChipText));
        Deliver(30005, new JObject { ["order"] = 4, ["chip"] = 20 });
        Deliver(30005, new JObject { ["order"] = 1 });
        Assert.Equal(500, Shown(Partner.ChipText));
        Assert.Equal(100, Shown(Own.ChipText));
        // a chip that is no step shows but keeps the step
        Deliver(30005, new JObject { ["order"] = 1, ["chip"] = 30 });
        Assert.Equal(30, Shown(Own.ChipText));
        Assert.Equal(100, Own.Chip);
    }

    [Fact]
    public void The_records_reply_refills_the_record_sheet_and_stops_its_blinking()
    {
        Seat();
        录单.Instance!.StartFlash();
        Deliver(20004, new JObject { ["roads"] = new JArray(Enumerable.Range(0, 12).Select(i => new JObject { ["grid"] = i })) });
        Assert.False(录单.Instance.Blinking);
        Assert.Equal(Enumerable.Range(2, 10).Reverse(), Enumerable.Range(0, 10).Select(r => OrbakFeed.Road[r, 0]));
        Deliver(20004, new JObject { ["roads"] = "none" });
        Assert.Equal(11, OrbakFeed.Road[0, 0]);
    }

    [Fact]
    public void A_new_betting_phase_clears_the_totals_of_both_panels()
    {
        Seat();
        Deliver(30001, Sync(7, 2, 10000));
        Deliver(30004, new JObject { ["seats"] = new JArray(
            new JObject { ["order"] = 0, ["grids"] = new JArray(5, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) },
            new JObject { ["order"] = 1, ["grids"] = new JArray(0, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0) }) });
        Deliver(30001, Sync(8, 0, 29000));
        Assert.All(Partner.DeskBets.Concat(Own.DeskBets), b => Assert.Equal(0, b));
    }
}
