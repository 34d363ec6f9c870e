using Game.Default;
using Hall.Server.Hosting;

namespace Tests.Hall;

/// <summary>The local servers on free ports, quiet, with the hall's server settings pointed at them.</summary>
public static class HallServers
{
    /// <summary>Starts the servers and points the host and the named ports (e.g. "api", "web") at them.</summary>
    public static async Task<LocalServers> StartAsync(params string[] portNames)
    {
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.Log = _ => { };
        var servers = await LocalServers.StartAsync(options);
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        foreach (var name in portNames) ServerOverrides.SetPort(name, servers.Port(name));
        return servers;
    }
}
