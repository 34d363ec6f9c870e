/*
 * Keeps a 2D transform in nine floats and changes it in three ways: overwriting it (idt, set, the
 * setTo methods), multiplying it by another transform (mul, mulLeft, translate, rotate, scale), or
 * editing entries directly (trn, scl). Products go through the private Mul; translate, rotateRad
 * and scale first build their factor in the scratch array tmp, which inv also uses for its
 * cofactors. Both arrays belong to the instance, so calls that change one matrix must not overlap.
 * A post-multiplied step acts on a point before the steps already held: translate followed by
 * rotate turns the point first, then moves it.
 */
using System.Globalization;
using Game_Pasik.GameManager.V;

namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// 3x3 float matrix, column-major, for 2D affine transforms on column vectors. Builders named
/// translate, rotate and scale post-multiply; every change is in place and returns the matrix.
/// </summary>
public class Matrix3
{
    /// <summary>
    /// Each name gives row, then column, and the index is row + 3 × column: M12 is 1 + 3 × 2 = 7.
    /// The translation is M02 and M12, at indices 6 and 7.
    /// </summary>
    public const int M00 = 0;
    public const int M01 = 3;
    public const int M02 = 6;
    public const int M10 = 1;
    public const int M11 = 4;
    public const int M12 = 7;
    public const int M20 = 2;
    public const int M21 = 5;
    public const int M22 = 8;

    public float[] val = new float[9];
    /// <summary>
    /// Scratch with no meaning between calls; whoever uses it must write all nine entries first,
    /// because the previous values are still there.
    /// </summary>
    private readonly float[] tmp = new float[9];

    public Matrix3() => idt();

    public Matrix3(Matrix3 matrix) => set(matrix);

    public Matrix3(float[] values) => set(values);

    public Matrix3 idt()
    {
        var v = val;
        v[M00] = 1;
        v[M10] = 0;
        v[M20] = 0;
        v[M01] = 0;
        v[M11] = 1;
        v[M21] = 0;
        v[M02] = 0;
        v[M12] = 0;
        v[M22] = 1;
        return this;
    }

    /// <summary>this = this × m.</summary>
    public Matrix3 mul(Matrix3 m)
    {
        Mul(val, m.val, val);
        return this;
    }

    /// <summary>this = m × this.</summary>
    public Matrix3 mulLeft(Matrix3 m)
    {
        Mul(m.val, val, val);
        return this;
    }

    /// <summary>c = a × b; every input is read before anything is written.</summary>
    private static void Mul(float[] a, float[] b, float[] c)
    {
        // Locals hold the whole product because callers pass the same array as input and output:
        // mul has c equal to a, mulLeft has c equal to b. Writing entries as they are computed
        // would feed new values into later sums.
        var v00 = a[M00] * b[M00] + a[M01] * b[M10] + a[M02] * b[M20];
        var v01 = a[M00] * b[M01] + a[M01] * b[M11] + a[M02] * b[M21];
        var v02 = a[M00] * b[M02] + a[M01] * b[M12] + a[M02] * b[M22];

        var v10 = a[M10] * b[M00] + a[M11] * b[M10] + a[M12] * b[M20];
        var v11 = a[M10] * b[M01] + a[M11] * b[M11] + a[M12] * b[M21];
        var v12 = a[M10] * b[M02] + a[M11] * b[M12] + a[M12] * b[M22];

        var v20 = a[M20] * b[M00] + a[M21] * b[M10] + a[M22] * b[M20];
        var v21 = a[M20] * b[M01] + a[M21] * b[M11] + a[M22] * b[M21];
        var v22 = a[M20] * b[M02] + a[M21] * b[M12] + a[M22] * b[M22];

        c[M00] = v00;
        c[M10] = v10;
        c[M20] = v20;
        c[M01] = v01;
        c[M11] = v11;
        c[M21] = v21;
        c[M02] = v02;
        c[M12] = v12;
        c[M22] = v22;
    }

    public Matrix3 setToRotation(float degrees) => setToRotationRad(MathUtils.degreesToRadians * degrees);

    /// <summary>
    /// Replaces everything, translation included. A positive angle takes the x axis towards the y
    /// axis: a quarter turn sends (1, 0) to (0, 1).
    /// </summary>
    public Matrix3 setToRotationRad(float radians)
    {
        var cos = (float)Math.Cos(radians);
        var sin = (float)Math.Sin(radians);
        SetRotation(val, cos, sin);
        return this;
    }

    private static void SetRotation(float[] v, float cos, float sin)
    {
        v[M00] = cos;
        v[M10] = sin;
        v[M20] = 0;
        v[M01] = -sin;
        v[M11] = cos;
        v[M21] = 0;
        v[M02] = 0;
        v[M12] = 0;
        v[M22] = 1;
    }

    /// <summary>
    /// The axis must have unit length, since the overload that fills the matrix uses it without
    /// normalising.
    /// </summary>
    public Matrix3 setToRotation(Vector3 axis, float degrees) =>
        setToRotation(axis, MathUtils.cosDeg(degrees), MathUtils.sinDeg(degrees));

