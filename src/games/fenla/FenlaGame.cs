namespace Assets.Code.Fenla;

/// <summary>The Fenla fish game as the hall knows it: its scene, the store its scene is loaded from, and its lobby card.</summary>
public static class FenlaGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "fenla";

    /// <summary>The name under the card.</summary>
    public const string Title = "Fenla 捕鱼";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/fenla_on";
    public const string DisablePicture = "newHallIcon/Games/fenla_off";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        FenlaScene.Register();
        GameRegistry.Default.Register(MyResources.Registration(GameItem_Fenla.FenlaGameID, TileName) with
        {
            Card = card => GameCard.Build<GameItem_Fenla>(card, GameItem_Fenla.FenlaGameID, EnablePicture, DisablePicture, Title),
        });
    }
}
