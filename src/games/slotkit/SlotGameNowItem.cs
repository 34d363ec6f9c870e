/*
 * Start records the resting height, Update lowers the image one step per frame while Move is set,
 * and StopMove lifts it above that height and tweens it back down to it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace SlotKit;

/// <summary>A vertical mover: slides its image down up to 1000 units while moving, and drops it back from above when stopped.</summary>
public abstract class SlotGameNowItem<TGame> : Component where TGame : ISlotGame
{
    public Image? Img;
    public int MoveSpeed = 50;
    public bool Move;
    public float DefaultY;
    /// <summary>
    /// Lower limit of the slide: with DefaultY 0 it is -1000, reached after 20 frames at speed 50.
    /// </summary>
    public float MaxY;

    protected override void Start()
    {
        Img = GetComponent<Image>();
        DefaultY = Transform.LocalPosition.Y;
        MaxY = DefaultY - 1000f;
    }

    protected override void Update()
    {
        if (Img is null || !Move)
            return;
        var t = Img.Transform;
        // Tested before the step, so a speed that does not divide 1000 overshoots by less than one
        // step.
        if (t.LocalPosition.Y > MaxY)
            t.LocalPosition = t.LocalPosition with { Y = t.LocalPosition.Y - MoveSpeed };
    }

    public void StartMove() => Move = true;

    public void StopMove()
    {
        Move = false;
        if (Img is null)
            return;
        var t = Img.Transform;
        // Jumps above rest first, so the landing comes from the top wherever the slide ended.
        t.LocalPosition = t.LocalPosition with { Y = DefaultY + 1000f };
        t.DOLocalMove(new Vector3(t.LocalPosition.X, DefaultY, t.LocalPosition.Z), 1.5f);
    }

    protected override void OnDestroy()
    {
        // A landing still under way would go on moving the destroyed image.
        if (Img is not null)
            Tweens.Kill(Img.Transform);
    }
}
