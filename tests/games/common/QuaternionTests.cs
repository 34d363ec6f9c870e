/*
 * Pins the quaternion arithmetic to worked values: building from axis, cross product, Euler angles
 * and matrix rows, multiplying, blending, turning vectors and reading angles back. Operations such
 * as mul, mulLeft, conjugate and nor change the quaternion they are called on and return it, so
 * cpy() guards an operand that is needed again. Results are compared in two ways: exactly, through
 * the tuple made by Q, or as turns, by multiplying one result by the conjugate of the other and
 * checking that about the identity is left. The second way allows for rounding.
 */
using Game_Pasik.GameManager.Gdx;
using Game_Pasik.GameManager.V;

namespace Tests.Games.Common;

public class QuaternionTests
{
    /// <summary>
    /// Tuple equality compares the four floats exactly, with no tolerance, but counts 0 and -0 as
    /// equal; the sign of a zero needs a check of its own.
    /// </summary>
    private static (float, float, float, float) Q(Quaternion q) => (q.x, q.y, q.z, q.w);

    [Fact]
    public void Axis_and_angle()
    {
        // The parts hold the half angle: sin 45° = cos 45° = 0.7071 for a turn of 90 degrees about
        // z.
        var q = new Quaternion().setFromAxis(0, 0, 1, 90);
        Assert.Equal((0f, 0f, 0.707106769f, 0.707106769f), Q(q));
        var v = q.transform(new Vector3(1, 0, 0));
        Assert.Equal((0f, 0.99999994f, 0f), (v.x, v.y, v.z));
        Assert.Equal(90f, q.getAngle(), 4);
        var axis = new Vector3();
        Assert.Equal(90f, q.getAxisAngle(axis), 4);
        Assert.Equal((0f, 0f, 1f), (axis.x, axis.y, MathF.Round(axis.z, 6)));

        // An axis of length zero gives no direction to turn about, so the angle of 33 is dropped
        // and the identity comes back.
        Assert.True(new Quaternion().setFromAxis(0, 0, 0, 33).isIdentity());
        // The axis of length 2 is normalised, and the angle is not reduced to 90 first: half of
        // 450 is 225 degrees, whose sine and cosine are both -0.7071. That is the same turn as 90
        // degrees with the signs reversed.
        Assert.Equal((-0f, -0f, -0.707106709f, -0.707106829f), Q(new Quaternion().setFromAxis(0, 0, 2, 450)));
        Assert.Equal(Q(new Quaternion().setFromAxis(Vector3.Z, 90)), Q(new Quaternion(Vector3.Z, 90)));
    }

    [Fact]
    public void Hamilton_products_in_both_orders()
    {
        var qz = new Quaternion().setFromAxis(0, 0, 1, 90);
        var qx = new Quaternion().setFromAxis(1, 0, 0, 90);
        Assert.Equal((0.49999997f, 0.49999997f, 0.49999997f, 0.49999997f), Q(qz.cpy().mul(qx)));
        // Swapping the order flips the sign of y alone: mul gives qz * qx, where k * i = +j, and
        // mulLeft gives qx * qz, where i * k = -j.
        Assert.Equal((0.49999997f, -0.49999997f, 0.49999997f, 0.49999997f), Q(qz.cpy().mulLeft(qx)));
        Assert.Equal(Q(qz.cpy().mul(qx)), Q(qz.cpy().mul(qx.x, qx.y, qx.z, qx.w)));
        Assert.Equal(Q(qz.cpy().mulLeft(qx)), Q(qz.cpy().mulLeft(qx.x, qx.y, qx.z, qx.w)));
    }

