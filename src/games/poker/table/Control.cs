using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Code.Poker;
using Engine;
using Engine.UI;

namespace PokerMachine;

/// <summary>
/// The screen of the five-card draw machine: credit, bet, jackpot pools, the pay table of three
/// columns by ten hand ranks, five card slots with hold markers and suit overlays, the start button
/// and the action buttons. It turns presses into the round client's deal and draw requests, animates
/// the cards, lights what the server chose, runs the attract display while no hand is in play,
/// resynchronises after a failed request and keeps its buttons inside the visible table. The server
/// deals and evaluates; the screen never decides a hand. A scene singleton kept across scenes.
/// </summary>
public sealed class Control : KeptSingleton<Control>
{
    public const string LogTag = "[Poker] ";
    public const string ButtonClip = "其他按钮音效";
    public const string TurnClip = "翻牌";
    public const string HoldClip = "锁定";
    public const string CollectClip = "收分";
    public const string StateResetText = "网络异常，本局已复位";
    public const string FailedText = "操作失败";
    public const string MessagePanelPath = "AB/MessagePanel";

    /// <summary>Registry group of the poker machine's pictures.</summary>
    public const string AssetGroup = Assets.Code.Poker.Poker_MyResources.ASSETS_NAME;

    /// <summary>The face-down back and the idle back of a card slot.</summary>
    public const int Back = 55;
    public const int IdleBack = 56;

    /// <summary>Seconds of each half of a card turn, and the pause after a face.</summary>
    public const float TurnHalf = 0.027f;
    public const float FacePause = 0.04f;

    /// <summary>A start press whose flow has not finished after this long is released.</summary>
    public const float WatchdogLimit = 25f;

    public const float AttractPeriod = 0.5f;
    public const float LayoutRetry = 0.25f;
    public const float LateLayout = 1.5f;

    /// <summary>Children of "BU".</summary>
    public const int HoldGroup = 0, CollectButton = 1, DoubleButton = 2, NextButton = 3, IdleElement = 4;

    /// <summary>The start button: deal, then draw.</summary>
    public Button? StarButton;

    /// <summary>Picks the attract display's overlays and pay rows; nothing else.</summary>
    public Random random = new();

    public SceneObject? _ms, _table, _pokerarea, _rightup, _leftup, _bu;
    public Text? _creditText, _betText;

    /// <summary>Screen size of the last layout.</summary>
    public Vector2 _lastScreen;

    /// <summary>The HUD layout succeeded for the current screen size.</summary>
    public bool _hudDone;

    /// <summary>Earliest game time of the next layout attempt.</summary>
    public double _nextLayoutTry;

    /// <summary>Game time of the last attract refresh.</summary>
    public double T;

    /// <summary>The attract display is on.</summary>
    public bool ST = true;

    /// <summary>The attract pay schedules: one row per schedule, the values of ranks 1 to 10.</summary>
    public int[][] O =
    [
        [500, 250, 140, 60, 12, 8, 6, 3, 2, 1],
        [480, 240, 136, 60, 12, 8, 6, 3, 2, 1],
        [460, 230, 132, 60, 11, 8, 6, 3, 2, 1],
        [440, 220, 128, 60, 11, 7, 5, 3, 2, 1],
        [420, 210, 124, 60, 10, 7, 5, 3, 2, 1],
        [400, 200, 120, 60, 10, 7, 5, 3, 2, 1],
        [380, 190, 116, 60, 9, 7, 5, 3, 2, 1],
        [360, 180, 112, 60, 9, 6, 4, 3, 2, 1],
        [340, 170, 108, 60, 8, 6, 4, 3, 2, 1],
        [320, 160, 104, 60, 8, 6, 4, 3, 2, 1],
        [300, 150, 100, 40, 8, 6, 4, 3, 2, 1],
    ];

    /// <summary>The lit pay column, 0 to 2, or -1 for none.</summary>
    public int Choose = -1;

    /// <summary>The card ids of the hand on screen.</summary>
    public int[] cards = new int[5];

    /// <summary>Hold flags: 1 held, 0 not.</summary>
    public int[] flag = new int[5];

    /// <summary>Machine state: 0 ready, 1 holds, 2 drawn.</summary>
    public int C;

