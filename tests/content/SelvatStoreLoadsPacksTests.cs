/*
 * Puts the three built packs into the slot game's static store and runs the store's own loading
 * steps in turn: selection, table layout, then game. Afterwards each registered name and group
 * size is checked against the store's name lists. The loading routines run on a scene controller
 * made by hand, which must have its layout assigned first.
 */
using System.Collections;
using Assets.Code.Default;
using Assets.Code.Selvat;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.Audio;
using Engine.UI;
using Tests.Foundation;

namespace Tests.Content;

/// <summary>The slot game's store loads the built packs: every name it registers is found, in the order its readers index.</summary>
[Collection(HallConfigCollection.Name)]
public sealed class SelvatStoreLoadsPacksTests : IDisposable
{
    public SelvatStoreLoadsPacksTests()
    {
        World.Reset();
        global::Engine.Platform.Platform.UseFakes();
    }

    public void Dispose() => MyResources.AllDispose();

    /// <summary>
    /// Drives a routine to its end by stepping the world by hand. The limit of 1000 steps at 1/60
    /// second is about 16.7 simulated seconds, after which the assertion fails.
    /// </summary>
    private static void RunToEnd(Component owner, IEnumerator routine)
    {
        var done = false;
        // The wrapper sets the flag only once the inner routine has finished, which gives the loop
        // something to poll.
        IEnumerator Wrapped()
        {
            yield return routine;
            done = true;
        }
        owner.StartRoutine(Wrapped());
        for (var i = 0; i < 1000 && !done; i++) World.Current.Step(1f / 60);
        Assert.True(done);
    }

    [Fact]
    public void The_store_registers_every_template_sound_and_sprite_of_the_built_packs()
    {
        for (var part = 0; part < 3; part++) MyResources.BUNDLE[part] = BuiltPacks.SelvatPart(part);
        Assert.NotNull(MyResources.LoadAsset<Template>(BuiltPacks.Main + "2/scene.tpl", 2));

        MyResources.InitSelect();
        foreach (var name in MyResources.SelectRoomLayoutPrefabsName.Concat(MyResources.SelectRoomMusic)) Assert.True(MyResources.ContainsKey(name), name);

        var main = new SceneObject("GameMain").AddComponent<Selvat_GameMain>();
        main.gameLayout = new SceneObject("GameLayout", main.Object).AddComponent<Selvat_GameLayout>();
        RunToEnd(main, MyResources.InitGameLayout(main));
        RunToEnd(main, MyResources.InitGame(main));

        foreach (var name in MyResources.GameLayoutPrefabsName.Concat(MyResources.GameLayoutMusic)) Assert.True(MyResources.ContainsKey(name), name);
        Assert.Equal(9, MyResources.GetLength(MyResources.Icon));
        // Compared by index, since readers fetch a button face by its number.
        Assert.Equal(["begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "getscoce_btn", "stop_btn", "stop_btndis"],
            Enumerable.Range(0, 7).Select(i => MyResources.Get<Sprite>("ButtonIcon", i)!.Name));
        Assert.Equal(3, MyResources.GetLength(MyResources.FullSprite));
        Assert.Equal([11, 6, 10, 9], MyResources.ListAddSound.Select(MyResources.GetLength));
        // The array can have empty slots, so only filled ones are counted.
        Assert.Equal(9, main.gameLayout.AnimItems.Count(t => t is not null));
    }
}
