/*
 * Checks how a spin reply in JSON becomes the game's own record types, which defaults survive
 * absent or null keys, and which bet limits each room has. No table or connection is involved: the
 * JSON goes straight to the game's reader, and the limits are read from the shared context.
 */
using Newtonsoft.Json.Linq;
using SlotKit;

namespace Tests.Games.SlotKit;

/// <summary>The spin records as the JSON object mapping fills a game's own from a reply, and the room limits.</summary>
public abstract class RecordsTests<TGame> : SlotTest<TGame> where TGame : ISlotGame
{
    /// <summary>The game's own records, in the game's namespace.</summary>
    private static readonly string Records = "Assets.Code." + (SlotRow<TGame>.IsTwin ? "SelvatHandsel" : "Selvat");

    [Fact]
    public void A_whole_spin_record_is_read_field_by_field()
    {
        // Full is 0 here because the default is -1, so the value must really have been read. The
        // second line lacks a multiple and the last key has no matching field; neither may stop
        // the reading.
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

        var game = TGame.ReadSpin(json);

        // The values are read through a type common to both games, so the concrete type is checked
        // by its full name.
        Assert.Equal(Records + ".GameData", game.GetType().FullName);
        Assert.All(game.WinningLines, l => Assert.Equal(Records + ".LineData", l!.GetType().FullName));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 1, 2, 3, 4, 5 }, game.Item);
        Assert.Equal(new[] { 8, 0 }, game.WinningLines.Select(l => l!.ID));
        Assert.Equal(new[] { 10, 6, 2 }, game.WinningLines[0]!.Item);
        Assert.Equal(20, game.WinningLines[0]!.Multiple);
        Assert.Equal(new[] { 5, 6, 7, 8 }, game.WinningLines[1]!.Item);
        Assert.Equal(123456, game.Score);
        Assert.Equal(0, game.Full);
        Assert.Equal(3, game.Mario);
    }

    /// <summary>
    /// Covers an empty object, an object with an unrelated key only, and explicit nulls, which must
    /// not overwrite the defaults.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Score\": 40}")]
    [InlineData("{\"Item\": null, \"Line\": null, \"Full\": null, \"Mario\": null}")]
    public void Missing_or_null_keys_keep_the_defaults_no_full_screen_win_and_no_lines(string text)
    {
        var game = TGame.ReadSpin(JObject.Parse(text));

        Assert.Equal(-1, game.Full);
        Assert.Empty(game.WinningLines);
        // The symbols default to 15 zeros rather than null, so the cells can be indexed without a
        // check.
        Assert.Equal(new int[15], game.Item);
        Assert.Equal(0, game.Mario);
    }

    [Theory]
    [InlineData(0, 100, 1000)]
    [InlineData(1, 500, 5000)]
    [InlineData(2, 1000, 10000)]
    [InlineData(3, 5000, 50000)]
    public void Each_room_offers_ten_bets_per_line_from_one_step(int room, int step, int max)
    {
        // The room number is the index into both limit tables. Room 1 runs from 500 to 5000 in
        // steps of 500, which makes ten bets.
        Assert.Equal(step, Ctx.ALL_MIN_SCORE[room]);
        Assert.Equal(max, Ctx.ALL_MAX_SCORE[room]);
        Assert.Equal(10 * step, max);
        Assert.Equal(9, Ctx.Max_Line);
    }
}

/// <summary>
/// The abstract base is not run by itself; its tests run through a sealed class for each game.
/// </summary>
public sealed class SelvatRecordsTests : RecordsTests<Assets.Scritp.Game_Selvat.SelvatGame>;

public sealed class SelvatHandselRecordsTests : RecordsTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
