/*
 * Maps JSON replies onto the bonus record and checks both the values read and the defaults left
 * when fields are missing. It also checks that the static ring groups together form a complete
 * ring.
 */
using Assets.Code.Selvat;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Selvat;

/// <summary>The slot game's bonus records as the JSON object mapping fills them from a reply.</summary>
public class BonusRecordsTests
{
    [Fact]
    public void A_bonus_record_is_read_and_a_missing_stop_cell_stays_minus_one()
    {
        var full = JObject.Parse("""{ "Item": [0, 8, 3, 3], "StopItem": 23, "IsOver": true, "Line": { "ID": 2 }, "Score": 700 }""")
            .ToObject<MarioData>()!;
        // An empty object leaves the initial values in place: -1 for the stop cell, which cannot
        // be mistaken for cell 0, and four zeros for the items.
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
        // Flattened and sorted, the nine groups must equal 0 to 23 exactly, so a repeated cell
        // fails just as a missing one does.
        Assert.Equal(Enumerable.Range(0, 24), MarioData.MarioItems.SelectMany(g => g).Order());
        Assert.Equal(9, MarioData.MarioItems.Length);
    }
}
