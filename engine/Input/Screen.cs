namespace Engine;

/// <summary>
/// The window's drawable size in pixels. Screen space has its origin at the bottom-left corner with
/// y up; the window backend sets the size when the window opens or is resized.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The orientation the app asks for; the window backend shapes the window to it.</summary>
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>Seconds without input before the display may sleep; <see cref="NeverSleep"/> keeps it awake.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    /// <summary>Sets the size; an empty size (a minimised window) keeps the last real one.</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        Width = w;
        Height = h;
    }
}
