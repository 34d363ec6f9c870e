using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>One HTTP request, as plain data (the fakes record these).</summary>
public sealed class HttpRequest
{
    public string Method { get; set; } = "GET";

    public string Url { get; set; } = "";

    /// <summary>Extra request headers; names compare case-insensitively.</summary>
    public Dictionary<string, string> Headers { get; set; } = new(StringComparer.OrdinalIgnoreCase);

    public byte[]? Body { get; set; }

    /// <summary>The content type of <see cref="Body"/>.</summary>
    public string? ContentType { get; set; }

    /// <summary>Time for the whole request; none waits as long as it takes.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>Asks for the body from this byte offset on (a "bytes=N-" range).</summary>
    public long? RangeFrom { get; set; }

    /// <summary>
    /// The most reply-body bytes taken in; none takes any length. A reply that announces more, or
    /// whose body runs past it, fails with <see cref="HttpResponse.TooLargeError"/> (a download to a
    /// file keeps the bytes up to the limit).
    /// </summary>
    public long? MaxBodyBytes { get; set; }

    public static HttpRequest Get(string url) => new() { Url = url };

    public static HttpRequest Head(string url) => new() { Method = "HEAD", Url = url };

    /// <summary>A multipart form with one file field.</summary>
    public static HttpRequest PostMultipart(string url, string fieldName, string fileName, byte[] data, string contentType)
    {
        var boundary = "----HallFormBoundary" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        var head = new StringBuilder()
            .Append("--").Append(boundary).Append("\r\n")
            .Append("Content-Disposition: form-data; name=\"").Append(QuoteSafe(fieldName))
            .Append("\"; filename=\"").Append(QuoteSafe(fileName)).Append("\"\r\n")
            .Append("Content-Type: ").Append(HeaderSafe(contentType)).Append("\r\n\r\n")
            .ToString();
        var tail = "\r\n--" + boundary + "--\r\n";
        var headBytes = Encoding.UTF8.GetBytes(head);
        var tailBytes = Encoding.ASCII.GetBytes(tail);
        var body = new byte[headBytes.Length + data.Length + tailBytes.Length];
        headBytes.CopyTo(body, 0);
        data.CopyTo(body, headBytes.Length);
        tailBytes.CopyTo(body, headBytes.Length + data.Length);
        return new HttpRequest
        {
            Method = "POST",
            Url = url,
            Body = body,
            ContentType = "multipart/form-data; boundary=" + boundary,
        };
    }

    /// <summary>A form-encoded POST ("application/x-www-form-urlencoded").</summary>
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var text = string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value ?? "")));
        return new HttpRequest
        {
            Method = "POST",
            Url = url,
            Body = Encoding.UTF8.GetBytes(text),
            ContentType = "application/x-www-form-urlencoded",
        };
    }

    // Names inside the part header cannot close the quotes or start a new header line.
    private static string QuoteSafe(string text) => HeaderSafe(text).Replace("\"", "%22", StringComparison.Ordinal);

    private static string HeaderSafe(string text) =>
        text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal);

    /// <summary>Method and address without the query, which may carry tokens: safe for log lines.</summary>
    public override string ToString()
    {
        var cut = Url.IndexOfAny(['?', '#']);
        return Method + " " + (cut < 0 ? Url : Url[..cut]);
    }
}
