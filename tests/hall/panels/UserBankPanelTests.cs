/*
 * Tests the bank panel without a server, mostly in game mode, where a valid transfer is handed to
 * a callback instead of being sent. ShowGame opens the panel with Record as that callback, Tap
 * plays a string of step choices and plus or minus presses, and the results are read from
 * _transfers, the toasts and the panel's texts. Balances come from the static HallCtx.USER_DATA,
 * which a test must replace before showing the panel if it needs other amounts. Time matters as
 * well, since the guard against repeated transfers lasts two seconds of world time.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Default;
using HallCtx = Game.Default.Context;

namespace Tests.Hall.Panels;

/// <summary>The bank panel's own work: amounts, local refusals, the repeat guard, game-mode hand-over, closing and recharge.</summary>
public class UserBankPanelTests : PanelTest
{
    private static readonly Vector3 MessageScale = new(0.7f, 0.7f, 1);
    /// <summary>
    /// Done is kept with each transfer so that a test decides when the game reports back.
    /// </summary>
    private readonly List<(bool Deposit, long Amount, Action Done)> _transfers = [];

    public UserBankPanelTests() => HallCtx.USER_DATA = new UserData { Name = "test01", Token = "t", Gold = 1_000_000, BankCoin = 5_000_000 };

    public override void Dispose()
    {
        HallCtx.USER_DATA = null;
        base.Dispose();
    }

    private void Record(bool deposit, long amount, Action done) => _transfers.Add((deposit, amount, done));

    private UserBankPanel ShowGame(bool withAction = true)
    {
        var panel = UserBankPanel.ShowUserBankPanel(withAction ? Record : null, null, Vector3.One, Vector3.One, MessageScale)!;
        Assert.NotNull(panel);
        World.Step(Frame, 15);
        return panel;
    }

    /// <summary>
    /// Inactive toasts count too, but destroyed ones do not; the tests rely on the newest coming
    /// last.
    /// </summary>
    private string[] Toasts() => World.FindObjectsOfType<MessagePanel>(includeInactive: true)
        .Where(p => !p.IsDestroyed).Select(p => p.Txt!.Value).ToArray();

    /// <summary>Runs taps: a digit turns that toggle on, "+" and "-" press plus and minus.</summary>
    private static void Tap(UserBankPanel panel, string taps)
    {
        foreach (var c in taps)
        {
            // Digits are toggle indexes from 0 to 3. Setting IsOn raises the same change event as
            // a tap, so the panel updates its step by itself.
            if (c == '+') panel.btnAddScore!.OnClick.Invoke();
            else if (c == '-') panel.btnReduceScore!.OnClick.Invoke();
            else panel.toggles[c - '0']!.IsOn = true;
        }
    }

    [Fact]
    public void A_game_mode_show_reads_the_balances_selects_the_second_step_and_pops_the_box_in()
    {
        var canvasChildren = Canvas.Object.ChildCount;
        var panel = UserBankPanel.ShowUserBankPanel(Record, null, new Vector3(0.8f, 0.8f, 1), Vector3.One, MessageScale)!;
        // The old child count is the index of a child appended last, so the panel sits after
        // everything already on the canvas.
        Assert.Equal(canvasChildren, panel.Object.SiblingIndex);
        Assert.False(panel.initMain);
        Assert.Equal(Vector3.Zero, panel.item!.LocalScale);
        // Balances are shown in money at 10000 coins to the unit, so 1000000 reads "100.00", while
        // the transfer amount is shown in plain coins.
        Assert.Equal(("100.00", "500.00", "0"), (panel.CanSaveCoinCount!.Value, panel.CanTakeCoinCount!.Value, panel.textScore!.Value));
        Assert.Equal(1, panel.index);
        Assert.Equal([false, true, false, false], panel.toggles.Select(t => t!.IsOn));
        Assert.Equal(-10f, panel.BtnInterval);

        World.Step(0.1f);
        // At 0.1 s the box is at 1.2 times its target: 0.8 * 1.2 = 0.96, and 1.2 for z.
        AssertNear(new Vector3(0.96f, 0.96f, 1.2f), panel.item.LocalScale);
        World.Step(0.1f);
        World.Step(Frame);
        AssertNear(new Vector3(0.8f, 0.8f, 1), panel.item.LocalScale);
    }

    [Fact]
    public void A_show_after_another_step_was_chosen_turns_the_second_step_on_as_a_tap_would()
    {
        var panel = ShowGame();
        Tap(panel, "3");
        Assert.Equal(3, panel.index);
        panel.OnClick_BtnCancel();
        var seen = new List<(int Toggle, bool On)>();
        for (var i = 0; i < 4; i++)
        {
            var toggle = i;
            // The listeners are added only after the panel was closed, so they record just the
            // changes made by the new show. Seeing both events proves that the toggle was really
            // switched, not only the index field reset.
            panel.toggles[i]!.OnValueChanged.AddListener(on => seen.Add((toggle, on)));
        }

        panel.ShowPanel(Record, null, Vector3.One, Vector3.One, MessageScale);

        Assert.Contains((1, true), seen);
        Assert.Contains((3, false), seen);
        Assert.Equal(1, panel.index);
        Assert.Equal([false, true, false, false], panel.toggles.Select(t => t!.IsOn));
    }

    /// <summary>
    /// The steps are 100000, 1000000 and 10000000 for toggles 0 to 2. So "2++1-" gives 20000000 -
    /// 1000000 = 19000000, and "+++2-" would fall to -7000000 but stops at 0. Choosing toggle 3
    /// sets the amount to 0, and plus and minus do nothing while it is on.
    /// </summary>
    [Theory]
    [InlineData("+++", "3000000")]
    [InlineData("+++2-", "0")]
    [InlineData("0++-", "100000")]
    [InlineData("-", "0")]
    [InlineData("2++1-", "19000000")]
    [InlineData("++3", "0")]
    [InlineData("3++-", "0")]
    public void Plus_and_minus_move_the_amount_by_the_chosen_step(string taps, string shown)
    {
        var panel = ShowGame();
        Tap(panel, taps);
        Assert.Equal(shown, panel.textScore!.Value);
        Assert.Equal(long.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), panel.score);
    }

    /// <summary>
    /// Toggle 3 stands for the whole balance, so an empty hand or bank makes the amount zero and
    /// gives the zero toast. The last two rows miss by a single coin: 100000 against 99999 in hand,
    /// and 2000000 against 1999999 in the bank.
    /// </summary>
    public static TheoryData<string, long, long, bool, string> Refusals => new()
    {
        // taps, gold, bank, deposit, toast
        { "", 1_000_000, 0, true, UserBankPanel.AmountZero },
        { "3", 0, 5_000_000, true, UserBankPanel.AmountZero },
        { "3", 1_000_000, 0, false, UserBankPanel.AmountZero },
        { "0+", 99_999, 0, true, UserBankPanel.MoreThanInHand },
        { "++", 1_000_000, 1_999_999, false, UserBankPanel.MoreThanInBank },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_zero_amount_or_one_above_the_balance_is_refused_in_red_and_nothing_is_handed_on(string taps, long gold, long bank,
        bool deposit, string toast)
    {
        HallCtx.USER_DATA = new UserData { Gold = gold, BankCoin = bank };
        var panel = ShowGame();
        Tap(panel, taps);
        (deposit ? panel.BtnSave : panel.BtnTake)!.OnClick.Invoke();

        Assert.Empty(_transfers);
        var shown = World.FindObjectsOfType<MessagePanel>().Single();
        // The toast takes the scale handed to the bank panel for messages, not the panel's own
        // scale.
        Assert.Equal((toast, new Color(1, 0, 0, 1), MessageScale), (shown.Txt!.Value, shown.Txt.Color, shown.item!.LocalScale));
    }

    [Fact]
    public void An_attempt_refused_for_its_amount_still_starts_the_two_second_guard_but_a_zero_amount_does_not()
    {
        HallCtx.USER_DATA = new UserData { Gold = 99_999, BankCoin = 5_000_000 };
        var panel = ShowGame();
        // The zero check comes before the guard starts, so the next press is judged by its amount.
        // That one is refused as too high but does start the guard, which is why the third press
        // gets the TooOften text.
        panel.OnClick_BtnSave(); // zero
        Tap(panel, "0+");
        panel.OnClick_BtnSave(); // above the hand
        panel.OnClick_BtnSave();
        Assert.Equal([UserBankPanel.AmountZero, UserBankPanel.MoreThanInHand, UserBankPanel.TooOften], Toasts());

        World.Step(1.9f);
        // This press at 1.9 s is refused but must not restart the two seconds, or the press just
        // after 2.0 s would be refused too. Deposits and withdrawals share one guard.
        panel.OnClick_BtnTake();
        Assert.Equal(UserBankPanel.TooOften, Toasts()[^1]);
        World.Step(0.1f);
        World.Step(Frame);
        panel.OnClick_BtnTake();
        // The refusals left the chosen 100000 in place, so it can still be withdrawn.
        Assert.Equal((false, 100_000L), (_transfers.Single().Deposit, _transfers.Single().Amount));
    }

    [Fact]
    public void A_game_mode_transfer_goes_to_the_games_callback_whose_done_rereads_the_record()
    {
        var panel = ShowGame();
        // With toggle 3 on, the amount handed over is the whole bank balance, 5000000.
        panel.toggles[3]!.IsOn = true;
        panel.OnClick_BtnTake();
        var (deposit, amount, done) = Assert.Single(_transfers);
        Assert.Equal((false, 5_000_000L), (deposit, amount));
        Assert.Empty(Toasts());

        // Puts a nonzero amount back so that its reset by done can be seen. The record is replaced
        // by a new object, so done has to read HallCtx.USER_DATA again instead of using one it
        // kept.
        Tap(panel, "1+");
        HallCtx.USER_DATA = new UserData { Gold = 6_000_000, BankCoin = 0 };
        done();
        Assert.Equal(("600.00", "0.00", "0", 0L), (panel.CanSaveCoinCount!.Value, panel.CanTakeCoinCount!.Value, panel.textScore!.Value, panel.score));
    }

    [Fact]
    public void Without_a_callback_a_valid_deposit_shows_nothing_but_starts_the_guard()
    {
        var panel = ShowGame(withAction: false);
        Tap(panel, "+");
        panel.OnClick_BtnSave();
        Assert.Empty(Toasts());
        // The first deposit had nobody to go to, yet it counts as an attempt, so this one is
        // refused as too soon.
        panel.OnClick_BtnSave();
        Assert.Equal([UserBankPanel.TooOften], Toasts());
    }

    [Fact]
    public void Closing_drops_the_callbacks_and_a_new_show_resets_the_panel_without_wiring_its_controls_twice()
    {
        var panel = ShowGame();
        Tap(panel, "2+");
        panel.BtnCancel!.OnClick.Invoke();
        Assert.False(panel.Object.ActiveSelf);
        Assert.Null(panel.bankAction);
        Assert.False(panel.Object.IsDestroyed);

        // Adds a sibling after the panel, so the next show has to move the panel back to the last
        // place.
        new SceneObject("Later", Canvas.Object);
        var again = new List<long>();
        HallCtx.USER_DATA!.Gold = 2_000_000;
        panel.ShowPanel((_, amount, _) => again.Add(amount), null, Vector3.One, Vector3.One, MessageScale);
        Assert.True(panel.Object.ActiveSelf);
        Assert.Equal(Canvas.Object.ChildCount - 1, panel.Object.SiblingIndex);
        Assert.Equal(("200.00", "0", 1), (panel.CanSaveCoinCount!.Value, panel.textScore!.Value, panel.index));
        Assert.Equal([false, true, false, false], panel.toggles.Select(t => t!.IsOn));

        Tap(panel, "+");
        // One press adds one step. Had the second show attached the handlers again, the amount
        // would be 2000000.
        Assert.Equal("1000000", panel.textScore.Value);
        panel.OnClick_BtnSave();
        Assert.Equal([1_000_000L], again);
        // The first callback was dropped on closing, so the deposit reaches only the one given to
        // the second show.
        Assert.Empty(_transfers);
    }

    [Fact]
    public void Going_to_the_background_closes_the_panel()
    {
        var panel = ShowGame();
        // Pausing the world has the same effect as cancel: the panel is deactivated and lets go of
        // its callback.
        World.SetPaused(true);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Null(panel.bankAction);
    }

    [Fact]
    public void The_recharge_button_closes_the_bank_before_opening_the_recharge_panel_and_reuses_it_later()
    {
        var panel = UserBankPanel.ShowUserBankPanel(Record, null, Vector3.One, new Vector3(0.9f, 0.9f, 1), MessageScale)!;
        World.Step(Frame, 15);
        panel.btnStop!.OnClick.Invoke();
        var recharge = panel.rechargePanel!;
        Assert.NotNull(recharge);
        Assert.False(panel.Object.ActiveSelf);
        Assert.Null(panel.bankAction);
        Assert.Same(Canvas.Object, recharge.Object.Parent);
        World.Step(0.25f);
        World.Step(Frame);
        // The second scale given to the bank panel is meant for the recharge panel, which settles
        // at 0.9.
        AssertNear(new Vector3(0.9f, 0.9f, 1), recharge.Transform.LocalScale);

        recharge.Object.Find(RechargePanel.QuitPath)!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(recharge.Object.ActiveSelf);

        panel.ShowPanel(Record, null, Vector3.One, new Vector3(0.9f, 0.9f, 1), MessageScale);
        panel.BtnStopOnClick();
        // The bank panel keeps its recharge panel and shows it again, so only one exists even when
        // inactive ones are counted.
        Assert.Same(recharge, panel.rechargePanel);
        Assert.True(recharge.Object.ActiveSelf);
        Assert.Single(World.FindObjectsOfType<RechargePanel>(includeInactive: true));
    }

    [Fact]
    public void The_hall_mode_show_loads_the_halls_own_panel_and_a_missing_skin_resource_shows_nothing()
    {
        // The overload without a callback is hall mode, marked by initMain; such a panel sends its
        // transfers itself.
        var hall = UserBankPanel.ShowUserBankPanel(Vector3.One, Vector3.One, MessageScale)!;
        Assert.True(hall.initMain);
        Assert.Equal("UserBankPanel", hall.Object.Name);

        // Without the skin configuration the game-mode resource can't be found, and the show
        // returns null instead of throwing.
        UseUIConfig.Clear();
        Assert.Null(UserBankPanel.ShowUserBankPanel(Record, null, Vector3.One, Vector3.One, MessageScale));
    }
}
