/*
 * Pins how a server reply travels from raw text to a ReturnData, and how error codes become texts.
 * Format first cleans the text with WebClient.RemoveOhter, then parses it and fills the state,
 * message, data and phone code. Text that cannot be read or converted does not throw: it yields a
 * reply of type Exception with a fixed message. The cleaning step explains several results below,
 * because it removes backslashes before any JSON is parsed.
 */
using Game.Default;
using Newtonsoft.Json.Linq;

namespace Tests.Foundation;

public class ReplyTests
{
    /// <summary>
    /// Backslashes go, and so do the quotes around a braced part, which turns JSON sent as a string
    /// into a nested object. Quotes around ordinary text stay, as the "a" case shows.
    /// </summary>
    [Theory]
    [InlineData(@"a\\b", "ab")]
    [InlineData(@"{""data"":""{\""a\"":1}""}", @"{""data"":{""a"":1}}")]
    [InlineData(@"x\y", "xy")]
    [InlineData(@"\u0041", "u0041")]
    [InlineData(@"""a""", @"""a""")]
    [InlineData(@"\\\\", @"")]
    [InlineData("", "")]
    public void RemoveOhter(string text, string expected)
    {
        Assert.Equal(expected, WebClient.RemoveOhter(text));
    }

    [Fact]
    public void SuccessWithObjectDataDropsTheTimeMembers()
    {
        var reply = ReturnData.Format("""{"state":1,"message":"ok","data":{"Gold":5,"TokenTime":"x","MessageTime":"y"}}""");
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal("ok", reply.Message);
        Assert.Equal(ReturnData.PhoneReturnDataType.None, reply.DataMessage);
        var data = Assert.IsType<JObject>(reply.Data);
        // TokenTime and MessageTime are taken out of the object, so callers cannot read them from
        // Data.
        Assert.Equal(new[] { "Gold" }, data.Properties().Select(p => p.Name));
        Assert.Equal(5, (int)data["Gold"]!);
        Assert.Equal(reply.Json, reply.ToString());
    }

    [Fact]
    public void IntegerDataIsAlsoThePhoneCode()
    {
        var reply = ReturnData.Format("""{"state":1,"data":123}""");
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal((ReturnData.PhoneReturnDataType)123, reply.DataMessage);
        Assert.Equal(123, (int)reply.Data!);
        Assert.Null(reply.Message);

        // The phone code is taken from integer data whatever the state: here the state is 2, not
        // success.
        Assert.Equal(ReturnData.PhoneReturnDataType.PhoneExists, ReturnData.Format("""{"state":2,"data":5}""").DataMessage);
    }

    /// <summary>
    /// A missing state counts as 0, the text "2" is converted to a number, and 42 is carried
    /// through as it stands.
    /// </summary>
    [Theory]
    [InlineData("""{"state":0}""", ReturnData.ReturnDataType.None)]
    [InlineData("""{"message":"m"}""", ReturnData.ReturnDataType.None)]
    [InlineData("""{"state":4}""", ReturnData.ReturnDataType.Timeout)]
    [InlineData("""{"state":"2"}""", ReturnData.ReturnDataType.Fault)]
    [InlineData("""{"state":42}""", (ReturnData.ReturnDataType)42)]
    public void StateWithoutData(string text, ReturnData.ReturnDataType expected)
    {
        var reply = ReturnData.Format(text);
        Assert.Equal(expected, reply.DataType);
        // Absent data is a C# null, whereas an explicit JSON null is kept as a token of type Null.
        Assert.Null(reply.Data);
        Assert.Equal(ReturnData.PhoneReturnDataType.None, reply.DataMessage);
    }

    /// <summary>
    /// Text that looks like a date must stay a String token, and 1.5 is not turned into a phone
    /// code.
    /// </summary>
    [Theory]
    [InlineData("""{"state":1,"data":[1,2]}""", JTokenType.Array)]
    [InlineData("""{"state":1,"data":"2024-01-02T03:04:05"}""", JTokenType.String)]
    [InlineData("""{"state":1,"data":1.5}""", JTokenType.Float)]
    [InlineData("""{"state":1,"data":null}""", JTokenType.Null)]
    public void OtherDataIsKeptAsItIs(string text, JTokenType type)
    {
        var reply = ReturnData.Format(text);
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal(type, reply.Data!.Type);
        Assert.Equal(ReturnData.PhoneReturnDataType.None, reply.DataMessage);
    }

