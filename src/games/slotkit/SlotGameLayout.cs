using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Default;
using Newtonsoft.Json.Linq;

namespace SlotKit;

/// <summary>
/// The reel table: five by three reels, nine pay lines, the bet-per-line and line controls with their
/// totals, the start/stop, auto-play, double-up, history and back buttons, and the spin cycle from the
/// start press to the win count. The bet per line, the line count, the total bet and the pending win are
/// decimal coin texts in hidden text fields, each shown as money by a twin, and are read back from those
/// texts whenever they are needed. What follows the win presentation of a spin is the game's own
/// (<see cref="AfterManualSpin"/>, <see cref="AfterAutoSpin"/>). Main thread only; the server's replies are
/// only stored by their handlers and picked up here once a frame.
/// </summary>
public abstract partial class SlotGameLayout<TGame> : Component where TGame : ISlotGame
{
    /// <summary>Start-button face: ready.</summary>
    public const int FaceStart = 0;

    /// <summary>Start-button face: disabled (balance short or auto play running).</summary>
    public const int FaceStartOff = 1;

    /// <summary>Double-up face: a pending win to stake.</summary>
    public const int FaceRatio = 2;

    /// <summary>Double-up face: nothing to stake.</summary>
    public const int FaceRatioOff = 3;

    /// <summary>Start-button face while a win is counted.</summary>
    public const int FaceCollect = 4;

    /// <summary>Start-button face while the reels spin after a start press.</summary>
    public const int FaceStop = 5;

    /// <summary>Start-button face after the stop press.</summary>
    public const int FaceStopPressed = 6;

    /// <summary>The reels stop one by one in this order: column by column, top to bottom within a column.</summary>
    public static readonly int[] StopOrder = { 0, 5, 10, 1, 6, 11, 2, 7, 12, 3, 8, 13, 4, 9, 14 };

    // The table's entries of the game's music list.
    private const int MusicTurn = 3, MusicTurnLoop = 4, MusicStop = 5, MusicLine = 6;

    private static readonly int[] SpinSpeeds = { 1, 0, 1 };
    private static readonly int[] IdleSpeeds = { 0, 1, 0 };

    /// <summary>The number of pay lines played, 1..9 (shown).</summary>
    public Text? NowLine;

    /// <summary>The bet per line in coins (hidden).</summary>
    public Text? NowScore;

    /// <summary>The total bet in coins (hidden).</summary>
    public Text? NowTotalScore;

    /// <summary>The pending win in coins, the last spin's win counted so far (hidden).</summary>
    public Text? NowGetScore;

    /// <summary>The money texts of the bet per line, the total bet and the pending win.</summary>
    public Text? NowScore1, NowTotalScore1, NowGetScore1;

    public Button? BtnStart, BtnRatio, BtnBack, btnHistory, BtnAuto;

    /// <summary>The button faces, by the Face constants.</summary>
    public Sprite?[] OtherSprite = Array.Empty<Sprite?>();

    public SlotUserData<TGame>? userData;

    /// <summary>The scene controller above the table; its volume is the volume of every sound the table plays.</summary>
    public SlotGameMain<TGame>? main;
    public SlotMoveItemManager<TGame>? moveItemManager;

    /// <summary>The symbol sprites by symbol number.</summary>
    public Sprite?[] SpriteItems = Array.Empty<Sprite?>();

    public SlotLineManager<TGame>? lineManager;

    /// <summary>The animated symbol templates by symbol number.</summary>
    public Template?[] AnimItems = Array.Empty<Template?>();

    public SlotGameTopAnim<TGame>? topAnim;

    /// <summary>Shown only while a result is presented.</summary>
    public SceneObject? ShowPanel;

    /// <summary>Auto play is on.</summary>
    public bool IsAutoGame;

    /// <summary>Parent of the win animations and banners.</summary>
    public SceneObject? BonusItems;

