using SlotKit;

namespace Assets.Scritp.Game_Selvat;

/// <summary>
/// The slot game's scene "Game_Selvat", made by code: it holds the hall scene loader for game id 0, which
/// copies the scene template (with the game's "Canvas" and its scene controller) out of the scene pack.
/// </summary>
public static class SelvatScene
{
    /// <summary>The scene's name, the one the lobby tile jumps to.</summary>
    public const string SceneName = "Game_Selvat";

    /// <summary>The scene object of the loader.</summary>
    public const string LoaderName = SlotScene<SelvatGame>.LoaderName;

    /// <summary>The hall's game id of the slot game.</summary>
    public const int GameID = 0;

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SlotScene<SelvatGame>.Register(SceneName);
}
