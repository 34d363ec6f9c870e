using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Game_Orbak.Client;

namespace Tests.Window;

/// <summary>
/// The animal wheel's cabinet of the built packs drawn by the window's renderer into pictures of 1366x768 and
/// 1920x1080, pose by pose, with the covered middles of the wide discs' tops left open and with every disc whole, as
/// it was drawn before: the two look the same, from the cabinet's camera and from the close-up's and between, with
/// the disc and the middle turned, the wheel open, lights lit, each light-colour ring shown and a figure on the stage.
/// Likewise the meshes drawn in runs of one mesh, as instances of one draw, against each mesh drawn on its own.
/// With ORBAK_SCREENSHOT set to a folder, each pose's picture at 1920x1080 is kept there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OrbakWheelPictureTests
{
    private const float Frame = 1f / 60;

    public OrbakWheelPictureTests(XvfbDisplay display) => NativeEnvironment.Set("DISPLAY", display.Display);

    /// <summary>
    /// A pose: how far the camera has moved to the close-up (0 the cabinet's view, 1 the close-up), the disc's and
    /// the middle's turn, the light-colour ring shown, the wheel open, which lights glow, a figure on the stage.
    /// </summary>
    private sealed record Pose(string Name, float CloseUp, float Disc, float Middle, int Ring = 0, bool Open = false, int[]? Lit = null, bool Hop = false);

    private static readonly Pose[] Poses =
    [
        new("rest", 0, 转盘.复位角度, 0),
        new("half a light on", 0, 转盘.复位角度 + 7.5f, -30),
        new("spinning, open", 0, 97.3f, 211.9f, Ring: 4, Open: true),
        new("stopped on red", 0, 233.3f, 48.2f, Ring: 1, Open: true, Lit: [0, 5, 13]),
        new("green ring", 0, 12.6f, 301.7f, Ring: 2),
        new("yellow ring, figure on the stage", 0, 305.1f, 130.4f, Ring: 3, Hop: true),
        new("moving in", 0.35f, 141.9f, 77.7f, Ring: 4, Open: true),
        new("nearly there", 0.7f, 59.2f, 166.6f, Ring: 1, Lit: [2, 3]),
        new("close-up", 1, 转盘.复位角度, 0),
        new("close-up, turned", 1, 278.8f, 19.9f, Ring: 4, Open: true, Lit: [1, 12, 23], Hop: true),
    ];

    /// <summary>What a comparison of two ways of drawing sets before each picture (true: the new way).</summary>
    private delegate void Way(bool now);

    [Fact]
    public void The_wheel_is_drawn_as_before_with_the_covered_middles_of_its_discs_left_open()
    {
        using var cabinet = new OrbakWindowCabinet("orbak-picture");
        cabinet.Seat();
        try
        {
            var (mismatched, _) = EachPose(cabinet, now => SceneRenderer.SpareCovered = now, MostTied, keep: true);
            Assert.True(mismatched.Count == 0, string.Join("; ", mismatched));

            // the comparison sees a hole: with the turning disc taken away, the rim's open middle shows
            var target = new RenderTexture(1366, 768, 24);
            try
            {
                Place(运镜.Instance!, 0);
                转盘.Instance!.转盘变换!.Transform.Find("盘面")!.Object.SetActive(false);
                var (uncovered, _) = Apart(Picture(target, () => SceneRenderer.SpareCovered = false), Picture(target, () => SceneRenderer.SpareCovered = true), target.Width, target.Height);
                Assert.True(uncovered > 1000, $"{uncovered} pixels differ with the disc away");
            }
            finally
            {
                target.Release();
            }
        }
        finally
        {
            SceneRenderer.SpareCovered = true;
        }
    }

    /// <summary>
    /// Runs of one mesh drawn as instances of one draw, and draws moved ahead to join their mesh's run where their boxes
    /// on the screen meet nothing they pass, give the picture of every mesh drawn on its own, pose by pose: the
    /// matrices, the normal matrix and the colour of each instance are the single draw's.
    /// </summary>
    [Fact]
    public void The_wheel_drawn_in_runs_of_one_mesh_is_the_wheel_drawn_mesh_by_mesh()
    {
        using var cabinet = new OrbakWindowCabinet("orbak-batch");
        cabinet.Seat();
        try
        {
            var (mismatched, draws) = EachPose(cabinet, now => SceneRenderer.Batched = now, MostMoved, keep: false);
            Assert.True(mismatched.Count == 0, string.Join("; ", mismatched));
            // the runs are real: far fewer draws than meshes in every pose
            Assert.All(draws, d => Assert.True(d.Batched * 2 < d.Single, $"{d.Pose}: {d.Batched} draws in runs, {d.Single} alone"));
        }
        finally
        {
            SceneRenderer.Batched = true;
        }
    }

    private static byte[] Picture(RenderTexture target, Action set)
    {
        set();
        var camera = Camera.Main!;
        camera.TargetTexture = target;
        camera.Render();
        camera.TargetTexture = null;
        return target.ReadPixels().Rgba!;
    }

    /// <summary>
    /// Each pose drawn at both sizes the old way and the new; the poses whose pictures differ more than
    /// <paramref name="most"/> pixels or anywhere not on a line where two shapes meet, and the draws each way took.
    /// </summary>
    private static (List<string> Mismatched, List<(string Pose, int Single, int Batched)> Draws) EachPose(OrbakWindowCabinet cabinet, Way way, int most, bool keep)
    {
        var wheel = 转盘.Instance!;
        var rig = 运镜.Instance!;
        var lights = wheel.灯!;
        var hopper = wheel.获取图形(0, 0)!;
        var hopperAt = hopper.Transform.LocalPosition;
        var renderer = (SceneRenderer)RenderBackend.Current;
        RenderTexture[] targets = [new(1366, 768, 24), new(1920, 1080, 24)];
        var mismatched = new List<string>();
        var draws = new List<(string, int, int)>();
        try
        {
            foreach (var pose in Poses)
            {
                Place(rig, pose.CloseUp);
                wheel.转盘变换!.Transform.LocalEulerAngles = new Vector3(0, pose.Disc, 0);
                wheel.动物与底座!.Transform.LocalEulerAngles = new Vector3(0, pose.Middle, 0);
                wheel.设置灯光颜色(pose.Ring);
                wheel.转盘特效!.SetActive(pose.Open);
                for (var i = 0; i < lights.ChildCount; i++) lights.GetChild(i).GetChild(0).SetActive(pose.Lit?.Contains(i) == true);
                // the winning figure hopped onto the stage, its glow on under its feet
                hopper.Transform.LocalPosition = pose.Hop ? 转盘.舞台位置 : hopperAt;
                hopper.GetChild(1).SetActive(pose.Hop);
                World.Current.Step(Frame); // the ring's animator shows the colour asked for

                foreach (var target in targets)
                {
                    var before = Picture(target, () => way(false));
                    var single = renderer.LastDrawCalls;
                    var after = Picture(target, () => way(true));
                    draws.Add(($"{pose.Name} at {target.Width}x{target.Height}", single, renderer.LastDrawCalls));
                    var (differ, strange) = Apart(before, after, target.Width, target.Height);
                    if (strange is { } at || differ > most) mismatched.Add($"{pose.Name} at {target.Width}x{target.Height}: {differ} pixels differ, {(strange is null ? "each where two shapes meet" : "one of them not where two shapes meet: " + strange)}");
                    if (keep && target.Width == 1920)
                    {
                        File.WriteAllBytes(Path.Combine(cabinet.Folder, "picture_" + pose.Name.Replace(",", "").Replace(' ', '_') + ".png"),
                            Texture2D.FromRgba(target.Width, target.Height, after).EncodeToPng(false));
                    }
                }
            }
        }
        finally
        {
            foreach (var target in targets) target.Release();
        }
        return (mismatched, draws);
    }

    /// <summary>
    /// Most pixels of a picture that may differ. Where a shape stands on a disc's face, the two meet along a line on
    /// which both lie at one step of the depth buffer, and the later drawn shows; the face drawn with other triangles
    /// (the ring round the open middle in place of the fan from the centre) rounds its depth otherwise in the last
    /// bit, so an odd pixel on such a line may show the other of the two. Measured: none to four a picture.
    /// </summary>
    private const int MostTied = 12;

    /// <summary>
    /// Most pixels of a picture that may differ between the meshes drawn in runs and one by one. The instances carry the
    /// single draws' own matrices, so the vertices land where they did; measured: none in every pose. An edge pixel
    /// taking its neighbour's colour is allowed, a few a picture; more is a changed picture.
    /// </summary>
    private const int MostMoved = 4;

    /// <summary>The rig's cameras a fraction of the way from the cabinet's pose to the close-up, as its move places them.</summary>
    private static void Place(运镜 rig, float t)
    {
        var position = rig.起始位置 + t * (rig.目标位置 - rig.起始位置);
        var pitch = rig.起始旋转X + t * 转盘.最短差(rig.起始旋转X, rig.目标旋转X);
        for (var i = 0; i < rig.Object.ChildCount; i++)
        {
            var camera = rig.Object.GetChild(i).Transform;
            camera.LocalPosition = position;
            camera.EulerAngles = camera.EulerAngles with { X = pitch };
        }
    }

    /// <summary>
    /// How many pixels of two pictures (RGBA, rows from the top) differ in any channel, and the first (x, y from the top)
    /// that is not on a line where two shapes meet: one whose new colour none of its eight neighbours had before.
    /// </summary>
    private static (int Count, (int X, int Y)? Strange) Apart(byte[] before, byte[] after, int width, int height)
    {
        bool Same(byte[] a, int i, byte[] b, int j) => a[i] == b[j] && a[i + 1] == b[j + 1] && a[i + 2] == b[j + 2];
        var count = 0;
        (int, int)? strange = null;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (Same(before, i, after, i)) continue;
                count++;
                var met = false;
                for (var dy = -1; dy <= 1 && !met; dy++)
                {
                    for (var dx = -1; dx <= 1 && !met; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx, dy) == (0, 0) || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        met = Same(before, (ny * width + nx) * 4, after, i);
                    }
                }
                if (!met) strange ??= (x, y);
            }
        }
        return (count, strange);
    }
}
