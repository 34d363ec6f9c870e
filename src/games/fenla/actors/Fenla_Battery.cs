using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Default;
using Game.FishTable;

namespace Assets.Code.Fenla;

/// <summary>
/// The cannon of one seat: the seat's score (shown in room points) and bet, the cannon look of its
/// level, the lock-on icon, the rainbow bar, the prize box and the recoil after a shot. Part of the
/// table template, one per seat.
/// </summary>
public class Fenla_Battery : Actor2D, ITableCannon
{
    /// <summary>Seat 0-3: bottom left, top left, top right, bottom right.</summary>
    public int OrderID;

    /// <summary>Cannon level 0-4 (0-2 by bet, 3-4 with energy).</summary>
    public int BatteryLv;

    public bool HasjoinUser;

    /// <summary>Cannon looks by level.</summary>
    public Sprite?[]? Battery;

    public Image? Img_Battery;
    public int Stop = -1;
    public int Now;
    public Text? Txt_FinalScore;

    private long _finalScore;

    public Text? Txt_BatteryNumber;

    private int _batteryNumber;

    public Animator? Anim_FanBlade;
    public Image? Img_HandselScoreBox;
    public Text? Txt_HandselScore;
    public Image? Img_ColorBar;
    public Text? Txt_ColorBar;
    public int ColorBar;
    public Animator? Anim_ColorBar;

    /// <summary>Own bullets in flight (kept by the table).</summary>
    public int BulletCount;

    public Image? lockFishImg;

    /// <summary>Rainbow bar time left, and its full time.</summary>
    public float showTime;
    public float initTime = 3;
    public bool isShow;

    /// <summary>The seat fires energy bullets.</summary>
    public bool isEnergy;

    /// <summary>Anchor of the seat's coin piles.</summary>
    public Transform? jinbiTra;

    /// <summary>Rest position of each seat's cannon in field units.</summary>
    public Vector2[] GunPoint = { new(224.75f, 44.1f), new(414.75f, 723.9f), new(1143.8f, 723.9f), new(953.8f, 44.1f) };

    /// <summary>The seat's score in coins.</summary>
    public long FinalScore
    {
        get => _finalScore;
        set => _finalScore = value;
    }

    /// <summary>The bet in coins.</summary>
    public int BatteryNumber
    {
        get => _batteryNumber;
        set => _batteryNumber = value;
    }

    private bool IsOwnSeat => OrderID == Context_Fenla.OrderID;

    private bool IsTopSeat => OrderID is 1 or 2;

    protected override void MyInit()
    {
        Img_Battery = GetComponent<Image>();
        LoadBattery();
    }

    /// <summary>Loads the cannon looks when there are none and shows the look of the level.</summary>
    public void LoadBattery()
    {
        if (Battery is null || Battery.Length == 0) Battery = Fenla_Load.LoadBattery();
        if (Img_Battery is not null) Img_Battery.Sprite = Battery[BatteryLv];
    }

    /// <summary>Coins as room points: coins times the room's rate over 10000, truncated.</summary>
    public static long ToRoomScore(long coinValue) => coinValue * Fenla_LevelInfo.RateOf(Context_Fenla.Level) / 10000;

    public void SetFinalScore(long score)
    {
        FinalScore = score;
        ShowScore();
    }

    /// <summary>Adds to the score; the own seat's gold grows with it.</summary>
    public void ChangeFinalScore(long score)
    {
        FinalScore += score;
        if (IsOwnSeat && Context.USER_DATA is { } user) user.Gold += score;
        ShowScore();
    }

    /// <summary>The server's score of an occupied seat; the own seat's gold follows it.</summary>
    public void UpdateUserScore(long score)
    {
        if (!HasjoinUser) return;
        FinalScore = score;
        ShowScore();
        if (IsOwnSeat && Context.USER_DATA is { } user) user.Gold = score;
    }

    private void ShowScore()
    {
        if (Txt_FinalScore is not null) Txt_FinalScore.Value = FenlaTableRules.Rules.ScoreText(FinalScore);
    }

    public void AddBatteryNumber(int number)
    {
        BatteryNumber += number;
        ShowBet();
    }

    public void SetBatteryNumber(int number)
    {
        BatteryNumber = number;
        ShowBet();
    }

