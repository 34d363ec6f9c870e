using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of a list that the engine owns (an object's children or components): indexable, counted, and
/// enumerated by <c>foreach</c> without an allocation.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>The items now, in order, in a new array.</summary>
    public T[] ToArray() => _list.ToArray();

    public int IndexOf(T item) => _list.IndexOf(item);

    public bool Contains(T item) => _list.Contains(item);

    /// <summary>Copies the items into <paramref name="into"/> (cleared first), to walk them while the list may change.</summary>
    internal void CopyTo(List<T> into)
    {
        into.Clear();
        into.AddRange(_list);
    }
}
