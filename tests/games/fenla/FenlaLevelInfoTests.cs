/*
 * Checks how the room tables for rates and bets, and the two shot intervals, take over the values
 * of an enter reply, and how lookups behave when a room or an entry is unusable. The tables and
 * the shot context are static, and most expectations start from their first values, so these must
 * be in place again before each test. Tests change them through FromEnterGame or by writing
 * straight into the arrays, then read them back through the lookup methods. Tables and intervals
 * follow different rules: a missing table key keeps the earlier values, a missing interval brings
 * back the defaults.
 */
using Assets.Code.Fenla;
using Engine;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Fenla;

public sealed class FenlaLevelInfoTests : FenlaTest
{
    [Fact]
    public void First_values_give_the_rooms_their_bets_rates_and_look_thresholds()
    {
        Assert.Equal(0.3f, Context_Fenla.SHOOT_TIME);
        Assert.True(Context_Fenla.FastShootMode);
        int[] rooms = { 0, 1, 2, 3 };
        Assert.Equal(new[] { 10000, 10000, 10000, 10000 }, rooms.Select(Fenla_LevelInfo.RateOf));
        Assert.Equal(new[] { 10000, 1000, 6000, 10000 }, rooms.Select(Fenla_LevelInfo.MinOf));
        Assert.Equal(new[] { 100000, 5000, 10000, 100000 }, rooms.Select(Fenla_LevelInfo.MaxOf));
        Assert.Equal(new[] { 10000, 1000, 1000, 10000 }, rooms.Select(Fenla_LevelInfo.StepOf));
        // Rooms 0 and 3 split their range in thirds, rooms 1 and 2 in quarters. Room 0: 10000 +
        // 90000 / 3 = 40000. Room 1: 1000 + 4000 / 4 = 2000.
        Assert.Equal(new[] { 40000, 2000, 7000, 40000 }, rooms.Select(Fenla_LevelInfo.LookLv1));
        // Two thirds or three quarters of the range: 10000 + 60000 = 70000 in room 0, 1000 + 3000
        // = 4000 in room 1.
        Assert.Equal(new[] { 70000, 4000, 9000, 70000 }, rooms.Select(Fenla_LevelInfo.LookLv2));
        Assert.Equal("1币=10000分", Fenla_LevelInfo.RateText(0));
    }

    /// <summary>
    /// -1 and 4 are the nearest values outside the four entries.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(int.MinValue)]
    public void Rooms_outside_the_tables_fall_back_to_the_fixed_defaults(int level)
    {
        Assert.Equal(10000, Fenla_LevelInfo.RateOf(level));
        Assert.Equal(10000, Fenla_LevelInfo.MinOf(level));
        Assert.Equal(100000, Fenla_LevelInfo.MaxOf(level));
        Assert.Equal(10000, Fenla_LevelInfo.StepOf(level));
        // thresholds of the defaults, counted in thirds
        Assert.Equal(40000, Fenla_LevelInfo.LookLv1(level));
        Assert.Equal(70000, Fenla_LevelInfo.LookLv2(level));
    }

