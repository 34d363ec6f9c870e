/*
 * Covers the login panel from start to jump with HTTP answers held by the test. Most tests first
 * write the settings an earlier run would have left, then call Begin, which purges old password
 * entries once and fills the panel from what remains. A sign-in types the account, clicks, steps
 * so the request goes out, answers and steps again; the result is read from the message, Context,
 * the settings and the recorded jumps. Settings must be written before Begin, and setting the
 * purge mark beforehand keeps the stored entries from being removed.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Socket;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>The login panel on held HTTP: set-up from the store, the purge, the sign-in and the saved accounts.</summary>
public sealed class SignInTests : LoginPanelTest
{
    /// <summary>
    /// Prefix of the password kept for each saved account, such as Login_Pass_bob. The key
    /// Login_Pass, without a name, holds the password of the last remembered account.
    /// </summary>
    private const string Enc = "Login_Pass_";

    /// <summary>
    /// A user record under the names the reply uses; Coin is what the scene later exposes as Gold,
    /// so 1000 here is expected there.
    /// </summary>
    private static JObject Record(string name) => new()
    {
        ["Id"] = 10001, ["Name"] = name, ["NickName"] = name, ["Token"] = "tok-" + name, ["Coin"] = 1000, ["BankCoin"] = 5,
    };

    /// <summary>Types the account, presses the login button and answers the sign-in with <paramref name="reply"/>.</summary>
    private void SignIn(string name, string pass, HttpResponse reply)
    {
        Login.user_Input!.Text = name;
        Login.pass_Input!.Text = pass;
        LoginPanelFixture.Click(Login.login_Btn);
        Step();
        // Checked before answering, so that a press which sent nothing fails here and not in a
        // later assertion.
        Assert.Equal(1, _http.Waiting);
        _http.Answer(reply);
        Step();
    }

    /// <summary>
    /// Throws unless the stored value is a JSON array, so reading it also checks its form.
    /// </summary>
    private static string[] SavedAccounts() =>
        JArray.Parse(Settings.GetString("LoginAccount")).Select(t => (string)t!).ToArray();

    /// <summary>
    /// The code is 00 plus what follows the last plus sign: "a+b+7" gives 007, and a lone "+" gives
    /// 00. Without a plus, or for null, the result is empty.
    /// </summary>
    [Theory]
    [InlineData("中国 +86", "0086")]
    [InlineData("+852", "00852")]
    [InlineData("a+b+7", "007")]
    [InlineData("+", "00")]
    [InlineData("86", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Area_code_is_00_and_the_text_after_the_last_plus(string? caption, string code) =>
        Assert.Equal(code, LoginScene.GetAreaCode(caption));

    /// <summary>
    /// The purge mark is not set, so Begin purges before it fills in the panel. Were the order
    /// reversed, the old password would still appear in its field.
    /// </summary>
    [Fact]
    public void The_purge_runs_once_before_the_set_up_so_a_remembered_name_comes_without_its_password()
    {
        Settings.SetInt("Login_Save", 1);
        Settings.SetString("loginUser", "alice");
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt("secret"));
        Settings.SetString("Password", "old plain");
        Settings.SetString("LoginAccount", "[\"alice\"]");
        Settings.SetString(Enc + "alice", PasswordCipher.Encrypt("secret"));

        _scene.Begin();

        Assert.Equal(1, Settings.GetInt("Login_PwdStoreCleaned"));
        Assert.False(Settings.HasKey("Password"));
        Assert.False(Settings.HasKey("Login_Pass"));
        Assert.False(Settings.HasKey("LoginAccount"));
        // The entry per account survives the purge, yet it does not fill the password field at the
        // start, which reads Login_Pass.
        Assert.True(Settings.HasKey(Enc + "alice"));
        Assert.Equal("alice", Login.user_Input!.Text);
        Assert.Equal("", Login.pass_Input!.Text);
        Assert.Empty(Login.num_Drop!.Options);
        Assert.True(Login.login_Panel!.ActiveSelf);
    }

    [Fact]
    public void After_the_purge_the_remembered_account_and_the_saved_list_are_filled_in()
    {
        // Marks the purge as done, so the entries below survive Begin.
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetInt("Login_Save", 1);
        Settings.SetString("loginUser", "alice");
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt("secret"));
        // The empty name in the middle is skipped, so bob becomes option 1 and not 2.
        Settings.SetString("LoginAccount", "[\"alice\",\"\",\"bob\"]");
        Settings.SetString(Enc + "bob", PasswordCipher.Encrypt("b-pass"));

        _scene.Begin();

        Assert.Equal(("alice", "secret"), (Login.user_Input!.Text, Login.pass_Input!.Text));
        Assert.Equal(["alice", "bob"], Login.num_Drop!.Options.Select(o => o.Text));
        Assert.Equal(["alice", "bob"], Login.phoneNum.Keys);
        // The map holds the very option object of the list, not an equal copy, so an entry can be
        // found by name.
        Assert.Same(Login.num_Drop.Options[1], Login.optionData["bob"]);
        Assert.True(Login.remeber_Toggle!.IsOn);

        // Choosing a row fills in that account's own password from its Login_Pass_ entry; alice
        // has no such entry here, and hers came from Login_Pass.
        Login.num_Drop.Value = 1;
        Assert.Equal(("bob", "b-pass"), (Login.user_Input.Text, Login.pass_Input.Text));
    }

    /// <summary>
    /// An absent flag and 0 both leave the toggle on without filling in the name, 1 does both, and
    /// -1 turns the toggle off. Null means that the key is not written.
    /// </summary>
    [Theory]
    [InlineData(null, true, "")]
    [InlineData(0, true, "")]
    [InlineData(1, true, "alice")]
    [InlineData(-1, false, "")]
    public void Toggle_starts_on_unless_the_save_flag_is_negative_and_the_name_fills_in_above_zero(int? save, bool on, string user)
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        if (save is { } s) Settings.SetInt("Login_Save", s);
        Settings.SetString("loginUser", "alice");

        _scene.Begin();

        Assert.Equal(on, Login.remeber_Toggle!.IsOn);
        Assert.Equal(user, Login.user_Input!.Text);
    }

    /// <summary>
    /// Three kinds of bad value: no JSON at all, valid JSON that is not an array, and an array
    /// followed by further text. Deleting the value keeps the same error from coming back at each
    /// start.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"a\":1}")]
    [InlineData("[\"a\"] trailing")]
    public void An_unreadable_saved_list_is_logged_and_deleted(string stored)
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetString("LoginAccount", stored);
        using var log = new LogCapture();

        _scene.Begin();

        Assert.False(Settings.HasKey("LoginAccount"));
        Assert.Empty(Login.num_Drop!.Options);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_sign_in_with_the_toggle_on_remembers_the_account_and_jumps_into_the_user_centre()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetString("LoginAccount", "[\"bob\"]");
        _scene.Begin();
        // The region is stored as this index under PhoneRegion, but the name goes out without a
        // dial prefix.
        Login.areaCode_Drop!.Value = 2;

        SignIn("alice", "secret", LoginPanelFixture.Reply(1, "登录成功", Record("alice")));

        var (method, args) = LoginPanelFixture.ApiCall(_http.Requests[0].Url);
        Assert.Equal("Login", method);
        Assert.Equal("{\"Name\":\"alice\",\"Password\":\"secret\"}", args.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal("tok-alice", Context.USER_DATA!.Token);
        Assert.Equal(1000, Context.USER_DATA.Gold);
        Assert.Equal("alice", Settings.GetString("Account"));
        Assert.Equal(1, Settings.GetInt("Login_Save"));
        Assert.Equal("alice", Settings.GetString("loginUser"));
        Assert.Equal("secret", PasswordCipher.Decrypt(Settings.GetString("Login_Pass")));
        // The two entries can be compared as stored text because the cipher gives the same result
        // for the same password.
        Assert.Equal(Settings.GetString("Login_Pass"), Settings.GetString(Enc + "alice"));
        Assert.NotEqual("secret", Settings.GetString("Login_Pass"));
        Assert.Equal(2, Settings.GetInt("PhoneRegion"));
        // The new name is added behind those already saved.
        Assert.Equal(["bob", "alice"], SavedAccounts());
        Assert.Equal("UserCenter_Vasto2|UserCenter_Vasto2", LoginPanelFixture.Jumps());
        Assert.NotNull(_scene.Loom.GetComponent<NetMessageController>());
        Assert.NotNull(_scene.Loom.GetComponent<NoticeManager>());
        Assert.False(Login.login_Again);
        Assert.Null(_scene.Message);
    }

    [Fact]
    public void A_sign_in_with_the_toggle_off_forgets_that_account_only()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetInt("Login_Save", 1);
        Settings.SetString("loginUser", "alice");
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt("secret"));
        Settings.SetString(Enc + "alice", PasswordCipher.Encrypt("secret"));
        Settings.SetString(Enc + "bob", PasswordCipher.Encrypt("b-pass"));
        Settings.SetString("LoginAccount", "[\"bob\",\"alice\"]");
        // With this flag off, the sign-in must not add the NetMessageController that the test with
        // the toggle on finds.
        GlobalData.isLoginFirst = false;
        _scene.Begin();
        // Switched off after Begin, because Begin sets the toggle from the stored flag.
        Login.remeber_Toggle!.IsOn = false;

        SignIn("alice", "secret", LoginPanelFixture.Reply(1, "登录成功", Record("alice")));

        Assert.Equal(0, Settings.GetInt("Login_Save"));
        // The keys are removed, not emptied, so the next start finds no remembered account.
        Assert.False(Settings.HasKey("loginUser"));
        Assert.False(Settings.HasKey("Login_Pass"));
        Assert.False(Settings.HasKey(Enc + "alice"));
        // What belongs to bob, his password and his place in the list, must stay untouched.
        Assert.True(Settings.HasKey(Enc + "bob"));
        Assert.Equal(["bob"], SavedAccounts());
        Assert.Equal("UserCenter_Vasto2|UserCenter_Vasto2", LoginPanelFixture.Jumps());
        Assert.Null(_scene.Loom.GetComponent<NetMessageController>());
    }

    /// <summary>
    /// A null reply marks the rows where the scene refuses by itself and no request may go out. For
    /// state 2 the server's own text is shown; the other failed replies share the network message.
    /// </summary>
    public static TheoryData<string, string, HttpResponse?, string?> Refusals => new()
    {
        { "", "secret", null, LoginScene.EmptyAccountText },
        { "alice", "", null, LoginScene.EmptyAccountText },
        { "alice", "secret", HttpResponse.Failure("connection refused"), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(500, "oops"), LoginScene.SignInNetworkErrorText },
        { "alice", "wrong", LoginPanelFixture.Reply(2, "账号或密码错误"), "账号或密码错误" },
        // a success that carries no user record
        { "alice", "secret", LoginPanelFixture.Reply(1, "登录成功"), LoginScene.SignInNetworkErrorText },
    };

    /// <summary>
    /// Runs over both data sets, so a reply that cannot be read must leave as little behind as a
    /// plain refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    [MemberData(nameof(UnreadableReplies))]
    public void A_refused_sign_in_shows_its_message_stores_nothing_and_the_button_works_again(
        string name, string pass, HttpResponse? reply, string? message)
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        _scene.Begin();
        Login.user_Input!.Text = name;
        Login.pass_Input!.Text = pass;

        LoginPanelFixture.Click(Login.login_Btn);
        Step();
        if (reply is not null)
        {
            _http.Answer(reply);
            Step();
        }
        else
        {
            // An empty name or password is caught before HTTP.
            Assert.Empty(_http.Requests);
        }

        Assert.Equal(message, _scene.Message);
        Assert.False(Login.login_Again);
        Assert.Null(Context.USER_DATA);
        Assert.False(Settings.HasKey("Account"));
        Assert.False(Settings.HasKey("LoginAccount"));
        Assert.Equal("", LoginPanelFixture.Jumps());

        Login.user_Input.Text = "alice";
        Login.pass_Input.Text = "secret";
        LoginPanelFixture.Click(Login.login_Btn);
        Step();
        // A request waiting after the second press shows that the first attempt released the
        // button; a flag left set would swallow the press.
        Assert.Equal(1, _http.Waiting);
    }

    /// <summary>Replies that are no object with an integer "state", and the cause each is logged with.</summary>
    public static TheoryData<string, string, HttpResponse, string> UnreadableReplies => new()
    {
        { "alice", "secret", HttpResponse.FromText(200, "<html>"), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(200, ""), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(200, "{\"message\":\"x\"}"), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(200, "{\"state\":\"1\",\"message\":\"x\"}"), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(200, "{\"state\":99999999999999999999}"), LoginScene.SignInNetworkErrorText },
        { "alice", "secret", HttpResponse.FromText(200, "[1]"), LoginScene.SignInNetworkErrorText },
        // a body far larger than any reply: not taken in at all
        { "alice", "secret", HttpResponse.FromBytes(200, new byte[RecordRequest.MaxReplyBytes + 1]), LoginScene.SignInNetworkErrorText },
    };

    /// <summary>
    /// Adds the log to what the refusal test checks. The state must be a JSON integer within range:
    /// "1" as text and a number of twenty digits are both refused, as is a body one byte over the
    /// limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public void A_sign_in_reply_that_cannot_be_read_is_logged_with_its_cause(string name, string pass, HttpResponse reply, string message)
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        _scene.Begin();
        // Opened after Begin, so lines logged by the set-up do not count.
        using var log = new LogCapture();

        SignIn(name, pass, reply);

        Assert.Equal(message, _scene.Message);
        // Exactly one error line per attempt, found by its start, so that lines from elsewhere do
        // not disturb the count.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("sign-in", StringComparison.Ordinal));
        Assert.Matches("empty|JSON|state|too large", line.Text);
        // The limit travels with the request, so the HTTP service knows it before the body
        // arrives.
        Assert.Equal(RecordRequest.MaxReplyBytes, Assert.Single(_http.Requests).MaxBodyBytes);
    }

    [Fact]
    public void A_second_press_while_the_sign_in_runs_does_nothing()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        _scene.Begin();
        Login.user_Input!.Text = "alice";
        Login.pass_Input!.Text = "secret";

        LoginPanelFixture.Click(Login.login_Btn);
        Step();
        LoginPanelFixture.Click(Login.login_Btn);
        Step();
        // The second press is dropped while login_Again is set, so the first request stays the
        // only one.
        Assert.Single(_http.Requests);

        _http.Answer(LoginPanelFixture.Reply(1, "登录成功", Record("alice")));
        Step();
        // The same jump text as after a single press, so the ignored press causes no further jump.
        Assert.Equal("UserCenter_Vasto2|UserCenter_Vasto2", LoginPanelFixture.Jumps());
    }

    [Fact]
    public void A_sign_in_without_reply_ends_after_15_seconds_with_the_network_message()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        _scene.Begin();
        Login.user_Input!.Text = "alice";
        Login.pass_Input!.Text = "secret";
        LoginPanelFixture.Click(Login.login_Btn);

        // The two steps lie on either side of the 15 second limit: still running and silent at
        // 14.9, ended at 15.1.
        World.Step(14.9f);
        Assert.True(Login.login_Again);
        Assert.Null(_scene.Message);
        World.Step(0.2f);
        Step();
        Assert.False(Login.login_Again);
        Assert.Equal(LoginScene.SignInNetworkErrorText, _scene.Message);
    }

    [Fact]
    public void The_forgotten_password_button_points_to_the_service()
    {
        _scene.Begin();
        // This button shows a text; the reset panel is opened by change_Btn.
        LoginPanelFixture.Click(Login.forget_Btn);
        Assert.Equal(LoginScene.ForgetText, _scene.Message);
    }

    /// <summary>Opens the saved-account list and presses the remove control of the row showing <paramref name="name"/>.</summary>
    private void RemoveRow(string name)
    {
        // The list must be shown first, because its rows are looked up among the items of the open
        // list.
        Login.num_Drop!.Show();
        // The row's object name ends in ": " and the option text; including the colon keeps "bob"
        // from matching a longer name with the same ending.
        var row = Login.num_Drop.Items.Single(t => t.Object.Name.EndsWith(": " + name, StringComparison.Ordinal)).Object;
        LoginPanelFixture.Click(row.Find("Remove")!.GetComponent<Button>());
    }

    [Fact]
    public void Removing_saved_accounts_through_their_rows_updates_the_list_and_keeps_their_passwords()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetString("LoginAccount", "[\"alice\",\"bob\",\"carol\"]");
        Settings.SetString(Enc + "bob", PasswordCipher.Encrypt("b-pass"));
        _scene.Begin();

        RemoveRow("bob");
        // A removal closes the list, which is why RemoveRow opens it again on each call.
        Assert.False(Login.num_Drop!.IsExpanded);
        Assert.Equal(["alice", "carol"], Login.num_Drop.Options.Select(o => o.Text));
        Assert.Equal(["alice", "carol"], SavedAccounts());
        Assert.False(Login.optionData.ContainsKey("bob"));
        // Removing a row takes the name from the list and the store but leaves its password entry.
        Assert.True(Settings.HasKey(Enc + "bob"));

        RemoveRow("carol");
        RemoveRow("alice");
        Assert.Empty(Login.num_Drop.Options);
        // Removing the last name leaves an empty array in the store, not an absent key.
        Assert.Equal("[]", Settings.GetString("LoginAccount"));
    }

    [Fact]
    public void Removing_a_name_that_is_not_saved_logs_key_error()
    {
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetString("LoginAccount", "[\"alice\",\"bob\"]");
        _scene.Begin();
        // Taking the name out of both maps while its row is still shown creates the mismatch this
        // test needs.
        Login.phoneNum.Remove("bob");
        Login.optionData.Remove("bob");
        using var log = new LogCapture();

        RemoveRow("bob");

        // Two lines are expected, with the name absent from two maps, phoneNum and optionData.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == LoginScene.KeyErrorLog));
        Assert.Equal(["alice", "bob"], Login.num_Drop!.Options.Select(o => o.Text));
        // After the error, neither the shown list nor the store may change.
        Assert.Equal("[\"alice\",\"bob\"]", Settings.GetString("LoginAccount"));
    }

    [Fact]
    public void The_change_button_opens_the_reset_panel()
    {
        _scene.Begin();
        // The panel must start hidden, as otherwise the click would prove nothing.
        Assert.False(Login.forget_Panel!.ActiveSelf);
        LoginPanelFixture.Click(Login.change_Btn);
        Assert.True(Login.forget_Panel.ActiveSelf);
    }
}
