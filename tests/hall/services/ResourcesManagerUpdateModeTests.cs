/*
 * Checks the loader in update mode, where scripts and assets come from pack files in a downloaded
 * file set. Each test writes a small set of packs with a manifest into a temporary data folder,
 * initialises the loader from it and then loads or unloads by pack name. The manifest gives the
 * pack names and their dependencies, and the loader keeps tables of loaded packs, dependencies and
 * open requests, which the tests inspect directly. Asset and script loads finish inside the call,
 * while scene loads need the world to be stepped.
 */
using Engine;
using Game.Load;
using Tests.Engine;

namespace Tests.Hall.Services;

/// <summary>The update mode's loading (off in this build), over a file set folder made for each test.</summary>
public class ResourcesManagerUpdateModeTests : LuaTestHost
{
    private const string Code = "Scene_LTS";
    private readonly string _data = Directory.CreateTempSubdirectory("hall-data-").FullName;
    private readonly string _savedData = Paths.DataFolder;
    private readonly ResourcesManager _manager;

    /// <summary>
    /// The data folder is replaced before the loader is obtained, and update mode is switched on
    /// before `Initialize` is called.
    /// </summary>
    public ResourcesManagerUpdateModeTests()
    {
        Paths.DataFolder = _data;
        _manager = ResourcesManager.Instance;
        _manager.UpdateMode = true;
    }

    // The hot update puts a file set under the data folder + "/File/" + its code.
    private string Folder => _data + "/File/" + Code + "/";

    private bool LoggedLine(Predicate<(LogLevel Level, string Text)> match)
    {
        // The host's log sink adds lines under this same lock, so a reader must hold it too while
        // background work may still be logging.
        lock (Logged) return Logged.Exists(match);
    }

    /// <summary>
    /// A pack name may contain a folder, as in "ui/hall.p", so the folder is made before saving.
    /// </summary>
    private void WritePack(string name, Action<PackWriter> fill)
    {
        var writer = new PackWriter();
        fill(writer);
        Directory.CreateDirectory(Path.GetDirectoryName(Folder + name)!);
        writer.Save(Folder + name);
    }

