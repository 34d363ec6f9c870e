/*
 * Checks the game-log screen, which turns a log message into one page per record and lets the
 * player leaf through them. Record() and Log() build the message and Main.ShowHistoryEffectLayout
 * hands it to the screen, whose pages are then read through PageAt. Pages outlive a log: a later
 * one refills those already made and hides the surplus, so several tests show two logs in a row.
 * Some texts differ between the two games, which IsTwin tells apart.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The game-log pages: one page per record, their texts, grids and lines, and the paging.</summary>
public abstract class HistoryEffectLayoutTests<TGame> : SlotScreenTest<TGame> where TGame : ISlotGame
{
    private readonly SlotHistoryEffectLayout<TGame> _screen;
    private readonly SceneObject _haveData, _noData, _template;

    protected HistoryEffectLayoutTests() : base(connect: false)
    {
        (_screen, _haveData, _noData, _template) = SlotLogScreen<TGame>.Build(Main.Object);
        // Main opens the screen through this field, so it has to be set before a test shows a log.
        Main.historyEffectLayout = _screen;
    }

    /// <summary>
    /// Builds a complete record with neutral values; each property in more replaces the default of
    /// that name or is added. The 15 cells run through symbols 0 to 11 and then 0 to 2.
    /// </summary>
    private static JObject Record(int score = 0, JObject? more = null)
    {
        var record = new JObject
        {
            ["Score"] = score,
            ["Full"] = -1,
            ["Mario"] = 0,
            ["BeforeCoins"] = 0,
            ["AfterCoins"] = 0,
            ["Level"] = 0,
            ["UserLine"] = 9,
            ["UserSocre"] = 100,
            ["LstMarioData"] = new JArray(),
            ["ItemData"] = new JArray(Enumerable.Range(0, 15).Select(i => i % 12)),
            ["LineData"] = new JArray(),
        };
        if (more is not null)
            foreach (var p in more.Properties()) record[p.Name] = p.Value;
        return record;
    }

    /// <summary>
    /// Wraps the records as the server would send them: the list sits under GameData inside a
    /// success reply, itself under Data. With no records the list is empty.
    /// </summary>
    private static JObject Log(params JObject[] records) => new()
    {
        ["Cmd"] = 10006,
        ["Data"] = Success(new JObject { ["GameData"] = new JArray(records.Cast<object>().ToArray()) }),
    };

    /// <summary>
    /// Each record's score is its own position, so a page's score text tells which record it shows.
    /// </summary>
    private static JObject Log(int count) => Log(Enumerable.Range(0, count).Select(i => Record(score: i)).ToArray());

    private SlotHistoryPage Page(int k) => _screen.PageAt(k);

    /// <summary>
    /// Fails unless exactly one page is active, so each use also checks that the others are hidden.
    /// </summary>
    private int ShownPage() => Assert.Single(Enumerable.Range(0, _screen.PageCount), k => Page(k).go!.ActiveSelf);

    private (bool Left, bool Right) Buttons() => (_screen.btnLeft!.Interactable, _screen.btnRight!.Interactable);

    /// <summary>
    /// Each string stands for one page: the first letter says whether the left button is enabled,
    /// the second the right. "FT" is therefore a first page with more to follow, and a lone page
    /// has "FF".
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "FF" })]
    [InlineData(3, new[] { "FT", "TT", "TF" })]
    public void Paging_goes_from_the_first_page_to_the_last_with_the_buttons_following(int count, string[] buttonsPerPage)
    {
        Main.ShowHistoryEffectLayout(Log(count));

        Assert.True(_screen.Object.ActiveSelf);
        for (var page = 0; page < count; page++)
        {
            Assert.Equal(page, ShownPage());
            Assert.Equal(page, _screen.index);
            Assert.Equal((buttonsPerPage[page][0] == 'T', buttonsPerPage[page][1] == 'T'), Buttons());
            Assert.Equal(Game.Default.Context.GetCoinToMoneyString(page), Page(page).textGetScore!.Value);
            // On the last round this is one click too many, which the check after the loop relies
            // on.
            _screen.BtnRightOnClick();
        }
        Assert.Equal(count - 1, ShownPage()); // no page after the last
        for (var page = count - 1; page > 0; page--) _screen.BtnLeftOnClick();
        // The loop has already reached page 0, so this extra click shows that paging does not go
        // below it.
        _screen.BtnLeftOnClick();
        Assert.Equal(0, ShownPage());

        _screen.BtnBackOnClick();
        Assert.False(_screen.Object.ActiveSelf);
    }

    [Fact]
    public void A_shorter_log_reuses_the_first_pages_hides_the_rest_and_paging_stops_at_its_end()
    {
        Main.ShowHistoryEffectLayout(Log(8));
        // Moves to page 2 first, so that finding page 0 later proves the new log starts from the
        // beginning.
        _screen.BtnRightOnClick();
        _screen.BtnRightOnClick();

        Main.ShowHistoryEffectLayout(Log(Enumerable.Range(0, 5).Select(i => Record(score: 100 + i)).ToArray()));

        // The eight pages of the first log are kept; the five new records do not shrink the list.
        Assert.Equal(8, _screen.PageCount);
        Assert.Equal(0, ShownPage());
        // The new score 104 reads as 0.01, while the old score 4 would read as 0.00, so the page
        // was really refilled.
        Assert.Equal("0.01", Page(4).textGetScore!.Value);
        // Ten clicks exceed both logs, so stopping at page 4 shows that the limit is the new log's
        // length and not the number of pages.
        for (var i = 0; i < 10; i++) _screen.BtnRightOnClick();
        Assert.Equal(4, ShownPage());
        Assert.Equal((true, false), Buttons());
        Assert.All(Enumerable.Range(5, 3), k => Assert.False(Page(k).go!.ActiveSelf));
        Assert.All(Enumerable.Range(0, _screen.PageCount), k => Assert.Same(_template.Parent, Page(k).go!.Parent));
        Assert.False(_template.ActiveSelf);
    }

    [Fact]
    public void An_empty_log_shows_no_data_and_leaves_the_pages_as_they_were()
    {
        Main.ShowHistoryEffectLayout(Log(2));
        _screen.BtnBackOnClick();

        Main.ShowHistoryEffectLayout(Log());

        Assert.True(_screen.Object.ActiveSelf);
        Assert.True(_noData.ActiveSelf);
        Assert.False(_haveData.ActiveSelf);
        Assert.Equal(2, _screen.PageCount);
        // ActiveSelf is the page's own flag and ignores its parents, so it stays true although the
        // container around it is hidden.
        Assert.True(Page(0).go!.ActiveSelf);
        Assert.Equal((false, false), Buttons());
        Assert.Equal((0, 0), (_screen.index, _screen.maxCount));

        Main.ShowHistoryEffectLayout(Log(1));
        Assert.True(_haveData.ActiveSelf);
        Assert.False(_noData.ActiveSelf);
    }

    /// <summary>
    /// The balances exceed the 32-bit limit of 2,147,483,647, so they must be read as 64-bit
    /// numbers. The total bet is lines times bet, 9 * 100 = 900, which reads as 0.09.
    /// </summary>
    [Fact]
    public void A_page_shows_bets_balances_room_and_full_screen_as_texts()
    {
        var record = Record(score: 25000, new JObject
        {
            ["Full"] = 2,
            ["Mario"] = 3,
            ["BeforeCoins"] = 3_000_000_000L,
            ["AfterCoins"] = 3_000_025_000L,
            ["Level"] = 2,
            ["UserLine"] = 9,
            ["UserSocre"] = 100,
            ["LstMarioData"] = new JArray(new JObject { ["Score"] = 100 }, new JObject { ["Score"] = 20000 }),
        });

        Main.ShowHistoryEffectLayout(Log(record));

        var page = Page(0);
        Assert.Equal(
            new[] { "2.50", "0.09", "0.01", "9", "高级场", "是", "300000.00", "300002.50", IsTwin ? "2.50" : "0.01,2.00" },
            new[]
            {
                page.textGetScore, page.textTotalScore, page.textScore, page.textLine, page.textSite, page.textFull,
                page.textBeforeCoins, page.textAfterCoins, page.textMarioData,
            }.Select(t => t!.Value));
        // the slot game's page counts the bonus games; the twin's has no such text and looks none up
        if (page is Assets.Scritp.Game_Selvat.Selvat_HistoryEffectLayout.HistoryEffectItem selvat) Assert.Equal("3", selvat.textMarioCount!.Value);
        else Assert.Null(page.GetType().GetField("textMarioCount"));
    }

    /// <summary>
    /// Only -1 means no full screen; 0 already counts as one, and so does a missing value, which
    /// reads as 0. Level names a room up to 3 and gives an empty text for 4. A bet of 50000 on 9
    /// lines is 450000, or 45.00.
    /// </summary>
    [Theory]
    [InlineData("Full", -1, "textFull", "否")]
    [InlineData("Full", 0, "textFull", "是")]
    [InlineData("Full", null, "textFull", "是")]
    [InlineData("Level", 4, "textSite", "")]
    [InlineData("Level", 3, "textSite", "土豪场")]
    [InlineData("Level", null, "textSite", "初级场")]
    [InlineData("UserSocre", null, "textTotalScore", "0.00")]
    [InlineData("UserSocre", 50000, "textTotalScore", "45.00")]
    public void Missing_numbers_read_0_and_each_value_has_its_text(string key, int? value, string field, string shown)
    {
        var record = Record();
        // A null case removes the key altogether instead of storing a JSON null.
        if (value is null) record.Remove(key);
        else record[key] = value.Value;

        Main.ShowHistoryEffectLayout(Log(record));

        // The case names its text field, so the field is looked up by reflection on the page's
        // actual type.
        var text = (Text)Page(0).GetType().GetField(field)!.GetValue(Page(0))!;
        Assert.Equal(shown, text.Value);
        // the slot game's empty bonus list; the twin's pool share: "0" without a full screen, else the (empty) win
        var noFull = key != "Full" || value == -1;
        Assert.Equal(IsTwin ? (noFull ? "0" : "0.00") : "无小玛丽数据", Page(0).textMarioData!.Value);
    }

    [Fact]
    public void The_grids_show_the_symbols_and_each_winning_cell_and_line_once()
    {
        var record = Record(more: new JObject
        {
            ["ItemData"] = new JArray(11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 11, 10, 9),
            ["LineData"] = new JArray(
                new JObject { ["ID"] = 2, ["Item"] = new JArray(0, 1, 2) },
                new JObject { ["ID"] = 5, ["Item"] = new JArray(2, 7) },
                new JObject { ["ID"] = 2, ["Item"] = new JArray(0, 1, 2) }),
        });

        Main.ShowHistoryEffectLayout(Log(record));

        var page = Page(0);
        Assert.Equal("icon11", page.items[0]!.Sprite!.Name);
        Assert.Equal("icon0", page.items[11]!.Sprite!.Name);
        Assert.Equal("icon9", page.resultItems[14]!.Sprite!.Name);
        Assert.Equal(new[] { 2, 5 }, Enumerable.Range(0, 9).Where(i => page.lines[i]!.ActiveSelf));
        // A cell's highlight is switched on the parent of its image, so that is the flag to read.
        Assert.Equal(new[] { 0, 1, 2, 7 }, Enumerable.Range(0, 15).Where(k => page.winningImg[k]!.Parent!.ActiveSelf));

        // the next log's page shows only its own lines and cells
        Main.ShowHistoryEffectLayout(Log(Record()));
        // The new log refills the same page object, so page still refers to what is shown; marks
        // from the previous record must be gone.
        Assert.DoesNotContain(page.lines, l => l!.ActiveSelf);
        Assert.DoesNotContain(page.winningImg, w => w!.Parent!.ActiveSelf);
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHistoryEffectLayoutTests : HistoryEffectLayoutTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselHistoryEffectLayoutTests : HistoryEffectLayoutTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