    [Fact]
    public void From_cross()
    {
        // Opposite vectors have a zero cross product and so no axis; the result is the identity,
        // not a half turn.
        Assert.True(new Quaternion().setFromCross(new Vector3(1, 0, 0), new Vector3(-1, 0, 0)).isIdentity());
        var q = new Quaternion().setFromCross(new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        // The conjugate of a unit quaternion undoes its turn, so a product near the identity means
        // the two turns agree.
        Assert.True(q.cpy().mulLeft(new Quaternion().setFromAxis(0, 0, 1, 90).conjugate()).isIdentity(1e-6f));
        Assert.Equal(Q(q), Q(new Quaternion().setFromCross(1, 0, 0, 0, 1, 0)));
    }

    [Fact]
    public void Euler_angles()
    {
        // The arguments run yaw, pitch, roll: yaw turns about y, pitch about x and roll about z.
        var yaw = new Quaternion().setEulerAngles(90, 0, 0);
        Assert.Equal((0f, 0.707106769f, 0f, 0.707106769f), Q(yaw));
        Assert.Equal(90f, yaw.getYaw(), 4);

        var pitch = new Quaternion().setEulerAngles(0, 90, 0);
        Assert.Equal((0.707106769f, 0f, 0f, 0.707106769f), Q(pitch));
        Assert.Equal(0, pitch.getGimbalPole());
        // An arcsine near 1 magnifies rounding: a sine one float step below 1 (0.99999994) already
        // gives 89.980 degrees instead of 90.
        Assert.Equal(89.98021f, pitch.getPitch(), 3);

        // Here x * y + z * w is 0.5 and the pole is reported as 1, while the plain pitch of 90
        // above makes that sum 0 and is no pole. At the pole the whole turn is read as roll and
        // yaw is 0.
        var pole = new Quaternion(0.70710677f, 0.70710677f, 0, 0);
        Assert.Equal(1, pole.getGimbalPole());
        Assert.Equal(180f, pole.getRoll(), 3);
        Assert.Equal(90f, pole.getPitch(), 3);
        Assert.Equal(0f, pole.getYaw());

        var all = new Quaternion().setEulerAngles(30, 20, 10);
        // Yaw and roll come back about 0.11 and 0.17 degrees away from the 30 and 10 put in. The
        // expected values hold that difference, so even a more exact read-back fails here.
        Assert.Equal(29.890423f, all.getYaw(), 3);
        Assert.Equal(20f, all.getPitch(), 3);
        Assert.Equal(9.8277235f, all.getRoll(), 3);
    }

    [Fact]
    public void Slerp_and_angle_around()
    {
        var qz = new Quaternion().setFromAxis(0, 0, 1, 90);
        // Halfway from no turn to 90 degrees is 45 degrees, stored as sin 22.5° = 0.3827 and cos
        // 22.5° = 0.9239.
        Assert.Equal((0f, 0f, 0.382683426f, 0.923879504f), Q(new Quaternion().slerp(qz, 0.5f)));
        Assert.True(float.IsNaN(qz.getAngleAround(1, 0, 0)));
        Assert.Equal(89.99999f, qz.getAngleAround(0, 0, 1), 4);
        // A zero quaternion holds no turn at all, and the answer is 0 rather than the result of a
        // division by zero.
        Assert.Equal(0f, new Quaternion(0, 0, 0, 0).getAngleAround(Vector3.Z));
    }

    [Fact]
    public void Slerp_ends_shorter_arc_and_linear_weights_for_close_turns()
    {
        var qz = new Quaternion().setFromAxis(0, 0, 1, 90);
        var start = new Quaternion().slerp(qz, 0);
        Assert.True(start.equals(new Quaternion()));
        var end = new Quaternion().slerp(qz, 1);
        Assert.True(end.cpy().mulLeft(qz.cpy().conjugate()).isIdentity(1e-7f));

        // -qz is the same turn: the blend takes the shorter arc and gives the same quaternion
        var negated = new Quaternion().slerp(qz.cpy().mul(-1f), 0.5f);
        Assert.Equal(Q(new Quaternion().slerp(qz, 0.5f)), Q(negated));

        // within 1 - 0.1 of each other the weights stay linear and nothing is normalised
        var q10 = new Quaternion().setFromAxis(0, 0, 1, 10);
        // The dot product with the identity is cos 5° = 0.9962, above the 0.9 from which the
        // weights are linear.
        var close = new Quaternion().slerp(q10, 0.5f);
        Assert.Equal((0f, 0f, 0.5f * q10.z, 0.5f + 0.5f * q10.w), Q(close));
        // The middle of a straight line between two unit quaternions lies inside the unit sphere,
        // here at length cos 2.5° = 0.9990. A caller that needs a unit result has to normalise it.
        Assert.True(close.len() < 1f);
    }

    [Fact]
    public void Turning_vectors()
    {
        // a non-unit quaternion also scales by its squared length
        var scaled = new Quaternion(0, 0, 0, 2).transform(new Vector3(1, 2, 3));
        Assert.Equal((4f, 8f, 12f), (scaled.x, scaled.y, scaled.z));

        // The fixed seed repeats the same 50 cases on each run, so a failure can be reproduced.
        var rnd = new Random(11);
        for (var n = 0; n < 50; n++)
        {
            // Subtracting 0.5 gives parts of both signs. Without nor() the turn would also scale
            // the vector, and the length check at the end of the loop would fail.
            var q = new Quaternion((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f,
                (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f).nor();
            var v = new Vector3((float)rnd.NextDouble() * 4 - 2, (float)rnd.NextDouble() * 4 - 2, 1);

            // the two matrix layouts of one quaternion agree bit for bit
            var m = new float[16];
            q.toMatrix(m);
            var matrix = new Matrix4().set(q);
            Assert.Equal(matrix.val, m);

            // q and -q are the same turn, and the turn matches the matrix
            var byQ = q.transform(v.cpy());
            var byNegQ = q.cpy().mul(-1f).transform(v.cpy());
            Assert.Equal((byQ.x, byQ.y, byQ.z), (byNegQ.x, byNegQ.y, byNegQ.z));
            Assert.True(byQ.epsilonEquals(v.cpy().mul(matrix), 1e-5f));
            // A float as third argument is a tolerance, whereas the whole numbers used elsewhere
            // count decimal places.
            Assert.Equal(v.len(), byQ.len(), 1e-5f);
        }
    }

    [Fact]
    public void Axis_angle_read_back_normalises_a_long_quaternion_first()
    {
        // Two parts of 1.4142 give a squared length of 4, so this is a 90 degree turn at length 2.
        var q = new Quaternion(0, 0, 1.4142135f, 1.4142135f);
        var axis = new Vector3();
        Assert.Equal(90f, q.getAxisAngle(axis), 4);
        Assert.Equal((0f, 0f, 1f), (axis.x, axis.y, MathF.Round(axis.z, 6)));
        // Reading the axis and angle normalises q itself, not a copy, so this getter changes its
        // receiver.
        Assert.Equal(1f, q.len(), 6);
        // A fresh long quaternion is needed because q has unit length by now.
        Assert.Equal(90f, new Quaternion(0, 0, 1.4142135f, 1.4142135f).getAngle(), 4);

        // no turn: the axis is the vector part as it stands
        var none = new Vector3(9, 9, 9);
        Assert.Equal(0f, new Quaternion().getAxisAngle(none));
        Assert.Equal((0f, 0f, 0f), (none.x, none.y, none.z));
    }

    [Theory]
    [InlineData(0.70710677f, 0.70710677f, 1, 180f, 90f)]
    [InlineData(0.70710677f, -0.70710677f, -1, 180f, -90f)]
    public void Euler_angles_at_the_gimbal_poles(float x, float y, int pole, float roll, float pitch)
    {
        // x * y is 0.5 in the first row and -0.5 in the second; the sign picks the pole and the
        // sign of the pitch, while roll stays 180 in both.
        var q = new Quaternion(x, y, 0, 0);
        Assert.Equal(pole, q.getGimbalPole());
        Assert.Equal(roll, q.getRoll(), 3);
        Assert.Equal(pitch, q.getPitch(), 3);
        Assert.Equal(0f, q.getYaw());
    }

    [Fact]
    public void Swing_twist_recombines()
    {
        var q = new Quaternion().setEulerAngles(30, 20, 10);
        Quaternion swing = new(), twist = new();
        // Both results are written into the objects passed in, which is why swing and twist can be
        // used again below.
        q.getSwingTwist(Vector3.Y, swing, twist);
        // The order matters: q is swing * twist, so the twist about the axis acts on a vector
        // first.
        var back = swing.cpy().mul(twist);
        Assert.True(back.cpy().mulLeft(q.cpy().conjugate()).isIdentity(1e-5f));
        Assert.Equal(0f, twist.x);
        Assert.Equal(0f, twist.z);

        // a turn against the axis: the twist keeps the negative sign it gets and is not flipped
        var against = new Quaternion().setFromAxis(Vector3.Y, -60);
        against.getSwingTwist(0, 1, 0, swing, twist);
        // Half of -60 is -30 degrees, so y is sin(-30°) = -0.5 and w is cos(-30°) = 0.8660.
        Assert.Equal(-0.5f, twist.y, 6);
        Assert.Equal(0.8660254f, twist.w, 6);
        Assert.True(swing.isIdentity(1e-6f));
    }

    [Fact]
    public void Normalising_identity_and_equality()
    {
        Assert.Equal((0f, 0f, 0f, 1f), Q(new Quaternion(0, 0, 0, 2).nor()));
        // A zero quaternion is left as it is; dividing by its length would fill it with
        // not-a-number values.
        Assert.Equal((0f, 0f, 0f, 0f), Q(new Quaternion(0, 0, 0, 0).nor()));
        // The default margin covers w as well as the vector part, and lies between the 5e-7
        // accepted here and the 2e-6 refused below.
        Assert.True(new Quaternion(5e-7f, 0, 0, 1.0000005f).isIdentity());
        Assert.False(new Quaternion(2e-6f, 0, 0, 1).isIdentity());
        Assert.Equal(-1869736063, new Quaternion().hashCode());
        // The hash starts at 1 and is multiplied by 31 for each part, so four zero parts leave
        // 31^4 = 923521.
        Assert.Equal(923521, new Quaternion(0, 0, 0, 0).hashCode());
        // equals tells -0 from 0, unlike the tuples made by Q.
        Assert.False(new Quaternion(0, 0, 0, 1).equals(new Quaternion(-0f, 0, 0, 1)));
        Assert.True(new Quaternion(1, 2, 3, 4).equals(new Quaternion(1, 2, 3, 4)));
        Assert.False(new Quaternion().equals(null));
        Assert.False(new Quaternion().equals("x"));
        Assert.Equal("[0|0|0|1]", new Quaternion().toString());
    }

    [Fact]
    public void Matrix_round_trip_ignores_axis_scaling_when_asked()
    {
        var q = new Quaternion().setEulerAngles(30, 20, 10);
        var m = new float[16];
        q.toMatrix(m);
        // rows of the rotation part
        float[] r0 = [m[0], m[4], m[8]], r1 = [m[1], m[5], m[9]], r2 = [m[2], m[6], m[10]];
        // The matrix is stored column by column, so a row takes every fourth value; setFromAxes
        // expects the rows one after another.
        var plain = new Quaternion().setFromAxes(r0[0], r0[1], r0[2], r1[0], r1[1], r1[2], r2[0], r2[1], r2[2]);
        // With true as first argument the rows are normalised before the conversion, which cancels
        // the factors 2, 3 and 0.5.
        var scaled = new Quaternion().setFromAxes(true, r0[0] * 2, r0[1] * 2, r0[2] * 2, r1[0] * 3, r1[1] * 3, r1[2] * 3,
            r2[0] * 0.5f, r2[1] * 0.5f, r2[2] * 0.5f);
        Assert.True(plain.cpy().mulLeft(q.cpy().conjugate()).isIdentity(1e-5f));
        Assert.True(scaled.cpy().mulLeft(plain.cpy().conjugate()).isIdentity(1e-5f));
        Assert.Throws<IndexOutOfRangeException>(() => q.toMatrix(new float[15]));

        // every branch of the matrix-to-quaternion conversion: turns of 180 degrees about each axis
        foreach (var axis in new[] { Vector3.X, Vector3.Y, Vector3.Z })
        {
            // A half turn has w = 0 and a matrix trace of -1, so w cannot serve as the divisor and
            // the conversion must start from x, y or z, whichever axis was turned about.
            var half = new Quaternion().setFromAxis(axis, 180);
            half.toMatrix(m);
            var back = new Quaternion().setFromAxes(m[0], m[4], m[8], m[1], m[5], m[9], m[2], m[6], m[10]);
            // The sign of the result is free, since q and -q are the same turn; hence the absolute
            // value.
            Assert.True(Math.Abs(back.dot(half)) > 0.99999f);
        }
    }
}
