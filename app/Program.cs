using Engine;
using Engine.Platform;
using Engine.Window;
using Game.Login;
using Game.Start;

namespace App;

/// <summary>
/// The hall: opens the window on the start scene (logos, then the login scene, from which the sign-in
/// leads into the user centre) and runs it from real time until the window is closed, the app
/// quits or SIGTERM or SIGINT comes (each ends the same way, with the exit save). The window flags are those of <see cref="WindowFlags"/>; <c>--data DIR</c> names the data
/// folder, <c>--server HOST</c> and <c>--port NAME=N</c> point the hall at other servers.
/// <c>--gallery</c> shows the UI gallery instead. With an end-to-end driver's switch ("-bjlverify") the driver
/// plays the hall and the exit code is its verdict: 0 passed, 1 failed. <c>--quit-at-login</c> ends the app at the
/// first frame drawn with the login panel on it and prints how long the start took (see <see cref="LoginTiming"/>).
/// </summary>
public static class Program
{
    public const string StartSceneName = StartScene.SceneName;

    /// <summary>The hall skin this build starts with.</summary>
    public const UseUIConfig.UIName Skin = UseUIConfig.UIName.Vasto2;

    public static int Main(string[] args)
    {
        if (args.Contains("--gallery")) return Gallery.GalleryApp.Run(args);
        // from the start: a signal during the set-up ends the run before its first frame
        using var signals = new QuitSignals();
        if (WindowFlags.ParseOrReport(args, "游戏大厅", "hall") is not { } flags) return 2;
        var frames = flags.Frames;
        var screenshot = flags.Screenshot;
        var quitAtLogin = args.Contains(LoginTiming.Flag);

        World.Reset();
        var dataFolder = Paths.DataFolderFrom(args);
        Platform.UseDesktop(dataFolder);
        Game.Default.TransportLogging.UseEngineLog();
        try
        {
            Game.Default.ServerOverrides.Apply(args, dataFolder);
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException
                                       or Newtonsoft.Json.JsonException)
        {
            // a broken hall.json or a bad --server/--port value
            Console.Error.WriteLine("hall: " + e.Message);
            return 2;
        }
        PanelTemplates.Register();
        StartScene.Register(Skin);
        LoginScene.Register();
        Game.UserCenter.UserCenterScene.Register();
        Assets.Scritp.Game_Selvat.SelvatGame.Register();
        Assets.Code.Poker.PokerGame.Register();
        Assets.Code.Fenla.FenlaGame.Register();
        Assets.Code.Dorvo.DorvoGame.Register();
        Assets.Code.Pasik.PasikGame.Register();
        Game_Orbak.Client.OrbakGame.Register();
        Game.Baccara.BaccaraGame.Register();
        Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.Register();
        Game.Drivers.DriverBoot.OnFirstScene(Platform.CommandLine);

        using var host = new WindowHost(flags.Options);
        if (!WindowFlags.Open(host, "hall")) return 2;
        SceneManager.LoadScene(StartSceneName);
        Exception? shotError = null;
        while ((frames is null || host.FramesDrawn < frames.Value) && !signals.Requested)
        {
            if (screenshot is not null && host.FramesDrawn == frames!.Value - 1)
                host.RequestScreenshot(screenshot, (_, e) => shotError = e);
            if (!host.RunFrame()) break;
            if (quitAtLogin && LoginTiming.PanelShown())
            {
                Console.Error.WriteLine(LoginTiming.Report());
                break;
            }
        }
        // closing the window, the frame count, the app's own quit and SIGTERM or SIGINT all end here
        if (signals.Received is { } signal) Log.Info("hall: " + signal + " received, quitting");
        World.Current.Quit();
        Platform.SaveSettingsIfChanged();
        // with an end-to-end driver on, its verdict is the exit code
        return Game.Drivers.DriverVerdict.ExitCode ?? (shotError is null ? 0 : 1);
    }
}
