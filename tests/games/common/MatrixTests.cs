/*
 * Checks the 3×3 and 4×4 matrix classes, together with the vector and quaternion calls that read
 * or apply them. Elements sit column by column in val, so a 3×3 translation is at indices 6 and 7
 * and a 4×4 one at 12 to 14. Builders such as setToRotation, mul and inv change their receiver and
 * can be chained, which is why tests copy a matrix first when they still need the old one. Some
 * expectations are exact floats that pin the rounding of one formula, while others allow a
 * tolerance because two different routes are compared.
 */
using Game_Pasik.GameManager.Gdx;
using Game_Pasik.GameManager.V;

namespace Tests.Games.Common;

public class MatrixTests
{
    [Fact]
    public void Matrix3_rotations()
    {
        // The single-angle overload turns counterclockwise: the first column becomes (cos, sin),
        // so M10 is 1 and M01 is -1. The cosine is not quite zero because a float cannot hold a
        // quarter turn in radians exactly.
        var m = new Matrix3().setToRotation(90);
        Assert.Equal((-4.371139e-8f, 1f, -1f, -4.371139e-8f), (m.val[Matrix3.M00], m.val[Matrix3.M10], m.val[Matrix3.M01], m.val[Matrix3.M11]));
        // The axis overload turns the opposite way, so the signs of M10 and M01 are swapped. Its
        // near-zero cosine also differs from the one above, so the two overloads cannot share
        // exact expectations.
        var a = new Matrix3().setToRotation(new Vector3(0, 0, 1), 90);
        Assert.Equal((-8.742278e-8f, -1f, 1f, -8.742278e-8f), (a.val[Matrix3.M00], a.val[Matrix3.M10], a.val[Matrix3.M01], a.val[Matrix3.M11]));

        // rotate multiplies on the right, which leaves the translation column at (5, 7) while the
        // sine lands in M10.
        var t = new Matrix3().setToTranslation(5, 7).rotate(90);
        var pos = t.getTranslation(new Vector2());
        Assert.Equal((5f, 7f), (pos.x, pos.y));
        Assert.Equal(1f, t.val[Matrix3.M10]);

        // getScale measures rows, not columns, so a turned matrix does not give back 2 and 3. For
        // x it is sqrt((2·cos 0.5)² + (3·sin 0.5)²) = sqrt(3.081 + 2.069) = 2.269. getRotation
        // compares M10 with M00, which share the factor 2, so the angle survives as 0.5 rad =
        // 28.648 degrees.
        var s = new Matrix3().setToRotationRad(0.5f).scale(2, 3);
        var scale = s.getScale(new Vector2());
        Assert.Equal(2.2691946f, scale.x, 5);
        Assert.Equal(2.8019199f, scale.y, 5);
        Assert.Equal(28.647888f, s.getRotation(), 4);
    }

    [Fact]
    public void Matrix3_inverse_and_singular_refusal()
    {
        // Read by columns, this scales by (2, 4) and then shifts by (1, 2). The inverse scales by
        // (0.5, 0.25) and shifts by (-1/2, -2/4), the two -0.5 values at indices 6 and 7.
        var m = new Matrix3([2, 0, 0, 0, 4, 0, 1, 2, 1]).inv();
        Assert.Equal(new float[] { 0.5f, 0, 0, 0, 0.25f, 0, -0.5f, -0.5f, 1 }, m.val);
        Assert.Equal(6f, new Matrix3().setToScaling(2, 3).det());

        // The first two columns are equal, so the determinant is exactly 0 and inv has to throw.
        float[] singular = [1, 2, 3, 1, 2, 3, 0, 1, 5];
        var s = new Matrix3(singular);
        var ex = Assert.Throws<InvalidOperationException>(() => s.inv());
        Assert.Equal("Can't invert a singular matrix", ex.Message);
        Assert.Equal(singular, s.val);
    }

