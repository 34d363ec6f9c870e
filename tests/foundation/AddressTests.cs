/*
 * Pins down the web addresses that ClientConfig and WebClient hand out, first for an overridden
 * host and then for the built-in one. The host comes from ServerOverrides, static state that the
 * test class resets around its tests, so an override set in one test does not leak into the next.
 * The request builders are checked on two levels: the raw address text for its escaping, and the
 * parts decoded by Split for method name, key order and values. The last two tests cover CreateUrl
 * itself, once with ready JSON text and once with a JObject.
 */
using System.Web;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Foundation;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the server
/// override is shared by the whole process.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class AddressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. CompiledInDefaults
    /// relies on it to see the built-in host.
    /// </summary>
    public AddressTests() => ServerOverrides.Reset();

    public void Dispose() => ServerOverrides.Reset();

    /// <summary>Splits an API address into its path and its decoded query parts, in order.</summary>
    private static (string Path, List<KeyValuePair<string, string>> Query) Split(string url)
    {
        var uri = new Uri(url);
        // Splitting into at most two pieces keeps a further '=' inside the value. A part without
        // any '=' has no second piece and fails the test with an index error. UnescapeDataString
        // leaves '+' as it is, so a plus that was sent unescaped is not turned into a space here.
        var parts = uri.Query.TrimStart('?').Split('&')
            .Select(p => p.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(kv[0], Uri.UnescapeDataString(kv[1])))
            .ToList();
        return (uri.AbsolutePath, parts);
    }

    [Fact]
    public void AddressesFollowTheHost()
    {
        // One call moves the addresses below to the new host, while their ports and paths stay as
        // they are.
        ServerOverrides.SetServer("hall.example");
        Assert.Equal("http://hall.example:8080/app/Auth.ashx", ClientConfig.QuorvexAPI_URL);
        Assert.Equal("http://hall.example:8080", ClientConfig.QuorvexAPI_Base);
        Assert.Equal("http://hall.example:8081/app/User.ashx", ClientConfig.ChatRoom_URL);
        Assert.Equal("http://hall.example:80", ClientConfig.QuorvexWebSite_URL);
        Assert.Equal("http://hall.example/SceneWin64/", ClientConfig.SceneWin64_URL);
        Assert.Equal("http://hall.example:8080/SceneWin64/", ClientConfig.SceneWin64_URL_Port);
        // The game's port ends up in the path, not in the port position: PORT_Fenla is 40000,
        // which gives /40000 behind the fixed port 1891.
        Assert.Equal("ws://hall.example:1891/40000", ClientConfig.GetWsUrl(ClientConfig.PORT_Fenla));
        Assert.Equal(ClientConfig.QuorvexAPI_URL, WebClient.URL);
        Assert.Equal(ClientConfig.ChatRoom_URL, WebClient.CRURL);
        Assert.Equal(ClientConfig.ChatRoom_URL + "?", WebClient.SelfUrl);
        Assert.Equal("hall.example", WebClient.APIServer);
        Assert.Equal("hall.example", WebClient.APIServer_ForHot);
        Assert.Equal(ClientConfig.SceneWin64_URL, WebClient.ASSETSS_Fenla);
        Assert.Equal(ClientConfig.SceneWin64_URL, WebClient.ASSETSS_Pasik);
        Assert.Equal(ClientConfig.SceneWin64_URL, WebClient.ASSETSS_Dorvo);
        Assert.Equal(ClientConfig.SceneWin64_URL_Port, WebClient.ASSETSS_Selvat);
        Assert.Equal(ClientConfig.SceneWin64_URL_Port, WebClient.ASSETSS_SelvatHandsel);
    }

    [Fact]
    public void CompiledInDefaults()
    {
        Assert.Equal("http://127.0.0.1:8080/app/Auth.ashx", ClientConfig.QuorvexAPI_URL);
        // The two arrays are compared position by position, so a constant added to one needs its
        // number at the same place in the other.
        Assert.Equal(
            new[] { 15581, 17500, 40000, 40001, 40002, 15591, 15592, 15594, 15595, 15599, 15601, 15602, 1890 },
            new[]
            {
                ClientConfig.PORT_Selvat, ClientConfig.PORT_SelvatHandsel, ClientConfig.PORT_Fenla, ClientConfig.PORT_Pasik,
                ClientConfig.PORT_Dorvo, ClientConfig.PORT_Baccara, ClientConfig.PORT_DragonTiger, ClientConfig.PORT_BetSize,
                ClientConfig.PORT_Brnn, ClientConfig.PORT_ChatRoom, ClientConfig.PORT_Orbak, ClientConfig.PORT_Poker,
                ClientConfig.PORT_Push,
            });
        Assert.Equal(("8080", "8081", "80"), (ClientConfig.QuorvexAPI_Port, ClientConfig.ChatRoom_Port, ClientConfig.QuorvexWebSite_Port));
        Assert.Equal("7.7", ClientConfig.GAME_BUNDLE_VERSION);
        Assert.False(ClientConfig.PageHttps);
    }

    /// <summary>
    /// The addresses are wrapped in delegates so that they are built inside the test, after the
    /// constructor's reset, and not when xUnit collects the data. The cases include 5000000000,
    /// which does not fit an int, text outside ASCII, and null arguments, which are sent as JSON
    /// null. EditUserData takes the token first but writes it last.
    /// </summary>
    public static TheoryData<Func<string>, string, string> Builders => new()
    {
        { () => WebClient.Login("小明 & co", "p\"w{}"), "Login", """{"Name":"小明 & co","Password":"p\"w{}"}""" },
        { () => WebClient.GetUserData("tok+/=="), "GetUserData", """{"Token":"tok+/=="}""" },
        { () => WebClient.WithdrawalsCoins(5000000000L, "t"), "WithdrawalsCoins", """{"Coins":5000000000,"Token":"t"}""" },
        { () => WebClient.ChangreBack(-1, "t"), "ChangreBack", """{"Coins":-1,"Token":"t"}""" },
        { () => WebClient.EditUserData("t", "3", "昵称", 1), "EditUserData", """{"NickName":"昵称","Head":"3","Sex":1,"Token":"t"}""" },
        { () => WebClient.GetUpdateData("Fenla", "Android", "1.0"), "Update", """{"Game":"Fenla","Platform":"Android","Version":"1.0"}""" },
        { () => WebClient.Login(null, null), "Login", """{"Name":null,"Password":null}""" },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void BuildersMakeOneEscapedArgsPartWithKeysInOrder(Func<string> build, string method, string args)
    {
        var url = build();
        var (path, query) = Split(url);
        Assert.StartsWith(ClientConfig.QuorvexAPI_URL + "?methods=" + method + "&args=", url);
        Assert.Equal("/app/Auth.ashx", path);
        Assert.Equal(new[] { "methods", "args" }, query.Select(q => q.Key));
        Assert.Equal(method, query[0].Value);
        var sent = JObject.Parse(query[1].Value);
        // DeepEquals ignores the order of an object's properties, so the order of the names needs
        // this comparison of its own.
        Assert.Equal(JObject.Parse(args).Properties().Select(p => p.Name), sent.Properties().Select(p => p.Name));
        Assert.True(JToken.DeepEquals(JObject.Parse(args), sent));

        // The 6 is the length of "&args=", which leaves just the escaped value.
        var argsPart = url.Substring(url.IndexOf("&args=", StringComparison.Ordinal) + 6);
        // Looks at the raw text, since decoding would hide a missing escape. The '&' in "小明 & co",
        // for instance, would otherwise start a third query part, and a bare '+' would be read as
        // a space by form decoders.
        Assert.DoesNotContain(argsPart, c => c is ' ' or '&' or '"' or '{' or '}' or '+' or '=' or '?' or '#' or '\n' || c > 127);
    }

    [Fact]
    public void CreateUrlTakesReadyJsonTextAndEscapesItAsOneComponent()
    {
        var url = WebClient.CreateUrl("GetMessage", """{"Token":"a b&c=d"}""");
        // A space must come out as %20 and not as '+', and the '&' and '=' inside the JSON are
        // escaped too, so the whole text stays one query value.
        Assert.Equal(ClientConfig.QuorvexAPI_URL + "?methods=GetMessage&args=%7B%22Token%22%3A%22a%20b%26c%3Dd%22%7D", url);
        Assert.Equal("""{"Token":"a b&c=d"}""", HttpUtility.ParseQueryString(new Uri(url).Query)["args"]);
    }

    [Fact]
    public void ObjectFormUsesTheIndentedJsonText()
    {
        // JObject.ToString() indents by default, so the argument contains line breaks that have to
        // survive escaping. B stands before A to keep the keys out of alphabetical order.
        var args = new JObject { ["B"] = 1, ["A"] = "x" };
        var url = WebClient.CreateUrl("M", args);
        Assert.Equal(WebClient.CreateUrl("M", args.ToString()), url);
        Assert.Equal(args.ToString(), Split(url).Query[1].Value);
    }
}
