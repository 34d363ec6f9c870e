using Engine.UI;

namespace Game.FishTable;

/// <summary>The ring around a ring fish; the fish drags it along and turns it with its heading.</summary>
public abstract class TableRingActor : Actor2D
{
    public const string PoolName = "circlePool";

    public List<Sprite?> Circle = new();

    /// <summary>The frame shown.</summary>
    public int Now;

    public float ChangeTime;

    /// <summary>The game of this ring.</summary>
    protected abstract FishGameKit Kit { get; }

    protected override void MyInit() { }

    /// <summary>Puts the ring on a fish.</summary>
    public abstract void Init(TableFishActor fish);

    /// <summary>The ring frames of the catalogue.</summary>
    protected void TakeFrames() => Circle = Kit.Catalogue.GetCircleSprite().ToList();

    /// <summary>Shows a ring frame on the ring's picture.</summary>
    protected void ShowFrame(int frame)
    {
        if (frame < Circle.Count && GetComponent<Image>() is { } image) image.Sprite = Circle[frame];
    }

    /// <summary>Back to "circlePool"; a failure is of no consequence.</summary>
    public virtual void Delete()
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
