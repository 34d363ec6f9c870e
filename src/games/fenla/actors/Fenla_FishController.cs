using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;
using Game_Pasik.GameManager.Gdx;
using Newtonsoft.Json.Linq;

namespace Assets.Code.Fenla;

/// <summary>
/// One fish of the Fenla table. The server owns it: the table sets it from a fish record or a tide
/// route, and on a kill clears <see cref="isRun"/> and starts <see cref="FishDeath"/>. Meanwhile it
/// animates its swim frames back and forth, moves along its heading and turns toward its steering
/// target the short way at its turn speed, drags its ring, and finally plays its death frames and
/// sound. Kinds 22 to 24 are composite fish made of parts showing two other kinds; they are destroyed
/// after death, every other kind returns to "fishPool".
/// </summary>
public class Fenla_FishController : Actor2D, ITableFish
{
    public const string PoolName = "fishPool";

    /// <summary>The frames being animated: swim frames while running, death frames from the start of the death.</summary>
    public List<Sprite?> FishSprites = new();

    /// <summary>The death frames.</summary>
    public List<Sprite?> specialState = new();

    public Image? Img_Fish;

    /// <summary>Composite fish: the overlay that plays the death frames.</summary>
    public Image? Img_FishMoney;

    public bool isRun;
    public int Now;
    public float ChangeTime;
    public int Speed;
    public int Code;
    public int ID;
    public float Angle;
    public bool IsFishTide;
    public int Props;
    public int AngleSpeed;
    public float TargetX;
    public float TargetY;
    public float TempAngle;
    public bool IsNeedChangeAngle;
    public bool goDie;

    public Fenla_Circle? Circle;

    /// <summary>Seconds per frame step.</summary>
    public float nextTime = 0.15f;

    /// <summary>Holds a killed fish in its swim animation; no death starts while it is set.</summary>
    public bool needWaiteDeel;

    /// <summary>Freezes the fish: no animation, movement or ring dragging.</summary>
    public bool needStop;

    /// <summary>Kind 20: the kind whose death frames and sound it takes at death; -1 for none.</summary>
    public int ChangeTargetId = -1;

    /// <summary>1: frames step upward, 0: downward.</summary>
    public int changeDirection = 1;

    /// <summary>Composite fish: swim frames of part kinds A and B.</summary>
    public Dictionary<int, List<List<Sprite?>>> FishSpritesCom = new();

    /// <summary>Composite fish: kinds A and B of its parts.</summary>
    public Dictionary<int, int[]> IDCom = new();

    /// <summary>Composite fish: the part showing kind A.</summary>
    public SceneObject? fish1;

    /// <summary>Composite fish: the parts showing kind B.</summary>
    public List<SceneObject> fish2 = new();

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

    private bool IsComposite => ID is 22 or 23 or 24;

    protected override void MyInit() { }

    /// <summary>Sets the fish from a fish record ("I", "P", "S", "C", "A", "AS", "TX", "TY", "X", "Y").</summary>
    public void Init(JObject jd)
    {
        ID = Fenla_Json.Int(jd, "I");
        if (!IsComposite)
        {
            Img_Fish ??= GetComponent<Image>();
            FishSprites = Fenla_Load.LoadFish(ID).ToList();
            specialState = Fenla_Load.LoadFishOtherState(ID).ToList();
            Now = 0;
            if (FishSprites.Count == 0) throw new FormatException($"fish kind {ID} has no frames");
            Show(Img_Fish, FishSprites[0]);
        }
        else
        {
            getObj(ID);
            var parts = IDCom[ID];
            FishSpritesCom[ID] = [Fenla_Load.LoadFish(parts[0]).ToList(), Fenla_Load.LoadFish(parts[1]).ToList()];
            specialState = Fenla_Load.LoadFishOtherState(20).ToList();
            ShowPart(fish1, FishSpritesCom[ID][0][0]);
            foreach (var part in fish2) ShowPart(part, FishSpritesCom[ID][1][0]);
            Now = 0;
        }

        IsFishTide = false;
        IsNeedChangeAngle = true;
        Props = Fenla_Json.Int(jd, "P");
        Speed = Fenla_Json.Int(jd, "S");
        ID = Fenla_Json.Int(jd, "I");
        Code = Fenla_Json.Int(jd, "C");
        Angle = Fenla_Json.Number(jd, "A");
        AngleSpeed = Fenla_Json.Int(jd, "AS");
        TargetX = Fenla_Json.Int(jd, "TX");
        TargetY = Fenla_Json.Int(jd, "TY");

        Rotation = Angle;
        Transform.LocalScale = Vector3.One;
        SetPosition(Fenla_Json.Number(jd, "X"), Fenla_Json.Number(jd, "Y"));

        isRun = true;
        TakeShape();
        goDie = false;
        needStop = false;
        ChangeTargetId = -1;
    }

