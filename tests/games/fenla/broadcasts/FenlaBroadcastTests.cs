/*
 * Checks the typed readers that turn table broadcasts, given as JSON text, into fish, bullets,
 * seats and kills. A test wraps its data in an envelope with Message, passes the parsed result to
 * a reader on FenlaBroadcast or TableBroadcast, and compares the properties. Checking happens in
 * two stages: the reader itself rejects data of the wrong outer shape, while entries and keys are
 * checked when a list element or property is read. That is why some failure tests call the reader
 * first and put just the later read inside Assert.Throws.
 */
using Assets.Code.Fenla;
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla;

public sealed class FenlaBroadcastTests
{
    /// <summary>
    /// The data text is spliced in unquoted, so it must be valid JSON itself and may be an object
    /// or an array.
    /// </summary>
    private static JObject Message(int cmd, string data) =>
        CmdMessage.ParseText("{\"Cmd\":" + cmd + ",\"Data\":" + data + "}");

    private const string Fish =
        "{\"I\":22,\"P\":1,\"S\":60,\"C\":1007,\"A\":135.5,\"AS\":12,\"TX\":683,\"TY\":-40,\"X\":-120.25,\"Y\":384}";

    [Fact]
    public void Fish_data_without_a_tide_reads_every_fish_record()
    {
        var data = FenlaBroadcast.FishData(Message(30001,
            "{\"IsFishRoute\":false,\"Fishs\":[" + Fish + ",{\"I\":0,\"P\":0,\"S\":1,\"C\":2,\"A\":0,\"AS\":0,\"TX\":0,\"TY\":0,\"X\":1.5,\"Y\":2}]}"));

        Assert.False(data.IsFishRoute);
        var fish = data.Fishs;
        Assert.Equal(2, fish.Count);
        var f = fish[0];
        Assert.Equal((22, 1, 60, 1007, 135.5f, 12, 683, -40, -120.25f, 384f),
            (f.I, f.P, f.S, f.C, f.A, f.AS, f.TX, f.TY, f.X, f.Y));
        Assert.Equal((0, 2, 1.5f, 2f), (fish[1].I, fish[1].C, fish[1].X, fish[1].Y));
        // The entry wraps the parsed token itself and holds no copy of it.
        Assert.Same(data.Json["Fishs"]![0], f.Json);
    }

    [Fact]
    public void Fish_data_of_a_running_tide_reads_the_tide_keys_without_the_fish()
    {
        // Fishs holds a string on purpose: creating the data and reading the tide keys must not
        // touch it, and just the last read fails.
        var data = FenlaBroadcast.FishData(Message(30001,
            "{\"IsFishRoute\":true,\"FishRouteTime\":7.25,\"GroupIndex\":3,\"FirstCode\":5000,\"DieFishs\":[5000,5003],\"Fishs\":\"not read\"}"));

        Assert.True(data.IsFishRoute);
        Assert.Equal((7.25f, 3, 5000), (data.FishRouteTime, data.GroupIndex, data.FirstCode));
        Assert.Equal([5000, 5003], data.DieFishs);
        Assert.Throws<FormatException>(() => data.Fishs);
    }

    /// <summary>
    /// Quoted numbers and fractions are not converted, and 2147483648 is one past the largest int,
    /// so it fails instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData("[5000,\"5001\"]")]
    [InlineData("[1.5]")]
    [InlineData("[2147483648]")]
    [InlineData("5000")]
    public void Gone_tide_codes_must_be_an_array_of_ints(string dieFishs)
    {
        var data = FenlaBroadcast.FishData(Message(30001, "{\"IsFishRoute\":true,\"DieFishs\":" + dieFishs + "}"));
        Assert.Throws<FormatException>(() => data.DieFishs);
    }

    [Fact]
    public void Bullet_data_reads_every_bullet_and_a_missing_lock_code_reads_as_no_lock()
    {
        // The first bullet alone carries a lock code as a number, -1; the other two must read as
        // the same -1.
        var bullets = TableBroadcast.BulletData(Message(30002,
            "[{\"C\":88,\"O\":2,\"SC\":5000,\"IsEnergy\":true,\"X\":683,\"Y\":700.5,\"S\":900,\"A\":-30.5,\"LockFishCode\":-1}," +
            "{\"C\":89,\"O\":3,\"SC\":100,\"IsEnergy\":false,\"X\":1,\"Y\":2,\"S\":3,\"A\":4}," +
            "{\"C\":90,\"O\":0,\"SC\":100,\"IsEnergy\":false,\"X\":1,\"Y\":2,\"S\":3,\"A\":4,\"LockFishCode\":\"\"}]"));

        var b = bullets[0];
        Assert.Equal((88, 2, 5000, true, 683f, 700.5f, 900, -30.5f, -1),
            (b.C, b.O, b.SC, b.IsEnergy, b.X, b.Y, b.S, b.A, b.LockFishCode));
        Assert.Equal([-1, -1, -1], bullets.Select(x => x.LockFishCode));
        Assert.Equal([88, 89, 90], bullets.Select(x => x.C));
    }

