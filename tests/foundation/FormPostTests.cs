/*
 * Tests FormPost over real HTTP against a listener on the loopback address. The constructor opens
 * the listener and starts Serve in the background; Serve records each request in _seen and answers
 * with the current _status and _reply. A test sets those fields first, calls Post, which blocks
 * until the reply or a failure, and then uses Next to inspect what arrived. Dispose frees a held
 * reply and ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Tests.Foundation;

public sealed class FormPostTests : IDisposable
{
    private sealed record Seen(string Method, string Path, NameValueHeaders Headers, byte[] Body);

    private sealed class NameValueHeaders(Dictionary<string, string> values)
    {
        /// <summary>
        /// An absent header reads as null, so tests can tell it from an empty one.
        /// </summary>
        public string? this[string name] => values.TryGetValue(name, out var v) ? v : null;
        public bool Has(string name) => values.ContainsKey(name);
    }

    private readonly HttpListener _listener;
    /// <summary>
    /// Hands requests from the server task to the test thread, which can wait on it.
    /// </summary>
    private readonly BlockingCollection<Seen> _seen = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _release = new();
    private readonly string _url;
    /// <summary>
    /// The reply settings are read while a request is being answered, so a test has to change them
    /// before it posts.
    /// </summary>
    private int _status = 200;
    private byte[] _reply = Encoding.UTF8.GetBytes("ok 好");
    private bool _hold;

    public FormPostTests()
    {
        _listener = Tests.Engine.LocalHttpServer.StartListener(out var port);
        _url = $"http://127.0.0.1:{port}/";
        // Not awaited: the loop runs beside the test until Dispose closes the listener.
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        // The order matters. A reply that is being held is released first, and the stop is
        // signalled before the listener closes, so the exception from the pending GetContextAsync
        // passes the filter in Serve and ends the loop quietly.
        _release.Set();
        _stop.Cancel();
        _listener.Close();
        _seen.Dispose();
        _stop.Dispose();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening)
            {
                return;
            }
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            // Header names are case-insensitive in HTTP, so the copy is keyed that way, and null
            // keys are left out because a dictionary cannot hold them.
            var headers = ctx.Request.Headers.AllKeys.Where(k => k is not null)
                .ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            // Recorded before the reply is sent, so the request can be inspected even if the
            // client stops waiting.
            _seen.Add(new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, new NameValueHeaders(headers), body.ToArray()));
            // Blocks the loop to imitate a silent server; the 60 s limit ends the wait even if
            // nobody releases it.
            if (_hold) _release.Wait(TimeSpan.FromSeconds(60));
            ctx.Response.StatusCode = _status;
            ctx.Response.ContentLength64 = _reply.Length;
            try
            {
                await ctx.Response.OutputStream.WriteAsync(_reply);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                // the client gave up first
            }
        }
    }

    /// <summary>
    /// Takes the oldest unread request, so successive calls follow the order of arrival. If none
    /// comes within 30 s the test fails instead of hanging.
    /// </summary>
    private Seen Next()
    {
        Assert.True(_seen.TryTake(out var s, TimeSpan.FromSeconds(30)));
        return s!;
    }

    /// <summary>
    /// A space becomes %20, not a plus sign, and a real plus becomes %2B. An empty value keeps its
    /// equals sign, an empty dictionary gives an empty body, and z, a, m stay in the order they
    /// were added.
    /// </summary>
    [Theory]
    // name, value, name, value, ...
    [InlineData(new string[0], "")]
    [InlineData(new[] { "a", "1", "b", "2" }, "a=1&b=2")]
    [InlineData(new[] { "k&=x", "v=&y" }, "k%26%3Dx=v%3D%26y")]
    [InlineData(new[] { "名字", "值 x", "empty", "" }, "%E5%90%8D%E5%AD%97=%E5%80%BC%20x&empty=")]
    [InlineData(new[] { "z", "1", "a", "2", "m", "+" }, "z=1&a=2&m=%2B")]
    public void The_form_body_escapes_names_and_values_in_the_dictionary_order(string[] pairs, string body)
    {
        var prms = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2) prms[pairs[i]] = pairs[i + 1];
        Assert.Equal(body, FormPost.GetParamValue(prms));
    }

    [Fact]
    public void The_header_set_has_its_defaults_and_one_entry_per_name_whatever_the_case()
    {
        var head = PostHead.CreateHeader();
        Assert.Equal("Mozilla/4.0 (compatible; MSIE 6.0; Windows NT 5.2; SV1; .NET CLR 1.1.4322; .NET CLR 2.0.50727)", head.UserAgent);
        Assert.Same(Encoding.UTF8, head.PageEncoding);
        Assert.Equal(5000, head.Timeout);
        Assert.True(head.KeepAlive);
        Assert.Equal("", head.Accept);
        Assert.Null(head.ContentType);
        Assert.Null(head.Connection);
        Assert.Null(head.CookieContainer);
        Assert.Null(head.Proxy);
        Assert.Empty(head);

        // The second name differs only in case, so it overwrites the first entry rather than
        // adding another.
        head["X-Token"] = "a";
        head["x-token"] = "b";
        Assert.Equal("b", Assert.Single(head).Value);

        var post = new FormPost();
        Assert.Same(post.RequestHead, post.RequestHead);
        var replaced = PostHead.CreateHeader();
        post.RequestHead = replaced;
        Assert.Same(replaced, post.RequestHead);
    }

    [Fact]
    public void A_post_sends_the_form_body_with_the_settings_and_extra_headers_and_returns_the_reply_text()
    {
        var head = PostHead.CreateHeader();
        head.ContentType = "text/plain";
        head.Accept = "text/html";
        // Neither this entry nor the ContentType property gets through: the form type is what the
        // server must see. The extra User-Agent below, by contrast, replaces the default one.
        head["Content-Type"] = "application/json";
        head["X-Token"] = "first";
        head["x-token"] = "tok";
        head["User-Agent"] = "hall-client";
        var prms = new Dictionary<string, string> { ["name"] = "a&b=c", ["昵称"] = "小明" };

        var reply = new FormPost().Post(_url + "api/form", prms, head);

        Assert.Equal("ok 好", reply);
        var seen = Next();
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/api/form", seen.Path);
        var expected = "name=a%26b%3Dc&%E6%98%B5%E7%A7%B0=%E5%B0%8F%E6%98%8E";
        Assert.Equal(expected, Encoding.UTF8.GetString(seen.Body));
        Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
        // Escaping leaves only ASCII characters, so the text length equals the byte count in
        // Content-Length.
        Assert.Equal(expected.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), seen.Headers["Content-Length"]);
        Assert.Equal("text/html", seen.Headers["Accept"]);
        Assert.Equal("tok", seen.Headers["X-Token"]);
        Assert.Equal("hall-client", seen.Headers["User-Agent"]);
    }

    [Fact]
    public void The_default_settings_send_the_default_user_agent_and_no_cookies()
    {
        Assert.Equal("ok 好", new FormPost().Post(_url, new Dictionary<string, string> { ["a"] = "1" }));
        var seen = Next();
        Assert.Equal(PostHead.DefaultUserAgent, seen.Headers["User-Agent"]);
        Assert.False(seen.Headers.Has("Cookie"));
        // The header may be missing altogether on a kept-alive connection, so the test only rules
        // out "close".
        Assert.NotEqual("close", seen.Headers["Connection"]?.ToLowerInvariant());
    }

    [Fact]
    public void A_ready_body_is_sent_as_it_stands_in_the_page_encoding()
    {
        // PageEncoding also decodes the reply; these bytes read as UTF-8 would not give the é
        // back.
        _reply = Encoding.Latin1.GetBytes("réponse");
        var head = PostHead.CreateHeader();
        head.PageEncoding = Encoding.Latin1;
        head.KeepAlive = false;
        var prms = new Dictionary<string, string> { ["k"] = "é" };
        Assert.Equal("réponse", new FormPost().Post(_url, prms, head));
        // Escaping uses the UTF-8 bytes of é, C3 A9, even though the page encoding is Latin-1.
        Assert.Equal("k=%C3%A9", Encoding.Latin1.GetString(Next().Body));

        _reply = Encoding.UTF8.GetBytes("done");
        // The overload that takes a string does no escaping: é and & arrive unchanged, here in the
        // default UTF-8.
        Assert.Equal("done", new FormPost().Post(_url, "raw=é&x"));
        Assert.Equal("raw=é&x", Encoding.UTF8.GetString(Next().Body));
    }

    [Fact]
    public void Settings_for_keep_alive_connection_and_cookies_reach_the_server()
    {
        var head = PostHead.CreateHeader();
        head.KeepAlive = false;
        head.CookieContainer = new CookieContainer();
        // The cookie is registered for the server's own address, as a container only sends cookies
        // whose address matches the request.
        head.CookieContainer.Add(new Uri(_url), new Cookie("session", "abc"));
        new FormPost().Post(_url, new Dictionary<string, string> { ["a"] = "1" }, head);
        var seen = Next();
        Assert.Equal("close", seen.Headers["Connection"]?.ToLowerInvariant());
        Assert.Equal("session=abc", seen.Headers["Cookie"]);
    }

    /// <summary>
    /// A status of 500 surfaces as an exception that carries the code; the reply text is not
    /// returned.
    /// </summary>
    [Fact]
    public void An_error_status_reaches_the_caller()
    {
        _status = 500;
        var ex = Assert.Throws<HttpRequestException>(() => new FormPost().Post(_url, "a=1"));
        Assert.Equal(HttpStatusCode.InternalServerError, ex.StatusCode);
    }

    [Fact]
    public void A_refused_connection_reaches_the_caller()
    {
        var port = Tests.Engine.LocalHttpServer.RefusingPort(out var hold);
        // Disposed only when the method ends, so whatever the helper holds for the refusing port
        // lasts through the call.
        using var _ = hold;
        Assert.Throws<HttpRequestException>(() => new FormPost().Post($"http://127.0.0.1:{port}/", "a=1"));
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_a_time_out()
    {
        // The reply is held far longer than the 300 ms limit set below, so the client's own
        // timeout must fire first, and as TimeoutException rather than HttpRequestException.
        _hold = true;
        var head = PostHead.CreateHeader();
        head.Timeout = 300;
        Assert.Throws<TimeoutException>(() => new FormPost().Post(_url, new Dictionary<string, string>(), head));
    }
}
