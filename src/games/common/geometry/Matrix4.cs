/*
 * Holds a 3D transform in sixteen floats. Rotations given by axis and angle, by two vectors or by
 * Euler angles first become a quaternion, which set writes out as a matrix or rotate multiplies
 * in. Products run through the static mul on raw arrays; translate, scale and rotate build their
 * factor in the instance's tmp, which inv and tra also use. The quaternion, vector and matrix
 * scratch objects are static and so shared by all instances: methods that use them must not run on
 * two threads at once, even for different matrices.
 */
using System.Globalization;
using Game_Pasik.GameManager.V;

namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// 4x4 float matrix, column-major, for 3D transforms on column vectors: rotations through
/// <see cref="Quaternion"/>, look-at and world frames, projections, products and inverse.
/// Builders named translate, rotate and scale post-multiply; changes are in place and return the matrix.
/// </summary>
public class Matrix4
{
    /// <summary>
    /// Each name gives row, then column, and the index is row + 4 × column: M23 is 2 + 4 × 3 = 14.
    /// The translation sits in M03, M13 and M23, at indices 12 to 14.
    /// </summary>
    public const int M00 = 0;
    public const int M01 = 4;
    public const int M02 = 8;
    public const int M03 = 12;
    public const int M10 = 1;
    public const int M11 = 5;
    public const int M12 = 9;
    public const int M13 = 13;
    public const int M20 = 2;
    public const int M21 = 6;
    public const int M22 = 10;
    public const int M23 = 14;
    public const int M30 = 3;
    public const int M31 = 7;
    public const int M32 = 11;
    public const int M33 = 15;

    /// <summary>
    /// Scratch per instance; old values remain between calls, so each user clears it or overwrites
    /// all sixteen entries.
    /// </summary>
    private readonly float[] tmp = new float[16];
    public float[] val = new float[16];

    /// <summary>
    /// Holds the rotation only between a setFrom call and the set or rotate that follows it; the
    /// next rotation on any matrix overwrites it.
    /// </summary>
    private static readonly Quaternion quat = new();
    private static readonly Vector3 l_vez = new();
    private static readonly Vector3 l_vex = new();
    private static readonly Vector3 l_vey = new();
    /// <summary>
    /// Kept apart from the three l_ vectors because it is passed as the direction to the two-vector
    /// setToLookAt, which writes those.
    /// </summary>
    private static readonly Vector3 tmpVec = new();
    /// <summary>
    /// Created while the type itself is initialising. That works because the parameterless
    /// constructor touches only val and none of the static fields.
    /// </summary>
    private static readonly Matrix4 tmpMat = new();
    private static readonly Vector3 right = new();
    private static readonly Vector3 tmpForward = new();
    private static readonly Vector3 tmpUp = new();

    public Matrix4()
    {
        // A new array is all zeros, so writing the diagonal is enough for identity.
        val[M00] = 1f;
        val[M11] = 1f;
        val[M22] = 1f;
        val[M33] = 1f;
    }

    public Matrix4(Matrix4 matrix) => set(matrix);

    public Matrix4(float[] values) => set(values);

    public Matrix4(Quaternion quaternion) => set(quaternion);

    public Matrix4(Vector3 position, Quaternion rotation, Vector3 scale) => set(position, rotation, scale);

    // ---- setters -------------------------------------------------------------------------------

    public Matrix4 set(Matrix4 matrix) => set(matrix.val);

    /// <summary>Copies 16 values in storage (column-major) order.</summary>
    public Matrix4 set(float[] values)
    {
        // Checked before copying, so a short array leaves the matrix unchanged; values past the
        // sixteenth are ignored.
        if (values.Length < 16) throw new ArgumentException("a 4x4 matrix needs 16 values", nameof(values));
        Array.Copy(values, 0, val, 0, 16);
        return this;
    }

    public Matrix4 set(Quaternion quaternion) => set(quaternion.x, quaternion.y, quaternion.z, quaternion.w);

    public Matrix4 set(float quaternionX, float quaternionY, float quaternionZ, float quaternionW) =>
        set(0f, 0f, 0f, quaternionX, quaternionY, quaternionZ, quaternionW);

