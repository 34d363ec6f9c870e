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

    /// <summary>
    /// Registers the game with the hall (again, when called again): its scene, the store its scene is loaded
    /// from, and its lobby card of tile <typeparamref name="TTile"/> with its pictures and its title.
    /// </summary>
    public static void RegisterGame<TTile>(string sceneName, string tileName, string enablePicture, string disablePicture, string title)
        where TTile : SlotGameItem<TGame>, new()
    {
        Register(sceneName);
        GameRegistry.Default.Register(SlotResources<TGame>.Registration(TGame.GameID, tileName) with
        {
            Card = card => GameCard.Build<TTile>(card, TGame.GameID, enablePicture, disablePicture, title),
        });
    }

    private static void Build(Scene scene)
    {
        var loader = new SceneObject(LoaderName).AddComponent<LoadScene>();
        loader.GameID = TGame.GameID;
    }
}
