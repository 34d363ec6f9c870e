/*
 * Plays whole hands on the poker machine screen and checks what the player would see and hear and
 * what the server receives. A test scripts answers with Reply, calls Connect, then presses start
 * or invokes a button; Drive steps the engine clock until the awaited condition holds, and the
 * test reads the scene's widgets, the played clips and the received requests. Answers must be
 * registered before the press that needs them, which is why Dealt does so first. Later steps build
 * on the hand Dealt leaves, since a second Press sends the draw. The watchdog, layout and attract
 * tests skip the hand and set screen state or time directly.
 */
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using PokerMachine;
using EngineScreen = Engine.Screen;

namespace Tests.Games.Poker;

/// <summary>The machine screen against a poker server stand-in, on the engine's hand-driven clock.</summary>
public class ControlTests : PokerMachineTestHost
{
    /// <summary>
    /// Pay table of the scripted deals, read as Table[column][rank - 1]. The second and third rows
    /// are the first times two and three, so a figure in the wrong column shows up: rank 4 pays
    /// 100, 200 or 300.
    /// </summary>
    private static readonly long[][] Table =
    [
        [1000, 500, 250, 100, 20, 15, 10, 5, 3, 2],
        [2000, 1000, 500, 200, 40, 30, 20, 10, 6, 4],
        [3000, 1500, 750, 300, 60, 45, 30, 15, 9, 6],
    ];

    /// <summary>
    /// The screen size is static and one test sets it to 1000 by 500. It is put back before the
    /// base class tears down, so that size does not leak into the next test.
    /// </summary>
    public override void Dispose()
    {
        EngineScreen.SetSize(1280, 720);
        base.Dispose();
    }

    /// <summary>
    /// This property takes the name Screen inside the class, so the engine's own screen class has
    /// to be reached through the EngineScreen alias.
    /// </summary>
    private Control Screen => _scene.Screen;

    /// <summary>Presses start and runs the flow to its end.</summary>
    private void Press()
    {
        Screen.StartG();
        // Both flags must be down: a flow that has dropped one of them still counts as running,
        // and asserts made then would read a half-finished display.
        Drive(() => !Screen.Starting && !Screen.KS);
    }

    /// <summary>
    /// Counts over everything the scene has recorded, not since the last press. Tests that care
    /// about later plays take the count first and compare the difference.
    /// </summary>
    private int Count(string clip) => _scene.Played().Count(p => p == clip);

    /// <summary>
    /// Builds an accepted deal. Without flags it holds cards 0 and 3, and without choose it picks
    /// pay column 1; a prize of 0 gives WinScore 0, any other prize gives 20. Credit 990 is the
    /// figure the credit text should show afterwards.
    /// </summary>
    private static JObject Deal(int prize, int choose = 1, int[]? flags = null) => Ok(new
    {
        Cards = new[] { 1, 14, 27, 40, 13 }, Flags = flags ?? new[] { 1, 0, 0, 1, 0 }, Prize = prize, Choose = choose,
        WinScore = prize == 0 ? 0 : 20, PayTable = Table, Coin = 5000, Credit = 990,
    });

    /// <summary>
    /// Brings the screen to a dealt hand, the starting point of the draw, hold, next and collect
    /// tests. The reply is registered before the connection and the press, so the deal request
    /// finds its answer.
    /// </summary>
    private void Dealt(int prize, int[]? flags = null)
    {
        Reply(Poker_UserCmd.GetGameData, Deal(prize, flags: flags));
        Connect();
        Press();
        Assert.Equal(1, Screen.C);
    }

