using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Bench.Server;

/// <summary>Few, short iterations (each one is many network round trips) and an operations-per-second column.</summary>
public sealed class ServerBenchConfig : ManualConfig
{
    public ServerBenchConfig()
    {
        AddJob(Job.ShortRun.WithWarmupCount(2).WithIterationCount(5));
        AddColumn(StatisticColumn.OperationsPerSecond);
    }
}
