using System.Net;
using System.Net.Http.Headers;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

public sealed class AvatarUploadTests : ServerTest
{
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 0xFF, 0xD9];

    private static MultipartFormDataContent Form(byte[] data, string field = "file")
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(data);
        file.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
        form.Add(file, field, "file");
        return form;
    }

    [Fact]
    public async Task An_upload_becomes_the_avatar_address_of_the_record()
    {
        var token = await LoginAsync();

        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(Jpeg));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var reply = JObject.Parse(await response.Content.ReadAsStringAsync());
        AssertOk(reply);
        var head = (string)reply["data"]!["Head"]!;
        Assert.StartsWith($"{Api}/face/", head);

        var record = await RecordAsync(token);
        Assert.Equal(head, (string?)record["Head"]);
        Assert.Equal(StartCoin, (long)record["Coin"]!);
        Assert.Equal(token, (string?)record["Token"]);

        using var picture = await Http.GetAsync(head);
        Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Jpeg, await picture.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_new_upload_gets_a_new_address_and_the_old_picture_goes()
    {
        var token = await LoginAsync();
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 9];

        var first = await UploadAsync(token, Jpeg);
        var second = await UploadAsync(token, png);

        Assert.NotEqual(first, second);
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(first)).StatusCode);
        using var picture = await Http.GetAsync(second);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(png, await picture.Content.ReadAsByteArrayAsync());
    }

    public static TheoryData<string, Func<HttpContent>, HttpStatusCode, string> Refusals => new()
    {
        { "0123456789abcdef0123456789abcdef", () => Form(Jpeg), HttpStatusCode.Forbidden, ApiRefusal.BadToken },
        { "", () => Form(Jpeg), HttpStatusCode.Forbidden, ApiRefusal.BadToken },
        { "{token}", () => Form(Jpeg, "picture"), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => Form([]), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => new ByteArrayContent(Jpeg), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => Form(new byte[AvatarStore.MaxBytes + 1]), HttpStatusCode.RequestEntityTooLarge, ApiSite.FileTooLarge },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Uploads_with_a_wrong_token_or_without_a_usable_file_are_refused(string token, Func<HttpContent> content, HttpStatusCode status, string message)
    {
        var signedIn = await LoginAsync();

        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token.Replace("{token}", signedIn)}", content());

        Assert.Equal(status, response.StatusCode);
        AssertRefused(JObject.Parse(await response.Content.ReadAsStringAsync()), message);
        Assert.Equal("1", (string?)(await RecordAsync(signedIn))["Head"]);
    }

    [Fact]
    public async Task A_body_far_above_the_limit_is_cut_off_and_the_server_goes_on()
    {
        var token = await LoginAsync();

        try
        {
            using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(new byte[AvatarStore.MaxBytes * 3]));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException)
        {
            // The server answered and closed the connection while the body was still being sent.
        }

        Assert.Equal("1", (string?)(await RecordAsync(token))["Head"]);
    }

    [Fact]
    public async Task The_upload_address_takes_only_posts()
    {
        var token = await LoginAsync();

        using var response = await Http.GetAsync($"{Api}/uploadface.ashx?token={token}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    private async Task<string> UploadAsync(string token, byte[] data)
    {
        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(data));
        var reply = JObject.Parse(await response.Content.ReadAsStringAsync());
        AssertOk(reply);
        return (string)reply["data"]!["Head"]!;
    }
}
