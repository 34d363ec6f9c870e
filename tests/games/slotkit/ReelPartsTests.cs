/*
 * Builds small scenes by hand and checks the moving parts of the reel table: single cells, the
 * manager that addresses them by index, the pay-line highlights, the banner animators and the
 * vertical mover. Children are created before the component that looks them up, and InitComponent
 * must run before a cell, manager or banner is used. Motion is checked by stepping the world by
 * frames and reading local positions, so the figures depend on the frame length.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Engine.UI;

namespace Tests.Games.SlotKit;

/// <summary>The reel cells, the pay-line markers and the banner, on the hand-driven clock.</summary>
public abstract class ReelPartsTests<TGame> : UITest where TGame : ISlotGame
{
    private static T Add<T>(SceneObject on) where T : Component => SlotRow<TGame>.Add<T>(on);

    /// <summary>
    /// Ten symbols of 140 units each.
    /// </summary>
    private const float StripHeight = 1400f;

    /// <summary>A cell with two joined strips (the second above the first) and its result symbol at rest.</summary>
    private static SlotGameMoveItem<TGame> Cell(Transform parent, string name = "Item")
    {
        // The strips and the result symbol exist before the cell component is added, because its
        // initialisation collects them.
        var cell = RectTransform.Create(name, parent);
        var first = Child(cell, "MoveImage", new Vector2(140, StripHeight));
        first.Object.AddComponent<Image>();
        var second = Child(cell, "MoveImage", new Vector2(140, StripHeight));
        second.Object.AddComponent<Image>();
        second.LocalPosition = new Vector3(0, StripHeight, 0);
        var now = Child(cell, "NowImg", new Vector2(140, 140));
        now.Object.AddComponent<Image>();
        now.LocalPosition = new Vector3(0, SlotGameMoveItem<TGame>.RestY, 0);
        return Add<SlotGameMoveItem<TGame>>(cell.Object);
    }

    private static SlotMoveItemManager<TGame> Reels(int cells)
    {
        var row = RectTransform.Create("MoveItems");
        for (var i = 0; i < cells; i++)
            Cell(row);
        // Cells come first, as the manager collects the children of its row, in order, when it is
        // initialised.
        var manager = Add<SlotMoveItemManager<TGame>>(row.Object);
        manager.InitComponent();
        return manager;
    }

    private static float Y(Component c) => c.Transform.LocalPosition.Y;

    /// <summary>Steps whole frames of 1/60 s until at least <paramref name="seconds"/> have passed.</summary>
    private void Run(double seconds)
    {
        // The tiny allowance absorbs rounding in the summed clock, which could otherwise cost one
        // frame too many.
        var end = World.Clock.Elapsed + seconds - 1e-9;
        while (World.Clock.Elapsed < end)
            World.Step(Frame);
    }

    [Fact]
    public void A_stop_after_the_start_drop_lands_the_symbol_from_above_with_a_bounce_and_hides_the_strips()
    {
        var cell = Cell(RectTransform.Create("Row"));
        cell.InitComponent();
        var now = cell.NowImgs!;

        cell.StartMove();
        Assert.True(cell.IsMove());
        // Long enough for the start drop to end, with the result symbol parked at 270, above its
        // resting place.
        Run(0.6);
        Assert.Equal(270f, Y(now));

        cell.StopMove();
        Assert.False(cell.IsMove());
        Run(0.05);
        // The strips stay visible at 0.05 s after the stop and are gone by 0.12 s, so the landing
        // symbol is briefly seen over them.
        Assert.All(cell.MoveImgs, s => Assert.True(s.Object.ActiveSelf));
        Run(0.07);
        Assert.All(cell.MoveImgs, s => Assert.False(s.Object.ActiveSelf));
        Run(0.18);
        Assert.InRange(Y(now), 80f, 85.01f); // near the top of the bounce, 0.3 s after the stop
        // This reaches 1.15 s after the stop, when the bounce is over and the symbol is exactly at
        // rest.
        Run(0.85);
        Assert.Equal(SlotGameMoveItem<TGame>.RestY, Y(now));

        cell.StartMove();
        Assert.All(cell.MoveImgs, s => Assert.True(s.Object.ActiveSelf));
    }

    /// <summary>
    /// Both times fall before 0.6 s, when the start drop is known to be finished.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    public void A_stop_during_the_start_drop_still_leaves_the_symbol_at_rest(double after)
    {
        var cell = Cell(RectTransform.Create("Row"));
        cell.InitComponent();

        cell.StartMove();
        Run(after);
        cell.StopMove();
        // Tracks the peak over 120 frames. A normal bounce tops out near 85, so a symbol put back
        // at the parking height of 270 would show up here.
        var highest = float.MinValue;
        for (var i = 0; i < 120; i++)
        {
            World.Step(Frame);
            highest = Math.Max(highest, Y(cell.NowImgs!));
        }

        Assert.InRange(highest, 70f, 85.01f); // no jump back above the window
        Assert.Equal(SlotGameMoveItem<TGame>.RestY, Y(cell.NowImgs!));
    }

    [Fact]
    public void A_start_during_the_landing_keeps_the_strips_shown()
    {
        var cell = Cell(RectTransform.Create("Row"));
        cell.InitComponent();
        cell.StartMove();
        Run(0.6);
        cell.StopMove();
        // Still inside the short time before the stop hides the strips; the new start must keep
        // that pending hide from taking effect.
        Run(0.05);

        cell.StartMove();
        Run(0.3);

        Assert.All(cell.MoveImgs, s => Assert.True(s.Object.ActiveSelf));
        // By now 0.7 s have passed since the restart, so the symbol must be parked again and not
        // left where the landing would put it.
        Run(0.4);
        Assert.Equal(270f, Y(cell.NowImgs!));
    }

    [Fact]
    public void Spinning_strips_move_80_units_a_frame_and_leapfrog_so_the_column_stays_joined()
    {
        var cell = Cell(RectTransform.Create("Row"));
        cell.InitComponent();
        var (first, second) = (cell.MoveImgs[0], cell.MoveImgs[1]);
        // Initialisation lowers both strips by a whole number of symbols, from 0 to 9, so the sign
        // is turned round to get the offset.
        var offset = -Y(first);
        Assert.True(offset % SlotGameMoveItem<TGame>.SymbolPitch == 0 && offset is >= 0 and <= 9 * 140, "start offset " + offset);
        Assert.Equal(StripHeight, Y(second) - Y(first));

        cell.StartMove();
        var before = Y(first);
        World.Step(Frame);
        Assert.Equal(before - 80, Y(first));
        // 200 frames of 80 units make 16,000, over eleven strip heights, so the strips change
        // places many times. The absolute distance is compared because either one may be on top.
        for (var i = 0; i < 200; i++)
        {
            World.Step(Frame);
            Assert.Equal(StripHeight, Math.Abs(Y(second) - Y(first)));
            // The lower strip stays between one strip height below the origin and the origin
            // itself, so the joined pair leaves no gap there.
            Assert.InRange(Math.Min(Y(first), Y(second)), -StripHeight, 0);
        }
    }

    [Fact]
    public void Re_initialising_a_cell_shifts_its_strips_again_and_keeps_using_the_first_two()
    {
        var cell = Cell(RectTransform.Create("Row"));
        cell.InitComponent();
        var first = cell.MoveImgs[0];
        var shifts = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            var y = Y(first);
            cell.InitComponent();
            // Each initialisation moves the strips down from where they are, not from their
            // starting place, so the shift is measured between two readings.
            var shift = y - Y(first);
            Assert.True(shift % 140 == 0 && shift is >= 0 and <= 1260, "shift " + shift);
            shifts.Add(shift);
        }
        Assert.True(shifts.Count > 1, "every re-initialisation drew the same offset");
        Assert.Same(first, cell.MoveImgs[0]);
        // Each initialisation adds the same two strips to the list again: 41 calls make 82
        // entries, while the first two keep their places.
        Assert.Equal(82, cell.MoveImgs.Count);
        Assert.Equal(StripHeight, Y(cell.MoveImgs[1]) - Y(first));
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(16, false)]
    [InlineData(15, true)]
    public void All_result_symbols_are_set_only_from_exactly_one_sprite_per_cell(int count, bool applied)
    {
        var reels = Reels(15);
        var sprites = Enumerable.Range(0, count).Select(i => new Sprite(Texture2D.FromRgba(1, 1, new byte[4])) { Name = "s" + i }).ToArray();

        reels.SetSprite(sprites);

        // With a wrong count no cell is touched, not even those that have a sprite. The array is
        // indexed only in the applied case, so 14 sprites do not overrun it.
        for (var i = 0; i < 15; i++)
            Assert.Same(applied ? sprites[i] : null, reels.MoveTtems![i]!.NowImgs!.Sprite);
    }

    /// <summary>
    /// The second argument acts as an exclusive end index, yet the guard tests the sum of both. So
    /// 2 and 6 start cells 2 to 5, four in all; 5 and 15 sum to 20 and start none; 8 and 7 pass the
    /// guard at 15 but span an empty range.
    /// </summary>
    [Theory]
    [InlineData(0, 15, 15)]
    [InlineData(5, 15, 0)]  // 5 + 15 exceeds the 15 cells
    [InlineData(2, 6, 4)]
    [InlineData(6, 6, 0)]
    [InlineData(8, 7, 0)]
    [InlineData(-1, 3, 0)]
    public void Range_calls_act_only_within_their_bound(int count, int length, int started)
    {
        var reels = Reels(15);

        reels.StartMove(count, length);

        Assert.Equal(started, reels.MoveTtems!.Count(c => c!.IsMove()));
        // Skipped when nothing starts, because Enumerable.Range throws on the negative count that
        // 8 and 7 would give.
        if (started > 0)
            Assert.All(Enumerable.Range(count, length - count), i => Assert.True(reels.MoveTtems![i]!.IsMove()));
    }

    [Fact]
    public void Spinning_is_read_from_cell_0_and_a_manager_without_cells_never_spins()
    {
        Assert.False(Reels(0).IsMove());
        var reels = Reels(15);
        // Cell 3 spins, yet the manager reports no motion, because it asks cell 0 alone.
        reels.StartMove(3);
        Assert.False(reels.IsMove());
        reels.StartMove(0);
        Assert.True(reels.IsMove());

        // A child without a cell leaves an empty slot that the calls skip.
        var row = RectTransform.Create("Row");
        RectTransform.Create("Decoration", row);
        Cell(row);
        var sparse = Add<SlotMoveItemManager<TGame>>(row.Object);
        sparse.InitComponent();
        sparse.StartMove();
        // Aimed at the empty slot 0, where it must do nothing rather than throw.
        sparse.SetSprite(0, new Sprite(Texture2D.FromRgba(1, 1, new byte[4])));
        Assert.Null(sparse.MoveTtems![0]);
        // Slot 0 is empty, so the answer is false even though cell 1 is spinning.
        Assert.False(sparse.IsMove());
        Assert.True(sparse.MoveTtems[1]!.IsMove());
    }

    [Fact]
    public void Pay_line_markers_hide_their_highlight_and_show_only_the_line_asked_for()
    {
        var lines = RectTransform.Create("Lines");
        for (var i = 0; i < 9; i++)
        {
            var line = RectTransform.Create("Line" + i, lines);
            RectTransform.Create("Normal", line);
            RectTransform.Create("Hit", line);
            Add<SlotLineSwitch<TGame>>(line.Object);
        }
        var manager = Add<SlotLineManager<TGame>>(lines.Object);
        manager.InitComponent();
        // Reads the scene again on each call, so the same helper serves after every switch.
        bool[] Hits() => manager.lineSwitchs.Select(s => s!.Hit!.Object.ActiveSelf).ToArray();

        Assert.All(Hits(), Assert.False);
        manager.ChangeSwitch(true, 3);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => i == 3), Hits());
        manager.ChangeSwitch(true, 9);
        manager.ChangeSwitch(false, 3);
        Assert.All(Hits(), Assert.False);
        // Without an index the switch applies to all lines.
        manager.ChangeSwitch(true);
        Assert.All(Hits(), Assert.True);
        Assert.All(manager.lineSwitchs, s => Assert.True(s!.Normal!.Object.ActiveSelf));
    }

    [Fact]
    public void The_banner_sets_speeds_per_animator_and_shows_or_hides_one_of_them()
    {
        var root = RectTransform.Create("TopAnim");
        var animators = Enumerable.Range(0, 3).Select(i => RectTransform.Create("Anim" + i, root).Object.AddComponent<Animator>()).ToArray();
        var banner = Add<SlotGameTopAnim<TGame>>(root.Object);
        banner.InitComponent();

        // An array gives one speed per animator, two numbers mean index and speed, and a single
        // number sets them all. Index 7 lies beyond the three animators and is ignored.
        banner.SetAnimSpeed(new[] { 1, 0, 1 });
        Assert.Equal(new[] { 1f, 0f, 1f }, animators.Select(a => a.Speed));
        banner.SetAnimSpeed(1, 1);
        banner.SetAnimSpeed(7, 0);
        Assert.Equal(new[] { 1f, 1f, 1f }, animators.Select(a => a.Speed));
        banner.SetAnimSpeed(0);
        Assert.All(animators, a => Assert.Equal(0f, a.Speed));
        banner.AnimSetActive(2, false);
        Assert.Equal(new[] { true, true, false }, animators.Select(a => a.Object.ActiveSelf));
        // The array must match the number of animators: two speeds for three are refused.
        Assert.Throws<ArgumentException>(() => banner.SetAnimSpeed(new[] { 1, 1 }));
    }

    [Fact]
    public void The_vertical_mover_slides_down_at_most_1000_units_and_drops_back_from_above()
    {
        var rt = RectTransform.Create("NowItem");
        rt.LocalPosition = new Vector3(0, 100, 0);
        rt.Object.AddComponent<Image>();
        var mover = Add<SlotGameNowItem<TGame>>(rt.Object);
        World.Step(Frame);

        mover.StartMove();
        World.Step(Frame, 30);
        // From 100 the slide ends 1000 units lower, at -900, where it stays however long the
        // movement lasts.
        Assert.Equal(-900f, rt.LocalPosition.Y);

        mover.StopMove();
        // The stop moves it at once to 1000 above its starting height, and from there it falls
        // back to 100.
        Assert.Equal(1100f, rt.LocalPosition.Y);
        Run(1.55);
        Assert.Equal(100f, rt.LocalPosition.Y);
    }
}

public sealed class SelvatReelPartsTests : ReelPartsTests<Assets.Scritp.Game_Selvat.SelvatGame>;

public sealed class SelvatHandselReelPartsTests : ReelPartsTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