    /// <summary>Hand rank of the hand on screen, 1 to 10, or 0 for no win.</summary>
    public int prize;

    /// <summary>A deal or draw flow is running.</summary>
    public bool KS;

    /// <summary>A start press is being handled.</summary>
    public bool Starting;

    /// <summary>Game time at which the current start press was accepted; 0 when there is none.</summary>
    public double _busySince;

    /// <summary>When a request of the round client was last seen running while the gate was held.</summary>
    [NonSerialized] private double _requestSeen;

    protected override void Start()
    {
        _ms = Object.Find("Mainscene");
        _table = _ms?.Find("Table");
        _pokerarea = _ms?.Find("Pokerarea");
        _rightup = _ms?.Find("Rightup");
        _leftup = _ms?.Find("Leftup");
        _bu = _ms?.Find("BU");
        _creditText = _table?.Find("CREDIT/CREDIT")?.GetComponent<Text>();
        _betText = _table?.Find("BET/BET")?.GetComponent<Text>();
        _lastScreen = new Vector2(Screen.Width, Screen.Height);

        _hudDone = LayoutHud();
        _nextLayoutTry = 0;
        StartRoutine(LateLayoutHud());

        T = Time.Elapsed;
        BindButtons();
        ShareActionPlace();
        CloseHold();
    }

    private IEnumerator LateLayoutHud()
    {
        yield return Wait.Seconds(LateLayout);
        if (LayoutHud()) _hudDone = true;
    }

    private void BindButtons()
    {
        StarButton?.OnClick.AddListener(StartG);
        if (Child(_bu, HoldGroup) is { } holds)
        {
            for (var i = 0; i < holds.ChildCount; i++)
            {
                var card = i;
                holds.GetChild(i).GetComponent<Button>()?.OnClick.AddListener(() => Hold(card));
            }
        }
        ButtonOf(CollectButton)?.OnClick.AddListener(Recycling);
        ButtonOf(NextButton)?.OnClick.AddListener(Next);
        ButtonOf(DoubleButton)?.OnClick.AddListener(() => Guess.Instance?.GUESS());
    }

    /// <summary>The next button and the idle element stand where the collect button stands.</summary>
    private void ShareActionPlace()
    {
        if (Child(_bu, CollectButton)?.Transform is not RectTransform place) return;
        foreach (var index in new[] { NextButton, IdleElement })
        {
            if (Child(_bu, index)?.Transform is not RectTransform r) continue;
            r.AnchorMin = place.AnchorMin;
            r.AnchorMax = place.AnchorMax;
            r.Pivot = place.Pivot;
            r.AnchoredPosition = place.AnchoredPosition;
        }
    }

    protected override void Update()
    {
        var now = Time.Elapsed;
        // a flow whose request still runs is not stuck: the request ends by its own time limits, and the
        // flow then releases the gate itself; releasing it earlier would let a second deal or draw start
        // while the first is still on its way. The 25 s count from the last moment a request ran.
        if (_busySince > 0 && Game.Instance is { InFlight: true }) _requestSeen = now;
        if (_busySince > 0 && now - Math.Max(_busySince, _requestSeen) > WatchdogLimit)
        {
            Log.Warning(LogTag + "watchdog: 闸门超时，强制恢复机台 (C=" + C + ", KS=" + (KS ? "True" : "False") + ")");
            Finish();
        }

        if (Screen.Width != (int)_lastScreen.X || Screen.Height != (int)_lastScreen.Y)
        {
            _lastScreen = new Vector2(Screen.Width, Screen.Height);
            _hudDone = false;
            TryLayout(now);
        }
        else if (!_hudDone && now >= _nextLayoutTry)
        {
            TryLayout(now);
        }

        if (ST && now - T > AttractPeriod)
        {
            T = now;
            var suits = new int[5];
            for (var i = 0; i < suits.Length; i++) suits[i] = random.Next(0, 52);
            UpdateColor(suits);
            var rows = GetRandomUniqueInts(O.Length, 3);
            long bet = CurrentBet;
            for (var c = 0; c < rows.Length; c++)
            {
                for (var r = 1; r <= 10; r++) SetCell(c, r, O[rows[c]][r - 1] * bet);
            }
        }
    }

