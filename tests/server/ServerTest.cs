using System.Collections.Concurrent;
using Hall.Server.Hosting;
using Hall.Server.Transport;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Server;

/// <summary>
/// Starts the local servers on free ports for each test, with a pack folder of a few parts, an
/// installer file and a hand-driven clock, and gives a plain HTTP client and call helpers.
/// </summary>
public abstract class ServerTest : IAsyncLifetime
{
    public const string User = "test01";
    public const string Password = "123456";
    public const string Phone = "13800138000";
    public const long StartCoin = 1_000_000;
    public const long StartBankCoin = 5_000_000;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "hall-server-test-" + Guid.NewGuid().ToString("N"));

    protected LocalServers Servers { get; private set; } = null!;
    protected HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    protected ManualClock Clock { get; } = new();
    protected ConcurrentQueue<string> LogLines { get; } = new();
    protected string PackDir => Path.Combine(_root, "packs");
    protected string InstallerFile => Path.Combine(_root, "hall.apk");

    protected string Api => $"http://127.0.0.1:{Servers.Port(ServicePorts.Api)}";
    protected string Web => $"http://127.0.0.1:{Servers.Port(ServicePorts.Web)}";
    protected string ChatWeb => $"http://127.0.0.1:{Servers.Port(ServicePorts.ChatWeb)}";

    /// <summary>Bytes of a pack part: distinct per file so a wrong file or offset shows.</summary>
    public static byte[] PartBytes(int gameId, int part, int length) =>
        [.. Enumerable.Range(0, length).Select(i => (byte)((i * 7) + (gameId * 31) + (part * 13)))];

    public static readonly (int Game, int Part, int Length)[] Parts =
    [
        (10, 0, 3000),
        (10, 1, 1536),
        (10, 2, 2 * 1024 * 1024 + 5),
        (0, 0, 4096),
    ];

    /// <summary>
    /// The servers' limits without the request rate, for tests whose client plays as fast as the machine goes
    /// (hundreds of requests a second, far beyond any person's).
    /// </summary>
    public static readonly PeerLimits MachineSpeed = PeerLimits.Default with { RequestsPerSecond = 0 };

    /// <summary>The books add up and no stake is open: every round played has been settled.</summary>
    protected void AssertEveryStakeSettled()
    {
        var books = Servers.Accounts.ReadBooks();
        Assert.True(books.Balanced, books.ToString());
        Assert.Equal(0, books.OpenStakes);
    }

    protected virtual void Configure(LocalServerOptions options)
    {
    }

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(PackDir);
        foreach (var (game, part, length) in Parts)
        {
            await File.WriteAllBytesAsync(Path.Combine(PackDir, $"{game}_{part}.p"), PartBytes(game, part, length));
        }
        await File.WriteAllTextAsync(Path.Combine(_root, "secret.txt"), "outside the pack folder");
        await File.WriteAllBytesAsync(InstallerFile, PartBytes(99, 0, 10_000));
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = PackDir;
        options.InstallerFile = InstallerFile;
        options.Clock = Clock;
        options.Log = LogLines.Enqueue;
        options.Notices.Add("第二条公告");
        Configure(options);
        Servers = await LocalServers.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Servers.DisposeAsync();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static string EscapeArgs(object args) =>
        Uri.EscapeDataString(args as string ?? JsonConvert.SerializeObject(args, Formatting.Indented));

    /// <summary>GETs a web API call the way the hall builds it and parses the reply envelope.</summary>
    protected async Task<JObject> CallAsync(string method, object args, string? baseAddress = null, string path = "/app/Auth.ashx")
    {
        var url = $"{baseAddress ?? Api}{path}?methods={method}&args={EscapeArgs(args)}";
        using var response = await Http.GetAsync(url);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        // The hall strips backslashes before it parses some replies, so none may carry an escape.
        Assert.DoesNotContain('\\', text);
        return JObject.Parse(text);
    }

    protected async Task<string> LoginAsync(string password = Password)
    {
        var reply = await CallAsync("Login", new { Name = User, Password = password });
        AssertOk(reply);
        return (string)reply["data"]!["Token"]!;
    }

    protected async Task<JObject> RecordAsync(string token)
    {
        var reply = await CallAsync("GetUserData", new { Token = token });
        AssertOk(reply);
        return (JObject)reply["data"]!;
    }

    public static void AssertOk(JObject reply)
    {
        Assert.True((int?)reply["state"] == 1, reply.ToString());
        Assert.False(string.IsNullOrEmpty((string?)reply["message"]));
    }

    public static void AssertRefused(JObject reply, string message)
    {
        Assert.Equal(2, (int?)reply["state"]);
        Assert.Equal(message, (string?)reply["message"]);
        Assert.Null(reply["data"]);
    }
}
