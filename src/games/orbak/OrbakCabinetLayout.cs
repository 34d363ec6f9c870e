using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;

namespace Game_Orbak.Client;

/// <summary>One seat badge: its object, avatar, name, and whether a player sits there.</summary>
public sealed class SeatBadge
{
    public SceneObject? Root;
    public Image? Avatar;
    public Text? Name;
    public bool Occupied;
}

/// <summary>
/// The single-screen layout of the cabinet scene. The scene holds four seat canvases, each meant for a display
/// of its own; the client keeps the first, shows the own seat on its right bet panel and the partner seat on
/// its left one, places the panels, the record sheet, the top display, the seat badges and the back button by
/// fixed rules, and switches everything else off. Positions are in the local units of the kept canvas:
/// origin at its centre, x right, y up. The end of a full layout pass and a press of the back button are told
/// through the events.
/// </summary>
public sealed class OrbakCabinetLayout
{
    public const float 大板缩放 = 1.12f, 边距 = 10f, 徽章宽 = 150f, 徽章高 = 84f;

    /// <summary>The bet panel art at scale 1: its size, and how far its centre lies below and beside the panel's pivot.</summary>
    public const float 板宽 = 676f, 板高 = 302f, 板侧距 = 468f, 板下距 = 329f;

    /// <summary>The panel height at the default scale, the board top before both panels are placed.</summary>
    public const float 默认板高 = 375.82224f;

    /// <summary>The early layout passes after the start or the seating run at most this often (seconds).</summary>
    private const float RefreshPeriod = 0.25f;

    public static readonly string[] CanvasNames = ["Canvas1-2", "Canvas3-4", "Canvas5-6", "Canvas7-8"];

    private static readonly string[] VisibleRoots = ["场景", "players", "Effect", "UI_Camera", "EventSystem", "工具", "Camera", "Directional Light"];
    private static readonly string[] DuplicateHud = ["KaiPaiJiLu_Grp", "Bonus and Time_Grp", "DeXing", "DeXing_Text (TMP)"];

    private readonly OrbakSeating _seats;
    private readonly OrbakRoundClock _round;
    private SceneObject?[]? _canvases;
    private int _lastLayoutMask = -1;
    private bool _panelLaidOut;
    private string _layoutSig = "";
    private int _dupDoneMask;
    private readonly Vector2[] _placedPos = new Vector2[2];
    private readonly float[] _placedScale = new float[2];
    private readonly bool[] _placedOk = new bool[2];
    private readonly Rect[] _panelRects = new Rect[8];
    private readonly bool[] _panelRectValid = new bool[8];
    private float _myPanelK = 0.9f, _myPanelParentScale = 0.9f;
    private float _ownPanelZoom = 1f;
    private SceneObject? _recordGrp;
    private float _recordBandW = 78f;
    private SceneObject? _btGrp, _timeHud, _logoHud;
    private float _timeAlignCanvasW = -1;
    private Vector2 _timeAlignPos;
    private RectTransform? _exitBtnRt;
    private SeatBadge?[]? _badges;
    private float _lastCanvasW = -1, _lastCanvasH = -1;
    private float _settleUntil = -1, _lastSettleApply = -1;

    public OrbakCabinetLayout(OrbakSeating seats, OrbakRoundClock round)
    {
        _seats = seats;
        _round = round;
    }

    /// <summary>A full layout pass ended (one whose signature changed).</summary>
    public event Action? LaidOut;

    /// <summary>The back button or its enlarged hit area was pressed.</summary>
    public event Action? ExitPressed;

    /// <summary>The four seat canvases; 0 is the one kept.</summary>
    public IReadOnlyList<SceneObject?> Canvases => _canvases ?? [];

    /// <summary>The kept seat canvas, when it is there.</summary>
    public SceneObject? KeptCanvas => _canvases?[0] is { IsDestroyed: false } canvas ? canvas : null;

    /// <summary>The visible rectangle (canvas units) of each placed slot panel; entries 0 and 1 are used.</summary>
    public IReadOnlyList<Rect> PanelRects => _panelRects;

