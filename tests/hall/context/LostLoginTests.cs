using Engine;
using Game.Default;
using Game.Lua;
using Game.Socket;
using Tests.Hall.Services;
using Tests.Hall.UserCenter;

namespace Tests.Hall.HallContext;

/// <summary>
/// The report of a lost login with the built-in scripts, whose jump is the real one: once per record, the player
/// goes to the skin's login scene whatever was asked before, and the login scene takes what is kept for it once.
/// </summary>
public sealed class LostLoginTests : LuaTestHost
{
    private const string LoginScene = "Login_Vasto2";
    private const string Lobby = "UserCenter_Vasto2";

    private readonly List<string> _loaded = [];
    private readonly Action<Scene> _onLoaded;

    public LostLoginTests()
    {
        UseUIConfig.SetConfig((int)UseUIConfig.UIName.Vasto2);
        LostLogin.ResetForTests();
        NetMessageController.ResetForTests();
        SocketManager.ResetForTests();
        foreach (var name in new[] { LoginScene, Lobby, "Game_Poker" }) SceneManager.Register(name, _ => { });
        Lua.AddLoader(BuiltInScripts.Find);
        Lua.DoString(LobbyFixture.LoadFramework, "LoadPublicMoudle");
        new SceneObject("host").AddComponent<LuaProgram>().Object.MarkKeepAcrossScenes();
        _onLoaded = scene => _loaded.Add(scene.Name);
        SceneManager.SceneLoaded += _onLoaded;
        Enter("Game_Poker");
    }

    public override void Dispose()
    {
        SceneManager.SceneLoaded -= _onLoaded;
        LostLogin.ResetForTests();
        NetMessageController.ResetForTests();
        SocketManager.ResetForTests();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        base.Dispose();
    }

    private void Enter(string scene)
    {
        SceneManager.LoadScene(scene);
        World.Step(Frame, 2);
        _loaded.Clear();
    }

    private static UserData SignIn(string name) => Context.USER_DATA = new UserData { Name = name, Token = name + "-token" };

    [Fact]
    public void A_report_leads_to_the_login_scene_once_per_record_and_the_login_scene_takes_it_once()
    {
        SignIn("test01");
        NetMessageController.isInfinite = true;

        LostLogin.Report("该账号已在别处登录");
        LostLogin.Report(LostLogin.StaleLoginText); // the next refusal of the same login
        World.Step(Frame, 3);

        Assert.Equal([LoginScene], _loaded);
        Assert.False(NetMessageController.isInfinite); // the next sign-in starts the push socket again
        Assert.Equal(new LostLogin.Return("test01", "该账号已在别处登录"), LostLogin.TakeReturn());
        Assert.Null(Context.USER_DATA);
        Assert.Null(LostLogin.TakeReturn());

        // the next sign-in can lose its login too
        Enter("Game_Poker");
        SignIn("test01");
        LostLogin.Report(null);
        World.Step(Frame, 3);
        Assert.Equal([LoginScene], _loaded);
        Assert.Equal(new LostLogin.Return("test01", LostLogin.StaleLoginText), LostLogin.TakeReturn());
    }

    [Theory]
    [InlineData(LoginScene, true)]
    [InlineData("Start", true)]
    [InlineData(Lobby, false)]
    public void Nothing_happens_without_a_signed_in_player_or_in_the_start_and_login_scenes(string scene, bool signedIn)
    {
        SceneManager.Register("Start", _ => { });
        Enter(scene);
        if (signedIn) SignIn("test01");

        LostLogin.Report(LostLogin.StaleLoginText);
        World.Step(Frame, 3);

        Assert.Empty(_loaded);
        Assert.False(LostLogin.Pending);
    }

    [Fact]
    public void A_way_back_to_the_lobby_asked_in_the_same_frame_is_followed_by_the_login_scene()
    {
        SignIn("test01");

        LostLogin.Report(LostLogin.StaleLoginText);
        SceneJumps.Run(SceneJumps.BackToLobby); // a game leaving as the login was lost
        World.Step(Frame, 4);

        Assert.Equal([LoginScene, Lobby, LoginScene], _loaded);
        Assert.Equal(LoginScene, SceneManager.ActiveScene.Name);
        Assert.NotNull(LostLogin.TakeReturn());
        Enter(Lobby);
        Assert.Equal(Lobby, SceneManager.ActiveScene.Name);
    }
}
