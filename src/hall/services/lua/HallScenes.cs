using Engine;

namespace Game.Lua;

/// <summary>Scene changes for the scripts (the scene jump of every game and of the way back).</summary>
public static class HallScenes
{
    /// <summary>Starts loading <paramref name="scene"/>; it replaces the current scene when loaded.</summary>
    public static void Load(string scene)
    {
        if (!SceneManager.IsRegistered(scene))
        {
            Log.Error("Failed to load scene: " + scene);
            return;
        }
        SceneManager.LoadSceneAsync(scene);
    }

    public static string ActiveSceneName => SceneManager.ActiveScene.Name;
}
