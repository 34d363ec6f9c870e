namespace Game_Orbak.Client;

/// <summary>
/// The animal-wheel game as the hall knows it: its scene and its lobby card. Its scene fills itself from
/// the game's own packs, so it gives the hall scene loader no store.
/// </summary>
public static class OrbakGame
{
    /// <summary>The card's name in the lobby's game row: the game's switch key.</summary>
    public const string TileName = "orbak";

    /// <summary>The name under the card.</summary>
    public const string Title = "动物转盘";

    /// <summary>The card's pictures among the built-in resources.</summary>
    public const string EnablePicture = "newHallIcon/Games/orbak_on";
    public const string DisablePicture = "newHallIcon/Games/orbak_off";

    /// <summary>Registers the game with the hall (again, when called again).</summary>
    public static void Register()
    {
        OrbakScene.Register();
        GameRegistry.Default.Register(new GameRegistration(GameItem_Orbak.Orbak_PACK_ID, TileName)
        {
            Card = card => GameCard.Build<GameItem_Orbak>(card, GameItem_Orbak.Orbak_PACK_ID, EnablePicture, DisablePicture, Title),
        });
    }
}
