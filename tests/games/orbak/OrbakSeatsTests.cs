using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>Which seats the two panels show, and how the seat messages and replies are read.</summary>
public class OrbakSeatsTests
{
    [Theory]
    [InlineData(3, 8, 2)]
    [InlineData(2, 8, 3)]
    [InlineData(0, 8, 1)]
    [InlineData(7, 8, 6)]
    [InlineData(6, 7, -1)]
    [InlineData(6, 8, 7)]
    [InlineData(0, 1, -1)]
    [InlineData(-1, 8, -1)]
    public void The_partner_is_the_other_seat_of_the_pair_when_the_desk_has_it(int myOrder, int seatCount, int partner) =>
        Assert.Equal(partner, OrbakSeats.PartnerSeat(myOrder, seatCount));

    [Theory]
    [InlineData(3, 3, 8, 1)]
    [InlineData(2, 3, 8, 0)]
    [InlineData(4, 3, 8, -1)]
    [InlineData(-1, 3, 8, -1)]
    [InlineData(7, 6, 7, -1)]
    [InlineData(-1, -1, 8, -1)]
    [InlineData(0, -1, 8, -1)]
    public void The_own_seat_is_slot_1_the_partner_slot_0_and_any_other_none(int seat, int myOrder, int seatCount, int slot) =>
        Assert.Equal(slot, OrbakSeats.SlotOfSeat(seat, myOrder, seatCount));

    [Theory]
    [InlineData("{\"Status\":1,\"coin\":450}", 450L)]
    [InlineData("{\"Status\":1}", null)]
    [InlineData("{\"Status\":1,\"coin\":null}", null)]
    [InlineData("{\"Status\":0,\"coin\":450}", null)]
    [InlineData("{\"coin\":450}", null)]
    [InlineData("{\"Status\":1,\"coin\":9000000000}", 9000000000L)]
    public void A_successful_reply_with_coin_gives_the_own_balance(string reply, long? coin) =>
        Assert.Equal(coin, OrbakSeats.ServerCoin(JObject.Parse(reply)));

    [Fact]
    public void Seat_bets_give_twelve_grids_per_seat_and_the_balance_when_present()
    {
        var message = JObject.Parse("""
            {"seats":[
              {"order":3,"grids":[1,2,3,4,5,6,7,8,9,10,11,12],"coin":500},
              {"order":2,"grids":[0,0,40]},
              7,
              {"grids":[5,"x",6]}
            ]}
            """);
        var seats = OrbakSeats.ReadSeatBets(message);

        Assert.Equal(3, seats.Count);
        Assert.Equal(3, seats[0].Order);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (long)i), seats[0].Grids);
        Assert.Equal(500, seats[0].Coin);
        Assert.Equal(new long[] { 0, 0, 40, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, seats[1].Grids);
        Assert.Null(seats[1].Coin);
        // a missing order reads as 0, a grid that is no number as 0
        Assert.Equal(0, seats[2].Order);
        Assert.Equal(new long[] { 5, 0, 6, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, seats[2].Grids);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"seats\":null}")]
    [InlineData("{\"seats\":{}}")]
    public void Seat_bets_without_a_seat_list_give_no_seats(string message) =>
        Assert.Empty(OrbakSeats.ReadSeatBets(JObject.Parse(message)));

    [Theory]
    [InlineData("{\"order\":2,\"chip\":50}", 2, 50L)]
    [InlineData("{\"order\":0,\"chip\":0}", 0, 0L)]
    [InlineData("{\"chip\":50}", null, null)]
    [InlineData("{\"order\":2}", null, null)]
    [InlineData("{\"order\":2,\"chip\":null}", null, null)]
    public void A_seat_chip_needs_both_order_and_chip(string message, int? order, long? chip)
    {
        var read = OrbakSeats.ReadSeatChip(JObject.Parse(message));
        Assert.Equal(order, read?.Order);
        Assert.Equal(chip, read?.Chip);
    }

    [Theory]
    [InlineData("{\"seats\":[{\"Order\":1,\"Gold\":100000,\"Nick\":\"阿明\",\"Head\":\"4\"}]}")]
    [InlineData("{\"Cmd\":31003,\"Data\":[{\"Order\":1,\"Gold\":100000,\"Nick\":\"阿明\",\"Head\":4}]}")]
    [InlineData("{\"seats\":[{\"Order\":1,\"Gold\":100000,\"Nick\":\"阿明\",\"Head\":4}],\"Data\":[]}")]
    public void The_seat_snapshot_is_read_from_seats_or_from_Data_itself(string message)
    {
        var seats = OrbakSeats.ReadSeatData(JObject.Parse(message), out var length);
        Assert.Equal(1, length);
        Assert.Equal(new[] { new OrbakSeatInfo(1, 100000, "阿明", 4) }, seats);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"seats\":{}}")]
    [InlineData("{\"Data\":{\"Order\":1}}")]
    public void A_seat_snapshot_without_a_list_gives_none(string message) =>
        Assert.Null(OrbakSeats.ReadSeatData(JObject.Parse(message), out _));

    [Fact]
    public void Snapshot_seats_read_their_defaults_and_skip_what_is_no_seat()
    {
        var message = JObject.Parse("""
            {"seats":[
              {"Order":0},
              {"Order":2,"Head":"abc","Nick":7},
              {"Order":3,"Head":2.5},
              {"Order":-1,"Gold":5},
              "seat",
              {"Order":4,"Head":null,"Gold":"many"}
            ]}
            """);
        var seats = OrbakSeats.ReadSeatData(message, out var length);

        Assert.Equal(6, length);
        Assert.Equal(new[]
        {
            new OrbakSeatInfo(0, 0, "", 1),
            new OrbakSeatInfo(2, 0, "7", 0),
            new OrbakSeatInfo(3, 0, "", 0),
            new OrbakSeatInfo(4, 0, "", 1),
        }, seats);
    }

    [Theory]
    [InlineData(100000, 10, 100)]
    [InlineData(100000, 0, 10)]
    [InlineData(100000, -3, 10)]
    [InlineData(9999, 1, 0)]
    [InlineData(123456, 25, 308)]
    [InlineData(0, 10, 0)]
    [InlineData(long.MaxValue, 10, long.MaxValue / 1000)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(long.MinValue, long.MaxValue, long.MinValue)]
    public void Hall_coins_become_room_points_by_the_coin_rate_truncated(long gold, long rate, long points) =>
        Assert.Equal(points, OrbakSeats.GoldToPoints(gold, rate));
}
