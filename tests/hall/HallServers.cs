using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Hall.Server.Hosting;

namespace Tests.Hall;

/// <summary>The local servers on free ports, quiet, with the hall's server settings pointed at them.</summary>
public static class HallServers
{
    /// <summary>Starts the servers and points the host and the named ports (e.g. "api", "web") at them.</summary>
    public static Task<LocalServers> StartAsync(params string[] portNames) => StartAsync(null, portNames);

    /// <summary>As <see cref="StartAsync(string[])"/>, with options that <paramref name="configure"/> sets up further.</summary>
    public static async Task<LocalServers> StartAsync(Action<LocalServerOptions>? configure, params string[] portNames)
    {
        var options = LocalServerOptions.OnFreePorts();
        options.PackFolder = Path.GetTempPath();
        options.Log = _ => { };
        configure?.Invoke(options);
        var servers = await LocalServers.StartAsync(options);
        ServerOverrides.Reset();
        ServerOverrides.SetServer("127.0.0.1");
        foreach (var name in portNames) ServerOverrides.SetPort(name, servers.Port(name));
        return servers;
    }

    /// <summary>
    /// A fresh world for the hall's panels against those servers: fake platform services but the given
    /// HTTP service, the built-in panel templates, the first skin, one canvas and no signed-in user.
    /// </summary>
    public static World ResetWorld(IHttpService http)
    {
        var world = World.Reset();
        Platform.UseFakes();
        Platform.Http = http;
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        RectTransform.Create("Canvas").Object.AddComponent<Canvas>();
        Context.USER_DATA = null;
        return world;
    }

    /// <summary>Undoes <see cref="ResetWorld"/> and <see cref="StartAsync(string[])"/>.</summary>
    public static async Task StopAsync(LocalServers servers, IDisposable http)
    {
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        ServerOverrides.Reset();
        Platform.UseFakes();
        http.Dispose();
        await servers.DisposeAsync();
    }
}
