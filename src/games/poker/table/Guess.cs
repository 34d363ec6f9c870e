using System.Collections;
using System.Globalization;
using System.Numerics;
using Assets.Code.Poker;
using Engine;
using Engine.UI;

namespace PokerMachine;

/// <summary>
/// The double-up panel of the poker machine: a big-small card game over a ladder of six amounts.
/// The server opens it, draws every card and decides every guess; the panel rolls a card on the board,
/// stops it at the drawn card and shows the win or the loss, lets the player climb the ladder (at most
/// five wins) or collect, counts a collected win into the credit and hands back to the machine screen.
/// Six decoration cards dealt at random only change which suit of the drawn rank shows. A scene
/// singleton kept across scenes.
/// </summary>
public sealed class Guess : KeptSingleton<Guess>
{
    public const string WinClip = "猜大小胜利";
    public const string LoseClip = "猜大小失败";

    /// <summary>How long the card rolls before it stops at the drawn card.</summary>
    public const float RollTime = 1.8f;

    public const float DealHalf = 0.06f;
    public const float BadgeGrow = 0.8f;
    public const float SlideIn = 0.28f;
    public const float SlideOut = 0.24f;
    public const float TickStep = 0.02f;
    public const float TickSoundGap = 0.045f;

    /// <summary>The colour of a rung's amount, and of the rung being played for.</summary>
    public static readonly Color RungColour = new(50 / 255f, 50 / 255f, 50 / 255f, 1);
    public static readonly Color LitRung = new(1, 0, 0, 1);

    /// <summary>Rolled cards and decoration cards.</summary>
    public Random random = new();

    /// <summary>The rung being played for, 0 to 4; -1 when none.</summary>
    public int JD = -1;

    /// <summary>A reveal is running.</summary>
    public bool DH;

    /// <summary>A guess was placed and not yet released.</summary>
    public bool YX;

    /// <summary>The decoration cards on the board.</summary>
    public int[] ZS = new int[6];

    public Vector3[]? _cardDefScale;
    public Vector3 _winDefScale = Vector3.One, _loseDefScale = Vector3.One;

    /// <summary>A collect is running.</summary>
    public bool collecting;

    /// <summary>The running count-up is to finish at once.</summary>
    public bool skipCollect;

    public bool panelHomeSet;
    public Vector2 panelHome;

    /// <summary>The panel's last height, at least 1.</summary>
    public float panelHeight = 1;

    /// <summary>Unscaled time of the last count-up tick; -1 before the first.</summary>
    public double lastTickTime = -1;

    protected override void Start()
    {
        ButtonAt(0)?.OnClick.AddListener(GUESSBig);
        ButtonAt(1)?.OnClick.AddListener(GUESSSmall);
        ButtonAt(2)?.OnClick.AddListener(GUESSRecycling);
        CollectHighlight?.GetComponent<Button>()?.OnClick.AddListener(GUESSRecycling);
        ButtonAt(3)?.OnClick.AddListener(GUESSContinue);

        _cardDefScale = new Vector3[6];
        for (var i = 0; i < 6; i++) _cardDefScale[i] = DecorationCard(i)?.Transform.LocalScale ?? Vector3.One;
        if (LoseBadge is { } lose) _loseDefScale = lose.Transform.LocalScale;
        if (WinBadge is { } win) _winDefScale = win.Transform.LocalScale;
        if (Panel?.Transform is RectTransform panel)
        {
            panelHome = panel.AnchoredPosition;
            panelHomeSet = true;
        }
    }

    protected override void Update()
    {
        if (JD is < 0 or > 4 || Marker(JD)?.GetComponent<Image>() is not { } marker) return;
        var c = marker.Color;
        marker.Color = c with { a = MathF.Abs(MathF.Sin(3 * (float)Time.Elapsed)) };
    }

    // ---- opening --------------------------------------------------------------------------------

    /// <summary>The machine screen's double-up button: asks the server to open the game.</summary>
    public void GUESS() => StartRoutine(CoGuessOpen());

    public IEnumerator CoGuessOpen()
    {
        if (Game.Instance is not { } game) yield break;
        yield return game.CoGuessEnter(Control.Instance?.CurrentBet ?? 0);
        if (!game.LastOk) yield break;

        var amounts = new long[6];
        for (var i = 0; i < 6; i++) amounts[i] = game.ResBase * game.ResLadder[i];
        yield return ShowOpened(amounts);
    }

