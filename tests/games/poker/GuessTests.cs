/*
 * Exercises the double-up round through opening, guessing, climbing the ladder, collecting and
 * reset, reading results back from the scene objects a player would see. A typical test registers
 * a canned server answer, calls one of the GUESS methods, lets Drive step the clock until a
 * condition holds, and then checks texts, sprites and active flags. The answer has to be
 * registered before the call that triggers its request. Three pieces of panel state steer the
 * waiting: JD is the current rung, or -1 when no ladder is in play, YX stays set from a guess
 * until it is refused, continued or reset, and DH is set while a card is being revealed. Tests of
 * the reveal or the count-up alone skip the server and start OpenPoker or CountWin directly as
 * routines.
 */
using System.Collections;
using System.Numerics;
using Assets.Code.Poker;
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using PokerMachine;

namespace Tests.Games.Poker;

/// <summary>The double-up panel against a poker server stand-in, on the engine's hand-driven clock.</summary>
public class GuessTests : PokerMachineTestHost
{
    private readonly Guess _guess;

    public GuessTests()
    {
        _guess = _scene.Guess!;
    }

    /// <summary>
    /// Starts the body as a routine on the panel and steps the clock until it has finished, so a
    /// caller can assert on the end state straight away.
    /// </summary>
    private void Run(IEnumerator body)
    {
        var routine = _guess.StartRoutine(body);
        Drive(() => !routine.IsRunning);
    }

    // ---- scene reads ----------------------------------------------------------------------------

    private SceneObject Panel => _guess.Object.GetChild(1);
    /// <summary>
    /// Shown exactly when the panel is hidden; opening, collecting and reset swap the two. These
    /// accessors find objects by child index on each read, so reordering the panel's children
    /// breaks the tests without a compile error.
    /// </summary>
    private SceneObject Closed => _guess.Object.GetChild(0);
    private SceneObject Button(int i) => Panel.GetChild(0).GetChild(i);
    private SceneObject CollectLit => Button(2).GetChild(0);
    private Text Rung(int i) => Panel.GetChild(1).GetChild(0).GetChild(i).GetChild(0).GetComponent<Text>()!;
    /// <summary>
    /// There are five markers for six rungs. The marker with the index of the current rung is lit:
    /// marker 0 on opening, marker 1 after the first win.
    /// </summary>
    private SceneObject Marker(int i) => Panel.GetChild(1).GetChild(1).GetChild(i);
    private Image BigCard => Panel.GetChild(1).GetChild(2).GetComponent<Image>()!;
    private Image Decoration(int i) => Panel.GetChild(1).GetChild(3).GetChild(i).GetComponent<Image>()!;
    private SceneObject Lose => Panel.GetChild(1).GetChild(4).GetChild(0);
    private SceneObject Win => Panel.GetChild(1).GetChild(4).GetChild(1);
    private Text PanelCredit => Panel.GetChild(2).GetChild(0).GetComponent<Text>()!;
    private Vector2 PanelAt => ((RectTransform)Panel.Transform).AnchoredPosition;

    /// <summary>
    /// Brings the panel to the point where a guess can be made: connected, ladder at rung 0, panel
    /// at home and all six board cards face up. Tests that go on to guess or collect start here and
    /// register their own further answers.
    /// </summary>
    private void Open()
    {
        Reply(Poker_UserCmd.GuessEnter, Ok(new { Ladder = new[] { 1, 2, 4, 8, 16, 32 }, BaseScore = 10, LadderIndex = 0, Coin = 100, Credit = 500 }));
        Connect();
        _game.Gaming = 2;
        _game.Peifu = 10;
        _guess.GUESS();
        // Position alone would not prove that the panel has opened, because it also rests at home
        // once closed. JD must have left -1 for 0 as well.
        Drive(() => _guess.JD == 0 && PanelAt == _guess.panelHome && !_guess.IsDestroyed);
        // The cards may still show their backs when the slide ends, so the deal is awaited
        // separately.
        Drive(() => Enumerable.Range(0, 6).All(i => PokerMachineScene.Id(Decoration(i).Sprite) != Control.Back));
    }

    // ---- opening --------------------------------------------------------------------------------