    // ---- deal ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(0, false)]
    [InlineData(9, true)]
    public void A_deal_shows_the_servers_cards_pays_and_holds_and_offers_the_double_up_only_with_a_prize(int prize, bool doubleUp)
    {
        // The bet goes in as text and must come out of the request as the number 30.
        _scene.BetText.Value = "30";
        Dealt(prize);

        // Single also proves that one press sent one deal request, not several.
        var deal = Received().Single(m => m.Cmd == Poker_UserCmd.GetGameData);
        Assert.Equal(30, deal.Data["Bet"]!.Value<int>());
        Assert.Equal([1, 14, 27, 40, 13], _scene.Shown());
        // The four flags are collect, double-up, next and the idle element, in that order. On a
        // dealt hand the double-up is the one that depends on the prize.
        Assert.Equal((false, doubleUp, false, true), _scene.Actions);
        Assert.Equal([true, false, false, true, false], Enumerable.Range(0, 5).Select(_scene.HoldShown));
        Assert.False(Screen.ST);
        // The suit pictures belong to the attract display, where they are active; a deal has to
        // clear them away.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(_scene.Suit(i).ActiveSelf));
        for (var c = 0; c < 3; c++)
        {
            for (var r = 1; r <= 10; r++)
            {
                // Columns count from 0 and ranks from 1, so Cell(2, 1) must show Table[2][0],
                // which is 3000. The plain and the lit text carry the same figure, because either
                // may be the visible one.
                Assert.Equal(Table[c][r - 1].ToString(), _scene.Cell(c, r).Value);
                Assert.Equal(Table[c][r - 1].ToString(), _scene.CellLit(c, r).GetComponent<Text>()!.Value);
            }
        }
        // Column 1 is lit because Deal sends Choose 1 by default.
        Assert.All(Enumerable.Range(1, 10), r => Assert.True(_scene.CellLit(1, r).ActiveSelf));
        Assert.Equal(prize != 0, _scene.RankLit(9).ActiveSelf);
        Assert.Equal(prize != 0 ? 1 : 0, Count("2.P"));
        Assert.Equal(5, Count("翻牌"));
        Assert.Equal("990", _scene.CreditText.Value);
        Assert.True(_scene.Start.Interactable);
    }

    [Fact]
    public void A_start_press_during_a_flow_does_nothing_not_even_the_button_sound()
    {
        Reply(Poker_UserCmd.GetGameData, Deal(0));
        Connect();
        Screen.StartG();
        // The second press comes before any frame has run and the third after one frame, so both
        // moments inside a flow are covered.
        Screen.StartG();
        World.Step(Frame);
        Screen.StartG();
        Assert.False(_scene.Start.Interactable);
        Drive(() => !Screen.Starting && !Screen.KS);

        // One click and one request for three presses: the two extra ones were swallowed whole.
        Assert.Equal(1, Count(Control.ButtonClip));
        Assert.Single(Received(), m => m.Cmd == Poker_UserCmd.GetGameData);
    }

    [Fact]
    public void A_start_press_after_the_draw_plays_the_button_sound_and_nothing_else_and_the_next_press_is_answered_at_once()
    {
        Dealt(0);
        Reply(Poker_UserCmd.DrawCard, Ok(new { Cards = new[] { 1, 2, 3, 4, 5 }, Flags = new int[5], Prize = 0, WinScore = 0 }));
        Press();
        Assert.Equal(2, Screen.C);
        Assert.Equal(2, _game.Gaming);
        // The counts are taken after the draw has finished, so the checks below measure just the
        // two presses that follow.
        var requests = Received().Length;
        var clicks = Count(Control.ButtonClip);

        Screen.StartG();
        // This press opens no flow: Starting stays false and _busySince stays 0. A gate left up
        // here would silence the next press, as it does during a flow.
        Assert.False(Screen.Starting);
        Assert.Equal(0, Screen._busySince);
        Screen.StartG();

        // Both presses sound, which shows that the second one was not blocked by the first, while
        // the request count stands still.
        Assert.Equal(clicks + 2, Count(Control.ButtonClip));
        Assert.Equal(requests, Received().Length);
        Assert.Equal((false, true, true, false), _scene.Actions);
    }

    // ---- holds and draw -------------------------------------------------------------------------

