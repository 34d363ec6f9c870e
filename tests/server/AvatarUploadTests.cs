/*
 * Posts pictures to the upload address of running local servers and checks three things after
 * each: the reply, the avatar address in the account's record, and what that address serves. Form
 * builds the multipart body, UploadAsync wraps an upload that must succeed, and the refusal tests
 * confirm that the record still holds its earlier address. Clients, login and log lines come from
 * the ServerTest base. A second class starts the servers under another host name and checks the
 * addresses they hand out.
 */
using System.Net;
using System.Net.Http.Headers;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using SkiaSharp;

namespace Tests.Server;

public sealed class AvatarUploadTests : ServerTest
{
    /// <summary>
    /// Shared by the tests as the valid upload; they compare served bytes against it, so it must
    /// not be changed in place.
    /// </summary>
    private static readonly byte[] Jpeg = Picture(6, 5, SKEncodedImageFormat.Jpeg);

    /// <summary>A picture of that size and format, encoded.</summary>
    internal static byte[] Picture(int width, int height, SKEncodedImageFormat format) =>
        Tests.Hall.TestPictures.Picture(width, height, format);

    internal static byte[] Png(int width, int height) => Picture(width, height, SKEncodedImageFormat.Png);

    /// <summary>
    /// The part is declared as image/jpeg whatever the data holds. A PNG sent this way is still
    /// served as image/png, so the served type follows the content and not this header. Another
    /// field name makes the server find no file.
    /// </summary>
    internal static MultipartFormDataContent Form(byte[] data, string field = "file")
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

        // The record is read afresh with the same token: the upload changes the avatar but neither
        // signs the player out nor touches the coins.
        var record = await RecordAsync(token);
        Assert.Equal(head, (string?)record["Head"]);
        Assert.Equal(StartCoin, (long)record["Coin"]!);
        Assert.Equal(token, (string?)record["Token"]);

        // The address works without a token, and the bytes come back exactly as sent, so the
        // picture is stored without being encoded again.
        using var picture = await Http.GetAsync(head);
        Assert.Equal("image/jpeg", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Jpeg, await picture.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_new_upload_gets_a_new_address_and_the_old_picture_goes()
    {
        var token = await LoginAsync();
        var png = Png(3, 3);

        var first = await UploadAsync(token, Jpeg);
        var second = await UploadAsync(token, png);

        // The address must differ for each upload, and the replaced picture must stop being served
        // under its old one.
        Assert.NotEqual(first, second);
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(first)).StatusCode);
        using var picture = await Http.GetAsync(second);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(png, await picture.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The text "{token}" stands for the signed-in player's token and is filled in by the test; the
    /// first two rows keep a wrong and an empty one. Three rows give no usable file: wrong field,
    /// empty data, no multipart body. One is a single byte over the limit. The rest pass the size
    /// check but fail as pictures: markup, JPEG markers around junk, half a JPEG, an intact WebP,
    /// and a 5000x5000 JPEG.
    /// </summary>
    public static TheoryData<string, Func<HttpContent>, HttpStatusCode, string> Refusals => new()
    {
        { "0123456789abcdef0123456789abcdef", () => Form(Jpeg), HttpStatusCode.Forbidden, ApiRefusal.BadToken },
        { "", () => Form(Jpeg), HttpStatusCode.Forbidden, ApiRefusal.BadToken },
        { "{token}", () => Form(Jpeg, "picture"), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => Form([]), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => new ByteArrayContent(Jpeg), HttpStatusCode.BadRequest, ApiSite.NoFile },
        { "{token}", () => Form(new byte[AvatarStore.MaxBytes + 1]), HttpStatusCode.RequestEntityTooLarge, ApiSite.FileTooLarge },
        // only pictures that decode are kept
        { "{token}", () => Form("<html><script>alert(1)</script></html>"u8.ToArray()), HttpStatusCode.UnsupportedMediaType, ApiSite.NotAPicture },
        { "{token}", () => Form([0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 0xFF, 0xD9]), HttpStatusCode.UnsupportedMediaType, ApiSite.NotAPicture },
        { "{token}", () => Form(Jpeg[..(Jpeg.Length / 2)]), HttpStatusCode.UnsupportedMediaType, ApiSite.NotAPicture },
        { "{token}", () => Form(Picture(4, 4, SKEncodedImageFormat.Webp)), HttpStatusCode.UnsupportedMediaType, ApiSite.NotAPicture },
        { "{token}", () => Form(Tests.Hall.TestPictures.HugeJpeg(5000, 5000)), HttpStatusCode.UnsupportedMediaType, ApiSite.NotAPicture },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Uploads_with_a_wrong_token_or_without_a_usable_file_are_refused(string token, Func<HttpContent> content, HttpStatusCode status, string message)
    {
        // Logging in even for the wrong-token rows gives the test a record in which to check that
        // nothing changed.
        var signedIn = await LoginAsync();

        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token.Replace("{token}", signedIn)}", content());

        Assert.Equal(status, response.StatusCode);
        AssertRefused(JObject.Parse(await response.Content.ReadAsStringAsync()), message);
        // "1" is the avatar value of an account that has uploaded nothing.
        Assert.Equal("1", (string?)(await RecordAsync(signedIn))["Head"]);
    }

    [Fact]
    public async Task A_body_far_above_the_limit_is_cut_off_and_the_server_goes_on()
    {
        var token = await LoginAsync();

        // Either outcome is right, depending on timing: the client reads the 413 reply, or its
        // sending breaks when the connection closes first.
        try
        {
            using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(new byte[AvatarStore.MaxBytes * 3]));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException)
        {
            // The server answered and closed the connection while the body was still being sent.
        }

        // Reading the record afterwards shows both that the avatar is unchanged and that the
        // server still answers.
        Assert.Equal("1", (string?)(await RecordAsync(token))["Head"]);
    }

