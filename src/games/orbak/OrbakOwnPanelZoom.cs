using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The own panel's zoom: a first tap on the small own panel enlarges it 1.6 times and only the enlarged panel
/// takes bets; beside it stand "续压" and "取消押注", and a press anywhere else shrinks it back. Two invisible
/// overlays drive it, presses are polled each frame, and pointer hits are switched off on everything the
/// player must not tap. The gate of <see cref="OrbakBets"/> decides when the panel may zoom and take bets.
/// </summary>
public sealed class OrbakOwnPanelZoom
{
    public const float ZoomFactor = 1.6f;

    /// <summary>An action button's size, its centre's height above and below the root's middle, and the room kept above the partner's panel.</summary>
    private const float ActionButtonW = 206, ActionButtonH = 58, ActionButtonY = 33, ActionClearance = 8;

    private static readonly string[] KeepNames = ["Orbak_LowFx", "Btn_LowFx", "Btn_ExitHit", "Orbak_ZoomBlocker", "Orbak_ZoomCatcher"];

    private readonly OrbakCabinetLayout _layout;
    private readonly OrbakSeating _seats;
    private readonly OrbakBets _bets;
    private bool _myPanelZoomed;
    private SceneObject? _zoomCatcher, _zoomBlocker;
    private RectTransform? _betActionRoot;
    private Button? _btnRepeat, _btnCancel;
    private int _raycastTrimRuns;

    public OrbakOwnPanelZoom(OrbakCabinetLayout layout, OrbakSeating seats, OrbakBets bets)
    {
        _layout = layout;
        _seats = seats;
        _bets = bets;
    }

    public bool MyPanelZoomed => _myPanelZoomed;

    public SceneObject? ZoomCatcher => _zoomCatcher;

    public SceneObject? ZoomBlocker => _zoomBlocker;

    public RectTransform? BetActions => _betActionRoot;

    public Button? RepeatButton => _btnRepeat;

    public Button? CancelButton => _btnCancel;

    /// <summary>After a full layout pass: the overlays, then the pointer hit trimming.</summary>
    public void AfterLayoutPass()
    {
        EnsureZoomOverlays();
        TrimRaycastTargets();
    }

    /// <summary>The bet gate opened or closed: the catcher offered again, or the panel shrunk and the catcher gone.</summary>
    public void GateChanged(bool open)
    {
        if (open)
        {
            if (!_myPanelZoomed && _zoomCatcher is { IsDestroyed: false, ActiveSelf: false }) _zoomCatcher.SetActive(true);
            return;
        }
        if (_myPanelZoomed) SetMyPanelZoom(false);
        _zoomCatcher?.SetActive(false);
    }

    /// <summary>Makes the catcher over the own panel and the blocker over the canvas when missing, and shows the one the state wants.</summary>
    public void EnsureZoomOverlays()
    {
        if (_seats.Panels.Count < 2 || _seats.PanelAt(OrbakSeats.OwnSlot) is not { IsDestroyed: false } own || own.Root is not { } root) return;
        if (_zoomCatcher is not { IsDestroyed: false })
        {
            var catcher = OrbakUi.Stretched("Orbak_ZoomCatcher", root);
            OrbakUi.ClickArea(catcher.Object, new Color(0, 0, 0, 0.004f), takesTouches: true, OnZoomCatcherClick);
            catcher.Object.SetAsLastSibling();
            _zoomCatcher = catcher.Object;
        }
        if (_zoomBlocker is not { IsDestroyed: false } && _layout.KeptCanvas is { } canvas)
        {
            var blocker = OrbakUi.Stretched("Orbak_ZoomBlocker", canvas.Transform);
            OrbakUi.ClickArea(blocker.Object, new Color(0, 0, 0, 0.004f), takesTouches: false, OnZoomBlockerClick);
            blocker.Object.SetAsFirstSibling();
            blocker.Object.SetActive(false);
            _zoomBlocker = blocker.Object;
        }
        FitZoomCatcher();
        var catcherOn = !_myPanelZoomed && _bets.BetGateOpen;
        if (_zoomCatcher is { } c && c.ActiveSelf != catcherOn) c.SetActive(catcherOn);
        if (_zoomBlocker is { } b && b.ActiveSelf != _myPanelZoomed) b.SetActive(_myPanelZoomed);
    }

    /// <summary>The catcher covers exactly the panel art as drawn, in the panel root's own units.</summary>
    private void FitZoomCatcher()
    {
        var k = _layout.OwnPanelScale;
        var p = _layout.OwnPanelParentScale;
        if (_zoomCatcher?.Transform is not RectTransform rt || k < 0.01f || k * p < 0.0001f) return;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(OrbakCabinetLayout.板宽 / p, OrbakCabinetLayout.板高 / p);
        rt.AnchoredPosition = new Vector2(OrbakCabinetLayout.板侧距 / p, -OrbakCabinetLayout.板下距 / p);
    }

    /// <summary>A tap on the small own panel while betting is open enlarges it; the tap places no bet.</summary>
    public void OnZoomCatcherClick()
    {
        if (_bets.BetGateOpen && !_myPanelZoomed) SetMyPanelZoom(true);
    }

