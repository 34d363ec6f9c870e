/*
 * Points the hall's static address settings at the servers started for the test, then calls them
 * through WebClient's own URL builders. Replies in the envelope format go through GetAsync into
 * ReturnData, while the version file and the packs are read directly. The overrides are shared
 * state, so each test sets them first and resets them in a finally block, and the class joins a
 * collection whose tests do not run side by side.
 */
using Game.Default;
using Hall.Server.Hosting;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using WebClient = Game.Default.WebClient;

namespace Tests.Server;

/// <summary>
/// The hall's own address builders and reply reader against the local servers: every call goes out as
/// the hall builds it and comes back readable by the envelope reader, clean-up included.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class HallReadersTests : ServerTest
{
    // No "hall.json" is there: only the flags count.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hall-readers-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Two digits in the last part are deliberate input for the version comparison in the pack
    /// test.
    /// </summary>
    protected override void Configure(LocalServerOptions options) => options.AppVersion = "1.2.10";

    /// <summary>
    /// Call this before building any address. The ports are read from the running servers, since
    /// they are known only once the services are bound.
    /// </summary>
    private void PointTheHallAtTheServers()
    {
        // Clears earlier overrides first, so that only the flags below are in force.
        ServerOverrides.Reset();
        ServerOverrides.Apply(
        [
            "--server", "127.0.0.1",
            "--port", $"api={Servers.Port(ServicePorts.Api)}",
            "--port", $"web={Servers.Port(ServicePorts.Web)}",
            "--port", $"chatweb={Servers.Port(ServicePorts.ChatWeb)}",
        ], _folder);
    }

    /// <summary>
    /// GetStringAsync throws on an HTTP error status, so refusals too must arrive with a success
    /// status and carry their failure inside the envelope.
    /// </summary>
    private async Task<ReturnData> GetAsync(string url) => ReturnData.Format(await Http.GetStringAsync(url));

    [Fact]
    public async Task Every_call_the_hall_builds_is_answered_in_an_envelope_it_reads()
    {
        PointTheHallAtTheServers();
        try
        {
            var refused = await GetAsync(WebClient.Login(User, "wrong"));
            Assert.Equal(ReturnData.ReturnDataType.Fault, refused.DataType);
            Assert.Equal(AuthApi.LoginRefused, refused.Message);
            Assert.Null(refused.Data);

            var login = await GetAsync(WebClient.Login(User, Password));
            Assert.Equal(ReturnData.ReturnDataType.Success, login.DataType);
            // The later calls reuse this token and change the same account, so their order
            // matters: each balance checked below builds on the step before.
            var token = (string)login.Data!["Token"]!;
            Assert.Equal(StartCoin, (long)login.Data["Coin"]!);

            var record = await GetAsync(WebClient.GetUserData(token));
            Assert.Equal(ReturnData.ReturnDataType.Success, record.DataType);
            Assert.Equal(ReturnData.PhoneReturnDataType.None, record.DataMessage);
            Assert.Equal(User, (string?)record.Data!["Name"]);
            Assert.Equal(StartBankCoin, (long)record.Data["BankCoin"]!);

            // Moves 100,000 from hand to bank, leaving StartBankCoin + 100,000 in the bank.
            var deposit = await GetAsync(WebClient.ChangreBack(100_000, token));
            Assert.Equal(ReturnData.ReturnDataType.Success, deposit.DataType);
            Assert.Equal(StartCoin - 100_000, (long)deposit.Data!["Coin"]!);
            // One coin more than the bank now holds. The refusal must leave the balance alone, or
            // the exact withdrawal that follows would not end at 0.
            var overdraw = await GetAsync(WebClient.WithdrawalsCoins(StartBankCoin + 100_001, token));
            Assert.Equal(ReturnData.ReturnDataType.Fault, overdraw.DataType);
            Assert.Equal(AuthApi.NotEnoughInBank, overdraw.Message);
            var withdrawal = await GetAsync(WebClient.WithdrawalsCoins(StartBankCoin + 100_000, token));
            Assert.Equal(ReturnData.ReturnDataType.Success, withdrawal.DataType);
            Assert.Equal(0, (long)withdrawal.Data!["BankCoin"]!);

            var edit = await GetAsync(WebClient.EditUserData(token, "5", "新 名字", 2));
            Assert.Equal(ReturnData.ReturnDataType.Success, edit.DataType);
            // The space and the Chinese characters in the name show that it survives the URL
            // escaping and comes back unchanged.
            Assert.Equal(("新 名字", "5", 2), ((string?)edit.Data!["NickName"], (string?)edit.Data["Head"], (int)edit.Data["Sex"]!));

            // Made up here rather than returned by a login, so the server has to refuse it.
            var wrongToken = await GetAsync(WebClient.GetUserData("0123456789abcdef0123456789abcdef"));
            Assert.Equal(ReturnData.ReturnDataType.Fault, wrongToken.DataType);
            Assert.Equal(ApiRefusal.BadToken, wrongToken.Message);

            var notices = await GetAsync(WebClient.CreateUrl("GetMessage", new JObject { ["Token"] = token }));
            Assert.Equal(ReturnData.ReturnDataType.Success, notices.DataType);
            Assert.Equal("第二条公告", (string?)notices.Data![1]!["Message"]);

            // The chat web service answers at the address the scripts read.
            var chat = await GetAsync(WebClient.SelfUrl + "methods=GetUserData&args=" + Uri.EscapeDataString(new JObject { ["Token"] = token }.ToString()));
            // The token came from the earlier login call, so success here means that the chat web
            // service accepts it as well.
            Assert.Equal(ReturnData.ReturnDataType.Success, chat.DataType);
            Assert.Equal(token, (string?)chat.Data!["Token"]);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise later tests would inherit addresses of
            // servers that have stopped.
            ServerOverrides.Reset();
        }
    }

    [Fact]
    public async Task Pack_lists_versions_and_pack_addresses_are_what_the_hall_fetches()
    {
        PointTheHallAtTheServers();
        try
        {
            var list = await GetAsync(WebClient.GetUpdateData("Fenla", "Android", "1.0.0"));
            Assert.Equal(ReturnData.ReturnDataType.Success, list.DataType);
            var parts = Assert.IsType<JArray>(list.Data);
            Assert.Equal(3, parts.Count);
            // The size is text with its unit attached: "1.5MB" passes, while "1.5 MB" or a bare
            // byte count does not.
            Assert.All(parts, p => Assert.Matches("^[0-9.]+(MB|KB)$", (string?)p["Size"]));

            var version = JObject.Parse(await Http.GetStringAsync(ClientConfig.QuorvexAPI_Base + "/update/version.js?id=1766743000.5"));
            // -1 means that 1.2.9 is the older version. Parts must be compared as numbers, 9 < 10;
            // as plain text "1.2.10" would sort before "1.2.9".
            Assert.Equal(-1, VersionUnit.CompareVersion("1.2.9", (string?)version["android"]));
            using (var installer = new HttpRequestMessage(HttpMethod.Head, (string)version["androidUrl"]!))
            using (var head = await Http.SendAsync(installer))
            {
                // HEAD returns the headers without the body, so the installer's size is checked
                // without downloading it.
                Assert.Equal(new FileInfo(InstallerFile).Length, head.Content.Headers.ContentLength);
            }

            // The address the hall builds when a game has no pack list: the web site's pack folder.
            var address = ClientConfig.Scheme + ClientConfig.WebSiteHost + "/gamebundles_android/10_2.p?v=" + ClientConfig.GAME_BUNDLE_VERSION;
            using var probe = await Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, address));
            // 10_2.p matches Parts[2], the third entry. The v= query must not get in the way of
            // finding the file, and the GET below then compares the content byte for byte.
            Assert.Equal(Parts[2].Length, probe.Content.Headers.ContentLength);
            Assert.Equal(PartBytes(10, 2, Parts[2].Length), await Http.GetByteArrayAsync(address));
        }
        finally
        {
            ServerOverrides.Reset();
        }
    }
}