    [Fact]
    public void Opening_shows_the_ladder_of_the_servers_amounts_slides_the_panel_in_and_deals_six_distinct_cards()
    {
        // The bet text is what the opening request must carry, checked below as Bet 20.
        _scene.BetText.Value = "20";
        Reply(Poker_UserCmd.GuessEnter, Ok(new { Ladder = new[] { 1, 2, 4, 8, 16, 32 }, BaseScore = 10, LadderIndex = 0, Coin = 100, Credit = 500 }));
        Connect();
        _game.Gaming = 2;
        _game.Peifu = 10;
        _guess.GUESS();
        // Stops as soon as the panel appears, so that its starting height can be checked before
        // the slide has brought it down.
        Drive(() => Panel.ActiveSelf);
        Assert.False(Closed.ActiveSelf);
        Assert.True(PanelAt.Y > _guess.panelHome.Y + 300, "the panel starts one height above its home");
        Drive(() => PanelAt == _guess.panelHome);
        Drive(() => Enumerable.Range(0, 6).All(i => PokerMachineScene.Id(Decoration(i).Sprite) != Control.Back));

        Assert.Equal(20, Received().Single(m => m.Cmd == Poker_UserCmd.GuessEnter).Data["Bet"]!.Value<int>());
        // Each rung shows its ladder factor times BaseScore: 1 * 10 gives 10, and 32 * 10 gives
        // 320 at the top.
        Assert.Equal(["10", "20", "40", "80", "160", "320"], Enumerable.Range(0, 6).Select(i => Rung(i).Value));
        Assert.Equal(Guess.LitRung, Rung(0).Color);
        Assert.All(Enumerable.Range(1, 5), i => Assert.Equal(Guess.RungColour, Rung(i).Color));
        Assert.Equal([true, false, false, false, false], Enumerable.Range(0, 5).Select(i => Marker(i).ActiveSelf));
        Assert.True(Button(0).ActiveSelf && Button(1).ActiveSelf);
        Assert.False(Button(3).ActiveSelf || CollectLit.ActiveSelf || Lose.ActiveSelf || Win.ActiveSelf);
        Assert.Equal(6, _guess.ZS.Distinct().Count());
        Assert.All(_guess.ZS, c => Assert.InRange(c, 1, 52));
        // The sprites must show the same cards, in the same order, as ZS, since the reveal later
        // compares the drawn card with that array.
        Assert.Equal(_guess.ZS, Enumerable.Range(0, 6).Select(i => PokerMachineScene.Id(Decoration(i).Sprite)));
        Assert.Equal("500", PanelCredit.Value);
        Assert.Equal(0, _guess.JD);
    }

