/*
 * Compares the twin's packs with the slot game's own: file names, repeatable bytes, which
 * templates each has, and the few objects in which their tables and log pages differ. The packs
 * come from BuiltPacks, and only the first test builds the twin's again.
 */
using Engine;
using Tests.Engine;

namespace Tests.Content;

/// <summary>The jackpot twin's packs: the slot game's packs under its own folder, without the bonus round, with the pool text and the overlay.</summary>
public sealed class TwinPacksTests : EngineTest
{
    private const string Main = BuiltPacks.TwinMain;

    [Fact]
    public void The_twin_builds_the_same_bytes_twice_under_its_own_file_names()
    {
        // A fresh build is compared byte for byte with the shared one, so anything that varies
        // between builds, such as a time or an unordered list, would fail here.
        var again = global::Content.Selvat.SelvatPacks.Build(global::Content.Selvat.SlotGame.SelvatHandsel);
        Assert.Equal(["12_0.p", "12_1.p", "12_2.p"], BuiltPacks.TwinParts.Select(p => p.Contents.FileName));
        for (var part = 0; part < 3; part++) Assert.Equal(BuiltPacks.TwinParts[part].Bytes, again[part].ToBytes());
        Assert.All(Enumerable.Range(0, 3), part => Assert.All(BuiltPacks.TwinPart(part).GetAllAssetNames(), p => Assert.StartsWith(Main + part + "/", p)));
    }

    /// <summary>
    /// Each row gives the part, the path below the game's folder and whether the twin has it. The
    /// other game is checked with the same row: it has all of these paths except the mask panel, so
    /// the mariolayout row is false for the twin and true for the other.
    /// </summary>
    [Theory]
    [InlineData(0, "0/prefabs/selectlevellayout.tpl", true)]
    [InlineData(0, "0/prefabs/startlogo.tpl", true)]
    [InlineData(0, "0/prefabs/maskpanel.tpl", true)]
    [InlineData(1, "1/prefabs/layouts/gamelayout.tpl", true)]
    [InlineData(1, "1/prefabs/layouts/gaminglayout.tpl", true)]
    [InlineData(1, "1/prefabs/layouts/winscorelayout.tpl", true)]
    [InlineData(1, "1/prefabs/layouts/historyeffectlayout.tpl", true)]
    [InlineData(1, "1/prefabs/layouts/mariolayout.tpl", false)]
    [InlineData(2, "2/scene.tpl", true)]
    public void The_twin_has_its_templates_and_no_bonus_round(int part, string path, bool present)
    {
        Assert.Equal(present, BuiltPacks.TwinPart(part).Contains(Main + path));
        Assert.Equal(path != "0/prefabs/maskpanel.tpl", BuiltPacks.SelvatPart(part).Contains(BuiltPacks.Main + path));
    }

    /// <summary>
    /// Copies a template under an inactive holder, so the copy is not active in the scene and only
    /// its object tree is looked at.
    /// </summary>
    private static SceneObject Make(Pack pack, string path)
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        return pack.LoadTemplate(path)!.Instantiate(holder);
    }

    [Fact]
    public void Only_the_twin_s_table_has_the_pool_text_and_only_its_log_page_lacks_the_bonus_count()
    {
        using var log = new Tests.Foundation.LogCapture();
        var twin = Make(BuiltPacks.TwinPart(1), Main + "1/prefabs/layouts/gamelayout.tpl");
        var selvat = Make(BuiltPacks.SelvatPart(1), BuiltPacks.Main + "1/prefabs/layouts/gamelayout.tpl");
        Assert.NotNull(twin.Find("Caijin/Text")!.GetComponent<global::Engine.UI.Text>());
        // Looks for the parent Caijin, so the whole branch must be missing and not just its text.
        Assert.Null(selvat.Find("Caijin"));

        var twinPage = Make(BuiltPacks.TwinPart(1), Main + "1/prefabs/layouts/historyeffectlayout.tpl").Find("Items/Item/GameData")!;
        var selvatPage = Make(BuiltPacks.SelvatPart(1), BuiltPacks.Main + "1/prefabs/layouts/historyeffectlayout.tpl").Find("Items/Item/GameData")!;
        Assert.Null(twinPage.Find("TextMarioCount"));
        // Only the count is left out of the twin's page; TextMarioData stays, so code reading that
        // object still finds it.
        Assert.NotNull(twinPage.Find("TextMarioData"));
        Assert.NotNull(selvatPage.Find("TextMarioCount"));
    }
}
