namespace Hall.Server.Games.Fish;

/// <summary>
/// Where a fish is and where it heads, as the fish tables move it: it swims at <see cref="Speed"/> field
/// units a second along its heading (a heading h moves toward h + 180 degrees, as
/// <see cref="FishAngles.Step"/> steps it), and while <see cref="Turning"/> it brings the heading
/// toward its target (<see cref="FishAngles.Toward"/>) at <see cref="TurnSpeed"/>
/// degrees a second, the shorter way round, until it faces the target; from then on it swims straight.
/// The tables step this every frame; the server steps it in <see cref="Step"/> seconds, which is close
/// enough for the leave time of a fish and for the state a player who sits down later is sent.
/// </summary>
internal readonly record struct FishCourse(float X, float Y, float Angle, int Speed, int TurnSpeed, int TargetX, int TargetY, bool Turning)
{
    /// <summary>The length of one simulated step in seconds.</summary>
    public const float Step = 0.02f;

    /// <summary>The course <paramref name="seconds"/> later.</summary>
    public FishCourse After(double seconds)
    {
        var course = this;
        for (var left = seconds; left > 1e-6; left -= Step)
        {
            course = course.Stepped((float)Math.Min(Step, left));
        }
        return course;
    }

    /// <summary>One step of <paramref name="seconds"/>: turn, then move along the new heading.</summary>
    public FishCourse Stepped(float seconds)
    {
        var angle = Angle;
        var turning = Turning;
        if (turning)
        {
            var bearing = FishAngles.Toward(X, Y, TargetX, TargetY);
            var towards = Wrap(bearing - angle + 180f) - 180f;
            var step = TurnSpeed * seconds;
            if (MathF.Abs(towards) <= step)
            {
                angle = bearing;
                turning = false;
            }
            else
            {
                angle = Wrap(angle + (MathF.Sign(towards) * step));
            }
        }
        var (dx, dy) = FishAngles.Step(angle, seconds * Speed);
        return this with { X = X + dx, Y = Y + dy, Angle = angle, Turning = turning };
    }

    /// <summary>True when the fish's point lies inside the rectangle from (-margin, -margin) to (width + margin, height + margin).</summary>
    public bool IsWithin(float width, float height, float margin) =>
        X >= -margin && X <= width + margin && Y >= -margin && Y <= height + margin;

    /// <summary>
    /// Follows the course until its point has been inside the field grown by <paramref name="margin"/> on
    /// every side and is outside it again: the seconds that takes (<paramref name="cap"/> at the most), and
    /// whether the point came at least <paramref name="inset"/> inside the field's edges on the way (a fish
    /// a player can see and hit).
    /// </summary>
    public (double Seconds, bool Crossed) Trace(float width, float height, float margin, float inset, double cap)
    {
        var course = this;
        var crossed = false;
        var entered = false;
        double seconds = 0;
        while (seconds < cap)
        {
            crossed |= course.X >= inset && course.X <= width - inset && course.Y >= inset && course.Y <= height - inset;
            if (course.IsWithin(width, height, margin))
            {
                entered = true;
            }
            else if (entered)
            {
                return (seconds, crossed);
            }
            course = course.Stepped(Step);
            seconds += Step;
        }
        return (cap, crossed);
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped < 0 ? wrapped + 360f : wrapped;
    }
}
