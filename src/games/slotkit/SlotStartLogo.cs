using Engine;

namespace SlotKit;

/// <summary>
/// The logo between room entry and the reel table. Its animation runs at the speed of the animator on the
/// same object (0 holds it); when it has played <see cref="Length"/> seconds its end event
/// <see cref="StartLogoOver"/> hands over to the reel table.
/// </summary>
public abstract class SlotStartLogo<TGame> : Component where TGame : ISlotGame
{
    /// <summary>The length of the logo animation at speed 1, in seconds.</summary>
    public float Length = 2.5f;

    /// <summary>How far the animation has played, in seconds at speed 1.</summary>
    public float Played;

    private bool _ended;

    protected override void Update()
    {
        if (_ended) return;
        var speed = GetComponent<Animator>()?.Speed ?? 1f;
        if (speed <= 0) return;
        Played += Time.DeltaTime * speed;
        if (Played + 1e-5f < Length) return;
        _ended = true;
        StartLogoOver();
    }

    /// <summary>The end event of the logo animation: the scene controller on the logo's parent takes over.</summary>
    public void StartLogoOver() => Object.Parent?.GetComponent<SlotGameMain<TGame>>()?.StartLogoOver();
}