    private void TryLayout(double now)
    {
        _nextLayoutTry = now + LayoutRetry;
        if (LayoutHud()) _hudDone = true;
    }

    // ---- start button and the two flows ---------------------------------------------------------

    /// <summary>The start button: deals in the ready state, draws after the deal.</summary>
    public void StartG()
    {
        if (KS || Starting) return;
        Starting = true;
        _busySince = Time.Elapsed;
        Sound.Instance?.Play(ButtonClip);
        switch (C)
        {
            case 0:
                StartRoutine(StartGame());
                break;
            case 1:
            case 2:
                StartRoutine(RStartGame());
                break;
            default:
                ReleaseStart();
                break;
        }
    }

    /// <summary>The deal flow.</summary>
    public IEnumerator StartGame() => Flow(Deal);

    /// <summary>The draw flow.</summary>
    public IEnumerator RStartGame() => Flow(Draw);

    /// <summary>
    /// A deal or draw flow of the start press: none while one runs, without a round client or after the draw;
    /// the start button is off while it runs, and the machine is released whatever way it ends.
    /// </summary>
    private IEnumerator Flow(Func<Game, IEnumerator> body)
    {
        var game = Game.Instance;
        if (KS || game is null || game.Gaming == 2)
        {
            ReleaseStart();
            yield break;
        }
        try
        {
            KS = true;
            SetStartInteractable(false);
            yield return body(game);
        }
        finally
        {
            Finish();
        }
    }

    private IEnumerator Deal(Game game)
    {
        yield return null;

        Choose = -1;
        yield return game.CoStartGame(CurrentBet);
        if (!game.LastOk)
        {
            yield return FailurePath(game);
            yield break;
        }

        Choose = game.ResChoose;
        TakeHand(game);
        ShowBu(IdleElement, false);
        ShowBu(CollectButton, false);
        ShowBu(NextButton, false);
        ShowBu(DoubleButton, false);
        UpdateColor([-1, -1, -1, -1, -1]);
        ST = false;
        yield return UpdateFlag(Same(Back));
        yield return null;

        FillPayTable(game.ResPayTable);
        ShowColumn(Choose, true);
        yield return UpdateFlag(cards);

        ShowDealt();
    }

    private IEnumerator Draw(Game game)
    {
        ShowBu(IdleElement, false);
        ShowBu(CollectButton, false);
        ShowBu(DoubleButton, false);
        ShowBu(NextButton, false);

        var down = new int[5];
        for (var i = 0; i < down.Length; i++) down[i] = flag[i] != 0 ? cards[i] : Back;
        yield return UpdateFlag(down);
        if (prize != 0) ShowRank(prize, false);

        yield return game.CoDraw(flag);
        if (!game.LastOk)
        {
            ShowBu(IdleElement, true);
            yield return FailurePath(game);
            yield break;
        }

        TakeHand(game);
        yield return UpdateFlag(cards);

        if (prize != 0)
        {
            ShowBu(CollectButton, true);
            ShowBu(DoubleButton, true);
            RenderPayTableWin();
            ShowBu(IdleElement, false);
            Sound.Instance?.PlayPrize(prize);
        }
        else
        {
            ShowBu(DoubleButton, true);
            ShowBu(NextButton, true);
            ShowBu(IdleElement, false);
        }
        C = 2;
        FollowFlags();
    }

    /// <summary>After a failed deal or draw: show the error, resynchronise where the server asks for it.</summary>
    private IEnumerator FailurePath(Game game)
    {
        if (game.LastBusy)
        {
            ShowMsg(game.LastError);
            yield return SyncFromServer();
        }
        else if (game.LastStateError)
        {
            yield return SyncFromServer();
            ShowMsg(StateResetText);
        }
        else
        {
            ShowMsg(game.LastError);
        }
    }

    private void Finish()
    {
        KS = false;
        ReleaseStart();
        SetStartInteractable(true);
        EnsureActionButton();
    }

    /// <summary>A dealt hand is on screen: its rank lit and sounded, the holds state with the double-up where it won.</summary>
    private void ShowDealt()
    {
        if (prize != 0)
        {
            ShowRank(prize, true);
            Sound.Instance?.PlayPrize(prize);
        }
        C = 1;
        ShowBu(IdleElement, true);
        if (prize != 0) ShowBu(DoubleButton, true);
        FollowFlags();
    }

