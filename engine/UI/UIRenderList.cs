namespace Engine.UI;

/// <summary>What the window backend draws each frame: every active canvas's commands, back to front.</summary>
public static class UIRenderList
{
    /// <summary>
    /// Brings layouts up to date and replaces the contents of <paramref name="into"/> with the draw
    /// commands of every active canvas in sorting order, back to front. Canvas group alpha is already
    /// multiplied into the colours; masks come as matched push and pop clip commands.
    /// </summary>
    public static void Collect(List<DrawCommand> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        Canvas.ForceUpdateCanvases();
        var walker = UIWalker.Shared;
        walker.Walk(draw: true, hits: false);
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
        walker.Walk(draw: true, hits: false, record: true);
        walker.CopyCommands(into);
        walker.CopyDrawn(sources);
    }
}

