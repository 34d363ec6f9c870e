/*
 * Sets up the packed reel table without the store's loading routines: the test registers the
 * symbol and button sprites itself, sets a user and a room, and instantiates the table under a
 * scene controller. LoadPrefabs then runs the game's set-up, and the visible texts, sprites and
 * button clicks are checked. The user and the room limits are static, so they are saved on
 * construction and restored in Dispose.
 */
using Assets.Code.Default;
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using Tests.Foundation;

namespace Tests.Content;

/// <summary>
/// The packed reel table set up by the game's own code: the sprites registered from the game pack the way
/// the store selects them, the table copied under the scene controller and its set-up run.
/// </summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatTableTemplateTests : IDisposable
{
    private readonly UserData? _savedUser = Context.USER_DATA;
    /// <summary>
    /// The tuple is captured before the test changes the room and is written back in the same
    /// order.
    /// </summary>
    private readonly (int, int, int) _savedRoom = (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score);

    public SelvatTableTemplateTests()
    {
        World.Reset();
        Platform.UseFakes();
    }

    public void Dispose()
    {
        // Removes the sprites the test registered, which would otherwise stay in the static
        // manager for later tests.
        ResourcesManager.RemoveAssets(MyResources.ASSETS_NAME);
        Context.USER_DATA = _savedUser;
        (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score) = _savedRoom;
    }

    [Fact]
    public void The_packed_table_opens_at_the_rooms_highest_bet_and_its_buttons_reach_the_table()
    {
        var pack = BuiltPacks.SelvatPart(1);
        var names = pack.GetAllAssetNames();
        // Sorted by number rather than by text, so that a file named 10 would follow 9 instead of
        // 1. A name that is not a number makes int.Parse throw.
        var icons = names.Where(p => p.Contains(BuiltPacks.Main + "1/image/game/icon/", StringComparison.Ordinal))
            .OrderBy(p => int.Parse(AssetNames.NameOf(p))).Select(p => pack.LoadAsset<Sprite>(p)!).ToArray();
        // The faces keep the pack's listing order, because that position is the index they are
        // read by.
        var faces = names.Where(p => MyResources.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => pack.LoadAsset<Sprite>(p)!).ToArray();
        MyResources.Add(MyResources.Icon, icons);
        MyResources.Add("ButtonIcon", faces);
        // User and room must be in place before LoadPrefabs, as the texts checked below depend on
        // them.
        Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
        (Context_Selvat.Level, Context_Selvat.Min_Score, Context_Selvat.Max_Score) = (2, Context_Selvat.ALL_MIN_SCORE[2], Context_Selvat.ALL_MAX_SCORE[2]);

        var main = new SceneObject("GameMain").AddComponent<Selvat_GameMain>();
        // Instantiated below the controller's object, and the table ends up with that same
        // controller in main.
        var table = pack.LoadTemplate(BuiltPacks.Main + "1/prefabs/layouts/gamelayout.tpl")!.Instantiate(main.Object).GetComponent<Selvat_GameLayout>()!;
        table.LoadPrefabs();

        string Shown(string name) => table.Object.FindDeep(name)!.GetComponent<Text>()!.Value;
        Assert.Same(main, table.main);
        // Nine lines at 1.00 each make the total of 9.00, with nothing won yet.
        Assert.Equal(("9", "1.00", "9.00", "0"), (Shown("TxtLine"), Shown("TxtScore (1)"), Shown("TxtTotalScore (1)"), Shown("TxtGetScore (1)")));
        Assert.Equal("begin_btn", table.BtnStart!.Image!.Sprite!.Name);
        Assert.Equal("bibei_btnnor", table.BtnRatio!.Image!.Sprite!.Name);
        Assert.Equal(9, table.SpriteItems.Length);
        Assert.Equal(15, table.moveItemManager!.MoveTtems!.Length);
        Assert.All(table.moveItemManager.MoveTtems, c => Assert.Equal(2, c!.MoveImgs.Count));
        Assert.Equal(9, table.lineManager!.lineSwitchs.Count(s => s is { Hit: not null }));
        Assert.Equal("玩家甲", table.userData!.UserNick!.Value);
        Assert.False(table.ShowPanel!.ActiveSelf);

        // The clicks go through the buttons' stored calls, so the wiring in the template is tested
        // along with the methods.
        table.Object.FindDeep("BtnSubLine")!.GetComponent<Button>()!.OnClick.Invoke();
        table.Object.FindDeep("BtnSubScore")!.GetComponent<Button>()!.OnClick.Invoke();
        // One line fewer and one step less per line: 8 × 0.90 = 7.20.
        Assert.Equal(("8", "0.90", "7.20"), (Shown("TxtLine"), Shown("TxtScore (1)"), Shown("TxtTotalScore (1)")));
    }
}
