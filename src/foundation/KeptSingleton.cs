using Engine;

/// <summary>
/// A scene singleton kept across scene loads: the first one that wakes is <see cref="Instance"/> and its object is
/// kept; one that wakes while another is live destroys its own object. The live one lets go of the place when it
/// is destroyed, or when its owner ends it early through <see cref="ForgetInstance"/>.
/// </summary>
public abstract class KeptSingleton<T> : Component where T : KeptSingleton<T>
{
    /// <summary>The live component.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Lets go of the live instance.</summary>
    internal static void ForgetInstance() => Instance = null;

    protected override void Awake() => BecomeInstance();

    /// <summary>Makes this the instance unless another is live, which destroys this one's object; true when it became it.</summary>
    protected bool BecomeInstance()
    {
        if (Instance is { IsDestroyed: false } live && live != this)
        {
            SceneObject.Destroy(Object);
            return false;
        }
        Instance = (T)this;
        Object.MarkKeepAcrossScenes();
        return true;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
