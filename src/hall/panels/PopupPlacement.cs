using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Game.Socket;

/// <summary>
/// Puts pop-ups made from built-in resources under the scene object named "Canvas". Their boxes stand clear of
/// the strip of the notice marquee: above it, as the resources lay them out; where the strip stands turned
/// above the middle (<see cref="NoticeManager.Turned"/>), mirrored below it.
/// </summary>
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
        FaceTheMarquee(made);
        return made;
    }

    // the pop-ups whose boxes stand mirrored now
    private static readonly ConditionalWeakTable<SceneObject, object> Mirrored = new();

    /// <summary>
    /// Lays the boxes of a pop-up (its children not stretched over it) out for the marquee's strip as it stands
    /// in the active scene: as the resource has them, or mirrored about the middle (each box where its mirror image
    /// stands) while the strip is turned.
    /// Run again when a kept pop-up shows again.
    /// </summary>
    public static void FaceTheMarquee(SceneObject popup)
    {
        var mirror = NoticeManager.Turned;
        if (Mirrored.TryGetValue(popup, out _) == mirror) return;
        foreach (var child in popup.Children)
        {
            if (child.Transform is not RectTransform box || box.AnchorMin != box.AnchorMax) continue;
            box.AnchoredPosition = box.AnchoredPosition with { Y = -box.AnchoredPosition.Y };
            box.Pivot = box.Pivot with { Y = 1 - box.Pivot.Y };
        }
        if (mirror) Mirrored.Add(popup, popup);
        else Mirrored.Remove(popup);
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
