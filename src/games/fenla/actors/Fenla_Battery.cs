using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The cannon of one seat at the Fenla table: its score shown in room points, its bet and prize box as
/// whole numbers, its lock-on icon, the energy flag of its bullets and the anchor of its coin piles.
/// </summary>
public class Fenla_Battery : TableCannonActor
{
    public Image? lockFishImg;

    /// <summary>The seat fires energy bullets.</summary>
    public bool isEnergy;

    /// <summary>Anchor of the seat's coin piles.</summary>
    public Transform? jinbiTra;

    protected override FishGameKit Kit => FenlaKit.Instance;

    /// <summary>Coins as room points: coins times the room's rate over 10000, truncated.</summary>
    public static long ToRoomScore(long coinValue) => coinValue * Fenla_LevelInfo.RateOf(Context_Fenla.Level) / 10000;

    protected override string BetText(int bet) => bet.ToString(CultureInfo.InvariantCulture);

    protected override string BoxText(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    protected override string RainbowText(int score) => score.ToString(CultureInfo.InvariantCulture);

    /// <summary>The cannon level of the bet against the room's look thresholds.</summary>
    public int batteryLVNow()
    {
        BatteryLv = Kit.Rules.Bets.LevelOf(Context_Fenla.Level, BatteryNumber, false);
        return BatteryLv;
    }

    public void showLockFishImg(int id)
    {
        if (lockFishImg is null) return;
        lockFishImg.Sprite = Fenla_Load.LoadLockFish(id);
        lockFishImg.Object.SetActive(true);
    }

    public void unShowLockFish() => lockFishImg?.Object.SetActive(false);

    /// <summary>The bar's text shows with it, upright for the seat.</summary>
    protected override void RainbowTextShown(Text text)
    {
        text.Object.SetActive(true);
        var z = IsTopSeat ? 180 + text.Transform.LocalRotation.Z : 0;
        text.Transform.LocalEulerAngles = new Vector3(0, 0, z);
    }

    /// <summary>The bar's text rocks to and fro.</summary>
    protected override void MoveRainbowText(Text text) => textDowteen1();

    private void textDowteen1()
    {
        if (Txt_ColorBar is not { IsDestroyed: false } text) return;
        text.Transform.DOLocalRotate(new Vector3(0, 0, IsTopSeat ? 172 : -8), 0.4f).OnComplete(textDowteen2);
    }

    private void textDowteen2()
    {
        if (Txt_ColorBar is not { IsDestroyed: false } text) return;
        text.Transform.DOLocalRotate(new Vector3(0, 0, IsTopSeat ? 188 : 8), 0.4f).OnComplete(textDowteen1);
    }

    /// <summary>The bar spins while it shows.</summary>
    protected override void RainbowStep(float dt) => Img_ColorBar?.Transform.Rotate(new Vector3(0, 0, -100000 * dt));

    protected override void RainbowEnded()
    {
        base.RainbowEnded();
        Txt_ColorBar?.Object.SetActive(false);
    }

    protected override void Clearing() => isEnergy = false;
}
