using BenchmarkDotNet.Attributes;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Newtonsoft.Json.Linq;

namespace Bench.Server;

/// <summary>
/// 200 concurrent push connections: connecting and entering all of them, and one notice delivered to
/// all 200 that stay open. Op/s counts connections (enter) and deliveries (notice).
/// </summary>
[Config(typeof(ServerBenchConfig))]
public class PushBenchmarks
{
    private const int Connections = 200;

    private LocalServers _servers = null!;
    private string _token = "";
    private List<PacketClient> _open = [];

    [GlobalSetup]
    public async Task Setup()
    {
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        options.NoticeInterval = TimeSpan.Zero;
        _servers = await LocalServers.StartAsync(options);
        using var http = new HttpClient();
        var login = JObject.Parse(await http.GetStringAsync(
            $"http://127.0.0.1:{_servers.Port(ServicePorts.Api)}/app/Auth.ashx?methods=Login&args={Uri.EscapeDataString("""{"Name":"test01","Password":"123456"}""")}"));
        _token = (string)login["data"]!["Token"]!;
        _open = await ConnectAll();
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _open.ForEach(c => c.Dispose());
        await _servers.DisposeAsync();
    }

    private async Task<List<PacketClient>> ConnectAll()
    {
        var port = _servers.Port(ServicePorts.Push);
        var clients = await Task.WhenAll(Enumerable.Range(0, Connections).Select(async _ =>
        {
            var client = await PacketClient.ConnectAsync(port);
            if ((int?)(await client.EnterAsync(_token))["Status"] != 1)
            {
                throw new InvalidOperationException("enter refused");
            }
            return client;
        }));
        return [.. clients];
    }

    [Benchmark(OperationsPerInvoke = Connections)]
    public async Task ConnectAndEnter()
    {
        var clients = await ConnectAll();
        clients.ForEach(c => c.Dispose());
    }

    [Benchmark(OperationsPerInvoke = Connections)]
    public async Task NoticeToAll()
    {
        var reached = _servers.Push.Notify("压力测试公告");
        if (reached < Connections)
        {
            throw new InvalidOperationException($"notice reached {reached} of {Connections}");
        }
        await Task.WhenAll(_open.Select(async c =>
        {
            if ((int?)(await c.NextAsync())["Cmd"] != PushServer.NoticeCmd)
            {
                throw new InvalidOperationException("expected a notice");
            }
        }));
    }
}
