using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// One fish of a table. The server owns it: the table sets it from a fish record, and on a kill clears
/// <see cref="isRun"/> and starts its death. Meanwhile it animates its swim frames back and forth (or round
/// and round, for a kind that cycles), moves along its heading and turns toward its steering target the
/// short way at its turn speed, drags its ring, and finally plays its death frames and sound. Each
/// game's fish says how a kind dies, how its frames show and whether it steps each frame or each
/// fixed step (<see cref="Tick"/>).
/// </summary>
public abstract class TableFishActor : Actor2D, ITableFish
{
    public const string PoolName = "fishPool";

    /// <summary>The frames being animated: swim frames while running, death frames from the start of the death.</summary>
    public List<Sprite?> FishSprites = new();

    /// <summary>The swim frames.</summary>
    public List<Sprite?> nomalState = new();

    /// <summary>The death frames.</summary>
    public List<Sprite?> specialState = new();

    public Image? Img_Fish;

    public bool isRun;
    public int Now;
    public float ChangeTime;
    public int Speed;
    public int Code;
    public int ID;
    public float Angle;
    public int Props;
    public int AngleSpeed;
    public float TargetX;
    public float TargetY;
    public float TempAngle;
    public bool IsNeedChangeAngle;
    public bool goDie;

    /// <summary>The ring while the fish carries one.</summary>
    public TableRingActor? Circle;

    /// <summary>Seconds per frame step.</summary>
    public float nextTime = 0.15f;

    /// <summary>Holds a killed fish in its swim animation; no death starts while it is set.</summary>
    public bool needWaiteDeel;

    /// <summary>Freezes the fish: no animation, movement or ring dragging.</summary>
    public bool needStop;

    /// <summary>1: frames step upward, 0: downward.</summary>
    public int changeDirection = 1;

    [NonCloned]
    private Polygon? _polygon;

    /// <summary>The collision shape.</summary>
    public Polygon? Polygon
    {
        get => _polygon;
        set => _polygon = value;
    }

    public bool IsHaveCircle
    {
        get => Props == 1;
        set => Props = value ? 1 : 0;
    }

    /// <summary>The game of this fish.</summary>
    protected abstract FishGameKit Kit { get; }

    protected override void MyInit() { }

    /// <summary>The frames of the fish's kind are set: the swim frames, the death frames and the first frame shown.</summary>
    protected abstract void TakeFrames();

    /// <summary>What the game sets besides the record (after the shape).</summary>
    protected virtual void AfterInit() { }

    /// <summary>Sets the fish from a fish record ("I", "P", "S", "C", "A", "AS", "TX", "TY", "X", "Y").</summary>
    public void Init(JObject jd)
    {
        ID = RecordJson.Int(jd, "I");
        Img_Fish ??= GetComponent<Image>();
        TakeFrames();
        IsNeedChangeAngle = true;
        Props = RecordJson.Int(jd, "P");
        Speed = RecordJson.Int(jd, "S");
        ID = RecordJson.Int(jd, "I");
        Code = RecordJson.Int(jd, "C");
        Angle = RecordJson.Number(jd, "A");
        AngleSpeed = RecordJson.Int(jd, "AS");
        TargetX = RecordJson.Int(jd, "TX");
        TargetY = RecordJson.Int(jd, "TY");

        Rotation = Angle;
        Transform.LocalScale = Vector3.One;
        SetPosition(RecordJson.Number(jd, "X"), RecordJson.Number(jd, "Y"));

        isRun = true;
        TakeShape();
        goDie = false;
        needStop = false;
        AfterInit();
    }

    /// <summary>
    /// The hit shape of the fish's current kind: a polygon of its own over the kind's corner list in the
    /// game's shapes, made again whenever the kind (or the shapes) changed since the last set-up. A kind
    /// without a body has no shape and fails the set-up.
    /// </summary>
    protected void TakeShape()
    {
        if (!Kit.FishShapes.TryGetValue(ID, out var body))
            throw new FormatException($"fish kind {ID} has no body in the table's shapes");
        if (_polygon is null || !ReferenceEquals(_polygon.getVertices(), body.getVertices())) _polygon = new Polygon(body.getVertices());
    }

    /// <summary>New steering: "AS" and the target "TX", "TY".</summary>
    public void Change(JObject jd)
    {
        AngleSpeed = RecordJson.Int(jd, "AS");
        TargetX = RecordJson.Int(jd, "TX");
        TargetY = RecordJson.Int(jd, "TY");
        IsNeedChangeAngle = true;
    }

    /// <summary>Places the collision shape at the fish's position and heading.</summary>
    public void FishPolygonPointsMove()
    {
        if (_polygon is null) return;
        _polygon.setRotation(Angle);
        _polygon.setPosition(X, Y);
    }

    public void ChangeSpeed(int speed) => Speed = speed;

    public void SetMLS(bool value) => needStop = value;

    // ---- the step ------------------------------------------------------------------------------

    /// <summary>The frame count the animation runs over.</summary>
    protected virtual int FrameCount => FishSprites.Count;

    /// <summary>The kind's swim frames run round (0 to the last, then 0 again) instead of back and forth.</summary>
    protected virtual bool CyclesFrames => false;

    /// <summary>Before the frame tick of each step.</summary>
    protected virtual void BeforeTick(float dt) { }

    /// <summary>Shows frame <see cref="Now"/>.</summary>
    protected abstract void ShowFrame();

    /// <summary>The start of the death at the first tick after a kill; false when there are no death frames to show.</summary>
    protected abstract bool StartDeath();

