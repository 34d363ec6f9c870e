/*
 * Steps one scene, chosen by name, through a given number of frames and reports their cost. Run
 * builds and opens the scene before measuring, so its set-up is not in the figures, then fills
 * three arrays by frame number: this thread's bytes, the whole process's bytes, and timer ticks.
 * Print sums them up, and Run then lists the worst frames from the same arrays.
 */
using System.Diagnostics;
using System.Globalization;

namespace Bench.Scenes;

/// <summary>
/// Runs a bench scene frame by frame and prints what each frame allocated and how long it took: the share
/// of frames that allocated anything, the mean and the largest allocation of a frame, and the frame times
/// (median, 99th percentile, the longest). `dotnet run -c Release --project bench -- frames NAME [N]`.
/// </summary>
public static class FrameProbe
{
    /// <summary>
    /// Factories, not instances, so only the scene asked for is constructed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<BenchScene>> Scenes = new Dictionary<string, Func<BenchScene>>
    {
        ["fish"] = () => new FishTableScene(),
        ["orbak"] = () => new OrbakDrawScene(),
        ["lobby"] = () => new LobbyScene(),
        ["slot"] = () => new SlotAutoPlayScene(),
    };

    public static void Run(string name, int frames, bool sample = false)
    {
        if (!Scenes.TryGetValue(name, out var make))
        {
            Console.Error.WriteLine("scenes: " + string.Join(", ", Scenes.Keys));
            return;
        }
        using var scene = make();
        scene.Open();
        using var sampler = sample ? new AllocationSampler() : null;
        sampler?.Start();
        var own = new long[frames];
        var all = new long[frames];
        var ticks = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            // True asks for an exact count instead of a cheaper estimate.
            var b0 = GC.GetTotalAllocatedBytes(true);
            scene.Frame();
            own[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            all[i] = GC.GetTotalAllocatedBytes(true) - b0;
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        Print(name, own, all, ticks);
        sampler?.Print();
        // Sorts frame numbers rather than times, so each entry can still look up its own time and
        // bytes.
        var top = Enumerable.Range(0, frames).OrderByDescending(i => ticks[i]).Take(5)
            .Select(i => string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:0.000} ms, {2} B", i, ticks[i] * 1000.0 / Stopwatch.Frequency, own[i]));
        Console.WriteLine("  longest: " + string.Join("; ", top));
        var most = Enumerable.Range(0, frames).OrderByDescending(i => own[i]).Take(5)
            .Select(i => string.Format(CultureInfo.InvariantCulture, "frame {0}: {1} B, {2:0.000} ms", i, own[i], ticks[i] * 1000.0 / Stopwatch.Frequency));
        Console.WriteLine("  most allocated: " + string.Join("; ", most));
        // A value of 10-20 prints this thread's bytes for frames 10 to 19: skip 10, take 20 - 10.
        if (Environment.GetEnvironmentVariable("FRAME_PROBE_DUMP") is { Length: > 0 } dump)
        {
            var range = dump.Split('-').Select(int.Parse).ToArray();
            Console.WriteLine(string.Join(" ", own.Skip(range[0]).Take(range[1] - range[0])));
        }
    }

    /// <summary>
    /// Needs at least one frame, since Average throws on an empty array.
    /// </summary>
    private static void Print(string name, long[] own, long[] all, long[] ticks)
    {
        var n = own.Length;
        // A sorted copy: ticks must stay in frame order for the lists Run prints afterwards. With
        // 600 frames the median is index 300 and p99 index 594.
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).OrderBy(x => x).ToArray();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "{0}: {1} frames; main thread: {2} frames allocated, mean {3:0.#} B, largest {4} B (frame {5}); all threads: mean {6:0.#} B; " +
            "time median {7:0.000} ms, p99 {8:0.000} ms, longest {9:0.000} ms",
            name, n, own.Count(x => x > 0), own.Average(), own.Max(), Array.IndexOf(own, own.Max()), all.Average(),
            ms[n / 2], ms[Math.Min(n - 1, n * 99 / 100)], ms[^1]));
    }
}
