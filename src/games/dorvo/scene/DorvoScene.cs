using Engine;

namespace Assets.Code.Dorvo;

/// <summary>
/// The Dorvo scene "Game_Dorvo", made by code: it holds the hall scene loader for game id 7, which copies
/// the scene template (its "Canvas" with the scene controller) out of the scene pack.
/// </summary>
public static class DorvoScene
{
    /// <summary>The scene's name, the one the lobby tile jumps to.</summary>
    public const string SceneName = "Game_Dorvo";

    public const string LoaderName = "LoadScene";

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene) =>
        new SceneObject(LoaderName).AddComponent<LoadScene>().GameID = GameItem_Dorvo.DorvoGameID;
}