    /// <summary>What an accepted open shows: the ladder of <paramref name="amounts"/>, the first marker, the decoration deal, the panel sliding in.</summary>
    internal IEnumerator ShowOpened(long[] amounts)
    {
        Sound.Instance?.Play(Control.ButtonClip);
        YX = false;
        Child(Object, 0)?.SetActive(false);
        Panel?.SetActive(true);
        ShowGuessButtons();
        for (var i = 0; i < 5; i++) Marker(i)?.SetActive(false);
        Marker(0)?.SetActive(true);

        for (var i = 0; i < 6; i++)
        {
            if (RungText(i) is not { } text) continue;
            text.Value = amounts[i].ToString(CultureInfo.InvariantCulture);
            text.Color = RungColour;
        }
        if (RungText(0) is { } first) first.Color = LitRung;

        StartRoutine(显示装饰());
        JD = 0;
        yield return ShowPanel();
    }

    /// <summary>Deals six distinct decoration cards, one after the other.</summary>
    public IEnumerator 显示装饰()
    {
        var back = Poker_MyResources.GetCard(Control.Back);
        for (var i = 0; i < 6; i++) SetCard(DecorationCard(i), back);
        yield return Wait.Seconds(0.2);

        var pool = new List<int>(52);
        for (var card = 1; card <= 52; card++) pool.Add(card);
        for (var i = 0; i < 6; i++)
        {
            var pick = random.Next(pool.Count);
            ZS[i] = pool[pick];
            pool.RemoveAt(pick);
            var image = DecorationCard(i);
            if (image is not null)
            {
                var scale = _cardDefScale?[i] ?? image.Transform.LocalScale;
                Sound.Instance?.Play(Control.TurnClip);
                for (float t = 0; t < DealHalf;)
                {
                    t += Time.DeltaTime;
                    image.Transform.LocalScale = scale with { X = (1 - Control.Smooth(t / DealHalf)) * scale.X };
                    yield return null;
                }
                SetCard(image, Poker_MyResources.GetCard(ZS[i]));
                for (float t = 0; t < DealHalf;)
                {
                    t += Time.DeltaTime;
                    image.Transform.LocalScale = scale with { X = Control.Smooth(t / DealHalf) * scale.X };
                    yield return null;
                }
                image.Transform.LocalScale = scale;
            }
            yield return Wait.Seconds(0.08);
        }
    }

    // ---- guessing -------------------------------------------------------------------------------

    public void GUESSBig() => Place(1);

    public void GUESSSmall() => Place(0);

    private void Place(int sorB)
    {
        if (DH || YX) return;
        YX = true;
        Sound.Instance?.Play(Control.ButtonClip);
        ButtonObject(sorB == 1 ? 1 : 0)?.SetActive(false);
        StartRoutine(CoGuessGo(sorB));
    }

    public IEnumerator CoGuessGo(int SorB)
    {
        if (Game.Instance is not { } game)
        {
            Release();
            yield break;
        }
        yield return game.CoGuessBet(SorB);
        if (game.LastOk)
        {
            yield return OpenPoker(game.ResValue, game.ResBS, SorB);
        }
        else
        {
            Release();
        }
    }

    /// <summary>The board waits for a guess: the big and small buttons show; collect, continue and the badges do not.</summary>
    private void ShowGuessButtons()
    {
        ButtonObject(0)?.SetActive(true);
        ButtonObject(1)?.SetActive(true);
        CollectHighlight?.SetActive(false);
        ButtonObject(3)?.SetActive(false);
        LoseBadge?.SetActive(false);
        WinBadge?.SetActive(false);
    }

    private void Release()
    {
        YX = false;
        ButtonObject(0)?.SetActive(true);
        ButtonObject(1)?.SetActive(true);
    }

    /// <summary>The reveal: the card rolls, slowing down, and stops at the drawn card; then the win or the loss.</summary>
    public IEnumerator OpenPoker(int res, int BS, int SorB)
    {
        DH = true;
        var sound = Sound.Instance;
        sound?.StartRoll();
        try
        {
            var big = BigCard;
            double rolled = 0;
            while (rolled < RollTime)
            {
                SetCard(big, Poker_MyResources.GetCard(DrawCardATo10()));
                var x = (float)(rolled / RollTime);
                var s = x * x * (3 - 2 * x);
                var d = s < 0 ? 0.05f : 0.05f + 0.25f * MathF.Min(s, 1);
                yield return Wait.Seconds(d);
                rolled += d;
            }

            if (Array.IndexOf(ZS, res) >= 0)
            {
                var rank = (res - 1) % 13 + 1;
                for (var j = 0; j < 4; j++)
                {
                    var card = j * 13 + rank;
                    if (Array.IndexOf(ZS, card) >= 0) continue;
                    res = card;
                    break;
                }
            }
            SetCard(big, Poker_MyResources.GetCard(res));
            sound?.StopRoll();

            if (!Wins(SorB, BS))
            {
                Sound.Instance?.Play(LoseClip);
                for (var i = 0; i < 6; i++)
                {
                    if (RungText(i) is { } text) text.Value = "0";
                }
                LoseBadge?.SetActive(true);
                CollectHighlight?.SetActive(true);
                yield return ScaleUpToInitial(LoseBadge?.Transform, BadgeGrow);
                yield break;
            }

            Sound.Instance?.Play(WinClip);
            if (Marker(JD)?.GetComponent<Image>() is { } played) played.Color = played.Color with { a = 1 };
            JD++;
            yield return null;
            if (RungText(JD) is { } lit) lit.Color = LitRung;
            if (JD >= 5)
            {
                JD = -1;
                WinBadge?.SetActive(true);
                CollectHighlight?.SetActive(true);
                yield return ScaleUpToInitial(WinBadge?.Transform, BadgeGrow);
            }
            else
            {
                Marker(JD)?.SetActive(true);
                WinBadge?.SetActive(true);
                yield return ScaleUpToInitial(WinBadge?.Transform, BadgeGrow);
                ButtonObject(3)?.SetActive(true);
            }
        }
        finally
        {
            sound?.StopRoll();
            DH = false;
        }
    }

