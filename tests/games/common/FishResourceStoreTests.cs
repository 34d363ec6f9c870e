/*
 * Runs one set of checks against the resource stores of two fish games, Dorvo and Fenla, whose
 * state is static and so outlives a test. The abstract Store gives the tests an instance view of
 * that state, and the generic Store<TGame> forwards to FishGamePacks<TGame> or to delegates taken
 * from the game's own class. A theory receives a game name, calls Open to reset the store and
 * attach the Report listener, puts packs built in memory into BUNDLE and then drives the store.
 * Slot 0 takes the select pack, slot 1 the game pack and slot 2 a scene pack. Dispose detaches the
 * listener and resets the store, so that no pack or flag reaches the next test.
 */
using Assets.Code.Default;
using Engine;
using Tests.Engine;
using Tests.Games.Fenla;
using D = Assets.Code.Dorvo;
using F = Assets.Code.Fenla;

namespace Tests.Games.Common;

/// <summary>
/// The fish games' resource store over small packs built here, one row per game whose store is the shared
/// fish store as it stands: slot loads, load counting, the select templates, the table's template paths
/// and unloading.
/// </summary>
public sealed class FishResourceStoreTests : EngineTest
{
    /// <summary>One game's store: the shared facade closed over the game, and what the game adds to it.</summary>
    public abstract class Store
    {
        /// <summary>
        /// Key by which the theories look a store up, so it must be unique within Stores.
        /// </summary>
        public abstract string Name { get; }

        /// <summary>The registry group of the game.</summary>
        public abstract string Group { get; }

        /// <summary>The asset folder, as the game names it.</summary>
        public abstract string Folder { get; }

        /// <summary>The registry group of another fish game, which the store never fills.</summary>
        public abstract string OtherGroup { get; }

        /// <summary>
        /// The exact spellings under which InitSelect files the select templates, although the pack
        /// paths are lower case.
        /// </summary>
        public abstract IReadOnlyList<string> SelectNames { get; }

        /// <summary>
        /// Lower-case form of the folder, for example assets/uiassets/game_dorvo/, because the
        /// packs built here hold lower-case paths.
        /// </summary>
        public string Root => Folder.ToLowerInvariant();

        /// <summary>
        /// Folder ends with a slash, so the slot number can follow at once:
        /// assets/uiassets/game_dorvo/1/prefabs/.
        /// </summary>
        public string Prefabs => Root + "1/prefabs/";

        /// <summary>
        /// The tests install a pack by writing an element of this array, so it has to be the array
        /// the store itself loads from.
        /// </summary>
        public abstract Pack?[] BUNDLE { get; }

        /// <summary>
        /// Chooses how loads are reported: every thirtieth load while false, each single load once
        /// true. Disposing slot 1 clears it.
        /// </summary>
        public abstract bool isInit { get; set; }

        public abstract string MainPath { get; }

        /// <summary>
        /// Asset names of the game pack. Its length is what a progress report is divided by, and
        /// while it is null a report carries 0.
        /// </summary>
        public abstract string[]? allAsset { get; set; }

        /// <summary>
        /// Loads counted since the last report; it falls back to 0 when a report goes out, so 61
        /// loads leave 1.
        /// </summary>
        public abstract int currentIndex { get; }

        public abstract bool HasListener { get; }

        public abstract void Listen(CountHelper report);

        public abstract void Unlisten(CountHelper report);

        /// <summary>
        /// Gives null for a path the slot's pack lacks, but throws for an empty slot, a slot out of
        /// range or an asset of another kind.
        /// </summary>
        public abstract T? LoadAsset<T>(string path, int id) where T : class;

        public abstract void Add<T>(string name, T ob);

        /// <summary>
        /// Each call for a filed template gives a new scene object, and a name that is not filed
        /// throws.
        /// </summary>
        public abstract T Get<T>(string name) where T : class;

        /// <summary>
        /// Reads one element of an entry that was added as an array; i counts from zero.
        /// </summary>
        public abstract T? Get<T>(string name, int i) where T : class;

        public abstract void Remove(string name);

        public abstract int GetLength(string name);

        public abstract bool ContainsKey(string key);

        /// <summary>
        /// Unloads the pack of one slot and empties the slot; the other slots keep theirs.
        /// </summary>
        public abstract void Dispose(int id);

        /// <summary>
        /// Unloads every slot and also drops the game's registry group, which Dispose(int) is not
        /// asked to do here.
        /// </summary>
        public abstract void AllDispose();

