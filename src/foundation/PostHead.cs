using System.Net;
using System.Net.Http.Headers;
using System.Text;

/// <summary>
/// Request settings and extra headers of a <see cref="FormPost"/>; the extra headers are the
/// dictionary itself, with names compared without regard to letter case.
/// </summary>
public class PostHead : Dictionary<string, string>
{
    public const string DefaultUserAgent =
        "Mozilla/4.0 (compatible; MSIE 6.0; Windows NT 5.2; SV1; .NET CLR 1.1.4322; .NET CLR 2.0.50727)";

    public static readonly Encoding DefaultEncoding = Encoding.UTF8;

    public PostHead() : base(StringComparer.OrdinalIgnoreCase) { }

    public string UserAgent { get; set; } = DefaultUserAgent;

    public Encoding PageEncoding { get; set; } = DefaultEncoding;

    /// <summary>Milliseconds the whole request may take; -1 waits without end.</summary>
    public int Timeout { get; set; } = 5000;

    public bool KeepAlive { get; set; } = true;

    public CookieContainer? CookieContainer { get; set; }

    public string? ContentType { get; set; }

    public string? Accept { get; set; } = "";

    public string? Connection { get; set; }

    public IWebProxy? Proxy { get; set; }

    public static PostHead CreateHeader() => new();

    /// <summary>
    /// Applies the header settings and then every extra header (each replacing the request's header
    /// of that name). The time-out, the cookie store and the proxy belong to the connection and are
    /// applied by <see cref="ApplyTo(SocketsHttpHandler, HttpClient)"/>.
    /// </summary>
    public void FillInfo(HttpRequestMessage request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (Accept is not null) SetHeader(request, "Accept", Accept);
        SetHeader(request, "User-Agent", UserAgent);
        request.Headers.ConnectionClose = !KeepAlive;
        if (ContentType is not null && request.Content is not null)
        {
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }
        if (Connection is not null) SetHeader(request, "Connection", Connection);
        foreach (var (name, value) in this) SetHeader(request, name, value);
    }

    /// <summary>Applies the time-out, the cookie store and the proxy to the connection of a request.</summary>
    public void ApplyTo(SocketsHttpHandler handler, HttpClient client)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ArgumentNullException.ThrowIfNull(client);
        client.Timeout = Timeout < 0 ? System.Threading.Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(Timeout);
        if (CookieContainer is not null)
        {
            handler.UseCookies = true;
            handler.CookieContainer = CookieContainer;
        }
        else
        {
            handler.UseCookies = false;
        }
        if (Proxy is not null)
        {
            handler.UseProxy = true;
            handler.Proxy = Proxy;
        }
    }

    private static readonly HashSet<string> ContentHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Length",
        "Content-Location", "Content-MD5", "Content-Range", "Content-Type", "Expires", "Last-Modified",
    };

    private static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        if (!ContentHeaders.Contains(name))
        {
            Replace(request.Headers, name, value);
        }
        else if (request.Content is not null)
        {
            // content headers (Content-Type, Content-Language, ...) live on the body
            Replace(request.Content.Headers, name, value);
        }
    }

    private static void Replace(HttpHeaders headers, string name, string value)
    {
        headers.Remove(name);
        headers.TryAddWithoutValidation(name, value);
    }
}
