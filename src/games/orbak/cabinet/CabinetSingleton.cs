using System.Collections;

namespace Game_Orbak.Client;

/// <summary>
/// A kept scene singleton of the cabinet (see <see cref="KeptSingleton{T}"/>); the scene controller destroys the
/// live one when the game scene ends.
/// </summary>
public abstract class CabinetSingleton<T> : KeptSingleton<T> where T : CabinetSingleton<T>
{
    /// <summary>
    /// A step for a routine to wait for: started on this component while it is active, so that it runs on
    /// here whatever becomes of the routine that waits; else run inside the waiting routine.
    /// </summary>
    public object Run(IEnumerator step) => !IsDestroyed && Object.ActiveInHierarchy ? StartRoutine(step) : step;
}
