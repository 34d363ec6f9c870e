using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Game.Default;
using Hall.Server.Hosting;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall;

/// <summary>
/// The hall against the local servers on free ports over real HTTP: a fresh world with fake platform services but
/// desktop HTTP, and a data folder of its own; everything is put back afterwards.
/// </summary>
[Collection(HallConfigCollection.Name)]
public abstract class HallLoopbackTest : IAsyncLifetime
{
    protected readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    protected readonly DesktopHttpService _http = new();
    protected LocalServers _servers = null!;
    protected World _world = null!;

    /// <summary>Starts the servers the test needs and points the hall at them (<see cref="HallServers"/>).</summary>
    protected abstract Task<LocalServers> StartServersAsync();

    /// <summary>The hall's data folder.</summary>
    protected virtual string DataFolder => _data.Path;

    public virtual async Task InitializeAsync()
    {
        _servers = await StartServersAsync();
        _world = World.Reset();
        Platform.UseFakes();
        Platform.Http = _http;
        Paths.DataFolder = DataFolder;
    }

    public virtual async Task DisposeAsync()
    {
        Paths.DataFolder = _savedData;
        ServerOverrides.Reset();
        Platform.UseFakes();
        _http.Dispose();
        await _servers.DisposeAsync();
        _data.Dispose();
    }
}
