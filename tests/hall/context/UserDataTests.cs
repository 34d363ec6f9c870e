/*
 * Covers how UserData turns server JSON into a record: the fallback and conversion of members,
 * balances held at zero or above, and text that yields no record. It also covers two side effects
 * of parsing: a bank amount saved in Settings is added once and then removed, and some of the
 * forms replace the static UserData.Instance. The tests depend on EngineTest for the engine state
 * that Settings and the log use.
 */
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Engine;

namespace Tests.Hall.HallContext;

public class UserDataTests : EngineTest
{
    /// <summary>
    /// Some JSON names differ from the properties they fill: Coin becomes Gold, and Id becomes ID.
    /// </summary>
    private const string Full = """
        {"Id": 7, "Code": 8, "Name": "test01", "Phone": "13800138000", "NickName": "小明", "Sex": 1, "Token": "tok",
         "Agents": 2, "Coin": 123456, "Head": "5", "FreeRewardCoin": 30, "PlayingGame": "fenla", "BankCoin": 5000000}
        """;

    [Fact]
    public void A_full_record_reads_every_member()
    {
        var r = UserData.Format(Full)!;
        Assert.Equal((7, 8, "test01", "13800138000", "小明", 1, "tok", 2), (r.ID, r.Code, r.Name, r.Phone, r.NickName, r.Sex, r.Token, r.Agents));
        Assert.Equal((123456L, "5", 30L, "fenla", 5000000L), (r.Gold, r.Head, r.FreeRewardCoin, r.PlayingGame, r.BankCoin));
    }

