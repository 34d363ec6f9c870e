/*
 * Drives the marquee in steps of a hundredth of a second and compares its timing with worked-out
 * numbers. Starting it takes the first notice from the static queue in GlobalData, gives it to a
 * text cloned from the template or reused, and sets the delay before the next one is taken. Texts
 * in motion are listed by position in the index list, and the panel hides itself once the last has
 * run out. The constructor swaps in an empty queue and Dispose puts the saved one back, so the
 * tests do not leak notices into each other.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tests.Hall.Panels;

/// <summary>The marquee's scrolling on the hand-driven clock, with its built-in panel and the default numbers.</summary>
public class NoticePanelControllerTests : PanelTest
{
    /// <summary>
    /// Events are only seen at the end of a step, so the timing checks allow two steps, 0.02 s,
    /// either way.
    /// </summary>
    private const float Step = 0.01f;
    private readonly List<string> _savedQueue = GlobalData.noticeMegs;
    private readonly NoticePanelController _marquee;

    public NoticePanelControllerTests()
    {
        // The queue is replaced before the panel exists, so the step below cannot make it pick up
        // notices left by other code.
        GlobalData.noticeMegs = [];
        var panel = Resources.Instantiate(LobbyPanelTemplates.NoticePanelPath, Canvas.Object)!;
        _marquee = panel.GetComponent<NoticePanelController>()!;
        _marquee.item!.FontSize = 20; // a CJK character is then 20 units wide
        World.Step(Frame);
    }

    public override void Dispose()
    {
        GlobalData.noticeMegs = _savedQueue;
        base.Dispose();
    }

    /// <summary>A notice of CJK characters that is <paramref name="width"/> units wide.</summary>
    private static string Wide(int width, char c = '公') => new(c, width / 20);

    /// <summary>
    /// The index list holds positions in noticeText, not the texts themselves, so they are looked
    /// up here in the order of the list.
    /// </summary>
    private Text[] Moving() => _marquee.index.Select(i => _marquee.noticeText[i]).ToArray();

    /// <summary>Steps the clock until the condition holds; returns the time it took.</summary>
    private double StepUntil(Func<bool> condition, double limit = 30)
    {
        var start = World.Clock.Elapsed;
        while (!condition())
        {
            Assert.True(World.Clock.Elapsed - start < limit, "the condition never held");
            World.Step(Step);
        }
        return World.Clock.Elapsed - start;
    }

    /// <summary>
    /// The run from 280 to -726 is 1006 units in 5.03 s, or 0.005 s a unit. With interval 50 the
    /// spacing is 0.005 x (400 + 60 + 50) = 2.55. With -500 that sum would be -40, so it becomes
    /// 0.005 x (1006 - 500) = 2.53.
    /// </summary>
    [Theory]
    [InlineData(50, 2.55)]
    [InlineData(-500, 2.53)] // the spacing would be negative: the whole run plus the interval instead
    public void A_400_unit_notice_runs_from_280_to_minus_726_in_5_03_s_and_the_next_starts_after_the_spacing(int interval, double spacing)
    {
        // The interval has to be set before the start, since the delay is worked out when a notice
        // begins.
        _marquee.interval = interval;
        GlobalData.noticeMegs.AddRange([Wide(400), "下一条"]);
        var started = World.Clock.Elapsed;
        _marquee.setNoticeTextMessage();
        var first = _marquee.noticeText[0];
        Assert.Equal((Wide(400), 280f, 400f), (first.Value, first.Transform.LocalPosition.X, first.PreferredWidth));
        Assert.True(first.Object.ActiveSelf);
        Assert.Equal(spacing, _marquee.nextTime, 4);
        // Starting removes only the notice being shown; the next one stays queued until its delay
        // has passed, so an empty queue below marks the moment it enters.
        Assert.Equal(["下一条"], GlobalData.noticeMegs);

        var waited = StepUntil(() => GlobalData.noticeMegs.Count == 0);
        Assert.InRange(waited, spacing - 2 * Step, spacing + 2 * Step);
        Assert.Equal([first, _marquee.noticeText[1]], Moving());
        Assert.Equal("下一条", _marquee.noticeText[1].Value);
        Assert.InRange(_marquee.noticeText[1].Transform.LocalPosition.X, 280f - 200 * Step, 280f); // it may have moved one step
        Assert.Equal(1, _marquee.nowIndex);

        var x = first.Transform.LocalPosition.X;
        Assert.InRange(x, -726f, 280f);
        StepUntil(() => !first.Object.ActiveSelf);
        Assert.InRange(World.Clock.Elapsed - started, 5.03 - 2 * Step, 5.03 + 2 * Step);
        Assert.Equal(-726f, first.Transform.LocalPosition.X, 3);
        Assert.True(_marquee.Object.ActiveSelf); // the second one still moves
    }

    [Fact]
    public void Three_notices_enter_one_after_another_finish_in_order_and_the_panel_hides_after_the_last()
    {
        GlobalData.noticeMegs.AddRange([Wide(100, '一'), Wide(200, '二'), Wide(100, '三')]);
        _marquee.setNoticeTextMessage();
        var starts = new List<double> { World.Clock.Elapsed };
        var ends = new List<(string, double)>();
        var seen = new HashSet<Text>();
        while (_marquee.Object.ActiveSelf)
        {
            World.Step(Step);
            // The queued and the started notices add up to 3 until one is taken: 2 + 1 becomes 1 +
            // 1, which is below 3, and recording the start restores the sum.
            if (GlobalData.noticeMegs.Count + starts.Count < 3) starts.Add(World.Clock.Elapsed);
            foreach (var t in _marquee.noticeText)
            {
                // The set makes each text count once, at the first step where it is inactive, and
                // its first character tells which notice it was.
                if (!t.Object.ActiveSelf && seen.Add(t)) ends.Add((t.Value[..1], World.Clock.Elapsed));
            }
            Assert.True(World.Clock.Elapsed < 30);
        }

        // The third notice enters at about 1.05 + 1.55 = 2.60 s, before the first ends at 3.53 s,
        // so no text is free for reuse and three are made.
        Assert.Equal(3, _marquee.noticeText.Count); // each was still moving when the next one entered
        Assert.Equal(["一", "二", "三"], ends.Select(e => e.Item1));
        Assert.InRange(starts[1] - starts[0], 1.05 - 2 * Step, 1.05 + 2 * Step); // 0.005 x (100 + 60 + 50)
        Assert.InRange(starts[2] - starts[1], 1.55 - 2 * Step, 1.55 + 2 * Step);
        // A run is the width plus 606 units, so for 100 units it takes 0.005 x 706 = 3.53 s.
        Assert.InRange(ends[2].Item2 - starts[2], 3.53 - 2 * Step, 3.53 + 2 * Step);
        Assert.Empty(_marquee.index);
        Assert.All(_marquee.noticeText, t => Assert.False(t.Object.ActiveSelf));
    }

    [Fact]
    public void A_notice_queued_after_the_panel_hid_waits_for_the_next_start_and_reuses_a_text()
    {
        GlobalData.noticeMegs.Add("第一条");
        _marquee.setNoticeTextMessage();
        StepUntil(() => !_marquee.Object.ActiveSelf);

        GlobalData.noticeMegs.Add("第二条");
        // A hidden panel takes nothing from the queue, however long the clock runs; the notice
        // waits for an explicit start.
        World.Run(1, Step);
        Assert.Equal(["第二条"], GlobalData.noticeMegs);

        // This sibling pushes the panel out of last place, so the check below shows that starting
        // moves it back to the end.
        new SceneObject("Later", Canvas.Object);
        _marquee.Object.SetActive(true);
        _marquee.setNoticeTextMessage();
        Assert.Equal(Canvas.Object.ChildCount - 1, _marquee.Object.SiblingIndex);
        var text = Assert.Single(_marquee.noticeText);
        Assert.Equal(("第二条", true, 280f), (text.Value, text.Object.ActiveSelf, text.Transform.LocalPosition.X));
        Assert.Empty(GlobalData.noticeMegs);
    }

    [Fact]
    public void A_clone_of_the_template_sits_beside_it_upright_at_unit_scale()
    {
        // The template is deliberately enlarged and turned by one radian, so a clone that merely
        // copied its transform would fail the check for unit scale and no rotation.
        _marquee.item!.Transform.LocalScale = new Vector3(2, 2, 1);
        _marquee.item.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        GlobalData.noticeMegs.Add("公告");
        _marquee.setNoticeTextMessage();
        var text = _marquee.noticeText[0];
        Assert.NotSame(_marquee.item, text);
        Assert.Same(_marquee.item.Object.Parent, text.Object.Parent);
        Assert.Equal((Vector3.One, Quaternion.Identity), (text.Transform.LocalScale, text.Transform.LocalRotation));
        Assert.False(_marquee.item.Object.ActiveSelf);
    }

    [Theory]
    [InlineData("<color=#ff0000>充值</color>送<b>100</b>")]
    [InlineData("<size=80>大</size><quad size=40 width=1/>")]
    public void A_notice_is_shown_as_the_text_it_is_whatever_markup_it_holds(string notice)
    {
        _marquee.item!.SupportRichText = true; // a template that the scripts set up otherwise
        GlobalData.noticeMegs.Add(notice);

        _marquee.setNoticeTextMessage();

        var shown = _marquee.noticeText[0];
        Assert.Equal(notice, shown.Value);
        Assert.False(shown.SupportRichText);
        // The laid-out characters must cover each index from 0 to the length less one, so no tag
        // has been swallowed as markup.
        Assert.Equal(Enumerable.Range(0, notice.Length), shown.Layout.Characters.Select(c => c.Index));
        Assert.All(shown.Layout.Characters, c => Assert.False(c.HasRichColor || c.IsQuad));
    }

    [Fact]
    public void An_empty_or_absent_queue_starts_nothing()
    {
        _marquee.setNoticeTextMessage();
        World.Run(1, Step);
        // A null queue has to be treated like an empty one: no exception, no text made, and the
        // index and delay still at their starting values of -1 and 0.
        GlobalData.noticeMegs = null!;
        _marquee.setNoticeTextMessage();
        World.Run(1, Step);
        Assert.Empty(_marquee.noticeText);
        Assert.Equal((-1, 0f), (_marquee.nowIndex, _marquee.nextTime));
        // The panel hides after a last notice has run, not because there was nothing to start.
        Assert.True(_marquee.Object.ActiveSelf);
    }
}
