/*
 * Trades accuracy for speed by answering sine, cosine and arc tangent from precomputed tables. The
 * sine family scales an angle to an index, truncates it with ToIndex and masks it to one turn;
 * atan2 folds its arguments into the first quadrant, looks up a cell and restores the quadrant.
 * Both tables are shared arrays with writable elements, so callers must only read them. The
 * remaining helpers are stateless arithmetic, and several hold only for a limited input range.
 */
namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// Constants, table sine, cosine and arc tangent, and small integer and float helpers of the
/// geometry library. Every (int) conversion truncates toward zero.
/// </summary>
public class MathUtils
{
    public const float nanoToSec = 1 / 1000000000f;
    public const float FLOAT_ROUNDING_ERROR = 0.000001f;
    public const float PI = 3.1415927f;
    public const float PI2 = PI * 2;
    public const float E = 2.7182817f;

    public const int SIN_BITS = 14;
    public const int SIN_MASK = ~(-1 << SIN_BITS);
    public const int SIN_COUNT = SIN_MASK + 1;

    public const float radFull = PI * 2;
    public const float degFull = 360;
    public const float radToIndex = SIN_COUNT / radFull;
    public const float degToIndex = SIN_COUNT / degFull;

    public const float radiansToDegrees = 180f / PI;
    public const float radDeg = radiansToDegrees;
    public const float degreesToRadians = PI / 180;
    public const float degRad = degreesToRadians;

    /// <summary>
    /// These fields initialise in textual order, each from the ones above, so their order must
    /// stay. From 7 bits follow 14, the mask 16383, 16384 cells, a side of 128 and the factor
    /// 1/127.
    /// </summary>
    public static readonly int ATAN2_BITS = 7;
    public static readonly int ATAN2_BITS2 = ATAN2_BITS << 1;
    public static readonly int ATAN2_MASK = ~(-1 << ATAN2_BITS2);
    public static readonly int ATAN2_COUNT = ATAN2_MASK + 1;
    public static readonly int ATAN2_DIM = (int)Math.Sqrt(ATAN2_COUNT);
    public static readonly float INV_ATAN2_DIM_MINUS_1 = 1.0f / (ATAN2_DIM - 1);

    public const int BIG_ENOUGH_INT = 16 * 1024;
    public const double BIG_ENOUGH_FLOOR = BIG_ENOUGH_INT;
    public const double CEIL = 0.9999999;
    public const double BIG_ENOUGH_CEIL = 16384.999999999996;
    public const double BIG_ENOUGH_ROUND = BIG_ENOUGH_INT + 0.5f;

    /// <summary>The 16384-entry sine table over one full turn.</summary>
    public static class Sin
    {
        public static readonly float[] table = Build();

        private static float[] Build()
        {
            var t = new float[SIN_COUNT];
            for (var i = 0; i < SIN_COUNT; i++)
            {
                // Samples the middle of each cell, which halves the worst error of a truncated
                // index.
                var arg = (i + 0.5f) / SIN_COUNT * radFull;
                t[i] = (float)Math.Sin(arg);
            }
            // the four axis directions are exact
            for (var d = 0; d < 360; d += 90)
            {
                float deg = d;
                // The index is computed just as sinDeg does it, so the lookup hits the overwritten
                // cell. Without this step sinDeg(0) would return the cell's midpoint value, about
                // 0.00019.
                t[ToIndex(deg * degToIndex) & SIN_MASK] = (float)Math.Sin(deg * degreesToRadians);
            }
            return t;
        }
    }

    /// <summary>The 128 by 128 arc tangent table: cell (j, i) holds atan2(j/128, i/128).</summary>
    public static class Atan2
    {
        public static readonly float[] table = Build();

        private static float[] Build()
        {
            var t = new float[ATAN2_COUNT];
            for (var i = 0; i < ATAN2_DIM; i++)
            {
                for (var j = 0; j < ATAN2_DIM; j++)
                {
                    var x0 = (float)i / ATAN2_DIM;
                    var y0 = (float)j / ATAN2_DIM;
                    t[j * ATAN2_DIM + i] = (float)Math.Atan2(y0, x0);
                }
            }
            return t;
        }
    }

    /// <summary>
    /// Truncation toward zero for a table index; a value outside the 32-bit range (infinities, not a
    /// number) gives the integer-indefinite value, which masks to index 0.
    /// </summary>
    internal static int ToIndex(float value) =>
        value >= -2147483648f && value < 2147483648f ? (int)value : int.MinValue;

    public static float sin(float radians) => Sin.table[ToIndex(radians * radToIndex) & SIN_MASK];

