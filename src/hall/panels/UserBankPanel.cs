using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Tweening;
using Engine.UI;
using Game.Default;

/// <summary>
/// The safe box: moves coins between the hand and the bank in fixed steps or all at once. In hall mode
/// the panel makes the web calls itself and refreshes the user record; in game mode it checks the
/// amount and hands the transfer to the game's callback, which calls back when its server answered.
/// Closing only deactivates the panel; it is shown again with <c>ShowPanel</c>.
/// </summary>
public class UserBankPanel : Component
{
    public const string HallPath = "Prefabs/UserBankPanel";
    public const double TransferTimeoutSeconds = 10;
    public const float RepeatGuardSeconds = 2f;

    public const string TooOften = "操作频繁";
    public const string AmountZero = "您选择的金额为零！";
    public const string MoreThanInHand = "您选择的金额大于可存金额！";
    public const string MoreThanInBank = "您选择的金额大于可取金额！";
    public const string DepositFailed = "用户存储钱失败！";
    public const string WithdrawFailed = "用户取钱失败";
    public const string DepositDone = "用户存储钱成功！";
    public const string WithdrawDone = "用户取钱成功！";

    /// <summary>The line under the failure text of a transfer that reached no server or got no reply: it was the network.</summary>
    public const string NetworkFailed = "网络错误,请重试";

    private static readonly Color Refusal = new(1, 0, 0, 1);
    private static readonly Color Success = new(1, 1, 1, 1);

    /// <summary>The box (child "Item"); every control is under it.</summary>
    public Transform? item;

    /// <summary>Coins in hand, as money text.</summary>
    public Text? CanSaveCoinCount;

    /// <summary>Coins in the bank, as money text.</summary>
    public Text? CanTakeCoinCount;

    public Button? BtnSave;
    public Button? BtnTake;
    public Button? BtnCancel;

    /// <summary>The recharge button (child "BtnStop").</summary>
    public Button? btnStop;

    public Button? btnAddScore;
    public Button? btnReduceScore;

    /// <summary>The chosen amount as a whole number of coins.</summary>
    public Text? textScore;

    public ToggleGroup? toggleGroup;

    /// <summary>"Toggle_0" to "Toggle_3": the three steps and "everything".</summary>
    public Toggle?[] toggles = new Toggle?[4];

    /// <summary>The chosen toggle, 0 to 3.</summary>
    public int index;

    /// <summary>Coins a step of toggles 0, 1 and 2 adds or takes; toggle 3 means everything.</summary>
    public long[] indexCoinMoney = [100000, 1000000, 10000000];

    /// <summary>The amount typed with the plus and minus buttons.</summary>
    public long score;

    /// <summary>Time of the last transfer attempt with an amount that was not zero.</summary>
    public float BtnInterval;

    public Vector3 rechargeScale;
    public Vector3 messageScale;

    /// <summary>Kept for the game that passed it; the panel never calls it.</summary>
    public Action<int, int, long, Action>? rechargeAction;

    /// <summary>The game's transfer: is-deposit, amount, done.</summary>
    public Action<bool, long, Action>? bankAction;

    /// <summary>Hall mode: the panel makes the web calls itself.</summary>
    public bool initMain;

    /// <summary>The recharge panel once opened, shown again afterwards.</summary>
    public RechargePanel? rechargePanel;

    [NonSerialized]
    private bool _wired;

    // ---- show calls ---------------------------------------------------------------------------

    /// <summary>Opens the current skin's bank panel in game mode.</summary>
    public static UserBankPanel? ShowUserBankPanel(Action<bool, long, Action>? bankAction, Action<int, int, long, Action>? rechargeAction,
        Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale) =>
        Make(UseUIConfig.bankCSPath, false, bankAction, rechargeAction, bankScale, rechargeScale, messageScale);

    /// <summary>Opens the hall's bank panel in hall mode.</summary>
    public static UserBankPanel? ShowUserBankPanel(Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale) =>
        Make(HallPath, true, null, null, bankScale, rechargeScale, messageScale);

    /// <summary>Shows this panel again in game mode with new callbacks.</summary>
    public void ShowPanel(Action<bool, long, Action>? bankAction, Action<int, int, long, Action>? rechargeAction,
        Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale) =>
        Reshow(false, bankAction, rechargeAction, bankScale, rechargeScale, messageScale);

    /// <summary>Shows this panel again in hall mode.</summary>
    public void ShowPanel(Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale) =>
        Reshow(true, null, null, bankScale, rechargeScale, messageScale);