    public Matrix4 set(Vector3 position, Quaternion orientation) =>
        set(position.x, position.y, position.z, orientation.x, orientation.y, orientation.z, orientation.w);

    /// <summary>
    /// Expects a unit quaternion, as nothing here normalises it; another length would distort the
    /// result. All sixteen entries are written, so no earlier state survives.
    /// </summary>
    public Matrix4 set(float translationX, float translationY, float translationZ, float quaternionX,
        float quaternionY, float quaternionZ, float quaternionW)
    {
        // Doubling first gives the 2xy and 2wz style terms in one product each. For a quarter turn
        // about z, z and w are about 0.7071, so zz and wz are both 1: M00 = 0, M10 = 1 and M01 =
        // -1, which sends x to y.
        var xs = quaternionX * 2f;
        var ys = quaternionY * 2f;
        var zs = quaternionZ * 2f;
        var wx = quaternionW * xs;
        var wy = quaternionW * ys;
        var wz = quaternionW * zs;
        var xx = quaternionX * xs;
        var xy = quaternionX * ys;
        var xz = quaternionX * zs;
        var yy = quaternionY * ys;
        var yz = quaternionY * zs;
        var zz = quaternionZ * zs;

        var v = val;
        v[M00] = 1f - (yy + zz);
        v[M01] = xy - wz;
        v[M02] = xz + wy;
        v[M03] = translationX;

        v[M10] = xy + wz;
        v[M11] = 1f - (xx + zz);
        v[M12] = yz - wx;
        v[M13] = translationY;

        v[M20] = xz - wy;
        v[M21] = yz + wx;
        v[M22] = 1f - (xx + yy);
        v[M23] = translationZ;

        v[M30] = 0f;
        v[M31] = 0f;
        v[M32] = 0f;
        v[M33] = 1f;
        return this;
    }

    public Matrix4 set(Vector3 position, Quaternion orientation, Vector3 scale) =>
        set(position.x, position.y, position.z, orientation.x, orientation.y, orientation.z, orientation.w, scale.x,
            scale.y, scale.z);

    /// <summary>Translation × rotation × scaling.</summary>
    public Matrix4 set(float translationX, float translationY, float translationZ, float quaternionX,
        float quaternionY, float quaternionZ, float quaternionW, float scaleX, float scaleY, float scaleZ)
    {
        set(translationX, translationY, translationZ, quaternionX, quaternionY, quaternionZ, quaternionW);
        // Scaling whole columns equals post-multiplying by a scale, so points are scaled first,
        // then rotated, then moved. The translation column is left out and keeps the given
        // position.
        var v = val;
        v[M00] *= scaleX;
        v[M10] *= scaleX;
        v[M20] *= scaleX;
        v[M01] *= scaleY;
        v[M11] *= scaleY;
        v[M21] *= scaleY;
        v[M02] *= scaleZ;
        v[M12] *= scaleZ;
        v[M22] *= scaleZ;
        return this;
    }

    /// <summary>Rows x axis, y axis and the negated z axis, with the translation.</summary>
    public Matrix4 set(Vector3 xAxis, Vector3 yAxis, Vector3 zAxis, Vector3 pos)
    {
        // With perpendicular unit axes stored as rows, the linear part sends xAxis to +x, yAxis to
        // +y and zAxis to -z. The axes are used as given, without normalising.
        var v = val;
        v[M00] = xAxis.x;
        v[M01] = xAxis.y;
        v[M02] = xAxis.z;
        v[M10] = yAxis.x;
        v[M11] = yAxis.y;
        v[M12] = yAxis.z;
        v[M20] = -zAxis.x;
        v[M21] = -zAxis.y;
        v[M22] = -zAxis.z;
        v[M03] = pos.x;
        v[M13] = pos.y;
        v[M23] = pos.z;
        v[M30] = 0;
        v[M31] = 0;
        v[M32] = 0;
        v[M33] = 1;
        return this;
    }

