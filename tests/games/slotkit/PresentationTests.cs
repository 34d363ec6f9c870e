/*
 * Plays the reel table's win routines frame by frame and checks the scene at chosen moments of
 * game time. A spin record is built through the game's own JSON reader and handed to the
 * presentation routine; after each frame a callback inspects highlights, cell animations and
 * banner within narrow time windows. The presentation leaves the win in the pending score, and a
 * separate count routine pays it out and frees the table.
 */
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The win presentation of the reel table, run on its own on the hand-driven clock.</summary>
public abstract class PresentationTests<TGame> : SlotTableHost<TGame> where TGame : ISlotGame
{
    /// <summary>The game's own record of a spin, read as the table reads a reply's.</summary>
    private static SlotGameData Spin(int[] items, int score = 0, int full = -1, params (int Id, int[] Cells)[] lines) =>
        TGame.ReadSpin(new Newtonsoft.Json.Linq.JObject
        {
            ["Item"] = new Newtonsoft.Json.Linq.JArray(items),
            ["Score"] = score,
            ["Full"] = full,
            ["Line"] = new Newtonsoft.Json.Linq.JArray(lines.Select(l => new Newtonsoft.Json.Linq.JObject { ["ID"] = l.Id, ["Item"] = new Newtonsoft.Json.Linq.JArray(l.Cells) })),
        });

    /// <summary>
    /// Children already marked as destroyed are left out, and the name prefix keeps out the banner,
    /// which shares the same parent.
    /// </summary>
    private SceneObject[] Animations() => Table.BonusItems!.Children.Where(c => !c.IsDestroyed && c.Name.StartsWith("ItemAnim", StringComparison.Ordinal)).ToArray();

    private static float Speed(SceneObject anim) => anim.Find("Item")!.GetComponent<Animator>()!.Speed;

    /// <summary>
    /// One flag per pay line, with the line's ID as its index.
    /// </summary>
    private bool[] Hits() => Table.lineManager!.lineSwitchs.Select(s => s!.Hit!.Object.ActiveSelf).ToArray();

    /// <summary>Runs the presentation to its end and gives its length in game time.</summary>
    private double RunPresentation(SlotGameData gd, Action<double>? eachFrame = null)
    {
        var t0 = Now;
        var routine = Table.StartRoutine(Table.HandleGameData(gd));
        while (routine.IsRunning)
        {
            // Game time, not real time: a routine that never finishes fails here instead of
            // looping forever.
            Assert.True(Now - t0 < 20, "the presentation never ended");
            World.Step(Frame);
            // Called after the step, so a check sees the state that the frame has just produced.
            eachFrame?.Invoke(Now - t0);
        }
        return Now - t0;
    }

    [Fact]
    public void Lines_are_shown_one_by_one_and_then_together_with_one_object_per_cell_and_one_sound_per_symbol()
    {
        // Lines 2 and 5 share cell 6; symbols 7 and 8, symbol 7 on both lines.
        var items = Symbols(0);
        items[5] = 7; items[6] = 7; items[7] = 8; items[2] = 7;
        var gd = Spin(items, 0, -1, (2, new[] { 5, 6, 7 }), (5, new[] { 2, 6 }));
        SceneObject? sharedFirst = null;
        SceneObject? sharedSecond = null;
        var length = RunPresentation(gd, t =>
        {
            if (t is > 1.5 and < 1.6)
            {
                Assert.Equal(Enumerable.Range(0, 9).Select(i => i == 2), Hits());
                Assert.Equal(3, Animations().Count(a => a.ActiveSelf));
                Assert.True(Table.ShowPanel!.ActiveSelf);
                // Cell 6 is recognised by its position, so that the object seen here can be
                // compared with the one in the second line.
                sharedFirst = Animations().Single(a => a.Transform.LocalPosition == new System.Numerics.Vector3(-260, -16, 0));
            }
            if (t is > 2.7 and < 2.8)
            {
                Assert.Equal(Enumerable.Range(0, 9).Select(i => i == 5), Hits());
                Assert.Equal(2, Animations().Count(a => a.ActiveSelf));
                sharedSecond = Animations().Single(a => a.Transform.LocalPosition == new System.Numerics.Vector3(-260, -16, 0));
                // The symbols stand still while lines are shown singly and animate only in the
                // joint phase.
                Assert.All(Animations(), a => Assert.Equal(0f, Speed(a)));
            }
            if (t is > 4.0 and < 4.1)
            {
                Assert.Equal(4, Animations().Length);
                Assert.All(Animations(), a => Assert.True(a.ActiveSelf && Speed(a) == 1f));
                Assert.All(Hits(), Assert.False);
            }
        });

        // The extra 0.02 s allows for the routine ending on a whole frame.
        Assert.InRange(length, 1 + 2 * 1.2 + 3.5, 1 + 2 * 1.2 + 3.5 + 0.02);
        Assert.NotNull(sharedFirst);
        Assert.Same(sharedFirst, sharedSecond);
        World.Step(Frame);
        Assert.Empty(Animations());
        // One line sound for each line, then one sound for each distinct symbol, although symbol 7
        // fills three cells.
        Assert.Equal(new[] { "A_Line", "A_Line", "Item7", "Item8" }, Played);
        Assert.False(Table.ShowPanel!.ActiveSelf);
        Assert.Equal(0, Ctx.NowScore);
    }

