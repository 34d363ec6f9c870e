/*
 * Sends real HTTP requests to the web API of locally started servers and checks the JSON envelope
 * that comes back. CallAsync makes a call and AssertOk or AssertRefused judges the reply; a state
 * of 1 is a success, and a refusal is recognised by its message. Tests that change an account sign
 * in first and then read the record again with the token, so they check what was stored and not
 * just what was answered. Expiry and rate limits depend on the hand-driven Clock, and SMS codes
 * are picked out of the server log by CodeFromLog.
 */
using Hall.Server.Accounts;
using Hall.Server.Web;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// xUnit builds a new instance for each test case, and the balance checks rely on that: each case
/// expects to begin with StartCoin in hand and StartBankCoin in the bank.
/// </summary>
public sealed class WebApiTests : ServerTest
{
    [Fact]
    public async Task Login_gives_the_user_record_with_a_fresh_token()
    {
        // The whole record is checked field by field, including JSON types where they matter: Id
        // must be a number, while Head is the text "1".
        var reply = await CallAsync("Login", new { Name = User, Password = Password });

        AssertOk(reply);
        var data = (JObject)reply["data"]!;
        Assert.Equal(JTokenType.Integer, data["Id"]!.Type);
        // Id and Code carry the same number.
        Assert.Equal((int)data["Id"]!, (int)data["Code"]!);
        Assert.Equal(User, (string?)data["Name"]);
        Assert.Equal(User, (string?)data["NickName"]);
        Assert.Equal(Phone, (string?)data["Phone"]);
        Assert.Equal(0, (int)data["Sex"]!);
        Assert.Equal(0, (int)data["Agents"]!);
        Assert.Equal(StartCoin, (long)data["Coin"]!);
        Assert.Equal(StartBankCoin, (long)data["BankCoin"]!);
        Assert.Equal("1", (string?)data["Head"]);
        Assert.Equal(0, (long)data["FreeRewardCoin"]!);
        Assert.Equal("", (string?)data["PlayingGame"]);
        var token = (string?)data["Token"];
        // A token is 32 lower-case hexadecimal digits, so it can go into a query string without
        // escaping.
        Assert.Matches("^[0-9a-f]{32}$", token);

        // A second sign-in replaces the token: the first one no longer works.
        var second = await LoginAsync();
        Assert.NotEqual(token, second);
        AssertRefused(await CallAsync("GetUserData", new { Token = token }), ApiRefusal.BadToken);
        // The record read with the new token also names that token, so the account holds one
        // current token and not a list.
        Assert.Equal(second, (string?)(await RecordAsync(second))["Token"]);
    }

    /// <summary>
    /// A wrong name and a wrong password get the same message, so the reply does not tell which of
    /// the two failed. The date-shaped rows are there because Json.NET by default turns such
    /// strings into dates while parsing; they must still end in the ordinary refusal.
    /// </summary>
    [Theory]
    [InlineData(User, "wrong")]
    [InlineData(User, "")]
    [InlineData("nobody", Password)]
    [InlineData("TEST01", Password)]
    [InlineData(User, "2020-01-01T00:00:00")]
    [InlineData("2020-01-01T00:00:00Z", Password)]
    public async Task Login_refuses_a_wrong_name_or_password(string name, string password)
    {
        AssertRefused(await CallAsync("Login", new { Name = name, Password = password }), AuthApi.LoginRefused);
    }

