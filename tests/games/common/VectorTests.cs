/*
 * Pins the 2D and 3D vector operations to worked values: length, normalising, limits, angles,
 * blends, products, direction tests, hashes and text. Operations such as nor, scl, lerp and crs
 * write into the vector they are called on and return it, so calls can be chained and a test that
 * needs the old values must save them first. Exact tuple comparisons mark results that must match
 * to the last bit, and tolerances mark those where rounding is allowed. The edge cases are zero
 * vectors, signed zeros, null arguments and arrays that are too short.
 */
using Game_Pasik.GameManager.V;

namespace Tests.Games.Common;

public class VectorTests
{
    [Fact]
    public void Normalising()
    {
        // A zero vector has no direction and stays zero, in 2D and 3D alike, instead of becoming
        // not-a-number.
        var z2 = new Vector2(0, 0).nor();
        Assert.Equal((0f, 0f), (z2.x, z2.y));
        var z3 = new Vector3(0, 0, 0).nor();
        Assert.True(z3.isZero());

        var v = new Vector2(3, 4).nor();
        Assert.Equal((0.6f, 0.8f), (v.x, v.y));
        var w = new Vector3(1, 2, 2).nor();
        Assert.Equal((0.333333343f, 0.666666687f, 0.666666687f), (w.x, w.y, w.z));

        // squared length exactly 1: left bit for bit
        var unit = new Vector3(0.6f, 0.8f, 0f);
        Assert.Equal(1f, unit.len2());
        var before = (unit.x, unit.y, unit.z);
        // The tuple is evaluated from left to right, so nor() has already run when y and z are
        // read; before had to be taken earlier because nor() works in place.
        Assert.Equal(before, (unit.nor().x, unit.y, unit.z));
        Assert.True(unit.isUnit());
        Assert.False(new Vector3(1.0001f, 0, 0).isUnit());
    }

    [Theory]
    [InlineData(3f, 4f, 1.5f, 2f)] // limit 2.5
    public void Limit(float x, float y, float ex, float ey)
    {
        // Length 5 is cut to 2.5 by the factor 0.5, which keeps the direction.
        var v = new Vector2(x, y).limit(2.5f);
        Assert.Equal((ex, ey), (v.x, v.y));
        // Length 1.414 is under the limit, so the vector must not be stretched up to it.
        var small = new Vector2(1, 1).limit(2.5f);
        Assert.Equal((1f, 1f), (small.x, small.y));
    }

    [Theory]
    [InlineData(3f, 4f, 1.2f, 1.6f)]
    [InlineData(0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.9f, 1.2f, 0.9f, 1.2f)]
    public void Clamp_to_lengths_1_to_2(float x, float y, float ex, float ey)
    {
        // The rows cover each case: length 5 shrinks to 2 (factor 0.4), 0.5 grows to 1 (factor 2),
        // zero stays zero for want of a direction, and 1.5 is in range and is left alone.
        var v = new Vector2(x, y).clamp(1, 2);
        Assert.Equal(ex, v.x, 6);
        Assert.Equal(ey, v.y, 6);
        var w = new Vector3(x, y, 0).clamp(1, 2);
        Assert.Equal(ex, w.x, 6);
        Assert.Equal(ey, w.y, 6);
    }

    /// <summary>
    /// Angles run from 0 up to 360, counter-clockwise from the x axis. A negative arc tangent has
    /// 360 added: (0, -1) gives -90 and so 270, and the last row gives -179.9943 and so 180.0057.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-1f, -0.0001f, 180.0057f)]
    public void Angle_in_degrees(float x, float y, float expected) => Assert.Equal(expected, new Vector2(x, y).angle(), 4);

