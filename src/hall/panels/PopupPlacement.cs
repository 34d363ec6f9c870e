using Engine;

/// <summary>Puts pop-ups made from built-in resources under the scene object named "Canvas".</summary>
internal static class PopupPlacement
{
    public const string CanvasName = "Canvas";

    /// <summary>
    /// Instantiates the resource at <paramref name="path"/> as the last child of "Canvas", keeping its own
    /// local layout. With no such resource or no "Canvas" nothing is made and an error is logged.
    /// </summary>
    public static SceneObject? Instantiate(string path, string what)
    {
        var canvas = World.Current.Find(CanvasName);
        if (canvas is null)
        {
            Log.Error($"{what}: no scene object named {CanvasName}; not shown");
            return null;
        }
        var template = string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Error($"{what}: no resource \"{path}\"; not shown");
            return null;
        }
        var made = template.Instantiate(canvas);
        made.SetAsLastSibling();
        return made;
    }
}
