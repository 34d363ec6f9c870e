namespace Assets.Code.Dorvo;

/// <summary>The Dorvo fish game as the hall knows it: its scene, the store its scene is loaded from, and its lobby card.</summary>
public static class DorvoGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "dorvo";

    /// <summary>The name under the card.</summary>
    public const string Title = "Dorvo 捕鱼";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/dorvo_on";
    public const string DisablePicture = "newHallIcon/Games/dorvo_off";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        DorvoScene.Register();
        GameRegistry.Default.Register(MyResources.Registration(GameItem_Dorvo.DorvoGameID, TileName) with
        {
            Card = card => GameCard.Build<GameItem_Dorvo>(card, GameItem_Dorvo.DorvoGameID, EnablePicture, DisablePicture, Title),
        });
    }
}
