using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a drawn UI tree. A root canvas in screen-space overlay covers the screen: its rectangle
/// is the screen size divided by the scale factor, centred on the screen, scaled by the factor, so a
/// world unit is a screen pixel. Canvases draw in order of <see cref="SortingOrder"/> (then hierarchy
/// order); a nested canvas draws with its parent canvas unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    internal override bool DrawsOrPlaces => true;

    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;
    [NonCloned] private int _drivenWidth = -1;
    [NonCloned] private int _drivenHeight = -1;
    [NonCloned] private float _drivenScale = -1;

    /// <summary>What the canvas gave in its last walk, given again while nothing under it changed.</summary>
    [NonCloned] internal UIWalker.Kept? Kept;

    /// <summary>
    /// Counts the walks that made this root canvas's draw list anew: unchanged between two frames, its draw list (with
    /// those of the nested canvases that sort on their own) is the one it was.
    /// </summary>
    public long DrawListVersion => Kept?.Version ?? 0;

    public RenderMode RenderMode
    {
        get;
        set => SetDrawn(ref field, value);
    } = RenderMode.ScreenSpaceOverlay;

    /// <summary>The display a root canvas is shown on; the window is display 0, so a root canvas meant for another display is neither drawn nor hit.</summary>
    public int TargetDisplay
    {
        get;
        set => SetDrawn(ref field, value);
    }

    /// <summary>The camera that draws the canvas in <see cref="RenderMode.ScreenSpaceCamera"/> mode.</summary>
    public Rendering.Camera? WorldCamera
    {
        get;
        set => SetDrawn(ref field, value);
    }

    /// <summary>How far ahead of its camera a camera canvas stands; kept as a setting, the canvas is drawn over the camera's meshes.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>The camera that draws this root canvas, or none when it draws as an overlay.</summary>
    internal Rendering.Camera? DrawingCamera =>
        RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsDestroyed: false } camera ? camera : null;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetDrawn(ref _sortingOrder, value);
    }

    /// <summary>A nested canvas with this set sorts by its own order among all canvases.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => SetDrawn(ref _overrideSorting, value);
    }

    private float _referencePixelsPerUnit = 100f;

    /// <summary>Sprite pixels per canvas unit at a sprite's own 100 pixels per unit; a root's scaler sets it.</summary>
    public float ReferencePixelsPerUnit
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.Object.GetComponent<CanvasScaler>();
            return scaler is { IsActiveAndEnabled: true } ? scaler.ReferencePixelsPerUnit : root._referencePixelsPerUnit;
        }
        set => _referencePixelsPerUnit = value;
    }

    /// <summary>The factor from canvas units to screen pixels; nested canvases share their root's.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return RootCanvas.ScaleFactor;
            var scaler = Object.GetComponent<CanvasScaler>();
            return scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor() : _scaleFactor;
        }
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a scale factor must be positive");
            _scaleFactor = value;
            DriveRootRect();
        }
    }

    /// <summary>No enabled canvas sits above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The nearest enabled canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var o = Object.Parent; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is { Enabled: true }) return c;
            }
            return null;
        }
    }

    /// <summary>Draws on its own place in the global order: a root, or a nested canvas that overrides sorting.</summary>
    internal bool SortsOnItsOwn => _overrideSorting || IsRootCanvas;

    public RectTransform RectTransform => RectTransform.Of(Object);

    protected internal override void Awake()
    {
        RectTransform.Of(Object);
    }

    protected internal override void OnEnable()
    {
        EventSystem.Ensure();
        _drivenWidth = -1;
        DriveRootRect();
        UIRegistry.Current.MarkLayoutDirty();
    }

    protected internal override void OnDisable()
    {
        if (Object.Transform is RectTransform rt && rt.DrivingCanvas == this) rt.DrivingCanvas = null;
        UIRegistry.Current.MarkLayoutDirty();
    }

    internal override bool WantsFrameCalls => false;

    /// <summary>Keeps a root canvas's rectangle on the screen: size, centre and scale.</summary>
    internal void DriveRootRect()
    {
        if (Object.Transform is not RectTransform rt) return;
        if (!IsActiveAndEnabled || Object.Parent is not null && !IsRootCanvas)
        {
            if (rt.DrivingCanvas == this) rt.DrivingCanvas = null;
            return;
        }
        rt.DrivingCanvas = this;
        var scale = ScaleFactor;
        if (Screen.Width == _drivenWidth && Screen.Height == _drivenHeight && scale == _drivenScale) return;
        _drivenWidth = Screen.Width;
        _drivenHeight = Screen.Height;
        _drivenScale = scale;
        rt.DrivingCanvas = null; // no re-entry while the rectangle is set
        try
        {
            rt.DriveAsRoot(new Vector2(Screen.Width / scale, Screen.Height / scale), scale, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        }
        finally
        {
            rt.DrivingCanvas = this;
        }
    }

    /// <summary>Brings every layout of the world up to date (sizes, positions and layout groups).</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.RebuildAll();
}
