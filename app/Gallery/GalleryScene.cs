namespace App.Gallery;

/// <summary>The gallery's scene: one of each widget.</summary>
public static class GalleryScene
{
    public static void Build()
    {
    }
}
