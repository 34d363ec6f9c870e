using System.Globalization;

namespace Engine.Window;

/// <summary>
/// The window's frame figures over a stretch of frames: how long a drawn frame took (from the start of the
/// frame to its picture handed to the display, the wait for the frame rate left out), its median and 99th
/// percentile, how many frames rested (nothing changed, nothing drawn), and the bytes the frame loop's thread
/// allocated per frame. With an output, a line of them is written every <see cref="Period"/> seconds.
/// </summary>
public sealed class FrameStats(TextWriter? output = null, double period = 5)
{
    private readonly List<double> _drawn = [];
    private readonly List<double> _rested = [];
    private long _allocated;
    private long _maxAllocated;
    private double _since = -1;

    /// <summary>Seconds between two written lines.</summary>
    public double Period { get; } = period;

    /// <summary>The figures of one stretch of frames.</summary>
    public readonly record struct Summary(int Drawn, int Rested, double Median, double P99, double RestedMedian, double BytesPerFrame, long MaxBytes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Drawn} frames drawn, {Rested} rested; drawn frame median {Median:0.00} ms, 99th percentile {P99:0.00} ms; " +
            $"rested frame median {RestedMedian:0.00} ms; allocated {BytesPerFrame:0} B a frame (at most {MaxBytes} B)");
    }

    /// <summary>Adds a frame; at the end of a period the line is written and a new stretch starts.</summary>
    public void Record(double now, double milliseconds, bool drawn, long allocated)
    {
        if (_since < 0) _since = now;
        (drawn ? _drawn : _rested).Add(milliseconds);
        _allocated += allocated;
        _maxAllocated = Math.Max(_maxAllocated, allocated);
        if (output is null || now - _since < Period) return;
        output.WriteLine("frames: " + Take());
        output.Flush();
        _since = now;
    }

    /// <summary>The figures since the last take, and a new stretch.</summary>
    public Summary Take()
    {
        var frames = _drawn.Count + _rested.Count;
        var s = new Summary(_drawn.Count, _rested.Count, Percentile(_drawn, 0.5), Percentile(_drawn, 0.99), Percentile(_rested, 0.5),
            frames == 0 ? 0 : _allocated / (double)frames, _maxAllocated);
        _drawn.Clear();
        _rested.Clear();
        _allocated = 0;
        _maxAllocated = 0;
        return s;
    }

    /// <summary>The value below which the fraction <paramref name="p"/> of the samples lie (nearest rank); 0 for none.</summary>
    internal static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        samples.Sort();
        var rank = (int)Math.Ceiling(p * samples.Count) - 1;
        return samples[Math.Clamp(rank, 0, samples.Count - 1)];
    }
}
