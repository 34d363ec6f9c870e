using System.Diagnostics.CodeAnalysis;
namespace Game_Pasik.GameManager.Gdx;

/// <summary>
/// A first-in-first-out pool of plain objects: <see cref="Obtain"/> hands out the oldest free one or
/// a new one, <see cref="Free(T)"/> keeps up to <see cref="Max"/> free objects and resets poolable ones.
/// </summary>
public class ObjectPool<T> where T : new()
{
    public Queue<T> allObject { get; set; }

    public int Max { get; set; }

    public ObjectPool() : this(16, int.MaxValue) { }

    public ObjectPool(int initialCapacity) : this(initialCapacity, int.MaxValue) { }

    [SuppressMessage("Style", "IDE0060", Justification = "Kept: the signature the hall's callers use.")]
    public ObjectPool(int initialCapacity, int max)
    {
        allObject = new Queue<T>();
        Max = max;
    }

    public T Obtain() => allObject.Count == 0 ? new T() : allObject.Dequeue();

    public void Free(T obj)
    {
        if (obj is null) throw new ArgumentException("对象不能为空");
        if (allObject.Count < Max) allObject.Enqueue(obj);
        if (obj is IObjectPool poolable) poolable.Reset();
    }

    public void Free(List<T> objs)
    {
        if (objs is null) throw new ArgumentException("object cannot be null.");
        foreach (var obj in objs) Free(obj);
    }
}