    /// <summary>
    /// Argument failures name the parameter that could not be read, after a fixed prefix. Method
    /// names are case-sensitive, so "login" is unknown. Coins must be a whole number that fits a
    /// long: 1.5 and a 23-digit number both fail. The rows with Token "x" expect the complaint
    /// about Coins or Sex, so arguments are read before the token is checked.
    /// </summary>
    public static TheoryData<string, string, string> MalformedCalls => new()
    {
        // method, raw args text, expected message
        { "Nope", "{}", ApiDispatcher.UnknownMethod },
        { "login", """{"Name":"test01","Password":"123456"}""", ApiDispatcher.UnknownMethod },
        { "", "{}", "参数错误: methods" },
        { "Login", "", "参数错误: args" },
        { "Login", "not json", "参数错误: args" },
        { "Login", "[1,2]", "参数错误: args" },
        { "Login", "\"text\"", "参数错误: args" },
        { "Login", """{"Name":"test01"}""", "参数错误: Password" },
        { "Login", """{"Name":{"a":1},"Password":"123456"}""", "参数错误: Name" },
        { "Login", """{"Name":null,"Password":"123456"}""", "参数错误: Name" },
        { "GetUserData", "{}", "参数错误: Token" },
        { "ChangreBack", """{"Coins":"lots","Token":"x"}""", "参数错误: Coins" },
        { "ChangreBack", """{"Coins":1.5,"Token":"x"}""", "参数错误: Coins" },
        { "WithdrawalsCoins", """{"Coins":99999999999999999999999,"Token":"x"}""", "参数错误: Coins" },
        { "EditUserData", """{"NickName":"a","Head":"1","Sex":"x","Token":"x"}""", "参数错误: Sex" },
        { "Update", """{"Platform":"Android","Version":"1.0.0"}""", "参数错误: Game" },
        { "SMSChangePassword", """{"UserName":"13800138000","Password":"abc"}""", "参数错误: Code" },
    };

    [Theory]
    [MemberData(nameof(MalformedCalls))]
    public async Task Malformed_calls_get_a_failure_with_a_message(string method, string args, string message)
    {
        // The address is built by hand because args must go out as raw text; an object turned into
        // JSON could not produce "not json" or an empty args.
        var url = $"{Api}/app/Auth.ashx?methods={method}&args={Uri.EscapeDataString(args)}";
        using var response = await Http.GetAsync(url);

        // A refused call is still HTTP 200; the failure is told only inside the envelope.
        Assert.Equal(200, (int)response.StatusCode);
        AssertRefused(JObject.Parse(await response.Content.ReadAsStringAsync()), message);
    }

    [Fact]
    public async Task A_call_without_any_query_is_a_failure_and_the_server_goes_on()
    {
        // With neither parameter present it is the missing methods that gets reported, so it is
        // looked at before args. The sign-in at the end shows that the server still answers.
        var reply = JObject.Parse(await Http.GetStringAsync($"{Api}/app/Auth.ashx"));

        AssertRefused(reply, "参数错误: methods");
        await LoginAsync();
    }

    /// <summary>
    /// The long token has the right shape but was not issued by a sign-in. The last row differs
    /// from the malformed "{}" call above: an empty token is present, so it is refused as a bad
    /// token and not as a bad argument.
    /// </summary>
    public static TheoryData<string, object> TokenCalls => new()
    {
        { "GetUserData", new { Token = "0123456789abcdef0123456789abcdef" } },
        { "ChangreBack", new { Coins = 100, Token = "0123456789abcdef0123456789abcdef" } },
        { "WithdrawalsCoins", new { Coins = 100, Token = "0123456789abcdef0123456789abcdef" } },
        { "EditUserData", new { NickName = "x", Head = "2", Sex = 1, Token = "0123456789abcdef0123456789abcdef" } },
        { "GetMessage", new { Token = "0123456789abcdef0123456789abcdef" } },
        { "GetUserData", new { Token = "" } },
    };

    [Theory]
    [MemberData(nameof(TokenCalls))]
    public async Task Calls_with_a_wrong_token_are_refused_and_change_nothing(string method, object args)
    {
        // A valid sign-in is needed beside the refused call, because the record can only be read
        // back with a good token.
        var token = await LoginAsync();

        AssertRefused(await CallAsync(method, args), ApiRefusal.BadToken);

        var record = await RecordAsync(token);
        Assert.Equal(StartCoin, (long)record["Coin"]!);
        Assert.Equal(StartBankCoin, (long)record["BankCoin"]!);
        Assert.Equal(User, (string?)record["NickName"]);
    }

