/*
 * Sets up the packed reel table as the game does and reads its texts, sprites and buttons back.
 * The test registers the sprites, fills in the user and the room, copies the table under the main
 * controller and only then calls LoadPrefabs, which relies on all of these. User, room and
 * registered sprites are static state, so they are saved or removed around each run. Two sealed
 * classes run the test for the two games.
 */
using Assets.Code.Default;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.Default;
using SlotKit;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Content;

/// <summary>
/// The packed reel table set up by the game's own code: the sprites registered from the game pack the way
/// the store selects them, the table copied under the scene controller and its set-up run.
/// </summary>
public abstract class SlotTableTemplateTests<TGame> : IDisposable where TGame : ISlotGame
{
    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    private static string Main => TGame.AssetFolder.ToLowerInvariant();

    /// <summary>The game's built pack part <paramref name="part"/>.</summary>
    private static Pack Part(int part) => IsTwin ? BuiltPacks.TwinPart(part) : BuiltPacks.SelvatPart(part);

    private abstract class Store : SlotResources<TGame>;

    private abstract class Ctx : SlotContext<TGame>;

    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the values from before
    /// the world is reset.
    /// </summary>
    private readonly UserData? _savedUser = Context.USER_DATA;
    private readonly (int, int, int) _savedRoom = (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score);

    protected SlotTableTemplateTests()
    {
        World.Reset();
        Platform.UseFakes();
    }

    public void Dispose()
    {
        ResourcesManager.RemoveAssets(TGame.Group);
        Context.USER_DATA = _savedUser;
        (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = _savedRoom;
    }

    [Fact]
    public void The_packed_table_opens_at_the_rooms_highest_bet_and_its_buttons_reach_the_table()
    {
        var pack = Part(1);
        var names = pack.GetAllAssetNames();
        // Icon files are named by number and sorted as numbers; sorted as text, 10 would come
        // before 2 and the icons would sit at the wrong indices.
        var icons = names.Where(p => p.Contains(Main + "1/image/game/icon/", StringComparison.Ordinal))
            .OrderBy(p => int.Parse(AssetNames.NameOf(p))).Select(p => pack.LoadAsset<Sprite>(p)!).ToArray();
        var faces = names.Where(p => Store.ButtonIcon.Contains(AssetNames.NameOf(p))).Select(p => pack.LoadAsset<Sprite>(p)!).ToArray();
        Store.Add(Store.Icon, icons);
        Store.Add("ButtonIcon", faces);
        // Level 2 is also the index into both score tables, so the room's limits match its level.
        Context.USER_DATA = new UserData { Token = "t", NickName = "玩家甲", Head = "3", Gold = 10_000_000 };
        (Ctx.Level, Ctx.Min_Score, Ctx.Max_Score) = (2, Ctx.ALL_MIN_SCORE[2], Ctx.ALL_MAX_SCORE[2]);

        var main = SlotRow<TGame>.Add<SlotGameMain<TGame>>(new SceneObject("GameMain"));
        var table = pack.LoadTemplate(Main + "1/prefabs/layouts/gamelayout.tpl")!.Instantiate(main.Object).GetComponent<SlotGameLayout<TGame>>()!;
        // The amount is in the smallest unit, 10,000 to each 1.00 shown: 1,234,500 reads 123.45 on
        // the twin's pool text below.
        SlotRow<TGame>.LoadPrefabs(table, 1_234_500);

        string Shown(string name) => table.Object.FindDeep(name)!.GetComponent<Text>()!.Value;
        Assert.Same(main, table.main);
        // The total is lines times bet, 9 x 1.00 = 9.00, and nothing is won yet.
        Assert.Equal(("9", "1.00", "9.00", "0"), (Shown("TxtLine"), Shown("TxtScore (1)"), Shown("TxtTotalScore (1)"), Shown("TxtGetScore (1)")));
        Assert.Equal("begin_btn", table.BtnStart!.Image!.Sprite!.Name);
        Assert.Equal("bibei_btnnor", table.BtnRatio!.Image!.Sprite!.Name);
        Assert.Equal(9, table.SpriteItems.Length);
        Assert.Equal(15, table.moveItemManager!.MoveTtems!.Length);
        Assert.All(table.moveItemManager.MoveTtems, c => Assert.Equal(2, c!.MoveImgs.Count));
        Assert.Equal(9, table.lineManager!.lineSwitchs.Count(s => s is { Hit: not null }));
        Assert.Equal("玩家甲", table.userData!.UserNick!.Value);
        Assert.False(table.ShowPanel!.ActiveSelf);
        // the twin's pool over the table shows the amount it was opened with
        if (table is Assets.Scritp.Game_SelvatHandsel.SelvatHandsel_GameLayout twin)
        {
            // Compared by reference, so the field must hold the text inside the table's own copy
            // and not another one with equal content.
            Assert.Same(table.Object.Find("Caijin/Text")!.GetComponent<Text>(), twin.CaijinText);
            Assert.Equal("123.45", twin.CaijinText!.Value);
        }

        // Each button is pressed once through its click event: lines go from 9 to 8 and the bet
        // from 1.00 to 0.90, so the total becomes 8 x 0.90 = 7.20.
        table.Object.FindDeep("BtnSubLine")!.GetComponent<Button>()!.OnClick.Invoke();
        table.Object.FindDeep("BtnSubScore")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(("8", "0.90", "7.20"), (Shown("TxtLine"), Shown("TxtScore (1)"), Shown("TxtTotalScore (1)")));
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatTableTemplateTests : SlotTableTemplateTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselTableTemplateTests : SlotTableTemplateTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
