using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Window;
using Game.Login;
using Game.Start;

namespace App;

/// <summary>
/// The hall: opens the window on the start scene (logos, then the login scene, from which the sign-in
/// leads into the user centre) and runs it from real
/// time until the window is closed or the app quits. <c>--frames N</c> ends after N frames;
/// <c>--screenshot PATH</c> writes a PNG of the last frame (after N frames, 30 by default) and ends.
/// <c>--font FILE</c> names a font, <c>--size WxH</c> the window size, <c>--data DIR</c> the data
/// folder; <c>--server HOST</c> and <c>--port NAME=N</c> point the hall at other servers.
/// <c>--gallery</c> shows the UI gallery instead.
/// </summary>
public static class Program
{
    public const string StartSceneName = StartScene.SceneName;

    /// <summary>The hall skin this build starts with.</summary>
    public const UseUIConfig.UIName Skin = UseUIConfig.UIName.Vasto2;

    public static int Main(string[] args)
    {
        if (args.Contains("--gallery")) return Gallery.GalleryApp.Run(args);
        int? frames = null;
        string? screenshot = null;
        var options = new WindowOptions { Title = "游戏大厅" };
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--frames":
                        frames = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        if (frames < 1) throw new ArgumentException("--frames needs a count of at least 1");
                        break;
                    case "--screenshot":
                        screenshot = Next();
                        break;
                    case "--font":
                        options.FontPath = Next();
                        break;
                    case "--size":
                        var parts = Next().Split('x');
                        if (parts.Length != 2) throw new ArgumentException("--size expects WxH, e.g. 1280x720");
                        options.Width = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        options.Height = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
                        break;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("hall: " + e.Message);
            return 2;
        }
        if (screenshot is not null) frames ??= 30;

        World.Reset();
        var dataFolder = Paths.DataFolderFrom(args);
        Platform.UseDesktop(dataFolder);
        try
        {
            Game.Default.ServerOverrides.Apply(args, dataFolder);
        }
        catch (Exception e) when (e is ArgumentException or IOException or Newtonsoft.Json.JsonException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        PanelTemplates.Register();
        StartScene.Register(Skin);
        LoginScene.Register();
        Game.UserCenter.UserCenterScene.Register();

        using var host = new WindowHost(options);
        try
        {
            host.Open();
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine("hall: " + ex.Message);
            return 2;
        }
        SceneManager.LoadScene(StartSceneName);
        Exception? shotError = null;
        while (frames is null || host.FramesDrawn < frames.Value)
        {
            if (screenshot is not null && host.FramesDrawn == frames!.Value - 1)
                host.RequestScreenshot(screenshot, (_, e) => shotError = e);
            if (!host.RunFrame()) break;
        }
        World.Current.Quit();
        Platform.SaveSettingsIfChanged();
        return shotError is null ? 0 : 1;
    }
}