    /// <summary>The start press is handled: the next one may come.</summary>
    private void ReleaseStart()
    {
        Starting = false;
        _busySince = 0;
    }

    /// <summary>The hand the round client holds now is the hand on screen.</summary>
    private void TakeHand(Game game)
    {
        cards = (int[])game.ResCards.Clone();
        flag = (int[])game.ResFlags.Clone();
        prize = game.ResPrize;
    }

    /// <summary>When no action button shows, offers the double-up and the next button (drawn) or the idle element.</summary>
    public void EnsureActionButton()
    {
        if (_bu is not { ChildCount: >= 5 } bu) return;
        for (var i = CollectButton; i <= IdleElement; i++)
        {
            if (bu.GetChild(i).ActiveSelf) return;
        }
        ShowBu(DoubleButton, true);
        ShowBu(C == 2 ? NextButton : IdleElement, true);
    }

    // ---- cards ----------------------------------------------------------------------------------

    /// <summary>Turns the five cards to <paramref name="ID"/> one after the other; backs show at once.</summary>
    public IEnumerator UpdateFlag(int[] ID)
    {
        for (var i = 0; i < 5 && i < ID.Length; i++)
        {
            var id = ID[i];
            var slot = CardImage(i);
            var sprite = Poker_MyResources.GetCard(id);
            var face = id != Back && id != IdleBack;
            if (slot is not null && sprite is not null && face && !ReferenceEquals(slot.Sprite, sprite))
            {
                Sound.Instance?.Play(TurnClip);
                var scale = slot.Transform.LocalScale;
                for (float t = 0; t < TurnHalf;)
                {
                    t += Time.DeltaTime;
                    var s = Smooth(t / TurnHalf);
                    slot.Transform.LocalScale = scale with { X = (1 - s) * scale.X };
                    yield return null;
                }
                slot.Sprite = sprite;
                for (float t = 0; t < TurnHalf;)
                {
                    t += Time.DeltaTime;
                    var s = Smooth(t / TurnHalf);
                    slot.Transform.LocalScale = scale with { X = s * scale.X };
                    yield return null;
                }
                slot.Transform.LocalScale = scale;
            }
            else if (slot is not null && sprite is not null)
            {
                slot.Sprite = sprite;
            }
            if (face) yield return Wait.Seconds(FacePause);
        }
    }

    /// <summary>Shows the suit overlays of <paramref name="ID"/>; -1 hides a slot's overlay.</summary>
    public void UpdateColor(int[] ID)
    {
        for (var i = 0; i < 5 && i < ID.Length; i++)
        {
            if (Child(Child(_pokerarea, i), 1) is not { } overlay) continue;
            overlay.SetActive(ID[i] != -1);
            if (ID[i] == -1) continue;
            if (Poker_MyResources.GetSuit(ID[i]) is { } sprite && overlay.GetComponent<Image>() is { } image) image.Sprite = sprite;
        }
    }

    /// <summary>A hold button: in the holds state toggles the hold of card <paramref name="i"/>.</summary>
    public void Hold(int i)
    {
        if (C != 1 || i < 0 || i >= flag.Length) return;
        Sound.Instance?.Play(HoldClip);
        if (Child(Child(_pokerarea, i), 0) is not { } marker) return;
        marker.SetActive(!marker.ActiveSelf);
        flag[i] = marker.ActiveSelf ? 1 : 0;
    }

    /// <summary>Hides the five hold markers.</summary>
    public void CloseHold()
    {
        for (var i = 0; i < 5; i++) Child(Child(_pokerarea, i), 0)?.SetActive(false);
    }

    private void FollowFlags()
    {
        for (var i = 0; i < 5 && i < flag.Length; i++) Child(Child(_pokerarea, i), 0)?.SetActive(flag[i] == 1);
    }

    // ---- next, collect, reset, resume, resync ---------------------------------------------------------

