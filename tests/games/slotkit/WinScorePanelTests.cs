/*
 * Checks how the win count panel pays a score out in chunks and then closes, run once per game
 * through the two sealed classes at the end. Each test gets from Panel the panel itself, a list
 * that collects its chunks and a probe that tells whether it has closed. The tests move time
 * themselves with World.Step, so they can expect exact chunk lists and narrow time ranges. Fed
 * pointer states likewise need a step before the next one is fed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using SlotKit;
using Tests.Engine.UI;

namespace Tests.Games.SlotKit;

/// <summary>The win count panel on the hand-driven clock, in frames of 10 ms.</summary>
public abstract class WinScorePanelTests<TGame> : UITest where TGame : ISlotGame
{
    private static T Add<T>(SceneObject on) where T : Component => SlotRow<TGame>.Add<T>(on);

    private abstract class Store : SlotResources<TGame>;

    /// <summary>10 ms and a hair, so that a wait of whole frames ends on its frame.</summary>
    private new const float Frame = 0.0100001f;

    /// <summary>
    /// Subscribes before any frame is stepped, so the list misses no chunk. Hidden is a function
    /// because a returned bool would stay false, while the closure reads the variable that OnHide
    /// sets later.
    /// </summary>
    private static (SlotWinScorePanel<TGame> Panel, List<int> Chunks, Func<bool> Hidden) Panel(int score, bool autoSub = true, bool hideOnTap = false)
    {
        var canvas = RectTransform.Create("Canvas");
        canvas.Object.AddComponent<Canvas>();
        var panel = Add<SlotWinScorePanel<TGame>>(RectTransform.Create("WinScoreLayout", canvas).Object);
        panel.Txt = RectTransform.Create("Txt", panel.Transform).Object.AddComponent<Text>();
        panel.IsAutoSub = autoSub;
        panel.IsHide = hideOnTap;
        panel.SetScore(score);
        var chunks = new List<int>();
        var hidden = false;
        SlotRow<TGame>.OnChangeScore(panel, chunks.Add);
        panel.OnHide += _ => hidden = true;
        return (panel, chunks, () => hidden);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a tap takes two frames, 20 ms.
    /// </summary>
    private void Tap()
    {
        Input.FeedPointer(new Vector2(5, 5), true);
        World.Step(Frame);
        Input.FeedPointer(new Vector2(5, 5), false);
        World.Step(Frame);
    }

    /// <summary>
    /// The expected chunks equal score / 19 + 1 in whole numbers, capped by what is left: 100 / 19
    /// + 1 = 6, so sixteen chunks pay 96, the next pays 4, and three empty ones fill up the twenty.
    /// </summary>
    public static TheoryData<int, int[]> Counts() => new()
    {
        { 19, Enumerable.Repeat(2, 9).Append(1).Concat(Enumerable.Repeat(0, 10)).ToArray() },
        { 100, Enumerable.Repeat(6, 16).Append(4).Concat(Enumerable.Repeat(0, 3)).ToArray() },
        { 100_000, Enumerable.Repeat(5264, 18).Append(5248).Append(0).ToArray() },
        { 1, new[] { 1 }.Concat(Enumerable.Repeat(0, 19)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_pays_in_twenty_chunks_over_a_second_after_its_delay_and_then_closes(int score, int[] expected)
    {
        var (panel, chunks, hidden) = WinScorePanelTests<TGame>.Panel(score);
        var t0 = World.Clock.Elapsed;
        World.Step(Frame);
        Assert.Equal(Context.GetCoinToMoneyString(score), panel.Txt!.Value);

        while (!hidden())
        {
            Assert.True(World.Clock.Elapsed - t0 < 3, "the panel never closed");
            World.Step(Frame);
        }

        Assert.Equal(expected, chunks);
        Assert.Equal(score, chunks.Sum());
        Assert.InRange(World.Clock.Elapsed - t0, 2.0, 2.04); // WaitSecond 1, then 20 × 0.05
        Assert.True(panel.IsDestroy);
    }

    [Fact]
    public void A_score_of_zero_or_less_is_ignored()
    {
        var (panel, _, _) = WinScorePanelTests<TGame>.Panel(500);
        panel.SetScore(0);
        panel.SetScore(-3);
        Assert.Equal(500, panel.Score);
    }

    /// <summary>
    /// Three chunks of 6 pay 18, and the tap's two frames end before the next chunk is due at 50
    /// ms, so the fourth entry is the rest, 100 - 18 = 82.
    /// </summary>
    [Fact]
    public void A_tap_when_hiding_on_tap_ends_the_count_and_pays_the_rest_at_once()
    {
        var (panel, chunks, hidden) = WinScorePanelTests<TGame>.Panel(100, hideOnTap: true);
        World.Step(Frame);
        while (chunks.Count < 3)
            World.Step(Frame);

        Tap();

        Assert.True(hidden());
        Assert.Equal(new[] { 6, 6, 6, 82 }, chunks);
        Assert.Equal(0, panel.Score);
        World.Step(Frame, 100);
        Assert.Equal(4, chunks.Count);
    }

    [Fact]
    public void Taps_do_nothing_when_the_panel_does_not_hide_on_tap()
    {
        var (_, chunks, hidden) = WinScorePanelTests<TGame>.Panel(100);
        World.Step(Frame);
        Tap();
        Tap();
        Assert.False(hidden());
        // With the frames before it this makes about 2.55 s, past the normal end at about 2 s.
        World.Step(Frame, 250);
        Assert.True(hidden());
        Assert.Equal(20, chunks.Count);
    }

    [Fact]
    public void Without_the_automatic_start_the_count_begins_at_the_first_release_and_then_without_delay()
    {
        var (panel, chunks, hidden) = WinScorePanelTests<TGame>.Panel(40, autoSub: false);
        // Three seconds is longer than a whole automatic count, so an empty list shows that
        // nothing started by itself.
        World.Step(Frame, 300);
        Assert.Empty(chunks);
        Assert.False(panel.IsSub);

        Input.FeedPointer(new Vector2(5, 5), true);
        World.Step(Frame);
        Input.FeedPointer(new Vector2(5, 5), false);
        World.Step(Frame);
        Assert.True(panel.IsSub);
        Assert.Single(chunks);
        // 1.05 s covers twenty waits of 0.05 s but leaves no room for the 1 s delay.
        World.Step(Frame, 105);
        Assert.True(hidden());
        Assert.Equal(40, chunks.Sum());
    }

    [Fact]
    public void Closing_the_panel_early_pays_what_is_left_once()
    {
        var (panel, chunks, hidden) = WinScorePanelTests<TGame>.Panel(700);
        panel.Hide();
        panel.Hide();
        Assert.True(hidden());
        Assert.Equal(new[] { 700 }, chunks);
    }
}

public sealed class SelvatWinScorePanelTests : WinScorePanelTests<Assets.Scritp.Game_Selvat.SelvatGame>;

public sealed class SelvatHandselWinScorePanelTests : WinScorePanelTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
