/*
 * Drives the password-reset panel of the login scene through its fields and buttons, while each
 * HTTP request waits until the test answers it or lets time run out. The constructor begins the
 * scene and opens the panel, so each test starts with it open. A typical test fills the fields,
 * clicks, steps the world so the request goes out, answers, steps again so the scene takes in the
 * reply, and then reads the message, the requests and the panel. Two busy flags on the scene, one
 * for the code request and one for the change, must be released however the request ends.
 */
using Engine.Platform;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>The password-reset panel on held HTTP: checks of the fields, the SMS code with its 60 s rest, the change.</summary>
public sealed class PasswordResetTests : LoginPanelTest
{
    /// <summary>
    /// The base constructor has already run here, so the scene fixture can be begun and its button
    /// clicked.
    /// </summary>
    public PasswordResetTests()
    {
        _scene.Begin();
        LoginPanelFixture.Click(Login.change_Btn);
    }

    private void Fill(string phone, string code, string pass, string again)
    {
        Login.forget_Phone_Input!.Text = phone;
        Login.forget_verifyCode_Input!.Text = code;
        Login.forget_pass_Input!.Text = pass;
        Login.forget_rePass_Input!.Text = again;
    }

    /// <summary>
    /// The comparison is skipped when the other field is empty, not when the edited one is: editing
    /// the first with "abc" against "" is silent, while "" against a filled second field gives the
    /// message.
    /// </summary>
    [Theory]
    [InlineData(true, "abc", "abd", LoginScene.PasswordsDifferText)]
    [InlineData(true, "abc", "abc", null)]
    [InlineData(true, "abc", "", null)]
    [InlineData(true, "", "abc", LoginScene.PasswordsDifferText)]
    [InlineData(false, "abd", "abc", LoginScene.PasswordsDifferText)]
    [InlineData(false, "abc", "abc", null)]
    [InlineData(false, "", "abc", null)]
    public void Ending_an_edit_of_either_password_compares_it_with_the_other_when_that_is_filled(
        bool editFirst, string pass, string again, string? message)
    {
        Login.forget_pass_Input!.Text = pass;
        Login.forget_rePass_Input!.Text = again;
        var edited = editFirst ? Login.forget_pass_Input : Login.forget_rePass_Input;
        // The event is raised directly with the field's own text, as if the player had just left
        // the field.
        edited.OnEndEdit.Invoke(edited.Text);
        Assert.Equal(message, _scene.Message);
    }

    [Fact]
    public void The_code_button_without_a_phone_number_asks_for_one()
    {
        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();
        Assert.Equal(LoginScene.PhoneMissingText, _scene.Message);
        // The check comes before the request, so nothing may reach HTTP.
        Assert.Empty(_http.Requests);
    }

    /// <summary>
    /// With the first region, code 0086 and phone 1380013800 are joined to 00861380013800. The row
    /// with -1 is a marker for the test, not a list index: it swaps in an option without a plus,
    /// which yields no prefix.
    /// </summary>
    [Theory]
    [InlineData(0, "00861380013800")]
    [InlineData(-1, "1380013800")]
    public void The_code_request_carries_the_dial_prefix_and_the_phone_in_both_arguments(int region, string sent)
    {
        if (region < 0)
        {
            Login.forget_area_drop!.Options = [new("本地")];
        }
        Login.forget_area_drop!.Value = 0;
        // Keeps the shown caption in line with the options just replaced, as the value may already
        // have been 0.
        Login.forget_area_drop.RefreshShownValue();
        Login.forget_Phone_Input!.Text = "1380013800";

        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();

        var (method, args) = LoginPanelFixture.ApiCall(_http.Requests.Single().Url);
        Assert.Equal("SendChangePwdCode", method);
        Assert.Equal(sent, (string?)args["Phone"]);
        Assert.Equal(sent, (string?)args["UserName"]);
    }

    /// <summary>
    /// The rest is counted in world time, so the test walks through it in steps of one second.
    /// </summary>
    [Fact]
    public void After_a_code_was_sent_the_button_rests_60_seconds_counting_down()
    {
        Login.forget_Phone_Input!.Text = "13800138000";
        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();
        _http.Answer(LoginPanelFixture.Reply(1, "验证码已发送"));
        Step(1);

        Assert.False(Login.getVerifyCode_Btn!.Object.ActiveSelf);
        Assert.True(Login.sixty!.ActiveSelf);
        Assert.True(Login.sixty_Text!.Object.ActiveSelf);
        // The first number is taken right after the reply, before any full second has passed, so
        // it must be 60.
        var shown = new List<string> { Login.sixty_Text.Value };
        // The 59 steps add 59 numbers to the first one, giving 60 down to 1; the button must stay
        // hidden throughout, and the sixtieth step brings it back.
        for (var second = 0; second < 59; second++)
        {
            World.Step(1f);
            shown.Add(Login.sixty_Text.Value);
            Assert.False(Login.getVerifyCode_Btn.Object.ActiveSelf);
        }
        Assert.Equal(Enumerable.Range(1, 60).Reverse().Select(n => n.ToString()), shown);
        World.Step(1f);
        Assert.True(Login.getVerifyCode_Btn.Object.ActiveSelf);
        Assert.False(Login.sixty.ActiveSelf);
        Assert.False(Login.sixty_Text.Object.ActiveSelf);
        // A code that was sent is shown by the countdown alone; the server's text is not put up as
        // a message.
        Assert.Null(_scene.Message);
    }

