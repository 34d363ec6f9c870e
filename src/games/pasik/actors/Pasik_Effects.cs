using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>The square of <c>times</c> the larger side of a fish's picture.</summary>
internal static class FishSize
{
    public static float Of(TableFishActor fish) =>
        TableIngotActor.PictureOf(fish) is { } rt ? MathF.Max(rt.Rect.width, rt.Rect.height) : 0;

    public static void Square(Component actor, TableFishActor fish, float times)
    {
        if (actor.Transform is not RectTransform rt) return;
        var side = times * Of(fish);
        rt.SizeDelta = new Vector2(side, side);
    }
}

/// <summary>The ring around a ring fish: 2.5 times the fish's size, turning with it, a frame every 0.08 s.</summary>
public class Pasik_Circle : TableRingActor
{
    protected override FishGameKit Kit => PasikKit.Instance;

    public override void Init(TableFishActor fish)
    {
        Rotation = fish.Rotation;
        SetPosition(fish.X, fish.Y);
        TakeFrames();
        if (Circle.Count > 0) Now %= Circle.Count;
        ShowFrame(Now);
        FishSize.Square(this, fish, 2.5f);
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.08f || Circle.Count == 0) return;
        ChangeTime = 0;
        Now = (Now + 1) % Circle.Count;
        ShowFrame(Now);
    }

    public override void Delete()
    {
        if (IsDestroyed || Object.IsDestroyed) return;
        base.Delete();
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>The floating catch "￥" with its coin money over a captured fish, upright for its seat, for 1.5 s.</summary>
public class Pasik_Score : TableScoreActor
{
    protected override string LabelOf(long score) => "￥" + PasikKit.Money(score);
}

/// <summary>The muzzle flash, 150 units along the shot.</summary>
public class Pasik_Flower : TableFlashActor
{
    protected override FishGameKit Kit => PasikKit.Instance;

    protected override float Lead => 150;
}

/// <summary>The gold ingot over a fish of kind 19 that waits for its special capture.</summary>
public class Pasik_Sycee : TableIngotActor
{
    public new void Delete()
    {
        try
        {
            base.Delete();
        }
        catch (Exception)
        {
            // the ingot may be gone with its pool
        }
    }
}

/// <summary>The explosion effect; no table routine starts it.</summary>
public class Pasik_Explode : TableExplosionActor
{
}

/// <summary>The capture bubble: flies with a captured fish into its seat's bubble spot, spinning and shrinking, for 2 s.</summary>
public class Pasik_Bubble : Actor2D
{
    public const string PoolName = "bubblePool";

    protected override void MyInit() { }

    public void Init(TableCannonActor battery, TableFishActor fish)
    {
        FishSize.Square(this, fish, 1.2f);
        SetPosition(fish.X, fish.Y);
        if (PasikTableRules.BubbleSpotOf(battery.OrderID) is { } spot && Transform is RectTransform rt)
            rt.DOAnchorPos(spot, 1.5f).SetEase(Ease.InOutCirc);
        var turn = Transform.LocalEulerAngles;
        Transform.DOLocalRotate(new Vector3(turn.X, turn.Y, turn.Z - 270), 2f, RotateMode.FastBeyond360);
        var scale = Transform.LocalScale;
        Transform.DOScale(new Vector3(scale.X - 0.8f, scale.Y - 0.8f, scale.Z - 0.8f), 2f);
        StartRoutine(Release());
    }

    private IEnumerator Release()
    {
        yield return Wait.Seconds(2);
        if (IsDestroyed || Object.IsDestroyed) yield break;
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
        FishGameKit.Return(PoolName, this);
    }
}

/// <summary>The big bubble over a fish that waits for its special capture: twice the fish's size, eight frames 0.1 s apart.</summary>
public class Pasik_BigFishBubble : Actor2D
{
    public const string PoolName = "bigFishBubblePool";

    public List<Sprite?> BigBubble = [null, null, null, null, null, null, null, null];
    public Image? Img_BigBubble;
    public bool IsPlayAnim;
    public int Now;
    public float ChangeTime;

    protected override void MyInit() { }

    public void Init(TableFishActor fish)
    {
        Img_BigBubble ??= GetComponent<Image>();
        Rotation = fish.Rotation;
        SetPosition(fish.X, fish.Y);
        BigBubble = Pasik_Load.LoadBigFishBubble().Cast<Sprite?>().ToList();
        Now = 0;
        if (Img_BigBubble is not null && BigBubble.Count > 0) Img_BigBubble.Sprite = BigBubble[0];
        IsPlayAnim = true;
        FishSize.Square(this, fish, 2f);
    }

    protected override void FixedUpdate()
    {
        if (!IsPlayAnim || BigBubble.Count == 0) return;
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f) return;
        ChangeTime = 0;
        Now = (Now + 1) % BigBubble.Count;
        if (Img_BigBubble is not null) Img_BigBubble.Sprite = BigBubble[Now];
    }

    public void Delete() => FishGameKit.Return(PoolName, this);
}

