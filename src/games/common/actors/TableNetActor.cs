using System.Collections;
using Engine;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;

namespace Game.FishTable;

/// <summary>The net that opens where a bullet hits: four frames of the bullet's level, then back to "netPool".</summary>
public abstract class TableNetActor : Actor2D, ITableNet<TableBulletActor>
{
    public const string PoolName = "netPool";

    public List<Sprite?> Net = new();
    public Image? Img_Net;
    public bool IsPlayAnim;
    public int Now;
    public float ChangeTime;

    /// <summary>The bullet level.</summary>
    public int ID;

    /// <summary>The shared net shape of the level.</summary>
    [NonCloned]
    public Polygon? polygon;

    /// <summary>The game of this net.</summary>
    protected abstract FishGameKit Kit { get; }

    /// <summary>Seconds per net frame (a frame comes once more than this has passed).</summary>
    protected abstract float FrameTime { get; }

    protected override void MyInit() { }

    [NonCloned] private (int Level, IReadOnlyList<Polygon>? Shapes) _framesOf = (-1, null);

    /// <summary>Opens the net at the bullet, turned with it, and starts its life.</summary>
    public void Init(TableBulletActor bullet)
    {
        Img_Net = GetComponent<Image>();
        Rotation = bullet.Angle + 90;
        SetPosition(bullet.X, bullet.Y);
        Now = 0;
        ID = bullet.ID;
        // a net from the pool that opens for the same level again keeps its frames
        if (polygon is null || _framesOf != (ID, Kit.NetShapes))
        {
            Net = Kit.Catalogue.NetFramesOf(ID, Kit.NetShapes, out var shape).ToList();
            polygon = shape;
            _framesOf = (ID, Kit.NetShapes);
        }
        Show(0);
        StartRoutine(Play());
    }

    /// <summary>The net's life: its frames, then "net1", 0.1 s, and back to the pool.</summary>
    public virtual IEnumerator Play()
    {
        Now = 0;
        IsPlayAnim = true;
        Transform.LocalScale = System.Numerics.Vector3.One;
        while (Now < Net.Count - 1) yield return null;
        Kit.PlayOnce("net1");
        yield return Wait.Seconds(0.1);
        FishGameKit.Return(PoolName, this);
    }

    /// <summary>Places the shared net shape at the net, turned by the bullet's angle + 90.</summary>
    public void NetPolygonPointsMove(TableBulletActor bullet)
    {
        if (polygon is null) return;
        polygon.setRotation(bullet.Angle + 90);
        polygon.setPosition(X, Y);
    }

    protected override void FixedUpdate()
    {
        if (!IsPlayAnim) return;
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= FrameTime) return;
        ChangeTime = 0;
        Now += 1;
        if (Now < Net.Count) Show(Now);
    }

    private void Show(int frame)
    {
        if (Img_Net is null || frame >= Net.Count) return;
        Img_Net.Sprite = Net[frame];
        Img_Net.SetNativeSize();
    }

    Polygon? ITableNet<TableBulletActor>.Shape => polygon;
}