    /// <summary>
    /// The hit shape of the fish's current kind: a polygon of its own over the kind's corner list in the
    /// table's shapes, made again whenever the kind (or the table's shapes) changed since the last set-up.
    /// A kind without a body has no shape and fails the set-up.
    /// </summary>
    private void TakeShape()
    {
        if (!Fenla_GameLayout.FishPolygons.TryGetValue(ID, out var body))
            throw new FormatException($"fish kind {ID} has no body in the table's shapes");
        if (_polygon is null || !ReferenceEquals(_polygon.getVertices(), body.getVertices())) _polygon = new Polygon(body.getVertices());
    }

    /// <summary>Sets a fish of a tide; <paramref name="num"/> is not read. Route 4 heads for the middle of "Canvas".</summary>
    public void InitFishTide(int index, int code, int id, int speed, float y, float x, int num)
    {
        ID = id;
        Img_Fish ??= GetComponent<Image>();
        FishSprites = Fenla_Load.LoadFish(ID).ToList();
        specialState = Fenla_Load.LoadFishOtherState(ID).ToList();
        Now = 0;
        Show(Img_Fish, FishSprites[0]);

        Speed = speed;
        Code = code;
        Angle = 0;
        Props = 0;
        AngleSpeed = 0;
        IsFishTide = true;
        isRun = true;
        IsNeedChangeAngle = true;
        needWaiteDeel = false;
        Transform.LocalScale = Vector3.One;
        SetPosition(x, y);
        TakeShape();

        if (index == 4)
        {
            var image = (Img_Fish as Component ?? this).Transform;
            var canvas = SceneObject.FindInWorld("Canvas")
                         ?? throw new InvalidOperationException("there is no scene object \"Canvas\" to head for");
            Angle = angle_360(image.Position, canvas.Transform.Position);
            image.EulerAngles = new Vector3(0, 0, Angle);
            Rotation = Angle;
        }

        goDie = false;
        needStop = false;
        ChangeTargetId = -1;
    }

