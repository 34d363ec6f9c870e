using Engine;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// A bullet of any seat: flies straight at a constant speed, bounces off the edges of the field and
/// carries the shared hit shape of its level. Each bullet object takes a code of its own (from its game's
/// counter) the first time it is set and keeps it for every later flight from the pool. The games differ
/// in how a bet gives the bullet's level and in what else a bullet record carries.
/// </summary>
public abstract class TableBulletActor : Actor2D, ITableBullet
{
    public const string PoolName = "bulletPool";

    public int NowRebound;

    /// <summary>The two flight frames.</summary>
    public Sprite?[] Bullet = new Sprite?[2];

    public Image? Img_Bullet;
    public int Speed;

    /// <summary>The bullet's code; -1 until first set.</summary>
    public int Code = -1;

    /// <summary>Bullet level.</summary>
    public int ID;

    /// <summary>Flight angle; the bullet flies toward <see cref="Angle"/> + 180 degrees.</summary>
    public float Angle;

    public int Now;
    public float ChangeTime;

    private bool _isSelf;

    [NonCloned]
    public Polygon? polygon;

    public float VelocityX;
    public float VelocityY;

    /// <summary>An own bullet.</summary>
    public bool IsSelf
    {
        get => _isSelf;
        set => _isSelf = value;
    }

    /// <summary>The game of this bullet.</summary>
    protected abstract FishGameKit Kit { get; }

    /// <summary>The next code of the game's bullet counter.</summary>
    protected abstract int NextCode();

    /// <summary>Rebounds after which a bullet flies on off the field.</summary>
    protected abstract int MaxRebound { get; }

    /// <summary>The bullet level of another seat's bullet from its record (its bet "SC" read as <paramref name="bet"/>).</summary>
    protected abstract int LevelOf(JObject jd, int bet);

    /// <summary>What else the game reads from a bullet record, after the bullet is set.</summary>
    protected virtual void AfterRecord(JObject jd) { }

    /// <summary>The lock code a game keeps on its bullets; -1 (none) where bullets never lock.</summary>
    protected virtual int LockCode
    {
        get => -1;
        set { }
    }

    protected override void MyInit() => Img_Bullet = GetComponent<Image>();

    /// <summary>Sets another seat's bullet from a bullet record ("SC", "X", "Y", "O", "S", "A" and what the game adds).</summary>
    public void Init(JObject jd)
    {
        var sc = RecordJson.Int(jd, "SC");
        var level = LevelOf(jd, sc);
        var x = RecordJson.Number(jd, "X");
        var y = RecordJson.Number(jd, "Y");
        var order = RecordJson.Int(jd, "O");
        var speed = RecordJson.Int(jd, "S");
        var angle = RecordJson.Number(jd, "A");
        Init(x, y, level, order, speed, angle, false);
        AfterRecord(jd);
    }

    // the look the frames were taken for: a bullet from the pool that flies the same look again keeps them
    [NonCloned] private (int Level, int Seat, IReadOnlyList<Polygon>? Shapes) _framesOf = (-1, -1, null);

    /// <summary>The flight frames and the shape of bullet level <paramref name="level"/> for seat <paramref name="seat"/>.</summary>
    private void TakeFrames(int level, int seat)
    {
        var shapes = Kit.BulletShapes;
        if (polygon is not null && _framesOf == (level, seat, shapes)) return;
        Bullet = Kit.Catalogue.SharedBulletFrames(level, seat, shapes, out var shape);
        polygon = shape;
        _framesOf = (level, seat, shapes);
    }

    /// <summary>Sets a bullet at (x, y) of level <paramref name="id"/> for seat <paramref name="order"/>.</summary>
    public void Init(float x, float y, int id, int order, int speed, float angle, bool isSelf)
    {
        TakeCode();
        ID = id;
        Speed = speed;
        IsSelf = isSelf;
        Angle = angle;
        TakeFrames(id, order);
        Now = 0;
        ShowFrame();
        Img_Bullet?.SetNativeSize();
        Rotation = Angle;
        SetPosition(x, y);
        ComputeVelocity();
    }

