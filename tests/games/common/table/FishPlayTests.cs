using System.Numerics;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Game.Default;
using Game.FishTable;
using Hall.Server.Accounts;
using Hall.Server.Games.Fish;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;
using Tests.Server;
using Tests.Server.Fish;

namespace Tests.Games.Common.Table;

/// <summary>
/// Each fish game's client against the local servers: the lobby tile enters the local fish server in the
/// game's mode, the room list joins a room and a desk, and the table plays with the server's own fish on
/// the same hand-driven clock (every hit kills, so each report is settled at once). The player's coins are
/// those of the web API's account store. A row per game.
/// </summary>
[Collection(Tests.Foundation.HallConfigCollection.Name)]
public sealed class FishPlayTests
{
    [Theory]
    [MemberData(nameof(FishGame.AllBut), "pasik", MemberType = typeof(FishGame))] // Pasik's own play tests cover its nets, coins and shots
    public async Task A_kill_pays_the_seat_coins_fly_to_it_and_after_leaving_the_web_record_holds_the_table_s_score(string game)
    {
        await using var play = await FishPlay.StartAsync(FishGame.Named(game));
        await play.A_kill_pays_the_seat_coins_fly_to_it_and_after_leaving_the_web_record_holds_the_table_s_score();
    }

    [Theory]
    [MemberData(nameof(FishGame.AllBut), "pasik", MemberType = typeof(FishGame))] // Pasik's own play tests cover its nets, coins and shots
    public async Task Two_players_at_one_desk_see_each_other_s_shots(string game)
    {
        await using var play = await FishPlay.StartAsync(FishGame.Named(game));
        await play.Two_players_at_one_desk_see_each_other_s_shots();
    }

    [Fact]
    public async Task A_Fenla_tide_of_the_server_stands_on_the_table_with_the_server_s_codes_and_its_fish_die_by_them()
    {
        await using var play = await FishPlay.StartAsync(FishGame.Fenla);
        await play.A_tide_of_the_server_stands_on_the_table_with_the_server_s_codes_and_its_fish_die_by_them();
    }

    [Theory]
    [MemberData(nameof(FishGame.All), MemberType = typeof(FishGame))]
    public async Task A_dropped_connection_reconnects_enters_again_and_re_joins_the_desk(string game)
    {
        await using var play = await FishPlay.StartAsync(FishGame.Named(game));
        play.A_dropped_connection_reconnects_enters_again_and_re_joins_the_desk();
    }

    [Theory]
    [MemberData(nameof(FishGame.AllBut), "pasik", MemberType = typeof(FishGame))] // every Pasik room plays for coins
    public async Task A_free_room_visit_plays_with_a_virtual_score_keeps_the_bank_shut_and_leaves_the_wallet_as_it_was(string game)
    {
        await using var play = await FishPlay.StartAsync(FishGame.Named(game));
        await play.A_free_room_visit_plays_with_a_virtual_score_keeps_the_bank_shut_and_leaves_the_wallet_as_it_was();
    }
}

/// <summary>One game's scene against the local servers and the local fish server in that game's mode.</summary>
internal sealed class FishPlay(FishGame game) : FishSceneFixture(game), IAsyncDisposable
{
    private string Name => Game.Name + "player";
    private const string Password = "123456";
    private const long StartCoin = 2_000_000;

    private readonly ManualClock _clock = new();
    private LocalServers _servers = null!;
    private FishServer _fish = null!;
    private AccountSnapshot _account = null!;

    public static async Task<FishPlay> StartAsync(FishGame game)
    {
        var play = new FishPlay(game);
        await play.InitializeAsync();
        return play;
    }

