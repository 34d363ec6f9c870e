/// <summary>Array operations driven by caller handlers. Plain single-threaded code.</summary>
public static class CollectionHelper
{
    public delegate bool FindHandler<T>(T item);

    public delegate TKey SelectHandler<TSource, TKey>(TSource source);

    /// <summary>The first element the handler accepts (no calls after it), or the default value.</summary>
    public static T? Find<T>(T[] array, FindHandler<T> handler)
    {
        var length = array.Length;
        for (var i = 0; i < length; i++)
        {
            if (handler(array[i])) return array[i];
        }
        return default;
    }

    /// <summary>The accepted elements in order, or none (not an empty array) when nothing matches.</summary>
    public static T[]? FindAll<T>(T[] array, FindHandler<T> handler)
    {
        var found = new List<T>();
        var length = array.Length;
        for (var i = 0; i < length; i++)
        {
            if (handler(array[i])) found.Add(array[i]);
        }
        return found.Count == 0 ? null : found.ToArray();
    }

    public static TKey[] Select<T, TKey>(T[] array, SelectHandler<T, TKey> handler)
    {
        var result = new TKey[array.Length];
        for (var i = 0; i < result.Length; i++) result[i] = handler(array[i]);
        return result;
    }

    /// <summary>Sorts in place, ascending, by an exchange sort that computes both keys anew for every pair.</summary>
    public static void OrderBy<T, TKey>(T[] array, SelectHandler<T, TKey> handler) where TKey : IComparable<TKey> =>
        ExchangeSort(array, handler, (first, second) => first.CompareTo(second) > 0);

    /// <summary>Sorts in place, descending, with the same exchange sort.</summary>
    public static void OrderByDescending<T, TKey>(T[] array, SelectHandler<T, TKey> handler) where TKey : IComparable =>
        ExchangeSort(array, handler, (first, second) => first.CompareTo(second) < 0);

    /// <summary>For every pair i &lt; j, swaps the elements when <paramref name="swap"/> holds for their keys.</summary>
    private static void ExchangeSort<T, TKey>(T[] array, SelectHandler<T, TKey> handler, Func<TKey, TKey, bool> swap)
    {
        var n = array.Length;
        if (n <= 1) return;
        for (var i = 0; i < n - 1; i++)
        {
            for (var j = i + 1; j < n; j++)
            {
                var first = handler(array[i]);
                var second = handler(array[j]);
                if (swap(first, second)) (array[i], array[j]) = (array[j], array[i]);
            }
        }
    }
}