    [Fact]
    public void Seat_data_reads_every_seat()
    {
        // The first Gold is past the int range, so it has to be read as a long. EnergyTime accepts
        // both a whole number and a fraction.
        var seats = TableBroadcast.SeatData(Message(30003,
            "[{\"Order\":0,\"Gold\":12345678901,\"ID\":7,\"EnergyTime\":0},{\"Order\":3,\"Gold\":0,\"ID\":9,\"EnergyTime\":12.5}]"));

        Assert.Equal([(0, 12345678901L, 7, 0f), (3, 0L, 9, 12.5f)],
            seats.Select(s => (s.Order, s.Gold, s.ID, s.EnergyTime)));
    }

    [Fact]
    public void Fish_create_delete_and_change_read_their_entries()
    {
        var created = TableBroadcast.FishCreate(Message(30005, "[" + Fish + "]"));
        Assert.Equal([1007], created.Select(f => f.C));

        var deleted = TableBroadcast.FishDelete(Message(30006, "[{\"C\":1007},{\"C\":-5}]"));
        Assert.Equal([1007, -5], deleted.Select(d => d.C));

        var changed = TableBroadcast.FishChange(Message(30007, "[{\"C\":1007,\"AS\":20,\"TX\":100,\"TY\":700}]"));
        Assert.Equal([(1007, 20, 100, 700)], changed.Select(c => (c.C, c.AS, c.TX, c.TY)));
    }

    [Fact]
    public void A_kill_batch_reads_its_kills_score_and_bet()
    {
        // The list of kills is a Data key inside the envelope's own Data, next to the score and
        // bet that hold for the whole batch.
        var batch = TableBroadcast.Kills(Message(30008,
            "{\"Data\":[{\"O\":1,\"C\":1007,\"SC\":25000,\"IRA\":false,\"ChangeTargetId\":17,\"E\":true}," +
            "{\"O\":1,\"C\":1008,\"SC\":300,\"IRA\":true,\"ChangeTargetId\":0,\"E\":false}]," +
            "\"RealScore\":9876543210,\"BulletScore\":1000}"));

        Assert.Equal((9876543210L, 1000), (batch.RealScore, batch.BulletScore));
        Assert.Equal([(1, 1007, 25000, false, 17, true), (1, 1008, 300, true, 0, false)],
            batch.Data.Select(h => (h.O, h.C, h.SC, h.IRA, h.ChangeTargetId, h.E)));
        // Divides by the batch's BulletScore: 25000 / 1000 = 25.
        Assert.Equal(25, batch.Multiple(batch.Data[0].SC));
    }

    [Fact]
    public void A_ring_kill_entry_needs_no_special_or_energy_keys_until_they_are_read()
    {
        // The same reader takes a 30014 entry with just O, C and SC. The missing keys have no
        // default, so each one throws, but not before its property is read.
        var batch = TableBroadcast.Kills(Message(30014,
            "{\"Data\":[{\"O\":2,\"C\":40,\"SC\":700}],\"RealScore\":1,\"BulletScore\":100}"));

        var entry = Assert.Single(batch.Data);
        Assert.Equal((2, 40, 700), (entry.O, entry.C, entry.SC));
        Assert.Throws<FormatException>(() => entry.IRA);
        Assert.Throws<FormatException>(() => entry.E);
        Assert.Throws<FormatException>(() => entry.ChangeTargetId);
    }

    [Fact]
    public void A_fired_bullet_adds_the_shooters_score_and_cannon_look()
    {
        // The record has no lock code, which reads as -1, and its RealScore of 4000000000 does not
        // fit an int.
        var shot = TableBroadcast.BulletCreate(Message(30009,
            "{\"C\":5,\"O\":1,\"SC\":9000,\"IsEnergy\":false,\"X\":300,\"Y\":740,\"S\":800,\"A\":200.5,\"RealScore\":4000000000,\"I\":2}"));

        Assert.Equal((1, 9000, false, 300f, 740f, 800, 200.5f, 4000000000L, 2, -1),
            (shot.O, shot.SC, shot.IsEnergy, shot.X, shot.Y, shot.S, shot.A, shot.RealScore, shot.I, shot.LockFishCode));
    }

    [Fact]
    public void A_scene_change_reads_fish_speed_and_background()
    {
        var change = TableBroadcast.ChangeScene(Message(30013, "{\"FishSpeed\":300,\"SceneID\":2}"));
        Assert.Equal((300, 2), (change.FishSpeed, change.SceneID));
    }

    [Theory]
    [InlineData("{}", 0, 0)]
    [InlineData("{\"GroupIndex\":\"\",\"FirstCode\":\"\"}", 0, 0)]
    [InlineData("{\"GroupIndex\":4,\"FirstCode\":6000}", 4, 6000)]
    [InlineData("{\"FirstCode\":6000}", 0, 6000)]
    public void A_fish_tide_defaults_to_group_0_and_first_code_0(string data, int group, int first)
    {
        // A key that is left out reads as 0 without affecting the other: with just FirstCode
        // given, the result is (0, 6000).
        var tide = FenlaBroadcast.FishTide(Message(30017, data));
        Assert.Equal((group, first), (tide.GroupIndex, tide.FirstCode));
    }

