using Engine;
using Engine.Platform;

namespace App;

public static class Program
{
    public const string StartSceneName = "Start";

    public static int Main(string[] args)
    {
        if (args.Contains("--gallery")) return Gallery.GalleryApp.Run(args);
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
        SceneManager.Register(StartSceneName, _ => { });
        SceneManager.LoadScene(StartSceneName);
        var world = World.Current;
        for (var frame = 0; frame < 3 && !world.QuitRequested; frame++) world.Step(1f / 60);
        world.Quit();
        Platform.SaveSettingsIfChanged();
        return 0;
    }
}