    private async Task InitializeAsync()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Clock = _clock;
        options.Log = _ => { };
        _servers = await LocalServers.StartAsync(options);
        _servers.Accounts.Add(Name, Password, "", StartCoin, 0);
        _account = _servers.Accounts.Login(Name, Password)!;
        User.Token = _account.Token;
        User.ID = _account.Id;
        User.Gold = StartCoin;
        // fish that stay long and slow, a batch a second, and every reported hit a kill
        _fish = FishServer.Start(new GameServerContext(Game.Name, 0, _servers.Accounts, _clock, 11, _ => { }), Game.ServerMode(),
            new FishServerOptions { BatchInterval = 1, InitialFish = 10, MaxFish = 20, SteerInterval = 0, SceneInterval = 0, Outcome = FishOutcome.Kill });
        ServerOverrides.SetPort(Game.Name, _fish.Port);
        ServerOverrides.SetPort("api", _servers.Port(ServicePorts.Api));
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        _answered.Dispose();
        await _fish.DisposeAsync();
        await _servers.DisposeAsync();
    }

    protected override void Stepped(float frame) => _clock.Advance(TimeSpan.FromSeconds(frame));

    /// <summary>The lobby tile enters the game (connect, enter, the select and scene packs) and jumps; the scene is built as the jump would.</summary>
    private void EnterGame()
    {
        CachePacks();
        // the downloads finished: the tile's markers say so
        for (var part = 0; part < 3; part++) global::Engine.Settings.SetInt(global::GameDownloadService.PartMarker(Game.GameId, part), 1);
        global::Engine.Settings.SetInt(global::GameDownloadService.GameMarker(Game.GameId), 1);
        var lobby = RectTransform.Create("Canvas").Object;
        lobby.AddComponent<Canvas>();
        var tile = Game.AddTile(lobby);
        tile.StartRoutine(tile.Loading());
        RunUntil(() => Jumps.Contains(Game.SceneName + "|" + Game.SceneName, StringComparison.Ordinal), "the tile did not enter the game");
        SceneObject.DestroyImmediate(lobby);
        BuildScene();
    }

    private async Task<long> WebCoinAsync()
    {
        using var http = new HttpClient();
        var args = Uri.EscapeDataString(new JObject { ["Token"] = _account.Token }.ToString());
        var reply = JObject.Parse(await http.GetStringAsync($"http://127.0.0.1:{_servers.Port(ServicePorts.Api)}/app/Auth.ashx?methods=GetUserData&args={args}"));
        return (long)reply["data"]!["Coin"]!;
    }

    /// <summary>A fish above the own cannon's horizon, nearest first.</summary>
    private ITableFish? Target() =>
        Core.FishOnTable.Where(f => f.Running && f.Y > 200 && f.Y < 700 && f.X > 60 && f.X < 1300)
            .OrderBy(f => Vector2.Distance(new Vector2(f.X, f.Y), Core.Rules.GunPointOf(Game.Context.OrderID))).FirstOrDefault();

    /// <summary>
    /// Holds the touch on a fish (following it) until the server's kill of it arrives; the fish. The table's
    /// clock moves on only once the server has handled what the table sent in the frame (<see cref="CaughtUp"/>).
    /// </summary>
    private ITableFish ShootUntilAKill()
    {
        var end = Now + 30;
        ITableFish? aimed = null;
        while (Now < end)
        {
            if (aimed is null || !Core.FishOnTable.Contains(aimed))
            {
                if (aimed is not null && !aimed.Running) break; // killed
                aimed = Target();
            }
            if (aimed is not null) Pointer(new Vector2(aimed.X, aimed.Y), true);
            else Step();
            CaughtUp();
        }
        Pointer(Vector2.Zero, false);
        CaughtUp();
        Assert.True(aimed is { Running: false }, "no fish was killed");
        return aimed!;
    }

    /// <summary>Released once per answer to <see cref="CaughtUp"/>'s request.</summary>
    private readonly SemaphoreSlim _answered = new(0);

    /// <summary>
    /// Waits (in real time) until the server has handled every request the table has sent so far, shots and
    /// hit reports, and the client has received what the server sent back for them: a request sent now on the
    /// table's own connection has its answer back (the server handles a connection's requests in turn and
    /// sends a request's reply and broadcasts before it handles the next; the fish tables leave this one's
    /// reply alone). The server's clock is the table's: while a shot is on its way the clock must not move,
    /// or the server sees the shots closer together than they were fired (and refuses one as too fast, its
    /// bet then missing from the seat's score for good), or sees a shot only after the table was left.
    /// </summary>
    private void CaughtUp()
    {
        // added again each time: a closed connection takes its handlers with it
        Game.Kit.Add(FishServer.DeskUserData, _ =>
        {
            _answered.Release();
            return false;
        });
        Game.Kit.Send(FishServer.DeskUserData, new JObject { [CmdMessage.Token] = _account.Token });
        Assert.True(_answered.Wait(TimeSpan.FromSeconds(20)), "the server did not answer the table's requests");
    }

    /// <summary>Bullets of the player's seat the server still holds open (fired, their hit not yet reported).</summary>
    private int OpenOnServer()
    {
        lock (_fish.Gate)
        {
            return Enumerable.Range(0, FishMode.Rooms).SelectMany(_fish.DesksOf).SelectMany(d => d.Seats).OfType<FishSeat>()
                .Where(s => s.AccountId == _account.Id).Sum(s => s.Bullets.Count);
        }
    }

    /// <summary>
    /// Steps, each frame once the server has caught up with the table (<see cref="CaughtUp"/>), until the
    /// table and the server agree: no bullet of the player's in flight on the table nor open on the server,
    /// so every hit report has been settled, and the seat shows what the account holds, so every kill the
    /// server sent back has been applied. The 30 s are the table's: the waits for the network are real.
    /// </summary>
    private void Settle()
    {
        var end = Now + 30;
        CaughtUp();
        while (Core.BulletsInFlight.Any(b => b.IsSelf) || OpenOnServer() != 0 ||
               OwnSeat.FinalScore != _servers.Accounts.FindById(_account.Id)!.Coin)
        {
            Assert.True(Now < end, "the table and the server did not settle");
            Step();
            CaughtUp();
        }
    }

    /// <summary>
    /// Steps for <paramref name="seconds"/>, noting each of <paramref name="coins"/> that stands on
    /// <paramref name="target"/> in a frame (a coin that has landed goes back to the pool, and a later kill
    /// may fly it again).
    /// </summary>
    private void WatchLandings(List<TableCoinActor> coins, Vector2 target, double seconds)
    {
        var landed = new HashSet<TableCoinActor>();
        var end = Now + seconds;
        while (Now < end)
        {
            Step();
            landed.UnionWith(coins.Where(c => new Vector2(c.X, c.Y) == target));
        }
        Assert.All(coins, c => Assert.Contains(c, landed));
    }

    public async Task A_kill_pays_the_seat_coins_fly_to_it_and_after_leaving_the_web_record_holds_the_table_s_score()
    {
        EnterGame();
        EnterRoom(1);
        RunUntil(() => Core.FishOnTable.Count > 0, "no fish came");
        Assert.Equal(StartCoin, OwnSeat.FinalScore);

        var killed = ShootUntilAKill();
        Assert.Same(Core.DeadFishParent, killed.Object.Transform.Parent);
        // Fenla's kills raise a coin pile on the seat
        if (Controller.TableLayout is Fenla_GameLayout fenla) Assert.NotEmpty(fenla.moveCoinList[Context_Fenla.OrderID]);
        Assert.Equal(User.Gold, OwnSeat.FinalScore);
        // the kill's coins (by the fish's kind) land on the seat
        var coins = Core.DeadFishParent!.Object.Children.Select(c => c.GetComponent<TableCoinActor>()).OfType<TableCoinActor>().ToList();
        Assert.True(coins.Count >= CoinKills<Fenla_FishController, Fenla_Bullet, Fenla_Battery, Fenla_Net>.CoinCount(killed.Kind));
        WatchLandings(coins, TableCoinActor.Targets[Game.Context.OrderID], 2.5);

        // leave the table once the last bullets are settled: what the table showed is what the account holds
        Settle();
        var score = OwnSeat.FinalScore;
        Core.Btn_Confirm_OnClick();
        RunUntil(() => Controller.SelectRoomLayoutR is not null && Controller.TableLayout is null, "not back at the room list");
        Assert.Equal(score, await WebCoinAsync());
        Assert.Equal(score, User.Gold);
    }

    public async Task Two_players_at_one_desk_see_each_other_s_shots()
    {
        EnterGame();
        EnterRoom(1);
        RunUntil(() => Core.FishOnTable.Count > 0, "no fish came");
        var ownSeat = Game.Context.OrderID;

        // a second player sits down at the same desk from a connection of its own
        _servers.Accounts.Add(Game.Name + "friend", Password, "", StartCoin, 0);
        var friend = _servers.Accounts.Login(Game.Name + "friend", Password)!;
        using var other = await FishClient.ConnectAsync(_fish.Port, friend.Token);
        Assert.Equal(1, (int)other.Request(FishServer.EnterGame)["Status"]!);
        Assert.Equal(1, (int)other.Request(FishServer.JoinRoom, new JObject { ["Level"] = 1 })["Status"]!);
        var seat = (int)other.Request(FishServer.JoinDesk)["OrderID"]!;
        Assert.NotEqual(ownSeat, seat);
        RunUntil(() => Core.SeatOf(seat)!.Seated, "the table did not seat the friend");

        // the friend's shot flies on the player's table
        Assert.Equal(1, (int)other.Request(FishServer.Shoot, new JObject { ["Angle"] = 90, ["Code"] = 1, ["Score"] = 1000, ["ID"] = 0, ["LockFishCode"] = -1 })["Status"]!);
        RunUntil(() => Core.BulletsInFlight.Any(b => !b.IsSelf), "the friend's bullet did not fly here");
        Assert.Equal(StartCoin - 1000, Core.SeatOf(seat)!.FinalScore);

        // the player's shot reaches the friend as a bullet of the player's seat
        // held over a few frames: a table that fires in its fixed step sees the touch in one of them
        for (var i = 0; i < 6; i++) Pointer(new Vector2(683, 500), true);
        Pointer(new Vector2(683, 500), false);
        // the shot leaves on the table's own connection: the friend's reads go on until it has come by
        var shots = new List<JToken>();
        RunUntil(() =>
        {
            shots.AddRange(other.SyncOf(FishBroadcasts.BulletCreate));
            return shots.Any(s => (int)s["O"]! == ownSeat);
        }, "the player's shot did not reach the friend");
    }

    public async Task A_tide_of_the_server_stands_on_the_table_with_the_server_s_codes_and_its_fish_die_by_them()
    {
        // a server whose desks start a tide of group 1 of the shipped route file 2 s after they open
        var routes = FishTides.Read(Path.Combine(AppContext.BaseDirectory, "resources", Fenla_FishTides.RouteFileName));
        await using var tides = FishServer.Start(new GameServerContext("fenla", 0, _servers.Accounts, _clock, 12, _ => { }), new FenlaMode(),
            new FishServerOptions
            {
                BatchInterval = 1, InitialFish = 4, SteerInterval = 0, SceneInterval = 0, Outcome = FishOutcome.Kill,
                Tides = routes, TideInterval = 2, ForceTideGroup = 1,
            });
        ServerOverrides.SetPort("fenla", tides.Port);
        EnterGame();
        EnterRoom(1);
        var table = (Fenla_GameLayout)Controller.TableLayout!;
        RunUntil(() => table.Table.fishTide.Count > 0, "no tide came");

        // every fish of the group, numbered from the tide's first code in route and point order
        var codes = table.Table.fishTide.Select(f => f.Code).ToList();
        Assert.Equal(routes.CountOf(1), codes.Count);
        Assert.Equal(Enumerable.Range(codes[0], codes.Count), codes);
        Assert.Equal(table.AllFish, table.Table.fishTide);
        RunUntil(() => Target() is not null, "the tide did not swim in");
        var killed = (Fenla_FishController)ShootUntilAKill();
        Assert.True(killed.IsFishTide);
        Assert.Contains(killed.Code, codes);
    }

    public void A_dropped_connection_reconnects_enters_again_and_re_joins_the_desk()
    {
        EnterGame();
        EnterRoom(1);
        RunUntil(() => Core.FishOnTable.Count > 0, "no fish came");
        var seat = Game.Context.OrderID;

        Game.Kit.Client!.Close();
        RunUntil(() => Core.EndGame, "the table did not stop");
        RunUntil(() => !Core.EndGame, "the table did not come back");
        Assert.Equal(seat, Game.Context.OrderID);
        Assert.False(Controller.isReconnection);
        // the re-joined desk sends its fish and seats again, and the table plays on
        RunUntil(() => Core.FishOnTable.Count > 0, "no fish after the re-join");
        Assert.True(OwnSeat.Seated);
        ShootUntilAKill();
    }

    public async Task A_free_room_visit_plays_with_a_virtual_score_keeps_the_bank_shut_and_leaves_the_wallet_as_it_was()
    {
        EnterGame();
        EnterRoom(0);
        RunUntil(() => Core.FishOnTable.Count > 0, "no fish came");
        var free = new FishServerOptions().FreeScore;
        Assert.Equal(free, OwnSeat.FinalScore);

        // the shots and the kill move the seat's virtual score, and neither the wallet nor the user record
        ShootUntilAKill();
        Run(1); // the last bullets settle
        Assert.NotEqual(free, OwnSeat.FinalScore);
        Assert.Equal(StartCoin, Context.USER_DATA!.Gold);
        Assert.Equal(StartCoin, await WebCoinAsync());

        // the bank stays shut in the free room
        Controller.ButtonR!.Object.GetComponent<TableButtonBar>()!.btnBank!.OnClick.Invoke();
        Step();
        Assert.Contains(Scene.Toasts(), t => t.Txt?.Value == TableButtonBar.FreeRoomBankText);
        Assert.Null(Controller.userBankPanel);

        // back at the room list the wallet is as it was, and so is the user record after the list's refresh (from
        // the local web API, on the desktop's HTTP)
        var fake = global::Engine.Platform.Platform.Http;
        using var http = new global::Engine.Platform.Desktop.DesktopHttpService();
        global::Engine.Platform.Platform.Http = http;
        try
        {
            Core.Btn_Confirm_OnClick();
            RunUntil(() => Controller.SelectRoomLayoutR is not null && Controller.TableLayout is null, "not back at the room list");
            Assert.Equal(StartCoin, await WebCoinAsync());
            Assert.Equal(StartCoin, Context.USER_DATA!.Gold);
            var before = Context.USER_DATA;
            RunUntil(() => !ReferenceEquals(Context.USER_DATA, before), "the room list did not refresh the user record");
            Assert.Equal(StartCoin, Context.USER_DATA!.Gold);
        }
        finally
        {
            global::Engine.Platform.Platform.Http = fake;
        }
    }
}
