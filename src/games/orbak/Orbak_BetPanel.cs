using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The touch front of one seat's bet panel (<c>YaFenBan_L</c> or <c>YaFenBan_R</c>): its twelve grid buttons,
/// the texts of each grid's bet total, the seat's coins, last win, chip step and seat number, and a hit area
/// over the chip text. A tap on a grid sends one bet of one chip step and shows it at once; a tap on the chip
/// text steps the chip. The scene controller shows what the server reports through the setters. One static
/// gate shared by all panels opens betting from the round syncs.
/// </summary>
public sealed class Orbak_BetPanel : Component
{
    public static readonly string[] AnimalNames = ["ShiZi", "XiongMao", "HouZi", "TuZi"];
    public static readonly string[] ColorNames = ["Red", "Green", "Yellow"];

    /// <summary>The chip steps; <see cref="ChipDefault"/> is the step 100.</summary>
    public static readonly long[] ChipSteps = [10, 20, 50, 100, 200, 500];
    public const int ChipDefault = 3;

    /// <summary>Betting closes when a BETTING sync reports this many milliseconds or less.</summary>
    public const long BetClosingMs = 4000;

    private static readonly List<Orbak_BetPanel> _all = new();
    private static int _curState = -1;
    private static bool _canBet;

    /// <summary>The shared bet permission: BETTING with more than 4000 ms left at the last round sync.</summary>
    public static bool CanBetNow => _canBet;

    /// <summary>The round state of the last round sync; −1 before the first.</summary>
    public static int CurrentState => _curState;

    /// <summary>The live panels.</summary>
    public static IReadOnlyList<Orbak_BetPanel> All => _all;

    public int Seat;
    public bool Interactive;

    private string _side = "";
    private readonly Button?[] _gridButtons = new Button?[12];
    private readonly Text?[] _gridTexts = new Text?[12];
    private readonly long[] _deskBets = new long[12];
    private Text? _coinText, _winText, _chipText, _seatNoText;
    private Text? _seatNoOverlay;
    private int _seatNoShown = -1;
    private Button? _chipButton;
    private int _chipIdx = ChipDefault;
    private long _lastCoin = -1;
    private bool _bound;

    /// <summary>The panel object's own rectangle.</summary>
    public RectTransform? Root => Object.Transform as RectTransform;

    public string Side => _side;

    /// <summary>The chip step a tap bets now.</summary>
    public long Chip => ChipSteps[_chipIdx];

    /// <summary>The last coin value shown; −1 while none was reported.</summary>
    public long LastCoin => _lastCoin;

    /// <summary>The grid totals shown.</summary>
    public IReadOnlyList<long> DeskBets => _deskBets;

    public Button? GridButton(int grid) => _gridButtons[grid];

    public Text? GridText(int grid) => _gridTexts[grid];

    public Text? CoinText => _coinText;
    public Text? WinText => _winText;
    public Text? ChipText => _chipText;
    public Text? SeatNoText => _seatNoText;
    public Text? SeatNoOverlay => _seatNoOverlay;
    public Button? ChipButton => _chipButton;

    /// <summary>Forgets the shared gate (a new game scene starts with betting closed).</summary>
    public static void ResetGate()
    {
        _curState = -1;
        _canBet = false;
    }

    /// <summary>Binds the panel to its seat and side once: finds its buttons and texts and wires their handlers.</summary>
    public void Bind(int seat, string side)
    {
        if (_bound) return;
        _bound = true;
        _side = side;
        Seat = seat;
        if (!_all.Contains(this)) _all.Add(this);
        for (var a = 0; a < 4; a++)
        {
            var group = FindChildFuzzy(Object, AnimalNames[a] + "_Text_" + side);
            if (group is null)
            {
                Log.Warning("[Orbak] 座位" + seat + " 缺动物组 " + AnimalNames[a]);
                continue;
            }
            for (var c = 0; c < 3; c++)
            {
                var r = FindButtonBySuffix(group, "Button_" + ColorNames[c] + "_R");
                var l = FindButtonBySuffix(group, "Button_" + ColorNames[c] + "_L");
                var cell = r ?? l;
                if (cell is null) continue;
                var g = a * 3 + c;
                _gridButtons[g] = cell.GetComponent<Button>();
                if (r is { ChildCount: > 0 }) _gridTexts[g] = r.GetChild(0).GetComponent<Text>();
                if (_gridButtons[g] is not { } button) continue;
                button.OnClick.AddListener(() => OnGridClick(g));
                var trigger = cell.GetComponent<EventTrigger>() ?? cell.AddComponent<EventTrigger>();
                trigger.Add(EventTriggerType.PointerDown, _ => PlayBetSfx());
            }
        }
        if (FindChildFuzzy(Object, "DiBuDeFen_" + side) is { } bottom)
        {
            _seatNoText = FirstText(bottom, n => n.Contains("P_Text", StringComparison.Ordinal));
            _coinText = FindChildPrefix(bottom, "ZongFen_Text")?.GetComponent<Text>();
            _winText = FindChildPrefix(bottom, "DeFen_Text")?.GetComponent<Text>();
            _chipText = FindChildPrefix(bottom, "QieHuan_Text")?.GetComponent<Text>();
            if (_chipText is not null) _chipButton = MakeChipArea(bottom, _chipText);
        }
        RefreshChipText();
        SetInteractive(false);
    }

