namespace Engine.Platform;

/// <summary>
/// A reply whose body is read at the caller's pace from <see cref="Body"/>. Disposing it closes the body
/// and aborts what the server still sends.
/// </summary>
public sealed class HttpStreamResponse : IDisposable
{
    private readonly IDisposable? _owner;

    public HttpStreamResponse(int statusCode, Stream body, IReadOnlyDictionary<string, string>? headers, long? contentLength,
        IDisposable? owner = null)
    {
        StatusCode = statusCode;
        Body = body;
        Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        ContentLength = contentLength;
        _owner = owner;
    }

    /// <summary>The HTTP status; 0 when no reply came (see <see cref="Error"/>).</summary>
    public int StatusCode { get; }

    /// <summary>What went wrong when there was no reply.</summary>
    public string? Error { get; private init; }

    public Stream Body { get; }

    /// <summary>Reply headers (content headers included); names compare case-insensitively.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The length the server announced, when it did.</summary>
    public long? ContentLength { get; }

    public bool IsSuccess => StatusCode is >= 200 and <= 299 && Error is null;

    public static HttpStreamResponse Failure(string error) => new(0, Stream.Null, null, null) { Error = error };

    /// <summary>A whole reply handed over as a stream over its bytes.</summary>
    public static HttpStreamResponse FromResponse(HttpResponse response) => response.Error is { } error
        ? Failure(error)
        : new HttpStreamResponse(response.StatusCode, new MemoryStream(response.Body, writable: false), response.Headers,
            response.ContentLength);

    public void Dispose()
    {
        Body.Dispose();
        _owner?.Dispose();
    }

    public override string ToString() => Error is null ? $"HTTP {StatusCode}" : $"no reply: {Error}";
}
