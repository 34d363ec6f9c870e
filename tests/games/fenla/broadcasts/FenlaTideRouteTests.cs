using System.Numerics;
using Assets.Code.Fenla;
using FishRoute = Assets.Code.Fenla.Fenla_GameLayout.FishRoute;

namespace Tests.Games.Fenla.Broadcasts;

/// <summary>The tide route file as the table reads it: groups, routes, continued points, ignored lines and the lines that end the reading.</summary>
public sealed class FenlaTideRouteTests
{
    public static string Fixture => Path.Combine(AppContext.BaseDirectory, "fixtures", "fenla", Fenla_FishTides.RouteFileName);

    private static Dictionary<int, List<FishRoute>> Read(string text, out string? error) => FishRoute.Read(text.Split('\n'), out error);

    [Fact]
    public void The_fixture_gives_groups_in_file_order_with_kinds_speeds_and_points_up_to_its_malformed_point()
    {
        var groups = FishRoute.Read(File.ReadLines(Fixture), out var error);

        // group 6's (1,2,3) ends the reading: its route and the group after it are not read
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], groups.Keys.Order());
        Assert.Empty(groups[6]);
        Assert.StartsWith("line 19:", error);
        var first = groups[0];
        Assert.Equal([(5, 2), (3, 0)], first.Select(r => (r.FishId, r.FishSpeed)));
        // the continuation line adds its points up to its first }; spaces round the numbers are allowed
        Assert.Equal([new(0, 0), new(-120, 35), new(-240, 70), new(-360, 105), new Vector2(10, -20)], first[0].Routes);
        Assert.Empty(groups[1]);
        // a route whose point list is not closed takes the points to the end of the line
        Assert.Equal([new(0, 0), new Vector2(0, 90)], groups[2].Single().Routes);
        Assert.Equal(2, groups[4].Count);
        Assert.Equal([6, 7], groups[5].Select(r => r.FishId));
    }

    [Theory]
    [InlineData("T1L0[1]{(0,0)}\nR\nT2L0[1]{(0,0)}", 0, 0)] // a route before the first group
    [InlineData("R\n(1,1)}\nT1L0[1]{(0,0)}", 1, 0)] // points before the first route
    [InlineData("R\nT1L0[1]{(0,0)}\nT2L0(0,0)\nT3L0[1]{(0,0)}", 1, 1)] // a route without [
    [InlineData("R\nT1L0[1]{(0,0)}\nT2L0[1(0,0)\nR", 1, 1)] // a route without ] or {
    [InlineData("R\nT1L0[1]{(0,0)}\nT2L0[1](0,0)\nR", 1, 1)] // a route without {
    [InlineData("R\nT1L0[1]{(0,0)(x,2)}\nR", 1, 0)] // a point that is not two whole numbers
    [InlineData("R\nTaL0[1]{(0,0)}\nR", 1, 0)] // a kind that is not a whole number
    [InlineData("R\nT1L0[1]{(0,0)}\n(1.5,2)}\nR", 1, 1)] // a continued point that is not whole
    public void A_malformed_line_ends_the_reading_and_what_came_before_stays(string text, int groups, int routes)
    {
        var read = Read(text, out var error);

        Assert.Equal(groups, read.Count);
        Assert.Equal(routes, read.Values.Sum(g => g.Count));
        Assert.NotNull(error);
    }

    [Fact]
    public void Windows_line_ends_short_pieces_and_any_other_first_character_are_passed_over()
    {
        var read = Read("R\r\nT4L0[1]{(1,2)()(3,4)x}\r\n# a note\r\n\r\nR\r\n", out var error);

        Assert.Null(error);
        Assert.Equal([new(1, 2), new Vector2(3, 4)], read[0].Single().Routes);
        Assert.Empty(read[1]);
    }
}
