/*
 * Forwards to one shared pool per type with no practical size limit, so a caller must drop its
 * reference after Free.
 */
namespace Game_Pasik.GameManager.Gdx;

/// <summary>One process-wide <see cref="ObjectPool{T}"/> per type.</summary>
public static class ObjectPools<T> where T : new()
{
    public static readonly ObjectPool<T> typePools = new();

    public static T Obtain() => typePools.Obtain();

    public static void Free(T obj) => typePools.Free(obj);

    public static void Free(List<T> objs) => typePools.Free(objs);
}