    protected override void OnDestroy() => _all.Remove(this);

    private Button MakeChipArea(SceneObject bottom, Text chip)
    {
        var source = chip.RectTransform;
        var area = RectTransform.Create("ChipClickArea", bottom.Transform);
        area.Object.Layer = Orbak_Game_Main.UiLayer;
        area.AnchorMin = source.AnchorMin;
        area.AnchorMax = source.AnchorMax;
        area.Pivot = source.Pivot;
        area.AnchoredPosition = source.AnchoredPosition;
        var size = source.Rect.size;
        area.SizeDelta = new Vector2(size.X * 1.1f, size.Y * 1.15f);
        return OrbakUi.ClickArea(area.Object, new Color(0, 0, 0, 0), takesTouches: true, OnChipSwitch);
    }

    /// <summary>Whether the panel takes taps: its grid buttons and the chip hit area follow.</summary>
    public void SetInteractive(bool on)
    {
        Interactive = on;
        foreach (var b in _gridButtons)
        {
            if (b is { IsDestroyed: false }) b.Interactable = on;
        }
        if (_chipButton is { IsDestroyed: false }) _chipButton.Interactable = on;
    }

    /// <summary>One bet of the current chip step on <paramref name="g"/>, shown at once; only while betting is open.</summary>
    public void OnGridClick(int g)
    {
        if (!Interactive || _curState != 0 || !_canBet || g is < 0 or >= 12) return;
        var amount = ChipSteps[_chipIdx];
        _deskBets[g] += amount;
        RefreshBetTexts();
        if (_lastCoin >= 0 && _coinText is not null && _lastCoin >= amount)
        {
            _lastCoin -= amount;
            Show(_coinText, _lastCoin);
        }
        var grids = new long[12];
        grids[g] = amount;
        Orbak_NetManager.Bet(grids);
        Log.Info("[Orbak] OnGridClick seat=" + Seat + " grid=" + g + " 面额=" + amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The bet click, played as soon as a grid is pressed.</summary>
    public void PlayBetSfx()
    {
        if (!Interactive || _curState != 0 || 音乐管理.Instance is not { } sound) return;
        sound.压分音效();
        Orbak_Game_Main.Diag("[orbaksfx] 压分音效(按下即出): 源3.playing=" + SourcePlaying(sound, 音乐管理.压分源));
    }

    /// <summary>The next chip step (after 500 comes 10), told to the server.</summary>
    public void OnChipSwitch()
    {
        if (!Interactive) return;
        _chipIdx = (_chipIdx + 1) % ChipSteps.Length;
        RefreshChipText();
        if (音乐管理.Instance is { } sound)
        {
            sound.切换音效();
            Orbak_Game_Main.Diag("[orbaksfx] 切换音效: 源2.playing=" + SourcePlaying(sound, 音乐管理.切换源));
        }
        var step = ChipSteps[_chipIdx];
        Orbak_NetManager.ChipSet(step);
        Log.Info("[Orbak] 面额切换 seat=" + Seat + " → " + step.ToString(CultureInfo.InvariantCulture));
    }

    private static string SourcePlaying(音乐管理 sound, int source) =>
        source < sound.源列表.Count && sound.源列表[source] is { IsDestroyed: false } s && s.IsPlaying ? "True" : "False";

    /// <summary>
    /// The round state of a sync for every panel: betting is allowed in BETTING with more than 4000 ms left. A
    /// change opens or closes the grid buttons of interactive panels; a new BETTING phase clears all totals.
    /// </summary>
    public static void SetPhaseAll(int state, long remainMs)
    {
        var allowed = state == 0 && remainMs > BetClosingMs;
        if (state == _curState && allowed == _canBet) return;
        var stateChanged = state != _curState;
        _canBet = allowed;
        _curState = state;
        foreach (var panel in _all.ToArray())
        {
            if (panel.IsDestroyed) continue;
            if (panel.Interactive)
            {
                foreach (var b in panel._gridButtons)
                {
                    if (b is { IsDestroyed: false }) b.Interactable = allowed;
                }
            }
            if (stateChanged && state == 0) panel.ClearDeskBets();
        }
    }

    /// <summary>The seat's desk bets from the server: the first twelve totals.</summary>
    public void SetDeskBets(long[]? grids)
    {
        if (grids is null) return;
        for (var i = 0; i < 12 && i < grids.Length; i++) _deskBets[i] = grids[i];
        RefreshBetTexts();
    }

    public void ClearDeskBets()
    {
        Array.Clear(_deskBets);
        RefreshBetTexts();
    }

    public void SetCoin(long coin)
    {
        if (_coinText is not null) Show(_coinText, coin);
        _lastCoin = coin;
    }

    /// <summary>A settlement: the win (0 when not above 0) and the balance.</summary>
    public void OnSettled(long win, long coin)
    {
        if (_winText is not null) Show(_winText, win > 0 ? win : 0);
        if (_coinText is not null) Show(_coinText, coin);
        _lastCoin = coin;
    }

    /// <summary>A settlement that does not cover the seat: only the win (0 when not above 0).</summary>
    public void OnSettledNoCoin(long win)
    {
        if (_winText is not null) Show(_winText, win > 0 ? win : 0);
    }

    /// <summary>The seat's chip from the server: shown in any case, taken as the step only when it is one.</summary>
    public void SetChipTextRemote(long chip)
    {
        var idx = Array.IndexOf(ChipSteps, chip);
        if (idx >= 0) _chipIdx = idx;
        if (_chipText is not null) Show(_chipText, chip);
    }

    public void RefreshChipText()
    {
        if (_chipText is not null) Show(_chipText, ChipSteps[_chipIdx]);
    }

    public void RefreshBetTexts()
    {
        for (var g = 0; g < 12; g++)
        {
            if (_gridTexts[g] is { IsDestroyed: false } text) Show(text, _deskBets[g]);
        }
    }

    /// <summary>Shows seat <paramref name="seat"/> + 1 in an overlay over the panel's seat-number text.</summary>
    public void SetSeatNo(int seat)
    {
        if (seat < 0 || _seatNoText is not { IsDestroyed: false } source || seat == _seatNoShown) return;
        _seatNoShown = seat;
        source.Enabled = false;
        if (_seatNoOverlay is null)
        {
            var from = source.RectTransform;
            var rt = RectTransform.Create("SeatNo_Overlay", source.Object.Parent?.Transform);
            rt.Object.Layer = Orbak_Game_Main.UiLayer;
            rt.AnchorMin = from.AnchorMin;
            rt.AnchorMax = from.AnchorMax;
            rt.Pivot = from.Pivot;
            rt.AnchoredPosition = from.AnchoredPosition;
            rt.SizeDelta = from.Rect.size + new Vector2(34, 12);
            _seatNoOverlay = OrbakUi.Label(rt.Object, OrbakUi.BuiltInFont(), 34, new Color(1, 0.87f, 0.35f, 1), TextAnchor.MiddleCenter);
            OrbakUi.Shadow(rt.Object, new Color(0, 0, 0, 0.9f));
        }
        _seatNoOverlay.Value = (seat + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows a 64-bit amount as sprite digits (cut to 32 bits).</summary>
    private static void Show(Text text, long value)
    {
        if (!text.IsDestroyed) text.Value = 倒计时.NumberToSpriteText(unchecked((int)value));
    }

    /// <summary>Depth-first, the node first: the first whose name with white space trimmed equals <paramref name="name"/>.</summary>
    public static SceneObject? FindChildFuzzy(SceneObject root, string name)
    {
        if (root.Name.Trim() == name) return root;
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            if (FindChildFuzzy(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Among the descendants, the first named exactly so that is on; else the first of that name; else none.</summary>
    public static SceneObject? FindButtonBySuffix(SceneObject group, string name)
    {
        SceneObject? any = null;
        foreach (var d in Descendants(group))
        {
            if (d.Name != name) continue;
            if (d.ActiveSelf) return d;
            any ??= d;
        }
        return any;
    }

    /// <summary>The first descendant (inactive ones included) whose trimmed name starts with <paramref name="prefix"/>.</summary>
    public static SceneObject? FindChildPrefix(SceneObject root, string prefix) =>
        Descendants(root).FirstOrDefault(d => d.Name.Trim().StartsWith(prefix, StringComparison.Ordinal));

    private static Text? FirstText(SceneObject root, Func<string, bool> name) =>
        Descendants(root).FirstOrDefault(d => name(d.Name))?.GetComponent<Text>();

    /// <summary>Every descendant depth-first in child order, inactive ones included.</summary>
    public static IEnumerable<SceneObject> Descendants(SceneObject root)
    {
        foreach (var child in root.Children)
        {
            if (child.IsDestroyed) continue;
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }
}
