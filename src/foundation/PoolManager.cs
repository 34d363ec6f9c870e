using Engine;

/// <summary>One pool per component type, usable only once a live template was registered.</summary>
public static class PoolManager<T> where T : Component
{
    public static readonly ObjectPool<T> TypePools = new();

    public static void Register(T? prefab, int maxCount)
    {
        if (!ObjectPool<T>.IsAlive(prefab)) throw new ArgumentException("prefab不能为空");
        if (maxCount <= 1) throw new ArgumentException("maxCount必须大于1");
        TypePools.SetData(prefab, maxCount);
    }

    public static T Obtain() => Registered().Obtain();

    public static T MyObtain() => Registered().MyObtain();

    public static void Free(T? t) => Registered().Free(t);

    public static void Free(List<T>? t) => Registered().Free(t);

    public static void Dispose() => Registered().Dispose();

    private static ObjectPool<T> Registered() =>
        ObjectPool<T>.IsAlive(TypePools.Prefab) ? TypePools : throw new InvalidOperationException("对象池没有注册");
}
