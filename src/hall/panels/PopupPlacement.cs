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

    /// <summary>
    /// As <see cref="Instantiate(string, string)"/>, and gives the panel component of type
    /// <typeparamref name="T"/> on the made object; a resource without one is destroyed again and logged.
    /// </summary>
    public static T? Instantiate<T>(string path) where T : Component
    {
        var what = typeof(T).Name;
        var made = Instantiate(path, what);
        if (made is null) return null;
        var panel = made.GetComponent<T>();
        if (panel is null)
        {
            Log.Error($"{what}: \"{path}\" has no {what}");
            SceneObject.Destroy(made);
        }
        return panel;
    }
}
