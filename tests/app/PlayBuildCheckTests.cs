using Tests.Engine;

namespace Tests.App;

/// <summary>
/// ./play.sh's up-to-date checks, run on a small tree of its own with a stand-in "dotnet" first on the PATH: the
/// stand-in notes each build and each pack run, builds the pack builder as a deterministic compiler would (the
/// same sources give the same bytes), writes one pack, plays servers that report two ports and the end line and
/// then stay, and an app that notes the ports it got. Each case changes one thing after a first run and says
/// whether the next run must build and whether it must pack.
/// </summary>
public sealed class PlayBuildCheckTests : IDisposable
{
    private const string FakeDotnet = """
        #!/usr/bin/env bash
        case "$1" in
            build)
                echo build >>"$FAKE_LOG"
                if [[ -n "${FAKE_BUILD_FAILS:-}" ]]; then echo "fake build failed" >&2; exit 1; fi
                mkdir -p app/bin/Release/net10.0 server/bin/Release/net10.0 content/bin/Release/net10.0
                # every build writes the programs again; the pack builder's bytes follow its sources alone
                touch app/bin/Release/net10.0/HallApp.dll server/bin/Release/net10.0/Server.dll
                find content engine Directory.Build.props \( -name bin -o -name obj \) -prune -o -type f -print | LC_ALL=C sort \
                    | xargs cat | sha1sum >content/bin/Release/net10.0/Content.dll
                ;;
            content/bin/Release/net10.0/Content.dll)
                echo packs >>"$FAKE_LOG"
                if [[ -n "${FAKE_PACKS_FAIL:-}" ]]; then exit 1; fi
                mkdir -p "$3"
                cp content/bin/Release/net10.0/Content.dll "$3/1_0.p"
                ;;
            server/bin/Release/net10.0/Server.dll)
                printf 'api 5001\nweb 5002\nREADY\n'
                exec sleep 120
                ;;
            app/bin/Release/net10.0/HallApp.dll)
                shift
                echo "app $*" >>"$FAKE_LOG"
                ;;
            *) echo "fake dotnet: unexpected $*" >&2; exit 3 ;;
        esac
        """;

    private readonly TempFolder _tree = new();