/// <summary>The arrow that pulls a ring fish from its seat's bubble spot, shrinks it with its ring and takes it away after 4 s.</summary>
public class Pasik_Arrow : Actor2D
{
    public const string PoolName = "arrowPool";

    protected override void MyInit() { }

    public IEnumerator Init(TableCannonActor battery, TableFishActor fish, int score)
    {
        var spot = PasikTableRules.BubbleSpotOf(battery.OrderID);
        if (spot is { } at)
        {
            SetPosition(at.X, at.Y);
            Rotation = Brisk_MathUtil.GetAngle(at.X, at.Y, fish.X, fish.Y);
            var width = Transform is RectTransform rt ? rt.Rect.width : 0;
            var reach = Brisk_MathUtil.Dst(at.X, at.Y, fish.X, fish.Y);
            Transform.LocalScale = new Vector3(width > 0 ? reach / width : 1, 1, 0);
        }
        if (GetComponent<Image>() is { } image) image.DOFade(1f, 2f);
        yield return Wait.Seconds(2);
        Tweens.To(() => Transform.LocalScale.X, x => Transform.LocalScale = new Vector3(x, Transform.LocalScale.Y, Transform.LocalScale.Z), 0f, 1f)
            .SetTarget(Transform);
        if (fish.Transform is RectTransform fishRect) fishRect.DOAnchorPos(new Vector2(X, Y), 1f);
        yield return Wait.Seconds(1);
        fish.Transform.DOScale(0.2f, 1f);
        if (fish.IsHaveCircle && fish.Circle is { } ring) ring.Transform.DOScale(0.2f, 1f);
        (battery as Pasik_Battery)?.FishRecover();
        if (battery is Pasik_Battery seat && seat.Txt_FishScore is { } text) text.Value = PasikKit.Money(score);
        yield return Wait.Seconds(1);
        FishGameKit.Return(PoolName, this);
        if (fish.IsDestroyed || fish.Object.IsDestroyed) yield break;
        if (fish.IsHaveCircle) fish.DropRing();
        FishGameKit.Return(TableFishActor.PoolName, fish);
    }
}

/// <summary>
/// The background bubbles: the emitter (its children are the bubbles) plays at a random point, stops soon
/// after 5 s, rests 5 s and starts elsewhere.
/// </summary>
public class Pasik_BubbleParticles : Actor2D
{
    public float ChangeTime;

    /// <summary>The bubbles show.</summary>
    public bool IsPlaying;

    protected override void MyInit() => Show(false);

    protected override void FixedUpdate()
    {
        var n = Brisk_MathUtil.Random(5, 20);
        ChangeTime += Time.DeltaTime;
        if (n < ChangeTime)
        {
            ChangeTime = -5;
            Show(false);
        }
        if (ChangeTime > 0 && !IsPlaying)
        {
            Show(true);
            SetPosition(Brisk_MathUtil.Random(0, 1920), Brisk_MathUtil.Random(0, 1080));
        }
    }

    private void Show(bool on)
    {
        IsPlaying = on;
        for (var i = 0; i < Object.ChildCount; i++) Object.GetChild(i).SetActive(on);
    }
}
