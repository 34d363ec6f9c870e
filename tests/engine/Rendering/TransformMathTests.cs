using System.Numerics;
using Engine;

namespace Tests.Engine.Rendering;

/// <summary>The angle and placement maths that turning wheels, hopping figures and camera rigs rely on.</summary>
public class TransformMathTests : EngineTest
{
    [Theory]
    [InlineData(0f, 181f, 0f, 0f, 181f, 0f)]
    [InlineData(0f, -179f, 0f, 0f, 181f, 0f)]
    [InlineData(0f, 1440f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 107.8f, 0f, 0f, 107.8f, 0f)]
    [InlineData(0f, -1095f, 0f, 0f, 345f, 0f)]
    [InlineData(22f, 0f, 0f, 22f, 0f, 0f)]
    [InlineData(-10f, 30f, 0f, 350f, 30f, 0f)]
    [InlineData(22f, 180f, 5f, 22f, 180f, 5f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(x, y, z);
        var back = o.Transform.LocalEulerAngles;
        Assert.Equal(ex, back.X, 2);
        Assert.Equal(ey, back.Y, 2);
        Assert.Equal(ez, back.Z, 2);
    }

    [Fact]
    public void Euler_angles_turn_about_z_then_x_then_y_with_positive_y_turning_forward_to_the_right_and_positive_x_looking_down()
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(Vector3.UnitX, o.Transform.Forward) < 1e-5f);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitY, o.Transform.Forward) < 1e-5f);
        o.Transform.LocalEulerAngles = new Vector3(90, 90, 0); // down first, then turned: still down
        Assert.True(Vector3.Distance(-Vector3.UnitY, o.Transform.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, o.Transform.Right) < 1e-5f);
    }

    [Fact]
    public void World_angles_and_positions_under_a_turning_parent()
    {
        // a figure on the centre stage that turns against the disc: its world y is the sum of the turns
        var stage = new SceneObject("动物与底座");
        stage.Transform.LocalEulerAngles = new Vector3(0, 250, 0);
        stage.Transform.LocalScale = new Vector3(2, 2, 2);
        var figure = new SceneObject("figure", stage);
        figure.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        figure.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(280f, figure.Transform.EulerAngles.Y, 2);
        // (1, 0, 0) scaled 2 and turned 250 degrees about y: (2 cos 250, 0, -2 sin 250)
        var a = 250 * MathF.PI / 180;
        Assert.True(Vector3.Distance(new Vector3(2 * MathF.Cos(a), 0, -2 * MathF.Sin(a)), figure.Transform.Position) < 1e-4f);
        // setting the world pose keeps it through the parent
        figure.Transform.EulerAngles = new Vector3(0, 0, 0);
        Assert.Equal(110f, figure.Transform.LocalEulerAngles.Y, 2);
        figure.Transform.Position = new Vector3(-0.25f, 3.35f, 0);
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 3.35f, 0), figure.Transform.Position) < 1e-4f);
        Assert.Equal(0f, figure.Transform.EulerAngles.Y, 2);
        // a camera's pitch set in world angles keeps the world y and z it had
        var rig = new SceneObject("运镜");
        rig.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var cam = new SceneObject("cam", rig);
        cam.Transform.EulerAngles = new Vector3(10, 180, 0);
        var e = cam.Transform.EulerAngles;
        cam.Transform.EulerAngles = new Vector3(22, e.Y, e.Z);
        Assert.Equal(new Vector3(22, 180, 0), Round(cam.Transform.EulerAngles));
        Assert.Equal(new Vector3(22, 0, 0), Round(cam.Transform.LocalEulerAngles));
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) % 360, MathF.Round(v.Y, 2) % 360, MathF.Round(v.Z, 2) % 360);
}
