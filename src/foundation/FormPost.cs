using System.Text;

/// <summary>
/// A blocking client for form-encoded POST requests: each call waits until the whole response was
/// read and returns its text. Failures (no connection, time-out, an error status) reach the caller.
/// Not for the main thread of the frame loop.
/// </summary>
public class FormPost
{
    private PostHead? _requestHead;

    public PostHead RequestHead
    {
        get => _requestHead ??= PostHead.CreateHeader();
        set => _requestHead = value;
    }

    public string Post(string weburl, IDictionary<string, string> prms, PostHead head) =>
        Send(weburl, GetParamValue(prms), head);

    public string Post(string weburl, IDictionary<string, string> prms) =>
        Send(weburl, GetParamValue(prms), PostHead.CreateHeader());

    public string Post(string weburl, string postData) => Send(weburl, postData, PostHead.CreateHeader());

    /// <summary>The form body: escaped name "=" escaped value, joined by "&amp;", in the dictionary's order.</summary>
    public static string GetParamValue(IDictionary<string, string> prms)
    {
        ArgumentNullException.ThrowIfNull(prms);
        var body = new StringBuilder();
        foreach (var (name, value) in prms)
        {
            if (body.Length > 0) body.Append('&');
            body.Append(Uri.EscapeDataString(name)).Append('=').Append(Uri.EscapeDataString(value ?? ""));
        }
        return body.ToString();
    }

    private static string Send(string weburl, string postData, PostHead head)
    {
        ArgumentNullException.ThrowIfNull(weburl);
        ArgumentNullException.ThrowIfNull(head);
        var encoding = head.PageEncoding;
        var body = encoding.GetBytes(postData ?? "");

        using var handler = new SocketsHttpHandler();
        using var client = new HttpClient(handler, disposeHandler: false);
        head.ApplyTo(handler, client);
        using var request = new HttpRequestMessage(HttpMethod.Post, weburl) { Content = new ByteArrayContent(body) };
        head.FillInfo(request);
        request.Content.Headers.Remove("Content-Type");
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        request.Content.Headers.ContentLength = body.Length;

        HttpResponseMessage response;
        try
        {
            response = client.Send(request);
        }
        catch (TaskCanceledException ex)
        {
            throw new TimeoutException($"POST {weburl} took longer than {head.Timeout} ms", ex);
        }
        using (response)
        {
            response.EnsureSuccessStatusCode();
            using var stream = response.Content.ReadAsStream();
            using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
    }
}