    /// <summary>Widens a 2D affine 3x3 matrix: it acts in the x-y plane and z passes through.</summary>
    public Matrix4 set(Matrix3 mat)
    {
        // The 2D offset moves from indices 6 and 7 to 12 and 13: a shift of (3, 4) ends up in M03
        // and M13. The source's M20 and M21 land in the z row, so z passes through only if they
        // are 0, as in an affine matrix.
        var v = val;
        var m = mat.val;
        v[0] = m[0];
        v[1] = m[1];
        v[2] = m[2];
        v[3] = 0;
        v[4] = m[3];
        v[5] = m[4];
        v[6] = m[5];
        v[7] = 0;
        v[8] = 0;
        v[9] = 0;
        v[10] = 1;
        v[11] = 0;
        v[12] = m[6];
        v[13] = m[7];
        v[14] = 0;
        v[15] = m[8];
        return this;
    }

    /// <summary>
    /// The copy has its own array, so later changes to one matrix do not reach the other.
    /// </summary>
    public Matrix4 cpy() => new(this);

    public Matrix4 idt()
    {
        Array.Clear(val);
        val[M00] = 1;
        val[M11] = 1;
        val[M22] = 1;
        val[M33] = 1;
        return this;
    }

    /// <summary>
    /// Hands out the live array, not a copy: writing to it changes the matrix.
    /// </summary>
    public float[] getValues() => val;

    /// <summary>
    /// Blends entry by entry: alpha 0 keeps this matrix, 1 gives the other, and values outside that
    /// range extrapolate. A blend of rotations is in general not a rotation; halfway between no
    /// turn and a half turn about z, M00 and M11 are both 0.
    /// </summary>
    public Matrix4 lerp(Matrix4 matrix, float alpha)
    {
        for (var i = 0; i < 16; i++) val[i] = val[i] * (1 - alpha) + matrix.val[i] * alpha;
        return this;
    }

    // ---- products ------------------------------------------------------------------------------

    /// <summary>mata = mata × matb, both in storage order.</summary>
    public static void mul(float[] mata, float[] matb)
    {
        // The result is gathered on the stack and copied out last, so mata stays readable
        // throughout and both arguments may be the same array.
        Span<float> r = stackalloc float[16];
        for (var c = 0; c < 4; c++)
        {
            var c4 = c * 4;
            for (var i = 0; i < 4; i++)
            {
                // Row i of mata times column c of matb. For i = 1 and c = 3, entries 1, 5, 9 and
                // 13 meet entries 12 to 15 and give r[13], which is M13.
                r[i + c4] = mata[i] * matb[c4] + mata[i + 4] * matb[c4 + 1] + mata[i + 8] * matb[c4 + 2] +
                            mata[i + 12] * matb[c4 + 3];
            }
        }
        r.CopyTo(mata);
    }

    /// <summary>
    /// this = this × matrix, so the argument acts on a point first. The argument is not changed
    /// unless it is this very matrix.
    /// </summary>
    public Matrix4 mul(Matrix4 matrix)
    {
        mul(val, matrix.val);
        return this;
    }

    public Matrix4 mulLeft(Matrix4 matrix)
    {
        // The static product overwrites its left operand, so the argument is copied to scratch to
        // keep it intact, and the result is copied back from there.
        tmpMat.set(matrix);
        mul(tmpMat.val, val);
        return set(tmpMat);
    }

    public Matrix4 tra()
    {
        var v = val;
        var t = tmp;
        for (var r = 0; r < 4; r++)
        {
            // Goes through tmp because an in-place pass would overwrite entries still to be read.
            // With r = 0 and c = 3, t[12] takes v[3], so M03 receives M30.
            for (var c = 0; c < 4; c++) t[r + 4 * c] = v[c + 4 * r];
        }
        return set(t);
    }