    private void ShowBet()
    {
        if (Txt_BatteryNumber is not null) Txt_BatteryNumber.Value = BatteryNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The room's lowest bet.</summary>
    public void InitBarbetteScore() => SetBatteryNumber(Fenla_LevelInfo.MinOf(Context_Fenla.Level));

    /// <summary>The cannon level of the bet against the room's look thresholds.</summary>
    public int batteryLVNow()
    {
        var level = Context_Fenla.Level;
        BatteryLv = BatteryNumber < Fenla_LevelInfo.LookLv1(level) ? 0
            : BatteryNumber < Fenla_LevelInfo.LookLv2(level) ? 1
            : 2;
        return BatteryLv;
    }

    public void showLockFishImg(int id)
    {
        if (lockFishImg is null) return;
        lockFishImg.Sprite = Fenla_Load.LoadLockFish(id);
        lockFishImg.Object.SetActive(true);
    }

    public void unShowLockFish() => lockFishImg?.Object.SetActive(false);

    /// <summary>The recoil: a nudge along the cannon's own up axis, then back to the seat's rest point.</summary>
    public IEnumerator ShootEfect()
    {
        Transform.Position += Transform.Up * 0.2f;
        yield return Wait.Seconds(0.1);
        var rest = GunPoint[OrderID] - new Vector2(683, 384);
        var t = Transform;
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = Snap(v), new Vector3(rest, t.LocalPosition.Z), 0.05f).SetTarget(t);
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public void StartAnimation() => Stop = -1;

    public void InitUser() { }

    public void EndUser() { }

    public void FishRecover() => Anim_FanBlade?.SetTrigger("IsRun");

    /// <summary>Shows the rainbow bar with an amount for 3 s, its text rocking, and plays "prize".</summary>
    public void ShowRainbow(int score)
    {
        isShow = true;
        showTime = initTime;
        Img_ColorBar?.Object.SetActive(true);
        if (Txt_ColorBar is { } text)
        {
            text.Object.SetActive(true);
            var z = IsTopSeat ? 180 + text.Transform.LocalRotation.Z : 0;
            text.Transform.LocalEulerAngles = new Vector3(0, 0, z);
        }
        Anim_ColorBar?.SetTrigger("IsShow");
        ColorBar = score;
        if (Txt_ColorBar is not null)
        {
            Txt_ColorBar.Value = score.ToString(CultureInfo.InvariantCulture);
            // one rocking at a time: a new bar restarts it instead of adding another endless one
            Tweens.Kill(Txt_ColorBar.Transform);
            textDowteen1();
        }
        Fenla_Sounds.PlayOnce("prize");
    }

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

    /// <summary>Shows the prize box with an amount, shaking, for 6 s.</summary>
    public void ShowBox(int handselScore)
    {
        if (Img_HandselScoreBox is not { } box) return;
        box.Object.SetActive(true);
        if (Txt_HandselScore is not null) Txt_HandselScore.Value = handselScore.ToString(CultureInfo.InvariantCulture);
        Fenla_Shake.ShakeLocalPosition(box.Transform, 6, new Vector3(20, 20, 0), 10, 90, true);
        MoveTools.Instance?.WaitExecute(() =>
        {
            if (!box.IsDestroyed) box.Object.SetActive(false);
        }, 6);
    }

    /// <summary>Places a muzzle flash at the cannon and removes it after its time.</summary>
    public void FlowerShow(Fenla_Flower flower, float angle)
    {
        flower.Init(X, Y, angle);
        StartRoutine(flower.Delete());
    }

    /// <summary>Resets the seat: another seat loses its player; level, bet, score, bullets and energy start over.</summary>
    public void ClearUser()
    {
        if (!IsOwnSeat) HasjoinUser = false;
        isEnergy = false;
        BatteryLv = 0;
        InitBarbetteScore();
        Now = 0;
        SetFinalScore(0);
        BulletCount = 0;
        LoadBattery();
        Img_HandselScoreBox?.Object.SetActive(false);
        Img_ColorBar?.Object.SetActive(false);
    }

    protected override void Update()
    {
        if (!isShow) return;
        showTime -= Time.DeltaTime;
        Img_ColorBar?.Transform.Rotate(new Vector3(0, 0, -100000 * Time.DeltaTime));
        if (showTime <= 0)
        {
            Img_ColorBar?.Object.SetActive(false);
            Txt_ColorBar?.Object.SetActive(false);
            isShow = false;
        }
    }

    int ITableCannon.Seat => OrderID;

    int ITableCannon.Level
    {
        get => BatteryLv;
        set => BatteryLv = value;
    }

    int ITableCannon.InFlight
    {
        get => BulletCount;
        set => BulletCount = value;
    }

    bool ITableCannon.Seated
    {
        get => HasjoinUser;
        set => HasjoinUser = value;
    }
}
