using Engine;
using Engine.Platform.Desktop;
using Game.Default;
using Hall.Server.Hosting;
using Tests.Hall;
using Tests.Hall.UserCenter;

namespace Bench.Scenes;

/// <summary>
/// The lobby as a sign-in leaves it, driven by its scripts against the local web API and push server on free
/// ports: the account's record, the card row, and the stored notice scrolling in the marquee. Nothing is
/// clicked: the steady state of a player looking at the lobby.
/// </summary>
public sealed class LobbyScene : BenchScene
{
    private LocalServers? _servers;
    private readonly DesktopHttpService _http = new();
    private LobbyFixture? _lobby;
    private readonly string _savedData = Paths.DataFolder;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "bench-lobby-" + Guid.NewGuid().ToString("N"));

    public override float DeltaTime => LobbyFixture.Dt;

    public override void Open()
    {
        Log.RemoveConsole();
        _servers = HallServers.StartAsync(ServicePorts.Api, ServicePorts.Push).GetAwaiter().GetResult();
        _lobby = new LobbyFixture(_http);
        Directory.CreateDirectory(_data);
        Paths.DataFolder = _data;
        _lobby.EnterSignedIn(_servers);
        for (var i = 0; i < 120; i++) Frame();
    }

    public override void Dispose()
    {
        _lobby?.Dispose();
        Paths.DataFolder = _savedData;
        ServerOverrides.Reset();
        _http.Dispose();
        _servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