    [Fact]
    public void DataSentAsEscapedJsonTextIsReadAsTheObject()
    {
        // Cleaning turns the quoted data into {"Gold":7,"Name":"张三"}, which then parses as an
        // object.
        var reply = ReturnData.Format(@"{""state"":1,""message"":"""",""data"":""{\""Gold\"":7,\""Name\"":\""张三\""}""}");
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal("", reply.Message);
        Assert.Equal(7, (int)reply.Data!["Gold"]!);
        Assert.Equal("张三", (string?)reply.Data!["Name"]);
        // Json.NET gives integers as long when the target type is object, hence 7L.
        Assert.Equal(7L, reply.GetData<Dictionary<string, object>>()!["Gold"]);
    }

    [Fact]
    public void UnicodeEscapesLoseTheirBackslash()
    {
        // The verbatim string holds a real backslash. Once it is removed, the parser sees plain
        // letters and digits and no escape to decode.
        var reply = ReturnData.Format(@"{""state"":1,""message"":""\u4f60""}");
        Assert.Equal(ReturnData.ReturnDataType.Success, reply.DataType);
        Assert.Equal("u4f60", reply.Message);
    }

    /// <summary>
    /// The flag tells whether Data should still hold the parsed object. In the last row 3000000000
    /// does not fit an int, so a reply with state 1 ends as an exception too.
    /// </summary>
    public static TheoryData<string, bool> BrokenReplies => new()
    {
        // An escaped quote in the message loses its backslash and breaks the JSON.
        { @"{""state"":1,""message"":""say \""hi\"""",""data"":1}", false },
        { "<html><body>502 Bad Gateway</body></html>", false },
        { "", false },
        { "[1,2]", false },
        { """{"state":1} trailing""", false },
        // These are objects whose members cannot be converted: the contents are kept.
        { """{"state":"abc","message":"m"}""", true },
        { """{"state":null}""", true },
        { """{"state":1,"data":3000000000}""", true },
    };

    [Theory]
    [MemberData(nameof(BrokenReplies))]
    public void UnreadableRepliesBecomeTheExceptionReply(string text, bool keepsObject)
    {
        var reply = ReturnData.Format(text);
        Assert.Equal(ReturnData.ReturnDataType.Exception, reply.DataType);
        Assert.Equal("解析出错", reply.Message);
        Assert.Equal(ReturnData.PhoneReturnDataType.Exception, reply.DataMessage);
        // Json holds the cleaned text, not the text as received.
        Assert.Equal(WebClient.RemoveOhter(text), reply.Json);
        if (keepsObject) Assert.Equal(JObject.Parse(reply.Json), reply.Data);
        else Assert.Null(reply.Data);
    }

    [Fact]
    public void GetDataNeedsData()
    {
        // Asking for an int without data throws and does not give 0.
        Assert.Throws<InvalidOperationException>(() => ReturnData.Format("""{"state":1}""").GetData<int>());
        Assert.Equal(new[] { 1, 2 }, ReturnData.Format("""{"state":1,"data":[1,2]}""").GetData<int[]>());
    }

    /// <summary>
    /// Codes without an entry, such as 0, 7 and -1, share one fallback text.
    /// </summary>
    [Theory]
    [InlineData(0, "未找到错误的详细信息")]
    [InlineData(1, "操作成功")]
    [InlineData(7, "未找到错误的详细信息")]
    [InlineData(30, "桌子处于已经打牌的状态，还在等待操作不能打牌")]
    [InlineData(100, "请重新操作")]
    [InlineData(30000, "客户端错误码")]
    [InlineData(-1, "未找到错误的详细信息")]
    public void ErrorTexts(int code, string text)
    {
        Assert.Equal(text, ErrorMap.GetErroInfo(code));
        // Adding or removing an error text means changing this count.
        Assert.Equal(29, ErrorMap.rdDic!.Count);
    }
}
