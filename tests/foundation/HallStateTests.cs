/*
 * Pins the hall's fixed tables and starting state to literal values, so that a changed constant,
 * row or order shows up as a failing test. The checks read Config, GlobalData and the resource and
 * message names directly, with no scene to set up, and compare whole arrays where positions
 * matter. Apart from one GlobalData built in a test they read static state, so the starting values
 * hold only while nothing earlier in the process has altered them.
 */
using Assets.Code;

namespace Tests.Foundation;

public class HallStateTests
{
    [Fact]
    public void The_debug_switch_follows_the_build_of_the_hall()
    {
        // a build with the optimiser off is a debug build; only there are the log and the scripts' printing on
        var debuggable = typeof(Config).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
            .Cast<System.Diagnostics.DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);

        Assert.Equal(debuggable, Config.DEBUG);
    }

    [Fact]
    public void UpdateNameTableHasThirteenSlotsWithGapsAtTheUnusedIds()
    {
        Assert.Equal(13, Config.UPDATE_GAME_NAME.Length);
        Assert.Equal(
            new[] { "Selvat", "Poker", "Pasik", "", "ChatRoom", "", "", "Dorvo", "", "", "Fenla", "Orbak", "SelvatHandsel" },
            Config.UPDATE_GAME_NAME);
        // The position in the table is the id, so unused ids keep an empty string; dropping one
        // would shift the names after it.
        var empty = Enumerable.Range(0, 13).Where(i => Config.UPDATE_GAME_NAME[i] == "").ToArray();
        Assert.Equal(new[] { 3, 5, 6, 8, 9 }, empty);
    }

    [Theory]
    [InlineData(0, "中国大陆", "", "")]
    [InlineData(9, "加拿大", "001", "+1")]
    [InlineData(10, "美国", "001", "+1")]
    [InlineData(13, "台湾", "00886", "+886")]
    [InlineData(12, "阿联酋", "00971", "+971")]
    [InlineData(16, "老挝", "00856", "+856")]
    public void RegionLookupFindsTheRowById(int only, string name, string num, string showNum)
    {
        var region = GlobalData.GetRegionDataByOnly(only);
        Assert.Equal((name, num, only, showNum), (region.Name, region.Num, region.Only, region.ShowNum));
    }

    [Theory]
    [InlineData(17)]
    [InlineData(-1)]
    public void RegionLookupOfAnUnknownIdGivesTheEmptyRecord(int only)
    {
        // Only is 0 here, which is also the id of a real row, so a miss is told by the null Name
        // and not by Only.
        var region = GlobalData.GetRegionDataByOnly(only);
        Assert.Null(region.Name);
        Assert.Null(region.Num);
        Assert.Null(region.ShowNum);
        Assert.Equal(0, region.Only);
    }

    [Fact]
    public void RegionListKeepsItsDisplayOrder()
    {
        // The list is in display order, not id order: id 13 stands at index 2, so an id must be
        // looked up and not used as an index.
        Assert.Equal(17, GlobalData.RegionDataList.Count);
        Assert.Equal(
            new[] { 0, 1, 13, 2, 12, 6, 3, 4, 5, 7, 8, 9, 10, 11, 14, 15, 16 },
            GlobalData.RegionDataList.Select(r => r.Only));
    }

    [Fact]
    public void ClearingTheActiveLinkParametersKeepsTheLink()
    {
        // All three values are set first, so the check shows that the two parameters become empty
        // strings while the link survives.
        var data = new GlobalData { ActiveUrl = "hall://x", GameType = "10", GameRoomId = "3" };
        data.ClearActiveUrlParams();
        Assert.Equal(("hall://x", "", ""), (data.ActiveUrl, data.GameType, data.GameRoomId));
        Assert.Same(GlobalData.Instance, GlobalData.Instance);
    }

    [Fact]
    public void InitialHallState()
    {
        Assert.Equal(new[] { "Bgm1", "Bgm2", "Bgm3", "Bgm4" }, GlobalData.BgmMusic);
        Assert.Equal(300f, GlobalData.autoQuitTIme);
        Assert.True(GlobalData.isLoginFirst);
        Assert.Equal("AssetBundleDownloadFinish", GlobalMessageConst.ASSETBUNDLEDOWNLOADFINISH);
        Assert.Equal("btnSound", Mervo_ResourcesName.Music_Btn);
        Assert.Equal("click_Lts", Mervo_ResourcesName.clickSound);
        Assert.Equal("ReleaseDelegate", NotificationType.ReleaseDelegate);
    }
}
