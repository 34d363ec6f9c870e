using System.Numerics;
using Engine;
using Engine.UI;

namespace Game_Orbak.Client;

/// <summary>
/// The own panel's zoom: a first tap on the small own panel enlarges it 1.6 times and only the enlarged panel
/// takes bets; beside it stand "续压" and "取消押注", and a press anywhere else shrinks it back. Two invisible
/// overlays drive it, presses are polled each frame, and pointer hits are switched off on everything the
/// player must not tap.
/// </summary>
public sealed partial class Orbak_Game_Main
{
    public const float ZoomFactor = 1.6f;

    /// <summary>An action button's size, its centre's height above and below the root's middle, and the room kept above the partner's panel.</summary>
    private const float ActionButtonW = 206, ActionButtonH = 58, ActionButtonY = 33, ActionClearance = 8;

    private static readonly string[] KeepNames = ["Orbak_LowFx", "Btn_LowFx", "Btn_ExitHit", "Orbak_ZoomBlocker", "Orbak_ZoomCatcher"];

    private bool _myPanelZoomed;
    private SceneObject? _zoomCatcher, _zoomBlocker;
    private RectTransform? _betActionRoot;
    private Button? _btnRepeat, _btnCancel;
    private int _raycastTrimRuns;

    public bool MyPanelZoomed => _myPanelZoomed;

    public SceneObject? ZoomCatcher => _zoomCatcher;

    public SceneObject? ZoomBlocker => _zoomBlocker;

    public RectTransform? BetActions => _betActionRoot;

    public Button? RepeatButton => _btnRepeat;

    public Button? CancelButton => _btnCancel;

    /// <summary>Makes the catcher over the own panel and the blocker over the canvas when missing, and shows the one the state wants.</summary>
    public void EnsureZoomOverlays()
    {
        if (_panels is not { Length: >= 2 } || _panels[右槽] is not { IsDestroyed: false } own || own.Root is not { } root) return;
        if (_zoomCatcher is not { IsDestroyed: false })
        {
            var catcher = OrbakUi.Stretched("Orbak_ZoomCatcher", root);
            OrbakUi.ClickArea(catcher.Object, new Color(0, 0, 0, 0.004f), takesTouches: true, OnZoomCatcherClick);
            catcher.Object.SetAsLastSibling();
            _zoomCatcher = catcher.Object;
        }
        if (_zoomBlocker is not { IsDestroyed: false } && _canvases?[0] is { IsDestroyed: false } canvas)
        {
            var blocker = OrbakUi.Stretched("Orbak_ZoomBlocker", canvas.Transform);
            OrbakUi.ClickArea(blocker.Object, new Color(0, 0, 0, 0.004f), takesTouches: false, OnZoomBlockerClick);
            blocker.Object.SetAsFirstSibling();
            blocker.Object.SetActive(false);
            _zoomBlocker = blocker.Object;
        }
        FitZoomCatcher();
        var catcherOn = !_myPanelZoomed && _betGateOpen;
        if (_zoomCatcher is { } c && c.ActiveSelf != catcherOn) c.SetActive(catcherOn);
        if (_zoomBlocker is { } b && b.ActiveSelf != _myPanelZoomed) b.SetActive(_myPanelZoomed);
    }

    /// <summary>The catcher covers exactly the panel art as drawn, in the panel root's own units.</summary>
    private void FitZoomCatcher()
    {
        if (_zoomCatcher?.Transform is not RectTransform rt || _myPanelK < 0.01f || _myPanelK * _myPanelParentScale < 0.0001f) return;
        var p = _myPanelParentScale;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(板宽 / p, 板高 / p);
        rt.AnchoredPosition = new Vector2(板侧距 / p, -板下距 / p);
    }

    /// <summary>A tap on the small own panel while betting is open enlarges it; the tap places no bet.</summary>
    public void OnZoomCatcherClick()
    {
        if (_betGateOpen && !_myPanelZoomed) SetMyPanelZoom(true);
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
        _placedOk[右槽] = false;
        _zoomCatcher?.SetActive(!on);
        _zoomBlocker?.SetActive(on);
        RelayMyPanel();
        Diag("[zoom] 本机押分版 " + (on ? "放大 ×1.6（版外点击即缩回）" : "缩回初始尺寸"));
    }

    private void RelayMyPanel()
    {
        if (_panels?[右槽] is not { IsDestroyed: false } own || _canvases?[0] is not { IsDestroyed: false } canvas) return;
        PlacePanel(own, canvas, 大板缩放, 右槽);
        LayoutBadges();
        if (_zoomCatcher is { IsDestroyed: false } catcher)
        {
            catcher.SetAsLastSibling();
            FitZoomCatcher();
        }
    }

    /// <summary>While zoomed, a press on an action button runs it; a press outside the own panel and the buttons shrinks the panel.</summary>
    private void CheckZoomOutsideClick()
    {
        if (!_myPanelZoomed || _canvases?[0] is not { IsDestroyed: false } canvas) return;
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
    private void EnsureBetActionButtons()
    {
        if (_betActionRoot is { IsDestroyed: false } || _canvases?[0] is not { IsDestroyed: false } canvas) return;
        var root = RectTransform.Create("Orbak_BetActions", canvas.Transform);
        root.Object.Layer = UiLayer;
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
        rt.Object.Layer = UiLayer;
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
        OrbakUi.Label(labelRt.Object, ZhFont(), 34, new Color(1, 0.94f, 0.62f, 1), TextAnchor.MiddleCenter).Value = label;
        var outline = labelRt.Object.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.95f);
        outline.EffectDistance = new Vector2(2, -2);
        return button;
    }

    /// <summary>The action buttons show exactly while usable, 12 units left of the zoomed panel at its middle height.</summary>
    private void UpdateBetActionLayout()
    {
        if (_betActionRoot is not { IsDestroyed: false } root) return;
        var usable = CanUseBetActions();
        if (root.Object.ActiveSelf != usable) root.Object.SetActive(usable);
        if (!usable || _canvases?[0]?.Transform is not RectTransform canvasRt) return;
        Vector3 world;
        if (_zoomCatcher?.Transform is RectTransform catcher)
        {
            var rect = catcher.Rect;
            world = catcher.TransformPoint(new Vector3(rect.xMin, rect.center.Y, 0));
        }
        else if (_panels?[右槽]?.Root is { } panelRoot)
        {
            var p = _myPanelParentScale > 0.01f ? _myPanelParentScale : 0.9f;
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
        if (!_panelRectValid[左槽]) return middle;
        var partner = _panelRects[左槽];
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

    public bool IsUnderMyPanel(SceneObject? t) => _panels?[右槽]?.Object is { } own && IsUnder(t, own);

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
            if (_panels?[右槽] is { } own && ReferenceEquals(o, own.Object)) return true;
            if (_exitBtnRt is not null && ReferenceEquals(o, _exitBtnRt.Object)) return true;
            foreach (var name in KeepNames)
            {
                if (o.Name.Contains(name, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>Switches pointer hits off on every graphic of the scene that the player must not tap; at most four runs.</summary>
    private void TrimRaycastTargets()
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
        Diag("[raycast] 关闭非必要射线目标 ×" + count + "（保留：本机押分版/返回钮/诊断钮）");
    }
}
