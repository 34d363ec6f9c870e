using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using LoginScreen = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// The app update: the installer download into a partial file with byte ranges, its retries, the
/// browser fallback and the hand-over to the installer, against a fake installer host.
/// </summary>
public sealed class InstallerDownloadTests : LoginTest
{
    private const string InstallerUrl = "http://files.test/hall.apk";
    private static readonly byte[] Installer = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>The installer host's replies, one a request, in order; when they run out, a failure.</summary>
    private readonly Queue<Func<HttpRequest, HttpResponse>> _replies = new();

    public InstallerDownloadTests()
    {
        Application.Version = "1.0.0";
        _version = () => HttpResponse.FromText(200, $$"""{"android":"1.0.1","androidUrl":"{{InstallerUrl}}"}""");
        var web = _http.Handler!;
        _http.Handler = request => request.Url == InstallerUrl
            ? (_replies.TryDequeue(out var reply) ? reply(request) : HttpResponse.Failure("network: down"))
            : web(request);
    }

    private static string Folder => LoginScreen.InstallerFolderPath;

    private static string Apk => Path.Combine(Folder, "temp.apk");

    private static string Partial => Apk + ".partial";

    private HttpRequest[] InstallerRequests => _http.Requests.Where(r => r.Url == InstallerUrl).ToArray();

    private static FakeBrowser Browser => (FakeBrowser)Platform.Browser;

    private static FakeInstaller Installed => (FakeInstaller)Platform.Installer;

    /// <summary>A reply with the given bytes; without a length it says nothing of its size.</summary>
    private static HttpResponse Reply(int status, byte[] body, bool withLength = true) =>
        new() { StatusCode = status, Body = body, ContentLength = withLength ? body.Length : null };

    private static byte[] Part(int from, int to) => Installer[from..to];

    /// <summary>The scene at the app-update box, the update button pressed.</summary>
    private LoginScreen Press()
    {
        var login = Build();
        Steps(3);
        Assert.True(login.updateAppObj!.ActiveSelf);
        login.update_enter_Btn!.OnClick.Invoke();
        Assert.True(login.updateSlider_Obj!.ActiveSelf);
        return login;
    }

