using Hall.Server.Games.Baccara;
using Hall.Server.Games.Orbak;
using Hall.Server.Games.Selvat;
using Hall.Server.Transport;

namespace Hall.Server.Hosting;

/// <summary>What <see cref="LocalServers.StartAsync"/> starts and with which test account.</summary>
public sealed class LocalServerOptions
{
    public LocalServerOptions() => GameServers = GameServerCatalog.Create(this);

    /// <summary>
    /// Ports by port name (<see cref="ServicePorts"/>); a name that is not listed gets its default port,
    /// 0 picks a free port.
    /// </summary>
    public Dictionary<string, int> Ports { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The host name of the addresses that replies hand out (pack parts, the installer, avatars); the
    /// services listen on the loopback address.
    /// </summary>
    public string Host { get; set; } = Web.ReplyHost.Loopback;

    public string UserName { get; set; } = "test01";
    public string Password { get; set; } = "123456";

    /// <summary>
    /// The account the built-in end-to-end drivers sign in with, and its password: the setting that holds the
    /// password the drivers use by default. It has the coins of the test account and no phone. No second account
    /// is added when its name is the test account's.
    /// </summary>
    public string DriverUserName { get; set; } = "qamo7";
    public string DriverPassword { get; set; } = "840917";

    /// <summary>The phone number of the test account, for the SMS password reset.</summary>
    public string UserPhone { get; set; } = "13800138000";

    /// <summary>Coins in hand and in the bank of the test account at start.</summary>
    public long UserCoin { get; set; } = 1_000_000;
    public long UserBankCoin { get; set; } = 5_000_000;

    /// <summary>
    /// The folder of the accounts' books (<see cref="Accounts.AccountStore"/>): a new or empty one starts
    /// fresh books holding the test accounts; by default <see cref="DefaultDataFolder"/>, so that a restart
    /// keeps every balance and sign-in.
    /// </summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Whether the servers remove <see cref="DataFolder"/> when they stop (the tests' fresh folders).</summary>
    public bool RemoveDataFolderOnStop { get; set; }

    /// <summary>
    /// The rounds of the password hash in the books; tests' throw-away books take few, so that hundreds of
    /// accounts sign in quickly.
    /// </summary>
    public int PasswordIterations { get; set; } = Accounts.AccountStore.DefaultPasswordIterations;

    /// <summary>The servers' own folder under the user's data directory.</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(root) ? Path.Combine(AppContext.BaseDirectory, "data") : root, "hall-server");
    }

    /// <summary>The folder the web site serves the sub-game packs from ("&lt;game id&gt;_&lt;part&gt;.p").</summary>
    public string PackFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "packs");

    /// <summary>The file served at the installer address of the version document; none serves nothing there.</summary>
    public string? InstallerFile { get; set; }

    /// <summary>The newest app version the version document names.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>The stored notices, listed by the notice call and sent round by the push timer.</summary>
    public List<string> Notices { get; } = ["欢迎来到游戏大厅，祝您游戏愉快！"];

    /// <summary>How often the push server sends the next stored notice to every entered client; zero sends none.</summary>
    public TimeSpan NoticeInterval { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Where the web site goes when port 80 cannot be bound; tests pick a free one (0).</summary>
    internal int WebFallbackPort { get; set; } = ServicePorts.WebFallback;

    /// <summary>
    /// The seed of the game servers' random sources; none takes one from the clock at start, so that each
    /// run deals other spins and hands (the seed taken is logged, to play a run again with it).
    /// </summary>
    public int? Seed { get; set; }

    /// <summary>Where the servers write their log lines (from any thread).</summary>
    public Action<string> Log { get; set; } = Console.Error.WriteLine;

    /// <summary>The clock of timers and code expiry; tests pass a hand-driven one.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The route file of the Fenla tables' tides ("yu_regularList.txt"); none: the Fenla server starts no tides.</summary>
    public string? FenlaTideFile { get; set; }

    /// <summary>
    /// Test switch of the Fenla server: a show seen soon and often. A fish kind (a screen bomb 19, 21, 25 or
    /// 26, or a special kill 17, 18, 20, 22 to 24) swims whenever none does and dies at its first hit;
    /// <see cref="FenlaTideShown"/> starts a tide 15 s after the first player sits down and 15 s after each tide ends.
    /// </summary>
    public int? FenlaShowKind { get; set; }

    /// <summary>See <see cref="FenlaShowKind"/>.</summary>
    public bool FenlaTideShown { get; set; }

    /// <summary>What each TCP server grants each of its peers: unsent bytes, requests a second, connections an address.</summary>
    public PeerLimits PeerLimits { get; set; } = PeerLimits.Default;

    /// <summary>Phase lengths and test switches of the animal-wheel server.</summary>
    public OrbakOptions Orbak { get; } = new();

    /// <summary>Phase lengths and test switch of the baccarat round server.</summary>
    public BaccaraOptions Baccara { get; } = new();

    /// <summary>The pool and the test switch of the slot game's jackpot twin.</summary>
    public JackpotOptions Jackpot { get; } = new();

    /// <summary>The TCP game servers by port name; starts with every game server the program knows.</summary>
    public Dictionary<string, GameServerFactory> GameServers { get; }

    /// <summary>Options with every service on a free port, a fixed seed and fresh books of their own, as tests use them.</summary>
    public static LocalServerOptions OnFreePorts()
    {
        var options = new LocalServerOptions
        {
            Seed = 1,
            DataFolder = Path.Combine(Path.GetTempPath(), "hall-server-" + Guid.NewGuid().ToString("N")),
            RemoveDataFolderOnStop = true,
            PasswordIterations = 1_000,
        };
        foreach (var (name, _) in ServicePorts.Defaults)
        {
            options.Ports[name] = 0;
        }
        return options;
    }
}
