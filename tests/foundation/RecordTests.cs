/*
 * Pins how two kinds of JSON text are read into records: a list of titled messages and a messenger
 * account. Both go through a static Format that returns null for text it cannot read, so callers
 * must check for null instead of catching an exception.
 */
namespace Tests.Foundation;

public class RecordTests
{
    [Fact]
    public void MessageListReadsTitlesAndMessages()
    {
        // An empty array is a valid, empty list, distinct from null.
        Assert.Empty(GameMessageData.Format("[]")!);
        var one = Assert.Single(GameMessageData.Format("""[{"Title":"t"}]""")!);
        Assert.Equal(("t", ""), (one.Title, one.Message));
        // A missing member reads as an empty string, and the number 5 becomes the text "5".
        var list = GameMessageData.Format("""[{"Title":"公告","Message":5}, {"Message":"m"}]""")!;
        Assert.Equal(new[] { ("公告", "5"), ("", "m") }, list.Select(m => (m.Title, m.Message)));
    }

    [Theory]
    [InlineData("2024-01-02T03:04:05+08:00")]
    [InlineData("2024-01-02T03:04:05.1234567Z")]
    [InlineData("2024-01-02")]
    public void MessageTextsThatLookLikeDatesKeepTheirCharacters(string text)
    {
        // A reader that turned such text into a date would write it back in another form.
        var one = Assert.Single(GameMessageData.Format($$"""[{"Title":"{{text}}","Message":"{{text}}"}]""")!);
        Assert.Equal((text, text), (one.Title, one.Message));
    }

    /// <summary>
    /// One element that is not an object discards the whole list, even after a good one.
    /// </summary>
    [Theory]
    [InlineData("""[{"Title":"t"}, 5]""")]
    [InlineData("""{"Title":"t"}""")]
    [InlineData("not json")]
    [InlineData("")]
    public void MessageListGivesNullRatherThanAPartialList(string text)
    {
        Assert.Null(GameMessageData.Format(text));
    }

    [Fact]
    public void MessengerAccountMatchesMemberNamesExactly()
    {
        var user = NeteaseUserData.Format("""{"UserId": "42", "Id": 7}""")!;
        Assert.Equal((42L, 7), (user.UserID, user.ID));
        Assert.Null(user.NickName);
        Assert.Null(user.Nettoken);
        Assert.Null(user.Accid);

        // UserID is filled only from "UserId"; the other casing is ignored and leaves 0.
        Assert.Equal(0L, NeteaseUserData.Format("""{"UserID": 42}""")!.UserID);

        var full = NeteaseUserData.Format("""{"UserId": 5000000000, "Nickname": "小明", "Nettoken": 12, "Accid": null, "Id": 1.5}""")!;
        // 1.5 is rounded to 2, not cut to 1.
        Assert.Equal((5000000000L, "小明", "12", (string?)null, 2), (full.UserID, full.NickName, full.Nettoken, full.Accid, full.ID));
    }

    /// <summary>
    /// 3000000000 exceeds the int range of Id.
    /// </summary>
    [Theory]
    [InlineData("""{"UserId": null}""")]
    [InlineData("""{"UserId": "abc"}""")]
    [InlineData("""{"Id": 3000000000}""")]
    [InlineData("""[1]""")]
    [InlineData("oops")]
    public void MessengerAccountThatCannotBeReadIsNull(string text)
    {
        Assert.Null(NeteaseUserData.Format(text));
    }
}