    public IReadOnlyList<bool> PanelRectValid => _panelRectValid;

    /// <summary>The local scale the own slot panel got at its last placement, and the scale of its parent.</summary>
    public float OwnPanelScale => _myPanelK;

    public float OwnPanelParentScale => _myPanelParentScale;

    public float RecordBandWidth => _recordBandW;

    public RectTransform? ExitButton => _exitBtnRt;

    public SeatBadge? Badge(int slot) => _badges is { } b && slot is 0 or 1 ? b[slot] : null;

    /// <summary>The kept canvas's size as recorded once a second.</summary>
    public Vector2 LastCanvasSize => new(_lastCanvasW, _lastCanvasH);

    // ---- entry steps ---------------------------------------------------------------------------

    /// <summary>Switches the scene's listed roots and every child of "工具" on.</summary>
    public void SetupSceneVisibility()
    {
        foreach (var root in World.Current.Roots.ToArray())
        {
            if (root.IsDestroyed) continue;
            if (Array.IndexOf(VisibleRoots, root.Name.Trim('"')) >= 0) root.SetActive(true);
        }
        if (OrbakCanvas.FindInScene("工具") is { } tools)
        {
            foreach (var child in tools.Children.ToArray()) child.SetActive(true);
        }
        Log.Info("[Orbak] 场景可见性初始化完成（清单驱动）");
    }

    /// <summary>Finds the four seat canvases and binds a bet panel to each seat's panel object.</summary>
    public void InitPanels()
    {
        _seats.NewPanels();
        if (OrbakCanvas.FindInScene("players") is not { } players)
        {
            Log.Warning("[Orbak] 找不到 players 根节点");
            return;
        }
        _canvases = new SceneObject?[4];
        for (var i = 0; i < 4; i++)
        {
            if (OrbakCanvas.FindChild(players, CanvasNames[i]) is not { } canvasObject)
            {
                Log.Warning("[Orbak] 缺画布:" + CanvasNames[i]);
                continue;
            }
            canvasObject.SetActive(true);
            if (canvasObject.GetComponent<Canvas>() is { } canvas && canvas.TargetDisplay != 0)
            {
                Log.Info("[Orbak] 画布" + CanvasNames[i] + " targetDisplay " + canvas.TargetDisplay + "→0（单屏客户端）");
                canvas.TargetDisplay = 0;
            }
            if (canvasObject.GetComponent<GraphicRaycaster>() is null) canvasObject.AddComponent<GraphicRaycaster>();
            _canvases[i] = canvasObject;
            _seats.BindPanels(canvasObject, i);
        }
    }

    /// <summary>The cabinet's own layout cleared: canvases 1 to 3 and every panel off, the record sheet laid out once.</summary>
    public void ClearOldLayout()
    {
        if (_canvases is not null)
        {
            for (var i = 1; i < 4; i++) _canvases[i]?.SetActive(false);
        }
        foreach (var panel in _seats.Panels)
        {
            if (panel is { IsDestroyed: false, Object.ActiveSelf: true }) panel.Object.SetActive(false);
        }
        if (_canvases?[0] is { } canvas) ApplyRecordLayout(canvas);
    }

    /// <summary>The back-to-lobby button in the top-right corner, with an enlarged hit area.</summary>
    public void CreateExitButton()
    {
        var root = OrbakUi.OverlayCanvas("Orbak_ExitCanvas", 100, takesTouches: true);

        var sprite = Resources.Load<Sprite>("Orbak/orbak_backbtn");
        var button = Corner(root, "Btn_ExitToLobby", new Vector2(-16, -16), new Vector2(88, 88));
        var image = button.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        var click = button.Object.AddComponent<Button>();
        click.TargetGraphic = image;
        click.OnClick.AddListener(PressExit);
        _exitBtnRt = button;

        var hit = Corner(root, "Btn_ExitHit", new Vector2(14, 14), new Vector2(148, 148));
        OrbakUi.ClickArea(hit.Object, new Color(0, 0, 0, 0), takesTouches: true, PressExit);
        Log.Info("[Orbak] 返回大厅按钮已创建 sprite=" + OrbakCanvas.Bool(sprite is not null) + " 命中区 148×148");
    }