    /// <summary>
    /// Steps frames while <paramref name="running"/> holds. The routine's waits take engine time, its
    /// requests' reads real time on a worker, which a busy machine may hold up for a while: the limit is
    /// real time, not a number of frames.
    /// </summary>
    private void StepWhile(Func<bool> running, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (running())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what);
            World.Step(Frame);
            Thread.Yield();
        }
    }

    /// <summary>Steps frames until the download routine ended.</summary>
    private void RunDownload(LoginScreen login) =>
        StepWhile(() => login.DownloadRoutine is { IsRunning: true }, "the download did not end");

    [Fact]
    public void A_whole_reply_becomes_the_installer_and_is_handed_to_the_installer()
    {
        _replies.Enqueue(_ => Reply(200, Installer));
        // the reply is held until the slider's start is checked: a worker that took it in at once would
        // have moved the slider already
        var opened = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Platform.Http = new HeldOpening(_http, opened.Task);
        var login = Press();
        Assert.Equal(0, login.update_Slider!.Value);
        opened.SetResult();
        RunDownload(login);

        Assert.Equal(Installer, File.ReadAllBytes(Apk));
        Assert.False(File.Exists(Partial));
        Assert.Equal([Apk], Installed.Installed);
        Assert.Null(InstallerRequests.Single().RangeFrom);
        Assert.Equal("1000 B / 1000 B  (100%)", login.progress_Text!.Value);
        Assert.Equal(1f, login.update_Slider.Value);
        Assert.True(login.video_mask!.ActiveSelf);
        Assert.False(login.videoPlayer!.Object.ActiveSelf);
        Steps(400);
        Assert.Equal(0, Quit.RequestCount);
        Assert.Empty(Browser.Opened);
    }

    [Fact]
    public void A_second_press_while_the_download_runs_starts_no_second_download_into_the_same_file()
    {
        var login = Press();
        login.update_enter_Btn!.OnClick.Invoke();
        Assert.Single(InstallerRequests);
        RunDownload(login);
        Assert.Equal(3, InstallerRequests.Length); // the one download's three attempts
    }

    [Fact]
    public void A_partial_file_of_an_earlier_run_is_resumed_with_a_range()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Partial, Part(0, 300));
        _replies.Enqueue(request =>
        {
            Assert.Equal(300, request.RangeFrom);
            return Reply(206, Part(300, 1000));
        });
        var login = Press();
        RunDownload(login);

        Assert.Equal(Installer, File.ReadAllBytes(Apk));
        Assert.Contains("尝试续传，从字节: 300", _log.Texts);
        Assert.Equal(1000, login.totalSize);
        Assert.Single(Installed.Installed);
    }

    [Fact]
    public void A_reply_without_a_length_is_kept_and_the_rest_asked_for_at_once()
    {
        _replies.Enqueue(_ => Reply(200, Part(0, 400), withLength: false));
        _replies.Enqueue(request =>
        {
            Assert.Equal(400, request.RangeFrom);
            return Reply(206, Part(400, 1000));
        });
        var login = Press();
        RunDownload(login);

        Assert.Equal(Installer, File.ReadAllBytes(Apk));
        Assert.Equal(2, InstallerRequests.Length);
        Assert.Equal(0, login.retryCount); // no failed attempt, so no wait between the two
        Assert.Empty(_log.StartingWith("下载失败"));
    }

    [Fact]
    public void A_whole_reply_to_a_ranged_request_starts_the_partial_file_again()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Partial, [9, 9, 9]);
        _replies.Enqueue(_ => Reply(200, Installer));
        var login = Press();
        RunDownload(login);

        Assert.Equal(Installer, File.ReadAllBytes(Apk));
        Assert.Single(Installed.Installed);
        Assert.Equal("1000 B / 1000 B  (100%)", login.progress_Text!.Value);
    }

    [Fact]
    public void Three_failed_attempts_open_the_browser_and_end_the_app_while_kept_parts_do_not_count()
    {
        _replies.Enqueue(_ => HttpResponse.Failure("network: reset"));
        _replies.Enqueue(_ => Reply(200, Part(0, 100), withLength: false));
        _replies.Enqueue(_ => HttpResponse.FromText(500, "oops"));
        // the third attempt: the queue has run out, a failure
        var login = Press();
        RunDownload(login);

        Assert.Equal(4, InstallerRequests.Length);
        Assert.Equal(100, InstallerRequests[2].RangeFrom);
        Assert.Equal([InstallerUrl], Browser.Opened);
        Assert.Equal("下载失败，请在浏览器中完成更新", login.progress_Text!.Value);
        Assert.Equal(1, Quit.RequestCount);
        Assert.Equal(3, _log.StartingWith("下载失败: ").Count);
        Assert.Empty(Installed.Installed);
        Assert.Equal(Part(0, 100), File.ReadAllBytes(Partial)); // kept for the next run
    }

    [Fact]
    public void The_browser_and_the_end_come_3_s_after_the_third_failure_each_failure_waiting_2_s()
    {
        var login = Press();
        StepWhile(() => login.retryCount == 0, "the first attempt did not fail");
        Assert.Equal(1, login.retryCount);
        Steps(115);
        Assert.Single(InstallerRequests);
        Steps(10);
        Assert.Equal(2, InstallerRequests.Length);
        RunDownload(login);
        Assert.Equal(3, InstallerRequests.Length);
        Assert.Equal(1, Quit.RequestCount);
    }

    [Fact]
    public void Replies_that_bring_nothing_count_as_failed_attempts()
    {
        for (var i = 0; i < 3; i++) _replies.Enqueue(_ => Reply(206, [], withLength: false));
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(Partial, Part(0, 10));
        var login = Press();
        RunDownload(login);

        Assert.Equal(3, InstallerRequests.Length);
        Assert.Equal([InstallerUrl], Browser.Opened);
        Assert.Equal(1, Quit.RequestCount);
    }

    [Fact]
    public void A_failed_install_falls_back_to_the_browser_and_the_app_stays_open()
    {
        Platform.Installer = new ThrowingInstaller();
        _replies.Enqueue(_ => Reply(200, Installer));
        var login = Press();
        RunDownload(login);
        Steps(400);

        Assert.Equal([InstallerUrl], Browser.Opened);
        Assert.Single(_log.StartingWith("应用内安装失败，改走系统浏览器: "));
        Assert.Equal(0, Quit.RequestCount);
        Assert.True(File.Exists(Apk));
    }

    /// <summary>The fake web host, each streamed reply handed over only once <paramref name="gate"/> has completed.</summary>
    private sealed class HeldOpening(IHttpService inner, Task gate) : IHttpService
    {
        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) => inner.SendAsync(request, cancel);

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => inner.DownloadToFileAsync(request, path, progress, cancel);

        public async Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default)
        {
            var reply = await inner.OpenReadAsync(request, cancel).ConfigureAwait(false);
            await gate.ConfigureAwait(false);
            return reply;
        }
    }

    private sealed class ThrowingInstaller : IInstallerService
    {
        public bool Install(string packagePath) => throw new InvalidOperationException("no installer here");
    }
}
