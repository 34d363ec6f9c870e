/*
 * Checks the placement base class of the table games' actors and the angle helpers used for
 * movement. The actor tests attach a small probe subclass to scene objects and compare its
 * position and rotation with the underlying transform, in both directions. The math tests pin down
 * a reversed heading convention: GetAngle points from the target back to the source, and AngleMove
 * steps against the angle it is given. Used together the two reversals cancel, and the step leads
 * to the target.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tests.Engine;

namespace Tests.Games.Common;

public class Actor2DTests : EngineTest
{
    /// <summary>
    /// Counts the MyInit calls and keeps the transform seen there, which shows that rectTransform
    /// is already set when MyInit runs.
    /// </summary>
    private sealed class Ring : Actor2D
    {
        public int Inits;
        public Transform? RectAtInit;
        protected override void MyInit()
        {
            Inits++;
            RectAtInit = rectTransform;
        }
    }

    [Fact]
    public void MyInit_runs_once_when_the_object_first_wakes()
    {
        var o = new SceneObject("Ring");
        // Must come before the component is added; on an active object there would be no moment to
        // observe before the first wake.
        o.SetActive(false);
        var ring = o.AddComponent<Ring>();
        Assert.Equal(0, ring.Inits);
        o.SetActive(true);
        Assert.Equal(1, ring.Inits);
        Assert.Same(o.Transform, ring.RectAtInit);
        o.SetActive(false);
        // Being switched off and on again is not a first wake, so the count stays at one.
        o.SetActive(true);
        Assert.Equal(1, ring.Inits);
    }

    [Fact]
    public void Position_and_rotation()
    {
        var fish = new SceneObject("Fish").AddComponent<Ring>();
        var ring = new SceneObject("Ring").AddComponent<Ring>();
        fish.SetPosition(12.5f, -3);
        Assert.Equal((12.5f, -3f), (fish.X, fish.Y));
        fish.SetPosition(new Vector2(1, 2));
        Assert.Equal((1f, 2f), (fish.X, fish.Y));

        fish.Rotation = 30;
        Assert.Equal(30f, fish.Rotation);
        ring.Rotation = fish.Rotation;
        Assert.Equal(fish.Transform.LocalRotation, ring.Transform.LocalRotation);

        fish.Rotation = 400; // any value, kept as written
        Assert.Equal(400f, fish.Rotation);
        // The turned X axis shows the real direction: 400 degrees is a full turn plus 40, although
        // the property still reads 400.
        var z = Vector3.Transform(Vector3.UnitX, fish.Transform.LocalRotation);
        Assert.Equal(MathF.Cos(40 * MathF.PI / 180), z.X, 5);
        Assert.Equal(MathF.Sin(40 * MathF.PI / 180), z.Y, 5);

        // a turn set by other code reads back as its angle
        fish.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // The 400 written earlier must not come back once the transform has been turned directly.
        Assert.Equal(90f, fish.Rotation, 3);
    }

    [Fact]
    public void Position_is_the_anchored_position_in_the_parent_element()
    {
        // a table field with its pivot in the middle; the actor is anchored at its bottom-left corner
        var table = RectTransform.Create("Table");
        table.SizeDelta = new Vector2(1366, 768);
        var rect = RectTransform.Create("Fish", table);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        var fish = rect.Object.AddComponent<Ring>();

        fish.SetPosition(100, 50);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal((100f, 50f), (fish.X, fish.Y));
        // The local position counts from the parent's pivot in the middle, half of 1366 by 768
        // away from the corner: (100, 50) becomes (-583, -334).
        Assert.Equal(new Vector3(100 - 683, 50 - 384, 0), rect.LocalPosition);

        rect.AnchoredPosition = new Vector2(1366, 768); // placed by the table's own code
        // X and Y follow the rect as it is now, so a move that bypasses SetPosition is seen too.
        Assert.Equal((1366f, 768f), (fish.X, fish.Y));
        fish.SetPosition(new Vector2(7, 8));
        Assert.Equal(new Vector2(7, 8), rect.AnchoredPosition);
    }
}

public class Brisk_MathUtilTests
{
    /// <summary>
    /// Results lie above 0 and up to 360: a target straight to the left gives 360, not 0. For a
    /// target to the right, the way back points left, hence 180. Coinciding points give 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 10f, 270f)]
    [InlineData(0f, 0f, 0f, -10f, 90f)]
    [InlineData(0f, 0f, -10f, 0f, 360f)]
    [InlineData(5f, 5f, 5f, 5f, 180f)]
    [InlineData(0f, 0f, 10f, 10f, 225f)]
    [InlineData(0f, 0f, -10f, 10f, 315f)]
    [InlineData(0f, 0f, -10f, -10f, 45f)]
    [InlineData(0f, 0f, 10f, -10f, 135f)]
    public void GetAngle_points_back_from_the_target(float sx, float sy, float tx, float ty, float expected) =>
        Assert.Equal(expected, Brisk_MathUtil.GetAngle(sx, sy, tx, ty), 4);

    /// <summary>
    /// Compared without tolerance, since plain float sine and cosine would leave a tiny sideways
    /// drift on the axes. Angles outside one turn are wrapped, and an angle that is not finite
    /// gives no step at all.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, -2f, 0f)]
    [InlineData(90f, 2f, 0f, -2f)]
    [InlineData(180f, 2f, 2f, 0f)]
    [InlineData(270f, 2f, 0f, 2f)]
    [InlineData(-90f, 2f, 0f, 2f)]
    [InlineData(360f, 2f, -2f, 0f)]
    [InlineData(720f, 2f, -2f, 0f)]
    [InlineData(-1e-5f, 2f, -2f, 0f)] // lifted by 360 it rounds to 360 itself
    [InlineData(45f, 1f, -0.70710677f, -0.70710677f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f)]
    public void AngleMove_exact_on_the_axes(float angle, float len, float dx, float dy)
    {
        var step = Brisk_MathUtil.AngleMove(angle, len);
        Assert.Equal(new[] { dx, dy }, step);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(300f)]
    [InlineData(-100f)]
    public void AngleMove_in_every_quadrant_steps_toward_angle_plus_180(float angle)
    {
        var step = Brisk_MathUtil.AngleMove(angle, 3);
        var r = angle * Math.PI / 180;
        // The step is minus the length times cosine and sine; 30 degrees with length 3 gives about
        // (-2.598, -1.5).
        Assert.Equal(-Math.Cos(r) * 3, step[0], 5);
        Assert.Equal(-Math.Sin(r) * 3, step[1], 5);
    }

    [Fact]
    public void AngleMove_of_GetAngle_steps_toward_the_target()
    {
        // The offset (300, 400) is 500 long, so a step of 5 along it is (3, 4). The heading itself
        // is about 233.13 degrees, pointing away from the target.
        var heading = Brisk_MathUtil.GetAngle(100, 100, 400, 500);
        var step = Brisk_MathUtil.AngleMove(heading, 5);
        Assert.Equal(3f, step[0], 4);
        Assert.Equal(4f, step[1], 4);
    }

    [Fact]
    public void Distances_and_random()
    {
        // The points differ only in Z, which the distance ignores.
        Assert.Equal(0f, Brisk_MathUtil.Dst(new Vector3(1, 2, 3), new Vector3(1, 2, -7)));
        Assert.Equal(5f, Brisk_MathUtil.Dst(0, 0, 3, 4));
        Assert.Equal(5f, Brisk_MathUtil.Hypot(3, 4));
        // The integer upper bound is exclusive, so the range 3 to 4 can only yield 3.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(3, Brisk_MathUtil.Random(3, 4)));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(Brisk_MathUtil.Random(2f, 3f), 2f, 3f));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(Brisk_MathUtil.Random(-1.0, 1.0), -1.0, 1.0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Brisk_MathUtil.Random(4, 3));
    }
}
