/*
 * Loads a slot game's three built packs into its store and checks that every registered name
 * resolves and that lists read by index keep their length and order. The generic base holds the
 * only test, and the two sealed classes at the end run it for each game. The test follows the
 * store's own order: packs first, then the select screen, then the table layout and the game. The
 * store is static per game, so each run empties it when it ends.
 */
using System.Collections;
using Engine;
using Engine.UI;
using SlotKit;
using Tests.Foundation;
using Tests.Games.SlotKit;

namespace Tests.Content;

/// <summary>The slot game's store loads the built packs: every name it registers is found, in the order its readers index.</summary>
public abstract class SlotStoreLoadsPacksTests<TGame> : IDisposable where TGame : ISlotGame
{
    private static bool IsTwin => SlotRow<TGame>.IsTwin;

    private static string Main => TGame.AssetFolder.ToLowerInvariant();

    /// <summary>The game's built pack part <paramref name="part"/>.</summary>
    private static Pack Part(int part) => IsTwin ? BuiltPacks.TwinPart(part) : BuiltPacks.SelvatPart(part);

    /// <summary>
    /// Only a short name for the static members of SlotResources&lt;TGame&gt;; being abstract, it
    /// is never created and adds no state.
    /// </summary>
    private abstract class Store : SlotResources<TGame>;

    protected SlotStoreLoadsPacksTests()
    {
        World.Reset();
        global::Engine.Platform.Platform.UseFakes();
    }

    public void Dispose() => Store.AllDispose();

    /// <summary>
    /// Wraps the routine so that done turns true only after its last step. It gives up after 1000
    /// frames of 1/60 s, about 16.7 s of game time, so a routine that hangs fails the assert
    /// instead of blocking the run.
    /// </summary>
    private static void RunToEnd(Component owner, IEnumerator routine)
    {
        var done = false;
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
        // The index into BUNDLE is the part number that LoadAsset takes as its second argument.
        for (var part = 0; part < 3; part++) Store.BUNDLE[part] = Part(part);
        Assert.NotNull(Store.LoadAsset<Template>(Main + "2/scene.tpl", 2));

        Store.InitSelect();
        foreach (var name in Store.SelectRoomLayoutPrefabsName.Concat(Store.SelectRoomMusic)) Assert.True(Store.ContainsKey(name), name);

        var main = SlotRow<TGame>.Add<SlotGameMain<TGame>>(new SceneObject("GameMain"));
        main.gameLayout = SlotRow<TGame>.Add<SlotGameLayout<TGame>>(new SceneObject("GameLayout", main.Object));
        RunToEnd(main, Store.InitGameLayout(main));
        RunToEnd(main, Store.InitGame(main));

        foreach (var name in Store.GameLayoutPrefabsName.Concat(Store.GameLayoutMusic)) Assert.True(Store.ContainsKey(name), name);
        Assert.Equal(9, Store.GetLength(Store.Icon));
        // Order matters as much as content: callers ask for a face by position, so index 0 must be
        // begin_btn and index 5 stop_btn.
        Assert.Equal(["begin_btn", "begin_btn_dis", "bibei_btn", "bibei_btnnor", "getscoce_btn", "stop_btn", "stop_btndis"],
            Enumerable.Range(0, 7).Select(i => Store.Get<Sprite>("ButtonIcon", i)!.Name));
        Assert.Equal(3, Store.GetLength(Store.FullSprite));
        Assert.Equal([11, 6, 10, 9], Store.ListAddSound.Select(Store.GetLength));
        Assert.Equal(9, main.gameLayout.AnimItems.Count(t => t is not null));
    }
}

[Collection(HallConfigCollection.Name)]
public sealed class SelvatStoreLoadsPacksTests : SlotStoreLoadsPacksTests<Assets.Scritp.Game_Selvat.SelvatGame>;

[Collection(HallConfigCollection.Name)]
public sealed class SelvatHandselStoreLoadsPacksTests : SlotStoreLoadsPacksTests<Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame>;