    [Fact]
    public void Zero_vectors_keep_angle_0_whatever_the_signs_of_their_zeros()
    {
        // xunit folds -0 into 0 in inline data, so the signed zeros are listed here
        foreach (var (x, y) in new[] { (-0f, 0f), (-0f, -0f), (0f, -0f) })
        {
            // Makes sure the signed zeros really arrive here; otherwise the loop would only repeat
            // the plain zero case.
            Assert.True(float.IsNegative(x) || float.IsNegative(y));
            Assert.Equal(0f, new Vector2(x, y).angle());
        }
        // A -0 in y counts only for a zero vector: with x = -1 the arc tangent is -180, and adding
        // 360 gives 180.
        Assert.Equal(180f, new Vector2(-1, -0f).angle());
        // Scaling by -1 turns both zeros into -0, and the quarter turn below does so for x. The
        // arc tangent of such a pair is -180 or 180 degrees, so the angle stays 0 only because
        // zero vectors are handled apart.
        Assert.Equal(0f, new Vector2(0, 0).scl(-1).angle());
        Assert.Equal(0f, new Vector2(0, 0).rotate90(1).angle());
    }

    [Theory]
    [InlineData(0.1f, 1e-9f)]
    [InlineData(-3.7f, 1e20f)]
    [InlineData(123456.7f, 0.3f)]
    public void Linear_blends_land_on_both_ends_exactly(float from, float to)
    {
        var a2 = new Vector2(from, -from).lerp(new Vector2(to, -to), 0);
        Assert.Equal((from, -from), (a2.x, a2.y));
        // A blend written as from + (to - from) * t would miss this end: floats near 123456.7 are
        // 1/128 apart, so the 0.3 would be lost in the subtraction.
        var b2 = new Vector2(from, -from).lerp(new Vector2(to, -to), 1);
        Assert.Equal((to, -to), (b2.x, b2.y));
        var a3 = new Vector3(from, -from, 2 * from).lerp(new Vector3(to, -to, 2 * to), 0);
        Assert.Equal((from, -from, 2 * from), (a3.x, a3.y, a3.z));
        var b3 = new Vector3(from, -from, 2 * from).lerp(new Vector3(to, -to, 2 * to), 1);
        Assert.Equal((to, -to, 2 * to), (b3.x, b3.y, b3.z));
        var mid = new Vector3(0, 0, 0).lerp(new Vector3(2, 4, 6), 0.25f);
        Assert.Equal((0.5f, 1f, 1.5f), (mid.x, mid.y, mid.z));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 0f, 0f, 0.6f, 0.8f)]
    [InlineData(0f, 0f, 1f, 0.8f, 0f, -0.6f)]
    public void Spherical_blend_ends(float ax, float ay, float az, float bx, float by, float bz)
    {
        // The pairs are unit vectors with dot products 0, 0.48 and -0.6, which covers right, acute
        // and obtuse angles. Unlike lerp, the ends are held only to a small tolerance, and the
        // text of the vector is the failure message.
        var start = new Vector3(ax, ay, az).slerp(new Vector3(bx, by, bz), 0);
        Assert.True(start.epsilonEquals(ax, ay, az, 1e-7f), start.toString());
        var end = new Vector3(ax, ay, az).slerp(new Vector3(bx, by, bz), 1);
        Assert.True(end.epsilonEquals(bx, by, bz, 2e-7f), end.toString());
        Assert.True(end.isUnit(1e-6f));
    }

    [Fact]
    public void Unit_test_margin()
    {
        // The default margin is tighter than a single float step: 1.0000001 has a squared length
        // about 2.4e-7 above 1 and already fails.
        Assert.False(new Vector3(1.0000001f, 0, 0).isUnit());
        Assert.True(new Vector3(1.0000001f, 0, 0).isUnit(1e-6f));
        Assert.False(new Vector2(0.99999994f, 0).isUnit());
        Assert.True(new Vector2(0, -1).isUnit());
        // The margin is held against the squared length, 1e-8 here, not against the length of
        // 1e-4. Without a margin the vector does not count as zero.
        Assert.True(new Vector2(1e-4f, 0).isZero(1e-7f));
        Assert.False(new Vector2(1e-4f, 0).isZero());
    }

    [Fact]
    public void Quarter_turns_products_and_directions_of_the_2D_vector()
    {
        // mulAdd multiplies part by part before adding: 2 + 1 * 3 = 5 and 3 + 2 * 4 = 11.
        var v = new Vector2(2, 3).mulAdd(new Vector2(1, 2), new Vector2(3, 4));
        Assert.Equal((5f, 11f), (v.x, v.y));
        var back = new Vector2(2, 3).rotate90(1).rotate90(-1);
        Assert.Equal((2f, 3f), (back.x, back.y));
        // Only the sign of the argument counts: 0 and 5 each make one counter-clockwise quarter
        // turn, so (2, 3) goes to (-3, 2) and then to (-2, -3).
        var twice = new Vector2(2, 3).rotate90(0).rotate90(5);
        Assert.Equal((-2f, -3f), (twice.x, twice.y));
        Assert.Equal(-3f, new Vector2(1, 2).crs(new Vector2(3, 3)));
        // Same and opposite direction look at the sign of the dot product alone, here 1 and -0.1,
        // so vectors far from parallel pass too.
        Assert.True(new Vector2(1, 0).hasSameDirection(new Vector2(1, 5)));
        Assert.True(new Vector2(1, 0).hasOppositeDirection(new Vector2(-0.1f, 5)));
        // Collinear asks for the same line and the same direction; a vector pointing the other way
        // is left to isCollinearOpposite.
        Assert.False(new Vector2(1, 0).isCollinear(new Vector2(-3, 0)));
        var limited = new Vector3(0, 3, 4).limit(2.5f);
        Assert.Equal((0f, 1.5f, 2f), (limited.x, limited.y, limited.z));
    }

    [Fact]
    public void Turns()
    {
        var r = new Vector2(1, 0).rotate(90);
        // The general turn goes through sine and cosine, and since pi/2 is rounded in single
        // precision a trace of -4.37e-8 stays in x. rotate90 below swaps the parts and has no such
        // error.
        Assert.Equal((-4.371139e-8f, 1f), (r.x, r.y));
        var ccw = new Vector2(1, 0).rotate90(1);
        Assert.Equal((-0f, 1f), (ccw.x, ccw.y));
        // The tuple comparison above takes -0 and 0 as equal, so the sign that comes from negating
        // y is checked here.
        Assert.True(float.IsNegative(ccw.x));
        var cw = new Vector2(1, 0).rotate90(-1);
        Assert.Equal((0f, -1f), (cw.x, cw.y));
        var a = new Vector2(1, 0).setAngle(30);
        Assert.Equal((0.866025388f, 0.5f), (a.x, a.y));
        // Setting an angle keeps the length: 2 at the angle pi becomes x = -2.
        var b = new Vector2(2, 0).setAngleRad(MathF.PI);
        Assert.Equal(-2f, b.x, 5);
    }

    [Fact]
    public void Operations_change_the_receiver_and_chain()
    {
        var v = new Vector2(1, 2);
        // Traced: (1, 2) to (2, 3), (2, 2), (4, 4) and (4.5, 4.5). Assert.Same shows that the
        // chain hands back the receiver and no copy.
        Assert.Same(v, v.add(1, 1).sub(new Vector2(0, 1)).scl(2).mulAdd(new Vector2(1, 1), 0.5f));
        Assert.Equal((4.5f, 4.5f), (v.x, v.y));
        var c = v.cpy();
        Assert.NotSame(v, c);
        Assert.Equal(5f, new Vector2(0, 0).dst(3, 4));
        Assert.Equal(25f, Vector2.dst2(0, 0, 3, 4));
        Assert.Equal(-2f, new Vector2(1, 0).crs(0, -2));

        var w = new Vector3(1, 0, 0);
        // The 3D cross product overwrites its left operand, whereas the 2D one returns a number
        // and leaves the vector alone.
        Assert.Same(w, w.crs(new Vector3(0, 1, 0)));
        Assert.Equal((0f, 0f, 1f), (w.x, w.y, w.z));
        Assert.Equal(3f, new Vector3(1, 2, 2).len());
        Assert.Equal(3f, Vector3.dst(0, 0, 0, 1, 2, 2));
    }

    [Fact]
    public void Slerp_of_unit_vectors()
    {
        var v = new Vector3(1, 0, 0).slerp(new Vector3(0, 1, 0), 0.5f);
        Assert.Equal((0.707106829f, 0.707106829f, 0f), (v.x, v.y, v.z));

        // nearly the same direction falls back to the linear blend
        var target = new Vector3(1, 0.01f, 0);
        // The dot product is 1 * 1 + 0 * 0.01 = 1, where the sine of the angle between the vectors
        // would be a useless divisor.
        var s = new Vector3(1, 0, 0).slerp(target, 0.5f);
        var l = new Vector3(1, 0, 0).lerp(target, 0.5f);
        Assert.Equal((l.x, l.y, l.z), (s.x, s.y, s.z));
    }

    [Fact]
    public void Line_tests_differ_between_2D_and_3D()
    {
        // The cross products have lengths 0.0005 and 0.002, so the 3D limit lies between them; the
        // 2D checks below accept 5e-7 and refuse 0.002.
        Assert.True(new Vector3(1, 0, 0).isOnLine(new Vector3(2, 0.0005f, 0)));
        Assert.False(new Vector3(1, 0, 0).isOnLine(new Vector3(2, 0.002f, 0)));
        Assert.True(new Vector2(1, 0).isOnLine(new Vector2(2, 5e-7f)));
        Assert.False(new Vector2(1, 0).isOnLine(new Vector2(2, 0.002f)));
        Assert.True(new Vector2(1, 0).isCollinear(new Vector2(3, 0)));
        Assert.True(new Vector2(1, 0).isCollinearOpposite(new Vector2(-3, 0)));
        Assert.True(new Vector3(1, 0, 0).isCollinearOpposite(new Vector3(-3, 0, 0)));
        Assert.True(new Vector2(1, 0).isPerpendicular(new Vector2(0, 5)));
        Assert.True(new Vector3(0, 0, 1).isPerpendicular(new Vector3(0, 5, 0)));
        // crs changes its receiver, so a line test built on it has to leave the stored vector
        // untouched.
        var stored = new Vector3(1, 0, 0);
        stored.isOnLine(new Vector3(0, 1, 0));
        Assert.Equal((1f, 0f, 0f), (stored.x, stored.y, stored.z));
    }

    [Fact]
    public void Hash_text_and_epsilon_equality()
    {
        Assert.Equal(1606448223, new Vector3(1, 2, 3).hashCode());
        // The hash starts at 1 and is multiplied by 31 per part, so three zero parts leave 31^3 =
        // 29791. The sign bit of a -0 changes it.
        Assert.Equal(29791, new Vector3().hashCode());
        Assert.NotEqual(new Vector3(-0f, 0, 0).hashCode(), new Vector3().hashCode());
        // The two classes write different text: brackets and a colon in 2D, bare commas in 3D,
        // with a point as decimal mark.
        Assert.Equal("[1.5:-2]", new Vector2(1.5f, -2).toString());
        Assert.Equal("1,2,3", new Vector3(1, 2, 3).toString());
        Assert.Equal("0.1,-2.5,1", new Vector3(0.1f, -2.5f, 1).toString());

        // Null is unequal even under a wide margin and does not throw, unlike the null passed to
        // add in the last test.
        Assert.False(new Vector2(1, 1).epsilonEquals(null, 1));
        Assert.False(new Vector3(1, 1, 1).epsilonEquals(null, 1));
        Assert.True(new Vector2(1, 1).epsilonEquals(new Vector2(1.05f, 0.95f), 0.1f));
        Assert.False(new Vector2(1, 1).epsilonEquals(1.2f, 1f, 0.1f));
        // a not-a-number difference passes every comparison
        Assert.True(new Vector3(1, 1, 1).epsilonEquals(float.NaN, 1, 1, 0.1f));
        Assert.True(new Vector3(1, 2, 3).idt(new Vector3(1, 2, 3)));
        // idt compares exactly, without a margin.
        Assert.False(new Vector3(1, 2, 3).idt(new Vector3(1, 2, 3.0001f)));
    }

    [Fact]
    public void Array_forms_need_three_values()
    {
        // Three values are required; a fourth is ignored, as the next case shows.
        Assert.Throws<IndexOutOfRangeException>(() => new Vector3(new float[] { 1, 2 }));
        var v = new Vector3(new float[] { 1, 2, 3, 4 });
        Assert.Equal((1f, 2f, 3f), (v.x, v.y, v.z));
        Assert.Throws<NullReferenceException>(() => new Vector2(1, 1).add(null!));
    }
}
