using System.Numerics;
using Engine;
using Engine.UI;
using Game.Lua;

namespace Game.Baccara;

/// <summary>
/// The baccarat room as the hall knows it: its scene and its lobby card, named by its switch key "bjl". The room
/// needs no packs, so its card has no download badge or progress: a click goes straight into the room.
/// </summary>
public static class BaccaraGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "bjl";

    /// <summary>The name under the card.</summary>
    public const string Title = "百家乐";

    /// <summary>
    /// The room's place in the hall's game registry. It has no hall game id (no packs, no pack keys), so it stands
    /// after every id a game with packs can have, and its card after theirs.
    /// </summary>
    public const int RegistryId = 100;

    /// <summary>The jump into the room that the card runs.</summary>
    public const string Jump = "JmpGame('" + BaccaraRoomScene.SceneName + "','" + BaccaraRoomScene.SceneName + "',1)";

    /// <summary>The card's picture among the built-in resources.</summary>
    public const string Picture = "newHallIcon/Games/baccara_on";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        BaccaraRoomScene.Register();
        GameRegistry.Default.Register(new GameRegistration(RegistryId, TileName) { Card = Card });
    }

    private static void Card(TemplateBuilder tile)
    {
        GameCard.Frame(tile, Resources.Load<Sprite>(Picture));
        GameCard.Name(tile, Title);
        tile.Child("Sign", t => PanelTemplates.Label(t, "庄 闲", 52, Color.white, new Vector2(180, 80), new Vector2(0, 10)));
        tile.Add<BaccaraCard>(out var card);
        tile.Get<Button>().OnClick.AddPersistentCall(card, nameof(BaccaraCard.Enter));
    }
}

/// <summary>The baccarat room's lobby card: its click plays the button sound and jumps into the room.</summary>
public sealed class BaccaraCard : Component
{
    public void Enter()
    {
        AudioManager.Instance?.PlayBtn();
        SceneJumps.Run(BaccaraGame.Jump);
    }
}
