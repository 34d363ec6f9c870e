using System.Diagnostics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Game.Baccara;
using Game.Default;
using Game.Drivers;
using Game.Load;
using Game.Login;
using Game.Lua;
using Game.Socket;
using Game.Start;
using Game.UserCenter;
using Game_Baccara.Client;
using Game_Orbak.Client;
using Hall.Server.Games.Baccara;
using Hall.Server.Hosting;
using NLua;
using Tests.Engine;
using Tests.Games.Orbak;
using Tests.Server;
using Login = Game.Login.Login;

namespace Tests.Drivers;

/// <summary>
/// The hall, headless, against the local servers on free ports, everything on one hand-driven clock: each frame
/// moves the engine clock and the servers' clock by the same step. It starts either from the start scene with a
/// driver switched on by its command line (<see cref="StartAsync(Action{LocalServerOptions}?, string[])"/>), or signed in with the drivers' account and
/// the scripts loaded, as the sign-in leaves the hall (<see cref="StartSignedInAsync"/>). Between frames the run waits, in real time, for what is on its way through
/// the network (HTTP requests, the room's requests, the wheel's enter chain and the driver's bets, the servers' broadcasts), stepping zero-length frames so
/// that arriving replies are handed to the scripts; so nothing depends on how fast this machine is. The
/// animal-wheel game stands installed in the data folder, as a finished download leaves it, and the drivers'
/// screenshots go to a temporary folder.
/// </summary>
internal sealed class HandClockHall : IAsyncDisposable
{
    public const float Dt = 0.1f;
    private const float EnterDt = 0.02f;
    private static readonly TimeSpan SyncLimit = TimeSpan.FromSeconds(30);

    private readonly ManualClock _clock = new();
    private readonly CountingHttp _http = new();
    private readonly List<(LogLevel Level, string Text)> _log = [];
    private readonly List<string> _serverLog = [];
    private readonly Action<LogLevel, string> _sink;
    private readonly TempFolder _data = new();
    private readonly TempFolder _shots = new();
    private readonly List<int> _kills = [];
    private readonly string _savedDataFolder = Paths.DataFolder;
    private LocalServers _servers = null!;
    private DateTimeOffset _serverStart;
    private LuaFunction? _status;

    private HandClockHall()
    {
        _sink = (level, text) =>
        {
            lock (_log) _log.Add((level, text));
        };
    }

    public LocalServers Servers => _servers;

    public World World { get; private set; } = null!;

    /// <summary>Where the drivers' screenshots went.</summary>
    public string ShotFolder => _shots.Path;

    /// <summary>The exit codes the driver killed the process with (recorded, the test host goes on).</summary>
    public IReadOnlyList<int> Kills => _kills;

    /// <summary>Starts the servers (set up by <paramref name="configure"/>) and the hall's start scene with <paramref name="args"/>.</summary>
    public static Task<HandClockHall> StartAsync(Action<LocalServerOptions>? configure, params string[] args) =>
        StartAsync(configure, TimeSpan.Zero, args);

    /// <summary>As <see cref="StartAsync(Action{LocalServerOptions}?, string[])"/>, the servers' rounds begun <paramref name="lead"/> before the hall starts.</summary>
    public static async Task<HandClockHall> StartAsync(Action<LocalServerOptions>? configure, TimeSpan lead, params string[] args)
    {
        var hall = await Prepare(configure, args);
        hall._clock.Advance(lead);
        StartScene.Register(UseUIConfig.UIName.Vasto2);
        LoginScene.Register();
        DriverBoot.OnFirstScene(Platform.CommandLine);
        SceneManager.LoadScene(StartScene.SceneName);
        return hall;
    }

