using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Scenes by name. A scene is made by code: a builder registered under its name makes the scene's
/// objects when the scene is activated. Loading replaces every object that is not kept across
/// scenes (<see cref="SceneObject.MarkKeepAcrossScenes"/>). The state lives in the current world.
/// </summary>
public static class SceneManager
{
    private static readonly ConcurrentDictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(builder);
        Builders[name] = builder;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    internal static Action<Scene> BuilderOf(string name) =>
        Builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no scene named '{name}' is registered");

    public static Scene ActiveScene => World.Current.Scenes.ActiveScene;

    /// <summary>Raised after a scene was built and became the active one.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => World.Current.Scenes.SceneLoaded += value;
        remove => World.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>Starts loading a scene; it becomes ready in the next frame and is activated when allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name) => World.Current.Scenes.LoadAsync(name);

    /// <summary>Loads a scene with activation allowed: it replaces the current one at the start of the next frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);
}
