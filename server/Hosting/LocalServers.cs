using System.Globalization;
using Hall.Server.Accounts;
using Hall.Server.Notices;
using Hall.Server.Tcp;
using Hall.Server.Web;

namespace Hall.Server.Hosting;

/// <summary>
/// The local servers of one run on 127.0.0.1: the web API, the web site, the chat web service and the
/// TCP servers, sharing one set of accounts kept in the books of the data folder. <see cref="StartAsync"/>
/// opens the books (refunding the stakes a stopped run left open), binds every port and returns once all
/// serve; disposing stops them all and closes the books.
/// </summary>
public sealed class LocalServers : IAsyncDisposable
{
    /// <summary>The most an upload to the web API may carry (the avatar plus its form).</summary>
    private const long MaxApiRequestBody = AvatarStore.MaxBytes + 64 * 1024;

    private readonly List<(string Name, IRunningService Service)> _services = [];

    // Every service writes to the options' log through this, which escapes what peers put into a line.
    private readonly Action<string> _log;
    private int _stopped;

    // Read by request threads while later services are still starting, so kept apart from the list.
    private volatile int _webPort;
    private volatile int _apiPort;

    private LocalServers(LocalServerOptions options, AccountStore accounts, NoticeBoard notices)
    {
        Options = options;
        _log = LogText.Escaping(options.Log);
        Accounts = accounts;
        Notices = notices;
    }

    public LocalServerOptions Options { get; }

    /// <summary>The seed the game servers were given: the options' one, else one taken from the clock at start.</summary>
    public int Seed { get; private set; }

    /// <summary>The accounts of the run; in fresh books the test account is the first, the drivers' account the second.</summary>
    public AccountStore Accounts { get; }

    /// <summary>The stored notices of the run.</summary>
    public NoticeBoard Notices { get; }

    /// <summary>The push server, which sends notices to the entered clients.</summary>
    public PushServer Push { get; private set; } = null!;

    /// <summary>The bound port of every running service by port name, in the order the program prints them.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Ports =>
        [.. _services.Select(s => new KeyValuePair<string, int>(s.Name, s.Service.Port)).OrderBy(p => ServicePorts.OrderOf(p.Key))];

    /// <summary>The bound port of a running service.</summary>
    /// <exception cref="KeyNotFoundException">No service of that name runs.</exception>
    public int Port(string name) =>
        _services.FirstOrDefault(s => s.Name == name).Service?.Port
        ?? throw new KeyNotFoundException($"no service '{name}' is running");

    /// <summary>The running service of a name, as its own type (a game server's round clock, for instance).</summary>
    /// <exception cref="KeyNotFoundException">No service of that name and type runs.</exception>
    public T Service<T>(string name) where T : IRunningService =>
        _services.Where(s => s.Name == name).Select(s => s.Service).OfType<T>().FirstOrDefault()
        ?? throw new KeyNotFoundException($"no service '{name}' of type {typeof(T).Name} is running");