    public void OnZoomBlockerClick()
    {
        var mouse = Input.PointerPosition;
        if (!IsPointerOnBetActions(mouse.X, mouse.Y) && _myPanelZoomed) SetMyPanelZoom(false);
    }

    /// <summary>Enlarges (1.6 times, clear of the right record column) or shrinks the own panel.</summary>
    public void SetMyPanelZoom(bool on)
    {
        if (on == _myPanelZoomed) return;
        _myPanelZoomed = on;
        _zoomCatcher?.SetActive(!on);
        _zoomBlocker?.SetActive(on);
        RelayMyPanel();
        Orbak_Game_Main.Diag("[zoom] 本机押分版 " + (on ? "放大 ×1.6（版外点击即缩回）" : "缩回初始尺寸"));
    }

    /// <summary>The own panel placed again at the new size, and the catcher kept on top of it.</summary>
    private void RelayMyPanel()
    {
        if (!_layout.ZoomOwnPanel(_myPanelZoomed ? ZoomFactor : 1f)) return;
        if (_zoomCatcher is { IsDestroyed: false } catcher)
        {
            catcher.SetAsLastSibling();
            FitZoomCatcher();
        }
    }

    /// <summary>While zoomed, a press on an action button runs it; a press outside the own panel and the buttons shrinks the panel.</summary>
    public void CheckZoomOutsideClick()
    {
        if (!_myPanelZoomed || _layout.KeptCanvas is not { } canvas) return;
        Vector2 point;
        if (Input.GetMouseButtonDown(0)) point = Input.PointerPosition;
        else if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: TouchPhase.Began } touch) point = touch.Position;
        else return;
        if (IsPointerOnBetActions(point.X, point.Y))
        {
            DispatchBetAction(point.X, point.Y);
            return;
        }
        if (canvas.Transform is not RectTransform canvasRt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRt, point, out _)) return;
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(point, hits);
        if (hits.Any(h => IsUnderMyPanel(h.Object) || IsUnderBetActions(h.Object))) return;
        SetMyPanelZoom(false);
    }

    /// <summary>Makes the two action buttons once canvas 0 exists; they stay off until usable.</summary>
    public void EnsureBetActionButtons()
    {
        if (_betActionRoot is { IsDestroyed: false } || _layout.KeptCanvas is not { } canvas) return;
        var root = RectTransform.Create("Orbak_BetActions", canvas.Transform);
        root.Object.Layer = OrbakUi.UiLayer;
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        root.Pivot = new Vector2(1, 0.5f);
        root.SizeDelta = new Vector2(190, 124);
        _btnRepeat = CreateBetActionButton(root, "续压", ActionButtonY, OnBetRepeatClick);
        _btnCancel = CreateBetActionButton(root, "取消押注", -ActionButtonY, OnBetCancelClick);
        root.Object.SetActive(false);
        _betActionRoot = root;
    }

    /// <summary>
    /// A button of the action root, its right edge on the root's right edge (the root's reference point 12 left of
    /// the zoomed panel), so that the 206 wide button does not reach over the panel's edge.
    /// </summary>
    private static Button CreateBetActionButton(RectTransform parent, string label, float y, Action onClick)
    {
        var rt = RectTransform.Create("Btn_" + label, parent);
        rt.Object.Layer = OrbakUi.UiLayer;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(ActionButtonW, ActionButtonH);
        rt.AnchoredPosition = new Vector2(0, y);
        var image = rt.Object.AddComponent<Image>();
        image.Color = new Color(0.04f, 0.03f, 0.02f, 0.97f);
        image.RaycastTarget = false;
        var button = rt.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        button.TransitionMode = Selectable.Transition.ColorTint;
        var colours = ColorBlock.DefaultColorBlock;
        button.Colors = colours with
        {
            NormalColor = new Color(1, 1, 1, 1),
            HighlightedColor = new Color(1, 0.93f, 0.72f, 1),
            PressedColor = new Color(0.85f, 0.78f, 0.6f, 1),
            DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.5f),
        };
        button.OnClick.AddListener(onClick);
        var labelRt = OrbakUi.Stretched("Label", rt);
        OrbakUi.Label(labelRt.Object, OrbakUi.ZhFont(), 34, new Color(1, 0.94f, 0.62f, 1), TextAnchor.MiddleCenter).Value = label;
        var outline = labelRt.Object.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.95f);
        outline.EffectDistance = new Vector2(2, -2);
        return button;
    }

    /// <summary>The action buttons show exactly while usable, 12 units left of the zoomed panel at its middle height.</summary>
    public void UpdateBetActionLayout()
    {
        if (_betActionRoot is not { IsDestroyed: false } root) return;
        var usable = CanUseBetActions();
        if (root.Object.ActiveSelf != usable) root.Object.SetActive(usable);
        if (!usable || _layout.Canvases.Count == 0 || _layout.Canvases[0]?.Transform is not RectTransform canvasRt) return;
        Vector3 world;
        if (_zoomCatcher?.Transform is RectTransform catcher)
        {
            var rect = catcher.Rect;
            world = catcher.TransformPoint(new Vector3(rect.xMin, rect.center.Y, 0));
        }
        else if (_seats.PanelAt(OrbakSeats.OwnSlot)?.Root is { } panelRoot)
        {
            var p = _layout.OwnPanelParentScale > 0.01f ? _layout.OwnPanelParentScale : 0.9f;
            world = panelRoot.TransformPoint(new Vector3(130 / p, -329 / p, 0));
        }
        else
        {
            return;
        }
        var local = canvasRt.InverseTransformPoint(world);
        root.AnchoredPosition = new Vector2(local.X - 12, ClearOfPartnerPanel(local.X - 12, local.Y));
        root.Object.SetAsLastSibling();
        if (_btnRepeat is { } repeat) repeat.Interactable = true;
        if (_btnCancel is { } cancel) cancel.Interactable = true;
    }

    /// <summary>
    /// The buttons' middle height: the zoomed panel's middle, unless the buttons would then cover the partner's
    /// panel below (its animal and colour headings); then just above it, beside the zoomed panel still.
    /// </summary>
    private float ClearOfPartnerPanel(float right, float middle)
    {
        if (!_layout.PanelRectValid[OrbakSeats.PartnerSlot]) return middle;
        var partner = _layout.PanelRects[OrbakSeats.PartnerSlot];
        var half = ActionButtonY + ActionButtonH / 2;
        var buttons = Rect.MinMaxRect(right - ActionButtonW, middle - half, right, middle + half);
        if (!buttons.Overlaps(partner)) return middle;
        return partner.yMax + ActionClearance + half;
    }

    /// <summary>Whether a screen point lies on one of the shown action buttons.</summary>
    public bool IsPointerOnBetActions(float x, float y)
    {
        if (_betActionRoot is not { IsDestroyed: false } root || !root.Object.ActiveInHierarchy) return false;
        return Hit(_btnRepeat, x, y) || Hit(_btnCancel, x, y);
    }

    /// <summary>Runs the action of the button under a screen point.</summary>
    public void DispatchBetAction(float x, float y)
    {
        if (Hit(_btnRepeat, x, y)) OnBetRepeatClick();
        else if (Hit(_btnCancel, x, y)) OnBetCancelClick();
    }

    /// <summary>Whether a shown button's rectangle holds a screen point.</summary>
    public static bool Hit(Button? button, float x, float y) =>
        button is { IsDestroyed: false } && button.Object.ActiveInHierarchy && button.Transform is RectTransform rt &&
        RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(x, y));

    public bool IsUnderMyPanel(SceneObject? t) => _seats.PanelAt(OrbakSeats.OwnSlot)?.Object is { } own && IsUnder(t, own);

    public bool IsUnderBetActions(SceneObject? t) => _betActionRoot?.Object is { } actions && IsUnder(t, actions);

    private static bool IsUnder(SceneObject? t, SceneObject root)
    {
        for (var o = t; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root)) return true;
        }
        return false;
    }

    /// <summary>Whether pointer hits stay on an object: the own panel, the back button and the named overlays, with what lies under them.</summary>
    public bool IsKeepInteractive(SceneObject? t)
    {
        for (var o = t; o is not null; o = o.Parent)
        {
            if (_seats.PanelAt(OrbakSeats.OwnSlot) is { } own && ReferenceEquals(o, own.Object)) return true;
            if (_layout.ExitButton is { } exit && ReferenceEquals(o, exit.Object)) return true;
            foreach (var name in KeepNames)
            {
                if (o.Name.Contains(name, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    // ---- the bet actions ---------------------------------------------------------------------------

    /// <summary>Whether the bet actions are usable: the own panel zoomed, the gate open, betting allowed, the panel there.</summary>
    public bool CanUseBetActions() =>
        _myPanelZoomed && _bets.BetGateOpen && Orbak_BetPanel.CanBetNow && _seats.Panels.Count > 1 && _seats.PanelAt(OrbakSeats.OwnSlot) is { IsDestroyed: false };

    /// <summary>The repeat-bet button: cancels this round's bets first; the cancel reply sends the repeat.</summary>
    public void OnBetRepeatClick()
    {
        if (CanUseBetActions()) _bets.RepeatAfterCancel();
    }

    /// <summary>The cancel-bet button.</summary>
    public void OnBetCancelClick()
    {
        if (CanUseBetActions()) _bets.Cancel();
    }

    /// <summary>Switches pointer hits off on every graphic of the scene that the player must not tap; at most four runs.</summary>
    public void TrimRaycastTargets()
    {
        if (_raycastTrimRuns > 3) return;
        _raycastTrimRuns++;
        var count = 0;
        foreach (var graphic in World.Current.FindObjectsOfType<Graphic>(true))
        {
            if (!graphic.RaycastTarget || IsKeepInteractive(graphic.Object)) continue;
            graphic.RaycastTarget = false;
            count++;
        }
        Orbak_Game_Main.Diag("[raycast] 关闭非必要射线目标 ×" + count + "（保留：本机押分版/返回钮/诊断钮）");
    }
}
