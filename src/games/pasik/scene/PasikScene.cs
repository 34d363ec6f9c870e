using Engine;

namespace Assets.Scritp.Game_Pasik;

/// <summary>
/// The Pasik scene "Game_Pasik", made by code: it holds the hall scene loader for game id 2, which copies
/// the scene template (its "Canvas" with the scene controller) out of the scene pack.
/// </summary>
public static class PasikScene
{
    /// <summary>The scene's name, the one the lobby tile jumps to.</summary>
    public const string SceneName = "Game_Pasik";

    /// <summary>The scene object of the loader.</summary>
    public const string LoaderName = "LoadScene";

    /// <summary>Registers the scene (again, when called again).</summary>
    public static void Register() => SceneManager.Register(SceneName, Build);

    private static void Build(Scene scene) =>
        new SceneObject(LoaderName).AddComponent<LoadScene>().GameID = GameItem_Pasik.PasikGameID;
}
