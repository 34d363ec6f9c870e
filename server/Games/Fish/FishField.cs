namespace Hall.Server.Games.Fish;

/// <summary>
/// The fish swimming on one desk, in the order they came. New fish enter from outside an edge of the
/// field and head for a point beyond the far side, starting a little off that bearing and turning onto
/// it, so their courses curve through the field; small kinds come in schools on parallel courses.
/// Every course is checked to pass well inside the field, so that the tables can show and hit the fish.
/// A fish is taken off when its course has carried it outside the field again (its leave time); a
/// steering change gives a fish a new target and turn speed, and a background change gives every fish
/// one speed, both starting its course again from where it is. Codes start at 1 and are never reused
/// on a desk.
/// </summary>
internal sealed class FishField
{
    /// <summary>Seconds a fish stays after its course has left the field, for the tables' own stepping.</summary>
    public const double LeaveSlack = 0.5;

    /// <summary>How much farther out than its start a fish heads, so it leaves before it gets there.</summary>
    private const float TargetBeyond = 200;

    private readonly FishMode _mode;
    private readonly FishServerOptions _options;
    private readonly Random _random;
    private readonly FishKind[] _kinds;
    private readonly List<FishSwimmer> _fish = [];
    private int _nextCode = 1;

    public FishField(FishMode mode, FishServerOptions options, Random random)
    {
        _mode = mode;
        _options = options;
        _random = random;
        var kinds = mode.Kinds.Where(k => k.Weight > 0 && (options.Kinds is null || options.Kinds.Contains(k.Id)));
        if (options.ForceKind is { } forced)
        {
            kinds = mode.Kinds.Where(k => k.Id == forced);
        }
        _kinds = [.. kinds];
    }

    /// <summary>The fish on the field, oldest first.</summary>
    public IReadOnlyList<FishSwimmer> Live => _fish;

    /// <summary>The code the next fish gets.</summary>
    public int NextCode => _nextCode;

    public FishSwimmer? Find(int code) => _fish.Find(f => f.Code == code);

    /// <summary>Takes a killed fish off the field.</summary>
    public void Remove(FishSwimmer fish)
    {
        fish.Alive = false;
        _fish.Remove(fish);
    }

    /// <summary>Takes every fish off the field (a tide clears the tables, an empty desk starts afresh).</summary>
    public void Clear()
    {
        foreach (var fish in _fish)
        {
            fish.Alive = false;
        }
        _fish.Clear();
    }

    /// <summary>Gives the next <paramref name="count"/> codes to a group of fish made elsewhere (a tide); the first of them.</summary>
    public int ReserveCodes(int count)
    {
        var first = _nextCode;
        _nextCode += count;
        return first;
    }

    /// <summary>Puts a fish made elsewhere on the field, with its leave time set.</summary>
    public void Add(FishSwimmer fish) => _fish.Add(fish);

    /// <summary>The kind a test shows, while no fish of it swims.</summary>
    private FishKind? ShownKind() =>
        _options.ShowKind is { } shown && !_fish.Exists(f => f.Kind.Id == shown) ? _mode.Kinds.FirstOrDefault(k => k.Id == shown) : null;