    /// <summary>A big guess wins on 0 or 8 and above, a small guess on 1 to 7.</summary>
    public static bool Wins(int SorB, int BS) => SorB switch
    {
        1 => BS == 0 || BS >= 8,
        0 => BS is >= 1 and <= 7,
        _ => false,
    };

    /// <summary>A random card: suit × 13 + rank index + 1.</summary>
    public int DrawCardATo10()
    {
        var rank = random.Next(0, 13);
        var suit = random.Next(0, 4);
        return suit * 13 + rank + 1;
    }

    /// <summary>Grows <paramref name="target"/> from nothing to its scale with an overshooting ease.</summary>
    public IEnumerator ScaleUpToInitial(Transform? target, float duration)
    {
        if (target is null) yield break;
        var scale = target.LocalScale;
        target.LocalScale = Vector3.Zero;
        float t = 0;
        while (t < duration)
        {
            yield return null;
            t += Time.DeltaTime;
            var u = t / duration - 1;
            var k = Math.Clamp(1 + 2.7f * u * u * u + 1.7f * u * u, 0f, 1f);
            target.LocalScale = scale * k;
        }
        target.LocalScale = scale;
    }

    // ---- continue and collect -------------------------------------------------------------------

    public void GUESSContinue()
    {
        if (DH) return;
        YX = false;
        if (Game.Instance is { } game) game.GuessRun = false;
        Sound.Instance?.Play(Control.ButtonClip);
        SetCard(BigCard, Poker_MyResources.GetCard(Control.Back));
        LoseBadge?.SetActive(false);
        WinBadge?.SetActive(false);
        StartRoutine(显示装饰());
        ButtonObject(3)?.SetActive(false);
        ButtonObject(0)?.SetActive(true);
        ButtonObject(1)?.SetActive(true);
    }

    public void GUESSRecycling()
    {
        if (DH) return;
        if (collecting)
        {
            skipCollect = true;
            return;
        }
        StartRoutine(CoRecycle());
    }

    public IEnumerator CoRecycle()
    {
        YX = false;
        collecting = true;
        skipCollect = false;
        var game = Game.Instance;
        var win = game?.Peifu ?? 0;
        var tier = game?.ResLadderIndex ?? -1;
        var before = Init.Instance?.GetYE() ?? 0;
        if (win > 0 && game is not null)
        {
            yield return game.CoCollect();
            if (!game.LastOk)
            {
                collecting = false;
                yield break;
            }
            var after = Init.Instance?.GetYE() ?? 0;
            yield return CountWin(tier, win, before, after);
        }
        if (game is not null) game.GuessRun = false;
        yield return CollapsePanel();
        collecting = false;
        Control.Instance?.Next();
    }

    /// <summary>Counts a collected win down on its rung and up into the credit, in about 40 ticks.</summary>
    public IEnumerator CountWin(int tier, long win, int before, int after)
    {
        var tierText = tier is >= 0 and <= 5 ? RungText(tier) : null;
        var remain = win;
        var step = Math.Max(1L, (long)MathF.Ceiling(win / 40f));
        lastTickTime = -1;
        while (remain > 0 && !skipCollect)
        {
            remain = remain < step ? 0 : remain - step;
            var fraction = win <= 0 ? 1f : (float)(win - remain) / win;
            var credit = before + (int)MathF.Round(fraction * (after - before), MidpointRounding.ToEven);
            if (tierText is not null) tierText.Value = remain.ToString(CultureInfo.InvariantCulture);
            ShowCredits(credit);
            TickSound();
            yield return Wait.Seconds(TickStep);
        }
        if (tierText is not null) tierText.Value = "0";
        ShowCredits(after);
        Sound.Instance?.Play(Control.CollectClip);
    }

