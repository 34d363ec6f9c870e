/*
 * Runs the login scene over real HTTP against local servers on free ports, with no held answers.
 * InitializeAsync starts the servers, resets the world, installs the platform fakes with the real
 * HTTP service over them and builds the scene; DisposeAsync takes this down again. Replies arrive
 * in their own time, so the tests step the world through RunUntil until a condition holds. The
 * server side is read as well: its accounts confirm a token, and its log supplies the SMS code.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Default;
using Game.Socket;
using Game.UserCenter;
using Hall.Server.Hosting;
using Tests.Foundation;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>The login scene's sign-in and SMS password reset against the local servers' web API on free ports.</summary>
[Collection(HallConfigCollection.Name)]
public sealed partial class SignInLoopbackTests : IAsyncLifetime
{
    private readonly DesktopHttpService _http = new();
    /// <summary>
    /// A concurrent queue, since the servers may log from other threads while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> _serverLog = new();
    private LocalServers _servers = null!;
    private World _world = null!;
    private LoginPanelFixture _scene = null!;

    public async Task InitializeAsync()
    {
        _servers = await HallServers.StartAsync(o => o.Log = _serverLog.Enqueue, ServicePorts.Api);

        _world = World.Reset();
        Platform.UseFakes();
        // Assigned after UseFakes, so that the real service is the one left in place.
        Platform.Http = _http;
        _scene = new LoginPanelFixture();
    }

    public async Task DisposeAsync()
    {
        // The scene and the HTTP client go before the servers they talk to.
        _scene.Dispose();
        ServerOverrides.Reset();
        Platform.UseFakes();
        _http.Dispose();
        await _servers.DisposeAsync();
    }

    /// <summary>
    /// Read through the fixture on each use, because some tests replace the fixture and a kept
    /// reference would point to the old scene.
    /// </summary>
    private LoginScene Login => _scene.Login;

    /// <summary>
    /// Steps the world until the condition holds and fails after 20 seconds of real time. Each turn
    /// advances the world by 5 ms but sleeps about 1 ms, so world time can run several times faster
    /// than the clock, which matters for anything timed in world seconds.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), what + " did not happen");
            _world.Step(0.005f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses the login button and runs until the sign-in has ended.</summary>
    private void SignIn(string name, string pass)
    {
        // Cleared first, so a message seen afterwards belongs to this attempt.
        _scene.ClearMessage();
        Login.user_Input!.Text = name;
        Login.pass_Input!.Text = pass;
        LoginPanelFixture.Click(Login.login_Btn);
        // RunUntil checks its condition before the first step, so this relies on the press itself
        // having set the flag.
        RunUntil(() => !Login.login_Again, "the sign-in");
    }

    [Fact]
    public void A_press_of_the_login_button_signs_in_and_lands_in_the_lobby()
    {
        // The scene from InitializeAsync is thrown away, because this test needs one with the
        // built-in scripts and real pointer input.
        _scene.Dispose();
        _world = World.Reset();
        Platform.Http = _http;
        Input.Reset();
        Screen.SetSize(1280, 720);
        // The lobby connects to the push service, so its port must point to the local server
        // before the sign-in.
        ServerOverrides.SetPort(ServicePorts.Push, _servers.Port(ServicePorts.Push));
        PanelTemplates.RegisterAgain();
        UserCenterScene.Register();
        _scene = new LoginPanelFixture(builtInScripts: true);
        try
        {
            _scene.Begin();
            _world.Step(0.02f);
            Login.user_Input!.Text = "test01";
            Login.pass_Input!.Text = "123456";
            var corners = new System.Numerics.Vector3[4];
            RectTransform.Of(Login.login_Btn!.Object).GetWorldCorners(corners);
            // Corners 0 and 2 lie diagonally opposite, so their average is the middle of the
            // button.
            var middle = new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
            // Press and release are fed in separate steps, so the input sees the pointer go down
            // and then up over the button.
            Input.FeedPointer(middle, true);
            _world.Step(0.02f);
            Input.FeedPointer(middle, false);
            _world.Step(0.02f);
            Assert.True(Login.login_Again);

            // Both parts are needed: the scene's name alone would not show that its panel has been
            // built.
            RunUntil(() => SceneManager.ActiveScene.Name == UserCenterScene.SceneName
                           && _world.Find("Canvas/" + UserCenterTemplate.RootName) is not null, "the jump into the lobby");
            Assert.Equal("test01", Context.USER_DATA!.Name);
            Assert.NotNull(_scene.Loom.GetComponent<NetMessageController>());
            Assert.NotNull(_scene.Loom.GetComponent<NoticeManager>());
            Assert.Null(_world.Find("Login_Vasto2"));
        }
        finally
        {
            // These hold static state that would otherwise reach into later tests.
            SocketManager.ResetForTests();
            NetMessageController.ResetForTests();
            NoticeManager.ResetForTests();
            SelfUseApi.isQuiteOrCancel = false;
            Input.Reset();
        }
    }

    /// <summary>
    /// The groups are the phone with its dial prefix, the account name and the six-digit code.
    /// </summary>
    [GeneratedRegex(@"\[sms\] code for (\S+) \(account (\S+)\): (\d{6})")]
    private static partial Regex SmsLine();

    [Fact]
    public void The_test_account_signs_in_is_remembered_over_the_purge_and_filled_in_at_the_next_start()
    {
        // values of an older version, which the first start purges
        Settings.SetString("Password", "123456");
        Settings.SetString("LoginAccount", "[\"old\"]");
        _scene.Begin();
        Assert.False(Settings.HasKey("Password"));
        Assert.Empty(Login.num_Drop!.Options);

        SignIn("test01", "wrong");
        Assert.Equal("账号或密码错误", _scene.Message);
        // A refused sign-in must leave no user data behind.
        Assert.Null(Context.USER_DATA);

        SignIn("test01", "123456");
        Assert.Null(_scene.Message);
        Assert.Equal("test01", Context.USER_DATA!.Name);
        // The token is looked up on the server, which shows that the session exists there and not
        // just in the reply.
        Assert.Equal("test01", _servers.Accounts.FindByToken(Context.USER_DATA.Token)?.Name);
        Assert.Equal(1_000_000, Context.USER_DATA.Gold);
        Assert.Equal("UserCenter_Vasto2|UserCenter_Vasto2", LoginPanelFixture.Jumps());

        // the next start of the login scene
        _scene.Dispose();
        // The settings written by the first run must outlive this reset; they supply the name and
        // password filled in below.
        _world = World.Reset();
        Platform.Http = _http;
        _scene = new LoginPanelFixture();
        _scene.Begin();
        Assert.Equal(("test01", "123456"), (Login.user_Input!.Text, Login.pass_Input!.Text));
        Assert.Equal(["test01"], Login.num_Drop!.Options.Select(o => o.Text));

        // Signs in with the filled-in values, proving that the password came back from its stored
        // form unchanged.
        SignIn(Login.user_Input.Text, Login.pass_Input.Text);
        Assert.Equal("test01", Context.USER_DATA!.Name);
    }

    [Fact]
    public void The_password_is_reset_with_the_SMS_code_and_the_new_one_signs_in()
    {
        _scene.Begin();
        LoginPanelFixture.Click(Login.change_Btn);
        Login.forget_area_drop!.Value = 0; // 中国 +86
        Login.forget_Phone_Input!.Text = "13800138000";

        LoginPanelFixture.Click(Login.getVerifyCode_Btn);
        RunUntil(() => !Login.reClick_GetVerify, "the code request");
        Assert.Null(_scene.Message);
        Assert.False(Login.getVerifyCode_Btn!.Object.ActiveSelf);
        // Single also asserts that exactly one SMS line was logged.
        var sms = _serverLog.Select(l => SmsLine().Match(l)).Single(m => m.Success);
        Assert.Equal(("008613800138000", "test01"), (sms.Groups[1].Value, sms.Groups[2].Value));

        // Picks a code that is certain to be wrong: 000000, or 000001 in the case that 000000 is
        // the real one.
        Login.forget_verifyCode_Input!.Text = sms.Groups[3].Value == "000000" ? "000001" : "000000";
        Login.forget_pass_Input!.Text = "n3w-pass";
        Login.forget_rePass_Input!.Text = "n3w-pass";
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        RunUntil(() => _scene.Message is not null, "the refused change");
        Assert.Equal("验证码错误", _scene.Message);
        Assert.True(Login.forget_Panel!.ActiveSelf);

        // Without this, the next wait would end at once on the message of the refused change.
        _scene.ClearMessage();
        Login.forget_verifyCode_Input.Text = sms.Groups[3].Value;
        LoginPanelFixture.Click(Login.forget_enter_Btn);
        RunUntil(() => _scene.Message is not null, "the change");
        Assert.Equal(LoginScene.PasswordChangedText, _scene.Message);
        Assert.False(Login.forget_Panel.ActiveSelf);

        // The old password must now fail, so the change has replaced it on the server and not
        // added a second one.
        SignIn("test01", "123456");
        Assert.Equal("账号或密码错误", _scene.Message);
        SignIn("test01", "n3w-pass");
        Assert.Equal("test01", Context.USER_DATA!.Name);
    }
}
