using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Hall.Server.Accounts;

namespace Bench.Server;

/// <summary>
/// The coin moves of the books in a data folder, as the game servers make them: a fish shot's debit (the bet
/// into the open stakes), a hit's settlement, and a bank deposit. A fish seat shoots every 0.3 s, so a debit
/// must stay well under a millisecond; each is one transaction on the file in WAL mode.
/// </summary>
[Config(typeof(Config))]
public class StoreBenchmarks
{
    private string _folder = "";
    private AccountStore _store = null!;
    private int _id;
    private string _token = "";

    private sealed class Config : ManualConfig
    {
        public Config() => AddJob(Job.ShortRun.WithWarmupCount(3).WithIterationCount(10));
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "hall-bench-books-" + Guid.NewGuid().ToString("N"));
        _store = AccountStore.Open(_folder, TimeProvider.System, _ => { });
        _id = _store.Add("shooter", "pw", "", long.MaxValue / 4, long.MaxValue / 4).Id;
        _token = _store.Login("shooter", "pw")!.Token;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "shot debit (stake)")]
    public TransferResult ShotDebit() => _store.Stake(_id, "fenla", 2000, out _);

    [Benchmark(Description = "shot debit + hit settled")]
    public TransferResult ShotAndHit()
    {
        _store.Stake(_id, "fenla", 2000, out _);
        return _store.Settle(_id, "fenla", 2000, 1000, out _);
    }

    [Benchmark(Description = "bank deposit")]
    public TransferResult Deposit() => _store.Deposit(_token, 1, out _);
}
