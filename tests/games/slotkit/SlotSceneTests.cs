/*
 * Checks that jumping to a slot game's scene makes it active, copies the scene template from its
 * pack and later removes the loader. The constructor prepares an empty world and registers the
 * game; the test then puts a one-template pack in the store, loads the scene by name and steps the
 * clock by hand.
 */
using Engine;
using Engine.Platform;
using Game.Lua;
using Game.Socket;
using SlotKit;
using Tests.Foundation;

namespace Tests.Games.SlotKit;

/// <summary>A slot game's scene as the lobby tile's jump loads it.</summary>
public abstract class SlotSceneTests<TGame> : SlotTest<TGame>, IDisposable where TGame : ISlotGame
{
    private static string SceneName => IsTwin ? "Game_SelvatHandsel" : "Game_Selvat";

    protected SlotSceneTests()
    {
        World.Reset();
        Platform.UseFakes();
        SlotRow<TGame>.Register();
    }

    public void Dispose() => Store.AllDispose();

    [Fact]
    public void The_jump_loads_the_scene_whose_loader_copies_the_scene_template_out_of_the_scene_pack()
    {
        var writer = new PackWriter();
        writer.AddTemplate(TGame.AssetFolder.ToLowerInvariant() + "2/scene" + Template.FileExtension,
            Template.Build("Scene", b => b.Child("Canvas", _ => { })));
        // Must be in slot 2 before the scene loads, since the loader takes the template from
        // there.
        Store.BUNDLE[2] = Pack.LoadFromMemory(writer.ToArray(), TGame.GameID + "_2.p");

        HallScenes.Load(SceneName);
        for (var i = 0; i < 3; i++) World.Current.Step(0.02f);

        Assert.Equal(SceneName, SceneManager.ActiveScene.Name);
        var loader = World.Current.FindObjectOfType<LoadScene>();
        Assert.NotNull(loader);
        Assert.Equal(TGame.GameID, loader!.GameID);
        // named as the marquee looks the canvas up
        Assert.NotNull(World.Current.Find(NoticeManager.GameCanvasPath));

        // Passes the whole delay in one step; the short step after it gives the removal a frame to
        // finish.
        World.Current.Step(LoadScene.RemoveDelay);
        World.Current.Step(0.02f);
        Assert.Null(World.Current.FindObjectOfType<LoadScene>());
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatSceneTests : SlotSceneTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselSceneTests : SlotSceneTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
