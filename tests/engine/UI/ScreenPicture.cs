using Engine;
using Engine.Window;

namespace Tests.Engine.UI;

/// <summary>
/// Pictures of the screens the layout tests build, to be looked at. With the variable SCREEN_PICTURES
/// naming a folder and a display at hand (run the tests under xvfb-run), <see cref="Keep"/> draws the
/// current world in a real window with the real font, writes "folder/name.png" and then runs the screen's
/// layout check on the real font's glyphs. Without the variable it does nothing. Call it before the
/// headless check, so that a failing screen leaves its picture.
/// </summary>
public static class ScreenPicture
{
    public const string FolderVariable = "SCREEN_PICTURES";

    public static void Keep(string name, LayoutCheck? check = null)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, string.Concat(name.Select(c => Path.GetInvalidFileNameChars().Contains(c) || c == ' ' ? '_' : c)) + ".png");
        var (width, height) = (Screen.Width, Screen.Height);
        using var host = new WindowHost(new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false });
        host.Open();
        host.RunFrame();
        Exception? failed = null;
        host.RequestScreenshot(file, (_, e) => failed = e);
        host.RunFrame();
        host.RunFrame();
        Assert.Null(failed);
        check?.AssertClean(name + " (drawn with the window's font)");
    }
}
