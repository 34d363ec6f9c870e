/*
 * Runs the updater from CheckResManager against a FileSetHost on loopback and checks the files on
 * disk, the callbacks, the requests and the log. A test publishes a set, calls Run, which steps
 * the world until "done" arrives, and then looks at what is left; many publish or change something
 * and run again on the same folder. Paths, Platform, HttpDownLoad and Loom hold static state, so
 * the constructor sets it up for one test and Dispose puts the data folder and the pause back. A
 * run that reports an error still ends in "done", so the order in _calls tells the two apart.
 */
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Game.Default;
using Game.Download;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Services.Download;

/// <summary>The hot updater with the update mode turned on, against a loopback file host.</summary>
public sealed class HotUpdateTests : EngineTest
{
    private const string Code = "Hall_UC";
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the base constructor and the body below, so this and
    /// _savedPause hold the values from before the test changed anything.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly TimeSpan _savedPause = HttpDownLoad.RetryPause;
    private readonly FileSetHost _host = new();
    private readonly DesktopHttpService _http = new();
    /// <summary>
    /// The routine runs on this component and not on the updater, because the updater destroys
    /// itself when its work ends.
    /// </summary>
    private readonly Caller _caller;
    private readonly List<string> _calls = new();
    private readonly List<(int Current, int All, float Fraction)> _progress = new();
    private readonly List<float> _unzip = new();
    private readonly LogCapture _logged;

    public HotUpdateTests()
    {
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        // With no pause, a file that fails on each attempt uses up its retries without slowing the
        // test.
        HttpDownLoad.RetryPause = TimeSpan.Zero;
        new SceneObject("Loom").AddComponent<Loom>();
        _caller = new SceneObject("Login").AddComponent<Caller>();
        _logged = new LogCapture();
    }

    public override void Dispose()
    {
        _logged.Dispose();
        // The world is reset while the folder, the http service and the host that its routines use
        // are still there. Loom.Instance is static and has to be cleared by hand, or the next test
        // would meet the old component.
        World.Reset();
        Loom.Instance = null;
        HttpDownLoad.RetryPause = _savedPause;
        Paths.DataFolder = _savedData;
        _http.Dispose();
        _host.Dispose();
        _data.Dispose();
        base.Dispose();
    }

    private sealed class Caller : Component;

    /// <summary>
    /// Ends in a slash because callers append relative paths straight to it.
    /// </summary>
    private string Folder(string code = Code) => _data.Path + "/File/" + code + "/";

    private string Local(string path, string code = Code) => File.ReadAllText(Folder(code) + path);

