using System.Numerics;
using Newtonsoft.Json.Linq;

/// <summary>
/// The one rule for numbers a client reads from a server: every number is finite and fits the type it is read
/// into. The JSON parser takes NaN, Infinity and numbers too big for a double (which become Infinity) although
/// JSON has none of them, and whole numbers of any length; none of them is a value any reader can hold, so a
/// message that carries one is refused whole (<see cref="Check"/>). A finite number that does not fit the
/// narrower type it is read into (1e39 as a single, 3000000000 as a 32-bit integer) is refused by the reader
/// (<see cref="ToSingle"/>, <see cref="ToInt32"/>). Either way the reader fails, and the record it reads is
/// dropped with a log line like any other bad record.
/// </summary>
public static class JsonNumbers
{
    /// <summary>Fails on the first number of the token (the token itself or any value inside it) that no reader can hold.</summary>
    /// <exception cref="OverflowException">a float that is not finite, or a whole number beyond 64 bits</exception>
    public static void Check(JToken? token)
    {
        if (token is null) return;
        if (token is JValue value)
        {
            CheckValue(value);
            return;
        }
        var pending = new Stack<JToken>();
        pending.Push(token);
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (next is JValue leaf)
            {
                CheckValue(leaf);
                continue;
            }
            if (next is JContainer container)
            {
                foreach (var child in container.Children())
                    pending.Push(child);
            }
        }
    }

    /// <summary>Whether the value is a number that no reader can hold (see <see cref="Check"/>).</summary>
    public static bool IsUnreadable(JValue value) => value.Value switch
    {
        double d => !double.IsFinite(d),
        float f => !float.IsFinite(f),
        BigInteger => true,
        _ => false,
    };

    /// <summary>A double as a single; fails when it is not finite or beyond the single's range.</summary>
    /// <exception cref="OverflowException">the value is not finite or beyond the single's range</exception>
    public static float ToSingle(double value, string what)
    {
        if (!double.IsFinite(value) || Math.Abs(value) > float.MaxValue) throw NotInType(what, value, "a single");
        return (float)value;
    }

    /// <summary>A double as it is; fails when it is not finite.</summary>
    /// <exception cref="OverflowException">the value is not finite</exception>
    public static double Finite(double value, string what) =>
        double.IsFinite(value) ? value : throw NotInType(what, value, "a finite number");

    /// <summary>A 64-bit integer as a 32-bit one; fails when it is beyond the 32-bit range.</summary>
    /// <exception cref="OverflowException">the value is beyond the 32-bit range</exception>
    public static int ToInt32(long value, string what) =>
        value is >= int.MinValue and <= int.MaxValue ? (int)value : throw NotInType(what, value, "a 32-bit integer");

    private static void CheckValue(JValue value)
    {
        if (IsUnreadable(value))
            throw new OverflowException($"the number at \"{value.Path}\" ({Text(value.Value)}) is not finite or too big");
    }

    private static OverflowException NotInType(string what, object value, string type) =>
        new($"{what} ({Text(value)}) is not {type}");

    private static string Text(object? value) => value switch
    {
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };
}