    [Fact]
    public void Reply_elements_replace_only_positive_entries_and_only_the_first_four()
    {
        // Zero, negative and surplus elements are passed over one by one, and a value that is no
        // array skips its whole table. None of these makes the reply fail, unlike a text that
        // can't be read as a number.
        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""
            { "LevelCoinRate": [20000, 0, -5],
              "LevelMinBullet": [1, 2, 3, 4, 5],
              "LevelAddBullet": "100" }
            """));

        Assert.Equal(new[] { 20000, 10000, 10000, 10000 }, Fenla_LevelInfo.LevelCoinRate);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Fenla_LevelInfo.MinBet);
        Assert.Equal(new[] { 100000, 5000, 10000, 100000 }, Fenla_LevelInfo.MaxBet); // missing key
        Assert.Equal(new[] { 10000, 1000, 1000, 10000 }, Fenla_LevelInfo.AddBet); // not an array
    }

    [Fact]
    public void A_later_reply_without_a_key_keeps_what_an_earlier_one_wrote()
    {
        // The second reply names only the rates. If a missing key wrote the first values back, the
        // maximum of room 0 would fall from 500000 to 100000.
        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{ "LevelMaxBullet": [500000, 6000, 20000, 300000] }"""));
        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{ "LevelCoinRate": [1000, 1000, 1000, 1000] }"""));

        Assert.Equal(new[] { 500000, 6000, 20000, 300000 }, Fenla_LevelInfo.MaxBet);
        Assert.Equal(new[] { 1000, 1000, 1000, 1000 }, Fenla_LevelInfo.LevelCoinRate);
    }

    [Fact]
    public void Numeric_texts_in_a_table_convert_and_a_reply_with_other_texts_is_refused_whole_with_a_log_line()
    {
        // An array shorter than four is fine: only room 0 changes here.
        Assert.True(Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{ "LevelCoinRate": ["30000"] }""")));
        Assert.Equal(30000, Fenla_LevelInfo.LevelCoinRate[0]);

        var logged = new List<string>();
        void Sink(LogLevel _, string line) => logged.Add(line);
        Log.Subscribe(Sink);
        try
        {
            // the rate table comes first and is good, the bet table is not: nothing of the reply is kept
            Assert.False(Fenla_LevelInfo.FromEnterGame(JObject.Parse(
                """{ "LevelCoinRate": [20000], "LevelMinBullet": [2000, "many"], "FastShootMs": 200, "SlowShootMs": 600 }""")));
        }
        finally
        {
            // The log is shared, so the sink has to go even when the assertion above fails;
            // otherwise it would go on collecting lines from later tests.
            Log.Unsubscribe(Sink);
        }
        // Still 30000 from the first reply and not 20000: a good table ahead of the bad one must
        // not be written either.
        Assert.Equal(30000, Fenla_LevelInfo.LevelCoinRate[0]);
        Assert.Equal(new[] { 10000, 1000, 6000, 10000 }, Fenla_LevelInfo.MinBet);
        // 200 and 600 would be a valid pair by themselves, but they fall with the rest of the
        // reply.
        Assert.Equal(0.3f, Context_Fenla.FastShootTime);
        // The log line names the table and the index from 0 of the bad element, here the second
        // one.
        Assert.Contains(logged, l => l.Contains("LevelMinBullet[1]", StringComparison.Ordinal));
    }

    [Fact]
    public void Absent_data_changes_nothing()
    {
        Fenla_LevelInfo.FromEnterGame(null);
        Fenla_LevelInfo.FillInt(null, Fenla_LevelInfo.MinBet);
        // JArray(5) is an array holding the single number 5, not five elements; it would fit, so
        // the null target alone has to stop the fill.
        Fenla_LevelInfo.FillInt(new JArray(5), null);
        Assert.Equal(new[] { 10000, 1000, 6000, 10000 }, Fenla_LevelInfo.MinBet);
        Assert.Equal(0.3f, Context_Fenla.FastShootTime);
    }

    /// <summary>
    /// Milliseconds in, seconds out. 125 and 1000 pass while 100 and 1001 do not, and the fast
    /// interval may equal the slow one but not exceed it. The text "200" is refused here, although
    /// the tables accept numeric texts. Numbers too large for an integer must lead to the defaults
    /// and not to an exception.
    /// </summary>
    public static TheoryData<string, float, float> ShootIntervals => new()
    {
        { """{ "FastShootMs": 200, "SlowShootMs": 600 }""", 0.2f, 0.6f },
        { """{ "FastShootMs": 125, "SlowShootMs": 125 }""", 0.125f, 0.125f },
        { """{ "FastShootMs": 1000, "SlowShootMs": 1000 }""", 1f, 1f },
        { """{ "FastShootMs": 200.4, "SlowShootMs": 600 }""", 0.2f, 0.6f },
        { """{ "FastShootMs": 600, "SlowShootMs": 400 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": 100, "SlowShootMs": 600 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": 200, "SlowShootMs": 1001 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": "200", "SlowShootMs": 600 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": 200 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": 200, "SlowShootMs": 1e30 }""", 0.3f, 0.5f },
        { """{ "FastShootMs": 200, "SlowShootMs": 99999999999999999999 }""", 0.3f, 0.5f },
        { """{ }""", 0.3f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ShootIntervals))]
    public void Shot_intervals_are_taken_only_as_a_valid_pair(string data, float fast, float slow)
    {
        // an earlier valid pair, so that a bad one visibly returns to the defaults
        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{ "FastShootMs": 150, "SlowShootMs": 900 }"""));
        // The empty reply also drops 150 and 900, so a reply without intervals resets them instead
        // of keeping the earlier pair.
        Fenla_LevelInfo.FromEnterGame(JObject.Parse(data));

        Assert.Equal(fast, Context_Fenla.FastShootTime, 6);
        Assert.Equal(slow, Context_Fenla.SlowShootTime, 6);
    }

    [Fact]
    public void Shot_interval_follows_the_current_fire_mode_when_the_intervals_change()
    {
        // SHOOT_TIME holds the interval of the current mode. Starting in slow mode shows that new
        // intervals update it at once, without another ApplyShootMode call and without changing
        // the mode.
        Context_Fenla.ApplyShootMode(false);
        Assert.Equal(0.5f, Context_Fenla.SHOOT_TIME);

        Fenla_LevelInfo.FromEnterGame(JObject.Parse("""{ "FastShootMs": 200, "SlowShootMs": 800 }"""));
        Assert.False(Context_Fenla.FastShootMode);
        Assert.Equal(0.8f, Context_Fenla.SHOOT_TIME, 6);

        Context_Fenla.ApplyShootMode(true);
        Assert.Equal(0.2f, Context_Fenla.SHOOT_TIME, 6);
    }

    [Theory]
    // room, min, max, LookLv1, LookLv2
    [InlineData(0, 5000, 5000, 5000, 5000)]     // equal bets
    [InlineData(1, 5000, 5000, 5000, 5000)]
    [InlineData(0, 8000, 3000, 8000, 8000)]     // maximum below minimum: span 1
    [InlineData(2, 8000, 8001, 8000, 8000)]     // span below 2 counts as 1
    [InlineData(1, 1000, 2003, 1250, 1752)]     // quarters, truncated
    [InlineData(3, 1000, 2003, 1334, 1668)]     // thirds, truncated
    [InlineData(0, 1, int.MaxValue, 715827883, 1431655765)] // no overflow in span x 2
    public void Look_thresholds_split_the_bet_range(int room, int min, int max, int lv1, int lv2)
    {
        // Written directly, as the two bounds have to be set together to form odd ranges,
        // including a maximum below the minimum.
        Fenla_LevelInfo.MinBet[room] = min;
        Fenla_LevelInfo.MaxBet[room] = max;

        // For 1000 to 2003 the span is 1003. Quarters give 250 and 752 after truncation, so 1250
        // and 1752; thirds give 334 and 668, so 1334 and 1668.
        Assert.Equal(lv1, Fenla_LevelInfo.LookLv1(room));
        Assert.Equal(lv2, Fenla_LevelInfo.LookLv2(room));
    }

    [Fact]
    public void A_non_positive_table_entry_reads_as_the_default()
    {
        // FromEnterGame would pass over such values, so they are put in by hand to reach the check
        // that the lookups make themselves.
        Fenla_LevelInfo.LevelCoinRate[2] = 0;
        Fenla_LevelInfo.MaxBet[1] = -3;
        Assert.Equal(10000, Fenla_LevelInfo.RateOf(2));
        // The fallback is the fixed 100000, not room 1's own first value of 5000.
        Assert.Equal(100000, Fenla_LevelInfo.MaxOf(1));
        Assert.Equal("1币=10000分", Fenla_LevelInfo.RateText(2));
    }
}