    /// <summary>The next button (also after a collect in the double-up game): back to the ready state.</summary>
    public void Next()
    {
        Sound.Instance?.Play(ButtonClip);
        var game = Game.Instance;
        if (game is { IsActiveAndEnabled: true }) game.StartRoutine(game.CoNext());
        if (Choose is >= 0 and <= 2) ShowColumn(Choose, false);
        Choose = -1;
        ShowBu(CollectButton, false);
        ShowBu(NextButton, false);
        ShowBu(DoubleButton, true);
        ShowBu(IdleElement, true);
        if (prize != 0) ShowRank(prize, false);
        ST = true;
        StartRoutine(UpdateFlag(Same(IdleBack)));
        C = 0;
        game?.SetGaming();
        CloseHold();
    }

    /// <summary>The collect button: takes the win into the credit and goes on as <see cref="Next"/>.</summary>
    public void Recycling()
    {
        Sound.Instance?.Play(CollectClip);
        if (Game.Instance is { IsActiveAndEnabled: true } game) game.StartRoutine(game.CoCollect());
        Next();
    }

    /// <summary>Ends any hand on screen and returns to the ready state.</summary>
    public void ResetForNewRoom(bool animBack)
    {
        KS = false;
        if (Choose is >= 0 and <= 2) ShowColumn(Choose, false);
        if (prize != 0) ShowRank(prize, false);
        Choose = -1;
        prize = 0;
        ShowBu(CollectButton, false);
        ShowBu(NextButton, false);
        ShowBu(DoubleButton, true);
        ShowBu(IdleElement, true);
        ST = true;
        if (animBack) StartRoutine(UpdateFlag(Same(IdleBack)));
        C = 0;
        Game.Instance?.SetGaming();
        CloseHold();
        Guess.Instance?.ClosePanel();
    }

    /// <summary>Shows the dealt hand of the round client's resume snapshot and enters the holds state.</summary>
    public void RenderResumedRound()
    {
        if (Game.Instance is not { ResCards: not null, ResPayTable: not null } game) return;
        ResetForNewRoom(false);
        TakeHand(game);
        Choose = game.ResChoose;
        if (_betText is not null) _betText.Value = game.ResBet.ToString(CultureInfo.InvariantCulture);
        UpdateColor([-1, -1, -1, -1, -1]);
        ST = false;
        FillPayTable(game.ResPayTable);
        ShowColumn(Choose, true);
        StartRoutine(UpdateFlag(cards));
        ShowDealt();
        game.MarkResumed();
    }

    /// <summary>Resynchronises with the server after a failed request.</summary>
    public IEnumerator SyncFromServer()
    {
        if (Game.Instance is not { } game)
        {
            EnsureActionButton();
            yield break;
        }
        yield return game.CoSyncRoom();
        switch (game.SyncedGaming)
        {
            case 2:
            case 3:
                yield return game.CoRecover();
                ResetForNewRoom(false);
                break;
            case 1:
                RenderResumedRound();
                break;
            default:
                ResetForNewRoom(false);
                break;
        }
        EnsureActionButton();
    }

    // ---- pay table --------------------------------------------------------------------------------

    /// <summary>After a winning draw: only the win cell shows an amount, its column and rank lit.</summary>
    public void RenderPayTableWin()
    {
        var game = Game.Instance;
        if (PayColumn(0) is null || game?.ResPayTable is not { } table || Choose is < 0 or > 2 || prize is < 1 or > 10)
        {
            RenderPayTableAll();
            return;
        }
        var win = game.ResWin > 0 ? game.ResWin : Pay(table, Choose, prize);
        for (var c = 0; c < 3; c++)
        {
            for (var r = 1; r <= 10; r++) SetCell(c, r, c == Choose && r == prize ? win : 0);
            ShowColumn(c, c == Choose);
        }
        for (var r = 1; r <= 10; r++) ShowRank(r, r == prize);
    }

    /// <summary>Every cell shows the round client's pay table; no highlight shows.</summary>
    public void RenderPayTableAll()
    {
        if (Game.Instance?.ResPayTable is not { } table) return;
        FillPayTable(table);
        for (var c = 0; c < 3; c++) ShowColumn(c, false);
        for (var r = 1; r <= 10; r++) ShowRank(r, false);
    }