    [Fact]
    public void A_second_code_request_while_one_runs_is_refused()
    {
        Login.forget_Phone_Input!.Text = "13800138000";
        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();
        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();
        Assert.Equal(LoginScene.TooFastText, _scene.Message);
        // The refusal happens in the scene: the second click gives a message but no second
        // request.
        Assert.Single(_http.Requests);

        _http.Answer(LoginPanelFixture.Reply(2, "该手机号未绑定账号"));
        Step();
        Assert.Equal("该手机号未绑定账号", _scene.Message);
        Assert.False(Login.reClick_GetVerify);
        // A refusal by the server starts no rest, so the player can ask again at once.
        Assert.True(Login.getVerifyCode_Btn!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_code_request_shows_the_network_message(bool unanswered)
    {
        Login.forget_Phone_Input!.Text = "13800138000";
        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        Step();
        // One case lets 15.1 seconds pass without an answer, the other reports a failed
        // connection; both must end in the same message with the button usable.
        if (unanswered) World.Step(15.1f);
        else _http.Answer(HttpResponse.Failure("connection refused"));
        Step();
        Assert.Equal(LoginScene.ResetNetworkErrorText, _scene.Message);
        Assert.False(Login.reClick_GetVerify);
        Assert.True(Login.getVerifyCode_Btn!.Object.ActiveSelf);
    }

    /// <summary>
    /// Four rows leave one field empty each. The last differs in one capital, "new" against "New",
    /// so the comparison must respect case.
    /// </summary>
    [Theory]
    [InlineData("", "123456", "new", "new", LoginScene.EmptyFieldText)]
    [InlineData("13800138000", "", "new", "new", LoginScene.EmptyFieldText)]
    [InlineData("13800138000", "123456", "", "new", LoginScene.EmptyFieldText)]
    [InlineData("13800138000", "123456", "new", "", LoginScene.EmptyFieldText)]
    [InlineData("13800138000", "123456", "new", "New", LoginScene.PasswordsDifferText)]
    public void A_change_with_an_empty_or_unmatched_field_is_not_sent(string phone, string code, string pass, string again, string message)
    {
        Fill(phone, code, pass, again);
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        Step();
        Assert.Equal(message, _scene.Message);
        Assert.Empty(_http.Requests);
    }

    [Fact]
    public void A_successful_change_sends_phone_password_and_code_then_closes_and_clears_the_panel()
    {
        // A region other than the first serves two checks: the change request still carries the
        // bare phone number, unlike the code request, and closing must set the list back to 0.
        Login.forget_area_drop!.Value = 2;
        Fill("13800138000", "123456", "n3w", "n3w");
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        Step();
        // Clicked again while the first request is unanswered: this must give the message and
        // leave a single request.
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        Step();
        Assert.Equal(LoginScene.TooFastText, _scene.Message);
        var request = _http.Requests.Single();
        var (method, args) = LoginPanelFixture.ApiCall(request.Url);
        Assert.Equal("SMSChangePassword", method);
        // Compared as text, so the names, their order and the absence of further arguments are all
        // held.
        Assert.Equal("{\"UserName\":\"13800138000\",\"Password\":\"n3w\",\"Code\":\"123456\"}", args.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(TimeSpan.FromSeconds(3), request.Timeout);

        _http.Answer(LoginPanelFixture.Reply(1, "修改成功"));
        Step();
        Assert.Equal(LoginScene.PasswordChangedText, _scene.Message);
        Assert.False(Login.forget_Panel!.ActiveSelf);
        Assert.Equal(0, Login.forget_area_drop.Value);
        Assert.All([Login.forget_Phone_Input, Login.forget_verifyCode_Input, Login.forget_pass_Input, Login.forget_rePass_Input],
            f => Assert.Equal("", f!.Text));
    }

    [Fact]
    public void A_refused_change_shows_the_server_message_and_keeps_the_panel()
    {
        Fill("13800138000", "000000", "n3w", "n3w");
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        Step();
        _http.Answer(LoginPanelFixture.Reply(2, "验证码错误"));
        Step();
        Assert.Equal("验证码错误", _scene.Message);
        Assert.True(Login.forget_Panel!.ActiveSelf);
        // The typed values stay after a refusal, so the player can correct the code without
        // filling in the rest again.
        Assert.Equal("000000", Login.forget_verifyCode_Input!.Text);
        Assert.False(Login.reClick_Forget);
    }

    [Fact]
    public void A_change_without_reply_ends_after_3_seconds_with_the_network_message()
    {
        Fill("13800138000", "123456", "n3w", "n3w");
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        // The two steps lie on either side of the 3 second limit: at 2.9 the request still runs,
        // at 3.1 it has ended.
        World.Step(2.9f);
        Assert.True(Login.reClick_Forget);
        World.Step(0.2f);
        Step();
        Assert.Equal(LoginScene.ResetNetworkErrorText, _scene.Message);
        Assert.False(Login.reClick_Forget);
        Assert.True(Login.forget_Panel!.ActiveSelf);
    }

    [Fact]
    public void The_close_button_hides_and_clears_the_panel()
    {
        // Starts from a region other than 0, as otherwise the reset of the list would not show.
        Login.forget_area_drop!.Value = 3;
        Fill("1", "2", "3", "4");
        // In spite of its name, this button closes the panel.
        LoginPanelFixture.Click(Login.forget_pass_Btn);
        Assert.False(Login.forget_Panel!.ActiveSelf);
        Assert.Equal(0, Login.forget_area_drop.Value);
        Assert.Equal("", Login.forget_Phone_Input!.Text);
        Assert.Equal("", Login.forget_rePass_Input!.Text);
    }
}
