using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Default;

namespace Game.FishTable;

/// <summary>
/// The cannon of one seat: the seat's score and bet, the cannon look of its level, the rainbow bar, the
/// prize box and the recoil after a shot. Part of the table template, one per seat. The games differ in
/// how their amounts read, in the starting bet, and in what the rainbow bar and a cleared seat show.
/// </summary>
public abstract class TableCannonActor : Actor2D, ITableCannon
{
    /// <summary>Seat 0-3: bottom left, top left, top right, bottom right.</summary>
    public int OrderID;

    /// <summary>Cannon level (its look and its bullets' level).</summary>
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

    /// <summary>Rainbow bar time left, and its full time.</summary>
    public float showTime;
    public float initTime = 3;
    public bool isShow;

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

    /// <summary>The game of this cannon.</summary>
    protected abstract FishGameKit Kit { get; }

    protected bool IsOwnSeat => Kit.IsOwnSeat(OrderID);

    /// <summary>The own seat plays for the wallet's coins (not the free room's virtual score): the user record's gold follows its score.</summary>
    private bool ScoreIsGold => IsOwnSeat && Kit.Rules.FreeRoom != Kit.Context.Level;

    protected bool IsTopSeat => OrderID is 1 or 2;

    /// <summary>The text of an amount of the bet's label.</summary>
    protected abstract string BetText(int bet);

    /// <summary>The text of an amount of the prize box.</summary>
    protected abstract string BoxText(int amount);

    /// <summary>The text of the rainbow bar's amount.</summary>
    protected abstract string RainbowText(int score);

    protected override void MyInit()
    {
        Img_Battery = GetComponent<Image>();
        LoadBattery();
    }

    /// <summary>Loads the cannon looks when there are none and shows the look of the level.</summary>
    public virtual void LoadBattery()
    {
        if (Battery is null || Battery.Length == 0) Battery = Kit.Catalogue.GetBatterySprite();
        if (Img_Battery is not null) Img_Battery.Sprite = Battery[BatteryLv];
    }

    public void SetFinalScore(long score)
    {
        FinalScore = score;
        ShowScore();
    }

    /// <summary>Adds to the score; the own seat's gold grows with it (but for the free room's virtual score).</summary>
    public void ChangeFinalScore(long score)
    {
        FinalScore += score;
        if (ScoreIsGold && Context.USER_DATA is { } user) user.Gold += score;
        ShowScore();
    }

    /// <summary>The server's score of an occupied seat; the own seat's gold follows it (but for the free room's virtual score).</summary>
    public void UpdateUserScore(long score)
    {
        if (!HasjoinUser) return;
        FinalScore = score;
        ShowScore();
        if (ScoreIsGold && Context.USER_DATA is { } user) user.Gold = score;
    }

    private void ShowScore()
    {
        if (Txt_FinalScore is not null) Txt_FinalScore.Value = Kit.Rules.ScoreText(FinalScore);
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
        if (Txt_BatteryNumber is not null) Txt_BatteryNumber.Value = BetText(BatteryNumber);
    }

    /// <summary>The room's lowest bet.</summary>
    public virtual void InitBarbetteScore() => SetBatteryNumber(Kit.Rules.Bets.MinOf(Kit.Context.Level));

    /// <summary>The recoil: a nudge along the cannon's own up axis, then back to the seat's rest point.</summary>
    public IEnumerator ShootEfect()
    {
        Transform.Position += Transform.Up * 0.2f;
        yield return Wait.Seconds(0.1);
        var rest = GunPoint[OrderID] - Kit.Rules.FieldSize / 2;
        var t = Transform;
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = Snap(v), new Vector3(rest, t.LocalPosition.Z), 0.05f).SetTarget(t);
    }

    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public virtual void StartAnimation() => Stop = -1;

    /// <summary>The table seats the player here.</summary>
    public virtual void InitUser() { }

    public virtual void EndUser() { }

    /// <summary>The fish-recover effect.</summary>
    public virtual void FishRecover() => Anim_FanBlade?.SetTrigger("IsRun");

    /// <summary>Shows the rainbow bar with an amount for <see cref="initTime"/> seconds, its text moving, and plays "prize".</summary>
    public void ShowRainbow(int score)
    {
        isShow = true;
        showTime = initTime;
        Img_ColorBar?.Object.SetActive(true);
        if (Txt_ColorBar is { } shown) RainbowTextShown(shown);
        Anim_ColorBar?.SetTrigger("IsShow");
        ColorBar = score;
        if (Txt_ColorBar is { } text)
        {
            text.Value = RainbowText(score);
            // one movement at a time: a new bar restarts it instead of adding another endless one
            Tweens.Kill(text.Transform);
            MoveRainbowText(text);
        }
        Kit.PlayOnce("prize");
    }

    /// <summary>What the rainbow bar does with its text as it shows.</summary>
    protected virtual void RainbowTextShown(Text text) { }

    /// <summary>Starts the endless movement of the rainbow bar's text.</summary>
    protected abstract void MoveRainbowText(Text text);

    /// <summary>Each frame the rainbow bar shows.</summary>
    protected virtual void RainbowStep(float dt) { }

    /// <summary>The rainbow bar's time ran out: its picture goes.</summary>
    protected virtual void RainbowEnded() => Img_ColorBar?.Object.SetActive(false);

    /// <summary>Shows the prize box with an amount, shaking, for 6 s.</summary>
    public void ShowBox(int handselScore)
    {
        if (Img_HandselScoreBox is not { } box) return;
        box.Object.SetActive(true);
        if (Txt_HandselScore is not null) Txt_HandselScore.Value = BoxText(handselScore);
        TableShake.ShakeLocalPosition(box.Transform, 6, new Vector3(20, 20, 0), 10, 90, true);
        MoveTools.Instance?.WaitExecute(() =>
        {
            if (!box.IsDestroyed) box.Object.SetActive(false);
        }, 6);
    }

    /// <summary>Places a muzzle flash at the cannon and removes it after its time.</summary>
    public void FlowerShow(TableFlashActor flower, float angle)
    {
        flower.Init(X, Y, angle);
        StartRoutine(flower.Delete());
    }

    /// <summary>Resets the seat: another seat loses its player; level, bet, score and bullets start over.</summary>
    public void ClearUser()
    {
        if (!IsOwnSeat) HasjoinUser = false;
        Clearing();
        BatteryLv = 0;
        InitBarbetteScore();
        Now = 0;
        SetFinalScore(0);
        BulletCount = 0;
        LoadBattery();
        Img_HandselScoreBox?.Object.SetActive(false);
        Img_ColorBar?.Object.SetActive(false);
        Cleared();
    }

    /// <summary>First step of a clear: what the game keeps per seat besides the shared state.</summary>
    protected virtual void Clearing() { }

    /// <summary>Last step of a clear.</summary>
    protected virtual void Cleared() { }

    protected override void Update()
    {
        if (!isShow) return;
        showTime -= Time.DeltaTime;
        RainbowStep(Time.DeltaTime);
        if (showTime <= 0)
        {
            RainbowEnded();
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
