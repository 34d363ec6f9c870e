using System.Numerics;
using Engine;
using Engine.Rendering;
using Game_Orbak.Client;
using Newtonsoft.Json.Linq;

namespace Tests.Games.Orbak;

/// <summary>
/// A player who joins while the server shows a draw: the wheel is aligned to the round's result (placed at
/// once, settled, lit), held until the server's show nears its end, and closed; joins at several moments of
/// the server's show, on the hand-driven clock at the stand-in server.
/// </summary>
public class OrbakCatchUpTests : OrbakSceneTest
{
    private static 转盘 Wheel => 转盘.Instance!;

    /// <summary>The own seat's points of the join reply.</summary>
    private const int JoinCoin = 5000;

    /// <summary>
    /// Seated in round 7 with the server's show of grid <paramref name="grid"/> under way. What a late joiner
    /// has: the round's draw in the round state, no settlement of the round (the server settled it before the
    /// join), and in the feed the settlement of an earlier visit's round <paramref name="settledRound"/>; a
    /// player back after a lost connection in the same round holds that round's own settlement (round 7).
    /// </summary>
    private void JoinDuring(int state, long remainMs, long elapsedMs, int chainSec, int grid = 5, int code = -1, long settledRound = 3)
    {
        var res = new JArray(Enumerable.Range(0, 50).Select(i => i == 0 ? grid : i == 5 ? code : -1));
        var sync = Sync(7, state, remainMs);
        sync["catchUpDraw"] = new JObject
        {
            ["grid"] = grid, ["roundNo"] = 7, ["res"] = res, ["catchUp"] = true, ["elapsedMs"] = elapsedMs, ["chainSec"] = chainSec,
        };
        Host.RoundState = sync;
        Host.Coin = JoinCoin;
        OrbakFeed.HasSettle = true;
        OrbakFeed.SettleRoundNo = settledRound;
        OrbakFeed.SettleHasSeat[1] = true;
        OrbakFeed.SettleWin[1] = settledRound == 7 ? 700 : 1234;
        OrbakFeed.SettleCoin[1] = settledRound == 7 ? 6000 : 777;
        Seat();
    }

    private static int Total => Shown(押分版控制.Instance!.功能性按钮[1, 2]);

    private static int Win => Shown(押分版控制.Instance!.功能性按钮[1, 1]);

    [Theory]
    [InlineData(3, 0, JoinCoin)]
    [InlineData(7, 700, 6000)]
    public void The_catch_up_settles_with_the_rounds_own_settlement_or_none_never_an_earlier_rounds(long settledRound, int win, int total)
    {
        JoinDuring(2, 11000, 12000, 33, settledRound: settledRound);
        Assert.Equal(1, Main.CatchUpCount);
        Assert.Equal((win, total), (Win, Total));
        Assert.Equal(settledRound == 7, OrbakFeed.HasSettle);
        Assert.Equal((win, total), (Shown(Main.Panels[1]!.WinText), Shown(Main.Panels[1]!.CoinText)));
    }

    private static SceneObject? LitLight => Wheel.灯!.Children.FirstOrDefault(l => l.GetComponent<Animator>()!.Enabled);

    private static SceneObject NearestToPointer()
    {
        var p = Wheel.指针!.Transform.Position with { Y = 0 };
        return Wheel.灯!.Children.OrderBy(l => Vector3.Distance(l.Transform.Position with { Y = 0 }, p)).First();
    }

    private static bool AllLightsOn => Wheel.灯!.Children.All(l => l.ActiveSelf);

    [Fact]
    public void Four_seconds_before_the_show_ends_only_the_rounds_closing_runs()
    {
        JoinDuring(3, 4000, 29000, 33);
        Assert.Equal(1, Main.CatchUpCount);
        Assert.False(倒计时.DrawChainRunning);
        Assert.False(倒计时.结果态保持中);
        Assert.Equal(181f, Wheel.当前角度, 0.01f);
        Assert.Null(LitLight);
        Assert.Equal((0, JoinCoin), (Win, Total));
        Assert.True(Wheel.开奖前);
    }