    [Fact]
    public async Task Deposits_and_withdrawals_move_coins_between_hand_and_bank()
    {
        var token = await LoginAsync();

        // ChangreBack moves coins from hand to bank and WithdrawalsCoins moves them back from bank
        // to hand; the reply to the deposit already holds the new amount in hand.
        var deposit = await CallAsync("ChangreBack", new { Coins = 300_000L, Token = token });
        AssertOk(deposit);
        Assert.Equal(AuthApi.DepositDone, (string?)deposit["message"]);
        Assert.Equal(StartCoin - 300_000, (long)deposit["data"]!["Coin"]!);

        // Amounts sent as texts are read as numbers.
        var withdrawal = await CallAsync("WithdrawalsCoins", new { Coins = "1000000", Token = token });
        AssertOk(withdrawal);
        Assert.Equal(AuthApi.WithdrawDone, (string?)withdrawal["message"]);

        var record = await RecordAsync(token);
        // The two transfers net out to 700,000 more in hand and 700,000 less in the bank, so the
        // total is unchanged.
        Assert.Equal(StartCoin - 300_000 + 1_000_000, (long)record["Coin"]!);
        Assert.Equal(StartBankCoin + 300_000 - 1_000_000, (long)record["BankCoin"]!);
    }

    /// <summary>
    /// The first two rows ask for one coin more than is held, the smallest amount that must fail.
    /// long.MinValue has no positive counterpart in a long, so negating it would overflow; it has
    /// to be caught as not positive before any arithmetic.
    /// </summary>
    [Theory]
    [InlineData("ChangreBack", StartCoin + 1, AuthApi.NotEnoughInHand)]
    [InlineData("WithdrawalsCoins", StartBankCoin + 1, AuthApi.NotEnoughInBank)]
    [InlineData("ChangreBack", 0L, AuthApi.AmountNotPositive)]
    [InlineData("WithdrawalsCoins", -5L, AuthApi.AmountNotPositive)]
    [InlineData("ChangreBack", long.MinValue, AuthApi.AmountNotPositive)]
    public async Task Transfers_above_the_balance_or_not_positive_are_refused(string method, long coins, string message)
    {
        var token = await LoginAsync();

        AssertRefused(await CallAsync(method, new { Coins = coins, Token = token }), message);

        // A refusal must leave both balances as they were, so neither side may be booked before
        // the checks are done.
        var record = await RecordAsync(token);
        Assert.Equal(StartCoin, (long)record["Coin"]!);
        Assert.Equal(StartBankCoin, (long)record["BankCoin"]!);
    }

    [Fact]
    public async Task Everything_held_can_be_moved_and_then_nothing_more()
    {
        var token = await LoginAsync();

        // Moving exactly the full balance is allowed. It leaves 0 in hand, so even a single
        // further coin is refused.
        AssertOk(await CallAsync("ChangreBack", new { Coins = StartCoin, Token = token }));
        AssertRefused(await CallAsync("ChangreBack", new { Coins = 1, Token = token }), AuthApi.NotEnoughInHand);

        var record = await RecordAsync(token);
        Assert.Equal(0, (long)record["Coin"]!);
        Assert.Equal(StartCoin + StartBankCoin, (long)record["BankCoin"]!);
    }

    [Fact]
    public async Task Concurrent_transfers_never_create_or_lose_coins()
    {
        var token = await LoginAsync();

        // Even numbers deposit and odd ones withdraw, 100 calls each way with amounts from 40,000
        // to 40,199. The amounts all differ, so a lost or doubled transfer would not be hidden by
        // an equal one in the other direction.
        var calls = Enumerable.Range(0, 200).Select(i => CallAsync(
            i % 2 == 0 ? "ChangreBack" : "WithdrawalsCoins",
            new { Coins = 40_000 + i, Token = token }));
        // Select is lazy: the calls start when WhenAll walks the sequence, one after the other
        // without waiting for replies, which is what makes them overlap on the server.
        var replies = await Task.WhenAll(calls);

        var record = await RecordAsync(token);
        // Which calls succeed depends on the order they arrive in, so a refusal (state 2) is as
        // acceptable as a success (state 1). Only the total and the signs of the balances are
        // fixed.
        Assert.All(replies, r => Assert.Contains((int)r["state"]!, new[] { 1, 2 }));
        Assert.Equal(StartCoin + StartBankCoin, (long)record["Coin"]! + (long)record["BankCoin"]!);
        Assert.True((long)record["Coin"]! >= 0 && (long)record["BankCoin"]! >= 0);
    }

