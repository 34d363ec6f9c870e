/*
 * Runs DesktopHttpService against a real HTTP server on the loopback address and checks plain
 * requests, failures, resumed downloads and bodies over a limit. The constructor starts the server
 * with Handle, which picks its answer by URL path, so a path stands for one kind of server
 * behaviour. Tests compare the outcome with Data, with files in _folder, or with _lastBody and
 * _lastContentType, which the handler fills in before it replies. Dispose frees a handler still
 * waiting on _release before it closes the server.
 */
using System.Net;
using System.Text;
using Engine.Platform;
using Engine.Platform.Desktop;

namespace Tests.Engine;

/// <summary>
/// xUnit creates a new instance for each test case, so theory rows share no server, folder or
/// recorded request.
/// </summary>
public sealed class DesktopHttpServiceTests : IDisposable
{
    /// <summary>
    /// The i / 256 term shifts the pattern by one every 256 bytes: byte 0 is 0 but byte 256 is 1.
    /// Without it the data would repeat every 256 bytes, and a resume at a wrong offset could go
    /// unnoticed.
    /// </summary>
    private static readonly byte[] Data = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7 + i / 256)).ToArray();
    /// <summary>
    /// Upper bound on waits, so that a request that never completes fails its test instead of
    /// blocking the run.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly TempFolder _folder = new();
    private readonly DesktopHttpService _http = new();
    private readonly LocalHttpServer _server;
    /// <summary>
    /// Continuations run asynchronously so that setting the result in Dispose does not run the rest
    /// of a waiting handler on the disposing thread.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _lastBody;
    private string? _lastContentType;

    public DesktopHttpServiceTests()
    {
        _server = new LocalHttpServer(Handle);
    }

    public void Dispose()
    {
        // Must come before the server closes, or a /hang handler would stay blocked until Guard
        // runs out. The folder goes last, after the service that writes into it.
        _release.TrySetResult();
        _server.Dispose();
        _http.Dispose();
        _folder.Dispose();
    }

    private async Task Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/text":
                response.AddHeader("X-Hall", "yes");
                await Write(response, Encoding.UTF8.GetBytes("hello 世界"));
                break;
            case "/data":
                var range = request.Headers["Range"];
                if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal))
                {
                    // Takes only the open-ended form: "bytes=299000-" loses its first six
                    // characters and the trailing dash and gives 299000.
                    var from = int.Parse(range[6..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
                    response.StatusCode = 206;
                    // The end position is inclusive, hence the minus one: from 299000 this gives
                    // "bytes 299000-299999/300000" for a body of 1000 bytes.
                    response.AddHeader("Content-Range", $"bytes {from}-{Data.Length - 1}/{Data.Length}");
                    await Write(response, Data[from..]);
                }
                else
                {
                    await Write(response, Data);
                }
                break;
            case "/norange":
                // Ignores a Range header and answers 200 with everything, which a resuming client
                // must tell apart from a 206.
                await Write(response, Data);
                break;
            case "/chunked":
                // Chunked replies carry no Content-Length, so a client can find out the size only
                // by counting what it reads.
                response.SendChunked = true;
                await response.OutputStream.WriteAsync(Data);
                break;
            case "/endless":
                // no length, and more than anyone should take: only a client that stops reading ends it
                response.SendChunked = true;
                var block = new byte[64 * 1024];
                // The counter is a long because 4 GiB does not fit in an int. Once the client
                // disconnects, a write throws and LocalHttpServer swallows the exception.
                for (var sent = 0L; sent < 4L * 1024 * 1024 * 1024; sent += block.Length)
                    await response.OutputStream.WriteAsync(block);
                break;
            case "/echo":
                using (var reader = new StreamReader(request.InputStream, Encoding.UTF8))
                {
                    // The body and content type are stored before the reply is written, so a test
                    // that has awaited the reply can read both fields.
                    _lastBody = await reader.ReadToEndAsync();
                }
                _lastContentType = request.ContentType;
                await Write(response, Encoding.UTF8.GetBytes(request.HttpMethod));
                break;
            case "/hang":
                await _release.Task.WaitAsync(Guard);
                await Write(response, [1]);
                break;
            default:
                response.StatusCode = 404;
                await Write(response, Encoding.UTF8.GetBytes("not here"));
                break;
        }
    }

    private static async Task Write(HttpListenerResponse response, byte[] body)
    {
        // The length has to be set before the first write, since that write sends the headers.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    /// <summary>
    /// Covers what a completed exchange looks like, whatever its status. A 404 is still an answer
    /// from the server, so its body is kept and Error stays null; only IsSuccess turns false.
    /// </summary>
    [Fact]
    public async Task Get_head_and_range_requests_give_status_headers_and_bodies()
    {
        var get = await _http.SendAsync(HttpRequest.Get(_server.Url("/text")));
        Assert.True(get.IsSuccess);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("hello 世界", get.Text);
        // The server sends "X-Hall", so this lookup also requires header names to ignore case.
        Assert.Equal("yes", get.Headers["x-hall"]);

        var head = await _http.SendAsync(HttpRequest.Head(_server.Url("/data")));
        Assert.Equal(200, head.StatusCode);
        Assert.Equal(Data.Length, head.ContentLength);
        Assert.Empty(head.Body);

        var ranged = await _http.SendAsync(new HttpRequest { Url = _server.Url("/data"), RangeFrom = 299_000 });
        Assert.Equal(206, ranged.StatusCode);
        // The last 1000 bytes, from offset 299,000 to the end.
        Assert.Equal(Data[299_000..], ranged.Body);

        var missing = await _http.SendAsync(HttpRequest.Get(_server.Url("/nothing")));
        Assert.Equal(404, missing.StatusCode);
        Assert.False(missing.IsSuccess);
        Assert.Null(missing.Error);
        Assert.Equal("not here", missing.Text);
    }

    /// <summary>
    /// Checks the exact bytes put on the wire, using /echo, which records the request and answers
    /// with its method.
    /// </summary>
    [Fact]
    public async Task Posts_send_multipart_and_form_bodies()
    {
        var multipart = HttpRequest.PostMultipart(_server.Url("/echo"), "file", "head\".png", [0x89, 0x50], "image/png");
        var reply = await _http.SendAsync(multipart);
        Assert.Equal("POST", reply.Text);
        Assert.StartsWith("multipart/form-data; boundary=", _lastContentType);
        // A quote inside the file name would end the quoted value early, so it must arrive as %22.
        Assert.Contains("Content-Disposition: form-data; name=\"file\"; filename=\"head%22.png\"", _lastBody);
        Assert.Contains("Content-Type: image/png", _lastBody);

        await _http.SendAsync(HttpRequest.PostForm(_server.Url("/echo"), [new("name", "张 三"), new("a&b", "1=2")]));
        Assert.Equal("application/x-www-form-urlencoded", _lastContentType);
        // Names and values are escaped separately as UTF-8: the space becomes %20 rather than a
        // plus, and the & and = inside the pair become %26 and %3D, so they cannot be read as
        // separators.
        Assert.Equal("name=%E5%BC%A0%20%E4%B8%89&a%26b=1%3D2", _lastBody);
    }

    /// <summary>
    /// Failures without an HTTP answer must be returned as a response with a filled Error, not
    /// thrown. The prefix or constant in Error tells the kinds apart.
    /// </summary>
    [Fact]
    public async Task Time_outs_aborts_and_refused_connections_come_back_as_status_zero()
    {
        var timedOut = await _http.SendAsync(new HttpRequest { Url = _server.Url("/hang"), Timeout = TimeSpan.FromMilliseconds(200) })
            .WaitAsync(Guard);
        Assert.Equal(0, timedOut.StatusCode);
        Assert.Equal(HttpResponse.TimeoutError, timedOut.Error);

        using var cancel = new CancellationTokenSource();
        // Not awaited yet, so the cancellation hits a download in progress. Since /hang sends
        // nothing before _release is set, it cannot finish first.
        var pending = _http.DownloadToFileAsync(HttpRequest.Get(_server.Url("/hang")), _folder.File("hang.bin"), null, cancel.Token);
        cancel.Cancel();
        var aborted = await pending.WaitAsync(Guard);
        Assert.Equal(HttpResponse.AbortError, aborted.Error);

        var closedPort = LocalHttpServer.RefusingPort(out var hold);
        // Keeps the port bound until the test ends, so that nothing else can start listening on it
        // and accept the connection.
        using var held = hold;
        var refused = await _http.SendAsync(HttpRequest.Get($"http://127.0.0.1:{closedPort}/")).WaitAsync(Guard);
        Assert.Equal(0, refused.StatusCode);
        Assert.False(refused.IsSuccess);
        Assert.StartsWith("network:", refused.Error);

        var bad = await _http.SendAsync(HttpRequest.Get("not an address"));
        Assert.Equal(0, bad.StatusCode);
        Assert.NotNull(bad.Error);
    }

    /// <summary>
    /// Records values inside Report itself. Progress&lt;T&gt; would post them to be handled later,
    /// so some could be missing or out of order when the test looks.
    /// </summary>
    private sealed class Recorder : IProgress<long>
    {
        public readonly List<long> Values = [];
        public void Report(long value)
        {
            lock (Values) Values.Add(value);
        }
    }

    /// <summary>
    /// The file starts with the first bytes of Data plus two junk bytes, and must end up equal to
    /// Data. With 123,456 bytes present, /data resumes there and the junk is overwritten or cut,
    /// while /norange forces a restart from zero.
    /// </summary>
    [Theory]
    [InlineData("/data", 0, 0)]
    [InlineData("/data", 123_456, 123_456)]
    [InlineData("/norange", 123_456, 0)] // the server sends the whole body: the file starts anew
    public async Task A_download_fills_the_file_resumes_at_a_range_and_reports_progress(string path, int have, long firstReport)
    {
        var file = _folder.File("sub/pack.p");
        Directory.CreateDirectory(_folder.File("sub"));
        // the part we have, followed by junk that a resumed download must cut off
        File.WriteAllBytes(file, [.. Data[..have], 0xEE, 0xEE]);
        var progress = new Recorder();

        var reply = await _http.DownloadToFileAsync(
            new HttpRequest { Url = _server.Url(path), RangeFrom = have == 0 ? null : have }, file, progress).WaitAsync(Guard);

        Assert.True(reply.IsSuccess, reply.ToString());
        Assert.Equal(Data, File.ReadAllBytes(file));
        // The first report is the offset where writing starts: 123,456 after a 206, but 0 when the
        // whole body is sent.
        Assert.Equal(firstReport, progress.Values[0]);
        Assert.Equal(Data.Length, progress.Values[^1]);
        // Equal to its own sorted copy means that progress never goes backwards.
        Assert.Equal(progress.Values.Order(), progress.Values);
    }

    /// <summary>
    /// Writing at 5000 in a file of 10 bytes would leave a gap of 4990 bytes. The server would
    /// serve this range, so the refusal has to come from the client, with status 0 and an "io:"
    /// error.
    /// </summary>
    [Fact]
    public async Task A_ranged_download_beyond_the_end_of_the_file_is_refused_without_touching_it()
    {
        var file = _folder.File("short.p");
        File.WriteAllBytes(file, Data[..10]);
        var reply = await _http.DownloadToFileAsync(new HttpRequest { Url = _server.Url("/data"), RangeFrom = 5000 }, file).WaitAsync(Guard);
        Assert.Equal(0, reply.StatusCode);
        Assert.StartsWith("io:", reply.Error);
        Assert.Equal(Data[..10], File.ReadAllBytes(file));
    }

    /// <summary>
    /// The 404 carries a body of its own, "not here", which must not replace the three bytes in the
    /// file.
    /// </summary>
    [Fact]
    public async Task A_download_with_an_error_status_leaves_the_file_alone()
    {
        var file = _folder.File("keep.bin");
        File.WriteAllBytes(file, [1, 2, 3]);
        var reply = await _http.DownloadToFileAsync(HttpRequest.Get(_server.Url("/nothing")), file).WaitAsync(Guard);
        Assert.Equal(404, reply.StatusCode);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
    }

    /// <summary>
    /// The limit is inclusive: 300,000 bytes pass a limit of 300,000 and fail one of 299,999. Paths
    /// with and without a declared length are both listed, as the excess shows in the headers for
    /// one and only while reading for the other.
    /// </summary>
    public static TheoryData<string, string, int, bool> CappedBodies => new()
    {
        // way, path, limit, fits
        { "send", "/data", 300_000, true },
        { "send", "/data", 299_999, false },
        { "send", "/chunked", 300_000, true },
        { "send", "/chunked", 299_999, false },
        { "send", "/endless", 1_000_000, false },
        { "send", "/nothing", 3, false }, // an error page is capped too
        { "download", "/data", 300_000, true },
        { "download", "/data", 299_999, false },
        { "download", "/chunked", 299_999, false },
        { "download", "/endless", 1_000_000, false },
        { "open", "/data", 300_000, true },
        { "open", "/data", 299_999, false },
        { "open", "/chunked", 300_000, true },
        { "open", "/chunked", 299_999, false },
        { "open", "/endless", 1_000_000, false },
    };

    /// <summary>
    /// Runs one limit through the three ways of receiving a body. A body that fits arrives whole
    /// without an error; otherwise the error starts with TooLargeError and no more than the limit
    /// is handed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(CappedBodies))]
    public async Task A_body_longer_than_the_request_takes_fails_as_too_large_without_being_read_on(string way, string path, int limit, bool fits)
    {
        var request = new HttpRequest { Url = _server.Url(path), MaxBodyBytes = limit };
        var file = _folder.File("capped.bin");
        string? error;
        byte[] body;
        switch (way)
        {
            case "send":
                var reply = await _http.SendAsync(request).WaitAsync(Guard);
                (error, body) = (reply.Error, reply.Body);
                break;
            case "download":
                var download = await _http.DownloadToFileAsync(request, file).WaitAsync(Guard);
                (error, body) = (download.Error, File.Exists(file) ? File.ReadAllBytes(file) : []);
                // Part of the body may already be on disk when the limit is hit, but not a byte
                // beyond it.
                Assert.True(body.Length <= limit, $"{body.Length} bytes written");
                break;
            default:
                using (var open = await _http.OpenReadAsync(request).WaitAsync(Guard))
                {
                    // A streamed body can fail in two places: in Error when it is opened, or as an
                    // IOException while it is read. Both end up in the same variable.
                    error = open.Error;
                    using var copy = new MemoryStream();
                    try
                    {
                        await open.Body.CopyToAsync(copy).WaitAsync(Guard);
                    }
                    catch (IOException ex)
                    {
                        error = ex.Message;
                    }
                    body = copy.ToArray();
                    Assert.True(body.Length <= limit, $"{body.Length} bytes read");
                }
                break;
        }

        if (fits)
        {
            Assert.Null(error);
            Assert.Equal(Data, body);
        }
        else
        {
            Assert.NotNull(error);
            Assert.StartsWith(HttpResponse.TooLargeError, error);
        }
    }
}
