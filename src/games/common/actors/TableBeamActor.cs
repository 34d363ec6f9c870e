using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.FishTable;

/// <summary>The pulling beam: stretches from a cannon to a fish, then pulls the fish (and its ring) into the cannon.</summary>
public abstract class TableBeamActor : Actor2D
{
    public const string PoolName = "arrowPool";

    /// <summary>Where the beam starts, per seat.</summary>
    public static readonly Vector2[] SeatPoints = { new(225, 42), new(416, 726), new(1140, 728), new(953, 38) };

    protected override void MyInit() { }

    /// <summary>While the fish is pulled in: what the catcher shows of <paramref name="score"/>.</summary>
    protected virtual void Catching(TableCannonActor battery, long score) { }

    /// <summary>After the fish went back to its pool.</summary>
    protected virtual void Done() { }

    /// <summary>The beam from <paramref name="battery"/> to <paramref name="fish"/> for a catch of <paramref name="score"/> coins.</summary>
    public IEnumerator Init(TableCannonActor battery, TableFishActor fish, long score)
    {
        SetPosition(SeatPoints[battery.OrderID]);
        Rotation = Brisk_MathUtil.GetAngle(X, Y, fish.X, fish.Y);
        var d = Brisk_MathUtil.Dst(X, Y, fish.X, fish.Y);
        fish.Object.SetActive(true);
        var width = Transform is RectTransform rt && rt.Rect.width > 0 ? rt.Rect.width : 1f;
        Transform.LocalScale = new Vector3(d / width, 1, 0);
        GetComponent<Image>()?.DOFade(1, 1);
        yield return Wait.Seconds(1);

        var t = Transform;
        Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, 0f, 1).SetTarget(t);
        var here = new Vector2(X, Y);
        MoveAnchored(fish.Transform, here);
        fish.Transform.DOScale(0.2f, 1);
        if (fish.Circle is { } ring)
        {
            MoveAnchored(ring.Transform, here);
            ring.Transform.DOScale(0f, 1);
        }
        Catching(battery, score);
        yield return Wait.Seconds(1);

        fish.DropRing();
        FishGameKit.Return(TableFishActor.PoolName, fish);
        Done();
    }

    private static void MoveAnchored(Transform t, Vector2 to)
    {
        if (t is RectTransform rt) rt.DOAnchorPos(to, 1);
        else t.DOLocalMove(new Vector3(to, t.LocalPosition.Z), 1);
    }
}
