using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>The ring around a ring fish at the Dorvo table: on the fish, two and a half times its picture, its frames always turning.</summary>
public class Dorvo_Circle : TableRingActor
{
    /// <summary>Seconds per ring frame.</summary>
    public const float Step = 0.08f;

    protected override FishGameKit Kit => DorvoKit.Instance;

    public override void Init(TableFishActor fish)
    {
        Rotation = fish.Rotation;
        SetPosition(fish.X, fish.Y);
        TakeFrames();
        ShowFrame(Now);
        if (TableIngotActor.PictureOf(fish) is { } picture && Transform is RectTransform rt)
        {
            var side = 2.5f * MathF.Max(picture.Rect.width, picture.Rect.height);
            rt.SizeDelta = new Vector2(side, side);
        }
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= Step) return;
        ChangeTime = 0;
        Now = Circle.Count == 0 ? 0 : (Now + 1) % Circle.Count;
        ShowFrame(Now);
    }

    /// <summary>Back to its normal scale, then to "circlePool".</summary>
    public override void Delete()
    {
        try
        {
            Transform.LocalScale = Vector3.One;
        }
        catch (Exception)
        {
            // a ring already gone with its table
        }
        base.Delete();
    }
}
