using BenchmarkDotNet.Attributes;
using Hall.Server.Hosting;
using Hall.Server.Tcp;
using Hall.Server.Transport;

namespace Bench.Server;

/// <summary>
/// 200 concurrent push connections: connecting and entering all of them, and one notice delivered to
/// all 200 that stay open. Op/s counts connections (enter) and deliveries (notice). A connect completes
/// as soon as the system queues it, so with many connects in flight a short pause of the accepting
/// thread overflows the listening socket's backlog of 100 and the overflow waits for the system's
/// connect retry (about 1 s); the run with 10 handshakes in flight shows the cost without that wait.
/// </summary>
[Config(typeof(ServerBenchConfig))]
public class PushBenchmarks
{
    private const int Connections = 200;

    private LocalServers _servers = null!;
    private string _token = "";
    private List<PacketClient> _open = [];

    [Params(10, 200)]
    public int HandshakesInFlight { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        _servers = await BenchServers.StartAsync(options =>
        {
            options.NoticeInterval = TimeSpan.Zero;
            // Up to 400 connections at once, all from 127.0.0.1.
            options.PeerLimits = PeerLimits.Default with { ConnectionsPerAddress = 0 };
        });
        using var http = new HttpClient();
        _token = await BenchServers.LoginAsync(http, _servers);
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
        using var gate = new SemaphoreSlim(HandshakesInFlight);
        var clients = await Task.WhenAll(Enumerable.Range(0, Connections).Select(async _ =>
        {
            await gate.WaitAsync();
            try
            {
                var client = await PacketClient.ConnectAsync(port);
                if ((int?)(await client.EnterAsync(_token))["Status"] != 1)
                {
                    throw new InvalidOperationException("enter refused");
                }
                return client;
            }
            finally
            {
                gate.Release();
            }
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