    public PlayBuildCheckTests()
    {
        File.Copy(Path.Combine(RepositoryRoot(), "play.sh"), At("play.sh"));
        // a solution folder (no project of its own) and the projects, one nested in another's folder
        string[] projects = ["engine/Engine.csproj", "src/Hall.csproj", "src/net/Transport.csproj", "app/App.csproj", "server/Server.csproj", "content/Content.csproj"];
        Write("Hall.sln", string.Concat(
            ["Project(\"{2150E333-8FDC-42A3-9474-1A3956D46DE8}\") = \"src\", \"src\", \"{827E0CD3-B72D-47B6-A68D-7590B98EB39B}\"\nEndProject\n",
             .. projects.Select(p => $"Project(\"{{FAE04EC0-301F-11D3-BF4B-00C04F79EFBC}}\") = \"{Path.GetFileNameWithoutExtension(p)}\", \"{p.Replace('/', '\\')}\", \"{{{Guid.NewGuid()}}}\"\nEndProject\n")]));
        Write("Directory.Build.props", "<Project />");
        Write("README.md", "the tree of a test");
        foreach (var project in projects) Write(project, "<Project />");
        Write("engine/Core.cs", "class Core {}");
        Write("src/a.cs", "class A {}");
        Write("src/net/n.cs", "class N {}");
        Write("src/resources/yu_regularList.txt", "routes");
        Write("app/Program.cs", "class P {}");
        Write("server/Program.cs", "class S {}");
        Write("content/Pack.cs", "class Pack {}");
        Write("fake/dotnet", FakeDotnet.ReplaceLineEndings("\n") + "\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(At("fake/dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => _tree.Dispose();

    public static TheoryData<string, bool, bool> Changes => new()
    {
        // change, builds, packs
        { "nothing", false, false },
        { "edit src/a.cs", true, false },
        { "touch src/a.cs", true, false },
        { "back src/a.cs", true, false },
        { "add src/b.cs", true, false },
        { "delete src/a.cs", true, false },
        { "edit src/net/n.cs", true, false },
        { "edit src/resources/yu_regularList.txt", true, false },
        { "edit Hall.sln", true, false },
        { "edit content/Pack.cs", true, true },
        { "add content/More.cs", true, true },
        { "edit engine/Core.cs", true, true },
        { "edit Directory.Build.props", true, true },
        { "touch content/Pack.cs", true, false },
        { "add src/obj/generated.cs", false, false },
        { "edit README.md", false, false },
        { "delete app/bin/Release/net10.0/HallApp.dll", true, false },
        { "delete content/bin/packs/1_0.p", false, true },
        { "edit content/bin/packs/1_0.p", false, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_run_builds_and_packs_exactly_when_what_they_are_made_from_changed(string change, bool builds, bool packs)
    {
        var first = await PlayAsync();
        Assert.Equal(["build", "packs", "app --port api=5001 --port web=5002"], first);

        Apply(change);
        var next = await PlayAsync();

        Assert.Equal(builds, next.Contains("build"));
        Assert.Equal(packs, next.Contains("packs"));
        Assert.Equal("app --port api=5001 --port web=5002", next[^1]);
        // and the run after that has nothing left to do
        Assert.Equal(["app --port api=5001 --port web=5002"], await PlayAsync());
    }

    [Theory]
    [InlineData("FAKE_BUILD_FAILS", "src/a.cs", "build")]
    [InlineData("FAKE_PACKS_FAIL", "content/Pack.cs", "build packs")]
    public async Task A_failed_build_or_pack_run_stops_the_script_and_is_tried_again_next_time(string fault, string file, string next)
    {
        await PlayAsync();
        // a copy with its time to the nanosecond, outside the folders the script looks at
        await ShellAsync($"cp -p '{At(file)}' '{At("kept")}'");
        Write(file, "broken");

        var failed = await PlayAsync(expectedCode: 1, (fault, "1"));
        Assert.DoesNotContain(failed, line => line.StartsWith("app ", StringComparison.Ordinal));

        // the file back as it was, time and all: what the failed run left behind is redone all the same
        await ShellAsync($"cp -p '{At("kept")}' '{At(file)}'");
        string[] expected = [.. next.Split(' '), "app --port api=5001 --port web=5002"];
        Assert.Equal(expected, await PlayAsync());
    }

    [Fact]
    public async Task PLAY_SKIP_BUILD_runs_what_is_there_whatever_changed()
    {
        await PlayAsync();
        Write("content/Pack.cs", "class Pack { int changed; }");

        Assert.Equal(["app --port api=5001 --port web=5002"], await PlayAsync(0, ("PLAY_SKIP_BUILD", "1")));
        Assert.Equal(["build", "packs", "app --port api=5001 --port web=5002"], await PlayAsync());
    }

    /// <summary>One run of the tree's play.sh; the lines the stand-in noted.</summary>
    private async Task<string[]> PlayAsync(int expectedCode = 0, params (string Name, string Value)[] environment)
    {
        var log = At("log");
        File.WriteAllText(log, "");
        var info = AppBinary.Redirected("bash");
        info.ArgumentList.Add(At("play.sh"));
        info.WorkingDirectory = _tree.Path;
        info.Environment["PATH"] = At("fake") + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["FAKE_LOG"] = log;
        info.Environment.Remove("PLAY_SKIP_BUILD");
        foreach (var (name, value) in environment) info.Environment[name] = value;
        var (code, stdout, stderr) = await AppBinary.RunAsync(info, 60, "play.sh");
        Assert.True(code == expectedCode, $"exit code {code}\n{stdout}\n{stderr}");
        return File.ReadAllLines(log);
    }

    private static async Task ShellAsync(string command)
    {
        var info = AppBinary.Redirected("bash");
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(command);
        var (code, _, stderr) = await AppBinary.RunAsync(info, 30, command);
        Assert.True(code == 0, stderr);
    }

    /// <summary>"edit P" appends to P, "touch P" gives it the present time, "back P" a time a year ago, "add P" makes it, "delete P" removes it.</summary>
    private void Apply(string change)
    {
        if (change == "nothing") return;
        var (verb, path) = (change[..change.IndexOf(' ')], change[(change.IndexOf(' ') + 1)..]);
        switch (verb)
        {
            case "edit": File.AppendAllText(At(path), " changed"); break;
            case "touch": File.SetLastWriteTimeUtc(At(path), DateTime.UtcNow); break;
            case "back": File.SetLastWriteTimeUtc(At(path), DateTime.UtcNow.AddDays(-365)); break;
            case "add": Write(path, "new"); break;
            case "delete": File.Delete(At(path)); break;
            default: throw new ArgumentException(change);
        }
    }

    private string At(string path) => Path.Combine(_tree.Path, path);

    private void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(At(path))!);
        File.WriteAllText(At(path), text);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "play.sh"))) dir = dir.Parent;
        Assert.True(dir is not null, "play.sh not found above " + AppContext.BaseDirectory);
        return dir.FullName;
    }
}