    private void FillPayTable(long[][] table)
    {
        for (var c = 0; c < 3; c++)
        {
            for (var r = 1; r <= 10; r++) SetCell(c, r, Pay(table, c, r));
        }
    }

    private static long Pay(long[][] table, int c, int r) =>
        c < table.Length && table[c] is { } column && r - 1 < column.Length ? column[r - 1] : 0;

    private SceneObject? PayColumn(int c) => Child(Child(_rightup, 1), c);

    private void SetCell(int c, int r, long value)
    {
        if (Child(PayColumn(c), r - 1) is not { } cell) return;
        var text = value.ToString(CultureInfo.InvariantCulture);
        if (cell.GetComponent<Text>() is { } t) t.Value = text;
        if (Child(cell, 0)?.GetComponent<Text>() is { } h) h.Value = text;
    }

    private void ShowColumn(int c, bool on)
    {
        if (c is < 0 or > 2) return;
        for (var r = 1; r <= 10; r++) Child(Child(PayColumn(c), r - 1), 0)?.SetActive(on);
    }

    private void ShowRank(int r, bool on)
    {
        if (r is < 1 or > 10) return;
        Child(Child(Child(Child(_rightup, 0), 0), r - 1), 0)?.SetActive(on);
    }

    // ---- figures ----------------------------------------------------------------------------------

    /// <summary>Shows a toast under "Mainscene" that closes on the next touch release.</summary>
    public void ShowMsg(string msg)
    {
        var text = string.IsNullOrEmpty(msg) ? FailedText : msg;
        var template = Resources.LoadTemplate(MessagePanelPath);
        if (template is null || _ms is null)
        {
            Log.Warning(LogTag + "no message box for: " + text);
            return;
        }
        var made = template.Instantiate(_ms);
        if (made.GetComponent<MessagePanel>() is not { } panel)
        {
            SceneObject.Destroy(made);
            Log.Warning(LogTag + "no message box for: " + text);
            return;
        }
        panel.IsHide = true;
        if (panel.Txt is not null) panel.Txt.Value = text;
    }

