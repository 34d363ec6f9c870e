using Engine;

namespace Assets.Code.Default;

/// <summary>
/// The hall's own resource store, the group "Default" of the asset registry. Its <see cref="Init"/> is
/// the first call of every game's store and makes sure the hall's music and sound player exists.
/// </summary>
public static class Mervo_Resources
{
    public const string ASSETS_NAME = "Default";

    /// <summary>True once <see cref="Init"/> has run in this process.</summary>
    public static bool IsInit;

    /// <summary>Creates the persistent "AudioManager" player when no active one exists; acts once per process.</summary>
    public static void Init()
    {
        if (IsInit) return;
        if (SceneObject.FindInWorld(AudioManager.ObjectName) is null)
            new SceneObject(AudioManager.ObjectName).AddComponent<AudioManager>();
        IsInit = true;
    }

    public static void Add<T>(string name, T value) => ResourcesManager.Add(ASSETS_NAME, name, value);

    public static T Get<T>(string name) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name);

    public static T? Get<T>(string name, int index) where T : class => ResourcesManager.Get<T>(ASSETS_NAME, name, index);

    public static void Remove(string name) => ResourcesManager.Remove(ASSETS_NAME, name);
}
