namespace Engine.UI;

/// <summary>How a root canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything on the screen, after the cameras: world units are screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>
    /// Laid out as an overlay, but drawn by <see cref="Canvas.WorldCamera"/> after its meshes, into that
    /// camera's picture (its target texture, laid out at the texture's size), and only when the camera
    /// sees the canvas's layer. Without a camera it draws as an overlay.
    /// </summary>
    ScreenSpaceCamera = 1,
}