    /// <summary>
    /// Starts the servers and the hall as the sign-in leaves it, with the drivers' account signed in: the scripts'
    /// loader and framework on the runtime, the persistent dispatcher and sound player; no scene loaded yet.
    /// </summary>
    public static async Task<HandClockHall> StartSignedInAsync(Action<LocalServerOptions>? configure = null)
    {
        var hall = await Prepare(configure, []);
        UseUIConfig.SetConfig((int)UseUIConfig.UIName.Vasto2);
        LuaProgram.luaEnv!.AddLoader(ResourcesManager.LoadLuaFromAssetbundle);
        LuaProgram.luaEnv.DoString(Login.LoadPublicModules, "LoadPublicMoudle");
        var keep = new SceneObject(Login.LoomObjectName);
        keep.AddComponent<Loom>();
        keep.MarkKeepAcrossScenes();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>().Object.MarkKeepAcrossScenes();
        var options = hall._servers.Options;
        var account = hall._servers.Accounts.Login(options.DriverUserName, options.DriverPassword)!;
        Context.USER_DATA = UserData.Format_FromLua(Newtonsoft.Json.JsonConvert.SerializeObject(new
        {
            account.Id, account.Name, account.NickName, account.Token, account.Coin, account.BankCoin, account.Head,
        }));
        hall.World.Step(0);
        return hall;
    }

    private static async Task<HandClockHall> Prepare(Action<LocalServerOptions>? configure, string[] args)
    {
        var hall = new HandClockHall();
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.Clock = hall._clock;
        options.NoticeInterval = TimeSpan.Zero;
        options.Log = line => { lock (hall._serverLog) hall._serverLog.Add(line); };
        // As the driver's command starts the servers: its check of the payouts needs every outcome in any five rounds.
        if (args.Contains(BaccaraP8Driver.Switch)) options.Baccara.Deal = BaccaraDeal.Blocks;
        configure?.Invoke(options);
        hall._servers = await LocalServers.StartAsync(options);
        hall._serverStart = hall._clock.GetUtcNow();
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        foreach (var (name, port) in hall._servers.Ports) ServerOverrides.SetPort(name, port);

        hall.World = World.Reset();
        Platform.UseFakes();
        Platform.Http = hall._http;
        Platform.CommandLine = new global::Engine.Platform.CommandLine(args);
        Paths.DataFolder = hall._data.Path;
        Input.Reset();
        Screen.SetSize(1280, 720);
        Reset();
        Log.Subscribe(hall._sink);
        PanelTemplates.RegisterAgain();
        UserCenterScene.Register();
        BaccaraGame.Register();
        OrbakGame.Register();
        InstallOrbak();
        OrbakP8Driver.ShotFolder = hall._shots.Path;
        P8Driver.KillProcess = code => hall._kills.Add(code);
        return hall;
    }

    /// <summary>
    /// The animal-wheel packs in the pack cache and their download marks, as a finished download leaves them, and
    /// already loaded, as after a first visit: a load runs on a worker, whose real time would move the entry.
    /// </summary>
    private static void InstallOrbak()
    {
        GameItem_Orbak._bundles[GameItem_Orbak.PART_CONTENT] = OrbakTestPacks.Part(GameItem_Orbak.PART_CONTENT);
        GameItem_Orbak._bundles[GameItem_Orbak.PART_SCENE] = OrbakTestPacks.Part(GameItem_Orbak.PART_SCENE);
        for (var part = 0; part < 2; part++)
        {
            File.WriteAllBytes(Context.GetGameSavePath(GameItem_Orbak.Orbak_PACK_ID, part), OrbakTestPacks.PartBytes(part));
            Settings.SetInt(GameDownloadService.PartMarker(GameItem_Orbak.Orbak_PACK_ID, part), 1);
        }
        Settings.SetInt(GameDownloadService.GameMarker(GameItem_Orbak.Orbak_PACK_ID), 1);
    }

    /// <summary>Runs a scene jump as the scripts' callers do.</summary>
    public static void Jump(string chunk) => SceneJumps.Run(chunk);

