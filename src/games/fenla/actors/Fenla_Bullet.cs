using Engine;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// A bullet of any seat: flies straight at a constant speed, bounces off the edges of the 1366 by 768
/// field and carries the shared hit shape of its level. Each bullet object takes a code of its own the
/// first time it is set and keeps it for every later flight from the pool.
/// </summary>
public class Fenla_Bullet : Actor2D, ITableBullet
{
    public const string PoolName = "bulletPool";

    public const float FieldWidth = 1366;
    public const float FieldHeight = 768;

    public static int MAX_REBOUND = 9999;

    public int NowRebound;

    /// <summary>The two flight frames.</summary>
    public Sprite?[] Bullet = new Sprite?[2];

    public Image? Img_Bullet;
    public int Speed;

    /// <summary>The bullet's code; -1 until first set.</summary>
    public int Code = -1;

    /// <summary>Bullet level 0-4.</summary>
    public int ID;

    /// <summary>Flight angle; the bullet flies toward <see cref="Angle"/> + 180 degrees.</summary>
    public float Angle;

    /// <summary>Code of the locked fish; -1 for none.</summary>
    public int LockFishCode = -1;

    public int Now;
    public float ChangeTime;

    private bool _isSelf;

    [NonCloned]
    public Polygon? polygon;

    /// <summary>The next local bullet code.</summary>
    public static int CODE;

    public float VelocityX;
    public float VelocityY;

    /// <summary>An own bullet.</summary>
    public bool IsSelf
    {
        get => _isSelf;
        set => _isSelf = value;
    }

    protected override void MyInit() => Img_Bullet = GetComponent<Image>();

    /// <summary>The bullet level of a bet: 0-2 against the room's look thresholds, 3-4 for energy bullets.</summary>
    public static int GetID(int score, bool IsEnergy)
    {
        var level = Context_Fenla.Level;
        var lv1 = Fenla_LevelInfo.LookLv1(level);
        var lv2 = Fenla_LevelInfo.LookLv2(level);
        if (IsEnergy) return score < lv2 ? 3 : 4;
        return score < lv1 ? 0 : score < lv2 ? 1 : 2;
    }

    /// <summary>Sets another seat's bullet from a bullet record.</summary>
    public void Init(JObject jd)
    {
        var sc = Fenla_Json.Int(jd, "SC");
        var isEnergy = Fenla_Json.Bool(jd, "IsEnergy");
        var x = Fenla_Json.Number(jd, "X");
        var y = Fenla_Json.Number(jd, "Y");
        var order = Fenla_Json.Int(jd, "O");
        var speed = Fenla_Json.Int(jd, "S");
        var angle = Fenla_Json.Number(jd, "A");
        var lockFishCode = ValueConvertExtend.GetJsonValue(jd, "LockFishCode", 0);
        Init(x, y, GetID(sc, isEnergy), order, speed, angle, false, lockFishCode);
    }

    public void Init(float x, float y, int id, int order, int speed, float angle, bool isSelf, int lockFishCode)
    {
        TakeCode();
        LockFishCode = lockFishCode;
        ID = id;
        Speed = speed;
        IsSelf = isSelf;
        Angle = angle;
        Bullet = Fenla_Load.LoadBullet(id, order, out var shape);
        polygon = shape;
        Now = 0;
        ShowFrame();
        Img_Bullet?.SetNativeSize();
        Rotation = Angle;
        SetPosition(x, y);
        ComputeVelocity();
    }

    /// <summary>Sets a bullet fired from a cannon; an own bullet starts 100 units ahead of the cannon.</summary>
    public void Init(Fenla_Battery battery, int speed, float angle, bool isSelf) => Init(battery, speed, angle, isSelf, OwnLead);

    /// <summary>How far ahead of the cannon an own bullet starts.</summary>
    public const float OwnLead = 100;

    /// <summary>Sets a bullet fired from a cannon; an own bullet starts <paramref name="lead"/> units ahead of the cannon.</summary>
    public void Init(Fenla_Battery battery, int speed, float angle, bool isSelf, float lead)
    {
        TakeCode();
        IsSelf = isSelf;
        ID = battery.BatteryLv;
        Speed = speed;
        Angle = angle;
        Bullet = Fenla_Load.LoadBullet(ID, battery.OrderID, out var shape);
        polygon = shape;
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
        Code = CODE;
        CODE += 1;
    }

    private void ShowFrame()
    {
        if (Img_Bullet is not null && Now < Bullet.Length) Img_Bullet.Sprite = Bullet[Now];
    }

    /// <summary>The unit flight direction of <see cref="Angle"/>.</summary>
    public void ComputeVelocity()
    {
        var d = Brisk_MathUtil.AngleMove(Angle, 1);
        var h = Brisk_MathUtil.Hypot(d[0], d[1]);
        VelocityX = d[0] / h;
        VelocityY = d[1] / h;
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
        if (NowRebound >= MAX_REBOUND) return false;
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
        if (X > FieldWidth)
        {
            AngleReflection(0);
            SetPosition(FieldWidth, Y);
            return true;
        }
        if (Y > FieldHeight)
        {
            AngleReflection(1);
            SetPosition(X, FieldHeight);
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
        if (!IsDestroyed && !Object.IsDestroyed) SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
        NowRebound = 0;
    }

    int ITableBullet.Code => Code;

    int ITableBullet.LockFishCode
    {
        get => LockFishCode;
        set => LockFishCode = value;
    }

    Polygon? ITableBullet.Shape => polygon;

    void ITableBullet.PlaceShape() => BulletPolygonPointsMove();

    void ITableBullet.InitFrom(JObject record) => Init(record);

    void ITableBullet.Release() => Delete();
}
