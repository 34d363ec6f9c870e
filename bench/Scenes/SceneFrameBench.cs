using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Platform;
using Engine.UI;
using Engine.Window;
using Game.Default;
using Game_Orbak.Client;
using Hall.Server.Hosting;

namespace Bench.Scenes;

/// <summary>
/// A drawn window frame of the scenes a player sees most, each at 1366x768 and 1920x1080, beside the budget of
/// 8 ms: the login scene (its background video playing) and the lobby (signed in at the local servers, the
/// marquee running), a crowded fish table of the Fenla packs (200 swimming fish and 64 flying shots, as a tide
/// under auto-fire gives), the slot game's reels spinning, and the animal wheel spinning, seen from the cabinet's
/// camera and in its close-up. Every frame is drawn (the rest of an unchanged frame is off) and the frame cap is
/// lifted, so the figure is what one drawn frame costs: the median and the 99th percentile over the measured
/// seconds, the bytes allocated per frame, how many screens the frame's quads cover (overdraw counted) as the scene
/// asks for them and as the renderer fills them (cut to their pictures' content), and the process's processor time
/// per frame (every thread, the rasteriser's too: on a loaded machine it varies less
/// than the wall-clock figures). The first line, an empty window, is the floor: clearing and presenting a frame.
///
///   dotnet run -c Release --project bench -- scenes [--size WxH] [--seconds S] [--only NAME] [--shots DIR] [--plain | --compare | --compare-outline | --compare-whole | --compare-batch]
///
/// --shots saves a picture of each scene after its measurement into DIR (scene-WxH.png). --plain draws as the
/// renderer did before it spared the rasteriser (every quad blended and whole, every mesh whole); --compare takes turns between that
/// and today's drawing in quarter-second slices and prints a line of each, so both see the same load;
/// --compare-outline takes turns in the same way between quads cut to their pictures' content box alone
/// (<see cref="UIRenderer.Outline"/> off) and today's finer outlines; --compare-whole between the wide discs drawn
/// whole (<see cref="SceneRenderer.SpareCovered"/> off: their covered middles filled) and today's; --compare-batch between
/// each mesh drawn on its own (<see cref="SceneRenderer.Batched"/> off) and today's runs of one mesh drawn as instances.
///
/// Needs a display as large as the largest size (DISPLAY; else run it under
/// <c>xvfb-run -a -s "-screen 0 1920x1200x24"</c>). Without --size each size runs in a process of its own.
/// </summary>
public static class SceneFrameBench
{
    public const double BudgetMs = 8;

    private static readonly string[] Sizes = ["1366x768", "1920x1080"];

