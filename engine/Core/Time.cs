namespace Engine;

/// <summary>The clock of the current world, read the way game code reads it.</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static double Elapsed => C.Elapsed;
    /// <summary>Unscaled seconds since the world started.</summary>
    public static double UnscaledElapsed => C.UnscaledElapsed;
    /// <summary>Real seconds since start; on the hand-driven clock this is the unscaled time.</summary>
    public static double RealtimeSinceStartup => C.UnscaledElapsed;
    public static int FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 ? 0 : value;
    }

    public static int TargetFrameRate
    {
        get => C.TargetFrameRate;
        set => C.TargetFrameRate = value;
    }
}

/// <summary>One world's clock. It moves only when the world is stepped.</summary>
public sealed class Clock
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double Elapsed { get; internal set; }
    public double UnscaledElapsed { get; internal set; }
    public double FixedElapsed { get; internal set; }
    public int FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Frames a second the window aims at; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;
    internal bool InFixedStep { get; set; }
    internal double FixedAccumulator { get; set; }
}
