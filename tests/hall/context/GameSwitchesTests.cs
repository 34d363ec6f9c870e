using Game.Default;
using Tests.Foundation;

namespace Tests.Hall.HallContext;

[Collection(Tests.Engine.EngineCollection.Name)]
public class GameSwitchesTests
{
    private static (Dictionary<string, bool> Map, IReadOnlyList<string> Errors) Read(string? text)
    {
        var map = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
        using var log = new LogCapture();
        GameSwitches.ReadInto(map, text);
        var errors = log.Texts.Where(t => t.StartsWith("GameSwitches", StringComparison.Ordinal)).ToArray();
        return (map, errors);
    }

    public static TheoryData<string, string[], int> Files => new()
    {
        // a comment member is skipped and keys ignore case
        { """{"_comment": "which games are on", "FENLA": true, "poker": false}""", ["fenla"], 0 },
        // members before a value that is not a boolean count, the rest are off
        { """{"fenla": true, "poker": "maybe", "orbak": true}""", ["fenla"], 1 },
        // an array is not a switch file
        { """[{"fenla": true}]""", [], 1 },
        // a file cut short keeps what was read
        { """{"fenla": true, "orbak": tr""", ["fenla"], 1 },
        { """{"fenla": true, "orbak": true""", ["fenla", "orbak"], 1 },
        // a later member of the same name in another case overwrites the earlier one
        { """{"Dorvo": true, "dorvo": false, "pasik": true}""", ["pasik"], 0 },
        // an object where a boolean belongs is damage too
        { """{"selvat": {"on": true}, "dx": true}""", [], 1 },
        { """{"selvat": null}""", [], 1 },
        { """{"lh": true} trailing""", ["lh"], 1 },
        { "", [], 1 },
        // the comment is only skipped under its exact name
        { """{"_Comment": "x", "bjl": true}""", [], 1 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_switch_file_turns_on_the_games_it_names_true_up_to_any_damage(string text, string[] on, int errors)
    {
        var (map, lines) = Read(text);
        Assert.Equal(on.Order(), map.Where(p => p.Value).Select(p => p.Key.ToLowerInvariant()).Order());
        Assert.Equal(errors, lines.Count);
        if (errors > 0) Assert.StartsWith(GameSwitches.LoadFailedError, lines[0]);
    }

    [Fact]
    public void A_missing_file_logs_the_fail_close_line_and_turns_everything_off()
    {
        var (map, lines) = Read(null);
        Assert.Empty(map);
        Assert.Equal([GameSwitches.MissingFileError], lines);
    }

    [Fact]
    public void The_built_in_file_is_read_once_and_the_properties_ask_their_own_keys()
    {
        GameSwitches.Reset();
        try
        {
            Assert.True(GameSwitches.IsEnabled("FENLA"));
            Assert.False(GameSwitches.IsEnabled("no-such-game"));
            Assert.False(GameSwitches.IsEnabled("_comment"));
            bool[] all =
            [
                GameSwitches.Baccara, GameSwitches.DragonTiger, GameSwitches.BetSize, GameSwitches.HundredNiuniu,
                GameSwitches.Selvat, GameSwitches.SelvatHandsel, GameSwitches.Dorvo, GameSwitches.Pasik,
                GameSwitches.Fenla, GameSwitches.Orbak, GameSwitches.Poker,
            ];
            Assert.All(all, Assert.True);
        }
        finally
        {
            GameSwitches.Reset();
        }
    }
}
