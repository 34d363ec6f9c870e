namespace Engine.Tweening;

/// <summary>
/// Animates one value of type <typeparamref name="T"/> from what its getter gives at start to an end
/// value, writing it through the setter every frame it moves.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenValueOps<T> _ops;
    private readonly T _endInput;
    private T _start = default!;
    private T _end = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValueOps<T> ops)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _ops = ops;
        _endInput = endValue;
        Duration = Math.Max(0, duration);
    }

    /// <summary>The end value is added to the start value instead of replacing it.</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The value read at start (default until the animation started).</summary>
    public T StartValue => _start;

    /// <summary>The value the animation ends on (known once it started).</summary>
    public T EndValue => _end;

    protected override void Startup()
    {
        _start = _getter();
        _end = IsRelative ? _ops.Add(_start, _endInput) : _endInput;
    }

    protected override void Render(int loop, float local, bool enteredLoop)
    {
        var f = EasedFraction(loop, local);
        _setter(LoopType == LoopType.Incremental ? _ops.Lerp(_start, _end, loop + f) : _ops.Lerp(_start, _end, f));
    }

    protected override void RenderStart() => _setter(_start);
}

/// <summary>How to mix and add values of one type; the lerp must extrapolate past 1 (incremental rounds).</summary>
internal sealed record TweenValueOps<T>(Func<T, T, float, T> Lerp, Func<T, T, T> Add);