    [Fact]
    public async Task EditUserData_changes_the_display_fields_and_keeps_what_is_null()
    {
        var token = await LoginAsync();

        // The blank, the ampersand and the Chinese letters must survive both the escaping in the
        // query string and the JSON of the reply.
        var reply = await CallAsync("EditUserData", new { NickName = "小明 & co", Head = "7", Sex = 1, Token = token });
        AssertOk(reply);
        Assert.Equal("小明 & co", (string?)reply["data"]!["NickName"]);

        // A null means "leave this field alone", so the record read below must still hold the
        // values of the first edit. Name, the sign-in name, is not touched by either edit.
        AssertOk(await CallAsync("EditUserData", new { NickName = (string?)null, Head = (string?)null, Sex = (int?)null, Token = token }));

        var record = await RecordAsync(token);
        Assert.Equal("小明 & co", (string?)record["NickName"]);
        Assert.Equal("7", (string?)record["Head"]);
        Assert.Equal(1, (int)record["Sex"]!);
        Assert.Equal(User, (string?)record["Name"]);
    }

    /// <summary>
    /// Quotes, backslashes, braces, line breaks and the empty text are refused as a nickname. The
    /// last row has a good nickname, so that the check of Head is the one that answers.
    /// </summary>
    [Theory]
    [InlineData("a\"b", "1", AuthApi.BadNickName)]
    [InlineData("a\\b", "1", AuthApi.BadNickName)]
    [InlineData("{x}", "1", AuthApi.BadNickName)]
    [InlineData("", "1", AuthApi.BadNickName)]
    [InlineData("line\nbreak", "1", AuthApi.BadNickName)]
    [InlineData("ok", "\"}", AuthApi.BadHead)]
    public async Task EditUserData_refuses_texts_that_would_break_later_replies(string nickName, string head, string message)
    {
        var token = await LoginAsync();

        AssertRefused(await CallAsync("EditUserData", new { NickName = nickName, Head = head, Sex = 0, Token = token }), message);

        Assert.Equal(User, (string?)(await RecordAsync(token))["NickName"]);
    }

    [Fact]
    public async Task Update_lists_the_parts_of_a_game_with_address_digest_and_size()
    {
        var reply = await CallAsync("Update", new { Game = "Fenla", Platform = "Android", Version = "1.0.0" });

        AssertOk(reply);
        var list = (JArray)reply["data"]!;
        Assert.Equal(3, list.Count);
        // Parts 0, 1 and 2 are listed as select, game and scene; the prefix 10 is the number the
        // files of "Fenla" carry.
        string[] names = ["10_select.p", "10_game.p", "10_scene.p"];
        // Sizes are in units of 1024 with two decimals: 3000 bytes / 1024 = 2.93KB, and 1536 /
        // 1024 = 1.50KB.
        string[] sizes = ["2.93KB", "1.50KB", "2.00MB"];
        for (var part = 0; part < 3; part++)
        {
            var entry = list[part];
            Assert.Equal($"{Web}/gamebundles_android/{names[part]}?v=7.7", (string?)entry["Path"]);
            // Parts is indexed by the part number alone, so its first three entries must be those
            // of game 10, in part order. Reordering that list breaks this test.
            var bytes = PartBytes(10, part, Parts[part].Length);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), (string?)entry["MD5"]);
            Assert.Equal(sizes[part], (string?)entry["Size"]);

