using SlotKit;

namespace Assets.Scritp.Game_SelvatHandsel;

/// <summary>
/// The jackpot twin's scene "Game_SelvatHandsel", made by code: it holds the hall scene loader for game id
/// 12, which copies the scene template out of the twin's scene pack.
/// </summary>
public static class SelvatHandselScene
{
    /// <summary>The scene's name, the one the lobby tile jumps to.</summary>
    public const string SceneName = "Game_SelvatHandsel";

    /// <summary>The hall's game id of the jackpot twin.</summary>
    public const int GameID = 12;

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SlotScene<SelvatHandselGame>.Register(SceneName);
}
