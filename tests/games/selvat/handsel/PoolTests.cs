using Assets.Code.SelvatHandsel;
using Assets.Scritp.Game_SelvatHandsel;
using Engine;
using Game.Default;
using Newtonsoft.Json.Linq;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Games.Selvat.Handsel;

/// <summary>
/// The jackpot twin's pool over its reel table, against a game-server stand-in: the amount of the room
/// entry, the pushes the table takes once a frame, the animation, the drain while a full-screen win is
/// counted, and the refresh to the amount of the spin's result, all on the hand-driven clock.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class PoolTests : SlotTableHost<SelvatHandselGame>
{
    /// <summary>The pool of the room entry: 100.00.</summary>
    private const int Pool = 1_000_000;

    protected override int StartPool => Pool;

    private SelvatHandsel_GameLayout Twin => (SelvatHandsel_GameLayout)Table;

    private string PoolText => Twin.CaijinText!.Value;

    private static string Money(long coins) => Context.GetCoinToMoneyString(coins);

    private void PushPool(int? amount)
    {
        var data = new JObject();
        if (amount is { } coins) data["MosaicGold"] = coins;
        Push(UserCmd.AlterMosaiGold, data);
    }

    /// <summary>
    /// Steps frames for <paramref name="seconds"/> and gives each amount the pool took, with the time it took
    /// it (from now); whenever the text changes it shows the amount the table holds.
    /// </summary>
    private List<(double At, int Amount, string Text)> Watch(double seconds, Action<int>? beforeFrame = null)
    {
        var t0 = Now;
        var seen = new List<(double, int, string)>();
        var (text, amount) = (PoolText, Twin.nowHandselScore);
        for (var frame = 0; Now - t0 < seconds - 1e-6; frame++)
        {
            beforeFrame?.Invoke(frame);
            World.Step(Frame);
            if (PoolText != text) Assert.Equal(Money(Twin.nowHandselScore), PoolText);
            if (Twin.nowHandselScore != amount) seen.Add((Now - t0, Twin.nowHandselScore, PoolText));
            (text, amount) = (PoolText, Twin.nowHandselScore);
        }
        return seen;
    }

    [Fact]
    public void The_table_opens_with_the_pool_of_the_room_entry_free_and_listening_for_pushes()
    {
        Assert.Equal("100.00", PoolText);
        Assert.Equal(Pool, Twin.nowHandselScore);
        Assert.False(Twin.isAlterMosaicGold);
        Assert.Equal(0, Twin.newHandseScore);
        Assert.True(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
    }

    public static TheoryData<int, int, int[]> Animations() => new()
    {
        // 190 coins up: steps of 11, the nineteenth 19 coins past, then the target
        { 100, 290, [.. Enumerable.Range(1, 19).Select(i => 100 + 11 * i), 290] },
        // the same amount: the text runs 1 to 19 below it and comes back
        { 500, 500, [.. Enumerable.Range(1, 19).Select(i => 500 - i), 500] },
        // down by 190: steps of -11
        { 290, 100, [.. Enumerable.Range(1, 19).Select(i => 290 - 11 * i), 100] },
        // up by 1_000_000: steps of 52632 (a nineteenth, plus one, truncated)
        { 1_000_000, 2_000_000, [.. Enumerable.Range(1, 19).Select(i => 1_000_000 + 52_632 * i), 2_000_000] },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void An_animation_shows_twenty_amounts_a_twentieth_of_a_second_apart_and_owns_the_text_for_a_second(int from, int to, int[] amounts)
    {
        Twin.nowHandselScore = from;
        var t0 = Now;
        // the first amount is shown as the routine starts
        var routine = Table.StartRoutine(Twin.ChangeCaijinScore(to));
        var seen = new List<(double At, int Amount)> { (0, Twin.nowHandselScore) };
        Assert.True(Twin.isAlterMosaicGold);
        while (routine.IsRunning)
        {
            Assert.True(Now - t0 < 2, "the animation never ended");
            World.Step(Frame);
            if (Twin.nowHandselScore != seen[^1].Amount) seen.Add((Now - t0, Twin.nowHandselScore));
        }

        Assert.Equal(amounts, seen.Select(s => s.Amount));
        Assert.Equal(Money(to), PoolText);
        Assert.False(Twin.isAlterMosaicGold);
        Assert.InRange(Now - t0, 1.0, 1.02);
        for (var k = 1; k < amounts.Length; k++) Assert.InRange(seen[k].At - seen[k - 1].At, 0.049, 0.051);
    }

    [Fact]
    public void Of_two_pushes_within_one_frame_only_the_later_is_shown_and_pushes_of_nothing_show_nothing()
    {
        PushPool(1_500_000);
        PushPool(1_200_000);

        var seen = Watch(1.2);

        Assert.Equal(20, seen.Count);
        Assert.Equal(1_200_000, seen[^1].Amount);
        Assert.Equal("120.00", PoolText);

        foreach (var nothing in new int?[] { 0, -5, null })
        {
            PushPool(nothing);
            Assert.Empty(Watch(0.2));
        }
        Assert.Equal("120.00", PoolText);
    }

    [Fact]
    public void Pushes_in_successive_frames_animate_one_after_another_each_from_where_the_last_left()
    {
        int?[] pushes = [1_100_000, 1_300_000, 1_200_000];

        var seen = Watch(3.5, frame => { if (frame < pushes.Length) PushPool(pushes[frame]); });

        Assert.Equal(60, seen.Count);
        Assert.Equal([1_100_000, 1_300_000, 1_200_000], new[] { seen[19], seen[39], seen[59] }.Select(s => s.Amount));
        // the second starts where the first ended: steps of (200000 / 19 + 1)
        Assert.Equal(1_100_000 + 10_527, seen[20].Amount);
        Assert.InRange(seen[20].At - seen[19].At, 0.049, 0.051);
    }

    [Fact]
    public void A_push_while_the_dice_game_is_up_waits_for_the_table_and_of_several_only_the_last_counts()
    {
        Table.NowGetScore!.Value = "5000";
        Table.OnClick_Gaming();
        Assert.False(Table.Object.ActiveSelf);
        PushPool(1_400_000);
        Run(0.2);
        PushPool(1_600_000);
        Run(0.2);
        Assert.Equal("100.00", PoolText);

        Main.EndGaming();
        var seen = Watch(1.2);

        Assert.Equal(20, seen.Count);
        Assert.Equal(1_600_000, seen[^1].Amount);
        // the first amount is a step of the way from 100.00 to 160.00
        Assert.Equal(Pool + 31_579, seen[0].Amount);
    }

    [Fact]
    public void An_animation_cut_short_by_the_dice_game_shows_its_target_and_frees_the_text()
    {
        PushPool(1_900_000);
        Run(0.3);
        Assert.True(Twin.isAlterMosaicGold);

        Table.NowGetScore!.Value = "5000";
        Table.OnClick_Gaming();
        World.Step(Frame);

        Assert.False(Twin.isAlterMosaicGold);
        Assert.Equal("190.00", PoolText);
        Main.EndGaming();
        PushPool(1_950_000);
        Assert.Equal(1_950_000, Watch(1.2)[^1].Amount);
    }

    [Fact]
    public void An_amount_set_at_once_during_an_animation_is_where_it_goes_on_from_and_its_target_stays()
    {
        PushPool(2_000_000);
        Run(0.3);
        Assert.True(Twin.isAlterMosaicGold);

        Twin.SetHandselScore(500_000);
        World.Step(Frame);
        Assert.InRange(Twin.nowHandselScore, 500_000, 500_000 + 52_632 * 2);

        var seen = Watch(1);
        Assert.Equal(2_000_000, seen[^1].Amount);
        Assert.False(Twin.isAlterMosaicGold);
        Run(0.2);
        Assert.Equal("200.00", PoolText);

        // while nothing owns the text, an amount set at once is shown at once
        Twin.SetHandselScore(750_000);
        Assert.Equal("75.00", PoolText);
    }

    /// <summary>A manual spin answered with <paramref name="reply"/>; gives the pool amounts shown from the start press on.</summary>
    private List<(double At, int Amount, string Text)> SpinAndWatch(JObject reply, double seconds)
    {
        Table.OnClick_Start();
        Answer(NextSpin(), reply);
        return Watch(seconds);
    }

    [Fact]
    public void A_full_screen_win_drains_the_pool_text_with_its_chunks_and_then_moves_to_the_pool_of_the_result()
    {
        // a win of 18981 coins, below the 100.00 shown; the pool after the spin 50.00
        var before = User.Gold;
        var seen = SpinAndWatch(Result(Symbols(2), score: 18_981, full: 0, mario: 500_000), 16);

        var drained = seen.TakeWhile(s => s.Amount != 0).Select(s => s.Amount).Append(0).ToArray();
        // the drain starts from the win; eighteen chunks of 1000 and the rest count the win up and the pool down to 0
        Assert.Equal([.. Enumerable.Range(0, 19).Select(i => 18_981 - 1000 * i), 0], drained);
        // taking the win as the drain's start shows nothing; the chunks show the pool
        Assert.Equal(["100.00", Money(17_981)], seen.Take(2).Select(s => s.Text));
        Assert.Equal(before - 90_000 + 18_981, User.Gold);
        Assert.Equal("18981", Table.NowGetScore!.Value);
        var emptied = seen.First(s => s.Amount == 0).At;
        var refresh = seen.SkipWhile(s => s.Amount != 0).Skip(1).ToList();
        Assert.Equal(20, refresh.Count);
        Assert.Equal(500_000, refresh[^1].Amount);
        Assert.Equal(Money(500_000), PoolText);
        // the panel hides with the count's twentieth step; 0.25 s later the refresh shows its first amount
        Assert.InRange(refresh[0].At - emptied, 0.05 + 0.25 + 0.05 - 0.011, 0.05 + 0.25 + 0.05 + 0.021);
        Assert.False(Twin.isAlterMosaicGold);
        Assert.Equal(0, Table.GameStep);
    }

    [Fact]
    public void A_full_screen_win_above_the_pool_shows_the_win_being_paid_and_only_then_the_pool_of_the_result()
    {
        // the pool of 100.00 and the lines: a win of 104.05, which the pool text counts down from
        var seen = SpinAndWatch(Result(Symbols(2), score: 1_040_500, full: 1, mario: 500_000), 16);

        var drain = seen.TakeWhile(s => s.Amount != 0).ToList();
        // the drain takes the win (the text still shows the pool), then shows what is left of it to pay ...
        Assert.Equal((1_040_500, "100.00"), (drain[0].Amount, drain[0].Text));
        Assert.InRange(drain[1].Amount, 1, 1_040_500 - 1);
        Assert.Equal(Money(drain[1].Amount), drain[1].Text);
        // ... and only falls from there, to 0, while the win counts up
        Assert.All(drain.Zip(drain.Skip(1)), p => Assert.True(p.Second.Amount < p.First.Amount));
        Assert.Contains(seen, s => s.Amount == 0);
        // no pushed or stored pool shows before the drain has ended: after it, the twenty steps to the result's pool
        var refresh = seen.SkipWhile(s => s.Amount != 0).Skip(1).ToList();
        Assert.Equal(20, refresh.Count);
        Assert.Equal(Money(500_000), PoolText);
    }

    [Theory]
    [InlineData(-1, 19_000, false)] // a win without a full screen: counted, pool alone
    [InlineData(0, 0, false)] // a full screen without a win: no drain, no refresh
    [InlineData(2, 19_000, true)]
    public void Only_a_full_screen_spin_with_a_win_touches_the_pool(int full, int score, bool touched)
    {
        var seen = SpinAndWatch(Result(Symbols(3), score: score, full: full, mario: 300_000), 14);

        Assert.Equal(touched, seen.Count > 0);
        Assert.Equal(touched ? Money(300_000) : "100.00", PoolText);
        Assert.Equal(0, Table.GameStep);
    }

    [Fact]
    public void Auto_play_tests_the_balance_before_the_win_is_counted_and_refreshes_the_pool_between_spins()
    {
        // enough for one stake only: auto play ends after this spin although its win would pay for the next
        User.Gold = 179_999;
        Table.OnClick_AutoStart();
        var spin = NextSpin();
        Answer(spin, Result(Symbols(1), score: 500_000, full: 1, mario: 1_234_500));

        RunUntil(() => AutoLabel == "自动", 20, "auto play did not end");
        Run(2);

        Assert.Empty(Spins);
        Assert.Equal(89_999 + 500_000, User.Gold);
        Assert.Equal("123.45", PoolText);
        Assert.Equal("自动", AutoLabel);
    }

    [Fact]
    public void Back_to_room_selection_lets_the_pushes_go_before_it_leaves_the_room_and_a_gone_table_takes_none()
    {
        Table.OnClick_BackSelect();

        Assert.False(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
        Assert.Single(RequestsOf(UserCmd.ExitSite));
        PushPool(3_000_000);
        Assert.True(Logs("没有找到对应的指令响应:10010"));
        Assert.Equal(0, Twin.newHandseScore);

        // registered again (as the reconnection does), then the table goes: its handler goes with it
        Twin.AddAlterMosaiGold();
        Assert.True(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
        SceneObject.Destroy(Table.Object);
        World.Step(Frame);
        Assert.False(NetManager.Kit.HasHandler(UserCmd.AlterMosaiGold));
    }
}
