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

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene) =>
        new SceneObject(LoaderName).AddComponent<LoadScene>().GameID = GameItem_Fenla.FenlaGameID;
}
