namespace Engine;

/// <summary>How the app wants the screen held.</summary>
public enum ScreenOrientation
{
    Landscape,
    Portrait,
}
