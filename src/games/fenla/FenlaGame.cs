namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla game as the hall knows it: the store its scene is loaded from. It has no lobby card while its
/// table cannot be played; its card joins the lobby's game row by being registered here.
/// </summary>
public static class FenlaGame
{
    /// <summary>The game's name among the registered games: its switch key.</summary>
    public const string TileName = "fenla";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register() => GameRegistry.Default.Register(MyResources.Registration(GameItem_Fenla.FenlaGameID, TileName));
}
