using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using SkiaSharp;

namespace Tests.Window;

/// <summary>
/// What the window draws of a 3D scene: meshes where the camera maths puts them, lit, hidden behind
/// nearer ones, cameras in depth order and into render textures, the 2D canvases over them.
/// </summary>
[Collection(WindowCollection.Name)]
public class SceneDrawingTests
{
    public SceneDrawingTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color Green = new(0.1f, 0.85f, 0.2f);
    private static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);

    /// <summary>A wheel-like scene: a disc with 24 lights in three shared colours, four figures in the middle, a camera above and in front.</summary>
    private sealed class Cabinet
    {
        public readonly Camera Camera;
        public readonly SceneObject Disc;
        public readonly MeshRenderer[] Lights = new MeshRenderer[24];
        public readonly Material[] LightMaterials = [new("灯红", Red), new("灯绿", Green), new("灯黄", Yellow)];
        public readonly MeshRenderer[] Figures = new MeshRenderer[4];

        public Cabinet()
        {
            var rig = new SceneObject("运镜");
            var cam = new SceneObject("Camera0", rig) { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 6, -8);
            cam.Transform.EulerAngles = new Vector3(36.87f, 0, 0);
            Camera = cam.AddComponent<Camera>();
            Camera.ClearFlags = CameraClearFlags.SolidColor;
            Camera.BackgroundColor = new Color(0.05f, 0.05f, 0.12f, 1);
            Camera.FieldOfView = 50;

            Disc = new SceneObject("转盘");
            var plate = Shape("盘面", Disc, PrimitiveType.Cylinder, new Material("盘", new Color(0.2f, 0.3f, 0.75f)));
            plate.Transform.LocalScale = new Vector3(7, 0.2f, 7);
            var lights = new SceneObject("灯", Disc);
            for (var i = 0; i < 24; i++)
            {
                var angle = MathF.Tau * i / 24;
                var light = Shape("灯" + i, lights, PrimitiveType.Sphere, LightMaterials[i % 3]);
                light.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 3f, 0.25f, MathF.Cos(angle) * 3f);
                light.Transform.LocalScale = new Vector3(0.45f);
                Lights[i] = light.GetComponent<MeshRenderer>()!;
            }
            var centre = new SceneObject("动物与底座");
            Color[] figureColours = [new(0.95f, 0.6f, 0.2f), new(0.95f, 0.95f, 0.95f), new(0.6f, 0.4f, 0.25f), new(0.95f, 0.7f, 0.8f)];
            for (var i = 0; i < 4; i++)
            {
                var angle = MathF.Tau * i / 4 + MathF.PI / 4;
                var figure = Shape("动物" + i, centre, PrimitiveType.Cube, new Material("动物" + i, figureColours[i]));
                figure.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 1.2f, 0.8f, MathF.Cos(angle) * 1.2f);
                figure.Transform.LocalScale = new Vector3(0.6f, 1.2f, 0.6f);
                Figures[i] = figure.GetComponent<MeshRenderer>()!;
                var head = Shape("头", figure, PrimitiveType.Sphere, new Material("头" + i, figureColours[i]));
                head.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
                head.Transform.LocalScale = new Vector3(1.2f, 0.6f, 1.2f);
            }
        }

        public static SceneObject Shape(string name, SceneObject parent, PrimitiveType type, Material material)
        {
            var o = new SceneObject(name, parent);
            o.AddComponent<MeshFilter>().Primitive = type;
            o.AddComponent<MeshRenderer>().SharedMaterial = material;
            return o;
        }
    }

    private static (int R, int G, int B) Pixel(SKBitmap bmp, Vector3 screen) =>
        Pixel(bmp, (int)MathF.Round(screen.X), (int)MathF.Round(screen.Y));

    /// <summary>The pixel at engine screen coordinates (origin bottom-left).</summary>
    private static (int R, int G, int B) Pixel(SKBitmap bmp, int x, int y)
    {
        var c = bmp.GetPixel(x, bmp.Height - 1 - y);
        return (c.Red, c.Green, c.Blue);
    }

    private static bool Reddish((int R, int G, int B) p) => p.R > 120 && p.R > p.G * 2 && p.R > p.B * 2;
    private static bool Greenish((int R, int G, int B) p) => p.G > 120 && p.G > p.R * 2 && p.G > p.B * 2;
    private static bool Yellowish((int R, int G, int B) p) => p.R > 120 && p.G > 110 && p.B < p.R / 2;

    /// <summary>Where a test's screenshot goes: the file a variable names (kept), else a temporary one (deleted).</summary>
    private static (string Path, bool Kept) ShotFile(string variable) => (ShotPath.Of(variable, "scene", out var kept), kept);

    private static WindowHost Open(int w, int h)
    {
        World.Reset();
        Screen.SetSize(w, h);
        var host = new WindowHost(new WindowOptions { Width = w, Height = h, Audio = false, Background = Color.black });
        host.Open();
        return host;
    }

    [Fact]
    public void The_cabinet_is_drawn_where_the_camera_maths_puts_it_with_the_canvas_over_it()
    {
        var (shot, kept) = ShotFile("SCENE_SCREENSHOT");
        var host = Open(640, 400);
        try
        {
            var cabinet = new Cabinet();
            var canvas = RectTransform.Create("Canvas");
            canvas.Object.AddComponent<Canvas>();
            var banner = RectTransform.Create("banner", canvas);
            banner.AnchorMin = banner.AnchorMax = banner.Pivot = new Vector2(0.5f, 1);
            banner.SizeDelta = new Vector2(300, 40);
            banner.AnchoredPosition = new Vector2(0, -10);
            banner.Object.AddComponent<Image>().Color = new Color(1, 1, 1, 1);

            host.RequestScreenshot(shot);
            host.RunFrame();
            host.RunFrame();
            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((640, 400), (bmp.Width, bmp.Height));

            // each light of the front half shows in its material's colour at the point the camera maths gives
            var checkedLights = 0;
            for (var i = 0; i < 24; i++)
            {
                var position = cabinet.Lights[i].Transform.Position;
                if (position.Z > 1) continue;
                var at = cabinet.Camera.WorldToScreenPoint(position + new Vector3(0, 0.15f, 0));
                Assert.InRange(at.X, 0, 639);
                Assert.InRange(at.Y, 0, 399);
                var p = Pixel(bmp, at);
                var ok = (i % 3) switch { 0 => Reddish(p), 1 => Greenish(p), _ => Yellowish(p) };
                Assert.True(ok, $"light {i} at {at} shows {p}");
                checkedLights++;
            }
            Assert.Equal(15, checkedLights);
            // a green light at the back is hidden by the orange figure in front of it
            var hidden = Pixel(bmp, cabinet.Camera.WorldToScreenPoint(cabinet.Lights[1].Transform.Position));
            Assert.True(hidden.R > 90 && hidden.R > hidden.G && hidden.G > hidden.B && !Greenish(hidden), $"behind the figure: {hidden}");
            // the disc between the lights, the background outside it, the white banner on top
            var disc = cabinet.Camera.WorldToScreenPoint(new Vector3(0, 0.1f, -2.2f));
            var d = Pixel(bmp, disc);
            Assert.True(d.B > d.R + 40 && d.B > 90, $"disc shows {d}");
            Assert.Equal((13, 13, 31), Pixel(bmp, 5, 5));
            Assert.Equal((255, 255, 255), Pixel(bmp, 320, 370));
            // the side of a box facing away from the light is darker than its top
            var figure = cabinet.Figures[0].Transform;
            var top = Pixel(bmp, cabinet.Camera.WorldToScreenPoint(figure.Position + new Vector3(0, 0.45f, 0)));
            var side = Pixel(bmp, cabinet.Camera.WorldToScreenPoint(figure.Position + new Vector3(-0.25f, -0.3f, -0.31f)));
            Assert.True(top.R + top.G + top.B > side.R + side.G + side.B + 30, $"top {top}, side {side}");
        }
        finally
        {
            host.Dispose();
            if (!kept) File.Delete(shot);
        }
    }

    /// <summary>
    /// How two shots of one scene differ: the pixels more than 12 steps apart, each of which must lie on an outline
    /// (a neighbour of another colour in <paramref name="before"/>), and the most any other pixel is apart.
    /// </summary>
    private static (int Outline, int Most) OutlineApart(byte[] before, byte[] after, int width, int height)
    {
        static int Apart(byte[] a, int i, byte[] b, int j)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[j + c]));
            return d;
        }
        var outline = 0;
        var most = 0;
        var row = width * 4;
        for (var y = 1; y < height - 1; y++)
        {
            for (var x = 1; x < width - 1; x++)
            {
                var i = ((y * width) + x) * 4;
                var d = Apart(before, i, after, i);
                if (d <= 12)
                {
                    most = Math.Max(most, d);
                    continue;
                }
                outline++;
                var edge = new[] { i - 4, i + 4, i - row, i + row }.Any(j => Apart(before, i, before, j) > 12);
                Assert.True(edge, $"pixel ({x}, {y} from the top) differs by {d} inside a shape");
            }
        }
        return (outline, most);
    }

    [Fact]
    public void Small_shapes_are_drawn_with_fewer_triangles_and_look_the_same()
    {
        var host = Open(640, 400);
        try
        {
            var cabinet = new Cabinet();
            var (fewer, all) = SparedQuadTests.BothWays(host);
            int Triangles(bool spare)
            {
                UIRenderer.Spare = spare;
                cabinet.Disc.Transform.Rotate(new Vector3(0, 1, 0)); // a changed frame: drawn, not rested
                host.RunFrame();
                return host.LastTriangles;
            }
            var coarse = Triangles(true);
            var fine = Triangles(false);
            // the 24 lights (some 20 pixels across) and the four heads need far fewer than the shared sphere's
            Assert.True(coarse < fine * 0.6, $"{coarse} triangles drawn, {fine} without sparing");
            // only pixels on the shapes' outlines (a neighbour of another colour) may flip, a few to a shape; within
            // them the shading differs by a few steps at most
            var (outline, most) = OutlineApart(all, fewer, 640, 400);
            Assert.True(outline <= 8 * 28, $"{outline} outline pixels differ");
            Assert.True(most <= 12, $"shading differs by {most}");
            // a shape filling much of the screen keeps every triangle
            World.Reset();
            var near = new SceneObject("near");
            near.Transform.LocalPosition = new Vector3(0, 0, 3);
            near.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
            near.AddComponent<MeshRenderer>().SharedMaterial = new Material("near", Red);
            var cam = new SceneObject("Camera0") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 50;
            UIRenderer.Spare = true;
            host.RunFrame();
            Assert.Equal(Mesh.Get(PrimitiveType.Sphere)!.Triangles.Length / 3, host.LastTriangles);
        }
        finally
        {
            UIRenderer.Spare = true;
            host.Dispose();
        }
    }

    [Fact]
    public void The_shared_sphere_with_half_as_many_rings_as_segments_looks_as_the_finer_one_did()
    {
        var host = Open(640, 400);
        try
        {
            var cam = new SceneObject("Camera0") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FieldOfView = 50;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.05f, 0.05f, 0.12f, 1);
            // spheres as big on the screen as the cabinet's close-up shows its biggest at 1920x1080 (some 65 pixels
            // across), seen from the side (the outline through the poles, where the rings tell), from a pole (round
            // the equator, where the segments tell) and slanted between
            var shapes = new List<MeshFilter>();
            (Vector3 At, Vector3 Turn, Color Colour)[] placed =
            [
                (new Vector3(-2.2f, 0.9f, 8), Vector3.Zero, Red),
                (new Vector3(0, 0.9f, 8), new Vector3(90, 0, 0), Green),
                (new Vector3(2.2f, 0.9f, 8), new Vector3(35, 20, 0), Yellow),
                (new Vector3(-1.1f, -1.3f, 8), new Vector3(0, 0, 60), Yellow),
                (new Vector3(1.1f, -1.3f, 8), new Vector3(-50, 0, 30), Red),
            ];
            foreach (var (at, turn, colour) in placed)
            {
                var o = new SceneObject("球");
                o.Transform.LocalPosition = at;
                o.Transform.EulerAngles = turn;
                o.Transform.LocalScale = new Vector3(1.2f);
                var filter = o.AddComponent<MeshFilter>();
                filter.Primitive = PrimitiveType.Sphere;
                o.AddComponent<MeshRenderer>().SharedMaterial = new Material("球", colour);
                shapes.Add(filter);
            }
            var finer = Mesh.Sphere(24, 16);
            var shared = Mesh.Get(PrimitiveType.Sphere)!;
            Assert.True(shared.Triangles.Length < finer.Triangles.Length * 0.75, $"{shared} against {finer}");
            Assert.Equal(finer.OutlineError, shared.OutlineError, 5);
            var path = Path.Combine(Path.GetTempPath(), $"sphere-{Guid.NewGuid():N}.png");
            byte[] Shoot(Mesh mesh)
            {
                foreach (var f in shapes) f.SharedMesh = mesh;
                shapes[0].Transform.Rotate(new Vector3(0, 0, 1)); // a changed frame: drawn, not rested
                shapes[0].Transform.Rotate(new Vector3(0, 0, -1));
                host.RequestScreenshot(path);
                host.RunFrame();
                host.RunFrame();
                using var bmp = SKBitmap.Decode(path);
                File.Delete(path);
                return bmp.Bytes;
            }
            var before = Shoot(finer);
            var after = Shoot(shared);
            // only pixels on the outlines (a neighbour of another colour) may flip, a few to a shape; within the shapes
            // the shading, lit per pixel from the normals, differs by a few steps at most (as for the coarser meshes
            // of small shapes)
            var (outline, most) = OutlineApart(before, after, 640, 400);
            // five outlines of some 200 pixels each
            Assert.True(outline <= 5 * 30, $"{outline} outline pixels differ, shading by {most}");
            Assert.True(most <= 12, $"shading differs by {most}, {outline} outline pixels");
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void A_camera_renders_into_a_texture_of_its_own_size_with_its_camera_canvas_and_reads_back_as_png()
    {
        var host = Open(400, 300);
        try
        {
            var cabinet = new Cabinet();
            // an overlay canvas switched to the camera for the shot, as a screenshot of the scene does
            var canvas = RectTransform.Create("Canvas");
            var c = canvas.Object.AddComponent<Canvas>();
            var scaler = canvas.Object.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(400, 300);
            var corner = RectTransform.Create("corner", canvas);
            corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.Zero;
            corner.SizeDelta = new Vector2(40, 30);
            corner.Object.AddComponent<Image>().Color = Color.white;
            host.RunFrame();

            var target = new RenderTexture(800, 450, 24);
            c.RenderMode = RenderMode.ScreenSpaceCamera;
            c.WorldCamera = cabinet.Camera;
            cabinet.Camera.TargetTexture = target;
            cabinet.Camera.Render();
            cabinet.Camera.TargetTexture = null;
            var picture = target.ReadPixels();
            c.RenderMode = RenderMode.ScreenSpaceOverlay;
            target.Release();
            var png = picture.EncodeToPng(withAlpha: false);
            using var bmp = SKBitmap.Decode(png);
            Assert.Equal((800, 450), (bmp.Width, bmp.Height));

            // the lights stand where the camera maths puts them for a picture of that size
            cabinet.Camera.TargetTexture = target;
            var front = cabinet.Camera.WorldToScreenPoint(cabinet.Lights[12].Transform.Position + new Vector3(0, 0.15f, 0));
            var side = cabinet.Camera.WorldToScreenPoint(cabinet.Lights[7].Transform.Position + new Vector3(0, 0.15f, 0));
            cabinet.Camera.TargetTexture = null;
            Assert.True(Reddish(Pixel(bmp, front)), $"light 12 at {front}: {Pixel(bmp, front)}");
            Assert.True(Greenish(Pixel(bmp, side)), $"light 7 at {side}: {Pixel(bmp, side)}");
            // the canvas is laid out at the texture's size: its corner box scaled up with it (80 x 60 at 800 x 450, matching the width)
            Assert.Equal((255, 255, 255), Pixel(bmp, 70, 50));
            Assert.NotEqual((255, 255, 255), Pixel(bmp, 90, 50));
            Assert.Equal((13, 13, 31), Pixel(bmp, 790, 440));

            // the screen itself still shows the canvas at the screen's size, over the camera's picture
            var (shot, kept) = ShotFile("SCENE_TEXTURE_SCREENSHOT");
            File.WriteAllBytes(shot, png);
            try
            {
                var screen = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.png");
                host.RequestScreenshot(screen);
                host.RunFrame();
                using var onScreen = SKBitmap.Decode(screen);
                File.Delete(screen);
                Assert.Equal((255, 255, 255), Pixel(onScreen, 35, 25));
                Assert.NotEqual((255, 255, 255), Pixel(onScreen, 45, 25));
            }
            finally
            {
                if (!kept) File.Delete(shot);
            }
        }
        finally
        {
            host.Dispose();
        }
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_in_its_part_of_the_screen_and_a_depth_clear_draws_over()
    {
        var host = Open(400, 300);
        try
        {
            var red = new Material("红", Red);
            var green = new Material("绿", Green);
            // a red box seen by the low camera and a green one on layer 3, which only the high camera sees
            var back = Cabinet.Shape("back", new SceneObject("root"), PrimitiveType.Cube, red);
            back.Transform.Position = new Vector3(0, 0, 5);
            back.Transform.LocalScale = new Vector3(3, 3, 1);
            var front = Cabinet.Shape("front", new SceneObject("root2"), PrimitiveType.Cube, green);
            front.Layer = 3;
            front.Transform.Position = new Vector3(0, 0, 5);
            front.Transform.LocalScale = new Vector3(0.5f, 3, 0.5f);

            Camera MakeCamera(string name, float depth, CameraClearFlags clear, int mask)
            {
                var cam = new SceneObject(name).AddComponent<Camera>();
                cam.Depth = depth;
                cam.ClearFlags = clear;
                cam.BackgroundColor = new Color(0, 0, 1, 1);
                cam.CullingMask = mask;
                return cam;
            }
            // enabled high first: the depth, not the order, decides
            var high = MakeCamera("high", 5, CameraClearFlags.Depth, 1 << 3);
            var low = MakeCamera("low", -1, CameraClearFlags.SolidColor, ~(1 << 3));
            var inset = MakeCamera("inset", 10, CameraClearFlags.SolidColor, 0);
            inset.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
            inset.BackgroundColor = new Color(1, 1, 0, 1);
            Assert.Equal([low, high, inset], Camera.ScreenCameras());

            var screen = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.png");
            host.RequestScreenshot(screen);
            host.RunFrame();
            using var bmp = SKBitmap.Decode(screen);
            File.Delete(screen);
            Assert.True(Greenish(Pixel(bmp, 200, 150)), $"centre {Pixel(bmp, 200, 150)}"); // the high camera's box over the low one's
            Assert.True(Reddish(Pixel(bmp, 150, 150)), $"left {Pixel(bmp, 150, 150)}");
            Assert.Equal((0, 0, 255), Pixel(bmp, 20, 20));
            Assert.Equal((255, 255, 0), Pixel(bmp, 390, 290)); // the inset's part of the screen
            Assert.Equal((0, 0, 255), Pixel(bmp, 290, 290));
        }
        finally
        {
            host.Dispose();
        }
    }
}
