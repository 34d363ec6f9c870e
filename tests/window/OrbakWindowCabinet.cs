using System.Text;
using Engine;
using Engine.Platform;
using Engine.Window;
using Game.Default;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tests.Games.Orbak;

namespace Tests.Window;

/// <summary>
/// The animal-wheel scene of the built packs in a real window of 1280 by 720, seated at a stand-in game server
/// in round 7; pictures go to the folder ORBAK_SCREENSHOT names (kept), else to a temporary one (removed).
/// </summary>
internal sealed class OrbakWindowCabinet : IDisposable
{
    private readonly World _world;
    private readonly UserData? _savedUser;
    private readonly string? _kept;
    public readonly OrbakTableHost Server = new() { Seat = 1 };
    public readonly WindowHost Host = new(new WindowOptions { Width = 1280, Height = 720, Audio = false, Resizable = false });
    public readonly string Folder;

    public OrbakWindowCabinet(string name)
    {
        _kept = Environment.GetEnvironmentVariable("ORBAK_SCREENSHOT");
        Folder = string.IsNullOrEmpty(_kept) ? Path.Combine(Path.GetTempPath(), $"{name}-{Guid.NewGuid():N}") : Path.GetFullPath(_kept);
        Directory.CreateDirectory(Folder);
        _world = World.Reset();
        Platform.UseFakes();
        _savedUser = Context.USER_DATA;
        Server.Route(10007, _ => new JObject { ["Status"] = 1, ["DeskID"] = 3, ["OrderID"] = 1, ["SeatCount"] = 8 });
    }

    /// <summary>Opens the window, loads the scene and waits for the seat.</summary>
    public Orbak_Game_Main Seat()
    {
        Host.Open();
        Context.USER_DATA = new UserData { Token = "tok-shot" };
        ServerOverrides.SetPort("orbak", Server.Port);
        GameItem_Orbak._bundles[0] = OrbakTestPacks.Part(0);
        GameItem_Orbak._bundles[1] = OrbakTestPacks.Part(1);
        OrbakScene.Register();
        SceneManager.LoadScene(OrbakScene.SceneName);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Orbak_Game_Main.Instance is not { Entered: true, RoundNo: 7 })
        {
            Assert.True(DateTime.UtcNow < until, "not seated");
            Assert.True(Host.RunFrame());
            Thread.Sleep(5);
        }
        return Orbak_Game_Main.Instance;
    }

    /// <summary>The window's picture now, written as <paramref name="name"/>.png.</summary>
    public SKBitmap Shot(string name, int framesFirst = 0)
    {
        for (var i = 0; i < framesFirst; i++) Host.RunFrame();
        var path = Path.Combine(Folder, name + ".png");
        Host.RequestScreenshot(path);
        Host.RunFrame();
        Host.RunFrame();
        return SKBitmap.Decode(path);
    }

    /// <summary>A message handed to the client as the transport would.</summary>
    public static void Deliver(int cmd, JObject data) =>
        Orbak_NetManager.Receive(Encoding.UTF8.GetBytes(new JObject { ["Cmd"] = cmd, ["Data"] = data }.ToString()));

    public void Dispose()
    {
        foreach (var o in _world.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        Orbak_NetManager.Stop();
        Orbak_NetManager.ClearHandlers();
        ServerOverrides.Reset();
        GameItem_Orbak.ForgetBundles();
        Context.USER_DATA = _savedUser;
        Host.Dispose();
        Server.Dispose();
        if (string.IsNullOrEmpty(_kept)) Directory.Delete(Folder, true);
    }
}