    /// <summary>The transpose of the usual right-handed turn about the axis (kept as the library has it).</summary>
    public Matrix3 setToRotation(Vector3 axis, float cos, float sin)
    {
        var v = val;
        // With axis (0, 0, 1) and a 90 degree turn, cos is 0 and sin is 1, so M01 = 1 and M10 =
        // -1. That sends (1, 0) to (0, -1), the opposite sense to setToRotation(float).
        var oc = 1.0f - cos;
        v[M00] = axis.x * (oc * axis.x) + cos;
        v[M01] = oc * axis.x * axis.y + axis.z * sin;
        v[M02] = oc * axis.z * axis.x - axis.y * sin;
        v[M10] = oc * axis.x * axis.y - axis.z * sin;
        v[M11] = axis.y * (oc * axis.y) + cos;
        v[M12] = oc * axis.y * axis.z + axis.x * sin;
        v[M20] = oc * axis.z * axis.x + axis.y * sin;
        v[M21] = oc * axis.y * axis.z - axis.x * sin;
        v[M22] = axis.z * (oc * axis.z) + cos;
        return this;
    }

    public Matrix3 setToTranslation(float x, float y)
    {
        // Clears any earlier rotation or scale, so only the two offsets written next differ from
        // identity.
        idt();
        val[M02] = x;
        val[M12] = y;
        return this;
    }

    public Matrix3 setToTranslation(Vector2 translation) => setToTranslation(translation.x, translation.y);

    public Matrix3 setToScaling(float scaleX, float scaleY)
    {
        var v = val;
        v[M00] = scaleX;
        v[M10] = 0;
        v[M20] = 0;
        v[M01] = 0;
        v[M11] = scaleY;
        v[M21] = 0;
        v[M02] = 0;
        v[M12] = 0;
        v[M22] = 1;
        return this;
    }