    /// <summary>
    /// Starts every service: the three HTTP services always, each TCP server that has an implementation.
    /// A port that cannot be bound stops what was started and fails with an <see cref="IOException"/>
    /// naming the service, except the web site's default port 80, which falls back to 8088.
    /// </summary>
    public static async Task<LocalServers> StartAsync(LocalServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var (name, port) in options.Ports)
        {
            if (!ServicePorts.IsKnown(name))
            {
                throw new ArgumentException($"unknown port name '{name}'", nameof(options));
            }
            if (port is < 0 or > 65535)
            {
                throw new ArgumentOutOfRangeException(nameof(options), port, $"port of '{name}' must be 0 to 65535");
            }
        }
        var accounts = AccountStore.Open(options.DataFolder, options.Clock, options.Log, options.PasswordIterations);
        try
        {
            // Books kept from an earlier run keep their accounts as they are; only a missing one is added.
            AddIfMissing(accounts, options.UserName, options.Password, options.UserPhone, options);
            if (options.DriverUserName != options.UserName)
            {
                AddIfMissing(accounts, options.DriverUserName, options.DriverPassword, "", options);
            }
        }
        catch
        {
            accounts.Dispose();
            RemoveDataFolder(options);
            throw;
        }
        var servers = new LocalServers(options, accounts, new NoticeBoard(options.Notices));
        servers.Seed = options.Seed ?? SeedFromClock(options.Clock);
        if (options.Seed is null) servers._log(string.Create(CultureInfo.InvariantCulture, $"game servers' seed {servers.Seed} (--seed {servers.Seed} deals the same again)"));
        try
        {
            await servers.StartAllAsync(cancel);
        }
        catch
        {
            await servers.DisposeAsync();
            throw;
        }
        return servers;
    }

    private static void AddIfMissing(AccountStore accounts, string name, string password, string phone, LocalServerOptions options)
    {
        if (accounts.FindByName(name) is null)
        {
            accounts.Add(name, password, phone, options.UserCoin, options.UserBankCoin);
        }
    }

    private int PortOf(string name) =>
        Options.Ports.TryGetValue(name, out var port) ? port : ServicePorts.DefaultOf(name);

    private async Task StartAllAsync(CancellationToken cancel)
    {
        var log = _log;
        var packs = new PackFolder(Options.PackFolder);
        var avatars = new AvatarStore();

        var webPort = PortOf(ServicePorts.Web);
        var site = new WebSite(packs, Options.InstallerFile);
        try
        {
            await StartHttpAsync(ServicePorts.Web, webPort, 0, site.HandleAsync, cancel);
        }
        catch (IOException) when (webPort == 80)
        {
            await StartHttpAsync(ServicePorts.Web, Options.WebFallbackPort, 0, site.HandleAsync, cancel);
            log(string.Create(CultureInfo.InvariantCulture, $"[{ServicePorts.Web}] port 80 cannot be bound; the web site is on port {Port(ServicePorts.Web)}"));
        }
        _webPort = Port(ServicePorts.Web);

        var chat = new ChatWebApi(Accounts, log);
        await StartHttpAsync(ServicePorts.ChatWeb, PortOf(ServicePorts.ChatWeb), 0, chat.HandleAsync, cancel);

        var host = new ReplyHost(Options.Host);
        var auth = new AuthApi(Accounts, packs, Notices, host, () => _webPort, log);
        var api = new ApiSite(new ApiDispatcher(auth.Methods(), log), Accounts, avatars, Options.AppVersion, host,
            () => _apiPort, () => _webPort, log);
        await StartHttpAsync(ServicePorts.Api, PortOf(ServicePorts.Api), MaxApiRequestBody, api.HandleAsync, cancel);
        _apiPort = Port(ServicePorts.Api);

        var pushPort = PortOf(ServicePorts.Push);
        await AddAsync(ServicePorts.Push, pushPort, () =>
        {
            Push = PushServer.Start(pushPort, Accounts, Notices, Options.Clock, Options.NoticeInterval, log, Options.PeerLimits);
            return Task.FromResult<IRunningService>(Push);
        });

        foreach (var (name, factory) in Options.GameServers.OrderBy(g => ServicePorts.OrderOf(g.Key)))
        {
            if (!ServicePorts.IsKnown(name))
            {
                throw new ArgumentException($"unknown port name '{name}' of a game server");
            }
            var context = new GameServerContext(name, PortOf(name), Accounts, Options.Clock, Seed, log, Options.PeerLimits);
            await AddAsync(name, context.Port, () => factory(context, cancel));
        }
    }

    private static int SeedFromClock(TimeProvider clock)
    {
        var ticks = clock.GetUtcNow().UtcTicks ^ clock.GetTimestamp();
        return (int)(ticks ^ (ticks >> 32));
    }

    private Task StartHttpAsync(string name, int port, long maxBody, Microsoft.AspNetCore.Http.RequestDelegate handle, CancellationToken cancel) =>
        AddAsync(name, port, async () => await HttpService.StartAsync(name, port, maxBody, handle, _log, cancel));

    private async Task AddAsync(string name, int port, Func<Task<IRunningService>> start)
    {
        IRunningService service;
        try
        {
            service = await start();
        }
        catch (Exception e) when (HttpService.IsBindFailure(e))
        {
            throw new IOException(string.Create(CultureInfo.InvariantCulture, $"{name}: port {port} cannot be bound ({e.Message})"), e);
        }
        _services.Add((name, service));
    }

    /// <summary>Stops every service; further calls do nothing.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 1)
        {
            return;
        }
        for (var i = _services.Count - 1; i >= 0; i--)
        {
            try
            {
                await _services[i].Service.DisposeAsync();
            }
            catch (Exception e)
            {
                _log($"[{_services[i].Name}] stopping failed: {e.Message}");
            }
        }
        Accounts.Dispose();
        RemoveDataFolder(Options);
    }

    /// <summary>Removes the data folder of options that ask for it (the tests' fresh books).</summary>
    private static void RemoveDataFolder(LocalServerOptions options)
    {
        if (!options.RemoveDataFolderOnStop)
        {
            return;
        }
        try
        {
            Directory.Delete(options.DataFolder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            options.Log($"the data folder {options.DataFolder} could not be removed: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();
}
