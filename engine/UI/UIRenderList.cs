namespace Engine.UI;

/// <summary>
/// What the window backend draws each frame: the canvases of each camera that draws to the screen,
/// after its meshes, then the overlay canvases over everything; each list back to front.
/// </summary>
public static class UIRenderList
{
    /// <summary>
    /// Brings layouts up to date and replaces the contents of <paramref name="into"/> with the draw
    /// commands of every active canvas drawn on the screen, back to front: the canvases of the screen
    /// cameras in the cameras' order, then the overlays in sorting order. Canvas group alpha is already
    /// multiplied into the colours; masks come as matched push and pop clip commands.
    /// </summary>
    public static void Collect(List<DrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        foreach (var camera in Rendering.Camera.ScreenCameras())
        {
            walker.Walk(draw: true, hits: false, c => ReferenceEquals(c.DrawingCamera, camera) && Sees(camera, c));
            walker.CopyCommands(into);
        }
        walker.Walk(draw: true, hits: false, UIWalker.Overlay);
        walker.CopyCommands(into);
    }

    /// <summary>
    /// As <see cref="Collect"/>, and also lists which graphic drew which of the commands, in drawing order:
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
        void Take(Func<Canvas, bool> accept)
        {
            walker.Walk(draw: true, hits: false, accept, record: true);
            var at = into.Count;
            walker.CopyCommands(into);
            walker.CopyDrawn(sources, at);
        }
        foreach (var camera in Rendering.Camera.ScreenCameras())
            Take(c => ReferenceEquals(c.DrawingCamera, camera) && Sees(camera, c));
        Take(UIWalker.Overlay);
    }

    /// <summary>The overlay canvases' commands only (drawn after every camera).</summary>
    public static void CollectOverlays(List<DrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Canvas.ForceUpdateCanvases();
        UIWalker.Shared.Walk(draw: true, hits: false, UIWalker.Overlay);
        UIWalker.Shared.CopyCommands(into);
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
            UIWalker.Shared.Walk(draw: true, hits: false, c => ReferenceEquals(c.DrawingCamera, camera) && Sees(camera, c));
            UIWalker.Shared.CopyCommands(into);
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

    private static bool Sees(Rendering.Camera camera, Canvas canvas) => (camera.CullingMask & (1 << (canvas.Object.Layer & 31))) != 0;
}
