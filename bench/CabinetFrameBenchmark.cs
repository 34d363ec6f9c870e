/*
 * Times whole window frames of one fixed scene, which is built once and then only turned. The
 * set-up resets the world, opens a window, builds the 3D objects and the canvas, and runs a few
 * frames before measuring starts. Each measured call then turns two transforms and runs one host
 * frame. The host and both transforms are kept in fields that the set-up fills, so a frame cannot
 * run before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;

namespace Bench;

/// <summary>
/// One drawn window frame of a 3D scene the size of the animal-wheel cabinet: a turning disc with 24
/// lights in three shared materials, four figures of two parts on a counter-turning base, a pointer, a
/// rig of four cameras (the first one drawing) and a canvas of 60 images and 20 texts over it. The goal
/// is well inside 16.7 ms. Needs a display (DISPLAY, or run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class CabinetFrameBenchmark
{
    private WindowHost? _host;
    private Transform? _disc;
    private Transform? _centre;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _host = new WindowHost(new WindowOptions { Width = 1366, Height = 768, Audio = false, Title = "bench" });
        _host.Open();
        Time.TargetFrameRate = -1;
        Build();
        // The first frames do one-time work such as JIT compilation; running five here keeps that
        // out of the measured figure.
        for (var i = 0; i < 5; i++) _host.RunFrame();
    }

    [Benchmark(Description = "frame: cabinet scene + canvas")]
    public void Frame()
    {
        // the wheel turns every frame, as it does during a spin
        _disc!.LocalEulerAngles += new Vector3(0, 1.5f, 0);
        // The base turns 0.7 against the disc's 1.5, so the two part by 2.2 per frame and both
        // subtrees move each time.
        _centre!.LocalEulerAngles -= new Vector3(0, 0.7f, 0);
        _host!.RunFrame();
    }

    /// <summary>
    /// The host is still null if the set-up failed before creating it, hence the null check.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>
    /// Position and size are local to the parent, so a part under a scaled parent is scaled again.
    /// The material is assigned as given, so parts passed the same instance share it.
    /// </summary>
    private static MeshRenderer Part(string name, SceneObject parent, PrimitiveType shape, Material material, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Primitive = shape;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private void Build()
    {
        var rig = new SceneObject("运镜");
        for (var i = 0; i < 4; i++)
        {
            var cam = new SceneObject("Camera" + i, rig).AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(0, 9, -11);
            cam.Transform.EulerAngles = new Vector3(38, 0, 0);
            cam.ClearFlags = CameraClearFlags.SolidColor;
            // All four cameras have the same pose, but only the first is enabled.
            cam.Enabled = i == 0;
        }

        var lightMaterials = new[] { new Material("灯红", new Color(0.9f, 0.1f, 0.1f)), new Material("灯绿", new Color(0.1f, 0.85f, 0.2f)), new Material("灯黄", new Color(0.95f, 0.85f, 0.1f)) };
        var wheel = new SceneObject("转盘");
        // This object stays unscaled and only turns. The plate's flattening scale sits on a child
        // of its own, so the lights beside it are not squashed.
        var disc = new SceneObject("转盘变换", wheel);
        _disc = disc.Transform;
        Part("盘面", disc, PrimitiveType.Cylinder, new Material("盘", new Color(0.2f, 0.3f, 0.7f)), Vector3.Zero, new Vector3(8, 0.25f, 8));
        var lights = new SceneObject("灯", disc);
        for (var i = 0; i < 24; i++)
        {
            // Lights stand 15 degrees apart at radius 3.5: light 0 is at z = 3.5, light 6 at x =
            // 3.5. The three materials repeat in turn, eight lights each.
            var a = MathF.Tau * i / 24;
            Part("灯" + i, lights, PrimitiveType.Sphere, lightMaterials[i % 3], new Vector3(MathF.Sin(a) * 3.5f, 0.3f, MathF.Cos(a) * 3.5f), new Vector3(0.5f));
        }
        // Hung from the wheel rather than the disc, so the pointer stays still while the disc
        // turns.
        Part("指针", wheel, PrimitiveType.Cube, new Material("指针", Color.white), new Vector3(0, 0.5f, -4.2f), new Vector3(0.2f, 0.2f, 0.8f));
        var centre = new SceneObject("动物与底座", wheel);
        _centre = centre.Transform;
        Part("底座", centre, PrimitiveType.Cylinder, new Material("底座", new Color(0.8f, 0.6f, 0.2f)), new Vector3(0, 0.3f, 0), new Vector3(3, 0.3f, 3));
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4;
            var fur = new Material("动物" + i, new Color(0.3f + i * 0.15f, 0.5f, 0.8f - i * 0.15f));
            var body = Part("动物" + i, centre, PrimitiveType.Cube, fur, new Vector3(MathF.Sin(a) * 1f, 1f, MathF.Cos(a) * 1f), new Vector3(0.5f, 1f, 0.5f));
            // The head inherits the body's scale of (0.5, 1, 0.5), so its 1.1 width comes out as
            // 0.55.
            Part("头", body.Object, PrimitiveType.Sphere, fur, new Vector3(0, 0.7f, 0), new Vector3(1.1f, 0.5f, 1.1f));
        }

        var canvas = RectTransform.Create("Canvas1-2");
        canvas.Object.AddComponent<Canvas>();
        var scaler = canvas.Object.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // The 1366x768 window is about 0.71 of this reference in both directions.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var panel = Texture2D.FromRgba(16, 16, Enumerable.Repeat((byte)200, 16 * 16 * 4).ToArray());
        var sprite = new Sprite(panel);
        for (var i = 0; i < 60; i++)
        {
            var rt = RectTransform.Create("cell" + i, canvas);
            rt.SizeDelta = new Vector2(60, 60);
            // Two rows of 30 cells, 62 apart and 60 wide: x runs from -900 to 898, leaving gaps of
            // 2.
            rt.AnchoredPosition = new Vector2(-900 + i % 30 * 62, i < 30 ? -480 : 480);
            var image = rt.Object.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
        }
        for (var i = 0; i < 20; i++)
        {
            var rt = RectTransform.Create("text" + i, canvas);
            rt.SizeDelta = new Vector2(160, 40);
            // Two rows of ten, 170 apart, so x runs from -800 to 730 and the 160-wide boxes do not
            // overlap.
            rt.AnchoredPosition = new Vector2(-800 + i % 10 * 170, i < 10 ? -400 : 400);
            var text = rt.Object.AddComponent<Text>();
            text.Value = "P" + (i + 1) + " 押分 " + i * 100;
            text.FontSize = 24;
            text.RaycastTarget = false;
        }
    }
}
