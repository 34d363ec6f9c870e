/*
 * Drives LuaHelper's upload, picture, voice and file-download routines from the test thread by
 * stepping World, while a loopback server answers on other threads. A request passes through
 * Serve, which records it in _seen and then lets _override or a built-in route reply. Tests must
 * therefore set _override before they start a routine, and read the requests through SeenRequests.
 * Results are checked in four places: the callbacks, the Lua table, the file in the temporary data
 * folder and the captured log. The constructor points the global Paths and Platform at test
 * objects, and Dispose puts them back.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Default;
using NLua;
using SkiaSharp;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Services.Chat;

/// <summary>The chat media upload and downloads against a loopback web server on a free port.</summary>
public sealed class ChatTransferTests : EngineTest
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Field initializers run before any constructor body, the base class's included, so this
    /// captures the folder before the constructor replaces it.
    /// </summary>
    private readonly string _savedData = Paths.DataFolder;
    private readonly DesktopHttpService _http = new();
    private readonly LocalHttpServer _server;
    private readonly Lua _lua = new();
    private readonly LogCapture _log;
    private readonly List<Seen> _seen = [];
    /// <summary>
    /// Holds back the handlers that fake a stalled transfer. Dispose sets it, so they need not sit
    /// out their 30 s limit.
    /// </summary>
    private readonly ManualResetEventSlim _release = new();
    /// <summary>
    /// Large enough that ServeFile sends a fresh download in six pieces of 50,000 bytes, which
    /// gives the progress reports something to rise through.
    /// </summary>
    private readonly byte[] _file = new byte[300_000];
    private static readonly byte[] Png = MakePng();

    /// <summary>
    /// Range and ContentType are null when the request did not carry that header; Path leaves out
    /// the host and any query.
    /// </summary>
    private sealed record Seen(string Method, string Path, string? Range, string? ContentType, byte[] Body);

    /// <summary>What the server answers to a request; null: the built-in routes.</summary>
    private Func<HttpListenerContext, Task<bool>>? _override;

    /// <summary>
    /// The server starts last, because its handler reads _file, which has to be filled by then. The
    /// fixed seed makes the bytes the same in each run.
    /// </summary>
    public ChatTransferTests()
    {
        new Random(7).NextBytes(_file);
        Paths.DataFolder = _data.Path;
        Platform.Http = _http;
        _log = new LogCapture();
        _server = new LocalHttpServer(Serve);
    }

    /// <summary>
    /// Order matters: waiting handlers are released, then the server and client stop, and only then
    /// are the global platform and folder restored and the temporary folder deleted. _release
    /// outlives the server because handlers may still be waiting on it.
    /// </summary>
    public override void Dispose()
    {
        _release.Set();
        _log.Dispose();
        _server.Dispose();
        _http.Dispose();
        _lua.Dispose();
        Platform.UseFakes();
        Paths.DataFolder = _savedData;
        _data.Dispose();
        _release.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The 4 by 3 size is what the picture test expects to read back from the decoded texture.
    /// </summary>
    private static byte[] MakePng()
    {
        using var bitmap = new SKBitmap(4, 3);
        bitmap.Erase(SKColors.Orange);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Four mono samples at 8000 Hz. The voice test relies on these numbers and on the sound data
    /// starting at byte 44.
    /// </summary>
    private static readonly byte[] Voice = AudioClip.Create("v", [0.5f, -0.5f, 0.25f, 0f], 1, 8000).Bytes;

    private async Task Serve(HttpListenerContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        // The body is read to its end and recorded before any reply goes out, so a test that has
        // received a reply will find its request in _seen.
        await request.InputStream.CopyToAsync(body);
        lock (_seen)
            _seen.Add(new Seen(request.HttpMethod, request.Url!.AbsolutePath, request.Headers["Range"], request.ContentType, body.ToArray()));
        // An override returns true when it has answered; on false the request falls through to the
        // routes below, which lets a test replace the GET and keep the normal HEAD.
        if (_override is { } o && await o(context))
            return;
        var response = context.Response;
        switch (request.Url.AbsolutePath)
        {
            case "/pic.png":
                await Send(response, 200, Png);
                break;
            case "/voice.wav":
                await Send(response, 200, Voice);
                break;
            case "/text":
                await Send(response, 200, Encoding.UTF8.GetBytes("no picture"));
                break;
            case "/app.apk":
                await ServeFile(context);
                break;
            default:
                await Send(response, 404, []);
                break;
        }
    }

    private static async Task Send(HttpListenerResponse response, int status, byte[] body)
    {
        // Status and length must be set before the first write, since the headers leave with it.
        response.StatusCode = status;
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    /// <summary>The app file: its length on HEAD, the asked range (or all of it) on GET, in pieces.</summary>
    private async Task ServeFile(HttpListenerContext context, bool honourRange = true)
    {
        var response = context.Response;
        // HEAD returns with this length and no body, which is how the download learns the full
        // size.
        response.ContentLength64 = _file.Length;
        if (context.Request.HttpMethod == "HEAD")
            return;
        var from = 0;
        if (honourRange && context.Request.Headers["Range"] is { } range)
        {
            // Only the start of the range is used. For "bytes=123457-300000" the dash is at index
            // 12, so characters 6 to 11 give 123457; the reply then announces bytes
            // 123457-299999/300000 and a length of 176,543.
            from = int.Parse(range["bytes=".Length..range.IndexOf('-')], System.Globalization.CultureInfo.InvariantCulture);
            response.StatusCode = 206;
            response.Headers["Content-Range"] = $"bytes {from}-{_file.Length - 1}/{_file.Length}";
            response.ContentLength64 = _file.Length - from;
        }
        for (var at = from; at < _file.Length; at += 50_000)
        {
            await response.OutputStream.WriteAsync(_file.AsMemory(at, Math.Min(50_000, _file.Length - at)));
            // Flushing after each piece lets the client see the file grow instead of receiving it
            // in one go.
            await response.OutputStream.FlushAsync();
        }
    }

    private string Url(string path) => _server.Url(path);

    /// <summary>
    /// Compares whole log lines, so the expected text must match down to its spaces.
    /// </summary>
    private bool Logged(string text)
    {
        return _log.Texts.Any(l => l == text);
    }

    private Seen[] SeenRequests()
    {
        // Returns a copy made under the lock, so a test can enumerate it while the server is still
        // adding requests.
        lock (_seen) return _seen.ToArray();
    }

    /// <summary>Steps small frames until the routine ends (real time passes for the loopback replies).</summary>
    private void RunToEnd(Routine routine, float delta = 0.001f)
    {
        // Two clocks are at work: the 30 s limit is real time, while the routine sees only delta
        // per step. With the default of 1 ms and a sleep of about as long, world time does not run
        // ahead of the replies and trip the download's idle limit.
        var watch = Stopwatch.StartNew();
        while (routine.IsRunning && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            World.Step(delta);
            Thread.Sleep(1);
        }
        Assert.False(routine.IsRunning, "the routine did not end");
    }

    private LuaTable NewTable()
    {
        // The tables are Lua globals named t0, t1 and so on; the counter moves on only after the
        // lookup, so both lines use the same name.
        _lua.NewTable("t" + _tables);
        return _lua.GetTable("t" + _tables++);
    }

    private int _tables;

    // ---- upload ----

    [Theory]
    [InlineData(200, "{\"state\":1}", true)]
    [InlineData(200, "{\"state\":1,\"data\":\"/voice/1.amr\"}", true)]
    [InlineData(200, "{\"state\":0}", false)]
    [InlineData(200, "{\"state\":\"1\"}", false)]
    [InlineData(200, "[1]", false)]
    [InlineData(200, "not json", false)]
    [InlineData(500, "{\"state\":1}", false)]
    public void An_upload_succeeds_only_on_a_reply_whose_state_is_the_integer_1(int status, string reply, bool success)
    {
        // The reply varies in one respect per case: a state of 0, a string "1", an array, text
        // that is no JSON, or a good body under status 500.
        _override = async c =>
        {
            await Send(c.Response, status, Encoding.UTF8.GetBytes(reply));
            return true;
        };
        // 16 characters repeated 64 times make 1024 bytes.
        var input = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("a voice message ", 64)));
        HttpResponse? failed = null, succeeded = null;

        RunToEnd(World.StartRoutine(LuaHelper.UpLoad(Url("/upload"), new MemoryStream(input), input.Length, r => failed = r, r => succeeded = r, 7)));

        // Together these two checks demand exactly one of the callbacks, and the next one that it
        // receives the reply's text even on failure.
        Assert.Equal(success, succeeded is not null);
        Assert.Equal(!success, failed is not null);
        Assert.Equal(reply, (succeeded ?? failed)!.Text);
        var seen = Assert.Single(SeenRequests());
        Assert.Equal("POST", seen.Method);
        Assert.StartsWith("multipart/form-data; boundary=", seen.ContentType, StringComparison.Ordinal);
        // Latin-1 maps each byte to one character, so the binary body can be searched as a string
        // without loss.
        var text = Encoding.Latin1.GetString(seen.Body);
        Assert.Contains("Content-Disposition: form-data; name=\"file\"; filename=\"file\"", text, StringComparison.Ordinal);
        // The body must carry the input compressed at level 2, not the raw bytes; unpacking it
        // again shows that nothing was lost.
        var packed = LuaHelper.Compress(input, 2);
        Assert.Contains(Encoding.Latin1.GetString(packed), text, StringComparison.Ordinal);
        Assert.True(LuaHelper.TryDecompress(packed, out var back));
        Assert.Equal(input, back);
    }

    [Fact]
    public void An_upload_that_reaches_no_server_fails_and_one_with_nothing_to_send_sends_nothing()
    {
        var port = LocalHttpServer.RefusingPort(out var hold);
        // Counts callbacks that must not run: success in the first upload, either one in the
        // second.
        var calls = 0;
        using (hold)
        {
            HttpResponse? failed = null;
            RunToEnd(World.StartRoutine(LuaHelper.UpLoad($"http://127.0.0.1:{port}/up", new MemoryStream([1, 2, 3]), 3, r => failed = r, _ => calls++, 1)));
            Assert.NotNull(failed);
            Assert.NotNull(failed.Error);
            Assert.Equal(0, calls);
        }

        // With a length of 0 the routine ends without a request and without telling either
        // callback.
        RunToEnd(World.StartRoutine(LuaHelper.UpLoad(Url("/upload"), new MemoryStream(), 0, _ => calls++, _ => calls++, 1)));
        Assert.Equal(0, calls);
        Assert.Empty(SeenRequests());
    }

    // ---- pictures and voice clips ----

    [Fact]
    public void A_picture_fills_the_table_and_is_kept_unchanged_when_no_file_is_there()
    {
        var table = NewTable();
        var path = _data.File("pic.png");
        RunToEnd(World.StartRoutine(LuaHelper.DownloadImage_Single(path, Url("/pic.png"), "m1", table)));
        var picture = Assert.IsType<Texture2D>(table["m1"]);
        Assert.Equal((4, 3), (picture.Width, picture.Height));
        // The file holds the reply's own bytes, not a re-encoded picture.
        Assert.Equal(Png, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_picture_whose_file_exists_still_fills_the_table_and_leaves_the_file()
    {
        var table = NewTable();
        var path = _data.File("pic.png");
        // These three bytes are no picture, so the texture in the table can only have come from
        // the server. The key is an integer here, where the other tests use strings.
        File.WriteAllBytes(path, [1, 2, 3]);
        RunToEnd(World.StartRoutine(LuaHelper.DownloadImage_Single(path, Url("/pic.png"), 42L, table)));
        Assert.IsType<Texture2D>(table[42L]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("/missing", "HTTP 404")]
    [InlineData("/text", "the reply is not a PNG or JPEG picture")]
    public void A_failed_picture_is_logged_with_its_address_and_changes_nothing(string address, string error)
    {
        var table = NewTable();
        var path = _data.File("pic.png");
        RunToEnd(World.StartRoutine(LuaHelper.DownloadImage_Single(path, Url(address), "m1", table)));
        Assert.Null(table["m1"]);
        Assert.False(File.Exists(path));
        Assert.True(Logged(LuaHelper.ImageErrorLog + error + "    URL: " + Url(address)));
    }

    [Fact]
    public void A_voice_clip_fills_the_table_and_is_kept_as_WAV_with_the_given_header()
    {
        var table = NewTable();
        var path = _data.File("v.wav");
        RunToEnd(World.StartRoutine(LuaHelper.DownloadVoice_Single(path, Url("/voice.wav"), "v1", table, 16000, 2, 3)));
        var clip = Assert.IsType<AudioClip>(table["v1"]);
        // The clip follows the header in the reply (1 channel, 8000 Hz, 4 frames), not the 16000,
        // 2 and 3 passed in.
        Assert.Equal((1, 8000, 4L), (clip.Channels, clip.Frequency, clip.SampleFrames));
        var file = File.ReadAllBytes(path);
        Assert.Equal(Voice.Length, file.Length);
        // Only the header is rewritten from the arguments; the sound data stays as received. The
        // data size at offset 40 is therefore 3 samples x 2 channels x 2 bytes = 12, whatever the
        // real data length.
        Assert.Equal(Voice[44..], file[44..]);
        Assert.Equal(Voice.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(16000, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(40)));
    }

    [Fact]
    public void A_failed_voice_clip_is_logged_with_its_address_and_a_refused_path_fetches_nothing()
    {
        var table = NewTable();
        RunToEnd(World.StartRoutine(LuaHelper.DownloadVoice_Single(_data.File("v.wav"), Url("/text"), "v1", table, 8000, 1, 1)));
        Assert.Null(table["v1"]);
        Assert.False(File.Exists(_data.File("v.wav")));
        // The reason in the middle of the line is left open; only its prefix and address are
        // checked.
        Assert.Contains(_log.Texts, l => l.StartsWith(LuaHelper.VoiceErrorLog, StringComparison.Ordinal) && l.EndsWith("   URL: " + Url("/text"), StringComparison.Ordinal));

        // Counted after the failed download, so that the two paths leading out of the data folder
        // can be shown to add no request.
        var count = SeenRequests().Length;
        RunToEnd(World.StartRoutine(LuaHelper.DownloadVoice_Single("../v.wav", Url("/voice.wav"), "v2", table, 8000, 1, 1)));
        RunToEnd(World.StartRoutine(LuaHelper.DownloadImage_Single("../p.png", Url("/pic.png"), "p2", table)));
        Assert.Equal(count, SeenRequests().Length);
        Assert.Null(table["v2"]);
    }

    // ---- file download ----

    private (List<float> Progress, int[] Done) Download(string path, float delta = 0.001f)
    {
        var progress = new List<float>();
        // A count rather than a flag, so that tests can tell one completion call from several.
        var done = new int[1];
        RunToEnd(World.StartRoutine(LuaHelper.DownloadApk(Url("/app.apk"), path, progress.Add, () => done[0]++)), delta);
        return (progress, done);
    }

    [Fact]
    public void A_fresh_download_fills_the_file_and_reports_rising_progress_to_1_then_done()
    {
        // The test does not create the apk folder; the download has to cope with its absence.
        var path = Path.Combine(_data.Path, "apk", "app.apk");
        var (progress, done) = Download(path);
        Assert.Equal(_file, File.ReadAllBytes(path));
        Assert.Equal(1, done[0]);
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy means the progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        var get = SeenRequests().Single(s => s.Method == "GET");
        // The range ends at the length itself, 300000, although the last byte has index 299999.
        Assert.Equal($"bytes=0-{_file.Length}", get.Range);
        Assert.Equal("HEAD", SeenRequests()[0].Method);
    }

    [Fact]
    public void A_partial_file_is_resumed_from_its_length()
    {
        var path = _data.File("app.apk");
        File.WriteAllBytes(path, _file[..123_457]);
        var (progress, done) = Download(path);
        Assert.Equal(_file, File.ReadAllBytes(path));
        Assert.Equal(1, done[0]);
        // The first report already counts the bytes on disk: 123,457 of 300,000 is about 0.41.
        Assert.True(progress[0] >= 123_457f / _file.Length);
        Assert.Equal($"bytes=123457-{_file.Length}", SeenRequests().Single(s => s.Method == "GET").Range);
    }

    [Fact]
    public void A_complete_file_reports_1_and_done_without_a_GET()
    {
        var path = _data.File("app.apk");
        File.WriteAllBytes(path, _file);
        var (progress, done) = Download(path);
        Assert.Equal([1f], progress);
        Assert.Equal(1, done[0]);
        Assert.Equal(["HEAD"], SeenRequests().Select(s => s.Method));
    }

    [Fact]
    public void A_whole_reply_to_the_range_starts_the_file_again()
    {
        // Without the range the reply keeps status 200 and carries the whole file. Appending it to
        // the 1000 old bytes would give 301,000, so the equality below holds only if writing
        // restarts at 0.
        _override = async c =>
        {
            await ServeFile(c, honourRange: false);
            return true;
        };
        var path = _data.File("app.apk");
        File.WriteAllBytes(path, new byte[1000]); // not the file's first bytes
        var (_, done) = Download(path);
        Assert.Equal(_file, File.ReadAllBytes(path));
        Assert.Equal(1, done[0]);
    }

    [Theory]
    [InlineData("HEAD", 404)]
    [InlineData("GET", 500)]
    [InlineData("GET", 416)]
    public void An_error_reply_ends_the_download_without_callbacks_and_leaves_the_file(string method, int status)
    {
        _override = async c =>
        {
            // The other method gets the normal reply, so in the GET cases the download first
            // learns the length and then meets the error.
            if (c.Request.HttpMethod != method) return false;
            await Send(c.Response, status, [1, 2, 3]);
            return true;
        };
        var path = _data.File("app.apk");
        File.WriteAllBytes(path, _file[..10]);
        var (progress, done) = Download(path);
        // The three bytes of the error body must not end up behind the ten already there.
        Assert.Equal(_file[..10], File.ReadAllBytes(path));
        Assert.Equal(0, done[0]);
        Assert.Empty(progress);
    }

    [Fact]
    public void A_transfer_that_stalls_for_15_s_of_the_clock_gives_up_and_keeps_what_arrived()
    {
        // Promises 300,000 bytes, sends 1000 and then holds the connection open, so the client
        // sees neither an end nor an error.
        _override = async c =>
        {
            if (c.Request.HttpMethod != "GET") return false;
            c.Response.StatusCode = 206;
            c.Response.ContentLength64 = _file.Length;
            await c.Response.OutputStream.WriteAsync(_file.AsMemory(0, 1000));
            await c.Response.OutputStream.FlushAsync();
            await Task.Run(() => _release.Wait(TimeSpan.FromSeconds(30)));
            return true;
        };
        var path = _data.File("app.apk");
        var progress = new List<float>();
        var done = 0;
        var routine = World.StartRoutine(LuaHelper.DownloadApk(Url("/app.apk"), path, progress.Add, () => done++));
        var watch = Stopwatch.StartNew();
        // Small steps until the first bytes are reported, so that the silence measured below
        // starts from a known point.
        while (!(progress.Count > 0 && progress[^1] > 0) && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            World.Step(0.001f);
            Thread.Sleep(1);
        }
        Assert.True(progress[^1] > 0);
        // 14 s of silence is still within the limit and two more seconds pass it; the margin
        // absorbs the small steps already taken.
        World.Step(1f, 14);
        Assert.True(routine.IsRunning);
        World.Step(1f, 2);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, done);
        Assert.Equal(_file[..1000], File.ReadAllBytes(path));
    }

    [Fact]
    public void A_download_ends_with_the_object_that_runs_it_and_lets_go_of_its_file()
    {
        _override = async c =>
        {
            if (c.Request.HttpMethod != "GET") return false;
            c.Response.StatusCode = 206;
            c.Response.ContentLength64 = _file.Length;
            await c.Response.OutputStream.WriteAsync(_file.AsMemory(0, 500));
            await c.Response.OutputStream.FlushAsync();
            await Task.Run(() => _release.Wait(TimeSpan.FromSeconds(30)));
            return true;
        };
        var path = _data.File("app.apk");
        // Any component that can run routines would do; what matters is that the routine belongs
        // to this object and not to World.
        var owner = new SceneObject("chat view").AddComponent<AudioSource>();
        var progress = new List<float>();
        var done = 0;
        var routine = owner.StartRoutine(LuaHelper.DownloadApk(Url("/app.apk"), path, progress.Add, () => done++));
        var watch = Stopwatch.StartNew();
        while (!(progress.Count > 0 && progress[^1] > 0) && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            World.Step(0.001f);
            Thread.Sleep(1);
        }
        SceneObject.Destroy(owner.Object);
        World.Step(Frame);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, done);
        // Opening with FileShare.None throws while another stream holds the file, so success shows
        // the handle was closed; the length shows the received bytes were written.
        using (var alone = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal(500, alone.Length);
    }

    [Fact]
    public void A_download_to_a_path_outside_the_data_folder_asks_nothing()
    {
        // The path is refused before the HEAD, so the server sees nothing and neither callback
        // runs.
        var (progress, done) = Download("../outside.apk");
        Assert.Empty(SeenRequests());
        Assert.Empty(progress);
        Assert.Equal(0, done[0]);
    }
}