    /// <summary>One batch of new fish: a school of one kind, or a single fish. None when no kind is sent.</summary>
    public List<FishSwimmer> Spawn(double now)
    {
        var made = new List<FishSwimmer>();
        if (_kinds.Length == 0)
        {
            return made;
        }
        var kind = ShownKind() ?? PickKind();
        var speed = SpeedOf(kind);
        var (leader, seconds) = NewCourse(kind, speed);
        var school = kind.School > 1 && _options.ForceKind is null ? _random.Next(1, kind.School + 1) : 1;
        var ring = kind.RingCarrier && (_options.Rings ?? _random.NextDouble() < (school > 1 ? 0.2 : 0.05));
        made.Add(Place(kind, ring, leader, now, seconds));
        var (dx, dy) = FishAngles.Step(leader.Angle, 1);
        var spacing = kind.Size * 0.9f;
        for (var i = 1; i < school; i++)
        {
            // Beside and behind the leader in turn, on a course parallel to its own.
            var across = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1) * spacing;
            var back = i * spacing * 0.8f;
            var follower = leader with
            {
                X = leader.X - (dy * across) - (dx * back),
                Y = leader.Y + (dx * across) - (dy * back),
                TargetX = (int)MathF.Round(leader.TargetX - (dy * across)),
                TargetY = (int)MathF.Round(leader.TargetY + (dx * across)),
            };
            var (followerSeconds, crossed) = Trace(kind, follower);
            if (crossed)
            {
                made.Add(Place(kind, false, follower, now, followerSeconds));
            }
        }
        return made;
    }

    /// <summary>Fish already under way when a desk opens: each somewhere along its course.</summary>
    public List<FishSwimmer> Populate(double now, int count)
    {
        var made = new List<FishSwimmer>();
        for (var i = 0; i < count && _kinds.Length > 0; i++)
        {
            var kind = PickKind();
            var (course, seconds) = NewCourse(kind, SpeedOf(kind));
            var age = seconds * (0.15 + (_random.NextDouble() * 0.45));
            made.Add(Place(kind, kind.RingCarrier && _options.Rings == true, course, now - age, seconds));
        }
        return made;
    }

    /// <summary>Takes off and returns the fish whose leave time has come.</summary>
    public List<FishSwimmer> TakeLeaving(double now)
    {
        var leaving = _fish.FindAll(f => f.LeaveTime <= now);
        foreach (var fish in leaving)
        {
            Remove(fish);
        }
        return leaving;
    }

    /// <summary>Gives up to <paramref name="count"/> fish well inside the field a new target and turn speed.</summary>
    public List<FishSwimmer> Steer(double now, int count)
    {
        var inset = Math.Min(_mode.Width, _mode.Height) * 0.15f;
        var candidates = _fish.FindAll(f => !f.IsTide && f.At(now) is var c
            && c.X > inset && c.X < _mode.Width - inset && c.Y > inset && c.Y < _mode.Height - inset);
        var steered = new List<FishSwimmer>();
        while (steered.Count < count && candidates.Count > 0)
        {
            var fish = candidates[_random.Next(candidates.Count)];
            candidates.Remove(fish);
            var (tx, ty) = Beyond(fish.Kind, _random.Next(4), 0.1, 0.9);
            var course = fish.At(now) with { TurnSpeed = _random.Next(20, 46), TargetX = tx, TargetY = ty, Turning = true };
            var (seconds, _) = Trace(fish.Kind, course);
            if (seconds >= _options.MaxSwimTime)
            {
                continue;
            }
            fish.Reanchor(now, course);
            fish.LeaveTime = now + seconds + LeaveSlack;
            steered.Add(fish);
        }
        return steered;
    }

    /// <summary>Every fish swims on at <paramref name="speed"/> from now (a background change).</summary>
    public void ChangeSpeed(double now, int speed)
    {
        foreach (var fish in _fish)
        {
            var course = fish.At(now) with { Speed = speed };
            fish.Reanchor(now, course);
            fish.LeaveTime = now + Trace(fish.Kind, course).Seconds + LeaveSlack;
        }
    }

    /// <summary>Follows a course of a fish of <paramref name="kind"/> until it has left the field, for <paramref name="cap"/> seconds at the most (the longest swim when none is given).</summary>
    public (double Seconds, bool Crossed) Trace(FishKind kind, FishCourse course, double? cap = null) =>
        course.Trace(_mode.Width, _mode.Height, kind.Size + 20, Math.Min(_mode.Width, _mode.Height) * 0.1f, cap ?? _options.MaxSwimTime);

    private FishSwimmer Place(FishKind kind, bool ring, FishCourse course, double start, double seconds)
    {
        var fish = new FishSwimmer(_nextCode++, kind, ring, course, start) { LeaveTime = start + seconds + LeaveSlack };
        _fish.Add(fish);
        return fish;
    }

    private FishKind PickKind()
    {
        var roll = _random.Next(_kinds.Sum(k => k.Weight));
        foreach (var kind in _kinds)
        {
            roll -= kind.Weight;
            if (roll < 0)
            {
                return kind;
            }
        }
        return _kinds[^1];
    }

    private int SpeedOf(FishKind kind) =>
        Math.Max(1, (int)Math.Round(_random.Next(kind.MinSpeed, kind.MaxSpeed + 1) * _options.SpeedScale));

    /// <summary>
    /// A course from outside one edge toward a point beyond another, off its bearing by up to 20 degrees
    /// and turning onto it; tried again until it passes well inside the field, the last try straight.
    /// </summary>
    private (FishCourse Course, double Seconds) NewCourse(FishKind kind, int speed)
    {
        const int Tries = 8;
        for (var attempt = 0; ; attempt++)
        {
            // Most fish cross from side to side, some from the bottom or the top.
            var side = _random.Next(8) switch { < 3 => 0, < 6 => 1, 6 => 2, _ => 3 };
            var along = 0.15 + (_random.NextDouble() * 0.7);
            var (sx, sy) = Outside(side, along, kind.Size);
            var exit = _random.NextDouble() < 0.7 ? Opposite(side) : Adjacent(side, _random.Next(2));
            var (tx, ty) = Beyond(kind, exit, 0.15, 0.85);
            var bearing = FishAngles.Toward(sx, sy, tx, ty);
            var straight = attempt == Tries - 1;
            var offset = straight ? 0 : (float)((_random.NextDouble() * 40) - 20);
            var course = new FishCourse(sx, sy, FishCourse.Wrap(bearing + offset), speed, straight ? 0 : _random.Next(6, 21), tx, ty, !straight);
            var (seconds, crossed) = Trace(kind, course);
            if ((crossed && seconds < _options.MaxSwimTime) || straight)
            {
                return (course, seconds);
            }
        }
    }

    /// <summary>A point of side 0 left, 1 right, 2 bottom, 3 top at the share <paramref name="along"/> of it, <paramref name="out"/> outside.</summary>
    private (float X, float Y) Outside(int side, double along, float @out)
    {
        var (w, h) = (_mode.Width, _mode.Height);
        return side switch
        {
            0 => (-@out, (float)(along * h)),
            1 => (w + @out, (float)(along * h)),
            2 => ((float)(along * w), -@out),
            _ => ((float)(along * w), h + @out),
        };
    }

    /// <summary>A steering target beyond a side, between the shares <paramref name="from"/> and <paramref name="to"/> of it.</summary>
    private (int X, int Y) Beyond(FishKind kind, int side, double from, double to)
    {
        var (x, y) = Outside(side, from + (_random.NextDouble() * (to - from)), kind.Size + TargetBeyond);
        return ((int)MathF.Round(x), (int)MathF.Round(y));
    }

    private static int Opposite(int side) => side switch { 0 => 1, 1 => 0, 2 => 3, _ => 2 };

    private static int Adjacent(int side, int which) => side < 2 ? 2 + which : which;
}
