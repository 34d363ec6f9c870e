using Engine;
using Engine.Platform;

/// <summary>
/// One load of a pack part into memory from its address: a "file://" address reads the cached file, any
/// other address is fetched by GET. It runs in the background; routines poll <see cref="IsDone"/>,
/// <see cref="DownloadedBytes"/> and <see cref="DownloadProgress"/> each frame and take the loaded
/// <see cref="Pack"/> once it succeeded. <see cref="Abort"/> cancels it; <see cref="Dispose"/> releases it.
/// A file or body longer than the limit (<see cref="PackSizeLimit.MaxBytes"/> unless given) is not taken
/// into memory: the load fails as too large.
/// </summary>
public sealed class PackLoadRequest : IDisposable
{
    public const string FileScheme = "file://";

    private const int BufferSize = 81920;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _task;
    private long _downloaded;
    private long _length = -1;
    private volatile string? _error;
    private volatile bool _aborted;
    private Pack? _pack;
    private byte[]? _body;
    private int _disposed;

    private readonly long _maxBytes;

    private PackLoadRequest(string url, IHttpService http, long maxBytes)
    {
        Url = url;
        _maxBytes = maxBytes;
        if (url.Length == 0)
        {
            _error = "no pack address";
            _task = Task.CompletedTask;
            return;
        }
        _task = url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)
            ? Task.Run(() => ReadFile(url[FileScheme.Length..], _cancel.Token))
            : Fetch(http, _cancel.Token);
    }

    /// <summary>Starts loading the pack at <paramref name="url"/>; the web is reached through the platform's HTTP service.</summary>
    public static PackLoadRequest Start(string? url, long maxBytes = PackSizeLimit.MaxBytes) =>
        new(url ?? "", Platform.Http, maxBytes);

    public string Url { get; }

    /// <summary>The address the pack is loaded from.</summary>
    public string Address => Url;

    /// <summary>The load has ended: loaded, failed or aborted.</summary>
    public bool IsDone => _task.IsCompleted;

    /// <summary>Bytes taken in so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The length announced (the file's length for a file); -1 while unknown.</summary>
    public long ContentLength => Interlocked.Read(ref _length);

    /// <summary>0..1: the bytes so far over the announced length; 0 while unknown, 1 once loaded.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsSuccess) return 1f;
            var length = ContentLength;
            return length > 0 ? (float)Math.Clamp((double)DownloadedBytes / length, 0, 1) : 0f;
        }
    }

    /// <summary>What went wrong; null while running and after a pack was loaded.</summary>
    public string? Error => _error ?? (_aborted ? HttpResponse.AbortError : null);

    /// <summary>The pack was loaded.</summary>
    public bool IsSuccess => IsDone && Error is null && Volatile.Read(ref _pack) is not null;

    /// <summary>The loaded pack; null until the load succeeded.</summary>
    public Pack? Pack => IsSuccess ? Volatile.Read(ref _pack) : null;

    /// <summary>Every byte of the reply or file once it arrived whole, pack or not; null while running and after a failed transfer.</summary>
    public byte[]? Body => IsDone ? Volatile.Read(ref _body) : null;

    /// <summary>Cancels the load; it then fails with the abort error.</summary>
    public void Abort()
    {
        _aborted = true;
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
        if (!_task.IsCompleted) Abort();
        if (_task.IsCompleted) _cancel.Dispose();
        else _task.ContinueWith(_ => _cancel.Dispose(), TaskScheduler.Default);
    }

    private async Task ReadFile(string path, CancellationToken cancel)
    {
        try
        {
            await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize, useAsync: true);
            Interlocked.Exchange(ref _length, file.Length);
            await Take(file, file.Length, cancel).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Fail(ex, cancel);
        }
    }

    private async Task Fetch(IHttpService http, CancellationToken cancel)
    {
        try
        {
            var request = HttpRequest.Get(Url);
            request.MaxBodyBytes = _maxBytes;
            using var reply = await http.OpenReadAsync(request, cancel).ConfigureAwait(false);
            if (!reply.IsSuccess)
            {
                _error = reply.Error ?? "HTTP " + reply.StatusCode;
                return;
            }
            if (reply.ContentLength is { } announced) Interlocked.Exchange(ref _length, announced);
            await Take(reply.Body, reply.ContentLength ?? -1, cancel).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Fail(ex, cancel);
        }
    }

    private async Task Take(Stream body, long announced, CancellationToken cancel)
    {
        if (announced > _maxBytes)
        {
            _error = HttpResponse.TooLargeText(_maxBytes);
            return;
        }
        using var memory = announced is > 0 and < int.MaxValue ? new MemoryStream((int)announced) : new MemoryStream();
        var buffer = new byte[BufferSize];
        while (true)
        {
            var read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (read == 0) break;
            if (memory.Length + read > _maxBytes)
            {
                _error = HttpResponse.TooLargeText(_maxBytes);
                return;
            }
            memory.Write(buffer, 0, read);
            Interlocked.Add(ref _downloaded, read);
        }
        if (announced >= 0 && memory.Length != announced)
        {
            _error = $"the body ended after {memory.Length} of {announced} bytes";
            return;
        }
        cancel.ThrowIfCancellationRequested();
        var whole = memory.ToArray();
        Volatile.Write(ref _body, whole);
        var pack = Pack.LoadFromMemory(whole, NameOf(Url));
        Volatile.Write(ref _pack, pack);
    }

    private void Fail(Exception ex, CancellationToken cancel) =>
        _error = cancel.IsCancellationRequested ? HttpResponse.AbortError : ex.GetType().Name + ": " + ex.Message;

    private static string NameOf(string url)
    {
        var path = url.Split('?', 2)[0];
        var slash = path.LastIndexOfAny(['/', '\\']);
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
