using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Load;
using Game.Lua;
using Game.Socket;
using Game.UserCenter;

namespace Tests.Hall.UserCenter;

/// <summary>
/// The lobby as the sign-in leaves it: the built-in scripts on the runtime with the framework loaded,
/// the persistent dispatcher with the push controller and the marquee placement, the sound player, a
/// signed-in record in the hall context, and the jump back to the lobby run. Shared by the headless
/// tests and the screenshot.
/// </summary>
public sealed class LobbyFixture : IDisposable
{
    public const float Dt = 1f / 30;

    /// <summary>The framework modules, loaded the way the login scene loads them.</summary>
    public const string LoadFramework = """
        local function use(name) return package.loaded[name] or require(name) end
        use('LuaScripts/PureMVC/class')
        use('LuaScripts/PureMVC/UtilLua/UIBase')
        use('LuaScripts/PureMVC/UtilLua/Extension')
        use('LuaScripts/PureMVC/UtilLua/Global')
        Controller = Controller or use('LuaScripts/PureMVC/Core/Controller')
        Model = Model or use('LuaScripts/PureMVC/Core/Model')
        View = View or use('LuaScripts/PureMVC/Core/View')
        Notification = Notification or use('LuaScripts/PureMVC/Patterns/Observer/Notification')
        use('LuaScripts/PureMVC/UtilLua/ComponentOperation')
        use('LuaScripts/PureMVC/UtilLua/luaJson')
        """;

    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private readonly List<string> _errors = [];
    private readonly Action<LogLevel, string> _sink;

    /// <summary>A fresh world with the lobby's scene registered and the scripts ready; nobody signed in yet.</summary>
    public LobbyFixture(IHttpService http)
    {
        World = World.Reset();
        _sink = (level, text) =>
        {
            if (level >= LogLevel.Error) lock (_errors) _errors.Add(text);
        };
        Log.Subscribe(_sink);
        Platform.UseFakes();
        Platform.Http = http;
        Input.Reset();
        Screen.SetSize(1280, 720);
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        NoticeManager.ResetForTests();
        SelfUseApi.isQuiteOrCancel = false;
        GlobalData.noticeMegs = [];
        Context.USER_DATA = null;
        UserData.Instance = null;
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig((int)UseUIConfig.UIName.Vasto2);
        UserCenterScene.Register();
        // the games that can be played, as the app registers them
        Assets.Scritp.Game_Selvat.SelvatGame.Register();
        Assets.Code.Poker.PokerGame.Register();
        Assets.Code.Fenla.FenlaGame.Register();
        Assets.Code.Dorvo.DorvoGame.Register();
        Assets.Code.Pasik.PasikGame.Register();
        Game_Orbak.Client.OrbakGame.Register();
        Game.Baccara.BaccaraGame.Register();
        Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.Register();

        LuaProgram.ResetForTests();
        LuaProgram.luaEnv!.AddLoader(ResourcesManager.LoadLuaFromAssetbundle);
        LuaProgram.luaEnv.DoString(LoadFramework, "LoadPublicMoudle");

        var dispatcher = new SceneObject("Loom");
        dispatcher.AddComponent<Loom>();
        dispatcher.AddComponent<NetMessageController>();
        dispatcher.AddComponent<NoticeManager>();
        dispatcher.MarkKeepAcrossScenes();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        World.Step(Dt);
    }

    public World World { get; }

    /// <summary>Stores a signed-in record, as the sign-in does.</summary>
    public UserData SignIn(string token, string name, string nickName, long gold, long bank, string head = "3")
    {
        var record = UserData.Format_FromLua(Newtonsoft.Json.JsonConvert.SerializeObject(new
        {
            Id = 7, Name = name, NickName = nickName, Token = token, Coin = gold, BankCoin = bank, Head = head,
        }))!;
        Context.USER_DATA = record;
        return record;
    }

    /// <summary>Runs the jump back to the lobby and steps until the lobby's script has bound its screen.</summary>
    public void EnterLobby()
    {
        SceneJumps.Run(SceneJumps.BackToLobby);
        StepUntil(() => Root?.GetComponent<LuaMonobehaviour>() is not null && SceneManager.ActiveScene.Name == UserCenterScene.SceneName);
        Step(3);
    }

    /// <summary>
    /// Signs the test account in at <paramref name="servers"/> as the sign-in does, enters the lobby and steps until
    /// the servers' stored notice scrolls in the marquee.
    /// </summary>
    public void EnterSignedIn(global::Hall.Server.Hosting.LocalServers servers)
    {
        var token = servers.Accounts.Login("test01", "123456")!.Token;
        SignIn(token, "test01", "玩家一号", gold: 1_234_567, bank: 5_000_000);
        EnterLobby();
        var notice = servers.Options.Notices[0];
        StepUntil(() => World.FindObjectsOfType<NoticePanelController>()
            .Any(c => c.noticeText.Any(t => t.Object.ActiveInHierarchy && t.Value == notice)));
    }

    public SceneObject? Root => World.Find("Canvas/" + UserCenterTemplate.RootName);

    public T Named<T>(string name) where T : class =>
        (Root ?? throw new InvalidOperationException("no lobby")).GetComponent<Convenient>()!.array1[name] as T
        ?? throw new InvalidOperationException(name + " is no " + typeof(T).Name);

    public string Shown(string name) => Named<Text>(name).Value;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    /// <summary>Steps the engine clock until the condition holds, giving the network threads a moment each frame.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var watch = Stopwatch.StartNew();
        for (var t = 0f; t < maxSeconds; t += Dt)
        {
            if (condition()) return;
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) break;
            World.Step(Dt);
            Thread.Sleep(1);
        }
        if (!condition())
        {
            lock (_errors)
                throw new TimeoutException("condition not reached within " + maxSeconds + " s of engine time; errors logged:\n" + string.Join("\n", _errors));
        }
    }

    /// <summary>A press and release on the middle of a control, through the event system.</summary>
    public void Click(Component control)
    {
        var corners = new Vector3[4];
        RectTransform.Of(control.Object).GetWorldCorners(corners);
        var middle = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        Input.FeedPointer(middle, true);
        World.Step(Dt);
        Input.FeedPointer(middle, false);
        World.Step(Dt);
    }

    public void Dispose()
    {
        Log.Unsubscribe(_sink);
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        NoticeManager.ResetForTests();
        SelfUseApi.isQuiteOrCancel = false;
        GlobalData.noticeMegs = _savedQueue;
        Context.USER_DATA = null;
        UserData.Instance = null;
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Input.Reset();
        Platform.UseFakes();
    }
}
