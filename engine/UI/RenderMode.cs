namespace Engine.UI;

/// <summary>How a canvas is drawn. Only screen-space overlay exists: world units are screen pixels.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
}
