namespace Engine.Platform;

/// <summary>
/// The typed values of a settings store, held in memory. Keys compare ordinally (case matters).
/// Safe to use from any thread. Derived stores decide what <see cref="Save"/> does.
/// </summary>
public abstract class SettingsStoreBase : ISettingsStore
{
    protected enum ValueKind : byte { Text, Int, Float }

    protected readonly record struct Value(ValueKind Kind, string? Text, int Int, float Float);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    protected object Gate { get; } = new();

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; protected set; }

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Text ? v.Text! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return _values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? v.Float : defaultValue;
    }

    public void SetString(string key, string value) => Put(key, new Value(ValueKind.Text, value ?? "", 0, 0));

    public void SetInt(string key, int value) => Put(key, new Value(ValueKind.Int, null, value, 0));

    public void SetFloat(string key, float value) => Put(key, new Value(ValueKind.Float, null, 0, value));

    public bool HasKey(string key)
    {
        lock (Gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (Gate)
        {
            if (_values.Remove(key)) IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (_values.Count > 0) IsDirty = true;
            _values.Clear();
        }
    }

    public abstract void Save();

    /// <summary>The keys in store, for tools and the file writer.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (Gate) return _values.Keys.ToArray();
        }
    }

    protected KeyValuePair<string, Value>[] Snapshot()
    {
        lock (Gate) return _values.ToArray();
    }

    /// <summary>Replaces every value (loading), without marking the store dirty.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, Value>> values)
    {
        lock (Gate)
        {
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
            IsDirty = false;
        }
    }

    private void Put(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            IsDirty = true;
        }
    }
}
