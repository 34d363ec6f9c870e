using System.Collections;
using Newtonsoft.Json.Linq;

namespace Game.FishTable;

/// <summary>
/// The records of a JSON array in order; each element becomes its record when it is reached, so an element
/// that is not an object fails only there.
/// </summary>
public sealed class RecordList<T> : IReadOnlyList<T>
{
    private readonly JArray _items;
    private readonly Func<JToken, T> _read;

    public RecordList(JArray items, Func<JToken, T> read)
    {
        _items = items;
        _read = read;
    }

    public int Count => _items.Count;

    public T this[int index] => _read(_items[index]);

    public IEnumerator<T> GetEnumerator()
    {
        for (var i = 0; i < _items.Count; i++)
            yield return _read(_items[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