    [NonSerialized, NonCloned]
    private AudioSource? _turnLoop;

    /// <summary>When the history button was last accepted (wall clock).</summary>
    public DateTime historyOnClickTime = DateTime.MinValue;

    /// <summary>0 idle, 1 reels spinning after a start press, 2 stop requested or result being presented.</summary>
    public int GameStep { get; set; }

    /// <summary>
    /// Finds the table's parts, reads its sprites from the game's registered assets and opens at the room's
    /// highest bet; <paramref name="findParts"/> finds the game's own parts after the win layer, and
    /// <paramref name="setUp"/> sets them up after the result panel is hidden, before the back button is wired.
    /// </summary>
    protected void BuildTable(Action? findParts = null, Action? setUp = null)
    {
        main = Object.GetComponentInParent<SlotGameMain<TGame>>();
        NowLine = FindText("TxtLine");
        NowScore = FindText("TxtScore");
        NowTotalScore = FindText("TxtTotalScore");
        NowGetScore = FindText("TxtGetScore");
        NowScore?.Object.SetActive(false);
        NowTotalScore?.Object.SetActive(false);
        NowGetScore?.Object.SetActive(false);
        NowScore1 = FindText("TxtScore (1)");
        NowTotalScore1 = FindText("TxtTotalScore (1)");
        NowGetScore1 = FindText("TxtGetScore (1)");
        BtnStart = FindButton("BtnStart");
        BtnRatio = FindButton("BtnRaio");
        BtnBack = FindButton("BtnBack");
        btnHistory = FindButton("BtnHistory");
        BtnAuto = FindButton("BtnAuto");
        btnHistory?.OnClick.AddListener(BtnHistoryOnClick);

        userData = Object.FindDeep("UserData")?.GetComponent<SlotUserData<TGame>>();
        userData?.InitComponent();
        lineManager = Object.FindDeep("Lines")?.GetComponent<SlotLineManager<TGame>>();
        lineManager?.InitComponent();
        topAnim = Object.FindDeep("TopAnim")?.GetComponent<SlotGameTopAnim<TGame>>();
        topAnim?.InitComponent();
        BonusItems = Object.FindDeep("BonusItems");
        findParts?.Invoke();

        SpriteItems = RegisteredSprites(SlotResources<TGame>.Icon);
        OtherSprite = RegisteredSprites("ButtonIcon");

        moveItemManager = Object.FindDeep("MoveItems")?.GetComponent<SlotMoveItemManager<TGame>>();
        moveItemManager?.InitComponent();

        SetDefault();

        ShowPanel?.SetActive(false);
        setUp?.Invoke();
        BtnBack?.OnClick.AddListener(OnClick_BackSelect);
    }

    /// <summary>The header, random symbols in every cell, no pending win, the room's highest bet on all lines, idle.</summary>
    public void SetDefault()
    {
        var user = Context.USER_DATA;
        if (userData is not null && user is not null)
        {
            var head = user.Head ?? "";
            if (head.Length < 4)
            {
                if (userData.UserHead is { } image)
                    image.Sprite = Context.GetUserHead(head);
            }
            else
            {
                AsyncImageDownload.Instance.SetAsyncImage(head, userData.UserHead);
            }
            if (userData.UserNick is { } nick)
                nick.Value = user.NickName ?? "";
        }
        if (moveItemManager?.MoveTtems is { } cells && SpriteItems.Length > 0)
        {
            for (var i = 0; i < cells.Length; i++)
                moveItemManager.SetSprite(i, SpriteItems[Random.Shared.Next(0, SpriteItems.Length)]);
        }
        SetText(NowGetScore, "0");
        SetText(NowGetScore1, "0");
        MaxScore();
        GameStep = 0;
        TopAnimChange(false);
    }

