/*
 * Checks how games enter a registry and what the lobby and the scene loader then get from it. The
 * first two tests fill a registry of their own with small made-up games and read the card row back
 * through a template built by FillCards. The last test registers the app's real games in the
 * shared GameRegistry.Default, builds the whole lobby template and looks at the cards in its row.
 * It ends by asking the same registry for the store entries that loading a game's scene needs.
 */
using Assets.Code.Poker;
using Assets.Scritp.Game_Selvat;
using Engine;
using Engine.UI;
using Game.UserCenter;
using Tests.Engine;

namespace Tests.Hall.Tiles;

/// <summary>The games as they register themselves: their cards in the lobby's row, and their stores for the scene loader.</summary>
public sealed class GameRegistryTests : EngineTest
{
    /// <summary>
    /// Without a card the Card callback stays null, which is how a registration says that it has
    /// none. With one, adding a bare RectTransform is enough, as these tests compare names and not
    /// looks.
    /// </summary>
    private static GameRegistration Game(int id, string name, bool card) =>
        new(id, name) { Card = card ? b => b.Add<RectTransform>() : null };

    /// <summary>
    /// FillCards is passed as the template's build step, so the names come from the objects that
    /// were really instantiated, in child order.
    /// </summary>
    private static List<string> Cards(GameRegistry registry)
    {
        var row = Template.Build("Row", registry.FillCards).Instantiate();
        return row.Children.Select(c => c.Name).ToList();
    }

    [Fact]
    public void The_row_holds_a_card_for_each_game_that_registered_one_in_the_order_of_the_game_ids()
    {
        // Ids go in as 10, 7, 1, 0, so a row in registration order would fail. Game 7 has no card:
        // it is missing from the row but still listed in Games.
        var registry = new GameRegistry();
        registry.Register(Game(10, "fenla", card: true));
        registry.Register(Game(7, "dorvo", card: false));
        registry.Register(Game(1, "poker", card: true));
        registry.Register(Game(0, "selvat", card: true));

        Assert.Equal(["selvat", "poker", "fenla"], Cards(registry));
        Assert.Equal([0, 1, 7, 10], registry.Games.Select(g => g.GameID));
    }

    [Fact]
    public void A_game_adds_its_card_by_registering_again_and_the_last_registration_holds()
    {
        var registry = new GameRegistry();
        registry.Register(Game(2, "pasik", card: false));
        Assert.Empty(Cards(registry));

        // Registering id 2 a second time replaces the entry instead of adding one, hence the
        // single game and single card below.
        registry.Register(Game(2, "pasik", card: true));
        Assert.Equal(["pasik"], Cards(registry));
        Assert.Single(registry.Games);

        registry.Unregister(2);
        Assert.Empty(Cards(registry));
        Assert.Null(registry.Find(2));
    }

    [Fact]
    public void The_apps_games_give_the_lobby_the_playable_cards_and_the_scene_loader_their_stores()
    {
        SelvatGame.Register();
        PokerGame.Register();
        Assets.Code.Fenla.FenlaGame.Register();
        Assets.Code.Dorvo.DorvoGame.Register();
        Assets.Code.Pasik.PasikGame.Register();
        Game_Orbak.Client.OrbakGame.Register();
        global::Game.Baccara.BaccaraGame.Register();
        Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.Register();

        // The games must be registered before this build, because the row takes its cards from
        // their registrations.
        var lobby = Template.Build("Canvas", UserCenterTemplate.Build).Instantiate();
        var row = lobby.Find(UserCenterTemplate.RootName + "/Panel/" + UserCenterTemplate.GameListName + "/" + UserCenterTemplate.CardContentPath)!;
        // the fish game Pasik cannot be played yet: no card of its own
        Assert.Equal([SelvatGame.TileName, PokerGame.TileName, Assets.Code.Dorvo.DorvoGame.TileName, Assets.Code.Fenla.FenlaGame.TileName,
            Game_Orbak.Client.OrbakGame.TileName,
            Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName, global::Game.Baccara.BaccaraGame.TileName], row.Children.Select(c => c.Name));
        Assert.NotNull(row.Find(SelvatGame.TileName)!.GetComponent<GameItem_Selvat>());
        Assert.Equal(GameItem_Poker.PokerGameID, row.Find(PokerGame.TileName)!.GetComponent<GameItem_Poker>()!.GameID);
        // the Fenla card: game 10 with its three packs and its own pictures
        var fenla = row.Find(Assets.Code.Fenla.FenlaGame.TileName)!.GetComponent<GameItem_Fenla>()!;
        // Comparing tuples shows the differing values together in one failure. A missing picture
        // gives null through ?. and fails the comparison instead of throwing.
        Assert.Equal((10, 3, "fenla_on", "fenla_off"), (fenla.GameID, fenla.Count, fenla.ImageEnable?.Name, fenla.ImageDisenable?.Name));
        // the Dorvo card: game 7 with its three packs and its own pictures
        var dorvo = row.Find(Assets.Code.Dorvo.DorvoGame.TileName)!.GetComponent<GameItem_Dorvo>()!;
        Assert.Equal((7, 3, "dorvo_on", "dorvo_off"), (dorvo.GameID, dorvo.Count, dorvo.ImageEnable?.Name, dorvo.ImageDisenable?.Name));
        // the jackpot twin's card: game 12 with its own pictures
        var twin = row.Find(Assets.Scritp.Game_SelvatHandsel.SelvatHandselGame.TileName)!.GetComponent<Assets.Scritp.Game_SelvatHandsel.GameItem_SelvatHandsel>()!;
        Assert.Equal((12, 3, "cjselvat_on", "cjselvat_off"), (twin.GameID, twin.Count, twin.ImageEnable?.Name, twin.ImageDisenable?.Name));
        // Id 2 is checked too: a game can have a store for the scene loader without having a card
        // in the row.
        foreach (var id in new[] { 0, 1, 2, 7, 10, 12 })
            Assert.True(GameRegistry.Default.Find(id) is { MainPath: not null, LoadAsset: not null }, "no scene store for game " + id);
    }
}
