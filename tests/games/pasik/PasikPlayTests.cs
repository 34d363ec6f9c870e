using System.Numerics;
using Assets.Scritp.Game_Pasik;
using Engine;
using Engine.UI;
using Game.Default;
using Hall.Server.Accounts;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.Common.Table;
using Tests.Server;

namespace Tests.Games.Pasik;

/// <summary>
/// The Pasik client against the local servers: the lobby tile enters the local fish server in its Pasik
/// mode, the room list joins a room and a desk, and the table plays with the server's own fish on the same
/// hand-driven clock (every reported hit kills). The player's coins are those of the web API's account store.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PasikPlayTests : IAsyncLifetime
{
    private const string Name = "pasikplayer";
    private const string Password = "123456";
    private const long StartCoin = 2_000_000;

    private readonly ManualClock _clock = new();
    private FishSceneHost _host = null!;
    private LocalServers _servers = null!;
    private FishServer _fish = null!;
    private AccountSnapshot _account = null!;

    public async Task InitializeAsync()
    {
        _host = new FishSceneHost(Tests.Games.Common.Table.FishGame.Pasik, open: false);
        _host.Stepped = frame => _clock.Advance(TimeSpan.FromSeconds(frame));
        var options = LocalServerOptions.OnFreePorts();
        options.Clock = _clock;
        options.Log = _ => { };
        _servers = await LocalServers.StartAsync(options);
        _servers.Accounts.Add(Name, Password, "", StartCoin, 0);
        _account = _servers.Accounts.Login(Name, Password)!;
        _host.User.Token = _account.Token;
        _host.User.ID = _account.Id;
        _host.User.Gold = StartCoin;
        _fish = FishServer.Start(new GameServerContext("pasik", 0, _servers.Accounts, _clock, 11, _ => { }), new PasikMode(),
            new FishServerOptions { BatchInterval = 1, InitialFish = 12, MaxFish = 20, SteerInterval = 0, SceneInterval = 0, Outcome = FishOutcome.Kill });
        ServerOverrides.SetPort("pasik", _fish.Port);
        ServerOverrides.SetPort("api", _servers.Port(ServicePorts.Api));
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _fish.DisposeAsync();
        await _servers.DisposeAsync();
    }

    private async Task<long> WebCoinAsync()
    {
        using var http = new HttpClient();
        var args = Uri.EscapeDataString(new JObject { ["Token"] = _account.Token }.ToString());
        var reply = JObject.Parse(await http.GetStringAsync($"http://127.0.0.1:{_servers.Port(ServicePorts.Api)}/app/Auth.ashx?methods=GetUserData&args={args}"));
        return (long)reply["data"]!["Coin"]!;
    }

    private Pasik_GameLayout Table => _host.TableAs<Pasik_GameLayout>();

    /// <summary>The lobby tile enters the game (connect, enter, the select and scene packs) and jumps; the scene is built as the jump would.</summary>
    private void EnterGame()
    {
        _host.CachePacks();
        var lobby = RectTransform.Create("Canvas").Object;
        lobby.AddComponent<Canvas>();
        var tile = new SceneObject("pasik", lobby).AddComponent<GameItem_Pasik>();
        tile.StartRoutine(tile.Loading());
        _host.RunUntil(() => _host.Jumps.Contains("Game_Pasik|Game_Pasik", StringComparison.Ordinal), "the tile did not enter the game");
        SceneObject.DestroyImmediate(lobby);
        _host.BuildScene();
    }

    /// <summary>Holds the touch on the nearest fish above the cannon until a capture arrives; the captured fish.</summary>
    private Pasik_FishController ShootUntilACapture()
    {
        var gun = PasikTableRules.Rules.GunPointOf(Context_Pasik.OrderID);
        var end = _host.Now + 30;
        Pasik_FishController? aimed = null;
        while (_host.Now < end)
        {
            if (aimed is null || !Table.AllFish.Contains(aimed))
            {
                if (aimed is not null && !aimed.isRun) break; // captured
                aimed = Table.AllFish.Where(f => f.isRun && f.Y > 250 && f.Y < 900 && f.X > 80 && f.X < 1840)
                    .OrderBy(f => Vector2.Distance(new Vector2(f.X, f.Y), gun)).FirstOrDefault();
            }
            if (aimed is not null) _host.Pointer(new Vector2(aimed.X, aimed.Y), true);
            else _host.Step();
            Thread.Sleep(1);
        }
        _host.Pointer(Vector2.Zero, false);
        Assert.True(aimed is { isRun: false }, "no fish was captured");
        return aimed!;
    }

    [Fact]
    public async Task A_capture_pays_the_seat_and_after_leaving_the_web_record_and_the_lobby_hold_the_table_s_score()
    {
        EnterGame();
        _host.EnterRoom(1);
        _host.RunUntil(() => Table.AllFish.Count > 0, "no fish came");
        var own = Table.Battery[Context_Pasik.OrderID]!;
        Assert.Equal(StartCoin, own.FinalScore);

        var captured = ShootUntilACapture();
        Assert.Same(Table.DeadFishParent, captured.Transform.Parent);
        Assert.Equal(_host.User.Gold, own.FinalScore);

        // leave the table: what the table showed is what the account holds
        // the last bullets settle: each has hit (its report answered by the server's kill) before the player leaves
        _host.RunUntil(() => own.BulletCount == 0, "the own bullets never came down", seconds: 60);
        for (var i = 0; i < 60; i++)
        {
            _host.Step();
            Thread.Sleep(2); // the server's answer to the last report is on its way
        }
        var score = own.FinalScore;
        Table.Btn_Confirm_OnClick();
        _host.RunUntil(() => _host.Main.SelectRoomLayoutR is not null && _host.Main.TableLayout is null, "not back at the room list");
        Assert.Equal(score, await WebCoinAsync());
        Assert.Equal(score, _host.User.Gold);
        // the room list shows the balance of the user record
        _host.Run(0.1);
        Assert.Equal(Context.GetCoinToMoneyString(score), _host.RoomList.UserGold!.Value);
    }
}
