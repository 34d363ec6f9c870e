/*
 * Runs the LoadScene component in a stepped test world and checks when it copies a game's scene
 * template into the scene and when it removes itself. A test first fills slot 2 of a game's static
 * BUNDLE store with a pack built in memory, or registers a store made of callbacks. Loader then
 * starts the component and steps one frame, after which the world's roots show whether a copy was
 * made. Running the world further shows whether the loader goes or stays. The stores and the
 * default registry outlive a test, so Dispose has to empty what was put there.
 */
using Engine;
using Tests.Engine;
using Tests.Foundation;
using Dorvo = Assets.Code.Dorvo.MyResources;
using Fenla = Assets.Code.Fenla.MyResources;

namespace Tests.Hall.Tiles;

/// <summary>The hall scene loader: the scene's content from the game's scene pack, then its own removal.</summary>
public sealed class LoadSceneTests : EngineTest
{
    /// <summary>
    /// The path under which the pack holds the template. It is in lower case because that is how
    /// the loader asks for it.
    /// </summary>
    private const string FenlaScenePath = "assets/uiassets/game_fenla/2/scene.tpl";

    private readonly LogCapture _log = new();

    public LoadSceneTests()
    {
        Assets.Code.Fenla.FenlaGame.Register();
        Assets.Code.Dorvo.DorvoGame.Register();
    }

    /// <summary>
    /// The bundle slots and the registry are static, so a pack or a made-up game 12 left here would
    /// reach the next test. The test's own things are released before the base class ends the
    /// engine.
    /// </summary>
    public override void Dispose()
    {
        Fenla.BUNDLE[2] = null;
        Dorvo.BUNDLE[2] = null;
        GameRegistry.Default.Unregister(12);
        _log.Dispose();
        base.Dispose();
    }

    private static void FenlaScenePack()
    {
        // The Table child is the mark by which a test recognises that the copy came from this
        // template.
        var template = Template.Build("Scene", root => root.Child("Table"));
        Fenla.BUNDLE[2] = Pack.LoadFromMemory(new PackWriter().AddTemplate(FenlaScenePath, template).ToArray(), "10_2.p");
    }

    /// <summary>The scene pack of a game with a store, in that store's slot 2.</summary>
    private static void ScenePack(int gameId)
    {
        if (gameId == 10)
        {
            FenlaScenePack();
            return;
        }
        var template = Template.Build("Scene", root => root.Child("Table"));
        Dorvo.BUNDLE[2] = Pack.LoadFromMemory(
            new PackWriter().AddTemplate("assets/uiassets/game_dorvo/2/scene.tpl", template).ToArray(), "7_2.p");
    }

    /// <summary>
    /// The holder is inactive while the component is added, so GameID is set before the loader
    /// starts. The single frame after activation is enough for the load: several tests check the
    /// result straight after this call.
    /// </summary>
    private LoadScene Loader(int gameId)
    {
        var holder = new SceneObject("LoadScene");
        holder.SetActive(false);
        var loader = holder.AddComponent<LoadScene>();
        loader.GameID = gameId;
        holder.SetActive(true);
        World.Step(Frame);
        return loader;
    }

    /// <summary>
    /// The two name patterns belong together and the destroyed check applies to both. Inactive
    /// objects count as well, which the test with the inactive content relies on.
    /// </summary>
    private int Contents() => World.Roots.Count(r => r.Name is "Scene" or LoadScene.CopyName && !r.IsDestroyed);

    [Theory]
    [InlineData(10)]
    [InlineData(7)]
    public void A_game_scene_without_content_gets_a_copy_of_the_scene_template_and_the_loader_goes_3_s_later(int gameId)
    {
        ScenePack(gameId);
        var loader = Loader(gameId);

        // named as an engine names a copy, which is where the marquee looks for the game's canvas
        var content = Assert.Single(World.Roots, r => r.Name == "Scene(Clone)");
        Assert.Null(content.Parent);
        Assert.NotNull(content.Find("Table"));
        // The two runs stand on either side of the 3 s mark: at 2.9 s the loader must still be
        // there, at 3.1 s it must be gone while the copy remains.
        World.Run(2.9);
        Assert.False(loader.Object.IsDestroyed);
        World.Run(0.2);
        Assert.True(loader.Object.IsDestroyed);
        Assert.Equal(1, Contents());
    }

    [Theory]
    [InlineData(10, true)] // the content is built into the scene
    [InlineData(11, false)] // the animal-wheel game has no store entry
    [InlineData(4, false)]
    public void Nothing_is_copied_when_the_scene_has_its_content_or_the_game_no_store_and_the_loader_still_goes(int gameId, bool builtIn)
    {
        // The Fenla pack is there in each case, so for game 10 the copy is left out because of the
        // existing content and not for want of a pack.
        FenlaScenePack();
        if (builtIn) new SceneObject("Scene");

        var loader = Loader(gameId);
        World.Run(3.1);

        Assert.Equal(builtIn ? 1 : 0, Contents());
        Assert.True(loader.Object.IsDestroyed);
        // Having nothing to copy is a normal outcome, so the loader must not log an error of its
        // own for it.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("LoadScene", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_content_object_does_not_count()
    {
        FenlaScenePack();
        new SceneObject("Scene").SetActive(false);

        Loader(10);

        // Two objects are expected: the inactive one, which stays, and the active copy made beside
        // it.
        Assert.Equal(2, Contents());
        Assert.Single(World.Roots, r => r.Name == LoadScene.CopyName && r.ActiveSelf);
    }

    [Fact]
    public void A_store_without_its_scene_pack_reports_an_error_and_the_loader_stays()
    {
        // The game is registered but its slot 2 is empty. The 5 s run goes well past the usual 3
        // s, so a loader that is still there has really given up its removal.
        var loader = Loader(10);
        World.Run(5);

        Assert.Equal(0, Contents());
        Assert.False(loader.Object.IsDestroyed);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(FenlaScenePath, StringComparison.Ordinal));
    }

    [Fact]
    public void The_store_is_asked_for_the_whole_path_in_lower_case_from_the_scene_pack()
    {
        var asked = new List<(string Path, int Part)>();
        // MainPath is given in mixed case and without the part folder, so the expected path shows
        // what the loader does itself: it appends 2/scene and the extension and lowers the whole.
        // The list also proves that the store is asked just once.
        GameRegistry.Default.Register(new GameRegistration(12, "selvathandsel")
        {
            MainPath = () => "Assets/UIAssets/Game_SelvatHandsel/",
            LoadAsset = (path, part) =>
            {
                asked.Add((path, part));
                return Template.Build("Scene", _ => { });
            },
        });

        Loader(12);

        Assert.Equal([("assets/uiassets/game_selvathandsel/2/scene" + Template.FileExtension, 2)], asked);
        Assert.Equal(1, Contents());
    }
}