    /// <summary>All pay lines at the room's highest bet per line.</summary>
    public void MaxScore()
    {
        SetText(NowLine, Text(SlotContext<TGame>.Max_Line));
        SetText(NowScore, Text(SlotContext<TGame>.Max_Score));
        SetText(NowScore1, Context.GetCoinToMoneyString(SlotContext<TGame>.Max_Score));
        var total = SlotContext<TGame>.Max_Line * SlotContext<TGame>.Max_Score;
        SetText(NowTotalScore, Text(total));
        SetText(NowTotalScore1, Context.GetCoinToMoneyString(total));
        CheckUserScore();
    }

    /// <summary>
    /// Sets the buttons by the pending win, the balance and auto play; true when the balance covers the
    /// total bet. A short balance disables start and auto and shows the toast.
    /// </summary>
    public bool CheckUserScore()
    {
        var pending = Read(NowGetScore);
        SetFace(BtnRatio, pending >= 1 ? FaceRatio : FaceRatioOff);
        SetInteractable(BtnRatio, pending > 0);
        var need = Bet * Lines;
        var gold = Gold;
        if (gold < need)
        {
            SetInteractable(BtnStart, false);
            SetInteractable(BtnAuto, false);
            SetFace(BtnStart, FaceStartOff);
            MessagePanel.ShowMessage("余额不足请充值！", new Color(0, 0, 0, 1));
            return false;
        }
        if (IsAutoGame)
        {
            SetInteractable(BtnAuto, true);
            SetAutoLabel("停止");
            SetInteractable(BtnStart, false);
            SetFace(BtnStart, FaceStartOff);
        }
        else
        {
            SetInteractable(BtnStart, true);
            SetInteractable(BtnAuto, true);
            SetFace(BtnStart, FaceStart);
        }
        return true;
    }

    /// <summary>One bet step more per line, up to the room's highest bet.</summary>
    public void AddScore()
    {
        if (NowScore?.Value != Text(SlotContext<TGame>.Max_Score))
            SetBet(Bet + SlotContext<TGame>.Min_Score);
        CheckUserScore();
    }

    /// <summary>One bet step less per line, down to one step.</summary>
    public void SubScore()
    {
        if (NowScore?.Value != Text(SlotContext<TGame>.Min_Score))
            SetBet(Bet - SlotContext<TGame>.Min_Score);
        CheckUserScore();
    }

    /// <summary>One pay line more, up to nine.</summary>
    public void AddLine()
    {
        if (NowLine?.Value != "9")
        {
            SetText(NowLine, Text(Lines + 1));
            RefreshTotal();
        }
        CheckUserScore();
    }

    /// <summary>One pay line less, down to one.</summary>
    public void SubLine()
    {
        if (NowLine?.Value != "1")
        {
            SetText(NowLine, Text(Lines - 1));
            RefreshTotal();
        }
        CheckUserScore();
    }

    /// <summary>The start button: starts a spin when idle, asks the spinning reels to stop, and does nothing while a result is shown.</summary>
    public void OnClick_Start()
    {
        ReleaseSelectPack();
        switch (GameStep)
        {
            case 0:
                if (!CheckUserScore())
                    return;
                SetFace(BtnStart, FaceStop);
                GameStep = 1;
                SetText(NowGetScore, "0");
                SetText(NowGetScore1, "0");
                SetFace(BtnRatio, FaceRatioOff);
                SetInteractable(BtnRatio, false);
                SetInteractable(BtnAuto, false);
                StartRoutine(StartGame());
                break;
            case 1:
                SetFace(BtnStart, FaceStopPressed);
                SetInteractable(BtnStart, false);
                GameStep = 2;
                break;
        }
    }

    /// <summary>The auto-play button: starts auto play, or ends it after the running spin.</summary>
    public void OnClick_AutoStart()
    {
        ReleaseSelectPack();
        if (!CheckUserScore())
            return;
        if (IsAutoGame)
        {
            IsAutoGame = false;
            SetInteractable(BtnAuto, false);
            return;
        }
        IsAutoGame = true;
        SetInteractable(BtnAuto, true);
        SetAutoLabel("停止");
        SetInteractable(BtnStart, false);
        SetFace(BtnStart, FaceStartOff);
        StartRoutine(AutoStartGame());
    }

