/*
 * Tests how ValueConvertExtend reads members of JSON objects as the type of the given default
 * value. The rule running through the cases is that the default stands in for a missing member,
 * while a member that is present but cannot be converted throws to the caller. The tests go
 * through GetJsonValue for integers, text, flags, enumerations and floating-point numbers, then
 * cover the token form, Exists and the plain conversions beneath. Inputs are short literals, and
 * no state is shared between tests.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Foundation;

public class JsonReaderTests
{
    /// <summary>
    /// Two values are defined so that a number such as 9 can stand for an undefined one.
    /// </summary>
    private enum Kind
    {
        None = 0,
        One = 1,
    }

    /// <summary>
    /// Halves round to the even neighbour: 12.5 gives 12 and 13.5 gives 14. Names are
    /// case-sensitive, so "gold" counts as missing and gives 99, a default that no conversion here
    /// produces.
    /// </summary>
    [Theory]
    [InlineData("""{"Gold": 12}""", 12)]
    [InlineData("""{"Gold": "12"}""", 12)]
    [InlineData("""{"Gold": " -12 "}""", -12)]
    [InlineData("""{"Gold": true}""", 1)]
    [InlineData("""{"Gold": false}""", 0)]
    [InlineData("""{"Gold": 12.5}""", 12)]
    [InlineData("""{"Gold": 13.5}""", 14)]
    [InlineData("""{"Gold": 2.6}""", 3)]
    [InlineData("""{"gold": 12}""", 99)]
    [InlineData("""{}""", 99)]
    public void IntegerReads(string json, int expected)
    {
        Assert.Equal(expected, ValueConvertExtend.GetJsonValue(JObject.Parse(json), "Gold", 99));
    }

    /// <summary>
    /// A present member never falls back to the default, not even null or empty text. 3000000000
    /// fails because it is above the 32-bit maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("""{"Gold": "abc"}""")]
    [InlineData("""{"Gold": "1.5"}""")]
    [InlineData("""{"Gold": ""}""")]
    [InlineData("""{"Gold": null}""")]
    [InlineData("""{"Gold": [1]}""")]
    [InlineData("""{"Gold": {"a": 1}}""")]
    [InlineData("""{"Gold": 3000000000}""")]
    public void IntegerReadsThatFailReachTheCaller(string json)
    {
        Assert.ThrowsAny<Exception>(() => ValueConvertExtend.GetJsonValue(JObject.Parse(json), "Gold", 0));
    }

    [Fact]
    public void SixtyFourBitReadsTakeWhatThirtyTwoBitReadsRefuse()
    {
        var obj = JObject.Parse("""{"Gold": 3000000000, "Big": 99999999999999999999}""");
        Assert.Equal(3000000000L, ValueConvertExtend.GetJsonValue(obj, "Gold", 0L));
        Assert.Throws<OverflowException>(() => ValueConvertExtend.GetJsonValue(obj, "Gold", 0));
        // Twenty nines exceed the 64-bit maximum of about 9.22e18, so the wider read refuses them
        // as well.
        Assert.ThrowsAny<OverflowException>(() => ValueConvertExtend.GetJsonValue(obj, "Big", 0L));
    }

    /// <summary>
    /// A null member reads as empty text, unlike a missing one, which gives the default. The date
    /// row checks that text Json.NET would by default take for a date comes back as it was written.
    /// </summary>
    [Theory]
    [InlineData("""{"Msg": 5}""", "5")]
    [InlineData("""{"Msg": true}""", "True")]
    [InlineData("""{"Msg": false}""", "False")]
    [InlineData("""{"Msg": 1.25}""", "1.25")]
    [InlineData("""{"Msg": "hi"}""", "hi")]
    [InlineData("""{"Msg": "2024-01-02T03:04:05"}""", "2024-01-02T03:04:05")]
    [InlineData("""{"Msg": null}""", "")]
    [InlineData("""{"Msg": ""}""", "")]
    [InlineData("""{}""", "default")]
    public void TextReads(string json, string expected)
    {
        Assert.Equal(expected, ValueConvertExtend.GetJsonValue(JObject.Parse(json), "Msg", "default"));
    }

    /// <summary>
    /// Containers can be read as text, as JSON tokens or as their own container type, but not as a
    /// number. Token reads return the instance held by the parent, so changing the result changes
    /// the parent too.
    /// </summary>
    [Fact]
    public void TextReadsOfObjectsAndArraysGiveTheirIndentedJson()
    {
        var obj = JObject.Parse("""{"Data": {"a": 1}, "List": [1, 2]}""");
        Assert.Equal(obj["Data"]!.ToString(Formatting.Indented), ValueConvertExtend.GetJsonValue(obj, "Data", ""));
        Assert.Contains("\n", ValueConvertExtend.GetJsonValue(obj, "Data", ""));
        Assert.Equal(obj["List"]!.ToString(Formatting.Indented), ValueConvertExtend.GetJsonValue(obj, "List", ""));
        Assert.Throws<InvalidCastException>(() => ValueConvertExtend.GetJsonValue(obj, "Data", 0));
        Assert.Same(obj["Data"], ValueConvertExtend.GetJsonValue<JObject?>(obj, "Data", null));
        Assert.Same(obj["Data"], ValueConvertExtend.GetJsonValue<JToken?>(obj, "Data", null));
        Assert.Same(obj["List"], ValueConvertExtend.GetJsonValue<JArray?>(obj, "List", null));
        // An object asked for as an array fails, although the member exists and a null default was
        // given.
        Assert.Throws<InvalidCastException>(() => ValueConvertExtend.GetJsonValue<JArray?>(obj, "Data", null));
    }

    /// <summary>
    /// Any number other than zero is true, even 0.5, which rounding to an integer first would have
    /// turned into 0. Text is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("""{"On": true}""", true)]
    [InlineData("""{"On": "TRUE"}""", true)]
    [InlineData("""{"On": "false"}""", false)]
    [InlineData("""{"On": 2}""", true)]
    [InlineData("""{"On": 0}""", false)]
    [InlineData("""{"On": 0.5}""", true)]
    public void FlagReads(string json, bool expected)
    {
        // The default is the opposite of the expected value, so falling back to it would fail the
        // test.
        Assert.Equal(expected, ValueConvertExtend.GetJsonValue(JObject.Parse(json), "On", !expected));
    }

    [Theory]
    [InlineData("""{"On": "yes"}""")]
    [InlineData("""{"On": null}""")]
    public void FlagReadsThatFail(string json)
    {
        Assert.ThrowsAny<Exception>(() => ValueConvertExtend.GetJsonValue(JObject.Parse(json), "On", false));
    }

    /// <summary>
    /// A number is taken even if no member has it, so callers can receive a value outside the
    /// enumeration. Text is matched by member name.
    /// </summary>
    [Theory]
    [InlineData("""{"state": 1}""", 1)]
    [InlineData("""{"state": 9}""", 9)]
    [InlineData("""{"state": "One"}""", 1)]
    [InlineData("""{}""", 0)]
    public void EnumerationReadsTakeTheNumberDefinedOrNot(string json, int expected)
    {
        Assert.Equal((Kind)expected, ValueConvertExtend.GetJsonValue(JObject.Parse(json), "state", Kind.None));
    }

    /// <summary>
    /// The quoted 1.5 must be read with a point as decimal separator, whatever the machine's
    /// regional settings.
    /// </summary>
    [Fact]
    public void FloatReadsUseTheInvariantCulture()
    {
        var obj = JObject.Parse("""{"Rate": "1.5", "N": 2}""");
        Assert.Equal(1.5, ValueConvertExtend.GetJsonValue(obj, "Rate", 0.0));
        Assert.Equal(2f, ValueConvertExtend.GetJsonValue(obj, "N", 0f));
    }

    /// <summary>
    /// The first text is pasted into the JSON as it stands, so entries with escaped quotes become
    /// strings and the others bare numbers. 1e39 fits a double but exceeds the float maximum of
    /// about 3.4e38; 1e19 and 3e9 exceed the 64-bit and 32-bit integer ranges.
    /// </summary>
    public static TheoryData<string, string> NumbersNoTargetHolds => new()
    {
        // the member's value, the target
        { "NaN", "double" }, { "Infinity", "double" }, { "-Infinity", "float" }, { "1e400", "double" },
        { "NaN", "float" }, { "NaN", "int" }, { "NaN", "long" }, { "NaN", "bool" }, { "Infinity", "enum" },
        { "1e39", "float" }, { "-1e39", "float" }, { "\"1e39\"", "float" }, { "\"NaN\"", "float" }, { "\"Infinity\"", "double" },
        { "1e19", "long" }, { "3e9", "int" },
    };

    [Theory]
    [MemberData(nameof(NumbersNoTargetHolds))]
    public void NumbersThatAreNotFiniteOrDoNotFitTheTargetFailToTheCaller(string value, string target)
    {
        var obj = ValueConvertExtend.ParseObject("{\"X\": " + value + "}");
        // The read is wrapped in an action so that the exception is raised inside the assertion.
        // "enum" has no arm of its own and falls to the last one.
        Action read = target switch
        {
            "double" => () => ValueConvertExtend.GetJsonValue(obj, "X", 0.0),
            "float" => () => ValueConvertExtend.GetJsonValue(obj, "X", 0f),
            "int" => () => ValueConvertExtend.GetJsonValue(obj, "X", 0),
            "long" => () => ValueConvertExtend.GetJsonValue(obj, "X", 0L),
            "bool" => () => ValueConvertExtend.GetJsonValue(obj, "X", false),
            _ => () => ValueConvertExtend.GetJsonValue(obj, "X", Kind.None),
        };
        Assert.Throws<OverflowException>(read);
    }

    /// <summary>
    /// Values just inside the float and double ranges are read. 1e-400 is too small for a double
    /// and becomes 0 without an error; the default of 1.0 shows that the zero was really read.
    /// </summary>
    [Fact]
    public void NumbersAtTheEdgeOfTheirTargetAreRead()
    {
        var obj = ValueConvertExtend.ParseObject("""{"F": 3.4e38, "T": "-3.4e38", "D": 1e308, "Tiny": 1e-400}""");
        Assert.Equal(3.4e38f, ValueConvertExtend.GetJsonValue(obj, "F", 0f));
        Assert.Equal(-3.4e38f, ValueConvertExtend.GetJsonValue(obj, "T", 0f));
        Assert.Equal(1e308, ValueConvertExtend.GetJsonValue(obj, "D", 0.0));
        Assert.Equal(0.0, ValueConvertExtend.GetJsonValue(obj, "Tiny", 1.0));
    }

    [Fact]
    public void TokenFormReparsesTextTokensHoldingAnObject()
    {
        // Declaring the variable as JToken selects the token overload, which parses a text value
        // as JSON before looking up the member.
        JToken text = new JValue("""{"Gold":5}""");
        Assert.Equal(5L, ValueConvertExtend.GetJsonValue(text, "Gold", 0L));
        JToken obj = JObject.Parse("""{"Gold": 6}""");
        Assert.Equal(6L, ValueConvertExtend.GetJsonValue(obj, "Gold", 0L));
        // A number is not text holding an object, so parsing it fails, and a null token throws too
        // instead of giving the default.
        Assert.ThrowsAny<JsonException>(() => ValueConvertExtend.GetJsonValue((JToken)new JValue(5), "Gold", 0L));
        Assert.ThrowsAny<Exception>(() => ValueConvertExtend.GetJsonValue((JToken)null!, "Gold", 0L));
    }

    /// <summary>
    /// Presence alone counts: null and empty text exist, though an integer read of them would
    /// throw. The name must match in case.
    /// </summary>
    [Theory]
    [InlineData("""{"Level": 3}""", true)]
    [InlineData("""{}""", false)]
    [InlineData("""{"level": 3}""", false)]
    [InlineData("""{"Level": null}""", true)]
    [InlineData("""{"Level": ""}""", true)]
    public void ExistsCountsEveryPresentMember(string json, bool expected)
    {
        Assert.Equal(expected, ValueConvertExtend.Exists(JObject.Parse(json), "Level"));
    }

    /// <summary>
    /// Null and DBNull give the default, while text that is no number throws. 2.5 becomes 2 by the
    /// same rounding to even as in the JSON reads.
    /// </summary>
    [Fact]
    public void ConvertToOnPlainValues()
    {
        Assert.Equal(42, "42".ConvertTo(0));
        Assert.Equal(7, ((object?)null).ConvertTo(7));
        Assert.Equal(7, DBNull.Value.ConvertTo(7));
        Assert.Equal("12", 12.ConvertTo(""));
        Assert.Equal(2, 2.5.ConvertTo(0));
        Assert.ThrowsAny<FormatException>(() => "x".ConvertTo(0));
        // The JSON value is unwrapped first, and its 64-bit 5 is then narrowed to the type of the
        // default.
        Assert.Equal(5, ValueConvertExtend.ConvertValue(new JValue(5L), 0));
    }

    /// <summary>
    /// These forms take no default, so null gives the type's own zero value: null for a class, 0
    /// for an int. An object asked for as its own or a base type is returned as the same instance;
    /// an unrelated type throws.
    /// </summary>
    [Fact]
    public void ObjectReadsOfAMissingValueGiveTheZeroValue()
    {
        Assert.Null(ValueConvertExtend.JsonValue<JObject>(null));
        Assert.Equal(0, ValueConvertExtend.JsonToValue<int>(null));
        var obj = new JObject { ["a"] = 1 };
        Assert.Same(obj, ValueConvertExtend.JsonValue<object>(obj));
        Assert.Throws<InvalidCastException>(() => ValueConvertExtend.JsonValue<bool>(obj));
    }
}
