/*
 * Checks the strict reading of typed values from JSON messages. Record wraps a piece of raw JSON
 * under the key k, and the BroadcastJson readers then either return the value or throw a
 * FormatException that names the key. No reader converts between kinds: a quoted number, or a
 * fraction where an integer is due, is refused. Int with a default is more lenient, but only
 * towards absent, null and empty values.
 */
using Game.Default;
using Game.FishTable;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Common;

public sealed class BroadcastJsonTests
{
    /// <summary>
    /// The value is pasted in as raw JSON, so a string has to bring its own quotes: 5 is a number
    /// and "5" a string.
    /// </summary>
    private static JObject Record(string value) => CmdMessage.ParseText("{\"k\":" + value + "}");

    [Theory]
    [InlineData("5", 5)]
    [InlineData("-3", -3)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void An_int_is_a_json_integer_in_32_bits(string value, int expected) =>
        Assert.Equal(expected, BroadcastJson.Int(Record(value), "k"));

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold; a reader that went through double
    /// would return a neighbouring value.
    /// </summary>
    [Theory]
    [InlineData("9007199254740993", 9007199254740993L)]
    [InlineData("-1", -1L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    public void A_long_is_a_json_integer_in_64_bits(string value, long expected) =>
        Assert.Equal(expected, BroadcastJson.Long(Record(value), "k"));

    /// <summary>
    /// A value too small for a float, such as 1e-50, becomes 0 and is accepted, while one too large
    /// is refused in the rows of WrongKinds.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("3", 3f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("683.3", 683.3f)]
    [InlineData("1e2", 100f)]
    [InlineData("-3e38", -3e38f)]
    [InlineData("1e-50", 0f)]
    public void A_number_is_an_integer_or_a_fraction_kept_in_single_precision(string value, float expected)
    {
        Assert.Equal(expected, BroadcastJson.Number(Record(value), "k"));
        Assert.Equal(expected, BroadcastJson.Single(Record(value), "k"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_bool_is_a_json_boolean(string value, bool expected) =>
        Assert.Equal(expected, BroadcastJson.Bool(Record(value), "k"));

    /// <summary>
    /// The integer rows sit just past the range (2147483648 is int.MaxValue + 1), and 3.0 is
    /// refused because it is written as a fraction. 1e39 and -3.5e38 exceed the float range of
    /// about 3.4e38, and 99999999999999999999 fails as an integer beyond 64 bits although a float
    /// could hold its size.
    /// </summary>
    public static TheoryData<string, string?> WrongKinds => new()
    {
        // type, value (null: the key is absent)
        { "int", null }, { "int", "null" }, { "int", "\"5\"" }, { "int", "1.5" }, { "int", "3.0" }, { "int", "true" },
        { "int", "2147483648" }, { "int", "-2147483649" }, { "int", "[1]" }, { "int", "{}" }, { "int", "\"\"" },
        { "long", null }, { "long", "\"1\"" }, { "long", "1.0" }, { "long", "18446744073709551616" }, { "long", "false" },
        { "number", null }, { "number", "\"1.5\"" }, { "number", "true" }, { "number", "null" }, { "number", "[]" }, { "number", "NaN" }, { "number", "Infinity" }, { "number", "-Infinity" },
        { "number", "1e39" }, { "number", "-1e39" }, { "number", "1e400" }, { "number", "99999999999999999999" },
        { "single", null }, { "single", "\"2\"" }, { "single", "false" }, { "single", "NaN" }, { "single", "1e39" }, { "single", "-3.5e38" },
        { "bool", null }, { "bool", "1" }, { "bool", "\"true\"" }, { "bool", "null" },
        { "int default", "\"7\"" }, { "int default", "\"x\"" }, { "int default", "1.5" }, { "int default", "true" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_required_key_that_is_missing_or_of_another_kind_fails_naming_the_key(string type, string? value)
    {
        // A null here leaves the key out, whereas the text "null" puts a JSON null under it.
        var jd = value is null ? new JObject() : Record(value);
        // The read is wrapped in an Action so that it runs inside Assert.Throws. The last arm
        // serves the "int default" rows: a default does not excuse a value of the wrong kind.
        Action read = type switch
        {
            "int" => () => BroadcastJson.Int(jd, "k"),
            "long" => () => BroadcastJson.Long(jd, "k"),
            "number" => () => BroadcastJson.Number(jd, "k"),
            "single" => () => BroadcastJson.Single(jd, "k"),
            "bool" => () => BroadcastJson.Bool(jd, "k"),
            _ => () => BroadcastJson.Int(jd, "k", 0),
        };
        var e = Assert.Throws<FormatException>(read);
        Assert.Contains("\"k\"", e.Message);
    }

    [Theory]
    [InlineData(null, 9)]
    [InlineData("\"\"", 9)]
    [InlineData("null", 9)]
    [InlineData("0", 0)]
    [InlineData("-1", -1)]
    [InlineData("42", 42)]
    public void A_key_with_a_default_reads_the_default_when_absent_or_empty(string? value, int expected)
    {
        var jd = value is null ? new JObject() : Record(value);
        // The default of 9 stands in for an absent key, a JSON null and an empty string; a real 0
        // is returned as 0.
        Assert.Equal(expected, BroadcastJson.Int(jd, "k", 9));
    }

    /// <summary>
    /// Data must be an object or array in the message itself: the string "[]" is not parsed a
    /// second time and fails like the missing, null and numeric forms.
    /// </summary>
    [Theory]
    [InlineData("{\"Cmd\":30003}")]
    [InlineData("{\"Cmd\":30003,\"Data\":null}")]
    [InlineData("{\"Cmd\":30003,\"Data\":\"[]\"}")]
    [InlineData("{\"Cmd\":30003,\"Data\":5}")]
    public void A_message_without_an_object_or_array_data_fails(string text) =>
        Assert.Throws<FormatException>(() => BroadcastJson.Data(CmdMessage.ParseText(text)));
}