    private static void Reset()
    {
        SocketManager.ResetForTests();
        NetMessageController.ResetForTests();
        NoticeManager.ResetForTests();
        SelfUseApi.isQuiteOrCancel = false;
        Context.USER_DATA = null;
        UserData.Instance = null;
        LuaProgram.ResetForTests();
        DriverVerdict.ResetForTests();
        BaccaraP8Driver.ResetForTests();
        OrbakP8Driver.ResetForTests();
        OrbakClientScene.ResetProcessState();
        GameItem_Orbak.ForgetBundles();
        P8Driver.KillProcess = _ => throw new InvalidOperationException("a driver outside a run killed the process");
    }

    /// <summary>True once something asked the app to quit (the driver does at its verdict).</summary>
    public static bool QuitAsked => ((FakeQuit)Platform.Quit).RequestCount > 0;

    /// <summary>Runs frames until the app is asked to quit; fails after <paramref name="maxSeconds"/> of clock time.</summary>
    public void RunToQuit(double maxSeconds) => RunUntil(() => QuitAsked, maxSeconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of clock time.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds)
    {
        var end = World.Clock.Elapsed + maxSeconds;
        while (!done())
        {
            if (World.Clock.Elapsed > end)
                throw new TimeoutException($"not done after {maxSeconds} s of clock time, in scene {SceneManager.ActiveScene.Name}\n" + Errors());
            Frame();
        }
    }

    /// <summary>One frame of clock time (shorter while the room enters its game), then the wait for the network.</summary>
    public void Frame()
    {
        var dt = RoomEntering() ? EnterDt : Dt;
        World.Step(dt);
        _clock.Advance(TimeSpan.FromSeconds(dt));
        Settle();
    }

    private void Settle()
    {
        var watch = Stopwatch.StartNew();
        while (!Settled())
        {
            if (watch.Elapsed > SyncLimit)
                throw new TimeoutException("the network did not settle within " + SyncLimit.TotalSeconds + " s: " + SettleState() + "\n" + Errors());
            Thread.Sleep(1);
            World.Step(0);
        }
    }

    private bool Settled()
    {
        if (_http.InFlight > 0) return false;
        // the room's connect and its enter request: the clock waits for them, as a busy machine may take a while
        if (RoomNet() is { Pending: true }) return false;
        if (Wheel() is { } wheel)
        {
            // the driver's bet on its way: the clock waits for the game's reply to it
            if (OrbakP8Driver.Instance is { AwaitingBetReply: true }) return false;
            // seated: the round the server plays now; entering: neither the connection nor a reply under way
            if (wheel.Entered) return (wheel.RoundNo, wheel.RoundState) == OrbakPhase();
            return Orbak_NetManager.IsConnected && !wheel.AwaitingEnterReply;
        }
        if (Room() is not { Entered: true } room) return true;
        if (room.Waiting > 0) return false;
        if ((room.Round, room.State) != ServerPhase()) return false;
        // a phase's start is followed by its own broadcast: the winner at the drawing, the settlement after it
        if (room.State >= BaccaraServer.Drawing && room.Drawn != room.Round) return false;
        if (room.State == BaccaraServer.Settling && room.Settled != room.Round) return false;
        return Context.USER_DATA?.Gold == DriverCoins();
    }

    private string SettleState() =>
        $"http {_http.InFlight}, room {Room()}, server {ServerPhase()}, gold {Context.USER_DATA?.Gold}, account {DriverCoins()}";

    private bool RoomEntering() => Room() is { Entered: false } || Wheel() is { Entered: false };

    /// <summary>The animal-wheel scene's controller, while its scene is the active one.</summary>
    public static Orbak_Game_Main? Wheel() =>
        SceneManager.ActiveScene.Name == OrbakScene.SceneName && Orbak_Game_Main.Instance is { IsDestroyed: false } main ? main : null;

    /// <summary>The animal-wheel server's round and phase now (its SHOWING follows the round's draw show).</summary>
    public (long Round, int State) OrbakPhase()
    {
        var (round, state, _) = _servers.Service<global::Hall.Server.Games.Orbak.OrbakServer>("orbak").Now;
        return (round, state);
    }

