/*
 * Calls its listeners in the order added, passing one value; a listener that throws is logged and
 * the rest still run.
 */
namespace Engine.UI;

/// <summary>A UI event with one argument; see <see cref="UIEvent"/>.</summary>
public class UIEvent<T> : ICloneFixup
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // The copy lets listeners change the list during the call; changes count from the next
        // Invoke.
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }

    /// <summary>
    /// A clone starts with no listeners.
    /// </summary>
    object ICloneFixup.CloneFor(CloneContext context) => new UIEvent<T>();
}
