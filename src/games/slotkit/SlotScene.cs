using Engine;

namespace SlotKit;

/// <summary>
/// A slot game's scene, made by code: it holds the hall scene loader for the game's id, which copies the
/// scene template (with the game's "Canvas" and its scene controller) out of the scene pack.
/// </summary>
public static class SlotScene<TGame> where TGame : ISlotGame
{
    /// <summary>The scene object of the loader.</summary>
    public const string LoaderName = "LoadScene";

    /// <summary>Registers the scene <paramref name="sceneName"/> (again, when called again).</summary>
    public static void Register(string sceneName) => SceneManager.Register(sceneName, Build);

    private static void Build(Scene scene)
    {
        var loader = new SceneObject(LoaderName).AddComponent<LoadScene>();
        loader.GameID = TGame.GameID;
    }
}
