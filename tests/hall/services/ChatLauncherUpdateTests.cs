/*
 * Runs the chat launcher with updating switched on and checks the files on disk, the status texts
 * and the requests made. The constructor swaps process-wide settings for test values, and Dispose
 * puts back the ones saved in fields. A typical test publishes a file set on the loopback host,
 * builds a launcher on _root and steps the world through StepUntil until the launcher destroys
 * itself, which is the sign that it has finished. Downloads advance in real time while the
 * launcher advances per frame, so StepUntil has to drive both.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Game.Chat;
using Game.Default;
using Game.Load;
using Game.Lua;
using Tests.Engine;
using Tests.Hall.Services.Download;
using AppConst = Game.Download.AppConst;
using HttpDownLoad = Game.Download.HttpDownLoad;

namespace Tests.Hall.Services;

/// <summary>The chat-room launcher with the update mode turned on, against a loopback file host.</summary>
public sealed class ChatLauncherUpdateTests : LuaTestHost
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Read by initializers, which run before either constructor body, so these hold the values
    /// from before the test changed anything.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly TimeSpan _savedPause = HttpDownLoad.RetryPause;
    private readonly ScreenOrientation _savedOrientation = Screen.Orientation;
    private readonly int _savedFrameRate = Time.TargetFrameRate;
    private readonly FileSetHost _host = new();
    private readonly DesktopHttpService _http = new();
    private readonly FakeReachability _network;
    private readonly SceneObject _root;

    public ChatLauncherUpdateTests()
    {
        // The cast relies on the base constructor having installed a FakeReachability; with
        // anything else the constructor throws here.
        _network = (FakeReachability)Platform.Reachability;
        Platform.Http = _http;
        Paths.DataFolder = _data.Path;
        // Without a pause, a failed download is retried at once and the tests do not sit through
        // real waiting time.
        HttpDownLoad.RetryPause = TimeSpan.Zero;
        new SceneObject("Loom").AddComponent<Loom>();
        ResourcesManager.Instance.UpdateMode = true;
        // made here, in the test's own world: a field's initializer runs before the base makes that world
        _root = new SceneObject("LauncherRoot");
    }

    public override void Dispose()
    {
        // Goes back to the configured constant, not to a saved value, unlike the settings restored
        // below.
        ResourcesManager.Instance.UpdateMode = AppConst.UpdateMode;
        // The objects go first, while the HTTP service, the file host and the folder they use
        // still exist.
        World.Reset();
        // The static reference would otherwise outlive the world its component belonged to and be
        // seen by the next test.
        Loom.Instance = null;
        HttpDownLoad.RetryPause = _savedPause;
        Paths.DataFolder = _savedData;
        Screen.Orientation = _savedOrientation;
        Time.TargetFrameRate = _savedFrameRate;
        Screen.SleepTimeout = Screen.SystemSetting;
        _http.Dispose();
        _host.Dispose();
        _data.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Ends in a slash, so tests append relative names directly, as in Folder + "files.txt".
    /// </summary>
    private string Folder => _data.Path + "/File/" + CheckResManager.Code + "/";

    /// <summary>
    /// The flag is set on the launcher itself, besides the one the constructor sets on
    /// ResourcesManager. The last test calls Build directly and leaves the launcher's own flag
    /// alone.
    /// </summary>
    private CheckResManager Launcher() => ChatLauncherTests.Build(_root, launcher =>
    {
        launcher.UpdateMode = true;
        launcher.WebUrl = _host.Root;
    });

    /// <summary>
    /// A pack whose only asset is the manifest text, which names one bundle, lua/scripts.p, with an
    /// empty list.
    /// </summary>
    private static byte[] Manifest() =>
        new PackWriter().AddText(AssetBundleManifest.AssetName, """{"lua/scripts.p": []}""").ToArray();

    /// <summary>
    /// The condition is checked before each frame, so one that already holds advances nothing, and
    /// it may gather data on the way, as the status collector does. The 1 ms sleep gives network
    /// threads real time. After 30 s of wall-clock time the wait fails and prints the requests seen
    /// so far.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out: " + string.Join(" | ", _host.Requests));
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_chat_scene_set_is_brought_up_to_date_before_the_chat_room_starts()
    {
        var statuses = new List<string>();
        // sizes past 32 bits are read whole by the launcher
        var list = _host.Publish(CheckResManager.Code, "v1",
            [(CheckResManager.Code + "_manifest", Manifest()), ("lua/scripts.p", new byte[5000])], _ => "5000000000");
        var launcher = Launcher();

        StepUntil(() =>
        {
            // Only a non-empty text that differs from the last one is kept, so a text standing for
            // many frames is listed once. Texts replaced within a single frame are not sampled.
            if (launcher.text!.Value.Length > 0 && (statuses.Count == 0 || statuses[^1] != launcher.text.Value))
                statuses.Add(launcher.text.Value);
            return launcher.IsDestroyed;
        });

        Assert.Equal(CheckResManager.StartCode, LuaProgram.luaStartCode);
        Assert.NotNull(_root.GetComponent<LuaProgram>());
        // The published list is stored locally byte for byte as text, next to the files it
        // describes.
        Assert.Equal(list, File.ReadAllText(Folder + "files.txt"));
        Assert.Equal(new byte[5000], File.ReadAllBytes(Folder + "lua/scripts.p"));
        Assert.Equal("正在解压...   100.00%", statuses[^1]);
        // A sampled progress line looks like "（1/2）  37.50%": file 1 or 2 of the two published,
        // two spaces, then a percentage with two decimals.
        Assert.All(statuses.Where(s => s.StartsWith('（')), s => Assert.Matches(@"^（[12]/2）  \d+\.\d\d%$", s));
        // A logged request is a word, a space and the path. Cutting after the first space leaves
        // the bare path, and the one-element list shows that files.txt was asked for once, with
        // nothing appended.
        Assert.Equal(["/" + CheckResManager.Code + "/" + "files.txt"], _host.Requests.Where(r => r.Contains("files.txt", StringComparison.Ordinal)).Select(r => r[(r.IndexOf(' ') + 1)..]));
        // Other threads can log while the assertions enumerate, hence the lock.
        lock (Logged)
        {
            Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
            Assert.DoesNotContain(Logged, l => l.Text.StartsWith("更新地址", StringComparison.Ordinal) || l.Text.StartsWith("准备更新文件", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_lost_network_during_the_run_shows_the_tip_and_stops_the_downloads_which_keep_their_files()
    {
        // Seeded random bytes are the same in every run and would expose a resume joined at the
        // wrong offset, which a zero-filled array would hide.
        var content = new byte[200_000];
        new Random(5).NextBytes(content);
        _host.Publish(CheckResManager.Code, "v1", [(CheckResManager.Code + "_manifest", Manifest()), ("lua/scripts.p", content)]);
        _host.Stall.Add(_host.PathOf(CheckResManager.Code, "lua/scripts.p", content));
        var launcher = Launcher();
        // Partial bytes collect under tmpzip, apart from the final path. Half of 200,000 is
        // 100,000, so the wait for more than 50,000 is met although the host is holding the rest
        // back.
        var temp = Folder + "tmpzip/lua/scripts.p";
        // the stalled file has sent its first half
        StepUntil(() => launcher.text!.Value.StartsWith('（') && launcher.updatedSize > 50_000);

        _network.Current = NetworkReachability.NotReachable;
        // A single frame is enough for the launcher to notice the loss and show the tip.
        World.Step(Frame);

        Assert.True(launcher.tipGo!.ActiveSelf);
        Assert.Equal(CheckResManager.NoNetwork, launcher.tipText!.Value);
        Assert.False(launcher.IsDestroyed);
        Assert.Null(_root.GetComponent<LuaProgram>());
        // The local list is still missing after an interruption, so the unfinished set cannot pass
        // for a complete one.
        Assert.False(File.Exists(Folder + "files.txt"));
        // The size can lag until the stopped download has written its bytes, so it is polled.
        // FileInfo.Length throws for a missing file, so the file must exist by now.
        StepUntil(() => new FileInfo(temp).Length > 0);
        _host.Release();

        // back online, confirm starts over and the next run resumes the kept file
        _host.Stall.Clear();
        _network.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        launcher.enter_Btn!.OnClick.Invoke();
        StepUntil(() => launcher.IsDestroyed);

        Assert.NotNull(_root.GetComponent<LuaProgram>());
        var served = _host.PathOf(CheckResManager.Code, "lua/scripts.p", content);
        // Entries from Gets end in " from N", N being the first byte asked for. One that does not
        // end in " from 0" proves that the kept part was continued.
        Assert.Contains(_host.Gets(served), r => !r.EndsWith(" from 0", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(Folder + "lua/scripts.p"));
    }

    /// <summary>
    /// Runs once against the real loopback host, which has no list to give, and once against a fake
    /// that has refused before the request call returns. Either way the launcher must finish with
    /// one LuaProgram.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_list_that_cannot_be_fetched_starts_the_check_again_and_the_chat_room_starts_without_the_update(bool answeredAtOnce)
    {
        // no list is published; the set's manifest is already in place from an earlier update
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Folder + CheckResManager.Code + "_manifest", Manifest());
        // Held as a delegate so that the second case can count requests on its own fake service.
        Func<int> listRequests = () => _host.Requests.Count(r => r.EndsWith("/files.txt", StringComparison.Ordinal));
        if (answeredAtOnce)
        {
            // the refusal is there before the request call returns (as a loopback reply can be on a busy
            // machine); a third request would be a check started again inside the failing one
            var http = new FakeHttpService();
            http.Handler = request => http.Requests.Count <= 2
                ? HttpResponse.FromText(404, "")
                : throw new InvalidOperationException("a third list request: " + request.Url);
            Platform.Http = http;
            listRequests = () => http.Requests.Count;
        }
        var launcher = Launcher();

        StepUntil(() => launcher.IsDestroyed);

        Assert.Equal(CheckResManager.StartCode, LuaProgram.luaStartCode);
        Assert.Single(_root.GetComponents<LuaProgram>());
        // the error started a second check, whose run ended with the launcher
        StepUntil(() => listRequests() >= 2);
        // One request from the first check and one from the restarted check; the restart does not
        // loop.
        Assert.Equal(2, listRequests());
        Assert.Single(_root.GetComponents<LuaProgram>());
    }

    /// <summary>
    /// OnInitialize is called twice on one launcher, as two checks would do, and _root must still
    /// carry a single LuaProgram.
    /// </summary>
    [Fact]
    public void The_chat_room_program_starts_once_however_often_a_check_reports_the_set_ready()
    {
        var launcher = ChatLauncherTests.Build(_root, l => l.WebUrl = _host.Root);

        launcher.OnInitialize();
        launcher.OnInitialize();

        Assert.Single(_root.GetComponents<LuaProgram>());
    }
}
