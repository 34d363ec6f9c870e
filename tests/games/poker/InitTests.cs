/*
 * Checks the poker machine's settings object together with the bet, step and cancel controls that
 * read it. Each test builds its own scene: settings first where the case needs them, then a round
 * that supplies the level and the in-play state, then the controls, each followed by one frame so
 * that start-up work runs. Presses are then made through button events or direct calls, and the
 * results are read from both the controls and the settings. The world and the static settings
 * reference are shared state, so both are cleared around each test, and the xUnit collection keeps
 * its member classes from running in parallel.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using PokerMachine;
using Tests.Foundation;
using RoundClient = PokerMachine.Game;

namespace Tests.Games.Poker;

/// <summary>The machine's credit, bet and step settings and the three bet controls, on the hand-driven clock.</summary>
[Collection(HallConfigCollection.Name)]
public class InitTests : IDisposable
{
    /// <summary>
    /// The float literal matters: 1 / 60 in integers would be 0, and the clock would not advance.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>
    /// xUnit creates a new instance per test case, so each theory row also begins in a fresh world.
    /// </summary>
    public InitTests() => World.Reset();

    public void Dispose()
    {
        // Iterates over a copy, because destroying an object can change the set of roots during
        // the loop.
        foreach (var o in World.Current.Roots.ToArray()) SceneObject.DestroyImmediate(o);
        // The static reference outlives the test instance, and the case that runs without settings
        // depends on finding null here.
        RoundClient.Settings = null;
        GC.SuppressFinalize(this);
    }

    private static Init NewInit()
    {
        // The frame is part of the setup: the bet is 0 after AddComponent and becomes 10 only once
        // the first frame has run.
        var init = new SceneObject("PokerInit").AddComponent<Init>();
        World.Current.Step(Frame);
        return init;
    }

    /// <summary>
    /// Steps no frame itself. Call it before building the bet or step control, whose helpers run
    /// the frame in which their starting values are taken from the level.
    /// </summary>
    private static RoundClient NewRound(int level, int gaming = 0)
    {
        var game = new SceneObject("PokerGame").AddComponent<RoundClient>();
        game.CurLevel = level;
        game.Gaming = gaming;
        return game;
    }

    /// <summary>
    /// The text is in place and the button assigned before the frame runs, so the control can fill
    /// the one and listen to the other at start-up. The button sits on its own object, so it is
    /// reached only through the assigned reference.
    /// </summary>
    private static (BetSwitch Bet, Text Text, Button Button) NewBetSwitch()
    {
        var o = new SceneObject("BET");
        var text = o.AddComponent<Text>();
        var button = new SceneObject("BetButton").AddComponent<Button>();
        var bet = o.AddComponent<BetSwitch>();
        bet.myButton = button;
        World.Current.Step(Frame);
        return (bet, text, button);
    }

    /// <summary>
    /// Builds two buttons for one switch: one on its own object and one on a child deactivated
    /// before the switch exists. The second shows whether inactive children are wired too. The
    /// number text is a child carrying the name the switch declares in NumberName.
    /// </summary>
    private static (StepSwitch Switch, Text Number, Button Inactive) NewStepSwitch()
    {
        var o = new SceneObject("Switch");
        o.AddComponent<Button>();
        var number = new SceneObject(StepSwitch.NumberName, o).AddComponent<Text>();
        var hidden = new SceneObject("Hidden", o);
        var inactive = hidden.AddComponent<Button>();
        hidden.SetActive(false);
        var step = o.AddComponent<StepSwitch>();
        World.Current.Step(Frame);
        return (step, number, inactive);
    }

    // ---- figures ------------------------------------------------------------------------------

    [Theory]
    [InlineData(300, "50, 10,x,-5 ,20", 300, new[] { 10, 20, 50 })]
    [InlineData(0, "7", 1000, new[] { 7 })]
    [InlineData(-4, "3,1,2", 1000, new[] { 1, 2, 3 })]
    [InlineData(200, "", 200, new[] { 5, 6 })]
    [InlineData(200, null, 200, new[] { 5, 6 })]
    [InlineData(200, "x, -5, 0,,", 200, new[] { 5, 6 })]
    [InlineData(200, "99999999999,4", 200, new[] { 4 })]
    public void Room_params_keep_the_maximum_unless_above_0_and_the_steps_unless_a_piece_parses_above_0(
        int maxBet, string? list, int expectedMax, int[] expectedSteps)
    {
        var init = NewInit();
        // Lays down a known list, stored as 5, 6, and leaves the maximum at its default 1000. A
        // row expecting 5, 6 therefore proves that the second call kept the old list. In "50,
        // 10,x,-5 ,20" the pieces x and -5 are dropped and the rest sorted to 10, 20, 50;
        // 99999999999 does not fit an int and is dropped as well.
        init.SetRoomParams(0, "6,5");
        init.SetRoomParams(maxBet, list);
        Assert.Equal(expectedMax, init.MaxBet);
        Assert.Equal(expectedSteps, init.ServerSteps);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2, 5, 10, 20, 30, 40, 50 })]
    [InlineData(1, new[] { 10, 20, 30, 40, 50, 100, 200 })]
    [InlineData(2, new[] { 10, 20, 30, 40, 50, 100, 200, 500 })]
    [InlineData(3, new[] { 10, 20, 30, 40, 50, 100, 200, 500, 1000 })]
    [InlineData(7, new[] { 1, 2, 5, 10, 20, 30, 40, 50 })]
    [InlineData(-1, new[] { 1, 2, 5, 10, 20, 30, 40, 50 })]
    public void Each_level_has_its_built_in_steps_and_the_server_list_replaces_them(int level, int[] steps)
    {
        // Levels 7 and -1 lie outside the table and get the level 0 list, so an unknown level
        // still has steps and a minimum of 1.
        Assert.Equal(steps, Init.LevelSteps(level));
        Assert.Equal(steps[0], Init.LevelMinBet(level));
        var init = NewInit();
        Assert.Equal(steps, init.EffectiveSteps(level));
        // The list arrives unsorted; the minimum is the smallest entry, 15, not the first one
        // sent.
        init.SetRoomParams(0, "30,15");
        Assert.Equal([15, 30], init.EffectiveSteps(level));
        Assert.Equal(15, init.EffectiveMinBet(level));
    }

    [Fact]
    public void A_new_machine_starts_with_its_defaults_and_takes_the_bet_of_10_on_its_first_frame()
    {
        // Built by hand, since NewInit would already have run the frame that changes the bet from
        // 0 to 10.
        var init = new SceneObject("PokerInit").AddComponent<Init>();
        Assert.Equal((0, 10, 1000, 1000, 0L, 0L), (init.Bet, init.Step, init.MaxBet, init.Rate, init.Coin, init.Credit));
        Assert.Null(init.ServerSteps);
        Assert.Equal(new long[5], init.pool);
        World.Current.Step(Frame);
        Assert.Equal(10, init.Bet);
    }

    [Fact]
    public void Server_figures_are_stored_the_rate_only_above_0_and_the_credit_read_as_32_bits()
    {
        var init = NewInit();
        init.SetFromServer(70, 25, 40);
        Assert.Equal((70L, 25L, 40, 25), (init.Coin, init.Credit, init.Rate, init.GetYE()));
        Assert.Equal(70L, init.GetCoin());
        Assert.True(init.JK(25));
        Assert.False(init.JK(26));
        // Rates of 0 and -3 leave the earlier 40 in place, while coin and credit are overwritten
        // by the same calls.
        init.SetFromServer(1, 2, 0);
        init.SetFromServer(1, 2, -3);
        Assert.Equal(40, init.Rate);
        // Credit is stored as a long but GetYE returns an int, limited to the int range. A plain
        // cast of 3000000000 would wrap to -1294967296 and make a rich player look broke.
        init.SetFromServer(1, 3000000000L, 0);
        Assert.Equal(int.MaxValue, init.GetYE());
        init.SetFromServer(1, -3000000000L, 0);
        Assert.Equal(int.MinValue, init.GetYE());

        init.SetPools(5, 4, 3, 2, 1);
        Assert.Equal([5L, 4L, 3L, 2L, 1L], init.pool);

        // A bet of -1 is handed back to the caller without being stored, so the returned value
        // alone does not show what the current bet is.
        Assert.Equal(-1, init.UpdataBet(-1));
        Assert.Equal(10, init.Bet);
        Assert.Equal(30, init.UpdataBet(30));
        Assert.Equal(30, init.Bet);
    }

    [Fact]
    public void The_live_settings_take_the_figures_of_round_replies_and_leave_with_the_machine()
    {
        var init = NewInit();
        Assert.Same(init, Init.Instance);
        Assert.Same(init, RoundClient.Settings);
        Assert.True(init.Object.KeepAcrossScenes);
        // A second settings object is destroyed within its first frame, and its going must not
        // clear the reference to the first.
        var second = new SceneObject("second").AddComponent<Init>();
        World.Current.Step(Frame);
        Assert.True(second.Object.IsDestroyed);
        Assert.Same(init, RoundClient.Settings);

        // A value other than the default 1000, so the ScoreRate of 0 in the reply below can be
        // seen to keep it.
        init.Rate = 600;
        var game = NewRound(1);
        // The five pool figures carry distinct values 1 to 5, so a swapped pair would show up in
        // the order of the pool array.
        game.ApplyDisplay(JObject.Parse(
            """{"Coin":900,"Credit":80,"ScoreRate":0,"Pool5K":1,"PoolRoyal":2,"PoolSF":3,"Pool4K":4,"JackpotProgress":5,"MaxBet":500,"StepList":"20,10"}"""));
        Assert.Equal((900L, 80L, 600, 500), (init.Coin, init.Credit, init.Rate, init.MaxBet));
        Assert.Equal([1L, 2L, 3L, 4L, 5L], init.pool);
        Assert.Equal([10, 20], init.ServerSteps);

        SceneObject.DestroyImmediate(init.Object);
        Assert.Null(Init.Instance);
        Assert.Null(RoundClient.Settings);
    }

    // ---- bet controls -------------------------------------------------------------------------

    [Fact]
    public void With_level_0_and_step_1_each_press_adds_1_up_to_the_maximum_bet_then_stays()
    {
        var init = NewInit();
        // Ample credit leaves the maximum of 4 as the only limit that can stop the presses.
        init.SetFromServer(0, 100000, 0);
        init.SetRoomParams(4, null);
        init.Step = 1;
        NewRound(0);
        var (bet, text, button) = NewBetSwitch();
        Assert.Equal((1, "1"), (bet.CurBet, text.Value));

        var shown = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            button.OnClick.Invoke();
            shown.Add(text.Value);
        }
        Assert.Equal(["2", "3", "4", "4", "4"], shown);
        Assert.Equal(4, init.Bet);
    }

    [Theory]
    [InlineData(5L, 10, new[] { 10, 10, 10 })]
    [InlineData(25L, 10, new[] { 20, 25, 25 })]
    [InlineData(0L, 10, new[] { 10, 10, 10 })]
    [InlineData(3000000000L, 500, new[] { 510, 1000, 1000 })]
    public void The_bet_stays_within_the_credit_but_never_below_the_minimum(long credit, int step, int[] presses)
    {
        // The minimum at level 1 is 10 and wins over a smaller credit. With credit 25 the bet goes
        // 10, 20, then 30 cut to 25. With credit 3000000000 and step 500 it goes 10, 510, then
        // 1010 cut to the maximum of 1000.
        var init = NewInit();
        init.SetFromServer(0, credit, 0);
        init.Step = step;
        NewRound(1);
        var (bet, text, _) = NewBetSwitch();
        var shown = new List<int>();
        for (var i = 0; i < presses.Length; i++)
        {
            bet.AddBet();
            shown.Add(bet.CurBet);
            Assert.Equal(bet.CurBet.ToString(), text.Value);
        }
        Assert.Equal(presses, shown);
    }

    [Fact]
    public void Without_settings_the_bet_steps_by_the_minimum_up_to_1000()
    {
        // No settings object is created, so step and limit come from fallbacks. From 10, 99
        // presses of 10 reach 1000, and the other 21 must change nothing.
        NewRound(1);
        var (bet, _, _) = NewBetSwitch();
        Assert.Equal(10, bet.CurBet);
        for (var i = 0; i < 120; i++) bet.AddBet();
        Assert.Equal(1000, bet.CurBet);
        bet.ResetBet();
        Assert.Equal(10, bet.CurBet);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Bet_and_cancel_are_refused_while_a_round_is_in_play(int gaming)
    {
        var init = NewInit();
        init.SetFromServer(0, 1000, 0);
        var game = NewRound(1);
        var (bet, text, _) = NewBetSwitch();
        var cancel = new SceneObject("Cancel");
        var cancelButton = cancel.AddComponent<Button>();
        cancel.AddComponent<CancelBet>();
        World.Current.Step(Frame);
        // Raises the bet to 20 first; at the minimum of 10 a cancel that wrongly went through
        // would be invisible.
        bet.AddBet();
        Assert.Equal(20, bet.CurBet);

        game.Gaming = gaming;
        bet.AddBet();
        cancelButton.OnClick.Invoke();
        Assert.Equal((20, "20", 20), (bet.CurBet, text.Value, init.Bet));

        game.Gaming = 0;
        cancelButton.OnClick.Invoke();
        Assert.Equal((10, "10", 10), (bet.CurBet, text.Value, init.Bet));
    }

    [Fact]
    public void A_resumed_bet_on_the_text_does_not_move_the_next_press_off_the_own_bet()
    {
        var init = NewInit();
        init.SetFromServer(0, 1000, 0);
        NewRound(1);
        var (bet, text, _) = NewBetSwitch();
        bet.AddBet();
        // Overwrites only the display. The next press counts from the control's own 20 and gives
        // 30; counting from the text would give 80.
        text.Value = "70";
        bet.AddBet();
        Assert.Equal("30", text.Value);
    }

    [Fact]
    public void Entering_a_room_starts_the_bet_and_the_step_at_the_first_value_of_its_list()
    {
        var init = NewInit();
        var game = NewRound(0);
        var (bet, betText, _) = NewBetSwitch();
        var (steps, number, _) = NewStepSwitch();
        // Two cycles move the step from 1 through 2 to 5 in the level 0 list, so the later reset
        // has something to undo.
        steps.Cycle();
        steps.Cycle();
        Assert.Equal(5, init.Step);

        game.CurLevel = 2;
        init.SetFromServer(0, 5000, 10);
        init.SetRoomParams(300, "40,25,100");
        // Both resets come after the level and list are changed, because they take the first entry
        // of the list in force at that moment, here 25.
        bet.ResetBet();
        steps.ResetToMin();
        Assert.Equal((25, "25", 25), (bet.CurBet, betText.Value, init.Bet));
        Assert.Equal((0, 25, "25"), (steps.p, init.Step, number.Value));

        // A maximum of 0 and a null list change nothing, so the room's sorted list is still the
        // one in force.
        init.SetRoomParams(0, null);
        Assert.Equal([25, 40, 100], StepSwitch.Steps);
    }

    // ---- step switch --------------------------------------------------------------------------

    [Fact]
    public void The_step_cycles_through_the_list_from_any_of_its_buttons_and_wraps()
    {
        var init = NewInit();
        NewRound(1);
        var (steps, number, inactive) = NewStepSwitch();
        Assert.Equal("10", number.Value);

        var seen = new List<(int, string)>();
        // The level 1 list has seven entries, so the seventh press wraps from 200 back to 10.
        // Presses alternate between the switch's own button and the inactive one, which must
        // advance the same position.
        for (var i = 0; i < 7; i++)
        {
            (i % 2 == 0 ? steps.GetComponent<Button>()! : inactive).OnClick.Invoke();
            seen.Add((init.Step, number.Value));
        }
        Assert.Equal([(20, "20"), (30, "30"), (40, "40"), (50, "50"), (100, "100"), (200, "200"), (10, "10")], seen);
    }

    [Fact]
    public void The_step_button_does_nothing_during_a_hand_and_a_shorter_list_is_shown_by_wrapped_index()
    {
        var init = NewInit();
        var game = NewRound(3, gaming: 1);
        var (steps, number, _) = NewStepSwitch();
        steps.p = 8;
        steps.Cycle();
        Assert.Equal((8, 10), (steps.p, init.Step));

        game.Gaming = 0;
        // The list shrinks from nine entries to three while the position is 8. Wrapped, 8 mod 3 is
        // 2, which shows 45, and the next cycle returns to index 0 and the value 5.
        init.SetRoomParams(0, "5,15,45");
        steps.Refresh();
        Assert.Equal("45", number.Value);
        steps.Cycle();
        Assert.Equal((0, 5, "5"), (steps.p, init.Step, number.Value));
    }
}