        public abstract void InitSelect();

        /// <summary>
        /// Appends to a list that lives as long as the game's class, so a second call returns the
        /// earlier paths followed by the new ones.
        /// </summary>
        public abstract List<string> CollectPrefabPaths();

        /// <summary>
        /// Drops the registry group only; the packs stay in their slots.
        /// </summary>
        public abstract void RemoveAssets();

        /// <summary>The store and the hall's asset group as a fresh process has them.</summary>
        public abstract void Reset();

        public override string ToString() => Name;
    }

    /// <summary>
    /// TGame picks the static state: each closed FishGamePacks&lt;TGame&gt; has its own static
    /// fields, so the two games never share slots, counts or listeners. What the shared facade does
    /// not offer, such as filling the select templates, comes in as delegates from the game's
    /// class.
    /// </summary>
    private sealed class Store<TGame>(string name, string group, string folder, string otherGroup, IReadOnlyList<string> selectNames,
        Action initSelect, Func<List<string>> collect, Action removeAssets, List<string> prefabPaths) : Store
        where TGame : IPackStoreGame
    {
        public override string Name => name;
        public override string Group => group;
        public override string Folder => folder;
        public override string OtherGroup => otherGroup;
        public override IReadOnlyList<string> SelectNames => selectNames;
        public override Pack?[] BUNDLE => FishGamePacks<TGame>.BUNDLE;
        public override bool isInit { get => FishGamePacks<TGame>.isInit; set => FishGamePacks<TGame>.isInit = value; }
        public override string MainPath => FishGamePacks<TGame>.MainPath;
        public override string[]? allAsset { get => FishGamePacks<TGame>.allAsset; set => FishGamePacks<TGame>.allAsset = value; }
        public override int currentIndex => FishGamePacks<TGame>.currentIndex;
        public override bool HasListener => FishGamePacks<TGame>.HasListener;
        public override void Listen(CountHelper report) => FishGamePacks<TGame>.NeedAdd += report;
        public override void Unlisten(CountHelper report) => FishGamePacks<TGame>.NeedAdd -= report;
        /// <summary>
        /// The constraint is repeated because in an override T? without it would be read as
        /// Nullable&lt;T&gt;.
        /// </summary>
        public override T? LoadAsset<T>(string path, int id) where T : class => FishGamePacks<TGame>.LoadAsset<T>(path, id);
        public override void Add<T>(string key, T ob) => FishGamePacks<TGame>.Add(key, ob);
        public override T Get<T>(string key) where T : class => FishGamePacks<TGame>.Get<T>(key);
        public override T? Get<T>(string key, int i) where T : class => FishGamePacks<TGame>.Get<T>(key, i);
        public override void Remove(string key) => FishGamePacks<TGame>.Remove(key);
        public override int GetLength(string key) => FishGamePacks<TGame>.GetLength(key);
        public override bool ContainsKey(string key) => FishGamePacks<TGame>.ContainsKey(key);
        public override void Dispose(int id) => FishGamePacks<TGame>.Dispose(id);
        public override void AllDispose() => FishGamePacks<TGame>.AllDispose();
        public override void InitSelect() => initSelect();
        public override List<string> CollectPrefabPaths() => collect();
        public override void RemoveAssets() => removeAssets();
        /// <summary>
        /// The path list is handed over because it belongs to the game's class, not to
        /// FishGamePacks&lt;TGame&gt;. Left filled, it would make the next CollectPrefabPaths start
        /// with old entries.
        /// </summary>
        public override void Reset() => FishStoreReset.Reset<TGame>(prefabPaths);
    }

    /// <summary>
    /// Each row takes the other row's group as its OtherGroup, so that a test can show that filling
    /// one game leaves the other's group absent.
    /// </summary>
    private static readonly Store[] Stores =
    [
        new Store<D.MyResources>("dorvo", D.MyResources.ASSETS_NAME, "Assets/UIAssets/Game_Dorvo/", F.MyResources.ASSETS_NAME, D.MyResources.selectRoomLayoutListName,
            D.MyResources.InitSelect, D.MyResources.CollectPrefabPaths, D.MyResources.RemoveAssets, D.MyResources.prefabPathList),
        new Store<F.MyResources>("fenla", F.MyResources.ASSETS_NAME, "Assets/UIAssets/Game_Fenla/", D.MyResources.ASSETS_NAME, F.MyResources.selectRoomLayoutListName,
            F.MyResources.InitSelect, F.MyResources.CollectPrefabPaths, F.MyResources.RemoveAssets, F.MyResources.prefabPathList),
    ];

