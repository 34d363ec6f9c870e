/*
 * Loads packs into memory through PackLoadRequest, from file addresses and from web addresses
 * answered by PackHttp. The constructor puts PackHttp in place of the platform's HTTP service, so
 * a test decides the status, the body and the announced length, and can read back what was asked.
 * Loads may end on another thread, so most tests pass the request through Finished before they
 * look at its pack or error. The failure cases compare the start of the error text, which makes
 * those texts part of what is checked.
 */
using Engine;
using Engine.Platform;
using Tests.Engine;

namespace Tests.Hall.Tiles;

/// <summary>Loading a pack part into memory from a cached file or the web, and what counts as a failure.</summary>
public sealed class PackLoadRequestTests : EngineTest
{
    private readonly TempFolder _folder = new();
    private readonly PackHttp _http = new();

    public PackLoadRequestTests()
    {
        Platform.Http = _http;
    }

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    private static byte[] PackBytes() => new PackWriter().AddText("a/b.txt", "hello").ToArray();

    /// <summary>
    /// Waits up to 10 s of real time and hands the same request back, so that a caller can start,
    /// await and own it in one using line.
    /// </summary>
    private static PackLoadRequest Finished(PackLoadRequest request)
    {
        Assert.True(request.IsDone || SpinWait.SpinUntil(() => request.IsDone, 10000));
        return request;
    }

    [Fact]
    public void A_cached_file_address_loads_the_pack_with_its_length_as_progress()
    {
        var path = Path.Combine(_folder.Path, "10_0.p");
        File.WriteAllBytes(path, PackBytes());
        using var request = Finished(PackLoadRequest.Start("file://" + path));
        Assert.True(request.IsSuccess);
        Assert.Equal("hello", request.Pack!.LoadText("a/b.txt"));
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(new FileInfo(path).Length, request.DownloadedBytes);
        // A file address must not touch the web.
        Assert.Empty(_http.Requests);
    }

    /// <summary>
    /// A null body stands for a 404. The cut body has 10 bytes against 500 announced. The last one
    /// arrives whole, with no announced length, and fails only when it is read as a pack.
    /// </summary>
    public static TheoryData<string, byte[]?, long?, string> Failures => new()
    {
        // what the web gives, announced length, error start
        { "404", null, null, "HTTP 404" },
        { "cut short", PackBytes()[..10], 500, "the body ended after 10 of 500 bytes" },
        { "not a pack", "<html>"u8.ToArray(), null, "PackFormatException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_web_answer_that_is_no_whole_pack_fails_with_its_reason(string what, byte[]? body, long? length, string error)
    {
        _http.Get = _ => body is null ? null : new PackHttp.Reply(200, Fed(body), length);
        using var request = Finished(PackLoadRequest.Start("http://host/10_1.p?v=1"));
        Assert.False(request.IsSuccess, what);
        Assert.Null(request.Pack);
        Assert.StartsWith(error, request.Error);
        // a body that arrived whole is kept, pack or not; a transfer that failed keeps none
        Assert.Equal(what == "not a pack" ? body : null, request.Body);
    }

    /// <summary>
    /// Both calls just queue their piece, so the body can be filled before anyone reads it. Without
    /// End the reader would wait for more.
    /// </summary>
    private static FeedStream Fed(byte[] body)
    {
        var feed = new FeedStream();
        feed.Push(body);
        feed.End();
        return feed;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_an_address_the_load_fails_at_once(string? address)
    {
        // IsDone is checked without Finished on purpose: a null or empty address must fail inside
        // Start itself, with no request sent.
        using var request = PackLoadRequest.Start(address);
        Assert.True(request.IsDone);
        Assert.Equal("no pack address", request.Error);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void An_aborted_load_fails_with_the_abort_error_at_once()
    {
        // This body gets no data and no end, so nothing but the abort can finish the load. The
        // error is read before Finished because it must be set as soon as Abort returns.
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, 1000);
        using var request = PackLoadRequest.Start("http://host/10_1.p");
        request.Abort();
        Assert.Equal(HttpResponse.AbortError, request.Error);
        Finished(request);
        Assert.False(request.IsSuccess);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_web_pack_longer_than_the_limit_is_not_taken_into_memory(bool announced)
    {
        var pack = PackBytes();
        _http.Get = _ => new PackHttp.Reply(200, Fed(pack), announced ? pack.Length : null);

        // The limit is inclusive: a pack of exactly that length loads and one byte less refuses
        // it. Without an announced length the excess can be noticed only from the bytes that
        // arrive.
        using var fits = Finished(PackLoadRequest.Start("http://host/10_1.p", pack.Length));
        using var over = Finished(PackLoadRequest.Start("http://host/10_1.p", pack.Length - 1));

        Assert.True(fits.IsSuccess, fits.Error);
        Assert.Null(over.Pack);
        Assert.StartsWith(HttpResponse.TooLargeError, over.Error);
        // The limit must also be passed on to the HTTP request; -1 stands for a request without
        // one. This check has to come before the next line, whose helper sends a third request.
        Assert.Equal([pack.Length, pack.Length - 1], _http.Requests.Select(r => r.Request.MaxBodyBytes ?? -1));
        Assert.Equal(PackSizeLimit.MaxBytes, PackLoadRequestDefaultLimit());
    }

    // what a load without a limit of its own asks the web for
    private long PackLoadRequestDefaultLimit()
    {
        _http.Get = _ => new PackHttp.Reply(200, Fed(PackBytes()), null);
        using var request = Finished(PackLoadRequest.Start("http://host/10_2.p"));
        return _http.Requests[^1].Request.MaxBodyBytes ?? -1;
    }

    [Fact]
    public void A_cached_file_longer_than_the_limit_is_not_read()
    {
        var path = Path.Combine(_folder.Path, "10_0.p");
        File.WriteAllBytes(path, PackBytes());

        // The limit is one byte below the file's length, and the count of 0 bytes shows that the
        // file is refused before any of it is read.
        using var request = Finished(PackLoadRequest.Start("file://" + path, new FileInfo(path).Length - 1));

        Assert.Null(request.Pack);
        Assert.StartsWith(HttpResponse.TooLargeError, request.Error);
        Assert.Equal(0, request.DownloadedBytes);
    }
}
