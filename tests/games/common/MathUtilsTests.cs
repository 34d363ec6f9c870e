/*
 * Pins the results of table-driven trigonometry, offset-based rounding, small integer and float
 * helpers, and bit conversions. Most expected values are compared exactly, including where they
 * differ from the true mathematical result, because callers get the table's answer and not the
 * precise one. The constants are checked as well, since table indices and rounding follow from
 * them.
 */
using Game_Pasik.GameManager.Gdx;

namespace Tests.Games.Common;

public class MathUtilsTests
{
    [Fact]
    public void Constants_have_their_single_precision_values()
    {
        // The index factors spread one full turn over 16384 cells: 16384 / 360 is 45.511112. The
        // inverse below is 1 / 127, and the masks are one less than a power of two so that they
        // can wrap an index.
        Assert.Equal(2607.5945f, MathUtils.radToIndex);
        Assert.Equal(45.511112f, MathUtils.degToIndex);
        Assert.Equal(57.295776f, MathUtils.radiansToDegrees);
        Assert.Equal(0.017453292f, MathUtils.degreesToRadians);
        Assert.Equal(0.007874016f, MathUtils.INV_ATAN2_DIM_MINUS_1);
        Assert.Equal(128, MathUtils.ATAN2_DIM);
        Assert.Equal(16383, MathUtils.ATAN2_MASK);
        Assert.Equal(16384, MathUtils.ATAN2_COUNT);
        Assert.Equal(16383, MathUtils.SIN_MASK);
    }