            // The listed address serves that very part.
            Assert.Equal(bytes, await Http.GetByteArrayAsync((string)entry["Path"]!));
        }
    }

    /// <summary>
    /// Game names are case-sensitive, so "fenla" is unknown. "Orbak" is a known game without pack
    /// files and gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("Common", AuthApi.UnknownGame)]
    [InlineData("fenla", AuthApi.UnknownGame)]
    [InlineData("Orbak", AuthApi.NoPacks)]
    public async Task Update_refuses_unknown_games_and_games_without_parts(string game, string message)
    {
        AssertRefused(await CallAsync("Update", new { Game = game, Platform = "Android", Version = "1.0.0" }), message);
    }

    [Fact]
    public async Task Update_follows_a_pack_file_that_changes_on_disk()
    {
        await File.WriteAllBytesAsync(Path.Combine(PackDir, "0_0.p"), [1, 2, 3]);
        // Pushing the write time a minute ahead makes the file plainly newer than before, even if
        // both writes fall within the resolution of the file system's timestamps.
        File.SetLastWriteTimeUtc(Path.Combine(PackDir, "0_0.p"), DateTime.UtcNow.AddMinutes(1));

        var entry = (await CallAsync("Update", new { Game = "Selvat", Platform = "Android", Version = "1" }))["data"]![0]!;

        // The MD5 of the three bytes 1, 2, 3 just written; a digest remembered from the earlier
        // content would not match.
        Assert.Equal("5289df737df57326fcdd22597afb1fac", (string?)entry["MD5"]);
        // 3 / 1024 is about 0.003, which rounds down to 0.00.
        Assert.Equal("0.00KB", (string?)entry["Size"]);
    }

    [Fact]
    public async Task Password_reset_by_sms_code_from_the_log()
    {
        // The phone is given here with the prefix 0086 and below without it; both forms must lead
        // to the same account and the same code.
        var send = await CallAsync("SendChangePwdCode", new { Phone = "0086" + Phone, UserName = "0086" + Phone });
        AssertOk(send);
        var code = CodeFromLog();

        // A password that looks like a date is a text like any other.
        const string newPassword = "2026-12-29T08:00:00";
        // The wrong code is chosen to differ from the real one, whatever that is. One wrong guess
        // does not use the code up, as the next call succeeds with it.
        AssertRefused(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = newPassword, Code = code == "000000" ? "111111" : "000000" }), AuthApi.WrongCode);
        AssertOk(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = newPassword, Code = code }));

        // The old password must stop working, and the new one must sign in exactly as it was
        // typed.
        AssertRefused(await CallAsync("Login", new { Name = User, Password = Password }), AuthApi.LoginRefused);
        await LoginAsync(newPassword);
        // The code is used up.
        AssertRefused(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "other", Code = code }), AuthApi.NoCode);
    }

    [Fact]
    public async Task Sms_codes_expire_and_die_after_repeated_wrong_guesses()
    {
        AssertOk(await CallAsync("SendChangePwdCode", new { Phone, UserName = Phone }));
        var code = CodeFromLog();
        // One second past five minutes the code is gone, and even the right digits get the answer
        // for "no code". The jump is also longer than the one-minute wait between codes, so the
        // next request is granted.
        Clock.Advance(TimeSpan.FromMinutes(5) + TimeSpan.FromSeconds(1));
        AssertRefused(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "newpass", Code = code }), AuthApi.NoCode);

        AssertOk(await CallAsync("SendChangePwdCode", new { Phone, UserName = Phone }));
        code = CodeFromLog();
        // The guess has the right form but is sure to differ from the issued code.
        var wrong = code == "999999" ? "999998" : "999999";
        for (var i = 0; i < 5; i++)
        {
            AssertRefused(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "newpass", Code = wrong }), AuthApi.WrongCode);
        }
        // After five wrong guesses the right code no longer counts either. The final sign-in shows
        // that none of these attempts changed the password.
        AssertRefused(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "newpass", Code = code }), AuthApi.NoCode);
        await LoginAsync();
    }

    [Fact]
    public async Task An_account_gets_a_code_at_most_once_a_minute_and_five_times_an_hour()
    {
        // Gives true when a code was sent and false when it was refused as too frequent; any other
        // refusal fails the test.
        async Task<bool> Ask()
        {
            var reply = await CallAsync("SendChangePwdCode", new { Phone, UserName = Phone });
            if ((int)reply["state"]! == 1) return true;
            AssertRefused(reply, AuthApi.CodeTooOften);
            return false;
        }

        Assert.True(await Ask());
        var first = CodeFromLog();
        Assert.False(await Ask()); // at once again
        Clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(await Ask());
        // a refused request leaves the code it did not replace alive
        AssertOk(await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "newpass1", Code = first }));
        // The clock now stands at exactly 60 seconds after the first code, the first moment at
        // which a second one is granted.
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await Ask());
        // Three more codes follow a minute apart, so the five were granted at minutes 0, 1, 2, 3
        // and 4.
        for (var i = 0; i < 3; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(60));
            Assert.True(await Ask());
        }
        // five in the last hour: the sixth waits until the first is an hour old
        Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False(await Ask());
        // The clock stands at minute 14 (4 + 10). Adding 45:59 brings it to 59:59, still a second
        // too early; the next second makes the first code an hour old and frees its place.
        Clock.Advance(TimeSpan.FromMinutes(60) - TimeSpan.FromMinutes(14) - TimeSpan.FromSeconds(1));
        Assert.False(await Ask());
        Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(await Ask());
        Assert.Contains(LogLines, l => l.StartsWith("[sms] no code for", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_stranger_gets_no_more_than_25_guesses_an_hour()
    {
        var guesses = 0;
        // 360 rounds of 10 seconds, each with 8 guesses, make 2880 attempts. The last round is at
        // 3590 seconds, before the first code is an hour old, so no sixth code can be granted.
        for (var second = 0; second < 3600; second += 10)
        {
            // The reply is left unread, since most of these requests come too soon or over the
            // hourly limit and are refused.
            await CallAsync("SendChangePwdCode", new { Phone, UserName = Phone });
            for (var i = 0; i < 8; i++)
            {
                // a code no run issues: every guess is wrong, and counted while a code stands to be guessed
                var reply = await CallAsync("SMSChangePassword", new { UserName = Phone, Password = "taken", Code = "1234567" });
                if ((string?)reply["message"] == AuthApi.WrongCode) guesses++;
            }
            Clock.Advance(TimeSpan.FromSeconds(10));
        }

        // The limit is the number of codes in a window times the wrong guesses each one stands.
        // The lower bound of 1 makes sure that guesses were really counted, as a flow that refused
        // everything would otherwise pass.
        Assert.InRange(guesses, 1, AccountStore.MaxSmsCodesPerWindow * AccountStore.MaxWrongSmsCodes);
        await LoginAsync();
    }

    /// <summary>
    /// A null code means the real one from the log, so the second row fails on the empty password
    /// alone. In the third row "00x" is not accepted as a country prefix: no code is issued for the
    /// account, and the change finds none.
    /// </summary>
    [Theory]
    [InlineData("13900000000", "13900000000", "123456", "newpass", AuthApi.PhoneNotBound)]
    [InlineData("0086" + Phone, Phone, null, "", AuthApi.BadPassword)]
    [InlineData("00x" + Phone, Phone, "123456", "newpass", AuthApi.NoCode)]
    public async Task Sms_flow_refusals(string sendPhone, string changePhone, string? code, string newPassword, string message)
    {
        var send = await CallAsync("SendChangePwdCode", new { Phone = sendPhone, UserName = sendPhone });
        // Sending may fail in these rows, but only because the phone belongs to no account.
        if ((int)send["state"]! != 1)
        {
            Assert.Equal(AuthApi.PhoneNotBound, (string?)send["message"]);
        }

        var reply = await CallAsync("SMSChangePassword", new { UserName = changePhone, Password = newPassword, Code = code ?? CodeFromLog() });

        AssertRefused(reply, message);
        await LoginAsync();
    }

    [Fact]
    public async Task GetMessage_lists_the_stored_notices()
    {
        var token = await LoginAsync();
        // The notice is added while the servers run and must appear at once, after the stored
        // ones, with its "<" unchanged.
        Servers.Notices.Add("新公告 <3");

        var reply = await CallAsync("GetMessage", new { Token = token });

        AssertOk(reply);
        Assert.Equal(
            ["欢迎来到游戏大厅，祝您游戏愉快！", "第二条公告", "新公告 <3"],
            ((JArray)reply["data"]!).Select(n => (string)n["Message"]!));
    }

    [Fact]
    public async Task The_version_document_names_the_version_and_the_installer()
    {
        var text = await Http.GetStringAsync($"{Api}/update/version.js?id=1766743000.25");
        // Despite its .js name the document must be a bare JSON object that parses as it stands.
        var document = JObject.Parse(text);

        Assert.Equal("1.0.0", (string?)document["android"]);
        var installer = (string)document["androidUrl"]!;
        Assert.Equal($"{Web}/download/hall.apk", installer);
        Assert.Equal(await File.ReadAllBytesAsync(InstallerFile), await Http.GetByteArrayAsync(installer));
    }

    /// <summary>The addresses the version document, a pack list and an avatar upload hand out, asked for with a Host header.</summary>
    internal static async Task<string[]> HandedOutAddresses(HttpClient http, string api, string token, string? hostHeader)
    {
        // A null hostHeader leaves the client to fill in Host itself. The header is added without
        // validation, so that odd values reach the server unchanged.
        async Task<JObject> Get(string url)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (hostHeader is not null) request.Headers.TryAddWithoutValidation("Host", hostHeader);
            using var response = await http.SendAsync(request);
            return JObject.Parse(await response.Content.ReadAsStringAsync());
        }
        var version = await Get($"{api}/update/version.js?id=1");
        var list = await Get($"{api}/app/Auth.ashx?methods=Update&args={EscapeArgs(new { Game = "Selvat", Platform = "Android", Version = "1" })}");
        using var upload = new HttpRequestMessage(HttpMethod.Post, $"{api}/uploadface.ashx?token={token}")
        {
            Content = AvatarUploadTests.Form(AvatarUploadTests.Png(4, 4)),
        };
        if (hostHeader is not null) upload.Headers.TryAddWithoutValidation("Host", hostHeader);
        using var uploaded = await http.SendAsync(upload);
        var head = JObject.Parse(await uploaded.Content.ReadAsStringAsync());
        // Callers rely on this order: installer, first pack, avatar.
        return [(string)version["androidUrl"]!, (string)list["data"]![0]!["Path"]!, (string)head["data"]!["Head"]!];
    }

    [Theory]
    [InlineData(null)]
    [InlineData("localhost")]
    [InlineData("[::1]")]
    [InlineData("evil.example")]
    [InlineData("evil.example:1234")]
    [InlineData("a_b")]
    public async Task Addresses_in_replies_are_on_the_configured_host_whatever_the_Host_header_says(string? host)
    {
        var token = await LoginAsync();

        var addresses = await HandedOutAddresses(Http, Api, token, host);

        // The avatar's file name is not known here, so its address is cut to the API base plus the
        // 6 characters of "/face/" before comparing.
        Assert.Equal(
            [$"{Web}/download/hall.apk", $"{Web}/gamebundles_android/0_select.p?v=7.7", $"{Api}/face/"],
            [addresses[0], addresses[1], addresses[2][..(Api.Length + 6)]]);
    }

    [Fact]
    public async Task The_chat_web_service_answers_in_the_same_envelope()
    {
        // The token comes from the main API's sign-in and is accepted by the chat service too, so
        // both look at the same accounts.
        var token = await LoginAsync();

        var record = await CallAsync("GetUserData", new { Token = token }, ChatWeb, "/app/User.ashx");
        AssertOk(record);
        Assert.Equal(User, (string?)record["data"]!["Name"]);

        AssertRefused(await CallAsync("GetUserData", new { Token = "x" }, ChatWeb, "/app/User.ashx"), ApiRefusal.BadToken);
        // The token is valid here, so the refusal is about the method. The sign-in page itself
        // does not exist on this service and gives a plain 404, not an envelope.
        AssertRefused(await CallAsync("ReceiverSingle", new { Token = token }, ChatWeb, "/app/User.ashx"), ApiDispatcher.UnknownMethod);
        Assert.Equal(404, (int)(await Http.GetAsync($"{ChatWeb}/app/Auth.ashx?methods=Login&args={{}}")).StatusCode);
    }

    /// <summary>
    /// Takes the text after the last blank of the newest "[sms]" line. Refused requests can log
    /// lines with the same start, so call it directly after a request that was granted; the pattern
    /// check fails if the line does not end in six digits.
    /// </summary>
    private string CodeFromLog()
    {
        var line = LogLines.Last(l => l.StartsWith("[sms]", StringComparison.Ordinal));
        var code = line[(line.LastIndexOf(' ') + 1)..];
        Assert.Matches("^[0-9]{6}$", code);
        return code;
    }
}
