using System.Text;

namespace Engine.Platform;

/// <summary>The reply to an <see cref="HttpRequest"/>, or the failure that stood in for one.</summary>
public sealed class HttpResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>The HTTP status; 0 when no reply came (see <see cref="Error"/>).</summary>
    public int StatusCode { get; init; }

    /// <summary>What went wrong when there was no reply: a time-out, an abort or a network error.</summary>
    public string? Error { get; init; }

    public byte[] Body { get; init; } = [];

    /// <summary>Reply headers (content headers included); names compare case-insensitively.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    /// <summary>The length the server announced, when it did.</summary>
    public long? ContentLength { get; init; }

    /// <summary>A reply with a 2xx status.</summary>
    public bool IsSuccess => StatusCode is >= 200 and <= 299 && Error is null;

    /// <summary>The body read as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    public const string TimeoutError = "time-out";
    public const string AbortError = "aborted";

    /// <summary>The start of the error of a reply whose body is longer than the request allows.</summary>
    public const string TooLargeError = "too large";

    /// <summary>The failure of a reply body longer than <paramref name="limit"/> bytes.</summary>
    public static HttpResponse TooLarge(long limit) => Failure(TooLargeText(limit));

    /// <summary>The error text of a reply body longer than <paramref name="limit"/> bytes.</summary>
    public static string TooLargeText(long limit) =>
        TooLargeError + ": the reply body is longer than " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    /// <summary>A failure without a reply.</summary>
    public static HttpResponse Failure(string error) => new() { StatusCode = 0, Error = error };

    /// <summary>A reply with a text body (fakes and local handlers).</summary>
    public static HttpResponse FromText(int statusCode, string text) => FromBytes(statusCode, Encoding.UTF8.GetBytes(text));

    public static HttpResponse FromBytes(int statusCode, byte[] body) =>
        new() { StatusCode = statusCode, Body = body, ContentLength = body.Length };

    public override string ToString() => Error is null ? $"HTTP {StatusCode} ({Body.Length} bytes)" : $"no reply: {Error}";
}
