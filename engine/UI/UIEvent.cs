namespace Engine.UI;

/// <summary>
/// A UI event with runtime listeners, called in the order they were added. A listener that throws is
/// logged and the others still run. A cloned object starts with no runtime listeners.
/// </summary>
public class UIEvent : ICloneFixup
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                l();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener");
            }
        }
    }

    object ICloneFixup.CloneFor(CloneContext context) => new UIEvent();
}
