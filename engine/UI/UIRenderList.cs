namespace Engine.UI;

/// <summary>
/// What the window backend draws each frame: the canvases of each camera that draws to the screen,
/// after its meshes, then the overlay canvases over everything; each list back to front.
/// </summary>
public static class UIRenderList
{
    /// <summary>
    /// Counts the changes of what the collections give: it goes up whenever a collection of the same canvases (the
    /// overlays, the canvases of one camera, all those on the screen) gives other commands than it gave the last
    /// time, because a canvas was walked anew, or a canvas came, went or moved in the order. Equal between two
    /// frames: nothing that these lists draw changed in between (a window may then show the last picture again;
    /// what the meshes of the cameras and the pictures of textures show is not counted here).
    /// </summary>
    public static long Version { get; private set; }

    /// <summary>
    /// Brings layouts up to date and replaces the contents of <paramref name="into"/> with the draw
    /// commands of every active canvas drawn on the screen, back to front: the canvases of the screen
    /// cameras in the cameras' order, then the overlays in sorting order. Canvas group alpha is already
    /// multiplied into the colours; masks come as matched push and pop clip commands.
    /// </summary>
    public static void Collect(List<DrawCommand> into) => Collect(into, fresh: false);

    private static void Collect(List<DrawCommand> into, bool fresh)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        foreach (var camera in Rendering.Camera.ScreenCameras())
        {
            walker.Walk(draw: true, hits: false, UIWalker.CanvasFilter.Of(camera), fresh: fresh);
            if (!fresh) Note(camera, walker);
            walker.CopyCommands(into);
        }
        walker.Walk(draw: true, hits: false, UIWalker.CanvasFilter.Overlay, fresh: fresh);
        if (!fresh) Note(OverlayKey, walker);
        walker.CopyCommands(into);
    }

    /// <summary>
    /// As <see cref="Collect(List{DrawCommand})"/>, every canvas walked anew and nothing kept from earlier walks: what a kept list must
    /// equal (for tests).
    /// </summary>
    internal static void CollectAnew(List<DrawCommand> into) => Collect(into, fresh: true);

    /// <summary>
    /// As <see cref="Collect(List{DrawCommand})"/>, and also lists which graphic drew which of the commands, in drawing order:
    /// what a layout check needs to tell who covers whom.
    /// </summary>
    internal static void CollectWithSources(List<DrawCommand> into, List<DrawnGraphic> sources)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(sources);
        into.Clear();
        sources.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        void Take(UIWalker.CanvasFilter filter)
        {
            walker.Walk(draw: true, hits: false, filter, record: true);
            var at = into.Count;
            walker.CopyCommands(into);
            walker.CopyDrawn(sources, at);
        }
        foreach (var camera in Rendering.Camera.ScreenCameras()) Take(UIWalker.CanvasFilter.Of(camera));
        Take(UIWalker.CanvasFilter.Overlay);
    }

    /// <summary>The overlay canvases' commands only (drawn after every camera).</summary>
    public static void CollectOverlays(List<DrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        walker.Walk(draw: true, hits: false, UIWalker.CanvasFilter.Overlay);
        Note(OverlayKey, walker);
        walker.CopyCommands(into);
    }

    /// <summary>
    /// The commands of the canvases that <paramref name="camera"/> draws (camera canvases naming it, on
    /// a layer it sees). For a camera with a target texture the canvases are laid out at the texture's
    /// size for this, and laid out for the screen again afterwards.
    /// </summary>
    public static void CollectFor(Rendering.Camera camera, List<DrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        int screenW = Screen.Width, screenH = Screen.Height;
        var (w, h) = camera.TargetSize;
        var resized = (w, h) != (screenW, screenH);
        if (resized) Screen.SetSize(w, h);
        try
        {
            Canvas.ForceUpdateCanvases();
            var walker = UIWalker.Shared;
            walker.Walk(draw: true, hits: false, UIWalker.CanvasFilter.Of(camera));
            Note(camera, walker);
            walker.CopyCommands(into);
        }
        finally
        {
            if (resized)
            {
                Screen.SetSize(screenW, screenH);
                UIRegistry.Current.MarkLayoutDirty();
            }
        }
    }

    private static readonly object OverlayKey = new();

    // what each collection gave the last time: its root canvases and how often each had been walked anew
    private static readonly Dictionary<object, List<(Canvas Canvas, long Version)>> Last = new(ReferenceEqualityComparer.Instance);
    private static readonly List<(Canvas Canvas, long Version)> Now = [];

    /// <summary>Counts a change of <see cref="Version"/> when the walk gave other canvases or other walks of them than last time.</summary>
    private static void Note(object key, UIWalker walker)
    {
        walker.Versions(Now);
        if (!Last.TryGetValue(key, out var last))
        {
            last = [];
            Last[key] = last;
            if (key is Rendering.Camera) ForgetDestroyedCameras();
        }
        var same = last.Count == Now.Count;
        for (var i = 0; same && i < Now.Count; i++) same = ReferenceEquals(last[i].Canvas, Now[i].Canvas) && last[i].Version == Now[i].Version;
        if (same) return;
        Version++;
        last.Clear();
        last.AddRange(Now);
    }

    private static void ForgetDestroyedCameras()
    {
        List<object>? gone = null;
        foreach (var key in Last.Keys)
        {
            if (key is Rendering.Camera { IsDestroyed: true }) (gone ??= []).Add(key);
        }
        if (gone is null) return;
        foreach (var key in gone) Last.Remove(key);
    }
}