    [Fact]
    public async Task The_upload_address_takes_only_posts()
    {
        var token = await LoginAsync();

        // The token is valid, so the refusal can only come from the method.
        using var response = await Http.GetAsync($"{Api}/uploadface.ashx?token={token}");

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }

    /// <summary>
    /// Uploads data that must be accepted and returns the new avatar address; a refusal fails the
    /// calling test here.
    /// </summary>
    private async Task<string> UploadAsync(string token, byte[] data)
    {
        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(data));
        var reply = JObject.Parse(await response.Content.ReadAsStringAsync());
        AssertOk(reply);
        return (string)reply["data"]!["Head"]!;
    }

    [Fact]
    public async Task A_picture_of_too_many_pixels_is_refused_by_its_size_before_it_is_decoded()
    {
        var token = await LoginAsync();

        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form(Tests.Hall.TestPictures.HugeJpeg(5000, 5000)));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        // The status is the same as for a picture that cannot be decoded, so only the log line,
        // which names the dimensions, shows that the size was the reason.
        Assert.Contains(LogLines, l => l.Contains("a picture of 5000x5000 pixels", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_upload_keeps_the_avatar_that_was_there()
    {
        var token = await LoginAsync();
        var before = await UploadAsync(token, Jpeg);

        using var response = await Http.PostAsync($"{Api}/uploadface.ashx?token={token}", Form("<html></html>"u8.ToArray()));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        // Both the address and the picture behind it must survive: the old file may go only once
        // the new one has been accepted.
        Assert.Equal(before, (string?)(await RecordAsync(token))["Head"]);
        using var picture = await Http.GetAsync(before);
        Assert.Equal(Jpeg, await picture.Content.ReadAsByteArrayAsync());
        Assert.Contains(LogLines, l => l.Contains("avatar upload", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
    }
}

/// <summary>The local servers with another host name for the addresses they hand out.</summary>
public sealed class ConfiguredHostTests : ServerTest
{
    /// <summary>
    /// The global:: prefix is needed because inside the Tests namespaces a plain Hall would resolve
    /// to Tests.Hall.
    /// </summary>
    protected override void Configure(global::Hall.Server.Hosting.LocalServerOptions options) => options.Host = "hall.test";

    [Theory]
    [InlineData(null)]
    [InlineData("127.0.0.1")]
    public async Task Addresses_in_replies_are_on_the_configured_host(string? host)
    {
        var token = await LoginAsync();

        // Both values of host must give the same result, so the configured name wins over it. The
        // list is read by position: the download, the bundle, then the avatar.
        var addresses = await WebApiTests.HandedOutAddresses(Http, Api, token, host);

        // Downloads and bundles are on the web port but avatars on the API port, so the ports are
        // checked along with the host.
        var web = Servers.Port(global::Hall.Server.Hosting.ServicePorts.Web);
        var api = Servers.Port(global::Hall.Server.Hosting.ServicePorts.Api);
        Assert.Equal($"http://hall.test:{web}/download/hall.apk", addresses[0]);
        Assert.Equal($"http://hall.test:{web}/gamebundles_android/0_select.p?v=7.7", addresses[1]);
        Assert.StartsWith($"http://hall.test:{api}/face/", addresses[2]);
    }
}
