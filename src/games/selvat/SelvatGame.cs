using Assets.Code.Selvat;

namespace Assets.Scritp.Game_Selvat;

/// <summary>The slot game as the hall knows it: its scene, the store its scene is loaded from, and its lobby card.</summary>
public static class SelvatGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "selvat";

    /// <summary>The name under the card.</summary>
    public const string Title = "九线拉霸";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/selvat_on";
    public const string DisablePicture = "newHallIcon/Games/selvat_off";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        SelvatScene.Register();
        GameRegistry.Default.Register(MyResources.Registration(SelvatScene.GameID, TileName) with
        {
            Card = card => GameCard.Build<GameItem_Selvat>(card, SelvatScene.GameID, EnablePicture, DisablePicture, Title),
        });
    }
}