    public static float cos(float radians) => Sin.table[ToIndex((radians + PI / 2) * radToIndex) & SIN_MASK];

    /// <summary>
    /// The mask wraps negative angles too: -90 gives index -4096, masked to 12288, the cell of 270
    /// degrees. Truncation sends angles within about 0.02 degrees on either side of 0 to cell 0.
    /// </summary>
    public static float sinDeg(float degrees) => Sin.table[ToIndex(degrees * degToIndex) & SIN_MASK];

    public static float cosDeg(float degrees) => sinDeg(degrees + 90);

    /// <summary>Arc tangent of y/x in (-pi, pi] from the 128 by 128 table.</summary>
    public static float atan2(float y, float x)
    {
        float add, mul;
        if (x < 0)
        {
            if (y < 0)
            {
                y = -y;
                mul = 1;
            }
            else
            {
                mul = -1;
            }
            x = -x;
            add = -PI;
        }
        else
        {
            if (y < 0)
            {
                y = -y;
                mul = -1;
            }
            else
            {
                mul = 1;
            }
            add = 0;
        }
        // Scales the larger argument to 127, the last row or column. For y = 1, x = -2 the factor
        // is 63.5 and the cell is xi 127, yi 63; with add -PI and mul -1 the result is about
        // 2.681, against a true 2.678.
        var invDiv = 1 / ((x < y ? y : x) * INV_ATAN2_DIM_MINUS_1);
        // Both arguments zero, or too small for a finite reciprocal, have no usable cell index, so
        // the exact function answers; (0, 0) gives 0.
        if (float.IsPositiveInfinity(invDiv)) return ((float)Math.Atan2(y, x) + add) * mul;
        var xi = (int)(x * invDiv);
        var yi = (int)(y * invDiv);
        return (Atan2.table[yi * ATAN2_DIM + xi] + add) * mul;
    }

    public static int nextPowerOfTwo(int value)
    {
        if (value == 0) return 1;
        // Decrementing first keeps exact powers: 8 becomes 7, the shifts fill every lower bit, and
        // adding 1 gives 8 again, while 5 goes through 4 and 7 to 8. Above 2^30 the sum wraps to
        // int.MinValue.
        value--;
        value |= value >> 1;
        value |= value >> 2;
        value |= value >> 4;
        value |= value >> 8;
        value |= value >> 16;
        return unchecked(value + 1);
    }

    /// <summary>
    /// Clearing the lowest set bit leaves 0 only for a single bit: 8 &amp; 7 is 0, 6 &amp; 5 is 4.
    /// int.MinValue also passes.
    /// </summary>
    public static bool isPowerOfTwo(int value) => value != 0 && (value & unchecked(value - 1)) == 0;

    public static int clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static short clamp(short value, short min, short max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// A not-a-number value fails both comparisons and is returned unchanged.
    /// </summary>
    public static float clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// Progress is not limited to 0..1: from 10 to 20 at 1.5 gives 25.
    /// </summary>
    public static float lerp(float fromValue, float toValue, float progress) => fromValue + (toValue - fromValue) * progress;

    /// <summary>
    /// The offset makes the sum positive, so truncation rounds down: -1.5 becomes 16382.5, then
    /// 16382, then -2. This needs x of at least -16384.
    /// </summary>
    public static int floor(float x) => (int)(x + BIG_ENOUGH_FLOOR) - BIG_ENOUGH_INT;

    public static int floorPositive(float x) => (int)x;

    /// <summary>
    /// The offset lies just under 16385, so 2 stays 2 while 1.5 becomes 2; the lower limit is that
    /// of floor.
    /// </summary>
    public static int ceil(float x) => (int)(x + BIG_ENOUGH_CEIL) - BIG_ENOUGH_INT;

    public static int ceilPositive(float x) => (int)(x + CEIL);

    /// <summary>
    /// Halves go up: 2.5 gives 3 and -2.5 gives -2.
    /// </summary>
    public static int round(float x) => (int)(x + BIG_ENOUGH_ROUND) - BIG_ENOUGH_INT;

    public static int roundPositive(float x) => (int)(x + 0.5f);

    public static bool isZero(float value) => Math.Abs(value) <= FLOAT_ROUNDING_ERROR;

    public static bool isZero(float value, float tolerance) => Math.Abs(value) <= tolerance;

    /// <summary>
    /// The tolerance is absolute. Neighbouring floats from 16 upward differ by more than it, so
    /// there only identical values pass.
    /// </summary>
    public static bool isEqual(float a, float b) => Math.Abs(a - b) <= FLOAT_ROUNDING_ERROR;

    public static bool isEqual(float a, float b, float tolerance) => Math.Abs(a - b) <= tolerance;
}