    /// <summary>Each step of a fish that does not run (killed, waiting or dying).</summary>
    protected virtual void StandingStill() { }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds: the frame tick, the movement and the ring. A dying fish
    /// past its last frame ends the step at the tick (the last frame stays, the ring is not dragged).
    /// </summary>
    protected void Tick(float dt)
    {
        if (needStop) return;
        BeforeTick(dt);

        ChangeTime += dt;
        if (ChangeTime > nextTime)
        {
            ChangeTime = 0;
            if (!FrameTick()) return;
        }

        if (isRun)
        {
            ComputeAngle(dt);
            var step = Brisk_MathUtil.AngleStep(Angle, dt * Speed);
            SetPosition(X + step.X, Y + step.Y);
        }
        else
        {
            StandingStill();
        }

        if (Props == 1)
        {
            try
            {
                Circle!.SetPosition(X, Y);
            }
            catch (Exception)
            {
                // a ring that went away with its pool is no reason to stop the fish
            }
        }
    }

    /// <summary>The next frame; false ends the step (a dying fish past its last frame).</summary>
    protected virtual bool FrameTick()
    {
        var cycles = CyclesFrames;
        if (cycles || changeDirection == 1) Now += 1;
        else if (changeDirection == 0) Now -= 1;

        var swimming = isRun || needWaiteDeel;
        if (swimming || goDie)
        {
            var length = FrameCount;
            if (cycles)
            {
                if (Now >= length)
                {
                    if (!swimming) return false;
                    Now = 0;
                }
            }
            else
            {
                if (Now <= 0)
                {
                    changeDirection = 1;
                    Now += 1;
                }
                if (swimming && Now >= length)
                {
                    Now -= 1;
                    changeDirection = 0;
                }
                else if (Now >= length)
                {
                    return false;
                }
            }
            ShowFrame();
        }
        else if (StartDeath())
        {
            ShowFrame();
        }
        return true;
    }

    /// <summary>One turning step of <paramref name="delay"/> seconds toward the steering target, the short way.</summary>
    public void ComputeAngle(float delay)
    {
        if (!IsNeedChangeAngle) return;
        var t = Brisk_MathUtil.GetAngle(X, Y, TargetX, TargetY);
        TempAngle = t;
        var step = AngleSpeed * delay;
        if (MathF.Abs(MathF.Abs(t) - MathF.Abs(Angle)) < step)
        {
            Angle = t;
            IsNeedChangeAngle = false;
        }
        else
        {
            if (t > Angle)
            {
                if (t - Angle <= Angle + (360 - t)) Angle += step;
                else Angle -= step;
            }
            else if (t < Angle)
            {
                if (Angle - t <= (360 - Angle) + t) Angle -= step;
                else Angle += step;
            }
            if (Angle > 360) Angle -= 360;
            else if (Angle < 0) Angle += 360;
        }

        if (Rotation != Angle)
        {
            Rotation = Angle;
            if (Props == 1 && Circle is not null) Circle.Rotation = Angle;
        }
    }

    /// <summary>The death begins: frame 0 of the death frames, the death flag set.</summary>
    protected void BeginDeath(bool deathFrames = true)
    {
        Now = 0;
        if (deathFrames) FishSprites = specialState;
        goDie = true;
    }

    /// <summary>Shows a frame on an image at its native size.</summary>
    protected static void Show(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    /// <summary>Waits while the death frames run (the kill clears the running and waiting flags first).</summary>
    protected IEnumerator WaitForDeathFrames()
    {
        isRun = false;
        needWaiteDeel = false;
        while (!goDie) yield return null;
        while (goDie && Now < FishSprites.Count - 1) yield return null;
    }

    /// <summary>The end of a death: the ring goes, the fish goes back to "fishPool".</summary>
    protected void Remove()
    {
        if (IsDestroyed || Object.IsDestroyed) return;
        DropRing();
        FishGameKit.Return(PoolName, this);
    }

    /// <summary>The death: started by the table after clearing <see cref="isRun"/>; removes the fish at its last death frame.</summary>
    public abstract IEnumerator FishDeath(TableCannonActor? battery, long score);

    // ---- the table's view ------------------------------------------------------------------------

    int ITableFish.Code => Code;

    int ITableFish.Kind => ID;

    bool ITableFish.Running
    {
        get => isRun;
        set => isRun = value;
    }

    bool IHitTarget.Running => isRun;

    Polygon? IHitTarget.Shape => _polygon;

    void ITableFish.PlaceShape() => FishPolygonPointsMove();

    void ITableFish.InitFrom(JObject record) => Init(record);

    void ITableFish.Steer(JObject entry) => Change(entry);

    void ITableFish.SetSpeed(int speed) => ChangeSpeed(speed);

    bool ITableFish.HasRing => IsHaveCircle;

    SceneObject? ITableFish.RingObject => Circle is { IsDestroyed: false } ring ? ring.Object : null;

    bool ITableFish.HoldsDeath
    {
        get => needWaiteDeel;
        set => needWaiteDeel = value;
    }

    /// <summary>Puts a ring from the ring pool on the fish and shows it.</summary>
    public void AttachRing(SceneObject ring)
    {
        Circle = ring.GetComponent<TableRingActor>() ?? throw new InvalidOperationException("the ring pool holds no ring");
        Circle.Init(this);
        ring.SetActive(true);
    }

    /// <summary>The ring back to its pool; the fish carries none afterwards.</summary>
    public void DropRing()
    {
        Circle?.Delete();
        Props = 0;
        Circle = null;
    }

    IEnumerator ITableFish.Death(ITableCannon? killer, long score) => FishDeath(killer as TableCannonActor, score);
}
