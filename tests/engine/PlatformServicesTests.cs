/*
 * Checks the engine's platform layer: command line and data folder, then the desktop services and
 * the in-memory fakes that can stand in for them. The services and Paths.DataFolder are static
 * state, so a test that switches to the desktop forms puts the fakes and the default folder back
 * in a finally block. Other tests build a desktop service directly or cast the installed service
 * to its fake type, which works only while the fakes are installed. Files are written under a
 * temporary folder owned by the test instance.
 */
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;

namespace Tests.Engine;

public class PlatformServicesTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// folder and no file carries over.
    /// </summary>
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The value is the next argument or the text after "=". A name at the end of the line has no
    /// value and gives null, and "--database" does not count as "--data" although it begins with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data", "/tmp/x" }, "--data", "/tmp/x")]
    [InlineData(new[] { "-a", "--data=/tmp/y", "-b" }, "--data", "/tmp/y")]
    [InlineData(new[] { "--data" }, "--data", null)]
    [InlineData(new[] { "--database", "z" }, "--data", null)]
    [InlineData(new[] { "-orbakuser", "u1" }, "-orbakuser", "u1")]
    public void The_command_line_gives_values_after_a_name_or_after_name_equals(string[] args, string name, string? expected)
    {
        Assert.Equal(expected, new CommandLine(args).GetValue(name));
    }

    [Fact]
    public void The_data_folder_comes_from_the_data_flag_else_the_user_data_directory()
    {
        // The flag's path comes back in full form, so the expected side goes through GetFullPath
        // too.
        Assert.Equal(Path.GetFullPath(_folder.Path), Paths.DataFolderFrom(["--data", _folder.Path]));
        Assert.Equal(Paths.DefaultDataFolder(), Paths.DataFolderFrom([]));
        Assert.EndsWith("hall", Paths.DefaultDataFolder());
        // Flags match as whole arguments: "-orbakdiagx" does not switch on "-orbakdiag".
        Assert.True(new CommandLine(["x", "-orbakdiag"]).HasFlag("-orbakdiag"));
        Assert.False(new CommandLine(["-orbakdiagx"]).HasFlag("-orbakdiag"));
    }

    [Fact]
    public void Desktop_services_keep_their_files_under_the_data_folder()
    {
        try
        {
            // UseDesktop replaces the static services and moves Paths.DataFolder, and both would
            // leak into later tests without the finally block.
            Platform.UseDesktop(_folder.Path);
            Assert.Equal(Path.GetFullPath(_folder.Path), Paths.DataFolder);
            Assert.StartsWith(Paths.DataFolder, Paths.TemporaryCacheFolder);
            Assert.True(Directory.Exists(Paths.TemporaryCacheFolder));

            // The static Settings write goes to the store that Platform now holds; the file is
            // looked for only after the save call that follows the change.
            Settings.SetInt("k", 1);
            Platform.SaveSettingsIfChanged();
            Assert.True(File.Exists(_folder.File(FileSettingsStore.FileName)));

            var id = Platform.DeviceId.DeviceId;
            // A second reader over the same folder finds the identifier in the file, which is what
            // keeps it stable from one run to the next.
            Assert.Equal(id, new FileDeviceId(_folder.Path).DeviceId);
            // Content that is not a valid identifier is not handed back: a new one of 32
            // characters takes its place.
            File.WriteAllText(_folder.File(FileDeviceId.FileName), "??");
            var fresh = new FileDeviceId(_folder.Path).DeviceId;
            Assert.NotEqual(id, fresh);
            Assert.Equal(32, fresh.Length);
        }
        finally
        {
            Platform.UseFakes();
            Paths.DataFolder = Paths.DefaultDataFolder();
        }
    }

    /// <summary>
    /// Read and write for the owner and nothing for group or others, mode 600 in octal.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Unix file modes cannot be read or set on Windows; the attribute tells the platform analyser
    /// that this test relies on them.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_settings_and_the_device_identifier_are_made_for_their_owner_only()
    {
        var settings = new FileSettingsStore(_folder.Path);
        settings.SetString("Login_Pass", "enciphered");
        settings.Save();
        var id = new FileDeviceId(_folder.Path).DeviceId;

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File(FileSettingsStore.FileName)));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File(FileDeviceId.FileName)));

        // a save over a file that was open to others leaves it open to its owner only
        File.SetUnixFileMode(_folder.File(FileSettingsStore.FileName), OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The value has to differ from the one saved before, so that there is a change to write
        // when Save runs over the widened file.
        settings.SetString("Login_Pass", "other");
        settings.Save();
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File(FileSettingsStore.FileName)));
        // Saving the settings again leaves the identifier in its neighbouring file as it was.
        Assert.Equal(id, new FileDeviceId(_folder.Path).DeviceId);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Files_an_earlier_run_left_open_to_others_are_closed_to_them_and_keep_what_they_hold()
    {
        // Mode 646 in octal: others may even write, so both files start out wider than the
        // services accept.
        var open = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.OtherWrite;
        var saved = new FileSettingsStore(_folder.Path);
        saved.SetString("Login_Pass", "enciphered");
        saved.Save();
        // A well-formed identifier of 32 hexadecimal digits, so it is kept and not replaced as the
        // "??" in the earlier test is.
        File.WriteAllText(_folder.File(FileDeviceId.FileName), "0123456789abcdef0123456789abcdef");
        File.SetUnixFileMode(_folder.File(FileSettingsStore.FileName), open);
        File.SetUnixFileMode(_folder.File(FileDeviceId.FileName), open);

        // Opening and reading is enough to narrow the modes: no Save is called between here and
        // the mode checks below.
        Assert.Equal("enciphered", new FileSettingsStore(_folder.Path).GetString("Login_Pass"));
        Assert.Equal("0123456789abcdef0123456789abcdef", new FileDeviceId(_folder.Path).DeviceId);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File(FileSettingsStore.FileName)));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(_folder.File(FileDeviceId.FileName)));
    }

    /// <summary>
    /// A file address, a bare path, a script address and something that looks like a command option
    /// are each answered with false.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void The_desktop_browser_opens_only_web_addresses(string address)
    {
        Assert.False(new DesktopBrowser().OpenUrl(address));
    }

    /// <summary>
    /// Only the last segment of each name counts: "../../poster.png" becomes "poster.png" and "a/b"
    /// becomes "b". When that last segment is itself "..", as in "../..", nothing is saved.
    /// </summary>
    [Theory]
    [InlineData("poster.png", "Hall", "Album/Hall/poster.png")]
    [InlineData("../../poster.png", "Hall", "Album/Hall/poster.png")]
    [InlineData("sub/poster.png", "a/b", "Album/b/poster.png")]
    [InlineData("poster.png", "../..", null)]
    [InlineData("..", "Hall", null)]
    public void The_desktop_album_saves_under_its_own_folder_whatever_the_names(string fileName, string folderName, string? expected)
    {
        var source = _folder.File("in.png");
        File.WriteAllBytes(source, [1, 2]);
        // The gallery's root does not exist yet, so the refused cases can show that not even a
        // folder was made.
        var gallery = new FolderGallery(_folder.File("data"));
        var answer = gallery.SaveToAlbum(source, fileName, folderName);
        if (expected is null)
        {
            Assert.NotEqual("OK", answer);
            Assert.False(Directory.Exists(_folder.File("data")));
        }
        else
        {
            Assert.Equal("OK", answer);
            Assert.Equal([1, 2], File.ReadAllBytes(_folder.File("data/" + expected)));
        }
        // GetFiles looks at the top level only: the source is still there and no picture landed
        // beside it.
        Assert.Equal(["in.png"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The order here must match both expected type lists in the next test, since the arrays are
    /// compared position by position.
    /// </summary>
    private static Type[] ServiceTypes() =>
    [
        Platform.Settings.GetType(), Platform.Http.GetType(), Platform.Reachability.GetType(), Platform.DeviceId.GetType(),
        Platform.Browser.GetType(), Platform.Clipboard.GetType(), Platform.Installer.GetType(), Platform.Gallery.GetType(),
        Platform.Toast.GetType(), Platform.Permissions.GetType(), Platform.Microphone.GetType(), Platform.Quit.GetType(),
    ];

    [Fact]
    public void Fakes_and_desktop_forms_stand_behind_every_service_and_fresh_fakes_forget_what_came_before()
    {
        // State is left in two services on purpose; the second UseFakes must bring new instances,
        // so the text and the key are gone afterwards.
        Platform.Clipboard.SetText("left over");
        Settings.SetInt("left", 1);
        Platform.UseFakes();
        Assert.Equal(
            [typeof(MemorySettingsStore), typeof(FakeHttpService), typeof(FakeReachability), typeof(FakeDeviceId), typeof(FakeBrowser),
             typeof(FakeClipboard), typeof(FakeInstaller), typeof(FakeGallery), typeof(FakeToast), typeof(FakePermissions),
             typeof(FakeMicrophone), typeof(FakeQuit)],
            ServiceTypes());
        Assert.Equal("", Platform.Clipboard.GetText());
        Assert.False(Settings.HasKey("left"));

        try
        {
            Platform.UseDesktop(_folder.Path);
            Assert.Equal(
                [typeof(FileSettingsStore), typeof(DesktopHttpService), typeof(DesktopReachability), typeof(FileDeviceId), typeof(DesktopBrowser),
                 typeof(ProcessClipboard), typeof(DesktopInstaller), typeof(FolderGallery), typeof(LogToast), typeof(DesktopPermissions),
                 typeof(NoMicrophone), typeof(WorldQuit)],
                ServiceTypes());
        }
        finally
        {
            Platform.UseFakes();
            Paths.DataFolder = Paths.DefaultDataFolder();
        }
    }

    [Fact]
    public void Desktop_forms_answer_as_a_desktop_without_phone_services_does()
    {
        var lines = new List<string>();
        var thread = Environment.CurrentManagedThreadId; // other tests' threads may log meanwhile
        // One local function serves for both Subscribe and Unsubscribe: the two delegates made
        // from it compare equal, so the finally block removes the very handler that was added.
        void Into(LogLevel level, string line)
        {
            if (Environment.CurrentManagedThreadId == thread) lines.Add($"{level} {line}");
        }
        Log.Subscribe(Into);
        try
        {
            Assert.False(new DesktopInstaller().Install("/downloads/hall-2.apk"));
            Assert.Contains(lines, l => l.StartsWith("Warning installer:", StringComparison.Ordinal) && l.Contains("hall-2.apk", StringComparison.Ordinal));
            new LogToast().Show("已复制");
            Assert.Contains("Info [toast] 已复制", lines);

            var permissions = new DesktopPermissions();
            permissions.RequestPermission("android.permission.RECORD_AUDIO");
            // API level 0 says this is not an Android device, and a permission counts as held, so
            // code that asks first can go on.
            Assert.Equal((0, true), (permissions.ApiLevel, permissions.HasPermission("android.permission.RECORD_AUDIO")));

            var mic = new NoMicrophone();
            Assert.Empty(mic.Devices);
            // With no devices Start returns false, and the later calls answer with false, zero and
            // an empty array instead of throwing.
            Assert.False(mic.Start(null, 10, 8000));
            Assert.Equal((false, 0, 0), (mic.IsRecording(null), mic.GetPosition(null), mic.End(null).Length));

            var clipboard = new ProcessClipboard();
            clipboard.SetText("邀请码 123");
            Assert.Equal("邀请码 123", clipboard.GetText());
            // Null is stored as empty text, so GetText gives "" and callers need no null check.
            clipboard.SetText(null!);
            Assert.Equal("", clipboard.GetText());

            // the loopback interface counts, so local servers are reachable without a network
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, new DesktopReachability().Current);

            Assert.False(World.QuitRequested);
            // A request only raises QuitRequested. IsQuitting stays false, because asking to quit
            // and being in the middle of quitting are separate states.
            new WorldQuit().RequestQuit();
            Assert.True(World.QuitRequested);
            Assert.False(World.IsQuitting);
        }
        finally
        {
            Log.Unsubscribe(Into);
        }
    }

    /// <summary>
    /// The file starts as "abcxyz". A 206 reply from offset 3 keeps "abc" and adds "def", while a
    /// 200 reply replaces the whole file even if a range was asked for. A 404 or a timeout, shown
    /// as status 0, leaves the file untouched.
    /// </summary>
    [Theory]
    [InlineData(200, null, "new", "new")]
    [InlineData(206, 3L, "def", "abcdef")]
    [InlineData(200, 3L, "whole", "whole")]
    [InlineData(404, null, "missing", "abcxyz")]
    [InlineData(0, null, "", "abcxyz")]
    public async Task The_fake_download_follows_the_contract_of_the_real_one(int status, long? rangeFrom, string body, string fileAfter)
    {
        var path = _folder.File("sub/pack.p");
        Directory.CreateDirectory(_folder.File("sub"));
        File.WriteAllText(path, "abcxyz");
        var http = (FakeHttpService)Platform.Http;
        http.Handler = _ => status == 0 ? HttpResponse.Failure(HttpResponse.TimeoutError) : HttpResponse.FromText(status, body);
        var progress = new List<long>();

        var reply = await http.DownloadToFileAsync(new HttpRequest { Url = "http://host/pack.p", RangeFrom = rangeFrom }, path,
            new SyncProgress(progress.Add));

        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(fileAfter, File.ReadAllText(path));
        // Progress counts the whole file and not just the part received: the 206 case reports 6
        // although its body has 3 characters. A failed download reports nothing.
        Assert.Equal(reply.IsSuccess ? [fileAfter.Length] : [], progress);
        using var cancelled = new CancellationTokenSource();
        await cancelled.CancelAsync();
        // Cancelling is reported as an error in the reply; a thrown exception would fail the test
        // at this await.
        Assert.Equal(HttpResponse.AbortError, (await http.SendAsync(HttpRequest.Get("http://host/x"), cancelled.Token)).Error);
    }

    /// <summary>
    /// Progress&lt;T&gt; posts its callbacks, so they could arrive after the assertions. This one
    /// calls straight through, and the list is complete once the download has been awaited.
    /// </summary>
    private sealed class SyncProgress(Action<long> report) : IProgress<long>
    {
        public void Report(long value) => report(value);
    }

    [Fact]
    public void The_fake_microphone_and_permissions_behave_as_a_device_would()
    {
        var mic = (FakeMicrophone)Platform.Microphone;
        // Start fails until a device name has been added, just as on a machine with no microphone.
        Assert.False(mic.Start(null, 1, 4));
        mic.DeviceNames.Add("built-in");
        Assert.True(mic.Start(null, 1, 4));
        // A length of 1 at a rate of 4 leaves room for four samples. Three keep the recording
        // going; the next two fill it, so recording stops at position 4 and the fifth sample, 0.5,
        // is dropped from what End returns.
        mic.Samples.AddRange([0.1f, 0.2f, 0.3f]);
        Assert.Equal((true, 3), (mic.IsRecording(null), mic.GetPosition(null)));
        mic.Samples.AddRange([0.4f, 0.5f]);
        Assert.Equal((false, 4), (mic.IsRecording(null), mic.GetPosition(null)));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], mic.End(null));

        var permissions = (FakePermissions)Platform.Permissions;
        // Asking does not grant anything until GrantOnRequest is set, yet both requests are
        // recorded, the refused one included.
        permissions.RequestPermission("camera");
        Assert.False(permissions.HasPermission("camera"));
        permissions.GrantOnRequest = true;
        permissions.RequestPermission("camera");
        Assert.True(permissions.HasPermission("camera"));
        Assert.Equal(["camera", "camera"], permissions.Requested);
    }

    [Fact]
    public async Task The_fakes_record_what_was_asked_of_them()
    {
        var http = (FakeHttpService)Platform.Http;
        http.Handler = r => HttpResponse.FromText(200, "pong " + r.Url);
        var reply = await Platform.Http.SendAsync(HttpRequest.Get("http://host/ping?token=secret"));
        Assert.Equal("pong http://host/ping?token=secret", reply.Text);
        // The text form of a request leaves out the query string, so the token does not show in
        // it, though the handler was given the full address.
        Assert.Equal("GET http://host/ping", http.Requests.Single().ToString());

        Platform.Browser.OpenUrl("http://host/pay.html?coin=1");
        Platform.Toast.Show("已保存");
        Platform.Quit.RequestQuit();
        Assert.Equal(["http://host/pay.html?coin=1"], ((FakeBrowser)Platform.Browser).Opened);
        Assert.Equal(["已保存"], ((FakeToast)Platform.Toast).Shown);
        Assert.Equal(1, ((FakeQuit)Platform.Quit).RequestCount);
    }
}
