/*
 * Runs each request over a real loopback connection, so the escaping is checked as it arrives on
 * the wire. The constructor starts the listener, points the server overrides at its port and swaps
 * the global Platform.Http; Dispose undoes this. A test case builds an address by name through
 * Build, sends it, and AnswerAsync records the request before replying. The test then checks the
 * recorded request and the reply as parsed by ReturnData.Format. xUnit creates a new instance per
 * case, so _received starts empty each time.
 */
using System.Net;
using System.Text;
using Engine.Platform;
using Engine.Platform.Desktop;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using WebClient = Game.Default.WebClient;

namespace Tests.Foundation;

/// <summary>
/// Sends every web API builder's request through the engine's HTTP service to a local listener that the
/// hall reaches through the port override, and checks what arrives.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class WebApiLoopbackTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hallapi-" + Guid.NewGuid().ToString("N"));
    private readonly LocalHttpServer _server;
    private readonly IHttpService _previousHttp;
    private readonly DesktopHttpService _http = new();
    private readonly List<(string Method, string Path, string RawQuery)> _received = new();

    public WebApiLoopbackTests()
    {
        Directory.CreateDirectory(_folder);
        // The listener has to exist before the overrides are applied, because its port goes into
        // their arguments.
        _server = new LocalHttpServer(AnswerAsync);
        ServerOverrides.Reset();
        ServerOverrides.Apply(new[] { "--server", "127.0.0.1", "--port", $"api={_server.Port}" }, _folder);
        _previousHttp = Platform.Http;
        Platform.Http = _http;
    }

    public void Dispose()
    {
        // The former service is put back before _http is disposed, so Platform.Http does not go on
        // pointing at a disposed object.
        Platform.Http = _previousHttp;
        ServerOverrides.Reset();
        _server.Dispose();
        _http.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>Records the request and answers with a success envelope naming the method.</summary>
    private async Task AnswerAsync(HttpListenerContext context)
    {
        // RawUrl keeps the percent escapes as sent, which the test needs to judge them.
        var raw = context.Request.RawUrl ?? "";
        var cut = raw.IndexOf('?');
        var path = cut < 0 ? raw : raw.Substring(0, cut);
        var query = cut < 0 ? "" : raw.Substring(cut + 1);
        // Requests are answered outside the test's own flow, so both sides take this lock around
        // the list.
        lock (_received) _received.Add((context.Request.HttpMethod, path, query));

        var methodName = query.Split('&').FirstOrDefault(p => p.StartsWith("methods=", StringComparison.Ordinal))?.Substring(8) ?? "";
        var reply = new JObject
        {
            ["state"] = 1,
            ["message"] = "收到",
            ["data"] = new JObject { ["Method"] = methodName, ["TokenTime"] = "2026-01-01" },
        };
        var body = Encoding.UTF8.GetBytes(reply.ToString());
        context.Response.ContentType = "application/json; charset=utf-8";
        // The length counts bytes, not characters: each Chinese character in the message takes
        // three bytes in UTF-8.
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
    }

    /// <summary>
    /// Each row holds the builder's name, the method name expected on the wire and the arguments as
    /// JSON. The order of the JSON properties matters, since the test compares it.
    /// </summary>
    public static TheoryData<string, string, string> Requests => new()
    {
        { "Login", "Login", """{"Name":"小明 & co","Password":"p a\"ss{}=+"}""" },
        { "GetUserData", "GetUserData", """{"Token":"tok+/==&x"}""" },
        { "WithdrawalsCoins", "WithdrawalsCoins", """{"Coins":5000000000,"Token":"t?#"}""" },
        { "ChangreBack", "ChangreBack", """{"Coins":1200,"Token":"t"}""" },
        { "EditUserData", "EditUserData", """{"NickName":"新 名字","Head":"7","Sex":2,"Token":"t"}""" },
        { "GetUpdateData", "Update", """{"Game":"SelvatHandsel","Platform":"Android","Version":"1.0.3"}""" },
    };

    /// <summary>
    /// The values here must agree with the JSON of the matching row in Requests. The amount of
    /// 5000000000 does not fit an int, and the texts contain characters that have a meaning in a
    /// query.
    /// </summary>
    private static string Build(string builder) => builder switch
    {
        "Login" => WebClient.Login("小明 & co", "p a\"ss{}=+"),
        "GetUserData" => WebClient.GetUserData("tok+/==&x"),
        "WithdrawalsCoins" => WebClient.WithdrawalsCoins(5000000000L, "t?#"),
        "ChangreBack" => WebClient.ChangreBack(1200, "t"),
        "EditUserData" => WebClient.EditUserData("t", "7", "新 名字", 2),
        "GetUpdateData" => WebClient.GetUpdateData("SelvatHandsel", "Android", "1.0.3"),
        _ => throw new ArgumentOutOfRangeException(nameof(builder)),
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task EveryBuilderReachesTheApiWithItsMethodAndArguments(string builder, string method, string args)
    {
        // The time limit turns a request that is never answered into a failure instead of a
        // hanging run.
        var response = await Platform.Http.SendAsync(HttpRequest.Get(Build(builder))).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(response.IsSuccess, response.Error);

        (string Method, string Path, string RawQuery) got;
        lock (_received) got = Assert.Single(_received);
        Assert.Equal("GET", got.Method);
        Assert.Equal("/app/Auth.ashx", got.Path);

        var parts = got.RawQuery.Split('&');
        // Two parts mean that an ampersand inside an argument was escaped; a raw one, as in the
        // login name, would make a third part.
        Assert.Equal(2, parts.Length);
        Assert.Equal("methods=" + method, parts[0]);
        Assert.StartsWith("args=", parts[1]);
        // UnescapeDataString leaves a plus sign as it is, so a space sent as "+" would show up as
        // a difference.
        var sent = JObject.Parse(Uri.UnescapeDataString(parts[1].Substring(5)));
        var expected = JObject.Parse(args);
        // DeepEquals ignores the order of object properties, so the names are compared in sequence
        // first.
        Assert.Equal(expected.Properties().Select(p => p.Name), sent.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(expected, sent), sent.ToString());

        var reply = ReturnData.Format(response.Text);
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal("收到", reply.Message);
        Assert.Equal(method, (string?)reply.Data!["Method"]);
        // The listener did send TokenTime, so null here shows that Format leaves it out of Data.
        Assert.Null(reply.Data!["TokenTime"]);
    }
}