    [Fact]
    public void Matrix3_element_edits_and_text()
    {
        // trn adds to the translation elements directly, without a matrix product.
        var t = new Matrix3().trn(3, 4);
        Assert.Equal(new float[] { 1, 0, 0, 0, 1, 0, 3, 4, 1 }, t.val);
        // The one-argument scl multiplies M00 and M11 only: 1 becomes 2 and 5 becomes 10, while
        // the last diagonal element stays 9.
        var s = new Matrix3([1, 2, 3, 4, 5, 6, 7, 8, 9]).scl(2);
        Assert.Equal(new float[] { 2, 2, 3, 4, 10, 6, 7, 8, 9 }, s.val);
        Assert.Equal(new float[] { 1, 4, 7, 2, 5, 8, 3, 6, 9 }, new Matrix3([1, 2, 3, 4, 5, 6, 7, 8, 9]).transpose().val);
        // Rows are separated by line breaks with none at the end, whereas the Matrix4 text does
        // end with one.
        Assert.Equal("[1|0|0]\n[0|1|0]\n[0|0|1]", new Matrix3().toString());
        var nan = new Matrix3([float.NaN, 0, 0, 0, 1, 0, 0, 0, 1]);
        Assert.Same(nan, nan.rotateRad(0));
        Assert.True(float.IsNaN(nan.val[0]));
        Assert.Throws<ArgumentException>(() => new Matrix3(new float[8]));
        // A refused set must leave the matrix as it was, so the length has to be checked before
        // any of the 9s is copied.
        var kept = new Matrix3().setToTranslation(2, 3);
        Assert.Throws<ArgumentException>(() => kept.set([9, 9, 9, 9, 9, 9, 9, 9]));
        Assert.Equal(new Matrix3().setToTranslation(2, 3).val, kept.val);
        // A longer array is accepted: the first nine values are taken and the 10 is ignored.
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new Matrix3().set([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]).val);

