using System.Threading.Channels;
using Engine.Platform;

namespace Tests.Hall.Tiles;

/// <summary>
/// HTTP for the pack downloads, answered by the test: every GET body is a <see cref="FeedStream"/> the
/// test feeds (or one filled at once), HEAD requests get <see cref="Head"/>'s answer. Every request is
/// recorded with the frame clock's time at which it was sent.
/// </summary>
internal sealed class PackHttp : IHttpService
{
    private readonly List<(HttpRequest Request, double At)> _requests = [];
    private readonly List<FeedStream> _bodies = [];

    /// <summary>The body of a GET; none: a 404.</summary>
    public Func<HttpRequest, Reply?>? Get { get; set; }

    /// <summary>The answer to a HEAD; none: a 404.</summary>
    public Func<HttpRequest, HttpResponse>? Head { get; set; }

    public sealed record Reply(int StatusCode, FeedStream Body, long? ContentLength);

    /// <summary>A reply whose whole body is there at once.</summary>
    public static Reply Whole(byte[] body, int statusCode = 200)
    {
        var feed = new FeedStream();
        feed.Push(body);
        feed.End();
        return new Reply(statusCode, feed, body.Length);
    }

    public IReadOnlyList<(HttpRequest Request, double At)> Requests
    {
        get
        {
            lock (_requests) return _requests.ToArray();
        }
    }

    public IReadOnlyList<HttpRequest> Gets => Requests.Where(r => r.Request.Method == "GET").Select(r => r.Request).ToArray();

    /// <summary>While set, HEAD answers wait for this task to end.</summary>
    public Task? HeadHold { get; set; }

    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
    {
        Record(request);
        HttpResponse Answer() => Head?.Invoke(request) ?? HttpResponse.FromText(404, "");
        return HeadHold is { } hold ? hold.ContinueWith(_ => Answer(), TaskScheduler.Default) : Task.FromResult(Answer());
    }

    public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
        CancellationToken cancel = default) => throw new NotSupportedException("pack downloads read the reply stream");

    public Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default)
    {
        Record(request);
        var reply = Get?.Invoke(request);
        if (reply is null) return Task.FromResult(HttpStreamResponse.FromResponse(HttpResponse.FromText(404, "")));
        lock (_bodies) _bodies.Add(reply.Body);
        return Task.FromResult(new HttpStreamResponse(reply.StatusCode, reply.Body, null, reply.ContentLength));
    }

    /// <summary>
    /// Waits (in real time) until every body handed out is either starved (a read waits for data that is
    /// not there) or released, so that the downloads have taken in all they were given.
    /// </summary>
    public void Settle()
    {
        FeedStream[] bodies;
        lock (_bodies) bodies = _bodies.ToArray();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        foreach (var body in bodies)
        {
            while (!body.IsStarved && !body.IsDisposed)
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("a download did not take in its body");
                Thread.Sleep(1);
            }
        }
        // a released body is the last step of its request; give the request's worker a moment to end it
        // (once per release, and long enough for a busy machine) before the frame clock moves on
        var released = bodies.Count(b => b.IsDisposed);
        if (released > _settledReleases)
        {
            _settledReleases = released;
            Thread.Sleep(50);
        }
    }

    private int _settledReleases;

    private void Record(HttpRequest request)
    {
        lock (_requests) _requests.Add((request, global::Engine.Time.UnscaledElapsed));
    }
}

/// <summary>A reply body the test hands out piece by piece; reads wait for the next piece or the end.</summary>
internal sealed class FeedStream : Stream
{
    private readonly Channel<byte[]?> _pieces = Channel.CreateUnbounded<byte[]?>();
    private byte[]? _current;
    private int _offset;
    private int _waiting;
    private int _queued;
    private volatile bool _disposed;
    private volatile bool _cancelled;

    public bool IsDisposed => _disposed;

    /// <summary>A read is waiting and nothing is queued for it (a cancelled read is on its way out, not waiting).</summary>
    public bool IsStarved => Volatile.Read(ref _waiting) == 1 && Volatile.Read(ref _queued) == 0 && !_cancelled;

    public void Push(byte[] piece)
    {
        Interlocked.Increment(ref _queued);
        _pieces.Writer.TryWrite(piece);
    }

    public void End()
    {
        Interlocked.Increment(ref _queued);
        _pieces.Writer.TryWrite(null);
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_current is null || _offset >= _current.Length)
        {
            Volatile.Write(ref _waiting, 1);
            using var cancelled = cancellationToken.Register(() => _cancelled = true);
            try
            {
                _current = await _pieces.Reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            }
            finally
            {
                Volatile.Write(ref _waiting, 0);
            }
            Interlocked.Decrement(ref _queued);
            _offset = 0;
            if (_current is null)
            {
                _pieces.Writer.TryWrite(null); // stays at its end
                Interlocked.Increment(ref _queued);
                return 0;
            }
        }
        var count = Math.Min(buffer.Length, _current.Length - _offset);
        _current.AsMemory(_offset, count).CopyTo(buffer);
        _offset += count;
        return count;
    }

    public override int Read(byte[] buffer, int offset, int count) =>
        ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    protected override void Dispose(bool disposing)
    {
        _disposed = true;
        base.Dispose(disposing);
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
