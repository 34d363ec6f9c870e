using System.Diagnostics;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Game.Default;
using Hall.Server.Hosting;
using SlotKit;
using Tests.Hall;

namespace Bench.Scenes;

/// <summary>
/// The reel slot game's scene of the built packs at 1280x720, seated in the first room of the local slot server
/// (on a free port) and playing on auto: spin after spin, each sent to the server, the reels scrolling and
/// stopping on its result, the lines and the win shown and counted, the next spin started. The clock is the
/// hand-driven one; frames wait for the server's replies as the network brings them.
/// </summary>
public sealed class SlotAutoPlayScene : BenchScene
{
    private LocalServers? _servers;

    public SlotGameLayout<SelvatGame> Table { get; private set; } = null!;

    private int _spins;
    private bool _moving;

    /// <summary>Spins started so far (the reels set moving).</summary>
    public int Spins => _spins;

    public override void Open()
    {
        Log.RemoveConsole();
        _servers = HallServers.StartAsync(ServicePorts.Api, "selvat").GetAwaiter().GetResult();
        World.Reset();
        Platform.UseFakes();
        Screen.SetSize(1280, 720);
        Input.Reset();
        PanelTemplates.RegisterAgain();
        UseUIConfig.SetConfig(0);
        AudioBackend.Current = new SilentAudioBackend();
        new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        var login = _servers.Accounts.Login("test01", "123456")!;
        Context.USER_DATA = new UserData { Token = login.Token, NickName = "玩家一号", Head = "3", Gold = 100_000_000 };
        var packs = global::Content.Selvat.SelvatPacks.Build();
        for (var i = 0; i < packs.Count; i++)
        {
            Assets.Code.Selvat.MyResources.BUNDLE[i] = Pack.LoadFromMemory(packs[i].ToBytes(), SelvatGame.GameID + "_" + i + ".p");
        }
        SelvatGame.Register();
        SceneManager.LoadScene(SelvatScene.SceneName);
        var main = Until(() => World.Current.FindObjectOfType<Selvat_GameMain>() is { selectLayout: not null } m ? m : null, "the room selection");
        Until(() => SlotNetManager<SelvatGame>.Client is { } ? true : (bool?)null, "the connection");
        Frames(30);
        main.selectLayout!.OnClick_Level(0);
        Table = Until(() => main.gameLayout is { Object.ActiveInHierarchy: true } t ? t : null, "the reel table");
        Frames(30);
        Table.OnClick_AutoStart();
        Until(() => _spins >= 3 ? true : (bool?)null, "three spins");
    }

    /// <summary>
    /// Holds the table in the middle of an automatic spin: the spin's routine stopped (no request goes out, no
    /// reply comes in), the reels scrolling and the banner turning until the scene ends, auto play still on.
    /// </summary>
    public void HoldSpinning()
    {
        Until(() => Table.GameStep == 0 && !Table.moveItemManager!.IsMove() ? true : (bool?)null, "the end of a spin");
        Table.StopAllRoutines();
        Table.TopAnimChange(true);
        Table.moveItemManager!.StartMove();
        Frames(120);
    }

    public override void Frame()
    {
        base.Frame();
        var moving = Table?.moveItemManager?.IsMove() ?? false;
        if (moving && !_moving) _spins++;
        _moving = moving;
    }

    /// <summary>Frames until the value is there, the network given a moment between them.</summary>
    private T Until<T>(Func<T?> value, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (value() is { } v) return v;
            Frame();
            Thread.Sleep(1);
        }
        throw new TimeoutException("no " + what + " within a minute");
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public override void Dispose()
    {
        foreach (var root in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(root);
        SlotNetManager<SelvatGame>.Clear();
        SlotNetManager<SelvatGame>.Stop();
        ServerOverrides.Reset();
        Context.USER_DATA = null;
        UseUIConfig.Clear();
        _servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
