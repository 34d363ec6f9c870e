using Engine;
using Game.Default;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Tests.Hall.Services;

/// <summary>The script-driven game client and the chat-room client enter the local servers with a real login token.</summary>
public class ScriptClientsAgainstLocalServersTests : ScriptSocketTestHost, IAsyncLifetime
{
    private LocalServers _servers = null!;
    private readonly List<string> _serverLog = new();

    public async Task InitializeAsync()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.Log = line => { lock (_serverLog) _serverLog.Add(line); };
        _servers = await LocalServers.StartAsync(options);
    }

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    private void SignIn() =>
        Context.USER_DATA = new UserData { Token = _servers.Accounts.Login(ServerTestAccount.Name, ServerTestAccount.Password)!.Token };

    [Theory]
    [InlineData("bjl", "Games/Bjl/BjlNet")]
    [InlineData("lh", "Games/Dragon/DragonNet")]
    [InlineData("brnn", "Games/Brnn/BrnnNet")]
    public void A_signed_in_script_client_enters_its_game_port_and_the_scripts_hear_login(string portName, string module)
    {
        SignIn();
        var name = module[(module.LastIndexOf('/') + 1)..];
        AddGameModule(name, _servers.Port(portName));
        Modules[module] = Modules[name];
        var client = new SceneObject("net").AddComponent<Game.NetManager.NetManager>();
        client.Init(module);

        client.Open();
        StepUntil(() => Count("Login") == 1, maxSeconds: 20f);
        Assert.True(((JObject)Bodies[Heard.IndexOf("Login")]!)["Data"]!["isFirst"]!.Value<bool>());
    }

    [Fact]
    public void A_stale_token_is_refused_and_the_scripts_hear_the_login_is_lost_not_a_login()
    {
        SignIn();
        var stale = Context.USER_DATA!.Token;
        SignIn(); // a second login replaces the token
        Context.USER_DATA = new UserData { Token = stale, Name = "test01" };
        LostLogin.ResetForTests();
        AddGameModule("BjlNet", _servers.Port("bjl"));
        var client = new SceneObject("net").AddComponent<Game.NetManager.NetManager>();
        client.Init("BjlNet");
        var failed = 0;
        client.Add(10004, _ => { failed++; return true; });
        try
        {
            client.Open();
            StepUntil(() => Count(LostLogin.Notification) == 1, maxSeconds: 20f);
            StepFor(1f);
            Assert.Equal(0, Count("Login"));
            Assert.Equal(0, failed);
            Assert.Equal(LostLogin.StaleLoginText, Bodies[Heard.IndexOf(LostLogin.Notification)]);
        }
        finally
        {
            LostLogin.ResetForTests();
        }
    }

    [Fact]
    public void The_chat_room_client_enters_the_chat_port()
    {
        SignIn();
        Modules["Scene_LTS/LuaScripts/ChatNet"] =
            $"ChatNet = {{}} function ChatNet.port() return {_servers.Port("chat")} end function ChatNet.host() return '127.0.0.1' end";
        var client = new SceneObject("chat").AddComponent<Assets.LTS.NetManager>();
        client.Init("Scene_LTS/LuaScripts/ChatNet");

        client.Open();
        StepUntil(() => client.isFirst == false, maxSeconds: 20f);
        Assert.NotNull(client.Client);
    }

    private static class ServerTestAccount
    {
        public const string Name = "test01";
        public const string Password = "123456";
    }
}
