using System.Collections;
using Engine;

namespace Game_Orbak.Client;

/// <summary>
/// A scene singleton of the cabinet: the first one that wakes is <see cref="Instance"/> and its object is kept
/// across scene loads; one that wakes while another is live destroys its own object. The scene controller
/// destroys the live one when the game scene ends.
/// </summary>
public abstract class CabinetSingleton<T> : Component where T : CabinetSingleton<T>
{
    /// <summary>The live component.</summary>
    public static T? Instance { get; private set; }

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

    /// <summary>
    /// A step for a routine to wait for: started on this component while it is active, so that it runs on
    /// here whatever becomes of the routine that waits; else run inside the waiting routine.
    /// </summary>
    public object Run(IEnumerator step) => !IsDestroyed && Object.ActiveInHierarchy ? StartRoutine(step) : step;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