    /// <summary>Sets a bullet fired from a cannon; an own bullet starts <paramref name="lead"/> units ahead of the cannon.</summary>
    public void Init(TableCannonActor battery, int speed, float angle, bool isSelf, float lead)
    {
        TakeCode();
        IsSelf = isSelf;
        ID = battery.BatteryLv;
        Speed = speed;
        Angle = angle;
        TakeFrames(ID, battery.OrderID);
        Now = 0;
        ShowFrame();
        Rotation = Angle;
        SetPosition(battery.X, battery.Y);
        ComputeVelocity();
        if (isSelf) SetPosition(X + VelocityX * lead, Y + VelocityY * lead);
        Img_Bullet?.SetNativeSize();
    }

    private void TakeCode()
    {
        if (Code != -1) return;
        Code = NextCode();
    }

    private void ShowFrame()
    {
        if (Img_Bullet is not null && Now < Bullet.Length) Img_Bullet.Sprite = Bullet[Now];
    }

    /// <summary>The unit flight direction of <see cref="Angle"/>.</summary>
    public void ComputeVelocity()
    {
        var d = Brisk_MathUtil.AngleStep(Angle, 1);
        var h = Brisk_MathUtil.Hypot(d.X, d.Y);
        VelocityX = d.X / h;
        VelocityY = d.Y / h;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        ChangeTime += dt;
        if (ChangeTime > 0.04f)
        {
            ChangeTime = 0;
            Now += 1;
            if (Now >= Bullet.Length) Now = 0;
            ShowFrame();
        }
        if (Act(dt))
        {
            ComputeVelocity();
            Rotation = Angle;
        }
    }

    /// <summary>One flight step; true when the bullet was reflected at an edge of the field.</summary>
    public bool Act(float delta)
    {
        SetPosition(X + Speed * delta * VelocityX, Y + Speed * delta * VelocityY);
        if (NowRebound >= MaxRebound) return false;
        var field = Kit.Rules.FieldSize;
        if (X < 0)
        {
            AngleReflection(0);
            SetPosition(0, Y);
            return true;
        }
        if (Y < 0)
        {
            AngleReflection(1);
            SetPosition(X, 0);
            return true;
        }
        if (X > field.X)
        {
            AngleReflection(0);
            SetPosition(field.X, Y);
            return true;
        }
        if (Y > field.Y)
        {
            AngleReflection(1);
            SetPosition(X, field.Y);
            return true;
        }
        return false;
    }

    /// <summary>Mirrors <see cref="Angle"/> at a vertical (0) or horizontal (1) wall and counts the rebound.</summary>
    public void AngleReflection(int vh)
    {
        NowRebound += 1;
        var r1 = Angle % 90f;
        var a = 90 - MathF.Abs(r1);
        var r2 = Angle / 90f % 4f;
        var q = (int)r2;
        Angle = (q, vh) switch
        {
            (0, 1) => a + 270,
            (0, _) => a + 90,
            (1, 1) => a + 180,
            (1, _) => a,
            (2, 1) => a + 90,
            (2, _) => a + 270,
            (3, 1) => a,
            (3, _) => a + 180,
            _ => Angle,
        };
    }

    /// <summary>Places the shared shape of the level at the bullet (turned by <see cref="Angle"/> + 180).</summary>
    public void BulletPolygonPointsMove()
    {
        if (polygon is null) return;
        polygon.setRotation(Angle + 180);
        polygon.setPosition(X, Y);
    }

    /// <summary>Back to "bulletPool".</summary>
    public void Delete()
    {
        FishGameKit.Return(PoolName, this);
        NowRebound = 0;
    }

    int ITableBullet.Code => Code;

    int ITableBullet.LockFishCode
    {
        get => LockCode;
        set => LockCode = value;
    }

    Polygon? ITableBullet.Shape => polygon;

    void ITableBullet.PlaceShape() => BulletPolygonPointsMove();

    void ITableBullet.InitFrom(JObject record) => Init(record);

    void ITableBullet.Release() => Delete();
}
