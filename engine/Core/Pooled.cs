namespace Engine;

/// <summary>
/// Arrays lent for a moment (a snapshot of a list that handlers may change while it is walked), kept for the next
/// loan of the same size class. Unlike the shared array pool it keeps every array given back, so nested loans (an
/// activation that activates the children, which activate theirs) make no new arrays once they have been made.
/// Each thread has its own.
/// </summary>
internal static class Pooled<T> where T : class
{
    [ThreadStatic] private static Stack<T[]>?[]? _free;

    public static T[] Rent(int count)
    {
        var bucket = Bucket(count);
        var free = (_free ??= new Stack<T[]>?[32])[bucket];
        return free is { Count: > 0 } ? free.Pop() : new T[1 << bucket];
    }

    /// <summary>Takes the array back, its first <paramref name="used"/> items cleared.</summary>
    public static void Return(T[] array, int used)
    {
        if (array.Length == 0) return;
        Array.Clear(array, 0, used);
        var free = _free ??= new Stack<T[]>?[32];
        (free[Bucket(array.Length)] ??= new Stack<T[]>()).Push(array);
    }

    private static int Bucket(int count) => count <= 1 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(count - 1));
}
