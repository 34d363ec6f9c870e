using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace SlotKit;

/// <summary>
/// One reel cell: two symbol strips that scroll and leapfrog while the cell spins, and the result symbol
/// that drops away at the start and lands, with a small bounce, when the cell stops. Main thread only.
/// </summary>
public abstract class SlotGameMoveItem<TGame> : Component where TGame : ISlotGame
{
    /// <summary>One symbol pitch of the strips.</summary>
    public const float SymbolPitch = 140f;

    /// <summary>Where the result symbol rests after a stop.</summary>
    public const float RestY = 70f;

    /// <summary>The scrolling strips: the children named "MoveImage", in child order; only the first two are used.</summary>
    public List<Image> MoveImgs = new();

    /// <summary>The result symbol: the child named "NowImg".</summary>
    public Image? NowImgs;

    /// <summary>Strip speed in layout units per frame.</summary>
    public int MoveSpeed = 80;

    /// <summary>True while the cell spins.</summary>
    public bool Move;

    /// <summary>Finds the strips and the result symbol among the children and gives the strips a random start offset.</summary>
    public void InitComponent()
    {
        foreach (var child in Object.Children)
        {
            if (child.Name == "MoveImage" && child.GetComponent<Image>() is { } strip)
                MoveImgs.Add(strip);
            else if (child.Name == "NowImg")
                NowImgs = child.GetComponent<Image>();
        }
        RandomPostion();
    }

    /// <summary>Moves both strips down by the same random 0 to 9 symbol pitches, so idle reels differ.</summary>
    public void RandomPostion()
    {
        var steps = Random.Shared.Next(0, 10);
        foreach (var strip in Strips())
        {
            var p = strip.Transform.LocalPosition;
            strip.Transform.LocalPosition = p with { Y = p.Y - steps * SymbolPitch };
        }
    }

    /// <summary>Shows the strips, starts the scrolling and drops the shown symbol away, parking it above the window.</summary>
    public void StartMove()
    {
        // A landing still under way would hide the strips of this spin.
        Tweens.Kill(this);
        foreach (var strip in Strips())
            strip.Object.SetActive(true);
        Move = true;
        if (NowImgs is not { } now)
            return;
        var t = now.Transform;
        var p = t.LocalPosition;
        t.DOLocalMove(new Vector3(p.X, -200f, p.Z), 0.5f)
            .OnComplete(() => t.DOLocalMoveY(270f, 0f));
    }

    /// <summary>Stops the scrolling; the strips coast on and hide while the result symbol lands in 1.1 s.</summary>
    public void StopMove()
    {
        Move = false;
        foreach (var strip in Strips())
            CoastDown(strip.Transform, 200f, 1f);
        if (NowImgs is not { } now)
            return;
        var t = now.Transform;
        // A start drop still under way would move the landed symbol away again when it completes.
        Tweens.Kill(t);
        Tweens.Kill(this);
        Tweens.Sequence()
            .Append(t.DOLocalMoveY(RestY, 0.1f).SetEase(Ease.OutQuart))
            .AppendCallback(HideStrips)
            .Append(t.DOLocalMoveY(RestY + 15f, 0.2f).SetEase(Ease.OutQuart))
            .Append(t.DOLocalMoveY(RestY, 0.8f).SetEase(Ease.OutQuart))
            .SetTarget(this);
    }

    /// <summary>The result symbol's sprite.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (NowImgs is { } now)
            now.Sprite = sprite;
    }

    public bool IsMove() => Move;

    protected override void Update()
    {
        if (!Move || MoveImgs.Count < 2)
            return;
        var first = MoveImgs[0].Transform;
        var second = MoveImgs[1].Transform;
        first.LocalPosition = first.LocalPosition with { Y = first.LocalPosition.Y - MoveSpeed };
        second.LocalPosition = second.LocalPosition with { Y = second.LocalPosition.Y - MoveSpeed };
        var firstHeight = Height(first);
        var secondHeight = Height(second);
        if (first.LocalPosition.Y < -firstHeight)
            first.LocalPosition = new Vector3(0, second.LocalPosition.Y + secondHeight, 0);
        if (second.LocalPosition.Y < -secondHeight)
            second.LocalPosition = new Vector3(0, first.LocalPosition.Y + firstHeight, 0);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        foreach (var strip in Strips())
            Tweens.Kill(strip.Transform);
        if (NowImgs is { } now)
            Tweens.Kill(now.Transform);
    }

    private void HideStrips()
    {
        foreach (var strip in Strips())
            strip.Object.SetActive(false);
    }

    private IEnumerable<Image> Strips() => MoveImgs.Take(2);

    private static float Height(Transform t) => t is RectTransform rt ? rt.Rect.height : 0f;

    /// <summary>
    /// A relative move that adds its change frame by frame to whatever the position is, so it blends with
    /// other moves of the same strip.
    /// </summary>
    private static void CoastDown(Transform t, float distance, float duration)
    {
        var done = 0f;
        Tweens.To(() => 0f, f =>
            {
                var step = (f - done) * distance;
                done = f;
                t.LocalPosition = t.LocalPosition with { Y = t.LocalPosition.Y - step };
            }, 1f, duration)
            .SetEase(Ease.OutQuint)
            .SetTarget(t);
    }
}
