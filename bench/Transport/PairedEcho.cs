using System.Diagnostics;

namespace Bench.Transport;

/// <summary>
/// The echoes of <see cref="ThroughputBenchmarks"/> with the packet transport and the plain stream taking
/// turns, round by round, in one process: both meet the same load of the machine, so their ratio holds
/// still where the benchmark's separate runs drift apart. Run with <c>paired-echo [rounds]</c>.
/// </summary>
internal static class PairedEcho
{
    private const int WarmUpRounds = 30;

    /// <summary>The share of the plain echo that the transport's 4 KiB echo must reach, on one connection and on many.</summary>
    internal const double Goal = 0.70;
    private const int GoalBytes = 4096;

    public static void Run(int rounds, int[] sizes, int[] connectionCounts)
    {
        Console.WriteLine("bytes  connections  transport (median us)  plain (median us)  share of plain  share per round (10%-90%)  goal");
        foreach (var size in sizes)
        {
            foreach (var connections in connectionCounts)
            {
                var echo = new ThroughputBenchmarks { MessageBytes = size, Connections = connections };
                echo.Setup();
                try
                {
                    Report(size, connections, Measure(echo, rounds));
                }
                finally
                {
                    echo.Cleanup();
                }
            }
        }
    }

    private static (List<double> Transport, List<double> Plain) Measure(ThroughputBenchmarks echo, int rounds)
    {
        for (var i = 0; i < WarmUpRounds; i++)
        {
            echo.PacketTransport();
            echo.PlainStream();
        }
        var transport = new List<double>(rounds);
        var plain = new List<double>(rounds);
        for (var round = 0; round < rounds; round++)
        {
            // Which goes first alternates, so that neither always follows the other's leftovers.
            if (round % 2 == 0)
            {
                transport.Add(Time(echo.PacketTransport));
                plain.Add(Time(echo.PlainStream));
            }
            else
            {
                plain.Add(Time(echo.PlainStream));
                transport.Add(Time(echo.PacketTransport));
            }
        }
        return (transport, plain);
    }

    /// <summary>Microseconds per message of one invocation.</summary>
    private static double Time(Action invocation)
    {
        var watch = Stopwatch.StartNew();
        invocation();
        return watch.Elapsed.TotalMicroseconds / ThroughputBenchmarks.Messages;
    }

    private static void Report(int size, int connections, (List<double> Transport, List<double> Plain) times)
    {
        var shares = times.Transport.Zip(times.Plain, (t, p) => p / t).Order().ToList();
        var transport = Median(times.Transport);
        var plain = Median(times.Plain);
        var share = plain / transport;
        var goal = size == GoalBytes ? $"{Goal:P0} {(share >= Goal ? "met" : "MISSED")}" : "-";
        var band = $"{Quantile(shares, 0.1):P0} - {Quantile(shares, 0.9):P0}";
        Console.WriteLine($"{size,5}  {connections,11}  {transport,21:F2}  {plain,17:F2}  {share,14:P0}  {band,25}  {goal}");
    }

    private static double Median(List<double> values) => Quantile(values.Order().ToList(), 0.5);

    private static double Quantile(List<double> sorted, double q) => sorted[(int)Math.Round(q * (sorted.Count - 1))];
}
