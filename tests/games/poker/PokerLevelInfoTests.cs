/*
 * Checks which fields of the static PokerLevelInfo a game entry reply changes and which it leaves
 * alone. That state is shared by the whole process, so the constructor and Dispose both reset it,
 * and the collection keeps these tests from running beside others that belong to it. The reply
 * tests first call Preset for recognisable starting values, then pass JSON to FromEnterGame and
 * compare the fields.
 */
using Assets.Code.Poker;
using Newtonsoft.Json.Linq;
using Tests.Foundation;

namespace Tests.Games.Poker;

[Collection(HallConfigCollection.Name)]
public sealed class PokerLevelInfoTests : IDisposable
{
    public PokerLevelInfoTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>
    /// Clears the arrays in place, so the instances that PokerLevelInfo holds stay the same.
    /// </summary>
    private static void Reset()
    {
        Array.Clear(PokerLevelInfo.LevelMaxBet);
        Array.Clear(PokerLevelInfo.LevelScoreRate);
        PokerLevelInfo.HoldRemain = 3;
        PokerLevelInfo.HoldInfo = null;
    }

    /// <summary>
    /// The numbers differ from those of Reset, which tells a kept value from a cleared one: a reply
    /// with bets 5 and 6 must leave 13 and 14 behind them.
    /// </summary>
    private static void Preset()
    {
        new[] { 11, 12, 13, 14 }.CopyTo(PokerLevelInfo.LevelMaxBet, 0);
        new[] { 21, 22, 23, 24 }.CopyTo(PokerLevelInfo.LevelScoreRate, 0);
        PokerLevelInfo.HoldRemain = 2;
        PokerLevelInfo.HoldInfo = new JObject { ["Level"] = 1 };
    }

    [Fact]
    public void Starts_with_zero_limits_three_holds_and_no_held_machine()
    {
        Assert.Equal(new int[4], PokerLevelInfo.LevelMaxBet);
        Assert.Equal(new int[4], PokerLevelInfo.LevelScoreRate);
        Assert.Equal(3, PokerLevelInfo.HoldRemain);
        Assert.Null(PokerLevelInfo.HoldInfo);
    }

    /// <summary>
    /// Expected values are the state after Preset and the reply together. A null as the last
    /// argument means that the hold info set by Preset must be gone.
    /// </summary>
    [Theory]
    // full reply
    [InlineData("""{"LevelMaxBet":[100,200,500,1000],"LevelScoreRate":[1,10,100,1000],"HoldRemain":1,"HoldInfo":{"Level":2,"RoomNo":8,"State":2,"RemainSec":1800}}""",
        new[] { 100, 200, 500, 1000 }, new[] { 1, 10, 100, 1000 }, 1, """{"Level":2,"RoomNo":8,"State":2,"RemainSec":1800}""")]
    // two entries change levels 0 and 1 only; later entries beyond four are ignored
    [InlineData("""{"LevelMaxBet":[5,6],"LevelScoreRate":[1,2,3,4,5,6]}""",
        new[] { 5, 6, 13, 14 }, new[] { 1, 2, 3, 4 }, 2, null)]
    // a hold info that is no object clears it; arrays that are no arrays keep the limits
    [InlineData("""{"LevelMaxBet":7,"LevelScoreRate":"x","HoldInfo":[1,2]}""",
        new[] { 11, 12, 13, 14 }, new[] { 21, 22, 23, 24 }, 2, null)]
    // an entry or a count that is no whole number keeps its value
    [InlineData("""{"LevelMaxBet":["a",null,{"b":1},9],"HoldRemain":"many"}""",
        new[] { 11, 12, 13, 9 }, new[] { 21, 22, 23, 24 }, 2, null)]
    // an empty reply clears only the hold info
    [InlineData("{}", new[] { 11, 12, 13, 14 }, new[] { 21, 22, 23, 24 }, 2, null)]
    public void A_game_entry_reply_fills_what_it_carries(string data, int[] maxBet, int[] scoreRate, int holdRemain, string? holdInfo)
    {
        Preset();
        PokerLevelInfo.FromEnterGame(JObject.Parse(data));

        Assert.Equal(maxBet, PokerLevelInfo.LevelMaxBet);
        Assert.Equal(scoreRate, PokerLevelInfo.LevelScoreRate);
        Assert.Equal(holdRemain, PokerLevelInfo.HoldRemain);
        // DeepEquals compares the JSON by content, since the expected object is parsed separately
        // and is another instance.
        if (holdInfo is null) Assert.Null(PokerLevelInfo.HoldInfo);
        else Assert.True(JToken.DeepEquals(JObject.Parse(holdInfo), PokerLevelInfo.HoldInfo));
    }

    [Fact]
    public void No_data_changes_nothing()
    {
        Preset();
        // Null differs from the empty reply above: here the hold info of Preset survives, while an
        // empty object clears it.
        PokerLevelInfo.FromEnterGame(null);
        Assert.Equal(new[] { 11, 12, 13, 14 }, PokerLevelInfo.LevelMaxBet);
        Assert.Equal(2, PokerLevelInfo.HoldRemain);
        Assert.NotNull(PokerLevelInfo.HoldInfo);
    }
}
