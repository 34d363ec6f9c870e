using System.Globalization;
using Engine.Platform;

namespace Game.Login;

/// <summary>
/// One GET whose body is collected in memory on a worker, so that each frame can read the headers
/// and the bytes received so far.
/// </summary>
internal sealed class BodyDownload
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly MemoryStream _body = new();
    private readonly Task _task;
    private long _received;
    private volatile bool _headersIn;
    private int _status;
    private string? _error;
    private string? _contentLength;
    private long? _announced;

    /// <summary>Sends the request at once; the reply's body is read on a worker.</summary>
    public BodyDownload(HttpRequest request)
    {
        Task<HttpStreamResponse> open;
        try
        {
            open = Platform.Http.OpenReadAsync(request, _cancel.Token);
        }
        catch (Exception e)
        {
            open = Task.FromException<HttpStreamResponse>(e);
        }
        _task = Task.Run(() => Run(open));
    }

    public bool IsDone => _task.IsCompleted;

    public long Received => Interlocked.Read(ref _received);

    public int Status => _status;

    /// <summary>The reply's status and headers are in.</summary>
    public bool HeadersIn => _headersIn;

    /// <summary>A whole reply of a success status (206 included).</summary>
    public bool Succeeded => IsDone && _error is null && _status is >= 200 and <= 299;

    public string ErrorText => _error ?? "HTTP " + _status.ToString(CultureInfo.InvariantCulture);

    /// <summary>The "Content-Length" header once the headers are in; none without it.</summary>
    public string? ContentLengthHeader => _headersIn ? _contentLength : null;

    /// <summary>The request's own progress: the share of the announced length received (0 without one).</summary>
    public float Progress => _headersIn && _announced is > 0 ? Math.Min(1f, (float)Received / _announced.Value) : IsDone ? 1f : 0f;

    public byte[] Body()
    {
        lock (_body) return _body.ToArray();
    }

    private async Task Run(Task<HttpStreamResponse> open)
    {
        HttpStreamResponse? reply = null;
        try
        {
            reply = await open.ConfigureAwait(false);
            _status = reply.StatusCode;
            _error = reply.Error;
            _announced = reply.ContentLength;
            _contentLength = reply.Headers.TryGetValue("Content-Length", out var header)
                ? header
                : reply.ContentLength?.ToString(CultureInfo.InvariantCulture);
            _headersIn = true;
            if (!reply.IsSuccess) return;
            var buffer = new byte[81920];
            int n;
            while ((n = await reply.Body.ReadAsync(buffer, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                lock (_body) _body.Write(buffer, 0, n);
                Interlocked.Add(ref _received, n);
            }
        }
        catch (Exception e)
        {
            _error = e.Message;
        }
        finally
        {
            reply?.Dispose();
        }
    }

    /// <summary>Ends what still runs and lets go of the reply.</summary>
    public void Release()
    {
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