    /// <summary>
    /// Passes names rather than Store objects: a string is something xunit can serialize, so each
    /// game shows up as a case of its own.
    /// </summary>
    public static TheoryData<string> Games => new(Stores.Select(s => s.Name));

    /// <summary>
    /// Single throws on an unknown or a doubled name, so a misspelt row fails at once instead of
    /// testing the wrong game.
    /// </summary>
    private static Store Named(string game) => Stores.Single(s => s.Name == game);

    /// <summary>
    /// Values reported to this test, in the order they came. xunit makes a new instance for each
    /// case, so it starts empty.
    /// </summary>
    private readonly List<float> _reports = new();
    /// <summary>
    /// Set by Open and read by Dispose; it stays null when a test never got as far as opening a
    /// store.
    /// </summary>
    private Store? _store;

    public override void Dispose()
    {
        if (_store is { } store)
        {
            // Each use of Report makes a new delegate, but delegates compare by target and method,
            // so this removes the one that Open added. Removing it when it is already gone does
            // nothing.
            store.Unlisten(Report);
            // Comes before the base clean-up, so the static store lets go of this test's packs
            // while the test's engine is still there.
            store.Reset();
        }
        base.Dispose();
    }

    private void Report(float value) => _reports.Add(value);

    /// <summary>The game's store as a fresh process has it, with this test listening to its reports.</summary>
    private Store Open(string game)
    {
        // The field is set before anything else happens to the store, so Dispose cleans up even if
        // a later step throws.
        var store = _store = Named(game);
        store.Reset();
        store.Listen(Report);
        return store;
    }

    /// <summary>
    /// Smallest template with some structure: a root carrying the given name and one child.
    /// </summary>
    private static Template Tpl(string name) => Template.Build(name, root => root.Child("Body"));

    /// <summary>
    /// Each template is named after its file, so .../0/selectroomlayout.tpl yields a root called
    /// selectroomlayout, in lower case. The tests rely on that to tell a template's own name from
    /// the key it is filed under.
    /// </summary>
    private static Pack PackOf(params string[] templatePaths)
    {
        var writer = new PackWriter();
        foreach (var path in templatePaths) writer.AddTemplate(path, Tpl(AssetNames.NameOf(path)));
        return Pack.LoadFromMemory(writer.ToArray(), "test");
    }

    /// <summary>A game pack of <paramref name="count"/> assets, the first one a template.</summary>
    private static Pack GamePack(Store store, int count)
    {
        var writer = new PackWriter().AddTemplate(store.Prefabs + "bullet.tpl", Tpl("Bullet"));
        // Starts at 1 because the template is already the first asset: a count of 600 gives one
        // template and 599 texts, and a count of 1 gives the template alone.
        for (var i = 1; i < count; i++) writer.AddText($"{store.Root}1/data/{i}.txt", "x");
        return Pack.LoadFromMemory(writer.ToArray(), "game");
    }

