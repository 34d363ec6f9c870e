/*
 * Checks the record sheet that OrbakFeed keeps in its static Road: 10 rows of 15 columns, newest
 * result in row 0, with -1 for an empty cell. PushRoad adds one result on top and moves the others
 * down, while LoadRoads replaces the whole sheet from a server reply. The tests compare whole rows
 * through Row and Empty, so that a stray value in a later column also fails.
 */
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Orbak;

/// <summary>The record sheet and draw record of the server feed.</summary>
[Collection(HallConfigCollection.Name)]
public class OrbakFeedTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one starts with an empty sheet
    /// although Road is static.
    /// </summary>
    public OrbakFeedTests() => OrbakFeed.Road = OrbakFeed.NewRoad();

    private static int[] Row(int row) =>
        Enumerable.Range(0, OrbakFeed.RoadColumns).Select(col => OrbakFeed.Road[row, col]).ToArray();

    private static int[] Empty => Enumerable.Repeat(-1, OrbakFeed.RoadColumns).ToArray();

    [Fact]
    public void New_records_and_the_starting_values_are_empty_or_the_cabinet_defaults()
    {
        var res = OrbakFeed.NewRes();
        Assert.Equal(50, res.Length);
        Assert.All(res, entry => Assert.Equal(-1, entry));
        Assert.NotSame(res, OrbakFeed.NewRes());
        var road = OrbakFeed.NewRoad();
        Assert.Equal(10, road.GetLength(0));
        Assert.Equal(15, road.GetLength(1));
        Assert.All(road.Cast<int>(), cell => Assert.Equal(-1, cell));
        Assert.Equal(new[] { 35, 35, 35, 17, 17, 17, 10, 10, 10, 6, 6, 6 }, OrbakFeed.Odds);
        Assert.Equal(8, OrbakFeed.SettleWin.Length);
        Assert.Equal(8, OrbakFeed.SettleCoin.Length);
        Assert.Equal(8, OrbakFeed.SettleHasSeat.Length);
    }

    [Fact]
    public void A_pushed_result_holds_the_grid_and_entries_5_to_18_and_moves_the_others_down()
    {
        var res = OrbakFeed.NewRes();
        // Each entry is 100 plus its index, so a copied value tells where it came from.
        for (var i = 0; i < res.Length; i++) res[i] = 100 + i;
        for (var grid = 0; grid < 11; grid++) OrbakFeed.PushRoad(grid, res);

        // eleven pushes: the first one fell off the bottom
        for (var row = 0; row < 10; row++) Assert.Equal(10 - row, OrbakFeed.Road[row, 0]);
        // Column 0 takes the grid passed in and not entry 0, which would be 100. Columns 1 to 14
        // take entries 5 to 18, here 105 to 118.
        Assert.Equal(new[] { 10 }.Concat(Enumerable.Range(105, 14)), Row(0));
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Range(105, 14)), Row(9));
    }

    public static TheoryData<int[]?, int[]> ShortRecords => new()
    {
        // entries 5..9 only: columns 6..14 stay empty
        { Enumerable.Range(0, 10).ToArray(), new[] { 4, 5, 6, 7, 8, 9, -1, -1, -1, -1, -1, -1, -1, -1, -1 } },
        { Array.Empty<int>(), new[] { 4 }.Concat(Enumerable.Repeat(-1, 14)).ToArray() },
        { null, new[] { 4 }.Concat(Enumerable.Repeat(-1, 14)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(ShortRecords))]
    public void A_short_or_missing_draw_record_leaves_the_rest_of_the_row_empty(int[]? res, int[] expected)
    {
        // The grid goes in even without a record. With ten entries, 5 to 9 fill columns 1 to 5 and
        // the remaining columns stay -1.
        OrbakFeed.PushRoad(4, res);
        Assert.Equal(expected, Row(0));
        Assert.Equal(Empty, Row(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-5)]
    public void A_negative_grid_leaves_the_record_sheet_as_it_was(int grid)
    {
        OrbakFeed.PushRoad(3, OrbakFeed.NewRes());
        // Nothing may move either: grid 3 stays in row 0 and row 1 stays empty.
        OrbakFeed.PushRoad(grid, OrbakFeed.NewRes());
        Assert.Equal(3, OrbakFeed.Road[0, 0]);
        Assert.Equal(Empty, Row(1));
    }

    [Fact]
    public void Clearing_empties_every_cell()
    {
        OrbakFeed.PushRoad(2, Enumerable.Range(0, 50).ToArray());
        OrbakFeed.ClearRoad();
        Assert.All(OrbakFeed.Road.Cast<int>(), cell => Assert.Equal(-1, cell));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(0)]
    public void The_records_reply_fills_the_newest_ten_last_first_grid_only(int count)
    {
        // A full row from before, to show that the reply replaces the sheet; with a count of 0 it
        // must end up empty.
        OrbakFeed.PushRoad(7, Enumerable.Range(0, 50).ToArray());
        var roads = new JArray(Enumerable.Range(1, count).Select(i => new JObject { ["grid"] = i % 12, ["res"] = new JArray(1, 2) }));

        Assert.True(OrbakFeed.LoadRoads(new JObject { ["roads"] = roads }));

        var filled = Math.Min(10, count);
        for (var row = 0; row < 10; row++)
        {
            var expected = Empty;
            // The reply runs from oldest to newest, so it is read from the end. With 12 records
            // row 0 gets 12 % 12 = 0 and row 9 gets 3, while records 1 and 2 are left out. The res
            // of a record is not used, so the other columns stay -1.
            if (row < filled) expected[0] = (count - row) % 12;
            Assert.Equal(expected, Row(row));
        }
    }

    [Fact]
    public void Records_without_a_grid_or_that_are_no_objects_leave_their_row_empty()
    {
        // Read from the end, a record that can't be used still takes up its row: 2 goes to row 0,
        // the three unusable ones leave rows 1 to 3 empty, and 5 lands in row 4.
        var roads = new JArray(new JObject { ["grid"] = 5 }, 9, new JObject(), new JObject { ["grid"] = "x" }, new JObject { ["grid"] = 2 });
        Assert.True(OrbakFeed.LoadRoads(new JObject { ["roads"] = roads }));
        Assert.Equal(new[] { 2, -1, -1, -1, 5, -1 }, Enumerable.Range(0, 6).Select(row => OrbakFeed.Road[row, 0]));
    }

    public static TheoryData<string> NoRoadList => new() { "{}", "{\"roads\":null}", "{\"roads\":{\"grid\":1}}", "{\"roads\":3}" };

    [Theory]
    [MemberData(nameof(NoRoadList))]
    public void A_records_reply_without_a_list_changes_nothing(string reply)
    {
        // Unlike an empty list, which clears the sheet and returns true, a missing or wrongly
        // typed one returns false and keeps what was there.
        OrbakFeed.PushRoad(6, null);
        Assert.False(OrbakFeed.LoadRoads(JObject.Parse(reply)));
        Assert.Equal(6, OrbakFeed.Road[0, 0]);
    }
}
