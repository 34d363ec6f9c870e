namespace Engine.Tweening;

/// <summary>
/// A timeline of animations and callbacks. <see cref="Append"/> puts an animation after everything so
/// far, <see cref="Join"/> runs it beside the last appended one, <see cref="Insert"/> places it at a
/// time. The sequence drives its animations: they are no longer advanced on their own. Callbacks fire
/// once each time the play head passes them.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastAppendAt;
    private double _position = -1;

    internal Sequence() { }

    private sealed record Item(float At, Tween? Tween, Action? Callback);

    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Add(at, tween);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended (or joined) animation.</summary>
    public Sequence Join(Tween tween)
    {
        Add(_lastAppendAt, tween);
        return this;
    }

    public Sequence Insert(float atTime, Tween tween)
    {
        Add(Math.Max(0, atTime), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        _lastAppendAt = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        Place(new Item(Duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        atTime = Math.Max(0, atTime);
        Place(new Item(atTime, null, callback));
        Duration = Math.Max(Duration, atTime);
        return this;
    }

    private void Add(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (tween == this) throw new ArgumentException("a sequence cannot hold itself", nameof(tween));
        if (tween.Parent is not null) throw new InvalidOperationException("the animation is already in a sequence");
        if (!tween.IsActive()) throw new InvalidOperationException("the animation was killed");
        if (tween.Elapsed > 0) throw new InvalidOperationException("the animation already started");
        tween.Parent = this;
        Place(new Item(at, tween, null));
        Duration = (float)Math.Max(Duration, at + Span(tween));
    }

    /// <summary>Keeps the items in time order; items at the same time stay in the order they were added.</summary>
    private void Place(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].At > item.At) i--;
        _items.Insert(i, item);
    }

    private void CheckEditable()
    {
        if (Elapsed > 0 || !IsActive()) throw new InvalidOperationException("a sequence cannot change once it started");
    }

    /// <summary>Time an animation takes inside a sequence; an endless one counts one round.</summary>
    private static double Span(Tween t) =>
        double.IsPositiveInfinity(t.FullDuration) ? t.Delay + t.Duration : t.FullDuration;

    protected override void Startup() { }

    protected override void Render(int loop, float local, bool enteredLoop)
    {
        var pos = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - local : local;
        if (enteredLoop && LoopType != LoopType.Yoyo) RewindItems();
        MoveTo(pos);
    }

    protected override void RenderStart() => RewindItems();

    protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.Kill();
    }

    private void RewindItems()
    {
        for (var i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
        _position = -1;
    }

    private void MoveTo(double pos)
    {
        var from = _position;
        _position = pos;
        // the items are fixed once the sequence started, so they are walked where they are
        if (pos >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (!IsActive()) return;
                if (item.Tween is { } t)
                {
                    if (pos >= item.At && from < item.At + Span(t)) t.GotoElapsed(pos - item.At);
                }
                else if (from < item.At && item.At <= pos)
                {
                    Invoke(item.Callback);
                }
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                if (!IsActive()) return;
                var item = _items[i];
                if (item.Tween is { } t)
                {
                    if (from >= item.At && pos < item.At + Span(t)) t.GotoElapsed(pos - item.At);
                }
                else if (pos <= item.At && item.At < from)
                {
                    Invoke(item.Callback);
                }
            }
        }
    }
}
