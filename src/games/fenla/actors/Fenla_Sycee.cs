using System.Numerics;
using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The ingot on a fish: a square twice the larger side of the fish's picture.</summary>
public class Fenla_Sycee : Actor2D
{
    public const string PoolName = "syceePool";

    protected override void MyInit() { }

    public void Init(Fenla_FishController fish)
    {
        SetPosition(fish.X, fish.Y);
        var picture = (fish.Img_Fish as Component ?? fish).Transform as RectTransform;
        if (picture is null || Transform is not RectTransform rt) return;
        var side = 2 * MathF.Max(picture.Rect.width, picture.Rect.height);
        rt.SizeDelta = new Vector2(side, side);
    }

    public void Delete()
    {
        if (!IsDestroyed && !Object.IsDestroyed) SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
    }
}