    /// <summary>The double-up button: the pending win is handed on as the stake and the table's pending win is cleared.</summary>
    public void OnClick_Gaming()
    {
        main?.StartGaming(Read(NowGetScore));
        SetText(NowGetScore, "0");
        SetText(NowGetScore1, "0");
        CheckUserScore();
    }

    /// <summary>The banner: the spinning look (animators 0 and 2, animator 2 shown) or the idle look (animator 1).</summary>
    public void TopAnimChange(bool isPlay)
    {
        if (topAnim is null)
            return;
        topAnim.SetAnimSpeed(isPlay ? SpinSpeeds : IdleSpeeds);
        topAnim.AnimSetActive(2, isPlay);
    }

    /// <summary>The symbol sprite of a symbol number; none for a number without one.</summary>
    public Sprite? GetSprite(int index) => index >= 0 && index < SpriteItems.Length ? SpriteItems[index] : null;

    /// <summary>The history button: one log request a second at most.</summary>
    public void BtnHistoryOnClick()
    {
        var now = DateTime.UtcNow;
        if (now - historyOnClickTime < TimeSpan.FromSeconds(1))
            return;
        historyOnClickTime = now;
        StartRoutine(GetGameLog());
    }

    /// <summary>The back button: leaves the room on the server (no reply is awaited) and goes back to room selection.</summary>
    public virtual void OnClick_BackSelect()
    {
        SlotNetManager<TGame>.ExitSite(Token);
        StartRoutine(BackSelect());
    }

    /// <summary>One manual spin, from the start press to the end of the win count.</summary>
    public IEnumerator StartGame()
    {
        var t0 = Time.Elapsed;
        var bet = Bet;
        var lines = Lines;
        PlaySound(MusicTurn);
        StartTurnLoop();
        TopAnimChange(true);
        moveItemManager?.StartMove();
        var stake = Charge(bet * lines);

        var spin = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.GetGameData);
        yield return spin.Run(() => SlotNetManager<TGame>.GetGameData(Token, SlotContext<TGame>.Level, bet, lines));
        if (spin.Reply is not { } reply)
        {
            EndLostSpin(spin, stake);
            yield break;
        }
        var accepted = TryReadSpin(reply, out var gd);
        yield return Until(t0 + 0.6);
        if (!accepted)
        {
            EndRefusedSpin(reply, stake);
            yield break;
        }

        while (GameStep != 2 && Time.Elapsed + 1e-9 < t0 + 1.5)
            yield return null;

        var stopped = GameStep == 2;
        SetInteractable(BtnStart, false);
        GameStep = 2;
        PlaySound(MusicStop);
        StopTurnLoop();
        ShowResult(gd);
        if (stopped)
            moveItemManager?.StopMove();
        else
            yield return StaggeredStop();

