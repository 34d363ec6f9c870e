using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tests.Engine.Rendering;

/// <summary>Camera maths without a window: where world points show, which cameras draw and in what order.</summary>
public class CameraTests : EngineTest
{
    public CameraTests() => Screen.SetSize(1280, 720);

    public override void Dispose()
    {
        Screen.SetSize(1280, 720);
        base.Dispose();
    }

    private static Camera MakeCamera(string name = "cam", SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<Camera>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3> ScreenPoints()
    {
        // a camera at (0, 0, -10) looking along +z, 60 degrees from bottom to top, 1280 x 720
        var halfHeight = 10 * MathF.Tan(MathF.PI / 6); // world units from the centre to the top edge at 10 ahead
        var halfWidth = halfHeight * 1280 / 720;
        return new TheoryData<Vector3, Vector3>
        {
            { Vector3.Zero, new Vector3(640, 360, 10) },
            { new Vector3(0, halfHeight, 0), new Vector3(640, 720, 10) },
            { new Vector3(-halfWidth, -halfHeight, 0), new Vector3(0, 0, 10) },
            { new Vector3(halfWidth / 2, 0, 0), new Vector3(960, 360, 10) },
            // twice as far: half as far from the centre
            { new Vector3(0, halfHeight, 10), new Vector3(640, 540, 20) },
            // behind the camera: a negative distance
            { new Vector3(0, 0, -15), new Vector3(640, 360, -5) },
        };
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void World_points_land_on_the_screen_by_the_field_of_view_and_the_aspect(Vector3 world, Vector3 expected)
    {
        var camera = MakeCamera();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var at = camera.WorldToScreenPoint(world);
        Near(expected, at);
        if (expected.Z > 0) Near(world, camera.ScreenToWorldPoint(at));
    }

    [Fact]
    public void A_turned_camera_on_a_moved_rig_sees_along_its_own_forward_axis_and_its_viewport_and_target_size_place_the_points()
    {
        // the rig of four cameras moving together, as a close-up moves them
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(0, 5, 0);
        rig.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // the rig faces +x
        var camera = MakeCamera("cam0", rig);
        camera.Transform.LocalPosition = new Vector3(0, 0, -4); // 4 behind along the rig's forward: world (-4, 5, 0)
        camera.Transform.EulerAngles = new Vector3(45, 90, 0); // pitched down 45 degrees
        Near(new Vector3(-4, 5, 0), camera.Transform.Position);
        // 45 degrees down from (-4, 5, 0) along +x: the centre of the picture is (1, 0, 0)
        Near(new Vector3(640, 360, MathF.Sqrt(50)), camera.WorldToScreenPoint(new Vector3(1, 0, 0)));
        // its right is world -z
        Assert.True(camera.WorldToScreenPoint(new Vector3(1, 0, -1)).X > 640);

        camera.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f); // the top-right quarter: 640 x 360, same aspect
        Near(new Vector3(960, 540, MathF.Sqrt(50)), camera.WorldToScreenPoint(new Vector3(1, 0, 0)));
        camera.Rect = new Rect(0, 0, 1, 1);
        camera.TargetTexture = new RenderTexture(400, 400, 24);
        Assert.Equal(1f, camera.Aspect);
        Near(new Vector3(200, 200, MathF.Sqrt(50)), camera.WorldToScreenPoint(new Vector3(1, 0, 0)));
        Assert.Equal((400, 400), (camera.PixelWidth, camera.PixelHeight));
    }

    [Fact]
    public void Clip_depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var p = Camera.Perspective(60, 16f / 9, 0.5f, 100);
        foreach (var (z, ndc) in new[] { (0.5f, -1f), (100f, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), p);
            Assert.Equal(z, clip.W, 3);
            Assert.Equal(ndc, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Screen_cameras_draw_by_depth_then_enable_order_and_the_main_camera_is_the_first_tagged_one()
    {
        var a = MakeCamera("a");
        var b = MakeCamera("b");
        var c = MakeCamera("c");
        var d = MakeCamera("d");
        a.Depth = 2;
        b.Depth = -1;
        c.Depth = 2;
        d.TargetTexture = new RenderTexture(8, 8, 0); // draws into its texture
        Assert.Equal([b, a, c], Camera.ScreenCameras());
        Assert.Equal(4, Camera.AllCamerasCount);
        Assert.Null(Camera.Main);

        c.Object.Tag = Camera.MainCameraTag;
        b.Object.Tag = Camera.MainCameraTag;
        Assert.Same(b, Camera.Main); // enabled before c
        b.Enabled = false;
        Assert.Same(c, Camera.Main);
        c.Object.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal([a], Camera.ScreenCameras());
        c.Object.SetActive(true);
        b.Enabled = true;
        Assert.Equal([b, a, c], Camera.ScreenCameras()); // re-enabled: b comes last among equals, but its depth puts it first
        SceneObject.DestroyImmediate(a.Object);
        Assert.Equal([b, c], Camera.ScreenCameras());
    }
}
