/*
 * Sends HTTP requests through one shared HttpClient and offers the reply in three ways: read into
 * memory, copied into a file, or handed on as an open stream. Each way builds the message, waits
 * for the headers only, and checks the announced length against the request's body limit before it
 * touches the body. The limit is then enforced again while bytes arrive, because a reply may
 * announce no length. Exceptions thrown while sending or reading are turned into error texts in
 * one place, which needs the caller's own token to tell a cancel from a time-out.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Engine.Platform.Desktop;

/// <summary>HTTP over <see cref="HttpClient"/>. Every failure becomes a response with status 0 and an error text.</summary>
public sealed class DesktopHttpService : IHttpService, IDisposable
{
    private const int CopyBufferSize = 81920;
    private readonly HttpClient _client;

    public DesktopHttpService(HttpMessageHandler? handler = null)
    {
        // The client owns the handler, including one passed in, so disposing this service disposes
        // that handler too.
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        })
        {
            // each request carries its own time-out
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public async Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
    {
        using var timeout = LinkedTimeout(request, cancel);
        try
        {
            using var message = Build(request);
            using var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            // A HEAD reply may announce the length of a body it does not carry, so it returns
            // before the length check; otherwise asking about a large file would be refused.
            if (message.Method == HttpMethod.Head) return Convert(reply, []);
            if (TooLong(request, reply) is { } refused) return refused;
            var body = await ReadBody(reply, request.MaxBodyBytes, timeout.Token).ConfigureAwait(false);
            // ReadBody gives null only when a limit was set, so MaxBodyBytes has a value here.
            return body is null ? Refuse(request, request.MaxBodyBytes!.Value) : Convert(reply, body);
        }
        catch (Exception ex)
        {
            return Fail(request, ex, cancel);
        }
    }

    /// <summary>
    /// Copies the body to disk, continuing a partial file when the server honours RangeFrom. After
    /// a failure or refusal during the copy, the bytes already written stay in the file.
    /// </summary>
    public async Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
        CancellationToken cancel = default)
    {
        using var timeout = LinkedTimeout(request, cancel);
        try
        {
            using var message = Build(request);
            using var reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            if (TooLong(request, reply) is { } refused) return refused;
            // An error reply goes into memory, so its text never overwrites what the file already
            // holds.
            if (!reply.IsSuccessStatusCode)
            {
                var errorBody = await ReadBody(reply, request.MaxBodyBytes, timeout.Token).ConfigureAwait(false);
                return errorBody is null ? Refuse(request, request.MaxBodyBytes!.Value) : Convert(reply, errorBody);
            }
            // Stays 0 unless the server answers 206 to a range above zero. A server that ignores
            // the range and answers 200 sends the whole body, which must replace the file rather
            // than be appended.
            long start = 0;
            if (reply.StatusCode == HttpStatusCode.PartialContent && request.RangeFrom is > 0)
            {
                // A 206 without a Content-Range start is taken to begin where the request asked;
                // only a differing start is refused.
                var from = reply.Content.Headers.ContentRange?.From;
                if (from is not null && from != request.RangeFrom)
                {
                    return HttpResponse.Failure($"the server sent bytes from {from}, not from {request.RangeFrom}");
                }
                start = request.RangeFrom.Value;
                var have = File.Exists(path) ? new FileInfo(path).Length : 0;
                if (have < start)
                {
                    // appending would leave a hole of unknown bytes in the file
                    return HttpResponse.Failure($"io: {System.IO.Path.GetFileName(path)} holds {have} bytes, fewer than the range start {start}");
                }
            }
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Create empties the file for a full download, while OpenOrCreate keeps the bytes in
            // front of the range start.
            await using (var file = new FileStream(path, start > 0 ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write,
                             FileShare.Read, CopyBufferSize, useAsync: true))
            {
                // Drops anything past the start: with 1000 bytes on disk and a start of 600, the
                // last 400 go and the new bytes follow byte 600. Without this, a shorter reply
                // would leave old bytes at the end.
                file.SetLength(start);
                file.Position = start;
                progress?.Report(start);
                await using var source = await reply.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
                var buffer = new byte[CopyBufferSize];
                // The limit counts the bytes of this reply, not the file's length, so resumed
                // bytes do not use it up.
                var limit = request.MaxBodyBytes ?? long.MaxValue;
                long taken = 0;
                while (true)
                {
                    var read = await source.ReadAsync(buffer, timeout.Token).ConfigureAwait(false);
                    if (read == 0) break;
                    // Keeps only what still fits. With a limit of 100000 and reads of 81920 and
                    // 30000, the second keeps 18080, and kept being smaller than read then ends
                    // the download as refused. A body of exactly the limit passes.
                    var kept = (int)Math.Min(read, limit - taken);
                    await file.WriteAsync(buffer.AsMemory(0, kept), timeout.Token).ConfigureAwait(false);
                    taken += kept;
                    // Reports the position in the file, so a resumed download counts on from its
                    // start instead of from zero.
                    progress?.Report(file.Position);
                    if (kept < read) return Refuse(request, limit);
                }
            }
            return Convert(reply, []);
        }
        catch (Exception ex)
        {
            return Fail(request, ex, cancel);
        }
    }

    /// <summary>
    /// Returns once the headers are in, whatever the status code, and leaves reading the body to
    /// the caller.
    /// </summary>
    public async Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default)
    {
        HttpRequestMessage? message = null;
        HttpResponseMessage? reply = null;
        try
        {
            message = Build(request);
            // The time-out covers only the wait for the headers. Its source is disposed before the
            // body is opened, so a long read is not cut off by it.
            using (var timeout = LinkedTimeout(request, cancel))
            {
                reply = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                    .ConfigureAwait(false);
            }
            if (TooLong(request, reply) is { } refused)
            {
                reply.Dispose();
                message.Dispose();
                return HttpStreamResponse.Failure(refused.Error!);
            }
            var body = await reply.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            // The result has already been returned when the body is read, so running past the
            // limit reaches the reader as an exception.
            if (request.MaxBodyBytes is { } limit) body = new LimitedStream(body, limit);
            var head = Convert(reply, []);
            // The reply and message must outlive this method because the body still reads from the
            // connection, so they are handed over with the stream. The refusal and exception paths
            // dispose them here instead.
            return new HttpStreamResponse(head.StatusCode, body, head.Headers, head.ContentLength, new Both(reply, message));
        }
        catch (Exception ex)
        {
            reply?.Dispose();
            message?.Dispose();
            return HttpStreamResponse.Failure(Fail(request, ex, cancel).Error!);
        }
    }

    private sealed class Both(IDisposable first, IDisposable second) : IDisposable
    {
        public void Dispose()
        {
            first.Dispose();
            second.Dispose();
        }
    }

    public void Dispose() => _client.Dispose();

    /// <summary>The refusal of a reply that announces a longer body than the request takes; null when it fits.</summary>
    private static HttpResponse? TooLong(HttpRequest request, HttpResponseMessage reply) =>
        request.MaxBodyBytes is { } limit && reply.Content.Headers.ContentLength > limit ? Refuse(request, limit) : null;

    private static HttpResponse Refuse(HttpRequest request, long limit)
    {
        var refused = HttpResponse.TooLarge(limit);
        Log.Debug($"http: {request} failed: {refused.Error}");
        return refused;
    }

    /// <summary>The whole body, or null once it runs past <paramref name="limit"/> (the rest is not read).</summary>
    private static async Task<byte[]?> ReadBody(HttpResponseMessage reply, long? limit, CancellationToken cancel)
    {
        if (limit is null) return await reply.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        await using var source = await reply.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[CopyBufferSize];
        while (true)
        {
            var read = await source.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) return body.ToArray();
            // Checked before storing, so memory never holds more than the limit; a body of exactly
            // the limit is still returned whole.
            if (body.Length + read > limit) return null;
            body.Write(buffer, 0, read);
        }
    }

    /// <summary>A reply body that fails with an <see cref="IOException"/> once it runs past its limit.</summary>
    private sealed class LimitedStream(Stream inner, long limit) : Stream
    {
        /// <summary>
        /// Bytes read so far, shared by all read overloads through Count.
        /// </summary>
        private long _taken;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _taken;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        /// <summary>
        /// Goes through the Memory overload, which does the counting, so the bytes are counted
        /// once.
        /// </summary>
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        private int Count(int read)
        {
            // With a limit of 100, reads of 60 and 40 pass, but 60 and 50 make 110 and throw. The
            // total stays above the limit, so later reads throw as well.
            _taken += read;
            if (_taken > limit) throw new IOException(HttpResponse.TooLargeText(limit));
            return read;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// The token fires on the caller's cancel or on the time-out, whichever comes first. A null,
    /// zero or negative Timeout means no time-out. The caller must dispose the source to release
    /// its link to the caller's token.
    /// </summary>
    private static CancellationTokenSource LinkedTimeout(HttpRequest request, CancellationToken cancel)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (request.Timeout is { } t && t > TimeSpan.Zero) cts.CancelAfter(t);
        return cts;
    }

    private static HttpRequestMessage Build(HttpRequest request)
    {
        // Throws on a malformed or relative address. Callers build inside their try block, so this
        // comes back as a "bad request" error.
        var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(request.Url, UriKind.Absolute));
        if (request.Body is not null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (request.ContentType is not null)
            {
                message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
            }
        }
        foreach (var (name, value) in request.Headers)
        {
            // Request headers refuse names that belong to the content, such as Content-Encoding;
            // those go on the content, and an empty one is made when there is no body.
            if (!message.Headers.TryAddWithoutValidation(name, value))
            {
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }
        // Asks for everything from that byte on, so 500 becomes "bytes=500-". Set after the loop,
        // it replaces a Range given among the headers.
        if (request.RangeFrom is { } from) message.Headers.Range = new RangeHeaderValue(from, null);
        return message;
    }

    private static HttpResponse Convert(HttpResponseMessage reply, byte[] body)
    {
        // Names ignore case, and repeated values are joined with commas. Content headers are
        // written last, so they win if a name occurs in both sets.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in reply.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in reply.Content.Headers) headers[name] = string.Join(", ", values);
        return new HttpResponse
        {
            StatusCode = (int)reply.StatusCode,
            Body = body,
            Headers = headers,
            ContentLength = reply.Content.Headers.ContentLength,
        };
    }

    private static HttpResponse Fail(HttpRequest request, Exception ex, CancellationToken cancel)
    {
        // Order matters: a time-out and a cancel raise the same exception type, so the caller's
        // token is checked first and a cancel wins if both happened. Passing the linked token here
        // would report time-outs as aborts.
        var error = ex switch
        {
            OperationCanceledException when cancel.IsCancellationRequested => HttpResponse.AbortError,
            OperationCanceledException => HttpResponse.TimeoutError,
            HttpRequestException h => "network: " + h.Message,
            UriFormatException or ArgumentException or NotSupportedException => "bad request: " + ex.Message,
            IOException or UnauthorizedAccessException => "io: " + ex.Message,
            _ => ex.GetType().Name + ": " + ex.Message,
        };
        Log.Debug($"http: {request} failed: {error}");
        return HttpResponse.Failure(error);
    }
}
