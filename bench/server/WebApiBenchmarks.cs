using BenchmarkDotNet.Attributes;
using Hall.Server.Hosting;

namespace Bench.Server;

/// <summary>
/// Web API calls per second against the local servers over loopback: the record refresh and a bank
/// deposit, 32 callers at a time. Goal: 1,000 requests a second (see the Op/s column).
/// </summary>
[Config(typeof(ServerBenchConfig))]
public class WebApiBenchmarks
{
    private const int Requests = 2000;
    private const int Callers = 32;

    private LocalServers _servers = null!;
    private HttpClient _http = null!;
    private string _refreshUrl = "";
    private string _depositUrl = "";

    [GlobalSetup]
    public async Task Setup()
    {
        _servers = await BenchServers.StartAsync(options => options.UserCoin = long.MaxValue / 2);
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Callers });
        var token = await BenchServers.LoginAsync(_http, _servers);
        _refreshUrl = BenchServers.Call(_servers, "GetUserData", $$"""{"Token":"{{token}}"}""");
        _depositUrl = BenchServers.Call(_servers, "ChangreBack", $$"""{"Coins":1,"Token":"{{token}}"}""");
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _servers.DisposeAsync();
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task GetUserData() => Run(_refreshUrl);

    [Benchmark(OperationsPerInvoke = Requests)]
    public Task Deposit() => Run(_depositUrl);

    private async Task Run(string url)
    {
        var next = 0;
        async Task Caller()
        {
            while (Interlocked.Increment(ref next) <= Requests)
            {
                var text = await _http.GetStringAsync(url);
                if (!text.StartsWith("{\"state\":1", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException("call failed: " + text);
                }
            }
        }
        await Task.WhenAll(Enumerable.Range(0, Callers).Select(_ => Caller()));
    }
}
