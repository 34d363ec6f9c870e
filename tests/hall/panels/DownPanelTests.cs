/*
 * Runs the download panels against a fake HTTP service, a gated one and a real loopback server,
 * and compares the files on disk, the progress shown and the closing event. StartDown hands the
 * work to a worker thread, which first probes the length of the listed files and then transfers
 * them one after another in chunks. Finish joins that thread and steps some frames, because the
 * panel's events and display are checked on the test's own thread. The request handler reads the
 * shared _files table, so a test adds its files before it starts a download.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Engine.UI;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Engine.UI;

namespace Tests.Hall.Panels;

/// <summary>The threaded download panels: lengths first, files in order, resume by byte range, progress, and one close.</summary>
public sealed class DownPanelTests : UITest
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Maps a full address to the bytes served for it; an address that is missing here answers 404.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = [];
    /// <summary>
    /// Collects the closing events in order. Comparing the whole list proves both which event came
    /// and that it came once.
    /// </summary>
    private readonly List<string> _closes = [];

    public DownPanelTests()
    {
        Http.Handler = Serve;
    }

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The cast holds while the fake is installed, so a test that puts another service into
    /// Platform.Http must not use this afterwards.
    /// </summary>
    private static FakeHttpService Http => (FakeHttpService)Platform.Http;

    /// <summary>Serves the files, honouring ranges unless told not to.</summary>
    private bool _ignoreRanges;

    /// <summary>
    /// A request with a start offset gets a 206 with the rest of the body. For 30000 bytes from
    /// 4000 that is 26000 bytes and "bytes 4000-29999/30000". Without an offset, or with ranges
    /// ignored, the whole body comes back as a 200.
    /// </summary>
    private HttpResponse Serve(HttpRequest request)
    {
        if (!_files.TryGetValue(request.Url, out var body)) return HttpResponse.FromText(404, "");
        if (request.RangeFrom is not { } from || _ignoreRanges) return HttpResponse.FromBytes(200, body);
        return new HttpResponse
        {
            StatusCode = 206,
            Body = body[(int)from..],
            ContentLength = body.Length - from,
            Headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
            {
                ["Content-Range"] = $"bytes {from}-{body.Length - 1}/{body.Length}",
            },
        };
    }

    /// <summary>
    /// The bytes follow i * 31 + seed, cut to a byte, so neighbours differ and a piece written at a
    /// wrong offset shows up. Different seeds keep files of equal length apart.
    /// </summary>
    private string AddFile(string name, int length, int seed = 1)
    {
        var url = "http://127.0.0.1/files/" + name;
        _files[url] = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();
        return url;
    }

    /// <summary>
    /// Builds the panel under a canvas with its picture and text, hooks the three closing events
    /// and steps one frame so that the component is ready before StartDown.
    /// </summary>
    private T MakePanel<T>() where T : DownPanelBase, new()
    {
        var canvas = MakeCanvas();
        var root = Child(canvas.Transform, "DownPanel", new Vector2(600, 300));
        var panel = root.Object.AddComponent<T>();
        panel.ProBar = WithComponent<Image>(root, "ProBar", new Vector2(500, 20));
        panel.Percentage = WithComponent<Text>(root, "Percentage", new Vector2(200, 40));
        panel.OnOK += o => _closes.Add("ok " + o.Name);
        panel.OnCancel += o => _closes.Add("cancel " + o.Name);
        panel.OnExecption += o => _closes.Add("failure " + o.Name);
        World.Step(Frame);
        return panel;
    }

    /// <summary>
    /// Joining comes first, so nothing more can be handed over. The five frames then give the panel
    /// time to show the last progress and raise its closing event. A worker that hangs fails the
    /// test after 20 seconds.
    /// </summary>
    private void Finish(DownPanelBase panel)
    {
        Assert.True(panel.Worker!.Join(TimeSpan.FromSeconds(20)), "the worker did not end");
        for (var i = 0; i < 5; i++) World.Step(Frame);
        Assert.False(panel.isDown);
    }

    /// <summary>
    /// Progress counts bytes over the files together, in chunks of 10240, rounded to four decimals:
    /// 10240 of 30720 gives 0.3333. Small files end a chunk early, so 100, 100 and 200 bytes give
    /// 0.25, 0.5 and 1. With 10241 bytes the first chunk gives 0.9999 and the last byte completes
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10240, 20480 }, new[] { 0.3333f, 0.6667f, 1f })]
    [InlineData(new[] { 30720 }, new[] { 0.3333f, 0.6667f, 1f })]
    [InlineData(new[] { 100, 100, 200 }, new[] { 0.25f, 0.5f, 1f })]
    [InlineData(new[] { 10241 }, new[] { 0.9999f, 1f })]
    public void Files_download_in_order_and_report_each_new_fraction(int[] lengths, float[] fractions)
    {
        var urls = lengths.Select((n, i) => AddFile("f" + i, n, i)).ToArray();
        var paths = lengths.Select((_, i) => _folder.File("out/f" + i)).ToArray();
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown(urls, paths);
        Finish(panel);

        Assert.Equal(fractions, panel.Seen);
        for (var i = 0; i < urls.Length; i++) Assert.Equal(_files[urls[i]], File.ReadAllBytes(paths[i]));
        Assert.Equal(["ok DownPanel"], _closes);
        Assert.Equal("100%", panel.Percentage!.Value);
        Assert.Equal(new Vector3(1, 1, 1), panel.ProBar!.Transform.LocalScale);
        Assert.True(panel.Object.IsDestroyed || !panel.Object.ActiveSelf);
        // The addresses appear twice in full, lengths first and transfers second, not in pairs per
        // file. With a single file, Requests[1] is therefore the transfer, which other tests rely
        // on.
        Assert.Equal(urls.Concat(urls), Http.Requests.Select(r => r.Url));
        Assert.All(Http.Requests, r => Assert.Equal("close", r.Headers["Connection"]));
    }

    [Theory]
    [InlineData(0.1234f, "12.34%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    [InlineData(0.3333f, "33.33%")]
    [InlineData(0.0005f, "0.05%")]
    public void The_percentage_has_at_most_two_decimals(float now, string text)
    {
        Assert.Equal(text, DownPanelBase.PercentText(now));
    }

    [Fact]
    public void A_partly_written_file_is_resumed_and_the_first_progress_counts_what_was_on_disk()
    {
        var url = AddFile("big", 30000);
        var path = _folder.File("big");
        File.WriteAllBytes(path, _files[url][..4000]);
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown([url], [path]);
        Finish(panel);

        Assert.Equal(4000, Http.Requests[1].RangeFrom);
        // The 4000 bytes on disk count from the start: (4000 + 10240) / 30000 = 0.4747 after the
        // first chunk.
        Assert.Equal(0.4747f, panel.Seen[0]);
        Assert.Equal(_files[url], File.ReadAllBytes(path));
        Assert.Equal(["ok DownPanel"], _closes);
    }

    /// <summary>
    /// With nothing left to ask for, the old content cannot be trusted as a beginning, so the
    /// request carries no range. The longer case also proves that the file is cut: 12000 bytes of
    /// filler must end as exactly 10000.
    /// </summary>
    [Theory]
    [InlineData(10000)]
    [InlineData(12000)]
    public void A_file_as_long_as_expected_or_longer_is_downloaded_again_from_the_start(int onDisk)
    {
        var url = AddFile("again", 10000, seed: 7);
        var path = _folder.File("again");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0xEE, onDisk).ToArray());
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown([url], [path]);
        Finish(panel);

        Assert.Null(Http.Requests[1].RangeFrom);
        Assert.Equal(_files[url], File.ReadAllBytes(path));
    }

    /// <summary>
    /// The panel asks for the bytes from 5000 on but gets a 200 with the whole body. Appending that
    /// would leave 5000 filler bytes in front and a file of 30000 bytes instead of 25000.
    /// </summary>
    [Fact]
    public void A_whole_reply_to_a_range_is_written_from_the_start_not_at_the_resume_point()
    {
        _ignoreRanges = true;
        var url = AddFile("whole", 25000);
        var path = _folder.File("whole");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)0xEE, 5000).ToArray());
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown([url], [path]);
        Finish(panel);

        Assert.Equal(5000, Http.Requests[1].RangeFrom);
        Assert.Equal(_files[url], File.ReadAllBytes(path));
        Assert.Equal(1f, panel.Seen[^1]);
        Assert.Equal(["ok DownPanel"], _closes);
    }

    [Fact]
    public void A_failed_length_probe_closes_with_the_failure_and_writes_nothing()
    {
        var good = AddFile("good", 500);
        var panel = MakePanel<RecordingDownPanel>();

        // The good file comes first on purpose: it is still not written, because the missing one
        // fails in the probing round before any transfer begins.
        panel.StartDown([good, "http://127.0.0.1/files/missing"], [_folder.File("good"), _folder.File("missing")]);
        Finish(panel);

        Assert.Equal(["failure DownPanel"], _closes);
        Assert.Empty(panel.Seen);
        Assert.False(File.Exists(_folder.File("good")));
    }

    [Fact]
    public void A_failed_transfer_closes_with_the_failure_and_keeps_the_files_written_so_far()
    {
        var first = AddFile("first", 500);
        var second = AddFile("second", 500);
        var gets = 0;
        // The counter moves only for the second address, as && stops at a mismatch. Its first
        // request is the length probe, which is served; its second is the transfer, which fails.
        Http.Handler = r => r.Url == second && ++gets == 2 ? HttpResponse.Failure("network: reset") : Serve(r);
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown([first, second], [_folder.File("first"), _folder.File("second")]);
        Finish(panel);

        Assert.Equal(["failure DownPanel"], _closes);
        Assert.Equal(_files[first], File.ReadAllBytes(_folder.File("first")));
    }

    /// <summary>
    /// One address without a path fails before any request goes out. Two empty lists have nothing
    /// to fetch and close as a success.
    /// </summary>
    [Fact]
    public void Uneven_lists_fail_and_an_empty_list_succeeds_at_once()
    {
        var panel = MakePanel<RecordingDownPanel>();
        panel.StartDown([AddFile("x", 10)], []);
        Finish(panel);

        var empty = MakePanel<RecordingDownPanel>();
        empty.StartDown([], []);
        Finish(empty);

        Assert.Equal(["failure DownPanel", "ok DownPanel"], _closes);
        Assert.Empty(Http.Requests);
    }

    [Fact]
    public void Cancel_during_the_second_file_closes_once_and_leaves_the_third_untouched()
    {
        var urls = new[] { AddFile("a", 20000), AddFile("b", 30000), AddFile("c", 100) };
        var paths = urls.Select((_, i) => _folder.File("c" + i)).ToArray();
        // Holds the worker in the middle of the second file, so that the calls below happen at a
        // known point and not in a race with it.
        var gate = new GatedHttp(Serve, urls[1]);
        Platform.Http = gate;
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown(urls, paths);
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(20)));
        // A second start while the worker runs must be ignored, and so must the second cancel
        // further down.
        panel.StartDown(urls, paths);
        panel.Btn_Click_Canel();
        panel.Btn_Click_Canel();
        gate.Release.Set();
        Finish(panel);

        Assert.Equal(["cancel DownPanel"], _closes);
        Assert.Equal(_files[urls[0]], File.ReadAllBytes(paths[0]));
        Assert.False(File.Exists(paths[2]));
        // Three probes and two transfers. A sixth open would mean that the third file was begun or
        // that the repeated start was not ignored.
        Assert.Equal(5, gate.Opened);
    }

    /// <summary>
    /// Progress goes to the picture's FillAmount and to the text passed in, while the panel's own
    /// Percentage stays untouched. Null for both must still download and close normally.
    /// </summary>
    [Fact]
    public void The_new_panel_shows_progress_on_the_callers_picture_and_text_and_may_have_neither()
    {
        var url = AddFile("n", 20480);
        var panel = MakePanel<NewDownPanel>();
        var picture = WithComponent<Image>(panel.Transform, "Fill", new Vector2(100, 10));
        var text = WithComponent<Text>(panel.Transform, "Txt", new Vector2(100, 10));

        panel.StartDown([url], [_folder.File("n")], picture, text);
        Finish(panel);

        Assert.Equal(1f, picture.FillAmount);
        Assert.Equal("100%", text.Value);
        Assert.NotEqual("100%", panel.Percentage!.Value);

        var bare = MakePanel<NewDownPanel>();
        bare.StartDown([url], [_folder.File("n2")], null, null);
        Finish(bare);
        Assert.Equal(["ok DownPanel", "ok DownPanel"], _closes);
    }

    [Fact]
    public void A_panel_destroyed_by_another_path_stops_its_worker()
    {
        var urls = new[] { AddFile("a", 30000), AddFile("b", 100) };
        var gate = new GatedHttp(Serve, urls[0]);
        Platform.Http = gate;
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown(urls, [_folder.File("d0"), _folder.File("d1")]);
        Assert.True(gate.Reached.Wait(TimeSpan.FromSeconds(20)));
        // The object is destroyed and a frame stepped while the worker is held, so the worker
        // meets the destroyed panel when it is released. Finish is not used, as only the end of
        // the thread matters here and no closing event may follow.
        SceneObject.Destroy(panel.Object);
        World.Step(Frame);
        gate.Release.Set();
        Assert.True(panel.Worker!.Join(TimeSpan.FromSeconds(20)));

        Assert.Empty(_closes);
        Assert.False(File.Exists(_folder.File("d1")));
    }

    [Fact]
    public async Task A_pack_on_the_local_web_site_is_resumed_over_loopback()
    {
        using var packs = new TempFolder();
        // The pattern repeats every 251 bytes, which does not divide the chunk size, so a chunk
        // written in the wrong place would not match by accident.
        var content = Enumerable.Range(0, 50_000).Select(i => (byte)(i % 251)).ToArray();
        File.WriteAllBytes(packs.File("0_1.p"), content);
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = packs.Path;
        options.Log = _ => { };
        await using var servers = await LocalServers.StartAsync(options);
        using var http = new DesktopHttpService();
        Platform.Http = http;
        var url = $"http://127.0.0.1:{servers.Port(ServicePorts.Web)}/gamebundles_android/0_1.p?v=7.7";
        var path = _folder.File("pack/0_1.p");
        Directory.CreateDirectory(_folder.File("pack"));
        // The start of the pack is already on disk, so a resumed transfer should first report
        // (12345 + 10240) / 50000 = 0.4517, as checked at the end.
        File.WriteAllBytes(path, content[..12345]);
        var panel = MakePanel<RecordingDownPanel>();

        panel.StartDown([url], [path]);
        Finish(panel);

        Assert.Equal(["ok DownPanel"], _closes);
        Assert.Equal(content, File.ReadAllBytes(path));
        Assert.Equal(MathF.Round((12345f + 10240) / 50000, 4), panel.Seen[0]);
        Assert.Equal(1f, panel.Seen[^1]);
    }

    /// <summary>
    /// Notes the fractions passed to ShowProgress and then calls the base, without which the
    /// picture and the text would stay unchanged and the checks on them would fail.
    /// </summary>
    public sealed class RecordingDownPanel : DownPanel
    {
        public readonly List<float> Seen = [];

        protected override void ShowProgress(float now)
        {
            Seen.Add(now);
            base.ShowProgress(now);
        }
    }

    /// <summary>HTTP whose body for one address stops after its first chunk until the test lets it go on.</summary>
    private sealed class GatedHttp(Func<HttpRequest, HttpResponse> serve, string gatedUrl) : IHttpService
    {
        /// <summary>
        /// Reached is set by the worker when it arrives at the gate, Release by the test to let it
        /// go on. Both stay set once set, so later reads pass without waiting.
        /// </summary>
        public readonly ManualResetEventSlim Reached = new();
        public readonly ManualResetEventSlim Release = new();
        /// <summary>
        /// Counts opens of any address, probes included. It is raised on the worker's thread, hence
        /// the interlocked increment.
        /// </summary>
        public int Opened;

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) => Task.FromResult(serve(request));

        /// <summary>
        /// Throws so that a panel which took this route, past the gate, would be noticed.
        /// </summary>
        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();

        public Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default)
        {
            var reply = serve(request);
            Interlocked.Increment(ref Opened);
            var body = new MemoryStream(reply.Body);
            // the probe of the gated address is the first open of it; its transfer is the second
            Stream stream = request.Url == gatedUrl && _gatedOpens++ == 1 ? new GatedStream(body, this) : body;
            return Task.FromResult(new HttpStreamResponse(reply.StatusCode, stream, reply.Headers, reply.ContentLength));
        }

        /// <summary>
        /// Counts opens of the gated address alone, since &amp;&amp; skips the increment for
        /// others. The value before the increment is compared, so 1 means the second open.
        /// </summary>
        private int _gatedOpens;

        private sealed class GatedStream(Stream inner, GatedHttp owner) : Stream
        {
            private long _served;

            public override int Read(byte[] buffer, int offset, int count)
            {
                // The check comes before the read, so one chunk is delivered freely and the next
                // read blocks. The wait gives up after 20 seconds and reads on, so a test that
                // forgets Release does not hang for good.
                if (_served >= DownPanelBase.ChunkSize)
                {
                    owner.Reached.Set();
                    owner.Release.Wait(TimeSpan.FromSeconds(20));
                }
                var n = inner.Read(buffer, offset, count);
                _served += n;
                return n;
            }

            public override bool CanRead => true;
            /// <summary>
            /// The body can only be read forwards, like one from a network, so a reader that tries
            /// to seek to the resume point fails here.
            /// </summary>
            public override bool CanSeek => false;
            public override bool CanWrite => false;
            public override long Length => inner.Length;
            public override long Position { get => _served; set => throw new NotSupportedException(); }
            public override void Flush() { }
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
            public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }
}
