using Assets.Scritp.Game_Pasik;

namespace Assets.Code.Pasik;

/// <summary>The Pasik fish game as the hall knows it: its scene, the store its scene is loaded from, and its lobby card.</summary>
public static class PasikGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "pasik";

    /// <summary>The name under the card.</summary>
    public const string Title = "Pasik 捕鱼";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/pasik_on";
    public const string DisablePicture = "newHallIcon/Games/pasik_off";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        PasikScene.Register();
        GameRegistry.Default.Register(MyResources.Registration(GameItem_Pasik.PasikGameID, TileName) with
        {
            Card = card => GameCard.Build<GameItem_Pasik>(card, GameItem_Pasik.PasikGameID, EnablePicture, DisablePicture, Title),
        });
    }
}
