using System.Collections;
using Engine;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// One fish of the Dorvo table, stepped each fixed step. The bomb (kind 19) runs its swim frames round;
/// the ingot (kind 16) has no death frames and dies in its swim frames; kind 10 plays its death frames
/// four times over; the bomb and the screen bomb (kinds 19 and 20) wait for their kill show. A dead fish
/// is drawn at one and a half times its frame's native size.
/// </summary>
public class Dorvo_FishController : TableFishActor
{
    /// <summary>The gold ingot.</summary>
    public const int IngotKind = 16;

    public const int BombKind = 19;

    public const int ScreenBombKind = 20;

    protected override FishGameKit Kit => DorvoKit.Instance;

    protected override void TakeFrames()
    {
        FishSprites = Dorvo_Load.LoadFish(ID).ToList();
        nomalState = FishSprites;
        if (ID == 10)
        {
            var once = Dorvo_Load.LoadFishOtherState(ID);
            specialState = Enumerable.Repeat(once, 4).SelectMany(f => f).ToList();
        }
        else if (ID != IngotKind)
        {
            specialState = Dorvo_Load.LoadFishOtherState(ID).ToList();
        }
        Now = 0;
        if (FishSprites.Count == 0) throw new FormatException($"fish kind {ID} has no frames");
        Show(Img_Fish, FishSprites[0]);
    }

    protected override void AfterInit() => needWaiteDeel = ID is BombKind or ScreenBombKind;

    protected override void FixedUpdate() => Tick(Time.DeltaTime);

    protected override bool CyclesFrames => ID == BombKind;

    /// <summary>A fish that stands still on frame 0 is drawn at one and a half times the frame's native size.</summary>
    protected override void StandingStill()
    {
        if (Now != 0 || Img_Fish is not { } image) return;
        image.SetNativeSize();
        if (image.Transform is RectTransform rt) rt.SizeDelta *= 1.5f;
    }

    protected override bool StartDeath()
    {
        BeginDeath(ID != IngotKind);
        nextTime = ID == ScreenBombKind ? 0.12f : 0.08f;
        switch (ID)
        {
            case 0 or 1 or 2:
                Play("f0");
                break;
            case IngotKind:
                Play("Music_BigPrizeScore");
                break;
            case BombKind:
                Play("boom");
                break;
            case ScreenBombKind:
                var clip = Kit.Clip("f20");
                MoveTools.Instance?.WaitExecute(() => AudioManager.PlaySound(clip, 1), 0.5f);
                break;
            default:
                Play("f" + ID);
                break;
        }
        return FishSprites.Count > 0;
    }

    private void Play(string name) => AudioManager.PlaySound(Kit.Clip(name), 1);

    /// <summary>Shows frame <see cref="TableFishActor.Now"/> as it is (no resizing); a frame that cannot show is logged.</summary>
    protected override void ShowFrame()
    {
        try
        {
            if (Img_Fish is not null) Img_Fish.Sprite = FishSprites[Now];
        }
        catch (Exception)
        {
            Log.Info("Now---" + Now + "---FishID---" + ID + "---长度---" + FishSprites.Count);
        }
    }

    /// <summary>
    /// The death: the death frames run (the ingot goes at once), the catcher's cannon shows the catch as
    /// money, the ring goes and the fish returns to "fishPool".
    /// </summary>
    public override IEnumerator FishDeath(TableCannonActor? battery, long score)
    {
        if (IsDestroyed || Object.IsDestroyed) yield break;
        if (ID != IngotKind) yield return WaitForDeathFrames();
        if (battery is Dorvo_Battery cannon) cannon.ShowCatch(score);
        if (IsDestroyed || Object.IsDestroyed) yield break;
        Remove();
    }

    /// <summary>After <paramref name="waitTime"/> seconds the fish and then the ingot go back to their pools.</summary>
    public IEnumerator FreeFish(float waitTime, Dorvo_Sycee? sycee)
    {
        yield return Wait.Seconds(waitTime);
        if (!IsDestroyed && !Object.IsDestroyed) FishGameKit.Return(PoolName, this);
        sycee?.Delete();
    }
}
