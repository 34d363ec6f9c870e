/*
 * Runs the cabinet scene frame by frame and checks where things end up. The camera tests start the
 * rig's 靠近 and 恢复 routines, step the clock and compare the cameras with a pose interpolated
 * between the start and the close-up. The figure tests check the permutation twice: once in the
 * scene as built, through the offsets of 映射变换, and once on 24 plain objects whose first poses are
 * known numbers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game_Orbak.Client;

namespace Tests.Games.Orbak.Cabinet;

/// <summary>The camera rig's close-up and return, and the figures' pose permutation, in the packs' cabinet.</summary>
public sealed class 运镜Tests : CabinetSceneTest
{
    private static 运镜 Rig => 运镜.Instance!;

    private static IEnumerable<Transform> Cameras => Rig.Object.Children.Select(c => c.Transform);

    private static void AssertPose(Vector3 position, float pitch, float yaw)
    {
        foreach (var camera in Cameras)
        {
            // The position may be off by a thousandth of a unit, while angles are compared as a
            // difference that must round to 0.00.
            Assert.True(Vector3.Distance(position, camera.LocalPosition) < 1e-3f, camera.LocalPosition.ToString());
            Assert.Equal(0, 转盘.最短差(pitch, camera.EulerAngles.X), 2);
            Assert.Equal(0, 转盘.最短差(yaw, camera.EulerAngles.Y), 2);
        }
    }

    [Fact]
    public void The_rig_moves_all_four_cameras_to_the_close_up_in_1_5_seconds_and_back_to_its_first_frames_pose()
    {
        Assert.Equal(4, Rig.Object.ChildCount);
        var start = Rig.起始位置;
        var pitch = Rig.起始旋转X;
        var yaw = Cameras.First().EulerAngles.Y;
        Assert.NotNull(Camera.Main);
        Assert.Same(Rig.Object.GetChild(0), Camera.Main!.Object);

        var near = Rig.StartRoutine(Rig.靠近());
        // Starting a routine already plays its first frame, so one Frame less makes 0.75 s in
        // total, half of 1.5 s, and the pose is the mean of both ends.
        Step(0.75f - Frame);
        AssertPose((start + 运镜.近景位置) / 2, (pitch + 运镜.近景俯角) / 2, yaw);
        Step(0.8f);
        Assert.False(near.IsRunning);
        AssertPose(运镜.近景位置, 运镜.近景俯角, yaw);

        // the return always starts from the close-up, wherever the rig was put meanwhile
        foreach (var camera in Cameras) camera.LocalPosition = new Vector3(50, 50, 50);
        var back = Rig.StartRoutine(Rig.恢复());
        AssertPose(运镜.近景位置 + (start - 运镜.近景位置) * Frame / 运镜.时长, 运镜.近景俯角 + (pitch - 运镜.近景俯角) * Frame / 运镜.时长, yaw);
        Step(1.55f);
        Assert.False(back.IsRunning);
        AssertPose(start, pitch, yaw);
    }

    [Fact]
    public void The_figures_take_the_permuted_poses_so_that_each_stands_at_its_offset_round_the_middle()
    {
        var map = 映射变换.Instance!;
        var groups = 转盘.Instance!.动物特效[0]!.Children;
        for (var animal = 0; animal < 4; animal++)
        {
            for (var k = 0; k < 6; k++)
            {
                // Figures 0 to 3 take entries 0 to 3 of list 0; figures 4 and 5 take the first
                // entry of lists 1 and 2.
                var offsets = map.偏移(animal, k < 4 ? 0 : k - 3)!;
                var offset = offsets[k < 4 ? k : 0];
                var figure = groups[animal].GetChild(k).Transform;
                Assert.Equal(0, 转盘.最短差(-offset, figure.EulerAngles.Y), 2);
                // With X first, the angle is measured from the Z axis towards X: (0, 1) gives 0
                // degrees and (1, 0) gives 90.
                var around = MathF.Atan2(figure.LocalPosition.X, figure.LocalPosition.Z) * 180 / MathF.PI;
                Assert.Equal(0, 转盘.最短差(-offset, around), 2);
            }
        }
    }

    [Fact]
    public void Entry_map_i_takes_the_pose_entry_i_had_on_the_first_frame()
    {
        var holder = new SceneObject("映射");
        holder.SetActive(false);
        var objects = Enumerable.Range(0, 24).Select(i =>
        {
            var o = new SceneObject("o" + i, holder);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            o.Transform.EulerAngles = new Vector3(0, i * 10, 0);
            return o;
        }).ToArray();
        // a second one destroys its own object at once; this one is made the live one for the test
        var previous = 映射变换.Instance!;
        SceneObject.DestroyImmediate(previous.Object);
        var permutation = holder.AddComponent<映射变换>();
        permutation.Obj = objects;
        holder.SetActive(true);
        World.Current.Step(Frame);
        for (var i = 0; i < 24; i++)
        {
            // If map[5] were 9, object 9 would have to stand at x = 5 with a yaw of 50.
            var moved = objects[permutation.map[i]].Transform;
            Assert.Equal(i, moved.LocalPosition.X, 3);
            Assert.Equal(0, 转盘.最短差(i * 10, moved.EulerAngles.Y), 2);
        }
        Assert.Equal(Enumerable.Range(0, 24), permutation.map.Order());
    }
}
