/*
 * Compares the .cs files found on disk with the Compile items of the test project files, read as
 * plain XML without running a build. SourceFiles lists the candidates, Compiles decides whether
 * one item takes a file, and Patterns and Glob turn the item's attributes into regular
 * expressions. Both sides must be written relative to the tests folder with forward slashes, which
 * Relative and SourceFiles see to. A theory checks Glob on its own, because the main test is only
 * as good as that translation.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Tests;

/// <summary>
/// The tests run as several projects, each naming the folders it compiles. A test file that no project names
/// would never run, and one that two projects name would run twice: every source file under tests/ belongs to
/// exactly one project, or is a helper that every project shares.
/// </summary>
public sealed class TestProjectCoverageTests
{
    [Fact]
    public void Every_test_file_is_compiled_by_exactly_one_test_project_or_shared_by_all()
    {
        var root = TestsRoot();
        var shared = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("SharedTestSource")
            .Select(e => Relative(e.Attribute("Include")!.Value)).ToHashSet(StringComparer.Ordinal);
        var projects = Directory.GetFiles(Path.Combine(root, "projects"), "*.csproj", SearchOption.AllDirectories)
            .Select(p => (Name: Path.GetFileNameWithoutExtension(p), Items: XDocument.Load(p).Descendants("Compile").ToList()))
            .ToList();
        Assert.NotEmpty(projects);

        var faults = new List<string>();
        foreach (var file in SourceFiles(root))
        {
            // Shared entries are compared as whole paths and do not pass through Glob, so each has
            // to name a single file without wildcards.
            if (shared.Contains(file)) continue;
            var owners = projects.Where(p => p.Items.Any(item => Compiles(item, file))).Select(p => p.Name).ToList();
            // Faults are collected instead of asserted one by one, so a single run lists every
            // misplaced file together with its owners.
            if (owners.Count != 1) faults.Add($"{file}: {(owners.Count == 0 ? "no test project" : string.Join(", ", owners))}");
        }
        Assert.True(faults.Count == 0, "test files not compiled exactly once:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("server/**/*.cs", "server/fish/FishFlushTests.cs", true)]
    [InlineData("server/**/*.cs", "server/ServerTest.cs", true)]
    [InlineData("server/Orbak*.cs", "server/OrbakServerTests.cs", true)]
    [InlineData("server/Orbak*.cs", "server/fish/OrbakLike.cs", false)]
    [InlineData("games/orbak/**/*.cs", "games/orbakish/X.cs", false)]
    public void Globs_match_as_msbuild_matches_them(string glob, string file, bool matches) =>
        Assert.Equal(matches, Glob(glob).IsMatch(file));

    private static bool Compiles(XElement item, string file)
    {
        // An item without Include adds no files. Exclude takes files away from its own item only,
        // so another item of the same project can still claim them.
        if (item.Attribute("Include") is not { } include || !Patterns(include.Value).Any(g => g.IsMatch(file))) return false;
        return item.Attribute("Exclude") is not { } exclude || !Patterns(exclude.Value).Any(g => g.IsMatch(file));
    }

    private static IEnumerable<Regex> Patterns(string value) =>
        value.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(v => Glob(Relative(v)));

    /// <summary>An MSBuild file pattern as a regular expression: "**/" any folders (or none), "*" any name part.</summary>
    private static Regex Glob(string pattern)
    {
        var text = Regex.Escape(pattern).Replace(@"\*\*/", "\u0001").Replace(@"\*", "[^/]*").Replace("\u0001", "(?:.*/)?");
        return new Regex("^" + text + "$", RegexOptions.CultureInvariant);
    }

    private static string Relative(string path) =>
        path.Replace("$(TestsRoot)", "").Replace("$(MSBuildThisFileDirectory)", "").Replace('\\', '/');

    /// <summary>
    /// Slashes are unified before the filter, since the "projects/" prefix and the split into parts
    /// rely on them. Build output is dropped at any depth.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("projects/", StringComparison.Ordinal) && !f.Split('/').Any(part => part is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    private static string TestsRoot()
    {
        // Climbs from the test binaries until a folder holds Hall.sln; Parent is null above the
        // drive root, which ends the loop and fails the assertion.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Hall.sln"))) dir = dir.Parent;
        Assert.True(dir is not null, "repository root not found above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "tests");
    }
}
