using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Lua;
using Tests.Engine;
using Tests.Foundation;
using LoginScreen = Game.Login.Login;
using Templates = Game.Login.LoginTemplates;

namespace Tests.Hall.Login;

/// <summary>
/// A login scene on the hand-driven clock: a fresh Lua runtime, a data folder of its own, the skin
/// with a login scene, and a fake web host that answers version.js with <see cref="_version"/> and
/// every pack list with an empty one.
/// </summary>
public abstract class LoginTest : EngineTest
{
    protected readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly string _savedVersion = Application.Version;
    private readonly bool _logWas = Log.Enabled;
    private protected readonly LogCapture _log = new();
    protected readonly FakeHttpService _http = new();

    /// <summary>The reply to version.js; none: a failure without a reply.</summary>
    protected Func<HttpResponse> _version = () => HttpResponse.FromText(200, """{"android":"1.0.0","androidUrl":"http://127.0.0.1/download/hall.apk"}""");

    private readonly bool _debugWas = Assets.Code.Config.DEBUG;

    protected LoginTest()
    {
        // the tests read the log, which the scene (and its updater) switch off outside a debug build;
        // that switch-off has a test of its own
        Assets.Code.Config.DEBUG = true;
        LuaProgram.ResetForTests();
        Paths.DataFolder = _data.Path;
        Application.Version = "1.0.0";
        UseUIConfig.SetConfig(4);
        _http.Handler = request => request.Url.Contains("/update/version.js", StringComparison.Ordinal)
            ? _version()
            : HttpResponse.FromText(200, """{"state":1,"data":[]}""");
        Platform.Http = _http;
        RegisterTemplate();
    }

    public override void Dispose()
    {
        Assets.Code.Config.DEBUG = _debugWas;
        Log.Enabled = _logWas;
        _log.Dispose();
        UseUIConfig.Clear();
        Application.Version = _savedVersion;
        Paths.DataFolder = _savedData;
        LuaProgram.ResetForTests();
        _data.Dispose();
        base.Dispose();
    }

    protected FakeQuit Quit => (FakeQuit)Platform.Quit;

    protected FakeReachability Network => (FakeReachability)Platform.Reachability;

    protected LoginScreen Build() => Game.Login.LoginScene.Build();

    /// <summary>
    /// Registers the login screen's template, with a login panel and its button added when the sign-in
    /// side adds none, so that what the checks do to the panel shows.
    /// </summary>
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Templates.LoginPath, root =>
    {
        Templates.Build(root);
        var login = root.Get<LoginScreen>();
        if (login.login_Panel is not null) return;
        root.Child("login_Panel", panel =>
        {
            panel.Active(false);
            login.login_Panel = panel.Object;
            panel.Child("login_Btn", button =>
            {
                button.Active(false);
                button.Add<global::Engine.UI.Button>(out var b);
                login.login_Btn = b;
            });
        });
    });

    protected void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    protected int VersionRequests => _http.Requests.Count(r => r.Url.Contains("/update/version.js", StringComparison.Ordinal));

}
