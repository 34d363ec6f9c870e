/*
 * Runs a minimal driver with one step on a clock the tests advance frame by frame, and checks how
 * a throw, a time limit or counted errors become a verdict, an exit code and a quit request. The
 * flow runs from the step's body through the frame's failure hook into the probe's handler, which
 * ends the run or leaves that to the frame. The verdict is shared static state and a failure in it
 * outlasts a later pass, so it is reset around each test. The later tests build card rows, or the
 * registered lobby itself, and measure where a scroll puts a card and which button belongs to it.
 * Layout is worked out during a world step, so positions are read after one.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Drivers;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Drivers;

/// <summary>
/// The frame of the end-to-end drivers on the hand-driven clock: a step that throws ends the run as a failure at
/// once, the overall limit ends a run that never gets on, a closing line with anomalies fails, and the verdict
/// is the exit code; and the moves through the hall it gives the drivers (card button, card scroll, searches).
/// </summary>
public sealed class P8DriverTests : EngineTest
{
    private readonly LogCapture _log;

    public P8DriverTests()
    {
        // Reset here as well as in Dispose: a failure left in the static verdict would outweigh a
        // pass given in this test.
        DriverVerdict.ResetForTests();
        _log = new LogCapture();
    }

    public override void Dispose()
    {
        _log.Dispose();
        DriverVerdict.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Needs the fake quit service to be the installed one; with another the cast throws.
    /// </summary>
    private static int QuitRequests => ((FakeQuit)Platform.Quit).RequestCount;

    /// <summary>A driver with one step, "work", whose body and failure handlers the test chooses.</summary>
    private sealed class ProbeDriver : P8Driver
    {
        /// <summary>
        /// The count goes up before the body runs, so a body that throws still counts as a run.
        /// Body is looked up at each run, which lets a test set it after the driver is made; null
        /// leaves a step that does nothing and never moves on.
        /// </summary>
        public ProbeDriver() : base("work") => On("work", () => { Runs++; Body?.Invoke(); });

        public Action? Body;
        /// <summary>
        /// Null means the probe ends the run as failed by itself; a handler set here takes over
        /// that duty, and may neglect it.
        /// </summary>
        public Action<string>? OnFailure;
        /// <summary>
        /// In seconds, far longer than the tests that do not set it run for, so that the limit
        /// stays out of their way.
        /// </summary>
        public double Limit = 100;
        public int Runs;
        public readonly List<string> Failures = [];

        protected override string Tag => "[probe]";
        protected override double OverallLimitSeconds => Limit;

        protected override void TimedOut(string step) => Failed("timed out in " + step);

        protected override void StepThrew(string step, Exception error) => Failed(step + " threw " + error.Message);

        /// <summary>
        /// Both failure hooks meet here. The text is recorded before the handler is called, so it
        /// is kept even if the handler throws.
        /// </summary>
        private void Failed(string what)
        {
            Failures.Add(what);
            if (OnFailure is null) End(false);
            else OnFailure(what);
        }

        /// <summary>
        /// Opens the inherited closing call to the tests, which could not reach it from outside the
        /// class.
        /// </summary>
        public void Conclude(string line, AnomalyCounter anomalies) => EndCounted(line, anomalies);
    }

    /// <summary>
    /// The verdict is told of a driver before the component exists, so from here on the exit code
    /// is 1 until a pass is given. Callers set the body and limit on the returned driver before the
    /// first world step.
    /// </summary>
    private static ProbeDriver Probe()
    {
        var holder = new SceneObject("probe");
        DriverVerdict.Started();
        return holder.AddComponent<ProbeDriver>();
    }

    [Fact]
    public void A_step_that_throws_ends_the_run_as_a_failure_at_once_and_asks_the_app_to_quit()
    {
        var driver = Probe();
        driver.Body = () => throw new InvalidOperationException("no such button");

        World.Step(Frame);
        // Ten further frames give a machine that had not stopped the chance to run the step or ask
        // to quit again; the counts of 1 below would then be exceeded.
        World.Step(Frame, 10);

        Assert.Equal(["work threw no such button"], driver.Failures);
        Assert.Equal(1, driver.Runs); // the machine stops with the verdict
        Assert.Equal((true, false), (driver.Ended, driver.Passed));
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_handler_that_throws_or_forgets_the_verdict_still_ends_the_run_as_a_failure(bool handlerThrows)
    {
        var driver = Probe();
        driver.Body = () => throw new InvalidOperationException("broken");
        driver.OnFailure = _ =>
        {
            // When this does not throw, the handler returns without calling End, which is the
            // forgotten verdict; the frame has to supply the failure in both cases.
            if (handlerThrows) throw new FormatException("report");
        };

        World.Step(Frame);

        Assert.Equal((true, false), (driver.Ended, driver.Passed));
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
        // Compared both ways: the handler's own exception must be logged as an error, and no such
        // line may appear when it merely returned.
        Assert.Equal(handlerThrows, _log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith("[probe] System.FormatException: report")));
    }

    [Fact]
    public void A_run_that_never_gets_on_ends_at_its_overall_limit_of_real_time_even_with_game_time_stopped()
    {
        var driver = Probe();
        driver.Limit = 30;
        Time.TimeScale = 0; // the limit is not game time

        // The first of the 61 frames starts the count, so 60 × 0.5 = 30 s have passed. Reaching
        // the limit exactly does not end the run; the next frame, at 30.5 s, does.
        World.Step(0.5f, 61); // 30 s since the first frame: not over yet
        Assert.False(driver.Ended);
        World.Step(0.5f);

        Assert.Equal(["timed out in work"], driver.Failures);
        Assert.Equal(DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        Assert.Equal(1, QuitRequests);
    }

    [Theory]
    [InlineData(0, true, "[probe] 完成。异常计数=0")]
    [InlineData(2, false, "[probe] 完成。异常计数=2 首个:the first")]
    public void A_closing_line_that_counts_anomalies_passes_only_when_there_were_none(int errors, bool passes, string line)
    {
        var driver = Probe();
        var anomalies = new AnomalyCounter("[probe-异常收集]");
        // Must come before the errors are logged, as the counter hears the log only while
        // attached.
        anomalies.Attach();
        string[] texts = ["the first", "the second"];
        for (var i = 0; i < errors; i++) Log.Error(texts[i]);

        driver.Conclude("[probe] 完成。", anomalies);
        anomalies.Detach();

        Assert.Equal(passes, driver.Passed);
        Assert.Equal(passes ? DriverVerdict.PassedCode : DriverVerdict.FailedCode, DriverVerdict.ExitCode);
        // The level changes with the outcome too: the closing line is an error once anything was
        // counted, and only then names the first text.
        Assert.Contains((passes ? LogLevel.Info : LogLevel.Error, line), _log.Lines);
        Assert.Equal(1, QuitRequests);
    }

    [Fact]
    public void The_anomaly_count_takes_errors_only_leaves_out_the_ignored_texts_and_cuts_what_it_keeps()
    {
        // The texts after the tag are ignored wherever they occur in a message: the first is
        // matched below behind a prefix, the second at the start.
        var anomalies = new AnomalyCounter("[echo]", "缺少Token", "EnterGame失败");
        // 350 characters, longer than both cuts: the kept first text is 200 x, while the echoed
        // one is 300 long, 250 x and 50 y.
        var longText = new string('x', 250) + new string('y', 100);
        anomalies.Tally(LogLevel.Warning, "a warning");
        anomalies.Tally(LogLevel.Info, "an info");
        anomalies.Tally(LogLevel.Error, "请求 缺少Token");
        anomalies.Tally(LogLevel.Error, "EnterGame失败 3");
        anomalies.Tally(LogLevel.Error, longText);
        anomalies.Tally(LogLevel.Error, "second");

        Assert.Equal(2, anomalies.Count);
        Assert.Equal(longText[..200], anomalies.First);
        // Echoes are logged as info, a level the counter passes over, so an attached counter does
        // not count its own output.
        Assert.Equal(["[echo] " + longText[..300], "[echo] second"], _log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text));
    }

    [Fact]
    public void Attached_the_counter_hears_the_whole_app_s_errors_until_detached()
    {
        var anomalies = new AnomalyCounter("[echo]");
        anomalies.Attach();
        // Attaching twice must neither count an error double nor call for a second detach: "one"
        // counts once and "two" not at all.
        anomalies.Attach();
        Log.Error("one");
        anomalies.Detach();
        Log.Error("two");

        Assert.Equal(1, anomalies.Count);
    }

    /// <summary>
    /// Each row gives whether a driver started, its verdicts in the order given, and the expected
    /// code. Both orders of a mixed pair are listed, since neither may end in 0.
    /// </summary>
    public static TheoryData<bool, bool?[], int?> Verdicts => new()
    {
        { false, [], null }, // no driver: the app's own exit code
        { true, [], 1 }, // a driver that never came to a verdict
        { true, [true], 0 },
        { true, [false], 1 },
        { true, [false, true], 1 }, // a failure stands
        { true, [true, false], 1 },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_exit_code_says_whether_the_driver_passed(bool started, bool?[] verdicts, int? code)
    {
        if (started) DriverVerdict.Started();
        foreach (var v in verdicts) DriverVerdict.Give(v!.Value);

        Assert.Equal(code, DriverVerdict.ExitCode);
    }

    // ---- the hall ------------------------------------------------------------------------------

    /// <summary>A card list as a scrolling lobby row: viewport, content with a horizontal layout, six cards.</summary>
    private static (ScrollRect List, RectTransform Content) CardList(params string[] cards)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        canvas.SizeDelta = new Vector2(1280, 720);
        var list = RectTransform.Create("GameList", canvas);
        list.SizeDelta = new Vector2(1200, 300);
        var scroll = list.Object.AddComponent<ScrollRect>();
        var viewport = RectTransform.Create("Viewport", list);
        // Anchors at opposite corners with no size of its own make the viewport exactly as large
        // as the list, 1200 wide.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        var content = RectTransform.Create("Content", viewport);
        // Anchored and pivoted at its left edge, the content has an anchored X equal to its left
        // edge's distance from the viewport's, and its cards' local X counts from that edge.
        content.AnchorMin = content.AnchorMax = new Vector2(0, 0.5f);
        content.Pivot = new Vector2(0, 0.5f);
        // 209 is a card's 185 plus the spacing of 24; seven cards give 1463, wider than the
        // viewport.
        content.SizeDelta = new Vector2(cards.Length * 209, 240);
        // A height other than zero, so that a scroll which wrongly reset Y would show.
        content.AnchoredPosition = new Vector2(0, 12);
        var row = content.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildForceExpandWidth = false;
        foreach (var name in cards)
        {
            var card = RectTransform.Create(name, content);
            card.SizeDelta = new Vector2(185, 240);
            var size = card.Object.AddComponent<LayoutElement>();
            size.PreferredWidth = 185;
            size.PreferredHeight = 240;
            card.Object.AddComponent<Image>();
            card.Object.AddComponent<Button>();
        }
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = false;
        return (scroll, content);
    }

    [Fact]
    public void Scrolling_to_a_card_moves_the_list_s_content_so_that_the_card_stands_at_260()
    {
        var (_, content) = CardList("selvat", "poker", "fenla", "dorvo", "pasik", "orbak", "bjl");
        World.Step(Frame);
        var card = content.Object.Find("orbak")!;
        var cardX = card.Transform.LocalPosition.X;
        // The sixth card begins at 5 × 209 = 1045, so the content has to move left by a good deal
        // for this card to reach 260.
        Assert.True(cardX > 1000, "the card stands far right in its row: " + cardX);

        var x = P8Driver.ScrollToCard(card);

        Assert.Equal(260 - cardX, x!.Value, 3);
        Assert.Equal(new Vector2(260 - cardX, 12), content.AnchoredPosition);
        // in the viewport, the card now stands 260 from the left edge
        var viewport = RectTransform.Of(content.Object.Parent!);
        // The local point is relative to the viewport's pivot; taking off xMin turns it into a
        // distance from the left edge.
        Assert.Equal(260, viewport.InverseTransformPoint(card.Transform.Position).X - viewport.Rect.xMin, 3);
    }

    [Fact]
    public void In_the_built_lobby_a_full_row_scrolls_the_baccarat_card_to_260_in_its_view()
    {
        // The data folder is static, so it is put back in the finally block, which runs before the
        // temporary folder is disposed.
        var saved = Paths.DataFolder;
        using var data = new TempFolder();
        Paths.DataFolder = data.Path;
        try
        {
            Screen.SetSize(1280, 720);
            // The games are registered before the lobby is instantiated, because the row's cards
            // are looked up in it straight afterwards.
            Game.UserCenter.UserCenterScene.Register();
            Assets.Scritp.Game_Selvat.SelvatGame.Register();
            Assets.Code.Poker.PokerGame.Register();
            Game_Orbak.Client.OrbakGame.Register();
            Game.Baccara.BaccaraGame.Register();
            var lobby = Resources.Instantiate(Game.UserCenter.UserCenterScene.TemplatePath)!;
            var row = lobby.Find("UserCenter/Panel/" + Game.UserCenter.UserCenterTemplate.GameListName)!;
            var content = row.Find(Game.UserCenter.UserCenterTemplate.CardContentPath)!;
            var card = content.Find(Game.Baccara.BaccaraGame.TileName)!;
            // a row fuller than its view: copies of the poker card after the baccarat card, however many games
            // the tests before this one registered ahead of it
            for (var i = content.ChildCount; i < card.SiblingIndex + 8; i++) SceneObject.Instantiate(content.Find("poker")!, content).Name = "card" + i;
            World.Step(Frame);
            var cardX = card.Transform.LocalPosition.X;

            var x = P8Driver.ScrollToCard(card);
            World.Step(Frame);

            Assert.Equal(260 - cardX, x!.Value, 3);
            var view = row.GetComponent<ScrollRect>()!.ViewRect;
            var corners = new Vector3[4];
            view.GetWorldCorners(corners);
            var middle = RectTransform.Of(card).TransformPoint(Vector3.Zero).X;
            // Corner 0 is the bottom left. The 260 is added in world units, so this relies on a
            // canvas scale of 1 at the screen size set above.
            Assert.Equal(corners[0].X + 260, middle, 1f);
            Assert.Same(card.GetComponent<Button>(), P8Driver.ButtonOf(card));
        }
        finally
        {
            Paths.DataFolder = saved;
        }
    }

    [Fact]
    public void A_card_in_no_scroll_list_is_left_where_it_is()
    {
        var row = RectTransform.Create("Row");
        var card = RectTransform.Create("orbak", row);
        card.AnchoredPosition = new Vector2(500, 0);
        var (scroll, content) = CardList("selvat");
        // It has a scroll list above it, yet moving the content would not move it, so an ancestor
        // with a ScrollRect is not enough.
        var outside = RectTransform.Create("bjl", RectTransform.Of(scroll.Object)); // beside the content, not in it
        World.Step(Frame);

        Assert.Null(P8Driver.ScrollToCard(card.Object));
        Assert.Null(P8Driver.ScrollToCard(outside.Object));
        Assert.Equal(new Vector2(500, 0), card.AnchoredPosition);
        Assert.Equal(new Vector2(0, 12), content.AnchoredPosition);
    }

    [Theory]
    [InlineData("card", "card")]
    [InlineData("child", "Face")]
    [InlineData("none", null)]
    public void A_card_s_button_is_its_own_or_else_the_first_below_it(string where, string? owner)
    {
        var card = new SceneObject("bjl");
        var label = new SceneObject("Label", card);
        var face = new SceneObject("Face", card);
        var inner = new SceneObject("Inner", face);
        switch (where)
        {
            case "card":
                card.AddComponent<Button>();
                // A second button further down shows that the card's own one is preferred.
                inner.AddComponent<Button>();
                break;
            case "child":
                face.AddComponent<Button>();
                inner.AddComponent<Button>();
                // The label comes before the face among the children, so a search that took
                // inactive objects would return it instead.
                label.SetActive(false);
                label.AddComponent<Button>(); // an inactive one is no button to press
                break;
        }

        var button = P8Driver.ButtonOf(card);

        // The card's object is called "bjl", so a button on it is reported as "card"; with no
        // owner expected, the name must be null, meaning no button was found.
        Assert.Equal(owner, owner is null ? button?.Object.Name : (button?.Object == card ? "card" : button?.Object.Name));
    }
}
