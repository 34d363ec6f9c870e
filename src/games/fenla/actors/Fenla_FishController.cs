using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// One fish of the Fenla table, stepped each frame. Kind 20 dies with the frames and sound of the kind
/// it takes; kinds 22 to 24 are composite fish made of parts showing two other kinds, destroyed after
/// death (every other kind returns to "fishPool"); a fish of a tide is placed by its route.
/// </summary>
public class Fenla_FishController : TableFishActor
{
    /// <summary>Composite fish: the overlay that plays the death frames.</summary>
    public Image? Img_FishMoney;

    public bool IsFishTide;

    /// <summary>Kind 20: the kind whose death frames and sound it takes at death; -1 for none.</summary>
    public int ChangeTargetId = -1;

    /// <summary>Composite fish: swim frames of part kinds A and B.</summary>
    public Dictionary<int, List<List<Sprite?>>> FishSpritesCom = new();

    /// <summary>Composite fish: kinds A and B of its parts.</summary>
    public Dictionary<int, int[]> IDCom = new();

    /// <summary>Composite fish: the part showing kind A.</summary>
    public SceneObject? fish1;

    /// <summary>Composite fish: the parts showing kind B.</summary>
    public List<SceneObject> fish2 = new();

    private bool IsComposite => ID is 22 or 23 or 24;

    protected override FishGameKit Kit => FenlaKit.Instance;

    protected override void TakeFrames()
    {
        if (!IsComposite)
        {
            FishSprites = Fenla_Load.SharedFish(ID);
            nomalState = FishSprites;
            specialState = Fenla_Load.SharedFishOtherState(ID);
            Now = 0;
            if (FishSprites.Count == 0) throw new FormatException($"fish kind {ID} has no frames");
            Show(Img_Fish, FishSprites[0]);
        }
        else
        {
            getObj(ID);
            var parts = IDCom[ID];
            var (first, second) = (Fenla_Load.SharedFish(parts[0]), Fenla_Load.SharedFish(parts[1]));
            if (!FishSpritesCom.TryGetValue(ID, out var had) || had.Count != 2 || had[0] != first || had[1] != second) FishSpritesCom[ID] = [first, second];
            specialState = Fenla_Load.SharedFishOtherState(20);
            ShowPart(fish1, FishSpritesCom[ID][0][0]);
            foreach (var part in fish2) ShowPart(part, FishSpritesCom[ID][1][0]);
            Now = 0;
        }
        IsFishTide = false;
    }

    protected override void AfterInit() => ChangeTargetId = -1;

    /// <summary>Sets a fish of a tide; <paramref name="num"/> is not read. Route 4 heads for the middle of "Canvas".</summary>
    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public void InitFishTide(int index, int code, int id, int speed, float y, float x, int num)
    {
        ID = id;
        Img_Fish ??= GetComponent<Image>();
        FishSprites = Fenla_Load.SharedFish(ID);
        specialState = Fenla_Load.SharedFishOtherState(ID);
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
            // the fish moves in its layer's frame, which the table turns for the top seats: the heading is
            // worked out there, not on the screen, or the turned table would send it away from the middle
            var frame = image.Parent;
            var from = frame?.InverseTransformPoint(image.Position) ?? image.Position;
            var to = frame?.InverseTransformPoint(canvas.Transform.Position) ?? canvas.Transform.Position;
            Angle = angle_360(from, to);
            Rotation = Angle;
        }

        goDie = false;
        needStop = false;
        ChangeTargetId = -1;
    }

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

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>The discs of the composite kinds turn (kind 24's only while it swims).</summary>
    protected override void BeforeTick(float dt)
    {
        if (ID is 22 or 23 || (ID == 24 && isRun))
        {
            if (Object.ChildCount > 0) Object.GetChild(0).Transform.Rotate(new Vector3(0, 0, 70 * dt));
        }
    }

    protected override int FrameCount => IsComposite ? FishSpritesCom[ID][0].Count : FishSprites.Count;

    protected override void StandingStill()
    {
        if (!IsComposite) Img_Fish?.SetNativeSize();
    }

    protected override bool StartDeath()
    {
        if (ID == 20 && ChangeTargetId > 0) specialState = Fenla_Load.SharedFishOtherState(ChangeTargetId);
        BeginDeath();
        (IsComposite ? Img_FishMoney : Img_Fish)?.SetNativeSize();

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
                    var boom = Kit.Clip("boom");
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

    private void Play(string name) => AudioManager.PlaySound(Kit.Clip(name), 1);

    /// <summary>Shows frame <see cref="TableFishActor.Now"/>; a composite fish stops at the first part without that frame.</summary>
    protected override void ShowFrame()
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

    private static void ShowPart(SceneObject? part, Sprite? sprite)
    {
        if (part?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    /// <summary>The death: started by the table after clearing <see cref="TableFishActor.isRun"/>; removes the fish at its last death frame.</summary>
    public override IEnumerator FishDeath(TableCannonActor? battery, long score)
    {
        if (IsDestroyed || Object.IsDestroyed) yield break;
        yield return WaitForDeathFrames();
        if (IsDestroyed || Object.IsDestroyed) yield break;
        if (!IsComposite)
        {
            Remove();
            yield break;
        }
        DropRing();
        SceneObject.Destroy(Object);
    }

}
