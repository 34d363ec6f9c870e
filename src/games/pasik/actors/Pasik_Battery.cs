using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The cannon of one Pasik seat: three frames of its level with a short firing animation, the seat's
/// score and bet as coin money, the value of its last catch, the blinking highlight of the player's own
/// seat, the prize box with its rolling number and the colour bar of a big prize.
/// </summary>
public class Pasik_Battery : TableCannonActor
{
    public Text? Txt_FishScore;
    public Image? Img_MarginLight;
    public Animator? Anim_FishRecover;
    public bool isRun;
    public float ChangeTime;
    public int CountDown = 180;
    public Routine? marginLightCoroutine;

    public Pasik_Battery()
    {
        Stop = -1;
        GunPoint = PasikTableRules.Rules.GunPoints.ToArray();
    }

    protected override FishGameKit Kit => PasikKit.Instance;

    protected override string BetText(int bet) => PasikKit.Money(bet);

    protected override string BoxText(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    protected override string RainbowText(int score) => PasikKit.Money(score);

    protected override void MoveRainbowText(Text text) { }

    /// <summary>The three frames of the cannon's level; frame 0 shows.</summary>
    public override void LoadBattery()
    {
        Battery = Pasik_Load.LoadBattery(BatteryLv);
        Now = 0;
        if (Img_Battery is not null && Battery.Length > 0) Img_Battery.Sprite = Battery[0];
    }

    /// <summary>A shot runs the frames (again from frame 1 when the cannon was settling).</summary>
    public override void StartAnimation()
    {
        if (Stop != -1) Stop = -1;
        isRun = true;
    }

    protected override void FixedUpdate()
    {
        ChangeTime += Time.DeltaTime;
        if (ChangeTime <= 0.1f || !isRun) return;
        ChangeTime = 0;
        if (Battery is not { Length: > 0 } frames) return;
        if (Stop != -1)
        {
            Now = Stop;
            Show(frames, Stop);
            isRun = false;
            return;
        }
        Now += 1;
        Show(frames, Now);
        if (Now >= frames.Length - 1)
        {
            Stop = 0;
            Now = 0;
        }
    }

    private void Show(Sprite?[] frames, int frame)
    {
        if (Img_Battery is not null && frame >= 0 && frame < frames.Length) Img_Battery.Sprite = frames[frame];
    }

    protected override void Clearing()
    {
        isRun = false;
        Img_MarginLight?.Object.SetActive(false);
    }

    protected override void Cleared()
    {
        if (Txt_FishScore is not null) Txt_FishScore.Value = "";
    }

    /// <summary>The own seat: its highlight shows and blinks.</summary>
    public override void InitUser()
    {
        Img_MarginLight?.Object.SetActive(true);
        marginLightCoroutine = StartRoutine(ShareMarginLight());
    }

    /// <summary>The table stopped: prize box, highlight and colour bar hidden, the blink stopped.</summary>
    public override void EndUser()
    {
        Img_HandselScoreBox?.Object.SetActive(false);
        Img_MarginLight?.Object.SetActive(false);
        Img_ColorBar?.Object.SetActive(false);
        if (marginLightCoroutine is not null) StopRoutine(marginLightCoroutine);
        marginLightCoroutine = null;
    }

    public override void FishRecover()
    {
        Anim_FanBlade?.SetTrigger("IsRun");
        Anim_FishRecover?.SetTrigger("IsBegin");
    }

    /// <summary>The endless blink of the own seat's highlight: 2.5 s a blink.</summary>
    public IEnumerator ShareMarginLight()
    {
        while (true)
        {
            if (Img_MarginLight is { } light) light.DOColor(new Color(1, 1, 1, 1), 1f);
            yield return Wait.Seconds(1.5);
            if (Img_MarginLight is { } dark) dark.DOColor(new Color(255, 255, 255, 0), 0.75f);
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>The prize box for 4 s, shaking, with its rolling number.</summary>
    public new IEnumerator ShowBox(int handselScore)
    {
        if (Img_HandselScoreBox is not { } box) yield break;
        box.Object.SetActive(true);
        StartRoutine(RandomNumber(handselScore));
        TableShake.ShakeLocalPosition(box.Transform, 1.5f, new Vector3(20, 20, 0), 10, 90, true);
        PasikKit.Instance.PlayOnce("Music_Handsel");
        yield return Wait.Seconds(4);
        if (!box.IsDestroyed) box.Object.SetActive(false);
    }

    /// <summary>Three random numbers half a second apart, then the true amount.</summary>
    public IEnumerator RandomNumber(int handselScore)
    {
        for (var i = 0; i < 3; i++)
        {
            // an empty range (a box of 5 or less) shows its lower end
            var upper = (long)handselScore * 2;
            var shown = upper > 10 ? Brisk_MathUtil.Random(10, (int)Math.Min(upper, int.MaxValue)) : 10;
            if (Txt_HandselScore is not null) Txt_HandselScore.Value = shown.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.5);
        }
        if (Txt_HandselScore is not null) Txt_HandselScore.Value = handselScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The colour bar with the prize for 4 s.</summary>
    public new IEnumerator ShowRainbow(int score)
    {
        Img_ColorBar?.Object.SetActive(true);
        ColorBar = score;
        if (Txt_ColorBar is not null) Txt_ColorBar.Value = RainbowText(score);
        Anim_ColorBar?.SetTrigger("IsShow");
        PasikKit.Instance.PlayOnce("Music_BigPrizeScore");
        yield return Wait.Seconds(4);
        if (Img_ColorBar is { IsDestroyed: false } bar) bar.Object.SetActive(false);
    }
}