    public static int Run(string[] args)
    {
        string? size = null, only = null, shots = null;
        var seconds = 5.0;
        var compare = false;
        var outline = false;
        var whole = false;
        var batch = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size": size = args[++i]; break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only": only = args[++i]; break;
                case "--shots": shots = Path.GetFullPath(args[++i]); break;
                case "--plain":
                    UIRenderer.Spare = false;
                    SceneRenderer.SpareCovered = false;
                    SceneRenderer.Batched = false;
                    break;
                case "--compare": compare = true; break;
                case "--compare-outline": outline = true; break;
                case "--compare-whole": whole = true; break;
                case "--compare-batch": batch = true; break;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("scenes: no display (set DISPLAY or run under xvfb-run -a -s \"-screen 0 1920x1200x24\")");
            return 2;
        }
        if (size is null)
        {
            // one process a size: the hall's scenes register once a process
            var code = 0;
            Header();
            foreach (var s in Sizes)
            {
                var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
                var self = Environment.GetCommandLineArgs()[0];
                if (!string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), Path.GetFileNameWithoutExtension(self), StringComparison.Ordinal))
                    info.ArgumentList.Add(self);
                foreach (var a in new[] { "scenes", "--size", s, "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--no-header" }) info.ArgumentList.Add(a);
                if (only is not null)
                {
                    info.ArgumentList.Add("--only");
                    info.ArgumentList.Add(only);
                }
                if (!UIRenderer.Spare) info.ArgumentList.Add("--plain");
                if (compare) info.ArgumentList.Add("--compare");
                if (outline) info.ArgumentList.Add("--compare-outline");
                if (whole) info.ArgumentList.Add("--compare-whole");
                if (batch) info.ArgumentList.Add("--compare-batch");
                if (shots is not null)
                {
                    info.ArgumentList.Add("--shots");
                    info.ArgumentList.Add(shots);
                }
                using var child = Process.Start(info)!;
                child.WaitForExit();
                code = Math.Max(code, child.ExitCode);
            }
            return code;
        }
        if (!args.Contains("--no-header")) Header();
        var parts = size.Split('x');
        var (w, h) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        Mode[] modes = compare ? [new(false, true, false, false, " (plain)"), new(true, true, true, true, "")]
            : outline ? [new(true, false, true, true, " (box)"), new(true, true, true, true, "")]
            : whole ? [new(true, true, false, true, " (whole)"), new(true, true, true, true, "")]
            : batch ? [new(true, true, true, false, " (alone)"), new(true, true, true, true, "")]
            : [new(UIRenderer.Spare, UIRenderer.Outline, SceneRenderer.SpareCovered, SceneRenderer.Batched, "")];
        return RunSize(w, h, seconds, only, shots, modes).GetAwaiter().GetResult();
    }

    /// <summary>A way of drawing measured: the renderer's switches as they are set for it, and the label of its line.</summary>
    private readonly record struct Mode(bool Spare, bool Outline, bool Covered, bool Batched, string Label)
    {
        public static Mode Now => new(UIRenderer.Spare, UIRenderer.Outline, SceneRenderer.SpareCovered, SceneRenderer.Batched, "");

        public void Set() => (UIRenderer.Spare, UIRenderer.Outline, SceneRenderer.SpareCovered, SceneRenderer.Batched) = (Spare, Outline, Covered, Batched);
    }

    private static void Header() =>
        Console.WriteLine($"{"scene",-22} {"size",-10} {"frames",7} {"median",9} {"p99",9} {"budget",8}  {"B/frame",8} {"screens",8} {"filled",7} {"cpu/frame",10}");

    private static async Task<int> RunSize(int width, int height, double seconds, string? only, string? shots, Mode[] modes)
    {
        Log.Enabled = false;
        var data = Path.Combine(Path.GetTempPath(), $"scenes-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var options = LocalServerOptions.OnFreePorts();
        options.Log = _ => { };
        options.PackFolder = data;
        await using var servers = await LocalServers.StartAsync(options);
        var failed = false;
        try
        {
            var scenes = new (string Name, Func<WindowHost, IEnumerable<bool>> Enter)[]
            {
                ("empty (floor)", host => Empty()),
                ("4 screens of fill", host => Fill(4)),
                ("login", host => Hall.Login(servers, data)),
                ("lobby", host => Hall.Lobby()),
                ("fenla table", host => Fish.Table()),
                ("slot spinning", host => Slot.Spinning()),
                ("wheel spinning", host => Wheel.Spinning()),
                ("wheel close-up", host => Wheel.CloseUp()),
            };
            using var host = new WindowHost(new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false, Rest = false, Title = "scenes" });
            host.Open();
            foreach (var (name, enter) in scenes)
            {
                if (only is not null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
                try
                {
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    foreach (var ready in enter(host))
                    {
                        if (ready) break;
                        if (DateTime.UtcNow > deadline) throw new TimeoutException("the scene did not come within 60 s");
                        if (!host.RunFrame()) throw new InvalidOperationException("the window closed");
                    }
                    Measure(host, name, width, height, seconds, modes);
                    if (shots is not null) Shoot(host, Path.Combine(shots, $"{string.Join('-', name.Split(' ', '(', ')').Where(w => w.Length > 0))}-{width}x{height}.png"));
                }
                catch (Exception ex)
                {
                    failed = true;
                    Console.WriteLine($"{name,-22} {width + "x" + height,-10} failed: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Measures the scene for <paramref name="seconds"/>; with more than one of <paramref name="modes"/> (the drawing as
    /// it was before the rasteriser was spared, <see cref="UIRenderer.Spare"/> off, or with quads cut to their content
    /// box alone, <see cref="UIRenderer.Outline"/> off, or the wide discs whole, <see cref="SceneRenderer.SpareCovered"/>
    /// off, or each mesh drawn alone, <see cref="SceneRenderer.Batched"/> off) they take turns with today's in short slices, so all see the
    /// same load, and each gets a line.
    /// </summary>
    private static void Measure(WindowHost host, string name, int width, int height, double seconds, Mode[] modes)
    {
        var compare = modes.Length > 1;
        var kept = Mode.Now;
        var stats = modes.Select(_ => new FrameStats()).ToArray();
        var cpu = new double[modes.Length];
        var screens = new double[modes.Length];
        var filled = new double[modes.Length];
        var frames = new int[modes.Length];
        var clock = Stopwatch.StartNew();
        host.Stats = stats[0];
        while (clock.Elapsed.TotalSeconds < 1) Frame(host); // warm: glyphs rasterised, textures uploaded
        var process = Process.GetCurrentProcess();
        clock.Restart();
        for (var slice = 0; clock.Elapsed.TotalSeconds < seconds; slice++)
        {
            var m = slice % modes.Length;
            modes[m].Set();
            host.Stats = null;
            Frame(host); // the first frame after a switch is not counted
            if (slice < modes.Length) stats[m].Take();
            host.Stats = stats[m];
            process.Refresh();
            var before = process.TotalProcessorTime;
            var until = clock.Elapsed.TotalSeconds + (compare ? 0.25 : seconds);
            while (clock.Elapsed.TotalSeconds < until)
            {
                var was = UIRenderer.Filled;
                Frame(host);
                filled[m] += (UIRenderer.Filled - was) / (width * (double)height);
                screens[m] += Coverage(host.LastRecord, width, height);
                frames[m]++;
            }
            process.Refresh();
            cpu[m] += (process.TotalProcessorTime - before).TotalMilliseconds;
        }
        host.Stats = null;
        kept.Set();
        if (Environment.GetEnvironmentVariable("SCENES_PASSES") is not null) Passes(host, width, height);
        for (var m = 0; m < modes.Length; m++)
        {
            var s = stats[m].Take();
            var verdict = s.Median <= BudgetMs ? "ok" : "over";
            var label = name + modes[m].Label;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,-22} {width + "x" + height,-10} {s.Drawn,7} {s.Median,6:0.00} ms {s.P99,6:0.00} ms {BudgetMs,5:0} ms {verdict,-4} {s.BytesPerFrame,8:0} {screens[m] / Math.Max(1, frames[m]),8:0.00} {filled[m] / Math.Max(1, frames[m]),7:0.00} {cpu[m] / Math.Max(1, frames[m]),7:0.00} ms"));
        }
    }

    /// <summary>What the last frame drew, pass by pass and picture by picture (SCENES_PASSES set).</summary>
    private static void Passes(WindowHost host, int width, int height)
    {
        foreach (var p in host.LastRecord.Passes)
            Console.WriteLine($"  pass {p.Camera.Object.Name} {p.W}x{p.H} target={p.Target} clear={p.ClearFlags} meshes={p.Meshes.Count} triangles={p.Meshes.Sum(m => m.Mesh.Triangles.Length / 3)} commands={p.Commands.Count}");
        Console.WriteLine($"  overlays {host.LastRecord.Overlays.Count}, back layers kept {host.BackdropCounts}");
        foreach (var p in host.LastRecord.Passes)
            foreach (var g in p.Meshes.GroupBy(m => (m.Mesh.Name, m.Material?.Color)))
                Console.WriteLine($"    mesh {g.Key.Name} {g.Key.Color} x{g.Count()} tris={g.First().Mesh.Triangles.Length / 3}");
        var all = host.LastRecord.Passes.SelectMany(p => p.Commands).Concat(host.LastRecord.Overlays).ToList();
        var byTex = all.Where(c => c.Kind == DrawKind.Quad).GroupBy(c => c.Texture?.Name ?? "(solid)").Select(g => (g.Key, N: g.Count(), A: g.Sum(c => 0.5 * Math.Abs((c.C2.X - c.C0.X) * (c.C3.Y - c.C1.Y) - (c.C3.X - c.C1.X) * (c.C2.Y - c.C0.Y))) / (width * height), Alpha: g.Average(c => c.Color.a))).OrderByDescending(t => t.A).Take(12);
        foreach (var t in byTex) Console.WriteLine($"    {t.Key,-40} {t.N,5} quads {t.A:0.00} screens alpha {t.Alpha:0.00}");
        Console.WriteLine($"    glyphs {all.Count(c => c.Kind == DrawKind.Glyph)}");
    }

    /// <summary>The scene's next frame saved as a picture, to look at what was measured.</summary>
    private static void Shoot(WindowHost host, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var saved = false;
        host.RequestScreenshot(path, (_, error) =>
        {
            saved = true;
            if (error is not null) Console.WriteLine($"  screenshot {path}: {error.Message}");
        });
        for (var i = 0; i < 10 && !saved; i++) Frame(host);
    }

    private static void Frame(WindowHost host)
    {
        Time.TargetFrameRate = -1; // uncapped: the frame, not the cap (scenes set their own rate)
        if (!host.RunFrame()) throw new InvalidOperationException("the window closed");
    }

    /// <summary>How many screens the frame's quads cover, overdraw counted.</summary>
    private static double Coverage(FrameRecord frame, int width, int height)
    {
        double area = 0;
        void Add(List<DrawCommand> commands, List<bool> skip)
        {
            for (var i = 0; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.Kind is not (DrawKind.Quad or DrawKind.Glyph) || (skip.Count == commands.Count && skip[i])) continue;
                area += 0.5 * Math.Abs((c.C2.X - c.C0.X) * (c.C3.Y - c.C1.Y) - (c.C3.X - c.C1.X) * (c.C2.Y - c.C0.Y));
            }
        }
        foreach (var p in frame.Passes) Add(p.Commands, p.Skip);
        Add(frame.Overlays, frame.OverlaySkip);
        return area / (width * (double)height);
    }

    /// <summary>The hall's own scenes, as the app runs them against the local servers.</summary>
    private static class Hall
    {
        public static IEnumerable<bool> Login(LocalServers servers, string data)
        {
            var args = servers.Ports.SelectMany(p => new[] { "--port", p.Key + "=" + p.Value }).ToArray();
            Platform.UseDesktop(Path.Combine(data, "app"));
            ServerOverrides.Apply(args, Path.Combine(data, "app"));
            PanelTemplates.Register();
            Game.Start.StartScene.Register(UseUIConfig.UIName.Vasto2);
            Game.Login.LoginScene.Register();
            Game.UserCenter.UserCenterScene.Register();
            SceneManager.LoadScene(Game.Start.StartScene.SceneName);
            while (World.Current.FindObjectOfType<Game.Login.Login>() is not { login_Btn: { } button } || !button.Object.ActiveInHierarchy) yield return false;
            // the background video is playing
            var video = World.Current.FindObjectOfType<Engine.Video.VideoPlayer>();
            while (video is { IsPlaying: false }) yield return false;
            yield return true;
        }

        public static IEnumerable<bool> Lobby()
        {
            var login = World.Current.FindObjectOfType<Game.Login.Login>()!;
            login.user_Input!.Text = "test01";
            login.pass_Input!.Text = "123456";
            login.login_Btn!.OnClick.Invoke();
            while (Context.USER_DATA is null || SceneManager.ActiveScene.Name != Game.Drivers.P8Driver.LobbySceneName) yield return false;
            // the marquee's notice comes in
            var until = DateTime.UtcNow.AddSeconds(3);
            while (DateTime.UtcNow < until) yield return false;
            yield return true;
        }
    }

    /// <summary>The Fenla table of its packs with the fish of a tide swimming and the shots of auto-fire flying.</summary>
    private static class Fish
    {
        private const int Bullets = FishTableScene.Bullets;

        public static IEnumerable<bool> Table()
        {
            var (table, fish, bullets) = FishTableScene.Build(scaled: true);
            // the fish are set again now and then and the shots topped up, as the server's lists and auto-fire do
            var keeper = new SceneObject("bench keeper").AddComponent<Keeper>();
            keeper.Refill = frame =>
            {
                for (var i = 0; table.AllBullet.Count < Bullets; i++) table.ApplyBulletRecord(bullets[i % Bullets]);
                if (frame % 600 == 0)
                {
                    foreach (var f in fish) table.ApplyFishRecord(f);
                }
            };
            yield return true;
        }
    }

    /// <summary>Nothing on the screen: what presenting a frame of this size costs before anything is drawn.</summary>
    private static IEnumerable<bool> Empty()
    {
        World.Reset();
        yield return true;
    }

    /// <summary>
    /// Half-clear pictures over the whole screen, one over another: less the floor and divided by their number, what
    /// filling one screen costs the rasteriser at this size, to set a scene's screens against.
    /// </summary>
    private static IEnumerable<bool> Fill(int layers)
    {
        World.Reset();
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        var rgba = new byte[64 * 64 * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(i % 251), 90, 160, 200);
        var picture = Texture2D.FromRgba(64, 64, rgba);
        for (var n = 0; n < layers; n++)
        {
            var layer = RectTransform.Create("layer " + n, canvas);
            layer.AnchorMin = Vector2.Zero;
            layer.AnchorMax = Vector2.One;
            layer.SizeDelta = Vector2.Zero;
            layer.Object.AddComponent<RawImage>().Texture = picture;
        }
        yield return true;
    }

    private sealed class Keeper : Component
    {
        public Action<int>? Refill;
        private int _frames;

        protected internal override void Update() => Refill?.Invoke(++_frames);
    }

    /// <summary>The slot game's packed scene and reel table with the reels spinning.</summary>
    private static class Slot
    {
        public static IEnumerable<bool> Spinning()
        {
            World.Reset();
            Platform.UseFakes();
            var built = Content.Selvat.SelvatPacks.Build();
            Pack Part(int part) => Pack.LoadFromMemory(built[part].ToBytes(), $"0_{part}.p");
            var main = "assets/uiassets/game_selvat/";
            var game = Part(1);
            var scene = Part(2).LoadTemplate(main + "2/scene.tpl")!.Instantiate();
            scene.Find("Canvas/GameMain")!.GetComponent<SlotKit.SlotGameMain<SelvatGame>>()!.Enabled = false;
            var names = game.GetAllAssetNames();
            SlotKit.SlotResources<SelvatGame>.Add(SlotKit.SlotResources<SelvatGame>.Icon, names.Where(p => p.Contains(main + "1/image/game/icon/", StringComparison.Ordinal))
                .OrderBy(p => int.Parse(AssetNames.NameOf(p), CultureInfo.InvariantCulture)).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            SlotKit.SlotResources<SelvatGame>.Add("ButtonIcon", names.Where(p => SlotKit.SlotResources<SelvatGame>.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => game.LoadAsset<Sprite>(p)!).ToArray());
            Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
            var table = (Selvat_GameLayout)game.LoadTemplate(main + "1/prefabs/layouts/gamelayout.tpl")!.Instantiate(scene.Find("Canvas/GameMain"))
                .GetComponent<SlotKit.SlotGameLayout<SelvatGame>>()!;
            table.LoadPrefabs();
            for (var i = 0; i < 3; i++) yield return false;
            table.moveItemManager!.StartMove();
            // the reels keep spinning: started again whenever they stop
            var keeper = new SceneObject("bench keeper").AddComponent<Keeper>();
            keeper.Refill = frame =>
            {
                if (frame % 240 == 0) table.moveItemManager.StartMove();
            };
            yield return true;
        }
    }

    /// <summary>The animal-wheel cabinet of the built packs, the wheel spinning; seen from the cabinet's camera, then in its close-up.</summary>
    private static class Wheel
    {
        public static IEnumerable<bool> Spinning()
        {
            World.Reset();
            Platform.UseFakes();
            var packs = global::Content.Orbak.OrbakPacks.Build();
            GameItem_Orbak._bundles[GameItem_Orbak.PART_CONTENT] = Pack.LoadFromMemory(packs[0].ToBytes(), "11_0.p");
            GameItem_Orbak._bundles[GameItem_Orbak.PART_SCENE] = Pack.LoadFromMemory(packs[1].ToBytes(), "11_1.p");
            if (!OrbakScene.Populate()) throw new InvalidOperationException("the cabinet scene could not be made");
            for (var i = 0; i < 3; i++) yield return false;
            if (滚轮.Instance is { } reels) SceneObject.DestroyImmediate(reels.Object);
            var wheel = 转盘.Instance!;
            wheel.StartRoutine(wheel.开关(false));
            wheel.设置灯光颜色(4);
            // a spin long enough to turn through every measured frame
            wheel.StartRoutine(wheel.旋转到目标(5, (int)转盘.动物类型.熊猫, 0, 100000f));
            for (var i = 0; i < 5; i++) yield return false;
            yield return true;
        }

        public static IEnumerable<bool> CloseUp()
        {
            var rig = 运镜.Instance ?? throw new InvalidOperationException("no camera rig (run the spinning wheel first)");
            rig.StartRoutine(rig.靠近());
            var until = DateTime.UtcNow.AddSeconds(运镜.时长 + 0.5);
            while (DateTime.UtcNow < until) yield return false;
            yield return true;
        }
    }
}