        // m.mul(m) squares m
        var r = new Matrix3().setToRotation(30);
        // The argument is also the receiver, so every product must be computed before val is
        // written; otherwise later elements would be built from new values. Two turns of 30
        // degrees give 60.
        r.mul(r);
        Assert.Equal(60f, r.getRotation(), 4);
        // The scaling is placed on the left and therefore acts last, doubling the shift from 1 to
        // 2. With mul, M02 would stay 1.
        var left = new Matrix3().setToTranslation(1, 0).mulLeft(new Matrix3().setToScaling(2, 2));
        Assert.Equal(2f, left.val[Matrix3.M02]);
    }

    /// <summary>
    /// Pins the sign convention of the axis overload: about +z, a turn by d equals the plain turn
    /// by -d. The angles include a negative one and one beyond half a circle.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    [InlineData(200f)]
    public void Matrix3_axis_rotation_about_z_turns_the_other_way(float degrees)
    {
        var axis = new Matrix3().setToRotation(new Vector3(0, 0, 1), degrees).val;
        var plain = new Matrix3().setToRotation(-degrees).val;
        for (var i = 0; i < 9; i++) Assert.Equal(plain[i], axis[i], 2e-4f); // table sine and cosine
    }

    /// <summary>
    /// Covers the overload that takes a ready cosine and sine. The transpose of a rotation is its
    /// inverse, so this matches the right-handed Matrix4 turn taken backwards. The axes are of unit
    /// length up to rounding, as the formula needs.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 1f, 0f, 30f)]
    [InlineData(0.26726124f, 0.5345225f, 0.8017837f, 75f)] // (1, 2, 3) of unit length
    [InlineData(-0.6f, 0f, 0.8f, -140f)]
    public void Matrix3_axis_rotation_is_the_transpose_of_the_right_handed_turn(float ax, float ay, float az, float degrees)
    {
        // Sine and cosine come from Math here, not from the table, which is why the tolerance can
        // be as tight as 1e-6.
        var radians = degrees * MathUtils.degreesToRadians;
        var axis = new Vector3(ax, ay, az);
        var built = new Matrix3().setToRotation(axis, (float)Math.Cos(radians), (float)Math.Sin(radians));
        var rightHanded = new Matrix3().set(new Matrix4().setToRotationRad(axis, radians)).transpose().val;
        for (var i = 0; i < 9; i++) Assert.Equal(rightHanded[i], built.val[i], 1e-6f);

        // the axis itself stays put
        var kept = axis.cpy().mul(built);
        Assert.True(kept.epsilonEquals(axis, 1e-6f), kept.toString());
    }

    [Fact]
    public void Matrix3_builders_act_first_on_points()
    {
        // this × T: the turn acts on the point before the translation
        var m = new Matrix3().setToTranslation(1, 0).rotate(90);
        // The third component is 1 so that the translation column takes effect. The point (1, 0)
        // turns to (0, 1) and then shifts to (1, 1).
        var p = new Vector3(1, 0, 1).mul(m);
        Assert.True(p.epsilonEquals(1, 1, 1, 1e-6f), p.toString());
        // (1, 1) scales to (2, 3) and then shifts by 1 in x, giving (3, 3).
        var sc = new Vector3(1, 1, 1).mul(new Matrix3().setToTranslation(1, 0).scale(2, 3));
        Assert.Equal((3f, 3f, 1f), (sc.x, sc.y, sc.z));
        // Here the shift comes first: (1, 1) moves to (2, 2) and then scales to (4, 6).
        var tr = new Vector3(1, 1, 1).mul(new Matrix3().setToScaling(2, 3).translate(1, 1));
        Assert.Equal((4f, 6f, 1f), (tr.x, tr.y, tr.z));

        // mul puts the argument on the right, mulLeft on the left
        var a = new Matrix3().setToTranslation(1, 0);
        var b = new Matrix3().setToRotation(90);
        // Both lines start from a copy of a, because mul and mulLeft overwrite their receiver.
        // With b on the right, (1, 0) turns to (0, 1) and shifts to (1, 1); with b on the left it
        // shifts to (2, 0) and turns to (0, 2).
        var right = new Vector3(1, 0, 1).mul(new Matrix3(a).mul(b));
        var left = new Vector3(1, 0, 1).mul(new Matrix3(a).mulLeft(b));
        Assert.True(right.epsilonEquals(1, 1, 1, 1e-6f), right.toString());
        Assert.True(left.epsilonEquals(0, 2, 1, 1e-6f), left.toString());
    }

    [Fact]
    public void Matrix3_inverse_times_matrix_is_the_identity()
    {
        // The fixed seed makes the same matrices come up on each run with the same generator.
        var rnd = new Random(3);
        for (var n = 0; n < 20; n++)
        {
            var values = new float[9];
            for (var i = 0; i < 9; i++) values[i] = (float)(rnd.NextDouble() * 2 - 1);
            // Indices 0, 4 and 8 are the diagonal. It ends up between 2 and 4 while the other
            // elements stay within ±1, which keeps the matrices well away from singular.
            for (var i = 0; i < 3; i++) values[i * 4] += 3;
            var a = new Matrix3(values);
            var product = new Matrix3(a).inv().mul(a).val;
            var id = new Matrix3().val;
            for (var i = 0; i < 9; i++) Assert.Equal(id[i], product[i], 1e-6f);
        }
        // a nearly singular matrix is inverted without complaint
        var near = new Matrix3([1, 0, 0, 0, 1e-30f, 0, 0, 0, 1]).inv();
        Assert.Equal(1e30f, near.val[Matrix3.M11], 1e24f);
    }

    [Fact]
    public void Matrix4_projections()
    {
        // The arguments are near, far, vertical angle in degrees and aspect. M11 is 1/tan(30°) =
        // 1.732 and M00 is that divided by 1.5. M22 is 101/-99 and M23 is 200/-99. The -1 in M32
        // makes w equal to -z, which gives the perspective division.
        var p = new Matrix4().setToProjection(1, 100, 60, 1.5f).val;
        Assert.Equal((1.15470052f, 1.73205078f, -1.02020204f, -2.02020192f, -1f, 0f),
            (p[Matrix4.M00], p[Matrix4.M11], p[Matrix4.M22], p[Matrix4.M23], p[Matrix4.M32], p[Matrix4.M33]));
        // The order is left, right, bottom, top, near, far. M00 is 2/1366 and M11 is 2/768; the
        // translation of -1 moves the lower left corner to (-1, -1).
        var o = new Matrix4().setToOrtho(0, 1366, 0, 768, 0, 1).val;
        Assert.Equal((0.00146412884f, 0.00260416674f, -2f, -1f, -1f, -1f),
            (o[Matrix4.M00], o[Matrix4.M11], o[Matrix4.M22], o[Matrix4.M03], o[Matrix4.M13], o[Matrix4.M23]));
        // This overload takes a corner and a size, so x runs from 10 to 110 and y from 20 to 70.
        // M03 is -(110 + 10)/100 = -1.2 and M13 is -(70 + 20)/50 = -1.8.
        var o2 = new Matrix4().setToOrtho2D(10, 20, 100, 50).val;
        Assert.Equal((0.02f, 0.04f, -1.2f, -1.8f, -1f), (o2[Matrix4.M00], o2[Matrix4.M11], o2[Matrix4.M03], o2[Matrix4.M13], o2[Matrix4.M23]));
    }

    [Fact]
    public void Matrix4_rotations_keep_translation()
    {
        // Matrix4 turns right-handed about the axis, so M10 is positive, unlike in the Matrix3
        // axis overload. The exact comparison pins the rounding: 0.99999994 is the float just
        // below 1.
        var r = new Matrix4().setToRotation(0, 0, 1, 90).val;
        Assert.Equal((5.96046448e-8f, 5.96046448e-8f, 0.99999994f, -0.99999994f), (r[Matrix4.M00], r[Matrix4.M11], r[Matrix4.M10], r[Matrix4.M01]));
        var t = new Matrix4().setToTranslation(1, 2, 3).rotate(0, 0, 1, 90);
        var pos = t.getTranslation(new Vector3());
        Assert.Equal((1f, 2f, 3f), (pos.x, pos.y, pos.z));

        var nan = new Matrix4();
        nan.val[5] = float.NaN;
        nan.rotate(Vector3.X, 0);
        Assert.True(float.IsNaN(nan.val[5]));
        // Unlike rotate, setToRotation replaces the whole matrix even for a zero angle, so the
        // earlier translation must be gone.
        Assert.Equal(new Matrix4().val, new Matrix4().setToTranslation(4, 4, 4).setToRotation(Vector3.Y, 0).val);
    }

    [Fact]
    public void Matrix4_inverse()
    {
        var zero = new Matrix4(new float[16]);
        var ex = Assert.Throws<InvalidOperationException>(() => zero.inv());
        Assert.Equal("non-invertible matrix", ex.Message);
        // The zeros must survive the throw. Dividing by the zero determinant before testing it
        // would have left not-a-number elements here.
        Assert.Equal(new float[16], zero.val);

        var rnd = new Random(7);
        for (var n = 0; n < 20; n++)
        {
            var values = new float[16];
            for (var i = 0; i < 16; i++) values[i] = (float)(rnd.NextDouble() * 2 - 1);
            for (var i = 0; i < 4; i++) values[i * 5] += 4; // well conditioned
            var a = new Matrix4(values);
            // inv and mul overwrite their receiver, so the chain runs on a copy and a stays intact
            // as the right-hand factor.
            var product = a.cpy().inv().mul(a).val;
            var id = new Matrix4().val;
            for (var i = 0; i < 16; i++) Assert.Equal(id[i], product[i], 1e-6f);
        }

        // The normal matrix is the transposed inverse with the translation cleared: a scale of 2
        // becomes 0.5 and the shift of 5 becomes 0.
        var normal = new Matrix4().setToTranslation(5, 5, 5).scale(2, 2, 2).toNormalMatrix().val;
        Assert.Equal((0.5f, 0f), (normal[Matrix4.M00], normal[Matrix4.M03]));
    }

    [Fact]
    public void Matrix4_determinants_transpose_and_blend()
    {
        Assert.Equal(24f, new Matrix4().setToScaling(2, 3, 4).det());
        Assert.Equal(24f, new Matrix4().setToScaling(2, 3, 4).trn(5, 6, 7).det3x3());
        // exchanging two rows changes the sign; the bottom row counts only for det
        float[] swapped = [0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1];
        Assert.Equal(-1f, new Matrix4(swapped).det());
        var projective = new Matrix4();
        projective.val[Matrix4.M33] = 5;
        Assert.Equal((5f, 1f), (projective.det(), projective.det3x3()));

        var rnd = new Random(5);
        for (var n = 0; n < 10; n++)
        {
            Matrix4 a = Random4(rnd), b = Random4(rnd);
            // The determinant of a product equals the product of the determinants. The allowed
            // error scales with the result, since these determinants vary widely in size.
            var product = a.cpy().mul(b).det();
            Assert.Equal(a.det() * b.det(), product, Math.Abs(product) * 1e-5f);
        }

        // tra works in place, so the second call below turns the already transposed t back into
        // its starting order.
        var t = new Matrix4([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]).tra();
        Assert.Equal(new float[] { 1, 5, 9, 13, 2, 6, 10, 14, 3, 7, 11, 15, 4, 8, 12, 16 }, t.val);
        Assert.Equal(new float[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 }, t.tra().val);

        // lerp blends element by element. Halfway between 1 and the scales 3, 5, 7 lies 2, 3, 4,
        // and halfway between 0 and the shifts 2, 4, 6 lies 1, 2, 3.
        var blend = new Matrix4().lerp(new Matrix4().setToScaling(3, 5, 7).trn(2, 4, 6), 0.5f).val;
        Assert.Equal((2f, 3f, 4f, 1f, 2f, 3f, 1f),
            (blend[Matrix4.M00], blend[Matrix4.M11], blend[Matrix4.M22], blend[Matrix4.M03], blend[Matrix4.M13], blend[Matrix4.M23], blend[Matrix4.M33]));
    }

    /// <summary>
    /// Takes sixteen numbers from the given generator, so successive calls return different
    /// matrices and the order of calls decides which one each caller gets.
    /// </summary>
    private static Matrix4 Random4(Random rnd)
    {
        var values = new float[16];
        for (var i = 0; i < 16; i++) values[i] = (float)(rnd.NextDouble() * 2 - 1);
        for (var i = 0; i < 4; i++) values[i * 5] += 3; // well conditioned
        return new Matrix4(values);
    }

    [Fact]
    public void Matrix4_failed_normal_matrix_keeps_the_cleared_translation()
    {
        // Scaling z by 0 makes the matrix singular. toNormalMatrix clears the translation first
        // and inverts afterwards, so when the inversion throws, the shift (1, 2, 3) is already
        // lost. A caller that catches the exception holds a changed matrix.
        var flat = new Matrix4().setToTranslation(1, 2, 3).scl(1, 1, 0);
        var ex = Assert.Throws<InvalidOperationException>(() => flat.toNormalMatrix());
        Assert.Equal("non-invertible matrix", ex.Message);
        Assert.Equal(new float[] { 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, flat.val);

        // the normal matrix of a rotation with scaling keeps normals perpendicular to surfaces
        var m = new Matrix4().setToRotation(1, 1, 0, 30).scale(1, 4, 1).trn(3, 3, 3);
        var n = m.cpy().toNormalMatrix();
        // Leaving out the turn, the tangent scales to (1, -4, 0) and the normal, through the
        // inverse, to (1, 0.25, 0), so the dot product is 1 - 1 = 0. Using m for both would give
        // (1, 4, 0) and a product of -15. rot ignores the translation.
        Vector3 tangent = new Vector3(1, -1, 0).rot(m), normal = new Vector3(1, 1, 0).rot(n);
        Assert.Equal(0f, tangent.dot(normal), 1e-5f);
    }

    [Fact]
    public void Matrix4_element_builders()
    {
        // The first three vectors are written as rows, not columns, and the third is negated: (1,
        // 0, 0) appears as -1, -0, -0 at indices 2, 6 and 10. The position fills the fourth column
        // unchanged.
        var frame = new Matrix4().set(new Vector3(0, 1, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(7, 8, 9)).val;
        Assert.Equal(new float[] { 0, 0, -1, 0, 1, 0, -0f, 0, 0, 1, -0f, 0, 7, 8, 9, 1 }, frame);

        // The translation comes first in the argument list and the scale second.
        var ts = new Matrix4().setToTranslationAndScaling(1, 2, 3, 4, 5, 6).val;
        Assert.Equal(new float[] { 4, 0, 0, 0, 0, 5, 0, 0, 0, 0, 6, 0, 1, 2, 3, 1 }, ts);
        // Indices 0, 5 and 10 are doubled; the 16 in the last corner is left alone.
        var scl = new Matrix4([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]).scl(2).val;
        Assert.Equal(new float[] { 2, 2, 3, 4, 5, 12, 7, 8, 9, 10, 22, 12, 13, 14, 15, 16 }, scl);
        // setTranslation overwrites the shift and keeps the scaling on the diagonal.
        var st = new Matrix4().setToScaling(2, 2, 2).setTranslation(1, 2, 3).val;
        Assert.Equal(new float[] { 2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 2, 0, 1, 2, 3, 1 }, st);

        // this × T: the scaling acts on the point before the translation, and the other way round
        var p = new Vector3(1, 1, 1).mul(new Matrix4().setToTranslation(1, 2, 3).scale(2, 3, 4));
        Assert.Equal((3f, 5f, 7f), (p.x, p.y, p.z));
        var q = new Vector3(1, 1, 1).mul(new Matrix4().setToScaling(2, 3, 4).translate(1, 2, 3));
        Assert.Equal((4f, 9f, 16f), (q.x, q.y, q.z));
    }

    [Fact]
    public void Matrix4_look_at_and_world()
    {
        var l = new Matrix4().setToLookAt(new Vector3(0, 0, -1), new Vector3(0, 1, 0)).val;
        // Looking down -z with y up is the identity. Negative zero compares equal to 0, so the
        // Select replaces it with plain zero before the arrays are compared.
        Assert.Equal(new Matrix4().val, l.Select(v => v == 0 ? 0f : v).ToArray());
        // A view matrix moves the world against the eye, so an eye at z = 5 gives a shift of -5.
        var p = new Matrix4().setToLookAt(new Vector3(0, 0, 5), new Vector3(), new Vector3(0, 1, 0));
        var t = p.getTranslation(new Vector3());
        Assert.Equal((0f, 0f, -5f), (t.x, t.y, t.z));

        // a direction along up leaves a degenerate matrix without not-a-number elements
        var parallel = new Matrix4().setToLookAt(new Vector3(0, 2, 0), new Vector3(0, 1, 0)).val;
        Assert.DoesNotContain(parallel, float.IsNaN);
        Assert.Equal((0f, 0f, -1f), (parallel[Matrix4.M00], parallel[Matrix4.M10], parallel[Matrix4.M21]));

        // setToWorld places an object rather than a camera: the translation is the position
        // itself, not its negation. With -z as forward and y up, -z must map to itself.
        var w = new Matrix4().setToWorld(new Vector3(1, 2, 3), new Vector3(0, 0, -1), new Vector3(0, 1, 0));
        var forward = new Vector3(0, 0, -1).rot(w);
        Assert.Equal(-1f, forward.z, 6);
        var wt = w.getTranslation(new Vector3());
        Assert.Equal((1f, 2f, 3f), (wt.x, wt.y, wt.z));
    }

    [Fact]
    public void Matrix4_scale_compose_and_widen()
    {
        var d = new Matrix4().setToScaling(-2, 3, 4);
        var s = d.getScale(new Vector3());
        Assert.Equal((-2f, 3f, 4f), (s.x, s.y, s.z));
        // With zeros beside the diagonal, getScale returned the signed element -2. A nonzero M01
        // makes it take the row length instead, sqrt(4 + 0.25) = 2.0616, and the sign is lost.
        d.val[Matrix4.M01] = 0.5f;
        Assert.Equal(2.06155276f, d.getScaleX());

        var q = new Quaternion().setEulerAngles(10, 20, 30);
        // Composing in one call must equal translation × rotation × scale, so a point is scaled
        // first and shifted last.
        var composed = new Matrix4().set(new Vector3(1, 2, 3), q, new Vector3(2, 3, 4));
        var built = new Matrix4().setToTranslation(1, 2, 3).rotate(q).scale(2, 3, 4);
        for (var i = 0; i < 16; i++) Assert.Equal(built.val[i], composed.val[i], 1e-6f);

        Assert.Equal(new Matrix4().val, new Matrix4().set(new Matrix3()).val);
        // The 3×3 shift moves from the third column to the fourth, and z gets a neutral scale of 1
        // and shift of 0.
        var m3 = new Matrix3().setToTranslation(5, 6);
        var widened = new Matrix4().set(m3).val;
        Assert.Equal((5f, 6f, 1f, 0f), (widened[Matrix4.M03], widened[Matrix4.M13], widened[Matrix4.M22], widened[Matrix4.M23]));
        Assert.Equal("[1|0|0|0]\n[0|1|0|0]\n[0|0|1|0]\n[0|0|0|1]\n", new Matrix4().toString());
        Assert.Throws<ArgumentException>(() => new Matrix4(new float[15]));
        var kept = new Matrix4().setToTranslation(2, 3, 4);
        Assert.Throws<ArgumentException>(() => kept.set(new float[15]));
        Assert.Equal(new Matrix4().setToTranslation(2, 3, 4).val, kept.val);
        // The method writes twelve values, so an array of eleven overruns.
        Assert.Throws<IndexOutOfRangeException>(() => kept.extract4x3Matrix(new float[11]));

        var mm = new Matrix4().setToRotation(0, 0, 1, 30);
        // The expected square is computed on a copy first, because the static mul writes its
        // result into the first array. That array is also the second operand here, so the products
        // must be finished before any is stored.
        var squared = mm.cpy().mul(mm);
        Matrix4.mul(mm.val, mm.val);
        Assert.Equal(squared.val, mm.val);
        var left = new Matrix4().setToTranslation(1, 0, 0).mulLeft(new Matrix4().setToScaling(2, 2, 2));
        Assert.Equal(2f, left.val[Matrix4.M03]);
    }

    /// <summary>
    /// Sends points through a rotation plus translation and back. The matrices hold no scaling, and
    /// two of the axes are not of unit length.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 40f, 7f, -3f, 2f)]
    [InlineData(0f, 0f, 1f, 90f, 0f, 0f, 0f)]
    [InlineData(-1f, 0.5f, 0f, -170f, 1000f, 0.25f, -40f)]
    [InlineData(0f, 1f, 0f, 360f, -5f, 5f, 5f)]
    public void Untransform_undoes_a_rotation_and_translation(float ax, float ay, float az, float degrees, float tx, float ty, float tz)
    {
        var m = new Matrix4().setToTranslation(tx, ty, tz).rotate(ax, ay, az, degrees);
        foreach (var start in new[] { new Vector3(4, 5, 6), new Vector3(-0.5f, 0, 2), new Vector3() })
        {
            var back = start.cpy().mul(m).untransform(m);
            // Adding a large shift costs a float its low digits, so the tolerance grows with tx:
            // for 1000 it is about 0.1.
            Assert.True(back.epsilonEquals(start, 1e-4f * (1 + Math.Abs(tx))), back.toString());
        }
    }

    /// <summary>
    /// Values that even a multiplication by the identity would alter: -0 + 0 gives 0, and infinity
    /// × 0 gives not-a-number. They survive only if a turn of nothing returns before doing
    /// arithmetic.
    /// </summary>
    public static TheoryData<float, float, float> UnusualVectors => new()
    {
        { -0f, 1f, -0f },
        { float.PositiveInfinity, -2f, 0.5f },
        { float.NaN, float.NegativeInfinity, -0f },
        { 0.3f, -1.7f, 2.9f },
    };

    [Theory]
    [MemberData(nameof(UnusualVectors))]
    public void No_turn_leaves_the_vector_bit_for_bit(float x, float y, float z)
    {
        // Bits are compared because == treats -0 and 0 as equal and never finds not-a-number equal
        // to itself.
        var bits = (BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(z));
        (int, int, int) Bits(Vector3 v) =>
            (BitConverter.SingleToInt32Bits(v.x), BitConverter.SingleToInt32Bits(v.y), BitConverter.SingleToInt32Bits(v.z));

        Assert.Equal(bits, Bits(new Vector3(x, y, z).rotate(Vector3.X, 0)));
        Assert.Equal(bits, Bits(new Vector3(x, y, z).rotate(0, 0, 1, 0)));
        Assert.Equal(bits, Bits(new Vector3(x, y, z).rotateRad(new Vector3(), 1.5f)));
        Assert.Equal(bits, Bits(new Vector3(x, y, z).rotateRad(-2f, 0, 0, 0)));
        // 1e-30 squared is below the smallest float and becomes 0, so this axis counts as a zero
        // vector.
        Assert.Equal(bits, Bits(new Vector3(x, y, z).rotate(90, 1e-30f, 0, 0))); // too short to have a length
    }

    [Fact]
    public void Projection_divides_by_the_fourth_row()
    {
        var m = new Matrix4();
        m.val[Matrix4.M30] = 1;
        m.val[Matrix4.M33] = 1; // w = x + 1
        var p = new Vector3(3, 4, 8).prj(m);
        Assert.Equal((0.75f, 1f, 2f), (p.x, p.y, p.z));
        var t = new Vector3(1, 1, 1).traMul(m);
        Assert.Equal((1f, 1f, 1f), (t.x - 1, t.y, t.z)); // the transposed fourth row adds M30 to x
        // w is 0 and no guard replaces it, so 0 times 1/0 yields not-a-number.
        var z = new Vector3(1, 2, 3).prj(new Matrix4(new float[16]));
        Assert.True(float.IsNaN(z.x));

        var m3 = new Matrix3([1, 2, 3, 4, 5, 6, 7, 8, 9]);
        var a = new Vector3(1, 0, 0).mul(m3);
        var b = new Vector3(1, 0, 0).traMul(m3);
        Assert.Equal((1f, 2f, 3f), (a.x, a.y, a.z)); // first column
        Assert.Equal((1f, 4f, 7f), (b.x, b.y, b.z)); // first row
    }

    [Fact]
    public void Conversions_between_vectors_matrices_and_quaternions()
    {
        var a = new Vector3(0, 0, 5).rotate(Vector3.X, 90);
        // 5 × 0.99999994 rounds to 4.9999995 in single precision: one unit in the last place
        Assert.True(a.epsilonEquals(0, -5, 0, 4.8e-7f), a.toString());
        var b = new Vector3(1, 0, 0).rotate(Vector3.Z, 90);
        Assert.True(b.epsilonEquals(0, 1, 0, 1e-7f));
        var c = new Vector3(1, 0, 0).rotate(90, 0, 0, 1);
        Assert.True(c.epsilonEquals(0, 1, 0, 1e-7f));

        var bits = new Vector3(0.3f, -1.7f, 2.9f);
        var same = bits.cpy().rotate(Vector3.Y, 0).rotate(new Vector3(), 45);
        Assert.Equal((bits.x, bits.y, bits.z), (same.x, same.y, same.z));

        // trn adds the shift after the rotation is built, so untransform has a pure rotation and a
        // translation to undo.
        var m = new Matrix4().setToRotation(new Vector3(1, 2, 3).nor(), 40).trn(7, -3, 2);
        var p = new Vector3(4, 5, 6).mul(m).untransform(m);
        Assert.True(p.epsilonEquals(4, 5, 6, 1e-5f));

        // The packed form keeps four columns of three values and drops the fourth row. The same
        // sums are then formed from the same numbers, so the results can be compared exactly.
        var packed = new float[12];
        m.extract4x3Matrix(packed);
        var v1 = new Vector3(1, -2, 3).mul(m);
        var v2 = new Vector3(1, -2, 3).mul4x3(packed);
        Assert.Equal((v1.x, v1.y, v1.z), (v2.x, v2.y, v2.z));

        var rot = new Vector3(1, -2, 3).rot(m);
        var un = rot.cpy().unrotate(m);
        Assert.True(un.epsilonEquals(1, -2, 3, 1e-5f));
        // Transposing moves the shift into the bottom row, which does not feed x, y or z, so the
        // vector stays as it was.
        var tm = new Vector3(1, 1, 1).traMul(new Matrix4().setToTranslation(1, 2, 3));
        Assert.Equal((1f, 1f, 1f), (tm.x, tm.y, tm.z));

        // At a depth of 10, between the planes at 1 and 100, z becomes (10.202 - 2.020)/10 =
        // 0.818.
        var proj = new Vector3(0, 0, -10).prj(new Matrix4().setToProjection(1, 100, 60, 1));
        Assert.InRange(proj.z, -1f, 1f);

        var q = new Quaternion().setFromMatrix(m);
        var m3 = new Matrix3().set(m);
        // Multiplying by the conjugate of q cancels the turn, so the identity shows that both
        // matrix sizes gave the same rotation.
        Assert.True(new Quaternion().setFromMatrix(m3).cpy().mulLeft(q.cpy().conjugate()).isIdentity(1e-5f));
        var viaQuat = q.transform(new Vector3(1, 0, 0));
        var viaMat = new Vector3(1, 0, 0).mul(m3);
        Assert.True(viaQuat.epsilonEquals(viaMat, 1e-5f));
        // For a rotation the transpose is the inverse, so mul followed by traMul returns the
        // starting vector.
        var back = new Vector3(1, 0, 0).mul(m3).traMul(m3);
        Assert.True(back.epsilonEquals(1, 0, 0, 1e-5f));
        var viaQ = new Vector3(0, 1, 0).mul(q);
        Assert.True(viaQ.epsilonEquals(new Vector3(0, 1, 0).rot(m), 1e-5f));
    }
}
