using Content.Pasik;
using Engine;
using Tests.Engine;

namespace Tests.Content;

/// <summary>
/// The Pasik packs as the game reads them: the same bytes on every build under the served file names,
/// every picture and sound of the table's catalogue by its name, the eleven actor templates under
/// "1/prefabs", the three screens of the game pack, the body file, and the select and scene templates.
/// </summary>
public sealed class PasikPacksTests : EngineTest
{
    private const string Main = BuiltPacks.PasikMain;

    private static Pack Part(int part) => BuiltPacks.PasikPart(part);

    [Fact]
    public void Building_twice_gives_the_same_bytes_under_the_served_file_names()
    {
        var again = PasikPacks.Build();
        Assert.Equal(["2_0.p", "2_1.p", "2_2.p"], BuiltPacks.PasikParts.Select(p => p.Contents.FileName));
        for (var part = 0; part < 3; part++) Assert.Equal(BuiltPacks.PasikParts[part].Bytes, again[part].ToBytes());
    }

    [Fact]
    public void The_game_pack_holds_every_name_the_table_loads()
    {
        var pack = Part(1);
        var names = pack.GetAllAssetNames().Select(p => (AssetNames.NameOf(p), pack.KindOf(p))).ToHashSet();
        foreach (var sprite in Tests.Games.Pasik.PasikPacks.CatalogueSprites())
            Assert.Contains((sprite.ToLowerInvariant(), (AssetKind?)AssetKind.Texture), names);
        foreach (var clip in Tests.Games.Pasik.PasikPacks.Clips)
            Assert.Contains((clip.ToLowerInvariant(), (AssetKind?)AssetKind.Audio), names);
        foreach (var screen in new[] { "button", "gamelayout", "particle" })
            Assert.Contains((screen, (AssetKind?)AssetKind.Template), names);
        var prefabs = pack.GetAllAssetNames().Where(p => p.StartsWith(Main + "1/prefabs/", StringComparison.Ordinal)).Select(AssetNames.NameOf).Order();
        Assert.Equal(["arrow", "bigfishbubble", "bubble", "bullet", "circle", "explode", "fishcontroller", "flower", "net", "score", "sycee"], prefabs);
        Assert.True(pack.Contains(Main + "1/fishbody.xml"));
        Assert.True(Part(0).Contains(Main + "0/prefabs/selectroomlayout.tpl"));
        Assert.True(Part(0).Contains(Main + "0/prefabs/loadgamelayout.tpl"));
        Assert.True(Part(0).Contains(Main + "0/prefabs/maskpanel.tpl"));
        Assert.True(Part(2).Contains(Main + "2/scene.tpl"));
    }
}
