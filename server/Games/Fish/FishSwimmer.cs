using Newtonsoft.Json.Linq;

namespace Hall.Server.Games.Fish;

/// <summary>
/// One fish on a desk's field: its code, kind and ring, its course from the last time it changed
/// (<see cref="Anchor"/> at <see cref="AnchorTime"/>, seconds of the desk's clock) and the time it has
/// left the field and is taken off the tables (<see cref="LeaveTime"/>).
/// </summary>
internal sealed class FishSwimmer(int code, FishKind kind, bool ring, FishCourse anchor, double anchorTime)
{
    public int Code { get; } = code;

    public FishKind Kind { get; } = kind;

    /// <summary>The fish carries a ring ("P" 1).</summary>
    public bool Ring { get; } = ring;

    public FishCourse Anchor { get; private set; } = anchor;

    public double AnchorTime { get; private set; } = anchorTime;

    public double LeaveTime { get; set; }

    /// <summary>A fish of a tide: the tables build it from the route file, not from a fish record.</summary>
    public bool IsTide { get; init; }

    /// <summary>Still on the field: neither killed nor gone.</summary>
    public bool Alive { get; set; } = true;

    public FishCourse At(double now) => Anchor.After(Math.Max(0, now - AnchorTime));

    /// <summary>Starts the course again from <paramref name="course"/> at <paramref name="now"/>.</summary>
    public void Reanchor(double now, FishCourse course)
    {
        Anchor = course;
        AnchorTime = now;
    }

    /// <summary>The fish record of the broadcasts, with the position and heading of <paramref name="now"/>.</summary>
    public JObject Record(double now)
    {
        var course = At(now);
        return new JObject
        {
            ["I"] = Kind.Id,
            ["P"] = Ring ? 1 : 0,
            ["S"] = course.Speed,
            ["C"] = Code,
            ["A"] = Math.Round(course.Angle, 2),
            ["AS"] = course.TurnSpeed,
            ["TX"] = course.TargetX,
            ["TY"] = course.TargetY,
            ["X"] = Math.Round(course.X, 2),
            ["Y"] = Math.Round(course.Y, 2),
        };
    }
}