    private Game.NetManager.NetManager? RoomNet() =>
        SceneManager.ActiveScene.Name == BaccaraRoomScene.SceneName
            ? World.Find("Canvas/" + BaccaraRoomTemplate.RootName)?.GetComponent<Game.NetManager.NetManager>()
            : null;

    /// <summary>What the baccarat room's script knows, while its scene is the active one.</summary>
    public RoomStatus? Room()
    {
        if (SceneManager.ActiveScene.Name != BaccaraRoomScene.SceneName || LuaProgram.luaEnv is not { } lua) return null;
        _status ??= lua.GetFunction("BaccaraRoom.Status");
        if (_status is null) return null;
        var r = _status.Call();
        return new RoomStatus((bool)r[0], Convert.ToInt64(r[1]), Convert.ToInt32(r[2]), Convert.ToInt32(r[3]),
            Convert.ToInt64(r[4]), Convert.ToInt64(r[5]));
    }

    /// <summary>The room's view; <see cref="Drawn"/> and <see cref="Settled"/> are the last rounds whose winner and settlement it has.</summary>
    public sealed record RoomStatus(bool Entered, long Round, int State, int Waiting, long Drawn, long Settled);

    /// <summary>The baccarat server's round and phase now, from its phase lengths and its start.</summary>
    public (long Round, int State) ServerPhase()
    {
        var (round, state, _) = ServerClock();
        return (round, state);
    }

    /// <summary>The baccarat server's round, phase and what is left of the phase now.</summary>
    public (long Round, int State, TimeSpan Left) ServerClock() => Clock(_servers.Options.Baccara.Phases);

    // a round server's round, phase and what is left of it, from its phase lengths and its start
    private (long Round, int State, TimeSpan Left) Clock(IReadOnlyList<TimeSpan> phases)
    {
        var cycle = phases.Aggregate(TimeSpan.Zero, (a, b) => a + b);
        var elapsed = _clock.GetUtcNow() - _serverStart;
        var round = elapsed.Ticks / cycle.Ticks + 1;
        var into = TimeSpan.FromTicks(elapsed.Ticks % cycle.Ticks);
        var state = 0;
        while (into >= phases[state])
        {
            into -= phases[state];
            state++;
        }
        return (round, state, phases[state] - into);
    }

    public long DriverCoins() => _servers.Accounts.FindByName(_servers.Options.DriverUserName)!.Coin;

    /// <summary>The log lines so far.</summary>
    public List<(LogLevel Level, string Text)> Lines()
    {
        lock (_log) return [.. _log];
    }

    public string Errors() => string.Join("\n", Lines().Where(l => l.Level >= LogLevel.Error).Select(l => l.Text).Take(20));

    public async ValueTask DisposeAsync()
    {
        Log.Unsubscribe(_sink);
        foreach (var root in World.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        Reset();
        UseUIConfig.Clear();
        Input.Reset();
        Platform.UseFakes();
        Paths.DataFolder = _savedDataFolder;
        ServerOverrides.Reset();
        _http.Dispose();
        await _servers.DisposeAsync();
        _data.Dispose();
        _shots.Dispose();
    }

    /// <summary>The desktop HTTP service, counting the requests under way.</summary>
    private sealed class CountingHttp : IHttpService, IDisposable
    {
        private readonly DesktopHttpService _inner = new();
        private int _inFlight;

        public int InFlight => Volatile.Read(ref _inFlight);

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) =>
            Counted(() => _inner.SendAsync(request, cancel));

        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null, CancellationToken cancel = default) =>
            Counted(() => _inner.DownloadToFileAsync(request, path, progress, cancel));

        public Task<HttpStreamResponse> OpenReadAsync(HttpRequest request, CancellationToken cancel = default) =>
            Counted(() => ((IHttpService)_inner).OpenReadAsync(request, cancel));

        private async Task<T> Counted<T>(Func<Task<T>> send)
        {
            Interlocked.Increment(ref _inFlight);
            try
            {
                return await send().ConfigureAwait(false);
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        }

        public void Dispose() => _inner.Dispose();
    }
}
