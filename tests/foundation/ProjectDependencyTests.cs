using System.Reflection;

namespace Tests;

/// <summary>
/// Which way the projects depend, read from the assemblies' references: every arrow points down to the
/// engine; no game references another; the hall and the game kits name no game; the servers and the
/// transport use nothing of the hall nor of the engine (so they load neither it nor ffmpeg's wrapper); the
/// engine names no hall, game or platform; nothing of the system
/// names the window's library or the desktop's services.
/// </summary>
public sealed class ProjectDependencyTests
{
    private static readonly string[] Games = ["Games.Fenla", "Games.Dorvo", "Games.Pasik", "Games.Selvat", "Games.Poker", "Games.Orbak", "Games.Baccara"];

    private static readonly string[] System = ["Foundation", "Hall", "Games.Common", .. Games, "Drivers"];

    private static readonly string[] Platform = ["Engine.Window", "Raylib-cs", "Engine.Desktop", "FFMpegCore"];

    private static IReadOnlyList<string> References(string assembly) =>
        Assembly.Load(new AssemblyName(assembly)).GetReferencedAssemblies().Select(a => a.Name!).ToList();

    /// <summary>What loading <paramref name="assembly"/> loads: its references, theirs, and so on, among the program's own files.</summary>
    private static IReadOnlySet<string> Loads(string assembly)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var next = new Stack<string>([assembly]);
        while (next.TryPop(out var name))
        {
            foreach (var reference in References(name))
            {
                if (seen.Add(reference) && File.Exists(Path.Combine(AppContext.BaseDirectory, reference + ".dll"))) next.Push(reference);
            }
        }
        return seen;
    }

    public static TheoryData<string, string[]> Forbidden()
    {
        var rows = new TheoryData<string, string[]>
        {
            { "Engine", [.. System, "Transport", .. Platform] },
            { "Foundation", ["Hall", "Games.Common", .. Games, "Drivers", .. Platform] },
            { "Hall", ["Games.Common", .. Games, "Drivers", .. Platform] },
            { "Games.Common", [.. Games, "Drivers", .. Platform] },
            { "Drivers", [.. Platform] },
            { "Server", [.. System, "Engine", .. Platform] },
            { "Transport", [.. System, "Engine", .. Platform] },
            { "Engine.Desktop", [.. System, "Transport", "Engine.Window", "Raylib-cs"] },
        };
        foreach (var game in Games) rows.Add(game, [.. Games.Where(g => g != game), "Drivers", .. Platform]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void No_project_loads_one_above_it_or_beside_it(string assembly, string[] forbidden)
    {
        Assert.Empty(Loads(assembly).Intersect(forbidden));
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