    /// <summary>
    /// The values travel as objects, so their type is compared too: an int 14 would not equal a
    /// float 14. The literal for BIG_ENOUGH_CEIL is the nearest double below 16385.
    /// </summary>
    public static TheoryData<string, object, object> Fields => new()
    {
        { "nanoToSec", MathUtils.nanoToSec, 1e-9f },
        { "FLOAT_ROUNDING_ERROR", MathUtils.FLOAT_ROUNDING_ERROR, 1e-6f },
        { "PI", MathUtils.PI, 3.1415927f },
        { "PI2", MathUtils.PI2, 6.2831855f },
        { "E", MathUtils.E, 2.7182817f },
        { "SIN_BITS", MathUtils.SIN_BITS, 14 },
        { "SIN_COUNT", MathUtils.SIN_COUNT, 16384 },
        { "radFull", MathUtils.radFull, 6.2831855f },
        { "degFull", MathUtils.degFull, 360f },
        { "radDeg", MathUtils.radDeg, 57.295776f },
        { "degRad", MathUtils.degRad, 0.017453292f },
        { "ATAN2_BITS", MathUtils.ATAN2_BITS, 7 },
        { "ATAN2_BITS2", MathUtils.ATAN2_BITS2, 14 },
        { "BIG_ENOUGH_INT", MathUtils.BIG_ENOUGH_INT, 16384 },
        { "BIG_ENOUGH_FLOOR", MathUtils.BIG_ENOUGH_FLOOR, 16384.0 },
        { "CEIL", MathUtils.CEIL, 0.9999999 },
        { "BIG_ENOUGH_CEIL", MathUtils.BIG_ENOUGH_CEIL, 16384.999999999996 },
        { "BIG_ENOUGH_ROUND", MathUtils.BIG_ENOUGH_ROUND, 16384.5 },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Other_fields_have_their_values(string name, object actual, object expected) =>
        Assert.True(expected.Equals(actual), $"{name}: {actual} (expected {expected})");

    /// <summary>
    /// Angles are cut to a cell, and most cells hold the sine of their middle. 30 degrees gives
    /// 1365.33, so cell 1365, whose middle is just above 30 degrees; hence 0.50005537 and not 0.5.
    /// The quarter turn at 90 gives exactly 1. Infinity and NaN must give 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(-90f, -1f)]
    [InlineData(360f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0.50005537f)]
    [InlineData(45f, 0.70724237f)]
    // the argument of each table cell is formed in single precision, which gives this value at index 14336
    [InlineData(-45f, -0.70697099f)]
    [InlineData(180f, -8.742278e-8f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void SinDeg_reads_the_table(float degrees, float expected) => Assert.Equal(expected, MathUtils.sinDeg(degrees));

    [Fact]
    public void SinDeg_wraps_negative_angles_by_the_low_bits()
    {
        // -1 degree gives -45.5, which is cut to -45, and its low 14 bits are 16384 - 45 = 16339.
        Assert.Equal(MathUtils.Sin.table[16339], MathUtils.sinDeg(-1));
        Assert.Equal(MathUtils.Sin.table[14336], MathUtils.sinDeg(-45));
        // Cosine reads the sine table a quarter turn, or 4096 cells, further on. So 90 degrees
        // lands on cell 8192, which holds the tiny negative value and not zero.
        Assert.Equal(1f, MathUtils.cosDeg(0));
        Assert.Equal(-8.742278e-8f, MathUtils.cosDeg(90));
        Assert.Equal(new[] { 0f, 1f, -8.742278e-8f, -1f },
            new[] { MathUtils.Sin.table[0], MathUtils.Sin.table[4096], MathUtils.Sin.table[8192], MathUtils.Sin.table[12288] });
    }

    [Fact]
    public void Radian_sine_and_cosine_read_the_table()
    {
        // The true sine of 1 is about 0.841471, so the table is already off in the fifth decimal.
        Assert.Equal(0.84145141f, MathUtils.sin(1));
        Assert.Equal(0.54033285f, MathUtils.cos(1));
        Assert.Equal(-8.742278e-8f, MathUtils.sin(MathUtils.PI));
        Assert.Equal(0f, MathUtils.cos(-MathUtils.PI / 2));
    }

    /// <summary>
    /// The smaller coordinate over the larger is cut to steps of 1 / 127. For (0.5, 1) that is step
    /// 63, and atan(63 / 127) gives 0.46049306 where the true angle is about 0.46365. The 1e-40 row
    /// has a reciprocal too big for a float and must still give an eighth of a turn.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.78539819f)]
    [InlineData(1f, 0f, 1.5707964f)]
    [InlineData(0f, -1f, 3.1415927f)]
    [InlineData(-1f, -1f, -2.3561945f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-40f, 1e-40f, 0.78539819f)]
    [InlineData(-0.5f, 2f, -0.23941286f)]
    [InlineData(3f, -4f, 2.4993527f)]
    [InlineData(0.5f, 1f, 0.46049306f)]
    public void Atan2_uses_the_128_by_128_table(float y, float x, float expected) =>
        Assert.Equal(expected, MathUtils.atan2(y, x));

    /// <summary>
    /// A power of two returns itself. Above 2^30 the next power is 2^31, which does not fit an int
    /// and wraps to int.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(17, 32)]
    [InlineData(1000, 1024)]
    [InlineData(-5, 0)]
    [InlineData((1 << 30) + 1, int.MinValue)]
    public void NextPowerOfTwo(int value, int expected) => Assert.Equal(expected, MathUtils.nextPowerOfTwo(value));

    /// <summary>
    /// What counts is a single set bit, so int.MinValue passes although it is negative, and zero
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(64, true)]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(int.MinValue, true)]
    public void IsPowerOfTwo(int value, bool expected) => Assert.Equal(expected, MathUtils.isPowerOfTwo(value));

    /// <summary>
    /// Adding 16384 makes the value positive before the cast cuts it: -1.5 becomes 16382.5, then
    /// 16382, then -2. Halves round upwards, so 2.5 gives 3 and -1.5 gives -1. The positive form
    /// only cuts, which takes -1.5 to -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1, -1, -1)]
    [InlineData(-0.5f, -1, 0, 0, 0)]
    [InlineData(2.5f, 2, 3, 3, 2)]
    [InlineData(1e-8f, 0, 1, 0, 0)]
    [InlineData(7f, 7, 7, 7, 7)]
    [InlineData(-20000.5f, -20000, -19999, -20000, -20000)] // below -16384 the offset no longer covers it: one too high
    public void Floor_ceil_and_round_by_offset(float x, int floor, int ceil, int round, int floorPositive)
    {
        Assert.Equal(floor, MathUtils.floor(x));
        Assert.Equal(ceil, MathUtils.ceil(x));
        Assert.Equal(round, MathUtils.round(x));
        Assert.Equal(floorPositive, MathUtils.floorPositive(x));
    }

    [Fact]
    public void Positive_forms_and_small_helpers()
    {
        // The positive form adds 0.9999999, so a tiny fraction is lost and gives 0, where ceil
        // gives 1 for the same input.
        Assert.Equal(0, MathUtils.ceilPositive(1e-8f));
        Assert.Equal(2, MathUtils.ceilPositive(1.5f));
        Assert.Equal(3, MathUtils.roundPositive(2.5f));
        Assert.Equal(3, MathUtils.clamp(5, 0, 3));
        Assert.Equal(0, MathUtils.clamp(-1, 0, 3));
        // The casts select the short overload.
        Assert.Equal((short)2, MathUtils.clamp((short)9, (short)0, (short)2));
        // NaN is neither below the minimum nor above the maximum, so it comes back unchanged.
        Assert.True(float.IsNaN(MathUtils.clamp(float.NaN, 0f, 1f)));
        Assert.Equal(12.5f, MathUtils.lerp(10, 20, 0.25f));
        // The tolerance of 1e-6 is inclusive.
        Assert.True(MathUtils.isZero(1e-6f));
        Assert.False(MathUtils.isZero(1.1e-6f));
        Assert.True(MathUtils.isEqual(1f, 1.000001f));
        Assert.False(MathUtils.isEqual(1f, 1.1f, 0.05f));
    }

    [Fact]
    public void Number_conversions_keep_the_bit_patterns()
    {
        Assert.Equal(1065353216, NumberUtils.floatToIntBits(1f));
        Assert.Equal(1f, NumberUtils.intBitsToFloat(1065353216));
        // Negative zero equals zero as a number; only its sign bit tells them apart.
        Assert.Equal(int.MinValue, NumberUtils.floatToIntBits(-0f));
        Assert.Equal(4607182418800017408L, NumberUtils.doubleToLongBits(1.0));
        Assert.Equal(1.0, NumberUtils.longBitsToDouble(4607182418800017408L));
        // This NaN carries extra low bits, and the raw conversion must return them, not the plain
        // NaN pattern.
        const int oddNaN = 0x7FC00123;
        Assert.Equal(oddNaN, NumberUtils.floatToRawIntBits(NumberUtils.intBitsToFloat(oddNaN)));
    }
}