    /// <summary>
    /// Runs one update to its end and returns the updater, by then destroyed. Without codes it
    /// updates Code. The recorded calls are cleared first, so after a second Run they describe that
    /// run alone, while _host.Requests keeps growing and has to be counted from a saved position.
    /// </summary>
    private CheckResManager Run(params string[] codes)
    {
        _calls.Clear();
        _progress.Clear();
        _unzip.Clear();
        // Asked for on each run, since a finished updater is gone and Instance then gives a new
        // one, on which the mode and address must be set again.
        var updater = CheckResManager.Instance;
        updater.UpdateMode = true;
        updater.WebUrl = _host.Root;
        _caller.StartRoutine(updater.UpdateFile(codes.Length == 0 ? new[] { Code } : codes,
            () => _calls.Add("done"),
            (current, all, fraction) => _progress.Add((current, all, fraction)),
            value => _unzip.Add(value),
            error => _calls.Add("error")));
        // Wall-clock limit, so a run that hangs fails with the list of requests made so far. The
        // loop waits for "done" and not for "error", as a failed run reports both.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!_calls.Contains("done"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the run did not end: " + string.Join(" | ", _host.Requests));
            World.Step(Frame);
            // Gives the transfers on other threads time between frames.
            Thread.Sleep(1);
        }
        // One more frame, because the updater's destruction takes effect in the step after "done".
        World.Step(Frame);
        return updater;
    }

    /// <summary>
    /// One file at the root, one two folders deep and one of 7500 repetitive characters. The resume
    /// tests take the third by index, as its packed form is long enough to be cut in half or after
    /// ten bytes, so the order matters.
    /// </summary>
    private static readonly (string, string)[] Set =
    [
        ("main.p", "main pack"),
        ("a/b/c.p", "deep pack"),
        ("lua/scripts.p", string.Concat(Enumerable.Repeat("print('hello') ", 500))),
    ];

    [Fact]
    public void With_the_update_mode_off_done_comes_at_once_without_a_request_and_the_updater_goes()
    {
        // Replaces the real http service from the constructor, so that a request would be recorded
        // by the fake.
        Platform.UseFakes();
        var http = (FakeHttpService)Platform.Http;
        var updater = CheckResManager.Instance;
        var calls = new List<string>();
        _caller.StartRoutine(updater.UpdateFile(Code, () => calls.Add("done"), (_, _, _) => calls.Add("progress"),
            _ => calls.Add("unzip"), _ => calls.Add("error")));

        // No frame has been stepped yet, so "done" must come from inside StartRoutine.
        Assert.Equal(["done"], calls);
        Assert.Null(updater.action);
        World.Step(Frame);
        Assert.True(updater.IsDestroyed);
        Assert.NotSame(updater, CheckResManager.Instance);
        Assert.Empty(http.Requests);
        Assert.Equal(["done"], calls);
    }

    [Fact]
    public void A_first_run_fetches_every_file_by_its_digest_unpacks_it_and_writes_the_list_last()
    {
        var list = _host.Publish(Code, "v1", Set);

        var updater = Run();

        Assert.Equal(["done"], _calls);
        Assert.True(updater.IsDestroyed);
        foreach (var (path, content) in Set)
            Assert.Equal(content, Local(path));
        // a/b/c.p is served as a/b/<digest>
        Assert.Single(_host.Gets(_host.PathOf(Code, "a/b/c.p", "deep pack")));
        Assert.StartsWith("/files/" + Code + "/a/b/", _host.PathOf(Code, "a/b/c.p", "deep pack"), StringComparison.Ordinal);
        Assert.Equal(list, File.ReadAllText(Folder() + "files.txt"));
        Assert.False(Directory.Exists(Folder() + "tmpzip"));
        Assert.NotEmpty(_progress);
        // Current counts from one, so three files give 1 to 3.
        Assert.All(_progress, p => Assert.InRange(p.Current, 1, 3));
        Assert.All(_progress, p => Assert.Equal(3, p.All));
        Assert.Equal(1f, _progress[^1].Fraction, 3);
        // The unpacking value runs from 0 to 1 and then closes with 100, so the last entry is
        // checked apart from the others.
        Assert.Equal(100f, _unzip[^1]);
        Assert.All(_unzip.SkipLast(1), v => Assert.InRange(v, 0f, 1f));
        Assert.Contains(_logged.Lines, l => l.Text == "更新地址" + _host.Root + Code + "/files.txt");
        Assert.Contains(_logged.Lines, l => l.Text.StartsWith("准备更新文件：" + _host.Base(Code), StringComparison.Ordinal));
    }

    [Fact]
    public void Equal_stamps_fetch_and_delete_nothing_and_keep_the_stored_list()
    {
        var first = _host.Publish(Code, "v1", Set);
        Run();
        File.WriteAllText(Folder() + "extra.txt", "kept");
        // Other content under the same stamp: the stamp alone decides, so neither the changed file
        // nor the new one may be fetched.
        _host.Publish(Code, "v1", [("main.p", "other content"), ("new.p", "new")]);
        var before = _host.Requests.Count;

        var updater = Run();

        Assert.Equal(["done"], _calls);
        Assert.Equal(["GET /" + Code + "/files.txt"], _host.Requests.Skip(before));
        Assert.Equal(first, File.ReadAllText(Folder() + "files.txt"));
        Assert.Equal("main pack", Local("main.p"));
        Assert.Empty(_progress);
        Assert.Empty(_unzip);
        Assert.True(updater.IsDestroyed);
    }

    [Fact]
    public void A_new_stamp_with_the_same_digests_deletes_what_left_the_set_and_keeps_the_old_list()
    {
        var first = _host.Publish(Code, "v1", Set);
        Run();
        // The stamp differs but the digests of the two remaining files do not, so the list is the
        // one request, and what is left to do is delete a/b/c.p.
        _host.Publish(Code, "v2", Set.Where(f => f.Item1 != "a/b/c.p"));
        var before = _host.Requests.Count;

        Run();

        Assert.Equal(["done"], _calls);
        Assert.Single(_host.Requests.Skip(before));
        Assert.False(File.Exists(Folder() + "a/b/c.p"));
        Assert.Equal("main pack", Local("main.p"));
        // The list is not rewritten when nothing was fetched, so the stored stamp is still v1 and
        // will differ from the served one next time too.
        Assert.Equal(first, File.ReadAllText(Folder() + "files.txt"));
    }

    [Fact]
    public void A_changed_file_is_fetched_again_and_replaces_the_old_one()
    {
        _host.Publish(Code, "v1", Set);
        Run();
        // Covers all four cases at once: main.p changes, a/b/c.p stays, new/n.p is added and
        // lua/scripts.p leaves the set.
        var second = _host.Publish(Code, "v2", [("main.p", "main pack, second edition"), ("a/b/c.p", "deep pack"), ("new/n.p", "new one")]);
        var before = _host.Requests.Count;

        Run();

        Assert.Equal(["done"], _calls);
        Assert.Equal("main pack, second edition", Local("main.p"));
        Assert.Equal("new one", Local("new/n.p"));
        Assert.False(File.Exists(Folder() + "lua/scripts.p"));
        Assert.Empty(_host.Gets(_host.PathOf(Code, "a/b/c.p", "deep pack")).Skip(1));
        Assert.Equal(second, File.ReadAllText(Folder() + "files.txt"));
        // Two files need fetching, so the count ends at 2 and not at the three in the list.
        Assert.All(_progress, p => Assert.InRange(p.Current, 1, 2));
        Assert.DoesNotContain(_host.Requests.Skip(before), r => r.Contains("/a/b/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_over_two_codes_calls_done_once_and_writes_both_lists()
    {
        var one = _host.Publish("Set_One", "1", [("x.p", "one")]);
        var two = _host.Publish("Set_Two", "1", [("x.p", "two")]);

        Run("Set_One", "Set_Two");

        Assert.Equal(["done"], _calls);
        Assert.Equal("one", Local("x.p", "Set_One"));
        Assert.Equal("two", Local("x.p", "Set_Two"));
        Assert.Equal(one, File.ReadAllText(Folder("Set_One") + "files.txt"));
        Assert.Equal(two, File.ReadAllText(Folder("Set_Two") + "files.txt"));
    }

    [Fact]
    public void A_list_that_cannot_be_fetched_reports_an_error_and_the_run_goes_on_to_done()
    {
        _host.Publish("Set_Two", "1", [("x.p", "two")]);

        // Nothing is published under "Missing", so the host answers its list with 404.
        Run("Missing", "Set_Two");

        Assert.Equal(["error", "done"], _calls);
        Assert.Equal("two", Local("x.p", "Set_Two"));
        Assert.False(File.Exists(Folder("Missing") + "files.txt"));
    }

    [Fact]
    public void A_complete_temporary_file_is_only_verified_and_a_partial_one_is_resumed()
    {
        _host.Publish(Code, "v1", Set);
        var complete = FileSetHost.Pack(Encoding.UTF8.GetBytes("main pack"));
        var partial = FileSetHost.Pack(Encoding.UTF8.GetBytes(Set[2].Item2));
        // Temporary files lie under tmpzip by their listed path, not by digest, and hold the
        // packed bytes.
        Directory.CreateDirectory(Folder() + "tmpzip/lua");
        File.WriteAllBytes(Folder() + "tmpzip/main.p", complete);
        File.WriteAllBytes(Folder() + "tmpzip/lua/scripts.p", partial[..(partial.Length / 2)]);

        Run();

        Assert.Equal(["done"], _calls);
        // Gets counts GET requests alone, so a HEAD for the length would not fail this.
        Assert.Empty(_host.Gets(_host.PathOf(Code, "main.p", "main pack")));
        Assert.Equal(["GET " + _host.PathOf(Code, "lua/scripts.p", Set[2].Item2) + " from " + partial.Length / 2],
            _host.Gets(_host.PathOf(Code, "lua/scripts.p", Set[2].Item2)));
        foreach (var (path, content) in Set)
            Assert.Equal(content, Local(path));
    }

    [Fact]
    public void A_server_that_ignores_the_range_restarts_the_file()
    {
        _host.Publish(Code, "v1", Set);
        var served = _host.PathOf(Code, "lua/scripts.p", Set[2].Item2);
        _host.IgnoreRange.Add(served);
        var packed = FileSetHost.Pack(Encoding.UTF8.GetBytes(Set[2].Item2));
        Directory.CreateDirectory(Folder() + "tmpzip/lua");
        // The host answers with the whole file from byte 0. Adding that to these ten bytes would
        // spoil the digest, so the updater has to start the file again.
        File.WriteAllBytes(Folder() + "tmpzip/lua/scripts.p", packed[..10]);

        Run();

        Assert.Equal(["done"], _calls);
        Assert.Equal(Set[2].Item2, Local("lua/scripts.p"));
    }

    [Fact]
    public void A_file_whose_digest_never_matches_ends_the_run_with_an_error_and_no_list_is_written()
    {
        _host.Publish(Code, "v1", Set);
        var served = _host.PathOf(Code, "main.p", "main pack");
        // The list keeps the digest of the real file, so each download arrives whole but fails the
        // check.
        _host.Damaged[served] = Encoding.UTF8.GetBytes("not what the list says");

        Run();

        Assert.Equal(["error", "done"], _calls);
        Assert.Equal(HttpDownLoad.MaxAttempts, _host.Gets(served).Count());
        Assert.False(File.Exists(Folder() + "files.txt"));
        Assert.False(File.Exists(Folder() + "main.p"));
        // Root ends in a slash and the served path starts with one, so one is trimmed to match the
        // logged address.
        Assert.Contains(_logged.Lines, l => l.Level == LogLevel.Error && l.Text == _host.Root.TrimEnd('/') + served);

        // the host mends the file: the next run fetches only what is missing and completes
        _host.Damaged.Clear();
        Run();
        Assert.Equal(["done"], _calls);
        Assert.Equal("main pack", Local("main.p"));
        Assert.True(File.Exists(Folder() + "files.txt"));
    }

    [Fact]
    public void A_transfer_cut_short_keeps_what_arrived_and_the_next_run_resumes_it()
    {
        _host.Publish(Code, "v1", Set);
        var served = _host.PathOf(Code, "lua/scripts.p", Set[2].Item2);
        _host.CutShort.Add(served);

        Run();

        Assert.Equal(["error", "done"], _calls);
        Assert.False(File.Exists(Folder() + "files.txt"));
        // Measured and not worked out, because the host sends half of what was asked for: a retry
        // that resumes gets half of the rest, so more than half the file may be there.
        var kept = new FileInfo(Folder() + "tmpzip/lua/scripts.p").Length;
        Assert.True(kept > 0);

        _host.CutShort.Clear();
        Run();
        Assert.Equal(["done"], _calls);
        Assert.Contains("GET " + served + " from " + kept, _host.Requests);
        Assert.Equal(Set[2].Item2, Local("lua/scripts.p"));
    }

    /// <summary>
    /// Climbs out directly, through a subfolder, by an absolute path and with backslashes.
    /// </summary>
    [Theory]
    [InlineData("../outside.p")]
    [InlineData("a/../../outside.p")]
    [InlineData("/tmp/outside.p")]
    [InlineData("a\\..\\..\\outside.p")]
    public void Paths_that_would_leave_the_set_folder_are_refused(string path)
    {
        _host.Publish(Code, "v1", [("main.p", "main pack"), (path, "escaped")]);

        Run();

        // A refused path is logged and skipped; it raises no error callback, and the good file
        // beside it is still installed.
        Assert.Equal(["done"], _calls);
        Assert.Equal("main pack", Local("main.p"));
        Assert.Empty(Directory.EnumerateFiles(_data.Path, "*outside*", SearchOption.AllDirectories));
        // Such a file may exist on the machine for other reasons, so it counts as a failure just
        // when it holds this test's content.
        Assert.False(File.Exists("/tmp/outside.p") && File.ReadAllText("/tmp/outside.p") == "escaped");
        Assert.Contains(_logged.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("refused path", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_list_naming_a_path_outside_the_folder_deletes_nothing_there()
    {
        // One level above the set folder, which is where "../victim.txt" in the stored list
        // points.
        var outside = Path.Combine(_data.Path, "File", "victim.txt");
        Directory.CreateDirectory(Folder());
        File.WriteAllText(outside, "keep me");
        // A stored list is a stamp, a base and then path|digest|size lines. Stamp v0 differs from
        // v1 and the new list lacks the victim, so the updater would treat it as a file to delete.
        File.WriteAllText(Folder() + "files.txt", "v0\nbase/\n../victim.txt|0123|4\n");
        _host.Publish(Code, "v1", [("main.p", "main pack")]);

        Run();

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal("main pack", Local("main.p"));
    }

    [Fact]
    public void Two_paths_with_the_same_content_are_fetched_once_and_both_unpacked()
    {
        // The served address is the folder plus the digest, so equal content in one folder shares
        // one address. In two folders the addresses would differ.
        _host.Publish(Code, "v1", [("img/a.png", "same"), ("img/b.png", "same")]);

        Run();

        Assert.Equal(["done"], _calls);
        Assert.Equal("same", Local("img/a.png"));
        Assert.Equal("same", Local("img/b.png"));
        Assert.Single(_host.Gets(_host.PathOf(Code, "img/a.png", "same")));
    }

    [Fact]
    public void A_size_that_is_not_a_number_is_logged_and_the_file_still_comes()
    {
        _host.Publish(Code, "v1", [("main.p", "main pack")], _ => "lots");

        Run();

        Assert.Equal(["done"], _calls);
        Assert.Equal("main pack", Local("main.p"));
        // Without a readable size there is no total to divide by, so the fraction stays at 0.
        Assert.All(_progress, p => Assert.Equal(0f, p.Fraction));
        Assert.Contains(_logged.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("main.p|" + FileSetHost.Digest(FileSetHost.Pack(Encoding.UTF8.GetBytes("main pack"))) + "|lots", StringComparison.Ordinal));
    }

    [Fact]
    public void An_updater_destroyed_during_the_download_stops_it_and_the_routine_ends()
    {
        _host.Publish(Code, "v1", Set);
        var served = _host.PathOf(Code, "main.p", "main pack");
        _host.CutShort.Add(served); // keeps the run from finishing on its own
        var updater = CheckResManager.Instance;
        updater.UpdateMode = true;
        updater.WebUrl = _host.Root;
        var done = false;
        // The progress, unpacking and error callbacks are null here, so the updater has to accept
        // a run without them.
        var routine = _caller.StartRoutine(updater.UpdateFile(Code, () => done = true, null, null, null));
        // Steps until the list has been handled and a download is queued, so that the destruction
        // falls in the middle of the work.
        while (updater.downloadAction.Count == 0)
            World.Step(Frame);

        // Destroys the updater's object and leaves _caller alive, so the routine has to notice by
        // itself that the updater is gone. The two frames give it time for that.
        SceneObject.Destroy(updater.Object);
        World.Step(Frame);
        World.Step(Frame);

        Assert.False(routine.IsRunning);
        Assert.False(done);
        Assert.False(File.Exists(Folder() + "files.txt"));
    }
}
