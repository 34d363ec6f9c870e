/*
 * Loads the slot scene by name, as a jump from the lobby does, with a scene pack built in memory
 * in place of one on disk. The world is stepped by hand, so both the copying of the template and
 * the later removal of the loader happen at known frames.
 */
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Platform;
using Game.Lua;
using Tests.Foundation;

namespace Tests.Games.Selvat;

/// <summary>The slot game's scene as the lobby tile's jump loads it.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatSceneTests : IDisposable
{
    public SelvatSceneTests()
    {
        World.Reset();
        Platform.UseFakes();
        SelvatGame.Register();
    }

    public void Dispose() => MyResources.AllDispose();

    [Fact]
    public void The_jump_loads_the_scene_whose_loader_copies_the_scene_template_out_of_the_scene_pack()
    {
        var writer = new PackWriter();
        writer.AddTemplate("assets/uiassets/game_selvat/2/scene" + Template.FileExtension,
            Template.Build("Scene", b => b.Child("Canvas", _ => { })));
        // The pack must be in place before the scene loads, since the loader takes its template
        // from it.
        MyResources.BUNDLE[2] = Pack.LoadFromMemory(writer.ToArray(), "0_2.p");

        HallScenes.Load(SelvatScene.SceneName);
        for (var i = 0; i < 3; i++) World.Current.Step(0.02f);

        Assert.Equal("Game_Selvat", SceneManager.ActiveScene.Name);
        var loader = World.Current.FindObjectOfType<LoadScene>();
        Assert.NotNull(loader);
        Assert.Equal(0, loader!.GameID);
        Assert.NotNull(World.Current.Find("Scene/Canvas"));

        // One step covers the whole delay; the next frame lets the removal take effect before the
        // lookup.
        World.Current.Step(LoadScene.RemoveDelay);
        World.Current.Step(0.02f);
        Assert.Null(World.Current.FindObjectOfType<LoadScene>());
    }
}
