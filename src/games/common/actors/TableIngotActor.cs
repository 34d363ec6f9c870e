using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.FishTable;

/// <summary>The ingot on a fish: a square twice the larger side of the fish's picture.</summary>
public abstract class TableIngotActor : Actor2D
{
    public const string PoolName = "syceePool";

    protected override void MyInit() { }

    public void Init(TableFishActor fish)
    {
        SetPosition(fish.X, fish.Y);
        if (PictureOf(fish) is not { } picture || Transform is not RectTransform rt) return;
        var side = 2 * MathF.Max(picture.Rect.width, picture.Rect.height);
        rt.SizeDelta = new Vector2(side, side);
    }

    public void Delete() => FishGameKit.Return(PoolName, this);

    /// <summary>The layout rectangle of a fish's picture.</summary>
    public static RectTransform? PictureOf(TableFishActor fish) => (fish.Img_Fish as Component ?? fish).Transform as RectTransform;
}
