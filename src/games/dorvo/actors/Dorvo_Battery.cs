using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Default;
using Game.FishTable;

namespace Assets.Code.Dorvo;

/// <summary>
/// The cannon of one seat at the Dorvo table: every amount as money text, the seat's latest catch, the lit
/// frame of an occupied seat, and the rainbow bar whose amount pulses.
/// </summary>
public class Dorvo_Battery : TableCannonActor
{
    /// <summary>The fish-recover effect.</summary>
    public Animator? Anim_FishRecover;

    /// <summary>The seat's latest catch as money text.</summary>
    public Text? Txt_FishScore;

    /// <summary>The lit frame around an occupied seat.</summary>
    public Image? Img_MarginLight;

    protected override FishGameKit Kit => DorvoKit.Instance;

    protected override string BetText(int bet) => Context.GetCoinToMoneyString(bet);

    protected override string BoxText(int amount) => Context.GetCoinToMoneyString(amount);

    protected override string RainbowText(int score) => Context.GetCoinToMoneyString(score);

    /// <summary>The room's minimum bet; a room outside 0 to 3 keeps the bet.</summary>
    public override void InitBarbetteScore()
    {
        if (Context_Dorvo.Level is >= 0 and < 4) SetBatteryNumber(DorvoTableRules.Room(Context_Dorvo.Level).Min);
    }

    /// <summary>The seat is taken: its frame lights.</summary>
    public override void InitUser() => Img_MarginLight?.Object.SetActive(true);

    protected override void Cleared()
    {
        if (Txt_FishScore is not null) Txt_FishScore.Value = "";
        Img_MarginLight?.Object.SetActive(false);
    }

    /// <summary>The seat's latest catch.</summary>
    public void ShowCatch(long score)
    {
        if (Txt_FishScore is not null) Txt_FishScore.Value = Context.GetCoinToMoneyString(score);
    }

    public override void FishRecover()
    {
        Anim_FanBlade?.SetTrigger("IsRun");
        Anim_FishRecover?.SetTrigger("IsBegin");
    }

    /// <summary>The bar's amount pulses between 0.45 and 0.65 of its size, half a second each way, while it lives.</summary>
    protected override void MoveRainbowText(Text text) => Pulse(text.Transform, true);

    private static void Pulse(Transform t, bool down)
    {
        if (t.IsDestroyed) return;
        var to = down ? 0.45f : 0.65f;
        t.DOScale(to, 0.5f).SetTarget(t).OnComplete(() => Pulse(t, !down));
    }

    /// <summary>Pulses the seat's frame for as long as it runs.</summary>
    public IEnumerator ShareMarginLight()
    {
        while (Img_MarginLight is { IsDestroyed: false } light)
        {
            light.DOColor(new Color(1, 1, 1, 1), 1);
            yield return Wait.Seconds(1.5);
            light.DOColor(new Color(255, 255, 255, 0), 0.75f);
            yield return Wait.Seconds(1);
        }
    }
}
