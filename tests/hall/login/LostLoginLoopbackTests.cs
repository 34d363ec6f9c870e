/*
 * Drives the hall from start scene to lobby and back to the login against running local servers.
 * InitializeAsync starts the servers, resets the static hall state, registers the scenes and loads
 * the first one; after that a test advances only through RunUntil, which steps the world until a
 * condition holds. SignIn takes the login panel to a lobby with a live push socket, a test then
 * makes the login invalid, and Back checks what the return left behind. A further SignIn shows
 * that nothing of the lost session stands in the way.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.UI;
using Game.Baccara;
using Game.Default;
using Game.Login;
using Game.Lua;
using Game.Socket;
using Game.Start;
using Game.UserCenter;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Foundation;
using LoginComponent = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// The hall as the app runs it, from the start scene through the real login scene into the lobby, against the
/// local servers on free ports in real time: whatever learns that the login is lost (a second sign-in of the
/// account elsewhere, a server that forgot it) takes the player back to the login scene with the account
/// filled in, and the next sign-in works as the first did, the push socket and its notices included.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class LostLoginLoopbackTests : IAsyncLifetime
{
    private const string User = "test01";
    private const string Password = "123456";
    /// <summary>
    /// World time per step in seconds. RunUntil sleeps only about 1 ms between steps, so world time
    /// can run ahead of the wall clock that limits the waiting.
    /// </summary>
    private const float Dt = 0.02f;

    private readonly DesktopHttpService _http = new();
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    /// <summary>
    /// Holds the list itself, not a copy: ResetHall puts a new list in its place, so this one stays
    /// as it was until DisposeAsync puts it back.
    /// </summary>
    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    /// <summary>
    /// Error lines for the message of a failed wait. The queue is concurrent so that lines logged
    /// from other threads can be added while the test reads it.
    /// </summary>
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;
    private LocalServers _servers = null!;
    private World _world = null!;

    public LostLoginLoopbackTests()
    {
        // Kept in a field because Unsubscribe has to be given the same delegate that was
        // subscribed.
        _sink = (level, text) =>
        {
            if (level >= LogLevel.Error) _errors.Enqueue(text);
        };
    }

    public async Task InitializeAsync()
    {
        // The servers come first because StartServers also sets the address and port overrides,
        // which must stand before a scene connects. Platform.Http is assigned after UseFakes so
        // that the real service is the one that stays, and the start scene is loaded last, when
        // all templates are registered.
        _servers = await StartServers(null);
        _world = World.Reset();
        Platform.UseFakes();
        Platform.Http = _http;
        Paths.DataFolder = _data.Path;
        Input.Reset();
        Screen.SetSize(1280, 720);
        ResetHall();
        Log.Subscribe(_sink);
        PanelTemplates.RegisterAgain();
        StartScene.Register(UseUIConfig.UIName.Vasto2);
        LoginScene.Register();
        UserCenterScene.Register();
        BaccaraGame.Register();
        SceneManager.LoadScene(StartScene.SceneName);
    }

    public async Task DisposeAsync()
    {
        Log.Unsubscribe(_sink);
        // The scene objects go while the servers still run, so no component is left using a socket
        // or the HTTP service when those are closed below. ToArray is needed because destroying a
        // root changes the collection being walked.
        foreach (var root in _world.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        ResetHall();
        GlobalData.noticeMegs = _savedQueue;
        UseUIConfig.Clear();
        Input.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _savedData;
        ServerOverrides.Reset();
        _http.Dispose();
        await _servers.DisposeAsync();
        _data.Dispose();
    }

    /// <summary>
    /// Clears the static state that outlives a scene. It runs before and after each test, so that a
    /// login, a push client or a queued notice of one test can't reach the next.
    /// </summary>
    private static void ResetHall()
    {
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        NoticeManager.ResetForTests();
        LostLogin.ResetForTests();
        LuaProgram.ResetForTests();
        SelfUseApi.isQuiteOrCancel = false;
        Context.USER_DATA = null;
        UserData.Instance = null;
        GlobalData.isLoginFirst = true;
        GlobalData.noticeMegs = [];
    }

    /// <summary>The servers on the given ports (free ones when none), the hall pointed at them.</summary>
    private static async Task<LocalServers> StartServers(IReadOnlyList<KeyValuePair<string, int>>? ports)
    {
        // Every service first gets a free port; the given ports then replace these by name. A
        // restart passes the former ports, so a client that reconnects to its old address finds
        // the new servers.
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.NoticeInterval = TimeSpan.Zero;
        options.Log = _ => { };
        if (ports is not null)
            foreach (var (name, port) in ports) options.Ports[name] = port;
        var servers = await LocalServers.StartAsync(options);
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        foreach (var (name, port) in servers.Ports) ServerOverrides.SetPort(name, port);
        return servers;
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no frame. The limit
    /// is real time, since the servers answer in real time, and the short sleep leaves them room to
    /// run. On a timeout the message names the active scene and the first ten logged errors.
    /// </summary>
    private void RunUntil(Func<bool> done, string what, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(seconds),
                what + " did not happen (scene " + SceneManager.ActiveScene.Name + ")\n" + string.Join("\n", _errors.Take(10)));
            _world.Step(Dt);
            Thread.Sleep(1);
        }
    }

    private LoginComponent? Login() =>
        SceneManager.ActiveScene.Name == LoginScene.SceneName ? _world.FindObjectOfType<LoginComponent>() : null;

    private LoginComponent LoginPanelShown()
    {
        RunUntil(() => Login() is { login_Panel.ActiveInHierarchy: true }, "the login panel");
        return Login()!;
    }

    /// <summary>
    /// Null while the box is closed, so text left in it from earlier isn't taken for a message on
    /// show.
    /// </summary>
    private static string? Message(LoginComponent login) => login.msgPanel!.ActiveInHierarchy ? login.msg_Text!.Value : null;

    /// <summary>Fills the login panel, presses the login button and waits for the lobby with the push socket entered.</summary>
    private void SignIn(LoginComponent login, string name, string pass, bool remember)
    {
        login.user_Input!.Text = name;
        login.pass_Input!.Text = pass;
        login.remeber_Toggle!.IsOn = remember;
        // After a lost login the box still stands open with its notice, so it is closed before the
        // button is pressed.
        login.msgPanel!.SetActive(false);
        login.login_Btn!.OnClick.Invoke();
        RunUntil(() => SceneManager.ActiveScene.Name == UserCenterScene.SceneName
                       && _world.Find("Canvas/" + UserCenterTemplate.RootName)?.GetComponent<LuaMonobehaviour>() is not null, "the lobby");
        // Both ends must agree: the server counts exactly one entered connection and the client
        // reports itself connected. A leftover connection of an earlier login would make the count
        // 2 and the wait fail.
        RunUntil(() => _servers.Push.EnteredCount == 1 && SocketManager.IsConnected(), "the push socket's enter");
        Arrives(_servers.Options.Notices[0], "the stored notices");
    }

    /// <summary>The marquee gets what the push server sends now.</summary>
    private void NoticeArrives(string text)
    {
        // Sending is itself the condition: Notify is repeated at each check until it returns 1, so
        // a connection that hasn't entered yet only delays the notice.
        RunUntil(() => _servers.Push.Notify(text) == 1, "an entered push connection");
        Arrives(text, "the pushed notice");
    }

    /// <summary>
    /// A notice may still wait in the queue or already be in the marquee's panel, depending on the
    /// frame, so either place counts.
    /// </summary>
    private void Arrives(string text, string what) =>
        RunUntil(() => GlobalData.noticeMegs.Contains(text) || NoticeManager.noticePanel is { } panel && Shows(panel, text), what);

    private static bool Shows(SceneObject panel, string text) =>
        panel.GetComponentsInChildren<Text>(true).Any(t => t.Value == text);

    /// <summary>
    /// What each return to the login must leave: the fields and the message filled in, no user
    /// record, no push client here or entered at the server, and one NetMessageController, not a
    /// second beside the first.
    /// </summary>
    private void Back(LoginComponent login, string name, string pass, string message)
    {
        Assert.Equal((name, pass), (login.user_Input!.Text, login.pass_Input!.Text));
        Assert.Equal(message, Message(login));
        Assert.Null(Context.USER_DATA);
        Assert.Null(SocketManager.Client);
        Assert.Equal(0, _servers.Push.EnteredCount);
        Assert.Single(_world.FindObjectsOfType<NetMessageController>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_sign_in_elsewhere_leads_back_to_the_login_with_the_account_and_the_next_sign_in_gets_the_notices_again(bool remember)
    {
        SignIn(LoginPanelShown(), User, Password, remember);
        NoticeArrives("第一条");

        // the account signs in elsewhere (as curl would); the lobby learns it when it next asks for the record
        Assert.NotNull(_servers.Accounts.Login(User, Password));
        // Losing and regaining the focus makes the lobby ask for the record now, and the token it
        // sends has been replaced by the sign-in above.
        _world.SetFocus(false);
        _world.SetFocus(true);

        var login = LoginPanelShown();
        // Without the remember toggle the name still comes back, but the password field is empty.
        Back(login, User, remember ? Password : "", LostLogin.StaleLoginText);

        SignIn(login, User, Password, remember);
        Assert.Equal(User, _servers.Accounts.FindByToken(Context.USER_DATA!.Token)?.Name);
        NoticeArrives("第二条");
        Assert.Single(_world.FindObjectsOfType<NetMessageController>());
        Assert.Single(_world.FindObjectsOfType<NoticeManager>());
    }

    [Fact]
    public async Task Servers_that_restart_and_forget_the_login_lead_back_to_the_login_and_the_next_sign_in_works_as_the_first()
    {
        SignIn(LoginPanelShown(), User, Password, remember: true);
        // Copied before the servers are disposed, because the new ones must listen on the same
        // ports.
        var ports = _servers.Ports.ToList();

        await _servers.DisposeAsync();
        // The client must have noticed the closed connection before new servers take over the
        // ports.
        RunUntil(() => SocketManager.Client is null, "the push connection's close", seconds: 15);
        _servers = await StartServers(ports);

        // the push socket reconnects at once, and the new server refuses the old login
        var login = LoginPanelShown();
        Back(login, User, Password, LostLogin.StaleLoginText);

        SignIn(login, User, Password, remember: true);
        NoticeArrives("重启之后");
    }

    [Fact]
    public void A_game_that_refuses_the_enter_for_the_token_leads_back_to_the_login()
    {
        SignIn(LoginPanelShown(), User, Password, remember: true);
        // The token held by the lobby is now stale, but with no change of focus the game's enter
        // is what runs into it.
        Assert.NotNull(_servers.Accounts.Login(User, Password));

        var card = _world.Find("Canvas/UserCenter/Panel/GameList/" + UserCenterTemplate.CardContentPath + "/" + BaccaraGame.TileName)!;
        card.GetComponent<Button>()!.OnClick.Invoke();

        var login = LoginPanelShown();
        Back(login, User, Password, LostLogin.StaleLoginText);
        SignIn(login, User, Password, remember: true);
    }
}