    [Fact]
    public void A_refused_opening_shows_nothing()
    {
        Reply(Poker_UserCmd.GuessEnter, new JObject { ["Status"] = 0, ["Message"] = "不能猜" });
        Connect();
        _guess.GUESS();
        Drive(() => Received().Length > 0 && !_game.InFlight);
        // Thirty more frames after the answer give a panel that opened by mistake time to appear;
        // without them the checks could pass too early.
        World.Step(Frame, 30);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Closed.ActiveSelf);
        Assert.Equal(-1, _guess.JD);
    }

    // ---- guessing -------------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 8, true)]
    [InlineData(1, 13, true)]
    [InlineData(1, 7, false)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(0, 8, false)]
    [InlineData(0, 7, true)]
    [InlineData(0, 1, true)]
    [InlineData(2, 3, false)]
    public void Big_wins_on_0_or_8_and_above_and_small_on_1_to_7(int sorB, int bs, bool wins) =>
        Assert.Equal(wins, Guess.Wins(sorB, bs));

    [Fact]
    public void A_won_guess_climbs_a_rung_offers_continue_and_continue_deals_anew()
    {
        Open();
        Reply(Poker_UserCmd.GuessBet, Ok(new { Value = 5, BS = 9, IsWin = true, LadderIndex = 1, Peifu = 20 }));
        _guess.GUESSBig();
        Assert.False(Button(1).ActiveSelf);
        // This second press falls while the first guess is pending and must be ignored; only one
        // GuessBet with Size 1 may reach the server.
        _guess.GUESSSmall();
        // DH is still false until the server's answer starts the reveal, so its rise is awaited
        // before its fall. Waiting only for the fall would end at once, before anything had
        // happened.
        Drive(() => _guess.DH);
        Assert.True(_scene.Played().Contains("roll"));
        Drive(() => !_guess.DH);

        Assert.Single(Received(), m => m.Cmd == Poker_UserCmd.GuessBet);
        Assert.Equal(1, Received().Single(m => m.Cmd == Poker_UserCmd.GuessBet).Data["Size"]!.Value<int>());
        Assert.Equal(1, _guess.JD);
        Assert.True(Win.ActiveSelf);
        Assert.True(Button(3).ActiveSelf);
        Assert.True(Marker(1).ActiveSelf);
        // Full opacity shows that the marker left behind is not stuck halfway through a blink.
        Assert.Equal(1f, Marker(0).GetComponent<Image>()!.Color.a);
        Assert.Equal(Guess.LitRung, Rung(1).Color);
        Assert.Contains(Guess.WinClip, _scene.Played());
        Assert.False(_scene.Sound.Roll!.IsPlaying);
        Assert.Equal(Vector3.One, Win.Transform.LocalScale);

        // After a win a new guess stays blocked until GUESSContinue clears YX, so this press must
        // not send a second bet.
        _guess.GUESSBig();
        Assert.Single(Received(), m => m.Cmd == Poker_UserCmd.GuessBet);

        _guess.GUESSContinue();
        Assert.False(_guess.YX);
        Assert.False(_game.GuessRun);
        Assert.Equal(Control.Back, PokerMachineScene.Id(BigCard.Sprite));
        Assert.False(Win.ActiveSelf || Button(3).ActiveSelf);
        Assert.True(Button(0).ActiveSelf && Button(1).ActiveSelf);
    }

    [Fact]
    public void A_lost_guess_zeroes_the_ladder_and_leaves_only_collect()
    {
        Open();
        Reply(Poker_UserCmd.GuessBet, Ok(new { Value = 30, BS = 4, IsWin = false, LadderIndex = 0, Peifu = 0 }));
        _guess.GUESSBig();
        Drive(() => _guess.DH);
        Drive(() => !_guess.DH);

        // A loss wipes the amounts on all rungs, not just the current one, and leaves JD at 0
        // rather than -1. Further guesses are still refused, as the press below shows.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal("0", Rung(i).Value));
        Assert.True(Lose.ActiveSelf && CollectLit.ActiveSelf);
        Assert.False(Button(3).ActiveSelf);
        Assert.Equal(0, _guess.JD);
        Assert.Contains(Guess.LoseClip, _scene.Played());
        _guess.GUESSSmall();
        Assert.Single(Received(), m => m.Cmd == Poker_UserCmd.GuessBet);
    }

    [Fact]
    public void A_refused_guess_offers_big_and_small_again()
    {
        Open();
        // Holds back the server's answer until the hidden button has been checked. Otherwise a
        // quick refusal could bring the button back first and make the check depend on timing. The
        // ten-second limit keeps the handler from waiting for ever if the test fails before
        // releasing it.
        using var held = new ManualResetEventSlim();
        Peer.On(Poker_UserCmd.GuessBet, m =>
        {
            held.Wait(TimeSpan.FromSeconds(10)); // the refusal comes only after the button has been looked at
            m.Reply(new JObject { ["Status"] = 0, ["Message"] = "忙" });
            CountAnswer();
        });
        _guess.GUESSSmall();
        Assert.False(Button(0).ActiveSelf);
        held.Set();
        Drive(() => !_guess.YX);
        Assert.True(Button(0).ActiveSelf && Button(1).ActiveSelf);
        Assert.False(_guess.DH);
    }

    /// <summary>
    /// Board, drawn card and expected card. Cards of one rank lie 13 apart, so a drawn 5 already on
    /// the board shows as 18, and a drawn 18 with 5 and 18 taken shows as 31. With 5, 18, 31 and 44
    /// all taken no suit is free and 44 stays; a 9 that is not on the board is shown unchanged.
    /// </summary>
    public static TheoryData<int[], int, int> Decorations => new()
    {
        { [5, 1, 2, 3, 4, 6], 5, 18 },
        { [5, 18, 1, 2, 3, 4], 18, 31 },
        { [5, 18, 31, 1, 2, 3], 31, 44 },
        { [5, 18, 31, 44, 1, 2], 44, 44 },
        { [13, 1, 2, 3, 4, 5], 13, 26 },
        { [1, 2, 3, 4, 6, 7], 9, 9 },
    };

    [Theory]
    [MemberData(nameof(Decorations))]
    public void A_drawn_card_lying_on_the_board_shows_in_the_first_free_suit_of_its_rank(int[] board, int drawn, int shown)
    {
        // The board is set by hand, so neither a server nor a deal is needed.
        _guess.ZS = board;
        _guess.JD = 0;
        Run(_guess.OpenPoker(drawn, 3, 0));
        Assert.Equal(shown, PokerMachineScene.Id(BigCard.Sprite));
    }

    /// <summary>Counts up through each range, so that every rolled card differs from the last.</summary>
    private sealed class CountingRandom : Random
    {
        private int _n;
        /// <summary>
        /// A range from 1 up to but excluding 53 yields 1, 2, 3 and so on to 52, then 1 again. The
        /// range must not be empty, or the remainder divides by zero.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue + _n++ % (maxValue - minValue);
    }

    [Fact]
    public void The_card_rolls_for_about_1_8_seconds_slowing_from_0_05_towards_0_3_seconds_a_card()
    {
        _guess.random = new CountingRandom();
        _guess.JD = 0;
        var changes = new List<double>();
        var last = PokerMachineScene.Id(BigCard.Sprite);
        var start = World.Clock.Elapsed;
        // Started without Run, because the loop below has to watch the card between steps. The
        // last argument 0 marks a loss, which is why the loop waits for the Lose object.
        var reveal = _guess.StartRoutine(_guess.OpenPoker(7, 9, 0));
        for (var frame = 0; frame < 1000 && !Lose.ActiveSelf; frame++)
        {
            var id = PokerMachineScene.Id(BigCard.Sprite);
            if (id != last) changes.Add(World.Clock.Elapsed - start);
            last = id;
            // Steps of 5 ms are fine enough to measure gaps of about 50 ms; 1000 of them cap the
            // wait at five seconds.
            World.Step(0.005f);
        }
        // The routine outlives the moment the result appears, so the elapsed time is taken at that
        // moment and not at the routine's end.
        Assert.True(reveal.IsRunning);
        Assert.InRange(World.Clock.Elapsed - start, 1.8, 2.2);
        Assert.Equal(7, PokerMachineScene.Id(BigCard.Sprite));
        var gaps = changes.Zip(changes.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(gaps[0], 0.045, 0.06);
        Assert.InRange(gaps[^2], 0.2, 0.31);
        Assert.True(gaps.Length is > 8 and < 20, "rolled cards: " + changes.Count);
    }

    [Fact]
    public void After_five_wins_the_ladder_ends_without_continue_with_the_top_rung_red_and_no_marker_blinking()
    {
        _guess.JD = 0;
        for (var win = 1; win <= 5; win++)
        {
            Run(_guess.OpenPoker(3, 0, 1));
            if (win < 5)
            {
                Assert.Equal(win, _guess.JD);
                Assert.True(Button(3).ActiveSelf);
                // Hidden by hand so that the next round's check proves that the new win showed the
                // button, not a leftover from this one.
                Button(3).SetActive(false);
            }
        }
        // The fifth win sets JD to -1 instead of 5, so the ladder counts as finished even though
        // rung 5 stays lit.
        Assert.Equal(-1, _guess.JD);
        Assert.False(Button(3).ActiveSelf);
        Assert.True(CollectLit.ActiveSelf && Win.ActiveSelf);
        Assert.Equal(Guess.LitRung, Rung(5).Color);
        // Lets time pass so that a marker still blinking would show a changed opacity.
        World.Step(0.3f);
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1f, Marker(i).GetComponent<Image>()!.Color.a));
    }

    // ---- collect --------------------------------------------------------------------------------

    [Theory]
    [InlineData(1000, 25, 40)]
    [InlineData(30, 1, 30)]
    [InlineData(41, 2, 21)]
    public void A_count_up_moves_the_win_into_the_credit_in_steps_of_a_fortieth(long win, long step, int ticks)
    {
        var tier = Rung(2);
        var seen = new List<string>();
        var credits = new List<string>();
        var count = _guess.StartRoutine(_guess.CountWin(2, win, 100, 100 + (int)win));
        for (var frame = 0; frame < 1000 && count.IsRunning; frame++)
        {
            if (seen.Count == 0 || seen[^1] != tier.Value) seen.Add(tier.Value);
            credits.Add(_scene.CreditText.Value);
            World.Step(0.02f);
        }
        // The first step is taken as soon as the routine starts, before the clock moves, so the
        // full win is not among the recorded values.
        Assert.Equal((win - step).ToString(), seen[0]);
        Assert.Equal(ticks, seen.Count);
        Assert.Equal("0", tier.Value);
        Assert.Equal((100 + win).ToString(), _scene.CreditText.Value);
        Assert.Equal((100 + win).ToString(), PanelCredit.Value);
        Assert.Equal((100 + step).ToString(), credits[0]);
        Assert.Equal(Control.CollectClip, _scene.Played()[^1]);
    }

    [Fact]
    public void Collecting_a_win_asks_the_server_counts_it_in_closes_the_panel_and_goes_on_to_the_next_hand()
    {
        Open();
        // Credit starts at 500, so counting in the win of 1000 ends on the 1500 that the server
        // reports.
        _init.SetFromServer(100, 500, 0);
        Reply(Poker_UserCmd.CollectScore, Ok(new { Coin = 100, Credit = 1500 }));
        _game.Gaming = 3;
        _game.Peifu = 1000;
        // Selects the rung whose amount is counted down, here rung 1.
        _game.ResLadderIndex = 1;
        _scene.Screen.C = 2;

        _guess.GUESSRecycling();
        // Waits for the first step: 1000 / 40 = 25 leaves 975 on the rung and brings the credit to
        // 525.
        Drive(() => Rung(1).Value == "975");
        Assert.Equal("525", _scene.CreditText.Value);
        // Pressed again in the middle of the count, which must neither send a second request nor
        // count the win twice.
        _guess.GUESSRecycling();
        Drive(() => !_guess.collecting);

        Assert.Single(Received(), m => m.Cmd == Poker_UserCmd.CollectScore);
        Assert.Equal("1500", _scene.CreditText.Value);
        Assert.Equal("1500", PanelCredit.Value);
        Assert.Equal("0", Rung(1).Value);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Closed.ActiveSelf);
        Assert.Equal(_guess.panelHome, PanelAt);
        Assert.Equal(0, _scene.Screen.C);
        Assert.Equal(0, _game.Gaming);
    }

    [Fact]
    public void Collecting_without_a_win_only_slides_the_panel_out_and_goes_on()
    {
        Open();
        _game.Gaming = 0;
        _game.Peifu = 0;
        // A nonzero value, so that finding 0 afterwards proves the screen moved on to the next
        // hand.
        _scene.Screen.C = 2;
        _guess.GUESSRecycling();
        Drive(() => !_guess.collecting);
        Assert.DoesNotContain(Received(), m => m.Cmd == Poker_UserCmd.CollectScore);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(0, _scene.Screen.C);
    }

    [Fact]
    public void A_refused_collect_leaves_the_panel_open_with_its_amounts()
    {
        Open();
        Reply(Poker_UserCmd.CollectScore, new JObject { ["Status"] = 0, ["Message"] = "失败" });
        _game.Gaming = 3;
        _game.Peifu = 40;
        _guess.GUESSRecycling();
        Drive(() => !_guess.collecting);
        Assert.True(Panel.ActiveSelf);
        // The amounts must be untouched, which shows that the count-down does not begin before the
        // server has agreed.
        Assert.Equal(["10", "20", "40", "80", "160", "320"], Enumerable.Range(0, 6).Select(i => Rung(i).Value));
        Assert.Equal(_guess.panelHome, PanelAt);
    }

    [Fact]
    public void The_screens_reset_closes_the_panel_at_once_whatever_runs()
    {
        Open();
        Reply(Poker_UserCmd.GuessBet, Ok(new { Value = 5, BS = 9, IsWin = true, LadderIndex = 1, Peifu = 20 }));
        _guess.GUESSBig();
        Drive(() => _guess.DH);
        // Goes a few frames into the reveal so that the reset has a running routine and a playing
        // roll sound to stop.
        World.Step(Frame, 10);

        _scene.Screen.ResetForNewRoom(false);
        Assert.False(_guess.DH || _guess.YX || _guess.collecting);
        Assert.Equal(-1, _guess.JD);
        Assert.False(Panel.ActiveSelf);
        Assert.True(Closed.ActiveSelf);
        Assert.False(_scene.Sound.Roll!.IsPlaying);
        Assert.True(Button(0).ActiveSelf && Button(1).ActiveSelf);
        // The Win object must be back at normal size, or the next win would start from a leftover
        // scale.
        Assert.Equal(Vector3.One, Win.Transform.LocalScale);
    }
}
