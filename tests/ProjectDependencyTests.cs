using System.Reflection;

namespace Tests;

/// <summary>
/// Which way the projects depend, read from the assemblies' references: every arrow points down to the
/// engine; no game references another; the hall and the game kits name no game; the servers and the
/// transport use nothing of the hall; the engine names no hall, game or platform; nothing of the system
/// names the window's library.
/// </summary>
public sealed class ProjectDependencyTests
{
    private static readonly string[] Games = ["Games.Fenla", "Games.Dorvo", "Games.Pasik", "Games.Selvat", "Games.Poker", "Games.Orbak", "Games.Baccara"];

    private static readonly string[] System = ["Foundation", "Hall", "Games.Common", .. Games, "Drivers"];

    private static IReadOnlyList<string> References(string assembly) =>
        Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies().Select(a => a.Name!).ToList();

    public static TheoryData<string, string[]> Forbidden()
    {
        var rows = new TheoryData<string, string[]>
        {
            { "Engine", [.. System, "Transport", "Engine.Window", "Raylib-cs"] },
            { "Foundation", ["Hall", "Games.Common", .. Games, "Drivers", "Engine.Window", "Raylib-cs"] },
            { "Hall", ["Games.Common", .. Games, "Drivers", "Engine.Window", "Raylib-cs"] },
            { "Games.Common", [.. Games, "Drivers", "Engine.Window", "Raylib-cs"] },
            { "Drivers", ["Engine.Window", "Raylib-cs"] },
            { "Server", [.. System] },
            { "Transport", [.. System] },
        };
        foreach (var game in Games) rows.Add(game, [.. Games.Where(g => g != game), "Drivers", "Engine.Window", "Raylib-cs"]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void No_project_references_one_above_it_or_beside_it(string assembly, string[] forbidden)
    {
        var references = References(assembly);

        Assert.Empty(references.Intersect(forbidden));
    }

    [Theory]
    [InlineData("Games.Fenla", "Games.Common")]
    [InlineData("Games.Dorvo", "Games.Common")]
    [InlineData("Games.Pasik", "Games.Common")]
    [InlineData("Games.Selvat", "Games.Common")]
    [InlineData("Games.Poker", "Games.Common")]
    [InlineData("Games.Orbak", "Games.Common")]
    [InlineData("Games.Common", "Hall")]
    [InlineData("Hall", "Foundation")]
    [InlineData("Foundation", "Engine")]
    public void The_layers_are_built_on_the_one_below(string assembly, string below)
    {
        Assert.Contains(below, References(assembly));
    }
}