    [Fact]
    public void Holds_toggle_only_after_the_deal_and_the_draw_sends_them()
    {
        // Before a deal there is nothing to hold, so the press must leave no sound. The deal below
        // then sends all-zero flags, so the toggles start from a known state.
        Screen.Hold(0);
        Assert.Equal(0, Count(Control.HoldClip));
        Dealt(0, flags: [0, 0, 0, 0, 0]);

        // Card 2 is toggled once, card 4 twice and card 0 once, so card 4 ends where it began and
        // the flags read 1, 0, 1, 0, 0. Each toggle sounds, including the one that takes the hold
        // back, which makes four clips.
        _scene.HoldButton(2).OnClick.Invoke();
        _scene.HoldButton(4).OnClick.Invoke();
        _scene.HoldButton(4).OnClick.Invoke();
        _scene.HoldButton(0).OnClick.Invoke();
        Assert.Equal([1, 0, 1, 0, 0], Screen.flag);
        Assert.Equal([true, false, true, false, false], Enumerable.Range(0, 5).Select(_scene.HoldShown));
        Assert.Equal(4, Count(Control.HoldClip));

        Reply(Poker_UserCmd.DrawCard, Ok(new { Cards = new[] { 1, 2, 27, 4, 5 }, Flags = new[] { 1, 0, 1, 0, 0 }, Prize = 0, WinScore = 0 }));
        Press();
        var draw = Received().Single(m => m.Cmd == Poker_UserCmd.DrawCard);
        // The Holds sent with the draw are the flags the toggles left, not the flags of the deal's
        // reply.
        Assert.Equal([1, 0, 1, 0, 0], draw.Data["Holds"]!.ToObject<int[]>()!);
        Assert.Equal([1, 2, 27, 4, 5], _scene.Shown());
    }