    private static UserBankPanel? Make(string path, bool hallMode, Action<bool, long, Action>? bankAction,
        Action<int, int, long, Action>? rechargeAction, Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale)
    {
        var panel = PopupPlacement.Instantiate<UserBankPanel>(path);
        if (panel is null) return null;
        panel.initMain = hallMode;
        panel.Init(true, bankAction, rechargeAction, rechargeScale, messageScale);
        panel.PopIn(bankScale);
        return panel;
    }

    private void Reshow(bool hallMode, Action<bool, long, Action>? bankAction, Action<int, int, long, Action>? rechargeAction,
        Vector3 bankScale, Vector3 rechargeScale, Vector3 messageScale)
    {
        initMain = hallMode;
        Object.SetActive(true);
        Object.SetAsLastSibling();
        PopupPlacement.FaceTheMarquee(Object);
        Init(false, bankAction, rechargeAction, rechargeScale, messageScale);
        PopIn(bankScale);
    }

    private void PopIn(Vector3 bankScale)
    {
        if (item is null) return;
        item.DOKill();
        item.LocalScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(item.DOScale(bankScale * 1.2f, 0.1f))
            .Append(item.DOScale(bankScale, 0.1f))
            .SetTarget(item);
    }

    // ---- set-up -------------------------------------------------------------------------------

