/*
 * Reinterprets the bits of a number as another type of the same width without converting its
 * value, so 1.0f becomes 0x3F800000 rather than 1.
 */
namespace Game_Pasik.GameManager.Gdx;

/// <summary>Conversions between floating-point values and their raw bit patterns.</summary>
public static class NumberUtils
{
    /// <summary>
    /// Gives the same result as floatToRawIntBits: differing NaN patterns stay different.
    /// </summary>
    public static int floatToIntBits(float value) => BitConverter.SingleToInt32Bits(value);

    public static int floatToRawIntBits(float value) => BitConverter.SingleToInt32Bits(value);

    /// <summary>
    /// Passes the bits through unmasked.
    /// </summary>
    public static int floatToIntColor(float value) => BitConverter.SingleToInt32Bits(value);

    public static float intBitsToFloat(int value) => BitConverter.Int32BitsToSingle(value);

    public static float intToFloatColor(int value) => BitConverter.Int32BitsToSingle(value);

    public static long doubleToLongBits(double value) => BitConverter.DoubleToInt64Bits(value);

    public static double longBitsToDouble(long value) => BitConverter.Int64BitsToDouble(value);
}
