/*
 * Tests MyResources, the static store that holds Fenla's packs in three slots: 0 for the room
 * selection, 1 for the game and 2 for the scene. PackWriter builds the packs in memory and the
 * tests put them straight into BUNDLE, so nothing is downloaded. Because the store is static, it
 * is reset before and after each test. Loads from slot 1 raise NeedAdd with a progress value,
 * which Report collects in _reports; the remaining tests follow templates from a pack into the
 * game's asset group and out again.
 */
using Assets.Code.Default;
using Assets.Code.Fenla;
using Engine;
using Engine.UI;
using Tests.Engine;

namespace Tests.Games.Fenla;

/// <summary>The Fenla store over small packs built here: slot loads, load counting, the select templates, the table's template paths and unloading.</summary>
public sealed class FenlaResourceStoreTests : EngineTest
{
    private const string Root = "assets/uiassets/game_fenla/";

    private readonly List<float> _reports = new();

    /// <summary>
    /// Subscribing here gives each test a listener from the start, and loads are counted only while
    /// there is one.
    /// </summary>
    public FenlaResourceStoreTests()
    {
        Reset();
        MyResources.NeedAdd += Report;
    }

    public override void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // listening during later tests.
        MyResources.NeedAdd -= Report;
        Reset();
        base.Dispose();
    }

    private void Report(float value) => _reports.Add(value);

    private static void Reset() => FenlaTest.ResetStore();

    private static Template Tpl(string name) => Template.Build(name, root => root.Child("Body"));

    /// <summary>
    /// Each template is named after its path's file name, so the root objects come out in lower
    /// case, which the name checks below rely on.
    /// </summary>
    private static Pack PackOf(params string[] templatePaths)
    {
        var writer = new PackWriter();
        foreach (var path in templatePaths) writer.AddTemplate(path, Tpl(AssetNames.NameOf(path)));
        return Pack.LoadFromMemory(writer.ToArray(), "test");
    }

    /// <summary>A game pack of <paramref name="count"/> assets, the first one a template.</summary>
    private static Pack GamePack(int count)
    {
        var writer = new PackWriter().AddTemplate(Root + "1/prefabs/bullet.tpl", Tpl("Bullet"));
        // Starts at 1 because the template is already the first asset: GamePack(600) holds one
        // template and 599 texts, which makes 600 the divisor of the reports.
        for (var i = 1; i < count; i++) writer.AddText($"{Root}1/data/{i}.txt", "x");
        return Pack.LoadFromMemory(writer.ToArray(), "game");
    }

    /// <summary>
    /// Before the templates are installed, every thirtieth load reports 30 / 600 = 0.05 and sets
    /// the counter back to 0, so 61 loads give two reports and leave 1. Once they are installed,
    /// each load reports 1 / 600 and the counter stays at 0. Thirty loads from a pack of one asset
    /// report 0, not 30.
    /// </summary>
    public static TheoryData<int, int, bool, float[], int> Counts => new()
    {
        // pack size, loads, templates installed, reports, count left
        { 600, 29, false, [], 29 },
        { 600, 30, false, [0.05f], 0 },
        { 600, 61, false, [0.05f, 0.05f], 1 },
        { 1, 30, false, [0f], 0 },
        { 600, 3, true, [1f / 600, 1f / 600, 1f / 600], 0 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Game_pack_loads_report_every_thirtieth_load_or_each_one_once_the_templates_are_installed(
        int packSize, int loads, bool installed, float[] reports, int left)
    {
        MyResources.BUNDLE[1] = GamePack(packSize);
        // The length of this list is what the reports divide by. Putting a pack into the slot does
        // not fill it, so the test does.
        MyResources.allAsset = MyResources.BUNDLE[1]!.GetAllAssetNames().ToArray();
        MyResources.isInit = installed;

        // Missing paths count as well: the count is taken before the load.
        for (var i = 0; i < loads; i++)
            MyResources.LoadAsset<Template>(i % 2 == 0 ? Root + "1/prefabs/bullet.tpl" : Root + "1/none.tpl", 1);

        Assert.Equal(reports, _reports.ToArray());
        Assert.Equal(left, MyResources.currentIndex);
    }

    [Fact]
    public void Loads_are_counted_only_from_the_game_pack_and_only_while_someone_listens()
    {
        MyResources.BUNDLE[0] = PackOf(Root + "0/selectroomlayout.tpl");
        MyResources.BUNDLE[1] = GamePack(600);
        for (var i = 0; i < 30; i++) MyResources.LoadAsset<Template>(Root + "0/selectroomlayout.tpl", 0);
        Assert.Equal(0, MyResources.currentIndex);

        // With no listener the loads leave the counter at 0, so the thirty loads after subscribing
        // again make exactly one report.
        MyResources.NeedAdd -= Report;
        for (var i = 0; i < 30; i++) MyResources.LoadAsset<Template>(Root + "1/prefabs/bullet.tpl", 1);
        Assert.Equal(0, MyResources.currentIndex);

        // No asset list yet: the report carries 0.
        MyResources.NeedAdd += Report;
        for (var i = 0; i < 30; i++) MyResources.LoadAsset<Template>(Root + "1/prefabs/bullet.tpl", 1);
        Assert.Equal([0f], _reports);
    }

    [Fact]
    public void A_load_gives_the_slots_asset_null_for_a_missing_path_and_fails_for_another_kind_or_an_empty_slot()
    {
        var writer = new PackWriter()
            .AddTemplate(Root + "2/scene.tpl", Tpl("Scene"))
            .AddText(Root + "2/notes.txt", "text");
        MyResources.BUNDLE[2] = Pack.LoadFromMemory(writer.ToArray(), "scene");

        // Pack paths are in lower case, so a path composed from MainPath and a scene name has to
        // be lowered before the lookup. The object's name still has its capital because it comes
        // from the template, not from the path.
        var scene = MyResources.LoadAsset<Template>((MyResources.MainPath + "2/Scene" + Template.FileExtension).ToLowerInvariant(), 2);
        Assert.NotNull(scene);
        Assert.Equal("Scene", scene!.Instantiate().Name);
        Assert.Null(MyResources.LoadAsset<Template>(Root + "2/other.tpl", 2));
        // A wrong kind throws while a missing path gives null, so a caller can tell the two apart.
        Assert.Throws<InvalidCastException>(() => MyResources.LoadAsset<Template>(Root + "2/notes.txt", 2));

        var empty = Assert.Throws<InvalidOperationException>(() => MyResources.LoadAsset<Template>(Root + "1/x.tpl", 1));
        Assert.Contains("slot 1", empty.Message);
        // The slots are 0 to 2, so 3 is a bad index and not an empty slot, and it fails with a
        // different exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => MyResources.LoadAsset<Template>(Root + "2/scene.tpl", 3));
    }

    [Fact]
    public void The_select_templates_are_filed_under_their_names_and_the_hall_sound_player_is_made()
    {
        MyResources.BUNDLE[0] = PackOf(
            Root + "0/maskpanel.tpl",
            Root + "0/layouts/loadgamelayout.tpl",
            Root + "0/selectroomlayout.tpl",
            Root + "0/selectroomlayout2.tpl");

        // Turns lower-case pack paths into the mixed-case keys that callers use, and finds the
        // loading layout in a subfolder. The mask panel is in the pack but gets no key.
        MyResources.InitSelect();

        Assert.NotNull(SceneObject.FindInWorld(AudioManager.ObjectName));
        var select = MyResources.Get<SceneObject>("SelectRoomLayout");
        var load = MyResources.Get<SceneObject>("LoadGameLayout");
        Assert.Equal("selectroomlayout", select.Name);
        Assert.Equal("loadgamelayout", load.Name);
        // Each Get builds a new object from the template, so a caller owns what it receives.
        Assert.NotSame(select, MyResources.Get<SceneObject>("SelectRoomLayout"));
        Assert.False(MyResources.ContainsKey("MaskPanel"));
        Assert.False(MyResources.ContainsKey("selectroomlayout"));

        MyResources.Remove("LoadGameLayout");
        Assert.False(MyResources.ContainsKey("LoadGameLayout"));
        // Get throws for an unknown key instead of returning null; ContainsKey is the way to ask
        // first.
        Assert.Throws<KeyNotFoundException>(() => MyResources.Get<SceneObject>("LoadGameLayout"));
    }

    [Fact]
    public void Installing_the_select_templates_without_the_select_pack_fails()
    {
        Assert.Throws<InvalidOperationException>(MyResources.InitSelect);
    }

    [Fact]
    public void Array_entries_are_read_through_the_games_group()
    {
        // One key can hold a whole array; Get with an index then builds the object for that entry.
        // The last assert shows that the key lands in ResourcesManager under the ASSETS_NAME
        // group.
        MyResources.Add<object?[]>("Fish", [Tpl("A"), Tpl("B")]);
        Assert.Equal(2, MyResources.GetLength("Fish"));
        Assert.Equal("B", MyResources.Get<SceneObject>("Fish", 1)!.Name);
        Assert.True(ResourcesManager.ContainsKey(MyResources.ASSETS_NAME, "Fish"));
    }

    [Fact]
    public void The_table_template_paths_come_in_asset_name_order_and_keep_their_positions_on_a_second_entry()
    {
        var prefabs = Root + "1/prefabs/";
        // Added out of order and with four paths that must be left out: two unlisted names in the
        // prefabs folder, a bullet in another folder, and a template outside prefabs. That is 13
        // assets, of which 9 are wanted.
        MyResources.BUNDLE[1] = PackOf(
            prefabs + "sycee.tpl", prefabs + "score.tpl", prefabs + "net.tpl", prefabs + "flower.tpl",
            prefabs + "fishcontroller.tpl", prefabs + "fishcoin.tpl", prefabs + "circle.tpl",
            prefabs + "bullet.tpl", prefabs + "arrow.tpl", prefabs + "7.tpl", prefabs + "other.tpl",
            Root + "1/sprites/bullet.tpl", Root + "1/fishbody.tpl");
        string[] expected = ["arrow", "bullet", "circle", "fishcoin", "fishcontroller", "flower", "net", "score", "sycee"];

        var first = MyResources.CollectPrefabPaths().Select(AssetNames.NameOf).ToArray();
        Assert.Equal(expected, first);
        Assert.Equal(13, MyResources.allAsset!.Length);

        // Back at the room list the game pack is unloaded and loaded again; the list grows at its end.
        MyResources.Dispose(1);
        // This pack has only two templates, yet the list grows from 9 to 18. The second pass reads
        // the asset names kept from the first fill, not the new pack.
        MyResources.BUNDLE[1] = PackOf(prefabs + "net.tpl", prefabs + "bullet.tpl");
        var second = MyResources.CollectPrefabPaths();
        Assert.Equal(18, second.Count);
        Assert.Equal(expected, second.Take(9).Select(AssetNames.NameOf));
        Assert.Equal(13, MyResources.allAsset!.Length); // the first fill stays
        // Positions 1 and 7 must still mean bullet and score after the list has grown, for code
        // that picks a path by its index.
        Assert.Equal("bullet", AssetNames.NameOf(second[1]));
        Assert.Equal("score", AssetNames.NameOf(second[7]));
    }

    [Fact]
    public void Unloading_a_slot_empties_it_and_only_the_game_slot_clears_the_installed_flag()
    {
        var select = PackOf(Root + "0/selectroomlayout.tpl");
        var game = GamePack(3);
        var scene = PackOf(Root + "2/scene.tpl");
        MyResources.BUNDLE[0] = select;
        MyResources.BUNDLE[1] = game;
        MyResources.BUNDLE[2] = scene;
        MyResources.isInit = true;

        // The select pack can go while the installed flag stays set, as happens when a table is
        // entered and slot 0 is emptied.
        MyResources.Dispose(0);
        Assert.Null(MyResources.BUNDLE[0]);
        // The pack itself must be unloaded; clearing the slot alone would leave its contents in
        // memory.
        Assert.True(select.IsUnloaded);
        Assert.True(MyResources.isInit);
        MyResources.Dispose(0); // an empty slot is left as it is

        MyResources.Dispose(1);
        Assert.Null(MyResources.BUNDLE[1]);
        Assert.True(game.IsUnloaded);
        Assert.False(MyResources.isInit);

        MyResources.isInit = true;
        MyResources.Dispose(1);
        Assert.False(MyResources.isInit); // even when the slot is already empty
        Assert.Same(scene, MyResources.BUNDLE[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => MyResources.Dispose(3));
    }

    [Fact]
    public void Leaving_the_game_unloads_every_slot_and_drops_the_group_while_removing_assets_keeps_the_packs()
    {
        var game = GamePack(2);
        var scene = PackOf(Root + "2/scene.tpl");
        MyResources.BUNDLE[1] = game;
        MyResources.BUNDLE[2] = scene;
        MyResources.Add("SelectRoomLayout", Tpl("SelectRoomLayout"));

        MyResources.RemoveAssets();
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME));
        Assert.Same(game, MyResources.BUNDLE[1]);

        // RemoveAssets has just dropped the group, so it is filled again to give AllDispose
        // something to drop.
        MyResources.Add("SelectRoomLayout", Tpl("SelectRoomLayout"));
        MyResources.isInit = true;
        MyResources.AllDispose();
        Assert.False(MyResources.isInit);
        Assert.All(MyResources.BUNDLE, Assert.Null);
        Assert.True(game.IsUnloaded);
        Assert.True(scene.IsUnloaded);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(MyResources.ASSETS_NAME));
    }
}