    [Fact]
    public void A_bad_record_in_a_list_fails_where_it_is_reached_and_the_earlier_ones_read()
    {
        // Elements are checked as they are reached. The text "2" at index 1 fails with a message
        // naming the key, yet index 0 was read before it and index 2 still reads after it.
        var fish = TableBroadcast.FishDelete(Message(30006, "[{\"C\":1},{\"C\":\"2\"},{\"C\":3}]"));
        var read = new List<int>();

        var e = Assert.Throws<FormatException>(() =>
        {
            foreach (var entry in fish) read.Add(entry.C);
        });
        Assert.Equal([1], read);
        Assert.Contains("\"C\"", e.Message);
        Assert.Equal(3, fish[2].C);
    }

    [Theory]
    [InlineData("[{\"C\":1},5]")]
    [InlineData("[{\"C\":1},[]]")]
    [InlineData("[{\"C\":1},null]")]
    public void A_list_element_that_is_no_object_fails_at_its_place(string data)
    {
        // Creating the list succeeds even with a number, an array or null at index 1; asking for
        // that element is what throws.
        var fish = TableBroadcast.FishDelete(Message(30006, data));
        Assert.Equal(1, fish[0].C);
        Assert.Throws<FormatException>(() => fish[1]);
    }

    [Fact]
    public void A_required_key_fails_only_when_read_so_the_keys_before_it_stay_read()
    {
        // RealScore is a fraction and BulletScore is missing. Multiple needs the bet, so a missing
        // one throws, unlike a bet of 0, which gives a height of 0.
        var batch = TableBroadcast.Kills(Message(30008, "{\"Data\":[{\"O\":3,\"C\":1,\"SC\":1}],\"RealScore\":1.5}"));

        Assert.Equal(3, batch.Data[0].O);
        Assert.Throws<FormatException>(() => batch.RealScore);
        Assert.Throws<FormatException>(() => batch.BulletScore);
        Assert.Throws<FormatException>(() => batch.Multiple(10));
    }

    [Theory]
    [InlineData(30002, "{}")]
    [InlineData(30003, "{\"Order\":0}")]
    [InlineData(30005, "{}")]
    [InlineData(30006, "{}")]
    [InlineData(30007, "{}")]
    public void A_list_broadcast_whose_data_is_not_an_array_fails(int cmd, string data)
    {
        var message = Message(cmd, data);
        // The default arm stands for 30007, so a new InlineData row needs its own arm or it will
        // be tried against FishChange.
        Func<object> read = cmd switch
        {
            30002 => () => TableBroadcast.BulletData(message),
            30003 => () => TableBroadcast.SeatData(message),
            30005 => () => TableBroadcast.FishCreate(message),
            30006 => () => TableBroadcast.FishDelete(message),
            _ => () => TableBroadcast.FishChange(message),
        };
        Assert.Throws<FormatException>(read);
    }

    [Theory]
    [InlineData(30001)]
    [InlineData(30008)]
    [InlineData(30009)]
    [InlineData(30013)]
    [InlineData(30017)]
    public void An_object_broadcast_whose_data_is_an_array_fails(int cmd)
    {
        var message = Message(cmd, "[]");
        // Here the default arm stands for 30017. The empty array fails in the reader call itself,
        // before a key is read.
        Func<object> read = cmd switch
        {
            30001 => () => FenlaBroadcast.FishData(message),
            30008 => () => TableBroadcast.Kills(message),
            30009 => () => TableBroadcast.BulletCreate(message),
            30013 => () => TableBroadcast.ChangeScene(message),
            _ => () => FenlaBroadcast.FishTide(message),
        };
        Assert.Throws<FormatException>(read);
    }

    /// <summary>
    /// The fraction is dropped toward zero, so -2500 / 1000 gives -2 and not -3. A bet of 0 gives 0
    /// instead of dividing, and 9000000000 / 1 is held at int.MaxValue instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(2500, 1000, 2)]
    [InlineData(999, 1000, 0)]
    [InlineData(1000, 1000, 1)]
    [InlineData(2500, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(-2500, 1000, -2)]
    [InlineData(2500, -1000, -2)]
    [InlineData(9_000_000_000L, 1, int.MaxValue)]
    public void The_pile_height_is_the_win_over_the_bet_truncated_and_0_without_a_bet(long coins, int bet, int expected) =>
        Assert.Equal(expected, KillBatch.Multiple(coins, bet));

    [Fact]
    public void The_table_handles_twelve_broadcasts_and_not_the_other_five()
    {
        // Between 30001 and 30017 the list leaves out 30004, 30010, 30011, 30012 and 30015; a
        // change to the handled broadcasts has to be matched here.
        Assert.Equal([30001, 30002, 30003, 30005, 30006, 30007, 30008, 30009, 30013, 30014, 30016, 30017],
            FenlaBroadcast.Handled);
    }
}