    /// <summary>
    /// Each row is the JSON, the property to look at and its expected value. Fallbacks apply to a
    /// missing or null member but not to an empty one: NickName then takes Name and Head takes "1",
    /// while "" stays "". Numbers and text convert both ways, as "77" to 77 and 138 to "138". Gold
    /// and BankCoin stop at 0, but FreeRewardCoin may be negative.
    /// </summary>
    public static TheoryData<string, string, object?> Members => new()
    {
        { """{"Coin": -5}""", nameof(UserData.Gold), 0L },
        { """{"Coin": "77"}""", nameof(UserData.Gold), 77L },
        { """{"FreeRewardCoin": -5}""", nameof(UserData.FreeRewardCoin), -5L },
        { """{"Name": "a"}""", nameof(UserData.NickName), "a" },
        { """{"Name": "a", "NickName": null}""", nameof(UserData.NickName), "a" },
        { """{"Name": "a", "NickName": ""}""", nameof(UserData.NickName), "" },
        { """{}""", nameof(UserData.NickName), null },
        { """{}""", nameof(UserData.Head), "1" },
        { """{"Head": null}""", nameof(UserData.Head), "1" },
        { """{"Head": ""}""", nameof(UserData.Head), "" },
        { """{"Head": "http://img/a.png"}""", nameof(UserData.Head), "http://img/a.png" },
        { """{"Id": "12"}""", nameof(UserData.ID), 12 },
        { """{"Id": null, "Sex": null}""", nameof(UserData.ID), 0 },
        { """{"Phone": 138}""", nameof(UserData.Phone), "138" },
        { """{}""", nameof(UserData.Token), null },
        { """{"BankCoin": -1000}""", nameof(UserData.BankCoin), 0L },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_member_reads_by_its_rule(string text, string property, object? expected)
    {
        var record = UserData.Format(text)!;
        // Reflection lets one test body serve properties of different types; the expected value
        // must have the exact type, hence 0L for the balances and plain 0 for ID.
        Assert.Equal(expected, typeof(UserData).GetProperty(property)!.GetValue(record));
    }

    [Theory]
    [InlineData("""{"Coin": -5, "BankCoin": 10}""", "\"Coin\" of -5 coins")]
    [InlineData("""{"Coin": 1, "BankCoin": -9223372036854775808}""", "\"BankCoin\" of -9223372036854775808 coins")]
    public void A_negative_balance_from_the_server_is_kept_as_0_and_logged(string text, string logged)
    {
        // The capture has to be open before Format runs, since the warning is written during the
        // parse.
        using var log = new Tests.Foundation.LogCapture();

        var record = UserData.Format(text)!;

        Assert.True(record.Gold >= 0 && record.BankCoin >= 0);
        // Single also proves that the other balance in the text, which is positive, adds no
        // warning of its own.
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(logged, line.Text);
    }

    [Fact]
    public void Balances_of_0_or_more_log_nothing()
    {
        using var log = new Tests.Foundation.LogCapture();
        // Covers both ends of the accepted range, 0 and the largest long, and shows that a
        // negative FreeRewardCoin is not reported.
        UserData.Format("""{"Coin": 0, "BankCoin": 9223372036854775807, "FreeRewardCoin": -5}""");
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// One unreadable member rejects the whole record instead of leaving a default in its place. A
    /// root that is not an object, JSON cut short, empty text and null also give null rather than
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"Id": "x"}""")]
    [InlineData("""{"Coin": "lots"}""")]
    [InlineData("""{"Sex": true, "Id": {"a": 1}}""")]
    [InlineData("""{"Name": ["a"]}""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{"Id": 1""")]
    [InlineData("")]
    [InlineData(null)]
    public void Text_that_cannot_be_read_gives_no_record(string? text)
    {
        Assert.Null(UserData.Format(text));
    }

    [Fact]
    public void The_balances_never_go_below_zero_when_set()
    {
        var r = new UserData { Gold = -1, BankCoin = -2, FreeRewardCoin = -3 };
        // The setters clamp by themselves, so code that assigns a balance gets the same floor as
        // the parser.
        Assert.Equal((0L, 0L, -3L), (r.Gold, r.BankCoin, r.FreeRewardCoin));
    }

    [Fact]
    public void A_saved_bank_amount_as_text_is_added_once()
    {
        Settings.SetString(UserData.SaveCoinKey, "300");
        // 200 from the server plus the saved 300 gives 500. The key is removed with that read, so
        // the second Format returns the plain 200.
        Assert.Equal(500L, UserData.Format("""{"BankCoin": 200}""")!.BankCoin);
        Assert.False(Settings.HasKey(UserData.SaveCoinKey));
        Assert.Equal(200L, UserData.Format("""{"BankCoin": 200}""")!.BankCoin);
    }

    /// <summary>
    /// The saved amount is added before the floor is applied: -1000 + 300 = -700, which becomes 0.
    /// Clamping first would have given 300. A missing BankCoin counts as 0, so the saved 300 is
    /// what remains.
    /// </summary>
    [Theory]
    [InlineData(300, """{"BankCoin": 200}""", 500L)]
    [InlineData(300, """{"BankCoin": -1000}""", 0L)]
    [InlineData(300, """{}""", 300L)]
    public void A_saved_bank_amount_as_an_integer_is_read_when_the_text_read_gives_nothing(int saved, string text, long bank)
    {
        Settings.SetInt(UserData.SaveCoinKey, saved);
        Assert.Equal(bank, UserData.Format(text)!.BankCoin);
        Assert.False(Settings.HasKey(UserData.SaveCoinKey));
    }

    [Fact]
    public void A_failed_parse_keeps_the_saved_bank_amount_for_the_next_record()
    {
        Settings.SetString(UserData.SaveCoinKey, "300");
        Assert.Null(UserData.Format("""{"BankCoin": "x"}"""));
        // The key may go only once a record exists to carry the amount; removing it before a
        // failed parse would lose the 300.
        Assert.True(Settings.HasKey(UserData.SaveCoinKey));
    }

    [Fact]
    public void Only_the_storing_forms_replace_the_instance()
    {
        var fromLua = UserData.Format_FromLua("""{"Name": "lua"}""");
        Assert.Same(fromLua, UserData.Instance);
        UserData.Format("""{"Name": "plain"}""");
        // The plain string form returns its record without storing it, so the instance is still
        // the one from Lua.
        Assert.Same(fromLua, UserData.Instance);
        var fromObject = UserData.Format(JObject.Parse("""{"Name": "obj", "Coin": 9}"""));
        Assert.Same(fromObject, UserData.Instance);
        Assert.Equal(("obj", 9L), (fromObject!.Name, fromObject.Gold));
        Assert.Null(UserData.Format_FromLua("not json"));
        // A failed Format_FromLua stores its null result, so the earlier instance does not survive
        // unreadable text.
        Assert.Null(UserData.Instance);
    }
}
