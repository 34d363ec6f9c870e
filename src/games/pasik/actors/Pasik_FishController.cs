using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// One fish of the Pasik table, stepped each fixed step. Its swim frames run round at 0.1 s a frame; kinds
/// 2, 6 and 9 sprint over the last frames of each cycle; kind 20 alternates its two frame sets; kind 14,
/// once stopped by a capture, plays its second set at double size and holds the last frame. A captured
/// fish flies into its seat's bubble spot spinning and shrinking, then goes back to "fishPool".
/// </summary>
public class Pasik_FishController : TableFishActor
{
    public const int DyingKind = 14;
    public const int TwoSetKind = 20;

    /// <summary>Kind 20 shows its second set.</summary>
    public bool HasChange;

    public Pasik_FishController()
    {
        isRun = true;
        IsNeedChangeAngle = true;
        nextTime = 0.1f;
    }

    protected override FishGameKit Kit => PasikKit.Instance;

    protected override bool CyclesFrames => true;

    protected override void TakeFrames()
    {
        FishSprites = Pasik_Load.LoadFish(ID).ToList();
        if (FishSprites.Count == 0) throw new FormatException($"fish kind {ID} has no frames");
        if (ID is DyingKind or TwoSetKind)
        {
            nomalState = FishSprites;
            specialState = Pasik_Load.LoadFishOtherState(ID).ToList();
        }
        Now = 0;
        Show(Img_Fish, FishSprites[0]);
    }

    protected override void FixedUpdate() => Tick(Time.DeltaTime);

    protected override void ShowFrame()
    {
        if (Img_Fish is not null && Now >= 0 && Now < FishSprites.Count) Img_Fish.Sprite = FishSprites[Now];
    }

    protected override bool StartDeath() => false;

    /// <summary>The frame step: sprints, the dying set of kind 14, the alternating sets of kind 20, the hold of a dying set.</summary>
    protected override bool FrameTick()
    {
        var a = Now + 1;
        Now = a;
        var length = FishSprites.Count;
        switch (ID)
        {
            case 2:
                Sprint(a, length, 12, 100);
                break;
            case 6:
                Sprint(a, length, 7, 200);
                break;
            case 9:
                Sprint(a, length, 8, 100);
                break;
            case DyingKind when !isRun && !goDie:
                FishSprites = specialState;
                Now = 0;
                goDie = true;
                nextTime = 0.05f;
                break;
            case TwoSetKind:
                if (a >= length)
                {
                    Now = 0;
                    FishSprites = HasChange ? nomalState : specialState;
                    HasChange = !HasChange;
                }
                break;
            default:
                if (goDie && a >= length) return false;
                if (!goDie && a >= length) Now = 0;
                break;
        }
        ShowFrame();
        return true;
    }

    private void Sprint(int a, int length, int from, int gain)
    {
        if (a >= from && a <= length - 1) Speed += gain;
        else if (a >= length)
        {
            Now = 0;
            Speed -= 400;
        }
    }

    /// <summary>A stopped kind 14 on its first dying frame shows it at twice its size.</summary>
    protected override void StandingStill()
    {
        if (ID != DyingKind || Now != 0 || Img_Fish is null) return;
        Img_Fish.SetNativeSize();
        if (Img_Fish.Transform is RectTransform rt) rt.SizeDelta *= 2;
    }

    /// <summary>
    /// The capture: kind 14 plays its dying set; every other kind flies into the seat's bubble spot over
    /// 1.5 s, turning by −270 degrees and shrinking to a fifth over 2 s. Then the seat shows the catch and the
    /// fish (with its ring) goes back to its pool.
    /// </summary>
    public override IEnumerator FishDeath(TableCannonActor? battery, long score)
    {
        if (IsDestroyed || Object.IsDestroyed) yield break;
        isRun = false;
        if (ID == DyingKind)
        {
            PasikKit.Instance.PlayOnce("Vosh");
            while (!goDie) yield return null;
            while (Now < FishSprites.Count - 1) yield return null;
        }
        else
        {
            (battery as Pasik_Battery)?.FishRecover();
            if (battery is not null && PasikTableRules.BubbleSpotOf(battery.OrderID) is { } spot && Transform is RectTransform rt)
                rt.DOAnchorPos(spot, 1.5f).SetEase(Ease.InOutCirc);
            var turn = Transform.LocalEulerAngles;
            Transform.DOLocalRotate(new Vector3(turn.X, turn.Y, turn.Z - 270), 2f, RotateMode.FastBeyond360);
            Transform.DOScale(new Vector3(0.2f, 0.2f, Transform.LocalScale.Z - 0.8f), 2f);
            PasikKit.Instance.PlayOnce(ID is >= 15 and <= 18 ? "Vosh" : "Music_Bubble");
            yield return Wait.Seconds(2);
        }
        if (battery is Pasik_Battery seat && seat.Txt_FishScore is { } text) text.Value = PasikKit.Money(score);
        Remove();
    }
}