    private void ShowCredits(int credit)
    {
        SetCredit(credit);
        Control.Instance?.SetCredit(credit);
    }

    /// <summary>The count-up's tick, at most every 0.045 s of unscaled time.</summary>
    public void TickSound()
    {
        if (Sound.Instance is not { } sound) return;
        var now = Time.UnscaledElapsed;
        if (now - lastTickTime < TickSoundGap) return;
        lastTickTime = now;
        sound.Play(Control.ButtonClip);
    }

    // ---- panel slide and reset ------------------------------------------------------------------

    /// <summary>Slides the panel in from one panel height above its home.</summary>
    public IEnumerator ShowPanel()
    {
        if (Panel?.Transform is not RectTransform panel) yield break;
        if (!panelHomeSet)
        {
            panelHome = panel.AnchoredPosition;
            panelHomeSet = true;
        }
        var height = panel.Rect.height;
        if (height < 1 && Object.Transform is RectTransform own) height = own.Rect.height;
        panelHeight = MathF.Max(height, 1);
        var start = panelHome + new Vector2(0, panelHeight);
        panel.AnchoredPosition = start;
        yield return Slide(panel, start, panelHome, SlideIn);
    }

    /// <summary>Slides the panel out upwards and closes it.</summary>
    public IEnumerator CollapsePanel()
    {
        if (Panel?.Transform is not RectTransform panel)
        {
            Child(Object, 0)?.SetActive(true);
            Panel?.SetActive(false);
            yield break;
        }
        var height = panel.Rect.height;
        if (height < 1) height = panelHeight;
        panelHeight = MathF.Max(height, 1);
        var start = panel.AnchoredPosition;
        var end = panelHome + new Vector2(0, panelHeight);
        yield return Slide(panel, start, end, SlideOut);
        panel.AnchoredPosition = panelHome;
        Child(Object, 0)?.SetActive(true);
        panel.Object.SetActive(false);
    }

    private static IEnumerator Slide(RectTransform panel, Vector2 start, Vector2 end, float duration)
    {
        float t = 0;
        while (t < duration)
        {
            yield return null;
            t += Time.DeltaTime;
            panel.AnchoredPosition = start + (end - start) * Control.Smooth(t / duration);
        }
        panel.AnchoredPosition = end;
    }

    /// <summary>Closes the panel at once, whatever runs (the machine screen's reset).</summary>
    public void ClosePanel()
    {
        StopAllRoutines();
        for (var i = 0; i < 6; i++)
        {
            if (_cardDefScale is not null && DecorationCard(i) is { } card) card.Transform.LocalScale = _cardDefScale[i];
        }
        if (LoseBadge is { } lose) lose.Transform.LocalScale = _loseDefScale;
        if (WinBadge is { } win) win.Transform.LocalScale = _winDefScale;
        DH = false;
        YX = false;
        JD = -1;
        ShowGuessButtons();
        collecting = false;
        skipCollect = false;
        if (panelHomeSet && Panel?.Transform is RectTransform panel) panel.AnchoredPosition = panelHome;
        Child(Object, 0)?.SetActive(true);
        Panel?.SetActive(false);
    }

    /// <summary>The panel's credit text.</summary>
    public void SetCredit(int Credit)
    {
        if (Child(Child(Panel, 2), 0)?.GetComponent<Text>() is { } text) text.Value = Credit.ToString(CultureInfo.InvariantCulture);
    }

    // ---- scene nodes ----------------------------------------------------------------------------

    private SceneObject? Panel => Child(Object, 1);
    private SceneObject? Board => Child(Panel, 1);
    private SceneObject? ButtonObject(int i) => Child(Child(Panel, 0), i);
    private Button? ButtonAt(int i) => ButtonObject(i)?.GetComponent<Button>();
    private SceneObject? CollectHighlight => Child(ButtonObject(2), 0);
    private Text? RungText(int i) => Child(Child(Child(Board, 0), i), 0)?.GetComponent<Text>();
    private SceneObject? Marker(int i) => Child(Child(Board, 1), i);
    private Image? BigCard => Child(Board, 2)?.GetComponent<Image>();
    private Image? DecorationCard(int i) => Child(Child(Board, 3), i)?.GetComponent<Image>();
    private SceneObject? LoseBadge => Child(Child(Board, 4), 0);
    private SceneObject? WinBadge => Child(Child(Board, 4), 1);

    private static SceneObject? Child(SceneObject? o, int index) =>
        o is not null && index >= 0 && index < o.ChildCount ? o.GetChild(index) : null;

    /// <summary>A missing picture leaves the image as it was.</summary>
    private static void SetCard(Image? image, Sprite? sprite)
    {
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }
}
