/*
 * Plays the double-up dice game from the stake to the result. Main.StartGaming opens the screen,
 * the choice panel appears after about 2.5 s, a choice takes the stake from User.Gold and sends a
 * request, and the server's reply decides what is shown and paid. Tests script that reply with
 * Throw() or a handler of their own, and read the sent requests through NextRequest() and
 * Received. Amounts are whole units in which 10000 reads as 1.00, and the player starts with
 * 1,000,000.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>The double-up dice game against a stand-in game server, on the hand-driven clock.</summary>
public abstract class GamingLayoutTests<TGame> : SlotScreenTest<TGame> where TGame : ISlotGame
{
    private readonly SlotGamingLayout<TGame> _screen;
    private readonly Animator _makers, _left, _right, _size;
    private readonly SlotGamingBoson<TGame> _boson;
    private readonly Image _dice, _die1, _die2;
    private readonly Button _next;

    protected GamingLayoutTests()
    {
        _screen = AddDiceScreen();
        var root = _screen.Object;
        (_makers, _left, _right, _size) = (_screen.AnimMakers!, _screen.AnimLeft!, _screen.AnimRight!, _screen.AnimSize!);
        _boson = _screen.Boson!;
        var boson = _boson.Object;
        _dice = boson.GetComponent<Image>()!;
        _next = _screen.BtnNext!;
        _die1 = new SceneObject("Die1", boson).AddComponent<Image>();
        _die2 = new SceneObject("Die2", boson).AddComponent<Image>();
        _boson.Boson = new Image?[] { _die1, _die2 };
        _boson.AllBoson = Enumerable.Range(1, 6).Select(Face).ToArray();
        // Only sums 7 and 3 get pictures here. Sum 3 has the single pair 12, so its faces can be
        // asserted whatever index the random source draws.
        _boson.Num7 = new[] { Picture(25), Picture(16), Picture(34) };
        _boson.Num3 = new[] { Picture(12) };
        _screen.TxtResult = TextUnder(root, "Result");
        // The screen starts hidden, so a test sees it only once StartGaming has opened it.
        root.SetActive(false);
    }

    private static Sprite Face(int face) => new(Texture2D.FromRgba(1, 1, new byte[4])) { Name = "face" + face };

    private static Sprite Picture(int pair) => new(Texture2D.FromRgba(1, 1, new byte[4])) { Name = "pair" + pair };

    /// <summary>
    /// Scripts the server's answer to the next throws. The request is recorded before the reply
    /// goes out, so it can be inspected by the time the result shows.
    /// </summary>
    private void Throw(bool isWin, int value, int winScore, int pressure) =>
        Peer.On(SlotUserCmd.GetGamingData, m =>
        {
            Received.Add(m);
            m.Reply(Success(new JObject
            {
                ["IsWin"] = isWin,
                ["Value"] = value,
                ["WinScore"] = winScore,
                ["PressureScore"] = pressure,
            }));
        });

    /// <summary>Enters with a stake and waits until the choice panel is up.</summary>
    private void EnterAndWaitForChoice(int stake)
    {
        Main.StartGaming(stake);
        // Steps over the opening's 2.5 s first; StepUntil then takes up whatever frames are still
        // missing.
        Step(2.5f);
        StepUntil(() => _size.Object.ActiveSelf, "the choice panel never came up");
    }

    /// <summary>
    /// The numbers are those the request carries as Size: 1 for big, -1 for small, and 0 for
    /// equals.
    /// </summary>
    private static void Choose(SlotGamingLayout<TGame> screen, int size)
    {
        switch (size)
        {
            case 1: screen.ClickBig(); break;
            case -1: screen.ClickSmall(); break;
            default: screen.ClickEquals(); break;
        }
    }

    [Fact]
    public void A_game_opens_with_the_banker_starting_the_dice_hidden_and_the_choice_panel_up_after_2_5_s()
    {
        Main.StartGaming(5000);

        Assert.True(_makers.GetBool("Start"));
        Assert.False(_size.Object.ActiveSelf);
        Assert.False(_boson.Object.ActiveSelf);
        Assert.False(_screen.OverPanel!.ActiveSelf);
        Assert.Equal("B_Background", Music());
        Assert.Contains("yaosaizi", Playing());
        // Right after opening the text still holds the raw stake. The per-frame update turns it
        // into money, 5000 / 10000 = 0.50, as checked further down.
        Assert.Equal("5000", _screen.NowGetlScore!.Value);

        Step(1.1f);
        Assert.False(_makers.GetBool("Start"));
        Assert.False(_size.Object.ActiveSelf);
        _screen.ClickBig(); // not yet: the panel is hidden
        // 1.1 s and 1.5 s make 2.6 s, just past the moment the panel comes up.
        Step(1.5f);
        Assert.True(_size.Object.ActiveSelf);
        // Nothing sent and the gold untouched show that the early ClickBig() was ignored rather
        // than queued.
        Assert.Empty(Received);
        Assert.Equal(1_000_000, User.Gold);
        // the per-frame texts are money texts
        Assert.Equal("0.50", _screen.NowGetlScore.Value);
        Assert.Equal("100.00", _screen.NowTotalScore!.Value);
        Assert.Contains(Playing(), n => n.StartsWith("banker", StringComparison.Ordinal) || n.StartsWith("gambler", StringComparison.Ordinal));
    }

    [Fact]
    public void While_the_player_chooses_banker_and_gambler_voices_take_turns_each_for_its_length()
    {
        EnterAndWaitForChoice(1000);
        var voices = new List<string>();
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            // A name is noted only when it differs from the last one, so a voice that lasts many
            // frames counts once.
            if (_screen.NowAc?.Clip?.Name is { } name && (voices.Count == 0 || voices[^1] != name)) voices.Add(name);
            World.Current.Step(Frame);
        }

        // 0.5 s clips: six voices in three seconds, by turns
        Assert.InRange(voices.Count, 6, 7);
        // The order is fixed and starts with the banker: even positions are the banker's, odd ones
        // the gambler's.
        for (var i = 0; i < voices.Count; i++)
            Assert.StartsWith(i % 2 == 0 ? "banker" : "gambler", voices[i]);
        // Skips the six letters of "banker" to read the clip number, which must lie between 0 and
        // 5.
        Assert.All(voices.Where(v => v.StartsWith("banker", StringComparison.Ordinal)), v => Assert.InRange(int.Parse(v[6..]), 0, 5));
    }

    /// <summary>
    /// The third case also covers a stake of 0: the request still goes out and the gold stays the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(1, "Big", 4000)]
    [InlineData(-1, "Small", 4000)]
    [InlineData(0, "Equals", 0)]
    public void A_choice_sends_stake_room_and_guess_and_takes_the_stake_from_the_gold_at_once(int size, string flag, int stake)
    {
        EnterAndWaitForChoice(stake);

        Choose(_screen, size);

        Assert.True(_size.GetBool(flag));
        // Exactly one of the three flags may be set, so the panel cannot show two choices at once.
        Assert.Equal(1, new[] { "Big", "Small", "Equals" }.Count(_size.GetBool));
        // The stake is gone before any frame is stepped, so the charge does not wait for the
        // server's reply.
        Assert.Equal(1_000_000 - stake, User.Gold);
        Assert.False(_screen.IsWait);
        var request = NextRequest();
        Assert.Equal(SlotUserCmd.GetGamingData, request.Cmd);
        // Compares the names as a sequence, so their order in the message counts as well as their
        // presence.
        Assert.Equal(new[] { "Token", "Score", "Level", "Size" }, request.Data.Properties().Select(p => p.Name));
        Assert.Equal((Token, stake, 2, size), ((string?)request.Data["Token"], (int)request.Data["Score"]!, (int)request.Data["Level"]!, (int)request.Data["Size"]!));
    }

    [Fact]
    public void Choosing_cuts_the_voice_that_is_playing_and_ends_the_voice_loop()
    {
        EnterAndWaitForChoice(1000);
        // Keeps the voice that is playing now, so its destruction can be checked after the click.
        var voice = _screen.NowAc;
        Assert.NotNull(voice);

        _screen.ClickSmall();
        World.Current.Step(Frame);

        Assert.True(voice!.IsDestroyed);
        // Three seconds are long enough for several 0.5 s voices, so a loop still running would be
        // heard.
        Step(3);
        Assert.DoesNotContain(Playing(), n => n.StartsWith("banker", StringComparison.Ordinal) || n.StartsWith("gambler", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_pays_winscore_plus_pressure_after_1_s_shows_the_dice_and_the_next_game_stakes_it()
    {
        Throw(isWin: true, value: 3, winScore: 8000, pressure: 400);
        EnterAndWaitForChoice(4000);
        _screen.ClickBig();
        NextRequest();

        StepUntil(() => _boson.Object.ActiveSelf, "the result never came");
        Assert.Contains("B_MakersLose", Playing());
        // The flags tell the banker's side of the outcome: a win for the player sets Lose on all
        // three animators.
        Assert.True(_makers.GetBool("Lose") && _left.GetBool("Lose") && _right.GetBool("Lose"));
        Assert.False(_makers.GetBool("Win"));
        Assert.True(_next.Interactable);
        // The dice are already up, but the win is paid only with the panel about a second later.
        Assert.Equal(1_000_000 - 4000, User.Gold);
        Assert.False(_screen.OverPanel!.ActiveSelf);

        Step(1.05f);
        Assert.True(_screen.OverPanel.ActiveSelf);
        Assert.Equal((8400, 8400), (_screen.NowScore, _screen.WinScore));
        // 8000 + 400 = 8400 is paid on top of what the stake left: 1,000,000 - 4000 + 8400 =
        // 1,004,400.
        Assert.Equal(1_000_000 - 4000 + 8400, User.Gold);
        // sum 3 is always 1 then 2
        Assert.Equal(("face1", "face2", "pair12"), (_die1.Sprite!.Name, _die2.Sprite!.Name, _dice.Sprite!.Name));
        Assert.True(_die1.Object.ActiveSelf && _die2.Object.ActiveSelf);
        Assert.Contains("sum3", Playing());
        Assert.Equal("0.84", _screen.NowWinScore!.Value);

        _screen.Next();
        Assert.False(_boson.Object.ActiveSelf);
        Assert.False(_screen.OverPanel.ActiveSelf);
        Assert.Equal("0.84", _screen.NowWinScore.Value);
        Step(2.6f);
        _screen.ClickEquals();
        Assert.Equal(8400, (int)NextRequest().Data["Score"]!);
        // The whole win is staked again: 1,004,400 - 8400 = 996,000, the same gold as after the
        // first stake.
        Assert.Equal(1_000_000 - 4000, User.Gold);
    }

    [Fact]
    public void A_loss_keeps_the_stake_and_leaves_only_the_way_out()
    {
        Throw(isWin: false, value: 9, winScore: 0, pressure: 0);
        EnterAndWaitForChoice(4000);
        _screen.ClickSmall();
        NextRequest();

        StepUntil(() => _boson.Object.ActiveSelf, "the result never came");
        Assert.Contains("B_MakersWin", Playing());
        Step(1.05f);
        Assert.True(_screen.OverPanel!.ActiveSelf);

        Assert.True(_makers.GetBool("Win") && _left.GetBool("Win") && _right.GetBool("Win"));
        // With nothing won there is no stake for another game, so Next is disabled and Exit is the
        // way on.
        Assert.False(_next.Interactable);
        Assert.Equal((0, 0), (_screen.NowScore, _screen.WinScore));
        Assert.Equal(1_000_000 - 4000, User.Gold);

        _screen.Exit();
        Assert.False(_screen.Object.ActiveSelf);
        Assert.Equal("M_Hall", Music());
    }

    /// <summary>
    /// The cases cover a sum below 7, one above it, 7 itself, and 13, which two dice cannot make
    /// and for which the line leaves out the sum. Whether the guess won comes from the server's
    /// IsWin, not from the sum: the 13 still reads as a win, with 100 shown as 0.01.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 8000, 400, "3点 小，猜中了！赢 0.84")]
    [InlineData(false, 9, 0, 0, "9点 大，没猜中")]
    [InlineData(false, 7, 0, 0, "7点 和，没猜中")]
    [InlineData(true, 13, 100, 0, "猜中了！赢 0.01")]
    public void The_result_line_says_what_to_do_while_choosing_and_then_the_sum_and_whether_the_guess_won(
        bool isWin, int value, int winScore, int pressure, string result)
    {
        Main.StartGaming(4000);
        Assert.Equal("", _screen.TxtResult!.Value);
        Step(2.5f);
        StepUntil(() => _size.Object.ActiveSelf, "the choice panel never came up");
        Assert.Equal(SlotGamingLayout<TGame>.ChooseText, _screen.TxtResult.Value);
        // Registering the reply this late is enough, because no throw is requested before the
        // choice.
        Throw(isWin, value, winScore, pressure);

        _screen.ClickSmall();
        Assert.Equal(SlotGamingLayout<TGame>.ThrowingText, _screen.TxtResult.Value);
        StepUntil(() => _screen.OverPanel!.ActiveSelf, "the result never showed");

        Assert.Equal(result, _screen.TxtResult.Value);
        _screen.Next();
        Assert.Equal("", _screen.TxtResult.Value);
    }

    [Fact]
    public void A_second_choice_while_the_throw_is_pending_neither_sends_nor_charges_again()
    {
        EnterAndWaitForChoice(4000);

        _screen.ClickBig();
        _screen.ClickSmall();
        // Gives a second request time to arrive. NextRequest() then takes the first, and Received
        // must be empty.
        Step(0.5f);

        NextRequest();
        Assert.Empty(Received);
        Assert.Equal(1_000_000 - 4000, User.Gold);
        Assert.True(_size.GetBool("Big"));
    }

    [Fact]
    public void A_refused_throw_shows_the_servers_message_and_confirming_goes_back_with_the_stake_lost()
    {
        // Status 0 marks the refusal, and its Message is what the panel shows word for word.
        Peer.On(SlotUserCmd.GetGamingData, m => m.Reply(new JObject { ["Status"] = 0, ["Message"] = "余额不足" }));
        EnterAndWaitForChoice(4000);
        _screen.ClickBig();

        TipWindowsPanel? panel = null;
        StepUntil(() => (panel = World.Current.FindObjectOfType<TipWindowsPanel>()) is not null, "no confirmation panel");

        Assert.Equal("余额不足", panel!.txtContent!.Value);
        // With the cancel button hidden, confirming is the only answer, and it closes the dice
        // screen without returning the stake.
        Assert.False(panel.BtnCanel!.Object.ActiveSelf);
        Assert.False(_boson.Object.ActiveSelf);
        panel.OnClick_BtnExit();
        Assert.False(_screen.Object.ActiveSelf);
        Assert.Equal(1_000_000 - 4000, User.Gold);
    }

    [Fact]
    public void A_connection_dropped_during_the_throw_ends_it_as_a_refusal_and_leaves_no_routine_running()
    {
        // Lets the scene's connection watch log in again after the drop; without Level in the
        // reply no room is named.
        Peer.On(SlotUserCmd.EnterGame, m => m.Reply(new JObject { ["Status"] = 1 }));
        Peer.On(SlotUserCmd.GetGamingData, m => m.From.Close());
        // Taken before the game starts, so the final count shows that neither the dice screen nor
        // the watch left a routine behind.
        var before = World.Current.RunningRoutineCount;
        EnterAndWaitForChoice(4000);
        _screen.ClickBig();

        TipWindowsPanel? panel = null;
        var frames = StepUntil(() => (panel = World.Current.FindObjectOfType<TipWindowsPanel>()) is not null, "the throw still waits");
        // The throw must end within one second of scene time, so it is the closed connection that
        // ends it and not a long wait.
        Assert.InRange(frames * Frame, 0, 1);
        Assert.Equal(GameRequest.NetworkErrorText, panel!.txtContent!.Value);
        panel.OnClick_BtnExit();
        Assert.False(_screen.Object.ActiveSelf);

        // the scene's connection watch gets back in, and then nothing runs any more
        StepUntil(() => !Main.IsClose && Net.Client is { Connected: true }, "the watch did not get back in");
        // Gives routines that are just finishing a second to end before they are counted.
        Step(1);
        Assert.Equal(before, World.Current.RunningRoutineCount);
    }
}

/// <summary>
/// Both games run the same tests, one after the other, because the collection keeps them from
/// sharing Main, User and Net at the same time.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatGamingLayoutTests : GamingLayoutTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselGamingLayoutTests : GamingLayoutTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