    /// <summary>
    /// Prints row by row, although storage runs by column. It is a separate method from
    /// object.ToString, so string interpolation does not call it.
    /// </summary>
    public string toString()
    {
        var v = val;
        return "[" + F(v[M00]) + "|" + F(v[M01]) + "|" + F(v[M02]) + "]\n[" + F(v[M10]) + "|" + F(v[M11]) + "|" +
               F(v[M12]) + "]\n[" + F(v[M20]) + "|" + F(v[M21]) + "|" + F(v[M22]) + "]";
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot whatever the machine's locale.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// For an affine matrix, whose bottom row is 0 0 1, this comes down to M00 × M11 - M01 × M10,
    /// the signed factor by which areas grow.
    /// </summary>
    public float det()
    {
        var v = val;
        return v[M00] * v[M11] * v[M22] + v[M01] * v[M12] * v[M20] + v[M02] * v[M10] * v[M21] -
               v[M00] * v[M12] * v[M21] - v[M01] * v[M10] * v[M22] - v[M02] * v[M11] * v[M20];
    }

    /// <summary>Inverts in place; a determinant of exactly 0 is refused and leaves the matrix as it was.</summary>
    public Matrix3 inv()
    {
        var d = det();
        if (d == 0) throw new InvalidOperationException("Can't invert a singular matrix");

        var invD = 1.0f / d;
        var t = tmp;
        var v = val;

        // Transposed cofactors go to tmp because each one reads several entries of val, which must
        // stay intact until all nine are done. For setToScaling(2, 4) the determinant is 8 and
        // t[M00] is 4, so M00 becomes 4 / 8 = 0.5.
        t[M00] = v[M11] * v[M22] - v[M21] * v[M12];
        t[M10] = v[M20] * v[M12] - v[M10] * v[M22];
        t[M20] = v[M10] * v[M21] - v[M20] * v[M11];
        t[M01] = v[M21] * v[M02] - v[M01] * v[M22];
        t[M11] = v[M00] * v[M22] - v[M20] * v[M02];
        t[M21] = v[M20] * v[M01] - v[M00] * v[M21];
        t[M02] = v[M01] * v[M12] - v[M11] * v[M02];
        t[M12] = v[M10] * v[M02] - v[M00] * v[M12];
        t[M22] = v[M00] * v[M11] - v[M10] * v[M01];

        for (var i = 0; i < 9; i++) v[i] = invD * t[i];
        return this;
    }

    public Matrix3 set(Matrix3 mat)
    {
        Array.Copy(mat.val, 0, val, 0, val.Length);
        return this;
    }

    /// <summary>The upper-left 3x3 of a 4x4 matrix.</summary>
    public Matrix3 set(Matrix4 mat)
    {
        // Fourth row and column are dropped, so a 3D translation does not carry over.
        var v = val;
        var m = mat.val;
        v[M00] = m[Matrix4.M00];
        v[M10] = m[Matrix4.M10];
        v[M20] = m[Matrix4.M20];
        v[M01] = m[Matrix4.M01];
        v[M11] = m[Matrix4.M11];
        v[M21] = m[Matrix4.M21];
        v[M02] = m[Matrix4.M02];
        v[M12] = m[Matrix4.M12];
        v[M22] = m[Matrix4.M22];
        return this;
    }

    /// <summary>Copies nine values in storage (column-major) order.</summary>
    public Matrix3 set(float[] values)
    {
        // Checked before copying, so a short array leaves the matrix unchanged; values past the
        // ninth are ignored.
        if (values.Length < 9) throw new ArgumentException("a 3x3 matrix needs 9 values", nameof(values));
        Array.Copy(values, 0, val, 0, 9);
        return this;
    }

    /// <summary>
    /// Adds the offset in the outer coordinates, untouched by the matrix's own rotation or scale.
    /// On setToScaling(2, 2), trn(3, 0) puts 3 in M02, while translate(3, 0) puts 6 there.
    /// </summary>
    public Matrix3 trn(Vector2 vector)
    {
        val[M02] += vector.x;
        val[M12] += vector.y;
        return this;
    }

    public Matrix3 trn(float x, float y)
    {
        val[M02] += x;
        val[M12] += y;
        return this;
    }

    /// <summary>
    /// The z component is ignored.
    /// </summary>
    public Matrix3 trn(Vector3 vector)
    {
        val[M02] += vector.x;
        val[M12] += vector.y;
        return this;
    }

    public Matrix3 translate(float x, float y)
    {
        var t = tmp;
        t[M00] = 1;
        t[M10] = 0;
        t[M20] = 0;
        t[M01] = 0;
        t[M11] = 1;
        t[M21] = 0;
        t[M02] = x;
        t[M12] = y;
        t[M22] = 1;
        // The new M02 is M00 × x + M01 × y + M02, so the offset runs along the matrix's own axes.
        Mul(val, t, val);
        return this;
    }

    public Matrix3 translate(Vector2 translation) => translate(translation.x, translation.y);

    public Matrix3 rotate(float degrees) => rotateRad(MathUtils.degreesToRadians * degrees);

    public Matrix3 rotateRad(float radians)
    {
        // A zero turn would multiply by identity, so the product is skipped.
        if (radians == 0) return this;
        var cos = (float)Math.Cos(radians);
        var sin = (float)Math.Sin(radians);
        SetRotation(tmp, cos, sin);
        Mul(val, tmp, val);
        return this;
    }

    public Matrix3 scale(float scaleX, float scaleY)
    {
        var t = tmp;
        t[M00] = scaleX;
        t[M10] = 0;
        t[M20] = 0;
        t[M01] = 0;
        t[M11] = scaleY;
        t[M21] = 0;
        t[M02] = 0;
        t[M12] = 0;
        t[M22] = 1;
        // Multiplies the first column by scaleX and the second by scaleY; the translation column
        // keeps its values.
        Mul(val, t, val);
        return this;
    }

    /// <summary>
    /// The parameter hides the method of the same name, so the call needs "this.".
    /// </summary>
    public Matrix3 scale(Vector2 scale) => this.scale(scale.x, scale.y);

    /// <summary>
    /// Hands out the live array, not a copy: writing to it changes the matrix.
    /// </summary>
    public float[] getValues() => val;

    public Vector2 getTranslation(Vector2 position)
    {
        position.x = val[M02];
        position.y = val[M12];
        return position;
    }

    /// <summary>
    /// Measures the first two rows, so a sign is lost: a factor of -2 reads as 2. The result goes
    /// into the caller's vector.
    /// </summary>
    public Vector2 getScale(Vector2 scale)
    {
        var v = val;
        scale.x = (float)Math.Sqrt(v[M00] * v[M00] + v[M01] * v[M01]);
        scale.y = (float)Math.Sqrt(v[M10] * v[M10] + v[M11] * v[M11]);
        return scale;
    }

    /// <summary>
    /// The direction of the first column, that is, where the x axis ends up, from -180 to 180
    /// degrees. A mirrored x axis reads as a half turn: setToScaling(-1, 1) gives 180.
    /// </summary>
    public float getRotation() => MathUtils.radiansToDegrees * (float)Math.Atan2(val[M10], val[M00]);

    public float getRotationRad() => (float)Math.Atan2(val[M10], val[M00]);

    /// <summary>
    /// Changes only the diagonal entries M00 and M11. It agrees with scale while M01, M10, M20 and
    /// M21 are 0; on a rotated matrix the two give different results.
    /// </summary>
    public Matrix3 scl(float scale)
    {
        val[M00] *= scale;
        val[M11] *= scale;
        return this;
    }

    public Matrix3 scl(Vector2 scale)
    {
        val[M00] *= scale.x;
        val[M11] *= scale.y;
        return this;
    }

    public Matrix3 scl(Vector3 scale)
    {
        val[M00] *= scale.x;
        val[M11] *= scale.y;
        return this;
    }

    public Matrix3 transpose()
    {
        var v = val;
        // All six off-diagonal entries are read before any is written, or each pair would end up
        // with two equal values. The diagonal stays put.
        var v01 = v[M10];
        var v02 = v[M20];
        var v10 = v[M01];
        var v12 = v[M21];
        var v20 = v[M02];
        var v21 = v[M12];
        v[M01] = v01;
        v[M02] = v02;
        v[M10] = v10;
        v[M12] = v12;
        v[M20] = v20;
        v[M21] = v21;
        return this;
    }
}