    [Fact]
    public void A_full_screen_win_shows_all_cells_then_its_banner_then_animates_them_and_leaves_the_win_to_count()
    {
        // Symbols 0, 1, 2 repeat over the 15 cells, so three symbol sounds are expected.
        var items = Enumerable.Range(0, 15).Select(i => i % 3).ToArray();
        var bannerSeen = false;
        var length = RunPresentation(Spin(items, 5000, full: 0), t =>
        {
            var banner = Table.BonusItems!.Find("Full_0");
            // The phases are all cells first, then the banner with the cells hidden, then all
            // cells animating until the end at 6.7 s.
            if (t is > 1.5 and < 1.9)
                Assert.Equal(15, Animations().Count(a => a.ActiveSelf));
            if (t is > 2.05 and < 2.15)
            {
                Assert.NotNull(banner);
                Assert.Equal("Full_0", banner!.GetComponent<Image>()!.Sprite!.Name);
                Assert.Equal(0, Animations().Count(a => a.ActiveSelf));
                // Proves that the banner window was reached; without it, checks inside a window
                // that no frame hit would be skipped unnoticed.
                bannerSeen = true;
            }
            if (t is > 2.3 and < 6.5)
                Assert.All(Animations(), a => Assert.True(a.ActiveSelf && Speed(a) == 1f));
        });

        Assert.True(bannerSeen);
        Assert.InRange(length, 1 + 5.7, 1 + 5.7 + 0.02);
        World.Step(Frame);
        Assert.Empty(Animations());
        Assert.Null(Table.BonusItems!.Find("Full_0"));
        Assert.Equal(new[] { "Item0", "Item1", "Item2" }, Played);
        // The presentation only records the win here; it is the count that moves it to the
        // balance.
        Assert.Equal(5000, Ctx.NowScore);
    }

    [Fact]
    public void A_win_without_lines_or_banner_goes_straight_to_the_count_after_the_pause()
    {
        // Neither lines nor a full-screen win, so only the opening pause of 1 s is left.
        var length = RunPresentation(Spin(Symbols(1), 300));

        Assert.InRange(length, 1, 1.02);
        Assert.Equal(300, Ctx.NowScore);
        Assert.Empty(Played);
    }

    [Fact]
    public void The_count_pays_the_win_into_the_pending_win_and_the_balance_and_frees_the_table()
    {
        // The count routine is started alone, so the state a finished presentation would leave is
        // set by hand. A pending 1900 on a balance of 10,000 must give 11,900.
        Ctx.NowScore = 1900;
        Table.GameStep = 2;
        User.Gold = 10_000;
        var routine = Table.StartRoutine(SlotRow<TGame>.HandleScore(Table));
        RunUntil(() => !routine.IsRunning, 3, "the count never ended");

        // The second text shows the same win divided by 10,000: 1900 becomes 0.19.
        Assert.Equal(("1900", "0.19"), (Shown("TxtGetScore"), Shown("TxtGetScore (1)")));
        Assert.Equal(11_900, User.Gold);
        Assert.Equal(0, Ctx.NowScore);
        Assert.Equal(0, Table.GameStep);
        Assert.True(Table.BtnRatio!.Interactable);
        Assert.Contains("defen", Played);
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatPresentationTests : PresentationTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselPresentationTests : PresentationTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