    public float det()
    {
        var v = val;
        // The s values are the 2x2 determinants of the top two rows, the c values those of the
        // bottom two. Each s is paired with the c of the other two columns, as s0 (columns 0 and
        // 1) with c5 (columns 2 and 3), and the signs alternate by column pair.
        var s0 = v[M00] * v[M11] - v[M10] * v[M01];
        var s1 = v[M00] * v[M12] - v[M10] * v[M02];
        var s2 = v[M00] * v[M13] - v[M10] * v[M03];
        var s3 = v[M01] * v[M12] - v[M11] * v[M02];
        var s4 = v[M01] * v[M13] - v[M11] * v[M03];
        var s5 = v[M02] * v[M13] - v[M12] * v[M03];
        var c5 = v[M22] * v[M33] - v[M32] * v[M23];
        var c4 = v[M21] * v[M33] - v[M31] * v[M23];
        var c3 = v[M21] * v[M32] - v[M31] * v[M22];
        var c2 = v[M20] * v[M33] - v[M30] * v[M23];
        var c1 = v[M20] * v[M32] - v[M30] * v[M22];
        var c0 = v[M20] * v[M31] - v[M30] * v[M21];
        return s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
    }

    /// <summary>
    /// Ignores the fourth row and column. When the bottom row is 0 0 0 1, it has the same value as
    /// det, up to rounding.
    /// </summary>
    public float det3x3()
    {
        var v = val;
        return v[M00] * v[M11] * v[M22] + v[M01] * v[M12] * v[M20] + v[M02] * v[M10] * v[M21] -
               v[M00] * v[M12] * v[M21] - v[M01] * v[M10] * v[M22] - v[M02] * v[M11] * v[M20];
    }

    /// <summary>Inverts in place; a determinant of exactly 0 is refused and leaves the matrix as it was.</summary>
    public Matrix4 inv()
    {
        var v = val;
        // The same twelve 2x2 determinants as in det, kept here because the cofactors below need
        // them again.
        var s0 = v[M00] * v[M11] - v[M10] * v[M01];
        var s1 = v[M00] * v[M12] - v[M10] * v[M02];
        var s2 = v[M00] * v[M13] - v[M10] * v[M03];
        var s3 = v[M01] * v[M12] - v[M11] * v[M02];
        var s4 = v[M01] * v[M13] - v[M11] * v[M03];
        var s5 = v[M02] * v[M13] - v[M12] * v[M03];
        var c5 = v[M22] * v[M33] - v[M32] * v[M23];
        var c4 = v[M21] * v[M33] - v[M31] * v[M23];
        var c3 = v[M21] * v[M32] - v[M31] * v[M22];
        var c2 = v[M20] * v[M33] - v[M30] * v[M23];
        var c1 = v[M20] * v[M32] - v[M30] * v[M22];
        var c0 = v[M20] * v[M31] - v[M30] * v[M21];
        var d = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
        if (d == 0f) throw new InvalidOperationException("non-invertible matrix");

        var t = tmp;
        // Builds the transposed cofactors in tmp while val is still being read. For
        // setToScaling(2, 4, 5), c5 is 5 and d is 40, so t[M00] is 4 × 5 = 20 and M00 ends as 20 /
        // 40 = 0.5.
        t[M00] = v[M11] * c5 - v[M12] * c4 + v[M13] * c3;
        t[M01] = -v[M01] * c5 + v[M02] * c4 - v[M03] * c3;
        t[M02] = v[M31] * s5 - v[M32] * s4 + v[M33] * s3;
        t[M03] = -v[M21] * s5 + v[M22] * s4 - v[M23] * s3;
        t[M10] = -v[M10] * c5 + v[M12] * c2 - v[M13] * c1;
        t[M11] = v[M00] * c5 - v[M02] * c2 + v[M03] * c1;
        t[M12] = -v[M30] * s5 + v[M32] * s2 - v[M33] * s1;
        t[M13] = v[M20] * s5 - v[M22] * s2 + v[M23] * s1;
        t[M20] = v[M10] * c4 - v[M11] * c2 + v[M13] * c0;
        t[M21] = -v[M00] * c4 + v[M01] * c2 - v[M03] * c0;
        t[M22] = v[M30] * s4 - v[M31] * s2 + v[M33] * s0;
        t[M23] = -v[M20] * s4 + v[M21] * s2 - v[M23] * s0;
        t[M30] = -v[M10] * c3 + v[M11] * c1 - v[M12] * c0;
        t[M31] = v[M00] * c3 - v[M01] * c1 + v[M02] * c0;
        t[M32] = -v[M30] * s3 + v[M31] * s1 - v[M32] * s0;
        t[M33] = v[M20] * s3 - v[M21] * s1 + v[M22] * s0;

        var invDet = 1.0f / d;
        for (var i = 0; i < 16; i++) v[i] = t[i] * invDet;
        return this;
    }

