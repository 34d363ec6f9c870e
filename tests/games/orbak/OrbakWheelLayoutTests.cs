using Game_Orbak.Client;
using Newtonsoft.Json.Linq;
using Tests.Engine.UI;

namespace Tests.Games.Orbak;

/// <summary>
/// The cabinet's screens while the wheel shows a draw, each through the layout check at the stand-in server:
/// the spin, the result in close-up, and the special-prize shows' panels, reveals and banner, one of each kind.
/// </summary>
public class OrbakWheelLayoutTests : OrbakSceneTest
{
    public enum Moment
    {
        Spinning,
        CloseUp,
        InPlaceOfTheSpin,
        LuckyReveal,
        LuckyBanner,
        Reels,
        TrainStops,
        CarriedIntro,
        CarriedBanner,
        CarriedNextRound,
    }

    private static SP Shows => SP.Instance!;

    private static void Bets(long first = 100)
    {
        Deliver(30004, new JObject { ["seats"] = new JArray(
            new JObject { ["order"] = 1, ["grids"] = new JArray(first, 0, 0, 0, 200, 0, 0, 50, 0, 0, 50, 0), ["coin"] = 5650 },
            new JObject { ["order"] = 0, ["grids"] = new JArray(0, 0, 500, 0, 0, 0, 20, 0, 0, 0, 0, 0), ["coin"] = 2230 }) });
    }

    private static void Draw(int grid, int code, params int[] parameters)
    {
        Deliver(30001, Sync(7, 2, 23000));
        var res = Enumerable.Repeat(-1, 50).ToArray();
        res[0] = grid;
        res[5] = code;
        for (var i = 0; i < parameters.Length; i++) res[6 + i] = parameters[i];
        Deliver(30002, new JObject { ["grid"] = grid, ["roundNo"] = 7, ["res"] = new JArray(res), ["chainSec"] = 33 });
    }

    /// <summary>A special code, its draw's parameters, and a moment of its show before its banner says anything.</summary>
    public static TheoryData<int, int[], float> EarlyInShows => new()
    {
        { 3, [], 2f },
        { 0, [-1, 5000], 2f },
        { 1, [0, 5, 1, 3], SpinSeconds + HopSeconds + 10 + 1.5f + 2 },
        { 6, [1, 800], SpinSeconds + HopSeconds + 10 + 1.5f + 3 },
        { 7, [1, 2, 4, 0], 3f },
        { 9, [3, 0, 3], ChainSeconds + 2 },
        { 13, [25], SpinSeconds + 1 + 2 },
    };

    [Theory]
    [MemberData(nameof(EarlyInShows))]
    public void A_special_prize_is_named_on_screen_from_the_start_of_its_show_until_its_end(int code, int[] parameters, float into)
    {
        Seat();
        Bets(code == 9 ? 2500 : 100);
        var grid = code == 9 ? 9 : code == 1 ? 0 : 4;
        Draw(grid, code, parameters);
        Step(into);
        var title = Shows.子(15, SP.标题子, code)!;
        Assert.True(title.ActiveInHierarchy, $"the title of {code} is not on screen {into} s into the show");
        Assert.False(Shows.子(14)!.ActiveSelf);
        Assert.Equal(new[] { "黄金万两", "幸运JP", "动物同中", "颜色同中", "大满贯", "幸运大满贯", "幸运彩金", "开火车", "开心30s", "大吉大利", "恭喜发财", "通通有奖", "一本万利", "半壁江山" }[code],
            title.GetComponent<global::Engine.UI.Text>()!.Value);
        var check = new LayoutCheck()
            .Opened(Main.Panels[1]!.Object)
            .Allow("YaFenBan_R", "Orbak_ZoomCatcher")
            .Allow("SP", "SP/横幅");
        ScreenPicture.Keep($"orbak title {code}", check);
        check.AssertClean("title " + code);
        // when the show has ended, no title stands
        for (var t = 0; t < 400 && 倒计时.DrawChainRunning; t++) Step(1);
        Assert.False(title.ActiveInHierarchy);
        Assert.All(Shows.子(15, SP.标题子)!.Children, t => Assert.False(t.ActiveSelf));
    }

    [Theory]
    [InlineData(Moment.Spinning)]
    [InlineData(Moment.CloseUp)]
    [InlineData(Moment.InPlaceOfTheSpin)]
    [InlineData(Moment.LuckyReveal)]
    [InlineData(Moment.LuckyBanner)]
    [InlineData(Moment.Reels)]
    [InlineData(Moment.TrainStops)]
    [InlineData(Moment.CarriedIntro)]
    [InlineData(Moment.CarriedBanner)]
    [InlineData(Moment.CarriedNextRound)]
    public void Each_moment_of_a_draw_show_passes_the_layout_check(Moment moment)
    {
        Seat();
        Bets(moment is Moment.CarriedIntro or Moment.CarriedBanner or Moment.CarriedNextRound ? 2500 : 100);
        // the cabinet takes touches only on the own seat's panel (the other graphics are switched off for touches), which
        // a tap enlarges while betting; the shows' banner stands over the panels of its show
        var check = new LayoutCheck()
            .Opened(Main.Panels[1]!.Object)
            .Allow("YaFenBan_R", "Orbak_ZoomCatcher")
            .Allow("SP", "SP/横幅");
        switch (moment)
        {
            case Moment.Spinning:
                Draw(4, -1);
                Step(2);
                break;
            case Moment.CloseUp:
                Draw(4, -1);
                Step(SpinSeconds + HopSeconds + 2);
                break;
            case Moment.InPlaceOfTheSpin:
                Draw(7, 3);
                Step(18 + 3 + 7);
                check.Opened(Shows.子(3, 1, 0, 0)).Opened(Shows.子(14));
                break;
            case Moment.LuckyReveal:
                Draw(0, 1, 0, 5, 1, 3);
                Step(SpinSeconds + HopSeconds + 10 + 1.5f + 4);
                check.Opened(Shows.子(1, 0, 0));
                break;
            case Moment.LuckyBanner:
                Draw(0, 1, 0, 5, 1, 3);
                Step(SpinSeconds + HopSeconds + 10 + 1.5f + 25);
                check.Opened(Shows.子(14));
                break;
            case Moment.Reels:
                Draw(0, 6, 1, 800);
                Step(SpinSeconds + HopSeconds + 10 + 1.5f + 7);
                check.Opened(Shows.滚轮组件);
                break;
            case Moment.TrainStops:
                Draw(4, 7, 1, 2, 4, 0);
                Step(14 + 2 * 22f - 8 + 1);
                check.Opened(Shows.子(14));
                break;
            case Moment.CarriedIntro:
                Draw(9, 9, 3, 0, 3);
                Step(ChainSeconds + 3);
                check.Opened(Shows.子(9, 0, 0, 0));
                break;
            case Moment.CarriedBanner:
                Draw(9, 9, 3, 0, 3);
                Step(ChainSeconds + 8);
                check.Opened(Shows.子(14));
                break;
            case Moment.CarriedNextRound:
                Draw(9, 9, 3, 0, 3);
                Step(ChainSeconds + 17);
                Deliver(30001, Sync(8, 0, 25000));
                Step(1);
                Assert.True(Shows.大吉大利TF);
                break;
        }
        ScreenPicture.Keep("orbak wheel " + moment, check);
        check.AssertClean(moment.ToString());
    }
}
