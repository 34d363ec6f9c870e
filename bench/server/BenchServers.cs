using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;

namespace Bench.Server;

/// <summary>The local servers on free ports, quiet, and a sign-in of the test account.</summary>
public static class BenchServers
{
    public static Task<LocalServers> StartAsync(Action<LocalServerOptions>? configure = null)
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        configure?.Invoke(options);
        return LocalServers.StartAsync(options);
    }

    /// <summary>The API call address of a method with its JSON arguments.</summary>
    public static string Call(LocalServers servers, string method, string args) =>
        $"http://127.0.0.1:{servers.Port(ServicePorts.Api)}/app/Auth.ashx?methods={method}&args={Uri.EscapeDataString(args)}";

    /// <summary>Signs the test account in and returns its token.</summary>
    public static async Task<string> LoginAsync(HttpClient http, LocalServers servers)
    {
        var login = JObject.Parse(await http.GetStringAsync(Call(servers, "Login", """{"Name":"test01","Password":"123456"}""")));
        return (string)login["data"]!["Token"]!;
    }
}