    /// <summary>The inverse transpose of the linear part (translation cleared first).</summary>
    public Matrix4 toNormalMatrix()
    {
        // Without this, the transpose would carry the inverted translation into the bottom row.
        // The clearing happens before inv can throw, so a singular matrix loses its translation
        // even when the call fails.
        val[M03] = 0;
        val[M13] = 0;
        val[M23] = 0;
        return inv().tra();
    }

    public Matrix4 trn(Vector3 vector) => trn(vector.x, vector.y, vector.z);

    /// <summary>
    /// Adds the offset in the outer coordinates, whereas translate runs it through the matrix
    /// first. On setToScaling(2, 2, 2), trn(3, 0, 0) puts 3 in M03 and translate(3, 0, 0) puts 6.
    /// </summary>
    public Matrix4 trn(float x, float y, float z)
    {
        val[M03] += x;
        val[M13] += y;
        val[M23] += z;
        return this;
    }

    /// <summary>
    /// Overwrites the caller's vector and returns that same object, so no allocation is needed.
    /// </summary>
    public Vector3 getTranslation(Vector3 position)
    {
        position.x = val[M03];
        position.y = val[M13];
        position.z = val[M23];
        return position;
    }

    public Quaternion getRotation(Quaternion rotation, bool normalizeAxes) => rotation.setFromMatrix(normalizeAxes, this);

    public Quaternion getRotation(Quaternion rotation) => rotation.setFromMatrix(this);

    /// <summary>
    /// Squared length of the first row of the linear part; leaving out the root is enough for
    /// comparing sizes.
    /// </summary>
    public float getScaleXSquared() => val[M00] * val[M00] + val[M01] * val[M01] + val[M02] * val[M02];

    public float getScaleYSquared() => val[M10] * val[M10] + val[M11] * val[M11] + val[M12] * val[M12];

    public float getScaleZSquared() => val[M20] * val[M20] + val[M21] * val[M21] + val[M22] * val[M22];

    /// <summary>
    /// When the rest of the row counts as zero, the diagonal entry is returned with its sign, so
    /// setToScaling(-2, 1, 1) gives -2. Otherwise the row's length is returned, which is never
    /// negative.
    /// </summary>
    public float getScaleX() =>
        MathUtils.isZero(val[M01]) && MathUtils.isZero(val[M02]) ? val[M00] : (float)Math.Sqrt(getScaleXSquared());

    public float getScaleY() =>
        MathUtils.isZero(val[M10]) && MathUtils.isZero(val[M12]) ? val[M11] : (float)Math.Sqrt(getScaleYSquared());

    public float getScaleZ() =>
        MathUtils.isZero(val[M20]) && MathUtils.isZero(val[M21]) ? val[M22] : (float)Math.Sqrt(getScaleZSquared());

    public Vector3 getScale(Vector3 scale) => scale.set(getScaleX(), getScaleY(), getScaleZ());

    /// <summary>The 3-row, 4-column part, column by column, as <see cref="Vector3.mul4x3"/> reads it.</summary>
    public void extract4x3Matrix(float[] dst)
    {
        // The destination needs at least twelve entries. The bottom row is dropped, which loses
        // nothing for an affine matrix but does for a perspective projection; the translation goes
        // to the last three places.
        dst[0] = val[M00];
        dst[1] = val[M10];
        dst[2] = val[M20];
        dst[3] = val[M01];
        dst[4] = val[M11];
        dst[5] = val[M21];
        dst[6] = val[M02];
        dst[7] = val[M12];
        dst[8] = val[M22];
        dst[9] = val[M03];
        dst[10] = val[M13];
        dst[11] = val[M23];
    }