        yield return HandleGameData(gd);
        yield return AfterManualSpin(gd);
    }

    /// <summary>
    /// What follows the win presentation of a manual spin: the game counts the win (<see cref="CountOrIdle"/>)
    /// and goes on in its own way.
    /// </summary>
    protected abstract IEnumerator AfterManualSpin(SlotGameData gd);

    /// <summary>
    /// What follows the staggered stop of an automatic spin: the game presents and counts the win and starts
    /// the next automatic spin (<see cref="NextAutoSpin"/>) in its own way.
    /// </summary>
    protected abstract IEnumerator AfterAutoSpin(SlotGameData gd);

    /// <summary>
    /// After a manual spin's presentation: without a win the table is idle again; with one the start button
    /// collects while <paramref name="count"/> counts it (the count ends idle).
    /// </summary>
    protected IEnumerator CountOrIdle(IEnumerator count)
    {
        if (SlotContext<TGame>.NowScore <= 0)
        {
            GameStep = 0;
            CheckUserScore();
            yield break;
        }
        SetFace(BtnStart, FaceCollect);
        SetInteractable(BtnStart, true);
        yield return count;
    }

    /// <summary>Starts the next automatic spin (which only restores the buttons once auto play is off).</summary>
    protected void NextAutoSpin() => StartRoutine(AutoStartGame());

    /// <summary>Whether the balance no longer covers the total bet as the table's texts give it.</summary>
    protected bool BalanceShort => Gold < Bet * Lines;

    /// <summary>One automatic spin; each starts the next until auto play has been switched off, and the last one restores the buttons.</summary>
    public IEnumerator AutoStartGame()
    {
        if (!IsAutoGame)
        {
            RestoreAfterAuto();
            yield break;
        }
        var t0 = Time.Elapsed;
        var bet = Bet;
        var lines = Lines;
        TopAnimChange(true);
        PlaySound(MusicTurn);
        StartTurnLoop();
        moveItemManager?.StartMove();
        var stake = Charge(bet * lines);
        SetText(NowGetScore, "0");
        SetText(NowGetScore1, "0");
        SetFace(BtnRatio, FaceRatioOff);
        SetInteractable(BtnRatio, false);

        var spin = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.GetGameData);
        yield return spin.Run(() => SlotNetManager<TGame>.GetGameData(Token, SlotContext<TGame>.Level, bet, lines));
        if (spin.Reply is not { } reply)
        {
            IsAutoGame = false;
            EndLostSpin(spin, stake);
            RestoreAfterAuto();
            yield break;
        }
        var accepted = TryReadSpin(reply, out var gd);
        yield return Until(t0 + 1.0);
        if (!accepted)
        {
            IsAutoGame = false;
            EndRefusedSpin(reply, stake);
            RestoreAfterAuto();
            yield break;
        }

        PlaySound(MusicStop);
        StopTurnLoop();
        ShowResult(gd);
        yield return StaggeredStop();

        yield return AfterAutoSpin(gd);
    }

    /// <summary>The log request: sent once, the reply picked up once a frame.</summary>
    public IEnumerator GetGameLog()
    {
        var log = new GameRequest(SlotNetManager<TGame>.Kit, SlotUserCmd.GetGameLog);
        yield return log.Run(() => SlotNetManager<TGame>.GetGameLog(Token));
        if (log.Succeeded)
            main?.ShowHistoryEffectLayout(log.Reply!);
    }

    /// <summary>The way back to room selection, under the loading overlay.</summary>
    public IEnumerator BackSelect()
    {
        var overlay = PopupPlacement.Instantiate<LoadingPanel>("AB/LoadingPanel");
        if (overlay is not null)
        {
            overlay.IsTimeOut = false;
            overlay.IsHide = false;
            if (overlay.Txt is { } caption)
                caption.Value = "正在返回";
        }
        if (main is not null)
            yield return main.LoadAssetsBundle(0);
        if (main is null || SlotResources<TGame>.BUNDLE[0] is null)
        {
            // without the selection pack there is no room selection to go back to: the player is told and leaves
            Log.Error(TGame.Name + ": the selection pack is not loaded; leaving the game");
            if (overlay is not null)
                SceneObject.Destroy(overlay.Object);
            ShowBackFailed();
            yield break;
        }
        SlotResources<TGame>.InitSelect();
        main.FindSelectRoomLayout();
        main.BackSelect();
        if (overlay is not null)
            SceneObject.Destroy(overlay.Object);
    }

    /// <summary>The room-selection pack is not needed while the table plays; its slot is freed.</summary>
    private static void ReleaseSelectPack()
    {
        if (SlotResources<TGame>.BUNDLE[0] is not null)
            SlotResources<TGame>.Dispose(0);
    }

    private void ShowBackFailed()
    {
        var toast = PopupPlacement.Instantiate<MessagePanel>(PanelTemplates.FixedMessagePanelPath);
        if (toast is null)
        {
            main?.OnClick_BackExit();
            return;
        }
        toast.IsHide = true;
        if (toast.Txt is { } txt)
            txt.Value = SlotSelectLayout<TGame>.PackMissingText;
        toast.OnHide += _ => main?.OnClick_BackExit();
    }

    [NonCloned] private long _goldShown = long.MinValue;
    [NonCloned] private string? _goldText;
    [NonCloned] private string? _goldText1;

    protected override void Update()
    {
        if (userData is not null)
        {
            // the balance's texts are made again only when the balance or what they show changed, so that a frame makes no strings
            var gold = Gold;
            if (gold != _goldShown || !ReferenceEquals(userData.UserGold?.Value, _goldText) || !ReferenceEquals(userData.UserGold1?.Value, _goldText1))
            {
                _goldText = gold.ToString(CultureInfo.InvariantCulture);
                _goldText1 = Context.GetCoinToMoneyString(gold);
                SetText(userData.UserGold, _goldText);
                SetText(userData.UserGold1, _goldText1);
                _goldShown = gold;
            }
        }
        if (IsAutoGame && Input.GetMouseButtonDown(0))
        {
            IsAutoGame = false;
            SetInteractable(BtnAuto, false);
        }
    }

    // ---- the spin's steps ------------------------------------------------------------------------------

    private protected AudioSource? PlaySound(int music, int loop = 1) =>
        SlotSounds<TGame>.Clip(SlotResources<TGame>.GameLayoutMusic[music]) is { } clip ? AudioManager.PlaySound(clip, Volume, loop) : null;

    private protected float Volume => main?.volume ?? 1f;

    /// <summary>Every element of a registered sprite array, in order (empty entries stay empty).</summary>
    private static Sprite?[] RegisteredSprites(string name)
    {
        var sprites = new Sprite?[SlotResources<TGame>.GetLength(name)];
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = SlotResources<TGame>.Get<Sprite>(name, i);
        return sprites;
    }

    /// <summary>The buttons once auto play has ended.</summary>
    private void RestoreAfterAuto()
    {
        SetInteractable(BtnAuto, true);
        SetAutoLabel("自动");
        var pending = Read(NowGetScore);
        SetFace(BtnRatio, pending > 0 ? FaceRatio : FaceRatioOff);
        SetInteractable(BtnRatio, pending > 0);
        var need = Bet * Lines;
        var gold = Gold;
        if (gold < need)
        {
            SetInteractable(BtnAuto, false);
            SetInteractable(BtnStart, false);
            SetFace(BtnStart, FaceStartOff);
        }
        else
        {
            SetInteractable(BtnStart, true);
            SetFace(BtnStart, gold > need && GameStep == 2 ? FaceCollect : FaceStart);
        }
    }

    /// <summary>The result symbols go into all cells at once, before the first cell stops.</summary>
    private void ShowResult(SlotGameData gd)
    {
        if (moveItemManager?.MoveTtems is not { } cells)
            return;
        var sprites = new Sprite?[cells.Length];
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = i < gd.Item.Length ? GetSprite(gd.Item[i]) : null;
        moveItemManager.SetSprite(sprites);
    }

    private IEnumerator StaggeredStop()
    {
        foreach (var cell in StopOrder)
        {
            moveItemManager?.StopMove(cell);
            yield return Wait.Seconds(0.03);
        }
    }

    /// <summary>
    /// A spin the server refused (or answered without a result): the reels and the loop sound stop, the
    /// stake taken from the shown balance is given back, the server's message is shown and the table is
    /// idle again.
    /// </summary>
    private void EndRefusedSpin(JObject reply, long stake) =>
        EndSpinWithout(stake, (reply["Data"] as JObject)?["Message"] is JValue { Type: JTokenType.String } text ? (string?)text : null);

    /// <summary>
    /// A spin that got no answer: the reels stop and the stake comes back. A lost connection says nothing here
    /// (the scene's connection watch takes over with its overlay); a silent server is a network error.
    /// </summary>
    private void EndLostSpin(GameRequest spin, long stake) =>
        EndSpinWithout(stake, spin.Result == ReplyWaitResult.Closed ? null : GameRequest.NetworkErrorText);

    private void EndSpinWithout(long stake, string? message)
    {
        StopTurnLoop();
        moveItemManager?.StopMove();
        TopAnimChange(false);
        if (Context.USER_DATA is { } user)
            user.Gold += stake;
        GameStep = 0;
        if (!string.IsNullOrEmpty(message))
            MessagePanel.ShowMessage(message, new Color(0, 0, 0, 1));
        CheckUserScore();
    }

    private static bool TryReadSpin(JObject reply, out SlotGameData gd)
    {
        gd = null!;
        try
        {
            if (reply["Data"] is not JObject data || (int?)data["Status"] != 1 || data["GameData"] is not JObject record)
            {
                Log.Warning(TGame.Name + " spin refused: " + reply.ToString(Newtonsoft.Json.Formatting.None));
                return false;
            }
            gd = TGame.ReadSpin(record) ?? throw new FormatException("no spin result");
            gd.Check();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(TGame.Name + " spin reply unreadable: " + e.Message);
            return false;
        }
    }

    private static IEnumerator Until(double at)
    {
        var left = at - Time.Elapsed;
        if (left > 1e-9)
            yield return Wait.Seconds(left);
    }

    /// <summary>The spin loop sound, held so that it ends with the spin or, at the latest, with the table.</summary>
    private void StartTurnLoop()
    {
        StopTurnLoop();
        _turnLoop = PlaySound(MusicTurnLoop, 0);
    }

    private void StopTurnLoop()
    {
        if (_turnLoop is { IsDestroyed: false } source)
            SceneObject.Destroy(source.Object);
        _turnLoop = null;
    }

    protected override void OnDestroy() => StopTurnLoop();

    /// <summary>Takes the stake from the shown balance (never below 0); gives what was taken.</summary>
    private static long Charge(int coins)
    {
        if (Context.USER_DATA is not { } user)
            return 0;
        var before = user.Gold;
        user.Gold -= coins;
        return before - user.Gold;
    }

    // ---- the bet texts ---------------------------------------------------------------------------------

    private protected int Bet => Read(NowScore);

    private protected int Lines => Read(NowLine);

    private protected static long Gold => Context.USER_DATA?.Gold ?? 0;

    private protected static string Token => Context.USER_DATA?.Token ?? "";

    private void SetBet(int bet)
    {
        SetText(NowScore, Text(bet));
        SetText(NowScore1, Context.GetCoinToMoneyString(bet));
        RefreshTotal();
    }

    private void RefreshTotal()
    {
        var total = Bet * Lines;
        SetText(NowTotalScore, Text(total));
        SetText(NowTotalScore1, Context.GetCoinToMoneyString(total));
    }

    private protected static int Read(Text? text) =>
        text is null ? 0 : int.Parse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private protected static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private protected static void SetText(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    private void SetFace(Button? button, int face)
    {
        if (button is null || face >= OtherSprite.Length)
            return;
        if ((button.Image ?? button.GetComponent<Image>()) is { } image)
            image.Sprite = OtherSprite[face];
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
            button.Interactable = interactable;
    }

    private void SetAutoLabel(string label)
    {
        if (BtnAuto is { Object.ChildCount: > 0 } auto && auto.Object.GetChild(0).GetComponent<Text>() is { } text)
            text.Value = label;
    }

    private Text? FindText(string name) => Object.FindDeep(name)?.GetComponent<Text>();

    private Button? FindButton(string name) => Object.FindDeep(name)?.GetComponent<Button>();
}
