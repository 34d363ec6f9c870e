using Engine;

namespace Assets.Code.Fenla;

/// <summary>
/// The Fenla scene "Game_Fenla", made by code: it holds the hall scene loader for game id 10, which copies
/// the scene template (its "Canvas" with the scene controller) out of the scene pack.
/// </summary>
public static class FenlaScene
{
    /// <summary>The scene's name, the one the lobby tile jumps to.</summary>
    public const string SceneName = "Game_Fenla";

    /// <summary>The scene object of the loader.</summary>
    public const string LoaderName = "LoadScene";

    /// <summary>
    /// Registers the scene (again, when called again), and with the marquee that seats 1 and 2, which sit
    /// across the table, see its strip turned.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, Build);
        Game.Socket.NoticeManager.RegisterTurningSeats(SceneName, () => Context_Fenla.OrderID is 1 or 2);
    }

    private static void Build(Scene scene) =>
        new SceneObject(LoaderName).AddComponent<LoadScene>().GameID = GameItem_Fenla.FenlaGameID;
}
