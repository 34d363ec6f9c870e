using System.Diagnostics;
using Engine;

namespace Tests.Engine;

/// <summary>
/// Steps the hand-driven clock while work on other threads (file reads, decoding, workers) goes on. That
/// work takes real time, which a busy machine stretches: the limit is real time, never a count of frames.
/// </summary>
internal static class WorkerWait
{
    /// <summary>How long the work may take before the test fails; far more than it takes on a busy machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Steps frames, a millisecond apart, until <paramref name="done"/> holds.</summary>
    public static void StepUntil(World world, Func<bool> done, string what, float frame = 1f / 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < Patience, what + ": not within " + Patience.TotalSeconds + " s");
            world.Step(frame);
            if (!done()) Thread.Sleep(1);
        }
    }
}
