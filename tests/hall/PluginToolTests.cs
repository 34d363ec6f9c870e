/*
 * Exercises the picture upload, the open-file dialog and the clipboard, gallery and installer
 * bridges on fake platform services. The constructor points static state (data folder,
 * notification hook, user records) at test values and Dispose puts it back. An upload test
 * prepares the HTTP reply, calls the tool and then steps the world by hand, since the tool's work
 * goes on from frame to frame. Outcomes are read from the recorded requests, from the
 * notifications in _heard and from the user records.
 */
using System.Text;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using example.administrator.myapplication;
using Game.Android;
using Game.Default;
using Tests.Engine;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall;

/// <summary>The bridges on the recording platform fakes: HTTP answered by hand, the dialog stood in for.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class PluginToolTests : EngineTest
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder as it was
    /// before the test's own one replaces it.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    /// <summary>
    /// Notifications in the order they were sent; the hook's third argument is dropped.
    /// </summary>
    private readonly List<(string Name, object? Body)> _heard = [];
    /// <summary>
    /// The fake installed when the test began. A test that assigns another service to Platform.Http
    /// gets no requests recorded here.
    /// </summary>
    private readonly FakeHttpService _http;

    public PluginToolTests()
    {
        Paths.DataFolder = _data.Path;
        _http = (FakeHttpService)Platform.Http;
        PluginTool.Notify = (name, body, _) => _heard.Add((name, body));
        // The tests measure against these values: "tok" must appear in the addresses, and head "3"
        // and gold 5 show whether a reply touched the record.
        HallCtx.USER_DATA = new UserData { Token = "tok", Head = "3", Gold = 5 };
        UserData.Instance = null;
    }

    public override void Dispose()
    {
        // The hook is static, so leaving it set would send later notifications into this
        // instance's list.
        PluginTool.Notify = Game.Lua.LuaProgram.SendNotification;
        WindowDll.Dialog = null;
        HallCtx.USER_DATA = null;
        UserData.Instance = null;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private void Steps(int frames = 5)
    {
        // With replies given at once by the fake, the default five frames cover the upload, the
        // refresh and the notifications.
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Frames until the condition holds, with real time between them for work off the main thread.</summary>
    private void StepsUntil(Func<bool> done)
    {
        // The limit is real time and passing it does not throw, so the caller's next assertion has
        // to report the miss. A condition that already holds steps no frame.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The upload is a POST and the refresh is not, which lets one handler answer both.
    /// </summary>
    private static bool IsUpload(HttpRequest r) => r.Method == "POST";

    // ---- the refresh after an upload

    public static TheoryData<string, int, string> FailedRefreshes => new()
    {
        { "server error", 500, """{"state":1,"data":{"Head":"x"}}""" },
        { "refused", 200, """{"state":0,"message":"登录已失效","data":null}""" },
        { "no data", 200, """{"state":1}""" },
        { "data is no record", 200, """{"state":1,"data":[1,2]}""" },
        { "no JSON", 200, "<html>" },
    };

    /// <summary>
    /// The upload succeeds in each row, so only the refresh can fail. The "server error" row
    /// carries an otherwise acceptable body, which leaves status 500 as the reason to reject it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedRefreshes))]
    public void A_refresh_that_fails_changes_nothing_and_tells_nothing(string why, int status, string reply)
    {
        _ = why;
        _http.Handler = r => IsUpload(r) ? HttpResponse.FromText(200, "ok") : HttpResponse.FromText(status, reply);
        File.WriteAllBytes(_data.File("a.jpg"), [9, 9]);

        PluginTool.Instance.Message("a.jpg");
        Steps();

        // Two requests prove that the refresh was really asked, so the empty list below is not due
        // to an upload that stopped early.
        Assert.Equal(2, _http.Requests.Count);
        Assert.Empty(_heard);
        Assert.Equal("3", HallCtx.USER_DATA!.Head);
    }

    [Fact]
    public void The_upload_is_one_file_part_to_the_token_address_and_the_refresh_asks_with_the_token()
    {
        _http.Handler = r => IsUpload(r)
            ? HttpResponse.FromText(200, "{}")
            : HttpResponse.FromText(200, """{"state":1,"data":{"Head":"http://h/face/1_1.jpg","Coin":99,"Token":"other"}}""");
        File.WriteAllBytes(_data.File("a.jpg"), [1, 2, 3]);

        PluginTool.Instance.Message("a.jpg");
        Steps();

        var upload = _http.Requests[0];
        Assert.Equal(ClientConfig.QuorvexAPI_Base + "/uploadface.ashx?token=tok", upload.Url);
        Assert.Equal(TimeSpan.FromSeconds(10), upload.Timeout);
        Assert.StartsWith("multipart/form-data; boundary=", upload.ContentType, StringComparison.Ordinal);
        // Latin-1 turns each byte into the character of the same number, so the binary content can
        // be searched together with the text headers.
        var body = Encoding.Latin1.GetString(upload.Body!);
        Assert.Contains("Content-Disposition: form-data; name=\"file\"; filename=\"file\"\r\n", body, StringComparison.Ordinal);
        // The blank line ends the part's headers and the line break with two dashes starts the
        // next boundary, so the content is exactly the bytes 1, 2, 3.
        Assert.Contains("\r\n\r\n\u0001\u0002\u0003\r\n--", body, StringComparison.Ordinal);
        var refresh = _http.Requests[1];
        // Unlike the upload, the refresh request carries no timeout of its own.
        Assert.Equal((WebClient.GetUserData("tok"), (TimeSpan?)null), (refresh.Url, refresh.Timeout));

        Assert.Equal(["OpenChangeHead", "UpdateUserHead", "SingleNotice"], _heard.Select(h => h.Name));
        // Only the head is taken over into the signed-in record: the reply's token "other" and
        // coin 99 leave "tok" and 5 in place.
        Assert.Equal(("http://h/face/1_1.jpg", "tok", 5L), (HallCtx.USER_DATA!.Head, HallCtx.USER_DATA.Token, HallCtx.USER_DATA.Gold));
        // The second record takes the reply's own values, with Coin 99 arriving as Gold.
        Assert.Equal(("other", 99L), (UserData.Instance!.Token, UserData.Instance.Gold));
    }

    [Fact]
    public void An_upload_without_a_reply_within_ten_seconds_of_the_frame_clock_is_a_time_out()
    {
        // This service does not answer unless told to, so only the frame clock can end the wait.
        var pending = new PendingHttp();
        Platform.Http = pending;
        File.WriteAllBytes(_data.File("a.jpg"), [1]);

        PluginTool.Instance.Message("a.jpg");
        for (var i = 0; i < 99; i++) World.Step(0.1f); // 9.9 s
        Assert.Empty(_heard);
        // This brings the clock to about 10.1 s, clear of the limit, so rounding in the sum of 0.1
        // steps cannot decide the result.
        World.Step(0.2f);

        Assert.Equal([("Notice", (object?)HttpResponse.TimeoutError)], _heard);
        Assert.True(pending.Cancelled);
    }

    [Fact]
    public void A_scene_change_during_the_upload_ends_it_and_the_next_use_makes_a_new_tool()
    {
        var pending = new PendingHttp();
        Platform.Http = pending;
        SceneManager.Register("Other", _ => { });
        File.WriteAllBytes(_data.File("a.jpg"), [1]);
        var old = PluginTool.Instance;
        Assert.Same(old, PluginTool.Instance);

        old.Message("a.jpg");
        // The upload must be under way before the scene changes, or there would be nothing to
        // cancel.
        Steps(2);
        SceneManager.LoadScene("Other");
        Steps(3);
        Assert.True(old.Object.IsDestroyed);
        Assert.True(pending.Cancelled);
        // A reply that arrives after the tool is destroyed must not wake the routine; the frames
        // that follow would show it.
        pending.Answer(HttpResponse.FromText(200, "{}"));
        Steps(5);

        Assert.Empty(_heard);
        Assert.Single(pending.Requests); // no refresh was asked
        var fresh = PluginTool.Instance;
        Assert.NotSame(old, fresh);
        Assert.Equal("PluginTool", fresh.Object.Name);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_path_does_nothing(string? path)
    {
        using var log = new LogCapture();
        PluginTool.Instance.GetImagePath(path);
        Steps();
        Assert.Empty(_http.Requests);
        // No log line from the image load means that the path was turned down before loading
        // began.
        Assert.Empty(log.StartingWith("LoadImage"));
    }

    /// <summary>
    /// The first name stays inside the data folder and fails on reading. The others lead to its
    /// parent, as "sub/../../outside.jpg" goes down one level and up two, and are refused as
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData("missing.jpg", typeof(FileNotFoundException))]
    [InlineData("../outside.jpg", typeof(ArgumentException))]
    [InlineData("sub/../../outside.jpg", typeof(ArgumentException))]
    public void A_file_that_cannot_be_read_fails_to_the_caller_and_sends_nothing(string name, Type error)
    {
        // The outside file really exists, so the refusal comes from the path and not from a
        // missing file.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_data.Path)!, "outside.jpg"), [1]);
        try
        {
            // The error leaves Message itself, before any frame runs, so the caller can catch it.
            Assert.Throws(error, () => PluginTool.Instance.Message(name));
            Steps();
            Assert.Empty(_http.Requests);
        }
        finally
        {
            File.Delete(Path.Combine(Path.GetDirectoryName(_data.Path)!, "outside.jpg"));
        }
    }

    // ---- the open-file dialog

    [Fact]
    public void The_record_has_the_layout_and_flags_the_dialog_reads()
    {
        var record = OpenFileName.ForDialog();
        // The record holds pointers, so its size depends on the process: 152 bytes with 8-byte
        // pointers, 76 with 4-byte ones.
        Assert.Equal(IntPtr.Size == 8 ? 152 : 76, record.structSize);
        Assert.Equal(530952, record.flags);
        // The dialog writes its answer into these buffers, so their lengths must match the stated
        // maximums of 256 and 64.
        Assert.Equal((new string('\0', 256), 256, new string('\0', 64), 64), (record.file, record.maxFile, record.fileTitle, record.maxFileTitle));
        Assert.Equal(Paths.DataFolder, record.initialDir);
        Assert.Equal((0, 0, (string?)null), (record.maxCustFilter, record.filterIndex, record.filter));
    }

    [Theory]
    [InlineData(true, "C:\\pics\\me.png")]
    [InlineData(false, null)]
    public void The_picture_dialog_offers_the_image_filter_and_answers_the_choice(bool chosen, string? expected)
    {
        OpenFileName? seen = null;
        WindowDll.Dialog = r =>
        {
            seen = r;
            // The path is filled in even when the dialog reports no choice, so the null answer
            // must come from the return value and not from an empty buffer.
            r.file = "C:\\pics\\me.png";
            return chosen;
        };

        Assert.Equal(expected, OpenDocuments.OpenDocument());
        Assert.Equal(("所有图像文件\0*.bmp;*.ico;*.jpeg;*.jpg;*.png;*.tif;*.tiff", 1, 530952), (seen!.filter, seen.maxCustFilter, seen.flags));
    }

    [Fact]
    public void A_failing_picture_dialog_is_logged_and_answers_nothing()
    {
        using var log = new LogCapture();
        WindowDll.Dialog = _ => throw new InvalidOperationException("dialog broke");
        // The exception stops inside OpenDocument: the caller gets null and the cause goes to the
        // error log.
        Assert.Null(OpenDocuments.OpenDocument());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("dialog broke", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tools_dialog_lists_every_file_and_a_choice_is_uploaded_as_a_picture(bool chosen)
    {
        // A text file cannot be decoded, so the image error in the log marks that the chosen path
        // reached the picture load.
        var path = _data.File("me.txt");
        File.WriteAllText(path, "not a picture");
        OpenFileName? seen = null;
        WindowDll.Dialog = r =>
        {
            seen = r;
            r.file = path;
            return chosen;
        };
        using var log = new LogCapture();

        PluginTool.Instance.OpenDocument();
        // Without a choice the condition holds at once and no frame is stepped. With one, the load
        // may need real time before its error is logged.
        StepsUntil(() => !chosen || log.StartingWith(PluginTool.ImageErrorLog).Count > 0);

        Assert.Equal(((string?)null, 0), (seen!.filter, seen.maxCustFilter));
        Assert.Equal(chosen ? 1 : 0, log.StartingWith(PluginTool.ImageErrorLog).Count); // the choice went to the picture load
    }

    [Fact]
    public void Without_windows_the_picture_dialog_answers_nothing_and_the_tools_dialog_says_why()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Null(OpenDocuments.OpenDocument());
        Assert.Throws<PlatformNotSupportedException>(() => PluginTool.Instance.OpenDocument());
    }

    // ---- clipboard, gallery, messenger, installer

    public static TheoryData<string, Action<string>> ClipboardWays => new()
    {
        { "tool via plugin", t => PluginTool.Instance.CopyTextToClipboard(t) },
        { "tool direct", t => PluginTool.Instance.ClipboardManager(t) },
        { "activity", AndroidHelper.CopyTextToClipboard },
        { "ios", IOSHelper.CopyTextToClipboard },
        { "copy", ToCopy.CopyText2Clipboard },
    };

    /// <summary>
    /// Each row enters by a different class, and all must end at the same platform clipboard with
    /// the text unaltered.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipboardWays))]
    public void Every_clipboard_way_puts_the_text_on_the_clipboard(string way, Action<string> copy)
    {
        _ = way;
        copy("邀请码 8812");
        Assert.Equal("邀请码 8812", ((FakeClipboard)Platform.Clipboard).Text);
    }

    [Fact]
    public void Gallery_scan_messenger_and_installer_reach_the_activity()
    {
        var gallery = (FakeGallery)Platform.Gallery;
        var installer = (FakeInstaller)Platform.Installer;
        using var log = new LogCapture();

        PluginTool.Instance.OpenGallery();
        AndroidHelper.OpenGallery();
        PluginTool.Instance.ScanFile("/cache/poster.png");
        AndroidHelper.OpenWX();
        AndroidHelper.InstallApk("/data/hall.apk");

        // One opening came through the tool and one through the helper.
        Assert.Equal(2, gallery.OpenCount);
        Assert.Equal(["/cache/poster.png"], gallery.Scanned);
        Assert.Equal(["/data/hall.apk"], installer.Installed);
        Assert.Contains("OpenGallery", log.Texts);
    }

    [Fact]
    public void The_helper_keeps_the_activity_it_first_found()
    {
        // This first read makes the helper take hold of the current activity; the replacement
        // below must then go unnoticed.
        var first = AndroidHelper.currentActivity_Android;
        var saved = AndroidPlayer.currentActivity;
        try
        {
            AndroidPlayer.currentActivity = new MainActivity();
            Assert.Same(first, AndroidHelper.currentActivity_Android);
            Assert.Same(saved, first);
        }
        finally
        {
            AndroidPlayer.currentActivity = saved;
        }
    }

    /// <summary>HTTP whose replies come only when the test gives them.</summary>
    private sealed class PendingHttp : IHttpService
    {
        /// <summary>
        /// Continuations run asynchronously, so Answer returns to the test without running the
        /// waiting code inside its own call. All requests share this one reply.
        /// </summary>
        private readonly TaskCompletionSource<HttpResponse> _reply = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public List<HttpRequest> Requests { get; } = [];

        public bool Cancelled { get; private set; }

        /// <summary>
        /// A second answer is ignored, since the task can complete only once.
        /// </summary>
        public void Answer(HttpResponse reply) => _reply.TrySetResult(reply);

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
        {
            Requests.Add(request);
            // Cancelling only sets the flag and leaves the reply task open, so a test can still
            // deliver a late answer.
            cancel.Register(() => Cancelled = true);
            return _reply.Task;
        }

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();
    }
}
