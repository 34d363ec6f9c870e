/*
 * Checks how command messages are written, read and judged. A message is a JSON object with a
 * command number and usually a Data object; Create and ToText produce it, and Parse turns received
 * UTF-8 bytes back into one. Unicode escapes are decoded in the raw text before the JSON is
 * parsed, and that order explains several of the expected results, including a rejected message
 * that is valid JSON as it stands.
 */
using System.Text;
using Game.Default;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tests.Foundation;

public class CmdMessageTests
{
    [Theory]
    [InlineData(@"\U0041", "A")]
    [InlineData(@"\u00e9", "é")]
    [InlineData(@"\u00E9", "é")]
    [InlineData(@"x\u4f60\u597Dy", "x你好y")]
    [InlineData(@"\ud83d\ude00", "\ud83d\ude00")]
    [InlineData(@"\\u0041", @"\A")]
    [InlineData(@"\u004", @"\u004")]
    [InlineData(@"\u00G1", @"\u00G1")]
    [InlineData(@"\x0041", @"\x0041")]
    [InlineData(@"\u00411", "A1")]
    [InlineData(@"\u005Cu0041", @"\u0041")]
    [InlineData("plain 文字", "plain 文字")]
    [InlineData("", "")]
    public void FromUnicodeString_decodes_four_digit_escapes(string text, string expected) =>
        Assert.Equal(expected, WebClient.FromUnicodeString(text));

    [Fact]
    public void Written_message_is_indented_with_line_feeds_and_keeps_member_order()
    {
        var message = CmdMessage.Create(10000);
        CmdMessage.GetData(message)!["Token"] = "abc";
        CmdMessage.GetData(message)!["Seat"] = 3;
        // The expected text has bare line feeds, so the output must not follow the line ending of
        // the platform.
        Assert.Equal("{\n  \"Cmd\": 10000,\n  \"Data\": {\n    \"Token\": \"abc\",\n    \"Seat\": 3\n  }\n}", CmdMessage.ToText(message));
        Assert.Equal("{\n  \"Cmd\": 5,\n  \"Data\": {}\n}", CmdMessage.ToText(CmdMessage.Create(5)));
        Assert.Equal("{\n  \"Cmd\": 5,\n  \"Data\": {}\n}", CmdMessage.ToText(CmdMessage.Create(5, null)));
    }

    /// <summary>
    /// Cmd wins when both numbers are present. Action counts only if the caller allows it, and with
    /// neither usable the result is null, not 0.
    /// </summary>
    public static TheoryData<string, bool, int?> Numbers => new()
    {
        { "{\"Cmd\":7,\"Data\":{}}", false, 7 },
        { "{\"Cmd\":7,\"Action\":9}", true, 7 },
        { "{\"Action\":9,\"Data\":{}}", true, 9 },
        { "{\"Action\":9,\"Data\":{}}", false, null },
        { "{\"Data\":{}}", true, null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Command_number_comes_from_Cmd_or_else_Action(string text, bool allowAction, int? expected) =>
        Assert.Equal(expected, CmdMessage.GetCmd(JObject.Parse(text), allowAction));

    [Fact]
    public void Received_payload_is_decoded_before_parsing()
    {
        // The doubled backslashes put the escapes into the payload as plain characters, so the
        // decoding is really exercised.
        var payload = Encoding.UTF8.GetBytes("{\"Cmd\":90002,\"Data\":{\"Text\":\"\\u6b22\\u8fce\",\"When\":\"2024-01-02T03:04:05\"}}");
        var message = CmdMessage.Parse(payload);
        Assert.Equal(90002, CmdMessage.GetCmd(message, false));
        Assert.Equal("欢迎", (string?)message["Data"]!["Text"]);
        // Json.NET turns ISO date strings into Date tokens by default; the parser has to leave
        // them as text.
        Assert.Equal(JTokenType.String, message["Data"]!["When"]!.Type);

        var written = CmdMessage.Create(3);
        CmdMessage.GetData(written)!["Message"] = "余额不足";
        Assert.Equal("余额不足", (string?)CmdMessage.Parse(Encoding.UTF8.GetBytes(CmdMessage.ToText(written)))["Data"]!["Message"]);

        // bytes that are no UTF-8 (a stray byte, a sequence cut short) become replacement characters
        byte[] broken = [.. Encoding.UTF8.GetBytes("{\"Cmd\":90002,\"Data\":{\"Text\":\"a"), 0xFF, 0xE6, 0xAC, .. Encoding.UTF8.GetBytes("b\"}}")];
        // 0xFF gives one replacement character. 0xE6 0xAC is the start of a three-byte sequence
        // and gives one more for both bytes together, hence two in total.
        Assert.Equal("a\uFFFD\uFFFDb", (string?)CmdMessage.Parse(broken)["Data"]!["Text"]);
    }

    [Theory]
    [InlineData("{\"Cmd\":1,\"Data\":{\"Text\":\"say \\u0022hi\\u0022\"}}")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Cmd\":1} trailing")]
    public void Text_that_is_no_message_fails_to_parse(string text) =>
        Assert.ThrowsAny<JsonException>(() => CmdMessage.Parse(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// A missing Status counts as no success, just like 0 or 2.
    /// </summary>
    [Theory]
    [InlineData("{\"Status\":1}", true)]
    [InlineData("{\"Status\":2}", false)]
    [InlineData("{\"Status\":0}", false)]
    [InlineData("{}", false)]
    public void Only_status_one_is_success(string data, bool success) =>
        Assert.Equal(success, CmdMessage.IsSuccess(JObject.Parse(data)));
}
