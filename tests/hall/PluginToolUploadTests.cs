/*
 * Runs the avatar upload over real HTTP against local servers, from the picture file to the
 * address the server gives back. A test signs in through the server's own accounts, which fills
 * the shared user record with a valid token, then starts the tool and steps the world until a
 * notification, a log line or a lost login shows the outcome. The notification hook and both user
 * records are static, so they are set after the base class has started the servers and cleared
 * before it stops them.
 */
using System.Diagnostics;
using Engine.Platform;
using Game.Default;
using Hall.Server.Hosting;
using SkiaSharp;
using Tests.Foundation;
using HallCtx = Game.Default.Context;

namespace Tests.Hall;

/// <summary>The avatar upload and its refresh against the local servers' web API, on free ports.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class PluginToolUploadTests : HallLoopbackTest
{
    /// <summary>
    /// The local servers must know this account, because SignIn uses the login's result straight
    /// away.
    /// </summary>
    private const string User = "test01";
    private const string Password = "123456";

    private readonly List<(string Name, object? Body)> _heard = [];

    protected override Task<LocalServers> StartServersAsync() => HallServers.StartAsync(ServicePorts.Api);

    public override async Task InitializeAsync()
    {
        // The base comes first because it resets the world and the platform services that the tool
        // works on.
        await base.InitializeAsync();
        PluginTool.Notify = (name, body, _) => _heard.Add((name, body));
        HallCtx.USER_DATA = null;
        UserData.Instance = null;
    }

    public override async Task DisposeAsync()
    {
        PluginTool.Notify = Game.Lua.LuaProgram.SendNotification;
        HallCtx.USER_DATA = null;
        UserData.Instance = null;
        await base.DisposeAsync();
    }

    private UserData SignIn()
    {
        var account = _servers.Accounts.Login(User, Password)!;
        // Gold 7, bank coin 8 and the nickname are local values, so a refresh that overwrote more
        // than the head would show.
        var record = new UserData { Token = account.Token, Name = User, NickName = "nick", Gold = 7, BankCoin = 8, Head = "3", ID = 42 };
        HallCtx.USER_DATA = record;
        return record;
    }

    /// <summary>Steps small frames until the condition holds or half a minute of real time passed.</summary>
    private void RunUntil(Func<bool> done)
    {
        // Real time limits the wait because the server answers in real time. At 0.001 s a frame,
        // the upload's ten seconds on the frame clock would take 10,000 frames to pass.
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            _world.Step(0.001f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until no routine runs on the tool any more.</summary>
    private void RunToEnd(Func<bool>? done = null)
    {
        // Without a condition this waits the full thirty seconds, so callers pass one. The fifty
        // frames after it give an unwanted extra notification the chance to appear before the test
        // counts them.
        RunUntil(() => done?.Invoke() ?? false);
        // let the last routine finish what it started
        for (var i = 0; i < 50; i++)
        {
            _world.Step(0.001f);
            Thread.Sleep(1);
        }
    }

    private string WritePicture(string name, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(8, 6);
        bitmap.Erase(new SKColor(200, 30, 30));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        var path = Path.Combine(_data.Path, name);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    private async Task<byte[]> Fetch(string url)
    {
        var reply = await _http.SendAsync(HttpRequest.Get(url));
        Assert.True(reply.IsSuccess, reply.ToString());
        return reply.Body;
    }

    /// <summary>
    /// The notifications of a successful upload and refresh, in order; the third one ends the
    /// sequence.
    /// </summary>
    private static readonly string[] Refreshed = ["OpenChangeHead", "UpdateUserHead", "SingleNotice"];

    [Fact]
    public async Task A_picture_by_path_goes_up_as_jpeg_and_only_the_head_of_the_record_changes()
    {
        var before = SignIn();
        var path = WritePicture("pick.png", SKEncodedImageFormat.Png);
        var tool = PluginTool.Instance;

        tool.GetImagePath(path);
        RunUntil(() => _heard.Count >= 3);

        Assert.Equal(Refreshed, _heard.Select(h => h.Name));
        Assert.Equal([false, "", "更换成功"], _heard.Select(h => h.Body));
        var now = HallCtx.USER_DATA!;
        // The refresh changes the record in place, so code that already holds it sees the new
        // head.
        Assert.Same(before, now);
        Assert.Equal((before.Token, 7L, 8L, "nick", 42), (now.Token, now.Gold, now.BankCoin, now.NickName, now.ID));
        Assert.Contains("/face/", now.Head, StringComparison.Ordinal);
        var fresh = UserData.Instance!;
        Assert.NotSame(now, fresh);
        // The second record is built from the server's reply, hence its 1,000,000 gold beside the
        // 7 kept in the signed-in record.
        Assert.Equal((now.Head, 1_000_000L), (fresh.Head, fresh.Gold));

        var uploaded = await Fetch(now.Head);
        Assert.Equal([0xFF, 0xD8], uploaded[..2]); // JPEG, though the file was a PNG
        using var decoded = SKBitmap.Decode(uploaded);
        // The new encoding keeps the picture's 8 by 6 size.
        Assert.Equal((8, 6), (decoded.Width, decoded.Height));
    }

    [Fact]
    public async Task A_file_of_the_data_folder_goes_up_unchanged()
    {
        SignIn();
        // a PNG under another name: it is sent as it is, not decoded and encoded anew as a JPEG
        var bytes = File.ReadAllBytes(WritePicture("head.bin", SKEncodedImageFormat.Png));

        PluginTool.Instance.Message("head.bin");
        RunUntil(() => _heard.Count >= 3);

        Assert.Equal(Refreshed, _heard.Select(h => h.Name));
        // Fetching the new head address and comparing each byte proves that the file reached the
        // server as it was.
        Assert.Equal(bytes, await Fetch(HallCtx.USER_DATA!.Head));
    }

    [Fact]
    public void The_token_is_escaped_in_the_upload_address()
    {
        var record = SignIn();
        // Left as it is, the "&" would end the token parameter early. Escaped, "&", "=" and the
        // space become %26, %3D and %20. The address follows the record's current token, even when
        // that changes after sign-in.
        record.Token = "a&b=c d";
        Assert.EndsWith("/uploadface.ashx?token=a%26b%3Dc%20d", PluginTool.UploadUrl);
    }

    [Fact]
    public void A_refused_upload_tells_the_scripts_the_error_and_refreshes_nothing()
    {
        // The routine is started directly with four bytes that are no picture, which skips the
        // tool's own decoding and lets the server do the refusing.
        var before = SignIn();
        var tool = PluginTool.Instance;

        // the server takes no file that is no picture
        tool.StartRoutine(tool.SendImageToSever(PluginTool.UploadUrl, [1, 2, 3, 4], (8, 6)));
        RunToEnd(() => _heard.Count >= 1);

        var notice = Assert.Single(_heard);
        Assert.Equal(("Notice", (object?)"HTTP 415"), notice);
        Assert.Equal("3", before.Head);
        Assert.Null(UserData.Instance);
        // A refusal because of the content must not count as a lost login.
        Assert.False(LostLogin.Pending);
    }

    [Fact]
    public void An_upload_refused_for_the_login_token_loses_the_login()
    {
        var before = SignIn();
        // The server did not issue this token, so the picture is fine and only the login can be
        // refused.
        before.Token = "0123456789abcdef0123456789abcdef";
        // The lost-login state is static, so it is cleared before the test and again in the
        // finally block.
        LostLogin.ResetForTests();
        var tool = PluginTool.Instance;
        try
        {
            tool.GetImagePath(WritePicture("pick.jpg", SKEncodedImageFormat.Jpeg));
            RunToEnd(() => LostLogin.Pending);

            // A lost login takes the place of the usual notice: the scripts hear nothing, and the
            // user name and reason wait in LostLogin.
            Assert.Empty(_heard);
            Assert.Equal(new LostLogin.Return(User, LostLogin.StaleLoginText), LostLogin.TakeReturn());
            Assert.Equal("3", before.Head);
        }
        finally
        {
            LostLogin.ResetForTests();
        }
    }

    [Fact]
    public void An_upload_that_finds_no_server_tells_the_scripts()
    {
        SignIn();
        // Port 0 makes the system pick a free port. Once the listener stops, nothing answers there
        // and the connection fails.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // This override replaces the one set at start-up, and the base class's clean-up resets it.
        ServerOverrides.SetPort(ServicePorts.Api, closedPort);
        File.WriteAllBytes(Path.Combine(_data.Path, "head.bin"), [1, 2, 3]);

        var tool = PluginTool.Instance;
        tool.Message("head.bin");
        RunToEnd(() => _heard.Count >= 1);

        var (name, body) = Assert.Single(_heard);
        Assert.Equal("Notice", name);
        // The error text depends on the system, so the test asks only that there is one.
        Assert.False(string.IsNullOrEmpty(body as string));
    }

    [Fact]
    public void A_path_that_is_not_a_picture_is_only_logged()
    {
        SignIn();
        var path = Path.Combine(_data.Path, "notes.txt");
        File.WriteAllText(path, "no picture here");
        using var log = new LogCapture();
        var tool = PluginTool.Instance;

        tool.GetImagePath(path);
        // A missing file must end the same way as an undecodable one, so the two calls make two
        // log entries.
        tool.GetImagePath(Path.Combine(_data.Path, "missing.png"));
        RunToEnd(() => log.StartingWith(PluginTool.ImageErrorLog).Count >= 2);

        Assert.Equal(2, log.StartingWith(PluginTool.ImageErrorLog).Count);
        Assert.Empty(_heard);
        Assert.Equal("3", HallCtx.USER_DATA!.Head);
    }
}