    private void PressExit() => ExitPressed?.Invoke();

    private static RectTransform Corner(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Object.Layer = OrbakUi.UiLayer;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    // ---- the layout pass -------------------------------------------------------------------------

    /// <summary>The layout pass runs again every quarter second for <paramref name="seconds"/> from now (after the start and the seating).</summary>
    public void RefreshFor(float seconds)
    {
        _settleUntil = OrbakClock.FrameClock + seconds;
        _lastSettleApply = -1;
    }

    /// <summary>Each frame: the layout pass while the early refresh lasts, at most every quarter second and only while seated at a seat.</summary>
    public void RefreshStep()
    {
        var now = OrbakClock.FrameClock;
        if (now >= _settleUntil || _seats.MyOrder < 0 || (_lastSettleApply >= 0 && now - _lastSettleApply < RefreshPeriod)) return;
        _lastSettleApply = now;
        ApplySeatPanelLayout();
    }

    /// <summary>Once a second while at a seat: the layout pass, the kept canvas measured and the time display restored.</summary>
    public void EverySecond()
    {
        ApplySeatPanelLayout();
        if (_canvases?[0] is not { IsDestroyed: false } canvas) return;
        var size = OrbakCanvas.CanvasRect(canvas).size;
        _lastCanvasW = size.X;
        _lastCanvasH = size.Y;
        RestoreTimeHud(canvas);
    }

    /// <summary>Lays the two slot panels, the record sheet, the top display and the badges out; nothing when nothing changed.</summary>
    public void ApplySeatPanelLayout()
    {
        if (_seats.Panels.Count == 0 || _canvases?[0] is not { IsDestroyed: false } canvas0 || _seats.MyOrder < 0) return;
        for (var i = 1; i < 4; i++)
        {
            if (_canvases[i] is not { IsDestroyed: false } other) continue;
            if (other.ActiveSelf)
            {
                other.SetActive(false);
                HideDuplicateHud(other);
            }
            else if ((_dupDoneMask & (1 << i)) == 0)
            {
                HideDuplicateHud(other);
                _dupDoneMask |= 1 << i;
            }
        }
        canvas0.SetActive(true);
        if (canvas0.GetComponent<Canvas>() is { } canvas && canvas.SortingOrder != 10) canvas.SortingOrder = 10;
        if (canvas0.GetComponent<GraphicRaycaster>() is { Enabled: false } raycaster) raycaster.Enabled = true;
        var sig = ComputeLayoutSig(canvas0);
        if (sig == _layoutSig) return;
        _layoutSig = sig;
        var mask = 0;
        for (var i = 0; i < 8; i++)
        {
            if (i != _seats.MyOrder && _seats.SeatHasBet[i]) mask |= 1 << i;
        }
        PlacePanel(_seats.PanelAt(OrbakSeats.PartnerSlot), canvas0, 大板缩放, OrbakSeats.PartnerSlot);
        PlacePanel(_seats.PanelAt(OrbakSeats.OwnSlot), canvas0, 大板缩放, OrbakSeats.OwnSlot);
        var partner = _seats.PartnerSeat;
        if (partner >= 0 && partner < _seats.SeatCount) _seats.PanelAt(OrbakSeats.PartnerSlot)?.SetSeatNo(partner);
        _seats.PanelAt(OrbakSeats.OwnSlot)?.SetSeatNo(_seats.MyOrder);
        for (var i = 2; i < 8; i++)
        {
            if (_seats.PanelAt(i) is { IsDestroyed: false, Object.ActiveSelf: true } off) off.Object.SetActive(false);
        }
        ApplyRecordLayout(canvas0);
        if (mask != _lastLayoutMask || !_panelLaidOut)
        {
            _lastLayoutMask = mask;
            _panelLaidOut = true;
            var line = "[Orbak] 押分版排布：本机座" + _seats.MyOrder + " 伙伴座" + partner + " 缩放=" + 大板缩放.ToString(CultureInfo.InvariantCulture);
            if (_panelRectValid[OrbakSeats.OwnSlot] && _seats.PanelAt(OrbakSeats.OwnSlot)?.Root is { } rootRt)
                line += " 右槽root锚点=" + rootRt.AnchoredPosition.X.ToString("0", CultureInfo.InvariantCulture) + "," +
                        rootRt.AnchoredPosition.Y.ToString("0", CultureInfo.InvariantCulture) + " localScale=" + rootRt.LocalScale.X.ToString("0.000", CultureInfo.InvariantCulture);
            Log.Info(line);
        }
        LayoutBadges();
        LaidOut?.Invoke();
    }

    /// <summary>What the layout depends on: canvas size, pairing, the slot panels, the record sheet, the badges and the score group.</summary>
    public string ComputeLayoutSig(SceneObject canvas)
    {
        var size = OrbakCanvas.CanvasRect(canvas).size;
        var sb = new System.Text.StringBuilder();
        sb.Append((int)size.X).Append('x').Append((int)size.Y).Append('|').Append(_seats.MyOrder).Append('/').Append(_seats.PartnerSeat);
        for (var slot = 0; slot < 2; slot++)
        {
            var panel = _seats.PanelAt(slot);
            sb.Append(panel is { IsDestroyed: false, Object.ActiveSelf: true } ? '1' : '0');
            sb.Append(panel?.Object.GetComponent<Animator>() is { Enabled: true } ? '1' : '0');
        }
        _recordGrp ??= OrbakCanvas.FindChild(canvas, "KaiPaiJiLu_Grp");
        if (_recordGrp is { IsDestroyed: false } record)
        {
            sb.Append('|').Append(record.GetComponent<Animator>() is { Enabled: true } ? '1' : '0');
            foreach (var child in record.Children) sb.Append(child.ActiveSelf ? '1' : '0');
        }
        if (_badges is not null)
        {
            for (var slot = 0; slot < 2; slot++) sb.Append(_badges[slot] is { Occupied: true } ? '1' : '0');
        }
        if (_btGrp is { IsDestroyed: false } top && OrbakCanvas.FindChild(top, "ZuoShangJiaoDeFen")?.Transform is RectTransform score)
        {
            sb.Append('|').Append((int)score.AnchoredPosition.X).Append(',').Append((int)score.AnchoredPosition.Y);
        }
        return sb.ToString();
    }

    /// <summary>Places a slot panel unless it still stands where it was put.</summary>
    public void PlacePanel(Orbak_BetPanel? panel, SceneObject? canvas, float n, int slot)
    {
        if (panel is not { IsDestroyed: false } || canvas is null) return;
        if (slot is 0 or 1 && _placedOk[slot] && panel.Object.ActiveSelf && panel.Root is { } root &&
            root.Object.GetComponent<Animator>() is not { Enabled: true } &&
            Vector2.Distance(root.AnchoredPosition, _placedPos[slot]) < 0.5f && MathF.Abs(root.LocalScale.X - _placedScale[slot]) < 0.001f)
            return;
        var wasOn = panel.Object.ActiveSelf;
        panel.Object.SetActive(false);
        LayoutPanel(panel, canvas, n, slot);
        panel.Object.SetActive(true);
        if (!wasOn) Log.Info("[Orbak] 押分版槽" + slot + "（物理座" + panel.Seat + "）放置完成（此前未激活）");
    }

    /// <summary>The own panel in the bottom-right corner, the partner's in the bottom-left, 10 from the edges (zoomed, 1.6 times and clear of the right record column).</summary>
    private void LayoutPanel(Orbak_BetPanel panel, SceneObject canvas, float n, int slot)
    {
        if (panel.Root is not { } root) return;
        var parent = root.ParentRect;
        if (root.Object.GetComponent<Animator>() is { Enabled: true } animator) animator.Enabled = false;
        var g = parent is null ? 0.9f : MathF.Abs(parent.LocalScale.X);
        if (g < 0.01f) g = 0.9f;
        var (b, c) = parent is null ? (0f, 16f) : (parent.AnchoredPosition.X, parent.AnchoredPosition.Y);
        var z = slot == OrbakSeats.OwnSlot ? _ownPanelZoom : 1f;
        var k = n / g * z;
        var w = 板宽 * k;
        var h = 板高 * k;
        var s = panel.Seat % 2 == 1 ? 板侧距 * k : -板侧距 * k;
        var (halfW, halfH) = OrbakCanvas.HalfSize(canvas);
        var m = slot == OrbakSeats.OwnSlot
            ? halfW - 边距 - (z > 1 ? _recordBandW + 8 : 0) - w / 2
            : 边距 - halfW + w / 2;
        var r = 边距 - halfH + h / 2;
        root.LocalScale = new Vector3(k, k, 1);
        root.AnchoredPosition = new Vector2((m - s - b) / g, (r + 板下距 * k - c) / g);
        if (slot is 0 or 1)
        {
            _placedPos[slot] = root.AnchoredPosition;
            _placedScale[slot] = k;
            _placedOk[slot] = true;
        }
        if (slot == OrbakSeats.OwnSlot)
        {
            _myPanelK = k;
            _myPanelParentScale = g;
        }
        _panelRects[slot] = new Rect(m - w / 2, r - h / 2, w, h);
        _panelRectValid[slot] = true;
    }

    /// <summary>The record columns along the left and right edges, from above the taller panel to below the top.</summary>
    public void ApplyRecordLayout(SceneObject canvas)
    {
        if (canvas.Transform is not RectTransform) return;
        _recordGrp ??= OrbakCanvas.FindChild(canvas, "KaiPaiJiLu_Grp");
        if (_recordGrp is not { IsDestroyed: false } group) return;
        OrbakCanvas.DisableAnimator(group);
        var (halfW, halfH) = OrbakCanvas.HalfSize(canvas);
        var boardTop = 边距 - halfH + 默认板高;
        if (_panelRectValid[0] && _panelRectValid[1])
            boardTop = MathF.Max(_panelRects[0].y + _panelRects[0].height, _panelRects[1].y + _panelRects[1].height);
        var bottom = boardTop + 6;
        var upper = halfH - 边距;
        var pitch = Math.Clamp((upper - bottom) / 10, 30f, 96f);
        var icon = MathF.Min(pitch - 2, 92);
        _recordBandW = icon + 12;
        var leftX = 边距 - halfW + _recordBandW / 2;
        var rightX = halfW - 边距 - _recordBandW / 2;
        Orbak_Game_Main.Diag("[rec布局] 半宽=" + OrbakCanvas.F0(halfW) + " 半高=" + OrbakCanvas.F0(halfH) + " 板顶=" + OrbakCanvas.F0(boardTop) + " 列底=" + OrbakCanvas.F0(bottom) + " 上界L=" + OrbakCanvas.F0(upper) +
             " 上界R=" + OrbakCanvas.F0(upper) + " 行距=" + OrbakCanvas.F1(pitch) + " 图标=" + OrbakCanvas.F1(icon) + " 列x=" + OrbakCanvas.F0(leftX) + "/" + OrbakCanvas.F0(rightX));
        foreach (var column in group.Children.ToArray())
        {
            if (column.Transform is not RectTransform rt) continue;
            column.SetActive(true);
            LayRecordColumn(column, canvas, rt.AnchoredPosition.X > 0 ? rightX : leftX, bottom, pitch, icon);
        }
        ApplyBonusLeftAlign(canvas, halfW, _recordBandW);
        ApplyTopRightClear(canvas, _recordBandW);
    }

    private static void LayRecordColumn(SceneObject column, SceneObject canvas, float x, float bottom, float pitch, float icon)
    {
        var n = column.ChildCount;
        if (n == 0) return;
        OrbakCanvas.DisableAnimator(column);
        OrbakCanvas.设画布尺寸(column, canvas, icon + 12, n * pitch + 8);
        OrbakCanvas.移到画布点(column, canvas, x, bottom + n * pitch / 2);
        for (var i = 0; i < n; i++)
        {
            var cell = column.GetChild(i);
            if (cell.Transform is not RectTransform) continue;
            OrbakCanvas.DisableAnimator(cell);
            OrbakCanvas.设画布尺寸(cell, canvas, icon, icon);
            var y = bottom + n * pitch - (i + 0.5f) * pitch;
            OrbakCanvas.移到画布点(cell, canvas, x, y);
            foreach (var child in cell.Children.ToArray()) OrbakCanvas.归一徽记(child, canvas, x, y, icon, 0);
        }
    }

    /// <summary>The top-left score group moved against the left record band and the top edge.</summary>
    private static void ApplyBonusLeftAlign(SceneObject canvas, float halfW, float band)
    {
        if (OrbakCanvas.FindChild(canvas, "Bonus and Time_Grp") is not { } top || OrbakCanvas.FindChild(top, "ZuoShangJiaoDeFen") is not { ChildCount: > 0 } group ||
            group.Transform is not RectTransform groupRt) return;
        var minX = float.MaxValue;
        var maxY = float.MinValue;
        foreach (var child in group.Children)
        {
            if (child.Transform is not RectTransform rt || !child.ActiveInHierarchy) continue;
            foreach (var corner in OrbakCanvas.CanvasCorners(rt, canvas))
            {
                minX = MathF.Min(minX, corner.X);
                maxY = MathF.Max(maxY, corner.Y);
            }
        }
        if (minX == float.MaxValue) return;
        var targetLeft = 边距 - halfW + band + 8 - 20;
        var targetTop = OrbakCanvas.CanvasRect(canvas).height / 2 - 边距;
        if (MathF.Abs(targetLeft - minX) <= 0.5f && MathF.Abs(targetTop - maxY) <= 0.5f) return;
        var parentScale = groupRt.ParentRect?.LocalScale ?? Vector3.One;
        var sx = MathF.Abs(parentScale.X) > 0.0001f ? MathF.Abs(parentScale.X) : 1f;
        var sy = MathF.Abs(parentScale.Y) > 0.0001f ? MathF.Abs(parentScale.Y) : 1f;
        groupRt.AnchoredPosition += new Vector2((targetLeft - minX) / sx, (targetTop - maxY) / sy);
    }

    /// <summary>The back button moved left of the right record band; the time display then ends just left of it.</summary>
    private void ApplyTopRightClear(SceneObject canvas, float band)
    {
        var a = band + 10 + 8;
        if (_exitBtnRt is { IsDestroyed: false } exit && MathF.Abs(exit.AnchoredPosition.X + a) > 0.5f)
            exit.AnchoredPosition = new Vector2(-a, exit.AnchoredPosition.Y);
        RestoreTimeHud(canvas);
        AlignTimeToExitButton(canvas, band);
    }

    /// <summary>The time display shows while the countdown counts, the static logo otherwise.</summary>
    public void RestoreTimeHud(SceneObject canvas)
    {
        _btGrp ??= OrbakCanvas.FindChild(canvas, "Bonus and Time_Grp");
        if (_btGrp is not { IsDestroyed: false } group) return;
        if (_timeHud is null || _logoHud is null)
        {
            foreach (var child in group.Children)
            {
                if (child.Name == "Time") _timeHud = child;
                else if (child.Name == "logo") _logoHud = child;
            }
            if (_logoHud is { } logo)
            {
                OrbakCanvas.DisableAnimator(logo);
                if (logo.GetComponent<Image>() is { } image && Resources.Load<Sprite>("Orbak/orbak_logo_static") is { } still && !ReferenceEquals(image.Sprite, still))
                    image.Sprite = still;
            }
        }
        if (_timeHud is not { IsDestroyed: false } time) return;
        OrbakCanvas.DisableAnimator(time);
        if (time.GetComponent<Mask>() is { Enabled: true } mask) mask.Enabled = false;
        if (time.GetComponent<RectMask2D>() is { Enabled: true } rectMask) rectMask.Enabled = false;
        var counting = 倒计时.Instance is { } countdown ? countdown.IsCounting : _round.RoundState == 0;
        if (time.ActiveSelf != counting) time.SetActive(counting);
        if (_logoHud is { IsDestroyed: false } logoHud && logoHud.ActiveSelf == counting) logoHud.SetActive(!counting);
    }

    private void AlignTimeToExitButton(SceneObject canvas, float band)
    {
        if (_exitBtnRt is null || _btGrp is not { IsDestroyed: false } group) return;
        var time = group.Children.FirstOrDefault(c => c.Name == "Time" && c.Transform is RectTransform);
        if (time is not { ActiveSelf: true } || time.Transform is not RectTransform timeRt || timeRt.ParentRect is not { } parent) return;
        var width = OrbakCanvas.CanvasRect(canvas).width;
        if (MathF.Abs(width - _timeAlignCanvasW) > 0.5f)
        {
            var right = float.MinValue;
            foreach (var corner in OrbakCanvas.CanvasCorners(timeRt, canvas)) right = MathF.Max(right, corner.X);
            foreach (var child in time.Children)
            {
                if (child.Transform is not RectTransform rt || !child.ActiveInHierarchy) continue;
                foreach (var corner in OrbakCanvas.CanvasCorners(rt, canvas)) right = MathF.Max(right, corner.X);
            }
            var canvasScale = MathF.Max(MathF.Abs(canvas.Transform.LossyScale.X), 0.0001f);
            var ratio = MathF.Abs(parent.LossyScale.X) / canvasScale;
            if (ratio < 0.0001f) ratio = 1f;
            _timeAlignPos = timeRt.AnchoredPosition + new Vector2((width / 2 - 边距 - band - 8 - 88 - 4 - right) / ratio, 0);
            _timeAlignCanvasW = width;
        }
        if (Vector2.Distance(timeRt.AnchoredPosition, _timeAlignPos) > 0.5f) timeRt.AnchoredPosition = _timeAlignPos;
    }

    /// <summary>The record sheet, top display and cabinet texts of a hidden canvas moved out of view.</summary>
    private static void HideDuplicateHud(SceneObject canvas)
    {
        foreach (var name in DuplicateHud) OrbakCanvas.隐藏同名子树(canvas, name);
    }

    // ---- seat badges -----------------------------------------------------------------------------

    /// <summary>The badge of a slot (0 or 1), made on first use on the kept canvas; none without it.</summary>
    public SeatBadge? EnsureBadge(int slot)
    {
        if (slot is not (0 or 1)) return null;
        _badges ??= new SeatBadge?[2];
        if (_badges[slot] is { } known) return known;
        if (_canvases?[0] is not { IsDestroyed: false } canvas) return null;
        var font = OrbakUi.BuiltInFont();
        var root = RectTransform.Create("SeatBadge_" + slot, canvas.Transform);
        root.Object.Layer = OrbakUi.UiLayer;
        // beneath the panels: beside them it covers nothing, and the zoomed own panel stays on top
        if (_seats.PanelAt(OrbakSeats.OwnSlot)?.Object is { } own) root.Object.SetSiblingIndex(TopAncestorIndex(own, canvas));
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);
        root.AnchoredPosition = Vector2.Zero;
        root.SizeDelta = new Vector2(徽章宽, 徽章高);
        var left = slot == OrbakSeats.PartnerSlot;
        var avatarRt = RectTransform.Create("Avatar", root);
        avatarRt.Object.Layer = OrbakUi.UiLayer;
        avatarRt.AnchorMin = avatarRt.AnchorMax = left ? new Vector2(0, 1) : new Vector2(1, 1);
        avatarRt.Pivot = new Vector2(0.5f, 0.5f);
        avatarRt.AnchoredPosition = left ? new Vector2(26, -26) : new Vector2(-26, -26);
        avatarRt.SizeDelta = new Vector2(52, 52);
        var avatar = avatarRt.Object.AddComponent<Image>();
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = false;
        var nameRt = RectTransform.Create("Name", root);
        nameRt.Object.Layer = OrbakUi.UiLayer;
        nameRt.AnchorMin = nameRt.AnchorMax = left ? new Vector2(0, 0) : new Vector2(1, 0);
        nameRt.Pivot = left ? new Vector2(0, 0.5f) : new Vector2(1, 0.5f);
        nameRt.AnchoredPosition = new Vector2(0, 15);
        nameRt.SizeDelta = new Vector2(徽章宽, 30);
        var name = OrbakUi.Label(nameRt.Object, font, 26, Color.white, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        name.SupportRichText = false;
        OrbakUi.Shadow(nameRt.Object, new Color(0, 0, 0, 0.85f));
        var badge = new SeatBadge { Root = root.Object, Avatar = avatar, Name = name, Occupied = false };
        root.Object.SetActive(false);
        _badges[slot] = badge;
        return badge;
    }

    /// <summary>An occupied badge stands beside its slot's panel, just above the bottom margin: right of the partner's, left of the own.</summary>
    public void LayoutBadges()
    {
        if (_badges is null) return;
        for (var slot = 0; slot < 2; slot++)
        {
            if (_badges[slot] is not { Root: { IsDestroyed: false } root } badge) continue;
            var shown = badge.Occupied && _seats.PanelAt(slot) is { IsDestroyed: false, Object.ActiveSelf: true } && _panelRectValid[slot];
            if (root.ActiveSelf != shown) root.SetActive(shown);
            if (!shown || root.Transform is not RectTransform rt) continue;
            var r = _panelRects[slot];
            var x = slot == OrbakSeats.PartnerSlot ? r.x + r.width + 6 + 徽章宽 / 2 : r.x - 6 - 徽章宽 / 2;
            var y = r.y + 6 + 徽章高 / 2;
            var target = new Vector2(x, y);
            if (Vector2.Distance(rt.AnchoredPosition, target) > 0.5f) rt.AnchoredPosition = target;
        }
    }

    /// <summary>A player sits in the slot: the badge (made when missing) shows the seat's name and avatar.</summary>
    public void FillBadge(int slot, OrbakSeatInfo seat)
    {
        if (EnsureBadge(slot) is not { } badge) return;
        badge.Occupied = true;
        if (badge.Name is { IsDestroyed: false } name) name.Value = seat.Nick;
        if (badge.Avatar is { IsDestroyed: false } avatar && Context.GetUserHead(seat.Head.ToString(CultureInfo.InvariantCulture)) is { } head)
            avatar.Sprite = head;
    }

    /// <summary>No player sits in the slot: its badge, when made, is empty.</summary>
    public void VacateBadge(int slot)
    {
        if (Badge(slot) is { } empty) empty.Occupied = false;
    }

    // ---- the own panel's zoom ----------------------------------------------------------------------

    /// <summary>
    /// The own slot panel placed again at <paramref name="zoom"/> times its scale (over 1 it also moves clear of
    /// the right record column), with the badges; false when the own panel or the kept canvas is missing.
    /// </summary>
    public bool ZoomOwnPanel(float zoom)
    {
        _ownPanelZoom = zoom;
        _placedOk[OrbakSeats.OwnSlot] = false;
        if (_seats.PanelAt(OrbakSeats.OwnSlot) is not { IsDestroyed: false } own || _canvases?[0] is not { IsDestroyed: false } canvas) return false;
        PlacePanel(own, canvas, 大板缩放, OrbakSeats.OwnSlot);
        LayoutBadges();
        return true;
    }

    /// <summary>The child index under <paramref name="canvas"/> of the branch that holds <paramref name="node"/>.</summary>
    private static int TopAncestorIndex(SceneObject node, SceneObject canvas)
    {
        var o = node;
        while (o.Parent is { } parent && !ReferenceEquals(parent, canvas)) o = parent;
        return ReferenceEquals(o.Parent, canvas) ? o.SiblingIndex : canvas.ChildCount - 1;
    }
}
