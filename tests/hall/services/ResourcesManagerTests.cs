/*
 * Checks how scripts and assets are found when the loader reads plain resources and not packs.
 * Each test points the static resource root at its own temporary folder, writes the files it needs
 * there and calls the loader or the bundle index. Scripts are found by path alone, while assets
 * are looked up in an index text that maps a pack and a name to a full path. The root, the index
 * and the loader instance are shared static state, so `Dispose` puts them back for the next test.
 */
using Engine;
using Game.Load;

namespace Tests.Hall.Services;

/// <summary>The script and asset loader in resource mode, over a resource folder made for each test.</summary>
public class ResourcesManagerTests : LuaTestHost
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the old root is captured before it is
    /// replaced.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hall-resources-").FullName;
    private readonly string _savedRoot = Resources.Root;

    public ResourcesManagerTests()
    {
        Resources.Root = _root;
        BundleIndexMap.Reset();
    }

    /// <summary>
    /// This helper hides `System.IO.File` inside the class, hence the full name below. Parent
    /// folders are made as needed, and unused assets are unloaded so that a later load sees the new
    /// text.
    /// </summary>
    private void File(string path, string text)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>
    /// The result is usable only because the loader runs its callback before it returns.
    /// </summary>
    private static string Script(string pack, string asset)
    {
        string? text = null;
        ResourcesManager.Instance.LoadLuaScript(pack, asset, bytes => text = System.Text.Encoding.UTF8.GetString(bytes));
        return text!;
    }

    /// <summary>
    /// The pack "LuaScripts" is read from the resource root, and other packs from below
    /// "LuaMVC/Bundle/". An asset name may already carry ".lua.txt", which leads to the same file.
    /// </summary>
    [Fact]
    public void Framework_and_bundle_scripts_come_from_their_resources()
    {
        File("LuaScripts/PureMVC/Core/View.lua", "return 'view'");
        File("LuaMVC/Bundle/Scene_LTS/LuaScripts/Main.lua", "return 'main'");

        Assert.Equal("return 'view'", Script("LuaScripts", "PureMVC/Core/View"));
        Assert.Equal("return 'main'", Script("Scene_LTS/LuaScripts", "Main"));
        Assert.Equal("return 'main'", Script("Scene_LTS/LuaScripts", "Main.lua.txt"));
    }

    [Theory]
    [InlineData("LuaScripts", "Missing", "resource error : LuaScripts/Missing.lua")]
    [InlineData("Lobby/LuaScripts", "Missing", "load lua error 1  : Lobby/LuaScripts/Missing.lua.txt         LuaMVC/Bundle/Lobby/LuaScripts/Missing.lua")]
    public void Missing_scripts_raise_the_errors(string pack, string asset, string text)
    {
        var error = Record.Exception(() => Script(pack, asset));
        Assert.NotNull(error);
        // The expected text may be the exception's own message or an error line in the log, but
        // something must be thrown in either case.
        Assert.True(error!.Message == text || LoggedError(text), error.Message);
    }

    [Fact]
    public void Empty_framework_script_is_an_error()
    {
        File("LuaScripts/Empty.lua", "");
        var error = Assert.ThrowsAny<Exception>(() => Script("LuaScripts", "Empty"));
        Assert.Equal("load lua stream error :LuaScripts/Empty.lua", error.Message);
    }

    /// <summary>
    /// The module name is cut after "LuaScripts", so "Scene_LTS/LuaScripts/Main" becomes the pack
    /// "Scene_LTS/LuaScripts" and the asset "Main". `Main` is a global function, so it can be
    /// called once the module has run.
    /// </summary>
    [Fact]
    public void Module_loader_splits_at_the_marker_and_serves_require()
    {
        File("LuaScripts/PureMVC/Core/View.lua", "return 'view'");
        File("LuaMVC/Bundle/Scene_LTS/LuaScripts/Main.lua", "function Main() return 'started' end return true");
        Lua.AddLoader(ResourcesManager.LoadLuaFromAssetbundle);

        Assert.Equal("view", Lua.DoString("return require('LuaScripts/PureMVC/Core/View')", "test")[0]);
        Assert.Equal("started", Lua.DoString("require('Scene_LTS/LuaScripts/Main') return Main()", "test")[0]);
    }

    [Theory]
    [InlineData("Lobby/LuaScripts/Missing", "load lua error 1  : Lobby/LuaScripts/Missing.lua.txt         LuaMVC/Bundle/Lobby/LuaScripts/Missing.lua")]
    [InlineData("LuaScripts/Missing", "LuaScripts/Missing.lua")]
    public void A_script_that_cannot_be_loaded_fails_the_require_with_the_loaders_error(string module, string error)
    {
        Lua.AddLoader(ResourcesManager.LoadLuaFromAssetbundle);

        var result = Lua.DoString($"local ok, err = pcall(require, '{module}') return ok, tostring(err)", "test");

        Assert.Equal(false, result[0]);
        // Only part of the message is compared, because `require` puts its own text around a
        // loader's error.
        Assert.True(((string)result[1]).Contains(error, StringComparison.Ordinal), (string)result[1]);
    }

    [Fact]
    public void Index_finds_the_first_line_of_the_pack_ending_with_the_name()
    {
        // The pack must match as a whole folder, which rules out "HallX", and the name must be the
        // whole last segment, so "Big" does not find "IconBig". Folders in between are allowed,
        // and the first of two matches wins. The Windows line ends and the blank line must do no
        // harm.
        File("LuaMVC/BundleIndex.txt", string.Join("\r\n",
            "LuaMVC/Bundle/HallX/Icon",
            "LuaMVC/Bundle/Hall/IconBig",
            "",
            "LuaMVC/Bundle/Hall/Sub/Icon",
            "LuaMVC/Bundle/Hall/Other/Icon",
            "LuaMVC/Bundle/Games/Fish/Prefabs/Fish01"));

        Assert.Equal("LuaMVC/Bundle/Hall/Sub/Icon", BundleIndexMap.Find("Hall", "Icon"));
        Assert.Equal("LuaMVC/Bundle/Games/Fish/Prefabs/Fish01", BundleIndexMap.Find("Games/Fish", "Fish01"));
        Assert.Null(BundleIndexMap.Find("Hall", "Missing"));
        Assert.Null(BundleIndexMap.Find("Hall", "Big"));
    }

    [Fact]
    public void Missing_index_is_logged_once_and_lookups_fail()
    {
        // Two failed lookups leave one log line, so the missing index is remembered and not
        // reported each time.
        Assert.Null(BundleIndexMap.Find("Hall", "Icon"));
        Assert.Null(BundleIndexMap.Find("Hall", "Other"));
        lock (Logged)
            Assert.Single(Logged, l => l.Text == "[BundleIndexMap] 未找到 Resources/LuaMVC/BundleIndex.txt");
        // The cast picks the overload, which a bare null would leave open.
        var error = Assert.ThrowsAny<Exception>(() => ResourcesManager.Instance.LoadPrefab("Hall", "Icon", (Action<object?[]>?)null));
        Assert.Equal("load asset error，路径: LuaMVC/Bundle/Hall/Icon", error.Message);
    }

    [Fact]
    public void Assets_load_through_the_index_in_name_order_with_one_callback()
    {
        File("LuaMVC/BundleIndex.txt", "LuaMVC/Bundle/Hall/Texts/A\nLuaMVC/Bundle/Hall/Texts/B");
        File("LuaMVC/Bundle/Hall/Texts/A.txt", "first");
        File("LuaMVC/Bundle/Hall/Texts/B.txt", "second");
        var calls = new List<object?[]>();

        // The names are asked for in the reverse of the index order, and the results must follow
        // the request.
        ResourcesManager.Instance.LoadAsset<TextAsset>("Hall", new[] { "B", "A" }, objects => calls.Add(objects));

        var single = Assert.Single(calls);
        Assert.Equal(new[] { "second", "first" }, single.Select(o => ((TextAsset)o!).Text));
    }

    [Fact]
    public void Build_bundle_packs_do_nothing_in_resource_mode()
    {
        var called = false;
        // There is no index in this test, so an ordinary pack would throw here. A "BuildBundle"
        // path returns without an error and without the callback.
        ResourcesManager.Instance.LoadPrefab("Games/BuildBundle/Fish", "Any", _ => called = true);
        Assert.False(called);
    }

    [Fact]
    public void Initialize_and_load_scene_call_back_before_returning()
    {
        // The world is not stepped, so a count of 2 proves that both callbacks ran inside the
        // calls.
        var calls = 0;
        ResourcesManager.Instance.Initialize("Scene_LTS", () => calls++);
        ResourcesManager.Instance.LoadScene("Game_Fenla", "Game_Fenla", () => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Instance_lives_on_a_persistent_object()
    {
        var manager = ResourcesManager.Instance;
        Assert.Equal("ResourcesManager", manager.Object.Name);
        Assert.True(manager.Object.KeepAcrossScenes);
        Assert.Same(manager, ResourcesManager.Instance);
    }

    public override void Dispose()
    {
        Resources.Root = _savedRoot;
        BundleIndexMap.Reset();
        // Clearing the instance makes the next test get a new loader. A folder that cannot be
        // deleted is left behind, so that clean-up does not fail a test.
        ResourcesManager.Instance = null!;
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }
}
