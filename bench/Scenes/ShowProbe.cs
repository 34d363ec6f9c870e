using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Assets.Code.Fenla;
using Engine;
using Engine.Window;

namespace Bench.Scenes;

/// <summary>
/// A show from its start to its end in a window, on the hand-driven clock (one sixtieth of a second a frame,
/// however long the frame took), with what each frame cost: the world's step and the drawing apart, and the
/// bytes allocated. Prints the longest frames with their time into the show, so a first-use pause (pictures
/// loaded, decoded and uploaded, objects built) shows where it falls.
///
///   dotnet run -c Release --project bench -- show eyu [--size WxH]
///
/// eyu: the Fenla crocodile jackpot show over a Fenla table of 200 fish. Needs a display (DISPLAY).
/// </summary>
public static class ShowProbe
{
    private const float Frame = 1f / 60;

    private static double LastStepProcessor;

    public static int Run(string[] args)
    {
        var size = "1366x768";
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--size") size = args[++i];
        }
        if (args.Length == 0 || args[0] != "eyu")
        {
            Console.Error.WriteLine("show: eyu");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("show: no display (set DISPLAY or run under xvfb-run -a -s \"-screen 0 1920x1200x24\")");
            return 2;
        }
        var parts = size.Split('x');
        var (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        Log.Enabled = false;
        using var host = new WindowHost(new WindowOptions { Width = w, Height = h, Audio = false, Resizable = false, Rest = false, Title = "show" });
        host.Open();
        var (table, _, _) = FishTableScene.Build(scaled: true);
        var world = World.Current;
        // the table in its steady state: every picture it shows drawn once
        for (var i = 0; i < 240; i++) Step(host, world);

        Fenla_EyuCinema.RandomSource = new Random(5);
        Fenla_EyuCinema.Play(0, 987_654_321, table.Battery[0]?.Transform as Engine.UI.RectTransform);
        var step = new List<double>();
        var draw = new List<double>();
        var bytes = new List<long>();
        var cpu = new List<double>();
        while (Fenla_EyuCinema.IsPlaying && step.Count < 60 * 60)
        {
            var (s, d, b) = Step(host, world);
            cpu.Add(LastStepProcessor);
            step.Add(s);
            draw.Add(d);
            bytes.Add(b);
        }
        var total = step.Select((s, i) => s + draw[i]).ToArray();
        var sorted = total.Order().ToArray();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "eyu {0}: {1} frames ({2:0.0} s of show); frame median {3:0.000} ms, p99 {4:0.000} ms, longest {5:0.000} ms; allocated {6} B in all, largest frame {7} B",
            size, total.Length, total.Length * Frame, sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, sorted.Length * 99 / 100)], sorted[^1], bytes.Sum(), bytes.Max()));
        foreach (var i in Enumerable.Range(0, total.Length).OrderByDescending(i => total[i]).Take(8))
        {
            Console.WriteLine(string.Format(inv, "  {0,6:0.000} s in: {1,7:0.000} ms (step {2:0.000}, drawing {3:0.000}), {4} B", i * Frame, total[i], step[i], draw[i], bytes[i]));
        }
        Console.WriteLine("  steps with the most processor time: " + string.Join("; ", Enumerable.Range(0, total.Length).OrderByDescending(i => cpu[i]).Take(6)
            .Select(i => string.Format(inv, "{0:0.000} s in: {1:0.000} ms ({2:0.000} ms wall), {3} B", i * Frame, cpu[i], step[i], bytes[i]))));
        Console.WriteLine("  longest steps: " + string.Join("; ", Enumerable.Range(0, total.Length).OrderByDescending(i => step[i]).Take(6)
            .Select(i => string.Format(inv, "{0:0.000} s in: {1:0.000} ms, {2} B", i * Frame, step[i], bytes[i]))));
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The processor time of the calling thread in milliseconds: on a loaded machine it counts the work, not the waits for a core.</summary>
    private static double ThreadMilliseconds()
    {
        const int threadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID
        return ClockGetTime(threadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    /// <summary>One frame: the world stepped by hand a sixtieth of a second, then drawn with the clock standing still.</summary>
    private static (double Step, double Draw, long Bytes) Step(WindowHost host, World world)
    {
        Time.TargetFrameRate = -1;
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        var c0 = ThreadMilliseconds();
        world.Step(Frame);
        LastStepProcessor = ThreadMilliseconds() - c0;
        var t1 = Stopwatch.GetTimestamp();
        Time.TimeScale = 0;
        try
        {
            if (!host.RunFrame()) throw new InvalidOperationException("the window closed");
        }
        finally
        {
            Time.TimeScale = 1;
        }
        var t2 = Stopwatch.GetTimestamp();
        var ms = 1000.0 / Stopwatch.Frequency;
        return ((t1 - t0) * ms, (t2 - t1) * ms, GC.GetAllocatedBytesForCurrentThread() - a0);
    }
}
