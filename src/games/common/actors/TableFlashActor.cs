using System.Collections;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>The muzzle flash of a shot: 90 units ahead of the cannon along the shot, cycling its five frames, gone after 0.5 s.</summary>
public abstract class TableFlashActor : Actor2D
{
    public const string PoolName = "flowerPool";

    /// <summary>The flash frames; four empty slots until loaded.</summary>
    public List<Sprite?> BF = [null, null, null, null];

    public Image? Img_BF;
    public int Now;
    public float ChangeTime;
    public float Angle;

    /// <summary>The game of this flash.</summary>
    protected abstract FishGameKit Kit { get; }

    /// <summary>How far ahead of the cannon along the shot the flash shows.</summary>
    protected virtual float Lead => 90;

    protected override void MyInit() => Img_BF = GetComponent<Image>();

    public void Init(float x, float y, float angle)
    {
        Angle = angle;
        Rotation = angle + 90;
        var step = Brisk_MathUtil.AngleStep(angle, Lead);
        SetPosition(x + step.X, y + step.Y);
        LoadBF();
    }

    public void LoadBF()
    {
        BF = Kit.Catalogue.GetBatteryFlowerSprite().ToList();
        if (Img_BF is null) return;
        Img_BF.SetNativeSize();
        Img_BF.Sprite = BF[0];
    }

    protected override void Update()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f || BF.Count == 0) return;
        ChangeTime = 0;
        Now = (Now + 1) % BF.Count;
        if (Img_BF is not null) Img_BF.Sprite = BF[Now];
    }

    /// <summary>Back to "flowerPool" after 0.5 s.</summary>
    public IEnumerator Delete()
    {
        yield return Wait.Seconds(0.5);
        FishGameKit.Return(PoolName, this);
    }
}