    /// <summary>
    /// Writes the rows top to bottom, each ending in a line break, the last one included. It is
    /// separate from object.ToString, so string interpolation does not call it.
    /// </summary>
    public string toString()
    {
        var v = val;
        return "[" + F(v[M00]) + "|" + F(v[M01]) + "|" + F(v[M02]) + "|" + F(v[M03]) + "]\n" +
               "[" + F(v[M10]) + "|" + F(v[M11]) + "|" + F(v[M12]) + "|" + F(v[M13]) + "]\n" +
               "[" + F(v[M20]) + "|" + F(v[M21]) + "|" + F(v[M22]) + "|" + F(v[M23]) + "]\n" +
               "[" + F(v[M30]) + "|" + F(v[M31]) + "|" + F(v[M32]) + "|" + F(v[M33]) + "]\n";
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- builders ------------------------------------------------------------------------------

    public Matrix4 setToTranslation(Vector3 vector) => setToTranslation(vector.x, vector.y, vector.z);

    public Matrix4 setToTranslation(float x, float y, float z)
    {
        idt();
        val[M03] = x;
        val[M13] = y;
        val[M23] = z;
        return this;
    }

    public Matrix4 setTranslation(Vector3 vector) => setTranslation(vector.x, vector.y, vector.z);

    /// <summary>
    /// Replaces only the offset and keeps rotation and scale, unlike setToTranslation, which resets
    /// the rest to identity.
    /// </summary>
    public Matrix4 setTranslation(float x, float y, float z)
    {
        val[M03] = x;
        val[M13] = y;
        val[M23] = z;
        return this;
    }

    public Matrix4 setToTranslationAndScaling(Vector3 translation, Vector3 scaling) =>
        setToTranslationAndScaling(translation.x, translation.y, translation.z, scaling.x, scaling.y, scaling.z);

    /// <summary>
    /// Equals translation × scaling, so the offset itself is not scaled: with a shift of 10 and a
    /// factor of 2, x = 3 becomes 16.
    /// </summary>
    public Matrix4 setToTranslationAndScaling(float translationX, float translationY, float translationZ,
        float scalingX, float scalingY, float scalingZ)
    {
        idt();
        val[M03] = translationX;
        val[M13] = translationY;
        val[M23] = translationZ;
        val[M00] = scalingX;
        val[M11] = scalingY;
        val[M22] = scalingZ;
        return this;
    }

    public Matrix4 setToScaling(Vector3 vector) => setToScaling(vector.x, vector.y, vector.z);

    public Matrix4 setToScaling(float x, float y, float z)
    {
        idt();
        val[M00] = x;
        val[M11] = y;
        val[M22] = z;
        return this;
    }

    /// <summary>
    /// A zero angle gives identity without reading the axis. Otherwise set rewrites all sixteen
    /// entries, so an earlier translation is lost either way.
    /// </summary>
    public Matrix4 setToRotation(Vector3 axis, float degrees) =>
        degrees == 0 ? idt() : set(quat.setFromAxis(axis, degrees));

    public Matrix4 setToRotationRad(Vector3 axis, float radians) =>
        radians == 0 ? idt() : set(quat.setFromAxisRad(axis, radians));

    public Matrix4 setToRotation(float axisX, float axisY, float axisZ, float degrees) =>
        degrees == 0 ? idt() : set(quat.setFromAxis(axisX, axisY, axisZ, degrees));

    public Matrix4 setToRotationRad(float axisX, float axisY, float axisZ, float radians) =>
        radians == 0 ? idt() : set(quat.setFromAxisRad(axisX, axisY, axisZ, radians));

    public Matrix4 setToRotation(Vector3 v1, Vector3 v2) => set(quat.setFromCross(v1, v2));

    public Matrix4 setToRotation(float x1, float y1, float z1, float x2, float y2, float z2) =>
        set(quat.setFromCross(x1, y1, z1, x2, y2, z2));

    /// <summary>
    /// The quaternion in between means the result is a pure rotation with no translation.
    /// </summary>
    public Matrix4 setFromEulerAngles(float yaw, float pitch, float roll)
    {
        quat.setEulerAngles(yaw, pitch, roll);
        return set(quat);
    }

    /// <summary>A view matrix looking along <paramref name="direction"/>, which maps to -z.</summary>
    public Matrix4 setToLookAt(Vector3 direction, Vector3 up)
    {
        // Normalised first, so the direction may have any length except zero.
        l_vez.set(direction).nor();
        // Right is direction × up, so up must not be parallel to the direction: that product is
        // zero and gives no axis.
        l_vex.set(l_vez).crs(up).nor();
        // Recomputes up from the other two axes, so the caller's up need only be roughly right,
        // not perpendicular or of unit length.
        l_vey.set(l_vex).crs(l_vez).nor();
        idt();
        // The camera's axes go in as rows because the inverse of a rotation is its transpose, and
        // a view matrix takes world directions to camera ones. Direction (0, 0, -1) with up (0, 1,
        // 0) gives identity.
        val[M00] = l_vex.x;
        val[M01] = l_vex.y;
        val[M02] = l_vex.z;
        val[M10] = l_vey.x;
        val[M11] = l_vey.y;
        val[M12] = l_vey.z;
        val[M20] = -l_vez.x;
        val[M21] = -l_vez.y;
        val[M22] = -l_vez.z;
        return this;
    }

    public Matrix4 setToLookAt(Vector3 position, Vector3 target, Vector3 up)
    {
        tmpVec.set(target).sub(position);
        setToLookAt(tmpVec, up);
        // Post-multiplied, so a point is first shifted to put the camera at the origin, then
        // rotated; the other order would leave the offset unrotated. From (0, 0, 5) towards the
        // origin the rotation is identity, and the origin maps to z = -5, in front of the camera.
        mul(tmpMat.setToTranslation(-position.x, -position.y, -position.z));
        return this;
    }

    public Matrix4 setToWorld(Vector3 position, Vector3 forward, Vector3 up)
    {
        // The inputs are copied to scratch, so the caller's vectors stay unchanged. As in
        // setToLookAt, up may be approximate but not parallel to forward.
        tmpForward.set(forward).nor();
        right.set(tmpForward).crs(up).nor();
        tmpUp.set(right).crs(tmpForward).nor();
        // The axes become rows, with forward negated by set, and position goes into the last
        // column as given.
        return set(right, tmpUp, tmpForward, position);
    }

    /// <summary>
    /// Turns a corner and a size into edges. With near 0 and far 1, a point at z = 0 maps to depth
    /// -1, the near end of the range.
    /// </summary>
    public Matrix4 setToOrtho2D(float x, float y, float width, float height) =>
        setToOrtho(x, x + width, y, y + height, 0, 1);

    public Matrix4 setToOrtho2D(float x, float y, float width, float height, float near, float far) =>
        setToOrtho(x, x + width, y, y + height, near, far);

    /// <summary>
    /// Maps the box to -1..1 on each axis, with z = -near going to -1 and z = -far to 1. Opposite
    /// edges must differ: float division by zero does not throw but yields infinities or NaN. The
    /// parameter right hides the static vector of that name.
    /// </summary>
    public Matrix4 setToOrtho(float left, float right, float bottom, float top, float near, float far)
    {
        idt();
        // For left 0 and right 800, the factor is 2 / 800 = 0.0025 and tx is -1, so x = 400 lands
        // on 0.
        var xOrth = 2 / (right - left);
        var yOrth = 2 / (top - bottom);
        var zOrth = -2 / (far - near);
        var tx = -(right + left) / (right - left);
        var ty = -(top + bottom) / (top - bottom);
        var tz = -(far + near) / (far - near);

        var v = val;
        v[M00] = xOrth;
        v[M10] = 0;
        v[M20] = 0;
        v[M30] = 0;
        v[M01] = 0;
        v[M11] = yOrth;
        v[M21] = 0;
        v[M31] = 0;
        v[M02] = 0;
        v[M12] = 0;
        v[M22] = zOrth;
        v[M32] = 0;
        v[M03] = tx;
        v[M13] = ty;
        v[M23] = tz;
        v[M33] = 1;
        return this;
    }

    /// <summary>Perspective projection with the field of view in degrees.</summary>
    public Matrix4 setToProjection(float near, float far, float fov, float aspectRatio)
    {
        idt();
        // Cotangent of half the angle, so 90 degrees gives 1. It scales y directly and x after
        // division by the aspect ratio, which makes fov the vertical angle.
        var lFd = (float)(1.0 / Math.Tan(fov * (Math.PI / 180) / 2.0));
        // With near 1 and far 3 these are -2 and -3. At z = -1 the depth is 2 - 3 = -1 over w = 1,
        // giving -1; at z = -3 it is 6 - 3 = 3 over w = 3, giving 1. Near and far must differ.
        var lA1 = (far + near) / (near - far);
        var lA2 = 2 * far * near / (near - far);
        var v = val;
        v[M00] = lFd / aspectRatio;
        v[M10] = 0;
        v[M20] = 0;
        v[M30] = 0;
        v[M01] = 0;
        v[M11] = lFd;
        v[M21] = 0;
        v[M31] = 0;
        v[M02] = 0;
        v[M12] = 0;
        v[M22] = lA1;
        // Makes w equal to -z, so the later division by w shrinks distant points. For that, M33
        // must be 0 instead of the 1 left by idt.
        v[M32] = -1;
        v[M03] = 0;
        v[M13] = 0;
        v[M23] = lA2;
        v[M33] = 0;
        return this;
    }

    // ---- post-multiplying changes --------------------------------------------------------------

    public Matrix4 translate(Vector3 translation) => translate(translation.x, translation.y, translation.z);

    public Matrix4 translate(float x, float y, float z)
    {
        var t = tmp;
        // An earlier inv, tra or rotate may have left values in tmp, and any leftover would enter
        // the product.
        Array.Clear(t);
        t[M00] = 1;
        t[M11] = 1;
        t[M22] = 1;
        t[M33] = 1;
        t[M03] = x;
        t[M13] = y;
        t[M23] = z;
        mul(val, t);
        return this;
    }

    public Matrix4 rotate(Quaternion rotation)
    {
        // tmp is not cleared here, so this relies on toMatrix writing all sixteen entries.
        rotation.toMatrix(tmp);
        mul(val, tmp);
        return this;
    }

    public Matrix4 rotate(Vector3 axis, float degrees)
    {
        // A zero angle leaves the matrix as it is, and the axis is not read.
        if (degrees == 0) return this;
        quat.setFromAxis(axis, degrees);
        return rotate(quat);
    }

    public Matrix4 rotateRad(Vector3 axis, float radians)
    {
        if (radians == 0) return this;
        quat.setFromAxisRad(axis, radians);
        return rotate(quat);
    }

    public Matrix4 rotate(float axisX, float axisY, float axisZ, float degrees)
    {
        if (degrees == 0) return this;
        quat.setFromAxis(axisX, axisY, axisZ, degrees);
        return rotate(quat);
    }

    public Matrix4 rotateRad(float axisX, float axisY, float axisZ, float radians)
    {
        if (radians == 0) return this;
        quat.setFromAxisRad(axisX, axisY, axisZ, radians);
        return rotate(quat);
    }

    public Matrix4 rotate(Vector3 v1, Vector3 v2) => rotate(quat.setFromCross(v1, v2));

    /// <summary>
    /// Multiplies the first three columns by their factors, so points are scaled before the
    /// existing transform acts and the translation stays as it was.
    /// </summary>
    public Matrix4 scale(float scaleX, float scaleY, float scaleZ)
    {
        var t = tmp;
        Array.Clear(t);
        t[M00] = scaleX;
        t[M11] = scaleY;
        t[M22] = scaleZ;
        t[M33] = 1;
        mul(val, t);
        return this;
    }

    public Matrix4 scl(Vector3 scale) => scl(scale.x, scale.y, scale.z);

    /// <summary>
    /// Changes only three diagonal entries. It matches scale when the first three columns are 0 off
    /// the diagonal; once the matrix holds a rotation, the results differ.
    /// </summary>
    public Matrix4 scl(float x, float y, float z)
    {
        val[M00] *= x;
        val[M11] *= y;
        val[M22] *= z;
        return this;
    }

    /// <summary>
    /// M33 is left alone, so w does not change and the factor is not cancelled by a division by w.
    /// </summary>
    public Matrix4 scl(float scale) => scl(scale, scale, scale);
}
