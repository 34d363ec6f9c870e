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
        // a net from the pool that opens for another level takes that level's shared frames
        if (polygon is null || _framesOf != (ID, Kit.NetShapes))
        {
            Net = Kit.Catalogue.SharedNetFrames(ID, Kit.NetShapes, out var shape);
            polygon = shape;
            _framesOf = (ID, Kit.NetShapes);
        }
        Show(0);
        Open();
    }

    private enum Life
    {
        None,
        Opening,
        Closing,
    }

    // the net's life runs in its frame calls, not in a routine: a net opens at every hit, and so it makes nothing
    [NonCloned] private Life _life;
    [NonCloned] private double _closeAt;

    /// <summary>
    /// Starts the net's life: its frames, then "net1", 0.1 s, and back to the pool (checked each frame after
    /// the frame steps). A game whose net lives otherwise starts its own.
    /// </summary>
    protected virtual void Open()
    {
        Now = 0;
        ChangeTime = 0;
        IsPlayAnim = true;
        Transform.LocalScale = System.Numerics.Vector3.One;
        _life = Life.Opening;
        Live();
    }

    private void Live()
    {
        if (_life == Life.Opening)
        {
            if (Now < Net.Count - 1) return;
            Kit.PlayOnce("net1");
            _closeAt = Time.Elapsed + 0.1;
            _life = Life.Closing;
        }
        else if (_life == Life.Closing && Time.Elapsed + 1e-9 >= _closeAt)
        {
            _life = Life.None;
            FishGameKit.Return(PoolName, this);
        }
    }

    protected override void Update() => Live();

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
