using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Game.Load;
using Game.Login;
using Game.Lua;
using Newtonsoft.Json.Linq;
using Tests.Hall.UserCenter;
using LoginScene = Game.Login.Login;

namespace Tests.Hall.Login;

/// <summary>
/// The login root with its sign-in and reset panels and a message box, under a canvas, in the current
/// world: the Vasto2 skin, a Lua runtime whose JmpGame records the jumps, and the dispatcher object "Loom".
/// <see cref="Begin"/> does what the scene does for the panels when it wakes and starts.
/// </summary>
internal sealed class LoginPanelFixture : IDisposable
{
    public const int Vasto2 = 4;

    /// <param name="builtInScripts">
    /// Load the built-in script framework (the real jump) and give "Loom" its dispatcher, instead of a JmpGame
    /// that only records.
    /// </param>
    public LoginPanelFixture(bool builtInScripts = false)
    {
        UseUIConfig.SetConfig(Vasto2);
        LuaProgram.ResetForTests();
        Loom = new SceneObject(LoginScene.LoomObjectName);
        if (builtInScripts)
        {
            LuaProgram.luaEnv!.AddLoader(ResourcesManager.LoadLuaFromAssetbundle);
            LuaProgram.luaEnv.DoString(LobbyFixture.LoadFramework, "LoadPublicMoudle");
            Loom.AddComponent<Game.Default.Loom>();
        }
        else
        {
            LuaProgram.luaEnv!.DoString("jumps = {} function JmpGame(scene, file, flag) jumps[#jumps + 1] = scene .. '|' .. file end", "test");
        }
        var template = Template.Build("Login_Vasto2", root =>
        {
            root.Add<RectTransform>(rt =>
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.SizeDelta = Vector2.Zero;
            });
            root.Add<Canvas>();
            root.Add<GraphicRaycaster>();
            root.Add<PanelsOnlyLogin>(out var login);
            LoginTemplates.BuildSignInPanels(root);
            root.Child("msgPanel", box =>
            {
                login.msgPanel = box.Object;
                box.Add<RectTransform>();
                box.Active(false);
                box.Child("msg_Text", t =>
                {
                    t.Add<RectTransform>();
                    t.Add<Text>(out var text);
                    login.msg_Text = text;
                });
            });
        });
        Root = template.Instantiate();
        Login = Root.GetComponent<LoginScene>()!;
    }

    public SceneObject Root { get; }

    public LoginScene Login { get; }

    public SceneObject Loom { get; }

    /// <summary>
    /// The login component without its own start-up (network wait, version check, script loading), so
    /// that the tests drive the panels' set-up and see only the sign-in side's requests.
    /// </summary>
    private sealed class PanelsOnlyLogin : LoginScene
    {
        protected override void Awake() { }

        protected override void Start() { }
    }

    /// <summary>The key map, the purge and the set-up of both panels, then the login panel shown.</summary>
    public void Begin()
    {
        Login.BuildKeyMap();
        Login.PurgeStoredPasswords();
        Login.InitLoginPanel();
        Login.InitForgetPanel();
        Login.ShowLoginPanel();
    }

    /// <summary>The text of the message box while it is shown; none while it is hidden.</summary>
    public string? Message => Login.msgPanel!.ActiveSelf ? Login.msg_Text!.Value : null;

    /// <summary>Hides the message box, so that the next message shows.</summary>
    public void ClearMessage()
    {
        Login.msgPanel!.SetActive(false);
        Login.msg_Text!.Value = "";
    }

    /// <summary>The scene jumps the scripts were asked for, as "scene|file".</summary>
    public static string Jumps() => (string)LuaProgram.luaEnv!.DoString("return table.concat(jumps, ',')", "test")[0];

    public static void Click(Button? button) => button!.OnClick.Invoke();

    /// <summary>The web API method and its arguments of a request address.</summary>
    public static (string Method, JObject Args) ApiCall(string url)
    {
        var query = new Uri(url).Query.TrimStart('?');
        string method = "", args = "{}";
        foreach (var part in query.Split('&'))
        {
            var eq = part.IndexOf('=');
            if (eq < 0) continue;
            var value = Uri.UnescapeDataString(part[(eq + 1)..]);
            if (part[..eq] == "methods") method = value;
            else if (part[..eq] == "args") args = value;
        }
        return (method, JObject.Parse(args));
    }

    public static HttpResponse Reply(int state, string message, JToken? data = null)
    {
        var reply = new JObject { ["state"] = state, ["message"] = message };
        if (data is not null) reply["data"] = data;
        return HttpResponse.FromText(200, reply.ToString());
    }

    public void Dispose()
    {
        // the push controller a sign-in adds listens to the process-wide push socket until it is destroyed
        if (!Loom.IsDestroyed) SceneObject.DestroyImmediate(Loom);
        LuaProgram.ResetForTests();
        UseUIConfig.Clear();
        Context.USER_DATA = null;
        GlobalData.isLoginFirst = true;
    }
}
