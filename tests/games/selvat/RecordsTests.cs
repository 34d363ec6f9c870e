/*
 * Checks how JSON replies turn into the GameData and MarioData records through Json.NET's
 * ToObject, and which values remain when a reply leaves keys out. The expected defaults matter
 * because 0 is a real value for some fields, so "none" is told apart as -1. The remaining tests
 * pin fixed tables: the bonus ring's groups and the bet limits per room.
 */
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Selvat;

/// <summary>The spin and bonus records as the JSON object mapping fills them from a reply, and the room limits.</summary>
public class RecordsTests
{
    [Fact]
    public void A_whole_spin_record_is_read_field_by_field()
    {
        // The second line has no Multiple and the record has an unknown key; neither may make the
        // mapping fail. Full is 0 here, a genuine value and not the -1 of an absent key.
        var json = JObject.Parse("""
            {
              "Item": [1,2,3,4,5,6,7,8,9,0,1,2,3,4,5],
              "Line": [ { "ID": 8, "Item": [10, 6, 2], "Multiple": 20 }, { "ID": 0, "Item": [5, 6, 7, 8] } ],
              "Score": 123456,
              "Full": 0,
              "Mario": 3,
              "Unknown": "ignored"
            }
            """);

        var game = json.ToObject<GameData>()!;

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1, 2, 3, 4, 5 }, game.Item);
        Assert.Equal(new[] { 8, 0 }, game.Line.Select(l => l.ID));
        Assert.Equal(new[] { 10, 6, 2 }, game.Line[0].Item);
        Assert.Equal(20, game.Line[0].Multiple);
        Assert.Equal(new[] { 5, 6, 7, 8 }, game.Line[1].Item);
        Assert.Equal(123456, game.Score);
        Assert.Equal(0, game.Full);
        Assert.Equal(3, game.Mario);
    }

    /// <summary>
    /// An explicit null must act like an absent key. Plain Json.NET mapping would set the arrays to
    /// null and throw on a null for an int.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Score\": 40}")]
    [InlineData("{\"Item\": null, \"Line\": null, \"Full\": null, \"Mario\": null}")]
    public void Missing_or_null_keys_keep_the_defaults_no_full_screen_win_and_no_lines(string text)
    {
        var game = JObject.Parse(text).ToObject<GameData>()!;

        Assert.Equal(-1, game.Full);
        Assert.Empty(game.Line);
        Assert.Equal(new int[15], game.Item);
        Assert.Equal(0, game.Mario);
    }

    [Fact]
    public void A_bonus_record_is_read_and_a_missing_stop_cell_stays_minus_one()
    {
        // Line is a single object in a bonus reply, where a spin reply has an array.
        var full = JObject.Parse("""{ "Item": [0, 8, 3, 3], "StopItem": 23, "IsOver": true, "Line": { "ID": 2 }, "Score": 700 }""")
            .ToObject<MarioData>()!;
        var empty = new JObject().ToObject<MarioData>()!;

        Assert.Equal(new[] { 0, 8, 3, 3 }, full.Item);
        Assert.Equal(23, full.StopItem);
        Assert.True(full.IsOver);
        Assert.Equal(700, full.Score);
        Assert.Equal(-1, empty.StopItem);
        Assert.False(empty.IsOver);
        Assert.Equal(new int[4], empty.Item);
    }

    [Fact]
    public void The_ring_groups_cover_each_of_the_24_ring_cells_once()
    {
        // Flattened and sorted, the groups must equal 0 to 23 exactly, so a gap, a duplicate or a
        // cell out of range fails.
        Assert.Equal(Enumerable.Range(0, 24), MarioData.MarioItems.SelectMany(g => g).Order());
        Assert.Equal(9, MarioData.MarioItems.Length);
    }

    /// <summary>
    /// The room number indexes both limit arrays, and the highest bet is ten steps: room 2 goes
    /// from 1000 to 10 * 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 1000)]
    [InlineData(1, 500, 5000)]
    [InlineData(2, 1000, 10000)]
    [InlineData(3, 5000, 50000)]
    public void Each_room_offers_ten_bets_per_line_from_one_step(int room, int step, int max)
    {
        Assert.Equal(step, Context_Selvat.ALL_MIN_SCORE[room]);
        Assert.Equal(max, Context_Selvat.ALL_MAX_SCORE[room]);
        Assert.Equal(10 * step, max);
        Assert.Equal(9, Context_Selvat.Max_Line);
    }
}