    /// <summary>
    /// In this set "ui/hall.p" depends on "shared/common.p" and the other packs on nothing. The
    /// packs are on disk before `Initialize` reads the manifest, and its callback must have run by
    /// the time it returns.
    /// </summary>
    private void WriteSet()
    {
        WritePack(Code + "_manifest", w => w.AddText(AssetBundleManifest.AssetName,
            """{"ui/hall.p": ["shared/common.p"], "shared/common.p": [], "lua/scripts.p": []}"""));
        WritePack("ui/hall.p", w => w.AddText("Title", "hall title"));
        WritePack("shared/common.p", w => w.AddText("Shared", "shared text"));
        WritePack("lua/scripts.p", w => w.AddText("Main.lua.txt", "return 'from pack'"));
        var done = false;
        _manager.Initialize(Code, () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void Initialize_reads_the_manifest_of_the_set()
    {
        WriteSet();
        Assert.Equal(Folder, _manager.m_BaseDownloadingURL);
        Assert.Equal(new[] { "ui/hall.p", "shared/common.p", "lua/scripts.p" }, _manager.m_AllManifest);
    }

    /// <summary>
    /// The manifest's own name comes back unchanged. Other names are lowercased, given ".p" if it
    /// is missing, and matched by full path or by last segment, so "hall" finds "ui/hall.p". An
    /// unknown name gives null and an error that shows the name with its ending.
    /// </summary>
    [Theory]
    [InlineData("Scene_LTS_manifest", "Scene_LTS_manifest")]
    [InlineData("UI/Hall", "ui/hall.p")]
    [InlineData("hall", "ui/hall.p")]
    [InlineData("Common.p", "shared/common.p")]
    [InlineData("missing", null)]
    public void Pack_names_resolve_through_the_manifest(string name, string? real)
    {
        WriteSet();
        Assert.Equal(real, _manager.GetRealAssetPath(name));
        if (real is null)
            Assert.True(LoggedError("GetRealAssetPath Error:>>missing.p"));
    }

    [Fact]
    public void Assets_load_with_their_dependencies_and_count_references()
    {
        WriteSet();
        var got = new List<string?>();
        _manager.LoadAsset<TextAsset>("hall", new[] { "Title", "Nope" }, objects => got.AddRange(objects.Select(o => (o as TextAsset)?.Text)));

        // An asset the pack lacks gives null at its own position and does not fail the whole load.
        Assert.Equal(new[] { "hall title", null }, got);
        // Only a direct request raises the count. The shared pack was loaded as a dependency and
        // stays at 0 until it is asked for by name below.
        Assert.Equal(1, _manager.m_LoadedAssetBundles["ui/hall.p"].m_ReferencedCount);
        Assert.Equal(0, _manager.m_LoadedAssetBundles["shared/common.p"].m_ReferencedCount);
        Assert.Equal(new[] { "shared/common.p" }, _manager.m_Dependencies["ui/hall.p"]);
        Assert.Empty(_manager.m_LoadRequests);

        _manager.LoadAsset<TextAsset>("common", new[] { "Shared" }, _ => { });
        Assert.Equal(1, _manager.m_LoadedAssetBundles["shared/common.p"].m_ReferencedCount);
    }

    [Fact]
    public void Pack_that_does_not_load_is_logged_and_its_request_forgotten()
    {
        WriteSet();
        // The file goes after `Initialize`, so the manifest still lists the pack and the failure
        // happens when it is opened. The open request must be cleared even though the callback
        // never runs.
        File.Delete(Folder + "ui/hall.p");
        var called = false;
        _manager.LoadAsset<TextAsset>("hall", new[] { "Title" }, _ => called = true);
        Assert.False(called);
        lock (Logged)
            Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.StartsWith("bundle is null : ui/hall.p"));
        Assert.Empty(_manager.m_LoadRequests);
    }

    /// <summary>
    /// "scripts" resolves to "lua/scripts.p", and "Main" is found there under the asset name
    /// "Main.lua.txt".
    /// </summary>
    [Fact]
    public void Lua_sources_come_from_script_packs()
    {
        WriteSet();
        string? text = null;
        _manager.LoadLuaScript("scripts", "Main", bytes => text = System.Text.Encoding.UTF8.GetString(bytes));
        Assert.Equal("return 'from pack'", text);
    }

    [Fact]
    public void Unloading_a_pack_unloads_its_dependencies()
    {
        WriteSet();
        _manager.LoadAsset<TextAsset>("hall", new[] { "Title" }, _ => { });
        _manager.UnloadAssetBundle("hall", true);
        // Only the manifest's pack stays loaded, so the shared pack went together with the one
        // that needed it.
        Assert.Equal(new[] { Code + "_manifest" }, _manager.m_LoadedAssetBundles.Keys);
        Assert.Empty(_manager.m_Dependencies);
        lock (Logged)
            Assert.Contains(Logged, l => l.Text == "ui/hall.p has been unloaded successfully");

        // Loading again shows that the set still works after a single unload. The scene-change
        // unload also drops the manifest list and the base path, so the loader would need
        // `Initialize` again.
        _manager.LoadAsset<TextAsset>("hall", new[] { "Title" }, _ => { });
        _manager.UnLoadAllAssetBundleOnChangeScene(false);
        Assert.Empty(_manager.m_LoadedAssetBundles);
        Assert.Empty(_manager.m_AllManifest);
        Assert.Equal("", _manager.m_BaseDownloadingURL);
    }

    [Fact]
    public void Scene_pack_is_fetched_before_the_callback_and_a_missing_one_is_logged()
    {
        WriteSet();
        var called = false;
        _manager.LoadScene("ui/hall.p", "Hall", () => called = true);
        WorkerWait.StepUntil(World, () => called, "the scene pack");

        // This callback would set the flag back to false, so the flag still being true shows that
        // it did not run.
        _manager.LoadScene("ui/missing.p", "Missing", () => called = false);
        WorkerWait.StepUntil(World, () => LoggedLine(l => l.Text.StartsWith("场景加载失败: ")), "the missing scene pack");
        Assert.True(called);
        lock (Logged)
            Assert.Contains(Logged, l => l.Text.StartsWith("场景加载失败: "));
    }

    [Fact]
    public void Scene_file_that_holds_no_pack_is_logged_without_a_callback()
    {
        WriteSet();
        // The file exists but cannot be read as a pack, which gives a different message from a
        // missing file.
        File.WriteAllText(Folder + "ui/broken.p", "not a pack");
        var called = false;
        _manager.LoadScene("ui/broken.p", "Broken", () => called = true);
        WorkerWait.StepUntil(World, () => LoggedLine(l => l.Text == "获取 AssetBundle 失败！"), "the broken scene pack");
        Assert.False(called);
        Assert.True(LoggedError("获取 AssetBundle 失败！"));
    }

    public override void Dispose()
    {
        // The data folder and the loader instance are static, so both are put back before the
        // temporary folder is removed.
        Paths.DataFolder = _savedData;
        ResourcesManager.Instance = null!;
        try { Directory.Delete(_data, true); } catch (IOException) { }
        base.Dispose();
    }
}