    public void SetCredit(int Credit)
    {
        if (_creditText is not null) _creditText.Value = Credit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The four pools largest first, then the jackpot progress.</summary>
    public void SetPool(long[] pool)
    {
        if (pool is null || pool.Length < 5) return;
        var sorted = pool.Take(4).OrderByDescending(v => v).ToArray();
        for (var i = 0; i < 4; i++)
        {
            if (Child(Child(Child(_leftup, 1), i), 0)?.GetComponent<Text>() is { } t) t.Value = sorted[i].ToString(CultureInfo.InvariantCulture);
        }
        if (Child(Child(_leftup, 0), 2)?.GetComponent<Text>() is { } progress) progress.Value = pool[4].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bet shown in the bet text; 0 when it does not parse or there is no text.</summary>
    public int CurrentBet =>
        _betText is not null && int.TryParse(_betText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bet) ? bet : 0;

    /// <summary><paramref name="y"/> distinct values from 0 to <paramref name="x"/> − 1 in random order.</summary>
    public int[] GetRandomUniqueInts(int x, int y)
    {
        if (x <= 0 || y <= 0 || y > x) return [];
        var all = new int[x];
        for (var i = 0; i < x; i++) all[i] = i;
        for (var i = 0; i < y; i++)
        {
            var j = random.Next(i, x);
            (all[i], all[j]) = (all[j], all[i]);
        }
        return all[..y];
    }

    // ---- layout -----------------------------------------------------------------------------------

    /// <summary>Places the side buttons inside the visible part of the table; false when it cannot yet.</summary>
    public bool LayoutHud()
    {
        var canvas = Object.GetComponentInParent<Canvas>() ?? World.Current.FindObjectOfType<Canvas>();
        if (canvas is null) return false;
        var top = canvas.RootCanvas;
        foreach (var scaler in top.Object.GetComponentsInChildren<CanvasScaler>(true))
        {
            if (scaler.Object != top.Object) scaler.MatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        }
        Canvas.ForceUpdateCanvases();

        if (_ms?.Transform is not RectTransform ms) return false;
        var (minX, maxX, minY, maxY) = WorldBounds(ms);
        float sw = Screen.Width, sh = Screen.Height;
        var left = MathF.Max(minX, 0) + 0.025f * sw;
        var right = MathF.Min(maxX, sw) - 0.025f * sw;
        var bottom = MathF.Max(minY, 0) + 0.02f * sh;
        var topY = MathF.Min(maxY, sh) - 0.02f * sh;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(ms, new Vector2(left, sh / 2), out var wl)
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(ms, new Vector2(right, sh / 2), out var wr)
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(ms, new Vector2(sw / 2, bottom), out var wb)
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(ms, new Vector2(sw / 2, topY), out var wt))
        {
            return false;
        }
        float boxLeft = wl.X, boxRight = wr.X, boxBottom = wb.Y, boxTop = wt.Y;
        if (!(boxRight - boxLeft > 1 && boxTop - boxBottom > 1)) return false;

        var w = boxRight - boxLeft;
        var cancel = _table?.Find("CancelBet")?.Transform;
        SetLeftEdge(_table?.Find("Switch")?.Transform, boxLeft + 0.025f * w);
        SetLeftEdge(Child(_bu, DoubleButton)?.Transform, boxLeft + 0.025f * w);
        foreach (var t in new[]
                 {
                     Child(_bu, CollectButton)?.Transform, Child(_bu, NextButton)?.Transform, Child(_bu, IdleElement)?.Transform,
                     _table?.Find("BET")?.Transform, cancel,
                 })
        {
            SetRightEdge(t, boxRight - 0.025f * w);
        }

        var idle = Child(_bu, IdleElement)?.Transform;
        if (cancel is RectTransform && idle is RectTransform)
        {
            var idleHeight = TopEdge(idle) - BottomEdge(idle);
            var placeBottom = MathF.Max(boxBottom + 4, TopEdge(cancel) + MathF.Max(0.012f * (boxTop - boxBottom), 4));
            placeBottom = MathF.Min(placeBottom, boxTop - 4 - idleHeight);
            SetBottom(idle, placeBottom);
            SetBottom(Child(_bu, CollectButton)?.Transform, placeBottom);
            SetBottom(Child(_bu, NextButton)?.Transform, placeBottom);
        }
        return true;
    }

    /// <summary>Moves <paramref name="t"/> horizontally so that its left world edge lies at <paramref name="x"/>.</summary>
    public static void SetLeftEdge(Transform? t, float x)
    {
        if (t is not RectTransform r) return;
        r.Position += new Vector3(x - WorldBounds(r).MinX, 0, 0);
    }

    /// <summary>Moves <paramref name="t"/> horizontally so that its right world edge lies at <paramref name="x"/>.</summary>
    public static void SetRightEdge(Transform? t, float x)
    {
        if (t is not RectTransform r) return;
        r.Position += new Vector3(x - WorldBounds(r).MaxX, 0, 0);
    }

    /// <summary>Moves <paramref name="t"/> vertically so that its bottom edge lies at <paramref name="y"/>.</summary>
    public static void SetBottom(Transform? t, float y)
    {
        if (t is not RectTransform r) return;
        r.Position += new Vector3(0, y - WorldBounds(r).MinY, 0);
    }

    public static float TopEdge(Transform? t) => t is RectTransform r ? WorldBounds(r).MaxY : 0;

    public static float BottomEdge(Transform? t) => t is RectTransform r ? WorldBounds(r).MinY : 0;

    private static (float MinX, float MaxX, float MinY, float MaxY) WorldBounds(RectTransform r)
    {
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        return (minX, maxX, minY, maxY);
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>The smoothstep t²(3 − 2t) of t clamped to 0..1.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static int[] Same(int id) => [id, id, id, id, id];

    private static SceneObject? Child(SceneObject? o, int index) =>
        o is not null && index >= 0 && index < o.ChildCount ? o.GetChild(index) : null;

    private Button? ButtonOf(int index) => Child(_bu, index)?.GetComponent<Button>();

    private void ShowBu(int index, bool on) => Child(_bu, index)?.SetActive(on);

    private Image? CardImage(int i) => Child(_pokerarea, i)?.GetComponent<Image>();

    private void SetStartInteractable(bool on)
    {
        if (StarButton is { IsDestroyed: false } button) button.Interactable = on;
    }
}
