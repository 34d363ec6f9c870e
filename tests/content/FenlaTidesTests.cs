using Assets.Code.Fenla;
using Content.Fenla;
using Hall.Server.Games.Fish;

namespace Tests.Content;

/// <summary>
/// The tide route file the builder makes: kept among the built-in resources as the builder writes it, read
/// whole by the tables and by the local server, with groups the tables can build (shifted groups starting
/// right of the field, group 4 with its eight clusters).
/// </summary>
public sealed class FenlaTidesTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "resources", FenlaTides.FileName);

    [Fact]
    public void The_shipped_route_file_is_the_builder_s_and_the_builder_gives_the_same_text_each_time()
    {
        Assert.Equal(FenlaTides.Routes(), FenlaTides.Routes());
        Assert.Equal(FenlaTides.Routes(), File.ReadAllText(Shipped));
    }

    [Fact]
    public void The_tables_and_the_server_read_the_same_ten_buildable_groups()
    {
        var groups = Fenla_GameLayout.FishRoute.Read(File.ReadLines(Shipped), out var error);
        var server = FishTides.Parse(File.ReadAllText(Shipped));

        Assert.Null(error);
        Assert.Equal(10, groups.Count);
        Assert.Equal(groups.Count, server.Groups.Count);
        for (var g = 0; g < groups.Count; g++)
        {
            Assert.NotEmpty(groups[g]);
            Assert.Equal(groups[g].Sum(r => r.Routes.Count), server.CountOf(g));
            Assert.All(groups[g], r => Assert.True(r.FishId is >= 0 and <= 26 && r.FishSpeed is >= 0 and < 6, $"group {g}"));
            if (g == 4) continue;
            // every fish of a shifted group starts right of the field and comes into it within the tide's time
            var starts = groups[g].SelectMany(r => r.Routes).Select(p => p.X + Fenla_FishTides.deviationValue[g] + 668).ToList();
            Assert.All(starts, x => Assert.InRange(x, 1366, 1366 + 1600));
            Assert.All(groups[g].SelectMany(r => r.Routes), p => Assert.InRange(p.Y + 384, 20, 748));
        }
        Assert.Equal(Fenla_FishTides.index4Tra.Length, groups[4].Count);
    }
}
