using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine.UI;
using LoginScreen = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// The built login screen with each of its panels open, through the layout check: nothing covers a
/// text, no controls overlap, and an opened panel is drawn on top and takes the touches.
/// </summary>
public sealed class LoginLayoutTests : LoginTest
{
    public LoginLayoutTests()
    {
        Screen.SetSize(1280, 720);
        Input.Reset();
    }

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    /// <summary>Opens what is to be checked; gives the panels now open, in the order they opened.</summary>
    public delegate SceneObject?[] Opening(LoginScreen login);

    public static TheoryData<string, Opening> Screens() => new()
    {
        { "the login panel", _ => [] },
        { "公告", l => { Tap(l.notice_Btn!); return [l.notice_Obj]; } },
        { "说明", l => { Tap(l.ment_Btn!); return [l.ment_Obj]; } },
        { "找回密码", l => { Tap(l.change_Btn!); return [l.forget_Panel]; } },
        { "the message box", l => { Tap(l.forget_Btn!); return [l.msgPanel]; } },
        { "the message box over 公告", l => { Tap(l.notice_Btn!); l.MessageShow("网络异常"); return [l.notice_Obj, l.msgPanel]; } },
        { "back after a lost login", l => { l.MessageShow(Game.Default.LostLogin.StaleLoginText); return [l.msgPanel]; } },
        { "the region list", l => { Tap(l.areaCode_Drop!); return [l.areaCode_Drop!.Object.Find("Dropdown List")]; } },
        { "the app-update box", l => { l.login_Panel!.SetActive(false); l.updateAppObj!.SetActive(true); return [l.updateAppObj]; } },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_panel_of_the_login_screen_passes_the_layout_check(string what, Opening open)
    {
        var login = ShownLogin();

        var check = new LayoutCheck();
        foreach (var panel in open(login)) check.Opened(panel);
        World.Step(Frame);

        ScreenPicture.Keep("login " + what, check);
        check.AssertClean(what);
    }

    public static TheoryData<string, Func<LoginScreen, Button>, Func<LoginScreen, SceneObject>, Func<LoginScreen, Button>> InfoPanels() => new()
    {
        { "公告", l => l.notice_Btn!, l => l.notice_Obj!, l => l.notice_Close_Btn! },
        { "说明", l => l.ment_Btn!, l => l.ment_Obj!, l => l.ment_Close_Btn! },
    };

    [Theory]
    [MemberData(nameof(InfoPanels))]
    public void An_information_panel_opens_on_top_and_its_close_button_closes_it_without_signing_in(
        string what, Func<LoginScreen, Button> opener, Func<LoginScreen, SceneObject> panelOf, Func<LoginScreen, Button> closer)
    {
        var login = ShownLogin();
        var requests = _http.Requests.Count;

        Tap(opener(login));
        Assert.True(panelOf(login).ActiveSelf, what);
        Tap(closer(login));

        Assert.False(panelOf(login).ActiveSelf, what + " stayed open");
        Assert.Equal(requests, _http.Requests.Count);
        Assert.True(login.login_Panel!.ActiveSelf);
    }

    /// <summary>The login scene after the version check let the player in, with a typed account so a stray sign-in would be sent.</summary>
    private LoginScreen ShownLogin()
    {
        var login = Build();
        Steps(3);
        Assert.True(login.login_Panel!.ActiveSelf);
        login.user_Input!.Text = "test01";
        login.pass_Input!.Text = "123456";
        Steps(1);
        return login;
    }

    /// <summary>A press and a release on the middle of a control, one frame each, through the event system.</summary>
    private static void Tap(Component control)
    {
        var corners = new Vector3[4];
        RectTransform.Of(control.Object).GetWorldCorners(corners);
        var middle = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Input.FeedPointer(middle, true);
        World.Current.Step(Frame);
        Input.FeedPointer(middle, false);
        World.Current.Step(Frame);
    }
}