    /// <summary>
    /// Each row gives the prize, the win, the text expected in the winning cell, and whether the
    /// hand counts as won. With a win of 77 the cell shows 77; with prize 4 but a win of 0 it falls
    /// back to the pay table, Table[1][3], which is 200. Prize 0 means no win at all.
    /// </summary>
    public static TheoryData<int, long, string, bool> Draws => new()
    {
        { 4, 77, "77", true },
        { 4, 0, "200", true },
        { 0, 0, "", false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_drawn_win_shows_only_its_cell_and_offers_collect_and_double_up_and_no_win_offers_next(
        int prize, long win, string cell, bool won)
    {
        // This deal supplies the pay table and column 1. The draw reply below repeats neither, so
        // the screen must keep both from the deal.
        Dealt(0);
        Reply(Poker_UserCmd.DrawCard, Ok(new { Cards = new[] { 5, 6, 7, 8, 9 }, Flags = new[] { 0, 0, 1, 0, 0 }, Prize = prize, WinScore = win }));
        Press();

        Assert.Equal(2, Screen.C);
        Assert.Equal([5, 6, 7, 8, 9], _scene.Shown());
        Assert.Equal([false, false, true, false, false], Enumerable.Range(0, 5).Select(_scene.HoldShown));
        if (won)
        {
            Assert.Equal((true, true, false, false), _scene.Actions);
            for (var c = 0; c < 3; c++)
            {
                for (var r = 1; r <= 10; r++)
                {
                    // The column index is 1, the one chosen at the deal. Its cell in the prize's
                    // row keeps a figure and the other 29 cells read 0, yet the whole column stays
                    // lit.
                    var expected = c == 2 - 1 && r == prize ? cell : "0";
                    Assert.Equal(expected, _scene.Cell(c, r).Value);
                    Assert.Equal(c == 1, _scene.CellLit(c, r).ActiveSelf);
                }
            }
            Assert.All(Enumerable.Range(1, 10), r => Assert.Equal(r == prize, _scene.RankLit(r).ActiveSelf));
            Assert.Equal(1, Count("4.K"));
        }
        else
        {
            // Without a win, next takes the place of collect, while the double-up flag stays up.
            Assert.Equal((false, true, true, false), _scene.Actions);
        }
    }

    [Fact]
    public void Held_cards_stay_face_up_before_the_draw_and_each_still_adds_its_pause()
    {
        // One step moves the clock off zero, and the loops below step by a millisecond, so a
        // measured time overshoots the routine's own waits by little.
        World.Step(0.001f);
        var start = World.Clock.Elapsed;
        var turn = Screen.StartRoutine(Screen.UpdateFlag([1, 2, 3, 4, 5]));
        while (turn.IsRunning) World.Step(0.001f);
        var faces = World.Clock.Elapsed - start;
        // The five cards turn one after another, each taking two half turns and a pause, so the
        // times add up instead of overlapping.
        Assert.InRange(faces, 5 * (2 * Control.TurnHalf + Control.FacePause), 5 * (2 * Control.TurnHalf + Control.FacePause) + 0.03);

        // two held faces keep their pictures: no turn, only the pause after each
        start = World.Clock.Elapsed;
        // Faces 1 and 3 already show from the first run, so they are not turned and add one pause
        // each. The three backs add no time, hence two pauses in all and no further turn clip.
        var flips = Count(Control.TurnClip);
        turn = Screen.StartRoutine(Screen.UpdateFlag([1, Control.Back, 3, Control.Back, Control.Back]));
        while (turn.IsRunning) World.Step(0.001f);
        Assert.InRange(World.Clock.Elapsed - start, 2 * Control.FacePause, 2 * Control.FacePause + 0.01);
        Assert.Equal(flips, Count(Control.TurnClip));
        Assert.Equal([1, 55, 3, 55, 55], _scene.Shown());

        // five backs show in one frame
        turn = Screen.StartRoutine(Screen.UpdateFlag([56, 56, 56, 56, 56]));
        // With backs alone the routine has nothing to wait for, so it has ended by the time
        // StartRoutine returns, before any frame is stepped.
        Assert.False(turn.IsRunning);
        Assert.Equal([56, 56, 56, 56, 56], _scene.Shown());
    }

    // ---- failures -------------------------------------------------------------------------------

    public static TheoryData<string, string, bool> Failures => new()
    {
        { "Busy", "机台忙", true },
        { "StateError", Control.StateResetText, true },
        { "None", "余额不足", false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_refused_deal_shows_its_message_and_resynchronises_when_the_server_asks(string kind, string shown, bool sync)
    {
        // In the StateError case the server's message differs from the text expected on screen:
        // the screen must replace it with Control.StateResetText. The other messages are shown as
        // they came.
        var refusal = new JObject { ["Status"] = 0, ["Message"] = kind == "StateError" ? "状态错误" : shown };
        // The kind doubles as the name of the mark in the reply, so "Busy" becomes Busy = 1.
        // "None" adds no mark and is the case in which no resync may follow.
        if (kind != "None") refusal[kind] = 1;
        Reply(Poker_UserCmd.GetGameData, refusal);
        // The resync is answered with Gaming 0, so it finds no round on the server and the screen
        // can return to its start.
        Reply(Poker_UserCmd.EnterSite, Ok(new { Gaming = 0 }));
        Connect();
        Press();

        var toasts = _scene.Ms.Children.Select(o => o.GetComponent<MessagePanel>()).OfType<MessagePanel>().ToArray();
        // Single requires exactly one toast, so a resync that added its own message would fail
        // here.
        Assert.Equal(shown, Assert.Single(toasts).Txt!.Value);
        Assert.Equal(sync, Received().Any(m => m.Cmd == Poker_UserCmd.EnterSite));
        Assert.Equal(0, Screen.C);
        Assert.True(_scene.Start.Interactable);
        Assert.True(_scene.Actions.Idle || _scene.Actions.Double);
    }

    [Fact]
    public void A_sync_that_finds_a_drawn_hand_closes_it_and_one_that_finds_a_dealt_hand_shows_it()
    {
        // Gaming 2 is a drawn hand left open on the server. The sync has to send NextRound to
        // close it instead of showing it.
        Reply(Poker_UserCmd.EnterSite, Ok(new { Gaming = 2 }));
        Reply(Poker_UserCmd.NextRound, Ok());
        Connect();
        var sync = Screen.StartRoutine(Screen.SyncFromServer());
        Drive(() => !sync.IsRunning);
        Assert.Contains(Received(), m => m.Cmd == Poker_UserCmd.NextRound);
        Assert.Equal(0, Screen.C);

        // The second answer takes over for EnterSite. It carries Gaming 1 with cards, a pay table
        // and a bet, which is what the screen needs to rebuild a dealt hand.
        Reply(Poker_UserCmd.EnterSite, Ok(new
        {
            Gaming = 1, Cards = new[] { 7, 8, 9, 10, 11 }, Flags = new[] { 0, 1, 0, 0, 0 }, Prize = 10, Choose = 0, WinScore = 5,
            Bet = 40, PayTable = Table,
        }));
        sync = Screen.StartRoutine(Screen.SyncFromServer());
        // The end of the routine is not enough here: the wait also asks for 11 on the fifth card,
        // so that the checks below see the complete hand.
        Drive(() => !sync.IsRunning && _scene.Shown()[4] == 11);
        Assert.Equal(1, Screen.C);
        Assert.Equal(1, _game.Gaming);
        // The restored win of 5 goes to Peifu and the bet of 40 into the bet text, so a draw goes
        // on with the server's figures.
        Assert.Equal(5, _game.Peifu);
        Assert.Equal("40", _scene.BetText.Value);
        Assert.Equal((false, true, false, true), _scene.Actions);
        Assert.True(_scene.RankLit(10).ActiveSelf);
        Assert.Equal([false, true, false, false, false], Enumerable.Range(0, 5).Select(_scene.HoldShown));
    }

    [Fact]
    public void The_watchdog_releases_a_start_press_held_for_more_than_25_seconds()
    {
        // The busy state is set by hand with no request behind it, the situation the watchdog is
        // meant to clear. The button is disabled and the four elements hidden so that their return
        // can be checked.
        Screen.Starting = true;
        Screen.KS = true;
        Screen.C = 1;
        Screen._busySince = World.Clock.Elapsed;
        _scene.Start.Interactable = false;
        foreach (var i in new[] { 1, 2, 3, 4 }) _scene.Bu(i).SetActive(false);

        // After 24 seconds nothing may have changed; two more seconds pass the 25-second limit.
        World.Step(1f, 24);
        Assert.True(Screen.KS);
        World.Step(1f, 2);

        // The log line gives the values from before the release, hence KS=True although the flag
        // is down afterwards.
        Assert.True(LoggedLine(LogLevel.Warning, "[Poker] watchdog: 闸门超时，强制恢复机台 (C=1, KS=True)"));
        Assert.False(Screen.KS || Screen.Starting);
        Assert.Equal(0, Screen._busySince);
        Assert.True(_scene.Start.Interactable);
        Assert.Equal((false, true, false, true), _scene.Actions);
    }

    [Fact]
    public void While_a_deal_s_request_still_runs_after_25_seconds_the_watchdog_waits_and_no_second_deal_starts()
    {
        // a server that answers nothing: a collect holds the request gate, the deal waits for it, sends and waits
        Connect();
        // The collect holds the request gate first, so the deal spends time waiting for the gate
        // and then more on its own unanswered send. That stretches the deal past 25 seconds.
        _game.StartRoutine(_game.Request(Poker_UserCmd.CollectScore, null));
        World.Step(Frame);
        Screen.StartG();
        for (var t = 0f; t < 26; t += Frame) World.Step(Frame);
        Assert.True(_game.InFlight, "the deal's request should still run");
        // Time alone must not release the screen: as long as the request is in flight, a release
        // would let a second deal start beside the first.
        Assert.True(Screen.Starting && Screen.KS, "the watchdog released a gate whose request still runs");

        Screen.StartG(); // a second press while the first deal runs: nothing, not even its sound
        Assert.Equal(1, Count(Control.ButtonClip));
        // The deal's own time limits end it, with up to 40 more seconds of engine time allowed for
        // that.
        Drive(() => !_game.InFlight && !Screen.Starting && !Screen.KS, maxSeconds: 40);

        // the deal's own failure path released the gate, not the watchdog
        Assert.False(LoggedLine(LogLevel.Warning, "[Poker] watchdog: 闸门超时，强制恢复机台 (C=0, KS=True)"));
        Assert.True(_scene.Start.Interactable);
    }

    // ---- next, collect, reset ---------------------------------------------------------------------

    [Fact]
    public void Next_after_a_drawn_hand_without_a_win_ends_the_round_and_returns_to_the_ready_state()
    {
        // The deal has a prize and the draw has none, so the pay display lit by the deal must be
        // cleared by what follows.
        Dealt(9);
        Reply(Poker_UserCmd.DrawCard, Ok(new { Cards = new[] { 5, 6, 7, 8, 9 }, Flags = new int[5], Prize = 0, WinScore = 0 }));
        Reply(Poker_UserCmd.NextRound, Ok(new { Coin = 5000, Credit = 960 }));
        Press();

        _scene.Bu(Control.NextButton).GetComponent<Button>()!.OnClick.Invoke();
        // No frame is stepped between the click and these checks: the screen returns to ready at
        // once, without waiting for the server. The credit of 960 comes later with the NextRound
        // reply, which is what the Drive below waits for.
        Assert.Equal(0, Screen.C);
        Assert.Equal(0, _game.Gaming);
        Assert.Equal(-1, Screen.Choose);
        Assert.True(Screen.ST);
        Assert.Equal((false, true, false, true), _scene.Actions);
        Assert.All(Enumerable.Range(1, 10), r => Assert.False(_scene.CellLit(1, r).ActiveSelf));
        Drive(() => _scene.CreditText.Value == "960");
        Assert.Equal([56, 56, 56, 56, 56], _scene.Shown());
        Assert.Contains(Received(), m => m.Cmd == Poker_UserCmd.NextRound);
    }

    [Fact]
    public void Collect_after_a_drawn_win_takes_it_and_goes_on_to_the_next_hand()
    {
        Dealt(0);
        Reply(Poker_UserCmd.DrawCard, Ok(new { Cards = new[] { 5, 6, 7, 8, 9 }, Flags = new int[5], Prize = 8, WinScore = 45 }));
        Reply(Poker_UserCmd.CollectScore, Ok(new { Coin = 5000, Credit = 1035 }));
        Press();

        _scene.Bu(Control.CollectButton).GetComponent<Button>()!.OnClick.Invoke();
        // As with next, the screen is ready before the reply arrives. The later credit, 1035, is
        // the deal's 990 plus the win of 45.
        Assert.Equal(0, Screen.C);
        Assert.Equal((false, true, false, true), _scene.Actions);
        Drive(() => _scene.CreditText.Value == "1035");
        Assert.Equal(1, Count(Control.CollectClip));
        // The collect ends the round on the server by itself, so no NextRound may follow it.
        Assert.DoesNotContain(Received(), m => m.Cmd == Poker_UserCmd.NextRound);
    }

    // ---- attract display, figures, layout ---------------------------------------------------------

    /// <summary>Always the lowest value: the shuffle keeps its order.</summary>
    private sealed class LowestRandom : Random
    {
        public override int Next(int minValue, int maxValue) => minValue;
    }

    [Fact]
    public void The_attract_display_shows_three_pay_schedules_times_the_bet_every_half_second()
    {
        // With the lowest value drawn each time, the shuffle leaves the schedules in order and the
        // figures can be written down in advance. Two steps of 0.3 seconds pass the half-second
        // mark once.
        Screen.random = new LowestRandom();
        _scene.BetText.Value = "10";
        World.Step(0.3f);
        World.Step(0.3f);

        // With a bet of 10, the first figures 500, 480 and 460 of three schedules show as 5000,
        // 4800 and 4600.
        Assert.Equal("5000", _scene.Cell(0, 1).Value);
        Assert.Equal("4800", _scene.Cell(1, 1).Value);
        Assert.Equal("4600", _scene.Cell(2, 1).Value);
        Assert.Equal("600", _scene.Cell(0, 4).Value);
        Assert.Equal("10", _scene.CellLit(2, 10).GetComponent<Text>()!.Value);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(_scene.Suit(i).ActiveSelf));
        Assert.Equal("花色/00", _scene.Suit(0).GetComponent<Image>()!.Sprite!.Name);

        // The fixed seed makes the 20 rounds repeatable, and each step of 0.51 seconds is just
        // long enough for one change of display.
        Screen.random = new Random(7);
        for (var round = 0; round < 20; round++)
        {
            World.Step(0.51f);
            // For each column this finds the schedule whose ten figures, times the bet of 10,
            // match the cells; -1 means that no schedule does. Three different row numbers prove
            // that no schedule is shown twice.
            var rows = Enumerable.Range(0, 3).Select(c => Array.FindIndex(Screen.O, row =>
                Enumerable.Range(1, 10).All(r => _scene.Cell(c, r).Value == (row[r - 1] * 10L).ToString()))).ToArray();
            Assert.DoesNotContain(-1, rows);
            Assert.Equal(3, rows.Distinct().Count());
        }
    }

    /// <summary>
    /// Taking 5 of 5 must give the whole range. Asking for 4 distinct values below 3, for values
    /// below 0, or for no values gives an empty array, not a shorter or repeating one.
    /// </summary>
    [Theory]
    [InlineData(11, 3, 3)]
    [InlineData(5, 5, 5)]
    [InlineData(3, 4, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(4, 0, 0)]
    public void Random_unique_ints_are_distinct_values_below_x_or_none(int x, int y, int count)
    {
        // The picks are random, so each case runs 50 times. On an empty result the range check
        // passes without looking at anything, and the count carries the test.
        for (var round = 0; round < 50; round++)
        {
            var values = Screen.GetRandomUniqueInts(x, y);
            Assert.Equal(count, values.Length);
            Assert.Equal(count, values.Distinct().Count());
            Assert.All(values, v => Assert.InRange(v, 0, x - 1));
        }
    }

    [Fact]
    public void The_pools_show_largest_first_and_the_credit_follows_the_server()
    {
        // The pools go in unsorted and must come out by size, whichever pool they belong to.
        _init.SetPools(300, 9000, 20, 4000, 57);
        Assert.Equal(["9000", "4000", "300", "20"], Enumerable.Range(0, 4).Select(i => _scene.Pool(i).Value));
        Assert.Equal("57", _scene.Progress.Value);

        _init.SetFromServer(10, 12345, 0);
        Assert.Equal("12345", _scene.CreditText.Value);
        // The double-up panel has its own credit text, which must follow the same update.
        Assert.Equal("12345", _scene.Guess!.Object.Find("Panel/Credit/Amount")!.GetComponent<Text>()!.Value);

        // Setting the fields changes nothing on screen until SendMessege passes them on. Five
        // billion does not fit 32 bits, so the display stops at 2147483647 instead of wrapping.
        // The new pool value 1 replaces the 300 and sorts last.
        _init.Credit = 5_000_000_000;
        _init.pool[0] = 1;
        _init.SendMessege();
        Assert.Equal(int.MaxValue.ToString(), _scene.CreditText.Value);
        Assert.Equal(["9000", "4000", "20", "1"], Enumerable.Range(0, 4).Select(i => _scene.Pool(i).Value));
        _scene.BetText.Value = "25";
        Assert.Equal(25, Screen.CurrentBet);
        // Text that is no number counts as a bet of 0 instead of throwing.
        _scene.BetText.Value = "x";
        Assert.Equal(0, Screen.CurrentBet);
    }

    [Fact]
    public void A_change_of_screen_size_lays_the_buttons_out_again_in_the_same_frame()
    {
        EngineScreen.SetSize(1000, 500);
        World.Step(Frame);

        // The layout box is 95% of the width, 950, which leaves 25 on each side. The side margin
        // is 2.5% of the box, 23.75, so left edges belong at 48.75 and right edges at 951.25.
        var box = 1000 * 0.95f;
        var switchNode = _scene.Ms.Find("Table/Switch")!.Transform;
        Assert.Equal(25 + 0.025f * box, LeftEdge(switchNode), 2);
        Assert.Equal(25 + 0.025f * box, LeftEdge(_scene.Bu(Control.DoubleButton).Transform), 2);
        foreach (var t in new[] { _scene.Bu(1).Transform, _scene.Bu(3).Transform, _scene.Bu(4).Transform, _scene.Ms.Find("Table/CancelBet")!.Transform })
            Assert.Equal(975 - 0.025f * box, RightEdge(t), 2);
        var cancelTop = Control.TopEdge(_scene.Ms.Find("Table/CancelBet")!.Transform);
        // The gap above the cancel button is 1.2% of 480, which is 5.76 and beats the minimum of
        // 4. The row's bottom is the cancel button's top plus that gap, but not below 14.
        var expectedBottom = MathF.Max(10 + 4, cancelTop + MathF.Max(0.012f * (490 - 10), 4));
        Assert.Equal(expectedBottom, Control.BottomEdge(_scene.Bu(Control.IdleElement).Transform), 2);
        Assert.Equal(expectedBottom, Control.BottomEdge(_scene.Bu(Control.NextButton).Transform), 2);
        Assert.True(Screen._hudDone);
    }

    private static float LeftEdge(Transform t) => Corners(t).Min(c => c.X);

    private static float RightEdge(Transform t) => Corners(t).Max(c => c.X);

    /// <summary>
    /// Returns world corners, and the edge helpers take the smallest or largest X, so they do not
    /// depend on the order of the corners or on the pivot.
    /// </summary>
    private static System.Numerics.Vector3[] Corners(Transform t)
    {
        var corners = new System.Numerics.Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return corners;
    }
}
