using System.Numerics;
using Engine.UI;

namespace Game.Common;

/// <summary>
/// The object a game scene gives the notice marquee to be placed under: a root canvas of its own (scaled from
/// the game's reference size, in the drawing order the game picks) holding the object the hall's notice
/// manager looks up by its path. The game then places that object so that the strip, at the skin's notice
/// position from it, runs in a band its screens leave free.
/// </summary>
public static class MarqueeHolder
{
    /// <summary>
    /// Makes "root/holder" for <paramref name="path"/> (its first two names), the holder stretched over the
    /// root canvas; the caller moves it.
    /// </summary>
    public static RectTransform Create(string path, Vector2 reference, int sortingOrder, CanvasScaler.ScreenMatchMode matchMode)
    {
        var names = path.Split('/');
        var root = RectTransform.Create(names[0]).Object;
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = reference;
        scaler.MatchMode = matchMode;
        scaler.MatchWidthOrHeight = 0.5f;
        var holder = RectTransform.Create(names[1], root.Transform);
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = Vector2.One;
        holder.SizeDelta = Vector2.Zero;
        return holder;
    }
}