    [Fact]
    public void Well_into_the_draw_the_wheel_is_placed_on_the_result_at_once_settled_lit_and_held_until_six_seconds_are_left()
    {
        JoinDuring(2, 11000, 12000, 33);
        // placed at once: a yellow light (grid 5) under the pointer plays, the spin done
        var lit = LitLight;
        Assert.NotNull(lit);
        Assert.Equal(2, 转盘.灯色(lit.GetComponent<MeshRenderer>()));
        Assert.Same(lit, NearestToPointer());
        Assert.False(Wheel.是否正在旋转);
        Assert.Equal((0, JoinCoin), (Win, Total));
        Assert.False(Wheel.开奖前);
        Step(HopSeconds + 0.1f);
        Assert.True(倒计时.结果态保持中);
        Assert.True(Wheel.开奖前);
        Assert.True(Wheel.获取图形(2, 0)!.GetChild(1).ActiveSelf);

        Deliver(30001, Sync(7, 3, 7000));
        Step(1);
        Assert.True(倒计时.结果态保持中);
        Deliver(30001, Sync(7, 3, 6000));
        Step(HopSeconds + 0.2f);
        // the chain's length was given: the lights are shuffled and shown again one by one
        Assert.False(AllLightsOn);
        Assert.True(倒计时.结果态保持中);
        Step(2.5f);
        Assert.True(AllLightsOn);
        Assert.False(倒计时.结果态保持中);
        Assert.False(倒计时.DrawChainRunning);
        Assert.Equal(181f, Wheel.当前角度, 0.01f);
        Assert.Equal(0, Shown(押分版控制.Instance!.功能性按钮[1, 1]));
    }

    [Fact]
    public void Without_the_chains_length_the_lights_come_back_at_once_without_a_shuffle()
    {
        JoinDuring(2, 11000, 12000, 0);
        Step(HopSeconds + 0.1f);
        Assert.True(倒计时.结果态保持中);
        Deliver(30001, Sync(7, 3, 5000));
        Step(HopSeconds + 0.2f);
        Assert.True(AllLightsOn);
        Assert.False(倒计时.结果态保持中);
        Assert.Equal(181f, Wheel.当前角度, 0.01f);
    }

    [Fact]
    public void A_special_played_in_place_of_the_spin_is_settled_and_lit_but_the_wheel_is_not_placed()
    {
        JoinDuring(2, 11000, 12000, 33, 4, 7);
        Assert.Null(LitLight);
        Assert.Equal(181f, Wheel.当前角度, 0.01f);
        Assert.Equal((0, JoinCoin), (Win, Total));
        Step(HopSeconds + 0.1f);
        Assert.True(倒计时.结果态保持中);
        Assert.True(Wheel.获取图形(2, 0)!.GetChild(1).ActiveSelf);
        Assert.All(SP.Instance!.子(15, SP.标题子)!.Children, t => Assert.False(t.ActiveSelf));
    }

    [Fact]
    public void The_result_is_held_40_seconds_at_most_when_the_server_says_nothing_more()
    {
        JoinDuring(2, 11000, 12000, 33);
        Step(HopSeconds + 39.5f);
        Assert.True(倒计时.结果态保持中);
        Step(0.6f + HopSeconds + 2.4f + 0.2f);
        Assert.False(倒计时.结果态保持中);
        Assert.False(倒计时.DrawChainRunning);
    }

    [Fact]
    public void When_betting_has_begun_by_the_closing_the_disc_is_left_for_the_next_chain_and_the_lights_come_back_at_once()
    {
        JoinDuring(2, 11000, 12000, 33);
        var placed = Wheel.当前角度;
        Step(HopSeconds + 0.1f);
        Deliver(30001, Sync(8, 0, 30000));
        Step(HopSeconds + 0.2f);
        Assert.True(AllLightsOn);
        Assert.False(倒计时.结果态保持中);
        Assert.Single(LogLines("[Orbak] 收尾时已进下注期，跳过 重置转盘（下一局源链尾会归位）"));
        Assert.Equal(placed, Wheel.当前角度, 0.01f);
        Assert.True(MathF.Abs(转盘.最短差(181, placed)) > 0.5f);
    }
}