    private void Init(bool lookUp, Action<bool, long, Action>? bank, Action<int, int, long, Action>? recharge,
        Vector3 rechargeAt, Vector3 messageAt)
    {
        if (lookUp || !_wired) InitComponent();
        UpdateCoin();
        index = 1;
        // the step toggles change as a tap changes them, so their handlers see it (and play the click)
        toggles[1]?.IsOn = true;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (i != 1) toggles[i]?.IsOn = false;
        }
        rechargeScale = rechargeAt;
        messageScale = messageAt;
        bankAction = bank;
        rechargeAction = recharge;
    }

    private void InitComponent()
    {
        _wired = true;
        item = Transform.Find("Item");
        var box = item?.Object;
        T? Under<T>(string path) where T : class => box?.Find(path)?.GetComponent<T>();

        CanSaveCoinCount = Under<Text>("CanSaveCoinCount");
        CanTakeCoinCount = Under<Text>("CanTakeCoinCount");
        BtnSave = Under<Button>("BtnSave");
        BtnTake = Under<Button>("BtnTake");
        BtnCancel = Under<Button>("UserBankBG/BtnCancel");
        btnAddScore = Under<Button>("BtnAddScore");
        btnReduceScore = Under<Button>("BtnReduceScore");
        textScore = Under<Text>("TextScore");
        btnStop = Under<Button>("BtnStop");
        toggleGroup = Under<ToggleGroup>("ToggleGroup");
        for (var i = 0; i < toggles.Length; i++)
            toggles[i] = Under<Toggle>("ToggleGroup/Toggle_" + i.ToString(CultureInfo.InvariantCulture));

        BtnSave?.OnClick.AddListener(OnClick_BtnSave);
        BtnTake?.OnClick.AddListener(OnClick_BtnTake);
        BtnCancel?.OnClick.AddListener(OnClick_BtnCancel);
        btnAddScore?.OnClick.AddListener(BtnAddScoreOnClick);
        btnReduceScore?.OnClick.AddListener(BtnReduceScoreOnClick);
        btnStop?.OnClick.AddListener(BtnStopOnClick);
        toggles[0]?.OnValueChanged.AddListener(OnChange0);
        toggles[1]?.OnValueChanged.AddListener(OnChange1);
        toggles[2]?.OnValueChanged.AddListener(OnChange2);
        toggles[3]?.OnValueChanged.AddListener(OnChange3);
        BtnInterval = -10;
    }

    /// <summary>Shows both balances and puts the amount back to 0.</summary>
    public void UpdateCoin()
    {
        UpdateData();
        score = 0;
        if (textScore is not null) textScore.Value = "0";
    }

    /// <summary>Shows both balances.</summary>
    public void UpdateData()
    {
        var record = Context.USER_DATA;
        if (CanSaveCoinCount is not null) CanSaveCoinCount.Value = Context.GetCoinToMoneyString(record?.Gold ?? 0);
        if (CanTakeCoinCount is not null) CanTakeCoinCount.Value = Context.GetCoinToMoneyString(record?.BankCoin ?? 0);
    }

    // ---- step and amount ----------------------------------------------------------------------

    public void OnChange0(bool on) => OnChange(0, on);
    public void OnChange1(bool on) => OnChange(1, on);
    public void OnChange2(bool on) => OnChange(2, on);
    public void OnChange3(bool on) => OnChange(3, on);

    private void OnChange(int number, bool on)
    {
        PlayClick();
        if (!on) return;
        index = number;
        if (number == 3) ShowScore(0);
    }

    public void BtnAddScoreOnClick()
    {
        PlayClick();
        if (index == 3) return;
        ShowScore(score + indexCoinMoney[index]);
    }

    public void BtnReduceScoreOnClick()
    {
        PlayClick();
        if (index == 3 || score == 0) return;
        ShowScore(Math.Max(0, score - indexCoinMoney[index]));
    }

    private void ShowScore(long value)
    {
        score = value;
        if (textScore is not null) textScore.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The amount of a transfer: everything in hand (deposit) or in the bank (withdrawal) for toggle 3, else the typed amount.</summary>
    public long GetCoinContByIndex(bool isDeposit)
    {
        if (index != 3) return score;
        var record = Context.USER_DATA;
        return isDeposit ? record?.Gold ?? 0 : record?.BankCoin ?? 0;
    }

    // ---- transfers ----------------------------------------------------------------------------

    public void OnClick_BtnSave() => Transfer(true);

    public void OnClick_BtnTake() => Transfer(false);

    private void Transfer(bool isDeposit)
    {
        PlayClick();
        var now = (float)Time.RealtimeSinceStartup;
        if (now - BtnInterval < RepeatGuardSeconds)
        {
            Toast(TooOften, Refusal);
            return;
        }
        var amount = GetCoinContByIndex(isDeposit);
        if (amount == 0)
        {
            Toast(AmountZero, Refusal);
            return;
        }
        BtnInterval = now;
        var record = Context.USER_DATA;
        var available = isDeposit ? record?.Gold ?? 0 : record?.BankCoin ?? 0;
        if (available < amount)
        {
            Toast(isDeposit ? MoreThanInHand : MoreThanInBank, Refusal);
            return;
        }
        if (initMain) StartRoutine(isDeposit ? SaveCoins(amount) : TakeCoins(amount));
        else bankAction?.Invoke(isDeposit, amount, UpdateCoin);
    }

    /// <summary>
    /// Deposits through the web API, then refreshes the user record and the balances. A refusal of the token
    /// takes the player back to sign in (<see cref="LostLogin"/>).
    /// </summary>
    public IEnumerator SaveCoins(long amount) => WebTransfer(true, amount);

    /// <summary>Withdraws through the web API, then refreshes the user record and the balances.</summary>
    public IEnumerator TakeCoins(long amount) => WebTransfer(false, amount);

    private IEnumerator WebTransfer(bool isDeposit, long amount)
    {
        var token = Context.USER_DATA?.Token;
        var url = isDeposit ? WebClient.ChangreBack(amount, token) : WebClient.WithdrawalsCoins(amount, token);
        HttpResponse? response = null;
        yield return RecordRequest.Get(url, r => response = r, TransferTimeoutSeconds);
        if (response is not { IsSuccess: true })
        {
            Toast(FailureText(isDeposit), Refusal);
            if (isDeposit) Log.Error(RecordRequest.ErrorText(response!));
            yield break;
        }
        var reply = ReturnData.Format(response.Text);
        if (reply.DataType != ReturnData.ReturnDataType.Success)
        {
            if (LostLogin.IsTokenRefusal(reply)) LostLogin.Report(reply.Message);
            else Toast(reply.Message ?? "", Refusal);
            yield break;
        }
        Toast(isDeposit ? DepositDone : WithdrawDone, Success);
        yield return StartRoutine(UserData.GetUserData());
        UpdateCoin();
    }

    /// <summary>The failure of a transfer without a reply: the fixed text, and that it was the network.</summary>
    public static string FailureText(bool isDeposit) => (isDeposit ? DepositFailed : WithdrawFailed) + "\n" + NetworkFailed;

    // ---- closing and recharge -----------------------------------------------------------------

    /// <summary>Drops both callbacks and deactivates the panel; a transfer under way is dropped with it.</summary>
    public void OnClick_BtnCancel()
    {
        PlayClick();
        Close();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Close();
    }

    private void Close()
    {
        rechargeAction = null;
        bankAction = null;
        Object.SetActive(false);
    }

    /// <summary>Closes the bank and opens the recharge panel, made on first use and shown again afterwards.</summary>
    public void BtnStopOnClick()
    {
        PlayClick();
        OnClick_BtnCancel();
        if (rechargePanel is { IsDestroyed: false } existing)
            existing.ShowPanel(rechargeScale, messageScale, null);
        else
            rechargePanel = RechargePanel.ShowRechargePanel(rechargeScale, messageScale, null);
    }

    private static void PlayClick() => AudioManager.Instance?.PlayBtn();

    private void Toast(string text, Color colour) => MessagePanel.ShowMessage(text, colour, messageScale);
}
