/*
 * Passes two values to its listeners in the order added, logging one that throws and going on to
 * the next.
 */
namespace Engine.UI;

/// <summary>A UI event with two arguments; see <see cref="UIEvent"/>.</summary>
public class UIEvent<T1, T2> : ICloneFixup
{
    private readonly List<Action<T1, T2>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T1, T2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>
    /// Takes out only the first equal entry, so a listener added twice is still called once.
    /// </summary>
    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 a, T2 b)
    {
        if (_listeners.Count == 0) return;
        // A listener removed during this loop still gets the current call, as the copy holds it.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(a, b);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }

    object ICloneFixup.CloneFor(CloneContext context) => new UIEvent<T1, T2>();
}
