/*
 * Follows a single pack part from the HTTP reply into a file, with PackHttp giving the replies.
 * PackRequest.DownloadToFile does its work in the background while the test feeds the body piece
 * by piece. Settle is used to look at a download in the middle, and WaitDone to look at its end. A
 * success must leave the complete file and its MD5, a failure its reason in Error. The last test
 * covers the size limit that is worked out from the size text in a pack list.
 */
using Engine.Platform;
using Tests.Engine;

namespace Tests.Hall.Tiles;

/// <summary>The pack part request: body to file, byte count and progress, whole-body check, abort.</summary>
public sealed class PackRequestTests : EngineTest
{
    private readonly TempFolder _folder = new();
    private readonly PackHttp _http = new();

    public PackRequestTests() => Platform.Http = _http;

    public override void Dispose()
    {
        _folder.Dispose();
        base.Dispose();
    }

    private static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 3)).ToArray();

    /// <summary>
    /// The property hides the File class inside this type, which is why the tests write
    /// System.IO.File in full.
    /// </summary>
    private string File => _folder.File("Pack/10_1.p");

    private static void WaitDone(PackRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, WorkerWait.Patience), "the request did not end");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_body_is_written_with_its_MD5_and_the_progress_follows_the_announced_length(bool announced)
    {
        var body = Body(6000);
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, announced ? body.Length : null);
        using var request = PackRequest.DownloadToFile("http://packs.test/10_game.p", File);

        feed.Push(body[..1500]);
        // Settle returns once the download has taken in what was pushed and waits for more, so the
        // numbers below hold still. 1500 of 6000 bytes is 0.25; without an announced length the
        // progress stays 0 until the end, when it becomes 1.
        _http.Settle();
        Assert.Equal((1500, announced ? 0.25f : 0f, false), (request.DownloadedBytes, request.DownloadProgress, request.IsDone));
        feed.Push(body[1500..]);
        feed.End();
        WaitDone(request);

        Assert.True(request.IsSuccess, request.Error);
        Assert.Equal((200, 1f), (request.StatusCode, request.DownloadProgress));
        Assert.Equal(body, System.IO.File.ReadAllBytes(File));
        // The MD5 is expected as lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(body)), request.BodyMd5);
    }

    [Fact]
    public void A_body_that_ends_before_its_announced_length_is_a_failure()
    {
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, 5000);
        using var request = PackRequest.DownloadToFile("http://packs.test/10_game.p", File);
        feed.Push(Body(3000));
        feed.End();
        WaitDone(request);

        Assert.False(request.IsSuccess);
        Assert.Contains("3000 of 5000", request.Error, StringComparison.Ordinal);
        // A short body gets no MD5, so a part that was cut off cannot be compared with the listed
        // value.
        Assert.Null(request.BodyMd5);
    }

    [Fact]
    public void An_error_status_writes_no_file_and_an_abort_ends_the_request()
    {
        // The body is neither fed nor ended, so the request has to finish on the status alone.
        _http.Get = _ => new PackHttp.Reply(404, new FeedStream(), 0);
        using (var missing = PackRequest.DownloadToFile("http://packs.test/missing.p", File))
        {
            WaitDone(missing);
            Assert.Equal((false, 404, "HTTP 404"), (missing.IsSuccess, missing.StatusCode, missing.Error));
            Assert.False(System.IO.File.Exists(File));
        }

        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, 5000);
        using var request = PackRequest.DownloadToFile("http://packs.test/10_game.p", File);
        feed.Push(Body(100));
        _http.Settle();
        request.Abort();
        WaitDone(request);

        // The 100 bytes taken in before the abort stay in the count. That is why Settle comes
        // before Abort: otherwise the number would depend on timing.
        Assert.Equal((false, HttpResponse.AbortError, 100L), (request.IsSuccess, request.Error, request.DownloadedBytes));
    }

    /// <summary>
    /// The body has 6000 bytes, so a limit of 6000 still fits and 5999 is one too few. It comes as
    /// 4000 and 2000 bytes, so without an announced length the limit is passed only in the second
    /// piece.
    /// </summary>
    [Theory]
    [InlineData(true, 6000, true)]
    [InlineData(true, 5999, false)]
    [InlineData(false, 6000, true)]
    [InlineData(false, 5999, false)]
    public void A_body_longer_than_the_limit_fails_as_too_large(bool announced, long limit, bool fits)
    {
        var body = Body(6000);
        var feed = new FeedStream();
        _http.Get = _ => new PackHttp.Reply(200, feed, announced ? body.Length : null);
        using var request = PackRequest.DownloadToFile("http://packs.test/10_game.p", File, limit);
        feed.Push(body[..4000]);
        feed.Push(body[4000..]);
        feed.End();
        WaitDone(request);

        Assert.Equal(limit, Assert.Single(_http.Gets).MaxBodyBytes);
        Assert.Equal(fits, request.IsSuccess);
        if (fits) return;
        Assert.StartsWith(HttpResponse.TooLargeError, request.Error);
        Assert.Null(request.BodyMd5);
        // A part of the body may already have been written when the limit is hit, so a leftover
        // file is accepted as long as it is no longer than the limit.
        Assert.True(!System.IO.File.Exists(File) || new FileInfo(File).Length <= limit);
    }

    /// <summary>
    /// A listed size has two decimals, so the real one may be up to 0.005 of its unit larger, and
    /// the result is rounded up to whole bytes: 1.005 * 1024 = 1029.12 gives 1030, and 0.005 * 1024
    /// = 5.12 gives 6. Spaces and letter case do not matter. Text without a unit, a negative size,
    /// a non-number, empty text and null fall back to MaxBytes.
    /// </summary>
    [Theory]
    [InlineData("12.50MB", 13_112_443L)] // 12.505 MB, rounded up
    [InlineData("0.00KB", 6L)]
    [InlineData("1.00KB", 1030L)]
    [InlineData(" 3.2mb ", 3_360_687L)]
    [InlineData("2048", PackSizeLimit.MaxBytes)]
    [InlineData("-1.00MB", PackSizeLimit.MaxBytes)]
    [InlineData("big MB", PackSizeLimit.MaxBytes)]
    [InlineData("", PackSizeLimit.MaxBytes)]
    [InlineData(null, PackSizeLimit.MaxBytes)]
    public void The_limit_of_a_part_is_its_listed_size_with_the_rounding_of_the_list(string? listed, long limit)
    {
        Assert.Equal(limit, PackSizeLimit.FromListed(listed));
    }
}
