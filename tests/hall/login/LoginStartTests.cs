/*
 * Checks what a start of the whole login scene leaves in its panel and in Settings, on the stepped
 * clock of LoginTest. Tests that need stored values write them before Build, then Steps(5) lets
 * the start-up checks finish before anything is read. Login_PwdStoreCleaned decides the outcome:
 * with 1 stored, the saved password and account list survive; without it they are cleared and the
 * marker is set.
 */
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Hall.Login;

/// <summary>
/// The whole login scene from its template: what its waking and start do to the sign-in side (the purge,
/// the remembered account, the saved list), each once, and the one sign-in its button starts.
/// </summary>
public sealed class LoginStartTests : LoginTest
{
    /// <summary>
    /// The "&amp;" after the name ends the match there, so a count for "Login" leaves out methods
    /// whose names only begin with it.
    /// </summary>
    private int Requests(string method) =>
        _http.Requests.Count(r => r.Url.Contains("methods=" + method + "&", StringComparison.Ordinal));

    private static void Remember(string name, string pass)
    {
        // With the marker already at 1 the purge is skipped; otherwise the password and list
        // written below would be gone after the start.
        Settings.SetInt("Login_PwdStoreCleaned", 1);
        Settings.SetInt("Login_Save", 1);
        Settings.SetString("loginUser", name);
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt(pass));
        Settings.SetString("LoginAccount", new JArray(name, "bob").ToString());
    }

    [Fact]
    public void The_next_start_fills_in_the_remembered_account_once_the_checks_show_the_login_panel()
    {
        Remember("alice", "secret");
        var login = Build();
        Steps(5);

        Assert.True(login.login_Panel!.ActiveSelf);
        Assert.True(login.login_Btn!.Object.ActiveInHierarchy);
        Assert.Equal(("alice", "secret"), (login.user_Input!.Text, login.pass_Input!.Text));
        Assert.True(login.remeber_Toggle!.IsOn);
        Assert.Equal(["alice", "bob"], login.num_Drop!.Options.Select(o => o.Text));
        Assert.Equal(1, VersionRequests);
        Assert.Equal(1, Settings.GetInt("Login_PwdStoreCleaned"));
        Assert.Equal(PasswordCipher.Encrypt("secret"), Settings.GetString("Login_Pass"));
    }

    [Fact]
    public void The_first_start_purges_before_the_set_up_and_a_second_start_purges_no_more()
    {
        // The marker is left unset here, which makes the coming start the one that purges.
        Settings.SetInt("Login_Save", 1);
        Settings.SetString("loginUser", "alice");
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt("secret"));
        Settings.SetString("LoginAccount", "[\"alice\"]");
        Settings.SetString("Password", "old");
        var login = Build();
        Steps(5);

        // The purge spares the user name but not the password, the list or the old "Password" key.
        Assert.Equal(("alice", ""), (login.user_Input!.Text, login.pass_Input!.Text));
        Assert.Empty(login.num_Drop!.Options);
        Assert.False(Settings.HasKey("Password"));
        Assert.Equal(1, Settings.GetInt("Login_PwdStoreCleaned"));

        // the account is stored again, and the next start of the scene keeps it
        Settings.SetString("Login_Pass", PasswordCipher.Encrypt("secret"));
        Settings.SetString("LoginAccount", "[\"alice\"]");
        // Destroying the parent removes the first scene's tree, while Settings keep the marker, so
        // the second Build is a later start.
        SceneObject.DestroyImmediate(login.Object.Parent!);
        var again = Build();
        Steps(5);
        Assert.Equal(("alice", "secret"), (again.user_Input!.Text, again.pass_Input!.Text));
        Assert.Equal(["alice"], again.num_Drop!.Options.Select(o => o.Text));
    }

    [Fact]
    public void One_press_of_the_login_button_sends_one_sign_in_and_the_message_box_closes_over_the_panel()
    {
        var login = Build();
        Steps(5);
        login.user_Input!.Text = "";
        login.pass_Input!.Text = "";
        login.login_Btn!.OnClick.Invoke();
        Steps(1);
        Assert.True(login.msgPanel!.ActiveSelf);
        Assert.Equal("账号密码不得为空！", login.msg_Text!.Value);
        // The last sibling lies over the others, so the box must have index Count - 1.
        Assert.Equal(login.Object.Children.Count - 1, login.msgPanel.SiblingIndex);
        login.msg_Btn!.OnClick.Invoke();
        Assert.False(login.msgPanel.ActiveSelf);

        login.user_Input.Text = "alice";
        login.pass_Input.Text = "secret";
        login.login_Btn.OnClick.Invoke();
        Steps(3);
        // This count covers both presses: the empty one ended in the message box without a
        // request.
        Assert.Equal(1, Requests("Login"));
        Assert.False(login.login_Again);
    }
}
