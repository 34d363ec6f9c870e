using Engine;
using Engine.UI;

namespace Assets.Code.Fenla;

/// <summary>The ring around a ring fish; the fish drags it along and turns it with its heading.</summary>
public class Fenla_Circle : Actor2D
{
    public const string PoolName = "circlePool";

    public List<Sprite?> Circle = new();

    /// <summary>The frame shown.</summary>
    public int Now;

    public float ChangeTime;

    protected override void MyInit() { }

    public void Init(Fenla_FishController fish)
    {
        Rotation = fish.Rotation;
        SetPosition(fish.X - 45, fish.Y);
        Circle = Fenla_Load.LoadCircleSprite().ToList();
        if (GetComponent<Image>() is { } image)
        {
            image.SetNativeSize();
            if (Circle.Count > 0) image.Sprite = Circle[0];
        }
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f) return;
        ChangeTime = 0;
        // the ring keeps its frame while its fish lives
        if (Now < Circle.Count && GetComponent<Image>() is { } image) image.Sprite = Circle[Now];
    }

    /// <summary>Back to "circlePool"; a failure is of no consequence.</summary>
    public void Delete()
    {
        try
        {
            SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
        }
        catch (Exception)
        {
            // the pool may already be gone with its table
        }
    }
}
