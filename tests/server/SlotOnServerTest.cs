using System.Collections.Concurrent;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Games.SlotKit;

namespace Tests.Server;

/// <summary>
/// A slot game's screens against the slot servers of the local servers, started on free ports with a
/// hand-driven clock: web API calls, the wallet, and a signed-in player whose game connection is open.
/// </summary>
public abstract class SlotOnServerTest<TGame> : SlotScreenTest<TGame>, IAsyncLifetime where TGame : ISlotGame
{
    private readonly ManualClock _clock = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    protected SlotOnServerTest()
        : base(connect: false)
    {
    }

    protected LocalServers Servers { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Clock = _clock;
        options.Log = _ => { };
        Configure(options);
        Servers = await LocalServers.StartAsync(options);
    }

    /// <summary>The servers' settings of a game's own tests.</summary>
    protected virtual void Configure(LocalServerOptions options)
    {
    }

    public virtual async Task DisposeAsync()
    {
        _http.Dispose();
        await Servers.DisposeAsync();
    }

    protected async Task<JObject> ApiAsync(string method, object args)
    {
        var url = $"http://127.0.0.1:{Servers.Port(ServicePorts.Api)}/app/Auth.ashx?methods={method}&args={ServerTest.EscapeArgs(args)}";
        var reply = JObject.Parse(await _http.GetStringAsync(url));
        ServerTest.AssertOk(reply);
        return (JObject)reply["data"]!;
    }

    protected async Task<long> CoinAsync(string token) => (long)(await ApiAsync("GetUserData", new { Token = token }))["Coin"]!;

    /// <summary>Signs the test user in, makes its token the player's and opens the game's connection to its server; gives the token.</summary>
    protected async Task<string> SignInAndOpenAsync()
    {
        var token = (string)(await ApiAsync("Login", new { Name = ServerTest.User, Password = ServerTest.Password }))["Token"]!;
        User.Token = token;
        OpenOn(Servers.Port(PortName), "no connection to the game server");
        return token;
    }

    /// <summary>Sends a request and gives the "Data" of its reply, which must be a success.</summary>
    protected static JObject Request(int cmd, Action send)
    {
        var replies = new BlockingCollection<JObject>();
        Net.AddHandler(cmd, o => { replies.Add((JObject)o!); return true; });
        send();
        Assert.True(replies.TryTake(out var reply, Patience), $"no reply to {cmd}");
        var data = (JObject)reply!["Data"]!;
        Assert.True((int)data["Status"]! == 1, data.ToString());
        return data;
    }
}