    /// <summary>
    /// The folder keeps its mixed case here, since MainPath is compared as the game spells it and
    /// not as the packs do.
    /// </summary>
    public static TheoryData<string, string, string> Names => new()
    {
        { "dorvo", "Game_Dorvo", "Assets/UIAssets/Game_Dorvo/" },
        { "fenla", "Game_Fenla", "Assets/UIAssets/Game_Fenla/" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void The_store_names_its_group_path_and_select_list_as_the_game_does(string game, string group, string mainPath)
    {
        var store = Open(game);
        Assert.Equal(group, store.Group);
        Assert.Equal(mainPath, store.MainPath);
        Assert.Equal(["SelectRoomLayout", "LoadGameLayout"], store.SelectNames);
        // Slots 0, 1 and 2; other tests use 3 as the first number out of range.
        Assert.Equal(3, store.BUNDLE.Length);
    }

    /// <summary>
    /// With 600 assets, thirty loads report 30 / 600 = 0.05. 29 loads report nothing and stay
    /// counted, while 61 give two reports with one load left over. A pack of a single asset reports
    /// 0, not 30. With the templates installed each load reports 1 / 600 by itself and nothing is
    /// left over.
    /// </summary>
    private static readonly (int PackSize, int Loads, bool Installed, float[] Reports, int Left)[] CountCases =
    [
        (600, 29, false, [], 29),
        (600, 30, false, [0.05f], 0),
        (600, 61, false, [0.05f, 0.05f], 1),
        (1, 30, false, [0f], 0),
        (600, 3, true, [1f / 600, 1f / 600, 1f / 600], 0),
    ];

    public static TheoryData<string, int, int, bool, float[], int> Counts()
    {
        // game, pack size, loads, templates installed, reports, count left
        var rows = new TheoryData<string, int, int, bool, float[], int>();
        foreach (var store in Stores)
        {
            // Every case runs for every game: five cases for two stores give ten rows.
            foreach (var (size, loads, installed, reports, left) in CountCases) rows.Add(store.Name, size, loads, installed, reports, left);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Counts))]
    public void Game_pack_loads_report_every_thirtieth_load_or_each_one_once_the_templates_are_installed(
        string game, int packSize, int loads, bool installed, float[] reports, int left)
    {
        var store = Open(game);
        store.BUNDLE[1] = GamePack(store, packSize);
        // Filled by hand because this test never calls CollectPrefabPaths, which otherwise fills
        // it; without it the reports would all be 0.
        store.allAsset = store.BUNDLE[1]!.GetAllAssetNames().ToArray();
        store.isInit = installed;

        // Missing paths count as well: the count is taken before the load.
        for (var i = 0; i < loads; i++)
            store.LoadAsset<Template>(i % 2 == 0 ? store.Prefabs + "bullet.tpl" : store.Root + "1/none.tpl", 1);

        // Exact comparison of floats works because the expected values come from the same
        // single-precision divisions.
        Assert.Equal(reports, _reports.ToArray());
        Assert.Equal(left, store.currentIndex);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Loads_are_counted_only_from_the_game_pack_and_only_while_someone_listens(string game)
    {
        var store = Open(game);
        store.BUNDLE[0] = PackOf(store.Root + "0/selectroomlayout.tpl");
        store.BUNDLE[1] = GamePack(store, 600);
        for (var i = 0; i < 30; i++) store.LoadAsset<Template>(store.Root + "0/selectroomlayout.tpl", 0);
        // Thirty counted loads would also end at 0, having just reported. It is the empty report
        // list checked further down that shows the select slot was not counted.
        Assert.Equal(0, store.currentIndex);

        // From here on the loads come from the game pack, which would count, but nobody is
        // listening.
        store.Unlisten(Report);
        for (var i = 0; i < 30; i++) store.LoadAsset<Template>(store.Prefabs + "bullet.tpl", 1);
        Assert.Equal(0, store.currentIndex);
        Assert.False(store.HasListener);
        Assert.Empty(_reports);

        // No asset list yet: the report carries 0.
        store.Listen(Report);
        for (var i = 0; i < 30; i++) store.LoadAsset<Template>(store.Prefabs + "bullet.tpl", 1);
        // One report for the thirty loads just made, so the loads made without a listener added
        // nothing to it.
        Assert.Equal([0f], _reports);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void A_load_gives_the_slots_asset_null_for_a_missing_path_and_fails_for_another_kind_or_an_empty_slot(string game)
    {
        var store = Open(game);
        var writer = new PackWriter()
            .AddTemplate(store.Root + "2/scene.tpl", Tpl("Scene"))
            .AddText(store.Root + "2/notes.txt", "text");
        store.BUNDLE[2] = Pack.LoadFromMemory(writer.ToArray(), "scene");

        // MainPath is mixed case and the pack's paths are lower case, so the joined path is
        // lowered before the load.
        var scene = store.LoadAsset<Template>((store.MainPath + "2/Scene" + Template.FileExtension).ToLowerInvariant(), 2);
        Assert.NotNull(scene);
        // The name comes from the template itself, which was built as Scene, and not from the
        // lower-case path.
        Assert.Equal("Scene", scene!.Instantiate().Name);
        Assert.Null(store.LoadAsset<Template>(store.Root + "2/other.tpl", 2));
        // The path exists but holds a text. That must not look like a missing asset, so it throws
        // instead of giving null.
        Assert.Throws<InvalidCastException>(() => store.LoadAsset<Template>(store.Root + "2/notes.txt", 2));

        // Slot 1 was never filled in this test; the message has to name the slot so that the
        // failure can be placed.
        var empty = Assert.Throws<InvalidOperationException>(() => store.LoadAsset<Template>(store.Root + "1/x.tpl", 1));
        Assert.Contains("slot 1", empty.Message);
        // The path is a good one, so only the slot number 3, one past the last slot, can cause
        // this.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.LoadAsset<Template>(store.Root + "2/scene.tpl", 3));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void The_select_templates_are_filed_under_their_names_in_the_games_group_and_the_hall_sound_player_is_made(string game)
    {
        var store = Open(game);
        // Two of the four templates are wanted. MaskPanel is not in the select list,
        // selectroomlayout2 only begins like a wanted name, and loadgamelayout lies in a
        // sub-folder to show that the file name decides and not the depth.
        store.BUNDLE[0] = PackOf(
            store.Root + "0/maskpanel.tpl",
            store.Root + "0/layouts/loadgamelayout.tpl",
            store.Root + "0/selectroomlayout.tpl",
            store.Root + "0/selectroomlayout2.tpl");

        store.InitSelect();

        // InitSelect has a second effect besides filing templates: it creates the hall's audio
        // object in the world.
        Assert.NotNull(SceneObject.FindInWorld(AudioManager.ObjectName));
        var select = store.Get<SceneObject>("SelectRoomLayout");
        var load = store.Get<SceneObject>("LoadGameLayout");
        // The object keeps the lower-case name of its template, while the key it was fetched by
        // has the spelling of the select list.
        Assert.Equal("selectroomlayout", select.Name);
        Assert.Equal("loadgamelayout", load.Name);
        // A second Get must not hand out the first object again, or two users of a layout would
        // share one.
        Assert.NotSame(select, store.Get<SceneObject>("SelectRoomLayout"));
        Assert.True(ResourcesManager.ContainsKey(store.Group, "SelectRoomLayout"));
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(store.OtherGroup));
        Assert.False(store.ContainsKey("MaskPanel"));
        // Keys are case-sensitive: only the spelling from the select list is filed.
        Assert.False(store.ContainsKey("selectroomlayout"));

        store.Remove("LoadGameLayout");
        Assert.False(store.ContainsKey("LoadGameLayout"));
        Assert.Throws<KeyNotFoundException>(() => store.Get<SceneObject>("LoadGameLayout"));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Installing_the_select_templates_without_the_select_pack_fails(string game)
    {
        var store = Open(game);
        // Open has just reset the store, so slot 0 is empty and the first load has nothing to read
        // from.
        Assert.Throws<InvalidOperationException>(store.InitSelect);
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Array_entries_are_read_through_the_games_group(string game)
    {
        var store = Open(game);
        // The type argument is spelled out so that the two templates are filed as one array entry,
        // which GetLength and the indexed Get can read.
        store.Add<object?[]>("Fish", [Tpl("A"), Tpl("B")]);
        Assert.Equal(2, store.GetLength("Fish"));
        Assert.Equal("B", store.Get<SceneObject>("Fish", 1)!.Name);
        Assert.True(ResourcesManager.ContainsKey(store.Group, "Fish"));
    }

    /// <summary>
    /// In alphabetical order, which is the order the store must produce; a template's index here is
    /// the position expected of it.
    /// </summary>
    private static readonly string[] TenTemplates =
        ["arrow", "bullet", "circle", "explode", "fishcoin", "fishcontroller", "flower", "net", "score", "sycee"];

    public static TheoryData<string, bool> TemplateSets()
    {
        // game, whether the pack carries the explosion template (a pack without it has nine)
        var rows = new TheoryData<string, bool>();
        foreach (var store in Stores)
        {
            rows.Add(store.Name, true);
            rows.Add(store.Name, false);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(TemplateSets))]
    public void The_table_templates_take_their_positions_in_asset_name_order_and_keep_them_on_a_second_entry(string game, bool explode)
    {
        var store = Open(game);
        // Ten names, or nine without explode, in which case every later template moves up by one:
        // score goes from 8 to 7.
        var expected = TenTemplates.Where(n => explode || n != "explode").ToArray();
        // Added in reverse, so the expected order cannot come from the order of adding. The four
        // extra templates must be left out: two have names that are not wanted, one is a bullet
        // outside the prefabs folder, and fishbody lies directly in the slot's folder.
        store.BUNDLE[1] = PackOf(expected.Reverse().Select(n => store.Prefabs + n + ".tpl")
            .Concat([store.Prefabs + "7.tpl", store.Prefabs + "other.tpl", store.Root + "1/sprites/bullet.tpl", store.Root + "1/fishbody.tpl"])
            .ToArray());

        var first = store.CollectPrefabPaths().Select(AssetNames.NameOf).ToArray();
        Assert.Equal(expected, first);
        // Counts every asset of the pack and not just the chosen ones: 10 + 4 = 14, or 13 without
        // explode.
        Assert.Equal(expected.Length + 4, store.allAsset!.Length);

        // Back at the room list the game pack is unloaded and loaded again; the list grows at its end.
        store.Dispose(1);
        // Holds just two templates, yet the next call adds a whole second set: the paths are
        // picked from the names kept in allAsset, not from this pack.
        store.BUNDLE[1] = PackOf(store.Prefabs + "net.tpl", store.Prefabs + "bullet.tpl");
        var second = store.CollectPrefabPaths();
        Assert.Equal(2 * expected.Length, second.Count);
        Assert.Equal(expected, second.Take(expected.Length).Select(AssetNames.NameOf));
        Assert.Equal(expected.Length + 4, store.allAsset!.Length); // the first fill stays
        // Position 1 is still bullet, although bullet would come first in the new pack.
        Assert.Equal("bullet", AssetNames.NameOf(second[1]));
        Assert.Equal("score", AssetNames.NameOf(second[Array.IndexOf(expected, "score")]));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void An_eleventh_matching_template_shifts_the_positions(string game)
    {
        var store = Open(game);
        // a second "circle" in a sub-folder of the template folder sorts in beside the first
        store.BUNDLE[1] = PackOf(TenTemplates.Select(n => store.Prefabs + n + ".tpl")
            .Append(store.Prefabs + "extra/circle.tpl").ToArray());

        // Sorted by name the two circles take positions 2 and 3, and explode moves from 3 to 4.
        // Sorting by full path would put extra/circle.tpl after explode instead.
        var names = store.CollectPrefabPaths().Select(AssetNames.NameOf).ToArray();
        Assert.Equal(11, names.Length);
        Assert.Equal("circle", names[3]);
        Assert.NotEqual(TenTemplates, names.Take(10));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Unloading_a_slot_empties_it_and_only_the_game_slot_clears_the_installed_flag(string game)
    {
        var store = Open(game);
        var select = PackOf(store.Root + "0/selectroomlayout.tpl");
        var gamePack = GamePack(store, 3);
        var scene = PackOf(store.Root + "2/scene.tpl");
        store.BUNDLE[0] = select;
        store.BUNDLE[1] = gamePack;
        store.BUNDLE[2] = scene;
        store.isInit = true;

        store.Dispose(0);
        Assert.Null(store.BUNDLE[0]);
        Assert.True(select.IsUnloaded);
        // The flag belongs to the game pack, so unloading the select pack must leave it set.
        Assert.True(store.isInit);
        store.Dispose(0); // an empty slot is left as it is

        store.Dispose(1);
        Assert.Null(store.BUNDLE[1]);
        Assert.True(gamePack.IsUnloaded);
        Assert.False(store.isInit);

        // Set again by hand while slot 1 is empty, to separate clearing the flag from unloading a
        // pack.
        store.isInit = true;
        store.Dispose(1);
        Assert.False(store.isInit); // even when the slot is already empty
        // Two disposals of slot 1 and two of slot 0 have not touched the scene pack.
        Assert.Same(scene, store.BUNDLE[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.Dispose(3));
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Leaving_the_game_unloads_every_slot_and_drops_the_group_while_removing_assets_keeps_the_packs(string game)
    {
        var store = Open(game);
        var gamePack = GamePack(store, 2);
        var scene = PackOf(store.Root + "2/scene.tpl");
        store.BUNDLE[1] = gamePack;
        store.BUNDLE[2] = scene;
        // Filing one entry brings the group into being; without it the check after RemoveAssets
        // would pass on a group that never existed.
        store.Add("SelectRoomLayout", Tpl("SelectRoomLayout"));

        store.RemoveAssets();
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(store.Group));
        Assert.Same(gamePack, store.BUNDLE[1]);

        // RemoveAssets has dropped the group, so it is made again to give AllDispose one to drop.
        store.Add("SelectRoomLayout", Tpl("SelectRoomLayout"));
        store.isInit = true;
        store.AllDispose();
        Assert.False(store.isInit);
        // Slot 0 was never filled here, so this also covers AllDispose meeting an empty slot.
        Assert.All(store.BUNDLE, Assert.Null);
        Assert.True(gamePack.IsUnloaded);
        Assert.True(scene.IsUnloaded);
        Assert.False(ResourcesManager.AllPerfab.ContainsKey(store.Group));
    }
}
