/*
 * Checks the web site of the local servers over HTTP: the pay page, and the pack files and
 * installer offered for download. The downloads are compared byte for byte with the generated part
 * contents or the file on disk, whole and by Range header, with GetRangeAsync sending the header.
 * The remaining tests ask for paths and methods the site must not serve, one of them over a bare
 * socket because an HTTP client would tidy the path first.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Tests.Server;

public sealed class WebSiteTests : ServerTest
{
    /// <summary>A GET of <paramref name="url"/> with the "Range" header as it stands.</summary>
    private Task<HttpResponseMessage> GetRangeAsync(string url, string range)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        // Added without validation because several tests send malformed ranges such as "bytes=x-",
        // which the typed header would reject before anything is sent.
        request.Headers.TryAddWithoutValidation("Range", range);
        return Http.SendAsync(request);
    }

    [Fact]
    public async Task The_pay_page_shows_amount_and_name_escaped()
    {
        var html = await Http.GetStringAsync($"{Web}/pay.html?coin=1000000&name={Uri.EscapeDataString("<script>\"玩家\"&")}");

        Assert.Contains("1000000", html);
        // The page also shows the amount divided by 10,000: 1000000 coins appear as 100.00.
        Assert.Contains("100.00", html);
        Assert.Contains("&lt;script&gt;&quot;玩家&quot;&amp;", html);
        Assert.DoesNotContain("<script>", html);
    }

    /// <summary>
    /// A plus stays a plus and does not become a blank, an ampersand does not end the name, and a
    /// lone percent sign is kept. Valid percent escapes are still decoded, as in the last row. The
    /// name is therefore whatever follows "&amp;name=", and cannot be read with ordinary query
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("test+01", "test+01")]
    [InlineData("a&b=c", "a&amp;b=c")]
    [InlineData("玩家 1", "玩家 1")]
    [InlineData("100%", "100%")]
    [InlineData("%E7%8E%A9", "玩")]
    public async Task The_pay_page_shows_the_name_as_the_hall_appends_it_unescaped(string name, string shown)
    {
        // The recharge panel puts the account name after "&name=" as it stands; the browser only
        // percent-escapes what may not stand in an address (the blank, non-ASCII letters).
        var html = await Http.GetStringAsync($"{Web}/pay.html?coin=500000&name={name}");

        Assert.Contains($"<p class=\"name\">账号: {shown}</p>", html);
        Assert.Contains("500000", html);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("<b>1</b>")]
    public async Task The_pay_page_refuses_an_amount_that_is_not_a_whole_number(string coin)
    {
        using var response = await Http.GetAsync($"{Web}/pay.html?coin={Uri.EscapeDataString(coin)}&name=test01");

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var html = await response.Content.ReadAsStringAsync();
        Assert.Contains("充值金额无效", html);
        // The error page must not repeat the refused amount as markup, which the "<b>1</b>" row
        // would reveal.
        Assert.DoesNotContain("<b>", html);
    }

    /// <summary>
    /// A pack can be fetched by its part number or by its listed name: 10_0.p and 10_select.p are
    /// the same bytes.
    /// </summary>
    [Theory]
    [InlineData("10_0.p", 10, 0)]
    [InlineData("10_select.p", 10, 0)]
    [InlineData("10_game.p", 10, 1)]
    [InlineData("10_scene.p", 10, 2)]
    [InlineData("0_0.p", 0, 0)]
    public async Task Packs_answer_head_and_get_by_stored_and_listed_name(string file, int game, int part)
    {
        var expected = PartBytes(game, part, Parts.First(p => p.Game == game && p.Part == part).Length);
        var url = $"{Web}/gamebundles_android/{file}?v=7.7";

        using var head = await Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD must announce the full length while sending no body.
        Assert.Equal(expected.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        Assert.Equal(expected, await Http.GetByteArrayAsync(url));
    }

    /// <summary>
    /// The file has 3000 bytes, so its last offset is 2999, and both ends of a range are inclusive.
    /// "-500" means the last 500 bytes: 3000 - 500 = 2500 to 2999. An end past the file is cut to
    /// 2999, and a suffix longer than the file gives all of it, still as partial content.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 0, 9)]
    [InlineData("bytes=100-", 100, 2999)]
    [InlineData("bytes=-500", 2500, 2999)]
    [InlineData("bytes=2990-5000", 2990, 2999)]
    [InlineData("bytes=-9999", 0, 2999)]
    public async Task Packs_serve_one_byte_range(string range, int from, int to)
    {
        using var response = await GetRangeAsync($"{Web}/gamebundles_android/10_0.p?v=7.7", range);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(from, to, 3000), response.Content.Headers.ContentRange);
        // The C# slice excludes its end while the header includes it, hence the + 1.
        Assert.Equal(PartBytes(10, 0, 3000)[from..(to + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Offset 3000 is one past the last byte, and "-0" asks for the last zero bytes; neither
    /// selects anything. The reply then names just the total length.
    /// </summary>
    [Theory]
    [InlineData("bytes=3000-")]
    [InlineData("bytes=-0")]
    public async Task A_range_beyond_the_end_is_not_satisfiable(string range)
    {
        using var response = await GetRangeAsync($"{Web}/gamebundles_android/10_0.p", range);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        Assert.Equal("bytes */3000", response.Content.Headers.GetValues("Content-Range").Single());
    }

    /// <summary>
    /// Several ranges, a reversed one, another unit and an unreadable number are ignored, not
    /// refused: the answer is a normal 200 with all 1536 bytes.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-1,5-6")]
    [InlineData("bytes=9-3")]
    [InlineData("items=0-5")]
    [InlineData("bytes=x-")]
    public async Task A_range_that_is_not_one_plain_byte_range_gets_the_whole_file(string range)
    {
        using var response = await GetRangeAsync($"{Web}/gamebundles_android/10_1.p", range);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(PartBytes(10, 1, 1536), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task The_installer_resumes_from_a_byte_offset()
    {
        using var response = await GetRangeAsync($"{Web}/download/hall.apk", "bytes=4000-");

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // The installer in this setup has 10,000 bytes, so 6000 remain from offset 4000.
        Assert.Equal(6000, response.Content.Headers.ContentLength);
        Assert.Equal((await File.ReadAllBytesAsync(InstallerFile))[4000..], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The encoded slashes and backslashes stay encoded on their way through the client, so it is
    /// the server that has to deal with them. The last two rows are a near miss of the pay page's
    /// name and an API address that this port does not serve.
    /// </summary>
    [Theory]
    [InlineData("/gamebundles_android/10_9.p")]
    [InlineData("/gamebundles_android/99_select.p")]
    [InlineData("/gamebundles_android/")]
    [InlineData("/gamebundles_android/..%2Fsecret.txt")]
    [InlineData("/gamebundles_android/%2E%2E%2Fsecret.txt")]
    [InlineData("/gamebundles_android/..%5Csecret.txt")]
    [InlineData("/gamebundles_android/%2Fetc%2Fpasswd")]
    [InlineData("/gamebundles_android/sub%2F10_0.p")]
    [InlineData("/pay.htm")]
    [InlineData("/app/Auth.ashx?methods=Login&args={}")]
    public async Task Anything_outside_the_site_is_not_found(string path)
    {
        using var response = await Http.GetAsync(Web + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("/gamebundles_android/../secret.txt")]
    [InlineData("/gamebundles_android/../../secret.txt")]
    [InlineData("/gamebundles_android/./../secret.txt")]
    public async Task Raw_dot_segments_never_reach_a_file_outside_the_folder(string path)
    {
        // Sent byte for byte, without the client normalising the path first.
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, Servers.Port("web"));
        var stream = socket.GetStream();
        // "Connection: close" makes the server end the connection after its reply; without it
        // ReadToEndAsync would keep waiting for more.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var reply = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();

        Assert.DoesNotContain("outside the pack folder", reply);
        // Either status will do, since the path may be rejected as malformed or simply not found.
        Assert.Matches("^HTTP/1.1 (400|404)", reply);
    }

    [Fact]
    public async Task Packs_refuse_other_methods()
    {
        // The file exists and answers GET and HEAD, so the refusal is about the method, not the
        // path.
        using var response = await Http.PostAsync($"{Web}/gamebundles_android/10_0.p", new ByteArrayContent([1]));

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }
}