    /// <summary>New steering: "AS" and the target "TX", "TY".</summary>
    public void Change(JObject jd)
    {
        AngleSpeed = Fenla_Json.Int(jd, "AS");
        TargetX = Fenla_Json.Int(jd, "TX");
        TargetY = Fenla_Json.Int(jd, "TY");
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

    public void InitZX() { }

    /// <summary>Fills the composite parts table and collects the part images of this composite fish.</summary>
    public void getObj(int id)
    {
        IDCom.Clear();
        IDCom[22] = [16, 11];
        IDCom[23] = [15, 12];
        IDCom[24] = [19, 10];
        fish1 = Object.GetChild(1).GetChild(0);
        fish2.Clear();
        var last = id == 24 ? 5 : 4;
        for (var i = 2; i <= last; i++) fish2.Add(Object.GetChild(i).GetChild(0));
    }

    /// <summary>The direction of the vector from <paramref name="to_"/> to <paramref name="from_"/> in degrees, in (-180, 180]; z is ignored.</summary>
    public static float angle_360(Vector3 from_, Vector3 to_)
    {
        double dx = from_.X - to_.X;
        double dy = from_.Y - to_.Y;
        if (dy == 0 && dx < 0) return 180;
        var angle = Math.Acos(dx / Math.Sqrt(dx * dx + dy * dy)) * 180 / Math.PI;
        return (float)(dy < 0 ? -angle : angle);
    }

    // ---- the frame ------------------------------------------------------------------------------

    protected override void Update()
    {
        if (needStop) return;
        var dt = Time.DeltaTime;

        if (ID is 22 or 23 || (ID == 24 && isRun))
        {
            if (Object.ChildCount > 0) Object.GetChild(0).Transform.Rotate(new Vector3(0, 0, 70 * dt));
        }

        ChangeTime += dt;
        if (ChangeTime > nextTime)
        {
            ChangeTime = 0;
            if (changeDirection == 1) Now += 1;
            else if (changeDirection == 0) Now -= 1;

            if (isRun || needWaiteDeel || goDie)
            {
                if (Now <= 0)
                {
                    changeDirection = 1;
                    Now += 1;
                }
                var length = IsComposite ? FishSpritesCom[ID][0].Count : FishSprites.Count;
                if ((isRun || needWaiteDeel) && Now >= length)
                {
                    Now -= 1;
                    changeDirection = 0;
                }
                else if (Now >= length)
                {
                    return; // dying: the last frame stays, the ring is not dragged this frame
                }
                ShowFrame();
            }
            else if (StartDeath())
            {
                ShowFrame();
            }
        }

        if (isRun)
        {
            ComputeAngle(dt);
            var step = Brisk_MathUtil.AngleMove(Angle, dt * Speed);
            SetPosition(X + step[0], Y + step[1]);
        }
        else if (!IsComposite)
        {
            Img_Fish?.SetNativeSize();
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

    /// <summary>The start of the death at the first tick after a kill; false when there are no death frames to show.</summary>
    private bool StartDeath()
    {
        Now = 0;
        if (ID == 20 && ChangeTargetId > 0) specialState = Fenla_Load.LoadFishOtherState(ChangeTargetId).ToList();
        FishSprites = specialState;
        (IsComposite ? Img_FishMoney : Img_Fish)?.SetNativeSize();
        goDie = true;

        try
        {
            switch (ID)
            {
                case 0 or 1 or 2:
                    nextTime = 0.1f;
                    Play("f0");
                    break;
                case 16 or 18:
                    nextTime = 0.14f;
                    Play("f" + ID);
                    break;
                case 19 or 21:
                    nextTime = 0.1f;
                    var boom = Clip("boom");
                    MoveTools.Instance!.WaitExecute(() => AudioManager.PlaySound(boom, 1), 0.5f);
                    break;
                case 20:
                    nextTime = 0.1f;
                    Play("f" + ChangeTargetId);
                    break;
                case 22 or 23 or 24:
                    nextTime = 0.14f;
                    Play("Music_BigPrizeScore");
                    break;
                default:
                    nextTime = 0.1f;
                    Play("f" + ID);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error("sound----ID--" + ID + "-------" + ex.Message);
        }

        return FishSprites.Count > 0;
    }

    private static Engine.Audio.AudioClip Clip(string name) =>
        Fenla_Load.LoadSound(name) ?? throw new InvalidOperationException("the sound " + name + " was not loaded");

    private static void Play(string name) => AudioManager.PlaySound(Clip(name), 1);

    /// <summary>Shows frame <see cref="Now"/>; a composite fish stops at the first part without that frame.</summary>
    private void ShowFrame()
    {
        if (!IsComposite)
        {
            if (Now < FishSprites.Count) Show(Img_Fish, FishSprites[Now]);
            return;
        }
        var frames = FishSpritesCom[ID];
        if (Now >= frames[0].Count) return;
        ShowPart(fish1, frames[0][Now]);
        foreach (var part in fish2)
        {
            if (Now >= frames[1].Count) return;
            ShowPart(part, frames[1][Now]);
        }
        if (!isRun && Img_FishMoney is not null)
        {
            if (Now >= FishSprites.Count) return;
            Img_FishMoney.Color = Color.white;
            Show(Img_FishMoney, FishSprites[Now]);
        }
    }

    private static void Show(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }

    private static void ShowPart(SceneObject? part, Sprite? sprite)
    {
        if (part?.GetComponent<Image>() is { } image) image.Sprite = sprite;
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

    /// <summary>The death: started by the table after clearing <see cref="isRun"/>; removes the fish at its last death frame.</summary>
    public IEnumerator FishDeath(Fenla_Battery? battery, long score)
    {
        if (IsDestroyed || Object.IsDestroyed) yield break;
        isRun = false;
        needWaiteDeel = false;
        while (!goDie) yield return null;
        while (goDie && Now < FishSprites.Count - 1) yield return null;
        if (IsDestroyed || Object.IsDestroyed) yield break;
        if (Circle is not null)
        {
            Circle.Delete();
            Props = 0;
            Circle = null;
        }
        if (IsComposite) SceneObject.Destroy(Object);
        else SingletonInit<InitPool>.Instance?.Despawner(PoolName, Transform);
    }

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
        Circle = ring.GetComponent<Fenla_Circle>() ?? throw new InvalidOperationException("the ring pool holds no Fenla_Circle");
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

    IEnumerator ITableFish.Death(ITableCannon? killer, long score) => FishDeath(killer as Fenla_Battery, score);
}
