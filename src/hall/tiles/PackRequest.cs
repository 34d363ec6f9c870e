using System.Security.Cryptography;
using Engine.Platform;

/// <summary>
/// One GET of a pack part whose body is written to a file as it arrives (the whole file, no ranges).
/// It runs in the background; routines poll <see cref="IsDone"/>, <see cref="DownloadedBytes"/> and
/// <see cref="DownloadProgress"/> each frame. <see cref="Abort"/> cancels it; <see cref="Dispose"/>
/// releases it (and aborts it when still running). The MD5 of the body is taken while it is written. A body
/// longer than the limit given at the start fails as too large (what arrived up to it stays in the file).
/// </summary>
public sealed class PackRequest : IDisposable
{
    private const int BufferSize = 81920;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _task;
    private long _downloaded;
    private long _length = -1;
    private volatile int _statusCode;
    private volatile string? _error;
    private volatile string? _md5;
    private int _disposed;

    private readonly long _maxBytes;

    private PackRequest(string url, string path, IHttpService http, long maxBytes)
    {
        Url = url;
        Path = path;
        _maxBytes = maxBytes;
        // the request is sent from the caller's thread; the body is taken in wherever its reads complete
        _task = Run(http, _cancel.Token);
    }

    /// <summary>
    /// Starts the download of <paramref name="url"/> into <paramref name="path"/> through the platform's HTTP
    /// service; a body longer than <paramref name="maxBytes"/> fails.
    /// </summary>
    public static PackRequest DownloadToFile(string url, string path, long maxBytes = PackSizeLimit.MaxBytes) =>
        new(url, path, Platform.Http, maxBytes);

    public string Url { get; }

    /// <summary>The file the body is written to.</summary>
    public string Path { get; }

    /// <summary>The request has ended: completed, failed or aborted.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>Bytes of the body written so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The length the server announced; -1 while unknown or when it sent none.</summary>
    public long ContentLength => Interlocked.Read(ref _length);

    /// <summary>
    /// The request's own progress, 0..1: the bytes so far over the announced length; 0 while the length
    /// is unknown, and 1 once a body without a length arrived whole.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            var length = ContentLength;
            if (length > 0) return (float)Math.Clamp((double)DownloadedBytes / length, 0, 1);
            return IsDone && IsSuccess ? 1f : 0f;
        }
    }

    /// <summary>The HTTP status; 0 while none came or when no reply came.</summary>
    public int StatusCode => _statusCode;

    /// <summary>What went wrong; null while running and after a whole body with a 2xx status.</summary>
    public string? Error => _error;

    /// <summary>Ended with a 2xx status and the whole announced body written.</summary>
    public bool IsSuccess => IsDone && _error is null && _statusCode is >= 200 and <= 299;

    /// <summary>The lower-case hex MD5 of the written body, once it arrived whole.</summary>
    public string? BodyMd5 => _md5;

    /// <summary>Cancels the transfer; what arrived stays in the file.</summary>
    public void Abort()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        Abort();
        if (_task.IsCompleted) _cancel.Dispose();
        else _task.ContinueWith(_ => _cancel.Dispose(), TaskScheduler.Default);
    }

    private async Task Run(IHttpService http, CancellationToken cancel)
    {
        try
        {
            var request = HttpRequest.Get(Url);
            request.MaxBodyBytes = _maxBytes;
            using var reply = await http.OpenReadAsync(request, cancel).ConfigureAwait(false);
            _statusCode = reply.StatusCode;
            if (!reply.IsSuccess)
            {
                _error = reply.Error ?? "HTTP " + reply.StatusCode;
                return;
            }
            if (reply.ContentLength is { } announced)
            {
                if (announced > _maxBytes)
                {
                    _error = HttpResponse.TooLargeText(_maxBytes);
                    return;
                }
                Interlocked.Exchange(ref _length, announced);
            }
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var digest = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            await using (var file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, BufferSize, useAsync: true))
            {
                var buffer = new byte[BufferSize];
                while (true)
                {
                    var read = await reply.Body.ReadAsync(buffer, cancel).ConfigureAwait(false);
                    if (read == 0) break;
                    if (DownloadedBytes + read > _maxBytes)
                    {
                        _error = HttpResponse.TooLargeText(_maxBytes);
                        return;
                    }
                    await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                    digest.AppendData(buffer, 0, read);
                    Interlocked.Add(ref _downloaded, read);
                }
            }
            var length = ContentLength;
            if (length >= 0 && DownloadedBytes != length)
            {
                _error = $"the body ended after {DownloadedBytes} of {length} bytes";
                return;
            }
            _md5 = Convert.ToHexStringLower(digest.GetHashAndReset());
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            _error = HttpResponse.AbortError;
        }
        catch (Exception ex)
        {
            _error = cancel.IsCancellationRequested ? HttpResponse.AbortError : ex.GetType().Name + ": " + ex.Message;
        }
    }
}
