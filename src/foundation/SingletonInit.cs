using Engine;

/// <summary>
/// Reaches the scene's one object of type <typeparamref name="T"/>: looked up on first use and again
/// once the cached one was destroyed; while the scene has none, each call warns and gives none.
/// </summary>
public abstract class SingletonInit<T> : Component where T : Component
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (!IsAlive(instance)) instance = World.Current.FindObjectOfType<T>();
            if (instance is null)
            {
                Log.Warning("An instance of " + typeof(T).FullName + " is needed in the scene, but there is none.");
                return null;
            }
            return instance;
        }
    }

    // an object of a world that was replaced is gone as well
    private static bool IsAlive(T? obj) =>
        obj is { IsDestroyed: false, Object: { IsDestroyed: false } o } && o.World == World.Current;
}
