using Engine.UI;

namespace App.Gallery;

/// <summary>The interactive widgets of the gallery (right half of the screen).</summary>
public static class GalleryWidgets
{
    public static void Build(RectTransform root, Sprite panel)
    {
    }
}
