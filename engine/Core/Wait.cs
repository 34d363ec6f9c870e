namespace Engine;

/// <summary>
/// What a routine may yield besides <c>null</c> (next frame), another <see cref="System.Collections.IEnumerator"/>
/// (run nested, resumed when it ends) and a started <see cref="Routine"/> (resumed when it ends).
/// </summary>
public abstract class Wait
{
    internal Wait() { }

    /// <summary>Resumes once this many scaled seconds have passed.</summary>
    public static Wait Seconds(double seconds) => SecondsWait.Of(seconds, scaled: true);

    /// <summary>Resumes once this many real (unscaled) seconds have passed.</summary>
    public static Wait RealSeconds(double seconds) => SecondsWait.Of(seconds, scaled: false);

    /// <summary>Resumes in the first frame in which the condition holds (checked each frame).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    /// <summary>Resumes in the first frame in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Resumes after the next fixed step.</summary>
    public static Wait FixedStep { get; } = new FixedStepWait();

    /// <summary>Resumes at the end of this frame, after late updates.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    internal sealed class SecondsWait(double seconds, bool scaled) : Wait
    {
        // a wait holds no state of its own, so one of each length is made and given again: routines that wait the
        // same seconds again and again (a blinking light) make nothing new
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<double, SecondsWait> ScaledMade = new();
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<double, SecondsWait> RealMade = new();
        private const int Kept = 1024;

        public double Duration { get; } = seconds;
        public bool Scaled { get; } = scaled;

        public static SecondsWait Of(double seconds, bool scaled)
        {
            var made = scaled ? ScaledMade : RealMade;
            if (made.TryGetValue(seconds, out var wait)) return wait;
            wait = new SecondsWait(seconds, scaled);
            if (made.Count < Kept && !double.IsNaN(seconds)) made.TryAdd(seconds, wait);
            return wait;
        }
    }

    internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        public bool Done() => condition() == until;
    }

    /// <summary>Resumes once the scaled clock reaches <see cref="Due"/> (at once when it has); one made for a timer and set again for each wait.</summary>
    internal sealed class AtWait : Wait
    {
        public double Due;
    }

    internal sealed class FixedStepWait : Wait;

    internal sealed class EndOfFrameWait : Wait;
}
